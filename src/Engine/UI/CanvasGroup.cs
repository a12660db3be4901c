using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.UI;

/// <summary>Fades and locks a whole part of the canvas: its alpha multiplies everything below it.</summary>
public sealed class CanvasGroup : Component, IFadeable
{
    public float alpha = 1f;
    /// <summary>When false, buttons and sliders below do not react (they still block the pointer).</summary>
    public bool interactable = true;
    /// <summary>When false, nothing below takes the pointer.</summary>
    public bool blocksRaycasts = true;

    public float Alpha
    {
        get => alpha;
        set => alpha = value;
    }

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }
}
