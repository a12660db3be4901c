namespace Vantrel.Engine.Rendering;

/// <summary>Anything with one alpha to fade: a material's main colour, a sprite, a canvas group.</summary>
public interface IFadeable
{
    float Alpha { get; set; }
}
