using Vantrel.Engine.Scene;

namespace Vantrel.Entities;

/// <summary>
/// Takes a dead unit out of play: its holder is hidden (its volumes leave physics with it) once the
/// physics step that killed it has delivered all its contacts, so the enemy it touched in that step dies
/// too, and it is destroyed <see cref="destroyDelay"/> seconds later. Bound to the unit's death events.
/// </summary>
public sealed class MinionRemover : Component
{
    /// <summary>What is hidden and destroyed; the parent of this object when left empty.</summary>
    public Transform? holder;

    [Range(0, 3600)]
    public float destroyDelay = 1f;

    private bool removing;

    public void TakeOutOfPlay()
    {
        if (removing || IsDestroyed || !SceneObject.ActiveInTree)
        {
            return;
        }

        removing = true;
        // Hiding inside the contact delivery would drop the partner's half of the same contact.
        World.AfterNextFixedStep(this, static c => ((MinionRemover)c).Hide());
    }

    private void Hide()
    {
        var target = (holder ?? Transform.Parent ?? Transform).SceneObject;
        target.SetActive(false);
        World.Destroy(target, destroyDelay);
    }
}
