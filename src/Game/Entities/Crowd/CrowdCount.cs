using System.Numerics;
using System.Runtime.CompilerServices;
using R3;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;
using Vantrel.Engine.UI;

namespace Vantrel.Entities;

/// <summary>
/// The size of a crowd at a glance: a world label over a running group (at its head, see
/// <see cref="MinionGroup.Head"/>) or over a leader's formation, showing its number of units. The text changes the
/// moment a unit joins or dies; the label is hidden while the crowd is empty and keeps its size whatever the group's
/// scale. Groups of one side whose heads run together (the groups of one launch served by several gates, a crowd that
/// catches up with the one ahead) show one number, their sum, over the biggest, so the numbers never pile on each other.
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

    /// <summary>Metres between the heads of two groups of one side, at a label's own size, within which they show one number.</summary>
    internal const float MergeDistance = 2.5f;

    // Per world, the group counts in play: one of them, the first to run in a frame, places them all.
    private static readonly ConditionalWeakTable<World, Counts> Worlds = new();

    private int count;
    private int shown = -1;
    private bool bound;
    private Counts? counts;

    internal int Shown => count;

    /// <summary>The number the label shows: the group's own, or with the groups running with it; 0 when another shows it.</summary>
    internal int ShownTogether => shown;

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

    protected override void OnAfterUpdate()
    {
        if (counts == null)
        {
            Place(count);
        }
        else if (counts.Frame != World.Clock.FrameCount)
        {
            counts.Frame = World.Clock.FrameCount;
            counts.PlaceAll();
        }
    }

    protected override void OnDestroyed() => counts?.Live.Remove(this);

    private void Bind()
    {
        if (bound)
        {
            return;
        }

        bound = true;
        if (group != null)
        {
            counts = Worlds.GetOrCreateValue(World);
            counts.Live.Add(this);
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

        Place(n);
    }

    // Shows the number n (0 hides the label) over the crowd's head or the leader.
    private void Place(int n)
    {
        if (label == null)
        {
            return;
        }

        if (shown != n)
        {
            shown = n;
            label.Text = Text(n);
            label.SceneObject.SetActive(n > 0);
        }

        if (n == 0)
        {
            return;
        }

        Vector3 anchor;
        if (group != null && group.IsAlive())
        {
            anchor = group.Head;
        }
        else if (leader.IsAlive())
        {
            anchor = leader.Transform.Position;
        }
        else
        {
            return;
        }

        var grow = GrowFor(n);
        var t = label.Transform;
        t.Position = anchor + new Vector3(0f, height * (1f + ((grow - 1f) * 0.5f)), 0f);

        // Undo the group's growth, so the number reads the same at every size but its own.
        var parent = t.Parent;
        var scale = parent == null ? Vector3.One : parent.LossyScale;
        t.LocalScale = new Vector3(Inverse(scale.X), Inverse(scale.Y), Inverse(scale.Z)) * grow;
    }

    /// <summary>How many times its own size the label is drawn at for the count shown.</summary>
    internal float Grow => GrowFor(count);

    private float GrowFor(int n) => growFrom > 0f && n > growFrom ? float.Min(float.Sqrt(n / growFrom), growMax) : 1f;

    private Minion? FirstUnit => group != null && group.Count > 0 ? group.Minions[0] : null;

    private sealed class Counts
    {
        public readonly List<CrowdCount> Live = new();
        public long Frame = -1;
        private readonly List<CrowdCount> order = new();
        private readonly List<int> totals = new();

        // Biggest first (the older on a tie), each takes in the smaller groups of its side whose heads are near its own.
        public void PlaceAll()
        {
            order.Clear();
            foreach (var c in Live)
            {
                if (c.count > 0 && c.group.IsAlive() && c.FirstUnit != null) order.Add(c);
                else c.Place(c.count);
            }

            order.Sort(static (a, b) => a.count != b.count ? b.count.CompareTo(a.count) : a.CreationId.CompareTo(b.CreationId));
            totals.Clear();
            for (var i = 0; i < order.Count; i++) totals.Add(order[i].count);
            for (var i = 0; i < order.Count; i++)
            {
                if (totals[i] == 0) continue;
                var big = order[i];
                var at = big.group!.Head;
                var side = big.FirstUnit!.Side;
                for (var j = i + 1; j < order.Count; j++)
                {
                    var small = order[j];
                    if (totals[j] == 0 || !ReferenceEquals(small.FirstUnit!.Side, side)) continue;
                    var reach = MergeDistance * float.Max(big.GrowFor(totals[i]), 1f);
                    if (Vector3.DistanceSquared(small.group!.Head, at) < reach * reach)
                    {
                        totals[i] += totals[j];
                        totals[j] = 0;
                    }
                }
            }

            for (var i = 0; i < order.Count; i++) order[i].Place(totals[i]);
        }
    }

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
