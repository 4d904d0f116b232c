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
        float[] samples = Enumerable.Range(0, 400 * channels).Select(i => MathF.Sin(i * 0.1f) * 0.9f).ToArray();
        AudioClip clip = WavFile.Decode("round", WavFile.EncodePcm16(samples, rate, channels));

        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.Frequency);
        Assert.Equal(400, clip.SampleCount);
        ReadOnlySpan<float> got = clip.Samples;
        for (int i = 0; i < samples.Length; i++)
        {
            Assert.InRange(got[i], samples[i] - 1f / 16384f, samples[i] + 1f / 16384f);
        }
    }

    public static TheoryData<string, byte[], string> BadFiles()
    {
        byte[] good = WavFile.EncodePcm16(new float[16], 22050, 1);
        byte[] sixChannels = (byte[])good.Clone();
        sixChannels[22] = 6;
        byte[] eightBitFloat = (byte[])good.Clone();
        eightBitFloat[20] = 3;
        byte[] noData = good[..36];
        byte[] overlongFormat = (byte[])good.Clone();
        overlongFormat[16] = 0xFF;
        overlongFormat[17] = 0xFF;
        return new()
        {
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
    }

    [Fact]
    public void ADataChunkCutShortByAnUnfinishedWriteKeepsTheFramesThatAreThere()
    {
        byte[] file = WavFile.EncodePcm16(Enumerable.Repeat(0.5f, 100).ToArray(), 22050, 1);
        AudioClip clip = WavFile.Decode("cut", file[..(44 + 61 * 2 + 1)]);

        Assert.Equal(61, clip.SampleCount);
    }
}
