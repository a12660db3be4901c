/*
 * Paints the sky behind the scene without any sky geometry. The constructor compiles the sky
 * shader and looks up its uniforms once; Draw then turns the camera into three axes and a lens
 * size, uploads them with the colours, and covers the screen so that the shader can work out a ray
 * per pixel. Dispose ends the shader's life, so no Draw may follow it.
 */
using System.Numerics;
using Raylib_cs;

namespace Vantrel.Desktop.Rendering;

/// <summary>The gradient sky: one screen-filling rectangle whose pixels colour themselves by their view ray's elevation.</summary>
public sealed class SkyPass : IDisposable
{
    private readonly Shader shader;
    private readonly int forward, right, up, tanHalfFov, top, horizon, bottom, sunDirection, sunColor;

    /// <summary>
    /// Needs an open raylib window, since compiling a shader takes a live graphics context.
    /// </summary>
    public SkyPass()
    {
        shader = LitShader.Compile("sky", ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        forward = Raylib.GetShaderLocation(shader, "cameraForward");
        right = Raylib.GetShaderLocation(shader, "cameraRight");
        up = Raylib.GetShaderLocation(shader, "cameraUp");
        tanHalfFov = Raylib.GetShaderLocation(shader, "tanHalfFov");
        top = Raylib.GetShaderLocation(shader, "skyTop");
        horizon = Raylib.GetShaderLocation(shader, "skyHorizon");
        bottom = Raylib.GetShaderLocation(shader, "skyBottom");
        sunDirection = Raylib.GetShaderLocation(shader, "sunDirection");
        sunColor = Raylib.GetShaderLocation(shader, "sunColor");
    }

    /// <summary>Draws the sky over the whole screen; call before the 3D pass, outside any camera mode.</summary>
    public void Draw(SceneEnvironment env, int width, int height)
    {
        var f = Vector3.Normalize(env.CameraTarget - env.CameraPosition);
        // Left-handed: right is up × forward.
        var r = Vector3.Cross(new Vector3(0, 1, 0), f);
        // Looking straight up or down makes the cross product vanish, and normalising it would
        // give NaN; any horizontal axis serves there.
        r = r.LengthSquared() < 1e-6f ? Vector3.UnitX : Vector3.Normalize(r);
        // Already of unit length, as f and r are unit vectors at right angles.
        var u = Vector3.Cross(f, r);
        // The field of view is the full vertical angle in degrees, so dividing by 360 also halves
        // it: 60 gives tan 30° = 0.577, and a 16:9 window widens that to 1.026 across.
        var tanY = float.Tan(env.FieldOfView * float.Pi / 360f);
        var aspect = height > 0 ? (float)width / height : 1f;

        Raylib.SetShaderValue(shader, forward, f, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, right, r, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, up, u, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, tanHalfFov, new Vector2(tanY * aspect, tanY), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, top, env.SkyTop, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, horizon, env.SkyHorizon, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, bottom, env.SkyBottom, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, sunDirection, Vector3.Normalize(env.LightDirection), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, sunColor, env.LightColor, ShaderUniformDataType.Vec3);

        Raylib.BeginShaderMode(shader);
        Raylib.DrawRectangle(0, 0, width, height, Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose() => Raylib.UnloadShader(shader);
}
