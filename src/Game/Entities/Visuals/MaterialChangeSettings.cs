using Vantrel.Engine.Rendering;
using Vantrel.Variables;

namespace Vantrel.Entities;

/// <summary>One material slot's colour change: the material, the colours to reach and how long it takes.</summary>
public sealed class MaterialChangeSettings
{
    public Material? material;
    public ColorVariableRef targetColor = new();
    public ColorVariableRef targetEmisiionColor = new();
    public float time;
    public bool changeEmission;

    public MaterialChangeSettings()
    {
    }

    public MaterialChangeSettings(Material? material, ColorVariableRef targetColor, ColorVariableRef targetEmisiionColor, float time)
    {
        this.material = material;
        this.targetColor = targetColor;
        this.targetEmisiionColor = targetEmisiionColor;
        this.time = time;
    }
}
