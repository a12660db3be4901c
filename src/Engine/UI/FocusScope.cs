using Vantrel.Engine.Scene;

namespace Vantrel.Engine.UI;

/// <summary>
/// Marks a part of the canvas whose buttons the keys can reach: while it is shown, Tab and the arrows move the focus
/// among its buttons, Enter presses the focused one and Esc presses <see cref="backButton"/>. Of several scopes shown,
/// the one drawn last (topmost) takes the keys.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>The button Esc presses; without one Esc is left to the host (it pauses).</summary>
    public Button? backButton;
    /// <summary>The button focused first when a key is used; without one, the first button in drawing order.</summary>
    public Button? firstSelected;
}
