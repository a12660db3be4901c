using System.Globalization;
using System.Numerics;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;
using Vantrel.Engine.UI;

namespace Vantrel.Entities;

/// <summary>
/// Numbers that pop up over a piece where a crowd gains or loses units ("+8", "x2", "-1"): each grows in, rises and
/// fades away. Changes that follow one another within <see cref="mergeTime"/> add up in one number, which pops again,
/// so a crowd running into a wall counts down in one place. The numbers belong to the level root, like confetti.
/// </summary>
public sealed class NumberPopups : Component
{
    private const float PopSeconds = 0.15f;
    private const float PopScale = 1.6f;

    /// <summary>Height above the object where a number appears, in world units.</summary>
    public float height = 3f;
    public float fontSize = 1.3f;
    public float rise = 1.8f;
    public float lifetime = 0.9f;
    public float mergeTime = 0.4f;
    public Color gainColor = new(0.55f, 1f, 0.5f);
    public Color lossColor = new(1f, 0.42f, 0.38f);

    private readonly List<Pop> pops = new();
    private int merged;
    private int mergedIndex = -1;

    /// <summary>The numbers in flight.</summary>
    public int Live => pops.Count;

    /// <summary>The text of the newest number in flight, or empty.</summary>
    public string Newest => pops.Count > 0 && pops[^1].Label.IsAlive() ? pops[^1].Label.Text : "";

    /// <summary>A gain (positive) or loss (negative) of units, added to the number still fresh from this piece.</summary>
    public void Add(int amount)
    {
        if (amount == 0) return;
        if (mergedIndex >= 0 && mergedIndex < pops.Count && pops[mergedIndex].Age < mergeTime && Math.Sign(merged) == Math.Sign(amount))
        {
            merged += amount;
            var pop = pops[mergedIndex];
            pop.Age = 0f;
            pop.Label.Text = Signed(merged);
            pops[mergedIndex] = pop;
            return;
        }

        merged = amount;
        Spawn(Signed(amount), amount > 0 ? gainColor : lossColor, Transform.Position);
        mergedIndex = pops.Count - 1;
    }

    /// <summary>A number of its own that nothing adds to, such as a gate's "x2".</summary>
    public void Show(string text) => Spawn(text, gainColor, Transform.Position);

    protected override void OnUpdate()
    {
        var dt = World.Clock.DeltaTime;
        for (var i = pops.Count - 1; i >= 0; i--)
        {
            var p = pops[i];
            p.Age += dt;
            if (p.Age >= lifetime || !p.Label.IsAlive())
            {
                if (p.Label.IsAlive()) World.Destroy(p.Label.SceneObject);
                pops.RemoveAt(i);
                if (i == mergedIndex) mergedIndex = -1;
                else if (i < mergedIndex) mergedIndex--;
                continue;
            }

            var t = p.Age / lifetime;
            var grow = p.Age < PopSeconds ? PopScale - ((PopScale - 1f) * (p.Age / PopSeconds)) : 1f;
            var label = p.Label;
            label.Transform.Position = p.Start + new Vector3(0f, rise * t, 0f);
            label.fontSize = fontSize * grow;
            // Full strength for the first half, then fading out.
            label.color = label.color.WithAlpha(t < 0.5f ? 1f : 1f - ((t - 0.5f) * 2f));
            pops[i] = p;
        }
    }

    // Numbers still in flight go with the piece (a bomb removes itself soon after it goes off).
    protected override void OnDestroyed()
    {
        foreach (var p in pops)
        {
            if (p.Label.IsAlive()) World.Destroy(p.Label.SceneObject);
        }

        pops.Clear();
        mergedIndex = -1;
    }

    private void Spawn(string text, Color color, Vector3 at)
    {
        var obj = World.CreateObject("Popup", Transform.Root.SceneObject);
        var start = at + new Vector3(0f, height, 0f);
        obj.Transform.Position = start;
        var label = obj.AddComponent<TextLabel3D>();
        (label.Text, label.color, label.fontSize, label.bold) = (text, color, fontSize * PopScale, true);
        pops.Add(new Pop(label, start));
    }

    private static string Signed(int n) => n > 0 ? "+" + n.ToString(CultureInfo.InvariantCulture) : "-" + (-n).ToString(CultureInfo.InvariantCulture);

    private struct Pop(TextLabel3D label, Vector3 start)
    {
        public readonly TextLabel3D Label = label;
        public readonly Vector3 Start = start;
        public float Age;
    }
}
