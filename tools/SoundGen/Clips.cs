namespace Vantrel.Tools.SoundGen;

/// <summary>The game's short sounds, each made from code.</summary>
public static class Clips
{
    private static readonly float[] Sine = { 1f };
    private static readonly float[] Soft = { 1f, 0.35f, 0.12f };
    private static readonly float[] Bright = { 1f, 0f, 0.33f, 0f, 0.2f, 0f, 0.14f };
    private static readonly float[] Reed = { 1f, 0.5f, 0.33f, 0.25f, 0.2f };

    /// <summary>File name (in content/sounds/) and how to make it.</summary>
    public static IReadOnlyList<(string File, Func<float[]> Make)> All { get; } = new (string, Func<float[]>)[]
    {
        ("pop.wav", Pop),
        ("coin.wav", Coin),
        ("whoosh.wav", Whoosh),
        ("wall-hit.wav", WallHit),
        ("win.wav", Win),
        ("lose.wav", Lose),
        ("click.wav", Click),
        ("gate.wav", Gate),
        ("hit.wav", Hit),
        ("cheer.wav", Cheer),
        ("button.wav", Button),
        ("buy.wav", Buy),
        ("unlock.wav", Unlock),
        ("bomb.wav", Bomb),
        ("gather.wav", Gather),
        ("crumble.wav", Crumble),
    };

    /// <summary>A unit popping: a quick falling blip.</summary>
    public static float[] Pop() => new Synth(0.14f)
        .Tone(0, 0.13f, 880, 260, 1f, Soft, attack: 0.002f, decay: 9f)
        .Noise(0, 0.02f, 0.25f, new[] { 5000f }, attack: 0.001f, decay: 10f)
        .Finish();

    /// <summary>A coin: two bright notes, the second higher and ringing.</summary>
    public static float[] Coin() => new Synth(0.42f)
        .Tone(0, 0.08f, 988, 988, 0.7f, Bright, attack: 0.002f, decay: 2f)
        .Tone(0.075f, 0.34f, 1319, 1319, 0.8f, Bright, attack: 0.002f, decay: 5f)
        .Finish();

    /// <summary>A crowd going through a gate: a swell of air that rises and falls.</summary>
    public static float[] Whoosh() => new Synth(0.5f)
        .Noise(0, 0.5f, 1f, new[] { 350f, 2600f, 700f }, swell: 1f)
        .Finish();

    /// <summary>Units hitting a wall: a low thump with a crunch.</summary>
    public static float[] WallHit() => new Synth(0.26f)
        .Tone(0, 0.25f, 140, 48, 1f, Soft, attack: 0.002f, decay: 7f)
        .Noise(0, 0.07f, 0.6f, new[] { 1800f, 400f }, attack: 0.001f, decay: 6f)
        .Finish();

    /// <summary>The level won: a rising major arpeggio that lands and rings.</summary>
    public static float[] Win()
    {
        var s = new Synth(1.05f);
        float[] notes = { 523.25f, 659.25f, 783.99f };
        for (var i = 0; i < notes.Length; i++) s.Tone(i * 0.11f, 0.16f, notes[i], notes[i], 0.6f, Soft, decay: 3f);
        s.Tone(0.33f, 0.7f, 1046.5f, 1046.5f, 0.7f, Soft, decay: 3.5f, vibrato: 0.004f);
        s.Tone(0.33f, 0.7f, 659.25f, 659.25f, 0.35f, Soft, decay: 3.5f);
        return s.Finish();
    }

    /// <summary>The level lost: a sagging three-note fall ending on a long, wavering low note.</summary>
    public static float[] Lose()
    {
        var s = new Synth(1.1f);
        float[] notes = { 392f, 369.99f, 349.23f };
        for (var i = 0; i < notes.Length; i++) s.Tone(i * 0.16f, 0.2f, notes[i], notes[i] * 0.99f, 0.55f, Reed, decay: 2f);
        s.Tone(0.48f, 0.6f, 329.63f, 311f, 0.6f, Reed, decay: 3f, vibrato: 0.012f);
        return s.Finish();
    }

    /// <summary>A button: a short, soft tick.</summary>
    public static float[] Click() => new Synth(0.05f)
        .Tone(0, 0.04f, 2200, 1600, 0.7f, Sine, attack: 0.001f, decay: 8f)
        .Noise(0, 0.01f, 0.3f, new[] { 6000f }, attack: 0.0005f, decay: 10f)
        .Finish();

    /// <summary>A crowd passing a gate: a bright upward chirp with a sparkle on top.</summary>
    public static float[] Gate() => new Synth(0.3f)
        .Tone(0, 0.12f, 660, 1320, 0.7f, Soft, attack: 0.003f, decay: 6f)
        .Tone(0.06f, 0.22f, 1320, 1760, 0.5f, Bright, attack: 0.003f, decay: 9f)
        .Noise(0.04f, 0.12f, 0.12f, new[] { 7000f, 9000f }, attack: 0.005f, decay: 14f)
        .Finish();

    /// <summary>Two units colliding: a small, dull bump.</summary>
    public static float[] Hit() => new Synth(0.12f)
        .Tone(0, 0.11f, 320, 110, 1f, Soft, attack: 0.001f, decay: 22f)
        .Noise(0, 0.04f, 0.5f, new[] { 2500f, 600f }, attack: 0.001f, decay: 30f)
        .Finish();

    /// <summary>The crowd cheering at the finish: many voices rising and wavering over breathy noise.</summary>
    public static float[] Cheer()
    {
        var s = new Synth(1.1f);
        float[] voices = { 392f, 440f, 523.25f, 587.33f, 659.25f, 493.88f, 554.37f };
        for (var i = 0; i < voices.Length; i++)
        {
            var start = 0.02f * i;
            s.Tone(start, 1.0f - start, voices[i] * 0.9f, voices[i] * 1.06f, 0.22f, Reed, attack: 0.08f, decay: 1.6f, vibrato: 0.02f + (0.004f * i));
        }
        s.Noise(0, 1.05f, 0.6f, new[] { 900f, 2400f, 1500f }, swell: 1f);
        return s.Finish();
    }

    /// <summary>A menu button: a rounded wooden tock, softer than the click.</summary>
    public static float[] Button() => new Synth(0.09f)
        .Tone(0, 0.085f, 1100, 820, 0.9f, Soft, attack: 0.001f, decay: 30f)
        .Tone(0, 0.03f, 2600, 2400, 0.25f, Sine, attack: 0.0005f, decay: 60f)
        .Finish();

    /// <summary>A skin bought: a quick rising three-note chime, then a ring.</summary>
    public static float[] Buy()
    {
        var s = new Synth(0.6f);
        float[] notes = { 1318.5f, 1568f, 2093f };
        for (var i = 0; i < notes.Length; i++) s.Tone(i * 0.06f, 0.45f - (i * 0.06f), notes[i], notes[i], 0.55f, Bright, attack: 0.002f, decay: 6f);
        s.Noise(0, 0.03f, 0.15f, new[] { 6000f }, attack: 0.001f, decay: 40f);
        return s.Finish();
    }

    /// <summary>A skin unlocked: an upward sweep that opens into a shimmering major chord.</summary>
    public static float[] Unlock()
    {
        var s = new Synth(0.95f);
        s.Tone(0, 0.25f, 330, 990, 0.45f, Soft, attack: 0.01f, decay: 1f);
        float[] chord = { 523.25f, 659.25f, 783.99f, 1046.5f };
        foreach (var hz in chord) s.Tone(0.22f, 0.7f, hz, hz, 0.3f, Soft, attack: 0.01f, decay: 3.2f, vibrato: 0.003f);
        s.Noise(0.2f, 0.5f, 0.08f, new[] { 8000f, 5000f }, attack: 0.02f, decay: 5f);
        return s.Finish();
    }

    /// <summary>A bomb: a deep boom under a burst of noise that darkens as it dies away.</summary>
    public static float[] Bomb() => new Synth(0.8f)
        .Tone(0, 0.75f, 95, 32, 1f, Soft, attack: 0.002f, decay: 5f)
        .Noise(0, 0.7f, 1.2f, new[] { 3500f, 900f, 200f }, attack: 0.001f, decay: 6f)
        .Finish();

    /// <summary>A unit joining the crowd: a tiny rising pluck, quiet enough to repeat many times a second.</summary>
    public static float[] Gather() => new Synth(0.08f)
        .Tone(0, 0.075f, 520, 980, 0.8f, Soft, attack: 0.002f, decay: 16f)
        .Finish();

    /// <summary>A wall coming down: a heavy thud, then bricks rattling away.</summary>
    public static float[] Crumble() => new Synth(0.7f)
        .Tone(0, 0.35f, 110, 40, 1f, Soft, attack: 0.002f, decay: 6f)
        .Noise(0, 0.65f, 0.9f, new[] { 2200f, 800f, 300f }, attack: 0.004f, decay: 4f)
        .Noise(0.12f, 0.3f, 0.3f, new[] { 4000f }, attack: 0.002f, decay: 9f)
        .Finish();
}
