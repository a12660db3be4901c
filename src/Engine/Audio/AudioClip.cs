using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Audio;

/// <summary>A short sound: a WAV file under content/sounds/, named relative to that folder.</summary>
public sealed class AudioClip : Asset
{
    [ContentPath("sounds")]
    public string file = "";

    /// <summary>Length in seconds, read from the file when it is loaded; the silent backend uses it.</summary>
    public float length = 0.5f;
}
