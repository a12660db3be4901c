using System.Numerics;
using Vantrel.Engine.Content;
using R3;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Scene;
using Vantrel.Entities;
using Vantrel.Variables;

namespace Vantrel.CrowdRepeat;

/// <summary>
/// A headless battle of two crowds built from the shipped templates, kept at a given number of live
/// units: each side has a band of free units and a leader that sweeps across its band (recruiting by
/// touch and by chain) and launches its crowd at either end of the sweep; launched groups run at the
/// other side's band, where units of the two sides kill each other; every few seconds the oldest group
/// is blown up, so its thrown units are converted by the enemies that run into them. Runners that get
/// through everything die in a volume at the end of the field, and thrown units that nobody has taken
/// back within a few seconds are consumed as a cell would. Dead units are replaced by new free units
/// in their side's band, so the number of live units stays where it was set. A larger battle is more
/// lanes of about 500 units side by side, each with its own two leaders, so every unit sees the same
/// amount of play whatever the total.
/// </summary>
public sealed class CrowdBattle
{
    private const float AreaPerFreeUnit = 2.5f;
    private const int UnitsPerLane = 500;
    private const float LaneSpacing = 12f;
    private const double ExplodeEvery = 1.5;
    private const float FrontStrip = 5f;
    private const double ThrownLifetime = 4.0;

    private readonly World world;
    private readonly Random random;
    private readonly SceneObject level;
    private readonly Variable playerSide;
    private readonly Side[] sides;
    private readonly List<Minion> units;
    private readonly float width;
    private readonly float gap;
    private readonly int lanes;
    private double nextExplosion = ExplodeEvery;
    private int sideToExplode;
    private int nextRefill;
    private readonly Dictionary<Minion, double> thrownAt = new();
    private readonly List<Minion> consumed = new();

    public CrowdBattle(World world, LoadedContent content, int liveUnits, int seed)
    {
        this.world = world;
        LiveTarget = liveUnits;
        random = new Random(seed);
        units = new List<Minion>(liveUnits * 2);
        lanes = Math.Max(1, (int)Math.Round(liveUnits / (double)UnitsPerLane));
        width = float.Max(16f, float.Sqrt(liveUnits / (float)lanes * AreaPerFreeUnit / 2f));
        gap = width;
        level = world.CreateObject("Battle");

        playerSide = content.Asset<Variable>("playerSide");
        var botSide = content.Asset<Variable>("botSide");
        SetDirection(content.Asset<TransformVariable>("attackDirectionPlayer"), "Player Direction", 0f);
        SetDirection(content.Asset<TransformVariable>("attackDirectionBot"), "Bot Direction", 180f);
        var empty = content.Asset<GameObjectList>("arenaNoTargets");
        sides = new Side[lanes * 2];
        for (var lane = 0; lane < lanes; lane++)
        {
            var centre = (lane - ((lanes - 1) / 2f)) * (width + LaneSpacing);
            sides[2 * lane] = new Side(playerSide, content.Template("units/player"), Leader(content.Template("leaders/player"), centre, 0f), centre, 0f, +1f);
            sides[(2 * lane) + 1] = new Side(botSide, content.Template("units/bot"), Leader(content.Template("leaders/bot"), centre, (2f * width) + gap), centre, (2f * width) + gap, -1f);
        }

        var span = lanes * (width + LaneSpacing);
        EndVolume(content.Template("redirectors/redirector"), botSide, empty, (2f * width) + gap + width + 4f, span);
        EndVolume(content.Template("redirectors/redirector"), playerSide, empty, -width - 4f, span);

        for (var i = 0; i < liveUnits; i++)
        {
            Spawn(sides[i % sides.Length], width);
        }
    }

    public int LiveTarget { get; }

    /// <summary>Units in play now: spawned and neither hidden nor destroyed.</summary>
    public int Live => units.Count;

    public int Spawned { get; private set; }

    public int Launches { get; private set; }

    /// <summary>Units that died (a unit reports each enemy it touches as it dies, counted once here).</summary>
    public int Deaths { get; private set; }

    public IReadOnlyList<Minion> Units => units;

    /// <summary>While true the battle holds still: leaders stand, nothing is thrown or refilled (every unit's own loops still run).</summary>
    public bool Paused { get; set; }

    /// <summary>Moves the leaders along their sweeps, blows up a group when one is due and refills the bands; call before each step.</summary>
    public void BeforeStep()
    {
        if (Paused)
        {
            return;
        }

        var now = world.Clock.GameTime;
        foreach (var side in sides)
        {
            Sweep(side, now);
        }

        if (now >= nextExplosion)
        {
            nextExplosion += ExplodeEvery;
            // In every lane at once, the two sides taking turns.
            for (var lane = 0; lane < lanes; lane++)
            {
                Explode(sides[(2 * lane) + sideToExplode]);
            }

            sideToExplode = 1 - sideToExplode;
        }

        ConsumeThrown(now);
        Refill();
    }

    /// <summary>The battle's state in a line: units by side and by what they do, groups, launches, deaths.</summary>
    public string Describe()
    {
        int free = 0, following = 0, grouped = 0, player = 0;
        foreach (var unit in units)
        {
            player += unit.Side == playerSide ? 1 : 0;
            if (unit.Group is { IsDestroyed: false })
            {
                grouped++;
            }
            else if (Array.Exists(sides, s => s.Controller.Minions.Contains(unit)))
            {
                following++;
            }
            else
            {
                free++;
            }
        }

        var listed = world.FindAll<TriggerObject>().Select(t => t.EnteredEntities.Count).OrderDescending().Take(4);
        return $"most listed {string.Join('/', listed)}, colliders {world.Physics.ColliderCount}, trigger pairs {world.Physics.TriggerPairCount}, lanes {lanes}, live {units.Count} (player {player}, bot {units.Count - player}), free or thrown {free}, following {following}, in groups {grouped}, launches {Launches}, deaths {Deaths}, spawned {Spawned}";
    }

    /// <summary>A hash of every live unit's holder position and side, and the numbers, to compare runs bit for bit.</summary>
    public ulong Hash()
    {
        var hash = 14695981039346656037UL;
        foreach (var unit in units)
        {
            var p = unit.Holder.Position;
            hash = Mix(hash, BitConverter.SingleToUInt32Bits(p.X));
            hash = Mix(hash, BitConverter.SingleToUInt32Bits(p.Y));
            hash = Mix(hash, BitConverter.SingleToUInt32Bits(p.Z));
            hash = Mix(hash, unit.Side == playerSide ? 1u : 2u);
        }

        return Mix(hash, (uint)Spawned);
    }

    private static ulong Mix(ulong hash, uint value)
    {
        for (var i = 0; i < 4; i++)
        {
            hash = (hash ^ ((value >> (8 * i)) & 0xFF)) * 1099511628211UL;
        }

        return hash;
    }

    private void SetDirection(TransformVariable variable, string name, float yaw)
    {
        var marker = world.CreateObject(name, level);
        marker.Transform.Rotation = Quaternion.CreateFromAxisAngle(new Vector3(0f, 1f, 0f), yaw * float.Pi / 180f);
        variable.Value = marker.Transform;
    }

    // The leader's character is what the template's controls would move; here the battle moves it. Its
    // launch zone is put just past the +x end of its sweep.
    private MinionController Leader(SceneObject template, float x, float z)
    {
        var root = world.Instantiate(template, level.Transform, new Vector3(x, 0f, z));
        var controller = root.Transform.FindComponentBelow<MinionController>()!;
        controller.onLaunched.AddListener(() => Launches++);
        var zone = controller.launchZoneTrigger!;
        zone.Transform.Position = new Vector3(x + (width / 2f) + 2.5f, 0f, z);
        zone.GetComponent<BoxCollider>()!.Size = new Vector3(3f, 2f, 6f);
        return controller;
    }

    private void EndVolume(SceneObject template, Variable side, GameObjectList empty, float z, float span)
    {
        var end = world.Instantiate(template, level.Transform, new Vector3(0f, 0f, z));
        end.Transform.LocalScale = new Vector3(span / 6f, 1f, 4f);
        var changer = end.GetComponent<MinionDirectionChanger>()!;
        changer.side = side;
        changer.endTargets = empty;
    }

    private void Sweep(Side side, double now)
    {
        // Across the band and back, a little past each end into that end's launch zone.
        var period = 2.0 * (width + 6.0) / 16.0;
        var phase = (now % period) / period;
        var t = phase < 0.5 ? phase * 2.0 : 2.0 - (phase * 2.0);
        var x = (float)((t - 0.5) * (width + 6f));
        // The player's leader rides on its character; the bot's leader is the object that walks.
        var character = side.Controller.GetComponent<MoverPoints>() != null ? side.Controller.Transform : side.Controller.Transform.Parent!;
        character.Position = new Vector3(side.Centre + x, 0f, side.Front);
    }

    // A group of the side that has run into the middle third of the field is thrown, where the other
    // side's runners come through and convert its units.
    private void Explode(Side side)
    {
        var low = sides[0].Front + ((sides[1].Front - sides[0].Front) / 3f);
        var high = sides[0].Front + (2f * (sides[1].Front - sides[0].Front) / 3f);
        var halfLane = (width + LaneSpacing) / 2f;
        foreach (var unit in units)
        {
            if (unit.Side == side.Token && unit.Group is { IsDestroyed: false, Target: { } target } group
                && group.Count > 0 && target.Position.Z >= low && target.Position.Z <= high
                && float.Abs(target.Position.X - side.Centre) <= halfLane)
            {
                group.ExplodeMinions();
                return;
            }
        }
    }

    private void ConsumeThrown(double now)
    {
        consumed.Clear();
        foreach (var (unit, at) in thrownAt)
        {
            if (now - at >= ThrownLifetime)
            {
                consumed.Add(unit);
            }
        }

        foreach (var unit in consumed)
        {
            thrownAt.Remove(unit);
            if (!unit.IsDestroyed)
            {
                unit.HandleCellEnter();
            }
        }
    }

    private void Refill()
    {
        var write = 0;
        for (var read = 0; read < units.Count; read++)
        {
            var unit = units[read];
            if (!unit.IsDestroyed && unit.Holder.SceneObject.ActiveInTree)
            {
                units[write++] = unit;
            }
        }

        units.RemoveRange(write, units.Count - write);

        // Replacements go round the bands in turn, so every lane and side is refilled alike.
        while (units.Count < LiveTarget)
        {
            Spawn(sides[nextRefill], FrontStrip);
            nextRefill = (nextRefill + 1) % sides.Length;
        }
    }

    // Replacements stand near the leader's sweep, so the leaders keep finding units to gather.
    private void Spawn(Side side, float band)
    {
        var x = side.Centre + (((float)random.NextDouble() - 0.5f) * width);
        var depth = -1f + ((float)random.NextDouble() * band);
        var position = new Vector3(x, 0f, side.Front - (side.Forward * depth));
        var holder = world.Instantiate(side.Template, level.Transform, position);
        var unit = holder.Transform.FindComponentBelow<Minion>()!;
        unit.Dead.Take(1).Subscribe((Battle: this, Unit: unit), static (_, s) =>
        {
            s.Battle.Deaths++;
            s.Battle.thrownAt.Remove(s.Unit);
        });
        unit.Exploded.Subscribe((Battle: this, Unit: unit), static (_, s) => s.Battle.thrownAt[s.Unit] = s.Battle.world.Clock.GameTime);
        unit.StartedFollowing.Subscribe((Battle: this, Unit: unit), static (_, s) => s.Battle.thrownAt.Remove(s.Unit));
        units.Add(unit);
        Spawned++;
    }

    private sealed record Side(Variable Token, SceneObject Template, MinionController Controller, float Centre, float Front, float Forward);
}
