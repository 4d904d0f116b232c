using System.Numerics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// Moves the whole primary ship sideways so that its centre follows the smooth, slightly late root timeline
/// instead of the uneven arrival of native states. Each frame the offset is the timeline's root minus the centre
/// of the pose actually drawn; it never changes the ship's shape, only where it stands. Only the primary ship is
/// shifted, and only while published states are blended on the wall clock.
/// </summary>
public sealed class DivuvoDelayedRootShift
{
    /// <summary>Offsets at or below this size (world units) are not worth touching every vertex for.</summary>
    public const double MinimumAppliedOffset = 1e-6;

    /// <summary>The text a configuration line uses to name this mode.</summary>
    public const string ConfigurationText = "delayed_root=sim_time_hermite target_lead_ms=125 root_extrapolation=0";

    private readonly DivuvoDelayedRootMotion _delayedRootMotion = new();

    public DivuvoDelayedRootMotion Timeline => _delayedRootMotion;

    /// <summary>Horizontal offset applied to the primary ship in this frame.</summary>
    public float CurrentDelayedRootOffsetX { get; private set; }

    public ulong DelayedRootResetCount { get; private set; }

    public ulong DelayedRootClampFrameCount { get; private set; }

    public ulong DelayedRootStallFrameCount { get; private set; }

    /// <summary>Simulation time of the root drawn in the last shifted frame, and whether it was interpolated.</summary>
    public double PresentedSimulationTime { get; private set; }

    public bool PresentedSimulationTimeInterpolated { get; private set; }

    /// <summary>How fast the drawn simulation time runs against the wall clock: the playhead's rate while it glides,
    /// else the rate at which states arrive. What follows the late hull (the sky) keeps this pace.</summary>
    public double PresentedHullRate => PresentedSimulationTimeInterpolated ? _delayedRootMotion.PlaybackRate : _delayedRootMotion.ThroughputRate;

    /// <summary>World x of the root drawn in the last shifted frame.</summary>
    public double PresentedRootPosition { get; private set; }

    /// <summary>The delayed root moves only the primary ship of a live, asynchronous, blended presentation of a named ship.</summary>
    public static bool ShouldUseDelayedRootMotion(bool asynchronous, string? shipId, bool interpolationActive) =>
        asynchronous && interpolationActive && !string.IsNullOrEmpty(shipId);

    /// <summary>The full rule: also needs a session and no secondary ship.</summary>
    public static bool IsDelayedRootMotionActive(bool hasSession, bool secondaryShipActive, bool asynchronous, string? shipId,
        bool interpolationActive) =>
        hasSession && !secondaryShipActive && ShouldUseDelayedRootMotion(asynchronous, shipId, interpolationActive);

    /// <summary>
    /// Feeds one accepted publication: its tick, wall time <paramref name="now"/> and drawn centre. Without a
    /// continuous pair the shift stops at once (the timeline restarts on its own rules); when the rule is off
    /// everything is cleared.
    /// </summary>
    public void CaptureDelayedRootMotion(bool active, ulong tick, double now, double centerX, bool continuousPair)
    {
        if (!active)
        {
            ResetDelayedRootMotion();
            return;
        }
        _delayedRootMotion.Capture(tick, now, centerX, continuousPair);
        if (_delayedRootMotion.LastCaptureReset)
        {
            DelayedRootResetCount++;
        }
        if (!continuousPair)
        {
            CurrentDelayedRootOffsetX = 0;
        }
    }

    /// <summary>
    /// The offset for a frame at <paramref name="now"/> whose drawn pose has its centre at
    /// <paramref name="drawnCenterX"/>: 0 when the rule is off, the timeline is empty or the centre is unknown.
    /// </summary>
    public float ResolveFrameOffsetX(bool active, double now, double drawnCenterX)
    {
        if (!active || !_delayedRootMotion.HasSample || !double.IsFinite(drawnCenterX))
        {
            CurrentDelayedRootOffsetX = 0;
            return 0;
        }
        DivuvoDelayedRootMotion.Evaluation root = _delayedRootMotion.Evaluate(now);
        if (root.Kind == DivuvoDelayedRootMotionKind.Empty)
        {
            CurrentDelayedRootOffsetX = 0;
            return 0;
        }
        return ApplyDelayedPoseRootMotion(root, drawnCenterX);
    }

    /// <summary>
    /// The shift for a frame whose root was evaluated as <paramref name="root"/> and whose drawn pose has its centre at
    /// <paramref name="drawnCenterX"/>; a held root is counted. Answers 0 when the shift is too small to apply.
    /// </summary>
    public float ApplyDelayedPoseRootMotion(in DivuvoDelayedRootMotion.Evaluation root, double drawnCenterX)
    {
        if (root.Kind == DivuvoDelayedRootMotionKind.Empty)
        {
            CurrentDelayedRootOffsetX = 0;
            return 0;
        }
        if (root.Kind == DivuvoDelayedRootMotionKind.Clamped)
        {
            RecordDelayedRootClamp();
        }
        float offset = ResolveUniformRootOffsetX(root.Position, drawnCenterX);
        CurrentDelayedRootOffsetX = offset;
        PresentedSimulationTime = root.WorldClock;
        PresentedRootPosition = root.Position;
        PresentedSimulationTimeInterpolated = root.IsInterpolated;
        return Math.Abs(offset) > MinimumAppliedOffset ? offset : 0f;
    }

    /// <summary>Whether a frame without a new native state must still move the ship.</summary>
    public bool DelayedRootMotionNeedsPresentation(bool active, double now)
    {
        if (!active || !_delayedRootMotion.HasSample)
        {
            return false;
        }
        DivuvoDelayedRootMotion.Evaluation root = _delayedRootMotion.Evaluate(now);
        if (root.IsInterpolated || Math.Abs(CurrentDelayedRootOffsetX) > MinimumAppliedOffset)
        {
            return true;
        }
        if (root.Kind == DivuvoDelayedRootMotionKind.Clamped)
        {
            RecordDelayedRootClamp();
        }
        return false;
    }

    /// <summary>Counts a held frame; a held frame with the playhead on the newest sample is a stall.</summary>
    public void RecordDelayedRootClamp()
    {
        DelayedRootClampFrameCount++;
        if (_delayedRootMotion.PlayheadPrimed && _delayedRootMotion.BufferedLeadSeconds <= 1e-6)
        {
            DelayedRootStallFrameCount++;
        }
    }

    public void ResetDelayedRootMotion()
    {
        if (_delayedRootMotion.HasSample)
        {
            DelayedRootResetCount++;
        }
        _delayedRootMotion.Reset();
        CurrentDelayedRootOffsetX = 0;
    }

    /// <summary>target − raw as a float, or 0 when either is not finite or the difference does not fit a float.</summary>
    public static float ResolveUniformRootOffsetX(double targetCenterX, double rawCenterX)
    {
        if (!double.IsFinite(targetCenterX) || !double.IsFinite(rawCenterX))
        {
            return 0f;
        }
        double difference = targetCenterX - rawCenterX;
        return difference is >= -3.4028234663852886e38 and <= 3.4028234663852886e38 ? (float)difference : 0f;
    }

    /// <summary>
    /// Adds <paramref name="offsetX"/> to every mesh vertex x and every structure vertex X, and to both x bounds.
    /// The two arrays describe the same points; different lengths mean the buffers no longer match.
    /// </summary>
    public static void ApplyUniformRootOffsetX(Span<Vector3> vertices, Span<ShipRenderVertex> structureVertices, float offsetX,
        ref Vector2 min, ref Vector2 max)
    {
        if (vertices.Length != structureVertices.Length)
        {
            throw new ArgumentException("Primary root presentation buffers lost topology coherence", nameof(structureVertices));
        }
        if (!(Math.Abs(offsetX) > MinimumAppliedOffset))
        {
            return;
        }
        for (int i = 0; i < vertices.Length; i++)
        {
            vertices[i].X += offsetX;
            structureVertices[i].X += offsetX;
        }
        min.X += offsetX;
        max.X += offsetX;
    }

    /// <summary>The hull centre x ((smallest + largest x) / 2); false for no points or a non-finite x.</summary>
    public static bool TryResolvePrimaryHullCenterX(ReadOnlySpan<Vec2> points, out double center)
    {
        center = 0;
        if (points.IsEmpty)
        {
            return false;
        }
        float min = float.PositiveInfinity, max = float.NegativeInfinity;
        for (int i = 0; i < points.Length; i++)
        {
            float x = points[i].X;
            if (!float.IsFinite(x))
            {
                return false;
            }
            min = Math.Min(min, x);
            max = Math.Max(max, x);
        }
        center = ((double)min + max) / 2;
        return double.IsFinite(center);
    }
}
