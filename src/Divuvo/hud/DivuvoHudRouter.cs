/*
 * Switches HUD surfaces by turning prepared scene objects on and off, with two enum fields
 * recording what is open. ConfigureReferences must come first, then Initialize, which checks the
 * references, hooks the dismiss button and closes everything. ShowFullScreen and ShowContext check
 * the references again, and each closes the other kind of surface before opening its own. A tap on
 * the dismiss area arrives in OnDismissTap, which runs the bound action or falls back to
 * CloseTopmost.
 */
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Widgets;

namespace Divuvo.Hud;

/// <summary>Which surfaces are open: one full-screen page and one context panel, never both. It owns the page
/// layer's input blocker, the dismiss area behind the popups and the rule that tells the host whether the world may
/// take the pointer.</summary>
public sealed class DivuvoHudRouter : Behaviour
{
    private RectTransform? _gameplayHost;
    private RectTransform? _worldMarkerHost;
    private RectTransform? _contextHost;
    private RectTransform? _popupHost;
    private RectTransform? _fullScreenHost;
    private Canvas? _fullScreenCanvas;
    private GraphicRaycaster? _fullScreenRaycaster;
    private GameObject? _modalInputBlocker;
    private GameObject? _toolScreenRoot;
    private GameObject? _shipScreenRoot;
    private GameObject? _electricalScreenRoot;
    private GameObject? _shipControlRoot;
    private GameObject? _toolActionRoot;
    private GameObject? _environmentRoot;
    private Button? _popupDismissButton;
    private Action? _dismissPopup;
    private bool _dismissHooked;
    private DivuvoHudModalPage _fullScreenPage;
    private DivuvoHudContextPanel _contextPanel;
    /// <summary>
    /// Built once in the constructor, so adding and removing the listener pass the same delegate.
    /// </summary>
    private readonly Action _dismissListener;

    public DivuvoHudRouter() => _dismissListener = OnDismissTap;

    public DivuvoHudModalPage FullScreenPage => _fullScreenPage;
    public DivuvoHudContextPanel ContextPanel => _contextPanel;
    public bool IsFullScreenVisible => _fullScreenPage != DivuvoHudModalPage.None;
    public bool UsesModalInputBlocker => IsFullScreenVisible;
    /// <summary>
    /// Counts the tool action strip too, so this can be true while AllowsWorldInput is also true.
    /// </summary>
    public bool HasOpenSurface => IsFullScreenVisible || _contextPanel != DivuvoHudContextPanel.None;

    /// <summary>A page is open, or a popup panel: the world must not take the pointer.</summary>
    public bool BlocksWorldInput => IsFullScreenVisible || _contextPanel is DivuvoHudContextPanel.ShipControl or DivuvoHudContextPanel.Environment;

    public bool AllowsWorldInput => !BlocksWorldInput;
    public RectTransform? GameplayHost => _gameplayHost;
    public RectTransform? WorldMarkerHost => _worldMarkerHost;
    public RectTransform? ContextHost => _contextHost;
    public RectTransform? PopupHost => _popupHost;
    public RectTransform? FullScreenHost => _fullScreenHost;
    public Canvas? FullScreenCanvas => _fullScreenCanvas;
    public GameObject? ModalInputBlocker => _modalInputBlocker;
    public bool FullScreenRaycasterEnabled => _fullScreenRaycaster is { Enabled: true };
    public Button? PopupDismissButton => _popupDismissButton;

    /// <summary>
    /// Only stores the references; nothing is checked, hooked or shown until Initialize.
    /// </summary>
    public void ConfigureReferences(RectTransform gameplayHost, RectTransform worldMarkerHost, RectTransform contextHost, RectTransform popupHost,
        RectTransform fullScreenHost, Canvas fullScreenCanvas, GraphicRaycaster fullScreenRaycaster, GameObject modalInputBlocker,
        GameObject toolScreenRoot, GameObject shipScreenRoot, GameObject electricalScreenRoot, GameObject shipControlRoot,
        GameObject toolActionRoot, GameObject environmentRoot, Button popupDismissButton)
    {
        _gameplayHost = gameplayHost;
        _worldMarkerHost = worldMarkerHost;
        _contextHost = contextHost;
        _popupHost = popupHost;
        _fullScreenHost = fullScreenHost;
        _fullScreenCanvas = fullScreenCanvas;
        _fullScreenRaycaster = fullScreenRaycaster;
        _modalInputBlocker = modalInputBlocker;
        _toolScreenRoot = toolScreenRoot;
        _shipScreenRoot = shipScreenRoot;
        _electricalScreenRoot = electricalScreenRoot;
        _shipControlRoot = shipControlRoot;
        _toolActionRoot = toolActionRoot;
        _environmentRoot = environmentRoot;
        _popupDismissButton = popupDismissButton;
    }

    /// <summary>
    /// Throws InvalidOperationException when a reference is missing, when two hosts are the same
    /// object, or when a screen lies outside its host. The null test comes first because the later
    /// checks use the references.
    /// </summary>
    public void ValidateReferencesOrThrow()
    {
        if (_gameplayHost is null || _worldMarkerHost is null || _contextHost is null || _popupHost is null || _fullScreenHost is null
            || _fullScreenCanvas is null || _fullScreenRaycaster is null || _modalInputBlocker is null || _toolScreenRoot is null
            || _shipScreenRoot is null || _electricalScreenRoot is null || _shipControlRoot is null || _toolActionRoot is null
            || _environmentRoot is null || _popupDismissButton is null)
        {
            throw new InvalidOperationException("HUD router '" + GameObject.Name + "' has incomplete template references");
        }

        RectTransform[] hosts = [_gameplayHost, _worldMarkerHost, _contextHost, _popupHost, _fullScreenHost];
        for (int i = 0; i < hosts.Length; i++)
        {
            // Starting at i + 1 compares each pair once: five hosts make ten comparisons.
            for (int j = i + 1; j < hosts.Length; j++)
            {
                if (ReferenceEquals(hosts[i], hosts[j]))
                {
                    throw new InvalidOperationException("HUD gameplay, marker, context, popup, and full-screen hosts must be distinct");
                }
            }
        }

        RequireUnder(_toolScreenRoot, _fullScreenHost, "tool screen");
        RequireUnder(_shipScreenRoot, _fullScreenHost, "ship screen");
        RequireUnder(_electricalScreenRoot, _fullScreenHost, "electrical screen");
        RequireUnder(_shipControlRoot, _popupHost, "ship control");
        RequireUnder(_environmentRoot, _popupHost, "environment");
        // The strip belongs under the context host, not the popup host, as it has no dismiss area
        // behind it.
        RequireUnder(_toolActionRoot, _contextHost, "tool action");
    }

    public void Initialize()
    {
        ValidateReferencesOrThrow();
        HookDismiss();
        // Closing both kinds here gives a known start whatever active states the template came
        // with.
        HideFullScreen();
        SetContextPanel(DivuvoHudContextPanel.None);
    }

    /// <summary>What a tap beside a popup does; the dismiss area is hooked once, whichever comes first.</summary>
    public void BindPopupDismiss(Action? action)
    {
        // May be null, in which case a tap closes the popup through CloseTopmost.
        _dismissPopup = action;
        HookDismiss();
    }

    private void HookDismiss()
    {
        // Binding before ConfigureReferences ends here; the action is kept, and Initialize hooks
        // the button later.
        if (_popupDismissButton is null)
        {
            return;
        }

        // One hook only: an earlier one is taken off before the handler goes on.
        _popupDismissButton.OnClick.RemoveListener(_dismissListener);
        _popupDismissButton.OnClick.AddListener(_dismissListener);
        _dismissHooked = true;
    }

    /// <summary>
    /// None is a request to close the page. The references are checked first, so even that throws
    /// when they are incomplete.
    /// </summary>
    public void ShowFullScreen(DivuvoHudModalPage page)
    {
        ValidateReferencesOrThrow();
        if (page == DivuvoHudModalPage.None)
        {
            HideFullScreen();
            return;
        }

        // As unsigned, a negative value becomes huge, so one comparison rejects both -1 and 4. It
        // relies on Electrical being the highest page value; a page added after it must replace it
        // here.
        if ((uint)page > (uint)DivuvoHudModalPage.Electrical)
        {
            throw new ArgumentOutOfRangeException(nameof(page), page, null);
        }

        // Closes the panel and its dismiss area before the page appears, so the two are not open
        // together.
        SetContextPanel(DivuvoHudContextPanel.None);
        SetActive(_toolScreenRoot, page == DivuvoHudModalPage.Tools);
        SetActive(_shipScreenRoot, page == DivuvoHudModalPage.Ships);
        SetActive(_electricalScreenRoot, page == DivuvoHudModalPage.Electrical);
        _fullScreenPage = page;
        SetFullScreenInteraction(true);
        // Must follow SetFullScreenInteraction(true), which turns the canvas on; in the other
        // order that call would undo the switch-off.
        ApplyModalLayers(page);
    }

    /// <summary>The QA launch option that draws the tools page's full-screen canvas off, so the page's cost can be
    /// timed without its drawing; the pages are otherwise always drawn in their one (clean) form.</summary>
    private void ApplyModalLayers(DivuvoHudModalPage page)
    {
        // Only the canvas goes off; the input blocker and raycaster stay enabled. Opening another
        // page turns the canvas on again through SetFullScreenInteraction.
        if (page == DivuvoHudModalPage.Tools && Divuvo.Host.DivuvoPickerLayers.DrawOff && _fullScreenCanvas is { Enabled: true })
        {
            _fullScreenCanvas.Enabled = false;
        }
    }

    /// <summary>
    /// Leaves the context panel as it is. Repeated calls are harmless, since unchanged states are
    /// not set again.
    /// </summary>
    public void HideFullScreen()
    {
        SetActive(_toolScreenRoot, false);
        SetActive(_shipScreenRoot, false);
        SetActive(_electricalScreenRoot, false);
        _fullScreenPage = DivuvoHudModalPage.None;
        SetFullScreenInteraction(false);
    }

    public void ShowContext(DivuvoHudContextPanel panel)
    {
        ValidateReferencesOrThrow();
        // The same unsigned range test as for pages, resting on Environment being the highest
        // panel value.
        if ((uint)panel > (uint)DivuvoHudContextPanel.Environment)
        {
            throw new ArgumentOutOfRangeException(nameof(panel), panel, null);
        }

        // ShowContext(None) closes the panel but keeps an open page; only a real panel replaces
        // the page.
        if (panel != DivuvoHudContextPanel.None)
        {
            HideFullScreen();
        }

        SetContextPanel(panel);
    }

    /// <summary>
    /// Neither checks the range nor closes an open page; ShowContext does both before calling here,
    /// so outside callers that want a panel should go through it.
    /// </summary>
    public void SetContextPanel(DivuvoHudContextPanel panel)
    {
        SetActive(_shipControlRoot, panel == DivuvoHudContextPanel.ShipControl);
        SetActive(_toolActionRoot, panel == DivuvoHudContextPanel.ToolAction);
        // The world panel slides in and out and switches itself off once out of sight.
        if (_environmentRoot?.GetComponent<Panels.DivuvoWorldPanelSlide>() is { } slide)
        {
            // Hiding goes through the slide as well; deactivating the root here would cut the
            // movement short.
            slide.SetShown(panel == DivuvoHudContextPanel.Environment);
        }
        else
        {
            SetActive(_environmentRoot, panel == DivuvoHudContextPanel.Environment);
        }
        _contextPanel = panel;
        // The dismiss area is on only behind the two popups, matching the panels in
        // BlocksWorldInput.
        SetActive(_popupDismissButton?.GameObject, panel is DivuvoHudContextPanel.ShipControl or DivuvoHudContextPanel.Environment);
    }

    /// <summary>
    /// Closes one surface per call, a page before a panel, and returns false when nothing was open,
    /// so a caller can pass the request on.
    /// </summary>
    public bool CloseTopmost()
    {
        if (IsFullScreenVisible)
        {
            HideFullScreen();
            return true;
        }

        if (_contextPanel != DivuvoHudContextPanel.None)
        {
            SetContextPanel(DivuvoHudContextPanel.None);
            return true;
        }

        return false;
    }

    /// <summary>
    /// Closes directly, without running the bound dismiss action.
    /// </summary>
    public void CloseAll()
    {
        HideFullScreen();
        SetContextPanel(DivuvoHudContextPanel.None);
    }

    protected override void OnDestroy()
    {
        // The flag is set only once a listener has been added, so a router that was never hooked
        // skips the removal.
        if (_dismissHooked)
        {
            _popupDismissButton?.OnClick.RemoveListener(_dismissListener);
            _dismissHooked = false;
        }

        _dismissPopup = null;
    }

    private void OnDismissTap()
    {
        // With no panel or only the tool strip open, a tap does nothing and the bound action is
        // not run.
        if (_contextPanel is not (DivuvoHudContextPanel.ShipControl or DivuvoHudContextPanel.Environment))
        {
            return;
        }

        if (_dismissPopup is { } action)
        {
            // The bound action replaces the default closing: the router does not close the popup
            // afterwards, so the action has to do it.
            action();
        }
        else
        {
            CloseTopmost();
        }
    }

    /// <summary>
    /// Blocker, canvas and raycaster switch together, so a hidden page neither draws nor catches
    /// the pointer. Each is written only when its state differs.
    /// </summary>
    private void SetFullScreenInteraction(bool on)
    {
        SetActive(_modalInputBlocker, on);
        if (_fullScreenCanvas is not null && _fullScreenCanvas.Enabled != on)
        {
            _fullScreenCanvas.Enabled = on;
        }

        if (_fullScreenRaycaster is not null && _fullScreenRaycaster.Enabled != on)
        {
            _fullScreenRaycaster.Enabled = on;
        }
    }

    private static void SetActive(GameObject? target, bool active)
    {
        // A null target is skipped, which lets the hide paths run before the references are set.
        // ActiveSelf is the object's own flag, so an inactive parent does not affect the
        // comparison.
        if (target is not null && target.ActiveSelf != active)
        {
            target.SetActive(active);
        }
    }

    private static void RequireUnder(GameObject child, RectTransform host, string label)
    {
        // Walks up from the child itself, so a screen nested several levels below its host passes;
        // running out of parents means it lies elsewhere and leads to the throw.
        for (Transform? t = child.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, host))
            {
                return;
            }
        }

        throw new InvalidOperationException("HUD " + label + " must be a child of '" + host.GameObject.Name + "'");
    }
}
