using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The host's side of recentre maintenance under the owned runtime: when the followed ship drifts far from the origin
// it starts the maintenance, feeds it receipts and adoptions, and shifts every host-side world position by the
// offset once the new origin is published.
public sealed partial class DivuvoHost
{
    private readonly DivuvoRuntimeRecenterMaintenance _runtimeRecenter = new();
    private ulong _runtimeRecenterPostponedSession;

    private RuntimeRecenterPhase _runtimeRecenterPhase => _runtimeRecenter.Phase;

    internal DivuvoRuntimeRecenterMaintenance RuntimeRecenter => _runtimeRecenter;

    private bool RuntimeRecenterAllowsAdoption => _runtimeRecenter.AllowsAdoption;

    private bool RuntimeRecenterAllowsEffectDrain => _runtimeRecenter.AllowsEffectDrain;

    private bool RuntimeRecenterAdmitsCommands => _runtimeRecenter.AdmitsCommands;

    private bool RuntimeRecenterIdle => _runtimeRecenter.Phase == RuntimeRecenterPhase.Idle;

    private static IDivuvoRuntimeRecenterSession RecenterSession(IDivuvoRuntimeTransport native) => native;

    private void PumpRuntimeRecenterAfterEventDrain(IDivuvoRuntimeTransport native)
    {
        if (!native.RuntimeTransportEnabled)
        {
            return;
        }

        ulong tick = native.SnapshotInfo.Stamp.CompletedTick;
        if (_runtimeRecenter.Phase == RuntimeRecenterPhase.Idle)
        {
            if (_suspended || _managedEmptyWorld || tick <= _runtimeRecenter.RetryAfterTick || _session is not { } session || _ports.Runtime is null)
            {
                return;
            }

            uint shipId = _worldToolInput?.SelectedNativeShipId ?? 0;
            if (shipId >= native.ShipInstanceInfoCount || shipId >= native.ShipInstanceInfos.Length)
            {
                return;
            }

            ref readonly ShipInstanceInfo info = ref native.ShipInstanceInfos[shipId];
            if (info.Status != ShipInstanceStatus.Active || info.ShipId != shipId
                || !DivuvoWorldRebase.ShouldRecentre(RebaseMiddleX(session, native, shipId, info), native.BuildInfo.WorldSpanX))
            {
                return;
            }

            _runtimeRecenter.Begin(native.SessionId, shipId);
        }

        if (!_runtimeRecenter.Pump(RecenterSession(native), App.Time.UnscaledDeltaTimeAsDouble, _suspended, HasPendingRuntimeToolInput,
                _runtimePauseCount > 0, tick)
            && _runtimeRecenterPostponedSession != native.SessionId)
        {
            _runtimeRecenterPostponedSession = native.SessionId;
            Log.Warning(string.Create(CultureInfo.InvariantCulture,
                $"DIVUVO_RUNTIME_RECENTER_POSTPONED session={native.SessionId} phase=DrainStaged tick={tick} reason=staged_tool_input retry_after_s=1"));
            Divuvo.Meta.Analytics.DivuvoCrashReports.ReportRecovered("recenter_postponed",
                string.Create(CultureInfo.InvariantCulture, $"DrainStaged tick={tick}"), null);
        }
    }

    private void ObserveRuntimeRecenterReceipt(in RuntimeCommandReceipt receipt)
    {
        if (_ports.Runtime is { } native)
        {
            _runtimeRecenter.Observe(RecenterSession(native), receipt);
        }
    }

    /// <summary>Right after an adoption: once the new origin is published, every host-side world position moves by
    /// the same offset before the frame presents anything of the new publication.</summary>
    private void ApplyRuntimeRecenterPublicationBeforeEffects(IDivuvoRuntimeTransport native)
    {
        if (_runtimeRecenter.TryConfirmPublication(RecenterSession(native)) is not { } offset || offset == 0f || _session is not { } session)
        {
            return;
        }

        // The frame presents the new publication later on, after its effects.
        ShiftWorldByRebase(session, native, offset, presentNow: false);
    }

    /// <summary>The one world rebase, on every road: once the library moved its origin, everything the game keeps
    /// in world units (the camera, the tools' gestures and guides, the host-run tools, every feature of the list in
    /// list order under its fault rule, the published motion, the ship's fireworks, the ocean's coverage) moves by the
    /// same offset in this frame, so the picture does not jump.</summary>
    private void ShiftWorldByRebase(IDivuvoHostSession session, IDivuvoRuntimeTransport native, float offset, bool presentNow)
    {
        bool retired = native.RebaseRetiredGestureCount != 0;
        _cameraController.RebaseHorizontally(offset);
        RebaseWorldToolInput(offset, retired);
        RebaseNewTools(offset);
        _outcomePresentation.RebaseHorizontally(offset);
        _features.Frame.Rebase(offset);
        bool preserved = true;
        if (_worldPresentation is { } presentation)
        {
            // The fireworks ship's charges wait at world points for their rockets; the wake's bubbles float at theirs.
            presentation.RebaseShipEffects(offset);
            ulong resets = presentation.MotionRebase.ResetCount;
            presentation.MotionRebase.Follow(presentation, native.SessionId, native.WorldRebaseCount, native.WorldOriginX);
            preserved = presentation.MotionRebase.ResetCount == resets;
        }

        _oceanPresentationUpdatedThisFrame = false;
        _worldPresentation?.OceanCoverage.Forget();
        _lastOceanPresentationFrame = -1;
        if (presentNow)
        {
            UpdateShipPresentation(session);
            UpdateWorldPresentation(forceOceanPresentation: true);
        }

        _worldRecentreCount++;
        string actor = native.RuntimeTransportEnabled ? "actor=1," : "";
        LogAndroidRuntimeEvent("WORLD_RECENTER", string.Create(CultureInfo.InvariantCulture,
            $"{actor}count={native.WorldRebaseCount},offset={offset},origin={native.WorldOriginX},published_motion_preserved={(preserved ? "1" : "0")}"));
    }

    private void ResetRuntimeRecenter() =>
        _runtimeRecenter.Reset(_ports.Runtime is { RuntimeTransportEnabled: true } native ? RecenterSession(native) : null);
}
