using System.Numerics;
using R3;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;
using Vantrel.Engine.UI;
using Vantrel.Entities;

namespace Vantrel.UI;

/// <summary>
/// Draws the character's joystick where the finger went down while it is dragged: the base under the press and the
/// knob pushed the way the character runs, so a player sees why it runs on while the finger rests. It follows the
/// character announced last; its two rectangles lie in a parent that fills the screen.
/// </summary>
public sealed class JoystickView : Component
{
    /// <summary>Shown while the joystick is held: the base, with the knob as its child.</summary>
    public RectTransform? stickBase;

    public RectTransform? knob;

    /// <summary>How far, in canvas units, a knob pushed all the way sits from the base's middle.</summary>
    public float knobTravel = 48f;

    private Controls? controls;

    protected override void OnStart()
    {
        // The level's character may have announced itself before this started: take it from the scene then.
        Follow(World.FindFirst<Player>());
        World.Broker.Receive<Player>()
            .Subscribe(this, static (p, v) => v.Follow(p))
            .AddTo(this);
        Watch.EveryUpdate(World)
            .Subscribe(this, static (_, v) => v.Refresh())
            .AddTo(this);
        Show(false);
    }

    private void Follow(Player? player) => controls = player.IsAlive() ? player.SceneObject.GetComponent<Controls>() : null;

    private void Refresh()
    {
        var held = controls.IsAlive() && controls.IsActiveAndEnabled && controls.JoystickHeld;
        Show(held);
        if (!held || !stickBase.IsAlive() || stickBase.Transform.Parent?.SceneObject.GetComponent<RectTransform>() is not { } area)
        {
            return;
        }

        var perUnit = float.Max(area.PixelsPerUnit, 1e-3f);
        stickBase.anchorMin = stickBase.anchorMax = Vector2.Zero;
        stickBase.anchoredPosition = (controls!.JoystickCentre - area.ScreenRect.Min) / perUnit;
        if (knob.IsAlive())
        {
            knob.anchoredPosition = controls.JoystickPush * knobTravel;
        }
    }

    private void Show(bool on)
    {
        if (stickBase.IsAlive() && stickBase.SceneObject.Active != on)
        {
            stickBase.SceneObject.SetActive(on);
        }
    }
}
