using Vantrel.Engine.Tweens;
using Vantrel.Variables;

namespace Vantrel.Managers;

/// <summary>A temporary zoom: narrows the active camera's view by an amount, then springs back.</summary>
public sealed class MessageZoom
{
    /// <summary>Degrees taken off the field of view; 0 uses <see cref="zoomVariable"/>.</summary>
    public float zoom = 5f;
    public FloatVariable? zoomVariable;
    public Ease ease = Ease.InOutSine;

    /// <summary>Seconds to zoom in; 0 is instant.</summary>
    public float time = 0.3f;

    /// <summary>Seconds to return; negative keeps the zoom.</summary>
    public float revertTime = 0.2f;
    public List<Variable> message = new();

    public float Zoom { get => zoom; set => zoom = value; }

    public FloatVariable? ZoomVariable { get => zoomVariable; set => zoomVariable = value; }

    public Ease Ease { get => ease; set => ease = value; }

    public float Time { get => time; set => time = value; }

    public float RevertTime { get => revertTime; set => revertTime = value; }

    public List<Variable> Message { get => message; set => message = value; }
}
