using System.Buffers.Binary;

namespace Divuvo.Engine.Audio;

/// <summary>Reads and writes RIFF WAVE files: the one sound file format the game ships.</summary>
public static class WavFile
{
    /// <summary>Decodes a WAVE file; a file that is not one fails naming the clip and what is wrong.</summary>
    public static AudioClip Decode(string name, ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException($"Audio clip \"{name}\" is not a RIFF WAVE file");
        }
        int format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> data = default;
        bool haveFormat = false, haveData = false;
        int at = 12;
        while (at + 8 <= bytes.Length)
        {
            ReadOnlySpan<byte> id = bytes.Slice(at, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(at + 4, 4));
            int body = at + 8;
            if (size > (uint)(bytes.Length - body))
            {
                // A writer that stopped early leaves a data size past the end: take what is there.
                if (!id.SequenceEqual("data"u8))
                {
                    throw new InvalidDataException($"Audio clip \"{name}\" has a chunk that runs past the end of the file");
                }
                size = (uint)(bytes.Length - body);
            }
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16)
                {
                    throw new InvalidDataException($"Audio clip \"{name}\" has a format chunk of {size} bytes");
                }
                format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 2, 2));
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 14, 2));
                if (format == 0xFFFE && size >= 26)
                {
                    // Extensible: the real format is the first two bytes of the sub-format GUID.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 24, 2));
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = bytes.Slice(body, (int)size);
                haveData = true;
            }
            at = body + (int)size + (int)(size & 1);
        }
        if (!haveFormat || !haveData)
        {
            throw new InvalidDataException($"Audio clip \"{name}\" lacks its {(haveFormat ? "data" : "format")} chunk");
        }
        if (channels is not (1 or 2))
        {
            throw new InvalidDataException($"Audio clip \"{name}\" has {channels} channels; only mono and stereo are played");
        }
        int bytesPerSample = format switch
        {
            1 when bits is 8 or 16 or 24 => bits / 8,
            3 when bits == 32 => 4,
            _ => throw new InvalidDataException($"Audio clip \"{name}\" has format {format} with {bits} bits; PCM 8/16/24 or float 32 is expected"),
        };
        int frameBytes = bytesPerSample * channels;
        int frames = data.Length / frameBytes;
        if (bytesPerSample == 2)
        {
            var pcm16 = new short[frames * channels];
            for (int i = 0; i < pcm16.Length; i++)
            {
                pcm16[i] = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(2 * i, 2));
            }
            return AudioClip.FromPcm16(name, pcm16, rate, channels);
        }
        var samples = new float[frames * channels];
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
        return new AudioClip(name, samples, rate, channels);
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
