/*
 * Creates the on-screen ship and tool controls in code and keeps references to the parts that
 * change later. Build refuses missing tools or callbacks first, then works from the outer canvas
 * inwards, because each builder parents its objects to a root made earlier. The shared widget
 * methods return the image and label of what they make, and callers store these in fields. Once
 * the tree is complete, its accessibility components are gathered into arrays, and the modal scope
 * then works from those arrays. The safe area, the cache and the scope can each be refreshed after
 * the build, while the build itself runs once per instance.
 */
using System.Numerics;
using Divuvo.Audio;
using Divuvo.Catalogue;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Events;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Widgets;
using Divuvo.Native;
using Divuvo.Screens.Pause;
using Divuvo.Tools;
using Divuvo.Hud.Skin;

namespace Divuvo.Hud.Legacy;

// The build: the checks and their order, the root canvas with its safe area and four layers, the widget factory every
// panel uses, the invisible backdrop behind an open panel, the screen-reader scope and the top command dock.
public sealed partial class DivuvoControls
{
    /// <summary>
    /// Nesting matters here: the static, dynamic and modal roots sit under the HUD content, while
    /// the critical root hangs directly from the safe area, so changes made to the HUD content
    /// object do not reach it.
    /// </summary>
    private RectTransform? _safeAreaRoot;
    private RectTransform? _hudContentRoot;
    private RectTransform? _staticHudRoot;
    private RectTransform? _dynamicHudRoot;
    private RectTransform? _modalHudRoot;
    private GraphicRaycaster? _modalHudRaycaster;
    private RectTransform? _criticalHudRoot;
    /// <summary>
    /// A ref into the outside layout's own field: assigning here writes there, and no second copy
    /// exists that could drift.
    /// </summary>
    private ref UiRect _lastSafeArea => ref _outsideLayout.LastSafeArea;
    private FontAsset? _font;

    private GameObject? _modalBackdropRoot;
    private Image? _modalBackdropImage;
    private DivuvoModalDismissSurface? _modalBackdropDismissSurface;

    /// <summary>
    /// Snapshots taken by CacheAccessibilityTargets. The flag tells "not gathered yet" apart from
    /// "gathered, but none found", which empty arrays alone could not.
    /// </summary>
    private DivuvoUiFeedbackHook[] _accessibilityButtonHooks = [];
    private DivuvoUiValueAccessibility[] _accessibilityValueControls = [];
    private bool _accessibilityTargetsPrepared;

    private RectTransform? _statusPanelRect;
    private Button? _controlButton;
    private Image? _controlImage;
    private TextLabel? _controlText;
    private Button? _shipButton;
    private Image? _shipImage;
    private TextLabel? _shipText;
    private Button? _nativeShipButton;
    private Image? _nativeShipImage;
    private TextLabel? _nativeShipText;
    private Button? _addShipButton;
    private Image? _addShipImage;
    private TextLabel? _addShipText;
    private Button? _removeShipButton;
    private Image? _removeShipImage;
    private TextLabel? _removeShipText;
    private TextLabel? _fpsText;

    /// <summary>
    /// Parallel arrays, one element per visible picker slot: the same index in each belongs to the
    /// same slot. Their length is the page size, not the number of tools.
    /// </summary>
    private Button[] _toolButtons = [];
    private Image[] _toolImages = [];
    private Image[] _toolIconImages = [];
    private TextLabel[] _toolTexts = [];
    private Image[] _toolOutlines = [];
    private Button[] _toolFavoriteButtons = [];
    private Image[] _toolFavoriteImages = [];
    private TextLabel[] _toolFavoriteTexts = [];
    private int[] _toolSlotDefinitionIndices = [];

    /// <summary>Builds every control, once. A failure leaves the controls partly built and passes on.</summary>
    public void Build(DivuvoControlsBuildState state, DivuvoControlsActions actions)
    {
        // Checked before any field is assigned, so a null or empty tool list leaves the instance
        // untouched.
        if (state.PlayerTools is null || state.PlayerTools.Length == 0)
        {
            throw new ArgumentException("At least one capability-approved player tool is required", "playerTools");
        }

        // Every callback checked from here on is refused before the first object is created, so a
        // missing one leaves some fields set but no half-built tree. The ship, automation and sky
        // callbacks are not checked here and go to the panel builders as they are.
        _playerTools = state.PlayerTools;
        _onSelectTool = Require(actions.Tools.SelectTool, "onSelectTool");
        _onToggleToolAlternate = Require(actions.Tools.ToggleAlternate, "onToggleToolAlternate");
        _onSetWaveRadius = Require(actions.Tools.SetWaveRadius, "onSetWaveRadius");
        _onSetScrubRadius = Require(actions.Tools.SetScrubRadius, "onSetScrubRadius");
        _onDetonateRcBombs = Require(actions.Bombs.DetonateRcBombs, "onDetonateRcBombs");
        _onDetonateAntiMatterBombs = Require(actions.Bombs.DetonateAntiMatterBombs, "onDetonateAntiMatterBombs");
        _graphicsQualityState = state.GraphicsQualityState;
        _onCycleGraphicsQuality = Require(actions.Graphics.CycleQuality, "onCycleGraphicsQuality");
        LoadToolPreferences();
        _nativeShipId = state.SelectedNativeShipId;
        _onElectricalControl = Require(actions.Simulation.ElectricalControl, "onElectricalControl");
        _onFitCamera = Require(actions.Simulation.FitCamera, "onFitCamera");
        _onTogglePause = Require(actions.Simulation.TogglePause, "onTogglePause");
        _onRestart = Require(actions.Simulation.Restart, "onRestart");
        _onNpcTurn = Require(actions.Npc.Turn, "onNpcTurn");
        _onNpcRemove = Require(actions.Npc.Remove, "onNpcRemove");
        _onStorm = Require(actions.Environment.Storm, "onStorm");
        // The custom configuration goes on to the observation panel below; a missing one is refused here, with the others.
        _ = Require(actions.Environment.ApplyCustomConfig, "onApplyCustomEnvironmentConfig");
        _electricalDescriptors = Require(state.ElectricalDescriptors, "electricalDescriptors");

        _toolButtons = new Button[ToolPickerPageSize];
        _toolImages = new Image[ToolPickerPageSize];
        _toolIconImages = new Image[ToolPickerPageSize];
        _toolTexts = new TextLabel[ToolPickerPageSize];
        _toolOutlines = new Image[ToolPickerPageSize];
        _toolFavoriteButtons = new Button[ToolPickerPageSize];
        _toolFavoriteImages = new Image[ToolPickerPageSize];
        _toolFavoriteTexts = new TextLabel[ToolPickerPageSize];
        _toolSlotDefinitionIndices = new int[ToolPickerPageSize];
        // A new int array holds zeros, and 0 is a valid tool index, so each slot is set to -1 to
        // mark that it has no definition yet.
        Array.Fill(_toolSlotDefinitionIndices, -1);

        // Loaded before any label is made: CreateText skips a null font without complaint, so this
        // is where a missing one stops the build.
        _font = FontAsset.LoadDefault() ?? throw new InvalidOperationException("The legacy controls' runtime font is unavailable");

        // Canvas, scaler and raycaster are reused when the object already carries them, so none is
        // added twice.
        Canvas canvas = GameObject.GetComponent<Canvas>() ?? GameObject.AddComponent<Canvas>();
        canvas.SortingOrder = 100;
        CanvasScaler scaler = GameObject.GetComponent<CanvasScaler>() ?? GameObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        // Offsets throughout the build are in these reference pixels. In a 2560 by 1440 window
        // both axes are twice the reference, so an offset of 18 covers 36 screen pixels.
        scaler.ReferenceResolution = new Vector2(1280f, 720f);
        scaler.MatchWidthOrHeight = 0.5f;
        if (GameObject.GetComponent<GraphicRaycaster>() is null)
        {
            GameObject.AddComponent<GraphicRaycaster>();
        }

        // ApplySafeArea returns at once while this root is null, so the root has to be created
        // first.
        _safeAreaRoot = RectTransform.Create("Safe Area", Transform);
        ApplySafeArea();
        _hudContentRoot = RectTransform.Create("HUD Content", _safeAreaRoot);
        _hudContentRoot.Stretch();
        // The layers sort at 101, 102 and 103, above the root canvas at 100, which puts an open
        // panel over both the thumb controls and the command dock.
        _staticHudRoot = CreateCanvasLayer("Static Thumb HUD", _hudContentRoot, 101);
        _dynamicHudRoot = CreateCanvasLayer("Top Command HUD", _hudContentRoot, 102);
        _modalHudRoot = CreateCanvasLayer("Modal HUD", _hudContentRoot, 103);
        _modalHudRaycaster = _modalHudRoot.GameObject.GetComponent<GraphicRaycaster>();
        // The modal layer covers the whole HUD area, so its raycaster starts switched off and has
        // to be enabled before anything in the layer can receive the pointer.
        if (_modalHudRaycaster is not null)
        {
            _modalHudRaycaster.Enabled = false;
        }

        _criticalHudRoot = CreateCanvasLayer("Persistent Critical HUD", _safeAreaRoot, CriticalHudSortingOrder);
        // An event system that is already current is kept; one is requested only when there is
        // none.
        if (EventSystem.Current is null)
        {
            Runtime.DivuvoHudResources.EnsureEventSystem(Transform.Parent, Runtime.DivuvoHudResources.ScreenEventSystemName);
        }

        // Needs the modal root from above. Going first makes the backdrop that root's first child,
        // ahead of whatever the later builders add there.
        BuildModalBackdrop();
        BuildStatusPanel(state.ShipEntries, state.SelectedShipIndex, actions.Ships.SelectNextNativeShip, actions.Ships.AddNativeShip,
            actions.Ships.RemoveNativeShip);
        BuildShipPicker(state.ShipEntries, state.SelectedShipIndex, actions.Ships.SelectShip);
        BuildToolPalette(_onToggleToolAlternate, _onSetWaveRadius, actions.Tools.SetWaveStrength, _onSetScrubRadius);
        BuildControlDeck(_onFitCamera, _onTogglePause, _onNpcTurn, _onNpcRemove, _onStorm);
        BuildObservationPanel(actions.Environment.Storm, actions.Environment.SelectPreset, actions.Environment.ApplyCustomConfig,
            actions.Environment.TriggerRogueWave, actions.Environment.TriggerTsunami, actions.Environment.ToggleDaylightCycle,
            actions.Ships.CycleLightsMode, actions.Automation.CycleAutoFocus, actions.Automation.ToggleAutomaticHeroWave,
            actions.Automation.TriggerHeroWave, actions.Automation.ToggleScenario, actions.Bombs.DetonateRcBombs,
            actions.Bombs.DetonateAntiMatterBombs, actions.Sky.SetTimeOfDay, actions.Sky.DisableOverride);
        ApplyHandednessLayout();
        // Has to follow all the panel builders, since controls created after the gathering would
        // be missing from the arrays. The scope on the next line does nothing until the arrays
        // exist.
        CacheAccessibilityTargets();
        ApplyModalAccessibilityScope();
        // Set last, so an exception anywhere above means this line never marks the controls as
        // built.
        _built = true;
    }

    /// <summary>
    /// Returns the value so that check and assignment fit in one expression. The name is passed by
    /// hand and becomes the exception's parameter name.
    /// </summary>
    private static T Require<T>(T? value, string name) where T : class =>
        value ?? throw new ArgumentNullException(name);

    /// <summary>Fits the safe-area root to the screen's safe area (the whole window on the desktop).</summary>
    public void ApplySafeArea()
    {
        if (_safeAreaRoot is null)
        {
            return;
        }

        UiRect safe = CurrentSafeArea();
        _lastSafeArea = safe;
        // At least 1, so a window reporting zero size does not divide by zero: 0 / 1 puts both
        // anchors at 0 and the root collapses to nothing. At 1920 by 1080 the full area gives
        // anchors (0, 0) and (1, 1).
        float w = MathF.Max(1f, ScreenWidth), h = MathF.Max(1f, ScreenHeight);
        _safeAreaRoot.AnchorMin = new Vector2(safe.X / w, safe.Y / h);
        _safeAreaRoot.AnchorMax = new Vector2((safe.X + safe.Width) / w, (safe.Y + safe.Height) / h);
        // With zero offsets the edges lie exactly on the anchors; anything left over here would
        // shift the root off the safe area.
        _safeAreaRoot.OffsetMin = Vector2.Zero;
        _safeAreaRoot.OffsetMax = Vector2.Zero;
    }

    private int ScreenWidth => App.Input.ScreenWidth;

    private int ScreenHeight => App.Input.ScreenHeight;

    /// <summary>
    /// A negative screen size counts as 0, so the rectangle never has a negative width or height.
    /// </summary>
    private UiRect CurrentSafeArea() => new(0f, 0f, MathF.Max(0, ScreenWidth), MathF.Max(0, ScreenHeight));

    /// <summary>
    /// Adds a nested canvas that fills its parent. OverrideSorting makes the given order count
    /// instead of the parent canvas's, and the layer's own raycaster lets its input be switched off
    /// separately, as Build does for the modal layer.
    /// </summary>
    public static RectTransform CreateCanvasLayer(string name, Transform parent, int sortingOrder)
    {
        RectTransform rect = RectTransform.Create(name);
        rect.SetParent(parent, false);
        rect.Stretch();
        Canvas canvas = rect.GameObject.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = sortingOrder;
        rect.GameObject.AddComponent<GraphicRaycaster>();
        return rect;
    }

    public Image CreatePanel(string name, Transform parent)
    {
        RectTransform rect = RectTransform.Create(name, parent);
        Image image = rect.GameObject.AddComponent<Image>();
        image.Color = PanelColor;
        // The panel's background does not catch the pointer; only controls placed on it do.
        image.RaycastTarget = false;
        AddOutline(rect, PanelBorderColor, 1f);
        return image;
    }

    /// <summary>
    /// The image is both the visible face and the pointer target. Automatic transitions are off, so
    /// the colour stays whatever the code last wrote to the image, as the ship selector relies on.
    /// A null onClick gives a button without a listener.
    /// </summary>
    public Button CreateButton(string name, Transform parent, string label, Action? onClick, out Image image, out TextLabel text)
    {
        RectTransform rect = RectTransform.Create(name, parent);
        image = rect.GameObject.AddComponent<Image>();
        image.Color = MutedButtonColor;
        Button button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Transition = Transition.None;
        button.OnClick.RemoveAllListeners();
        if (onClick is not null)
        {
            button.OnClick.AddListener(onClick);
        }

        AddOutline(rect, PanelBorderColor, 1f);
        text = CreateText(name + " Label", rect, label, 18, TextAlignment.Center, UiColor.White);
        text.Bold = true;
        text.RaycastTarget = false;
        Stretch(text.RectTransform);
        DivuvoUiAssistive.Attach(button, name, label, soundFeedback: true, hapticFeedback: true, DivuvoUiAccessibilityRole.Button);
        // SetMinimumTouchTarget looks for this component later, so a button made without it would
        // ignore a larger size request.
        rect.GameObject.AddComponent<DivuvoTouchTarget>().Initialize(button, DivuvoTouchTarget.SmallestDp);
        return button;
    }

    public TextLabel CreateText(string name, Transform parent, string value, float size, TextAlignment alignment, UiColor colour)
    {
        RectTransform rect = RectTransform.Create(name, parent);
        TextLabel text = rect.GameObject.AddComponent<TextLabel>();
        if (_font is not null)
        {
            text.Font = _font;
        }

        // Values such as ship names are shown literally, even if they contain markup. With
        // wrapping off, a label breaks only at its own line breaks, as in "ADD\nSHIP", and text
        // that does not fit is cut.
        text.RichText = false;
        text.FontSize = size;
        text.Alignment = alignment;
        text.Color = colour;
        text.EnableWordWrapping = false;
        text.Overflow = TextOverflow.Truncate;
        text.RaycastTarget = false;
        text.Text = value;
        return text;
    }

    public static Image CreateIcon(string name, Transform parent, UiSprite? sprite)
    {
        RectTransform rect = RectTransform.Create(name, parent);
        Image image = rect.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        // White is the neutral tint, so the sprite keeps its own colours.
        image.Color = UiColor.White;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>The only way the legacy controls place things: anchors in fractions of the parent, offsets in
    /// reference pixels added to the anchored corners.</summary>
    public static void SetRect(RectTransform rect, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.OffsetMin = offsetMin;
        rect.OffsetMax = offsetMax;
    }

    /// <summary>
    /// Takes the four anchors first, then the four offsets. Offsets add to the corners, so an inset
    /// at the right or top is negative: 8, 4, -8, -4 leaves 8 at each side and 4 at the bottom and
    /// top.
    /// </summary>
    private static void SetRect(Component component, float minX, float minY, float maxX, float maxY, float offMinX = 0, float offMinY = 0,
        float offMaxX = 0, float offMaxY = 0) =>
        SetRect((RectTransform)component.Transform, new Vector2(minX, minY), new Vector2(maxX, maxY), new Vector2(offMinX, offMinY),
            new Vector2(offMaxX, offMaxY));

    private static void Stretch(RectTransform rect) => SetRect(rect, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    /// <summary>
    /// Does nothing for a null button or one without a touch target. Each call replaces the
    /// previous minimum, up or down, but never goes below SmallestDp.
    /// </summary>
    public static void SetMinimumTouchTarget(Button? button, int dp)
    {
        if (button?.GameObject.GetComponent<DivuvoTouchTarget>() is { } target)
        {
            target.MinimumDp = Math.Max(DivuvoTouchTarget.SmallestDp, dp);
        }
    }

    /// <summary>A thin ring drawn over a panel's or a button's edge; the tool slots recolour theirs as the selection
    /// highlight.</summary>
    private static Image AddOutline(RectTransform parent, UiColor colour, float distance)
    {
        // OutlineOf finds the ring by this exact name, so the two must change together.
        RectTransform rect = RectTransform.Create("Outline", parent);
        // The ring reaches out by the distance on every side: with 1 it is 2 reference pixels
        // wider and taller than its parent.
        SetRect(rect, Vector2.Zero, Vector2.One, new Vector2(-distance, -distance), new Vector2(distance, distance));
        Image ring = rect.GameObject.AddComponent<Image>();
        ring.Sprite = DivuvoRoundedSquareArt.Edge;
        ring.Type = ImageType.Sliced;
        ring.PixelsPerUnitMultiplier = 2f;
        ring.Color = colour;
        ring.RaycastTarget = false;
        return ring;
    }

    /// <summary>
    /// Null when the component has no child named "Outline" or that child has no image, so callers
    /// test the result.
    /// </summary>
    private static Image? OutlineOf(Component component) => component.Transform.Find("Outline")?.GameObject.GetComponent<Image>();

    private void BuildModalBackdrop()
    {
        // A second backdrop would replace the references to the first and leave it orphaned in the
        // modal layer.
        if (_modalBackdropRoot is not null)
        {
            throw new InvalidOperationException("The prepared modal backdrop may only be built once");
        }

        RectTransform rect = RectTransform.Create("Context Panel Dismiss Backdrop", _modalHudRoot);
        Stretch(rect);
        _modalBackdropImage = rect.GameObject.AddComponent<Image>();
        // Fully transparent but still a raycast target, so a press beside the open panel lands
        // here and goes to the dismiss surface, which is given CloseContextPanels.
        _modalBackdropImage.Color = new UiColor(0f, 0f, 0f, 0f);
        _modalBackdropImage.RaycastTarget = true;
        _modalBackdropDismissSurface = rect.GameObject.AddComponent<DivuvoModalDismissSurface>();
        _modalBackdropDismissSurface.Initialize(CloseContextPanels);
        _modalBackdropRoot = rect.GameObject;
        // Inactive until a panel needs it, because it stretches over the whole modal layer.
        _modalBackdropRoot.SetActive(false);
    }

    /// <summary>The ship picker, the tool picker, the control deck or the environment window is open.</summary>
    public bool HasOpenContextPanel => _shipPickerOpen || _toolPickerOpen || _controlWindowOpen || _observationOpen;

    /// <summary>
    /// Covers the same four panels that HasOpenContextPanel tests; a new panel has to be added to
    /// both. Each setter is called whether or not its panel is open.
    /// </summary>
    public void CloseContextPanels()
    {
        SetShipPickerOpen(false);
        SetToolPickerOpen(false);
        SetControlWindowOpen(false);
        SetObservationOpen(false);
    }

    public void CacheAccessibilityTargets()
    {
        var hooks = new List<DivuvoUiFeedbackHook>();
        // The true argument includes inactive objects, so controls inside hidden panels are
        // gathered too. The result is a snapshot: after adding or removing controls, call this
        // again and then reapply the scope.
        GameObject.GetComponentsInChildren(true, hooks);
        var values = new List<DivuvoUiValueAccessibility>();
        GameObject.GetComponentsInChildren(true, values);
        _accessibilityButtonHooks = hooks.ToArray();
        _accessibilityValueControls = values.ToArray();
        _accessibilityTargetsPrepared = true;
    }

    /// <summary>While a panel is open the screen reader reaches only that panel and the persistent restart.</summary>
    public void ApplyModalAccessibilityScope()
    {
        if (!_accessibilityTargetsPrepared)
        {
            return;
        }

        // Read once, so both loops judge every control against the same panel. Each control is
        // written in both directions, suppressed or released, so a call after a panel closes also
        // undoes the earlier suppression.
        Transform? modal = ActiveContextPanelTransform;
        foreach (DivuvoUiFeedbackHook hook in _accessibilityButtonHooks)
        {
            hook.SetAccessibilitySuppressed(!IsAllowedByAccessibilityScope(hook.Transform, modal));
        }

        foreach (DivuvoUiValueAccessibility value in _accessibilityValueControls)
        {
            value.SetAccessibilitySuppressed(!IsAllowedByAccessibilityScope(value.Transform, modal));
        }
    }

    private void BuildStatusPanel(DivuvoShipCatalogEntry[]? ships, int selectedIndex, Action? nextTarget, Action? addShip, Action? removeShip)
    {
        Image dock = CreatePanel("Top Command Dock", _dynamicHudRoot!);
        // The dock only groups its buttons: its fill is transparent and its ring is switched off.
        dock.Color = new UiColor(0f, 0f, 0f, 0f);
        if (OutlineOf(dock) is { } outline)
        {
            outline.Enabled = false;
        }

        // DockButton parents to this field, so it must be set before the first button is made.
        _statusPanelRect = dock.RectTransform;
        // Both anchors are the top left corner, so the size comes from the offsets alone: 638 - 18
        // = 620 wide and 106 - 18 = 88 high, 18 in from the left and top.
        SetRect(dock, 0, 1, 0, 1, 18, -106, 638, -18);
        // The two distances are measured from the dock's right edge. Each button is 116 wide with
        // a gap of 8 to the next: 618 to 502, then 494 to 378, and so on down to 122 to 6.
        _controlButton = DockButton("Open Ship Controls", "CONTROL\nCLOSED", 9, 618, 502, ToggleControlWindow, out _controlImage, out _controlText);
        _shipButton = DockButton("Single Ship Selector", "SHIP\nLOADING", 9, 494, 378, ToggleShipPicker, out _shipImage, out _shipText);
        _nativeShipButton = DockButton("Native Target Ship Selector", "TARGET\nSHIP 1/1", 9, 370, 254, nextTarget, out _nativeShipImage,
            out _nativeShipText);
        _addShipButton = DockButton("Add Native Secondary Ship", "ADD\nSHIP", 9, 246, 130, addShip, out _addShipImage, out _addShipText);
        _removeShipButton = DockButton("Remove Native Secondary Ship", "REMOVE\nSHIP", 8, 122, 6, () =>
        {
            // Disabled before the callback runs, so a quick second press cannot ask for another
            // removal, and a callback that enables the button again is not overruled.
            if (_removeShipButton is not null)
            {
                _removeShipButton.Interactable = false;
            }

            removeShip?.Invoke();
        }, out _removeShipImage, out _removeShipText);

        int count = ships?.Length ?? 0;
        // The index must lie inside the list and the name must not be empty. Index 0 of three
        // ships reads "SHIP 1/3" with the compact name below; index -1 or a null list reads
        // "SHIP\nUNAVAILABLE".
        bool known = ships is not null && selectedIndex >= 0 && selectedIndex < count && !string.IsNullOrEmpty(ships[selectedIndex].DisplayName);
        _shipText!.Text = known
            ? string.Format(System.Globalization.CultureInfo.InvariantCulture, "SHIP {0}/{1}\n{2}", selectedIndex + 1, count,
                CompactShipLabel(ships![selectedIndex].DisplayName))
            : "SHIP\nUNAVAILABLE";
        // Depends on the count alone, not on the label: with one ship there is nothing to choose,
        // while several ships keep the picker reachable even when the current one is unknown.
        _shipButton.Interactable = count > 1;
        _shipImage!.Color = count > 1 ? SystemColor : DisabledButtonColor;

        Image fps = CreatePanel("FPS Counter", _criticalHudRoot!);
        // Anchored to the top right corner of the safe area: 110 wide and 48 high, 18 in from both
        // edges.
        SetRect(fps, 1, 1, 1, 1, -128, -66, -18, -18);
        _fpsText = CreateText("FPS Counter Text", fps.RectTransform, FpsLabelWord + " --", 13, TextAlignment.Center, FpsTextColor);
        _fpsText.Bold = true;
        SetRect(_fpsText, 0, 0, 1, 1, 8, 4, -8, -4);
        // The counter starts hidden, with "--" in place of a number.
        fps.GameObject.SetActive(false);
    }

    private Button DockButton(string name, string label, float size, float a, float b, Action? onClick, out Image image, out TextLabel text)
    {
        Button button = CreateButton(name, _statusPanelRect!, label, onClick, out image, out text);
        text.FontSize = size;
        // Anchored to the right edge over the dock's full height, so a must be larger than b: 122
        // and 6 span -122 to -6. The 6 at top and bottom leaves 76 of the dock's 88.
        SetRect(button, 1, 0, 1, 1, -a, 6, -b, -6);
        return button;
    }
}
