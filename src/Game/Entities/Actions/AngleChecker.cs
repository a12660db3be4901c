using System.Globalization;
using System.Numerics;
using R3;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;
using Vantrel.Utility;

namespace Vantrel.Entities;

/// <summary>
/// Judges once each new target it is given: the angle between <see cref="dir"/>, taken in the target's
/// frame, and the line from the target to the nearest point of this object's collider, against a good and
/// a bad condition tested independently.
/// </summary>
public sealed class AngleChecker : Component, ITargetInjectable
{
    private static readonly KeyValuePair<string, Vector3>[] Directions =
    [
        new("Up", new Vector3(0, 1, 0)),
        new("Down", -new Vector3(0, 1, 0)),
        new("Right", Vector3.UnitX),
        new("Left", -Vector3.UnitX),
        new("Forward", Vector3.UnitZ),
        new("Back", -Vector3.UnitZ),
    ];

    public Transform? target;
    public Collider? col;
    public Vector3 dir;
    public AngleCondition goodAngle = new();
    public AngleCondition badAngle = new();
    public DesignerEvent onGood = new();
    public DesignerEvent onBad = new();
    public bool debug;

    /// <summary>The editor's choices for <see cref="dir"/>, in this order; the same list on every checker.</summary>
    [NonSerialized]
    public readonly IReadOnlyList<KeyValuePair<string, Vector3>> directions = Directions;

    /// <summary>The unsigned angle in degrees, 0 to 180, between two directions; 0 when either has no length.</summary>
    public static float AngleBetween(Vector3 from, Vector3 to)
    {
        var lengths = Math.Sqrt((double)from.LengthSquared() * to.LengthSquared());
        if (lengths < 1e-15)
        {
            return 0f;
        }

        var cos = Math.Clamp(((double)from.X * to.X + (double)from.Y * to.Y + (double)from.Z * to.Z) / lengths, -1.0, 1.0);

        // Float poses carry noise of some 1e-5 degrees: enough to put an arrival at exactly 45° on the wrong
        // side of a condition on 45. Rounding to 1e-4 degrees drops the noise and nothing a player could see.
        return (float)Math.Round(Math.Acos(cos) * (180.0 / Math.PI), 4);
    }

    /// <summary>Takes the object's transform as the next target; a missing object leaves the current one.</summary>
    public void SetTarget(SceneObject? target)
    {
        if (target.IsAlive())
        {
            this.target = target.Transform;
        }
    }

    protected override void OnStart()
    {
        col = GetComponent<Collider>();
        if (!col.IsAlive())
        {
            World.Log.Error("Missing collider reference in angle checker " + SceneObject.Name, this);
            return;
        }

        Watch.EveryValueChanged(this, static c => c.target)
            .Where(static t => t.IsAlive())
            .Subscribe(this, static (t, c) => c.Judge(t!))
            .AddTo(this);
    }

    private void Judge(Transform arrival)
    {
        if (!col.IsAlive())
        {
            // The collider was removed after the start: nothing left to measure against.
            World.Log.Error("Missing collider reference in angle checker " + SceneObject.Name, this);
            return;
        }

        var position = arrival.Position;
        var nearest = col.ClosestPoint(position);
        // Rotation and scale, no translation.
        var reference = ExactMath.TransformNormal(dir, arrival.WorldToLocalMatrix);
        var angle = AngleBetween(reference, nearest - position);

        var name = SceneObject.Name;
        if (debug)
        {
            World.Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} enter angle = {1}", name, angle), this);
        }

        if (goodAngle.IsValidAngle(angle))
        {
            if (debug)
            {
                World.Log.Info(name + " good angle", this);
            }

            onGood.Invoke();
        }

        if (badAngle.IsValidAngle(angle))
        {
            if (debug)
            {
                World.Log.Info(name + " bad angle", this);
            }

            onBad.Invoke();
        }
    }
}
