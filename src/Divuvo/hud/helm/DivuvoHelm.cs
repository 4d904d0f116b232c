using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Hud.Helm;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Hud.Helm;

/// <summary>
/// The helm the HUD shows: the ship's speed and arrow, whether it can make way, the speed scale's top learnt from the
/// ship's steady speeds, and the lever's state worked out once per frame.
/// </summary>
internal sealed class DivuvoHelm
{
    private readonly DivuvoHelmMotionEstimator _motion = new();
    private readonly DivuvoHelmWayMonitor _way = new();
    private readonly DivuvoHelmSpeedScale _speedScale = new();
    private ulong _motionSession;
    private uint _motionShipId = uint.MaxValue;
    private bool _helmWayAvailable = true;
    private int _frame = -1;
    private DivuvoSpeedScaleState _frameState;

    public bool WayAvailable => _helmWayAvailable;

    /// <summary>The ship control panel's slots, cache key, signature and revision.</summary>
    public DivuvoShipControlSlots ShipControl { get; } = new();

    /// <summary>The native session the motion was last worked out for, 0 while nothing runs.</summary>
    public ulong MotionSession => _motionSession;

    /// <summary>The lever's state of the frame it was last worked out in.</summary>
    public DivuvoSpeedScaleState FrameState
    {
        get => _frameState;
        set => _frameState = value;
    }

    /// <summary>True (and the frame noted) when the lever's state is not yet worked out in this frame.</summary>
    public bool BeginFrame(int frame)
    {
        if (_frame == frame)
        {
            return false;
        }

        _frame = frame;
        return true;
    }

    /// <summary>The speed scale's top after this frame's speed (see <see cref="DivuvoHelmSpeedScale"/>).</summary>
    /// <summary>The key a ship's learnt top speed is kept under: its catalogue id, "#1" for the second ship, and for the
    /// player's shipyard ship the session too (each build is a new ship); none without a loaded ship.</summary>
    public static string? SpeedScaleShipKey(string? loadedShipId, uint selectedShip, ulong sessionId)
    {
        string key = (loadedShipId ?? "") + (selectedShip == 1 ? "#1" : "");
        if (key == "shipyard-player-1")
        {
            key += "@" + sessionId.ToString(CultureInfo.InvariantCulture);
        }
        return key;
    }

    /// <summary>The speed scale's top, observed once per frame: a second call in the same frame gives the first's.</summary>
    public float ObserveTop(string? shipId, float knots, bool underWay, float deltaTime, int frame)
    {
        if (frame != _helmSpeedScaleFrame)
        {
            _helmSpeedScaleFrame = frame;
            _helmSpeedScaleTop = _speedScale.Observe(shipId, knots, underWay, deltaTime);
        }

        return _helmSpeedScaleTop;
    }

    private int _helmSpeedScaleFrame = -1;
    private float _helmSpeedScaleTop;

    /// <param name="time">Unscaled seconds.</param>
    public void ResolveHelmMotion(in Telemetry t, bool running, ulong sessionId, uint selectedShipId, bool submerged, float time,
        out float speedKnots, out int direction, out bool wayAvailable)
    {
        if (!running)
        {
            _motion.Reset();
            _way.Reset();
            _motionSession = 0;
            _motionShipId = uint.MaxValue;
            _helmWayAvailable = true;
            speedKnots = 0f;
            direction = 0;
            wayAvailable = true;
            return;
        }

        // Kept: the HUD asks early in the frame, before the list is told of a new session, and the analytics read the session
        // the motion was worked out for; the old ship's speed would show on the new one for a frame.
        if (sessionId != _motionSession || selectedShipId != _motionShipId)
        {
            _motion.Reset();
            _way.Reset();
            _motionSession = sessionId;
            _motionShipId = selectedShipId;
        }

        bool powered = t.ControllerPowered != 0;
        bool way = _way.Observe(t.PrimaryTelegraphCount, powered, t.FactualControllerValue, t.EngineAbsRpm, submerged, time);
        if (way != _helmWayAvailable)
        {
            _helmWayAvailable = way;
            Log.Info(string.Format(CultureInfo.InvariantCulture,
                "DIVUVO_MVP_HELM_WAY available={0} telegraphs={1} powered={2} engine_dead={3} submerged={4} rpm={5:0.00} controller={6:0.00}",
                way, t.PrimaryTelegraphCount, t.ControllerPowered, _way.EngineDead, submerged, t.EngineAbsRpm, t.FactualControllerValue));
        }

        wayAvailable = way;
        if (!way)
        {
            _motion.Reset();
            speedKnots = 0f;
            direction = 0;
            return;
        }

        sbyte order = t.FactualControllerValue > DivuvoHelmWayMonitor.OrderEpsilon ? (sbyte)1
            : t.FactualControllerValue < -DivuvoHelmWayMonitor.OrderEpsilon ? (sbyte)-1 : (sbyte)0;
        _motion.Observe(t.ShipMeanVelocityX, t.SignedEngineThrust, order, t.Stamp.CompletedTick, out speedKnots, out direction);
    }
}
