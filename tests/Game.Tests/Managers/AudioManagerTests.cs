/*
 * Checks how AudioManagerSO turns published channels into sounds: the choice of clip, volume and
 * pitch, looping and stopping, muting, and where its sources hang in the scene. Manager builds an
 * audio manager beside a main camera, and Entry ties a channel to clips. Entries go into the list
 * before Init, which gives them their sources and starts listening; after that a test publishes
 * channels and reads the host's Played list.
 */
using Vantrel.Engine.Audio;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Rendering;
using Vantrel.Managers;
using Vantrel.Variables;

namespace Vantrel.Game.Tests.Managers;

public sealed class AudioManagerTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so listeners added to these
    /// channels in one test do not reach another.
    /// </summary>
    private readonly Variable hit = new() { Name = "hit" };
    private readonly Variable loopStart = new() { Name = "music" };
    private readonly Variable loopStop = new() { Name = "music off" };
    private readonly AudioClip clipA = new() { Name = "a", file = "a.wav", length = 1f };
    private readonly AudioClip clipB = new() { Name = "b", file = "b.wav", length = 1f };

    [Fact]
    public void A_channel_plays_its_entries_with_a_random_clip_volume_scaled_by_the_master_and_pitch_in_range()
    {
        using var host = HeadlessHost.Create();
        var (audio, _, _) = Manager(host, master: 0.5f);
        audio.list.Add(Entry(hit, clipA, clipB));
        // Two entries share one channel, so a single publish plays both: 40 publishes give the 80
        // plays counted below.
        audio.list.Add(Entry(hit, clipB));
        audio.Init();

        for (var i = 0; i < 40; i++)
        {
            hit.Publish();
        }

        Assert.Equal(80, host.Audio.Played.Count);
        // The master of 0.5 halves an entry's own volume, so 0.25 to 0.5 here means 0.5 to 1
        // before scaling.
        Assert.All(host.Audio.Played, p => Assert.InRange(p.Volume, 0.25f, 0.5f));
        Assert.All(host.Audio.Played, p => Assert.InRange(p.Pitch, 0.85f, 1.2f));
        // The entries play in list order, so the even positions belong to the first one, and both
        // of its clips must turn up within its 40 plays.
        Assert.Equal(2, host.Audio.Played.Where((_, i) => i % 2 == 0).Select(p => p.Clip).Distinct().Count());
        // The source sits two levels below the camera, with one object in between, hence Parent
        // twice.
        Assert.All(audio.list, e => Assert.Same(host.World.CameraRig.MainCamera!.Transform, e.audio.source!.Transform.Parent!.Parent));
    }

    [Fact]
    public void A_second_play_cuts_off_the_first_and_stop_channels_work_only_when_the_entry_allows()
    {
        using var host = HeadlessHost.Create();
        var (audio, _, _) = Manager(host, master: 1f);
        var looping = Entry(loopStart, clipA);
        looping.loop = true;
        looping.messageStop.Add(loopStop);
        audio.list.Add(looping);
        audio.Init();
        var source = looping.audio.source!;

        loopStart.Publish();
        loopStop.Publish();
        // shouldStop has not been set yet, so the stop channel is heard but the loop keeps
        // playing.
        Assert.True(source.IsPlaying);

        // Setting the flag after Init still takes effect, because it is consulted when the stop
        // message arrives and not when the entry is set up.
        looping.shouldStop = true;
        loopStart.Publish();
        Assert.Equal(2, host.Audio.Played.Count(p => p.Loop));
        Assert.True(source.IsPlaying);
        loopStop.Publish();
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// The threshold is inclusive: 0.01 mutes and 0.0101 does not. No frame is stepped, so Init
    /// itself has to set the flag.
    /// </summary>
    [Theory]
    [InlineData(0.01f, true)]
    [InlineData(0.0101f, false)]
    [InlineData(0f, true)]
    public void A_master_volume_at_or_below_001_mutes_at_once(float master, bool muted)
    {
        using var host = HeadlessHost.Create();
        var (audio, _, mute) = Manager(host, master);

        audio.Init();

        Assert.Equal(muted, mute.Value);
    }

    [Fact]
    public void Muting_silences_play_and_stop_and_raising_the_volume_again_unmutes()
    {
        using var host = HeadlessHost.Create();
        var (audio, volume, muted) = Manager(host, master: 1f);
        var entry = Entry(hit, clipA);
        entry.shouldStop = true;
        entry.messageStop.Add(loopStop);
        audio.list.Add(entry);
        audio.Init();
        hit.Publish();

        volume.Value = 0f;
        host.StepFrames(1);
        // A second change that stays under the threshold must leave the flag on; code that toggled
        // it on each change would unmute here.
        volume.Value = 0.005f;
        host.StepFrames(1);
        Assert.True(muted.Value);
        hit.Publish();
        loopStop.Publish();
        Assert.Single(host.Audio.Played);
        // The clip lasts 1 s and only two frames have passed, so the source is still playing
        // because the stop was ignored, not because of timing.
        Assert.True(entry.audio.source!.IsPlaying);

        volume.Value = 0.5f;
        host.StepFrames(1);
        Assert.False(muted.Value);
        hit.Publish();
        // One play from before muting and one from after; the publish made while muted is dropped,
        // not played later.
        Assert.Equal(2, host.Audio.Played.Count);
    }

    [Fact]
    public void ChangeMuted_twice_restores_the_flag_and_an_entry_without_clips_warns()
    {
        using var host = HeadlessHost.Create();
        var (audio, _, muted) = Manager(host, master: 1f);
        audio.list.Add(new MessageAudio { message = { hit } });
        audio.Init();

        audio.ChangeMuted();
        Assert.True(muted.Value);
        audio.ChangeMuted();
        Assert.False(muted.Value);

        // The flag is back to false here, so the silence comes from the empty clip list, as the
        // warning shows, and not from muting.
        hit.Publish();
        Assert.Empty(host.Audio.Played);
        Assert.True(host.World.Log.Contains(Engine.Diagnostics.LogLevel.Warning, "can't get random item: list is null or count == 0"));
    }

    [Fact]
    public void Without_a_main_camera_the_sources_wait_and_join_the_first_one()
    {
        using var host = HeadlessHost.Create();
        // Built by hand because Manager would add the main camera whose absence is being tested.
        var audio = new AudioManagerSO { volume = new FloatVariable { Name = "volume" }, muted = new BoolVariable { Name = "muted" } };
        audio.volume.Value = 1f;
        audio.list.Add(Entry(hit, clipA));
        audio.Init();
        hit.Publish();
        Assert.Single(host.Audio.Played);

        var camera = host.World.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        host.StepFrames(2);

        Assert.Same(camera.Transform, audio.list[0].audio.source!.Transform.Parent!.Parent);
    }

    /// <summary>
    /// Returns the same volume and muted objects that the manager holds, so a test drives it
    /// through them. Init is left to the caller, which must add its entries first.
    /// </summary>
    private static (AudioManagerSO Audio, FloatVariable Volume, BoolVariable Muted) Manager(HeadlessHost host, float master)
    {
        var camera = host.World.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        var volume = new FloatVariable { Name = "volume" };
        volume.Value = master;
        var muted = new BoolVariable { Name = "muted" };
        return (new AudioManagerSO { Name = "audio", volume = volume, muted = muted }, volume, muted);
    }

    private static MessageAudio Entry(Variable channel, params AudioClip[] clips)
    {
        // The braces add the channel to the list MessageAudio already holds; they do not assign a
        // new list.
        var entry = new MessageAudio { message = { channel } };
        entry.audio.clips.AddRange(clips);
        return entry;
    }
}
