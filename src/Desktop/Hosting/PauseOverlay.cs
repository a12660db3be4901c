using System.Numerics;
using Raylib_cs;
using Vantrel.Desktop.Rendering;

namespace Vantrel.Desktop.Hosting;

/// <summary>
/// The host's pause screen, drawn over the stopped world: "Paused", Resume and Quit, by mouse or keys (Up, Down or Tab
/// move the focus, Enter presses, Esc or P resume). The pointer moves the choice only as it moves, so a pointer left
/// resting over a button does not undo the keys' choice. The world does not step while it shows, so the host owns it.
/// </summary>
public sealed class PauseOverlay
{
    public enum Choice { None, Resume, Quit }

    private static readonly string[] Labels = { "Resume", "Quit" };
    private static readonly Vector4 Panel = new(0.98f, 0.97f, 1f, 1f);
    private static readonly Vector4 Title = new(0.16f, 0.19f, 0.38f, 1f);
    private static readonly Vector4[] Fills = { new(0.3f, 0.78f, 0.45f, 1f), new(0.93f, 0.36f, 0.4f, 1f) };

    /// <summary>How to get back without the mouse, under the buttons; the host names the keys bound now.</summary>
    public string ResumeHint { get; set; } = "Esc or P to resume";

    /// <summary>The player's interface scale: the panel grows with it as far as the window holds it.</summary>
    public float UiScale { get; set; } = 1f;

    /// <summary>The button the keys press: 0 Resume, 1 Quit.</summary>
    public int Selected { get; private set; }

    /// <summary>Whether the focus frame shows (after a key moved it; a mouse hover moves it without a frame).</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>Resume focused, no frame: as the overlay opens.</summary>
    public void Reset()
    {
        Selected = 0;
        FocusVisible = false;
        lastMouse = null;
    }

    // Where the pointer was at the last update: a pointer resting over a button leaves the keys' choice alone.
    private Vector2? lastMouse;

    /// <summary>The panel and the two buttons, in window units, for a window of this size.</summary>
    public static (Rectangle Panel, Rectangle[] Buttons, float Scale) Layout(float width, float height, float uiScale = 1f)
    {
        var scale = Math.Clamp(float.Min(width / 1280f, height / 720f) * uiScale, 0.5f, 3f);
        scale = float.Min(scale, float.Min(width / 460f, height / 430f));
        var panel = new Vector2(420, 390) * scale;
        var at = new Vector2(width, height) / 2 - panel / 2;
        var buttons = new Rectangle[Labels.Length];
        for (var i = 0; i < buttons.Length; i++)
            buttons[i] = new Rectangle(at.X + 60 * scale, at.Y + (150 + i * 92) * scale, panel.X - 120 * scale, 70 * scale);
        return (new Rectangle(at, panel), buttons, scale);
    }

    /// <summary>One pass of input: the mouse in window units, whether it was clicked, and the keys pressed this pass.</summary>
    public Choice Update(float width, float height, Vector2 mouse, bool clicked, IReadOnlySet<KeyboardKey> pressed)
    {
        var (_, buttons, _) = Layout(width, height, UiScale);
        var moved = lastMouse != mouse;
        lastMouse = mouse;
        for (var i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            if (mouse.X < b.X || mouse.Y < b.Y || mouse.X > b.X + b.Width || mouse.Y > b.Y + b.Height) continue;
            if (clicked) return Pick(i);
            if (!moved) continue;
            if (Selected != i) FocusVisible = false;
            Selected = i;
        }
        if (pressed.Contains(KeyboardKey.Escape) || pressed.Contains(KeyboardKey.P)) return Choice.Resume;
        if (pressed.Contains(KeyboardKey.Up) || pressed.Contains(KeyboardKey.Down) || pressed.Contains(KeyboardKey.Tab))
        {
            var step = pressed.Contains(KeyboardKey.Up) ? -1 : 1;
            Selected = FocusVisible ? (Selected + step + Labels.Length) % Labels.Length : Selected;
            FocusVisible = true;
        }
        if (pressed.Contains(KeyboardKey.Enter) || pressed.Contains(KeyboardKey.KpEnter)) return Pick(Selected);
        return Choice.None;
    }

    private static Choice Pick(int index) => index == 0 ? Choice.Resume : Choice.Quit;

    /// <summary>The overlay as screen items: a dimmed world, a rounded panel with a soft shadow, the title and buttons.</summary>
    public void Build(List<ScreenItem> items, float width, float height)
    {
        var (panel, buttons, scale) = Layout(width, height, UiScale);
        items.Add(ScreenItem.Rect(Vector2.Zero, new Vector2(width, height), new Vector4(0.06f, 0.08f, 0.2f, 0.45f)));
        items.Add(ScreenItem.Rect(new Vector2(panel.X, panel.Y), new Vector2(panel.Width, panel.Height), Panel, 0.16f, 0.5f) with { Softness = 22 * scale });
        items.Add(ScreenItem.Icon("pause", new Vector2(panel.X + panel.Width / 2 - 20 * scale, panel.Y + 24 * scale), new Vector2(40 * scale), Title));
        items.Add(ScreenItem.Label("Paused", new Vector2(panel.X + 30 * scale, panel.Y + 70 * scale), new Vector2(panel.Width - 60 * scale, 56 * scale),
            44 * scale, Title, TextAlign.Center, bold: true));
        // How to get back without the mouse, under the buttons.
        items.Add(ScreenItem.Label(ResumeHint, new Vector2(panel.X + 20 * scale, panel.Y + 326 * scale), new Vector2(panel.Width - 40 * scale, 40 * scale),
            22 * scale, Title, TextAlign.Center));
        for (var i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            var fill = Fills[i];
            if (i == Selected && !FocusVisible) fill = new Vector4(float.Min(1, fill.X * 1.08f), float.Min(1, fill.Y * 1.08f), float.Min(1, fill.Z * 1.08f), 1);
            items.Add(ScreenItem.Rect(new Vector2(b.X, b.Y), new Vector2(b.Width, b.Height), fill, 0.5f, 0.4f));
            items.Add(ScreenItem.Label(Labels[i], new Vector2(b.X, b.Y), new Vector2(b.Width, b.Height), 32 * scale, Vector4.One, TextAlign.Center, bold: true, shadow: 0.28f));
            if (i == Selected && FocusVisible)
            {
                var gap = 6 * scale;
                var box = new Vector2(b.Width, b.Height) + new Vector2(2 * gap);
                var roundness = float.Min(1, (b.Height * 0.5f + 2 * gap) / float.Min(box.X, box.Y));
                items.Add(ScreenItem.Outline(new Vector2(b.X, b.Y) - new Vector2(gap), box, new Vector4(1f, 0.86f, 0.25f, 1f), roundness, 4 * scale));
            }
        }
    }
}
