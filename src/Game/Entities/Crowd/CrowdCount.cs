using System.Numerics;
using R3;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;
using Vantrel.Engine.UI;

namespace Vantrel.Entities;

/// <summary>
/// The size of a crowd at a glance: a world label over a running group (at its centre unit) or over a
/// leader's formation, showing its number of units. The text changes the moment a unit joins or dies;
/// the label is hidden while the crowd is empty and keeps its size whatever the group's scale.
/// </summary>
public sealed class CrowdCount : Component
{
    private static string[] numbers = [];

    public MinionGroup? group;
    public MinionController? leader;
    public TextLabel3D? label;

    /// <summary>Height of the label above the crowd, in world units.</summary>
    public float height = 2.2f;

    /// <summary>
    /// The count from which the label grows, with the square root of the count, so it reads over a crowd of hundreds
    /// seen from farther back; 0 keeps one size.
    /// </summary>
    [Range(0, 100_000)]
    public float growFrom;

    /// <summary>The largest the label grows, as a multiple of its own size.</summary>
    [Range(1, 10)]
    public float growMax = 2.5f;

    private int count;
    private bool bound;

    internal int Shown => count;

    // Bound at creation when the fields are already set (a copied template), so a group filled in the
    // same call as its creation shows its number at once; otherwise when it starts.
    protected override void OnCreate()
    {
        if (group != null || leader != null)
        {
            Bind();
        }
    }

    protected override void OnStart() => Bind();

    protected override void OnAfterUpdate() => Place();

    private void Bind()
    {
        if (bound)
        {
            return;
        }

        bound = true;
        if (group != null)
        {
            group.Minions.ObserveCountChanged()
                .Prepend(group.Count)
                .Subscribe(this, static (n, c) => c.Show(n))
                .AddTo(this);
        }
        else if (leader != null)
        {
            leader.ObserveCount().Subscribe(this, static (n, c) => c.Show(n)).AddTo(this);
        }
        else
        {
            Show(0);
        }
    }

    private void Show(int n)
    {
        count = n;
        if (label == null)
        {
            return;
        }

        label.Text = Text(n);
        label.SceneObject.SetActive(n > 0);
        Place();
    }

    private void Place()
    {
        if (label == null || count == 0)
        {
            return;
        }

        var anchor = group != null ? group.Target : leader != null ? leader.Transform : null;
        if (!anchor.IsAlive())
        {
            return;
        }

        var grow = Grow;
        var t = label.Transform;
        t.Position = anchor.Position + new Vector3(0f, height * (1f + ((grow - 1f) * 0.5f)), 0f);

        // Undo the group's growth, so the number reads the same at every size but its own.
        var parent = t.Parent;
        var scale = parent == null ? Vector3.One : parent.LossyScale;
        t.LocalScale = new Vector3(Inverse(scale.X), Inverse(scale.Y), Inverse(scale.Z)) * grow;
    }

    /// <summary>How many times its own size the label is drawn at for the count shown.</summary>
    internal float Grow => growFrom > 0f && count > growFrom ? float.Min(float.Sqrt(count / growFrom), growMax) : 1f;

    private static float Inverse(float s) => float.Abs(s) > 1e-6f ? 1f / s : 1f;

    // The texts of the counts seen so far, so a changing count allocates nothing once it has been shown.
    private static string Text(int n)
    {
        if (n < 0 || n > 100_000)
        {
            return n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        // Read once: a world on another thread may swap in a table of its own meanwhile.
        var table = numbers;
        if (n >= table.Length)
        {
            var grown = new string[Math.Max(n + 1, table.Length * 2)];
            table.CopyTo(grown, 0);
            numbers = table = grown;
        }

        return table[n] ??= n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
