using Vantrel.Engine.Scene;

namespace Vantrel.UI;

/// <summary>
/// A screen on the canvas. Its first child holds everything it shows, so showing and hiding switch that child while
/// the window's own object, and its subscriptions, stay alive.
/// </summary>
public class UIWindow : Component
{
    protected SceneObject? content;

    protected override void OnCreate()
    {
        SceneObject.SetActive(true);
        content = Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject : null;
        if (content == null) World.Log.Warning($"{GetType().Name}| {SceneObject.Path} has no child to show", this);
    }

    public virtual void Show() => content?.SetActive(true);

    public virtual void Hide() => content?.SetActive(false);

    /// <summary>Whether the content is switched on.</summary>
    public bool IsShown => content is { Active: true };
}
