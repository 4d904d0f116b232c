using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Meta.Ads;

namespace Divuvo.Docks;

/// <summary>
/// A rental's wait for its rewarded video to be ready, up to a limit. It ends with one word: "video" (the video can
/// play now), "timeout" (it was not ready in time), "cancelled" (the player gave up), "unavailable" (there is no video
/// provider), or, once the provider answered the show without playing, "not_loaded" or "load_failed". The ship, world,
/// helicopter and tool rentals and the plane's entry each hold one and log its end under their own name.
/// </summary>
public sealed class DivuvoRentVideoWait
{
    public const string Video = "video";
    public const string Timeout = "timeout";
    public const string Cancelled = "cancelled";
    public const string NotLoaded = "not_loaded";
    public const string Unavailable = "unavailable";
    public const string LoadFailed = "load_failed";

    private readonly string _logName;
    private readonly string _subjectKey;
    private readonly Func<double> _now;
    private readonly Func<double> _limitSeconds;
    private double _startedAt = double.NaN;
    private string _subject = string.Empty;

    /// <param name="logName">The log line's start, e.g. "DIVUVO_MVP_SHIP_RENT".</param>
    /// <param name="subjectKey">What the log calls the rented thing ("ship", "world").</param>
    /// <param name="now">Seconds of real time.</param>
    /// <param name="limitSeconds">How long the wait may last.</param>
    public DivuvoRentVideoWait(string logName, string subjectKey, Func<double> now, Func<double> limitSeconds)
    {
        _logName = logName;
        _subjectKey = subjectKey;
        _now = now;
        _limitSeconds = limitSeconds;
    }

    public bool Waiting { get; private set; }

    /// <summary>The word the last wait ended with; empty before the first end.</summary>
    public string Failure { get; private set; } = string.Empty;

    /// <summary>Waits ended so far, by their word.</summary>
    public int Ends { get; private set; }

    /// <summary>Starts waiting for <paramref name="subject"/>'s video (a ship or world id).</summary>
    public void Begin(string subject)
    {
        Waiting = true;
        _subject = subject;
        _startedAt = _now();
        Failure = string.Empty;
    }

    /// <summary>One look at the provider: the word the wait ends with, or none while it goes on.</summary>
    public string? Step(IDivuvoRewardedAdProvider? provider)
    {
        if (!Waiting)
        {
            return null;
        }

        if (provider is null)
        {
            return End(Unavailable);
        }

        if (provider.IsReady)
        {
            return End(Video);
        }

        return _now() - _startedAt >= _limitSeconds() ? End(Timeout) : null;
    }

    /// <summary>Ends the wait with <paramref name="word"/> (nothing when none runs) and logs how long it took.</summary>
    public string End(string word)
    {
        if (!Waiting && word is not (NotLoaded or LoadFailed))
        {
            return word;
        }

        double waited = double.IsNaN(_startedAt) ? 0 : Math.Max(0, _now() - _startedAt);
        Waiting = false;
        Failure = word == Video ? string.Empty : word;
        Ends++;
        Log.Info(_logName + " wait_end " + _subjectKey + "=" + _subject + " result=" + word + " wait_ms="
            + ((long)Math.Round(waited * 1000.0)).ToString(CultureInfo.InvariantCulture));
        return word;
    }

    /// <summary>The word for a show the provider answered without playing.</summary>
    public static string? WordFor(DivuvoRewardedAdResult result) => result switch
    {
        DivuvoRewardedAdResult.Unavailable => NotLoaded,
        DivuvoRewardedAdResult.Failed => LoadFailed,
        _ => null,
    };
}
