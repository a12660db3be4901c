namespace Vantrel.Desktop.Figures;

/// <summary>
/// A blend of the three procedural poses and the phase of their cycle (in cycles, so 1.0 is one stride).
/// Weights need not sum to one: they are normalised when the pose is evaluated; all zero means idle.
/// </summary>
public readonly record struct FigurePose(float Run, float Idle, float Cheer, float Phase)
{
    public static FigurePose Running(float phase) => new(1, 0, 0, phase);
    public static FigurePose Idling(float phase) => new(0, 1, 0, phase);
    public static FigurePose Cheering(float phase) => new(0, 0, 1, phase);
}
