/*
 * Plays clips through an AudioSource against the headless host's audio, which records each start
 * in Played. The tests read that record and IsPlaying, and step the host to let a clip run out.
 */
using Vantrel.Engine.Audio;
using Vantrel.Engine.Hosting;

namespace Vantrel.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    [Fact]
    public void A_source_plays_one_voice_restarts_on_play_and_stops_when_disabled()
    {
        using var host = HeadlessHost.Create();
        var clip = new AudioClip { Name = "pop", file = "pop.wav", length = 0.2f };
        var source = host.World.CreateObject("speaker").AddComponent<AudioSource>();
        source.clip = clip;
        source.volume = 0.5f;
        source.pitch = 1.2f;

        source.Play();
        Assert.True(source.IsPlaying);
        // The one-shot multiplies its scale into the source's volume, 0.5 * 0.5 = 0.25, and keeps
        // the source's pitch. It is the second of three recorded starts, hence Played[1].
        source.PlayOneShot(clip, 0.5f);
        source.Play();

        Assert.Equal(3, host.Audio.Played.Count);
        Assert.Equal(new PlayedClip(clip, 0.25f, 1.2f, false), host.Audio.Played[1]);
        // At pitch 1.2 the 0.2 s clip lasts about 0.17 s, so half a second outlasts it.
        host.StepFor(0.5f);
        Assert.False(source.IsPlaying);

        source.loop = true;
        source.Play();
        // A looping source is still playing after five clip lengths, so disabling it is what stops
        // it.
        host.StepFor(1f);
        Assert.True(source.IsPlaying);
        source.Enabled = false;
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Playing_without_a_clip_warns_and_plays_nothing()
    {
        using var host = HeadlessHost.Create();
        var source = host.World.CreateObject("speaker").AddComponent<AudioSource>();

        source.Play();

        Assert.Empty(host.Audio.Played);
        Assert.True(host.World.Log.Contains(Diagnostics.LogLevel.Warning, "no clip"));
    }
}
