namespace PelwickNative.Simulation;

/// <summary>Chooses, for one ship, whether its substeps run on the row bands' threads or on the ticking thread alone,
/// by timing both as the ship runs: the threads pay only while the machine has cores free for them.</summary>
/// <remarks>
/// A round of <see cref="Period"/> ticks runs the way that has been faster, except its last <see cref="Probe"/>
/// ticks, which try the other way (the first of them not counted: the workers wake or the caches refill). When the
/// other way was clearly faster (by <see cref="Margin"/>), it becomes the way for the next round. On a busy machine a
/// band's thread may lose its core in the middle of a substep, and the substep then waits for it; measured under load,
/// the Titanic ran 27 % slower on four threads than on one. Which thread runs which rows never changes a result
/// (see <see cref="RowBandPool"/>), so neither does this choice.
/// </remarks>
internal sealed class RowBandChooser
{
    internal const int Period = 64, Probe = 5;
    private const double Margin = 0.9;

    private bool _bandsFavoured = true;
    private int _tick;
    private long _favouredTime, _probeTime;
    private int _favouredCount, _probeCount;

    private bool Probing => _tick >= Period - Probe;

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
        else if (_tick > 0)
        {
            _favouredTime += elapsed;
            _favouredCount++;
        }
        if (++_tick < Period)
        {
            return;
        }

        if (_probeCount > 0 && _favouredCount > 0 &&
            (double)_probeTime / _probeCount < Margin * ((double)_favouredTime / _favouredCount))
        {
            _bandsFavoured = !_bandsFavoured;
        }
        _tick = 0;
        _favouredTime = _probeTime = 0;
        _favouredCount = _probeCount = 0;
    }
}
