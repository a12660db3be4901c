using Vantrel.Engine.Rendering;

namespace Vantrel.Variables;

/// <summary>A shared variable holding a colour.</summary>
public sealed class ColorVariable : VariableSO<Color>
{
}
