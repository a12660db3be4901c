using System.Numerics;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Tweens;
using Vantrel.Utility;

namespace Vantrel.Entities;

/// <summary>
/// Jumps its target to a landing point, <see cref="jumpCount"/> hops of height <see cref="power"/> per
/// pass: <see cref="jumpTo"/>'s position, else <see cref="endPos"/> in this component's own local space.
/// </summary>
public sealed class Jumper : PassMover
{
    public float power = 3f;
    [Range(1, 1000)]
    public int jumpCount = 1;
    public Vector3 endPos;
    public Transform? jumpTo;
    public int loopsCount;
    public bool isPaused;

    [NonSerialized]
    public Tween tween2;

    protected override StartReports Reports => StartReports.PassBegins;

    protected override ref int PassCount => ref loopsCount;

    protected override ref bool Paused => ref isPaused;

    // A pass is the jump alone.
    protected override bool HasFirstLeg => false;

    protected override ref Tween SecondLeg => ref tween2;

    public void MoveToEndPos()
    {
        if (target.IsAlive())
        {
            target.LocalPosition = endPos;
        }
    }

    public void SetEndPos()
    {
        if (target.IsAlive())
        {
            endPos = target.LocalPosition;
        }
    }

    protected override Tween? BuildSecondLeg()
    {
        if (!target.IsAlive())
        {
            return null;
        }

        var landing = jumpTo.IsAlive() ? jumpTo.Position : Transform.LocalToWorldPoint(endPos);
        return target.TweenJump(landing, power, jumpCount, duration);
    }
}
