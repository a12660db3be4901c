namespace Vantrel.Engine.Timing;

/// <summary>The world's time: game time (scaled), real time, the time scale, frame count and the fixed step.</summary>
public sealed class Clock
{
    private float timeScale = 1f;

    /// <summary>Game seconds since the world started; advances by <see cref="DeltaTime"/> each frame.</summary>
    public double GameTime { get; private set; }

    /// <summary>Real seconds since the world started, unaffected by the time scale.</summary>
    public double RealTime { get; private set; }

    /// <summary>Game seconds of the current frame: the capped real delta times the time scale.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame, capped.</summary>
    public float RealDeltaTime { get; private set; }

    /// <summary>Game seconds of one physics step.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Game time at the start of the current physics step.</summary>
    public double FixedTime { get; internal set; }

    /// <summary>The longest real delta one frame may take; a stall longer than this is cut short.</summary>
    public float MaxDeltaTime { get; set; } = 0.1f;

    /// <summary>At most this many physics steps run in one frame.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 5;

    /// <summary>Frames stepped so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>The frame rate the game asks the host for; the desktop host paces its loop by it.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Scales game time; 0 freezes it. Real time ignores it.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a number of at least 0.");
            }

            timeScale = value;
        }
    }

    internal double FixedAccumulator { get; set; }

    internal void Advance(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta))
        {
            realDelta = 0f;
        }

        RealDeltaTime = float.Min(realDelta, MaxDeltaTime);
        DeltaTime = RealDeltaTime * timeScale;
        RealTime += RealDeltaTime;
        GameTime += DeltaTime;
        FrameCount++;
    }
}
