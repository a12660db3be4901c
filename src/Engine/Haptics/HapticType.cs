namespace Vantrel.Engine.Haptics;

/// <summary>The kinds of haptic a device can play, in their stored order.</summary>
public enum HapticType
{
    Selection,
    Success,
    Warning,
    Failure,
    LightImpact,
    MediumImpact,
    HeavyImpact,
    RigidImpact,
    SoftImpact,
    None,
}
