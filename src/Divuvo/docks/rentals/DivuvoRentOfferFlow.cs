using System.Globalization;
using Divuvo.Common;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Storage;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Localisation;
using Divuvo.Meta.RemoteConfig;

namespace Divuvo.Docks;

/// <summary>
/// The rent windows a restart may bring: the rent path's (the newcomer ship first, then the ships of its order one by
/// one, and a renewal of the last rental once it ran out) and, when nothing is left of the path, the day offer of one
/// rental ship. At a player's own restart the remote configs decide from the stored path and the restart's facts; a
/// window chosen holds the restart back until the player answers. Rent plays the video and a watched one rents the
/// ship and sails it (the restart becomes its load); Later, or a window gone any other way, lets the held restart go
/// on. A restart asked for while the window is up is swallowed. Never over the lesson or another window, and never
/// over the error card: a failure under the window ends the offer.
/// </summary>
internal sealed class DivuvoRentOfferFlow : IDivuvoFeature
{
    void IDivuvoFeature.Frame(in DivuvoFeatureFrame frame) => Update();

    private readonly IDivuvoRentOfferScene _scene;
    private readonly IDivuvoRentOfferRoads _roads;
    private readonly Meta.Ads.DivuvoAdsFlow _ads;
    private readonly DivuvoEngineServices _engine;
    private readonly IDivuvoHostStatus _status;
    private readonly DivuvoShipRentFlow _ships;
    private readonly Func<long> _nowSeconds;
    private readonly List<DivuvoRentPathShip> _pathShips = [];
    private readonly List<DivuvoRentOfferConfig.ShipFact> _dayShips = [];
    private DivuvoRentPathState? _state;
    private DivuvoRentWindowKind _kind = DivuvoRentWindowKind.Day;
    private string _ship = string.Empty;
    private string _source = string.Empty;
    private bool _open;
    private double _openedAt = double.NaN;
    private double _lastNoAt = double.NaN;
    private int _pathShownThisSession;
    private int _dayShownThisSession;
    private int _dayRestarts;

    /// <summary>The restart's rent offers over the host's scene, the docks' restart facts and rent window, and the ship
    /// rentals, with the ads' restart and rent rules, the engine's clock and the host's selected ship.</summary>
    public DivuvoRentOfferFlow(IDivuvoRentOfferScene scene, IDivuvoRentOfferRoads roads, DivuvoShipRentFlow ships, Func<long> nowSeconds, Meta.Ads.DivuvoAdsFlow ads,
        DivuvoEngineServices engine, IDivuvoHostStatus status)
    {
        _scene = scene;
        _roads = roads;
        _ads = ads;
        _engine = engine;
        _status = status;
        _ships = ships;
        _nowSeconds = nowSeconds;
    }

    /// <summary>Restarts may bring rent windows (the test games hold them back).</summary>
    public bool Offered { get; set; } = true;

    /// <summary>An offer's window is up and holds a restart back.</summary>
    public bool Pending => _open;

    /// <summary>The kind of the last offer shown (the day offer before any).</summary>
    internal DivuvoRentWindowKind Kind => _kind;

    internal string Ship => _ship;

    /// <summary>The fleet as the rent path last saw it.</summary>
    internal List<DivuvoRentPathShip> PathShips => _pathShips;

    internal double OpenedAt => _openedAt;

    internal double LastNoAt => _lastNoAt;

    /// <summary>The rent path's stored state, read once.</summary>
    internal DivuvoRentPathState State => _state ??= DivuvoRentPathConfig.LoadState(Store);

    private Preferences? Store => _roads is IDivuvoShipRentRoads ships ? ships.Preferences : null;

    /// <summary>While an offer's window is up a restart is swallowed.</summary>
    public bool IgnoresRestart(string source)
    {
        if (!_open || EndUnderError())
        {
            return false;
        }

        Log.Info("DIVUVO_MVP_RENT_OFFER restart_ignored source=" + source + " ship=" + _ship);
        return true;
    }

    /// <summary>At an accepted restart: asks the rent path (then the day offer) whether a window comes; true when one
    /// opened and holds the restart back.</summary>
    public bool TryTakeRestart(string source)
    {
        try
        {
            return TakeRestart(source);
        }
        catch (Exception exception)
        {
            // An offer that cannot be made never stands in the way of the restart.
            Log.Error("DIVUVO_MVP_RENT_OFFER failed source=" + source + " error=" + exception.GetType().Name + " " + exception.Message);
            _open = false;
            return false;
        }
    }

    private bool TakeRestart(string source)
    {
        if (_open || !Offered)
        {
            return false;
        }

        IReadOnlyList<DivuvoShipSelectEntry> entries = _scene.ShipEntries;
        DivuvoRentPathFacts facts = PathFacts(source, entries);
        DivuvoRentPathConfig path = DivuvoRemoteConfig.RentPath;
        DivuvoRentPathState state = State;
        DivuvoRentPathVerdict verdict = path.Decide(state, facts);
        if (verdict.Kind != DivuvoRentWindowKind.None && verdict.Row && verdict.Skip == DivuvoRentOfferSkip.None
            && verdict.Ship >= 0 && verdict.Ship < entries.Count)
        {
            DivuvoRentPathConfig.NoteShown(state, facts, verdict.Kind, verdict.Ship);
            DivuvoRentPathConfig.SaveState(state, Store);
            _pathShownThisSession++;
            if (verdict.NeedsAdSlot)
            {
                _ads.NoteRestartDecision(Meta.Ads.DivuvoAdDenyReason.RentOffer);
            }

            Open(verdict.Kind, entries[verdict.Ship], source);
            return true;
        }

        if (verdict.Kind != DivuvoRentWindowKind.None && verdict.Skip != DivuvoRentOfferSkip.None)
        {
            Log.Info("DIVUVO_MVP_RENT_OFFER skip kind=" + DivuvoRentPathConfig.KindName(verdict.Kind) + " reason="
                + DivuvoRentOfferConfig.SkipName(verdict.Skip) + " source=" + source);
        }

        if (facts.OwnRestart)
        {
            DivuvoRentPathConfig.CountRestart(state, facts);
            DivuvoRentPathConfig.SaveState(state, Store);
        }

        return verdict.DayMayRun && facts.OwnRestart && TryDayOffer(source, entries, facts);
    }

    private bool TryDayOffer(string source, IReadOnlyList<DivuvoShipSelectEntry> entries, in DivuvoRentPathFacts path)
    {
        _dayRestarts++;
        _dayShips.Clear();
        foreach (DivuvoShipSelectEntry entry in entries)
        {
            _dayShips.Add(new DivuvoRentOfferConfig.ShipFact(entry.ForRent, entry.IsRented || string.Equals(entry.Id, path.CurrentShip, StringComparison.Ordinal),
                entry.Rents));
        }

        int ship = DivuvoRentOfferConfig.PickShipOfTheDay(_dayShips, path.Day);
        double now = _roads.RealTime;
        var facts = new DivuvoRentOfferFacts
        {
            RentNeedsVideo = path.RentNeedsVideo,
            WindowFree = path.WindowFree,
            AfterOtherWindow = path.AfterOtherWindow,
            TutorialPending = path.TutorialPending,
            SessionSeconds = _engine.RealTime,
            ShownThisSession = _dayShownThisSession,
            SinceNoSeconds = double.IsNaN(_lastNoAt) ? double.NaN : now - _lastNoAt,
            AdDueRestarts = _dayRestarts,
            ShipAvailable = ship >= 0,
            Offline = path.Offline,
            VideoReady = path.VideoReady,
        };
        DivuvoRentOfferSkip skip = DivuvoRemoteConfig.RentOffer.Decide(facts);
        if (skip != DivuvoRentOfferSkip.None)
        {
            Log.Info("DIVUVO_MVP_RENT_OFFER skip kind=day reason=" + DivuvoRentOfferConfig.SkipName(skip) + " source=" + source);
            return false;
        }

        _dayRestarts = 0;
        _dayShownThisSession++;
        Open(DivuvoRentWindowKind.Day, entries[ship], source);
        return true;
    }

    private DivuvoRentPathFacts PathFacts(string source, IReadOnlyList<DivuvoShipSelectEntry> entries)
    {
        _pathShips.Clear();
        DivuvoRentStore store = _ships.Rentals.Store;
        foreach (DivuvoShipSelectEntry entry in entries)
        {
            _pathShips.Add(new DivuvoRentPathShip(entry.Id, entry.ForRent, entry.IsOwned, entry.IsRented, entry.Rents,
                entry.ForRent ? store.ReadRentUntil(entry.Id) : 0));
        }

        long now = _nowSeconds();
        return new DivuvoRentPathFacts
        {
            OwnRestart = _roads.OwnRestart(source),
            AdDue = _ads.InterstitialDue,
            KeepAdSlot = false,
            RentNeedsVideo = _ads.RentNeedsAd,
            WindowFree = !_roads.OtherWindowOpen,
            TutorialPending = _roads.TutorialPending,
            AfterOtherWindow = false,
            ShownThisSession = _pathShownThisSession,
            SessionCap = DivuvoRemoteConfig.RentOffer.SessionCap,
            Offline = _roads.Offline,
            VideoReady = _ads.RentVideoReady,
            Now = now,
            Day = DivuvoRentOfferConfig.LocalDayNumber(now, TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow).TotalSeconds),
            CurrentShip = _status.SelectedShipId,
            Ships = _pathShips,
        };
    }

    private void Open(DivuvoRentWindowKind kind, DivuvoShipSelectEntry entry, string source)
    {
        _kind = kind;
        _ship = entry.Id;
        _source = source;
        _open = true;
        _openedAt = _roads.RealTime;
        string name = string.IsNullOrWhiteSpace(entry.CatalogEntry.DisplayName) ? entry.Id : entry.CatalogEntry.DisplayName!;
        string title = DivuvoShipRentView.Fill(DivuvoRentPathConfig.TitleKey(kind), name, string.Empty);
        long seconds = DivuvoShipSelect.StartSeconds(_ships.Rentals.SecondsLeft(entry.Id), _ships.Rentals.RentSeconds);
        bool withAd = entry.RewardedAdsRequired >= 1;
        Log.Info("DIVUVO_MVP_RENT_OFFER shown kind=" + DivuvoRentPathConfig.KindName(kind) + " ship=" + entry.Id + " source=" + source
            + " seconds=" + seconds.ToString(CultureInfo.InvariantCulture) + " path=" + State.Describe());
        Row("shown", "none");
        _roads.OpenRentOffer(entry, title, seconds, withAd, () => _ships.Ask(entry, Accepted), Later);
    }

    /// <summary>The rental is granted and its ship is about to load: the offer ends first, so that the load, which
    /// takes the place of the held restart, is not swallowed as a restart asked for under the window (the rented ship
    /// then never sailed and that Try again was lost).</summary>
    private void Accepted(string ship)
    {
        if (!_open || !string.Equals(ship, _ship, StringComparison.Ordinal))
        {
            return;
        }

        _open = false;
        Log.Info("DIVUVO_MVP_RENT_OFFER accepted kind=" + DivuvoRentPathConfig.KindName(_kind) + " ship=" + _ship);
        Row("accepted", "video");
    }

    /// <summary>Once a frame: a window taken away without an answer ends the offer and lets the held restart go on.
    /// When the game fails under the window the offer ends with it: the error card's Try again is the one restart
    /// left, so the held one is dropped rather than run beside it.</summary>
    public void Update()
    {
        if (!_open || EndUnderError() || _roads.RentWindowOpen || _ships.PendingAd)
        {
            return;
        }

        _open = false;
        Log.Info("DIVUVO_MVP_RENT_OFFER closed kind=" + DivuvoRentPathConfig.KindName(_kind) + " ship=" + _ship + " reason=gone");
        _scene.ContinueRestart(_source);
    }

    /// <summary>The game failed under the window: the offer and its window end, and the restart they held is
    /// dropped (the error's own restart, automatic or the card's Try again, is the one that runs). True when it ended.</summary>
    private bool EndUnderError()
    {
        if (_status.State != AppState.Error)
        {
            return false;
        }

        _open = false;
        Log.Info("DIVUVO_MVP_RENT_OFFER closed kind=" + DivuvoRentPathConfig.KindName(_kind) + " ship=" + _ship + " reason=error");
        _roads.CloseRentWindow();
        return true;
    }

    private void Later()
    {
        if (!_open)
        {
            return;
        }

        _open = false;
        _lastNoAt = _roads.RealTime;
        if (_kind == DivuvoRentWindowKind.Newcomer)
        {
            State.newcomerDeclines = Math.Min(DivuvoRentPathState.CounterLimit, State.newcomerDeclines + 1);
            DivuvoRentPathConfig.SaveState(State, Store);
        }

        Log.Info("DIVUVO_MVP_RENT_OFFER declined kind=" + DivuvoRentPathConfig.KindName(_kind) + " ship=" + _ship);
        Row("declined", "later");
        _roads.RentWindowClosed();
        _scene.ContinueRestart(_source);
    }

    private void Row(string action, string reason)
    {
        long openMs = double.IsNaN(_openedAt) ? 0 : (long)Math.Max(0, (_roads.RealTime - _openedAt) * 1000.0);
        _roads.Row("rent_offer", ["action", "kind", "ship_id", "content_type", "content_id", "reason", "n_session", "open_ms", "policy"],
            [action, DivuvoRentPathConfig.KindName(_kind), _ship, "ship", _ship, reason,
                _kind == DivuvoRentWindowKind.Day ? _dayShownThisSession : _pathShownThisSession, openMs, DivuvoRemoteConfig.RentPath.RentPolicy]);
    }
}
