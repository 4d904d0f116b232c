using Divuvo.Engine.Audio;
using Divuvo.Engine.Logging;

namespace Divuvo.Audio;

/// <summary>
/// The voices of one host-run tool's sound bank on the player bus: pools of one-shots and eased loops behind one
/// fault latch. Every shot and loop level is scaled by the player bus's gain when it starts or updates.
/// </summary>
/// <remarks>
/// The first audio error latches the fault, logs "DIVUVO_MVP_AUDIO_FAULT area=&lt;area&gt; disabled=1 until=next_session"
/// once and silences the bank until <see cref="ClearFault"/>; the tool goes on without its sound.
/// </remarks>
public sealed class DivuvoPlayerBankVoices : IDisposable
{
    private readonly string _area;
    private readonly List<DivuvoVoicePool> _pools = new(3);
    private readonly List<DivuvoLoopVoice> _loops = new(2);
    private readonly bool _tellMissing;
    private bool _faulted, _disposed;

    /// <param name="area">The bank's name in the fault line.</param>
    /// <param name="tellMissing">Each clip not found is warned of by the loader; off, the owner tells
    /// <see cref="MissingClips"/> itself.</param>
    public DivuvoPlayerBankVoices(string area, bool tellMissing = true)
    {
        _area = area;
        _tellMissing = tellMissing;
    }

    /// <summary>The fault latch is set (the bank is silent).</summary>
    public bool Faulted => _faulted;

    /// <summary>Neither faulted nor disposed.</summary>
    public bool Usable => !_faulted && !_disposed;

    /// <summary>Clips found of those asked for with <see cref="Load"/>.</summary>
    public int LoadedClips { get; private set; }

    /// <summary>Clips asked for with <see cref="Load"/> that were not found.</summary>
    public int MissingClips { get; private set; }

    /// <summary>The path of the first clip not found, or null.</summary>
    public string? FirstMissing { get; private set; }

    /// <summary>A clip of the game's own banks, counted in <see cref="LoadedClips"/> when it is there.</summary>
    public AudioClip? Load(string bank, string name)
    {
        AudioClip? clip = DivuvoOwnAudio.Load(bank, name, _tellMissing);
        if (clip is not null)
        {
            LoadedClips++;
        }
        else if (++MissingClips == 1)
        {
            FirstMissing = DivuvoOwnAudio.PathOf(bank, name);
        }

        return clip;
    }

    /// <summary>The numbered takes <paramref name="prefix"/>1 to <paramref name="prefix"/><paramref name="count"/> of a clip.</summary>
    public AudioClip?[] LoadTakes(string bank, string prefix, int count)
    {
        var takes = new AudioClip?[count];
        for (int i = 0; i < count; i++)
        {
            takes[i] = Load(bank, prefix + (i + 1));
        }

        return takes;
    }

    /// <summary>A pool of <paramref name="count"/> one-shot voices.</summary>
    public DivuvoVoicePool AddPool(string name, int count)
    {
        var pool = new DivuvoVoicePool(name, DivuvoAudioBus.Player, count);
        _pools.Add(pool);
        return pool;
    }

    /// <summary>A looped voice of <paramref name="clip"/>, silent until <see cref="Ease"/> lifts its level.</summary>
    public DivuvoLoopVoice AddLoop(string name, AudioClip? clip, uint seed)
    {
        var loop = new DivuvoLoopVoice(name, DivuvoAudioBus.Player, clip, seed);
        _loops.Add(loop);
        return loop;
    }

    /// <summary>Plays <paramref name="clip"/> once on the pool at gain × the player bus gain; false when it did not.</summary>
    public bool Shot(DivuvoVoicePool pool, AudioClip? clip, float gain, float pitch = 1f, float startSeconds = 0f)
    {
        if (!Usable || clip is null)
        {
            return false;
        }

        try
        {
            return pool.Shot(clip, gain * DivuvoAudioMix.Gain(DivuvoAudioBus.Player), pitch, float.NaN, 0f, startSeconds) is not null;
        }
        catch (Exception exception)
        {
            Fault(exception);
            return false;
        }
    }

    /// <summary>Eases the loop's level to <paramref name="target"/> (0..1) at <paramref name="perSecond"/> over
    /// <paramref name="seconds"/> and sets its volume (level × the player bus gain) and pitch.</summary>
    public void Ease(DivuvoLoopVoice loop, float target, float perSecond, float seconds, float pitch = 1f)
    {
        if (!Usable)
        {
            return;
        }

        try
        {
            loop.Update(target, perSecond, seconds, DivuvoAudioMix.Gain(DivuvoAudioBus.Player), pitch);
        }
        catch (Exception exception)
        {
            Fault(exception);
        }
    }

    /// <summary>Stops one voice pool (a sound cut short, a whistle that landed).</summary>
    public void StopPool(DivuvoVoicePool pool)
    {
        if (!_disposed)
        {
            pool.StopAll();
        }
    }

    /// <summary>Holds (pauses) or resumes every voice in place.</summary>
    public void Hold(bool held)
    {
        if (!Usable)
        {
            return;
        }

        foreach (DivuvoVoicePool pool in _pools)
        {
            pool.Pause(held);
        }

        foreach (DivuvoLoopVoice loop in _loops)
        {
            loop.Pause(held);
        }
    }

    /// <summary>Stops every voice and drops the loops' levels to silence.</summary>
    public void Stop()
    {
        if (_disposed)
        {
            return;
        }

        foreach (DivuvoVoicePool pool in _pools)
        {
            pool.StopAll();
        }

        foreach (DivuvoLoopVoice loop in _loops)
        {
            loop.Stop();
        }
    }

    public void ClearFault() => _faulted = false;

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (DivuvoVoicePool pool in _pools)
        {
            pool.Dispose();
        }

        foreach (DivuvoLoopVoice loop in _loops)
        {
            loop.Dispose();
        }
    }

    private void Fault(Exception exception)
    {
        if (_faulted)
        {
            return;
        }

        _faulted = true;
        Log.Error("DIVUVO_MVP_AUDIO_FAULT area=" + _area + " disabled=1 until=next_session " + exception.Message);
    }
}
