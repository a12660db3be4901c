using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;
using Vantrel.Variables;

namespace Vantrel.Entities;

/// <summary>Tweens the main (and optionally the emission) colour of each of a renderer's own materials, one record per slot.</summary>
public sealed class MaterialColorChanger : Component
{
    private const float PulledTime = 0.3f;

    public Renderer? targetRenderer;
    public List<MaterialChangeSettings?> rendererMaterials = new();

    /// <summary>One record per set-up material, in slot order, aiming at the colours the material has now.</summary>
    public void PullMaterials()
    {
        rendererMaterials.Clear();
        if (!HasRenderer())
        {
            return;
        }

        foreach (var material in targetRenderer!.SharedMaterials)
        {
            var color = material?.Color ?? default;
            var emission = material?.EmissionColor ?? default;
            rendererMaterials.Add(new MaterialChangeSettings(material, Constant(color), Constant(emission), PulledTime));
        }
    }

    /// <summary>Points each record at the renderer's own copy in its slot, then starts its colour tweens.</summary>
    public void ChangeColor()
    {
        if (!HasRenderer())
        {
            return;
        }

        var copies = targetRenderer!.Materials;
        var count = Math.Min(copies.Length, rendererMaterials.Count);
        for (var i = 0; i < count; i++)
        {
            if (rendererMaterials[i] is { } record)
            {
                record.material = copies[i];
            }
        }

        for (var i = 0; i < count; i++)
        {
            if (rendererMaterials[i] is not { } record || !record.material.IsAlive())
            {
                continue;
            }

            World.Tweens.Color(record.material, record.targetColor.Value, record.time);
            if (record.changeEmission)
            {
                World.Tweens.Color(record.material, record.targetEmisiionColor.Value, Material.EmissionColorProperty, record.time);
            }
        }

        if (rendererMaterials.Count > copies.Length)
        {
            // A record without a slot would tween whatever material it still names, a shared asset perhaps: leave it.
            World.Log.Warning($"MaterialColorChanger: '{targetRenderer.SceneObject.Path}' has {copies.Length} material slots for {rendererMaterials.Count} records; the extra records are skipped.", this);
        }
    }

    private static ColorVariableRef Constant(Color color) => new() { useValue = true, value = color };

    private bool HasRenderer()
    {
        if (targetRenderer.IsAlive())
        {
            return true;
        }

        World.Log.Warning($"MaterialColorChanger: no renderer set on '{SceneObject.Path}'.", this);
        return false;
    }
}
