using Vantrel.Desktop.Figures;

namespace Vantrel.Desktop.SceneView;

/// <summary>The figure ids that content names and the looks they draw.</summary>
public static class FigureLooks
{
    public static FigureLook Of(string id) => id.ToLowerInvariant() switch
    {
        "leader" or "player" or "character" => FigureLook.Leader,
        "bot" => FigureLook.Bot,
        _ => FigureLook.Unit,
    };
}
