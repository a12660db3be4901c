using Vantrel.Engine.Rendering;

namespace Vantrel.Variables;

/// <summary>A colour given as a constant or by a <see cref="ColorVariable"/>.</summary>
public sealed class ColorVariableRef : VariableReference<ColorVariable, Color>
{
}
