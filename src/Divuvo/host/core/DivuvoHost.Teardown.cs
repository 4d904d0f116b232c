using Divuvo.Catalogue;
using Divuvo.Engine.Logging;
using Divuvo.Features;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    public static readonly TimeSpan RuntimeShutdownTimeout = TimeSpan.FromSeconds(5);

    private bool _recreateSessionOnEnable;
    private int _disposedSessionCount;

    /// <summary>Sessions this host has released since it was made.</summary>
    public int DisposedSessionCount => _disposedSessionCount;

    /// <summary>Exterior textures handed back since the host was made; with the one on screen it accounts for every
    /// texture loaded.</summary>
    public int ReleasedShipExteriorTextureCount => _releasedShipExteriorTextureCount;

    /// <summary>The first enable only registers; after a disable the session is made again, resuming an interrupted
    /// frame-sliced load as a ship selection.</summary>
    private void EnableHostSession()
    {
        if (!_recreateSessionOnEnable)
        {
            return;
        }

        _recreateSessionOnEnable = false;
        if (_resumeFrameSlicedShipLoadOnEnable)
        {
            _resumeFrameSlicedShipLoadOnEnable = false;
            QueueShipLoadRequest("ship_select", ResolveShipLoadTargetId());
        }

        BeginNewSession();
    }

    /// <summary>Disabling releases the session (and aborts a load under way); enabling makes a new one.</summary>
    private void DisableHostSession()
    {
        // Lights, the final grade, a sea measurement under way, captured frames, held input and a world event owed to this session go with it.
        ClearEventLights();
        _features.FinalFrame.Grade.Clear();
        ((IDivuvoFeature)_features.OceanGpuQa).Clear();
        ResetRenderedFrameContexts();
        _worldToolInput?.ClearDeferredAsyncInput();
        ForgetDeferredReferenceWorldEvent();
        if (_frameSlicedShipLoadActive)
        {
            _resumeFrameSlicedShipLoadOnEnable = _state != AppState.Error;
            AbortFrameSlicedShipLoad(stopRoutine: true);
        }
        else
        {
            _resumeFrameSlicedShipLoadOnEnable = false;
            if (_frameSlicedShipLoadStagedExterior is not null)
            {
                // A staged exterior texture is handed back with the load's state.
                AbortFrameSlicedShipLoad(stopRoutine: true);
            }
        }

        CancelInputGesturesNoThrow();
        _acceptInput = false;
        _outcomePresentation.Reset(0);
        // The ship's kept poses belong to the released session; the next one starts without blending into them.
        ForgetPublishedShipMotion();
        try
        {
            DisposeNativeSessionAfterRuntimeShutdown();
        }
        catch (Exception exception)
        {
            Log.Error("DIVUVO_MVP_SESSION_DISPOSE_FAILED error=" + exception.GetType().Name + " message=" + exception.Message.Replace(' ', '_'));
        }

        _session = null;
        _ports = DivuvoHostSessionPorts.None;
        // The drag-held grip, the terminals the tools waited on, the guides and the adapter view belonged to it too.
        _worldToolInput?.ForgetWorldTerminals();
        _recreateSessionOnEnable = true;
    }

    /// <summary>Destruction releases what the host made; the exterior texture on screen is handed back even when an
    /// earlier release throws, and that exception then leaves.</summary>
    private void DestroyHostResources()
    {
        Exception? failure = null;
        ShutdownAds();
        try
        {
            if (_frameSlicedShipLoadActive)
            {
                AbortFrameSlicedShipLoad(stopRoutine: true);
            }

            DisposeSessionNoThrow();
            HideLoadingScreenImmediately();
            SetBootstrapShipLoadStatus(false);
        }
        catch (Exception exception)
        {
            failure = exception;
        }

        // Every feature of the frame goes through its list, last first, each under the fault rule; before the world
        // view, as the fish draw with the host's shaders, which go with it.
        _features.Frame.Dispose();
        DisposeShipyardStand();
        DisposeToolWarmup();
        DisposeNewTools();
        DisposeWorldView();
        ApplyHeatLook(0);
        DisposePauseScreen();
        DisposeLicensesPage();
        DisposeOfflineView();
        DisposeTemplateHud();
        DisposeWorldHintIcons();
        _features.AnalyticsStart.Release();
        // The exterior texture on screen goes back to the ship registry last, whatever failed before.
        ReleaseSelectedShipExteriorTexture();
        if (failure is not null)
        {
            throw failure;
        }
    }

    /// <summary>Releases the session, first stopping and draining its owned runtime when that runs. A failed drain
    /// is logged with the journal's line; the runtime is then abandoned, the session released, and the failure
    /// rethrown.</summary>
    private void DisposeNativeSessionAfterRuntimeShutdown()
    {
        IDivuvoHostSession? session = _session;
        if (session is null)
        {
            return;
        }

        DisposeNativePackedPresentationBuffers();
        Exception? shutdownFailure = ShutDownOwnedRuntime(session);
        _session = null;
        _ports = DivuvoHostSessionPorts.None;
        ForgetSessionOutcomes();
        session.Dispose();
        _disposedSessionCount++;
        if (shutdownFailure is not null)
        {
            throw shutdownFailure;
        }
    }

    /// <summary>Stops and drains a session's owned runtime before the session is released, writing the journal's one
    /// line. A runtime that would not stop must not keep its session for ever: it is then let go (the library's own
    /// destroy of the session ends its worker) and the failure is handed back for the caller to report.</summary>
    private Exception? ShutDownOwnedRuntime(IDivuvoHostSession session)
    {
        if (!session.RuntimeTransportEnabled)
        {
            return null;
        }

        Exception? failure = null;
        var journal = new RuntimeShutdownJournal(session.SessionId);
        try
        {
            if (_ports.RuntimeShutdown is not { } runtime)
            {
                throw new InvalidOperationException("Stop and drain runtime transport before disposing its session");
            }

            runtime.StopAndDrainForShutdown(journal, RuntimeShutdownTimeout);
        }
        catch (Exception exception)
        {
            failure = exception;
        }
        finally
        {
            Log.Info(journal.Describe(ownerRetained: session.RuntimeTransportEnabled));
            journal.Dispose();
        }

        if (session.RuntimeTransportEnabled && _ports.RuntimeShutdown is { } abandoned)
        {
            abandoned.AbandonRuntime();
        }

        ResetRuntimeToolInput();
        ResetRuntimeWorldCommands();
        _runtimeRecenter.Reset(null);
        _runtimePresentationSession = 0;
        return failure;
    }

    private void ReleaseSelectedShipExteriorTexture()
    {
        IDivuvoShipTexture? texture = _shipExteriorTexture;
        _shipExteriorTexture = null;
        if (texture is not null)
        {
            texture.Release();
            _releasedShipExteriorTextureCount++;
        }
    }
}
