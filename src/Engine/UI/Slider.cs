using System.Numerics;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.UI;

/// <summary>
/// A value between a minimum and a maximum, shown by a fill and a handle that the layout places along its width,
/// and set by dragging when interactable.
/// </summary>
public sealed class Slider : Component
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public bool interactable = true;
    [Serialized]
    private float value;
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public DesignerEvent<float> onValueChanged = new();

    /// <summary>The value, kept between the limits (and whole when asked); setting a new one raises the event.</summary>
    public float Value
    {
        get => Clamp(value);
        set
        {
            var next = Clamp(value);
            if (next.Equals(Clamp(this.value)))
            {
                this.value = next;
                return;
            }
            this.value = next;
            onValueChanged.Invoke(next);
        }
    }

    public float MinValue
    {
        get => minValue;
        set => minValue = value;
    }

    public float MaxValue
    {
        get => maxValue;
        set => maxValue = value;
    }

    /// <summary>Where the value lies between the limits, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => maxValue > minValue ? (Value - minValue) / (maxValue - minValue) : 0f;
        set => Value = minValue + Math.Clamp(value, 0f, 1f) * (maxValue - minValue);
    }

    /// <summary>Sets the value from a pointer at this window pixel, measured along the slider's own width, turned or not.</summary>
    internal void DragTo(Vector2 pointer, RectTransform rect)
    {
        var local = rect.LocalRect;
        if (local.Size.X <= 0 || rect.ScreenToLocal(pointer) is not { } at) return;
        NormalizedValue = (at.X - local.Min.X) / local.Size.X;
    }

    private float Clamp(float v)
    {
        var lo = Math.Min(minValue, maxValue);
        var hi = Math.Max(minValue, maxValue);
        v = Math.Clamp(float.IsNaN(v) ? lo : v, lo, hi);
        return wholeNumbers ? float.Round(v) : v;
    }
}
