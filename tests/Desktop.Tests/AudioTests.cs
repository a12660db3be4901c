using System.Diagnostics;
using Xunit.Abstractions;

namespace Vantrel.Desktop.Tests;

/// <summary>Sound through the real raylib path, into a PulseAudio null sink whose monitor the test records.</summary>
public sealed class AudioTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void A_clip_played_by_the_program_reaches_the_sound_server()
    {
        SkipWithoutWindowOrSound();
        using var run = new DesktopProcess();
        var recording = Path.Combine(run.DataFolder, "monitor.raw");

        using (var recorder = StartRecorder(recording))
        {
            var result = run.RunWindowed(null, "--frames", "60", "--play", "coin.wav", "--windowed", "640x360");
            output.WriteLine(result.Stderr);
            Stop(recorder);
            Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{run.Log}");
        }

        Assert.Contains("Sound device ready", run.Log);
        Assert.Contains("Playing coin.wav on the sound device", run.Log);
        var peak = Peak(File.ReadAllBytes(recording));
        Assert.True(peak > 2000, $"the sink's monitor heard nothing (peak {peak})");
    }

    [SkippableFact]
    public void A_missing_clip_is_logged_and_the_game_goes_on()
    {
        SkipWithoutWindowOrSound();
        using var run = new DesktopProcess();

        var result = run.RunWindowed(null, "--frames", "5", "--play", "no-such-clip.wav", "--windowed", "640x360");

        Assert.Equal(0, result.ExitCode);
        Assert.Contains("no-such-clip.wav does not exist", run.Log);
        Assert.Contains("no-such-clip.wav did not start playing", run.Log);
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

    private static Process StartRecorder(string path)
    {
        var info = new ProcessStartInfo("sh", ["-c", $"exec parec --device=@DEFAULT_MONITOR@ --raw --format=s16le --channels=1 --rate=44100 > '{path}'"]);
        var p = Process.Start(info) ?? throw new InvalidOperationException("parec did not start");
        Thread.Sleep(300);   // let the recorder attach before the program plays
        return p;
    }

    private static void Stop(Process recorder)
    {
        Thread.Sleep(200);
        if (!recorder.HasExited) recorder.Kill();
        recorder.WaitForExit();
    }

    private static int Peak(byte[] raw)
    {
        var peak = 0;
        for (var i = 0; i + 1 < raw.Length; i += 2) peak = Math.Max(peak, Math.Abs((int)BitConverter.ToInt16(raw, i)));
        return peak;
    }
}
