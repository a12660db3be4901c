using Vantrel.Engine.Input;

namespace Vantrel.Entities;

/// <summary>Performs its action in each frame the key comes up, while enabled and switched on.</summary>
public sealed class DoOnKeyRelease : DoOnKey
{
    protected override bool KeyEdge(Input input) => input.GetKeyUp(key);
}
