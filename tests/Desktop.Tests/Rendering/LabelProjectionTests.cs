using System.Numerics;
using Vantrel.Desktop.Rendering;

namespace Vantrel.Desktop.Tests.Rendering;

public sealed class LabelProjectionTests
{
    private static SceneEnvironment Camera() => new()
    {
        CameraPosition = Vector3.Zero,
        CameraTarget = new Vector3(0, 0, 1),
        CameraUp = new Vector3(0, 1, 0),
        FieldOfView = 90,
        NearClip = 0.1f,
    };

    [Theory]
    [InlineData(0f, 0f, 10f, 640f, 360f)]     // straight ahead: the centre
    [InlineData(10f, 0f, 10f, 1280f, 360f)]   // +x is right, as the scene's frame has it (16:9: x reaches the edge at 10 · 16/9)
    [InlineData(0f, 10f, 10f, 640f, 0f)]      // +y is up: the top edge
    public void Points_land_where_a_left_handed_camera_sees_them(float x, float y, float z, float sx, float sy)
    {
        var env = Camera();
        var wide = x != 0 ? x * 16f / 9f : x;

        Assert.True(LabelProjection.TryProject(env, new Vector3(wide, y, z), 1, 1280, 720, out var screen, out _));
        Assert.Equal(sx, screen.X, 1);
        Assert.Equal(sy, screen.Y, 1);
    }

    [Theory]
    [InlineData(-5f)]
    [InlineData(0f)]
    [InlineData(0.05f)]   // nearer than the near plane
    public void A_label_behind_the_camera_is_not_drawn(float z) =>
        Assert.False(LabelProjection.TryProject(Camera(), new Vector3(0, 0, z), 1, 1280, 720, out _, out _));

    [Fact]
    public void A_label_twice_as_far_is_half_as_tall()
    {
        LabelProjection.TryProject(Camera(), new Vector3(0, 0, 5), 1, 1280, 720, out _, out var near);
        LabelProjection.TryProject(Camera(), new Vector3(0, 0, 10), 1, 1280, 720, out _, out var far);

        Assert.Equal(72f, near, 2);   // one unit at 5 with a 90° view: a tenth of the height
        Assert.Equal(near / 2, far, 3);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 640f, 360f)]      // in the band: where it projects
    [InlineData(0f, 10f, 10f, 640f, 200f)]     // above the band (under the HUD): held at its top
    [InlineData(30f, 0f, 10f, 1180f, 360f)]    // off to the right: held in from the side
    [InlineData(0f, 0f, -10f, 640f, 600f)]     // behind the camera: at the band's bottom, below where it lies
    [InlineData(-30f, 0f, -10f, 100f, 600f)]   // behind and far to the left: held in from the side
    public void A_gauge_is_kept_inside_the_band_and_a_point_behind_stands_at_its_bottom(float x, float y, float z, float sx, float sy)
    {
        var at = LabelProjection.Pin(Camera(), new Vector3(x, y, z), 1280, 720, top: 200, bottom: 600, margin: 100);

        Assert.Equal(sx, at.X, 1);
        Assert.Equal(sy, at.Y, 1);
    }
}
