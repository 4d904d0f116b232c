namespace Divuvo.Meta.AnalyticsObservers;

/// <summary>
/// The clocks of analytics: real seconds since start-up, and game time, which is the same without the time the window
/// spent minimised (a stay away stops it where it went).
/// </summary>
internal sealed class DivuvoAnalyticsClock
{
    private readonly Func<double> _realTime;
    private double _awayStartedAt = double.NaN;
    private double _awaySeconds;

    public DivuvoAnalyticsClock(Func<double> realTime) => _realTime = realTime;

    /// <summary>Real seconds since start-up.</summary>
    public double Now => _realTime();

    /// <summary>Game time for analytics: seconds since start-up without the time spent away.</summary>
    public double GameNow => (double.IsNaN(_awayStartedAt) ? Now : _awayStartedAt) - _awaySeconds;

    /// <summary>When the current stay away began, NaN while the window is in front.</summary>
    internal double AwayStartedAt => _awayStartedAt;

    /// <summary>The window went away (true) or came back (false) at <paramref name="now"/>.</summary>
    public void Away(bool away, double now)
    {
        if (away && double.IsNaN(_awayStartedAt))
        {
            _awayStartedAt = now;
        }
        else if (!away && !double.IsNaN(_awayStartedAt))
        {
            _awaySeconds += Math.Max(0, now - _awayStartedAt);
            _awayStartedAt = double.NaN;
        }
    }
}
