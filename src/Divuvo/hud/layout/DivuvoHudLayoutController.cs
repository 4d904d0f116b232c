/*
 * Keeps the HUD's layout in step with the window and measures how much of the canvas its central
 * controls cover. Setup has a fixed order: ConfigureReferences stores the template objects, then
 * Initialize validates them, sets up the canvas scaler and does the first layout. After that
 * Update compares the window size and the keyboard-adjusted safe area with the last applied values
 * and calls ApplyForDimensions when one differs. That method alone writes the profile, the
 * portrait flag and the page capacities that the properties expose. MeasureObstructedViewport
 * stands apart: it reads live transforms on demand and caches nothing.
 */
using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Layout;
using Divuvo.Hud.Main;

namespace Divuvo.Hud.Layout;

/// <summary>Follows the window: picks the layout profile, fits the two safe-area roots, sizes the tools and ships
/// grids, reports the page capacities and measures how much of the screen the bar covers for the camera. A frame with
/// an unchanged window compares three numbers and does nothing else.</summary>
public sealed class DivuvoHudLayoutController : Behaviour
{
    /// <summary>
    /// Half the width of the central band as a share of the canvas width: 0.5 ± 0.15 gives a band
    /// from 0.35 to 0.65.
    /// </summary>
    public const float ObstructionCentralHalfWidth = 0.15f;
    /// <summary>
    /// Caps the bottom and the top separately, so with both at 0.4 a fifth of the height still
    /// counts as open.
    /// </summary>
    public const float MaximumObstructedFraction = 0.4f;

    private CanvasScaler? _canvasScaler;
    private DivuvoHudSafeArea? _gameplaySafeArea;
    private DivuvoHudSafeArea? _overlaySafeArea;
    private GridLayoutGroup? _toolGrid;
    private GridLayoutGroup? _shipGrid;
    private GameObject? _rotateDeviceOverlay;
    /// <summary>
    /// Scratch buffer that Accumulate overwrites for each control, so a measurement allocates no
    /// corner array; its contents mean nothing between calls.
    /// </summary>
    private readonly Vector3[] _obstructionCorners = new Vector3[4];
    private DivuvoHudPresentationData? _presentation;
    /// <summary>
    /// NaN matches no real rectangle and -1 no clamped window size, so nothing counts as laid out
    /// before the first pass.
    /// </summary>
    private UiRect _lastSafeArea = new(float.NaN, float.NaN, float.NaN, float.NaN);
    private int _lastScreenWidth = -1;
    private int _lastScreenHeight = -1;
    private DivuvoHudLayoutProfile _currentProfile = DivuvoHudLayoutProfile.Standard;
    private bool _portraitBlocked;
    private int _toolPageCapacity;
    private int _shipPageCapacity;

    public DivuvoHudLayoutProfile CurrentProfile => _currentProfile;
    public bool PortraitBlocked => _portraitBlocked;
    public bool BlocksWorldInput => _portraitBlocked;
    public int ToolPageCapacity => _toolPageCapacity;
    public int ShipPageCapacity => _shipPageCapacity;

    /// <summary>The on-screen keyboard as this frame read it.</summary>
    public DivuvoReferenceCatalogKeyboard.Geometry Keyboard { get; private set; }
    public DivuvoHudSafeArea? GameplaySafeArea => _gameplaySafeArea;
    public DivuvoHudSafeArea? OverlaySafeArea => _overlaySafeArea;
    public GridLayoutGroup? ToolGrid => _toolGrid;
    public GridLayoutGroup? ShipGrid => _shipGrid;
    public GameObject? RotateDeviceOverlay => _rotateDeviceOverlay;

    /// <summary>How many times the window change was applied (tests read it to prove an unchanged frame does nothing).</summary>
    public int ApplyCount { get; private set; }

    /// <summary>Whether the profile, the safe areas and the grids were last laid out for a window of this size.</summary>
    public bool IsLaidOutFor(int screenWidth, int screenHeight) => _lastScreenWidth == screenWidth && _lastScreenHeight == screenHeight;

    /// <summary>
    /// Only stores the references; a null is not refused here but by ValidateReferencesOrThrow, so
    /// this has to run before Initialize.
    /// </summary>
    public void ConfigureReferences(CanvasScaler canvasScaler, DivuvoHudSafeArea gameplaySafeArea, DivuvoHudSafeArea overlaySafeArea,
        GridLayoutGroup toolGrid, GridLayoutGroup shipGrid, GameObject rotateDeviceOverlay)
    {
        _canvasScaler = canvasScaler;
        _gameplaySafeArea = gameplaySafeArea;
        _overlaySafeArea = overlaySafeArea;
        _toolGrid = toolGrid;
        _shipGrid = shipGrid;
        _rotateDeviceOverlay = rotateDeviceOverlay;
    }

    public void ValidateReferencesOrThrow()
    {
        if (_canvasScaler is null || _gameplaySafeArea is null || _overlaySafeArea is null || _toolGrid is null || _shipGrid is null
            || _rotateDeviceOverlay is null)
        {
            throw new InvalidOperationException("HUD layout controller '" + GameObject.Name + "' has incomplete template references");
        }

        // One object passed for both roles would get through the null checks above, so identity is
        // tested on its own.
        if (ReferenceEquals(_gameplaySafeArea, _overlaySafeArea))
        {
            throw new InvalidOperationException("HUD gameplay and overlay safe-area roots must be distinct");
        }
    }

    /// <summary>
    /// Both validations run before the scaler or the safe-area roots are touched, which is what
    /// makes the null-forgiving accesses below hold. The first layout happens before this returns,
    /// so the profile and capacities can be read straight afterwards.
    /// </summary>
    public void Initialize(DivuvoHudPresentationData presentation)
    {
        ArgumentNullException.ThrowIfNull(presentation);
        _presentation = presentation;
        presentation.ValidateOrThrow();
        ValidateReferencesOrThrow();
        _canvasScaler!.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        _canvasScaler.ReferenceResolution = presentation.ReferenceResolution;
        _canvasScaler.MatchWidthOrHeight = presentation.MatchWidthOrHeight;
        _gameplaySafeArea!.OwnedByController = true;
        _overlaySafeArea!.OwnedByController = true;
        RefreshNow();
    }

    protected override void Update()
    {
        // Before Initialize a frame is skipped quietly, whereas a direct call to
        // ApplyForDimensions throws.
        if (_presentation is null)
        {
            return;
        }

        UiContext context = UiContext.For(GameObject.Scene);
        // A window reported as 0 wide or high is treated as 1 pixel, because the layout arithmetic
        // rejects sizes below 1.
        int w = Math.Max(1, context.ScreenWidth);
        int h = Math.Max(1, context.ScreenHeight);
        // The desktop's safe area is the whole window, raised above an on-screen keyboard when there is one; the
        // desktop has none, so the engine reports it hidden and the size alone says whether anything moved.
        Keyboard = DivuvoReferenceCatalogKeyboard.Read(w, h, new UiRect(0, 0, w, h), engineVisible: false, default);
        // The keyboard is read on every initialized frame, but the layout is redone only on a
        // difference. The safe area is compared too, since a keyboard can change it while the
        // window keeps its size.
        if (w != _lastScreenWidth || h != _lastScreenHeight || Keyboard.SafeArea != _lastSafeArea)
        {
            ApplyForDimensions(w, h, Keyboard.SafeArea);
        }
    }

    /// <summary>
    /// Lays out at once for the whole window without reading the keyboard; if one shrinks the safe
    /// area, the next Update sees the difference and applies it.
    /// </summary>
    public void RefreshNow()
    {
        UiContext context = UiContext.For(GameObject.Scene);
        int w = Math.Max(1, context.ScreenWidth);
        int h = Math.Max(1, context.ScreenHeight);
        ApplyForDimensions(w, h, new UiRect(0, 0, w, h));
    }

    /// <summary>
    /// Lays everything out without checking for a change, and counts each completed pass in
    /// ApplyCount. The order matters: the safe area is clamped to the stored size, the profile is
    /// resolved from that area, and the column counts come from the profile.
    /// </summary>
    public void ApplyForDimensions(int screenWidth, int screenHeight, UiRect safeArea)
    {
        DivuvoHudPresentationData presentation = _presentation ?? throw new InvalidOperationException("HUD layout controller must be initialized before use");
        ValidateReferencesOrThrow();
        _lastScreenWidth = Math.Max(1, screenWidth);
        _lastScreenHeight = Math.Max(1, screenHeight);
        _lastSafeArea = ClampSafeArea(safeArea, _lastScreenWidth, _lastScreenHeight);
        // Strictly higher than wide, so a square window is not blocked. A portrait window still
        // gets its grids sized below; only the overlay and the input flag differ.
        _portraitBlocked = _lastScreenHeight > _lastScreenWidth;
        _currentProfile = presentation.ResolveLayoutProfile(_lastScreenWidth, _lastScreenHeight, _lastSafeArea);
        _gameplaySafeArea!.Apply(_lastSafeArea, _lastScreenWidth, _lastScreenHeight);
        _overlaySafeArea!.Apply(_lastSafeArea, _lastScreenWidth, _lastScreenHeight);

        int toolColumns = presentation.GetToolColumns(_currentProfile);
        int shipColumns = presentation.GetShipColumns(_currentProfile);
        ApplyGrid(_toolGrid!, toolColumns, presentation.CalculateToolCellSize(_currentProfile, _lastScreenWidth, _lastScreenHeight, _lastSafeArea), presentation);
        ApplyGrid(_shipGrid!, shipColumns, presentation.CalculateShipCellSize(_currentProfile, _lastScreenWidth, _lastScreenHeight, _lastSafeArea), presentation);
        // The capacity uses the same column count as the grid, so pages and cells agree: 5 columns
        // by 4 rows give 20 tools a page.
        _toolPageCapacity = toolColumns * presentation.ToolRows;
        _shipPageCapacity = shipColumns * presentation.ShipRows;
        if (_rotateDeviceOverlay!.ActiveSelf != _portraitBlocked)
        {
            _rotateDeviceOverlay.SetActive(_portraitBlocked);
        }

        ApplyCount++;
    }

    /// <summary>The safe area inside the screen; an area narrower or lower than one pixel means the whole screen.</summary>
    public static UiRect ClampSafeArea(UiRect safeArea, int screenWidth, int screenHeight)
    {
        // The left edge is clamped first and then serves as the lower bound for the right edge, so
        // the width cannot be negative. On a 1920 screen, edges -20 and 1900 give x0 = 0 and width
        // 1900.
        float x0 = Math.Clamp(safeArea.XMin, 0f, screenWidth);
        float width = Math.Clamp(safeArea.XMax, x0, screenWidth) - x0;
        // Written as a negated comparison so that a NaN width also falls back to the whole screen.
        // One bad axis discards the other axis too.
        if (!(width >= 1f))
        {
            return new UiRect(0, 0, screenWidth, screenHeight);
        }

        float y0 = Math.Clamp(safeArea.YMin, 0f, screenHeight);
        float height = Math.Clamp(safeArea.YMax, y0, screenHeight) - y0;
        if (!(height >= 1f))
        {
            return new UiRect(0, 0, screenWidth, screenHeight);
        }

        return new UiRect(x0, y0, width, height);
    }

    /// <summary>The main bar's keys that count as covering the world, when they reach into the screen's central band.</summary>
    private static readonly DivuvoHudMainControl[] s_obstructingControls =
    [
        DivuvoHudMainControl.Restart, DivuvoHudMainControl.Camera, DivuvoHudMainControl.Control, DivuvoHudMainControl.Favorites,
        DivuvoHudMainControl.Ships, DivuvoHudMainControl.Tools, DivuvoHudMainControl.Settings, DivuvoHudMainControl.Pause,
        DivuvoHudMainControl.FocusMode,
    ];

    /// <summary>The shares of the canvas height the HUD's central controls cover at the bottom and at the top: the
    /// main bar's keys of the HUD view on this object, and the main shell's tool card, quick slots and world key.</summary>
    public DivuvoHudObstructedViewport MeasureObstructedViewport()
    {
        // Without a canvas, or with an empty one, there is nothing to measure against, so the view
        // counts as fully open.
        if (_canvasScaler?.Transform is not RectTransform canvas)
        {
            return DivuvoHudObstructedViewport.Open;
        }

        UiRect area = canvas.Rect;
        // Accumulate divides by both sizes, so zero, negative and NaN are turned away here.
        if (!(area.Width > 0) || !(area.Height > 0))
        {
            return DivuvoHudObstructedViewport.Open;
        }

        float bottom = 0f, top = 0f;
        DivuvoHudView? view = GameObject.GetComponent<DivuvoHudView>();
        if (view?.MainView is { } main)
        {
            foreach (DivuvoHudMainControl control in s_obstructingControls)
            {
                Accumulate(main.ButtonOf(control)?.Transform as RectTransform, canvas, area, ref bottom, ref top);
            }
        }

        // These controls are measured only when the view has a shell; the world key falls back to
        // the view's own button when the shell has none.
        if (view?.Shell is { } shell)
        {
            Accumulate(view.MainView?.SelectedToolSlot, canvas, area, ref bottom, ref top);
            Accumulate(shell.QuickLower?.Transform as RectTransform, canvas, area, ref bottom, ref top);
            Accumulate(shell.QuickUpper?.Transform as RectTransform, canvas, area, ref bottom, ref top);
            Accumulate((shell.WorldKey ?? view.WorldButton)?.Transform as RectTransform, canvas, area, ref bottom, ref top);
        }

        return new DivuvoHudObstructedViewport(Math.Min(bottom, MaximumObstructedFraction), Math.Min(top, MaximumObstructedFraction));
    }

    /// <summary>
    /// Widens the running bottom and top shares by one control and never lowers them, so the order
    /// of calls does not matter. A missing or inactive control leaves both as they were.
    /// </summary>
    private void Accumulate(RectTransform? control, RectTransform canvas, UiRect area, ref float bottom, ref float top)
    {
        if (control is null || !control.GameObject.ActiveInHierarchy)
        {
            return;
        }

        control.GetWorldCorners(_obstructionCorners);
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            // Corners go from world to canvas space and then to shares of the canvas, where 0 is
            // the lower or left edge and 1 the opposite one.
            Vector2 local = canvas.WorldToLocal(new Vector2(_obstructionCorners[i].X, _obstructionCorners[i].Y));
            float nx = (local.X - area.X) / area.Width;
            float ny = (local.Y - area.Y) / area.Height;
            // One unusable corner drops the whole control; the shares are written only after the
            // loop, so nothing half-measured remains.
            if (!float.IsFinite(nx) || !float.IsFinite(ny))
            {
                return;
            }

            minX = Math.Min(minX, nx);
            maxX = Math.Max(maxX, nx);
            minY = Math.Min(minY, ny);
            maxY = Math.Max(maxY, ny);
        }

        // Skips controls wholly beside the central band, those without width or height, and those
        // entirely above or below the canvas.
        if (maxX < 0.5f - ObstructionCentralHalfWidth || minX > 0.5f + ObstructionCentralHalfWidth || !(maxX > minX) || !(maxY > minY)
            || !(maxY > 0f) || !(minY < 1f))
        {
            return;
        }

        // The control's middle decides its side, and the share runs from that screen edge to the
        // control's far edge, gap included. Spanning 0.02 to 0.12 gives bottom 0.12; spanning 0.90
        // to 0.98 gives top 0.10.
        if ((minY + maxY) * 0.5f < 0.5f)
        {
            bottom = Math.Max(bottom, Math.Clamp(maxY, 0f, 1f));
        }
        else
        {
            top = Math.Max(top, Math.Clamp(1f - minY, 0f, 1f));
        }
    }

    /// <summary>
    /// Writes only the properties that differ, so a grid that already matches is left untouched.
    /// </summary>
    private static void ApplyGrid(GridLayoutGroup grid, int columns, Vector2 cellSize, DivuvoHudPresentationData presentation)
    {
        if (grid.Constraint != GridConstraint.FixedColumnCount)
        {
            grid.Constraint = GridConstraint.FixedColumnCount;
        }

        if (grid.ConstraintCount != columns)
        {
            grid.ConstraintCount = columns;
        }

        if (grid.CellSize != cellSize)
        {
            grid.CellSize = cellSize;
        }

        if (grid.Spacing != presentation.GridSpacing)
        {
            grid.Spacing = presentation.GridSpacing;
        }

        Vector2 padding = presentation.GridPadding;
        int p = (int)padding.X, q = (int)padding.Y;
        // Splits each axis's total into two whole parts that add up to it again, matching what the
        // cell size calculation subtracted: 16 becomes 8 and 8, while 17 becomes 8 and 9.
        var wanted = new RectPadding(p / 2, p - p / 2, q / 2, q - q / 2);
        if (grid.Padding != wanted)
        {
            grid.Padding = wanted;
        }
    }
}
