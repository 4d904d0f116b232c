using System.Buffers.Binary;

namespace Divuvo.Engine.Audio;

/// <summary>Reads and writes RIFF WAVE files: the one sound file format the game ships.</summary>
public static class WavFile
{
    // What a file's header says: the sample format and where its sample chunk lies.
    private readonly record struct Layout(int BytesPerSample, int Channels, int Rate, long DataOffset, int DataBytes)
    {
        public int Frames => DataBytes / (BytesPerSample * Channels);
    }

    // The format chunk's fields (the real format of an extensible one).
    private struct Format
    {
        public int Code, Channels, Rate, Bits;
        public bool Seen;
    }

    /// <summary>Decodes a WAVE file; a file that is not one fails naming the clip and what is wrong.</summary>
    public static AudioClip Decode(string name, ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw NotWave(name);
        }
        Format format = default;
        long dataAt = -1;
        int dataBytes = 0;
        int at = 12;
        while (at + 8 <= bytes.Length)
        {
            ReadOnlySpan<byte> id = bytes.Slice(at, 4);
            uint size = ChunkSize(name, id, BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(at + 4, 4)), at + 8, bytes.Length);
            int body = at + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                format = ReadFormat(name, bytes.Slice(body, (int)Math.Min(size, 26u)), size);
            }
            else if (id.SequenceEqual("data"u8))
            {
                dataAt = body;
                dataBytes = (int)size;
            }
            at = body + (int)size + (int)(size & 1);
        }
        Layout layout = Check(name, format, dataAt, dataBytes);
        ReadOnlySpan<byte> data = bytes.Slice((int)layout.DataOffset, layout.Frames * layout.BytesPerSample * layout.Channels);
        return layout.BytesPerSample == 2
            ? AudioClip.FromPcm16(name, ToPcm16(data), layout.Rate, layout.Channels)
            : new AudioClip(name, ToFloats(data, layout.BytesPerSample), layout.Rate, layout.Channels);
    }

    /// <summary>
    /// A WAVE file's clip from its header alone (its chunks are walked, not read): the samples are read from the
    /// file the first time the clip is played. A file that is not a WAVE file the game plays fails here, naming the
    /// clip and what is wrong, as <see cref="Decode"/> would.
    /// </summary>
    public static AudioClip Open(string name, string file)
    {
        Layout layout;
        // Only a regular file: a pipe under a sound's name would block the start.
        using (var handle = Storage.RegularFile.OpenRegular(file) ?? throw new FileNotFoundException($"Audio clip \"{name}\" has no file", file))
        using (var stream = new FileStream(handle, FileAccess.Read))
        {
            layout = ReadLayout(name, stream);
        }
        return AudioClip.Deferred(name, layout.Frames, layout.Rate, layout.Channels, () => ReadSamples(file, layout));
    }

    private static Layout ReadLayout(string name, FileStream stream)
    {
        long length = stream.Length;
        Span<byte> head = stackalloc byte[26];
        if (length < 12 || Read(stream, 0, head[..12]) < 12 || !head[..4].SequenceEqual("RIFF"u8) || !head.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw NotWave(name);
        }
        Format format = default;
        long dataAt = -1;
        int dataBytes = 0;
        long at = 12;
        while (at + 8 <= length)
        {
            Read(stream, at, head[..8]);
            Span<byte> id = head[..4];
            uint size = ChunkSize(name, id, BinaryPrimitives.ReadUInt32LittleEndian(head.Slice(4, 4)), at + 8, length);
            long body = at + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                int take = (int)Math.Min(size, 26u);
                Read(stream, body, head[..take]);
                format = ReadFormat(name, head[..take], size);
            }
            else if (id.SequenceEqual("data"u8))
            {
                dataAt = body;
                dataBytes = (int)size;
            }
            at = body + size + (size & 1);
        }
        return Check(name, format, dataAt, dataBytes);
    }

    // The samples of an opened file, as the format keeps them.
    private static (float[]? Floats, short[]? Pcm16) ReadSamples(string file, Layout layout)
    {
        int bytes = layout.Frames * layout.BytesPerSample * layout.Channels;
        using FileStream stream = File.OpenRead(file);
        if (layout.BytesPerSample == 2)
        {
            var pcm16 = new short[bytes / 2];
            Span<byte> raw = System.Runtime.InteropServices.MemoryMarshal.AsBytes(pcm16.AsSpan());
            stream.Position = layout.DataOffset;
            stream.ReadExactly(raw);
            if (!BitConverter.IsLittleEndian)
            {
                BinaryPrimitives.ReverseEndianness(pcm16, pcm16);
            }
            return (null, pcm16);
        }
        var data = new byte[bytes];
        stream.Position = layout.DataOffset;
        stream.ReadExactly(data);
        return (ToFloats(data, layout.BytesPerSample), null);
    }

    private static int Read(FileStream stream, long at, Span<byte> into)
    {
        stream.Position = at;
        return stream.ReadAtLeast(into, into.Length, throwOnEndOfStream: false);
    }

    private static InvalidDataException NotWave(string name) => new($"Audio clip \"{name}\" is not a RIFF WAVE file");

    // A chunk's size, cut to the end of the file for a data chunk a writer stopped early.
    private static uint ChunkSize(string name, ReadOnlySpan<byte> id, uint size, long body, long length)
    {
        if (size <= (ulong)(length - body))
        {
            return size;
        }
        if (!id.SequenceEqual("data"u8))
        {
            throw new InvalidDataException($"Audio clip \"{name}\" has a chunk that runs past the end of the file");
        }
        return (uint)(length - body);
    }

    private static Format ReadFormat(string name, ReadOnlySpan<byte> body, uint size)
    {
        if (size < 16)
        {
            throw new InvalidDataException($"Audio clip \"{name}\" has a format chunk of {size} bytes");
        }
        var format = new Format
        {
            Code = BinaryPrimitives.ReadUInt16LittleEndian(body[..2]),
            Channels = BinaryPrimitives.ReadUInt16LittleEndian(body.Slice(2, 2)),
            Rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(body.Slice(4, 4)),
            Bits = BinaryPrimitives.ReadUInt16LittleEndian(body.Slice(14, 2)),
            Seen = true,
        };
        if (format.Code == 0xFFFE && size >= 26)
        {
            // Extensible: the real format is the first two bytes of the sub-format GUID.
            format.Code = BinaryPrimitives.ReadUInt16LittleEndian(body.Slice(24, 2));
        }
        return format;
    }

    private static Layout Check(string name, in Format format, long dataAt, int dataBytes)
    {
        if (!format.Seen || dataAt < 0)
        {
            throw new InvalidDataException($"Audio clip \"{name}\" lacks its {(format.Seen ? "data" : "format")} chunk");
        }
        if (format.Channels is not (1 or 2))
        {
            throw new InvalidDataException($"Audio clip \"{name}\" has {format.Channels} channels; only mono and stereo are played");
        }
        int bytesPerSample = format.Code switch
        {
            1 when format.Bits is 8 or 16 or 24 => format.Bits / 8,
            3 when format.Bits == 32 => 4,
            _ => throw new InvalidDataException($"Audio clip \"{name}\" has format {format.Code} with {format.Bits} bits; PCM 8/16/24 or float 32 is expected"),
        };
        // The clip itself takes only these rates: a file outside them is a damaged file, not a wrong call.
        if (format.Rate is < 1000 or > 192000)
        {
            throw new InvalidDataException($"Audio clip \"{name}\" has a sample rate of {format.Rate} Hz; 1000 to 192000 is played");
        }
        return new Layout(bytesPerSample, format.Channels, format.Rate, dataAt, dataBytes);
    }

    private static short[] ToPcm16(ReadOnlySpan<byte> data)
    {
        var pcm16 = new short[data.Length / 2];
        for (int i = 0; i < pcm16.Length; i++)
        {
            pcm16[i] = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(2 * i, 2));
        }
        return pcm16;
    }

    private static float[] ToFloats(ReadOnlySpan<byte> data, int bytesPerSample)
    {
        var samples = new float[data.Length / bytesPerSample];
        for (int i = 0; i < samples.Length; i++)
        {
            ReadOnlySpan<byte> s = data.Slice(i * bytesPerSample, bytesPerSample);
            samples[i] = bytesPerSample switch
            {
                1 => (s[0] - 128) / 128f,
                2 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                3 => ((s[0] | (s[1] << 8) | ((sbyte)s[2] << 16))) / 8388608f,
                _ => Math.Clamp(BinaryPrimitives.ReadSingleLittleEndian(s), -1f, 1f),
            };
            if (float.IsNaN(samples[i]))
            {
                samples[i] = 0f;
            }
        }
        return samples;
    }

    /// <summary>Encodes mono or interleaved stereo samples as 16-bit PCM, clamped to -1..1.</summary>
    public static byte[] EncodePcm16(ReadOnlySpan<float> samples, int frequency, int channels)
    {
        int dataBytes = samples.Length * 2;
        var file = new byte[44 + dataBytes];
        Span<byte> w = file;
        "RIFF"u8.CopyTo(w);
        BinaryPrimitives.WriteUInt32LittleEndian(w[4..], (uint)(36 + dataBytes));
        "WAVE"u8.CopyTo(w[8..]);
        "fmt "u8.CopyTo(w[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(w[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(w[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(w[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(w[24..], (uint)frequency);
        BinaryPrimitives.WriteUInt32LittleEndian(w[28..], (uint)(frequency * channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(w[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(w[34..], 16);
        "data"u8.CopyTo(w[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(w[40..], (uint)dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            float v = Math.Clamp(samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(w.Slice(44 + i * 2), (short)MathF.Round(v * 32767f));
        }
        return file;
    }
}
