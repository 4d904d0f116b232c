/*
 * Plays a black hole's one-shot sounds through a three-voice pool and its rumble through a
 * separate loop voice. Opening, closing and gulps share one guarded path, while the rumble is
 * driven by a per-frame call with the current pull. An exception on either path sets a shared flag
 * that turns later shots, rumble updates and holds into no-ops, though stopping and disposing
 * still work.
 */
using Divuvo.Engine.Audio;
using Divuvo.Engine.Logging;

namespace Divuvo.Audio;

/// <summary>The black hole's sound on the player bus: the opening, a rumble loop that follows how hard it pulls,
/// a gulp for every bite it takes and its closing.</summary>
/// <remarks>The first audio error latches the fault, logs once and silences the bank until <see cref="ClearFault"/>.</remarks>
public sealed class DivuvoBlackHoleAudio : IDisposable
{
    private readonly DivuvoVoicePool _shots;
    private readonly DivuvoLoopVoice _rumble;
    private readonly AudioClip? _open, _end;
    private readonly AudioClip?[] _gulps = new AudioClip?[3];
    private bool _faulted, _disposed;

    public DivuvoBlackHoleAudio()
    {
        _shots = new DivuvoVoicePool("Black Hole Shot", DivuvoAudioBus.Player, 3);
        _rumble = new DivuvoLoopVoice("Black Hole Rumble", DivuvoAudioBus.Player, DivuvoOwnAudio.Load("Effects", "black_hole_rumble_loop"), 0x51A7u);
        _open = DivuvoOwnAudio.Load("Effects", "black_hole_open");
        _end = DivuvoOwnAudio.Load("Effects", "black_hole_end");
        for (int i = 0; i < 3; i++)
        {
            _gulps[i] = DivuvoOwnAudio.Load("Effects", "black_hole_gulp_" + (i + 1));
        }
    }

    /// <summary>
    /// Counts only gulps that got a voice, and also selects the next clip, so a failed shot leaves
    /// the same clip next in turn.
    /// </summary>
    public int Gulps { get; private set; }

    public int Opens { get; private set; }

    public float RumbleLevel => _rumble.Level;

    public void Open() => Opens += Shot(_open, 0.8f, 1f) ? 1 : 0;

    public void Close() => Shot(_end, 0.8f, 1f);

    public void Gulp(float seed)
    {
        // Keeps the fractional part, also for negative seeds: 2.75 and -0.25 both give 0.75, hence
        // pitch 0.85 + 0.3 * 0.75 = 1.075.
        float f = seed - MathF.Floor(seed);
        if (Shot(_gulps[Gulps % 3], 0.6f, 0.85f + 0.3f * f))
        {
            Gulps++;
        }
    }

    /// <summary>The rumble for this frame: the pull 0..1.</summary>
    public void Set(float pull, float seconds)
    {
        if (_faulted || _disposed)
        {
            return;
        }

        try
        {
            // The bus gain is read again on each call so ducks reach the loop while it plays; the
            // last argument runs from 0.8 at no pull to 1.1 at full pull.
            _rumble.Update(pull, 2f, seconds, DivuvoAudioMix.Gain(DivuvoAudioBus.Player), 0.8f + 0.3f * Math.Clamp(pull, 0f, 1f));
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
        _rumble.Pause(held);
    }

    public void Stop()
    {
        // Checks disposal alone, so a faulted bank can still be silenced.
        if (_disposed)
        {
            return;
        }

        _shots.StopAll();
        _rumble.Stop();
    }

    public void ClearFault() => _faulted = false;

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _shots.Dispose();
        _rumble.Dispose();
    }

    private bool Shot(AudioClip? clip, float gain, float pitch)
    {
        if (_faulted || _disposed)
        {
            return false;
        }

        try
        {
            // The gain is taken once, as the shot starts; a null voice returns false, which keeps
            // the counters unchanged.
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
        Log.Error("DIVUVO_MVP_AUDIO_FAULT area=black_hole disabled=1 until=next_session " + exception.Message);
    }
}
