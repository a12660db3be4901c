using Vantrel.Desktop.Figures;

namespace Vantrel.Desktop.SceneView;

/// <summary>The figure ids that content names and the looks they draw.</summary>
public static class FigureLooks
{
    // Compared without case and without making a lower-case copy: this runs for every figure of every frame.
    public static FigureLook Of(string id) =>
        Is(id, "leader") || Is(id, "player") || Is(id, "character") ? FigureLook.Leader
        : Is(id, "bot") ? FigureLook.Bot
        : FigureLook.Unit;

    private static bool Is(string id, string name) => string.Equals(id, name, StringComparison.OrdinalIgnoreCase);
}
