using System.Diagnostics;
using Xunit.Abstractions;

namespace Vantrel.Desktop.Tests;

/// <summary>Sound through the real raylib path, into a PulseAudio null sink whose monitor the test records.</summary>
public sealed class AudioTests(ITestOutputHelper output)
{
    // Generous on purpose: a loaded machine can take seconds to start a recorder or hand over what it heard.
    private static readonly TimeSpan RecorderStart = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan HeardWithin = TimeSpan.FromSeconds(30);
    private const int HeardPeak = 2000;

    [SkippableFact]
    public void A_clip_played_by_the_program_reaches_the_sound_server()
    {
        SkipWithoutWindowOrSound();
        using var run = new DesktopProcess();
        var recording = Path.Combine(run.DataFolder, "monitor.raw");

        int peak;
        using var recorder = StartRecorder(recording);
        try
        {
            var result = run.RunWindowed(null, "--frames", "60", "--play", "coin.wav", "--windowed", "640x360");
            output.WriteLine(result.Stderr);
            Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{run.Log}");
            // The clip may still be on its way through the sound server when the program is gone.
            peak = WaitForPeak(recording, HeardWithin);
        }
        finally
        {
            Stop(recorder);
        }

        Assert.Contains("Sound device ready", run.Log);
        Assert.Contains("Playing coin.wav on the sound device", run.Log);
        Assert.True(peak > HeardPeak,
            $"the sink's monitor heard nothing within {HeardWithin.TotalSeconds:F0} s (peak {peak} in {RecordedBytes(recording) / 2} samples)\n{run.Log}");
    }

    [SkippableFact]
    public void A_missing_clip_is_refused_before_the_window_opens()
    {
        SkipWithoutWindowOrSound();
        using var run = new DesktopProcess();

        var result = run.RunWindowed(null, "--frames", "5", "--play", "no-such-clip.wav", "--windowed", "640x360");

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("Vantrel: --play no-such-clip.wav: there is no such clip in content/sounds (there are: bomb.wav,", result.Stderr);
        Assert.Equal("", run.Log); // refused before the log, the sound device or the window
    }

    [SkippableFact]
    public void Without_a_sound_device_the_game_runs_silent()
    {
        var reason = DesktopProcess.NoDisplayReason();
        Skip.If(reason != null, reason);
        using var run = new DesktopProcess();
        // No sound server to reach and no ALSA configuration to find a card with.
        var noDevice = new Dictionary<string, string?> { ["PULSE_SERVER"] = "unix:/nonexistent", ["ALSA_CONFIG_PATH"] = "/dev/null" };

        var result = run.RunWindowed(noDevice, "--frames", "5", "--play", "coin.wav", "--windowed", "640x360");

        Assert.Equal(0, result.ExitCode);
        Assert.Contains("No sound device is ready: the game runs silent", run.Log);
        Assert.Contains("Playing coin.wav silently", run.Log);
        // The console carries the game's own one-line warning, not the sound library's probing.
        Assert.DoesNotContain("ALSA lib", result.Stderr);
        Assert.Contains("No sound device is ready: the game runs silent", result.Stderr);
    }

    private static void SkipWithoutWindowOrSound()
    {
        var reason = DesktopProcess.NoDisplayReason() ?? NoSoundServerReason();
        Skip.If(reason != null, reason);
    }

    private static string? NoSoundServerReason()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("pactl", "info") { RedirectStandardOutput = true, RedirectStandardError = true });
            if (p == null) return "pactl did not start";
            p.WaitForExit(10_000);
            return p.ExitCode == 0 ? null : "no PulseAudio server is running (.ci/run starts one with a null sink)";
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "no PulseAudio client tools (apt-get install pulseaudio)";
        }
    }

    /// <summary>
    /// Starts recording the sink's monitor and returns once samples arrive. An idle null sink renders in blocks of up to
    /// two seconds, and a recorder hears nothing until the block it joined in is done: a sound played in that time is
    /// lost, however long one waits afterwards. The short latency asked for then keeps the recorder writing as it hears.
    /// </summary>
    private static Process StartRecorder(string path)
    {
        var info = new ProcessStartInfo("sh",
            ["-c", $"exec parec --device=@DEFAULT_MONITOR@ --latency-msec=20 --raw --format=s16le --channels=1 --rate=44100 > '{path}'"])
        {
            RedirectStandardError = true,
        };
        var p = Process.Start(info) ?? throw new InvalidOperationException("parec did not start");
        var stderr = p.StandardError.ReadToEndAsync();
        var attached = PollUntil(() => p.HasExited || RecordedBytes(path) > 0, RecorderStart);
        if (p.HasExited) throw new InvalidOperationException($"parec stopped at once (exit code {p.ExitCode}): {stderr.Result}");
        if (!attached)
        {
            Stop(p);
            throw new TimeoutException($"parec recorded nothing within {RecorderStart.TotalSeconds:F0} s");
        }
        return p;
    }

    private static void Stop(Process recorder)
    {
        if (!recorder.HasExited) recorder.Kill();
        recorder.WaitForExit();
    }

    /// <summary>The loudest sample recorded once it passes the heard level, or the loudest of all when time runs out.</summary>
    private static int WaitForPeak(string path, TimeSpan timeout)
    {
        var peak = 0;
        PollUntil(() => (peak = Peak(ReadShared(path))) > HeardPeak, timeout);
        return peak;
    }

    private static bool PollUntil(Func<bool> condition, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > timeout) return false;
            Thread.Sleep(50);
        }
        return true;
    }

    private static long RecordedBytes(string path) => File.Exists(path) ? new FileInfo(path).Length : 0;

    // The recorder still has the file open for writing.
    private static byte[] ReadShared(string path)
    {
        if (!File.Exists(path)) return [];
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    private static int Peak(byte[] raw)
    {
        var peak = 0;
        for (var i = 0; i + 1 < raw.Length; i += 2) peak = Math.Max(peak, Math.Abs((int)BitConverter.ToInt16(raw, i)));
        return peak;
    }
}
