namespace Divuvo.Tools.FallingLoads;

/// <summary>
/// The loads sent into the world, counted per kind for the analytics, and the loads that wait for the owned runtime
/// to take them: the world takes one load at a time, so taps faster than that wait here in the order they came, at
/// most <see cref="WaitingCapacity"/>; one more is lost.
/// </summary>
internal sealed class DivuvoSentLoads
{
    public const int WaitingCapacity = 16;

    private readonly int[] _kindsSent = new int[3];
    private readonly WaitingLoadTap[] _waitingTaps = new WaitingLoadTap[WaitingCapacity];
    private int _waitingHead, _waitingCount;

    /// <summary>Loads sent per kind since the counts were last cleared.</summary>
    internal int[] KindsSent => _kindsSent;

    /// <summary>The places of the waiting loads.</summary>
    internal WaitingLoadTap[] WaitingTaps => _waitingTaps;

    /// <summary>Loads waiting for the runtime, oldest first.</summary>
    internal int WaitingCount => _waitingCount;

    /// <summary>Taps lost because the waiting loads filled every place.</summary>
    internal int LostTaps { get; private set; }

    /// <summary>Loads the world took, and loads it refused.</summary>
    internal int Accepted { get; private set; }

    internal int Refused { get; private set; }

    public void Note(int kind) => _kindsSent[kind]++;

    public void Clear() => Array.Clear(_kindsSent);

    /// <summary>Puts a load behind the ones waiting; false (and one more lost) when every place is taken.</summary>
    public bool TryWait(in WaitingLoadTap tap)
    {
        if (_waitingCount == _waitingTaps.Length)
        {
            LostTaps++;
            return false;
        }

        _waitingTaps[(_waitingHead + _waitingCount) % _waitingTaps.Length] = tap;
        _waitingCount++;
        return true;
    }

    public bool TryPeekWaiting(out WaitingLoadTap tap)
    {
        tap = _waitingCount > 0 ? _waitingTaps[_waitingHead] : default;
        return _waitingCount > 0;
    }

    public void DropOldestWaiting()
    {
        if (_waitingCount == 0)
        {
            return;
        }

        _waitingTaps[_waitingHead] = default;
        _waitingHead = (_waitingHead + 1) % _waitingTaps.Length;
        _waitingCount--;
    }

    public void NoteAnswer(bool accepted)
    {
        if (accepted)
        {
            Accepted++;
        }
        else
        {
            Refused++;
        }
    }

    /// <summary>The world the loads waited for is gone.</summary>
    public void ClearWaiting()
    {
        Array.Clear(_waitingTaps);
        _waitingHead = _waitingCount = 0;
    }
}
