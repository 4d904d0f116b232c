namespace Divuvo.Meta.RateUs;

/// <summary>
/// The rate-us prompt. The desktop installs no rate-us window, so a prompt owed at launch is given up once, when the
/// ship is ready and the game runs unsuspended, with one log line.
/// </summary>
internal sealed class DivuvoRateUsPrompt
{
    private readonly string _placement = "restart";
    private readonly double _openedAt = double.NaN;
    private readonly int _stars = -1;
    private bool _launchPending;
    private bool _shipReady;

    /// <summary>A prompt is owed from the launch.</summary>
    internal bool LaunchPending
    {
        get => _launchPending;
        set => _launchPending = value;
    }

    /// <summary>The first ship is ready for the prompt.</summary>
    internal bool ShipReady
    {
        get => _shipReady;
        set => _shipReady = value;
    }

    internal string Placement => _placement;

    internal double OpenedAt => _openedAt;

    internal int Stars => _stars;

    public void Log(string what) => Divuvo.Engine.Logging.Log.Info("DIVUVO_MVP_RATE_US " + what + " placement=" + _placement);

    /// <summary>Once a frame, first of the features before the offers.</summary>
    public void Update(bool runningUnsuspended)
    {
        if (!_launchPending || !_shipReady || !runningUnsuspended)
        {
            return;
        }

        // No rate-us window is installed on the desktop: the prompt owed at launch is given up, once.
        _launchPending = false;
        Log("window_unavailable");
    }
}
