using System.Numerics;
using Vantrel.Engine.Input;

namespace Vantrel.Engine.UI;

/// <summary>
/// Key navigation of the canvas, run by the event system after the pointer each frame: finds the topmost shown
/// <see cref="FocusScope"/>, keeps one of its usable buttons focused, moves the focus with Tab (Shift+Tab back) or the
/// arrows (to the nearest button that way), presses it with Enter and presses the scope's back button with Esc; a pad
/// does the same with its cross or left stick, shoulders, south and east buttons. Left and right move a focused
/// slider (a slider with a button on its object takes the focus). The focus is shown only after a key was used, until
/// the pointer is pressed again.
/// </summary>
public sealed class UIFocus
{
    // How far the stick is pushed before it counts as a press of that direction, and how far back it must come.
    private const float StickPress = 0.6f;
    private const float StickRest = 0.35f;

    private readonly List<Button> candidates = new();
    private Vector2 stickHeld;

    /// <summary>The focused button, or null when no scope with a usable button is shown.</summary>
    public Button? Focused { get; private set; }

    /// <summary>The scope that takes the keys this frame, or null.</summary>
    public FocusScope? Scope { get; private set; }

    /// <summary>Whether the focus is to be drawn: a navigation key was used since the pointer was last pressed.</summary>
    public bool Visible { get; private set; }

    /// <summary>Whether Esc belongs to the canvas now: the shown scope has a usable back button.</summary>
    public bool TakesEscape => Scope?.backButton is { } back && UIEventSystem.IsUsable(back);

    /// <summary>The buttons the keys move among now, in drawing order.</summary>
    public IReadOnlyList<Button> Candidates => candidates;

    internal void Update(CanvasLayout layout, Engine.Input.Input input, Action<Button> press)
    {
        FindScope(layout);
        if (input.GetMouseButtonDown(0)) Visible = false;
        var stick = StickPressed(input);
        var back = input.GetKeyDown(Key.Escape) || input.GetPadButtonDown(PadButton.East);
        if (Scope == null || candidates.Count == 0)
        {
            Focused = null;
            if (Scope != null && back && TakesEscape) press(Scope.backButton!);
            return;
        }
        if (Focused != null && !candidates.Contains(Focused)) Focused = null;

        var shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        var move = input.GetKeyDown(Key.Tab) ? (shift ? -1 : 1)
            : input.GetPadButtonDown(PadButton.RightShoulder) ? 1
            : input.GetPadButtonDown(PadButton.LeftShoulder) ? -1
            : 0;
        var direction = input.GetKeyDown(Key.Left) || input.GetPadButtonDown(PadButton.DpadLeft) ? new Vector2(-1f, 0f)
            : input.GetKeyDown(Key.Right) || input.GetPadButtonDown(PadButton.DpadRight) ? new Vector2(1f, 0f)
            : input.GetKeyDown(Key.Up) || input.GetPadButtonDown(PadButton.DpadUp) ? new Vector2(0f, 1f)
            : input.GetKeyDown(Key.Down) || input.GetPadButtonDown(PadButton.DpadDown) ? new Vector2(0f, -1f)
            : stick;
        if (move != 0 || direction != Vector2.Zero)
        {
            if (Focused == null || !Visible) Focused = First();
            else if (move != 0) Focused = candidates[(candidates.IndexOf(Focused) + move + candidates.Count) % candidates.Count];
            // Left and right on a focused slider move its value rather than the focus.
            else if (direction.Y == 0 && Focused.SceneObject.GetComponent<Slider>() is { } slider && slider.IsActiveAndEnabled && slider.interactable)
                Step(slider, direction.X);
            else Focused = Nearest(Focused, direction) ?? Focused;
            Visible = true;
            return;
        }
        if (input.GetKeyDown(Key.Enter) || input.GetPadButtonDown(PadButton.South))
        {
            // The first Enter on an unfocused screen presses the button a key would focus first.
            var target = Focused ?? First();
            Focused = target;
            Visible = true;
            press(target);
            return;
        }
        if (back && TakesEscape) press(Scope.backButton!);
    }

    /// <summary>How far one key press moves a focused slider: a tenth of its range (one step of a whole-number slider at least).</summary>
    public static void Step(Slider slider, float sign)
    {
        var span = slider.maxValue - slider.minValue;
        var step = slider.wholeNumbers ? float.Max(1f, float.Round(span / 10f)) : span / 10f;
        slider.Value = float.Round((slider.Value + float.Sign(sign) * step) / step) * step;
    }

    // The left stick as four buttons: a direction counts once as it is pushed, again only after it came back.
    private Vector2 StickPressed(Engine.Input.Input input)
    {
        var at = new Vector2(input.GetPadAxis(PadAxis.LeftX), input.GetPadAxis(PadAxis.LeftY));
        if (at.Length() < StickRest)
        {
            stickHeld = Vector2.Zero;
            return Vector2.Zero;
        }
        if (stickHeld != Vector2.Zero || at.Length() < StickPress) return Vector2.Zero;
        stickHeld = float.Abs(at.X) > float.Abs(at.Y) ? new Vector2(float.Sign(at.X), 0f) : new Vector2(0f, float.Sign(at.Y));
        return stickHeld;
    }

    /// <summary>Focuses a button of the shown scope, as if a key had moved there; false when it is not one of them.</summary>
    public bool Focus(Button button)
    {
        if (!candidates.Contains(button)) return false;
        Focused = button;
        Visible = true;
        return true;
    }

    private Button First() =>
        Scope?.firstSelected is { } first && candidates.Contains(first) ? first : candidates[0];

    private void FindScope(CanvasLayout layout)
    {
        Scope = null;
        RectTransform? scopeRect = null;
        var elements = layout.Elements;
        for (var i = 0; i < elements.Count; i++)
        {
            var rect = elements[i];
            if (rect.IsDestroyed || rect.GroupAlpha <= 0.01f) continue;
            if (rect.SceneObject.GetComponent<FocusScope>() is { Enabled: true } scope)
            {
                Scope = scope;
                scopeRect = rect;
            }
        }
        candidates.Clear();
        if (Scope == null || scopeRect == null) return;
        var scopeTransform = scopeRect.Transform;
        for (var i = 0; i < elements.Count; i++)
        {
            var rect = elements[i];
            if (rect.IsDestroyed || rect.GroupAlpha <= 0.01f || rect.ScreenRect.Size.X <= 0 || rect.ScreenRect.Size.Y <= 0) continue;
            if (rect.SceneObject.GetComponent<Button>() is not { } button || !UIEventSystem.IsUsable(button)) continue;
            if (InScope(rect.Transform, scopeTransform)) candidates.Add(button);
        }
    }

    // Under the scope, and not under a scope nested inside it.
    private static bool InScope(Scene.Transform t, Scene.Transform scope)
    {
        for (var at = t; at != null; at = at.Parent)
        {
            if (at == scope) return true;
            if (at != t && at.SceneObject.GetComponent<FocusScope>() is { Enabled: true }) return false;
        }
        return false;
    }

    // The button whose centre lies most nearly in that direction, favouring ones straight ahead over ones to the side.
    private Button? Nearest(Button from, Vector2 direction)
    {
        var origin = CenterOf(from);
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var button in candidates)
        {
            if (button == from) continue;
            var offset = CenterOf(button) - origin;
            var ahead = Vector2.Dot(offset, direction);
            if (ahead <= 1f) continue;
            var aside = float.Abs(offset.X * direction.Y - offset.Y * direction.X);
            var score = ahead + 2f * aside;
            if (score < bestScore)
            {
                bestScore = score;
                best = button;
            }
        }
        return best;
    }

    private static Vector2 CenterOf(Button button) =>
        button.SceneObject.GetComponent<RectTransform>() is { } rect ? rect.ScreenRect.Center : Vector2.Zero;
}
