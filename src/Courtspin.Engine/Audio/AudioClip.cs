using System.Buffers.Binary;

namespace Courtspin.Engine;

/// <summary>
/// A loaded sound file (WAV or Ogg Vorbis) ready to be played by <see cref="AudioSource"/>s.
/// The engine reads the file's header for its format and length (so headless runs know how long a
/// clip plays); the audio backend decodes the samples and keeps whatever it needs in
/// <see cref="BackendData"/>. Load clips with <see cref="AudioSystem.LoadClip(string)"/> or
/// <see cref="AssetDatabase.LoadAudioClip(string)"/>; one clip object exists per file and host.
/// </summary>
public sealed class AudioClip
{
    internal AudioClip(string name, string path, AudioFileInfo info)
    {
        Name = name;
        Path = path;
        Frequency = info.SampleRate;
        Channels = info.Channels;
        Samples = info.SampleFrames;
        Length = info.SampleRate > 0 ? (float)((double)info.SampleFrames / info.SampleRate) : 0f;
    }

    /// <summary>File name without folder and extension ("se_button_push").</summary>
    public string Name { get; }
    /// <summary>Asset path of the file, relative to the assets folder, extension included.</summary>
    public string Path { get; }
    /// <summary>Playing time at pitch 1, in seconds.</summary>
    public float Length { get; internal set; }
    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }
    public int Channels { get; }
    /// <summary>Number of sample frames (one per channel set).</summary>
    public long Samples { get; }

    /// <summary>Decoded data owned by the backend that prepared the clip (null for the silent backend).</summary>
    public object? BackendData { get; set; }

    /// <summary>True once <see cref="AudioSystem.UnloadClip(AudioClip)"/> released it; sources then play it silently.</summary>
    public bool IsReleased { get; internal set; }

    public override string ToString() => $"AudioClip({Name}, {Length:0.###} s)";
}

/// <summary>Format and length of a sound file, read from its header without decoding samples.</summary>
public readonly record struct AudioFileInfo(int SampleRate, int Channels, long SampleFrames)
{
    /// <summary>Reads a WAV (PCM or float, RIFF) or Ogg Vorbis header. Throws <see cref="InvalidDataException"/> for anything else.</summary>
    public static AudioFileInfo Read(ReadOnlySpan<byte> file, string nameForErrors)
    {
        if (file.Length >= 12 && file[..4].SequenceEqual("RIFF"u8) && file.Slice(8, 4).SequenceEqual("WAVE"u8))
            return ReadWav(file, nameForErrors);
        if (file.Length >= 4 && file[..4].SequenceEqual("OggS"u8))
            return ReadOgg(file, nameForErrors);
        throw new InvalidDataException($"{nameForErrors}: not a WAV or Ogg Vorbis file.");
    }

    private static AudioFileInfo ReadWav(ReadOnlySpan<byte> file, string name)
    {
        int channels = 0, rate = 0, blockAlign = 0;
        long dataBytes = -1;
        int pos = 12;
        while (pos + 8 <= file.Length)
        {
            var id = file.Slice(pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(pos + 4, 4));
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > file.Length) throw new InvalidDataException($"{name}: the WAV format chunk is cut short.");
                channels = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body + 2, 2));
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(body + 4, 4));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body + 12, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // A writer that never patched the size leaves 0 or 0xFFFFFFFF: the data then runs to the end.
                long available = file.Length - body;
                dataBytes = size == 0 || size == uint.MaxValue || size > available ? available : size;
                if (channels > 0) break;
            }
            pos = (int)Math.Min(int.MaxValue, body + size + (size & 1));
        }
        if (channels <= 0 || rate <= 0 || blockAlign <= 0) throw new InvalidDataException($"{name}: the WAV file has no usable format chunk.");
        if (dataBytes < 0) throw new InvalidDataException($"{name}: the WAV file has no data chunk.");
        return new AudioFileInfo(rate, channels, dataBytes / blockAlign);
    }

    private static AudioFileInfo ReadOgg(ReadOnlySpan<byte> file, string name)
    {
        // First page: the Vorbis identification packet ("\x01vorbis", version, channels, rate).
        if (file.Length < 27) throw new InvalidDataException($"{name}: the Ogg file is cut short.");
        int segments = file[26];
        int packet = 27 + segments;
        if (packet + 16 > file.Length || file[packet] != 1 || !file.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
            throw new InvalidDataException($"{name}: the Ogg file does not hold Vorbis audio.");
        int channels = file[packet + 11];
        int rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(packet + 12, 4));
        if (channels <= 0 || rate <= 0) throw new InvalidDataException($"{name}: the Vorbis header has no channels or rate.");

        // The last page's granule position is the stream's total sample frames.
        for (int p = file.Length - 27; p >= 0; p--)
        {
            if (file[p] != (byte)'O' || !file.Slice(p, 4).SequenceEqual("OggS"u8)) continue;
            long granule = BinaryPrimitives.ReadInt64LittleEndian(file.Slice(p + 6, 8));
            if (granule < 0) continue;
            return new AudioFileInfo(rate, channels, granule);
        }
        throw new InvalidDataException($"{name}: the Ogg file has no page with a sample position.");
    }
}
