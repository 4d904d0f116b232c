/*
 * Builds the tool dock and the tool picker window, places them and the neighbouring HUD panels for
 * the right or left hand, and slides the dock in. BuildToolPalette runs first, once the static and
 * modal HUD roots exist; it creates the widgets, fills them and applies the layout.
 * ApplyHandednessLayout can then run again whenever the side changes, and each step it calls skips
 * a panel that has not been built. The dock's slide runs from BeginToolDrawerEntry through
 * repeated calls of AdvanceToolDrawerAnimation, which move it between the closed and open offsets
 * that the layout worked out. The handedness flag, the drawer progress and those offsets are the
 * state these methods share.
 */
using System.Numerics;
using Divuvo.Audio;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Skin;
using Divuvo.Hud.Widgets;
using Divuvo.Tools;
using Divuvo.Features;

namespace Divuvo.Hud.Legacy;

// The tool dock under the working thumb and the tool picker window on the same side, with the handedness switch that
// mirrors every panel, the bottom-button slots and the dock's slide-in.
public sealed partial class DivuvoControls
{
    /// <summary>
    /// Layout methods read this flag but do not store what they derived from it, except for the
    /// drawer offsets. After changing it, call ApplyHandednessLayout, as ToggleHandedness does, or
    /// the panels stay on the old side.
    /// </summary>
    private bool _leftHanded;
    private Button? _handednessButton;
    private TextLabel? _handednessText;

    /// <summary>
    /// These widgets stay null until BuildToolPalette has run, so the layout and animation methods
    /// test the references they need and return early without them.
    /// </summary>
    private RectTransform? _toolDockRect;
    private CanvasGroup? _toolDockCanvasGroup;
    private Button? _toolPickerButton;
    private Image? _toolPickerImage;
    private TextLabel? _toolPickerText;
    private Image? _selectedToolIcon;
    private Button? _toolAlternateButton;
    private Image? _toolAlternateImage;
    private TextLabel? _toolAlternateText;
    private Button? _toolContextButton;
    private Image? _toolContextImage;
    private TextLabel? _toolContextText;
    private TextLabel? _toolDockHelpText;
    /// <summary>
    /// The wave and scrub parameter groups cover the same strip of the dock. Both are built
    /// inactive, and showing both at once would draw one over the other.
    /// </summary>
    private RectTransform? _waveParametersRoot;
    private Slider? _waveRadiusSlider;
    private TextLabel? _waveRadiusText;
    private Slider? _waveStrengthSlider;
    private TextLabel? _waveStrengthText;
    private RectTransform? _scrubParametersRoot;
    private Slider? _scrubRadiusSlider;
    private TextLabel? _scrubRadiusText;

    /// <summary>
    /// Returned by reference, so an assignment to one of these four names writes straight into
    /// _outsideLayout. ConfigureToolDrawerLayout fills them and ApplyToolDrawerPose blends between
    /// them, so the layout has to run before the pose means anything.
    /// </summary>
    private ref Vector2 _toolDrawerOpenOffsetMin => ref _outsideLayout.ToolDrawerOpenOffsetMin;
    private ref Vector2 _toolDrawerOpenOffsetMax => ref _outsideLayout.ToolDrawerOpenOffsetMax;
    private ref Vector2 _toolDrawerClosedOffsetMin => ref _outsideLayout.ToolDrawerClosedOffsetMin;
    private ref Vector2 _toolDrawerClosedOffsetMax => ref _outsideLayout.ToolDrawerClosedOffsetMax;
    /// <summary>
    /// Holds linear progress through the slide. The easing is applied only when the pose is worked
    /// out, so this value must not be used directly as a fraction of the distance moved.
    /// </summary>
    private float _toolDrawerProgress = 1f;
    /// <summary>
    /// Set by BeginToolDrawerEntry and cleared either when the slide arrives or when a new layout
    /// snaps the dock into place. While it is false, AdvanceToolDrawerAnimation does nothing.
    /// </summary>
    private bool _toolDrawerAnimating;

    /// <summary>
    /// Refers to the same RectTransform as _toolPickerRect. One name is used for the text refresh,
    /// the other for placing the window and its children.
    /// </summary>
    private RectTransform? _toolPickerRoot;
    private RectTransform? _toolPickerRect;
    private TextLabel? _toolPickerHelpText;
    private Button? _toolFavoritesFilterButton;
    private Image? _toolFavoritesFilterImage;
    private TextLabel? _toolFavoritesFilterText;
    private Button? _toolRecentFilterButton;
    private Image? _toolRecentFilterImage;
    private TextLabel? _toolRecentFilterText;
    private Button? _toolCategoryButton;
    private TextLabel? _toolCategoryText;
    private InputField? _toolSearchInput;
    private Button? _toolCloseButton;
    private RectTransform? _toolGridRoot;
    private Button? _toolPreviousPageButton;
    private TextLabel? _toolPreviousPageText;
    private TextLabel? _toolPageText;
    private Button? _toolNextPageButton;
    private TextLabel? _toolNextPageText;

    public bool LeftHanded => _leftHanded;

    /// <summary>The dock's slide-in, 0 closed to 1 open.</summary>
    public float ToolDrawerProgress => _toolDrawerProgress;

    public bool ToolDrawerAnimating => _toolDrawerAnimating;

    public RectTransform? ToolDock => _toolDockRect;

    public CanvasGroup? ToolDockInput => _toolDockCanvasGroup;

    /// <summary>
    /// Needs _staticHudRoot and _modalHudRoot to be set beforehand. A callback may be null, in
    /// which case its button or slider can still be operated but calls nothing.
    /// </summary>
    private void BuildToolPalette(Action? toggleAlternate, Action<float>? setWaveRadius, Action<float>? setWaveStrength, Action<float>? setScrubRadius)
    {
        Image dock = CreatePanel("Tool Dock", _staticHudRoot!);
        _toolDockRect = dock.RectTransform;
        // Reuses a CanvasGroup that the panel already carries and adds one only if there is none.
        // SetToolDrawerInteraction later uses it to switch input for the whole dock instead of for
        // each button.
        _toolDockCanvasGroup = dock.GameObject.GetComponent<CanvasGroup>() ?? dock.GameObject.AddComponent<CanvasGroup>();

        _toolPickerButton = CreateButton("Open Tool Picker", _toolDockRect, "ALL TOOLS\nCAMERA", ToggleToolPicker, out Image pickerImage,
            out TextLabel pickerText);
        _toolPickerImage = pickerImage;
        _toolPickerText = pickerText;
        SetRect(_toolPickerButton, 0.03f, 0.76f, 0.34f, 0.98f);
        pickerText.FontSize = 11;
        pickerText.Alignment = TextAlignment.Right;
        // The label begins at 0.34 of the button's width because the selected tool's icon takes
        // the part up to 0.31.
        SetRect(pickerText, 0.34f, 0, 0.96f, 1);
        SetMinimumTouchTarget(_toolPickerButton, 56);
        _selectedToolIcon = CreateIcon("Selected Tool Icon", _toolPickerButton.Transform, DivuvoHudSkin.ToolPicture(DivuvoToolSelection.Camera));
        SetRect(_selectedToolIcon, 0.04f, 0.12f, 0.31f, 0.88f);

        _toolAlternateButton = CreateButton("Tool Alternate", _toolDockRect, "ALT OFF", () => toggleAlternate?.Invoke(), out Image alternateImage,
            out TextLabel alternateText);
        _toolAlternateImage = alternateImage;
        _toolAlternateText = alternateText;
        alternateText.FontSize = 11;
        SetRect(_toolAlternateButton, 0.37f, 0.76f, 0.65f, 0.98f);
        SetMinimumTouchTarget(_toolAlternateButton, 56);
        // The alternate button starts hidden, as the context button below does. The dock opens on
        // Camera, which has no separate alternate help.
        _toolAlternateButton.GameObject.SetActive(false);

        _toolContextButton = CreateButton("Context Tool Action", _toolDockRect, "CONTEXT", InvokeToolContextAction, out Image contextImage,
            out TextLabel contextText);
        _toolContextImage = contextImage;
        _toolContextText = contextText;
        contextText.FontSize = 10;
        SetRect(_toolContextButton, 0.69f, 0.76f, 0.99f, 0.98f);
        SetMinimumTouchTarget(_toolContextButton, 56);
        _toolContextButton.GameObject.SetActive(false);

        _toolDockHelpText = CreateText("Selected Tool Help", _toolDockRect, "Drag to inspect the world.", 10, TextAlignment.Left,
            new UiColor(0.72f, 0.84f, 0.9f, 1f));
        SetRect(_toolDockHelpText, 0.04f, 0.005f, 0.96f, 0.08f);

        _waveParametersRoot = RectTransform.Create("Wave Parameters", _toolDockRect);
        SetRect(_waveParametersRoot, 0.02f, 0.12f, 0.98f, 0.29f, 4, 0, -4, 0);
        _waveRadiusSlider = CreateParameterSlider("Wave Radius", _waveParametersRoot, "RADIUS 0.00", v => setWaveRadius?.Invoke(v), out _waveRadiusText);
        // Places the slider's parent, the row that CreateParameterSlider put it in, and not the
        // slider itself. The cast relies on that parent existing and being a RectTransform. Radius
        // takes the left half and strength the right, each with a margin of 4 at either side.
        SetRect((RectTransform)_waveRadiusSlider.Transform.Parent!, new Vector2(0, 0), new Vector2(0.5f, 1),
            new Vector2(4, 0), new Vector2(-4, 0));
        _waveStrengthSlider = CreateParameterSlider("Wave Strength", _waveParametersRoot, "STRENGTH 1.00", v => setWaveStrength?.Invoke(v),
            out _waveStrengthText);
        SetRect((RectTransform)_waveStrengthSlider.Transform.Parent!, new Vector2(0.5f, 0), new Vector2(1, 1), new Vector2(4, 0), new Vector2(-4, 0));
        _waveParametersRoot.GameObject.SetActive(false);

        _scrubParametersRoot = RectTransform.Create("Bounded Tool Radius Parameters", _toolDockRect);
        // Uses the same anchors and offsets as the wave group. With a single slider, its row fills
        // the full width instead of half.
        SetRect(_scrubParametersRoot, 0.02f, 0.12f, 0.98f, 0.29f, 4, 0, -4, 0);
        _scrubRadiusSlider = CreateParameterSlider("Bounded Tool Radius", _scrubParametersRoot, "RADIUS 5.00", v => setScrubRadius?.Invoke(v),
            out _scrubRadiusText);
        SetRect((RectTransform)_scrubRadiusSlider.Transform.Parent!, Vector2.Zero, Vector2.One, new Vector2(4, 0), new Vector2(-4, 0));
        _scrubParametersRoot.GameObject.SetActive(false);

        BuildQuickToolSlots(_toolDockRect);
        BuildToolPickerWindow();

        RefreshFavoriteIndicators();
        RefreshQuickToolSlots();
        ApplyToolFilter();
        // Has to follow the building of the dock and the picker. Run earlier, it would find
        // _toolPickerRect null and skip it, leaving the window without its place at the screen
        // edge.
        ApplyHandednessLayout();
        SetToolPickerOpen(false);
    }

    /// <summary>
    /// The window is divided into horizontal bands by height fraction: title and filters from 0.84,
    /// search and category from 0.67, help from 0.63, the grid from 0.15 to 0.62 and paging at the
    /// bottom. A band that grows must take its space from a neighbour, as nothing here reflows.
    /// </summary>
    private void BuildToolPickerWindow()
    {
        Image window = CreatePanel("Tool Picker Window", _modalHudRoot!);
        window.RaycastTarget = true;
        _toolPickerRect = window.RectTransform;
        _toolPickerRoot = window.RectTransform;

        TextLabel title = CreateText("Tool Picker Title", _toolPickerRect, "TOOLS", 15, TextAlignment.Left, TitleTextColor);
        title.Bold = true;
        SetRect(title, 0.04f, 0.84f, 0.18f, 0.985f);
        _toolPickerHelpText = CreateText("Tool Picker Help", _toolPickerRect, "Drag to inspect the world.", 10, TextAlignment.Left,
            new UiColor(0.62f, 0.78f, 0.86f, 1f));
        SetRect(_toolPickerHelpText, 0.04f, 0.63f, 0.96f, 0.66f);

        _toolFavoritesFilterButton = PickerButton("Favorite Tools Filter", "★ FAVORITES\n0", 10, 0.2f, 0.84f, 0.47f, 0.985f, ToggleFavoritesFilter,
            out _toolFavoritesFilterImage, out _toolFavoritesFilterText);
        DivuvoUiAssistive.Attach(_toolFavoritesFilterButton, "Favorite tools", "Show tools marked as favorites", true, true, DivuvoUiAccessibilityRole.Button);
        _toolRecentFilterButton = PickerButton("Recent Tools Filter", "RECENT\n0", 10, 0.49f, 0.84f, 0.68f, 0.985f, ToggleRecentFilter,
            out _toolRecentFilterImage, out _toolRecentFilterText);
        DivuvoUiAssistive.Attach(_toolRecentFilterButton, "Recent tools", "Show recently used tools", true, true, DivuvoUiAccessibilityRole.Button);
        _toolCloseButton = PickerButton("Close Tool Picker", "CLOSE  X", 11, 0.7f, 0.84f, 0.96f, 0.985f, () => SetToolPickerOpen(false),
            out Image closeImage, out _);
        closeImage.Color = SystemColor;
        // Asks for 64 after PickerButton has already asked for 56, so this call must stay below
        // the creation of the button.
        SetMinimumTouchTarget(_toolCloseButton, 64);

        _toolSearchInput = CreateSearchInput("Tool Search", _toolPickerRect, "SEARCH TOOLS");
        SetRect(_toolSearchInput, 0.04f, 0.67f, 0.45f, 0.815f);
        // The page number belongs to the previous list of results. Going back to the first page
        // before filtering keeps a shorter new list from being opened at a page it may not have.
        _toolSearchInput.OnValueChanged.AddListener(_ =>
        {
            _toolPickerPage = 0;
            ApplyToolFilter();
        });
        _toolCategoryButton = PickerButton("Tool Category", "CATEGORY\nALL", 10, 0.47f, 0.67f, 0.7f, 0.815f, CycleToolCategory, out _,
            out _toolCategoryText);
        _handednessButton = PickerButton("Toggle Handedness", "RIGHT-HAND", 10, 0.72f, 0.67f, 0.96f, 0.815f, ToggleHandedness, out _,
            out _handednessText);

        _toolGridRoot = RectTransform.Create("Filtered Tool Grid", _toolPickerRect);
        SetRect(_toolGridRoot, 0.04f, 0.15f, 0.96f, 0.62f);
        // The buttons are a fixed pool that is created once. Camera and the empty label are only
        // starting values; a click passes its slot number, so the tool is looked up at that moment
        // and not fixed here.
        for (int s = 0; s < ToolPickerPageSize; s++)
        {
            // A for loop has one variable shared by all closures. Without this copy every click
            // handler would see the final value of s, which is one past the last slot.
            int slot = s;
            int c = s % ToolPickerColumns, r = s / ToolPickerColumns;
            Button button = CreateToolButton("Pooled Tool Slot " + (s + 1), _toolGridRoot, string.Empty, DivuvoToolSelection.Camera,
                () => SelectToolPickerSlot(slot), out Image image, out Image icon, out TextLabel label);
            // Cells are half the width and a quarter of the height, which fits two columns and
            // four rows. Row 0 is at the top because y grows upward: column 1, row 2 covers x 0.5
            // to 1 and y 0.25 to 0.5, less a margin of 5 by 4. A change of ToolPickerColumns or
            // ToolPickerPageSize needs new fractions here.
            SetRect(button, c * 0.5f, 1 - (r + 1) * 0.25f, (c + 1) * 0.5f, 1 - r * 0.25f, 5, 4, -5, -4);
            label.FontSize = 10;
            label.Alignment = TextAlignment.Left;
            label.EnableWordWrapping = true;
            SetRect(label, 0.28f, 0.04f, 0.66f, 0.96f);
            SetRect(icon, 0.035f, 0.12f, 0.26f, 0.88f);
            // Relies on CreateToolButton having given the button an outline. It starts fully
            // transparent and reaches 2 units beyond the button on each side, so it can be shown
            // by colour alone without moving anything.
            Image outline = OutlineOf(button)!;
            outline.Color = new UiColor(0, 0, 0, 0);
            ((RectTransform)outline.Transform).OffsetMin = new Vector2(-2, -2);
            ((RectTransform)outline.Transform).OffsetMax = new Vector2(2, 2);
            // These arrays run in parallel: the same index holds the parts of one slot, including
            // the favourite star stored below, and matches the slot number that the click handlers
            // pass.
            _toolButtons[s] = button;
            _toolImages[s] = image;
            _toolIconImages[s] = icon;
            _toolTexts[s] = label;
            _toolOutlines[s] = outline;

            // The star is a child of the tool button, so it moves and hides with it. It starts at
            // 0.68, just past the label's right edge at 0.66, and shares the captured slot number
            // with the tool button.
            Button star = CreateButton("Pooled Favorite Slot " + (s + 1), button.Transform, "☆", () => ToggleFavoriteForToolPickerSlot(slot),
                out Image starImage, out TextLabel starText);
            starImage.Color = new UiColor(0.04f, 0.08f, 0.11f, 0.96f);
            starText.FontSize = 22;
            SetRect(star, 0.68f, 0.05f, 0.98f, 0.95f);
            DivuvoUiAssistive.Attach(star, "Add tool to favorites", "Pins this tool to Favorites and the quick-tool drawer", true, true,
                DivuvoUiAccessibilityRole.Toggle);
            _toolFavoriteButtons[s] = star;
            _toolFavoriteImages[s] = starImage;
            _toolFavoriteTexts[s] = starText;
        }

        // The lambda reads _toolPickerPage when clicked, not when built, so each click steps from
        // the page shown at that time.
        _toolPreviousPageButton = PickerButton("Previous Tool Page", "◀ PREV", 10, 0.04f, 0.02f, 0.26f, 0.105f,
            () => SetToolPickerPage(_toolPickerPage - 1), out _, out _toolPreviousPageText);
        _toolPageText = CreateText("Tool Page", _toolPickerRect, "PAGE 1 / 1", 11, TextAlignment.Center, new UiColor(0.72f, 0.84f, 0.9f, 1f));
        _toolPageText.Bold = true;
        SetRect(_toolPageText, 0.28f, 0.02f, 0.72f, 0.105f);
        _toolNextPageButton = PickerButton("Next Tool Page", "NEXT ▶", 10, 0.74f, 0.02f, 0.96f, 0.105f, () => SetToolPickerPage(_toolPickerPage + 1),
            out _, out _toolNextPageText);
    }

    /// <summary>
    /// Uses _toolPickerRect as the parent, so the window must have been created and stored first.
    /// The four numbers are fractions of that window, and every button made here gets the same
    /// minimum touch target.
    /// </summary>
    private Button PickerButton(string name, string label, float size, float minX, float minY, float maxX, float maxY, Action onClick, out Image image,
        out TextLabel text)
    {
        Button button = CreateButton(name, _toolPickerRect!, label, onClick, out image, out text);
        text.FontSize = size;
        SetRect(button, minX, minY, maxX, maxY);
        SetMinimumTouchTarget(button, 56);
        return button;
    }

    /// <summary>
    /// Flips the flag first, so the layout that follows uses the new side. The flush comes straight
    /// after the save and is skipped when there is no preferences object.
    /// </summary>
    public void ToggleHandedness()
    {
        _leftHanded = !_leftHanded;
        SaveToolPreferences();
        _preferences?.Flush();
        ApplyHandednessLayout();
    }

    /// <summary>
    /// Can be called repeatedly, since each rectangle is set from fixed numbers and not from its
    /// present place. It has a side effect on the dock: ConfigureToolDrawerLayout ends a running
    /// slide and snaps to the open or closed pose.
    /// </summary>
    public void ApplyHandednessLayout()
    {
        ConfigureTopCommandDockLayout();
        ConfigureToolDrawerLayout();
        ConfigureToolPickerLayout();
        ConfigureControlDeckLayout();
        ConfigureEnvironmentPanelLayout();
        // The left hand starts at slot 2, which leaves two button widths free at the left corner.
        // The three buttons then begin 290, 426 and 562 from the left edge, against 18, 154 and
        // 290 from the right edge in right-handed mode.
        int slotBase = _leftHanded ? 2 : 0;
        ApplyBottomButtonHandedness(_hudButton, slotBase);
        ApplyBottomButtonHandedness(_observationButton, slotBase + 1);
        ApplyBottomButtonHandedness(_soundButton, slotBase + 2);
        if (_handednessText is not null)
        {
            _handednessText.Text = _leftHanded ? "LEFT-HAND" : "RIGHT-HAND";
        }

        DivuvoUiAssistive.Update(_handednessButton, _leftHanded ? "Left-handed controls" : "Right-handed controls",
            "Double tap to mirror the thumb layout", _leftHanded, false);
        // Queued after the rectangles have changed. The picker's text is added only while the
        // window is open.
        QueueVisibilityTextRefresh(_staticHudRoot);
        if (_toolPickerOpen)
        {
            QueueVisibilityTextRefresh(_toolPickerRoot);
        }
    }

    /// <summary>
    /// The status panel goes to the side opposite the dock. Both versions are 620 wide and 88 high,
    /// but the left-handed one stands 144 from the right edge, while the right-handed one stands 18
    /// from the left.
    /// </summary>
    private void ConfigureTopCommandDockLayout()
    {
        if (_statusPanelRect is null)
        {
            return;
        }

        if (_leftHanded)
        {
            SetRect(_statusPanelRect, 1, 1, 1, 1, -764, -106, -144, -18);
        }
        else
        {
            SetRect(_statusPanelRect, 0, 1, 0, 1, 18, -106, 638, -18);
        }
    }

    /// <summary>
    /// Both anchors sit on one point at mid-height of the screen edge, so the offsets alone give
    /// the size: half the height above and half below, with the inset kept from the edge.
    /// </summary>
    private void ConfigureToolPickerLayout()
    {
        if (_toolPickerRect is null)
        {
            return;
        }

        if (_leftHanded)
        {
            SetRect(_toolPickerRect, 0, 0.5f, 0, 0.5f, ToolPickerDrawerEdgeInset, -ToolPickerDrawerHeight / 2, ToolPickerDrawerEdgeInset + ToolPickerDrawerWidth,
                ToolPickerDrawerHeight / 2);
        }
        else
        {
            SetRect(_toolPickerRect, 1, 0.5f, 1, 0.5f, -(ToolPickerDrawerEdgeInset + ToolPickerDrawerWidth), -ToolPickerDrawerHeight / 2,
                -ToolPickerDrawerEdgeInset, ToolPickerDrawerHeight / 2);
        }
    }

    /// <summary>
    /// The two arrangements are close to mirror images but not exact ones. The telegraph takes 0.76
    /// of the width in both, yet the left-handed actions column starts at 0.17 of the height and
    /// the right-handed one at 0. Adjust each branch by its own numbers.
    /// </summary>
    private void ConfigureControlDeckLayout()
    {
        if (_controlDeckRect is null)
        {
            return;
        }

        if (_leftHanded)
        {
            SetRect(_controlDeckRect, 0.015f, 0.06f, 0.625f, 0.88f);
            if (_controlDeckTitle is not null)
            {
                _controlDeckTitle.Alignment = TextAlignment.Right;
                SetRect(_controlDeckTitle, 0.26f, 0.82f, 0.975f, 0.985f);
            }

            SetRectIf(_controlCloseButton, 0.02f, 0.82f, 0.24f, 0.985f);
            SetRectIf(_controlDeckTelegraphRect, 0.24f, 0, 1, 0.8f, 6, 12, -12, -4);
            SetRectIf(_controlDeckActionsRect, 0, 0.17f, 0.23f, 0.8f, 12, 12, -4, -4);
        }
        else
        {
            SetRect(_controlDeckRect, 0.375f, 0.06f, 0.985f, 0.88f);
            if (_controlDeckTitle is not null)
            {
                _controlDeckTitle.Alignment = TextAlignment.Left;
                SetRect(_controlDeckTitle, 0.025f, 0.82f, 0.74f, 0.985f);
            }

            SetRectIf(_controlCloseButton, 0.76f, 0.82f, 0.98f, 0.985f);
            SetRectIf(_controlDeckTelegraphRect, 0, 0, 0.76f, 0.8f, 12, 12, -6, -4);
            SetRectIf(_controlDeckActionsRect, 0.77f, 0, 1, 0.8f, 4, 12, -12, -4);
        }
    }

    /// <summary>
    /// The panel is 0.47 of its parent's width on either side. Left-handed it starts at 0.16 and
    /// not at the edge, so the leftmost part stays uncovered.
    /// </summary>
    private void ConfigureEnvironmentPanelLayout()
    {
        if (_observationRect is null)
        {
            return;
        }

        if (_leftHanded)
        {
            SetRect(_observationRect, 0.16f, 0.04f, 0.63f, 0.96f);
        }
        else
        {
            SetRect(_observationRect, 0.515f, 0.04f, 0.985f, 0.96f);
        }
    }

    /// <summary>
    /// Lets the deck layout place parts that may not have been created, without a null test around
    /// each call.
    /// </summary>
    private static void SetRectIf(Engine.Scene.Component? component, float minX, float minY, float maxX, float maxY, float offMinX = 0,
        float offMinY = 0, float offMaxX = 0, float offMaxY = 0)
    {
        if (component is not null)
        {
            SetRect(component, minX, minY, maxX, maxY, offMinX, offMinY, offMaxX, offMaxY);
        }
    }

    /// <summary>Bottom buttons are 128 × 100 with 8 between them, counted from the right edge (right-handed) or the
    /// left edge (left-handed, where the corner belongs to the persistent restart).</summary>
    public void ApplyBottomButtonHandedness(Button? button, int slot)
    {
        if (button is null)
        {
            return;
        }

        // The step of 136 is the button width of 128 plus the gap of 8, and 18 is the margin to
        // the screen edge. Slot 1 therefore starts at 154 and ends at 282.
        float x = slot * 136f + 18f;
        if (_leftHanded)
        {
            SetRect(button, 0, 0, 0, 0, x, 18, x + 128, 118);
        }
        else
        {
            // Measured from the right edge, the offsets are negated and also swapped, so that the
            // minimum stays the smaller one: slot 1 runs from −282 to −154.
            SetRect(button, 1, 0, 1, 0, -(x + 128), 18, -x, 118);
        }
    }

    private void ConfigureToolDrawerLayout()
    {
        if (_toolDockRect is null)
        {
            return;
        }

        // The shift is the width plus two insets, because one inset brings the panel to the screen
        // edge and the other carries it past. Right-handed, the closed left edge lands at −(w +
        // inset) + w + 2 × inset, which is one inset beyond the screen.
        const float w = ToolDrawerWidth, h = ToolDrawerHeight, inset = ToolDrawerEdgeInset, shift = ToolDrawerWidth + 2 * ToolDrawerEdgeInset;
        if (_leftHanded)
        {
            _toolDockRect.AnchorMin = _toolDockRect.AnchorMax = Vector2.Zero;
            _toolDrawerOpenOffsetMin = new Vector2(inset, ToolDrawerLeftBottom);
            _toolDrawerOpenOffsetMax = new Vector2(inset + w, ToolDrawerLeftBottom + h);
            _toolDrawerClosedOffsetMin = _toolDrawerOpenOffsetMin - new Vector2(shift, 0);
            _toolDrawerClosedOffsetMax = _toolDrawerOpenOffsetMax - new Vector2(shift, 0);
        }
        else
        {
            _toolDockRect.AnchorMin = _toolDockRect.AnchorMax = new Vector2(1, 0);
            _toolDrawerOpenOffsetMin = new Vector2(-(w + inset), ToolDrawerRightBottom);
            _toolDrawerOpenOffsetMax = new Vector2(-inset, ToolDrawerRightBottom + h);
            _toolDrawerClosedOffsetMin = _toolDrawerOpenOffsetMin + new Vector2(shift, 0);
            _toolDrawerClosedOffsetMax = _toolDrawerOpenOffsetMax + new Vector2(shift, 0);
        }

        // A new layout does not continue a running slide, whose offsets belong to the old side.
        // Progress jumps to 1 or 0 according to _hudVisible, and the pose is applied only after
        // the four offsets above are set.
        _toolDrawerAnimating = false;
        _toolDrawerProgress = _hudVisible ? 1f : 0f;
        ApplyToolDrawerPose();
        SetToolDrawerInteraction(_hudVisible);
    }

    public void ApplyToolDrawerPose()
    {
        if (_toolDockRect is null)
        {
            return;
        }

        // Clamped so that progress outside 0 to 1 cannot push the dock beyond its open or closed
        // place.
        float t = Math.Clamp(_toolDrawerProgress, 0f, 1f);
        // A cubic ease-out: the dock moves fast at first and settles slowly. Halfway through the
        // time, at t = 0.5, it has covered 1 − 0.125 = 0.875 of the way.
        float e = 1f - (1f - t) * (1f - t) * (1f - t);
        // Both corners move by the same fraction, and the open and closed offsets differ by one
        // shift, so the dock keeps its size throughout.
        _toolDockRect.OffsetMin = _toolDrawerClosedOffsetMin + (_toolDrawerOpenOffsetMin - _toolDrawerClosedOffsetMin) * e;
        _toolDockRect.OffsetMax = _toolDrawerClosedOffsetMax + (_toolDrawerOpenOffsetMax - _toolDrawerClosedOffsetMax) * e;
    }

    public void SetToolDrawerInteraction(bool on)
    {
        if (_toolDockCanvasGroup is null)
        {
            return;
        }

        // The two flags are kept equal, so a dock that does not respond also does not block
        // pointer hits meant for what lies behind it.
        _toolDockCanvasGroup.Interactable = on;
        _toolDockCanvasGroup.BlocksRaycasts = on;
    }

    /// <summary>
    /// Only sets up the slide: the dock jumps to the closed pose and input is switched off. It
    /// moves when AdvanceToolDrawerAnimation is called, and input returns when that reaches the
    /// end.
    /// </summary>
    public void BeginToolDrawerEntry()
    {
        _toolDrawerProgress = 0f;
        _toolDrawerAnimating = true;
        ApplyToolDrawerPose();
        SetToolDrawerInteraction(false);
    }

    public void AdvanceToolDrawerAnimation(float dt)
    {
        // The finite test is needed besides the comparison because NaN is not less than or equal
        // to zero. A NaN step would otherwise stay in the progress value and in the offsets.
        if (dt <= 0f || !float.IsFinite(dt) || !_toolDrawerAnimating)
        {
            return;
        }

        float step = dt / ToolDrawerAnimationSeconds;
        // Compares the step with what is left, so the last step lands on exactly 1 instead of
        // overshooting or stopping short by a rounding error. From 0.9 with a step of 0.2 the
        // result is 1.
        _toolDrawerProgress = 1f - _toolDrawerProgress <= step ? 1f : _toolDrawerProgress + step;
        ApplyToolDrawerPose();
        if (_toolDrawerProgress >= 1f)
        {
            // Runs after the final pose has been applied, so input comes back only once the dock
            // stands at its open place. The text refresh is likewise queued once, at the end, and
            // not for each step.
            _toolDrawerAnimating = false;
            SetToolDrawerInteraction(true);
            QueueVisibilityTextRefresh(_toolDockRect);
        }
    }
}
