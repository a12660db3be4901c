using Vantrel.Engine.Content;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Storage;
using Vantrel.Managers;

namespace Vantrel.Desktop.Hosting;

/// <summary>
/// What the program needs to begin recording or playing back a run. A replay plays in a data folder of its own,
/// seeded with the saved files it was recorded from, so playing one never touches the player's saved game.
/// </summary>
public static class ReplayStart
{
    /// <summary>The data folder files a run starts from and a replay carries.</summary>
    public static readonly string[] SavedFiles = [DataControllerSO.FileName, SettingsStore.FileName];

    /// <summary>Reads and checks a replay; the message names the file and line, or the digest mismatch, when it cannot run.</summary>
    public static Replay? Load(string path, string contentFolder, bool ignoreDigest, out string? error, out string? warning)
    {
        warning = null;
        try
        {
            var replay = ReplayFile.Read(path);
            warning = replay.CheckDigest(ContentDigest.Of(contentFolder), ignoreDigest, Path.GetFileName(path));
            error = null;
            return replay;
        }
        catch (ReplayException e)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Reads and checks a replay and sets up its data folder; the message says why when it cannot run, and no
    /// folder is left behind then.
    /// </summary>
    public static Replay? Open(string path, string contentFolder, bool ignoreDigest, out string? error, out string? warning, out string? folder)
    {
        folder = null;
        var replay = Load(path, contentFolder, ignoreDigest, out error, out warning);
        if (replay == null)
        {
            return null;
        }

        try
        {
            folder = MakeDataFolder(replay, Path.GetFileName(path));
            return replay;
        }
        catch (ReplayException e)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>
    /// A fresh temporary data folder holding the replay's saved files. When they cannot be written the folder is
    /// removed again and a <see cref="ReplayException"/> says why.
    /// </summary>
    public static string MakeDataFolder(Replay replay, string fileName)
    {
        var folder = Path.Combine(Path.GetTempPath(), "vantrel-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            replay.RestoreSavedFiles(folder);
            return folder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            RemoveDataFolder(folder);
            throw new ReplayException($"{fileName}: its saved files cannot be set up in {folder} ({e.Message})");
        }
    }

    /// <summary>The header of a recording about to start in this data folder.</summary>
    public static Replay Header(int seed, string scene, string contentFolder, string dataFolder) => new()
    {
        Seed = seed,
        Scene = scene.Replace('\\', '/'),
        ContentDigest = ContentDigest.Of(contentFolder),
        SavedFiles = Replay.ReadSavedFiles(dataFolder, SavedFiles),
    };

    /// <summary>Compares the hash a replay ended on with the recorded one: 0 when equal, 3 (with a message) when not.</summary>
    public static int Verdict(Replay replay, ulong hash, int played, Action<string> report)
    {
        if (played < replay.Frames.Count)
        {
            report($"replay stopped after {played} of {replay.Frames.Count} frames: not compared with the recorded hash");
            return 0;
        }

        if (hash == replay.FinalHash)
        {
            report($"replay matches the recording: state hash {Engine.Diagnostics.StateHash.Format(hash)}");
            return 0;
        }

        report($"replay ended on state hash {Engine.Diagnostics.StateHash.Format(hash)} but the recording ended on {Engine.Diagnostics.StateHash.Format(replay.FinalHash)}: the run drifted");
        return 3;
    }

    /// <summary>Deletes a replay's temporary data folder; a file still held open is left to the system's cleaning.</summary>
    public static void RemoveDataFolder(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
