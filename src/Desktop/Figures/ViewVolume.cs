using System.Numerics;

namespace Vantrel.Desktop.Figures;

/// <summary>What a perspective camera can see, as a cone-like pyramid tested against spheres (a generous test, never a tight one).</summary>
public readonly struct ViewVolume
{
    private readonly Vector3 eye, forward, right, up;
    private readonly float tanX, tanY, far;
    private readonly bool everything;

    public ViewVolume(Vector3 eye, Vector3 forward, Vector3 up, float verticalFovDegrees, float aspect, float far)
    {
        this.eye = eye;
        this.forward = Vector3.Normalize(forward);
        // Left-handed: right is up × forward.
        right = Vector3.Normalize(Vector3.Cross(up, this.forward));
        this.up = Vector3.Cross(this.forward, right);
        tanY = float.Tan(verticalFovDegrees * float.Pi / 360f);
        tanX = tanY * float.Max(aspect, 1e-3f);
        this.far = far;
        everything = false;
    }

    private ViewVolume(bool everything)
    {
        this = default;
        this.everything = everything;
    }

    /// <summary>A volume that sees everything, at depth 0: nothing is culled and everything is near.</summary>
    public static ViewVolume Everything { get; } = new(true);

    /// <summary>Whether a sphere may be on screen; <paramref name="depth"/> is its centre's distance along the view.</summary>
    public bool Sees(Vector3 center, float radius, out float depth)
    {
        if (everything)
        {
            depth = 0;
            return true;
        }
        var d = center - eye;
        depth = Vector3.Dot(d, forward);
        if (depth < -radius || depth - radius > far) return false;
        var slack = radius * 1.5f;
        var x = float.Abs(Vector3.Dot(d, right));
        var y = float.Abs(Vector3.Dot(d, up));
        return x <= float.Max(depth, 0) * tanX + slack && y <= float.Max(depth, 0) * tanY + slack;
    }
}
