using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.UI;

/// <summary>
/// A clickable rectangle: pressed while the pointer went down on it and is held, clicked when it is released over it.
/// Its image on the same object is tinted by the state colours.
/// </summary>
public sealed class Button : Component
{
    public bool interactable = true;
    public DesignerEvent onClick = new();
    /// <summary>Invoked when the pointer goes down on the button while it is not interactable, so a refusal can say why.</summary>
    public DesignerEvent onRefused = new();
    public Color normalColor = Color.White;
    public Color pressedColor = new(0.82f, 0.82f, 0.82f);
    public Color disabledColor = new(0.72f, 0.72f, 0.72f, 0.6f);

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    public DesignerEvent OnClick => onClick;

    /// <summary>True while the pointer that went down on this button is held.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The tint the image gets in the button's current state.</summary>
    public Color CurrentTint(bool usable) => !usable ? disabledColor : IsPressed ? pressedColor : normalColor;

    /// <summary>Clicks the button as the pointer would: nothing happens when it cannot be used.</summary>
    public void Click()
    {
        if (interactable && IsActiveAndEnabled) onClick.Invoke();
    }
}
