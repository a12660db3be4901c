using Vantrel.Engine.Rendering;

namespace Vantrel.Entities;

/// <summary>A material and the colour it takes in the colour-blind-safe palette.</summary>
public sealed class PaletteColor
{
    public Material? material;
    public Color safeColor = Color.White;
}
