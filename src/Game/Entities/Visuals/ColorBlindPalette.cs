using R3;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;

namespace Vantrel.Entities;

/// <summary>
/// While the player's colour-blind-safe setting is on, gives shared materials the colours chosen to stay apart under
/// every common colour blindness, and their own colours back when it is off. Everything drawn with those materials
/// follows at once, in every level.
/// </summary>
public sealed class ColorBlindPalette : Component
{
    public List<PaletteColor?> colors = new();

    // Each material's own colour, taken the first time the safe one replaces it.
    private readonly Dictionary<Material, Color> own = new();

    /// <summary>Whether the safe colours are on now.</summary>
    public bool Applied { get; private set; }

    protected override void OnStart()
    {
        Watch.EveryValueChanged(this, static p => p.World.Preferences.ColorBlindSafe)
            .Subscribe(this, static (on, p) => p.Apply(on))
            .AddTo(this);
    }

    protected override void OnDestroyed() => Apply(false);

    private void Apply(bool on)
    {
        if (on == Applied) return;
        Applied = on;
        foreach (var entry in colors)
        {
            if (entry?.material is not { } material) continue;
            if (on)
            {
                own.TryAdd(material, material.Color);
                material.Color = entry.safeColor;
            }
            else if (own.TryGetValue(material, out var color))
            {
                material.Color = color;
            }
        }
    }
}
