namespace Vantrel.Desktop.Hosting;

/// <summary>
/// Turns real frame times into whole world steps of a fixed delta, as the headless host takes them, so what runs on
/// screen is what runs in tests. A stall is clamped rather than replayed.
/// </summary>
public sealed class LoopPacer
{
    /// <summary>The longest real time one loop pass may account for.</summary>
    public const float MaxFrameTime = 0.25f;
    public const int MaxStepsPerPass = 4;

    private double accumulator;

    /// <summary>Adds a pass's real time and returns how many steps of <paramref name="stepDelta"/> to run now.</summary>
    public int Advance(float realFrameTime, float stepDelta)
    {
        if (stepDelta <= 0 || float.IsNaN(stepDelta)) throw new ArgumentOutOfRangeException(nameof(stepDelta), "A step lasts more than 0 seconds.");
        if (float.IsNaN(realFrameTime) || realFrameTime < 0) realFrameTime = 0;
        accumulator += Math.Min(realFrameTime, MaxFrameTime);
        var steps = (int)Math.Floor(accumulator / stepDelta + 1e-6);
        if (steps > MaxStepsPerPass)
        {
            accumulator = 0;
            return MaxStepsPerPass;
        }
        accumulator = Math.Max(0, accumulator - steps * stepDelta);
        return steps;
    }

    /// <summary>Forgets time owed, as after a pause.</summary>
    public void Reset() => accumulator = 0;

    /// <summary>The step delta for a target frame rate; no target or a silly one means 60 per second.</summary>
    public static float StepDelta(int targetFrameRate) => 1f / (targetFrameRate is >= 10 and <= 1000 ? targetFrameRate : 60);
}
