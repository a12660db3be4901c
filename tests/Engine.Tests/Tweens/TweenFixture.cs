/*
 * Bundles a headless host, one target object and tolerant comparisons for the tween tests;
 * disposing the fixture disposes the host.
 */
using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Tests.Tweens;

/// <summary>A host stepping 0.1 s frames, so n frames are n tenths of a second, and an object to tween.</summary>
internal sealed class TweenFixture : IDisposable
{
    public TweenFixture()
    {
        Host = HeadlessHost.Create(frameDelta: 0.1f);
        Target = Host.World.CreateObject("target").Transform;
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public Transform Target { get; }

    public float X => Target.LocalPosition.X;

    public void Frames(int n) => Host.StepFrames(n);

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative are the same rotation, so the sign of the dot product is
    /// dropped; 1 means equal for unit quaternions.
    /// </summary>
    public static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(float.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");

    public void Dispose() => Host.Dispose();
}
