using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Divuvo.Engine.Logging;
using Raylib_cs;

namespace Divuvo.Engine.Audio;

/// <summary>
/// The game's audio: one <see cref="AudioMixer"/> and what feeds it to the ears. With a sound device, one Raylib
/// audio stream pulls the mix from its own callback; without one (CI, a machine with no sound card, headless
/// tests) <see cref="Pump"/>, called once a frame, mixes as many frames as real time has moved into the tap, so what
/// would have been heard can still be measured.
/// </summary>
/// <remarks>
/// The frame never waits for the device: the device thread mixes on its own, and the frame only changes voices
/// under the mixer's lock for a moment.
/// </remarks>
public sealed unsafe class EngineAudio : IDisposable
{
    /// <summary>Output frames per second.</summary>
    public const int SampleRate = 48000;

    /// <summary>Frames the device asks for at a time (about 21 ms at 48 kHz).</summary>
    public const int DeviceBufferFrames = 1024;

    /// <summary>The longest stretch the frame pump mixes at once: a longer stall is skipped, not caught up.</summary>
    public const double MaximumPumpSeconds = 0.25;

    private static AudioMixer? s_deviceMixer;

    private readonly float[] _pumpBuffer = new float[AudioMixer.BlockFrames * 8];
    private AudioStream _stream;
    private bool _ownsDevice;
    private double _pumpStart = double.NaN;
    private long _pumpFrames;
    private bool _disposed;

    /// <param name="useDevice">Try to open the sound device (a window app does; headless ones never do).</param>
    /// <param name="busCount">Buses of the mixer.</param>
    public EngineAudio(bool useDevice, int busCount = 16)
    {
        Mixer = new AudioMixer(SampleRate, busCount);
        if (useDevice)
        {
            TryOpenDevice();
        }
        Log.Info($"DIVUVO_AUDIO start device={(HasDevice ? 1 : 0)} rate={SampleRate} buses={busCount}");
    }

    public AudioMixer Mixer { get; }

    /// <summary>A sound device plays the mix; false means the frame pump mixes into the tap.</summary>
    public bool HasDevice { get; private set; }

    /// <summary>
    /// Without a device: mixes the frames due since the first pump by <paramref name="nowSeconds"/> (real time),
    /// at most <see cref="MaximumPumpSeconds"/> of them. With a device: nothing.
    /// </summary>
    public void Pump(double nowSeconds)
    {
        if (HasDevice || _disposed || !double.IsFinite(nowSeconds))
        {
            return;
        }
        if (double.IsNaN(_pumpStart))
        {
            _pumpStart = nowSeconds;
        }
        long due = (long)((nowSeconds - _pumpStart) * SampleRate) - _pumpFrames;
        if (due <= 0)
        {
            return;
        }
        long limit = (long)(MaximumPumpSeconds * SampleRate);
        if (due > limit)
        {
            _pumpFrames += due - limit;
            due = limit;
        }
        MixFrames((int)due);
        _pumpFrames += due;
    }

    /// <summary>Mixes <paramref name="frames"/> frames now, without a device (tests step the mix by hand).</summary>
    public void MixFrames(int frames)
    {
        int left = frames;
        int chunk = _pumpBuffer.Length / 2;
        while (left > 0)
        {
            int n = Math.Min(chunk, left);
            Mixer.Render(_pumpBuffer.AsSpan(0, n * 2));
            left -= n;
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        if (HasDevice)
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            s_deviceMixer = null;
            HasDevice = false;
        }
        if (_ownsDevice)
        {
            Raylib.CloseAudioDevice();
            _ownsDevice = false;
        }
    }

    private void TryOpenDevice()
    {
        try
        {
            if (Environment.GetEnvironmentVariable("DIVUVO_AUDIO_DEVICE") == "0")
            {
                Log.Info("DIVUVO_AUDIO device=off reason=switched_off");
                return;
            }
            if (s_deviceMixer is not null)
            {
                // One device stream per process: a second app (tests) mixes into its tap only.
                return;
            }
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Info("DIVUVO_AUDIO device=none reason=no_device");
                return;
            }
            _ownsDevice = true;
            Raylib.SetAudioStreamBufferSizeDefault(DeviceBufferFrames);
            _stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(_stream))
            {
                Log.Info("DIVUVO_AUDIO device=none reason=stream_refused");
                return;
            }
            s_deviceMixer = Mixer;
            Raylib.SetAudioStreamCallback(_stream, &FillFromDevice);
            Raylib.PlayAudioStream(_stream);
            HasDevice = true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            Log.Info($"DIVUVO_AUDIO device=none reason={ex.GetType().Name}");
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void FillFromDevice(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        try
        {
            AudioMixer? mixer = s_deviceMixer;
            if (mixer is null)
            {
                output.Clear();
                return;
            }
            mixer.Render(output);
        }
        catch
        {
            // Nothing may escape into the device's thread: a failed block is silence.
            output.Clear();
        }
    }
}
