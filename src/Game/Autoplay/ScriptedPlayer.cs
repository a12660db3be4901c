using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Input;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Scene;
using Vantrel.Engine.UI;
using Vantrel.Entities;
using Vantrel.Utility;
using Vantrel.Variables;

namespace Vantrel.Autoplay;

/// <summary>
/// A player made of code, working the game only through its input: each frame it writes the pointer, the pad's
/// stick and nothing else into the snapshot the host hands to the world. On screens it clicks the button that
/// moves the game on; in play it gathers the nearest free units of its side, then steers into the launch zone in
/// the gate lane that leaves the biggest crowd, and goes back for more.
/// </summary>
public sealed class ScriptedPlayer : IInputSource
{
    // Buttons that move the game on, most wanted first (the names of the screens' buttons in content).
    private static readonly string[] ButtonsToPress = ["Continue", "Next", "Again", "Play"];

    private const float Arrived = 0.45f;
    private const float SlowWithin = 1.5f;
    private const int FramesBetweenClicks = 20;
    private const float ReachSlack = 0.8f;

    private readonly World world;
    private readonly ScriptedPlayerSettings settings;
    private readonly InputSnapshot own = new();
    private bool releasing;
    private Vector2 clickAt;
    private int waitFrames;
    private double gatherStarted = -1;
    private float laneX;
    private bool laneChosen;
    private (Vector2 Min, Vector2 Max)? reach;
    private readonly List<float> lanes = new();
    private readonly List<LanePiece> pieces = new();

    public ScriptedPlayer(World world, ScriptedPlayerSettings? settings = null)
    {
        this.world = world ?? throw new ArgumentNullException(nameof(world));
        this.settings = settings ?? new ScriptedPlayerSettings();
    }

    /// <summary>What the player is doing, for logs and tests: "screens", "gather", "launch" or "wait".</summary>
    public string Phase { get; private set; } = "wait";

    /// <summary>Buttons clicked so far, by object name, in order.</summary>
    public List<string> Clicks { get; } = new();

    /// <summary>As a host's input source: this frame's decision in a snapshot of its own.</summary>
    public InputSnapshot Read(World world)
    {
        Fill(own);
        return own;
    }

    /// <summary>Decides this frame's input. Call it before the world's step, with the snapshot the step will read.</summary>
    public void Fill(InputSnapshot input)
    {
        ArgumentNullException.ThrowIfNull(input);
        input.PointerDelta = Vector2.Zero;
        input.Buttons[0] = false;
        input.PadConnected = true;
        input.PadAxes[(int)PadAxis.LeftX] = 0f;
        input.PadAxes[(int)PadAxis.LeftY] = 0f;

        // A click is a press on one frame and a release over the same place on the next.
        if (releasing)
        {
            releasing = false;
            input.PointerPosition = clickAt;
            waitFrames = FramesBetweenClicks;
            return;
        }

        if (waitFrames > 0)
        {
            waitFrames--;
            return;
        }

        var button = FindButton();
        if (button != null)
        {
            Phase = "screens";
            clickAt = button.ScreenRect.Center;
            input.PointerPosition = clickAt;
            input.Buttons[0] = true;
            releasing = true;
            Clicks.Add(button.SceneObject.Name);
            return;
        }

        Play(input);
    }

    private RectTransform? FindButton()
    {
        RectTransform? best = null;
        var bestRank = int.MaxValue;
        foreach (var rect in UIEventSystem.Of(world).Layout.Elements)
        {
            if (rect.IsDestroyed || !rect.SceneObject.ActiveInTree) continue;
            var rank = Array.IndexOf(ButtonsToPress, rect.SceneObject.Name);
            if (rank < 0 || rank >= bestRank) continue;
            var button = rect.SceneObject.GetComponent<Button>();
            if (button == null || !UIEventSystem.IsUsable(button) || !rect.GroupBlocksRaycasts) continue;
            best = rect;
            bestRank = rank;
        }
        return best;
    }

    private void Play(InputSnapshot input)
    {
        var player = world.FindFirst<Player>();
        var leader = player?.SceneObject.FindComponentBelow<MinionController>();
        var controls = player?.SceneObject.FindComponentBelow<Controls>();
        if (player == null || !player.IsActive || leader?.side == null || controls?.model == null || !controls.Enabled)
        {
            Phase = "wait";
            gatherStarted = -1;
            return;
        }

        var at = controls.model.Position;
        var zone = LaunchZone(leader);
        if (gatherStarted < 0) gatherStarted = world.Clock.GameTime;

        var followers = leader.Minions.Count;
        reach = Reach(controls);
        var free = NearestFreeUnit(leader, at, zone);
        var pickup = NearestPickup(at, zone);
        var gatheredLong = world.Clock.GameTime - gatherStarted > settings.MaxGatherSeconds;
        Vector3 goal;
        // Coins are worth the detour before the crowd goes: the level may be won by the first launch.
        if (followers > 0 && ((free == null && pickup == null) || followers >= settings.LaunchAt || gatheredLong) && zone.HasValue)
        {
            Phase = "launch";
            if (!laneChosen)
            {
                laneX = settings.ChoosesGates ? BestLane(leader, followers, zone.Value, at.X) : at.X;
                laneChosen = true;
            }
            var (min, max) = zone.Value;
            var lane = Math.Clamp(laneX, min.X + 0.5f, max.X - 0.5f);
            // Line up in the lane short of the zone, then walk straight in, so the crowd runs down that lane.
            goal = float.Abs(at.X - lane) > 0.6f && at.Z < min.Z
                ? new Vector3(lane, at.Y, min.Z - 1.5f)
                : new Vector3(lane, at.Y, (min.Z + max.Z) / 2f);
        }
        else if (free != null || pickup != null)
        {
            Phase = "gather";
            laneChosen = false;
            goal = free == null || (pickup != null && Flat(pickup.Value, at) < Flat(free.Holder.Position, at))
                ? pickup!.Value
                : free.Holder.Position;
        }
        else
        {
            // Nothing to gather and nobody to launch: wait for spawn places to refill.
            Phase = "wait";
            laneChosen = false;
            gatherStarted = world.Clock.GameTime;
            return;
        }

        Steer(input, at, goal, Phase == "launch" ? null : zone);
    }

    // The stick eases the character up to speed and stops it quickly, so it can steer straight at a goal close
    // beside it; near the goal it pushes the stick less, so it does not run past.
    private void Steer(InputSnapshot input, Vector3 at, Vector3 goal, (Vector3 Min, Vector3 Max)? keepOut)
    {
        var d = new Vector2(goal.X - at.X, goal.Z - at.Z);
        var length = d.Length();
        if (length < Arrived) return;
        var aim = d / length * Math.Clamp(length / SlowWithin, 0.35f, 1f);
        // Away from the launch strip unless launching: touching it launches whatever crowd there is.
        if (keepOut.HasValue && at.Z > keepOut.Value.Min.Z - 3f && aim.Y > -0.3f) aim = Vector2.Normalize(new Vector2(aim.X, -0.6f));
        input.PadAxes[(int)PadAxis.LeftX] = aim.X;
        input.PadAxes[(int)PadAxis.LeftY] = aim.Y;
    }

    private Minion? NearestFreeUnit(MinionController leader, Vector3 at, (Vector3 Min, Vector3 Max)? zone)
    {
        Minion? best = null;
        var bestDistance = float.MaxValue;
        // The index holds the side's free units in no order: a tie goes to the unit met first in the scene, so the
        // choice is the one a search of the scene would make.
        var free = FreeUnits.Of(world).OfSide(leader.side);
        for (var i = 0; i < free.Count; i++)
        {
            var unit = free[i];
            if (!unit.SceneObject.ActiveInTree) continue;
            var p = unit.Holder.Position;
            // Units at or past the launch zone would launch the crowd before they are reached.
            if (zone.HasValue && p.Z > zone.Value.Min.Z - 0.8f) continue;
            if (!Reachable(p)) continue;
            var distance = Vector2.DistanceSquared(new Vector2(p.X, p.Z), new Vector2(at.X, at.Z));
            if (distance < bestDistance || (distance == bestDistance && best != null && SceneOrder.Before(unit, best)))
            {
                best = unit;
                bestDistance = distance;
            }
        }
        return best;
    }

    /// <summary>The nearest coin on the gathering ground: an active volume whose firing credits the pickup channel.</summary>
    private Vector3? NearestPickup(Vector3 at, (Vector3 Min, Vector3 Max)? zone)
    {
        DoOnTrigger? best = null;
        var bestDistance = 0f;
        // Taken from the created ones rather than a walk of the scene: a tie goes to the one a walk would meet first.
        var actions = DoOnTrigger.CreatedIn(world);
        for (var i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            if (!action.SceneObject.ActiveInTree || !CreditsCoins(action.onTriggered)) continue;
            var p = action.Transform.Position;
            if (zone.HasValue && p.Z > zone.Value.Min.Z - 0.8f) continue;
            if (!Reachable(p)) continue;
            var distance = Flat(p, at);
            if (best == null || distance < bestDistance || (distance == bestDistance && SceneOrder.Before(action, best)))
            {
                best = action;
                bestDistance = distance;
            }
        }
        return best?.Transform.Position;
    }

    private bool CreditsCoins(DesignerEvent onTriggered)
    {
        foreach (var call in onTriggered.Calls)
        {
            if (call.Target is FloatVariable { Name: var name } && name == settings.PickupChannel) return true;
        }
        return false;
    }

    /// <summary>The ground the character is kept to, from its two corner markers; null without them.</summary>
    private static (Vector2 Min, Vector2 Max)? Reach(Controls controls)
    {
        var area = controls.ground.IsAlive() ? controls.ground.Value : null;
        if (!area.IsAlive() || area.Transform.ChildCount < 2) return null;
        var a = area.Transform.GetChild(0).Position;
        var b = area.Transform.GetChild(1).Position;
        return (new Vector2(float.Min(a.X, b.X), float.Min(a.Z, b.Z)), new Vector2(float.Max(a.X, b.X), float.Max(a.Z, b.Z)));
    }

    // A unit knocked off the gathering ground cannot be walked to: going after it would stand at the edge for good.
    private bool Reachable(Vector3 p) =>
        reach is not { } r || (p.X > r.Min.X - ReachSlack && p.X < r.Max.X + ReachSlack && p.Z > r.Min.Y - ReachSlack && p.Z < r.Max.Y + ReachSlack);

    private static float Flat(Vector3 a, Vector3 b) => Vector2.DistanceSquared(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>The launch zone's extent on the ground, from its box.</summary>
    private static (Vector3 Min, Vector3 Max)? LaunchZone(MinionController leader)
    {
        var trigger = leader.launchZoneTrigger;
        var box = trigger?.SceneObject.GetComponent<BoxCollider>();
        if (trigger == null || box == null) return null;
        var t = trigger.Transform;
        var a = t.LocalToWorldPoint(box.Center - (box.Size / 2f));
        var b = t.LocalToWorldPoint(box.Center + (box.Size / 2f));
        return (Vector3.Min(a, b), Vector3.Max(a, b));
    }

    /// <summary>
    /// The x of the gate lane that leaves the biggest crowd, or the leader's own x without gates. A lane is judged
    /// by everything its crowd runs through straight ahead, row after row: each gate's rule and each standing wall's
    /// hit points, across where a bumper shoves it, up to a redirector that turns it off the lane. Called once a
    /// launch, not every frame.
    /// </summary>
    private float BestLane(MinionController leader, int crowd, (Vector3 Min, Vector3 Max) zone, float fallback)
    {
        lanes.Clear();
        pieces.Clear();
        foreach (var gate in world.FindAll<Mult>())
        {
            if (!Ahead(gate, zone)) continue;
            // Where the leader will actually walk in: the lane is kept inside the launch zone.
            lanes.Add(Math.Clamp(gate.Transform.Position.X, zone.Min.X + 0.5f, zone.Max.X - 0.5f));
            AddPiece(gate.trigger, gate, null);
        }
        if (lanes.Count == 0) return fallback;
        foreach (var wall in world.FindAll<Wall>())
        {
            // Where a sliding or spinning wall stands now says nothing of where it will be when the crowd gets there.
            if (Ahead(wall, zone) && wall.health > 0 && !Moves(wall.SceneObject)) AddPiece(wall.trigger, null, wall);
        }
        foreach (var turn in world.FindAll<MinionDirectionChanger>())
        {
            if (Ahead(turn, zone) && turn.Side != leader.side) AddPiece(turn.minionTrigger, null, null, turns: true);
        }
        foreach (var pusher in world.FindAll<MinionPusher>())
        {
            // Only a still bumper with one shove of its own can be followed: a random, lasting or moving push cannot.
            var followable = !pusher.random && !pusher.pushOnStay && pusher.mode == ForceMode.Impulse && pusher.drag > 0f;
            if (!followable || !Ahead(pusher, zone) || pusher.side == leader.side || Moves(pusher.SceneObject)) continue;
            var push = pusher.local ? pusher.Transform.LocalToWorldDirection(pusher.direction) : pusher.direction;
            // A shove of v m/s dies away by drag and carries a unit about v / drag metres.
            AddPiece(pusher.trigger, null, null, shift: push.X / pusher.drag);
        }
        pieces.Sort(static (a, b) => a.Z.CompareTo(b.Z));

        var best = fallback;
        var bestCrowd = double.MinValue;
        foreach (var lane in lanes)
        {
            var left = LaneOutcome(lane, crowd);
            if (left > bestCrowd || (left == bestCrowd && float.Abs(lane - fallback) < float.Abs(best - fallback)))
            {
                best = lane;
                bestCrowd = left;
            }
        }
        return best;
    }

    // Doubles: a long ladder of multiplying gates would overflow an int.
    private double LaneOutcome(float lane, int crowd)
    {
        double left = crowd;
        var x = lane;
        foreach (var piece in pieces)
        {
            if (x < piece.MinX || x > piece.MaxX) continue;
            if (piece.Turns) break;
            if (piece.Gate != null) left = Outcome(piece.Gate, left);
            else if (piece.Wall != null) left = double.Max(0, left - piece.Wall.health);
            // A bumper moves the crowd across: the rows after it are met where the shove leaves it.
            x += piece.Shift;
            if (left <= 0) break;
        }
        return left;
    }

    private static bool Moves(SceneObject piece)
    {
        for (var t = piece.Transform; t != null; t = t.Parent)
        {
            foreach (var component in t.SceneObject.Components)
            {
                if (component is PassMover or Rotator && component.IsActiveAndEnabled) return true;
            }
        }
        return false;
    }

    private static bool Ahead(Component piece, (Vector3 Min, Vector3 Max) zone) =>
        piece.SceneObject.ActiveInTree && piece.Transform.Position.Z > zone.Max.Z;

    /// <summary>A piece by its volume's footprint across the road; one without a box cannot be placed in a lane and is left out.</summary>
    private void AddPiece(TriggerObject? volume, Mult? gate, Wall? wall, bool turns = false, float shift = 0f)
    {
        var box = volume?.SceneObject.GetComponent<BoxCollider>();
        if (volume == null || box == null) return;
        var t = volume.Transform;
        var half = box.Size / 2f;
        float minX = float.MaxValue, maxX = float.MinValue;
        // The four corners of the footprint, so that a turned gate is as wide as it stands now.
        for (var i = 0; i < 4; i++)
        {
            var corner = t.LocalToWorldPoint(box.Center + new Vector3((i & 1) == 0 ? -half.X : half.X, 0f, (i & 2) == 0 ? -half.Z : half.Z));
            minX = float.Min(minX, corner.X);
            maxX = float.Max(maxX, corner.X);
        }
        pieces.Add(new LanePiece(t.Position.Z, minX, maxX, gate, wall, turns, shift));
    }

    /// <summary>What a lane meets: a gate, a wall, a redirector that turns the crowd off it, or a bumper's shove across.</summary>
    private readonly record struct LanePiece(float Z, float MinX, float MaxX, Mult? Gate, Wall? Wall, bool Turns, float Shift);

    private static double Outcome(Mult gate, double crowd) =>
        gate.type == Mult.Type.Muiltiply ? crowd * gate.multiplyBy : crowd + gate.addAmount;
}
