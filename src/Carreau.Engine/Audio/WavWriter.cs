using System.Buffers.Binary;

namespace Carreau.Engine.Audio;

/// <summary>Writes a clip as a RIFF/WAVE file of 16-bit PCM, the format every audio tool reads.</summary>
public static class WavWriter
{
    public static void Write(AudioClip clip, string path)
    {
        using var file = File.Create(path);
        Write(clip, file);
    }

    public static void Write(AudioClip clip, Stream stream)
    {
        const int BytesPerSample = 2;
        int dataBytes = clip.Pcm.Length * BytesPerSample;
        var bytes = new byte[44 + dataBytes];
        var header = bytes.AsSpan();
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], clip.SampleRate * clip.Channels * BytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], (short)(clip.Channels * BytesPerSample));
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 8 * BytesPerSample);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[40..], dataBytes);
        for (int i = 0; i < clip.Pcm.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(header[(44 + 2 * i)..], clip.Pcm[i]);
        stream.Write(bytes);
    }
}
