/*
 * Compares the sound files in the content folder with what the generator's clip table makes, and
 * checks their length, level and loudness. The theories run once per entry of that table and read
 * the matching file from disk, so an entry without a file fails.
 */
using Vantrel.Tools.SoundGen;

namespace Vantrel.Desktop.Tests;

/// <summary>The shipped clips are exactly what the tool makes, and each is a short, clean clip.</summary>
public sealed class SoundClipTests
{
    public static TheoryData<string> ClipFiles() => new(Clips.All.Select(c => c.File));

    [Theory]
    [MemberData(nameof(ClipFiles))]
    public void The_shipped_clip_matches_the_tool(string file)
    {
        // The fresh clip goes through encode and decode as well, so both sides carry the same
        // 16-bit rounding. Lengths are compared before the samples because Zip stops at the
        // shorter one and would miss a cut-off tail.
        var made = WavFile.Decode(WavFile.Encode(Clips.All.Single(c => c.File == file).Make())).Samples;
        var shipped = WavFile.Decode(File.ReadAllBytes(Path.Combine(SoundsFolder(), file))).Samples;

        // Within two steps of 16 bits: another machine's maths library may round a last bit differently.
        var fresh = made.Length == shipped.Length && made.Zip(shipped).All(p => float.Abs(p.First - p.Second) <= 2f / short.MaxValue);
        Assert.True(fresh, $"{file} is out of date: run dotnet run --project tools/SoundGen");
    }

    [Theory]
    [MemberData(nameof(ClipFiles))]
    public void A_clip_is_short_loud_enough_and_ends_silent(string file)
    {
        var (rate, samples) = WavFile.Decode(File.ReadAllBytes(Path.Combine(SoundsFolder(), file)));

        Assert.Equal(44100, rate);
        // At 44100 samples a second this is 1323 to 66150 samples. It also rules out an empty clip
        // before the peak and the last sample are read.
        Assert.InRange(samples.Length / (float)rate, 0.03f, 1.5f);
        // Rounding to 16 bits may lift the peak by one step above the ceiling.
        Assert.InRange(samples.Max(float.Abs), 0.2f, Synth.PeakCeiling + (1f / short.MaxValue));
        Assert.Equal(0f, samples[^1]);
        Assert.DoesNotContain(samples, float.IsNaN);
    }

    [Fact]
    public void Every_clip_plays_at_one_loudness_within_one_and_a_half_decibels()
    {
        foreach (var (file, _) in Clips.All)
        {
            var (_, samples) = WavFile.Decode(File.ReadAllBytes(Path.Combine(SoundsFolder(), file)));
            // Loudness becomes decibels relative to the target: 1.5 dB is a factor of about 1.19
            // either way. A silent clip gives minus infinity and fails.
            var decibels = 20 * float.Log10(Synth.Loudness(samples) / Synth.TargetLoudness);
            Assert.True(float.Abs(decibels) <= 1.5f, $"{file} is {decibels:+0.0;-0.0} dB from the target loudness");
        }
    }

    [Fact]
    public void Encoding_round_trips_within_one_step()
    {
        var samples = new[] { 0f, 0.5f, -0.5f, 1f, -1f, 0.25f };
        var (_, back) = WavFile.Decode(WavFile.Encode(samples));

        Assert.Equal(samples.Length, back.Length);
        for (var i = 0; i < samples.Length; i++) Assert.Equal(samples[i], back[i], 3);
    }

    private static string SoundsFolder() => Path.Combine(Vantrel.Engine.Content.ContentFolder.Locate(), "sounds");
}
