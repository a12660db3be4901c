using R3;
using Vantrel.Engine.Audio;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;
using Vantrel.Utility;
using Vantrel.Variables;

namespace Vantrel.Managers;

/// <summary>
/// Plays sounds for channels: each entry owns one source under the main camera. A master volume at or
/// below 0.01 mutes; while muted, channels neither start nor stop sounds.
/// </summary>
public sealed class AudioManagerSO : ManagerSOReceiver
{
    private const float MuteThreshold = 0.01f;

    public FloatVariable? volume;
    public BoolVariable? muted;
    public List<MessageAudio> list = new();

    private bool waitingForUnmute;

    public override void Init()
    {
        base.Init();
        var world = World.RequireCurrent();
        // The sources belong to the main camera; until one exists they wait under a holder of their own.
        var camera = world.CameraRig.MainCamera;
        var holder = world.CreateObject("Audio Sources", camera?.SceneObject);
        if (camera == null)
        {
            Watch.EveryUpdate()
                .Select(world, static (_, w) => w.CameraRig.MainCamera)
                .Where(static c => c != null)
                .Take(1)
                .Subscribe(holder, static (c, h) => h.Transform.Reparent(c!.Transform, keepWorldPose: false));
        }

        var messages = world.Broker.Receive<Variable>();
        foreach (var entry in list)
        {
            if (entry == null)
            {
                continue;
            }

            var voice = world.CreateObject("Audio " + (entry.audio.clips.FirstOrDefault()?.Name ?? "entry"), holder);
            entry.audio.source = voice.AddComponent<AudioSource>();

            messages.Where(this, static (_, m) => !m.IsMuted)
                .OfAny(entry.message)
                .Subscribe((self: this, entry), static (_, s) => s.self.Play(s.entry));
            messages.Where(this, static (_, m) => !m.IsMuted)
                .Where(entry, static (_, e) => e.shouldStop)
                .OfAny(entry.messageStop)
                .Subscribe(entry, static (_, e) => e.audio.source?.Stop());
        }

        if (volume != null)
        {
            Watch.EveryValueChanged(volume, static v => v.Value).Subscribe(this, static (v, m) => m.OnVolume(v));
        }
    }

    public void ChangeMuted()
    {
        if (muted.IsAlive())
        {
            muted.Value = !muted.Value;
        }
    }

    private bool IsMuted => (bool)muted;

    private void OnVolume(float value)
    {
        if (value > MuteThreshold)
        {
            if (waitingForUnmute)
            {
                waitingForUnmute = false;
                SetMuted(false);
            }

            return;
        }

        SetMuted(true);
        // One pending unmute stands for any number of low values in a row: all of them would fire together.
        waitingForUnmute = true;
    }

    private void SetMuted(bool value)
    {
        if (muted.IsAlive())
        {
            muted.Value = value;
        }
    }

    private void Play(MessageAudio entry)
    {
        var source = entry.audio.source;
        if (source == null)
        {
            return;
        }

        source.clip = entry.audio.clips.GetRandomItem();
        source.Volume = entry.audio.volume.GetRandom() * (float)volume;
        source.Pitch = entry.audio.pitch.GetRandom();
        source.loop = entry.loop;
        source.Play();
    }
}
