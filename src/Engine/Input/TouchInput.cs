using R3;
using Vantrel.Engine.Scene;
using Vantrel.Engine.UI;

namespace Vantrel.Engine.Input;

/// <summary>
/// The touch model, one per world: fingers from the touch screen, or the mouse as finger 0 where there are no touches,
/// with down, update, up and expired notifications. Each frame, before any component updates, the canvas is hit-tested
/// first so every finger knows whether it is over the UI. A finger is updated on every frame it is held (also the frame
/// it goes down, after the down); its record expires <see cref="ExpireSeconds"/> of real time after it goes up, unless
/// it goes down again first.
/// </summary>
public sealed class TouchInput
{
    /// <summary>The display density that scaled deltas are measured against.</summary>
    public const float ReferenceDpi = 200f;
    public const float ExpireSeconds = 0.5f;
    public const int MouseFinger = 0;

    private readonly World world;
    private readonly Dictionary<int, Finger> fingers = new();
    private readonly List<Finger> active = new();
    private readonly List<Finger> work = new();
    private readonly HashSet<int> seen = new();

    internal TouchInput(World world) => this.world = world;

    public event Action<Finger>? FingerDown;
    public event Action<Finger>? FingerUpdate;
    public event Action<Finger>? FingerUp;
    public event Action<Finger>? FingerExpired;

    /// <summary>Fingers held now, in the order they went down.</summary>
    public IReadOnlyList<Finger> Fingers => active;

    /// <summary>The world's touch model (the same as <see cref="World.Touch"/>).</summary>
    public static TouchInput Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Touch;
    }

    /// <summary>Reads this frame's input into fingers and raises the notifications; the world's frame runs it after the canvas pass.</summary>
    public void Update()
    {
        var input = world.Input;
        var realDelta = world.Clock.RealDeltaTime;
        var scale = ReferenceDpi / float.Max(world.Screen.Dpi, 1f);
        seen.Clear();
        if (input.TouchCount > 0)
        {
            for (var i = 0; i < input.TouchCount; i++)
            {
                var t = input.GetTouch(i);
                var held = t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
                Track(t.FingerId, t.Position, held, scale, realDelta);
            }
        }
        else
        {
            Track(MouseFinger, input.MousePosition, input.GetMouseButton(0), scale, realDelta);
        }

        // A touch that vanished without an end phase is lifted where it was last seen.
        work.Clear();
        work.AddRange(active);
        foreach (var f in work)
        {
            if (!seen.Contains(f.Index)) Lift(f);
        }

        Expire();
    }

    private void Track(int id, System.Numerics.Vector2 position, bool held, float scale, float realDelta)
    {
        seen.Add(id);
        fingers.TryGetValue(id, out var finger);
        if (held && (finger == null || !finger.IsDown))
        {
            finger ??= fingers[id] = new Finger(id);
            finger.IsDown = true;
            finger.Age = 0;
            finger.StartScreenPosition = finger.LastScreenPosition = finger.ScreenPosition = position;
            finger.ScaledDelta = default;
            finger.IsOverGui = finger.StartedOverGui = OverGui(id, position);
            active.Add(finger);
            Raise(FingerDown, finger);
            Raise(FingerUpdate, finger);
            return;
        }
        if (finger == null || !finger.IsDown) return;
        finger.LastScreenPosition = finger.ScreenPosition;
        finger.ScreenPosition = position;
        finger.ScaledDelta = finger.ScreenDelta * scale;
        finger.IsOverGui = OverGui(id, position);
        if (held)
        {
            finger.Age += realDelta;
            Raise(FingerUpdate, finger);
        }
        else
        {
            Lift(finger);
        }
    }

    private void Lift(Finger finger)
    {
        finger.IsDown = false;
        finger.LiftedAt = world.Clock.RealTime;
        active.Remove(finger);
        Raise(FingerUp, finger);
    }

    // Counted from the lift frame's real time, so the record lasts the full span and not a frame less.
    private void Expire()
    {
        work.Clear();
        var now = world.Clock.RealTime;
        foreach (var f in fingers.Values)
        {
            if (!f.IsDown && now - f.LiftedAt >= ExpireSeconds - 1e-6) work.Add(f);
        }
        foreach (var f in work)
        {
            fingers.Remove(f.Index);
            Raise(FingerExpired, f);
        }
    }

    // A throwing handler is reported and the others still hear the finger, as with every other subscriber.
    private void Raise(Action<Finger>? handlers, Finger finger)
    {
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                handler(finger);
            }
            catch (Exception ex)
            {
                world.ReportException(ex);
            }
        }
    }

    // The mouse reads the flag the canvas pass set for the pointer; a touch is hit-tested where it is.
    private bool OverGui(int id, System.Numerics.Vector2 position) =>
        world.Input.TouchCount == 0 && id == MouseFinger ? world.Input.PointerOverUI : world.UIEvents.HitTest(position) != null;
}
