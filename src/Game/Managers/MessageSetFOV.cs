using Vantrel.Engine.Tweens;
using Vantrel.Variables;

namespace Vantrel.Managers;

/// <summary>A lasting change of the active camera's field of view, to an absolute value.</summary>
public sealed class MessageSetFOV
{
    /// <summary>The new field of view in degrees; 0 uses <see cref="zoomVariable"/>.</summary>
    public float zoom = 5f;
    public FloatVariable? zoomVariable;
    public Ease ease = Ease.InOutSine;

    /// <summary>Seconds; 0 is instant.</summary>
    public float time = 0.3f;
    public List<Variable> message = new();

    public float Zoom { get => zoom; set => zoom = value; }

    public FloatVariable? ZoomVariable { get => zoomVariable; set => zoomVariable = value; }

    public Ease Ease { get => ease; set => ease = value; }

    public float Time { get => time; set => time = value; }

    public List<Variable> Message { get => message; set => message = value; }
}
