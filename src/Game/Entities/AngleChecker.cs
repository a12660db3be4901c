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
    /// <summary>The editor's choices for <see cref="dir"/>, in this order.</summary>
    public static readonly IReadOnlyList<KeyValuePair<string, Vector3>> directions =
    [
        new("Up", Vector3.UnitY),
        new("Down", -Vector3.UnitY),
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

    /// <summary>The unsigned angle in degrees, 0 to 180, between two directions; 0 when either has no length.</summary>
    public static float AngleBetween(Vector3 from, Vector3 to)
    {
        var lengths = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (lengths < 1e-15f)
        {
            return 0f;
        }

        var cos = Math.Clamp(Vector3.Dot(from, to) / lengths, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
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
        var reference = Vector3.TransformNormal(dir, arrival.WorldToLocalMatrix);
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
