using Vantrel.Engine.Scene;
using Vantrel.Variables;

namespace Vantrel.Entities;

/// <summary>The target structure at the end of a level, of one side; units of other sides that reach it run into it.</summary>
public sealed class FinishObject : Component
{
    public Variable? side;

    public Variable? Side => side;
}
