using System.Globalization;
using System.Numerics;
using R3;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;
using Vantrel.Engine.UI;
using Vantrel.Variables;

namespace Vantrel.Entities;

/// <summary>
/// A gate that grows each crowd group running through it once: new units of the group's side appear where
/// it entered, one every 0.06 s, and join and run on with it. Adding gates make a fixed number, multiplying
/// gates as many more as the group had times (factor - 1).
/// </summary>
public sealed class Mult : Component
{
    private const float SpawnInterval = 0.06f;
    private const float SpawnRadius = 2f;
    private const float SpawnHeight = 0.2f;
    private const string GroupTag = "MinionGroup";

    public enum Type
    {
        Add = 0,
        Muiltiply = 1,
    }

    /// <summary>What the gate does to a group that runs through: Add gives it addAmount more units, Muiltiply makes it multiplyBy times as many.</summary>
    public Type type;

    /// <summary>The factor of a multiplying gate: a group of n units leaves it with n × multiplyBy.</summary>
    [Range(2, 100)]
    public int multiplyBy = 2;

    /// <summary>Units an adding gate gives each group that runs through it.</summary>
    [Range(1, 1000)]
    public int addAmount = 2;

    /// <summary>The gate's volume, which reports the groups that enter it.</summary>
    public TriggerObject? trigger;

    /// <summary>The label that shows the gate's rule ("x2", "+6").</summary>
    public TextLabel3D? text;

    /// <summary>The unit template a player group is grown with.</summary>
    public SceneObject? playerMinionPrefab;

    /// <summary>The unit template a bot group is grown with.</summary>
    public SceneObject? botMinionPrefab;

    /// <summary>The player's side token: groups of this side get player units.</summary>
    public Variable? playerSide;

    /// <summary>The bot's side token: groups of this side get bot units.</summary>
    public Variable? botSide;

    /// <summary>The level being played: new units are made under it.</summary>
    public GameObjectVariable? currentLevel;

    /// <summary>Shows what the gate does to each player group it serves ("x2", "+6"). Optional.</summary>
    public NumberPopups? popups;

    /// <summary>Invoked after each unit made for a player group.</summary>
    public DesignerEvent onPlayerGroupEntered = new();

    public List<Minion> duplicated = new(100);

    /// <summary>The groups already served; a group gets one turn.</summary>
    public List<MinionGroup> duplicatedGroup = new(100);

    // One counter for every series of this gate: overlapping series share it, as the gate always did.
    private int spawnCounter;

    public void RefreshText()
    {
        if (text == null)
        {
            return;
        }

        text.Text = type == Type.Muiltiply
            ? string.Format(CultureInfo.InvariantCulture, "x{0}", multiplyBy)
            : string.Format(CultureInfo.InvariantCulture, "+{0}", addAmount);
    }

    protected override void OnStart()
    {
        spawnCounter = 0;
        if (trigger.IsAlive())
        {
            trigger.Entered
                .Where(static c => c.SceneObject.CompareTag(GroupTag))
                .Select(static c => c.GetComponent<MinionGroup>())
                .Where(this, static (g, gate) => g != null && !gate.duplicatedGroup.Contains(g))
                .Subscribe(this, static (g, gate) => gate.Serve(g!, gate.type == Type.Muiltiply ? g!.Count * (gate.multiplyBy - 1) : gate.addAmount))
                .AddTo(SceneObject);
        }

        RefreshText();
    }

    private void Serve(MinionGroup group, int n)
    {
        var target = group.Target;
        if (target == null)
        {
            return;
        }

        var side = target.SceneObject.FindComponentBelow<Minion>()?.Side;
        // Only the player's crowds: the bot's gains, far down the track, would crowd the enemy finish's gauge.
        if (popups.IsAlive() && n > 0 && side == playerSide)
        {
            popups.Show(type == Type.Muiltiply
                ? string.Format(CultureInfo.InvariantCulture, "x{0}", multiplyBy)
                : string.Format(CultureInfo.InvariantCulture, "+{0}", n));
        }

        var series = new Series(this, group, n, side, target.Position);
        duplicatedGroup.RemoveAll(static g => !g.IsAlive());
        duplicatedGroup.Add(group);

        // A periodic timer keeps the spawns 0.06 s apart without drifting to the frame after each one.
        series.Ticks = Observable.Interval(TimeSpan.FromSeconds(SpawnInterval), World.GameTime)
            .Subscribe(series, static (_, s) => s.Gate.Spawn(s))
            .AddTo(SceneObject);
    }

    private void Spawn(Series series)
    {
        spawnCounter++;
        var position = series.Entry + (World.Random.InsideUnitSphere() * SpawnRadius);
        position.Y = (Transform.Parent?.Position.Y ?? 0f) + SpawnHeight;
        var isPlayer = series.Side == playerSide;
        var template = isPlayer ? playerMinionPrefab : botMinionPrefab;
        if (template.IsAlive())
        {
            var unit = Instantiate(template, currentLevel?.Value?.Transform, position, Quaternion.Identity);
            unit.FindComponentBelow<Minion>()?.SetDuplicated(series.Group);
        }

        if (spawnCounter >= series.Count)
        {
            spawnCounter = 0;
            series.Ticks?.Dispose();
        }

        if (isPlayer)
        {
            onPlayerGroupEntered.Invoke();
        }
    }

    private sealed class Series(Mult gate, MinionGroup group, int count, Variable? side, Vector3 entry)
    {
        public Mult Gate { get; } = gate;

        public MinionGroup Group { get; } = group;

        public int Count { get; } = count;

        public Variable? Side { get; } = side;

        public Vector3 Entry { get; } = entry;

        public IDisposable? Ticks { get; set; }
    }
}
