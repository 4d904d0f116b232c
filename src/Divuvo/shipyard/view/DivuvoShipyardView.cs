using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Divuvo.Audio;
using Divuvo.Engine.Core;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Events;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Hud.Runtime;
using Divuvo.Localisation;
using Divuvo.Shipyard.Draw.Drawn;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.Store;
using Divuvo.Shipyard.View.Wheels;
using Divuvo.UI;
using static Divuvo.Shipyard.View.ShipyardNodes;

namespace Divuvo.Shipyard.View;

/// <summary>
/// The shipyard screen: a board on which the ship is edited cell by cell or part by part, with a top bar (steps,
/// Expert, the status chip and its fix keys, close), a rail column of tools and trays, and a bottom strip of undo,
/// redo, a row of tiles and the Go key. It is made in slices (each <see cref="MakePart"/> one piece), kept hidden
/// between visits, and edits only through the yard's <see cref="ShipyardWork"/>. It saves the edited ship itself
/// (0.4 s after the last edit, on hiding and on launching) and hands the host a copy of the ship to launch.
/// The screen keeps the making, the frame, the keys' actions and the samples; the board, the chrome, the board's
/// pointer tools, the block ghosts, the saving, the wheel editor and the cards are parts that own their fields, called
/// from the screen's frame in a fixed order.
/// </summary>
public sealed partial class DivuvoShipyardView : IDisposable
{
    public const int SortingOrder = 30000;
    public const float SaveDelay = 0.4f;
    public const float EstimateDelay = 0.07f;
    public const float PictureBudgetMs = 4;
    public const string LastPart = "estimate";
    public static readonly Vector2 ReferenceResolution = new(1920f, 1080f);

    private readonly ShipyardWork _w;
    private readonly ShipyardStore _store;
    private readonly ShipyardShelf _shelf;
    private readonly Transform _parent;
    internal DivuvoUiAssetCatalog Catalog { get; }

    /// <summary>The builders every control of the screen is made with.</summary>
    internal ShipyardElements Elements { get; }
    private readonly Dictionary<string, double> _partMs = new(StringComparer.Ordinal);
    private readonly double _catalogMs;
    private GameObject? _root;
    internal Canvas? Canvas { get; private set; }
    private RectTransform? _canvasRect;
    internal RectTransform? SafeArea { get; private set; }

    /// <summary>The safe area's bottom-left corner on the canvas: the bars and bubbles placed in it count from there.</summary>
    internal System.Numerics.Vector2 SafeOrigin() => SafeArea is { Parent: RectTransform root } safe
        ? new System.Numerics.Vector2(root.Rect.Width * safe.AnchorMin.X, root.Rect.Height * safe.AnchorMin.Y)
        : System.Numerics.Vector2.Zero;
    private GraphicRaycaster? _raycaster;
    private IEnumerator<string>? _making;
    private bool _waitingOnWorker;
    private double _partMax;
    private int _parts;
    internal bool Built { get; private set; }
    private bool _shown;
    internal bool Lefty { get; set; }
    public int Launches { get; internal set; }
    public string StandPlacement { get; private set; } = "";
    internal int Editing { get; set; }
    internal bool MadeFromDraftFile { get; private set; }
    internal double SaveAt { get; set; } = -1;
    internal double EstimateAt { get; set; } = -1;
    private double _openedAt;
    private int _edits;
    internal float LastLayoutW { get; set; }
    internal float LastLayoutH { get; set; }
    internal float LastTextScale { get; set; } = -1;
    internal string? LastLanguage { get; set; }

    /// <summary>The wheel editor, the screen's mode for drawn designs.</summary>
    internal ShipyardWheelEditor Wheels { get; }

    /// <summary>The rent card of the ready-made ships that are fleet ships.</summary>
    internal ShipyardRentCard Rent { get; }

    /// <summary>The help panel and the tutorial over the board.</summary>
    internal ShipyardCards Cards { get; }
    private readonly ShipyardLoupe _loupe;

    /// <summary>The hand that shows the first Parts step how a part is placed.</summary>
    internal ShipyardHandHint HandHint { get; }

    /// <summary>The free spots the Parts step marks for a part.</summary>
    internal ShipyardPartSpots PartSpots { get; }

    /// <summary>The Expert brush's colour button and box.</summary>
    internal ShipyardColourBox ColourBox { get; }
    internal bool SaveFailed { get; set; }
    internal double SaveRetryAt { get; set; } = -1;

    /// <summary>Makes the screen under a parent: at once, or, with <paramref name="inParts"/>, one piece per
    /// <see cref="MakePart"/> call.</summary>
    public DivuvoShipyardView(Transform parent, ShipyardWork work, ShipyardStore store, ShipyardShelf shelf, bool inParts = false)
    {
        _parent = parent;
        _w = work;
        _store = store;
        _shelf = shelf;
        Board = new ShipyardBoard(this, work);
        Chrome = new ShipyardChrome(this, work);
        Tools = new ShipyardBoardTools(this, work);
        Blocks = new ShipyardBlocks(this, work);
        Saving = new ShipyardSaving(this, work, store, shelf);
        Wheels = new ShipyardWheelEditor(this, work, store, shelf);
        Rent = new ShipyardRentCard(this);
        _loupe = new ShipyardLoupe(work);
        HandHint = new ShipyardHandHint(this, work);
        PartSpots = new ShipyardPartSpots(this, work);
        ColourBox = new ShipyardColourBox(this, work);
        long t0 = Stopwatch.GetTimestamp();
        Catalog = DivuvoHudResources.LoadAssetCatalog();
        _catalogMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        Elements = new ShipyardElements(Catalog);
        Cards = new ShipyardCards(this, shelf);
        _making = Make().GetEnumerator();
        if (!inParts)
        {
            FinishMaking();
        }
    }

    /// <summary>Raised by the Go key with a copy of the edited ship and its shelf place.</summary>
    public event Action<ShipyardGrid, int>? LaunchRequested;

    internal void RequestLaunch(ShipyardGrid ship, int place) => LaunchRequested?.Invoke(ship, place);

    /// <summary>Raised by the close key.</summary>
    public event Action? CloseRequested;

    /// <summary>Set by the host: plays a rewarded video for a yard item ("fleet:" + id, …) and says whether it was watched.</summary>
    public Action<string, Action<bool>>? TrialVideo;

    /// <summary>Set by the host: rents a fleet ship by video and says whether it is open now.</summary>
    public Action<string, Action<bool>>? RentShip;

    /// <summary>Set by the host: whether a fleet ship is the player's now (owned, free or rented); without it every
    /// fleet ship counts as open.</summary>
    public Func<string, bool>? FleetOpen;

    public bool Made => _making is null;

    /// <summary>The making waits on a worker (the hull's picture): the rest of this frame's slice is not spent on it.</summary>
    public bool WaitingOnWorker => _waitingOnWorker;

    public bool Visible => _root is { } root && root.ActiveSelf && _shown;

    public int Edits => _edits;

    public double SecondsOpen => _shown ? Now - _openedAt : 0;

    public ShipyardWork Work => _w;

    /// <summary>The wheel editor, the screen's mode for drawn designs.</summary>
    /// <summary>The board: its layers, its camera and the pictures of the ship, the grid and the marks.</summary>
    internal ShipyardBoard Board { get; }

    /// <summary>The top bar, the rail column and the bottom strip, and their layout.</summary>
    internal ShipyardChrome Chrome { get; }

    /// <summary>The board's pointer: the cell tools, part picks and drags, the pipette.</summary>
    internal ShipyardBoardTools Tools { get; }

    /// <summary>The block and detail ghosts of the kit ship.</summary>
    internal ShipyardBlocks Blocks { get; }

    /// <summary>The edited ship's files and when each is written.</summary>
    internal ShipyardSaving Saving { get; }

    /// <summary>The magnifier over a held stroke.</summary>
    internal ShipyardLoupe Loupe => _loupe;





    internal RectTransform? Root => _canvasRect;

    internal static double Now => EngineApp.Current?.Time.RealtimeSinceStartup ?? 0;

    internal static string T(string key) => ReferenceUiText.T(key);

    /// <summary>Makes the next piece; its name, "estimate" for the last, nothing once made.</summary>
    public string? MakePart()
    {
        if (_making is null)
        {
            return null;
        }

        long t0 = Stopwatch.GetTimestamp();
        string name = _making.MoveNext() ? _making.Current : LastPart;
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        _partMs[name] = _partMs.GetValueOrDefault(name) + ms;
        _parts++;
        _partMax = Math.Max(_partMax, ms);
        if (name != LastPart)
        {
            return name;
        }

        _making.Dispose();
        _making = null;
        double total = _catalogMs;
        foreach (double v in _partMs.Values)
        {
            total += v;
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_SHIPYARD_VIEW_MADE catalog_ms={0:0} ship_ms={1:0} board_ms={2:0} chrome_ms={3:0} loupe_ms={4:0} cards_ms={5:0} wheels_ms={6:0} estimate_ms={7:0} total_ms={8:0} parts={9} max_part_ms={10:0.0}",
            _catalogMs, Ms("ship"), Ms("board"), Ms("chrome"), Ms("loupe"), Ms("cards"), Ms("wheels"), Ms(LastPart), total, _parts, _partMax));
        return LastPart;
    }

    /// <summary>The longest single piece of the making so far, in milliseconds.</summary>
    public double LongestPartMs => _partMax;

    private double Ms(string part) => _partMs.GetValueOrDefault(part);

    public void FinishMaking()
    {
        while (MakePart() is not null)
        {
        }
    }

    private IEnumerable<string> Make()
    {
        RectTransform root = RectTransform.Create("Shipyard");
        root.SetParent(_parent, false);
        _root = root.GameObject;
        _canvasRect = root;
        var scaler = _root.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = ReferenceResolution;
        scaler.MatchWidthOrHeight = 1f;
        Canvas = _root.AddComponent<Canvas>();
        Canvas.SortingOrder = SortingOrder;
        _raycaster = _root.AddComponent<GraphicRaycaster>();
        Canvas.Enabled = false;
        _raycaster.Enabled = false;
        yield return "ship";

        ShipyardSettings settings = _store.Settings;
        Editing = Math.Max(0, settings.Editing);
        yield return "ship";

        ShipyardSpot spot = default;
        if (Editing > 0 && !_shelf.Load(Editing, _w.G, out spot))
        {
            Editing = 0;
        }

        yield return "ship";

        if (Editing == 0)
        {
            MadeFromDraftFile = _store.LoadDraft(_w.G, out spot);
        }

        if ((Editing > 0 || MadeFromDraftFile) && _w.DrawnLive)
        {
            // The ship opens in the wheel editor where it was left.
            Wheels.WTakeSpot(spot);
        }

        yield return "ship";

        // Hull pictures are the costliest pieces of the making: the edited ship's is painted on a worker while the
        // frames go on (the Hull step's tiles paint theirs when first shown).
        string? hull = Editing > 0 || MadeFromDraftFile ? _w.G.Design?.Hull : ShipyardSamples.StartHullId;
        // So are the parts of the ready-made tiles' ships, which the first frames with those tiles would draw.
        List<(string Id, Task<ShipyardSprite> Painting)> paintings = PaintHullsAhead(hull);
        List<(string Id, Task<ShipyardSprite> Drawing)> drawings = DrawReadyPartsAhead();
        while (paintings.Exists(p => !p.Painting.IsCompleted) || drawings.Exists(d => !d.Drawing.IsCompleted))
        {
            _waitingOnWorker = true;
            yield return "ship";
        }

        _waitingOnWorker = false;
        foreach ((string id, Task<ShipyardSprite> painting) in paintings)
        {
            if (!ShipyardDrawn.KeepPainted(id, painting))
            {
                Log.Warning("Shipyard: the hull picture " + id + " could not be painted ahead (" + painting.Exception?.GetBaseException().Message + ")");
            }
        }

        foreach ((string id, Task<ShipyardSprite> drawing) in drawings)
        {
            if (!(id.StartsWith('@') ? ShipyardArt.KeepHull(id[1..], ReadyMids, drawing) : ShipyardArt.KeepDrawn(id, drawing)))
            {
                Log.Warning("Shipyard: the part picture " + id + " could not be drawn ahead (" + drawing.Exception?.GetBaseException().Message + ")");
            }
        }

        if (Editing == 0 && !MadeFromDraftFile)
        {
            ShipyardSamples.StartShip(_w.G, T("shipyard_titanic"), _shelf.LowestFree());
        }

        yield return "ship";

        _w.Stage = settings.Stage;
        Lefty = settings.Lefty;
        Cards.TutorialSeen = settings.TutorialSeen;
        Launches = settings.Launches;
        StandPlacement = settings.StandPlacement;
        // A ship with live blocks or parts opens on its Parts step, a bare slipway in the block stage on the hulls.
        if (_w.BlocksLive)
        {
            _w.KitTray = ShipyardKitTray.Blocks;
        }
        else if (_w.Stage == ShipyardStage.Blocks)
        {
            _w.KitTray = ShipyardKitTray.Hulls;
        }

        _w.ClearHistory();
        _w.Changed();
        yield return "ship";

        Board.BuildBoard(root);
        yield return "board";

        SafeArea = Node("Safe Area", root);
        Stretch(SafeArea);
        SafeArea.GameObject.AddComponent<Divuvo.Hud.Layout.DivuvoHudSafeArea>();
        foreach (string step in Chrome.BuildChrome(SafeArea))
        {
            yield return step;
        }

        // The loupe stands over the bars: a stroke near the top or the bottom of the board is magnified over them.
        _loupe.Build(root);
        yield return "loupe";

        foreach (string step in Cards.BuildCards(root))
        {
            yield return step;
        }

        Wheels.BuildWheels(root);
        yield return "wheels";

        Built = true;
        _w.Estimate();
        _root.SetActive(false);
        yield return LastPart;
    }

    /// <summary>Shows the screen: texts, layout and the bars follow the ship being edited.</summary>
    public void Show()
    {
        if (_root is null)
        {
            return;
        }

        long t0 = Stopwatch.GetTimestamp();
        if (EventSystem.Current is null)
        {
            DivuvoHudResources.EnsureEventSystem(_parent);
        }

        Saving.KnowMadeShip();
        Saving.WNameFromShelf();
        bool woke = !_root.ActiveSelf;
        _warming = false;
        SetDrawn(true, true);
        _shown = true;
        _openedAt = Now;
        Tools.DropGesture();
        Board.SyncWheelsMode();
        if (Wheels.WheelsMode)
        {
            Wheels.RedrawWheelsNextFrame();
            Wheels.WOpened();
        }

        long t1 = Stopwatch.GetTimestamp();
        if (woke || !RoughlyEqual(ReferenceUiText.TextScale, LastTextScale) || ReferenceUiText.LanguageCode != LastLanguage)
        {
            Chrome.RefreshTexts();
        }

        long t2 = Stopwatch.GetTimestamp();
        Chrome.Layout(true);
        long t3 = Stopwatch.GetTimestamp();
        Chrome.SyncVerdict();
        Chrome.SyncBars();
        long t4 = Stopwatch.GetTimestamp();
        Rent.RefreshLocks();
        long t5 = Stopwatch.GetTimestamp();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_SHIPYARD_SHOW canvas_ms={0:0.0} texts_ms={1:0.0} layout_ms={2:0.0} sync_ms={3:0.0} mode_ms={4:0.0} woke={5}",
            Elapsed(t0, t1), Elapsed(t1, t2), Elapsed(t2, t3), Elapsed(t3, t4), Elapsed(t4, t5), woke ? 1 : 0));
        // A first visit on the board: the hand shows how a part goes on the ship. The wheels coach in their own way.
        if (Wheels.WheelsMode)
        {
            Cards.TutorialSeen = true;
        }
        else if (!Cards.TutorialSeen)
        {
            Cards.TutorialSeen = true;
            HandHint.StartHandHint();
            SaveAt = Now + SaveDelay;
        }
    }

    private static double Elapsed(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    /// <summary>Hides the screen; the edited ship is saved first.</summary>
    public void Hide()
    {
        if (_root is null)
        {
            return;
        }

        if (Tools.Gesture is not null)
        {
            Tools.AbortTool();
        }

        Tools.DropGesture();
        Wheels.WDropPointer();
        Rent.CloseModal();
        Cards.CloseHelp();
        Saving.SaveNow();
        Saving.FlushSnapshot();
        _shown = false;
        SetDrawn(false, true);
        Board.LetGoOfShipPixels();
    }

    /// <summary>Draws and takes touches again as its own state says, after something else changed its canvas.</summary>
    public void SyncDrawn() => SetDrawn(_shown || _warming, _shown);

    private void SetDrawn(bool drawn, bool touchable)
    {
        if (_root is null)
        {
            return;
        }

        _root.SetActive(drawn);
        Canvas!.Enabled = drawn;
        _raycaster!.Enabled = drawn && touchable;
        // The Go key takes touches through its own hit tester: with the screen's, unless a card lifted it.
        if (Chrome.GoRaycaster is { } go)
        {
            go.Enabled = drawn && touchable && !Rent.GoLifted;
        }
    }

    /// <summary>Once a frame, shown or not: pointers, the estimate after edits, the camera, the board's pictures,
    /// the tile pictures within their budget and the autosave.</summary>
    public void Update()
    {
        if (!Visible)
        {
            Saving.RetryHidden(Now);
            return;
        }

        double now = Now;
        float dt = Math.Min(EngineApp.Current?.Time.UnscaledDeltaTime ?? 0, ShipyardBoardCamera.MaxFrameSeconds);
        if (!RoughlyEqual(ReferenceUiText.TextScale, LastTextScale) || ReferenceUiText.LanguageCode != LastLanguage)
        {
            Chrome.RefreshTexts();
        }

        UiRect safe = SafeArea!.Rect;
        if (!RoughlyEqual(safe.Width, LastLayoutW) || !RoughlyEqual(safe.Height, LastLayoutH))
        {
            Chrome.Layout(false);
        }

        Board.SyncWheelsMode();
        if (Wheels.WheelsMode)
        {
            Wheels.WPoll(now);
        }
        else if (!Cards.ModalOpen && !Wheels.NameCard.WNameIsOpen)
        {
            Tools.PollPointers(now);
            Tools.PipetteCheck(now);
        }

        if (_w.HintStale && EstimateAt >= 0 && now >= EstimateAt)
        {
            EstimateAt = -1;
            _w.Estimate();
            Chrome.SyncVerdict();
        }

        Board.SyncWheelsMode();
        if (Wheels.WheelsMode)
        {
            _loupe.Set(false);
            Wheels.WFrame(now);
        }
        else
        {
            Wheels.NameCard.WNameStep();
            Board.StepCamera(dt);
            Board.DrawBoard(now);
            if (_loupe.Draw(now, Tools.Gesture, _canvasRect, Board, SafeArea))
            {
                Cards.KeepOnTop();
            }
            HandHint.StepHandHint(now);
        }

        Cards.UpdateCards(now);
        Chrome.StepFades(now);
        Chrome.FillPictures(PictureBudgetMs);
        Chrome.StepFps();
        if (SaveAt >= 0 && now >= SaveAt)
        {
            Saving.SaveNow();
        }
        else if (SaveFailed && SaveRetryAt >= 0 && now >= SaveRetryAt)
        {
            Saving.SaveNow();
        }
    }

    /// <summary>The back key: drops what is held or open on the board; false when nothing was.</summary>
    public bool Back()
    {
        if (!Visible)
        {
            return false;
        }

        if (Rent.RentCardOpen)
        {
            Rent.CloseModal();
            return true;
        }

        if (Cards.TutorialOpen)
        {
            Cards.CloseTutorial();
            return true;
        }

        if (Cards.BoardHelpOpen)
        {
            Cards.CloseHelp();
            return true;
        }

        if (Wheels.NameCard.WNameIsOpen)
        {
            Wheels.NameCard.WNameCancel();
            return true;
        }

        if (Wheels.WheelsMode)
        {
            return Wheels.WBack();
        }

        if (ColourBox.ColourBoxShown)
        {
            ColourBox.HideColourBox();
            Chrome.SyncBars();
            return true;
        }

        if (_w.Ghost is not null)
        {
            _w.Ghost = null;
            Chrome.SyncBars();
            return true;
        }

        if (_w.PartGhost is not null)
        {
            _w.PartGhost = null;
            Chrome.SyncBars();
            return true;
        }

        if (Tools.SelItem >= 0)
        {
            Tools.SelItem = -1;
            Chrome.SyncBars();
            return true;
        }

        return false;
    }

    public void Dispose()
    {
        _making?.Dispose();
        _making = null;
        Board.ShipTex?.Dispose();
        Board.ShipTex = null;
        Board.PaintTex?.Dispose();
        Board.PaintTex = null;
        Board.GhostTex?.Dispose();
        Board.GhostTex = null;
        Board.CellTex?.Dispose();
        Board.CellTex = null;
        Wheels.Picture.WDisposePictures();
        foreach (UiTexture texture in Board.OwnedTextures)
        {
            texture.Dispose();
        }

        Board.OwnedTextures.Clear();
        if (_root is not null)
        {
            _root.SetActive(false);
            _root.Transform.SetParent(null, false);
            EngineObject.Destroy(_root);
            _root = null;
        }
    }

    /// <summary>Every edit counts, schedules the estimate and the autosave.</summary>
    internal void Edited()
    {
        _edits++;
        double now = Now;
        EstimateAt = now + EstimateDelay;
        SaveAt = now + SaveDelay;
        Chrome.SyncBars();
    }

    /// <summary>Saves the edited ship <paramref name="seconds"/> from now (a later edit moves it on).</summary>
    internal void SaveIn(double seconds) => SaveAt = Now + seconds;

    /// <summary>A card opens over the board: a tool under way is taken back and the gesture dropped.</summary>
    internal void DropTool()
    {
        if (Tools.Gesture is not null)
        {
            Tools.AbortTool();
        }

        Tools.DropGesture();
    }

    /// <summary>As <see cref="DropTool"/>, and the colour box is hidden too.</summary>
    internal void LetGoOfBoard()
    {
        DropTool();
        ColourBox.HideColourBox();
    }

    /// <summary>A texture the screen disposes with itself.</summary>
    internal UiTexture Own(UiTexture texture)
    {
        Board.OwnedTextures.Add(texture);
        return texture;
    }

    /// <summary>A part put down on a spot: it is selected, the edit counts and the board follows it.</summary>
    internal void SelectPlaced()
    {
        Board.Placed();
        Tools.SelItem = _w.LastPlaced;
        YardPartPlaced(Tools.SelItem);
        Edited();
        Board.FitIfOutside();
    }

    internal static void Cue(DivuvoUiCue cue) => ShipyardElements.Cue(cue);

    /// <summary>The click of a part put on the ship: the wooden one for a part of wood or balsa.</summary>
    internal void YardPartPlaced(int index)
    {
        bool wood = _w.G.Design is { } d && index >= 0 && index < d.Parts.Count && d.Parts[index].Mat is ShipyardMat.Wood or ShipyardMat.Balsa;
        DivuvoUiFeedbackOutput.EmitYardPart(wood);
    }

    internal static bool RoughlyEqual(float a, float b) =>
        MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 8f * float.Epsilon);
}
