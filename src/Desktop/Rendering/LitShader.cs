using System.Numerics;
using Raylib_cs;

namespace Vantrel.Desktop.Rendering;

/// <summary>Our lit surface shader, compiled twice: for single draws and for instanced batches.</summary>
public sealed class LitShader : IDisposable
{
    private readonly Locations plain;
    private readonly Locations instanced;

    public Shader Plain { get; }
    public Shader Instanced { get; }

    private LitShader(Shader plain, Shader instanced)
    {
        Plain = plain;
        Instanced = instanced;
        this.plain = new Locations(plain);
        this.instanced = new Locations(instanced);
    }

    /// <summary>Compiles both variants; a shader that fails to link is an error, never a silent fallback.</summary>
    public static unsafe LitShader Load()
    {
        var plain = Compile("lit", ShaderSources.LitVertex, ShaderSources.LitFragment);
        var instancedVertex = ShaderSources.LitVertex.Replace("#version 330\n", "#version 330\n#define INSTANCED\n", StringComparison.Ordinal);
        var instanced = Compile("lit (instanced)", instancedVertex, ShaderSources.LitFragment);
        // DrawMeshInstanced feeds the instance matrices to the attribute at the model-matrix slot.
        instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(instanced, "instanceTransform");
        return new LitShader(plain, instanced);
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
        SetEnvironment(Plain, plain, env);
        SetEnvironment(Instanced, instanced, env);
    }

    private static void SetEnvironment(Shader shader, in Locations loc, SceneEnvironment env)
    {
        {
            Set(shader, loc.LightDirection, Vector3.Normalize(env.LightDirection));
            Set(shader, loc.LightColor, env.LightColor);
            Set(shader, loc.AmbientSky, env.AmbientSky);
            Set(shader, loc.AmbientGround, env.AmbientGround);
            Set(shader, loc.FogColor, env.SkyHorizon);
            Raylib.SetShaderValue(shader, loc.FogDensity, env.FogDensity, ShaderUniformDataType.Float);
            Set(shader, loc.ViewPosition, env.CameraPosition);
        }
    }

    /// <summary>Sets the per-draw surface values of one variant.</summary>
    /// <param name="exactNormals">Transform normals by the inverse transpose: needed where scale is not uniform.</param>
    public void SetSurface(bool instancedVariant, Surface surface, bool exactNormals = true)
    {
        var (shader, loc) = instancedVariant ? (Instanced, instanced) : (Plain, plain);
        Raylib.SetShaderValue(shader, loc.ExactNormals, exactNormals ? 1f : 0f, ShaderUniformDataType.Float);
        Set(shader, loc.Emission, surface.Emission);
        Raylib.SetShaderValue(shader, loc.AlphaCutoff, surface.AlphaTest ? 0.5f : -1f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, loc.Premultiply, surface.Premultiply ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, loc.Unlit, surface.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    private static void Set(Shader shader, int location, Vector3 value) =>
        Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        Raylib.UnloadShader(Plain);
        Raylib.UnloadShader(Instanced);
    }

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
