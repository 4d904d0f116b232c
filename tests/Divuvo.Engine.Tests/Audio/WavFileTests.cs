/*
 * Checks WAVE reading and writing by giving byte arrays to WavFile.Decode and, through a temporary
 * file, to WavFile.Open. Good input comes from WavFile.EncodePcm16 or from the Wave builder, which
 * lays out other widths, format codes and chunk orders by hand; bad input is a good file with a
 * few header bytes changed or its end cut off. Decode is the reference for Open: both must give
 * the same fault text, header values and samples. Open leaves the samples until they are first
 * asked for, so the tests look at the undecoded state before they touch Samples.
 */
using System.Text;
using Divuvo.Engine.Audio;

namespace Divuvo.Engine.Tests.Audio;

public sealed class WavFileTests
{
    [Theory]
    [InlineData(1, 22050)]
    [InlineData(2, 48000)]
    public void AClipWrittenAsSixteenBitComesBackWithItsRateChannelsAndSamples(int channels, int rate)
    {
        // Samples are interleaved and SampleCount counts frames: stereo makes 800 floats here and
        // still 400 frames. The 0.9 peak keeps the sine inside -1 to 1, so clipping cannot blur
        // the comparison.
        float[] samples = Enumerable.Range(0, 400 * channels).Select(i => MathF.Sin(i * 0.1f) * 0.9f).ToArray();
        AudioClip clip = WavFile.Decode("round", WavFile.EncodePcm16(samples, rate, channels));

        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.Frequency);
        Assert.Equal(400, clip.SampleCount);
        ReadOnlySpan<float> got = clip.Samples;
        for (int i = 0; i < samples.Length; i++)
        {
            // The tolerance is two 16-bit steps, 2/32768, which leaves room for rounding on the
            // way out and back.
            Assert.InRange(got[i], samples[i] - 1f / 16384f, samples[i] + 1f / 16384f);
        }
    }

    public static TheoryData<string, byte[], string> BadFiles()
    {
        // Sixteen mono samples give a 44-byte header and 32 data bytes, 76 in all. The cases below
        // patch fields at their fixed offsets: 16 the format chunk's size, 20 the format code, 22
        // the channels, 24 the rate.
        byte[] good = WavFile.EncodePcm16(new float[16], 22050, 1);
        byte[] sixChannels = (byte[])good.Clone();
        sixChannels[22] = 6;
        byte[] eightBitFloat = (byte[])good.Clone();
        // Only the format code changes, to 3 for float; the bits field keeps its 16, which is what
        // the expected fault text names.
        eightBitFloat[20] = 3;
        // 36 bytes are the 12-byte RIFF header, the 8-byte chunk header and the 16-byte format
        // body, so the file ends just where the data chunk would begin.
        byte[] noData = good[..36];
        byte[] overlongFormat = (byte[])good.Clone();
        // The size is little-endian, so these two bytes turn 16 into 65535, far past the 76 bytes
        // of the file.
        overlongFormat[16] = 0xFF;
        overlongFormat[17] = 0xFF;
        byte[] Rate(int rate)
        {
            byte[] wave = (byte[])good.Clone();
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(wave.AsSpan(24), rate);
            return wave;
        }
        return new()
        {
            // Rates the clip does not take: once an argument error, as if the game had called it wrong.
            { "a rate of 999 Hz", Rate(999), "sample rate of 999 Hz" },
            { "a rate of 192001 Hz", Rate(192_001), "sample rate of 192001 Hz" },
            { "a negative rate", Rate(-44_100), "sample rate of -44100 Hz" },
            { "not riff", Encoding.ASCII.GetBytes("OggS and more bytes than twelve"), "not a RIFF WAVE file" },
            { "six channels", sixChannels, "6 channels" },
            { "float of 16 bits", eightBitFloat, "format 3 with 16 bits" },
            { "no data chunk", noData, "lacks its data chunk" },
            { "format past the end", overlongFormat, "runs past the end" },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AFileThatIsNotAPlayableWaveFailsNamingTheClipAndTheFault(string what, byte[] bytes, string fault)
    {
        var ex = Assert.Throws<InvalidDataException>(() => WavFile.Decode("Audio/Own/Test/" + what, bytes));

        Assert.Contains("Audio/Own/Test/" + what, ex.Message);
        Assert.Contains(fault, ex.Message);

        // Opened from a file, the header alone tells the same fault before any sample is read.
        string file = TempFile(bytes);
        var opened = Assert.Throws<InvalidDataException>(() => WavFile.Open("Audio/Own/Test/" + what, file));
        // The whole message is compared, so Decode and Open must keep the same wording for a
        // fault.
        Assert.Equal(ex.Message, opened.Message);
    }

    // A WAVE file of the given format code and bits with these raw sample bytes; a cut leaves the data chunk's size
    // past the end as an unfinished write does, and a trailing chunk follows the data as some editors write.
    private static byte[] Wave(int code, int bits, int channels, int rate, byte[] data, bool extensible = false, bool trailing = false, int cut = 0)
    {
        using var m = new MemoryStream();
        using (var w = new BinaryWriter(m, Encoding.ASCII, leaveOpen: true))
        {
            w.Write(Encoding.ASCII.GetBytes("RIFF"));
            // The RIFF size stays 0, so the cases built here pass only while the reader does not
            // insist on that field.
            w.Write(0);
            w.Write(Encoding.ASCII.GetBytes("WAVE"));
            w.Write(Encoding.ASCII.GetBytes("fmt "));
            // The extensible format body is 40 bytes: the plain 16, a 2-byte extension size and
            // the 22 bytes it announces.
            w.Write(extensible ? 40 : 16);
            w.Write((short)(extensible ? 0xFFFE : code));
            w.Write((short)channels);
            w.Write(rate);
            w.Write(rate * channels * bits / 8);
            w.Write((short)(channels * bits / 8));
            w.Write((short)bits);
            if (extensible)
            {
                w.Write((short)22);
                w.Write((short)bits);
                w.Write(0);
                // With 0xFFFE in the header, the real code stands in the first two bytes of the
                // 16-byte subformat; a reader must look here to tell float from integer.
                w.Write((short)code);
                w.Write(new byte[14]);
            }
            // The flag also puts a chunk before the data. Its size is the odd number 5 but six
            // bytes follow, since RIFF pads chunks to even length; a reader that skipped only five
            // would miss the data chunk's header.
            if (trailing)
            {
                w.Write(Encoding.ASCII.GetBytes("LIST"));
                w.Write(5);
                w.Write(Encoding.ASCII.GetBytes("INFO!\0"));
            }
            w.Write(Encoding.ASCII.GetBytes("data"));
            w.Write(data.Length);
            w.Write(data);
            if (trailing)
            {
                w.Write(Encoding.ASCII.GetBytes("cue "));
                w.Write(4);
                w.Write(7);
            }
        }
        // The writer is disposed by now, so its output is flushed into the stream before the bytes
        // are taken.
        byte[] file = m.ToArray();
        // The cut counts from the end of the file, so it shortens the samples only when no
        // trailing chunk stands after them.
        return cut > 0 ? file[..^cut] : file;
    }

    public static TheoryData<string, byte[]> Formats()
    {
        // 240 bytes divide into whole frames for each integer format below, such as 40 frames of
        // 24-bit stereo. The cut of 7 leaves 233 bytes: 58 whole four-byte frames and one odd
        // byte.
        byte[] ramp = Enumerable.Range(0, 240).Select(i => (byte)(i * 37 + 11)).ToArray();
        return new()
        {
            { "16-bit mono", Wave(1, 16, 1, 22050, ramp) },
            { "16-bit stereo with chunks around its data", Wave(1, 16, 2, 44100, ramp, trailing: true) },
            { "8-bit", Wave(1, 8, 1, 11025, ramp) },
            { "24-bit stereo", Wave(1, 24, 2, 48000, ramp) },
            { "32-bit float, extensible", Wave(3, 32, 1, 48000, Enumerable.Range(0, 60).SelectMany(i => BitConverter.GetBytes(MathF.Sin(i) * 0.8f)).ToArray(), extensible: true) },
            { "16-bit cut short mid-frame", Wave(1, 16, 2, 22050, ramp, cut: 7) },
        };
    }

    [Theory]
    [MemberData(nameof(Formats))]
    public void AClipOpenedFromItsFileHoldsNoSamplesUntilAskedAndThenTheFilesOwn(string what, byte[] bytes)
    {
        AudioClip decoded = WavFile.Decode(what, bytes);
        AudioClip opened = WavFile.Open(what, TempFile(bytes));

        Assert.Equal((decoded.Frequency, decoded.Channels, decoded.SampleCount), (opened.Frequency, opened.Channels, opened.SampleCount));
        // These two checks must come before the read of opened.Samples below, because that read is
        // what decodes the clip.
        Assert.False(opened.IsDecoded);
        Assert.Equal(0, opened.SampleBytes);

        Assert.Equal(decoded.Samples.ToArray(), opened.Samples.ToArray());
        Assert.True(opened.IsDecoded);
        Assert.Equal(decoded.SampleBytes, opened.SampleBytes);
    }

    [Fact]
    public void AClipWhoseFileIsGoneByItsFirstPlayIsToldOfAndStaysSilent()
    {
        string file = TempFile(WavFile.EncodePcm16(Enumerable.Repeat(0.5f, 4800).ToArray(), 48000, 1));
        AudioClip clip = WavFile.Open("Audio/Own/Test/gone", file);
        // The header was already read by Open, so the loss of the file shows only when the voice
        // needs samples.
        File.Delete(file);
        var mixer = new AudioMixer(48000, busCount: 1);
        AudioSource voice = mixer.CreateSource("voice", 0);
        voice.Clip = clip;
        using var log = Divuvo.Engine.Logging.Log.Capture();

        voice.Play();
        var mixed = new float[960];
        mixer.Render(mixed);

        Assert.False(voice.IsPlaying);
        Assert.All(mixed, v => Assert.Equal(0f, v));
        Assert.True(log.Contains(Divuvo.Engine.Logging.LogLevel.Error, "DIVUVO_AUDIO_CLIP unreadable path=Audio/Own/Test/gone"));
        Assert.True(clip.Samples.IsEmpty);
    }

    private static string TempFile(byte[] bytes)
    {
        string file = Path.Combine(Path.GetTempPath(), "divuvo-wav-" + Guid.NewGuid().ToString("N") + ".wav");
        File.WriteAllBytes(file, bytes);
        return file;
    }

    [Fact]
    public void ADataChunkCutShortByAnUnfinishedWriteKeepsTheFramesThatAreThere()
    {
        byte[] file = WavFile.EncodePcm16(Enumerable.Repeat(0.5f, 100).ToArray(), 22050, 1);
        // The header still promises 200 data bytes but 123 remain: 61 whole two-byte samples and
        // half of another, which must be dropped.
        AudioClip clip = WavFile.Decode("cut", file[..(44 + 61 * 2 + 1)]);

        Assert.Equal(61, clip.SampleCount);
    }
}
