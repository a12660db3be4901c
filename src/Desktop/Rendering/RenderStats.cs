namespace Vantrel.Desktop.Rendering;

/// <summary>What one frame cost: the draw calls we issued (mesh draws, instanced batches, flushes of raylib's batch).</summary>
public sealed class RenderStats
{
    public int DrawCalls { get; set; }
    public int Figures { get; set; }
    public int Meshes { get; set; }
    public int Instances { get; set; }
    public int Culled { get; set; }

    /// <summary>Seconds spent turning figures into instance matrices (part of submitting the frame).</summary>
    public double BatchSeconds { get; set; }

    public void Reset()
    {
        DrawCalls = 0;
        Figures = 0;
        Meshes = 0;
        Instances = 0;
        Culled = 0;
        BatchSeconds = 0;
    }
}
