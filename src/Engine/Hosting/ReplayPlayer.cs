using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Hosting;

/// <summary>Steps a world through a replay's frames, each with its recorded delta, screen and input.</summary>
public sealed class ReplayPlayer
{
    private readonly Replay replay;

    public ReplayPlayer(Replay replay)
    {
        this.replay = replay ?? throw new ArgumentNullException(nameof(replay));
    }

    /// <summary>Frames stepped so far.</summary>
    public int Played { get; private set; }

    public int Total => replay.Frames.Count;

    public bool Done => Played >= replay.Frames.Count;

    /// <summary>Steps the next recorded frame; false when every frame has been played.</summary>
    public bool StepNext(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (Done)
        {
            return false;
        }

        var frame = replay.Frames[Played++];
        world.Screen.Width = frame.Width;
        world.Screen.Height = frame.Height;
        world.Screen.DpiScale = frame.DpiScale;
        world.SetInput(frame.Input);
        world.Step(frame.Delta);
        return true;
    }
}
