using Vantrel.Data;

namespace Vantrel.Variables;

/// <summary>A shared reference to a shop item; used as the purchase and selection channels.</summary>
public sealed class ItemSOVariable : VariableSO<ItemSO?>
{
}
