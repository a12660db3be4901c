using Raylib_cs;

namespace Vantrel.Desktop.Rendering;

/// <summary>
/// Tracks raylib's blend and depth-write state so changes happen only when needed, each one after flushing the
/// batch: rlgl applies neither to vertices already queued.
/// </summary>
public sealed class BlendState
{
    private const int GlFuncAdd = 0x8006;
    private int src = -1, dst = -1;
    private bool? depthWrite;

    /// <summary>The engine's blend factor codes to GL's constants; unknown codes read as one.</summary>
    public static int ToGl(int code) => code switch
    {
        0 => 0,          // zero
        1 => 1,          // one
        2 => 0x0306,     // destination colour
        3 => 0x0300,     // source colour
        4 => 0x0307,     // one minus destination colour
        5 => 0x0302,     // source alpha
        6 => 0x0301,     // one minus source colour
        7 => 0x0304,     // destination alpha
        8 => 0x0305,     // one minus destination alpha
        9 => 0x0308,     // source alpha saturate
        10 => 0x0303,    // one minus source alpha
        _ => 1,
    };

    public void Apply(in Surface surface)
    {
        if (surface.SrcBlend != src || surface.DstBlend != dst)
        {
            Rlgl.DrawRenderBatchActive();
            src = surface.SrcBlend;
            dst = surface.DstBlend;
            Rlgl.SetBlendFactors(ToGl(src), ToGl(dst), GlFuncAdd);
            Rlgl.SetBlendMode(BlendMode.Custom);
        }
        SetDepthWrite(surface.ZWrite);
    }

    public void SetDepthWrite(bool on)
    {
        if (depthWrite == on) return;
        Rlgl.DrawRenderBatchActive();
        depthWrite = on;
        if (on) Rlgl.EnableDepthMask();
        else Rlgl.DisableDepthMask();
    }

    /// <summary>Back to raylib's defaults (alpha blending, depth writes on) for 2D drawing.</summary>
    public void Reset()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        src = dst = -1;
        depthWrite = null;
    }
}
