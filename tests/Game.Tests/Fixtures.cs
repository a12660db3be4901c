using System.Numerics;
using Vantrel.Engine.Animation;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Scene;
using Vantrel.Entities;
using Vantrel.Variables;

namespace Vantrel.Game.Tests;

/// <summary>
/// Small arenas for crowd tests, built in code the way the shipped templates are built: the two side
/// tokens, their run directions (the player's side runs towards +z, the bot side towards -z) and join
/// variables, and builders for a unit, a group and a leader with its formation points. Everything is
/// made under the arena's level root. Extend it with a partial class next to the tests that need more.
/// </summary>
internal sealed partial class Arena
{
    public const string UnitTag = "Minion";
    public const string GroupTag = "MinionGroup";
    public const float UnitRadius = 0.3f;

    public Arena(HeadlessHost host)
    {
        Host = host;
        PlayerSide = new Variable { Name = "playerSide" };
        BotSide = new Variable { Name = "botSide" };
        JoinPlayer = new GameObjectVariable { Name = "joinedByMinionPlayer" };
        JoinBot = new GameObjectVariable { Name = "joinedByMinionBot" };
        Level = World.CreateObject("Level");
        AttackPlayer = Direction("attackDirectionPlayer", Quaternion.Identity);
        AttackBot = Direction("attackDirectionBot", Quaternion.CreateFromAxisAngle(new Vector3(0f, 1f, 0f), float.Pi));
        GroupTemplate = MakeGroupTemplate();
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
    /// A unit: a holder at the position, its child tagged "Minion" with a trigger sphere, the unit and
    /// finish volumes, an animator and a model. With <paramref name="removeOnDeath"/> the unit leaves play
    /// when it dies outside a group, as the templates do.
    /// </summary>
    public Minion Unit(Variable side, Vector3 position, bool removeOnDeath = true, string name = "unit")
    {
        var holder = World.CreateObject(name, Level);
        holder.Transform.Position = position;
        var body = World.CreateObject("minion", holder);
        body.Tag = UnitTag;
        var sphere = body.AddComponent<SphereCollider>();
        sphere.Radius = UnitRadius;
        sphere.IsTrigger = true;
        var unitVolume = body.AddComponent<TriggerObject>();
        unitVolume.filterTag = [UnitTag];
        var finishVolume = body.AddComponent<TriggerObject>();
        finishVolume.filterTag = ["Finish"];
        var animator = body.AddComponent<Animator>();
        animator.States = ["idle", "running", "cheer"];
        animator.DefaultState = "idle";
        var model = World.CreateObject("model", body);

        var minion = body.AddComponent<Minion>();
        minion.side = side;
        minion.playerSide = PlayerSide;
        minion.botSide = BotSide;
        minion.attackDirection = side == BotSide ? AttackBot : AttackPlayer;
        minion.attackDirectionPlayer = AttackPlayer;
        minion.attackDirectionBot = AttackBot;
        minion.joinedByMinionPlayer = JoinPlayer;
        minion.joinedByMinionBot = JoinBot;
        minion.animator = animator;
        minion.minionTrigger = unitVolume;
        minion.finishTrigger = finishVolume;
        minion.model = model.Transform;
        if (removeOnDeath)
        {
            var remover = body.AddComponent<MinionRemover>();
            minion.onEnemyMinionHit.AddCall(remover, nameof(MinionRemover.TakeOutOfPlay));
            minion.onEnterCell.AddCall(remover, nameof(MinionRemover.TakeOutOfPlay));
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
        var variable = new TransformVariable { Name = name };
        variable.Value = marker.Transform;
        return variable;
    }

    private SceneObject MakeGroupTemplate()
    {
        var template = World.CreateTemplate("group");
        template.Tag = GroupTag;
        var box = template.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 1f, 1f);
        box.IsTrigger = true;
        var lerp = template.AddComponent<LerpTo>();
        var group = template.AddComponent<MinionGroup>();
        group.lerpTo = lerp;
        return template;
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
