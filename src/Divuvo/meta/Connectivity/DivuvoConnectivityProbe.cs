using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Platform.Network;

namespace Divuvo.Meta.Connectivity;

/// <summary>The state behind <see cref="DivuvoConnectivity"/>: the network word (re-read at most every 0.5 s) and the
/// online state learned by a check request on a background thread. A generation number is the hand-off guard: only
/// the worker of the current probe may publish, and the main thread takes its answer in the next pump.</summary>
public sealed class DivuvoConnectivityProbe
{
    public const double DeadlineSeconds = 11;
    public const double PeriodSeconds = 30;

    private readonly Func<double> _now;
    private IDivuvoNetworkPlatform _platform;
    private bool _probeRunning;
    private int _probeGeneration;
    private volatile int _probeAnswer;
    private volatile string _probeDetail = "";
    private double _probeStartedAt = double.NaN;
    private string _probeReason = "";
    private double _lastAnswerAt = double.NaN;
    private int _online = -1;
    private string? _net;
    private double _netReadAt = double.NaN;
    private int _probes;
    private int _held;
    private int _failures;

    public DivuvoConnectivityProbe(Func<double> now, IDivuvoNetworkPlatform platform)
    {
        _now = now;
        _platform = platform;
    }

    public event Action? BecameOnline;

    /// <summary>Whether the probe may send its request yet; none sends whenever asked. The game holds every request
    /// until the player has answered the consent question, so nothing leaves the machine before the player can know
    /// of it; a request asked for meanwhile is not sent, and the first pump after the answer sends one.</summary>
    public Func<bool>? MayReachOut { get; set; }

    /// <summary>Requests held back so far by <see cref="MayReachOut"/>.</summary>
    public int Held => _held;

    public IDivuvoNetworkPlatform Platform
    {
        get => _platform;
        set => _platform = value;
    }

    public int Online => _online;

    /// <summary>The clock the probe's times are read on: real time since start-up, in seconds.</summary>
    public double Now => _now();

    /// <summary>Every probe asks the network itself; no answer is ever taken from elsewhere.</summary>
    public bool ProbesTheNetwork => true;

    public bool ProbeRunning => _probeRunning;

    public double AnswerAgeSeconds => double.IsNaN(_lastAnswerAt) ? double.PositiveInfinity : _now() - _lastAnswerAt;

    public string Net
    {
        get
        {
            RefreshNet();
            return _net ?? "none";
        }
    }

    public int Probes => _probes;

    public int Failures => _failures;

    private void RefreshNet()
    {
        double now = _now();
        if (_net is not null && !double.IsNaN(_netReadAt) && now - _netReadAt < 0.5)
        {
            return;
        }

        _netReadAt = now;
        _net = _platform.Reachability();
    }

    public void RequestProbe(string? reason)
    {
        if (_probeRunning)
        {
            return;
        }

        if (MayReachOut is { } may && !may())
        {
            if (_held++ == 0)
            {
                Log.Info("DIVUVO_MVP_NET probe_held reason=" + (reason ?? "") + " until=consent_answer");
            }
            return;
        }

        RefreshNet();
        _probeReason = reason ?? "";
        _probes++;
        if (_net == "none")
        {
            Finish(0, "no_network", 0);
            return;
        }

        _probeRunning = true;
        _probeStartedAt = _now();
        int generation = ++_probeGeneration;
        _probeAnswer = 0;
        _probeDetail = "";
        try
        {
            StartProbe(_platform, generation);
        }
        catch (Exception exception)
        {
            Log.Warning("DIVUVO_MVP_NET probe_start_failed reason=" + _probeReason + " error=" + exception.GetType().Name + ": "
                + exception.Message);
            _probeRunning = false;
            Finish(0, "start_failed", 0);
        }
    }

    public void AbandonProbe()
    {
        if (_probeRunning)
        {
            Interlocked.Increment(ref _probeGeneration);
            _probeRunning = false;
        }
    }

    public void AbandonAndRequestProbe(string? reason)
    {
        AbandonProbe();
        RequestProbe(reason);
    }

    // Apart from RequestProbe so that a call that finds a probe running makes no closure.
    private void StartProbe(IDivuvoNetworkPlatform platform, int generation)
    {
        var worker = new Thread(() => Probe(platform, generation)) { IsBackground = true, Name = "DivuvoConnectivityProbe" };
        worker.Start();
    }

    private void Probe(IDivuvoNetworkPlatform platform, int generation)
    {
        int answer;
        string detail;
        try
        {
            int code = platform.ProbeStatus();
            answer = code == 204 ? 1 : 2;
            detail = code.ToString(CultureInfo.InvariantCulture);
        }
        catch (Exception exception)
        {
            answer = 2;
            string message = exception.Message ?? "";
            detail = exception.GetType().Name + ":" + (message.Length > 120 ? message[..120] : message);
        }

        if (Volatile.Read(ref _probeGeneration) != generation)
        {
            return;
        }

        _probeDetail = detail;
        _probeAnswer = answer;
    }

    /// <summary>Once a frame on the main thread: notices a changed network, takes a probe's answer or its deadline,
    /// and probes again every 30 s while the game is in front.</summary>
    public void Pump(bool inFront)
    {
        string? before = _net;
        RefreshNet();
        if (before is not null && !string.Equals(before, _net, StringComparison.Ordinal))
        {
            Log.Info("DIVUVO_MVP_NET net_changed from=" + before + " to=" + _net);
            AbandonProbe();
            RequestProbe("net_changed");
        }

        double now = _now();
        if (_probeRunning)
        {
            long waitMs = (long)Math.Max(0, (now - _probeStartedAt) * 1000);
            int answer = _probeAnswer;
            if (answer != 0)
            {
                _probeRunning = false;
                Finish(answer == 1 ? 1 : 0, _probeDetail, waitMs);
            }
            else if (now - _probeStartedAt > DeadlineSeconds)
            {
                AbandonProbe();
                Finish(0, "deadline", waitMs);
            }

            return;
        }

        if (inFront && (double.IsNaN(_lastAnswerAt) || now - _lastAnswerAt >= PeriodSeconds))
        {
            RequestProbe("period");
        }
    }

    private void Finish(int online, string detail, long waitMs)
    {
        int was = _online;
        _online = online;
        _lastAnswerAt = _now();
        if (online != 1)
        {
            _failures++;
        }

        if (online != was)
        {
            Log.Info("DIVUVO_MVP_NET online=" + online.ToString(CultureInfo.InvariantCulture) + " was="
                + was.ToString(CultureInfo.InvariantCulture) + " net=" + _net + " reason=" + _probeReason + " detail=" + detail
                + " wait_ms=" + waitMs.ToString(CultureInfo.InvariantCulture));
        }

        if (online == 1 && was != 1)
        {
            try
            {
                BecameOnline?.Invoke();
            }
            catch (Exception exception)
            {
                Log.Warning("DIVUVO_MVP_NET subscriber_failed error=" + exception);
            }
        }
    }

    public string Describe()
    {
        double age = AnswerAgeSeconds;
        return "net=" + Net + " online=" + _online.ToString(CultureInfo.InvariantCulture) + " probe="
            + (_probeRunning ? "running:" + _probeReason : "idle") + " age_s="
            + (double.IsInfinity(age) ? "-1" : age.ToString("0.0", CultureInfo.InvariantCulture)) + " probes="
            + _probes.ToString(CultureInfo.InvariantCulture) + " failures=" + _failures.ToString(CultureInfo.InvariantCulture);
    }
}
