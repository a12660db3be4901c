using Vantrel.Data;

namespace Vantrel.Variables;

/// <summary>A shared list of skins (owned or selected); changing it notifies nobody.</summary>
public sealed class SkinDataList : ListSO<SkinData>
{
}
