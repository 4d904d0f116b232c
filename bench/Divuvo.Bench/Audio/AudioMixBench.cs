using BenchmarkDotNet.Attributes;
using Divuvo.Engine.Audio;

namespace Divuvo.Bench.Audio;

/// <summary>
/// Cost of mixing one second of output (48 kHz stereo, in the device's 1024-frame blocks) against the number of
/// voices playing, with the game's kind of load: clips at 22.05 kHz resampled at varied pitch, half of them panned by
/// position, a third through their own low-pass, spread over eight buses, two of them filtered and one ducked.
/// </summary>
[MemoryDiagnoser]
public class AudioMixBench
{
    private const int DeviceBlock = 1024;
    private readonly float[] _block = new float[DeviceBlock * 2];
    private AudioMixer _mixer = null!;
    private AudioSource _shot = null!;

    [Params(16, 64)]
    public int Voices { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _mixer = new AudioMixer(48000, busCount: 8);
        var samples = new float[22050 * 2];
        var random = new Random(3);
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = (float)(random.NextDouble() * 2 - 1) * 0.1f;
        }
        var clip = new AudioClip("noise", samples, 22050, 1);
        for (int i = 0; i < Voices; i++)
        {
            AudioSource s = _mixer.CreateSource("v" + i, i % 8);
            s.Clip = clip;
            s.Loop = true;
            s.Volume = 0.1f;
            s.Pitch = 0.8f + 0.4f * i / Voices;
            s.Positioned = i % 2 == 0;
            s.WorldX = i - Voices / 2f;
            s.LowPassHz = i % 3 == 0 ? 1500f : 0f;
            s.Play(i * 0.01f);
        }
        _mixer.Bus(2).LowPassHz = 600f;
        _mixer.Bus(5).LowPassHz = 3000f;
        _mixer.Bus(6).Duck = 0.4f;
        _shot = _mixer.CreateSource("shot", 0);
        _shot.Clip = new AudioClip("click", [0.5f, 0.5f, 0.5f, 0.5f], 22050, 1);
        _mixer.Render(_block);
    }

    /// <summary>One second of audio: 47 device blocks (48,128 frames).</summary>
    [Benchmark]
    public void MixOneSecond()
    {
        for (int i = 0; i < 47; i++)
        {
            _mixer.Render(_block);
        }
    }

    /// <summary>
    /// From a sound asked for to its first sample: the voice starts and the next device block is mixed. The block's
    /// first frame already carries the sound, so the latency heard is this cost plus at most one device block.
    /// </summary>
    [Benchmark]
    public int EventToFirstSample()
    {
        _shot.Play();
        _mixer.Render(_block.AsSpan(0, 2 * AudioMixer.BlockFrames));
        // The other voices are noise: the shot's first sample is the one that stands 0.4 above their level.
        int first = 0;
        while (first < AudioMixer.BlockFrames && Math.Abs(_block[2 * first]) < 0.4f)
        {
            first++;
        }
        _shot.Stop();
        return first;
    }
}
