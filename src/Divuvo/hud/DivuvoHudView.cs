using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Hud.Layout;
using Divuvo.Hud.Main;
using Divuvo.Hud.Panels;
using Divuvo.Hud.Settings;
using Divuvo.Hud.Ships;
using Divuvo.Hud.Tools;
using Divuvo.Hud.Widgets;

namespace Divuvo.Hud;

/// <summary>The root of the template HUD: it holds every reference the HUD needs, checks them, applies the
/// presentation once at initialisation and is the facade through which the host opens pages and panels, hides the
/// whole presentation and shows a status line. The open page and panel live in the router.</summary>
public sealed partial class DivuvoHudView : Behaviour
{
    public const int CurrentSchemaVersion = 4;

    private int _schemaVersion = CurrentSchemaVersion;
    private Canvas? _rootCanvas;
    private CanvasScaler? _canvasScaler;
    private DivuvoHudSafeArea? _safeArea;
    private Canvas? _staticCanvas, _dynamicCanvas, _modalCanvas, _criticalCanvas;
    private GraphicRaycaster? _staticRaycaster, _modalRaycaster;
    private RectTransform? _staticRoot, _dynamicRoot, _modalRoot;
    private Image? _modalDimmer;
    private TextLabel? _statusText;
    private DivuvoHudMainView? _mainView;
    private DivuvoHudButtonView? _modalCloseButton;
    private GameObject? _toolPageRoot, _shipPageRoot, _electricalPageRoot;
    private DivuvoHudCellPool? _toolPool, _shipPool, _electricalPool;
    private DivuvoHudToolsView? _toolsView;
    private DivuvoHudShipsView? _shipsView;
    private DivuvoHudShipControlView? _shipControlView;
    private DivuvoHudToolContextView? _toolContextView;
    private DivuvoHudEnvironmentView? _environmentView;
    private DivuvoHudRouter? _router;
    private DivuvoHudLayoutController? _layoutController;
    private DivuvoHudPresentationData? _presentation;
    private bool _presentationHidden;

    public int SchemaVersion => _schemaVersion;
    public Canvas? RootCanvas => _rootCanvas;
    public Canvas? StaticCanvas => _staticCanvas;
    public Canvas? DynamicCanvas => _dynamicCanvas;
    public Canvas? ModalCanvas => _modalCanvas;
    public Canvas? CriticalCanvas => _criticalCanvas;
    public RectTransform? StaticRoot => _staticRoot;
    public RectTransform? DynamicRoot => _dynamicRoot;
    public RectTransform? ModalRoot => _modalRoot;
    public TextLabel? StatusText => _statusText;
    public DivuvoHudMainView? MainView => _mainView;
    public DivuvoHudButtonView? ModalCloseButton => _modalCloseButton;
    public DivuvoHudCellPool? ToolPool => _toolPool;
    public DivuvoHudCellPool? ShipPool => _shipPool;
    public DivuvoHudCellPool? ElectricalPool => _electricalPool;
    public DivuvoHudToolsView? ToolsView => _toolsView;

    private DivuvoToolsDrawerView? _toolsDrawer;

    /// <summary>The tools drawer on the tools page, made the first time it is asked for; null without the page.</summary>
    public DivuvoToolsDrawerView? ToolsDrawer => _toolsDrawer ??= DivuvoToolsDrawerView.Create(this);

    /// <summary>The quick-slot chooser on the tools page, when the page has one.</summary>
    public DivuvoReferenceCatalogQuickSlots? QuickSlots => _toolsView?.GameObject.GetComponent<DivuvoReferenceCatalogQuickSlots>();

    /// <summary>The main HUD's design over the tools page, when the page has one.</summary>
    public DivuvoReferenceCatalogLayout? CatalogLayout => _toolsView?.Transform.Parent?.GameObject.GetComponent<DivuvoReferenceCatalogLayout>();
    public DivuvoHudShipsView? ShipsView => _shipsView;
    public DivuvoHudShipControlView? ShipControlView => _shipControlView;
    public DivuvoHudToolContextView? ToolContextView => _toolContextView;
    public DivuvoHudEnvironmentView? EnvironmentView => _environmentView;
    public DivuvoHudRouter? Router => _router;
    public DivuvoHudLayoutController? LayoutController => _layoutController;

    /// <summary>The key that opens the environment panel, at the top right of the gameplay layer.</summary>
    public DivuvoHudButtonView? WorldButton { get; private set; }

    public void ConfigureWorldButton(DivuvoHudButtonView? worldButton) => WorldButton = worldButton;

    /// <summary>The settings sheet, sliding in from the left edge.</summary>
    public DivuvoHudSettingsView? Settings { get; private set; }

    public void ConfigureSettings(DivuvoHudSettingsView? settings) => Settings = settings;

    public bool SettingsOpen => Settings is { IsOpen: true };

    /// <summary>The world picker, a dock sliding up over the bottom of the screen; the host builds it into each HUD.</summary>
    public Docks.DivuvoWorldSelectView? WorldSelect { get; private set; }

    public void ConfigureWorldSelect(Docks.DivuvoWorldSelectView? worldSelect) => WorldSelect = worldSelect;

    public bool WorldSelectOpen => WorldSelect is { IsOpen: true };

    /// <summary>The keys beside the bar: quick slots, screenshot, shipyard tile, worlds, frames-per-second readout.</summary>
    public DivuvoReferenceHudView? Shell { get; private set; }

    public void ConfigureShell(DivuvoReferenceHudView? shell) => Shell = shell;

    /// <summary>The screenshot's flash and card.</summary>
    public Shot.DivuvoShotView? Shot { get; private set; }

    public void ConfigureShot(Shot.DivuvoShotView? shot) => Shot = shot;

    /// <summary>The engine telegraph lever at the left edge.</summary>
    public Helm.DivuvoSpeedScaleView? SpeedScale { get; private set; }

    public void ConfigureSpeedScale(Helm.DivuvoSpeedScaleView? speedScale) => SpeedScale = speedScale;
    public DivuvoHudPresentationData? Presentation => _presentation;
    public bool PresentationHidden => _presentationHidden;

    /// <summary>How many times the game has pushed its state into the HUD (once a frame while it plays, and again
    /// when a close or a pick asks for it at once). What a press changed shows on the HUD from the refresh after it.</summary>
    public long Refreshes { get; private set; }

    /// <summary>The game has pushed its whole state into the HUD's views.</summary>
    public void Refreshed() => Refreshes++;

    /// <summary>Whether the HUD stands laid out for a window of this size: its profile and grids, and the shell's keys
    /// over the canvas as the window's size left it.</summary>
    public bool IsLaidOutFor(int screenWidth, int screenHeight) =>
        _layoutController is { } layout && layout.IsLaidOutFor(screenWidth, screenHeight)
        && (Shell?.Layout is not { } keys || keys.IsLaidOutFor(screenWidth, screenHeight));

    public DivuvoHudModalPage ModalPage => _router?.FullScreenPage ?? DivuvoHudModalPage.None;
    public DivuvoHudContextPanel ContextPanel => _router?.ContextPanel ?? DivuvoHudContextPanel.None;
    public bool IsModalVisible => ModalPage != DivuvoHudModalPage.None;

    /// <summary>The router keeps the world from the pointer, or the window is taller than wide.</summary>
    public bool BlocksWorldInput => (_router?.BlocksWorldInput ?? false) || (_layoutController?.BlocksWorldInput ?? false) || SettingsOpen || WorldSelectOpen;

    public void ConfigureReferences(Canvas rootCanvas, CanvasScaler canvasScaler, DivuvoHudSafeArea safeArea, Canvas staticCanvas,
        Canvas dynamicCanvas, Canvas modalCanvas, Canvas criticalCanvas, GraphicRaycaster staticRaycaster, GraphicRaycaster modalRaycaster,
        RectTransform staticRoot, RectTransform dynamicRoot, RectTransform modalRoot, Image modalDimmer, TextLabel statusText,
        DivuvoHudMainView mainView, DivuvoHudButtonView modalCloseButton, GameObject toolPageRoot, GameObject shipPageRoot,
        GameObject electricalPageRoot, DivuvoHudCellPool toolPool, DivuvoHudCellPool shipPool, DivuvoHudCellPool electricalPool, DivuvoHudToolsView toolsView, DivuvoHudShipsView shipsView, DivuvoHudShipControlView shipControlView,
        DivuvoHudToolContextView toolContextView, DivuvoHudEnvironmentView environmentView, DivuvoHudRouter router,
        DivuvoHudLayoutController layoutController)
    {
        _rootCanvas = rootCanvas;
        _canvasScaler = canvasScaler;
        _safeArea = safeArea;
        _staticCanvas = staticCanvas;
        _dynamicCanvas = dynamicCanvas;
        _modalCanvas = modalCanvas;
        _criticalCanvas = criticalCanvas;
        _staticRaycaster = staticRaycaster;
        _modalRaycaster = modalRaycaster;
        _staticRoot = staticRoot;
        _dynamicRoot = dynamicRoot;
        _modalRoot = modalRoot;
        _modalDimmer = modalDimmer;
        _statusText = statusText;
        _mainView = mainView;
        _modalCloseButton = modalCloseButton;
        _toolPageRoot = toolPageRoot;
        _shipPageRoot = shipPageRoot;
        _electricalPageRoot = electricalPageRoot;
        _toolPool = toolPool;
        _shipPool = shipPool;
        _electricalPool = electricalPool;
        _toolsView = toolsView;
        _shipsView = shipsView;
        _shipControlView = shipControlView;
        _toolContextView = toolContextView;
        _environmentView = environmentView;
        _router = router;
        _layoutController = layoutController;
        _schemaVersion = CurrentSchemaVersion;
    }

    public void ValidateReferencesOrThrow()
    {
        var missing = new List<string>();
        Need(_rootCanvas, "_rootCanvas");
        Need(_canvasScaler, "_canvasScaler");
        Need(_safeArea, "_safeArea");
        Need(_staticCanvas, "_staticCanvas");
        Need(_dynamicCanvas, "_dynamicCanvas");
        Need(_modalCanvas, "_modalCanvas");
        Need(_criticalCanvas, "_criticalCanvas");
        Need(_staticRaycaster, "_staticRaycaster");
        Need(_modalRaycaster, "_modalRaycaster");
        Need(_staticRoot, "_staticRoot");
        Need(_dynamicRoot, "_dynamicRoot");
        Need(_modalRoot, "_modalRoot");
        Need(_modalDimmer, "_modalDimmer");
        Need(_statusText, "_statusText");
        Need(_mainView, "_mainView");
        Need(_modalCloseButton, "_modalCloseButton");
        Need(_toolPageRoot, "_toolPageRoot");
        Need(_shipPageRoot, "_shipPageRoot");
        Need(_electricalPageRoot, "_electricalPageRoot");
        Need(_toolPool, "_toolPool");
        Need(_shipPool, "_shipPool");
        Need(_electricalPool, "_electricalPool");
        Need(_toolsView, "_toolsView");
        Need(_shipsView, "_shipsView");
        Need(_shipControlView, "_shipControlView");
        Need(_toolContextView, "_toolContextView");
        Need(_environmentView, "_environmentView");
        Need(_router, "_router");
        Need(_layoutController, "_layoutController");
        if (missing.Count > 0)
        {
            throw new InvalidOperationException("HUD shell '" + GameObject.Name + "' has incomplete template references: " + string.Join(", ", missing));
        }

        Canvas[] canvases = [_staticCanvas!, _dynamicCanvas!, _modalCanvas!, _criticalCanvas!];
        for (int i = 0; i < canvases.Length; i++)
        {
            for (int j = i + 1; j < canvases.Length; j++)
            {
                if (ReferenceEquals(canvases[i], canvases[j]))
                {
                    throw new InvalidOperationException("HUD static, dynamic, modal, and critical canvases must be distinct");
                }
            }
        }

        _toolPool!.ValidateReferencesOrThrow();
        _shipPool!.ValidateReferencesOrThrow();
        _electricalPool!.ValidateReferencesOrThrow();
        _toolsView!.ValidateReferencesOrThrow();
        _shipsView!.ValidateReferencesOrThrow();
        _shipControlView!.ValidateReferencesOrThrow();
        _toolContextView!.ValidateReferencesOrThrow();
        _environmentView!.ValidateReferencesOrThrow();
        _mainView!.ValidateReferencesOrThrow();
        _router!.ValidateReferencesOrThrow();
        _layoutController!.ValidateReferencesOrThrow();

        void Need(object? reference, string name)
        {
            if (reference is null)
            {
                missing.Add(name);
            }
        }
    }

    /// <summary>Called once by the installer on every new instance, before it is shown. The desktop draws the HUD over
    /// the screen; the engine's canvases follow no camera, so the camera-space mode keeps the overlay's placement. The
    /// world camera is the root canvas's only in the camera-space mode.</summary>
    public void Initialize(DivuvoHudPresentationData presentation, Divuvo.Engine.Graphics.Camera? worldCamera = null, RenderMode renderMode = RenderMode.ScreenSpaceOverlay)
    {
        ArgumentNullException.ThrowIfNull(presentation);
        _presentation = presentation;
        presentation.ValidateOrThrow();
        ValidateReferencesOrThrow();
        if (_schemaVersion != presentation.SchemaVersion)
        {
            throw new InvalidOperationException("HUD template schema " + _schemaVersion + " does not match presentation schema " + presentation.SchemaVersion);
        }

        _rootCanvas!.RenderMode = renderMode;
        _rootCanvas.WorldCamera = renderMode == RenderMode.ScreenSpaceCamera ? worldCamera : null;
        if (renderMode == RenderMode.ScreenSpaceCamera)
        {
            _rootCanvas.PlaneDistance = 1f;
        }

        int r = presentation.RootSortingOrder;
        _rootCanvas.SortingOrder = r;
        _canvasScaler!.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        _canvasScaler.ReferenceResolution = presentation.ReferenceResolution;
        _canvasScaler.MatchWidthOrHeight = presentation.MatchWidthOrHeight;
        Nest(_dynamicCanvas!, r);
        Nest(_staticCanvas!, r + 1);
        Nest(_modalCanvas!, r + 2);
        Nest(_criticalCanvas!, r + 3);
        _modalDimmer!.Color = presentation.ModalDimColor;
        _statusText!.Color = presentation.PrimaryTextColor;
        // Every key takes the presentation's key colours, but for those the template gave colours of their own.
        var keys = new List<DivuvoHudButtonView>(128);
        GameObject.GetComponentsInChildren(true, keys);
        foreach (DivuvoHudButtonView key in keys)
        {
            key.ApplyPresentation(presentation);
        }

        // The pools are at their page capacities before the HUD is first shown, in the presentation's look.
        WarmPools();
        _toolPool!.ApplyPresentation(presentation);
        _shipPool!.ApplyPresentation(presentation);
        _electricalPool!.ApplyPresentation(presentation);
        _mainView!.ValidateReferencesOrThrow();
        // The pages' close key hides the page; the host binds its own close (with its cue and log line) once bound.
        _modalCloseButton!.Bind(string.Empty, _modalCloseButton.IconSprite, HideModal);
        _router!.Initialize();
        _layoutController!.Initialize(presentation);
        SetPresentationHidden(false);
        SetStatus(null);
    }

    /// <summary>Each cell pool holds its page capacity of baked cells, or the template is broken.</summary>
    public void WarmPools()
    {
        ValidateReferencesOrThrow();
        _toolPool!.Warm();
        _shipPool!.Warm();
        _electricalPool!.Warm();
    }

    public void ShowModal(DivuvoHudModalPage page)
    {
        ValidateOpen();
        _router!.ShowFullScreen(page);
        ApplyModalLayers(page);
    }

    public void HideModal()
    {
        if (_router is { IsFullScreenVisible: true })
        {
            _router.HideFullScreen();
        }
    }

    public void ShowContext(DivuvoHudContextPanel panel)
    {
        ValidateOpen();
        _router!.ShowContext(panel);
    }

    public bool CloseTopmost() => _router?.CloseTopmost() ?? false;

    public void CloseAll()
    {
        _router?.CloseAll();
        WorldSelect?.Close();
    }

    public void SetPresentationHidden(bool hidden)
    {
        ValidateOpen();
        if (hidden)
        {
            _router!.CloseAll();
        }

        _presentationHidden = hidden;
        _mainView!.SetPresentationHidden(hidden);
        if (_dynamicRoot!.GameObject.ActiveSelf == hidden)
        {
            _dynamicRoot.GameObject.SetActive(!hidden);
        }
    }

    public void TogglePresentationHidden() => SetPresentationHidden(!_presentationHidden);

    /// <summary>One status line; the status panel shows only while the text is not empty.</summary>
    public void SetStatus(string? text)
    {
        ValidateOpen();
        text ??= string.Empty;
        if (!_statusText!.TextSpan.SequenceEqual(text))
        {
            _statusText.Text = text;
            FitStatusPanel(text);
        }

        if (_statusText.Transform.Parent?.GameObject is { } panel && panel.ActiveSelf != (text.Length > 0))
        {
            panel.SetActive(text.Length > 0);
        }
    }

    /// <summary>Space between the notice's words and its pill's rounded ends, in canvas units.</summary>
    public const float StatusInset = 30f;

    /// <summary>The narrowest and the widest the notice's pill is drawn, in canvas units.</summary>
    public const float StatusNarrowest = 240f, StatusWidest = 1400f;

    /// <summary>The notice's pill as wide as its words at their full size and its insets, within its bounds (longer
    /// words shrink to the widest pill).</summary>
    private void FitStatusPanel(string text)
    {
        if (_statusText!.Transform.Parent is not RectTransform panel || text.Length == 0)
        {
            return;
        }

        float words = _statusText.GetPreferredValues(text, float.PositiveInfinity, float.PositiveInfinity).X;
        float width = Math.Clamp(words + (2f * StatusInset) + 4f, StatusNarrowest, StatusWidest);
        if (MathF.Abs(panel.SizeDelta.X - width) > 0.5f)
        {
            panel.SizeDelta = new System.Numerics.Vector2(width, panel.SizeDelta.Y);
        }
    }

    // PERF: the per-use check is the cheap null test of the references; the full validation ran at initialisation.
    private void ValidateOpen()
    {
        if (_router is null || _mainView is null || _statusText is null || _dynamicRoot is null)
        {
            ValidateReferencesOrThrow();
        }
    }

    private static void Nest(Canvas canvas, int order)
    {
        canvas.OverrideSorting = true;
        canvas.SortingOrder = order;
    }
}
