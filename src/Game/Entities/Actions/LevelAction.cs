namespace Vantrel.Entities;

/// <summary>A delayed designer event that belongs to one completed-level count.</summary>
public class LevelAction : ActionWithDelay
{
    public int level;

    public int Level
    {
        get => level;
        set => level = value;
    }
}
