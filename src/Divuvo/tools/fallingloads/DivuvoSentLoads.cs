namespace Divuvo.Tools.FallingLoads;

/// <summary>
/// The loads sent into the world, counted per kind for the analytics, and the pool of load taps that wait for the
/// runtime to take them (its slots get their working fields with the feature that stages them).
/// </summary>
internal sealed class DivuvoSentLoads
{
    private readonly int[] _kindsSent = new int[3];
    private readonly WaitingLoadTap[] _waitingTaps = new WaitingLoadTap[16];

    /// <summary>Loads sent per kind since the counts were last cleared.</summary>
    internal int[] KindsSent => _kindsSent;

    internal WaitingLoadTap[] WaitingTaps => _waitingTaps;

    public void Note(int kind) => _kindsSent[kind]++;

    public void Clear() => Array.Clear(_kindsSent);
}
