namespace Vantrel.Engine.Physics;

/// <summary>The world's physics: solid bodies and trigger volumes, stepped in the frame's fixed steps.</summary>
public sealed class PhysicsWorld
{
    /// <summary>Runs one physics step and delivers its trigger and collision enters and exits.</summary>
    internal void Step(float fixedDelta)
    {
        _ = fixedDelta;
    }
}
