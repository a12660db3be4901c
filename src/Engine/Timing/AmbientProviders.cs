using R3;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Timing;

/// <summary>
/// R3's default providers, set once: each call goes to the current world's game time or frame provider, so a stream
/// made without a provider runs on the world of the thread that made it, and worlds on different threads (test
/// classes side by side) never share one. Without a current world they fail with the same clear error as
/// <see cref="World.RequireCurrent"/> rather than fall back to a wall-clock timer on a thread-pool thread.
/// </summary>
internal static class AmbientProviders
{
    public static void Install()
    {
        ObservableSystem.DefaultTimeProvider = new AmbientTime();
        ObservableSystem.DefaultFrameProvider = new AmbientFrames();
    }

    private sealed class AmbientTime : TimeProvider
    {
        public override TimeZoneInfo LocalTimeZone => Time.LocalTimeZone;

        public override long TimestampFrequency => Time.TimestampFrequency;

        private static TimeProvider Time => World.RequireCurrent().GameTime;

        public override DateTimeOffset GetUtcNow() => Time.GetUtcNow();

        public override long GetTimestamp() => Time.GetTimestamp();

        public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period) =>
            Time.CreateTimer(callback, state, dueTime, period);
    }

    private sealed class AmbientFrames : FrameProvider
    {
        public override long GetFrameCount() => World.RequireCurrent().FrameProvider.GetFrameCount();

        public override void Register(IFrameRunnerWorkItem callback) => World.RequireCurrent().FrameProvider.Register(callback);
    }
}
