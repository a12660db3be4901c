namespace Vantrel.Engine.Rendering;

/// <summary>The sky's vertical gradient: straight up, at the horizon, and below it.</summary>
public readonly record struct SkyColors(Color Top, Color Horizon, Color Ground);
