using System.Globalization;
using System.Numerics;
using R3;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;
using Vantrel.Engine.UI;
using Vantrel.Variables;

namespace Vantrel.Entities;

/// <summary>
/// The structure at the end of a level. Each unit of another side that enters while it stands jumps in,
/// taking one hit point off it and off the level's total, touches nothing more, and is hidden inside. When it
/// falls the first six come out to the display points and cheer, and <see cref="onZeroHP"/> fires, once.
/// </summary>
public sealed class FinishObject : Component
{
    private const int Cheering = 6;

    /// <summary>The level's total of finish hit points: each finish adds its health at start and takes off what it loses.</summary>
    public FloatVariable? finishObjectHP;

    /// <summary>Hit points: the units of the other side it takes, one each, before it falls and the level ends.</summary>
    [Range(1, 100_000)]
    public int health;

    /// <summary>The side this finish belongs to (a side token): units of the other side run at it.</summary>
    public Variable? side;

    /// <summary>Its direct children are the display points.</summary>
    public Transform? pointsParent;

    /// <summary>The volume that catches the units that reach the finish.</summary>
    public TriggerObject? minionTrigger;

    public DesignerEvent onMinionJumped = new();

    public DesignerEvent onZeroHP = new();

    /// <summary>The label that shows the hit points left.</summary>
    public TextLabel3D? healthText;

    public Transform? enterPoint;

    public Transform? inPoint;

    public List<Minion> enteredMinions = new();

    private readonly List<Transform> points = new();
    private readonly ContactsEnding contactsEnding = new();

    public Variable? Side => side;

    protected override void OnStart()
    {
        if (finishObjectHP != null)
        {
            finishObjectHP.Value += health;
        }

        points.Clear();
        if (pointsParent != null)
        {
            points.AddRange(pointsParent.Children);
        }

        if (minionTrigger.IsAlive())
        {
            // A unit that walked out of the volume and back in is not taken twice.
            minionTrigger.Entered
                .Select(static c => c.GetComponent<Minion>())
                .Where(this, static (m, f) => m != null && m.Side != f.side && f.health > 0 && !f.enteredMinions.Contains(m))
                .Subscribe(this, static (m, f) => f.JumpIn(m!))
                .AddTo(this);
        }

        Watch.EveryValueChanged(this, static f => f.health)
            .Subscribe(this, static (_, f) => f.SetHealthText())
            .AddTo(this);
        Watch.EveryValueChanged(this, static f => f.health)
            .Where(static h => h <= 0)
            .Take(1)
            .Subscribe(this, static (_, f) => f.Fall())
            .AddTo(this);
    }

    private void JumpIn(Minion minion)
    {
        onMinionJumped.Invoke();
        health--;
        if (finishObjectHP != null)
        {
            finishObjectHP.Value -= 1;
        }

        SetHealthText();
        enteredMinions.Add(minion);
        // The unit has done what it came for: on its way in it is no one's to touch.
        contactsEnding.Add(this, minion);

        minion.SetFinishPoints(true, Path(points.Count > 0 ? points[0] : null));
    }

    private void Fall()
    {
        var count = Math.Min(Cheering, Math.Min(enteredMinions.Count, points.Count));
        for (var i = 0; i < count; i++)
        {
            var minion = enteredMinions[i];
            if (!minion.IsAlive())
            {
                continue;
            }

            minion.SceneObject.Parent?.SetActive(true);
            minion.SetFinishPoints(false, Path(points[i]));
        }

        onZeroHP.Invoke();
    }

    // Without a display point the unit only walks in; a missing path point is left out.
    private Vector3[] Path(Transform? displayPoint)
    {
        var path = new List<Vector3>(3);
        foreach (var point in (ReadOnlySpan<Transform?>)[enterPoint, inPoint, displayPoint])
        {
            if (point != null)
            {
                path.Add(point.Position);
            }
        }

        return path.ToArray();
    }

    private void SetHealthText()
    {
        if (healthText != null)
        {
            healthText.Text = health.ToString(CultureInfo.InvariantCulture);
        }
    }
}
