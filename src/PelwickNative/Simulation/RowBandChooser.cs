namespace PelwickNative.Simulation;

/// <summary>Chooses, for one ship, whether its substeps run on the row bands' threads or on the ticking thread alone,
/// by timing both as the ship runs: the threads are taken only when the ticking thread alone is too slow for the tick,
/// and only while the machine has cores free for them.</summary>
/// <remarks>
/// A round of <see cref="Period"/> ticks runs the way that is kept, except its last <see cref="Probe"/> ticks, which
/// may try the other way (the first of them not counted: the workers wake or the caches refill). The ticking thread
/// alone is kept while its substeps take no more than the budget: the bands would shorten a tick nobody waits for, and
/// their threads spin for one another between rounds, so four lanes cost nearly twice the processor time of one (the
/// Titanic: 2.2-2.9 ms a tick alone, 5.0-5.8 ms of processor time on four). Past the budget the round tries the bands,
/// and they become the way when clearly faster (by <see cref="Margin"/>). The bands are left again when the ticking
/// thread alone was clearly faster, or came back within <see cref="Relief"/> of the budget (below it, so a ship near
/// the budget does not change way every round). On a busy machine a band's thread may lose its core in the middle of a
/// substep, and the substep then waits for it; measured under load, the Titanic ran 27 % slower on four threads than on
/// one. Which thread runs which rows never changes a result (see <see cref="RowBandPool"/>), so neither does this choice.
/// </remarks>
internal sealed class RowBandChooser
{
    internal const int Period = 64, Probe = 5;
    private const double Margin = 0.9, Relief = 0.8;

    /// <summary>The substeps' time a tick the ticking thread alone may take before the bands are tried: a quarter of the
    /// tick's 1/64 s, in stopwatch ticks. A tick that short keeps the tick rate with room to spare on the simulation's
    /// worker, beside the frame, even for a frame that runs two ticks.</summary>
    internal static readonly long DefaultBudget = System.Diagnostics.Stopwatch.Frequency / (4 * 64);

    private readonly long _budget;
    private bool _bandsFavoured;
    private int _tick;
    private long _favouredTime, _probeTime;
    private int _favouredCount, _probeCount;

    /// <param name="budget">The substeps' time a tick, in stopwatch ticks, up to which the ticking thread alone is
    /// kept without trying the bands (0: they are tried every round).</param>
    internal RowBandChooser(long budget) => _budget = Math.Max(0, budget);

    // The ticking thread alone tries the bands only once its own ticks of the round came out over the budget.
    private bool Probing => _tick >= Period - Probe && (_bandsFavoured || OverBudget(_favouredTime, _favouredCount));

    /// <summary>Whether this tick's substeps should run on the bands' threads.</summary>
    internal bool UseBands => Probing ? !_bandsFavoured : _bandsFavoured;

    /// <summary>Whether the bands' threads are the way being kept (not the one being tried).</summary>
    internal bool BandsFavoured => _bandsFavoured;

    /// <summary>Takes the stopwatch ticks one tick's substeps took, run as <see cref="UseBands"/> said.</summary>
    internal void Record(long elapsed)
    {
        if (Probing)
        {
            if (_tick > Period - Probe) { _probeTime += elapsed; _probeCount++; }
        }
        else if (_tick > 0 && _tick < Period - Probe)
        {
            _favouredTime += elapsed;
            _favouredCount++;
        }
        if (++_tick < Period)
        {
            return;
        }

        if (_probeCount > 0 && _favouredCount > 0)
        {
            double probe = (double)_probeTime / _probeCount, favoured = (double)_favouredTime / _favouredCount;
            bool clearlyFaster = probe < Margin * favoured;
            _bandsFavoured = _bandsFavoured
                ? !(clearlyFaster || probe <= Relief * _budget)
                : clearlyFaster;
        }
        _tick = 0;
        _favouredTime = _probeTime = 0;
        _favouredCount = _probeCount = 0;
    }

    private bool OverBudget(long time, int count) => count > 0 && time > _budget * count;
}
