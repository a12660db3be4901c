using Vantrel.Engine.Scene;
using Vantrel.Variables;

namespace Vantrel.Entities;

/// <summary>
/// The root of a level: when the level object is created it registers itself as the level in play, then
/// clears every shared asset the level feeds and fills them with its own objects, and resets the level's
/// score, so that after each load those assets hold this level's objects and nothing of the last one.
/// All of it happens inside the copy that makes the level, before any of its components starts.
/// </summary>
public sealed class LevelRoot : Component
{
    /// <summary>The level object the level manager replaces at the next load.</summary>
    public GameObjectVariable? levelInstance;

    /// <summary>The level in play, under which level pieces create objects.</summary>
    public GameObjectVariable? currentLevel;

    public List<LevelObjectSlot?> objects = new();

    public List<LevelTransformSlot?> transforms = new();

    public List<LevelListSlot?> lists = new();

    /// <summary>Totals the level's pieces add to as they start (the finish's hit points): set to 0.</summary>
    public List<FloatVariable?> totals = new();

    public PlayerScoreVariable? playerScore;

    /// <summary>
    /// False for a piece's own registrar (a bot adding its launch points): it only adds, after the level's
    /// root, which was created first and emptied everything.
    /// </summary>
    public bool clearShared = true;

    /// <summary>Invoked after the assets are filled, for wiring of the designer's own.</summary>
    public DesignerEvent onRegistered = new();

    /// <summary>Registers, clears and fills again; also there for designer events.</summary>
    public void Register()
    {
        if (levelInstance != null && !ReferenceEquals(levelInstance.Value, SceneObject))
        {
            // The level this one replaces is destroyed only at the end of the frame: until then its units
            // would still touch this level's volumes (a retry's finish taking the lost level's attackers).
            if (levelInstance.Value.IsAlive() && levelInstance.Value.InScene)
            {
                levelInstance.Value.SetActive(false);
            }

            levelInstance.Value = SceneObject;
        }

        if (currentLevel != null)
        {
            currentLevel.Value = SceneObject;
        }

        if (clearShared)
        {
            Clear();
        }

        foreach (var slot in objects)
        {
            slot?.Fill();
        }

        foreach (var slot in transforms)
        {
            slot?.Fill();
        }

        foreach (var slot in lists)
        {
            slot?.Fill();
        }

        playerScore?.Value?.Reset();
        onRegistered.Invoke();
    }

    private void Clear()
    {
        foreach (var slot in objects)
        {
            slot?.Clear();
        }

        foreach (var slot in transforms)
        {
            slot?.Clear();
        }

        foreach (var slot in lists)
        {
            slot?.Clear();
        }

        foreach (var total in totals)
        {
            if (total != null)
            {
                total.Value = 0f;
            }
        }
    }

    // Templates are kept out of play: only a level copied into the scene registers.
    protected override void OnCreate()
    {
        if (SceneObject.InScene)
        {
            Register();
        }
    }
}
