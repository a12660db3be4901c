using Vantrel.Engine.Scene;
namespace Vantrel.Entities;

/// <summary>A comparison of a measured angle, in degrees, with a fixed one.</summary>
public sealed class AngleCondition
{
    public enum Compare
    {
        GreaterThan = 0,
        GreaterOrEqual = 1,
        LessThan = 2,
        LessOrEqual = 3,
    }

    public Compare type;
    [Range(0, 180)]
    public int angle;

    /// <summary>True when the measured angle compares with <see cref="angle"/> as <see cref="type"/> says; an unknown type compares as greater-than.</summary>
    public bool IsValidAngle(float angle) => type switch
    {
        Compare.GreaterOrEqual => angle >= this.angle,
        Compare.LessThan => angle < this.angle,
        Compare.LessOrEqual => angle <= this.angle,
        _ => angle > this.angle,
    };
}
