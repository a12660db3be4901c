using Vantrel.Data;

namespace Vantrel.Variables;

/// <summary>The shop's items.</summary>
public sealed class ItemList : ListSO<ItemSO>
{
}
