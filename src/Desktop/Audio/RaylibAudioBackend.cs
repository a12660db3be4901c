/*
 * Turns clip files into raylib sounds and streams, and tracks what plays under integer voice ids.
 * Play gets the clip from Load, which keeps its result per file name, then starts a stream or an
 * alias and stores it in voices, where Stop, SetVolume and IsPlaying look it up by id. Update has
 * to be called regularly: it feeds the streams and drops one-shots that have ended by themselves.
 * Voices borrow the samples or pinned bytes of loaded clips, so Dispose releases voices first,
 * then clips, then the device.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Vantrel.Engine.Audio;
using Vantrel.Engine.Diagnostics;

namespace Vantrel.Desktop.Audio;

/// <summary>
/// Plays clips through raylib. A one-shot voice is an alias of the clip's sound, so sources overlap freely with a
/// volume and pitch each; a looping voice is a music stream over the clip's WAV bytes, pinned while it plays,
/// because raylib streams from that memory.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private readonly string soundsFolder;
    /// <summary>
    /// Called anew for each message; while it returns null, the message is dropped.
    /// </summary>
    private readonly Func<Log?> log;
    /// <summary>
    /// A null value marks a file that failed to load, so later plays neither retry it nor report it
    /// again.
    /// </summary>
    private readonly Dictionary<string, LoadedClip?> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<int> finished = new();
    private int nextVoice = 1;

    private RaylibAudioBackend(string soundsFolder, Func<Log?> log)
    {
        this.soundsFolder = soundsFolder;
        this.log = log;
    }

    public int VoiceCount => voices.Count;

    /// <summary>Opens the sound device; without one, the silent backend stands in.</summary>
    /// <param name="log">The log to report bad clips to, once the world that owns it exists.</param>
    public static IAudioBackend Create(string soundsFolder, Func<Log?> log)
    {
        // Has to come before the device is opened, because ALSA prints its errors while the device
        // is probed.
        AlsaMessages.Silence();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady()) return new SilentAudioBackend();
        return new RaylibAudioBackend(soundsFolder, log);
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        // Taken before loading, so a failed play uses up an id too. That id is absent from voices:
        // Stop and SetVolume ignore it and IsPlaying answers false.
        var id = nextVoice++;
        var loaded = Load(clip.file);
        if (loaded == null) return id;   // reported once when loading failed; the voice simply never plays
        // Out-of-range values are pulled to the nearest limit: a pitch of 0 plays at 0.05, a
        // volume of 1.5 at 1.
        pitch = Math.Clamp(pitch, 0.05f, 8f);
        volume = Math.Clamp(volume, 0f, 1f);
        if (loop)
        {
            var music = Raylib.LoadMusicStreamFromMemory((sbyte*)NameOfType, (byte*)loaded.Pin.AddrOfPinnedObject(), loaded.Bytes.Length);
            if (!Raylib.IsMusicValid(music))
            {
                log()?.Error($"Audio: {clip.file} cannot be streamed");
                return id;
            }
            music.Looping = true;
            Raylib.SetMusicVolume(music, volume);
            Raylib.SetMusicPitch(music, pitch);
            Raylib.PlayMusicStream(music);
            voices[id] = new Voice { Music = music, IsMusic = true };
        }
        else
        {
            var alias = Raylib.LoadSoundAlias(loaded.Sound);
            Raylib.SetSoundVolume(alias, volume);
            Raylib.SetSoundPitch(alias, pitch);
            Raylib.PlaySound(alias);
            voices[id] = new Voice { Sound = alias };
        }
        return id;
    }

    public void Stop(int voice)
    {
        // Removing the entry first means a second Stop with the same id finds nothing, so the
        // native voice is released once.
        if (voices.Remove(voice, out var v)) Release(v);
    }

    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && Playing(v);

    public void SetVolume(int voice, float volume)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        volume = Math.Clamp(volume, 0f, 1f);
        if (v.IsMusic) Raylib.SetMusicVolume(v.Music, volume);
        else Raylib.SetSoundVolume(v.Sound, volume);
    }

    /// <summary>Refills the streams and lets finished one-shot voices go.</summary>
    public void Update(float realDelta)
    {
        finished.Clear();
        foreach (var (id, v) in voices)
        {
            if (v.IsMusic) Raylib.UpdateMusicStream(v.Music);
            else if (!Raylib.IsSoundPlaying(v.Sound)) finished.Add(id);
        }
        // Stop removes from voices, so it waits until the loop over voices is done. Streams are
        // not collected here; they stay until Stop or Dispose.
        foreach (var id in finished) Stop(id);
    }

    private static bool Playing(Voice v) => v.IsMusic ? Raylib.IsMusicStreamPlaying(v.Music) : Raylib.IsSoundPlaying(v.Sound);

    private static void Release(Voice v)
    {
        if (v.IsMusic)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
        }
        else
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
    }

    // raylib picks the decoder by this file type.
    private static readonly nint NameOfType = Marshal.StringToHGlobalAnsi(".wav");

    private LoadedClip? Load(string file)
    {
        if (clips.TryGetValue(file, out var cached)) return cached;
        LoadedClip? loaded = null;
        var path = Path.Combine(soundsFolder, file);
        // A rooted name would make Path.Combine discard soundsFolder. The ".." test is on plain
        // text, so "a..b.wav" is refused as well, while "ui/click.wav" passes.
        if (string.IsNullOrEmpty(file) || Path.IsPathRooted(file) || file.Contains("..", StringComparison.Ordinal))
        {
            log()?.Error($"Audio: the clip file \"{file}\" must be a name inside content/sounds/");
        }
        else if (!File.Exists(path))
        {
            log()?.Error($"Audio: the clip {path} does not exist");
        }
        else
        {
            var bytes = File.ReadAllBytes(path);
            // The pin outlives the decoding below: looping voices stream from this same array
            // until Dispose frees it.
            var pin = GCHandle.Alloc(bytes, GCHandleType.Pinned);
            var wave = Raylib.LoadWaveFromMemory((sbyte*)NameOfType, (byte*)pin.AddrOfPinnedObject(), bytes.Length);
            if (!Raylib.IsWaveValid(wave))
            {
                // No LoadedClip will own this pin, so it is freed here.
                pin.Free();
                log()?.Error($"Audio: {path} is not a WAV file raylib can read");
            }
            else
            {
                var sound = Raylib.LoadSoundFromWave(wave);
                // The sound holds its own copy of the samples, so the decoded wave can go.
                Raylib.UnloadWave(wave);
                loaded = new LoadedClip(bytes, pin, sound);
            }
        }
        clips[file] = loaded;
        return loaded;
    }

    public void Dispose()
    {
        foreach (var v in voices.Values) Release(v);
        voices.Clear();
        foreach (var clip in clips.Values)
        {
            if (clip == null) continue;
            Raylib.UnloadSound(clip.Sound);
            clip.Pin.Free();
        }
        clips.Clear();
        Raylib.CloseAudioDevice();
    }

    private sealed record LoadedClip(byte[] Bytes, GCHandle Pin, Sound Sound);

    /// <summary>
    /// IsMusic tells which of the two handles is set; the other stays at its default and must not
    /// be passed to raylib.
    /// </summary>
    private struct Voice
    {
        public Sound Sound;
        public Music Music;
        public bool IsMusic;
    }
}
