using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Features;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    private static int _offersFreezeEnabled = -1;

    private bool _offersWorldHeld;
    private bool _offersWorldFrozen;
    private readonly List<DivuvoOffersHoldVeil> _offersHiddenCanvases = new();
    private readonly List<Canvas> _offersCanvasScratch = new();

    /// <summary>Whether a full-screen modal window that holds the world is open (the plane-entry window); set by that
    /// window when it shows or hides.</summary>
    public Func<bool>? PlaneEntryWindowOpen { get; set; }

    /// <summary>Root canvases that belong to modal windows and stay visible while the world is held.</summary>
    public Func<Canvas, bool>? IsModalWindowCanvas { get; set; }

    public bool OffersWorldHeld => _offersWorldHeld;

    /// <summary>The still picture of the world is in use. The world is presented by the host's own drawer, without
    /// a camera of its own, so there is no picture to freeze and this stays false.</summary>
    public bool OffersWorldFrozen => _offersWorldFrozen;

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
        }

        Log.Info("DIVUVO_OFFERS world_held=" + (_offersWorldHeld ? "1" : "0") + " suspended=" + (_suspended ? "1" : "0")
            + " canvases_off=" + _offersHiddenCanvases.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The freeze needs a world camera; the host draws the world without one, so nothing is taken.</summary>
    private void OffersFreezeWorld(bool freeze)
    {
        if (!freeze)
        {
            _offersWorldFrozen = false;
        }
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
