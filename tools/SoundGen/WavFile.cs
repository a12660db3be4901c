/*
 * Converts between float samples and the bytes of a WAV file held in memory. Encode writes a fixed
 * 44-byte header followed by the samples, and Decode reads the same fields back from the same
 * offsets. The two share that layout and the scale factor short.MaxValue, so a change to either
 * must be made in both.
 */
using System.Buffers.Binary;

namespace Vantrel.Tools.SoundGen;

/// <summary>16-bit PCM mono WAV files: written from samples in [-1, 1], read back for checks.</summary>
public static class WavFile
{
    public const int SampleRate = 44100;

    public static byte[] Encode(ReadOnlySpan<float> samples, int sampleRate = SampleRate)
    {
        var dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes, hence 44 - 8 = 36: 100 samples give 200
        // data bytes and a size of 236.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);          // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);          // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        // Bytes per second, at two bytes per mono sample: 44100 gives 88200.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);          // block align
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);         // bits per sample
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (var i = 0; i < samples.Length; i++)
        {
            // Clamping comes before the narrowing cast, so 1.5 (49150) becomes 32767 instead of
            // wrapping negative. In range, -1 maps to -32767.
            var v = (short)Math.Clamp((int)float.Round(samples[i] * short.MaxValue), short.MinValue, short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], v);
        }
        return bytes;
    }

    /// <summary>Reads a file this tool wrote: its sample rate and samples.</summary>
    public static (int SampleRate, float[] Samples) Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 44 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("not a RIFF WAVE file");
        }

        if (BinaryPrimitives.ReadInt16LittleEndian(bytes[20..]) != 1 || BinaryPrimitives.ReadInt16LittleEndian(bytes[22..]) != 1
            || BinaryPrimitives.ReadInt16LittleEndian(bytes[34..]) != 16)
        {
            throw new InvalidDataException("only 16-bit PCM mono is read here");
        }

        var rate = BinaryPrimitives.ReadInt32LittleEndian(bytes[24..]);
        // The header stores a byte count; halving it gives the sample count.
        var length = BinaryPrimitives.ReadInt32LittleEndian(bytes[40..]) / 2;
        var samples = new float[length];
        // Undoes Encode's scaling up to rounding: 0.5 is stored as 16384 and returns as about
        // 0.500015.
        for (var i = 0; i < length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes[(44 + i * 2)..]) / (float)short.MaxValue;
        return (rate, samples);
    }
}
