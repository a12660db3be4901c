using System.Numerics;

namespace Vantrel.Editor;

/// <summary>
/// The editor's view from above: the ground point at the middle of the screen and the camera's height over it, which
/// is the zoom. Screen right is +x and screen up is +z, the way the levels run; a point of the screen maps to the
/// ground (y = 0) and back.
/// </summary>
public sealed class EditorView
{
    public const float FieldOfView = 40f;
    public const float MinHeight = 6f;
    public const float MaxHeight = 400f;

    /// <summary>The ground point at the middle of the view.</summary>
    public Vector2 Center { get; set; } = new(0, 20);

    /// <summary>The camera's height over the ground, in metres.</summary>
    public float Height { get; set; } = 70f;

    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Metres of ground per pixel of screen.</summary>
    public float MetresPerPixel => 2f * Height * float.Tan(FieldOfView * float.Pi / 360f) / Math.Max(1f, ScreenSize.Y);

    public Vector3 CameraPosition => new(Center.X, Height, Center.Y);

    public Vector3 CameraTarget => new(Center.X, 0, Center.Y);

    /// <summary>The camera's up on the screen: the levels' forward.</summary>
    public static Vector3 CameraUp => new(0, 0, 1);

    public Vector3 ToGround(Vector2 screen)
    {
        var m = MetresPerPixel;
        return new Vector3(Center.X + (screen.X - (ScreenSize.X / 2)) * m, 0, Center.Y - (screen.Y - (ScreenSize.Y / 2)) * m);
    }

    public Vector2 ToScreen(Vector3 ground)
    {
        var m = MetresPerPixel;
        return new Vector2((ScreenSize.X / 2) + (ground.X - Center.X) / m, (ScreenSize.Y / 2) - (ground.Z - Center.Y) / m);
    }

    /// <summary>Moves the view by a drag of the screen, so the ground follows the pointer.</summary>
    public void Pan(Vector2 screenDelta)
    {
        var m = MetresPerPixel;
        Center = new Vector2(Center.X - screenDelta.X * m, Center.Y + screenDelta.Y * m);
    }

    /// <summary>Zooms by wheel steps (up is closer), keeping the ground point under the pointer where it is.</summary>
    public void Zoom(float steps, Vector2 screen)
    {
        var before = ToGround(screen);
        Height = Math.Clamp(Height * float.Pow(0.87f, steps), MinHeight, MaxHeight);
        var after = ToGround(screen);
        Center += new Vector2(before.X - after.X, before.Z - after.Z);
    }

    /// <summary>Frames a ground rectangle (the level's extent) in the part of the screen between the side panels.</summary>
    public void Frame(Vector2 min, Vector2 max, float leftPixels, float rightPixels)
    {
        var usable = Math.Max(100f, ScreenSize.X - leftPixels - rightPixels);
        var span = Math.Max((max.X - min.X + 6) / usable, (max.Y - min.Y + 6) / Math.Max(100f, ScreenSize.Y - 80));
        Height = Math.Clamp(span * ScreenSize.Y / (2f * float.Tan(FieldOfView * float.Pi / 360f)), MinHeight, MaxHeight);
        var m = MetresPerPixel;
        var middle = (min + max) / 2;

        // The middle of the usable part is off the screen's middle by half the panels' difference.
        Center = new Vector2(middle.X - ((leftPixels - rightPixels) / 2 * m), middle.Y);
    }
}
