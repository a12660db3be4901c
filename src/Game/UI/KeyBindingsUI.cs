using R3;
using Vantrel.Engine.Input;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;
using Vantrel.Engine.UI;

namespace Vantrel.UI;

/// <summary>
/// The keys panel of the settings: one row per action with the key it is bound to, in two columns made from
/// <see cref="rowTemplate"/>. Pressing a row waits for the next key (Esc or a click cancels) and binds it; a key another
/// action has is refused, and the message line says which. Every change is saved at once.
/// </summary>
public sealed class KeyBindingsUI : UIWindow
{
    /// <summary>One row: a button with a "Label" and a "Key" text below it; copied per action, itself kept hidden.</summary>
    public SceneObject? rowTemplate;
    public Transform? rowsParent;
    public TextLabel? messageText;
    public int rowsPerColumn = 8;
    public float columnGap = 420f;
    public float rowGap = 50f;
    public Color messageColor = new(0.16f, 0.19f, 0.38f);
    public Color refusedColor = new(0.85f, 0.2f, 0.25f);

    private readonly List<(KeyAction Action, TextLabel? Key)> rows = new();
    private KeyAction? listening;

    /// <summary>The action waiting for its key, or null.</summary>
    public KeyAction? Listening => listening;

    public string Message => messageText.IsAlive() ? messageText.Text : "";

    protected override void OnStart()
    {
        Hide();
        BuildRows();
        Watch.EveryValueChanged(this, static s => s.World.Preferences.Keys.Version)
            .Subscribe(this, static (_, s) => s.Refresh())
            .AddTo(this);
    }

    public override void Show()
    {
        base.Show();
        Say("Choose an action, then press its new key", false);
    }

    public override void Hide()
    {
        StopListening();
        base.Hide();
    }

    /// <summary>Waits for the next key for this action.</summary>
    public void Listen(KeyAction action)
    {
        listening = action;
        World.Input.CapturingKeys = true;
        Say($"Press a key for {KeyBindings.Describe(action)} (Esc cancels)", false);
    }

    /// <summary>Every action back on its default key.</summary>
    public void ResetToDefaults()
    {
        StopListening();
        World.Preferences.Keys.ResetToDefaults();
        World.Preferences.Save();
        Say("Every key is back to its default", false);
    }

    /// <summary>Binds the action to the key, or says why not; the key does nothing more until it is let go.</summary>
    public bool Bind(KeyAction action, Key key)
    {
        var prefs = World.Preferences;
        var done = prefs.Keys.TryBind(action, key, out var refusal);
        if (done)
        {
            prefs.Save();
            Say($"{KeyBindings.Describe(action)} is now {KeyBindings.Describe(key)}", false);
        }
        else
        {
            Say(refusal!, true);
        }
        return done;
    }

    // Closing the settings while a key is awaited must give the keys back to the game.
    protected override void OnDisabled() => StopListening();

    protected override void OnUpdate()
    {
        if (listening is not { } action) return;
        var input = World.Input;
        if (!IsShown || input.GetMouseButtonDown(0))
        {
            StopListening();
            Say("Choose an action, then press its new key", false);
            return;
        }
        foreach (var key in input.RawKeysDown)
        {
            StopListening();
            input.SuppressUntilReleased(key);
            if (key == Key.Escape) Say("Nothing changed", false);
            else Bind(action, key);
            return;
        }
    }

    private void StopListening()
    {
        if (listening == null) return;
        listening = null;
        World.Input.CapturingKeys = false;
    }

    private void Say(string text, bool refused)
    {
        if (!messageText.IsAlive()) return;
        messageText.Text = text;
        messageText.color = refused ? refusedColor : messageColor;
    }

    private void BuildRows()
    {
        if (!rowTemplate.IsAlive() || !rowsParent.IsAlive()) return;
        rowTemplate.SetActive(false);
        var all = KeyBindings.All;
        var columns = (all.Count + rowsPerColumn - 1) / rowsPerColumn;
        for (var i = 0; i < all.Count; i++)
        {
            var action = all[i];
            var row = Instantiate(rowTemplate, rowsParent);
            row.Name = "Key " + action;
            row.SetActive(true);
            var column = i / rowsPerColumn;
            if (row.GetComponent<RectTransform>() is { } rect)
                rect.anchoredPosition = new System.Numerics.Vector2((column - (columns - 1) / 2f) * columnGap, -(i % rowsPerColumn) * rowGap);
            UIText.Set(row.FindChild("Label")?.GetComponent<TextLabel>(), KeyBindings.Describe(action));
            if (row.GetComponent<Button>() is { } button) button.onClick.AddListener(() => Listen(action));
            rows.Add((action, row.FindChild("Key")?.GetComponent<TextLabel>()));
        }
        Refresh();
    }

    private void Refresh()
    {
        var keys = World.Preferences.Keys;
        foreach (var (action, label) in rows) UIText.Set(label, KeyBindings.Describe(keys[action]));
    }
}
