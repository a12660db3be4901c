namespace Vantrel.Variables;

/// <summary>A shared variable holding a <see cref="PlayerScore"/> by reference; it starts with a fresh record.</summary>
public sealed class PlayerScoreVariable : VariableSO<PlayerScore?>
{
    public PlayerScoreVariable()
    {
        value = new PlayerScore();
    }
}
