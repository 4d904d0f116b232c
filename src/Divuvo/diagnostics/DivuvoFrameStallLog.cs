using System.Globalization;
using System.Runtime.CompilerServices;

namespace Divuvo.Diagnostics;

/// <summary>
/// How much of the log the frame stalls get. The first stall of the run is written whole (its two phase lines say
/// where the time went); after it, stalls are counted and one summary line every <see cref="SummarySeconds"/> gives
/// how many there were, the worst and the total. A slow machine stalls every second, and two lines a second drowned
/// every other line of the player's log.
/// </summary>
internal sealed class DivuvoFrameStallLog
{
    public const double SummarySeconds = 10;

    private bool _firstWritten;
    private double _windowStart = double.NaN;
    private int _count;
    private int _worstFrame;
    private double _worstMilliseconds;
    private double _totalMilliseconds;

    /// <summary>Stalls counted into the summary not yet written.</summary>
    public int Pending => _count;

    /// <summary>A stalled frame at real time <paramref name="now"/>: true when its two phase lines are to be written
    /// (only the first stall of the run); otherwise it is counted into the next summary.</summary>
    public bool Stall(double now, int frame, double milliseconds)
    {
        if (!_firstWritten)
        {
            _firstWritten = true;
            return true;
        }
        if (_count == 0)
        {
            _windowStart = now;
        }
        _count++;
        _totalMilliseconds += milliseconds;
        if (milliseconds > _worstMilliseconds)
        {
            _worstMilliseconds = milliseconds;
            _worstFrame = frame;
        }
        return false;
    }

    /// <summary>The summary line when the counted stalls span <see cref="SummarySeconds"/> by <paramref name="now"/>,
    /// else null. Asked every measured frame, so the line comes also when the stalls have stopped.</summary>
    public string? TakeSummary(double now)
    {
        if (_count == 0 || now - _windowStart < SummarySeconds)
        {
            return null;
        }
        var text = new DefaultInterpolatedStringHandler(0, 0, CultureInfo.InvariantCulture);
        text.AppendLiteral("DIVUVO_FRAME_STALL summary seconds=");
        text.AppendFormatted(now - _windowStart, "0.0");
        text.AppendLiteral(" count=");
        text.AppendFormatted(_count);
        text.AppendLiteral(" worst_ms=");
        text.AppendFormatted(_worstMilliseconds, "0.00");
        text.AppendLiteral(" worst_event=");
        text.AppendFormatted(_worstFrame);
        text.AppendLiteral(" total_ms=");
        text.AppendFormatted(_totalMilliseconds, "0.00");
        _count = 0;
        _worstFrame = 0;
        _worstMilliseconds = 0;
        _totalMilliseconds = 0;
        return text.ToStringAndClear();
    }
}
