using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Tweens;

namespace Vantrel.Entities;

/// <summary>
/// Lights a piece up for a moment: each renderer's own material glows with <see cref="color"/> and fades back to
/// the glow it had. Bound to the events of a hit (a unit running into a finish).
/// </summary>
public sealed class HitFlash : Component
{
    public List<Renderer> renderers = new();
    public Color color = new(1f, 1f, 1f);
    public float time = 0.25f;

    private readonly List<(Material Material, Color Glow)> materials = new();

    public void Flash()
    {
        if (materials.Count == 0)
        {
            foreach (var renderer in renderers)
            {
                if (!renderer.IsAlive()) continue;
                foreach (var material in renderer.Materials)
                {
                    if (material != null) materials.Add((material, material.EmissionColor));
                }
            }
        }

        foreach (var (material, glow) in materials)
        {
            World.Tweens.Kill(material);
            material.EmissionColor = color;
            World.Tweens.Color(material, glow, Material.EmissionColorProperty, time);
        }
    }
}
