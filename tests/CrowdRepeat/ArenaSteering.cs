using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Input;
using Vantrel.Engine.Scene;
using Vantrel.Entities;

namespace Vantrel.CrowdRepeat;

/// <summary>
/// A scripted player for the arena: steers the leader with the pad's stick round a loop of points through the free
/// units and into the launch zone, over and over. It is an input source like any other, so a recording of it holds
/// nothing but the pad's axes frame by frame.
/// </summary>
public sealed class ArenaSteering : IInputSource
{
    private static readonly Vector2[] Waypoints = [new(-5, 6), new(4, 9), new(-2, 14), new(6, 17), new(-7, 19), new(0, 26), new(0, 4)];
    private readonly InputSnapshot snapshot = new() { PadConnected = true };
    private Transform? character;
    private int next;

    public InputSnapshot Read(World world)
    {
        character ??= world.FindAll<MinionController>().Single(l => l.CompareTag("Player")).Transform.Parent;
        var p = character!.Position;
        var goal = Waypoints[next];
        if (Vector2.Distance(new Vector2(p.X, p.Z), goal) < 3f)
        {
            next = (next + 1) % Waypoints.Length;
        }

        snapshot.PadAxes[(int)PadAxis.LeftX] = Math.Clamp((goal.X - p.X) / 2f, -1f, 1f);
        snapshot.PadAxes[(int)PadAxis.LeftY] = Math.Clamp((goal.Y - p.Z) / 2f, -1f, 1f);
        return snapshot;
    }
}
