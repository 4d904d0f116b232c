using System.Diagnostics;
using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Hud;
using Divuvo.Hud.Ships;
using Divuvo.Meta.AnalyticsObservers;
using Divuvo.Common;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    private ulong _androidRuntimeEventId;

    /// <summary>Escape is the phone's back key: it first cancels a ship load spread over frames, then closes the
    /// licences page, then the topmost HUD surface; with nothing left to close it ends the player's pause, or pauses
    /// a running game into the pause card.</summary>
    /// <returns>True when a ship load was cancelled: the rest of the frame must not run on the old state.</returns>
    private bool HandleBackKey()
    {
        if (TryCancelFrameSlicedShipLoad())
        {
            return true;
        }

        if (TryCloseLicensesPage() || TryCloseKelbrinHudTopmost() || (_controls?.TryCloseContextPanelsForBackKey() ?? false))
        {
            return false;
        }

        // The plane entry's window closes first; in plane mode the back key flies the player back to their ship.
        if (_features.PlaneEntry.PlaneEntryTryCloseWithBack() || _features.PlaneMode.HandleBack())
        {
            return false;
        }

        if (_userPaused)
        {
            ResumeFromPauseScreen();
        }
        else if (!LoadingScreenCoversGame)
        {
            EnterPlayerPause();
        }

        return false;
    }

    /// <summary>Cancels a frame-sliced load: before the old session is torn down the player goes straight back to
    /// it; after, the source ship is loaded again. Returns whether a load was active (the key is consumed).</summary>
    public bool TryCancelFrameSlicedShipLoad()
    {
        if (!_frameSlicedShipLoadActive)
        {
            return false;
        }

        ShipLoadTimeline timeline = _frameSlicedShipLoadTimeline;
        int sourceIndex = _frameSlicedShipLoadSourceShipIndex;
        string detail = "attempt=" + timeline.AttemptId.ToString(CultureInfo.InvariantCulture) + ",target_ship=" + DivuvoLogText.LogToken(timeline.TargetShipId);
        if (_frameSlicedShipLoadCanCancel && _session is not null)
        {
            AbortFrameSlicedShipLoad(stopRoutine: true);
            _selectedShipIndex = sourceIndex;
            TakeFleetChoice();
            _state = AppState.Running;
            _acceptInput = true;
            _startForegroundClockOnNextUpdate = true;
            _features.AnalyticsShip.AnalyticsOnShipLoadCancelled(timeline);
            // The HUD shows the ship at sea again at once, not at its next paced refresh.
            RefreshControls();
            LogAndroidRuntimeEvent("SHIP_LOAD_CANCELLED", detail + ",phase=await_loading_frame,recovery=retained_source_session");
            return true;
        }

        if (sourceIndex >= 0 && sourceIndex < _runtimeShips.Length)
        {
            AbortFrameSlicedShipLoad(stopRoutine: true);
            _features.AnalyticsShip.AnalyticsOnShipLoadCancelledAfterTeardown(timeline);
            LogAndroidRuntimeEvent("SHIP_LOAD_CANCELLED", detail + ",phase=post_teardown,recovery=reload_source_ship_requested");
            string sourceShip = _runtimeShips[sourceIndex].Id!;
            try
            {
                DisposeNativeSessionAfterRuntimeShutdown();
                _state = AppState.Loading;
                _acceptInput = false;
                _startForegroundClockOnNextUpdate = true;
                _selectedShipIndex = sourceIndex;
                QueueShipLoadRequest("ship_select", sourceShip);
                BeginNewSession();
                if (!_frameSlicedShipLoadActive && _state != AppState.Error && !(_state == AppState.Running && _session is not null))
                {
                    throw new InvalidOperationException("Cancelled ship load recovery has no active owner");
                }

                LogAndroidRuntimeEvent(
                    _state == AppState.Error ? "SHIP_LOAD_CANCEL_RECOVERY_FAIL" : "SHIP_LOAD_CANCEL_RECOVERY_ARMED",
                    "cancelled_attempt=" + timeline.AttemptId.ToString(CultureInfo.InvariantCulture) + ",source_ship=" + DivuvoLogText.LogToken(sourceShip) + ",state=" + _state);
            }
            catch (Exception exception)
            {
                if (_frameSlicedShipLoadActive)
                {
                    AbortFrameSlicedShipLoad(stopRoutine: true);
                }

                EnterError(exception);
                LogAndroidRuntimeEvent("SHIP_LOAD_CANCEL_RECOVERY_FAIL",
                    "cancelled_attempt=" + timeline.AttemptId.ToString(CultureInfo.InvariantCulture) + ",error=" + exception.GetType().Name);
            }

            return true;
        }

        LogAndroidRuntimeEvent("SHIP_LOAD_CANCEL_IGNORED", detail + ",reason=no_source_ship");
        return true;
    }

    /// <summary>One runtime event line: a running id, the event and its detail, with the clock, frame, the native
    /// stamps, the governor and the HUD's modal state. Nothing without an event type.</summary>
    /// <remarks>An event without a session is still written, with session 0: a ship load cancelled before the first
    /// session exists, or after the old one is gone, is exactly when the record matters.</remarks>
    internal void LogAndroidRuntimeEvent(string eventType, string detail)
    {
        if (string.IsNullOrEmpty(eventType))
        {
            return;
        }

        IDivuvoHostSession? session = _session;
        _androidRuntimeEventId = _androidRuntimeEventId == ulong.MaxValue ? 1 : _androidRuntimeEventId + 1;
        ulong nanoseconds = (ulong)Math.Max(0.0, Stopwatch.GetTimestamp() * (1e9 / Stopwatch.Frequency));
        StateStamp stamp = session?.SnapshotInfo.Stamp ?? default;
        DivuvoHudView? hud = TemplateHud;
        DivuvoHudRouter? router = hud?.Router;
        Hud.Ships.DivuvoHudShipsView? shipsPage = hud?.ShipsView;
        Log.Info(string.Create(
            CultureInfo.InvariantCulture,
            $"DIVUVO_MVP_ANDROID_EVENT event_id={_androidRuntimeEventId} event={eventType.Replace(' ', '_')} detail={DivuvoLogText.LogToken(detail)} monotonic_ns={nanoseconds} frame={FrameCount} session={session?.SessionId ?? 0} snapshot={stamp.SnapshotId} tick={stamp.CompletedTick} ship={_selectedNativeShipId} topology={stamp.TopologyRevision} governor={AndroidGovernorModeLabel(_androidGovernorPresentationLevel)} target_fps={App.TargetFrameRate} modal={hud?.ModalPage ?? DivuvoHudModalPage.None} context={hud?.ContextPanel ?? DivuvoHudContextPanel.None} canvas={(router?.FullScreenCanvas is { Enabled: true } ? 1 : 0)} raycaster={(router is { FullScreenRaycasterEnabled: true } ? 1 : 0)} blocker={(router?.ModalInputBlocker is { ActiveSelf: true } ? 1 : 0)} thumbnail_cache={shipsPage?.QaThumbnailCachedCount ?? 0} thumbnail_pending={(shipsPage is { QaThumbnailRequestPending: true } ? 1 : 0)}"));
    }
}
