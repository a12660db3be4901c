using System.Numerics;
using Raylib_cs;

namespace Vantrel.Desktop.Rendering;

/// <summary>
/// Our lit surface shader. Everything 3D is drawn through it in instanced batches, a single mesh being a batch of one,
/// so one program and one vertex layout serve every mesh.
/// </summary>
public sealed class LitShader : IDisposable
{
    private readonly Locations loc;

    public Shader Shader { get; }

    private LitShader(Shader shader)
    {
        Shader = shader;
        loc = new Locations(shader);
    }

    /// <summary>Compiles the shader; one that fails to link is an error, never a silent fallback.</summary>
    public static unsafe LitShader Load()
    {
        var shader = Compile("lit", ShaderSources.LitVertex, ShaderSources.LitFragment);
        // DrawMeshInstanced feeds the instance matrices to the attribute at the model-matrix slot.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        return new LitShader(shader);
    }

    internal static Shader Compile(string name, string vertex, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!IsValid(shader))
            throw new InvalidOperationException($"The {name} shader did not compile or link; the GL driver's log above says why.");
        return shader;
    }

    /// <summary>A link failure hands back raylib's default shader, so a valid one is neither id 0 nor the default's id.</summary>
    public static bool IsValid(Shader shader) => shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();

    public void SetEnvironment(SceneEnvironment env)
    {
        Set(loc.LightDirection, Vector3.Normalize(env.LightDirection));
        Set(loc.LightColor, env.LightColor);
        Set(loc.AmbientSky, env.AmbientSky);
        Set(loc.AmbientGround, env.AmbientGround);
        Set(loc.FogColor, env.SkyHorizon);
        Set(loc.FogDensity, env.FogDensity);
        Set(loc.ViewPosition, env.CameraPosition);
    }

    /// <summary>Sets the per-batch surface values.</summary>
    /// <param name="exactNormals">Transform normals by the inverse transpose: needed where scale is not uniform.</param>
    public void SetSurface(Surface surface, bool exactNormals)
    {
        Set(loc.ExactNormals, exactNormals ? 1f : 0f);
        Set(loc.Emission, surface.Emission);
        Set(loc.AlphaCutoff, surface.AlphaTest ? 0.5f : -1f);
        Set(loc.Premultiply, surface.Premultiply ? 1f : 0f);
        Set(loc.Unlit, surface.Unlit ? 1f : 0f);
    }

    private void Set(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);

    private void Set(int location, float value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Float);

    public void Dispose() => Raylib.UnloadShader(Shader);

    private readonly struct Locations
    {
        public readonly int LightDirection, LightColor, AmbientSky, AmbientGround, FogColor, FogDensity, ViewPosition,
            Emission, AlphaCutoff, Premultiply, Unlit, ExactNormals;

        public Locations(Shader shader)
        {
            LightDirection = Raylib.GetShaderLocation(shader, "lightDirection");
            LightColor = Raylib.GetShaderLocation(shader, "lightColor");
            AmbientSky = Raylib.GetShaderLocation(shader, "ambientSky");
            AmbientGround = Raylib.GetShaderLocation(shader, "ambientGround");
            FogColor = Raylib.GetShaderLocation(shader, "fogColor");
            FogDensity = Raylib.GetShaderLocation(shader, "fogDensity");
            ViewPosition = Raylib.GetShaderLocation(shader, "viewPosition");
            Emission = Raylib.GetShaderLocation(shader, "emission");
            AlphaCutoff = Raylib.GetShaderLocation(shader, "alphaCutoff");
            Premultiply = Raylib.GetShaderLocation(shader, "premultiply");
            Unlit = Raylib.GetShaderLocation(shader, "unlit");
            ExactNormals = Raylib.GetShaderLocation(shader, "exactNormals");
        }
    }
}
