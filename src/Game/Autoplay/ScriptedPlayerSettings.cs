namespace Vantrel.Autoplay;

/// <summary>How the scripted player plays: when it stops gathering and launches.</summary>
public sealed record ScriptedPlayerSettings
{
    /// <summary>Followers at which the crowd is launched even while free units remain.</summary>
    public int LaunchAt { get; init; } = 60;

    /// <summary>Seconds of gathering after which the crowd is launched with what it has.</summary>
    public double MaxGatherSeconds { get; init; } = 12;

    /// <summary>False for a careless player: it launches in the lane it happens to stand in, whatever the gates say.</summary>
    public bool ChoosesGates { get; init; } = true;

    /// <summary>A careless player: it launches the moment it has a follower and never picks a gate.</summary>
    public static ScriptedPlayerSettings Careless { get; } = new() { LaunchAt = 1, ChoosesGates = false };

    /// <summary>The id of the channel a coin pickup raises; volumes that raise it are worth a detour.</summary>
    public string PickupChannel { get; init; } = "collectedCurrency";
}
