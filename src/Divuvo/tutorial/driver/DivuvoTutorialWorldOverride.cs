using Divuvo.Common;
using Divuvo.Features;
using Divuvo.Host;
using System.Globalization;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tutorial;

/// <summary>
/// The calm day the lesson runs in, and giving the player's world back afterwards. Under the library's own runtime both
/// are queued commands answered later, and an answer may be a refusal: each is sent again 0.25 s after a refusal, at
/// most 8 refusals, and then given up. A calm day given up leaves the world as it was; a restore given up leaves the
/// calm day, and says so in the log.
/// </summary>
internal sealed class DivuvoTutorialWorldOverride
{
    public const int MaximumRefusals = 8;
    public const float RetrySeconds = 0.25f;

    /// <summary>An answer that never comes (its command dropped with a session) counts as a refusal after this long.</summary>
    public const float AnswerWaitSeconds = 5f;

    private readonly IDivuvoTutorialWorldRoad _host;
    private readonly IDivuvoHostStatus _status;
    private readonly DivuvoEngineServices _engine;
    private readonly Action<string> _log;
    private EnvironmentConfig _saved;
    private bool _savedSky;
    private float _savedSkyTime = 1f;
    private bool _forcePending;
    private bool _forced;
    private bool _restorePending;
    private bool _awaitingAnswer;
    private int _refusals;
    private double _retryAt;
    private int _attempts;
    private ulong _request;
    private double _sentAt;

    public DivuvoTutorialWorldOverride(IDivuvoTutorialWorldRoad host, IDivuvoHostStatus status, DivuvoEngineServices engine, Action<string> log)
    {
        _host = host;
        _status = status;
        _engine = engine;
        _log = log;
    }

    /// <summary>A session runs (not loading, not in the error state).</summary>
    private bool Running => _status.State == AppState.Running && _status.Session is not null;

    /// <summary>The library's own runtime drives the world: environment commands are queued and answered later.</summary>
    private bool OwnedRuntime => _status.Session is { RuntimeTransportEnabled: true };

    private ulong EnvironmentRevision => _status.Session?.EnvironmentState.Revision ?? 0;

    /// <summary>The calm day is in force (or asked for).</summary>
    public bool Forced => _forced || _forcePending;

    public bool RestorePending => _restorePending;

    /// <summary>The world's timed events are held off while the calm day is in force.</summary>
    public bool SuppressAutomaticWorldEvents => _forced || _forcePending;

    public int Refusals => _refusals;

    /// <summary>The lesson is being ended because the window goes to the background: a restore owed now waits for a
    /// later frame rather than going out as the runtime pauses.</summary>
    public bool EndingAtApplicationPause { get; set; }

    public int Attempts => _attempts;

    /// <summary>The calm day: no daylight cycle and no rogue waves, tsunamis or storms; noon, a light wind and a low swell.</summary>
    public static EnvironmentConfig CalmDay(in EnvironmentConfig active, ulong revision) => active with
    {
        Preset = (uint)EnvironmentPreset.Custom,
        Flags = (uint)EnvironmentFlags.ModulateWind,
        TimeOfDay = 1f,
        SteadyWind = -8f,
        GroundswellHeight = 0.35f,
        DaylightCycleDurationMinutes = Math.Max(1u, active.DaylightCycleDurationMinutes),
        RogueWaveInterval = 0,
        TsunamiInterval = 0,
        StormInterval = 0,
        ExpectedRevision = revision,
        Reserved = 0,
    };

    /// <summary>Saves the player's world (only when not already forced: a second lesson keeps the first save) and asks for
    /// the calm day.</summary>
    public void Force()
    {
        if (!Running)
        {
            return;
        }

        if (!Forced && !_restorePending)
        {
            _saved = _host.ActiveEnvironment;
            (_savedSky, _savedSkyTime) = _host.ManualSky;
        }

        _attempts = 0;
        _refusals = 0;
        _retryAt = 0;
        _restorePending = false;
        _awaitingAnswer = false;
        _forcePending = true;
        _forced = false;
        Update();
    }

    /// <summary>Each frame: sends what is owed once the runtime can take it.</summary>
    public void Update()
    {
        if (_awaitingAnswer && _status.Suspended)
        {
            // A paused runtime answers nothing: the wait for an answer starts again once the world runs.
            _sentAt = _engine.RealTime;
        }

        if (_awaitingAnswer && _engine.RealTime - _sentAt > AnswerWaitSeconds)
        {
            _awaitingAnswer = false;
            _request++;
            Refused("no_answer");
        }

        if (_awaitingAnswer || !(_forcePending || _restorePending))
        {
            return;
        }

        if (!Running)
        {
            // Without a running world there is nothing to bend or give back.
            _forcePending = _forced = _restorePending = false;
            return;
        }

        if (EndingAtApplicationPause || _engine.RealTime < _retryAt || (OwnedRuntime && _host.EnvironmentBusy))
        {
            return;
        }

        EnvironmentConfig config = _forcePending
            ? CalmDay(_host.ActiveEnvironment, EnvironmentRevision)
            : _saved with { ExpectedRevision = EnvironmentRevision };
        ulong request = ++_request;
        bool owned = OwnedRuntime;
        _awaitingAnswer = owned;
        _sentAt = _engine.RealTime;
        bool sent = _host.ApplyEnvironment(config, owned ? AnswerTo(request) : null);
        if (owned && sent)
        {
            return;
        }

        _awaitingAnswer = false;
        if (sent)
        {
            Succeeded();
        }
        else
        {
            Refused("not_sent");
        }
    }

    // Made apart from Update so that a frame with nothing to send makes no closure.
    private Action<RuntimeCommandReceipt> AnswerTo(ulong request) => receipt => Answered(request, receipt);

    /// <summary>Gives the world back (from the end of the lesson).</summary>
    public void Restore()
    {
        if (!Forced && !_restorePending)
        {
            return;
        }

        _refusals = 0;
        _retryAt = 0;
        _awaitingAnswer = false;
        bool wasForced = _forced;
        _forcePending = false;
        _forced = false;
        if (!wasForced)
        {
            // The calm day never took: the world is still the player's own.
            _restorePending = false;
            _log("world_restored forced=0");
            return;
        }

        _restorePending = true;
        Update();
    }

    private void Answered(ulong request, in RuntimeCommandReceipt receipt)
    {
        if (request != _request || !_awaitingAnswer || !_host.ReceiptStillOwned(receipt))
        {
            return;
        }

        _awaitingAnswer = false;
        if (receipt.Disposition == (uint)RuntimeReceiptDisposition.CoreAccepted && receipt.NativeResult == (uint)Result.Ok)
        {
            Succeeded();
        }
        else
        {
            Refused(((Result)receipt.NativeResult).ToString());
        }
    }

    private void Succeeded()
    {
        if (_forcePending)
        {
            _forcePending = false;
            _forced = true;
            _host.SetManualSky(true, 1f);
            _log("world_forced attempts=" + _attempts.ToString(CultureInfo.InvariantCulture));
            return;
        }

        _restorePending = false;
        _host.SetManualSky(_savedSky, _savedSkyTime);
        _log("world_restored");
    }

    private void Refused(string result)
    {
        _attempts++;
        _refusals++;
        string n = _refusals.ToString(CultureInfo.InvariantCulture);
        if (_refusals < MaximumRefusals)
        {
            _retryAt = _engine.RealTime + RetrySeconds;
            return;
        }

        if (_forcePending)
        {
            _forcePending = false;
            _log("world_force_given_up refusals=" + n + " result=" + result);
            return;
        }

        _restorePending = false;
        _log("world_restore_given_up refusals=" + n + " result=" + result);
    }
}
