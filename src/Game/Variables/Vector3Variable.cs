using System.Numerics;

namespace Vantrel.Variables;

/// <summary>A shared variable holding a 3-vector.</summary>
public sealed class Vector3Variable : VariableSO<Vector3>
{
}
