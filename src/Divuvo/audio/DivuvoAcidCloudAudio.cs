/*
 * Plays one-shot acid sounds through a small voice pool and keeps one rain loop, all scaled by the
 * player bus gain. Summon, Sizzle and Plip go through Shot, while Set, given the wanted rain level
 * and the elapsed seconds, drives the loop. An exception caught on either path goes to Fault,
 * whose flag makes later shots, Set and Hold return at once. Disposal is final, whereas a fault
 * lasts until ClearFault.
 */
using Divuvo.Engine.Audio;
using Divuvo.Engine.Logging;

namespace Divuvo.Audio;

/// <summary>The acid clouds' sound on the player bus: the summons of a cloud, the rain loop while any cloud rains,
/// the sizzle of acid eating a hull and the plip of drops into the sea.</summary>
/// <remarks>The first audio error latches the fault, logs once and silences the bank until <see cref="ClearFault"/>.</remarks>
public sealed class DivuvoAcidCloudAudio : IDisposable
{
    private readonly DivuvoVoicePool _shots;
    private readonly DivuvoLoopVoice _rain;
    private readonly AudioClip? _summon, _plip;
    private readonly AudioClip?[] _sizzles = new AudioClip?[3];
    private bool _faulted, _disposed;

    public DivuvoAcidCloudAudio()
    {
        _shots = new DivuvoVoicePool("Acid Shot", DivuvoAudioBus.Player, 4);
        _rain = new DivuvoLoopVoice("Acid Rain", DivuvoAudioBus.Player, DivuvoOwnAudio.Load("Effects", "acid_rain_loop"), 0xAC1Du);
        _summon = DivuvoOwnAudio.Load("Effects", "acid_summon");
        _plip = DivuvoOwnAudio.Load("Effects", "acid_plip");
        // The array counts from 0 and the clip names from 1, so index 0 holds acid_sizzle_1.
        for (int i = 0; i < 3; i++)
        {
            _sizzles[i] = DivuvoOwnAudio.Load("Effects", "acid_sizzle_" + (i + 1));
        }
    }

    public int Sizzles { get; private set; }

    public int Summons { get; private set; }

    public float RainLevel => _rain.Level;

    /// <summary>
    /// Counts only summons that got a voice.
    /// </summary>
    public void Summon() => Summons += Shot(_summon, 0.7f, 1f) ? 1 : 0;

    public void Sizzle(float seed)
    {
        // The fraction lies in 0..1 even for a negative seed: 2.75 and -0.25 both give 0.75, hence
        // pitch 1.05.
        float f = seed - MathF.Floor(seed);
        // The count of sizzles played picks the next clip in turn, so a refused shot leaves the
        // turn where it was.
        if (Shot(_sizzles[Sizzles % 3], 0.55f, 0.9f + 0.2f * f))
        {
            Sizzles++;
        }
    }

    public void Plip(float seed) => Shot(_plip, 0.3f, 0.9f + 0.2f * (seed - MathF.Floor(seed)));

    public void Set(float rain, float seconds)
    {
        if (_faulted || _disposed)
        {
            return;
        }

        try
        {
            _rain.Update(rain, 1.5f, seconds, DivuvoAudioMix.Gain(DivuvoAudioBus.Player));
        }
        catch (Exception exception)
        {
            Fault(exception);
        }
    }

    public void Hold(bool held)
    {
        if (_faulted || _disposed)
        {
            return;
        }

        _shots.Pause(held);
        _rain.Pause(held);
    }

    public void Stop()
    {
        // Checks disposal but not the fault, so sounds already started can still be cut after an
        // error.
        if (_disposed)
        {
            return;
        }

        _shots.StopAll();
        _rain.Stop();
    }

    public void ClearFault() => _faulted = false;

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        // Set first, so a repeated call returns early even if a release below throws.
        _disposed = true;
        _shots.Dispose();
        _rain.Dispose();
    }

    private bool Shot(AudioClip? clip, float gain, float pitch)
    {
        if (_faulted || _disposed)
        {
            return false;
        }

        try
        {
            // No voice returned means not played, which keeps the callers' counts unchanged.
            return _shots.Shot(clip, gain * DivuvoAudioMix.Gain(DivuvoAudioBus.Player), pitch) is not null;
        }
        catch (Exception exception)
        {
            Fault(exception);
            return false;
        }
    }

    private void Fault(Exception exception)
    {
        if (_faulted)
        {
            return;
        }

        _faulted = true;
        Log.Error("DIVUVO_MVP_AUDIO_FAULT area=acid_cloud disabled=1 until=next_session " + exception.Message);
    }
}
