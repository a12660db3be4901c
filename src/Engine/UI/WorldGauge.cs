using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.UI;

/// <summary>
/// A bar with a number and a caption, anchored at its object's world position but drawn at a fixed screen size
/// (in the units of the screen's canvas), so it reads the same near and far. It keeps <see cref="safeTop"/> clear at
/// the top of the screen (where the HUD is) and <see cref="safeBottom"/> at the bottom, and stands at the bottom of
/// that band while its point is behind the camera. The desktop host draws it, under the canvas.
/// </summary>
public sealed class WorldGauge : Component
{
    /// <summary>The filled share of the bar, 0 to 1.</summary>
    public float value = 1f;
    /// <summary>The number drawn over the bar.</summary>
    public string text = "";
    /// <summary>A small line above the bar ("YOUR BASE"); empty for none.</summary>
    public string caption = "";
    /// <summary>Width and height of the bar in canvas units.</summary>
    public float width = 170f;
    public float height = 18f;
    public float fontSize = 30f;
    public Color fillColor = new(1f, 0.35f, 0.35f);
    public Color backColor = new(0.12f, 0.14f, 0.3f, 0.8f);
    public Color textColor = Color.White;
    /// <summary>0 to 1: how much the bar is washed towards white, for a flash when hit.</summary>
    public float flash;
    /// <summary>Canvas units at the top of the screen that the gauge never enters (where the HUD is).</summary>
    public float safeTop = 190f;
    /// <summary>Canvas units at the bottom of the screen that the gauge never enters.</summary>
    public float safeBottom = 70f;
    /// <summary>Where across the screen (0 left, 1 right) the gauge stands while its point is behind the camera; below 0, under the point.</summary>
    public float behindX = -1f;

    public float Value
    {
        get => value;
        set => this.value = Math.Clamp(value, 0f, 1f);
    }

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    public float Flash
    {
        get => flash;
        set => flash = Math.Clamp(value, 0f, 1f);
    }
}
