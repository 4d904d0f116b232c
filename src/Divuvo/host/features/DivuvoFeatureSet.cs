using Divuvo.Diagnostics;
using Divuvo.Helicopter;
using Divuvo.Plane;
using Divuvo.Shipyard;

namespace Divuvo.Host;

/// <summary>
/// Every feature object of the game, built once in this one list. The host holds this set in one field and calls
/// each feature from its frame loop in the order <c>docs/architecture.md</c> gives; no feature reaches another's
/// fields. A feature that lives for one session is made again by <see cref="BeginSession"/>.
/// </summary>
internal sealed class DivuvoFeatureSet
{
    // World features (tide, volcano, reef, polar, moon, fireworks, floes, frost and the rest).


    // World tools (one tool set of the host-run tools).


    // Analytics observers and the meta features (ads, consent, rentals, prompts).


    // Diagnostics and reports.
    public DivuvoPresentationPerformanceReport PresentationPerformance { get; } = new();

    public DivuvoMotionTraceRecorder MotionTrace { get; } = new();

    public DivuvoPoseCadenceReport PoseCadence { get; } = new();

    public DivuvoViewSynchronizationReport ViewSynchronization { get; } = new();

    public DivuvoLayerOffExperiment LayerOff { get; } = new();

    public DivuvoPerformanceExperiment PerformanceExperiment { get; } = new();


    // Plane, helicopter and the features that fly.
    public DivuvoPlaneFlight PlaneFlight { get; } = new();

    public DivuvoPlaneTools PlaneTools { get; } = new();

    public DivuvoPlaneDamage PlaneDamage { get; } = new();

    public DivuvoPlaneSky PlaneSky { get; } = new();

    public DivuvoHelicopter Helicopter { get; } = new();

    public DivuvoShipyardLaunch ShipyardLaunch { get; } = new();


    /// <summary>A new session began: per-session features reset here, in list order.</summary>
    public void BeginSession(ulong sessionId)
    {
        // World features.


        // World tools.


        // Analytics and meta.


        // Diagnostics.


        // Plane and helicopter.

    }
}
