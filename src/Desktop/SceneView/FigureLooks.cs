using System.Globalization;
using System.Numerics;
using Vantrel.Desktop.Figures;

namespace Vantrel.Desktop.SceneView;

/// <summary>
/// The figure ids that content names and the looks they draw. An id may add what the figure wears and its colour,
/// "leader:tophat:RRGGBB" (a skin's dress); an unknown accessory or colour leaves the look's own.
/// </summary>
public static class FigureLooks
{
    private static readonly Dictionary<string, (FigureLook, Accessory, Vector4)> Parsed = new(StringComparer.Ordinal);

    // Compared without case and without making a lower-case copy: this runs for every figure of every frame.
    public static FigureLook Of(string id) =>
        Is(id, "leader") || Is(id, "player") || Is(id, "character") ? FigureLook.Leader
        : Is(id, "bot") ? FigureLook.Bot
        : FigureLook.Unit;

    private static bool Is(string id, string name) => string.Equals(id, name, StringComparison.OrdinalIgnoreCase);

    /// <summary>An id with what the figure wears; each id is read once and remembered, as a frame asks again.</summary>
    public static (FigureLook Look, Accessory Accessory, Vector4 Color) Parse(string id)
    {
        if (Parsed.TryGetValue(id, out var known)) return known;
        var parts = id.Split(':');
        var look = Of(parts[0]);
        var accessory = parts.Length < 2 ? Accessory.Default : parts[1].ToLowerInvariant() switch
        {
            "none" or "" => Accessory.None,
            "crown" => Accessory.Crown,
            "cap" => Accessory.Cap,
            "tophat" => Accessory.TopHat,
            "horns" => Accessory.Horns,
            "halo" => Accessory.Halo,
            "band" => Accessory.Band,
            _ => Accessory.Default,
        };
        var color = Vector4.One;
        if (parts.Length > 2 && parts[2].Length == 6 &&
            uint.TryParse(parts[2], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb))
        {
            color = new Vector4(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, 1f);
        }

        // The ids in play are the few that content and the skins name; a flood of new ones is not kept.
        if (Parsed.Count < 256) Parsed[id] = (look, accessory, color);
        return (look, accessory, color);
    }
}
