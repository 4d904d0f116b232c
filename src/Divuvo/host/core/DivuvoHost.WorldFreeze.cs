using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Features;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    private static int _offersFreezeEnabled = -1;

    private bool _offersWorldHeld;
    private readonly List<DivuvoOffersHoldVeil> _offersHiddenCanvases = new();
    private readonly List<Canvas> _offersCanvasScratch = new();

    /// <summary>Whether a full-screen modal window that holds the world is open (the plane-entry window); set by that
    /// window when it shows or hides.</summary>
    public Func<bool>? PlaneEntryWindowOpen { get; set; }

    /// <summary>Root canvases that belong to modal windows and stay visible while the world is held.</summary>
    public Func<Canvas, bool>? IsModalWindowCanvas { get; set; }

    public bool OffersWorldHeld => _offersWorldHeld;

    /// <summary>The still picture of the world is in use: the world camera is off and the presenter shows its
    /// last frame.</summary>
    public bool OffersWorldFrozen => _features.WorldFreeze.Frozen;

    public int OffersHiddenCanvasCount => _offersHiddenCanvases.Count;

    public static bool OffersFreezeEnabled
    {
        get
        {
            if (_offersFreezeEnabled < 0)
            {
                _offersFreezeEnabled = 1;
            }

            return _offersFreezeEnabled == 1;
        }
        set => _offersFreezeEnabled = value ? 1 : 0;
    }

    /// <summary>Takes or lifts the world hold of a modal window: the simulation suspends and every other root canvas
    /// is veiled. Runs every frame and whenever a modal window reports a change.</summary>
    public void OffersHoldWorld()
    {
        bool wanted = PlaneEntryWindowOpen?.Invoke() ?? false;
        bool freeze;
        if (wanted)
        {
            freeze = _state == AppState.Running;
            if (_offersWorldHeld == freeze)
            {
                if (freeze && !_suspended)
                {
                    ApplySuspendedState();
                }

                return;
            }
        }
        else
        {
            if (!_offersWorldHeld)
            {
                return;
            }

            freeze = false;
        }

        _offersWorldHeld = freeze;
        ApplySuspendedState();
        OffersFreezeWorld(freeze);
        RefreshControls();
        if (freeze)
        {
            VeilOtherRootCanvases();
        }
        else
        {
            foreach (DivuvoOffersHoldVeil veil in _offersHiddenCanvases)
            {
                if (!veil.IsDestroyed)
                {
                    veil.Lift();
                }
            }

            _offersHiddenCanvases.Clear();
            _features.ShipyardFlow.View?.SyncDrawn();
            _features.ShipyardCover.Cover?.SyncDrawn();
        }

        Log.Info("DIVUVO_OFFERS world_held=" + (_offersWorldHeld ? "1" : "0") + " suspended=" + (_suspended ? "1" : "0")
            + " canvases_off=" + _offersHiddenCanvases.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Takes or lifts the still picture of the world. Nothing is frozen while the freeze is switched off,
    /// without a world camera or while the shipyard hides the world.</summary>
    private void OffersFreezeWorld(bool freeze)
    {
        DivuvoOffersWorldFreeze still = _features.WorldFreeze;
        if (!freeze)
        {
            still.Lift(_sceneCamera, ShipyardWorldHidden, _worldRenderTarget, _worldPresenter);
            return;
        }

        if (!OffersFreezeEnabled || App.IsHeadless || !still.Take(_sceneCamera, ShipyardWorldHidden, _worldRenderTarget, (float)RealTime))
        {
            return;
        }

        App.RegisterDrawer(still);
        KeepOffersWorldFrozen();
        Log.Info("DIVUVO_OFFERS world_frozen=1 path=" + (still.OwnPath ? "own" : "target") + " drawn="
            + still.Renders.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + " frame=" + FrameCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Keeps the still picture on screen; every started frame, right after the world render target is chosen.</summary>
    private void KeepOffersWorldFrozen()
    {
        if (!_features.WorldFreeze.Frozen || _sceneCamera is null)
        {
            return;
        }

        _features.WorldFreeze.Keep(_sceneCamera, _worldRenderTarget, EnsureWorldPresenter, App.ScreenWidth, App.ScreenHeight,
            (float)RealTime, App.Time.UnscaledDeltaTime);
    }

    private void VeilOtherRootCanvases()
    {
        _offersCanvasScratch.Clear();
        GameObject.Scene.FindComponents(_offersCanvasScratch);
        foreach (Canvas canvas in _offersCanvasScratch)
        {
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas || (IsModalWindowCanvas?.Invoke(canvas) ?? false))
            {
                continue;
            }

            DivuvoOffersHoldVeil veil = canvas.GameObject.GetOrAddComponent<DivuvoOffersHoldVeil>();
            if (veil.Draw())
            {
                _offersHiddenCanvases.Add(veil);
            }
        }

        _offersCanvasScratch.Clear();
    }
}
