/*
 * Holds the HUD's sizing and colour values and turns a window size into grid measurements. The
 * constructor fills in the defaults, and ValidateOrThrow checks the sizing values against each
 * other before a layout relies on them. A layout query then runs in steps: the safe area's aspect
 * picks a profile, the profile picks a column count, and a fraction of the safe area, divided by
 * the canvas scale, gives the grid size from which cells are cut. Screen sizes and safe areas come
 * in as pixels; grid and cell sizes go out in canvas units. The queries only read fields, so they
 * can be called in any order.
 */
using System.Numerics;
using Divuvo.Engine.UI;

namespace Divuvo.Hud.Layout;

/// <summary>The HUD's design tokens: reference resolution, sorting, touch target, pool sizes, aspect thresholds, grid
/// sizing and colours. It validates itself once at load and answers the layout arithmetic (profiles, grid and cell
/// sizes) from them; it never changes at run time.</summary>
public sealed class DivuvoHudPresentationData
{
    /// <summary>
    /// ValidateOrThrow accepts this version only, and ApplyProductionDefaults writes it, so a new
    /// instance passes that check.
    /// </summary>
    public const int CurrentSchemaVersion = 4;

    private int _schemaVersion;
    private Vector2 _referenceResolution;
    private float _matchWidthOrHeight;
    private int _rootSortingOrder;
    private Vector2 _minimumTouchTarget;
    /// <summary>
    /// Upper limits for the cells on one page; ValidateOrThrow compares the tool and ship limits
    /// with columns times rows for each profile.
    /// </summary>
    private int _toolCellCapacity;
    private int _shipCellCapacity;
    private int _electricalCellCapacity;
    /// <summary>
    /// The two thresholds split aspects into three ranges: below the first is Compact, above the
    /// second is Wide, and both limits themselves belong to Standard.
    /// </summary>
    private float _standardMinAspect;
    private float _wideMinAspect;
    private int _compactToolColumns, _standardToolColumns, _wideToolColumns;
    private int _compactShipColumns, _standardShipColumns, _wideShipColumns;
    private int _toolRows;
    private int _shipRows;
    /// <summary>
    /// Share of the safe area, per axis, that the grid takes up; valid values lie above 0 and go up
    /// to 1.
    /// </summary>
    private Vector2 _toolGridFraction;
    private Vector2 _shipGridFraction;
    private Vector2 _gridSpacing;
    /// <summary>
    /// Unrounded total for both sides together, not per side. The arithmetic reads it through
    /// GridPadding, which turns 16.5 into 16 and 17.5 into 18.
    /// </summary>
    private Vector2 _gridPadding;

    public DivuvoHudPresentationData()
    {
        // Without this the fields would stay zero and ValidateOrThrow would stop at the schema
        // version.
        ApplyProductionDefaults();
    }

    public int SchemaVersion => _schemaVersion;
    public Vector2 ReferenceResolution => _referenceResolution;
    public float MatchWidthOrHeight => _matchWidthOrHeight;
    public int RootSortingOrder => _rootSortingOrder;

    /// <summary>Canvas units.</summary>
    public Vector2 MinimumTouchTarget => _minimumTouchTarget;
    public int ToolCellCapacity => _toolCellCapacity;
    public int ShipCellCapacity => _shipCellCapacity;
    public int ElectricalCellCapacity => _electricalCellCapacity;
    public float StandardMinAspect => _standardMinAspect;
    public float WideMinAspect => _wideMinAspect;
    public int ToolRows => _toolRows;
    public int ShipRows => _shipRows;
    public Vector2 ToolGridFraction => _toolGridFraction;
    /// <summary>
    /// Shares the tool grid's fraction, so changing that value resizes the catalogue grid as well.
    /// </summary>
    public Vector2 CatalogGridFraction => _toolGridFraction;
    public Vector2 ShipGridFraction => _shipGridFraction;

    /// <summary>Canvas units.</summary>
    public Vector2 GridSpacing => _gridSpacing;

    /// <summary>Total horizontal and vertical padding of a grid, canvas units, rounded half to even.</summary>
    public Vector2 GridPadding => new(MathF.Round(_gridPadding.X, MidpointRounding.ToEven), MathF.Round(_gridPadding.Y, MidpointRounding.ToEven));

    /// <summary>
    /// The colours are set in ApplyProductionDefaults alone, and ValidateOrThrow does not look at
    /// them.
    /// </summary>
    public UiColor PanelColor { get; private set; }
    public UiColor ElevatedPanelColor { get; private set; }
    public UiColor ModalPanelColor { get; private set; }
    public UiColor ButtonColor { get; private set; }
    public UiColor SelectedButtonColor { get; private set; }
    public UiColor DisabledButtonColor { get; private set; }
    public UiColor PrimaryTextColor { get; private set; }
    public UiColor SecondaryTextColor { get; private set; }
    public UiColor AccentColor { get; private set; }
    public UiColor DangerColor { get; private set; }
    public UiColor ModalDimColor { get; private set; }

    /// <summary>The shipped values.</summary>
    public void ApplyProductionDefaults()
    {
        _schemaVersion = CurrentSchemaVersion;
        _referenceResolution = new Vector2(1844, 1037);
        // At 1 the canvas scale follows the height alone, so a wider window gains canvas width
        // while the canvas height stays at 1037.
        _matchWidthOrHeight = 1f;
        _rootSortingOrder = 100;
        _minimumTouchTarget = new Vector2(80, 80);
        _toolCellCapacity = 20;
        _shipCellCapacity = 15;
        _electricalCellCapacity = 12;
        _standardMinAspect = 1.6f;
        _wideMinAspect = 2.05f;
        (_compactToolColumns, _standardToolColumns, _wideToolColumns) = (4, 5, 5);
        (_compactShipColumns, _standardShipColumns, _wideShipColumns) = (4, 5, 5);
        // With 5 columns these rows fill the limits exactly: 5 × 4 = 20 tools and 5 × 3 = 15
        // ships. One more row or column there needs a higher cell capacity too, or validation
        // throws.
        _toolRows = 4;
        _shipRows = 3;
        _toolGridFraction = new Vector2(0.8238f, 0.7245f);
        _shipGridFraction = new Vector2(0.9756f, 0.7397f);
        _gridSpacing = new Vector2(8, 8);
        _gridPadding = new Vector2(16, 16);
        var panel = new UiColor(0.008f, 0.035f, 0.065f, 0.98f);
        PanelColor = panel;
        ElevatedPanelColor = panel;
        ModalPanelColor = panel;
        ButtonColor = panel;
        SelectedButtonColor = new UiColor(0.16f, 0.46f, 0.7f, 1f);
        DisabledButtonColor = new UiColor(0.035f, 0.055f, 0.07f, 0.92f);
        PrimaryTextColor = UiColor.White;
        SecondaryTextColor = new UiColor(0.72f, 0.84f, 0.9f, 1f);
        AccentColor = new UiColor(0.18f, 0.67f, 0.82f, 1f);
        DangerColor = new UiColor(0.82f, 0.2f, 0.16f, 1f);
        ModalDimColor = new UiColor(0f, 0f, 0f, 0f);
    }

    /// <summary>
    /// Throws at the first broken rule and changes nothing. The checks are written as negated
    /// comparisons, such as !(x &gt; 0), so that NaN fails them as well.
    /// </summary>
    public void ValidateOrThrow()
    {
        if (_schemaVersion != CurrentSchemaVersion)
        {
            throw new InvalidOperationException("HUD presentation schema " + _schemaVersion + " is unsupported; expected " + CurrentSchemaVersion);
        }

        if (!(_referenceResolution.X > 0) || !(_referenceResolution.Y > 0))
        {
            throw new InvalidOperationException("HUD reference resolution must have positive dimensions");
        }

        if (_toolCellCapacity < 1 || _shipCellCapacity < 1 || _electricalCellCapacity < 1)
        {
            throw new InvalidOperationException("HUD pool capacities must be positive");
        }

        if (!(_minimumTouchTarget.X > 0) || !(_minimumTouchTarget.Y > 0))
        {
            throw new InvalidOperationException("HUD touch target must be positive");
        }

        // The lower threshold must be at least 1 and strictly below the upper one; otherwise the
        // Standard range would be empty or reach into portrait shapes.
        if (!(_standardMinAspect >= 1f) || !(_standardMinAspect < _wideMinAspect))
        {
            throw new InvalidOperationException("HUD landscape aspect thresholds must be ordered");
        }

        if (Math.Min(Math.Min(_compactToolColumns, _standardToolColumns), Math.Min(_wideToolColumns, Math.Min(_compactShipColumns, Math.Min(_standardShipColumns, _wideShipColumns)))) < 1)
        {
            throw new InvalidOperationException("HUD landscape grid column counts must be positive");
        }

        if (_toolRows < 1 || _shipRows < 1)
        {
            throw new InvalidOperationException("HUD landscape grid row counts must be positive");
        }

        if (!IsValidGridFraction(_toolGridFraction) || !IsValidGridFraction(_shipGridFraction)
            || !(_gridSpacing.X >= 0) || !(_gridSpacing.Y >= 0) || !(_gridPadding.X >= 0) || !(_gridPadding.Y >= 0))
        {
            throw new InvalidOperationException("HUD catalog grid sizing tokens are invalid");
        }

        // Steps through the profiles by their numeric values, so they must stay consecutive with
        // Compact first and Wide last for each to be checked.
        for (var profile = DivuvoHudLayoutProfile.Compact; profile <= DivuvoHudLayoutProfile.Wide; profile++)
        {
            if (GetToolPageCapacity(profile) > _toolCellCapacity || GetShipPageCapacity(profile) > _shipCellCapacity)
            {
                throw new InvalidOperationException("HUD page capacity exceeds its bounded baked cell pool");
            }
        }
    }

    /// <summary>
    /// A fraction of exactly 1 is allowed and means the whole safe area; NaN fails since its
    /// comparisons are false.
    /// </summary>
    public static bool IsValidGridFraction(Vector2 fraction) => fraction.X > 0f && fraction.X <= 1f && fraction.Y > 0f && fraction.Y <= 1f;

    public DivuvoHudLayoutProfile ResolveLayoutProfile(int screenWidth, int screenHeight) =>
        ResolveLayoutProfile(screenWidth, screenHeight, new UiRect(0, 0, screenWidth, screenHeight));

    /// <summary>
    /// Uses the safe area's shape rather than the window's. 1844 × 1037 gives 1.78 and Standard,
    /// 4:3 gives 1.33 and Compact, and 2400 × 1080 gives 2.22 and Wide. An area made lower by a
    /// keyboard has a larger aspect, so it can move to a wider profile in the same window.
    /// </summary>
    public DivuvoHudLayoutProfile ResolveLayoutProfile(int screenWidth, int screenHeight, UiRect safeArea)
    {
        RequirePositive(screenWidth, screenHeight, 1);
        float aspect = Math.Clamp(safeArea.Width, 1f, screenWidth) / Math.Clamp(safeArea.Height, 1f, screenHeight);
        if (aspect < _standardMinAspect)
        {
            return DivuvoHudLayoutProfile.Compact;
        }

        return aspect > _wideMinAspect ? DivuvoHudLayoutProfile.Wide : DivuvoHudLayoutProfile.Standard;
    }

    /// <summary>
    /// A value outside the three profiles throws rather than falling back to some column count, so
    /// a new profile needs its own arm here and in GetShipColumns.
    /// </summary>
    public int GetToolColumns(DivuvoHudLayoutProfile profile) => profile switch
    {
        DivuvoHudLayoutProfile.Compact => _compactToolColumns,
        DivuvoHudLayoutProfile.Standard => _standardToolColumns,
        DivuvoHudLayoutProfile.Wide => _wideToolColumns,
        _ => throw new ArgumentOutOfRangeException(nameof(profile), profile, null),
    };

    public int GetShipColumns(DivuvoHudLayoutProfile profile) => profile switch
    {
        DivuvoHudLayoutProfile.Compact => _compactShipColumns,
        DivuvoHudLayoutProfile.Standard => _standardShipColumns,
        DivuvoHudLayoutProfile.Wide => _wideShipColumns,
        _ => throw new ArgumentOutOfRangeException(nameof(profile), profile, null),
    };

    public int GetToolPageCapacity(DivuvoHudLayoutProfile profile) => GetToolColumns(profile) * _toolRows;

    public int GetShipPageCapacity(DivuvoHudLayoutProfile profile) => GetShipColumns(profile) * _shipRows;

    public Vector2 CalculateToolGridSize(int screenWidth, int screenHeight, UiRect safeArea) =>
        GridSize(_toolGridFraction, screenWidth, screenHeight, safeArea);

    /// <summary>
    /// Goes through the tool grid calculation, so both grids have the same size for the same input.
    /// </summary>
    public Vector2 CalculateCatalogGridSize(int screenWidth, int screenHeight, UiRect safeArea) =>
        CalculateToolGridSize(screenWidth, screenHeight, safeArea);

    public Vector2 CalculateShipGridSize(int screenWidth, int screenHeight, UiRect safeArea) =>
        GridSize(_shipGridFraction, screenWidth, screenHeight, safeArea);

    /// <summary>
    /// For a full 1844 × 1037 window in Standard the scale is 1 and the grid about 1519 × 751.
    /// Taking off 16 padding and 4 gaps of 8, then dividing by 5, gives a width near 294; 16
    /// padding and 3 gaps over 4 rows give a height near 178.
    /// </summary>
    public Vector2 CalculateToolCellSize(DivuvoHudLayoutProfile profile, int screenWidth, int screenHeight, UiRect safeArea) =>
        CalculateCellSize(GetToolColumns(profile), _toolRows, CalculateToolGridSize(screenWidth, screenHeight, safeArea));

    public Vector2 CalculateShipCellSize(DivuvoHudLayoutProfile profile, int screenWidth, int screenHeight, UiRect safeArea) =>
        CalculateCellSize(GetShipColumns(profile), _shipRows, CalculateShipGridSize(screenWidth, screenHeight, safeArea));

    /// <summary>Per axis: (grid − padding − spacing between cells) / count, at least 1 canvas unit.</summary>
    public Vector2 CalculateCellSize(int columns, int rows, Vector2 gridSize)
    {
        Vector2 padding = GridPadding;
        // There is one gap fewer than there are columns. The Math.Max calls keep a count of 0 from
        // producing a negative gap total or a division by zero.
        float width = (gridSize.X - padding.X - _gridSpacing.X * Math.Max(0, columns - 1)) / Math.Max(1, columns);
        float height = (gridSize.Y - padding.Y - _gridSpacing.Y * Math.Max(0, rows - 1)) / Math.Max(1, rows);
        // When padding and gaps use up the whole grid the result would be zero or negative, so
        // each side is held at 1.
        return new Vector2(Math.Max(1f, width), Math.Max(1f, height));
    }

    /// <summary>The scaler's own scale for a screen: 2^(lw + (lh − lw)·m).</summary>
    public float CanvasScale(int screenWidth, int screenHeight)
    {
        // The floor keeps the logarithm finite when a size is 0, since this method does not reject
        // such input itself.
        float lw = MathF.Log2(Math.Max(0.0001f, screenWidth / _referenceResolution.X));
        float lh = MathF.Log2(Math.Max(0.0001f, screenHeight / _referenceResolution.Y));
        float m = Math.Clamp(_matchWidthOrHeight, 0f, 1f);
        // Blending logarithms mixes the two ratios by multiplication: with m = 0.5, twice the
        // reference width at the reference height gives about 1.41, not 1.5. At m = 1 only the
        // height counts, so 2074 pixels over 1037 gives 2.
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }

    /// <summary>
    /// Takes the fraction of the safe area in pixels and divides by the scale to reach canvas
    /// units. The safe area is first held between 1 pixel and the screen size, so an oversized
    /// rectangle cannot make the grid larger than its share of the screen.
    /// </summary>
    private Vector2 GridSize(Vector2 fraction, int screenWidth, int screenHeight, UiRect safeArea)
    {
        RequirePositive(screenWidth, screenHeight, 1);
        float s = CanvasScale(screenWidth, screenHeight);
        return new Vector2(
            fraction.X * Math.Clamp(safeArea.Width, 1f, screenWidth) / s,
            fraction.Y * Math.Clamp(safeArea.Height, 1f, screenHeight) / s);
    }

    /// <summary>
    /// Has to run before the callers' clamps: with a screen size of 0 their lower bound of 1 would
    /// exceed the upper one, and Math.Clamp would throw a less helpful error.
    /// </summary>
    private static void RequirePositive(int width, int height, int minimum)
    {
        if (width < minimum || height < minimum)
        {
            throw new ArgumentOutOfRangeException("screenWidth", "HUD layout dimensions must be positive");
        }
    }
}
