using System.Text;
using R3;
using Vantrel.Engine.Input;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;
using Vantrel.Engine.UI;

namespace Vantrel.UI;

/// <summary>
/// A label that names keys as the player has bound them: each "{Action}" in <see cref="format"/> (an action's name,
/// such as {Pause} or {Back}) reads as the key bound to it now, and the text follows a rebinding at once.
/// </summary>
public sealed class KeyHint : Component
{
    public TextLabel? label;
    public string format = "";

    protected override void OnStart()
    {
        Watch.EveryValueChanged(this, static h => h.World.Preferences.Keys.Version)
            .Subscribe(this, static (_, h) => UIText.Set(h.label, Format(h.format, h.World.Preferences.Keys)))
            .AddTo(this);
    }

    /// <summary>The format with every known "{Action}" replaced by its key's name; anything else is left as written.</summary>
    public static string Format(string format, KeyBindings keys)
    {
        if (format.IndexOf('{') < 0) return format;
        var text = new StringBuilder(format);
        foreach (var action in KeyBindings.All)
            text.Replace("{" + action + "}", KeyBindings.Describe(keys[action]));
        return text.ToString();
    }
}
