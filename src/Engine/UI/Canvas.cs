using System.Numerics;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.UI;

/// <summary>
/// The root of a screen-space canvas. Its units are those of <see cref="referenceResolution"/>; the canvas scales with
/// the window, matching its width, its height or a blend of the two (0 width, 1 height) in log space.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 referenceResolution = new(1280, 720);
    public float matchWidthOrHeight = 0.5f;
    /// <summary>Canvases with a higher order draw over, and take the pointer before, lower ones.</summary>
    public int sortOrder;

    protected internal override void OnEnabled() => UIEventSystem.Of(World).Layout.Register(this);

    protected internal override void OnDisabled() => UIEventSystem.Of(World).Layout.Unregister(this);

    /// <summary>Pixels per canvas unit for a window of this many pixels.</summary>
    public float ScaleFactor(float screenWidth, float screenHeight)
    {
        var rw = referenceResolution.X > 0 ? referenceResolution.X : 1280;
        var rh = referenceResolution.Y > 0 ? referenceResolution.Y : 720;
        if (screenWidth <= 0 || screenHeight <= 0) return 1f;
        var match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        var log = (1 - match) * float.Log2(screenWidth / rw) + match * float.Log2(screenHeight / rh);
        return float.Pow(2, log);
    }
}
