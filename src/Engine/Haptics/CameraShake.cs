using System.Numerics;
using Vantrel.Engine.Timing;

namespace Vantrel.Engine.Haptics;

/// <summary>
/// The desktop's haptics: a short shake of the view whose strength and length follow the haptic type.
/// The host adds <see cref="Offset"/> to the camera only when it draws, so the world's state is untouched.
/// Timed in real time, so a paused or slowed game still settles.
/// </summary>
public sealed class CameraShake : IHaptics
{
    private readonly Clock clock;
    private HapticType type = HapticType.None;
    private readonly Func<bool> still;
    private double startedAt = double.NegativeInfinity;

    /// <param name="still">True while the player asked for reduced motion: the view then never shakes.</param>
    public CameraShake(Clock clock, Func<bool>? still = null)
    {
        this.clock = clock;
        this.still = still ?? (static () => false);
    }

    /// <summary>Haptics played so far, for the log and for tests.</summary>
    public int PlayCount { get; private set; }

    public HapticType LastType => type;

    public bool IsShaking => Remaining > 0f;

    private float Remaining => (float)(startedAt + Profile(type).Seconds - clock.RealTime);

    public void Initialize()
    {
    }

    public void Play(HapticType haptic)
    {
        PlayCount++;
        if (haptic == HapticType.None)
        {
            return;
        }

        // A stronger shake is not cut short by a weaker one that arrives while it is still strong.
        if (IsShaking && Strength() > Profile(haptic).Amplitude)
        {
            return;
        }

        type = haptic;
        startedAt = clock.RealTime;
    }

    public void Stop() => startedAt = double.NegativeInfinity;

    /// <summary>The view's offset now, in world units: a decaying wobble on two axes; zero when still.</summary>
    public Vector3 Offset()
    {
        var strength = Strength();
        if (strength <= 0f || still())
        {
            return Vector3.Zero;
        }

        var t = (float)(clock.RealTime - startedAt);
        // Two incommensurate frequencies so the wobble does not look like a straight line.
        return new Vector3(float.Sin(t * 71f), float.Sin((t * 53f) + 1.3f), 0f) * (strength * 0.7071f);
    }

    /// <summary>Amplitude (world units) and length (seconds) of each type's shake.</summary>
    public static (float Amplitude, float Seconds) Profile(HapticType haptic) => haptic switch
    {
        HapticType.Selection => (0.015f, 0.06f),
        HapticType.LightImpact => (0.025f, 0.08f),
        HapticType.SoftImpact => (0.03f, 0.1f),
        HapticType.MediumImpact => (0.05f, 0.12f),
        HapticType.RigidImpact => (0.06f, 0.1f),
        HapticType.HeavyImpact => (0.09f, 0.16f),
        HapticType.Success => (0.05f, 0.2f),
        HapticType.Warning => (0.07f, 0.22f),
        HapticType.Failure => (0.1f, 0.3f),
        _ => (0f, 0f),
    };

    private float Strength()
    {
        var (amplitude, seconds) = Profile(type);
        var left = Remaining;
        return left <= 0f || seconds <= 0f ? 0f : amplitude * (left / seconds);
    }
}
