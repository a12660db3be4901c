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

    /// <summary>Invoked after the assets are filled, for wiring of the designer's own.</summary>
    public DesignerEvent onRegistered = new();

    /// <summary>Registers, clears and fills again; also there for designer events.</summary>
    public void Register()
    {
        if (levelInstance != null && !ReferenceEquals(levelInstance.Value, SceneObject))
        {
            levelInstance.Value = SceneObject;
        }

        if (currentLevel != null)
        {
            currentLevel.Value = SceneObject;
        }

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

    // Templates are kept out of play: only a level copied into the scene registers.
    protected override void OnCreate()
    {
        if (SceneObject.InScene)
        {
            Register();
        }
    }
}
