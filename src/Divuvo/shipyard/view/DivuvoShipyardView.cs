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

namespace Divuvo.Shipyard.View;

/// <summary>
/// The shipyard screen: a board on which the ship is edited cell by cell or part by part, with a top bar (steps,
/// Expert, the status chip and its fix keys, close), a rail column of tools and trays, and a bottom strip of undo,
/// redo, a row of tiles and the Go key. It is made in slices (each <see cref="MakePart"/> one piece), kept hidden
/// between visits, and edits only through the yard's <see cref="ShipyardWork"/>. It saves the edited ship itself
/// (0.4 s after the last edit, on hiding and on launching) and hands the host a copy of the ship to launch.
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
    private readonly DivuvoUiAssetCatalog _catalog;
    private readonly Dictionary<string, double> _partMs = new(StringComparer.Ordinal);
    private readonly double _catalogMs;
    private GameObject? _root;
    private Canvas? _canvas;
    private RectTransform? _canvasRect;
    private RectTransform? _safe;
    private GraphicRaycaster? _raycaster;
    private IEnumerator<string>? _making;
    private bool _waitingOnWorker;
    private double _partMax;
    private int _parts;
    private bool _built;
    private bool _shown;
    private bool _lefty;
    private int _launches;
    private string _standPlacement = "";
    private int _editing;
    private bool _madeFromDraftFile;
    private bool _madeShipKnown;
    private double _saveAt = -1;
    private double _estimateAt = -1;
    private double _openedAt;
    private int _edits;
    private float _lastLayoutW, _lastLayoutH;
    private float _lastTextScale = -1;
    private string? _lastLanguage;
    private ref (int Place, int Revision, int Step, int Section) _savedShip => ref _outsideLayout.SavedShip;
    private readonly ShipyardWheelEditor _wheels;
    private readonly ShipyardRentCard _rent;
    private readonly ShipyardCards _cards;
    private readonly ShipyardLoupe _loupe;
    private readonly ShipyardHandHint _hand;
    private readonly ShipyardPartSpots _spots;
    private readonly ShipyardColourBox _colour;
    private bool _saveFailed;
    private string? _saveFailedIn;
    private double _saveRetryAt = -1;

    /// <summary>Makes the screen under a parent: at once, or, with <paramref name="inParts"/>, one piece per
    /// <see cref="MakePart"/> call.</summary>
    public DivuvoShipyardView(Transform parent, ShipyardWork work, ShipyardStore store, ShipyardShelf shelf, bool inParts = false)
    {
        _parent = parent;
        _w = work;
        _store = store;
        _shelf = shelf;
        _wheels = new ShipyardWheelEditor(this, work, store, shelf);
        _rent = new ShipyardRentCard(this);
        _loupe = new ShipyardLoupe(work);
        _hand = new ShipyardHandHint(this, work);
        _spots = new ShipyardPartSpots(this, work);
        _colour = new ShipyardColourBox(this, work);
        long t0 = Stopwatch.GetTimestamp();
        _catalog = DivuvoHudResources.LoadAssetCatalog();
        _catalogMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        _cards = new ShipyardCards(this, shelf, _catalog);
        _making = Make().GetEnumerator();
        if (!inParts)
        {
            FinishMaking();
        }
    }

    /// <summary>Raised by the Go key with a copy of the edited ship and its shelf place.</summary>
    public event Action<ShipyardGrid, int>? LaunchRequested;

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

    /// <summary>The shelf place of the edited ship; 0 for the new ship kept in the draft.</summary>
    public int Editing => _editing;

    public int Edits => _edits;

    public int Launches => _launches;

    public string StandPlacement => _standPlacement;

    public double SecondsOpen => _shown ? Now - _openedAt : 0;

    public ShipyardWork Work => _w;

    /// <summary>The wheel editor, the screen's mode for drawn designs.</summary>
    internal ShipyardWheelEditor Wheels => _wheels;

    /// <summary>The rent card of the ready-made ships that are fleet ships.</summary>
    internal ShipyardRentCard Rent => _rent;

    /// <summary>The help panel and the tutorial over the board.</summary>
    internal ShipyardCards Cards => _cards;

    /// <summary>The magnifier over a held stroke.</summary>
    internal ShipyardLoupe Loupe => _loupe;

    /// <summary>The hand that shows the first Parts step how a part is placed.</summary>
    internal ShipyardHandHint HandHint => _hand;

    /// <summary>The free spots the Parts step marks for a part.</summary>
    internal ShipyardPartSpots PartSpots => _spots;

    /// <summary>The Expert brush's colour button and box.</summary>
    internal ShipyardColourBox ColourBox => _colour;

    internal RectTransform? SafeArea => _safe;

    internal Canvas? Canvas => _canvas;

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
        _canvas = _root.AddComponent<Canvas>();
        _canvas.SortingOrder = SortingOrder;
        _raycaster = _root.AddComponent<GraphicRaycaster>();
        _canvas.Enabled = false;
        _raycaster.Enabled = false;
        yield return "ship";

        ShipyardSettings settings = _store.Settings;
        _editing = Math.Max(0, settings.Editing);
        yield return "ship";

        if (_editing > 0 && !_shelf.Load(_editing, _w.G, out _))
        {
            _editing = 0;
        }

        yield return "ship";

        if (_editing == 0)
        {
            _madeFromDraftFile = _store.LoadDraft(_w.G, out _);
        }

        yield return "ship";

        // Hull pictures are the costliest pieces of the making: the edited ship's and the Hull step tiles' are
        // painted on workers while the frames go on.
        string? hull = _editing > 0 || _madeFromDraftFile ? _w.G.Design?.Hull : ShipyardSamples.StartHullId;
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

        if (_editing == 0 && !_madeFromDraftFile)
        {
            ShipyardSamples.StartShip(_w.G, T("shipyard_titanic"));
        }

        yield return "ship";

        _w.Stage = settings.Stage;
        _lefty = settings.Lefty;
        _cards.TutorialSeen = settings.TutorialSeen;
        _launches = settings.Launches;
        _standPlacement = settings.StandPlacement;
        _w.ClearHistory();
        _w.Changed();
        yield return "ship";

        BuildBoard(root);
        yield return "board";

        _loupe.Build(root);
        yield return "loupe";

        _safe = Node("Safe Area", root);
        Stretch(_safe);
        foreach (string step in BuildChrome(_safe))
        {
            yield return step;
        }

        foreach (string step in _cards.BuildCards(root))
        {
            yield return step;
        }

        _wheels.BuildWheels(root);
        yield return "wheels";

        _built = true;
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

        KnowMadeShip();
        WNameFromShelf();
        bool woke = !_root.ActiveSelf;
        _warming = false;
        SetDrawn(true, true);
        _shown = true;
        _openedAt = Now;
        DropGesture();
        SyncWheelsMode();
        if (_wheels.WheelsMode)
        {
            _wheels.RedrawWheelsNextFrame();
            _wheels.WOpened();
        }

        long t1 = Stopwatch.GetTimestamp();
        if (woke || !RoughlyEqual(ReferenceUiText.TextScale, _lastTextScale) || ReferenceUiText.LanguageCode != _lastLanguage)
        {
            RefreshTexts();
        }

        long t2 = Stopwatch.GetTimestamp();
        Layout(true);
        long t3 = Stopwatch.GetTimestamp();
        SyncVerdict();
        SyncBars();
        _rent.RefreshLocks();
        long t4 = Stopwatch.GetTimestamp();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_SHIPYARD_SHOW canvas_ms={0:0.0} texts_ms={1:0.0} layout_ms={2:0.0} sync_ms={3:0.0} mode_ms={4:0.0} woke={5}",
            Elapsed(t0, t1), Elapsed(t1, t2), Elapsed(t2, t3), Elapsed(t3, t4), 0.0, woke ? 1 : 0));
        if (!_cards.TutorialSeen)
        {
            _cards.TutorialSeen = true;
            _saveAt = Now + SaveDelay;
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

        if (_gest is not null)
        {
            AbortTool();
        }

        DropGesture();
        _wheels.WDropPointer();
        _rent.CloseModal();
        _cards.CloseHelp();
        SaveNow();
        FlushSnapshot();
        _shown = false;
        SetDrawn(false, true);
        LetGoOfShipPixels();
    }

    private void SetDrawn(bool drawn, bool touchable)
    {
        if (_root is null)
        {
            return;
        }

        _root.SetActive(drawn);
        _canvas!.Enabled = drawn;
        _raycaster!.Enabled = drawn && touchable;
    }

    /// <summary>Once a frame, shown or not: pointers, the estimate after edits, the camera, the board's pictures,
    /// the tile pictures within their budget and the autosave.</summary>
    public void Update()
    {
        if (!Visible)
        {
            RetryHidden(Now);
            return;
        }

        double now = Now;
        float dt = Math.Min(EngineApp.Current?.Time.UnscaledDeltaTime ?? 0, ShipyardBoardCamera.MaxFrameSeconds);
        if (!RoughlyEqual(ReferenceUiText.TextScale, _lastTextScale) || ReferenceUiText.LanguageCode != _lastLanguage)
        {
            RefreshTexts();
        }

        UiRect safe = _safe!.Rect;
        if (!RoughlyEqual(safe.Width, _lastLayoutW) || !RoughlyEqual(safe.Height, _lastLayoutH))
        {
            Layout(false);
        }

        SyncWheelsMode();
        if (_wheels.WheelsMode)
        {
            _wheels.WPoll(now);
        }
        else if (!_cards.ModalOpen && !_wheels.WNameIsOpen)
        {
            PollPointers(now);
            PipetteCheck(now);
        }

        if (_w.HintStale && _estimateAt >= 0 && now >= _estimateAt)
        {
            _estimateAt = -1;
            _w.Estimate();
            SyncVerdict();
        }

        SyncWheelsMode();
        if (_wheels.WheelsMode)
        {
            _loupe.Set(false);
            _wheels.WFrame(now);
        }
        else
        {
            _wheels.WNameStep();
            StepCamera(dt);
            DrawBoard(now);
            _loupe.Draw(now, _gest, _canvasRect, _cam, _shipRgba);
            _hand.StepHandHint(now);
        }

        _cards.UpdateCards(now);
        StepFades(now);
        FillPictures(PictureBudgetMs);
        if (_saveAt >= 0 && now >= _saveAt)
        {
            SaveNow();
        }
        else if (_saveFailed && _saveRetryAt >= 0 && now >= _saveRetryAt)
        {
            SaveNow();
        }
    }

    /// <summary>The back key: drops what is held or open on the board; false when nothing was.</summary>
    public bool Back()
    {
        if (!Visible)
        {
            return false;
        }

        if (_rent.RentCardOpen)
        {
            _rent.CloseModal();
            return true;
        }

        if (_cards.TutorialOpen)
        {
            _cards.CloseTutorial();
            return true;
        }

        if (_cards.BoardHelpOpen)
        {
            _cards.CloseHelp();
            return true;
        }

        if (_wheels.WNameIsOpen)
        {
            _wheels.WNameCancel();
            return true;
        }

        if (_wheels.WheelsMode)
        {
            return _wheels.WBack();
        }

        if (_colour.ColourBoxShown)
        {
            _colour.HideColourBox();
            SyncBars();
            return true;
        }

        if (_w.Ghost is not null)
        {
            _w.Ghost = null;
            SyncBars();
            return true;
        }

        if (_w.PartGhost is not null)
        {
            _w.PartGhost = null;
            SyncBars();
            return true;
        }

        if (_selItem >= 0)
        {
            _selItem = -1;
            SyncBars();
            return true;
        }

        return false;
    }

    public void Dispose()
    {
        _making?.Dispose();
        _making = null;
        _shipTex?.Dispose();
        _shipTex = null;
        _ghostTex?.Dispose();
        _ghostTex = null;
        _loupe.Dispose();
        _wheels.WDisposePictures();
        foreach (UiTexture texture in _ownedTextures)
        {
            texture.Dispose();
        }

        _ownedTextures.Clear();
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
        _estimateAt = now + EstimateDelay;
        _saveAt = now + SaveDelay;
        SyncBars();
    }

    /// <summary>Saves the edited ship <paramref name="seconds"/> from now (a later edit moves it on).</summary>
    internal void SaveIn(double seconds) => _saveAt = Now + seconds;

    /// <summary>A card opens over the board: a tool under way is taken back and the gesture dropped.</summary>
    internal void DropTool()
    {
        if (_gest is not null)
        {
            AbortTool();
        }

        DropGesture();
    }

    /// <summary>As <see cref="DropTool"/>, and the colour box is hidden too.</summary>
    internal void LetGoOfBoard()
    {
        DropTool();
        _colour.HideColourBox();
    }

    /// <summary>A texture the screen disposes with itself.</summary>
    internal UiTexture Own(UiTexture texture)
    {
        _ownedTextures.Add(texture);
        return texture;
    }

    /// <summary>A part put down on a spot: it is selected, the edit counts and the board follows it.</summary>
    internal void SelectPlaced()
    {
        _selItem = _w.LastPlaced;
        Edited();
        FitIfOutside();
    }

    internal static void Cue(DivuvoUiCue cue) => DivuvoUiFeedbackOutput.EmitCue(cue);

    internal static bool RoughlyEqual(float a, float b) =>
        MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 8f * float.Epsilon);
}
