using System.Globalization;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Framing;

/// <summary>
/// The focus self-check of a run started with divuvo_camera_focus_validation=1: both ship slots' validators, the
/// counting window of the current session and its report line every 5 s. It checks only the cached focus path, so it
/// needs the connectivity cache on.
/// </summary>
public sealed class DivuvoCameraFocusValidation
{
    /// <summary>Seconds between two report lines.</summary>
    public const double ReportSeconds = 5.0;

    private readonly CameraFocusRuntimeParityValidator _primary = new();
    private readonly CameraFocusRuntimeParityValidator _secondary = new();
    private ulong _session;
    private ulong _lastChecks;
    private double _lastReportTime;

    public CameraFocusRuntimeParityValidator Primary => _primary;

    public CameraFocusRuntimeParityValidator Secondary => _secondary;

    /// <summary>The last report line written, null before the first.</summary>
    public string? LastReport { get; private set; }

    /// <summary>Checks one cached focus answer of a ship slot (0 the primary); <paramref name="now"/> is real seconds
    /// since start-up. A new session starts the window and the counts afresh. Throws on a difference.</summary>
    public void ValidateCameraFocusResult(double now, ulong sessionId, ulong registryRevision, ulong tick, uint shipId, ulong topologyRevision,
        ReadOnlySpan<ShipRenderVertex> vertices, ReadOnlySpan<uint> triangles, bool preserveSignificantFragments, CameraFocusConnectivityCache cache,
        float cachedWeight, bool cachedResult, Bounds cachedBounds, bool useHeat, CameraFocusComponentTable? cachedTable)
    {
        // Kept: the camera asks before the list is told of a new session, and the report's counts must be of the session its line names.
        if (sessionId != _session)
        {
            _session = sessionId;
            _lastChecks = 0;
            _lastReportTime = now;
            _primary.ResetCounts();
            _secondary.ResetCounts();
        }

        CameraFocusRuntimeParityValidator validator = shipId == 0 ? _primary : _secondary;
        validator.Validate(sessionId, shipId, registryRevision, topologyRevision, tick, vertices, triangles, cachedWeight, preserveSignificantFragments, cache,
            cachedResult, cachedBounds, useHeat, cachedTable);
        if (now - _lastReportTime < ReportSeconds)
        {
            return;
        }

        ulong checks = _primary.ComparisonCount + _secondary.ComparisonCount;
        LastReport = FormatCameraFocusValidationMarker(sessionId, tick, _primary.ComparisonCount, _secondary.ComparisonCount, checks - _lastChecks,
            _primary.FallbackCount + _secondary.FallbackCount, _primary.FalseResultCount + _secondary.FalseResultCount, now - _lastReportTime);
        Log.Info(LastReport);
        _lastChecks = checks;
        _lastReportTime = now;
    }

    public static string FormatCameraFocusValidationMarker(ulong sessionId, ulong tick, ulong primary, ulong secondary, ulong windowChecks, ulong fallback,
        ulong falseResults, double windowSeconds) =>
        string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_CAMERA_FOCUS_VALIDATION session={0} tick={1} primary_checks={2} secondary_checks={3} window_checks={4} fallback_checks={5} false_results={6} mismatches=0 window_s={7:0.000} comparison=float32_bits fps_evidence=0",
            sessionId, tick, primary, secondary, windowChecks, fallback, falseResults, windowSeconds);
}
