/*
 * Holds running totals, extremes and last values without any logic of its own, so the code that
 * fills it keeps them consistent. Assignment copies every field, so a copy stays still while the
 * source counts on, and changes to the copy never reach the source.
 */
namespace Divuvo.Framing;

/// <summary>Counters of how the camera's view moved against the visible world agreed with the simulation, for the
/// periodic synchronisation report. Copied out whole; pixel values are picture pixels.</summary>
public struct DivuvoCameraViewDeltaDiagnostics
{
    public ulong Checks;
    public ulong Requests;
    public ulong InitialRequests;
    public ulong XChanged;
    public ulong YChanged;
    public ulong WidthChanged;
    public ulong HeightChanged;
    public ulong SubpixelRequests;
    public ulong FollowCalls;
    public ulong MastGuardCalls;
    public ulong BottomGuardCalls;
    public ulong AirborneFollowFrames;
    public ulong FastVerticalFollowFrames;
    public ulong RecompositionAbsorbs;
    /// <summary>
    /// Double keeps small additions from being lost in a long run: a float total stops growing by 1
    /// at 16,777,216.
    /// </summary>
    public double XPixelSum;
    public double YPixelSum;
    public double WidthPixelSum;
    public double HeightPixelSum;
    public float XPixelMax;
    public float YPixelMax;
    public float WidthPixelMax;
    public float HeightPixelMax;
    public float MastGuardPixelMax;
    public float BottomGuardPixelMax;
    public float LastFollowDeltaX;
    public float LastFollowDeltaY;
    public float LastFollowDeltaSize;
    public float FollowDeltaXPixelMax;
    public float FollowDeltaYPixelMax;
    public float FollowDeltaSizePixelMax;
    /// <summary>
    /// In metres, unlike the pixel sums; left at default it has zero size and its IsValid is false.
    /// </summary>
    public DivuvoVisibleWorldRect Current;
    public DivuvoVisibleWorldRect Synchronized;
    public bool HasCurrent;
    public bool HasSynchronized;
    public ulong SubpixelHolds;
    public ulong SubpixelCommits;
    public ulong SubpixelBypasses;
    public float SubpixelResidualMax;
    public ulong CompositionFrames;
    public ulong KeelBelowHudFrames;
    public ulong WaterSampledFrames;
    public ulong AirborneFrames;
    public ulong AirborneWaterOffscreenFrames;
    /// <summary>
    /// Starts at 0 by default, so a running minimum needs the first sample stored directly: 0.3
    /// then 0.2 gives 0.2, but from 0 it stays 0.
    /// </summary>
    public float KeelViewportMin;
    public float KeelViewportMax;
    public float KeelViewportLast;
    public float MastViewportMin;
    public float MastViewportMax;
    public float MastViewportLast;
    public float AirGapMetersMax;
    /// <summary>
    /// Needs the same first-sample seeding, since a positive size never falls below 0.
    /// </summary>
    public float OrthographicSizeMin;
    public float OrthographicSizeMax;
    public float OrthographicSizeLast;
    public float HudLineViewportLast;
    public int CameraPixelHeightLast;
}
