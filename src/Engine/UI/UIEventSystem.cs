using System.Numerics;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.UI;

/// <summary>
/// The canvas's pointer handling, one per world: lays the canvases out for the window, finds the topmost element
/// under the pointer that takes it (sets the input's over-UI flag), presses and clicks buttons and drags sliders.
/// Then the keys move the focus and press buttons (<see cref="UIFocus"/>). It runs each frame before any component
/// updates, so play code sees this frame's flag.
/// </summary>
public sealed class UIEventSystem
{
    private readonly World world;
    private Button? pressed;
    private Slider? dragging;

    // Made once: a method group passed every frame would be a new delegate every frame.
    private readonly Action<Button> press;

    internal UIEventSystem(World world)
    {
        this.world = world;
        press = Press;
    }

    public CanvasLayout Layout { get; } = new();

    /// <summary>The key navigation among the shown buttons.</summary>
    public UIFocus Focus { get; } = new();

    /// <summary>The element the pointer was over at the last update, or null.</summary>
    public RectTransform? Hovered { get; private set; }

    /// <summary>The world's canvas pointer handling (the same as <see cref="World.UIEvents"/>).</summary>
    public static UIEventSystem Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.UIEvents;
    }

    /// <summary>Lays out, hit-tests the pointer and handles presses, clicks and drags for this frame.</summary>
    public void Update()
    {
        var input = world.Input;
        Layout.Apply(world, world.Screen.Width, world.Screen.Height);
        var pointer = input.TouchCount > 0 ? input.GetTouch(0).Position : input.MousePosition;
        Hovered = HitTest(pointer);
        input.PointerOverUI = Hovered != null;

        var down = input.GetMouseButtonDown(0);
        var up = input.GetMouseButtonUp(0);
        if (down && Hovered != null)
        {
            var under = FindAbove<Button>(Hovered);
            pressed = Usable(under);
            if (pressed != null) pressed.IsPressed = true;
            else if (under is { IsActiveAndEnabled: true, interactable: false }) Refuse(under);
            dragging = Usable(FindAbove<Slider>(Hovered));
        }
        if (dragging != null)
        {
            var rect = dragging.SceneObject.GetComponent<RectTransform>();
            if (rect != null && dragging.IsActiveAndEnabled) dragging.DragTo(pointer, rect);
            if (up || !input.GetMouseButton(0)) dragging = null;
        }
        if (pressed != null && (up || !input.GetMouseButton(0)))
        {
            var button = pressed;
            button.IsPressed = false;
            pressed = null;
            // A click is a release over the button that took the press.
            if (up && Hovered != null && FindAbove<Button>(Hovered) == button && Usable(button) != null) Press(button);
        }
        Focus.Update(Layout, input, press);
    }

    private void Refuse(Button button)
    {
        world.Log.Info($"UI: refused click on {button.SceneObject.Path}");
        button.onRefused.Invoke();
    }

    private void Press(Button button)
    {
        if (Usable(button) == null) return;
        world.Log.Info($"UI: click on {button.SceneObject.Path}");
        button.onClick.Invoke();
    }

    /// <summary>The topmost element that takes the pointer at this pixel (y up), or null.</summary>
    public RectTransform? HitTest(Vector2 pixel)
    {
        var elements = Layout.Elements;
        for (var i = elements.Count - 1; i >= 0; i--)
        {
            var rect = elements[i];
            if (rect.IsDestroyed || !rect.GroupBlocksRaycasts || !rect.ContainsScreenPoint(pixel)) continue;
            if (TakesPointer(rect.SceneObject)) return rect;
        }
        return null;
    }

    private static bool TakesPointer(SceneObject obj)
    {
        var image = obj.GetComponent<Image>();
        if (image is { Enabled: true, raycastTarget: true }) return true;
        return obj.GetComponent<Button>() is { Enabled: true } || obj.GetComponent<Slider>() is { Enabled: true };
    }

    /// <summary>The component on the element or the nearest object above it, within its canvas.</summary>
    private static T? FindAbove<T>(RectTransform rect)
        where T : Component
    {
        for (var t = rect.Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null) return found;
            if (t.SceneObject.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    private static Button? Usable(Button? button)
    {
        if (button == null || !button.IsActiveAndEnabled || !button.interactable) return null;
        var rect = button.SceneObject.GetComponent<RectTransform>();
        return rect == null || rect.GroupInteractable ? button : null;
    }

    private static Slider? Usable(Slider? slider)
    {
        if (slider == null || !slider.IsActiveAndEnabled || !slider.interactable) return null;
        var rect = slider.SceneObject.GetComponent<RectTransform>();
        return rect == null || rect.GroupInteractable ? slider : null;
    }

    /// <summary>Whether a button can be used now: enabled, interactable, and not locked by a canvas group.</summary>
    public static bool IsUsable(Button button) => Usable(button) != null;
}
