using System.Numerics;
using Divuvo.Audio;
using Divuvo.Engine.Core;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Screens.Pause;
using Divuvo.Shipyard.Draw;
using Divuvo.Shipyard.Draw.Drawn;
using Divuvo.Shipyard.Draw.Sprites;
using Divuvo.UI;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.Store;
using static Divuvo.Shipyard.View.DivuvoShipyardView;
using static Divuvo.Shipyard.View.ShipyardNodes;

namespace Divuvo.Shipyard.View;

// The chrome: the top bar (close, steps, Expert, the status chip with its fix keys), the rail column of tools and
// trays, and the bottom strip (undo, redo, the row of tiles, Go); how it is laid out on any window and kept in step
// with the work.
internal sealed partial class ShipyardChrome
{
    private readonly DivuvoShipyardView _v;
    private readonly ShipyardWork _w;

    internal ShipyardChrome(DivuvoShipyardView view, ShipyardWork work)
    {
        _v = view;
        _w = work;
    }

    public static readonly string[] StepCaptionKeys = ["shipyard_hull", "shipyard_details", "shipyard_step_paint"];
    private static readonly string[] StepIcons = ["ship", "blocks", "paint"];
    public static readonly string[] HullRail = ["ready", "hulls"];
    public static readonly string[] PaintRail = ["cols", "mats"];
    public static readonly string[] KitRail = ["bow", "stern"];
    public static readonly string[] MasterRail = ["brush", "erase", "fill", "rect", "box", "xray"];
    public static readonly int[] BrushSizes = [1, 3, 5];

    /// <summary>The corner of a size key's square: its plate sliced at 64 / 6 = 10.67.</summary>
    private const float SizeSquareRadius = 6;

    /// <summary>The side of a size key's square for brush sizes 1, 3 and 5.</summary>
    internal static float SizeSquare(int size) => 6 + 9 * size;

    /// <summary>Every part the tray of a painted design offers: each art part that is not a hull.</summary>
    internal static IEnumerable<string> TrayIds => ShipyardArt.Parts.Where(p => !p.IsHull).Select(p => p.id);

    internal static readonly UiColor Glass = new(6 / 255f, 20 / 255f, 32 / 255f, 0.8f);
    internal static readonly UiColor GlassLine = new(1, 1, 1, 0.14f);
    internal static readonly UiColor Fg = new(238 / 255f, 245 / 255f, 249 / 255f, 1f);
    internal static readonly UiColor Dim = Fg.WithAlpha(0.66f);
    internal static readonly UiColor On = new(242 / 255f, 247 / 255f, 250 / 255f, 1f);
    internal static readonly UiColor OnFg = new(15 / 255f, 34 / 255f, 51 / 255f, 1f);
    internal static readonly UiColor FgDim = Fg.WithAlpha(0.66f);
    internal static readonly UiColor Select = new(0, 219 / 255f, 240 / 255f, 1f);
    internal static readonly UiColor Accent = new(1f, 0.77f, 0.17f, 1f);
    internal static readonly UiColor AccentInk = new(0.16f, 0.09f, 0f, 1f);
    internal static readonly UiColor AccentDeep = new(0.69f, 0.44f, 0.04f, 1f);
    internal static readonly UiColor Ok = new(60 / 255f, 207 / 255f, 122 / 255f, 1f);
    private static readonly UiColor Warn = new(1f, 176 / 255f, 32 / 255f, 1f);
    internal static readonly UiColor Bad = new(1f, 90 / 255f, 70 / 255f, 1f);

    private readonly Dictionary<string, UiTexture> _icons = new(StringComparer.Ordinal);
    private readonly List<ShipyardChromeKey> _stepKeys = [];
    private readonly List<Image> _stepChevrons = [];
    private TextLabel? _fps;
    private RectTransform? _steps;
    private readonly Dictionary<string, ShipyardChromeKey> _rail = new(StringComparer.Ordinal);
    private readonly List<ShipyardTile> _hullTiles = [];

    /// <summary>A tile per kit hull type, in the row's "Hulls" group; no step shows that group.</summary>
    private readonly List<ShipyardTile> _kitHullTiles = [];
    internal List<ShipyardTile> ReadyTiles { get; } = [];
    private readonly List<ShipyardTile> _partTiles = [];
    private string? _partTab;
    private readonly List<ShipyardTile> _matTiles = [];
    private readonly List<ShipyardTile> _colTiles = [];
    /// <summary>The brush size keys with their size and the square that shows it.</summary>
    private readonly List<(int Size, ShipyardChromeKey Key, Image Square)> _sizeKeys = [];
    private readonly List<ShipyardTile> _lazyPictures = [];
    private readonly List<ShipyardTile> _rowShown = [];
    private bool _chromeMade;

    /// <summary>The corners of the keys, tiles and chips.</summary>
    internal const float KeyRadius = 30;
    private ShipyardChromeKey? _help, _close, _master, _fit, _fixLeaks, _fixBallast, _undo, _redo, _go;
    private RectTransform? _chip;
    internal RectTransform? _row;

    /// <summary>The row's scrolled content, the tiles' parent.</summary>
    internal RectTransform? RowContent { get; private set; }

    /// <summary>The row's groups, each holding its own tiles; a step shows some of them, left to right in
    /// <see cref="RowGroups"/>'s order.</summary>
    private RectTransform? _gPart, _gSize, _gMats, _gCols, _gHulls, _gReady, _gPaintHulls, _gParts;

    /// <summary>The row's groups whose tiles other parts of the screen make: the detail stamps, the kit blocks and
    /// the brush colour button.</summary>
    internal RectTransform? TrayGroup { get; private set; }

    internal RectTransform? BlocksGroup { get; private set; }

    internal RectTransform? ColourButtonGroup { get; private set; }
    private RectTransform? _partBar;
    private RectTransform? _toast;
    internal ScrollRect? RowScroll { get; private set; }
    private YardStep _rowStep;
    private Image? _chipDisc, _chipLine;
    private RawImage? _chipIcon;
    private TextLabel? _chipTitle, _toastText;
    private string _chipIconId = "";
    private double _toastUntil = -1;
    private CanvasGroup? _toastGroup;

    /// <summary>The bubble that names a tile over it a moment after it is pressed.</summary>
    private RectTransform? _lbl;
    private TextLabel? _lblText;
    private CanvasGroup? _lblGroup;
    private double _lblUntil = -1;

    /// <summary>For tests: the label bubble's words while it shows, else empty.</summary>
    internal string LabelText => _lbl is { GameObject.ActiveSelf: true } && _lblGroup is { Alpha: > 0 } ? _lblText?.Text ?? "" : "";
    private ShipyardTopBarFit _topFit;

    internal ShipyardChromeKey? HelpKey => _help;
    internal ShipyardChromeKey? GoKey => _go;

    /// <summary>The Go key's own canvas and hit tester (the rent card lifts the key above its veil).</summary>
    internal Canvas? GoCanvas { get; private set; }

    internal GraphicRaycaster? GoRaycaster { get; private set; }
    internal ShipyardChromeKey? CloseKey => _close;
    internal ShipyardChromeKey? MasterKey => _master;
    internal ShipyardChromeKey? FitKey => _fit;
    internal ShipyardChromeKey? UndoKey => _undo;
    internal ShipyardChromeKey? RedoKey => _redo;
    internal ShipyardChromeKey? FixLeaksKey => _fixLeaks;
    internal ShipyardChromeKey? FixBallastKey => _fixBallast;
    internal IReadOnlyList<ShipyardChromeKey> StepKeys => _stepKeys;
    internal IReadOnlyDictionary<string, ShipyardChromeKey> Rails => _rail;
    internal IReadOnlyList<ShipyardTile> HullTiles => _hullTiles;

    internal IReadOnlyList<ShipyardTile> KitHullTiles => _kitHullTiles;

    internal IReadOnlyList<(int Size, ShipyardChromeKey Key, Image Square)> SizeKeys => _sizeKeys;
    internal IReadOnlyList<ShipyardTile> PartTiles => _partTiles;
    internal IReadOnlyList<ShipyardTile> MaterialTiles => _matTiles;
    internal IReadOnlyList<ShipyardTile> ColourTiles => _colTiles;
    internal string ChipText => _chipTitle?.Text ?? "";
    internal string ToastText => _toastUntil >= 0 ? _toastText?.Text ?? "" : "";

    /// <summary>The toast bubble and its words, for the layout's tests.</summary>
    internal (RectTransform? Bubble, TextLabel? Text) ToastParts => (_toast, _toastText);
    internal ShipyardTopBarFit TopFit => _topFit;
    internal int PicturesLeft => _lazyPictures.Count;

    /// <summary>The chrome's font and plates are loaded: cards can be made.</summary>
    internal bool ChromeMade => _chromeMade;

    internal RectTransform? Chip => _chip;

    /// <summary>The row's viewport: tiles outside it are scrolled out of sight.</summary>
    internal RectTransform? RowViewport => _row;

    /// <summary>The left-handed layout: rails and Go change sides. Kept in the yard settings.</summary>
    internal void SetLefty(bool lefty)
    {
        _v.Lefty = lefty;
        Layout(false);
        _v.SaveAt = Now + SaveDelay;
    }

    /// <summary>The step the top bar shows, from the work's stage and kit tray.</summary>
    public YardStep CurrentStep => StepOf(_w);

    public static YardStep StepOf(ShipyardWork w) => w.Stage switch
    {
        ShipyardStage.Parts => YardStep.Paint,
        ShipyardStage.Cells => YardStep.Master,
        _ => w.KitTray == ShipyardKitTray.Blocks ? (w.BlocksLive ? YardStep.Parts : YardStep.Hull) : YardStep.Hull,
    };

    internal IEnumerable<string> BuildChrome(RectTransform safe)
    {
        _chromeMade = true;
        yield return "chrome";

        _help = MakeKey(safe, "help", "help", null, _v.Cards.HelpKeyPressed, radius: 42, iconSize: 90);
        yield return "chrome";

        // The three steps stand on one bar, numbered, with chevrons between them.
        _steps = Node("Steps", safe);
        Stretch(_v.Elements.PlateImage(_steps, "Plate", Glass, 45, raycast: true).RectTransform);
        _v.Elements.LineImage(_steps, GlassLine, 45);
        for (int i = 0; i < StepCaptionKeys.Length; i++)
        {
            var step = (YardStep)i;
            ShipyardChromeKey key = MakeKey(_steps, "step_" + i, StepIcons[i], StepCaptionKeys[i], () => _v.GoStep(step), radius: 39, captionSize: 36, bold: true);
            key.Rt.GameObject.Name = "Step " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            key.Caption!.Alignment = TextAlignment.Left;
            RectTransform number = Node("Number", key.Rt);
            key.Disc = number.GameObject.AddComponent<Image>();
            key.Disc.Sprite = ShipyardElements.Sprite(ShipyardSprites.Disc(0));
            key.Disc.RaycastTarget = false;
            key.Num = _v.Elements.Label(number, bold: true, 33, Fg, TextAlignment.Center);
            Stretch(key.Num.RectTransform);
            key.Num.Text = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            _stepKeys.Add(key);
            if (i < StepCaptionKeys.Length - 1)
            {
                _stepChevrons.Add(_v.Elements.IconImage(_steps, "chev-r", FgDim, 2.4f));
            }

            yield return "chrome";
        }

        _master = MakeKey(safe, "master", "gear", "shipyard_master", () => _v.GoStep(CurrentStep == YardStep.Master ? _v.BeforeMaster : YardStep.Master),
            radius: 42, captionSize: 36, bold: true, iconSize: 60);
        _master.Caption!.Alignment = TextAlignment.Left;
        yield return "chrome";

        _fit = MakeKey(safe, "fit", "fit", "shipyard_whole_ship", () => _v.Board.FitYard(false), radius: 42, captionSize: 26, iconSize: 54);
        yield return "chrome";

        // Keys whose action plays a cue of its own (closing, a fix, undo and redo, launching) take no tap first.
        _fixLeaks = MakeKey(safe, "fix_leaks", "patch", "shipyard_fix_leaks", _v.FixLeaks, cue: null, radius: 42, captionSize: 34.5f, bold: true, iconSize: 60);
        _fixBallast = MakeKey(safe, "fix_ballast", "weight", "shipyard_fix_ballast", _v.FixBallast, cue: null, radius: 42, captionSize: 34.5f, bold: true, iconSize: 60);
        _fixLeaks.Caption!.Alignment = _fixBallast.Caption!.Alignment = TextAlignment.Left;
        yield return "chrome";

        _chip = Node("Status", safe);
        // The chip only tells: a press on it goes through to the board.
        Stretch(_v.Elements.PlateImage(_chip, "Plate", Glass, KeyRadius, raycast: false).RectTransform);
        _chipLine = _v.Elements.LineImage(_chip, GlassLine, KeyRadius);
        _chipDisc = _v.Elements.PlateImage(_chip, "Disc", Ok, 39, raycast: false);
        RectTransform disc = _chipDisc.RectTransform;
        Place(disc, 24, 27, 78, 78);
        RectTransform icon = Node("Icon", disc);
        Place(icon, 12, 12, 54, 54);
        _chipIcon = icon.GameObject.AddComponent<RawImage>();
        _chipIcon.RaycastTarget = false;
        // The verdict reads from the disc onwards, whichever word it shows.
        _chipTitle = Label(_chip, Fg, 37.5f);
        _chipTitle.Alignment = TextAlignment.Left;
        yield return "chrome";

        _close = MakeKey(safe, "close", "x", null, _v.Close, cue: null, radius: 42, iconSize: 60);
        yield return "chrome";

        foreach (string id in RailOrder)
        {
            string rid = id;
            _rail[id] = MakeKey(safe, "rail_" + id, RailIcon(id), RailCaption(id), () => _v.RailAction(rid), radius: 36);
            yield return "chrome";
        }

        // A rail per part tab that has parts, pictured by its own part: the tray of a painted design shows one tab.
        foreach (ShipyardArtTab tab in ShipyardArt.Tabs)
        {
            if (TabPicturePart(tab) is not { } pictured)
            {
                continue;
            }

            string rid = TabRail + tab.id;
            ShipyardChromeKey rail = MakeKey(safe, "rail_" + rid, null, TabWords.GetValueOrDefault(tab.id), () => _v.RailAction(rid), radius: 36);
            RectTransform prt = Node("Picture", rail.Rt);
            rail.Icon = prt.GameObject.AddComponent<RawImage>();
            rail.Icon.RaycastTarget = false;
            rail.MakePicture = () => PartPicture(pictured);
            _rail[rid] = rail;
            _partTab ??= tab.id;
            yield return "chrome";

            TakeRailPicture(rail);
            yield return "chrome";
        }

        _undo = MakeKey(safe, "undo", "undo", "shipyard_undo", _v.Undo, cue: null, radius: 42, iconSize: 57);
        _redo = MakeKey(safe, "redo", "redo", "shipyard_redo", _v.Redo, cue: null, radius: 42, iconSize: 57);
        foreach (ShipyardChromeKey key in (ReadOnlySpan<ShipyardChromeKey>)[_undo, _redo])
        {
            key.Press.RepeatAfter = 0.45f;
            key.Press.RepeatEvery = 0.16f;
        }

        // The two narrow keys of the strip carry words as long as "Wiederholen": they may shrink further.
        _undo.Caption!.FontSizeMin = _redo.Caption!.FontSizeMin = 15;
        yield return "chrome";

        _go = MakeKey(safe, "go", "go", "shipyard_launch", _v.Saving.Launch, cue: null, radius: 48, captionSize: 39, bold: true, iconSize: 72);
        _go.Caption!.Alignment = TextAlignment.Left;
        _go.Plate.Color = Accent;
        _go.Line!.Color = AccentDeep;
        _go.Caption!.Color = AccentInk;
        _go.Icon!.Color = AccentInk;
        // A canvas of its own, so that the key can be drawn above a card's dimmed layer (and not pressed there).
        GoCanvas = _go.Rt.GameObject.AddComponent<Canvas>();
        GoRaycaster = _go.Rt.GameObject.AddComponent<GraphicRaycaster>();
        yield return "chrome";

        // The row scrolls sideways when its tiles are wider than the room between redo and Go (the wheel over it,
        // or a drag that starts between tiles).
        _row = Node("Row", safe);
        _row.GameObject.AddComponent<RectMask>();
        RowContent = Node("Content", _row);
        _gPart = Node("Part", RowContent);
        _partName = _v.Elements.Label(_gPart, bold: true, 34.5f, Fg, TextAlignment.Center);
        _gSize = Node("Size", RowContent);
        _gMats = Node("Materials", RowContent);
        _gCols = Node("Colours", RowContent);
        ColourButtonGroup = Node("Brush colour", RowContent);
        TrayGroup = Node("Details", RowContent);
        _gHulls = Node("Hulls", RowContent);
        BlocksGroup = Node("Blocks", RowContent);
        _gReady = Node("Ready-made", RowContent);
        _gPaintHulls = Node("Painted Hulls", RowContent);
        _gParts = Node("Painted Parts", RowContent);
        RowScroll = _row.GameObject.AddComponent<ScrollRect>();
        RowScroll.Viewport = _row;
        RowScroll.Content = RowContent;
        RowScroll.Horizontal = true;
        RowScroll.Vertical = false;
        RowScroll.MovementType = MovementType.Clamped;
        RowScroll.ScrollSensitivity = 60;
        foreach (int size in BrushSizes)
        {
            int s = size;
            ShipyardChromeKey key = MakeKey(_gSize, "size" + size, null, null, () => _v.PickSize(s), radius: 36);
            // The brush drawn as a small rounded square, as large as the cells it paints.
            Image square = _v.Elements.PlateImage(key.Rt, "Icon", Fg, SizeSquareRadius, raycast: false);
            _sizeKeys.Add((size, key, square));
        }

        yield return "chrome";

        // The first swatch gives the chosen part its own colours back: a disc split in its hull's two.
        _colTiles.Add(MakeSwatch(_gCols, "own", _v.Own(ShipyardColourBox.SplitDisc([0x262A31, 0x9A2E27])), UiColor.White, () => _v.PickColour(null)));
        for (int i = 0; i < ShipyardWork.Paints.Length; i++)
        {
            uint paint = ShipyardWork.Paints[i];
            _colTiles.Add(MakeSwatch(_gCols, "paint_" + i, null, Rgb(paint), () => _v.PickColour(paint)));
        }

        yield return "chrome";

        _v.ColourBox.BuildColourButton();
        yield return "chrome";

        // The tile groups, a tile a step: Details, kit hulls, kit blocks, ready-made ships, painted hulls, painted parts.
        foreach (ShipyardStamp stamp in ShipyardKitCatalog.Stamps)
        {
            _v.Blocks.MakeTrayTile(stamp);
            yield return "chrome";
        }

        foreach (ShipyardHullType kit in ShipyardKitCatalog.Hulls)
        {
            ShipyardTile tile = null!;
            tile = MakeTile(_gHulls, kit.Key, ShipyardChromeLayout.HullCardW, T(kit.NameKey), () => _v.PickHull(kit.Key, tile), () => KitHullPicture(kit.Key));
            _kitHullTiles.Add(tile);
            yield return "chrome";
        }

        foreach (string key in ShipyardKitCatalog.KitBlocks)
        {
            if (_v.Blocks.MakeBlockTile(key))
            {
                yield return "chrome";
            }
        }

        foreach (string style in ReadyStyles)
        {
            string st = style;
            ShipyardTile tile = null!;
            tile = MakeTile(_gReady, style, ShipyardChromeLayout.HullCardW, "", () => _v.Rent.TapReady(st, tile), () => ReadyPicture(st));
            ReadyTiles.Add(tile);
            tile.Press.TapOnUp = true;
            _v.Rent.AddRentBadge(tile);
            AddPropellerMark(tile, ShipyardDrive.Sails(style));
            yield return "chrome";
        }

        // A tile per hull style of the art, pictured by its card; the name strip is filled by the bar sync.
        foreach (string style in ShipyardArt.HullStyles)
        {
            string st = style;
            ShipyardTile tile = null!;
            tile = MakeTile(_gPaintHulls, style, ShipyardChromeLayout.HullCardW, "", () => PaintedHullPressed(st, tile), () => HullCardPicture(st));
            tile.Press.TapOnUp = true;
            AddPropellerMark(tile, ShipyardDrive.Sails(style));
            _hullTiles.Add(tile);
            yield return "chrome";
        }

        foreach (string part in TrayIds)
        {
            if (ShipyardArt.Sprite(part) is null)
            {
                continue;
            }

            string id = part;
            _partTiles.Add(MakeTile(_gParts, id, ShipyardChromeLayout.CardW, PartName(id), () => _v.Tools.BeginTrayDrag(id), () => PartPicture(id)));
            yield return "chrome";
        }

        // The materials group, filled once the tiles are made.
        foreach (ShipyardMat mat in ShipyardWork.BrushMaterials)
        {
            ShipyardMat m = mat;
            _matTiles.Add(MakeTile(_gMats, mat.ToString(), ShipyardChromeLayout.CardW, T("shipyard_mat_" + (int)mat), () => _v.PickMaterial(m),
                () => DivuvoShipyardView.MaterialPicture(m)));
            // A material is taken on a release without a drag: a drag along the row scrolls it.
            _matTiles[^1].Press.TapOnUp = true;
        }

        yield return "chrome";

        _v.Rent.RefreshLocks();
        yield return "chrome";

        _v.Blocks.BuildGhostBar(safe);
        yield return "chrome";

        _partBar = Node("Part Bar", safe);
        Stretch(_v.Elements.PlateImage(_partBar, "Plate", Glass, KeyRadius, raycast: true).RectTransform);
        _v.Elements.LineImage(_partBar, new UiColor(Select.R, Select.G, Select.B, 0.55f), KeyRadius);
        UiColor faint = new(1, 1, 1, 0.12f);
        BarButton(0, "mirror", "shipyard_mirror", faint, Fg, _v.FlipChosen);
        yield return "chrome";

        BarButton(1, "palette", "shipyard_color", faint, Fg, _v.ColourChosen);
        yield return "chrome";

        BarButton(2, "trash", "shipyard_remove", Bad, UiColor.White, _v.RemoveChosen);
        _partBar.GameObject.SetActive(false);
        yield return "chrome";

        (_lbl, _lblText, _lblGroup) = Bubble(safe, "Label", 34.5f, bold: true);
        // A toast may run to two lines: it wraps at its widest and is written in white.
        (_toast, _toastText, _toastGroup) = Bubble(safe, "Toast", 39, bold: false);
        _toastText.EnableWordWrapping = true;
        _toastText.EnableAutoSizing = false;
        _toastText.Overflow = TextOverflow.Overflow;
        _toastText.Color = UiColor.White;
        _toast.GameObject.SetActive(false);
        _lbl.GameObject.SetActive(false);
        yield return "chrome";

        _v.ColourBox.BuildColourBox(safe);
        yield return "chrome";

        _fps = _v.Elements.Label(safe, bold: false, 27, FgDim, TextAlignment.Center);
        _fps.GameObject.Name = "Fps";
        _fps.GameObject.SetActive(false);
        _v.HandHint.BuildHandHint(safe);
        yield return "chrome";
    }

    /// <summary>The frame-rate label stays hidden: each frame puts it away should anything have shown it.</summary>
    internal void StepFps()
    {
        if (_fps is { GameObject.ActiveSelf: true } fps)
        {
            fps.GameObject.SetActive(false);
        }
    }

    /// <summary>The rail id of a part tab is this prefix and the tab's id.</summary>
    internal const string TabRail = "tab:";

    /// <summary>The name over the Paint step's swatches: the chosen part's, or the ask for one.</summary>
    private TextLabel? _partName;

    internal TextLabel? PartNameLabel => _partName;

    /// <summary>The name of a grid part: the hull of a design, a placed part (its key is "art:" + id + "#" + index)
    /// by its catalogue name, a kit part by its kind.</summary>
    internal static string GridPartName(string? key)
    {
        if (key is not null && key.StartsWith("art:hull:", StringComparison.Ordinal))
        {
            return T("shipyard_part_hull");
        }

        if (key is not null && key.StartsWith("art:", StringComparison.Ordinal))
        {
            int hash = key.LastIndexOf('#');
            string id = hash >= 5 ? key[4..hash] : key[4..];
            return ShipyardArt.NameKey(id) is { } nameKey ? T(nameKey) : "";
        }

        return T("shipyard_part_" + key);
    }

    /// <summary>The caption of each part tab's rail.</summary>
    internal static readonly Dictionary<string, string> TabWords = new(StringComparer.Ordinal)
    {
        ["houses"] = "shipyard_part_house", ["funnels"] = "shipyard_part_funnel", ["masts"] = "shipyard_part_mast",
        ["cargo"] = "shipyard_tab_cargo", ["guns"] = "shipyard_tab_guns", ["fun"] = "shipyard_tab_fun",
    };

    /// <summary>The chosen part tab: the tray of a painted design shows its parts; none while no tab has parts.</summary>
    internal string? PartTab => _partTab;

    internal void ChooseTab(string tab) => _partTab = tab;

    /// <summary>The part that pictures a tab on its rail: the tab's own icon part, else its first part; none when the
    /// tab has no part.</summary>
    internal static string? TabPicturePart(ShipyardArtTab tab)
    {
        string? first = null;
        foreach (ShipyardArtPart part in ShipyardArt.Parts)
        {
            if (part.IsHull || ShipyardArt.TabOf(part) != tab.id)
            {
                continue;
            }

            if (part.id == tab.icon)
            {
                return part.id;
            }

            first ??= part.id;
        }

        return first;
    }

    /// <summary>The tab a tray part is filed under.</summary>
    internal static string? TabOfPart(string id) => ShipyardArt.TabOf(ShipyardArt.Part(id));

    /// <summary>A picture rail's picture is made once, by the build's next step or the first layout that finds none.</summary>
    private static void TakeRailPicture(ShipyardChromeKey rail)
    {
        if (rail.MakePicture is { } make && rail.Icon is { Texture: null })
        {
            rail.MakePicture = null;
            rail.Icon.Texture = make();
        }
    }

    /// <summary>The rails in their table's order.</summary>
    private static readonly string[] RailOrder = ["ready", "hulls", "cols", "mats", "bow", "stern", "brush", "erase", "fill", "rect", "box", "xray"];

    private static string RailIcon(string id) => id switch
    {
        "hulls" => "hull",
        "ready" => "ships",
        "cols" => "palette",
        "mats" => "layers",
        "erase" => "eraser",
        _ => id,
    };

    private static string RailCaption(string id) => id switch
    {
        "hulls" => "shipyard_hulls",
        "ready" => "shipyard_ready_made",
        "cols" => "shipyard_color",
        "mats" => "shipyard_material",
        "brush" => "shipyard_brush",
        "erase" => "shipyard_eraser",
        "fill" => "shipyard_fill",
        "rect" => "shipyard_rect",
        "box" => "shipyard_details",
        "bow" => "shipyard_bow",
        "stern" => "shipyard_stern",
        _ => "shipyard_xray",
    };

    internal ShipyardChromeKey MakeKey(RectTransform parent, string name, string? iconId, string? captionKey, Action pressed, DivuvoUiCue? cue = DivuvoUiCue.Tap,
        float radius = KeyRadius, float captionSize = 28.5f, bool bold = false, float iconSize = 63)
    {
        RectTransform rt = Node(name, parent);
        Image plate = _v.Elements.PlateImage(rt, "Plate", Glass, radius, raycast: true);
        Stretch(plate.RectTransform);
        Image line = _v.Elements.LineImage(rt, GlassLine, radius);
        ShipyardPress press = ShipyardElements.Press(rt.GameObject, plate, () =>
        {
            if (cue is { } c)
            {
                Cue(c);
            }

            pressed();
        }, -1, expand: true);
        RawImage? icon = null;
        if (iconId is not null)
        {
            RectTransform irt = Node("Icon", rt);
            icon = irt.GameObject.AddComponent<RawImage>();
            icon.RaycastTarget = false;
            icon.Texture = Icon(iconId);
            icon.Color = Fg;
        }

        TextLabel? caption = captionKey is null ? null : _v.Elements.Label(rt, bold, captionSize, Fg, TextAlignment.Center);
        return new ShipyardChromeKey
        {
            Rt = rt, Plate = plate, Line = line, Icon = icon, Caption = caption, Press = press, Action = name, IconId = iconId, CaptionKey = captionKey,
            IconSize = iconSize,
        };
    }

    /// <summary>The part bar's buttons, left to right, with their caption keys: mirror, colour, remove.</summary>
    internal IReadOnlyList<(ShipyardPress Press, TextLabel Caption, string Key)> PartBarButtons => _barButtons;

    private readonly List<(ShipyardPress Press, TextLabel Caption, string Key)> _barButtons = [];

    /// <summary>A button of the part bar: a disc with its icon over a caption, pressed once per press.</summary>
    private void BarButton(int i, string iconId, string captionKey, UiColor disc, UiColor ink, Action pressed)
    {
        RectTransform rt = Node("Button " + iconId, _partBar!);
        Image hit = rt.GameObject.AddComponent<Image>();
        hit.Color = new UiColor(1, 1, 1, 0);
        ShipyardPress press = ShipyardElements.Press(rt.GameObject, hit, pressed, -1, expand: true);
        Place(rt, 15 + 138 * i, 15, 132, 138);
        RectTransform drt = Node("Disc", rt);
        Image discImage = drt.GameObject.AddComponent<Image>();
        discImage.Sprite = ShipyardElements.Sprite(ShipyardSprites.Disc(0));
        discImage.Color = disc;
        discImage.RaycastTarget = false;
        ShipyardElements.PlaceCentre(drt, 0, 21, 96, 96);
        Image icon = _v.Elements.IconImage(drt, iconId, ink, 2.4f);
        ShipyardElements.PlaceCentre(icon.RectTransform, 0, 0, 54, 54);
        TextLabel caption = _v.Elements.Label(rt, bold: false, 28.5f, Fg, TextAlignment.Center);
        caption.Text = T(captionKey);
        RectTransform crt = caption.RectTransform;
        crt.AnchorMin = crt.AnchorMax = crt.Pivot = new Vector2(0.5f, 0);
        crt.AnchoredPosition = Vector2.Zero;
        crt.SizeDelta = new Vector2(132, 36);
        _barButtons.Add((press, caption, captionKey));
    }

    /// <summary>The part bar over the chosen part: above it, else level with it on the side with room, else under
    /// it; always inside the board's view.</summary>
    private void PlacePartBar(ShipyardItem item)
    {
        const float W = 438, H = 168;
        ShipyardCam cam = _v.Board.Cam;
        ShipyardViewRect view = _v.Board.BoardView;
        float left = cam.SX(item.X * 0.5f), width = cam.S * item.W * 0.5f;
        float top = cam.SY(item.Y * 0.5f), bottom = cam.SY((item.Y + item.H) * 0.5f);
        float xMin = view.X, xMax = Math.Max(xMin, view.Right - W), yMin = view.Y, yMax = Math.Max(yMin, view.Top - H);
        float x = Math.Clamp(left + width * 0.5f - W / 2, xMin, xMax);
        float y = top + 24;
        if (y + H > view.Top)
        {
            y = Math.Clamp((top + bottom) * 0.5f - H / 2, yMin, yMax);
            if (left + width + 24 + W <= view.Right)
            {
                x = left + width + 24;
            }
            else if (left - 24 - W >= xMin)
            {
                x = left - 24 - W;
            }
            else
            {
                y = Math.Clamp(bottom - 24 - H, yMin, yMax);
            }
        }

        // The bar lives in the safe area: placed from its corner.
        Vector2 o = _v.SafeOrigin();
        Place(_partBar!, x - o.X, y - o.Y, W, H);
        _partBar!.SetAsLastSibling();
    }

    internal ShipyardTile MakeTile(RectTransform parent, string key, float width, string? name, Action pressed, Func<UiTexture?> picture)
    {
        RectTransform rt = Node("Tile " + key, parent);
        Image plate = _v.Elements.PlateImage(rt, "Plate", Card, KeyRadius, raycast: true);
        Stretch(plate.RectTransform);
        Image ring = _v.Elements.LineImage(rt, GlassLine, 30);
        // The tiles lie side by side in a row that scrolls: a touch area grown past one would take its neighbour's taps.
        ShipyardPress press = ShipyardElements.Press(rt.GameObject, plate, pressed, -1, expand: false);
        RectTransform prt = Node("Picture", rt);
        var pic = prt.GameObject.AddComponent<RawImage>();
        pic.RaycastTarget = false;
        pic.Color = new UiColor(1, 1, 1, 0);
        TextLabel? label = name is null ? null : Label(rt, Fg, 24);
        if (label is not null)
        {
            // Two short lines fit the strip: a long name wraps close, and shrinks no smaller than 15.
            label.FontSizeMin = 15;
            label.EnableWordWrapping = true;
            label.LineSpacing = -14;
            label.Text = name!;
        }

        var tile = new ShipyardTile { Rt = rt, Plate = plate, Ring = ring, Pic = pic, Name = label, Press = press, Key = key, Width = width, MakePicture = picture };
        _lazyPictures.Add(tile);
        rt.GameObject.SetActive(false);
        return tile;
    }

    /// <summary>A painted hull tile: while the sample ship on that very hull stands on the slipway the tile only names
    /// the hull (the sample is not swept away for a bare hull); otherwise it starts a new ship on it.</summary>
    private void PaintedHullPressed(string style, ShipyardTile tile)
    {
        if (_v.Saving.GiftOnSlipway(style))
        {
            Cue(DivuvoUiCue.Tap);
            ShowLabel(HullName(style), tile);
            return;
        }

        _v.PickHull(style, tile);
    }

    /// <summary>A ship whose stern drives it with a propeller says so: a dark disc at the tile's upper left corner
    /// with the propeller in it.</summary>
    internal void AddPropellerMark(ShipyardTile tile, bool sails)
    {
        if (!sails)
        {
            return;
        }

        RectTransform rt = Node("Propeller", tile.Rt);
        Image disc = rt.GameObject.AddComponent<Image>();
        disc.Sprite = ShipyardElements.Sprite(ShipyardSprites.Disc(0));
        disc.Color = new UiColor(0.015686275f, 0.05490196f, 0.08627451f, 0.88f);
        disc.RaycastTarget = false;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0, 1);
        rt.AnchoredPosition = new Vector2(6, -6);
        rt.SizeDelta = new Vector2(42, 42);
        Image icon = _v.Elements.IconImage(rt, "prop", Fg, 2.2f);
        ShipyardElements.PlaceCentre(icon.RectTransform, 0, 0, 32, 32);
    }

    /// <summary>A colour swatch of the row or the colour box: a 72-wide disc, the picture given or a plain disc in the
    /// tint, in a ring, on a bare 93 × 156 hit area; it acts on a release without a drag.</summary>
    internal ShipyardTile MakeSwatch(RectTransform parent, string key, UiTexture? picture, UiColor tint, Action pressed)
    {
        RectTransform rt = Node("Swatch " + key, parent);
        Image hit = rt.GameObject.AddComponent<Image>();
        hit.Color = new UiColor(0, 0, 0, 0);
        hit.RaycastTarget = true;
        RectTransform discRt = Node("Disc", rt);
        var disc = discRt.GameObject.AddComponent<RawImage>();
        disc.Texture = picture ?? ShipyardElements.Sprite(ShipyardSprites.Disc(0)).Texture;
        disc.Color = tint;
        disc.RaycastTarget = false;
        ShipyardElements.PlaceCentre(discRt, 0, 0, 72, 72);
        RectTransform ringRt = Node("Ring", rt);
        Image ring = ringRt.GameObject.AddComponent<Image>();
        ring.Sprite = ShipyardElements.Sprite(ShipyardSprites.Disc(8));
        ring.RaycastTarget = false;
        ShipyardElements.PlaceCentre(ringRt, 0, 0, 72, 72);
        ShipyardPress press = ShipyardElements.Press(rt.GameObject, hit, pressed, -1, expand: false);
        press.TapOnUp = true;
        rt.GameObject.SetActive(false);
        return new ShipyardTile { Rt = rt, Plate = hit, Ring = ring, Pic = disc, Press = press, Key = key, Width = ShipyardChromeLayout.SwatchW, Swatch = true };
    }

    /// <summary>A swatch chosen wears a thicker ring in the accent and stands a little larger; one that cannot be
    /// pressed is faded.</summary>
    internal static void StyleSwatch(ShipyardTile swatch, bool on, bool enabled = true)
    {
        swatch.Lit = on;
        swatch.Press.Interactable = enabled;
        if (swatch.Ring is { } ring)
        {
            ring.Color = on ? Accent : new UiColor(1, 1, 1, 0.28f);
            ring.Sprite = ShipyardElements.Sprite(ShipyardSprites.Disc(on ? 12 : 8));
            ring.RectTransform.LocalScale = on ? new Vector3(1.12f, 1.12f, 1) : Vector3.One;
        }

        swatch.Pic.Color = swatch.Pic.Color with { A = enabled ? 1 : 0.4f };
        swatch.Pic.RectTransform.LocalScale = on ? new Vector3(1.12f, 1.12f, 1) : Vector3.One;
    }

    /// <summary>An opaque colour of 0xRRGGBB.</summary>
    internal static UiColor Rgb(uint rgb) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, 1);

    /// <summary>The chrome's words: bold and centred.</summary>
    internal TextLabel Label(RectTransform parent, UiColor colour, float size) => _v.Elements.Label(parent, bold: true, size, colour, TextAlignment.Center);

    /// <summary>An icon of the yard's icon set as a texture, made once per id.</summary>
    internal UiTexture Icon(string id)
    {
        if (_icons.TryGetValue(id, out UiTexture? texture))
        {
            return texture;
        }

        ShipyardTexture icon = ShipyardSprites.Icon(id, 96, id switch { "tick" => 3, "help" or "check" => 2.6f, _ => 2.2f }).Texture;
        texture = UiTexture.FromRgba(icon.Width, icon.Height, icon.Rgba ?? new byte[icon.Width * icon.Height * 4], rowsFromTop: false, name: "shipyard_icon_" + id);
        _icons[id] = texture;
        _v.Board.OwnedTextures.Add(texture);
        return texture;
    }

    // ---- Syncing with the work ----

    /// <summary>The status chip from the estimate, and the fix keys it calls for.</summary>
    internal void SyncVerdict()
    {
        if (!_v.Built)
        {
            return;
        }

        ShipyardEstimate est = _w.Est;
        int degrees = (int)Math.Round(Math.Abs(est.Theta) * 180 / Math.PI, MidpointRounding.ToEven);
        (string text, string icon, UiColor disc) = VerdictOf(est.Verdict, degrees);
        _chipTitle!.Text = text;
        _chipDisc!.Color = disc;
        if (_chipIconId != icon)
        {
            _chipIconId = icon;
            _chipIcon!.Texture = Icon(icon);
        }

        _chipIcon!.Color = est.Verdict == ShipyardVerdict.Sink ? new UiColor(1, 1, 1, 1) : OnFg;
        _chipLine!.Color = est.Verdict == ShipyardVerdict.None ? GlassLine : disc.WithAlpha(0.75f);
        _fixLeaks!.Rt.GameObject.SetActive(est.Leaks.Count > 0);
        _fixBallast!.Rt.GameObject.SetActive(BallastHelps(est));
        StyleFix(_fixLeaks, new UiColor(0.86f, 0.55f, 0.02f, 1));
        StyleFix(_fixBallast, OnFg);
        if (_v.SafeArea is not null)
        {
            LayoutTop(_v.LastLayoutW, _v.LastLayoutH);
        }
    }

    /// <summary>The room the verdict chip takes: that of its widest word, whichever it shows now, so a ship that goes
    /// from "Sinks" to "Floats level" changes the chip's word and nothing else along the top rail.</summary>
    private float ChipRoom()
    {
        float widest = 0;
        foreach (ShipyardVerdict verdict in (ReadOnlySpan<ShipyardVerdict>)[ShipyardVerdict.Float, ShipyardVerdict.Sink, ShipyardVerdict.Flip, ShipyardVerdict.None])
        {
            // Two digits: the widest heel a floating ship's chip can name.
            widest = Math.Max(widest, Measure(_chipTitle, VerdictOf(verdict, 88).Text));
        }

        return Math.Max(widest, Measure(_chipTitle, T("shipyard_status_level")));
    }

    /// <summary>The ballast key shows for a ship that capsizes, or floats listing more than 2.5°.</summary>
    public static bool BallastHelps(ShipyardEstimate est) =>
        est.Verdict == ShipyardVerdict.Flip || (est.Verdict == ShipyardVerdict.Float && Math.Abs(est.Theta) > 2.5 * Math.PI / 180);

    /// <summary>The chip's text, icon and disc for a verdict and a heel in whole degrees.</summary>
    public static (string Text, string Icon, UiColor Disc) VerdictOf(ShipyardVerdict verdict, int degrees) => verdict switch
    {
        ShipyardVerdict.Float when degrees < 3 => (T("shipyard_status_level"), "tick", Ok),
        ShipyardVerdict.Float => (string.Format(System.Globalization.CultureInfo.InvariantCulture, T("shipyard_status_tilt"), degrees), "tilt", Warn),
        ShipyardVerdict.Sink => (T("shipyard_sinks"), "sink", Bad),
        ShipyardVerdict.Flip => (T("shipyard_capsizes"), "flip", Warn),
        _ => (T("shipyard_empty"), "float", new UiColor(1, 1, 1, 0.3f)),
    };

    /// <summary>Which groups, rails, tiles and keys the step shows and which of them are lit.</summary>
    internal void SyncBars()
    {
        if (!_v.Built)
        {
            return;
        }

        YardStep step = CurrentStep;
        if (step != YardStep.Parts || _w.G.Design is not { } design || _v.Tools.SelItem >= design.Parts.Count)
        {
            _v.Tools.SelItem = step == YardStep.Parts ? -1 : _v.Tools.SelItem;
        }

        if (step != YardStep.Parts)
        {
            _v.Tools.SelItem = -1;
        }

        Style(_undo!, false, _w.CanUndo);
        Style(_redo!, false, _w.CanRedo);
        for (int i = 0; i < _stepKeys.Count; i++)
        {
            StyleStep(_stepKeys[i], (int)step == i);
        }

        StyleMaster(_master!, step == YardStep.Master);
        foreach (ShipyardTile tile in _hullTiles)
        {
            StyleTile(tile, _w.DesignLive && _w.G.Design is { Ready: false } d && d.Hull == tile.Key);
            if (tile.Name is { Text.Length: 0 } name)
            {
                name.Text = HullName(tile.Key);
            }
        }

        foreach (ShipyardTile tile in _kitHullTiles)
        {
            StyleTile(tile, _w.KitLive && _w.G.Kit!.Type == tile.Key);
        }

        foreach (ShipyardTile tile in ReadyTiles)
        {
            StyleTile(tile, _w.G.Design is { Detached: false, Ready: true } d && d.Hull == tile.Key);
            if (tile.Name is { Text.Length: 0 } name)
            {
                name.Text = ReadyName(tile.Key);
            }

            tile.Badge?.GameObject.SetActive(!_v.Rent.FleetShipOpen(tile.Key));
        }

        ShipyardMat chosen = _w.Stage == ShipyardStage.Cells ? _w.Mat
            : _w.Stage == ShipyardStage.Parts && _w.SelPart > 0 && _w.FirstCellOf(_w.SelPart) is int first and >= 0 ? (ShipyardMat)_w.G.Mat[first] : ShipyardMat.None;
        bool partChosen = _w.SelPart > 0 && _w.SelPart < _w.G.Parts.Count && _w.G.Parts[_w.SelPart] is not null;
        foreach (ShipyardTile tile in _matTiles)
        {
            StyleTile(tile, tile.Key == chosen.ToString(), _w.Stage != ShipyardStage.Parts || partChosen);
        }

        ShipyardPart? part = partChosen ? _w.G.Parts[_w.SelPart] : null;
        if (_partName is not null)
        {
            // The Paint step names the part its swatches and materials go to, or asks for one.
            _partName.Text = part is null ? T("shipyard_pick_part") : GridPartName(part.Key);
            _partName.Font = part is null ? _v.Elements.Regular : _v.Elements.Bold;
            _partName.Color = part is null ? FgDim : Fg;
        }

        for (int i = 0; i < _colTiles.Count; i++)
        {
            bool on = part is not null && (i == 0 ? !part.Painted : part.Painted && part.Paint == ShipyardWork.Paints[i - 1]);
            StyleSwatch(_colTiles[i], on, part is not null);
        }

        foreach ((int size, ShipyardChromeKey key, Image square) in _sizeKeys)
        {
            Style(key, _w.Size == size);
            square.Color = key.Lit ? OnFg : Fg;
        }

        _v.ColourBox.SyncColourBox();
        RepaintMatTiles();
        _v.Blocks.SyncGhostBar();

        bool bar = step == YardStep.Parts && _v.Tools.SelItem >= 0 && _w.PartGhost is null && _v.Tools.Gesture is not { Kind: ShipyardGestureKind.PartDrag };
        _partBar!.GameObject.SetActive(bar);
        if (bar && _w.Layout() is { } layout && layout.Items.Find(it => it.Part == _v.Tools.SelItem) is { } item)
        {
            PlacePartBar(item);
        }

        if (_v.SafeArea is not null && _v.LastLayoutW > 0)
        {
            LayoutRail(_v.LastLayoutW, _v.LastLayoutH);
            LayoutRow(_v.LastLayoutW);
        }
    }

    /// <summary>A key lit (a light plate and outline under dark ink) or plain (glass with a faint outline under light
    /// ink); its ink is faint while it cannot be pressed.</summary>
    private static void Style(ShipyardChromeKey key, bool on, bool enabled = true)
    {
        key.Lit = on;
        key.Press.Interactable = enabled;
        if (key.Action == "go")
        {
            return;
        }

        key.Plate.Color = on ? On : Glass;
        if (key.Line is { } line)
        {
            line.Color = on ? On : GlassLine;
        }

        UiColor ink = (on ? OnFg : Fg).WithAlpha(enabled ? 1 : 0.35f);
        if (key.Icon is not null && !key.Pictured)
        {
            key.Icon.Color = ink;
        }

        if (key.Caption is not null)
        {
            key.Caption.Color = ink;
        }
    }

    /// <summary>The Expert key beside the steps: lit like a step of now (a light plate ringed in the select colour,
    /// dark ink); unlit a faint white plate and ring, not the glass of the other keys.</summary>
    private static void StyleMaster(ShipyardChromeKey key, bool on)
    {
        key.Lit = on;
        key.Press.Interactable = true;
        key.Plate.Color = on ? On : new UiColor(1, 1, 1, 0.13f);
        if (key.Line is { } line)
        {
            line.Color = on ? Select : new UiColor(1, 1, 1, 0.22f);
        }

        UiColor ink = on ? OnFg : Fg;
        key.Icon!.Color = ink;
        key.Caption!.Color = ink;
    }

    /// <summary>The step of now stands out on the bar: a light plate ringed and numbered in the select colour, dark
    /// ink; the others are bare, their numbers on faint discs.</summary>
    private static void StyleStep(ShipyardChromeKey key, bool on)
    {
        key.Lit = on;
        key.Press.Interactable = true;
        var none = new UiColor(0, 0, 0, 0);
        key.Plate.Color = on ? On : none;
        key.Line!.Color = on ? Select : none;
        key.Disc!.Color = on ? Select : new UiColor(1, 1, 1, 0.12f);
        UiColor ink = on ? OnFg : Fg;
        key.Num!.Color = ink;
        key.Icon!.Color = ink;
        key.Caption!.Color = ink;
        key.Caption.Text = T(key.CaptionKey!);
    }

    /// <summary>A rail lit in the select colour (a deep plate of it under its outline, icon and caption) or plain.</summary>
    private static void StyleRail(ShipyardChromeKey rail, bool on)
    {
        rail.Lit = on;
        rail.Press.Interactable = true;
        rail.Plate.Color = on ? new UiColor(Select.R * 0.25f, Select.G * 0.30f, Select.B * 0.36f, 0.94f) : Glass;
        if (rail.Line is { } line)
        {
            line.Color = on ? Select : GlassLine;
        }

        if (rail.Icon is not null && !rail.Pictured)
        {
            rail.Icon.Color = on ? Select : Fg;
        }

        if (rail.Caption is not null)
        {
            rail.Caption.Color = on ? Select : Fg;
        }
    }

    /// <summary>A fix key: lit, its icon in the fix's own colour.</summary>
    private static void StyleFix(ShipyardChromeKey key, UiColor icon)
    {
        key.Plate.Color = On;
        if (key.Line is { } line)
        {
            line.Color = On;
        }

        if (key.Icon is not null)
        {
            key.Icon.Color = icon;
        }

        if (key.Caption is not null)
        {
            key.Caption.Color = OnFg;
        }
    }

    /// <summary>The tiles' card colour.</summary>
    internal static readonly UiColor Card = new(13 / 255f, 36 / 255f, 54 / 255f, 0.94f);

    /// <summary>A tile on its card: ringed in the accent colour while chosen, faintly otherwise; its picture and name
    /// faded while it cannot be pressed.</summary>
    internal static void StyleTile(ShipyardTile tile, bool on, bool enabled = true)
    {
        tile.Lit = on;
        tile.Press.Interactable = enabled;
        tile.Plate.Color = Card;
        if (tile.Ring is { } ring)
        {
            ring.Color = on ? Accent : GlassLine;
            ring.PixelsPerUnitMultiplier = on ? 64f / 22 : 64f / 30;
        }

        tile.Pic.Color = tile.Pic.Color with { A = tile.Pic.Texture is null ? tile.Pic.Color.A : enabled ? 1 : 0.4f };
        if (tile.Name is not null)
        {
            tile.Name.Color = Fg.WithAlpha(enabled ? 1 : 0.5f);
        }
    }

    internal void RefreshTexts()
    {
        RefreshWords();
        _v.Blocks.RefreshBlockNames();
        SyncVerdict();
        SyncBars();
        Layout(false);
    }

    /// <summary>The captions of the keys and the names on the tiles, in the language and scale of now.</summary>
    internal void RefreshWords()
    {
        _v.LastTextScale = Divuvo.Localisation.ReferenceUiText.TextScale;
        _v.LastLanguage = Divuvo.Localisation.ReferenceUiText.LanguageCode;
        foreach (ShipyardChromeKey key in AllKeys())
        {
            if (key.Caption is not null && key.CaptionKey is not null)
            {
                key.Caption.Text = T(key.CaptionKey);
            }
        }

        foreach ((_, TextLabel caption, string captionKey) in _barButtons)
        {
            caption.Text = T(captionKey);
        }

        foreach (ShipyardTile tile in _hullTiles)
        {
            tile.Name!.Text = HullName(tile.Key);
        }

        for (int i = 0; i < _kitHullTiles.Count; i++)
        {
            _kitHullTiles[i].Name!.Text = T(ShipyardKitCatalog.Hulls[i].NameKey);
        }

        foreach (ShipyardTile tile in ReadyTiles)
        {
            tile.Name!.Text = ReadyName(tile.Key);
        }

        foreach (ShipyardTile tile in _matTiles)
        {
            tile.Name!.Text = T("shipyard_mat_" + (int)Enum.Parse<ShipyardMat>(tile.Key));
        }

        foreach (ShipyardTile tile in _partTiles)
        {
            tile.Name!.Text = PartName(tile.Key);
        }
    }

    private IEnumerable<ShipyardChromeKey> AllKeys()
    {
        foreach (ShipyardChromeKey? key in (ShipyardChromeKey?[])[_help, _fit, _close, _fixLeaks, _fixBallast, _master, _undo, _redo, _go])
        {
            if (key is not null)
            {
                yield return key;
            }
        }

        foreach (ShipyardChromeKey key in _stepKeys)
        {
            yield return key;
        }

        foreach (ShipyardChromeKey key in _rail.Values)
        {
            yield return key;
        }
    }

    /// <summary>A see-through bubble with a line round it and words across it; it fades through its canvas group and
    /// never takes a touch.</summary>
    private (RectTransform Rt, TextLabel Text, CanvasGroup Group) Bubble(RectTransform safe, string name, float size, bool bold)
    {
        RectTransform rt = Node(name, safe);
        Stretch(_v.Elements.PlateImage(rt, "Plate", Glass, 30, raycast: false).RectTransform);
        _v.Elements.LineImage(rt, GlassLine, 30);
        TextLabel text = _v.Elements.Label(rt, bold, size, Fg, TextAlignment.Center);
        text.RectTransform.AnchorMin = Vector2.Zero;
        text.RectTransform.AnchorMax = Vector2.One;
        text.RectTransform.OffsetMin = new Vector2(BubbleInsetX, BubbleInsetY);
        text.RectTransform.OffsetMax = new Vector2(-BubbleInsetX, -BubbleInsetY);
        CanvasGroup group = rt.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        return (rt, text, group);
    }

    /// <summary>The words' room inside a bubble.</summary>
    private const float BubbleInsetX = 30, BubbleInsetY = 12;

    /// <summary>A short message over the board for a few seconds.</summary>
    internal void Toast(string text, float seconds)
    {
        if (_v.Wheels.WheelsMode)
        {
            // The wheel editor has a toast of its own, drawn with the wheels.
            _v.Wheels.WToastSay(text);
            return;
        }

        if (_toast is null || _toastText is null || _v.SafeArea is not { } safe)
        {
            return;
        }

        _toastText.Text = text;
        _toastUntil = Now + seconds;
        if (_toastGroup is not null)
        {
            _toastGroup.Alpha = 1;
        }

        // As wide as the words need, up to the widest bubble, and as high as their lines; it stands over the strip.
        float widest = Math.Max(66, Math.Min(safe.Rect.Width - 96, 1560));
        Vector2 need = _toastText.GetPreferredValues(text, widest - 60, 400);
        float w = Math.Min(widest, need.X + 66), h = Math.Max(need.Y + 30, 84);
        Place(_toast, (safe.Rect.Width - w) / 2, 264, w, h);
        _toast.GameObject.SetActive(true);
    }

    /// <summary>Takes the toast down at once when it still says <paramref name="text"/>: a message the player's last
    /// step has made untrue does not stay up for the rest of its time.</summary>
    internal void DropToast(string text)
    {
        if (_toastUntil < 0 || _toast is null || _toastText?.Text != text)
        {
            return;
        }

        _toastUntil = -1;
        _toast.GameObject.SetActive(false);
    }

    /// <summary>Seconds the label bubble stays up before it fades, and the fades of the bubble and the toast.</summary>
    public const double LabelSeconds = 1.3;
    public const float LabelFade = 0.35f, ToastFade = 0.4f;

    /// <summary>Names a tile in a bubble over it for a moment; nothing for an empty text.</summary>
    internal void ShowLabel(string text, ShipyardTile over)
    {
        if (string.IsNullOrEmpty(text) || _lbl is null || _lblText is null || _lblGroup is null || _v.SafeArea is not { } safe || _row is null || RowContent is null)
        {
            return;
        }

        // The tile's top corners in the safe area.
        Vector2 at = RowTileAt(over);
        LabelOver(text, at.X + over.Rt.SizeDelta.X / 2, at.Y + over.Rt.SizeDelta.Y, safe);
    }

    /// <summary>The label bubble over a key placed straight in the safe area (a rail, say).</summary>
    internal void ShowLabel(string text, ShipyardChromeKey over)
    {
        if (string.IsNullOrEmpty(text) || _lbl is null || _lblText is null || _lblGroup is null || _v.SafeArea is not { } safe)
        {
            return;
        }

        LabelOver(text, over.Rt.AnchoredPosition.X + over.Rt.SizeDelta.X / 2, over.Rt.AnchoredPosition.Y + over.Rt.SizeDelta.Y, safe);
    }

    /// <summary>The bubble centred over a control's top edge (safe-area units), kept 24 in from the sides and under
    /// the top; it fades after 1.3 s.</summary>
    private void LabelOver(string text, float midX, float top, RectTransform safe)
    {
        _lblText!.Text = text;
        float w = Measure(_lblText, text) + 60, safeW = safe.Rect.Width, safeH = safe.Rect.Height;
        float x = Math.Max(24, Math.Min(midX - w / 2, safeW - w - 24));
        float y = Math.Min(top + 18, safeH - 84);
        Place(_lbl!, x, y, w, 72);
        _lbl!.GameObject.SetActive(true);
        _lbl.SetAsLastSibling();
        _lblGroup!.Alpha = 1;
        _lblUntil = Now + LabelSeconds;
    }

    internal void StepFades(double now)
    {
        float dt = EngineApp.Current?.Time.UnscaledDeltaTime ?? 0;
        if (_lblUntil >= 0 && now >= _lblUntil && _lblGroup is not null)
        {
            _lblGroup.Alpha = Math.Max(0, _lblGroup.Alpha - dt / LabelFade);
            if (_lblGroup.Alpha <= 0)
            {
                _lblUntil = -1;
                _lbl!.GameObject.SetActive(false);
            }
        }

        if (_toastUntil >= 0 && now >= _toastUntil)
        {
            float alpha = _toastGroup is null ? 0 : Math.Max(0, _toastGroup.Alpha - dt / ToastFade);
            if (_toastGroup is not null)
            {
                _toastGroup.Alpha = alpha;
            }

            if (alpha <= 0)
            {
                _toastUntil = -1;
                _toast!.GameObject.SetActive(false);
            }
        }
    }

    /// <summary>For benchmarks: the key of the tile whose picture was made last.</summary>
    internal string? LastPictureKey { get; private set; }

    /// <summary>For benchmarks: the key of the first tile the last call made a picture for.</summary>
    internal string? FirstPictureKey { get; private set; }

    /// <summary>Corners reused by the overlap test of the row's tiles.</summary>
    private static readonly Vector3[] TileCorners = new Vector3[4];

    /// <summary>Makes tile pictures within the budget, at least one a call: first the shown tiles that stand in the
    /// row's viewport, then the shown tiles scrolled out of it. Tiles of a group not shown wait until it is, a tile
    /// whose picture is not ready to be made waits until it is, and nothing is made while the row itself is hidden. Returns how many pictures were made.</summary>
    internal int FillPictures(double budgetMs)
    {
        if (_lazyPictures.Count == 0 || _row is null || !_row.GameObject.ActiveInHierarchy)
        {
            return 0;
        }

        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        (float vx0, float vy0, float vx1, float vy1) = WorldRect(_row);
        int made = 0;
        while (true)
        {
            int pick = -1;
            for (int pass = 0; pass < 2 && pick < 0; pass++)
            {
                for (int i = 0; i < _lazyPictures.Count; i++)
                {
                    ShipyardTile candidate = _lazyPictures[i];
                    if (!candidate.Rt.GameObject.ActiveInHierarchy || candidate.PictureReady?.Invoke() == false)
                    {
                        continue;
                    }

                    if (pass == 0)
                    {
                        (float x0, float y0, float x1, float y1) = WorldRect(candidate.Rt);
                        if (!(x0 < vx1 && x1 > vx0 && y0 < vy1 && y1 > vy0))
                        {
                            continue;
                        }
                    }

                    pick = i;
                    break;
                }
            }

            if (pick < 0)
            {
                return made;
            }

            // The first picture of a call is always made; after it, the next only while the budget lasts.
            double spent = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (made > 0 && spent >= budgetMs)
            {
                return made;
            }

            ShipyardTile tile = _lazyPictures[pick];
            _lazyPictures.RemoveAt(pick);
            LastPictureKey = tile.Key;
            if (made == 0)
            {
                FirstPictureKey = tile.Key;
            }

            UiTexture? texture = null;
            try
            {
                texture = tile.MakePicture?.Invoke();
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException)
            {
                Divuvo.Engine.Logging.Log.Warning("Shipyard: no picture for the tile " + tile.Key + " (" + e.GetType().Name + ": " + e.Message + ")");
            }

            tile.MakePicture = null;
            if (texture is not null)
            {
                _v.Board.OwnedTextures.Add(texture);
                tile.Pic.Texture = texture;
                tile.Pic.Color = UiColor.White;
                if (!tile.Swatch)
                {
                    PlaceTilePicture(tile);
                }
            }

            made++;
        }
    }

    /// <summary>A node's rectangle on screen, from its lower-left to its upper-right corner.</summary>
    private static (float X0, float Y0, float X1, float Y1) WorldRect(RectTransform rt)
    {
        rt.GetWorldCorners(TileCorners);
        return (TileCorners[0].X, TileCorners[0].Y, TileCorners[2].X, TileCorners[2].Y);
    }
}
