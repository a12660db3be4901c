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
        .Finish(0.7f);

    /// <summary>A crowd going through a gate: a swell of air that rises and falls.</summary>
    public static float[] Whoosh() => new Synth(0.5f)
        .Noise(0, 0.5f, 1f, new[] { 350f, 2600f, 700f }, swell: 1f)
        .Finish(0.75f);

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
        return s.Finish(0.7f);
    }

    /// <summary>A button: a short, soft tick.</summary>
    public static float[] Click() => new Synth(0.05f)
        .Tone(0, 0.04f, 2200, 1600, 0.7f, Sine, attack: 0.001f, decay: 8f)
        .Noise(0, 0.01f, 0.3f, new[] { 6000f }, attack: 0.0005f, decay: 10f)
        .Finish(0.6f);
}
