using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Native;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.World;

/// <summary>
/// The bath's plug hole: while the drain is open the plug lifts and the water is pulled down at the hole, wider as the
/// drain opens over its seconds; shut, it lets the water go again. The launch option "divuvo_world_drain" opens it for
/// a window of session seconds; the player's own wave tool closes it.
/// </summary>
internal sealed class DivuvoDrainFeature : IDivuvoFeature
{
    void IDivuvoFeature.Frame(in DivuvoFeatureFrame frame) => Update(frame);

    /// <summary>A new session begins with the plug in and nothing held, from the drain's first frame of it.</summary>
    void IDivuvoFeature.BeginSession(ulong sessionId) => _sessionBegun = false;

    /// <summary>Ticks from a shut plug to a fully lifted one (0.6 s).</summary>
    public const float PlugLiftTicks = 38.4f;

    /// <summary>The drain's gesture ids: the top bytes spell WORLD, then two bytes of the session's and two of the
    /// pull's count in it, so a drain opened again in one session (its timed window after the player's wave shut it,
    /// the tour's opening after a shut) never takes an id the runtime has closed.</summary>
    internal const ulong GestureBase = 0x574F524C44000000UL;

    private readonly IDivuvoWorldHost _host;
    private readonly IDivuvoHostStatus _status;
    private readonly IDivuvoWorldToolRoad _road;
    private bool _open, _held;
    private float _level, _plugLift, _plugLiftAtToggle, _sentX, _sentY;
    private ulong _levelTick, _toggleTick, _gesture;
    private int _pulls;
    private readonly DivuvoOwedEnd _end = new();

    /// <summary>The drain started the running session (true from its first frame of it).</summary>
    private bool _sessionBegun;
    private float _openAfterSeconds = -1f;
    private float _closeAfterSeconds = -1f;

    public DivuvoDrainFeature(IDivuvoWorldHost host, IDivuvoHostStatus status, IDivuvoWorldToolRoad road)
    {
        _host = host;
        _status = status;
        _road = road;
    }

    public bool Open => _open;

    public bool Held => _held;

    /// <summary>The gesture id of the drain's current (or last) pull.</summary>
    internal ulong Gesture => _gesture;

    /// <summary>How far the drain is open, 0 shut to 1 fully open.</summary>
    public float Level => _level;

    /// <summary>How far the plug is lifted, 0 in the hole to 1.</summary>
    public float PlugLift => _plugLift;

    /// <summary>The timed window's session seconds, -1 without one.</summary>
    internal float OpenAfterSeconds => _openAfterSeconds;

    internal float CloseAfterSeconds => _closeAfterSeconds;

    /// <summary>The session refused the world's tool command: the drain is shut and holds nothing.</summary>
    public void Refused() => _open = _held = false;

    /// <summary>The player's wave takes the wave tool: a held drain shuts and lets its water go. True when it held.</summary>
    public bool ReleaseToPlayerWave()
    {
        if (!_held)
        {
            return false;
        }
        SetOpen(false);
        _level = 0f;
        EndWorldDrainGesture();
        return true;
    }

    /// <summary>The timed window the launch option asked for, in session seconds.</summary>
    public void SetWindow(float openSeconds, float closeSeconds)
    {
        _openAfterSeconds = openSeconds;
        _closeAfterSeconds = closeSeconds;
    }

    /// <summary>Opens or shuts the drain; true when it is (now) in that state, false without a drain world, a session or a running host.</summary>
    public bool SetOpen(bool open)
    {
        if (_host.World.Drain is null || _status.SessionId() is null || !_status.Running())
        {
            return false;
        }
        if (_open != open)
        {
            ulong tick = _status.Now();
            _open = open;
            _plugLiftAtToggle = _plugLift;
            _toggleTick = tick;
            Log.Info("DIVUVO_MVP_WORLD_DRAIN open=" + (open ? "1" : "0") + " tick=" + tick.ToString(CultureInfo.InvariantCulture));
        }
        return true;
    }

    /// <summary>The timed drain window "open:close" in session seconds, 0 ≤ open &lt; close; anything else is refused.</summary>
    internal static bool TryReadWindow(string value, out float open, out float close)
    {
        open = close = -1f;
        string[] parts = value.Split(':');
        if (parts.Length != 2
            || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float o)
            || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float c)
            || !(o >= 0f && o < c))
        {
            return false;
        }
        (open, close) = (o, c);
        return true;
    }

    /// <summary>Once a world frame: the timed window, the plug's lift, the drain's level, then the pull at the hole.</summary>
    public void Update(in DivuvoFeatureFrame frame)
    {
        if (_host.World.Drain is not { } drain || _status.SessionId() is not { } sessionId || frame.Snapshot is not { } snapshot)
        {
            return;
        }
        ulong tick = _status.Now();
        // Started in the frame rather than in BeginSession: the tour opens the drain from its own frame at a session's
        // start, earlier in the list, and the drain has always started its session after that. Started at the
        // session's start, the drain would reset before the tour's opening, and that opening would stay as it never has.
        if (!_sessionBegun)
        {
            // A new session begins with the plug in and nothing held.
            _sessionBegun = true;
            _open = _held = false;
            _level = _plugLift = _plugLiftAtToggle = 0f;
            _levelTick = _toggleTick = 0;
            _pulls = 0;
            _end.Drop();
        }
        if (_openAfterSeconds >= 0f)
        {
            bool wanted = WindowOpen(_openAfterSeconds, _closeAfterSeconds, tick);
            if (wanted != _open)
            {
                SetOpen(wanted);
            }
        }
        _plugLift = PlugLiftAfter(_plugLiftAtToggle, _open, tick > _toggleTick ? tick - _toggleTick : 0);
        int ticks = _levelTick == 0 || tick <= _levelTick ? 0 : (int)Math.Min(int.MaxValue, tick - _levelTick);
        _level = DivuvoWorldPhysics.DrainLevelAfter(drain, _level, _open, ticks);
        _levelTick = tick;
        // A pull whose End the road refused is let go before the drain pulls again.
        if (!_end.Settle(_road, sessionId, tick))
        {
            return;
        }
        if (!_status.MayTouchWorld())
        {
            return;
        }
        if (_level <= 0f)
        {
            EndWorldDrainGesture();
            return;
        }
        float scale = _host.ShipScale();
        float x = (float)(drain.X * scale + (_host.LaunchX - snapshot.WorldOriginX));
        float y = DivuvoWorldPhysics.DrainPullY(_host.World, scale, _level);
        if (_held && MathF.Abs(x - _sentX) < 0.01f && !DivuvoWorldPhysics.DrainPullDue(_sentY, y, _level))
        {
            return;
        }
        if (!_held)
        {
            _gesture = PullGesture(sessionId, _pulls);
        }
        if (_road.Submit(DivuvoTideFeature.WaveHold(_gesture, _held, x, y, _sentX, _sentY, drain.RadiusCells, _road.TargetShipId)))
        {
            if (!_held)
            {
                _pulls++;
            }
            _held = true;
            _sentX = x;
            _sentY = y;
        }
    }

    /// <summary>The gesture id of a session's n-th pull of the drain.</summary>
    internal static ulong PullGesture(ulong sessionId, int pull) => GestureBase | ((sessionId & 0xFFFF) << 16) | ((ulong)pull & 0xFFFF);

    /// <summary>Whether a timed drain window of session seconds [open, close) holds the drain open at a tick.</summary>
    internal static bool WindowOpen(float openSeconds, float closeSeconds, ulong tick)
    {
        float seconds = tick / 64f;
        return openSeconds <= seconds && seconds < closeSeconds;
    }

    /// <summary>The plug's lift some ticks after the drain was opened or shut: it moves from where it was at that
    /// moment, up while open and down while shut, 0.6 s from in the hole to fully lifted.</summary>
    internal static float PlugLiftAfter(float liftAtToggle, bool open, ulong ticksSinceToggle)
    {
        float moved = ticksSinceToggle / PlugLiftTicks;
        return Math.Clamp(liftAtToggle + (open ? moved : -moved), 0f, 1f);
    }

    /// <summary>An End of a pull the road refused, still to be sent.</summary>
    internal bool EndOwed => _end.Owed;

    /// <summary>Lets the drain's pull go; a refused End is sent again on later frames.</summary>
    private void EndWorldDrainGesture()
    {
        if (!_held || _status.SessionId() is not { } session)
        {
            return;
        }
        _held = false;
        _end.Send(_road, session, _gesture, _status.Now());
    }
}
