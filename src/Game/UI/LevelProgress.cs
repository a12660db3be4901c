/*
 * Gives a menu dot one look at a time: the public setters go through one method that switches all
 * three objects, so the result doesn't depend on the look before.
 */
using Vantrel.Engine.Scene;

namespace Vantrel.UI;

/// <summary>One progress dot of the menu, in one of three looks.</summary>
public sealed class LevelProgress : Component
{
    public SceneObject? completed;
    public SceneObject? current;
    public SceneObject? notCompleted;

    public void SetCompleted() => Look(completed: true, current: false, notCompleted: false);

    public void SeNotCompleted() => Look(completed: false, current: false, notCompleted: true);

    public void SetCurrent() => Look(completed: false, current: true, notCompleted: false);

    private void Look(bool completed, bool current, bool notCompleted)
    {
        Switch(this.current, current);
        Switch(this.notCompleted, notCompleted);
        Switch(this.completed, completed);
    }

    /// <summary>
    /// A look left unassigned or already destroyed is skipped, so the others still switch.
    /// </summary>
    private static void Switch(SceneObject? look, bool on)
    {
        if (look.IsAlive()) look.SetActive(on);
    }
}
