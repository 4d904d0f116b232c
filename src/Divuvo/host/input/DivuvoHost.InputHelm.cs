/*
 * Turns each telemetry sample into a speed, a direction and a way flag through two stateful
 * helpers. The way monitor judges first, and the motion estimator sees the sample only when there
 * is way. Both are reset when the run stops or the session or ship changes, before they observe
 * again.
 */
using System.Globalization;
using Divuvo.Engine.Logging;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The helm readout the HUD shows: speed, arrow and whether the ship can make way.
public sealed partial class DivuvoHost
{
    private readonly DivuvoHelmMotionEstimator _helmMotion = new();
    private readonly DivuvoHelmWayMonitor _helmWay = new();
    private ulong _helmMotionSession;
    /// <summary>
    /// Not 0, so selecting ship 0 after a stop still counts as a change.
    /// </summary>
    private uint _helmMotionShipId = uint.MaxValue;
    private bool _helmWayAvailable = true;

    internal bool HelmWayAvailable => _helmWayAvailable;

    /// <param name="time">Unscaled seconds.</param>
    internal void ResolveHelmMotion(in Telemetry t, bool running, ulong sessionId, uint selectedShipId, bool submerged, float time,
        out float speedKnots, out int direction, out bool wayAvailable)
    {
        if (!running)
        {
            _helmMotion.Reset();
            _helmWay.Reset();
            _helmMotionSession = 0;
            _helmMotionShipId = uint.MaxValue;
            _helmWayAvailable = true;
            speedKnots = 0f;
            direction = 0;
            wayAvailable = true;
            return;
        }

        if (sessionId != _helmMotionSession || selectedShipId != _helmMotionShipId)
        {
            _helmMotion.Reset();
            _helmWay.Reset();
            _helmMotionSession = sessionId;
            _helmMotionShipId = selectedShipId;
        }

        bool powered = t.ControllerPowered != 0;
        bool way = _helmWay.Observe(t.PrimaryTelegraphCount, powered, t.FactualControllerValue, t.EngineAbsRpm, submerged, time);
        // Logs transitions only. A ship change keeps the old flag, so the new ship's first answer
        // is compared with the previous ship's.
        if (way != _helmWayAvailable)
        {
            _helmWayAvailable = way;
            Log.Info(string.Format(CultureInfo.InvariantCulture,
                "DIVUVO_MVP_HELM_WAY available={0} telegraphs={1} powered={2} engine_dead={3} submerged={4} rpm={5:0.00} controller={6:0.00}",
                way, t.PrimaryTelegraphCount, t.ControllerPowered, _helmWay.EngineDead, submerged, t.EngineAbsRpm, t.FactualControllerValue));
        }

        wayAvailable = way;
        if (!way)
        {
            // Repeated on each sample without way, so the estimate starts afresh when way returns.
            _helmMotion.Reset();
            speedKnots = 0f;
            direction = 0;
            return;
        }

        // Both comparisons are strict: a value exactly at plus or minus OrderEpsilon gives 0,
        // while twice OrderEpsilon gives 1.
        sbyte order = t.FactualControllerValue > DivuvoHelmWayMonitor.OrderEpsilon ? (sbyte)1
            : t.FactualControllerValue < -DivuvoHelmWayMonitor.OrderEpsilon ? (sbyte)-1 : (sbyte)0;
        _helmMotion.Observe(t.ShipMeanVelocityX, t.SignedEngineThrust, order, t.Stamp.CompletedTick, out speedKnots, out direction);
    }
}
