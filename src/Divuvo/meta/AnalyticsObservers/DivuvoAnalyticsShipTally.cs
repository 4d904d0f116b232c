using Divuvo.Features;
using Divuvo.Hud.Helm;
using Divuvo.Meta.Analytics;
using Divuvo.Native;
using Divuvo.Tools;

namespace Divuvo.Meta.AnalyticsObservers;

/// <summary>
/// What analytics counts of the loaded ship: its load (from the end of loading to the next load) and the open
/// segment of play within it, and the last tool the player used. The ship observer opens and closes them; the other
/// observers add their counts here.
/// </summary>
internal sealed class DivuvoAnalyticsShipTally
{
    internal struct ShipLoad
    {
        public bool Active;
        public string ShipId;
        public double StartedAt;
        public uint BaselinePoints;
        public uint BaselineSprings;
        public int Segment;
        public int WorldEvents;
        public int Explosions;
        public int ToolUses;
        public ulong ToolsUsedMask;
        public double SubmergedSeconds;
        public bool Sank;
        public bool HadWay;
        public bool SunkSent;
        public double SunkAt;
        public int IdleCount;
        public int StallCount;
        public int PerfCount;
    }

    internal struct ShipSegment
    {
        public bool Active;
        public string Reason;
        public int Segment;
        public double StartedAt;
        public int ToolUses;
        public ulong ToolsUsedMask;
        public int WorldEvents;
        public int Explosions;
        public int HelmCommands;
        public int Pauses;
        public int FindShip;
        public double ObserveSeconds;
        public int Frames;
        public double FrameSeconds;
        public int FramesBelow30;
        public int Stalls100;
        public int Stalls500;
        public int AdaptiveMax;
    }

    private readonly IDivuvoHostStatus _status;
    private readonly DivuvoAnalyticsClock _clock;
    private readonly DivuvoHelm _helm;
    private ShipLoad _load;
    private ShipSegment _segment;
    private bool _hasLastTool;
    private DivuvoToolSelection _lastTool;

    public DivuvoAnalyticsShipTally(IDivuvoHostStatus status, DivuvoAnalyticsClock clock, DivuvoHelm helm)
    {
        _status = status;
        _clock = clock;
        _helm = helm;
    }

    /// <summary>The loaded ship's counts; the ship observer opens and closes it.</summary>
    internal ref ShipLoad Load => ref _load;

    /// <summary>The open segment's counts; the ship observer opens and closes it.</summary>
    internal ref ShipSegment Segment => ref _segment;

    public bool SegmentActive => _segment.Active;

    /// <summary>The loaded ship's sinking was reported (once per ship).</summary>
    public bool SunkSent => _load.SunkSent;

    public string LastToolName => _hasLastTool ? DivuvoAnalyticsEvents.ToolName(_lastTool) : "none";

    public void NoteLastTool(DivuvoToolSelection tool)
    {
        _lastTool = tool;
        _hasLastTool = true;
    }

    public void ForgetLastTool() => _hasLastTool = false;

    /// <summary>"unknown", "sunk", "damaged", "intact", or "lost_way" for a ship that made way and no longer can.</summary>
    public string ShipState
    {
        get
        {
            if (_status.Session is not { } session || _status.State == AppState.Error)
            {
                return "unknown";
            }

            if (_load.Sank || _status.ShipUnderWater())
            {
                return "sunk";
            }

            // The helm says way until it has worked out this session's motion: only its word on this session counts.
            if (_load.HadWay && !(_helm.WayAvailable && _helm.MotionSession == session.SessionId))
            {
                return "lost_way";
            }

            return session.SnapshotInfo.DamagedPointCount > 0 ? "damaged" : "intact";
        }
    }

    /// <summary>The helm reports way for the running session: the ship has made way in this load.</summary>
    public void NoteWay(ulong sessionId)
    {
        if (_helm.WayAvailable && _helm.MotionSession == sessionId)
        {
            _load.HadWay = true;
        }
    }

    public long SinceLoadSeconds => _load.Active && _segment.Active ? (long)Math.Max(0, _clock.GameNow - _load.StartedAt) : -1;

    public double FpsMean => _segment.FrameSeconds > 0 ? _segment.Frames / _segment.FrameSeconds : -1;

    /// <summary>Bombs that went off while a segment is open count for the segment and the load.</summary>
    public void CountExplosions(long n)
    {
        if (_segment.Active)
        {
            _segment.Explosions += (int)Math.Min(int.MaxValue, n);
            _load.Explosions += (int)Math.Min(int.MaxValue, n);
        }
    }

    /// <summary>A world event the player started while a segment is open.</summary>
    public void CountWorldEvent()
    {
        if (_segment.Active)
        {
            _segment.WorldEvents++;
            _load.WorldEvents++;
        }
    }

    public void CountHelmCommand()
    {
        if (_segment.Active)
        {
            _segment.HelmCommands++;
        }
    }

    /// <summary>The player's pauses in this run, whatever segment they fell in.</summary>
    public int PausesSession { get; private set; }

    public void CountPause()
    {
        PausesSession = PausesSession == int.MaxValue ? int.MaxValue : PausesSession + 1;
        if (_segment.Active)
        {
            _segment.Pauses++;
        }
    }

    public void CountFindShip()
    {
        if (_segment.Active)
        {
            _segment.FindShip++;
        }
    }

    public void AddObservedSeconds(double seconds) => _segment.ObserveSeconds += seconds;

    /// <summary>How much of the loaded ship is damaged and how many of its springs are gone, in per cent of what it had
    /// right after loading; -1 where that baseline is 0 or no session runs.</summary>
    public (double DamagePct, double SpringsLostPct) ReadDamage()
    {
        if (_status.Session is not { } session || _status.State == AppState.Error)
        {
            return (-1, -1);
        }

        NativeApi.SnapshotInfo info = session.SnapshotInfo;
        double damage = _load.BaselinePoints > 0 ? info.DamagedPointCount * 100.0 / _load.BaselinePoints : -1;
        double springs = _load.BaselineSprings == 0 ? -1
            : info.ActiveSpringCount >= _load.BaselineSprings ? 0
            : (_load.BaselineSprings - info.ActiveSpringCount) * 100.0 / _load.BaselineSprings;
        return (damage, springs);
    }
}
