using System.Numerics;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Scene;
using Vantrel.Engine.UI;
using Vantrel.Entities;
using Vantrel.Variables;

namespace Vantrel.Game.Tests;

/// <summary>The level pieces on an arena: gates, walls, cells, bombs, finishes, each a volume with its component.</summary>
internal sealed partial class Arena
{
    public const string FinishTag = "Finish";

    private SceneObject? prototypes;

    /// <summary>The level in play, as the level root registers it: gates make their units under it.</summary>
    public GameObjectVariable CurrentLevel => currentLevel ??= new GameObjectVariable { Name = "currentLevel", Value = Level };

    private GameObjectVariable? currentLevel;

    /// <summary>A unit of the side kept out of play, to be copied like a template: its holder.</summary>
    public SceneObject UnitTemplate(Variable side)
    {
        if (prototypes == null)
        {
            prototypes = World.CreateObject("prototypes");
            prototypes.SetActive(false);
        }

        var unit = Unit(side, new Vector3(0, 0, -500), name: side == BotSide ? "bot unit" : "player unit");
        unit.Holder.Reparent(prototypes.Transform);
        return unit.Holder.SceneObject;
    }

    /// <summary>A box volume at the position that passes the tags, on its own object under the level.</summary>
    public TriggerObject Volume(string name, Vector3 position, Vector3 size, params string[] tags)
    {
        var obj = World.CreateObject(name, Level);
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        var trigger = obj.AddComponent<TriggerObject>();
        trigger.filterTag = [.. tags];
        return trigger;
    }

    /// <summary>A gate across the track (8 m wide) that groups run through.</summary>
    public Mult Gate(Vector3 position, Mult.Type type, int amount)
    {
        var trigger = Volume("gate", position, new Vector3(8, 3, 1), GroupTag);
        var gate = trigger.SceneObject.AddComponent<Mult>();
        gate.type = type;
        if (type == Mult.Type.Muiltiply)
        {
            gate.multiplyBy = amount;
        }
        else
        {
            gate.addAmount = amount;
        }

        gate.trigger = trigger;
        gate.text = World.CreateObject("label", trigger.SceneObject).AddComponent<TextLabel3D>();
        gate.playerMinionPrefab = UnitTemplate(PlayerSide);
        gate.botMinionPrefab = UnitTemplate(BotSide);
        gate.playerSide = PlayerSide;
        gate.botSide = BotSide;
        gate.currentLevel = CurrentLevel;
        return gate;
    }

    /// <summary>A wall across the track with its hit points and label.</summary>
    public Wall Wall(Vector3 position, int health)
    {
        var trigger = Volume("wall", position, new Vector3(8, 3, 1), UnitTag);
        var wall = trigger.SceneObject.AddComponent<Wall>();
        wall.trigger = trigger;
        wall.health = health;
        wall.hpText = World.CreateObject("label", trigger.SceneObject).AddComponent<TextLabel3D>();
        return wall;
    }

    /// <summary>A 2 m floor tile owned by the side (or by none).</summary>
    public Cell Cell(Vector3 position, Variable? owner)
    {
        var trigger = Volume("cell", position, new Vector3(2, 1, 2), UnitTag);
        var cell = trigger.SceneObject.AddComponent<Cell>();
        cell.side = owner;
        cell.playerSide = PlayerSide;
        cell.botSide = BotSide;
        cell.minionTrigger = trigger;
        return cell;
    }

    /// <summary>A bomb that crowd groups touch.</summary>
    public Bomb Bomb(Vector3 position)
    {
        var trigger = Volume("bomb", position, new Vector3(3, 3, 3), GroupTag, UnitTag);
        var bomb = trigger.SceneObject.AddComponent<Bomb>();
        bomb.trigger = trigger;
        return bomb;
    }

    /// <summary>
    /// A finish of the side: a volume tagged "Finish" that units recognise, its path points in front and
    /// inside, and six display points in a row behind it.
    /// </summary>
    public FinishObject Finish(Variable side, Vector3 position, int health, FloatVariable total)
    {
        var trigger = Volume("finish", position, new Vector3(8, 3, 2), UnitTag);
        var obj = trigger.SceneObject;
        obj.Tag = FinishTag;
        var finish = obj.AddComponent<FinishObject>();
        finish.finishObjectHP = total;
        finish.health = health;
        finish.side = side;
        finish.minionTrigger = trigger;
        finish.healthText = World.CreateObject("label", obj).AddComponent<TextLabel3D>();
        finish.enterPoint = Point(obj, "enter", new Vector3(0, 1, 0));
        finish.inPoint = Point(obj, "in", new Vector3(0, 0, 2));
        var points = World.CreateObject("points", obj);
        for (var i = 0; i < 6; i++)
        {
            Point(points, $"display{i}", new Vector3((i - 2.5f) * 1.2f, 0, 4));
        }

        finish.pointsParent = points.Transform;
        return finish;
    }

    /// <summary>The units' holders after they ran for a while along their side's direction.</summary>
    public static void Launch(IEnumerable<Minion> units)
    {
        foreach (var unit in units)
        {
            unit.Attack();
        }
    }

    private Transform Point(SceneObject parent, string name, Vector3 local)
    {
        var point = World.CreateObject(name, parent).Transform;
        point.LocalPosition = local;
        return point;
    }
}
