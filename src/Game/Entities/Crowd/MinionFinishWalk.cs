using System.Numerics;
using Vantrel.Engine.Tweens;

namespace Vantrel.Entities;

/// <summary>
/// A unit's walk into the finish: its holder moves through the points, 0.4 s each, then the unit cheers and turns
/// its model to face back; with disable the holder is hidden from the second point on (the tweens go on).
/// </summary>
internal sealed class MinionFinishWalk(Minion unit)
{
    private const float StepTime = 0.4f;

    private Vector3[] points = [];
    private int index;
    private bool disable;

    public void Start(bool hide, Vector3[] through)
    {
        points = through;
        disable = hide;
        index = 0;
        MoveToPoint();
    }

    private void MoveToPoint()
    {
        var holder = unit.Holder;
        unit.World.Tweens.Kill(holder);
        unit.World.Tweens.Move(holder, points[index], StepTime).OnComplete(PointReached);
    }

    private void PointReached()
    {
        index++;
        if (index >= 2 && disable)
        {
            unit.Holder.SceneObject.SetActive(false);
        }

        if (index < points.Length)
        {
            MoveToPoint();
            return;
        }

        unit.Cheer();
    }
}
