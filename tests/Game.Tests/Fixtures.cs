using System.Numerics;
using Vantrel.Engine.Animation;
using Vantrel.Engine.Content;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Scene;
using Vantrel.Entities;
using Vantrel.Variables;

namespace Vantrel.Game.Tests;

/// <summary>
/// Small arenas for crowd tests, made of the shipped crowd: the two side tokens, their join variables and run
/// directions (the player's side runs towards +z, the bot side towards -z) are the shipped crowd assets, and units
/// and groups are instances of the shipped unit and group templates, so the tests play the units the game ships.
/// Leaders, launch zones, redirectors and characters are built in code, with the numbers a test asks for.
/// Everything is made under the arena's level root. Extend it with a partial class next to the tests that need more.
/// </summary>
internal sealed partial class Arena
{
    public const string UnitTag = "Minion";
    public const string GroupTag = "MinionGroup";

    // The crowd's assets and the unit and group templates, and the one channel outside them the units raise (a hit).
    private static readonly (string Path, string Text)[] CrowdFiles =
    [
        .. new[] { "assets/crowd.json", "templates/units/player.json", "templates/units/bot.json", "templates/groups/group.json" }
            .Select(path => (path, File.ReadAllText(Path.Combine(ContentFolder.Locate(), path)))),
        ("assets/channels.json", """{ "assets": [{ "id": "unitHit", "type": "Variable" }] }"""),
    ];

    private readonly LoadedContent crowd;

    public Arena(HeadlessHost host)
    {
        Host = host;
        crowd = ContentLoader.Load(host.World, ContentSource.FromTexts(CrowdFiles.Select(f => KeyValuePair.Create(f.Path, f.Text))));
        Assert.True(!crowd.HasErrors, string.Join("\n", crowd.Errors));
        PlayerSide = crowd.Asset<Variable>("playerSide");
        BotSide = crowd.Asset<Variable>("botSide");
        JoinPlayer = crowd.Asset<GameObjectVariable>("joinedByMinionPlayer");
        JoinBot = crowd.Asset<GameObjectVariable>("joinedByMinionBot");
        Level = World.CreateObject("Level");
        AttackPlayer = Direction("attackDirectionPlayer", Quaternion.Identity);
        AttackBot = Direction("attackDirectionBot", Quaternion.CreateFromAxisAngle(new Vector3(0f, 1f, 0f), float.Pi));
        GroupTemplate = crowd.Template("groups/group");
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public SceneObject Level { get; }

    public Variable PlayerSide { get; }

    public Variable BotSide { get; }

    public TransformVariable AttackPlayer { get; }

    public TransformVariable AttackBot { get; }

    public GameObjectVariable JoinPlayer { get; }

    public GameObjectVariable JoinBot { get; }

    /// <summary>The template leaders launch their crowd into.</summary>
    public SceneObject GroupTemplate { get; }

    public GameObjectVariable JoinOf(Variable side) => side == BotSide ? JoinBot : JoinPlayer;

    /// <summary>
    /// A unit of the side: an instance of the shipped unit template at the position (its holder), whose child tagged
    /// "Minion" carries the unit. Without <paramref name="removeOnDeath"/> the unit stays in play when it dies outside a
    /// group, where the template takes it out.
    /// </summary>
    public Minion Unit(Variable side, Vector3 position, bool removeOnDeath = true, string name = "unit")
    {
        var holder = World.Instantiate(crowd.Template(side == BotSide ? "units/bot" : "units/player"), Level.Transform);
        holder.Name = name;
        holder.Transform.Position = position;
        var minion = holder.FindComponentBelow<Minion>()!;
        minion.SetSide(side); // a test may ask for a unit of no side
        if (!removeOnDeath)
        {
            var remover = minion.GetComponent<MinionRemover>()!;
            minion.onEnemyMinionHit.Calls.RemoveAll(c => ReferenceEquals(c.Target, remover));
            minion.onEnterCell.Calls.RemoveAll(c => ReferenceEquals(c.Target, remover));
        }

        return minion;
    }

    /// <summary>Units in a row along x, <paramref name="spacing"/> apart, starting at the position.</summary>
    public List<Minion> Row(Variable side, Vector3 start, int count, float spacing = 1f, bool removeOnDeath = true)
    {
        var units = new List<Minion>(count);
        for (var i = 0; i < count; i++)
        {
            units.Add(Unit(side, start + new Vector3(i * spacing, 0f, 0f), removeOnDeath, $"unit{i}"));
        }

        return units;
    }

    /// <summary>A live group made from the group template, holding the units.</summary>
    public MinionGroup Group(IReadOnlyList<Minion> units)
    {
        var group = World.Instantiate(GroupTemplate, Level.Transform).GetComponent<MinionGroup>()!;
        group.AddMinions(units);
        return group;
    }

    /// <summary>
    /// A leader of the side: a character tagged "Player" (or "Bot") at the position with a trigger sphere,
    /// carrying the leader, its points parent with <paramref name="points"/> points in a row behind it
    /// along -z, a join-variable receiver that recruits announced units, and its own launch zone at
    /// <paramref name="launchZone"/> (a 4 m box) when one is given. <paramref name="layout"/> places point i
    /// relative to the leader instead of the default rows of three.
    /// </summary>
    public MinionController Leader(
        Variable side,
        Vector3 position,
        int points = 3,
        float spacing = 1f,
        Vector3? launchZone = null,
        bool repositionOnAdd = true,
        Func<int, Vector3>? layout = null)
    {
        var tag = side == BotSide ? "Bot" : "Player";
        var character = World.CreateObject(side == BotSide ? "bot" : "player", Level);
        character.Transform.Position = position;
        var leaderObject = World.CreateObject("leader", character);
        leaderObject.Tag = tag;
        var sphere = leaderObject.AddComponent<SphereCollider>();
        sphere.Center = new Vector3(0f, 0.5f, 0f); // at the height of the units' bodies, as the shipped leaders have it
        sphere.Radius = 0.6f;
        sphere.IsTrigger = true;
        var volume = leaderObject.AddComponent<TriggerObject>();
        volume.filterTag = [UnitTag];

        var pointsParent = World.CreateObject("points", leaderObject);
        for (var i = 0; i < points; i++)
        {
            var point = World.CreateObject($"point{i}", pointsParent);
            point.Transform.LocalPosition = layout?.Invoke(i) ?? new Vector3(((i % 3) - 1) * spacing, 0f, -(1 + (i / 3)) * spacing);
        }

        var leader = leaderObject.AddComponent<MinionController>();
        leader.side = side;
        leader.minionTrigger = volume;
        leader.pointsParent = pointsParent.Transform;
        leader.repositionOnAdd = repositionOnAdd;
        leader.minionGroupPrefab = GroupTemplate;
        if (launchZone is { } zonePosition)
        {
            leader.launchZoneTrigger = LaunchZone(zonePosition, tag);
        }

        var join = JoinOf(side);
        var receiver = leaderObject.AddComponent<VariableReceiver>();
        var action = new VariableAction();
        action.message.Add(join);
        action.action.AddReferenceCall(leader, nameof(MinionController.AddMinionFromVariable), join);
        receiver.list.Add(action);
        return leader;
    }

    /// <summary>A 4 m trigger box that passes the tag (the player's character by default).</summary>
    public TriggerObject LaunchZone(Vector3 position, string tag = "Player")
    {
        var zone = World.CreateObject("launch zone", Level);
        zone.Transform.Position = position;
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 2f, 4f);
        box.IsTrigger = true;
        var trigger = zone.AddComponent<TriggerObject>();
        trigger.filterTag = [tag];
        return trigger;
    }

    /// <summary>Moves the leader's character (the leader's parent) to a position.</summary>
    public static void MoveLeader(MinionController leader, Vector3 position) => leader.Transform.Parent!.Position = position;
    private TransformVariable Direction(string name, Quaternion rotation)
    {
        var marker = World.CreateObject(name, Level);
        marker.Transform.Rotation = rotation;
        var variable = crowd.Asset<TransformVariable>(name);
        variable.Value = marker.Transform;
        return variable;
    }
}

/// <summary>Entry points of the shared fixture builders.</summary>
internal static partial class Fixtures
{
    /// <summary>An empty arena with both sides' tokens, directions, join variables and a group template.</summary>
    public static Arena Arena(HeadlessHost host) => new(host);
}

/// <summary>Redirectors and their end targets.</summary>
internal sealed partial class Arena
{
    /// <summary>A redirector of the side with a 4 m trigger box at the position, sending units to the list's targets.</summary>
    public MinionDirectionChanger Redirector(Variable side, Vector3 position, GameObjectList targets)
    {
        var obj = World.CreateObject("redirector", Level);
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 2f, 1f);
        box.IsTrigger = true;
        var trigger = obj.AddComponent<TriggerObject>();
        trigger.filterTag = [UnitTag];
        var changer = obj.AddComponent<MinionDirectionChanger>();
        changer.side = side;
        changer.minionTrigger = trigger;
        changer.endTargets = targets;
        return changer;
    }

    /// <summary>A list asset holding a marker object at each position.</summary>
    public GameObjectList Targets(params Vector3[] positions)
    {
        var list = new GameObjectList { Name = "endTargets" };
        for (var i = 0; i < positions.Length; i++)
        {
            var marker = World.CreateObject($"end{i}", Level);
            marker.Transform.Position = positions[i];
            list.Add(marker);
        }

        return list;
    }
}

/// <summary>A steerable character.</summary>
internal sealed partial class Arena
{
    /// <summary>
    /// A ground (held by a new variable) whose two corner markers bound x to [minX, maxX] and z to
    /// [minZ, maxZ], and a character at the origin with a visual model and an animator, steered by a
    /// <see cref="Controls"/> that starts enabled unless told otherwise.
    /// </summary>
    public Controls Character(float minX = -5f, float maxX = 5f, float minZ = -50f, float maxZ = 50f, bool enabled = true)
    {
        var groundObject = World.CreateObject("ground", Level);
        var first = World.CreateObject("corner min x max z", groundObject);
        first.Transform.Position = new Vector3(minX, 0f, maxZ);
        var second = World.CreateObject("corner max x min z", groundObject);
        second.Transform.Position = new Vector3(maxX, 0f, minZ);
        var groundVariable = new GameObjectVariable { Name = "ground" };
        groundVariable.Value = groundObject;

        var character = World.CreateObject("character", Level);
        var visual = World.CreateObject("visual", character);
        var animator = visual.AddComponent<Animator>();
        animator.States = ["idle", "running", "cheer"];
        animator.DefaultState = "idle";
        var controls = character.AddComponent<Controls>();
        controls.model = character.Transform;
        controls.visualModel = visual.Transform;
        controls.animator = animator;
        controls.ground = groundVariable;
        controls.Enabled = enabled;
        return controls;
    }
}

/// <summary>Crowds laid out for a clash.</summary>
internal sealed partial class Arena
{
    /// <summary>
    /// Units of the side on a grid of 0.8 m cells (they do not touch each other) five columns wide,
    /// centred on x at the position and growing away from it along z, each nudged a little at random.
    /// </summary>
    public List<Minion> Scatter(Variable side, Vector3 position, int count, Random random)
    {
        var units = new List<Minion>(count);
        var away = side == BotSide ? 1f : -1f;
        for (var i = 0; i < count; i++)
        {
            var jitter = new Vector3((float)(random.NextDouble() - 0.5) * 0.15f, 0f, (float)(random.NextDouble() - 0.5) * 0.15f);
            var cell = new Vector3(((i % 5) - 2) * 0.8f, 0f, away * (i / 5) * 0.8f);
            units.Add(Unit(side, position + cell + jitter, name: $"{side.Name} {i}"));
        }

        return units;
    }
}
