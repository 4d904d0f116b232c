using Divuvo.Common;
using Divuvo.Features;
using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Localisation;
using Divuvo.Meta.RemoteConfig;
using Divuvo.World;

namespace Divuvo.Docks;

/// <summary>
/// The guide's offers: at a player's own restart the guide's config decides from its stored state and the restart's
/// facts whether it offers its world for a video; an offer chosen waits for the next free moment after the restart
/// (the ship sailing, no other window, no lesson) and is dropped after 15 s. Its window is the world rent window with
/// the guide's title: Rent plays the video and a watched one rents the world and sails there, Later is a refusal
/// (which may rest the offer or quieten the guide), and a window gone any other way ends the offer unanswered. Its
/// helicopter offer opens the helicopter's rent dock on the guide's kind, which answers back: a rent taken from it, or
/// the dock closed without one. The player's bucket is drawn once and kept; players in the holdout never see the guide.
/// </summary>
internal sealed class DivuvoDudazudFlow : IDivuvoFeature
{
    void IDivuvoFeature.Frame(in DivuvoFeatureFrame frame) => Update();

    public const float PendingSeconds = 15f;
    public const string LaunchesKey = "DivuvoMvp.Analytics.Launches.v1";

    private readonly IDivuvoDudazudScene _scene;
    private readonly IDivuvoDudazudRoads _roads;
    private readonly DivuvoEngineServices _engine;
    private readonly IDivuvoHelicopterOffers _helicopter;
    private readonly DivuvoWorldRentFlow _worldRent;
    private readonly DivuvoRentWindow _rentWindow;
    private readonly Meta.Ads.DivuvoAdsFlow _ads;
    private readonly Meta.AnalyticsObservers.DivuvoAnalyticsShipObserver _lifetime;
    private readonly Action<string, string[], object[]> _row;
    private readonly Func<long> _nowSeconds;
    private readonly Func<int> _drawBucket;
    private DivuvoDudazudState? _state;
    private double _launchAt = double.NaN;
    private double _lastWindowAt = double.NaN;
    private double _openedAt = double.NaN;
    private float _pendingAt = -1f;
    private DivuvoDudazudOffer _pending;
    private DivuvoDudazudOffer _open;
    private string _content = string.Empty;
    private bool _armSent;
    private int _windowsThisLaunch;

    /// <summary>The guide's offers over the host's scene, the docks' restart facts and worlds, the helicopter's
    /// rentals, the world rentals with the rent window, the ads' rent rule, the analytics' lifetime counts and rows.</summary>
    public DivuvoDudazudFlow(IDivuvoDudazudScene scene, IDivuvoDudazudRoads roads, DivuvoEngineServices engine, Func<long> nowSeconds, IDivuvoHelicopterOffers helicopter,
        DivuvoWorldRentFlow worldRent, DivuvoRentWindow rentWindow, Meta.Ads.DivuvoAdsFlow ads, Meta.AnalyticsObservers.DivuvoAnalyticsShipObserver lifetime,
        Action<string, string[], object[]> row, Func<int>? drawBucket = null)
    {
        _scene = scene;
        _roads = roads;
        _engine = engine;
        _helicopter = helicopter;
        _worldRent = worldRent;
        _rentWindow = rentWindow;
        _ads = ads;
        _lifetime = lifetime;
        _row = row;
        _nowSeconds = nowSeconds;
        _drawBucket = drawBucket ?? (static () => Random.Shared.Next(100));
    }

    /// <summary>Where the guide's state is kept: the app's stored preferences.</summary>
    private Engine.Storage.Preferences Store => _engine.App.Preferences;

    /// <summary>Restarts may bring the guide's offers (the test games hold them back).</summary>
    public bool Offered { get; set; } = true;

    /// <summary>When play began, which the guide's offers are timed from; NaN before the first frame.</summary>
    internal double LaunchAt => _launchAt;

    internal double LastWindowAt => _lastWindowAt;

    internal double OpenedAt => _openedAt;

    /// <summary>Real time an offer was armed at; -1 when none waits.</summary>
    internal float PendingAt => _pendingAt;

    internal DivuvoDudazudOffer Pending => _pending;

    internal DivuvoDudazudOffer Open => _open;

    internal int WindowsThisLaunch => _windowsThisLaunch;

    /// <summary>The guide's stored state, read once.</summary>
    internal DivuvoDudazudState State => _state ??= DivuvoDudazudConfig.LoadState(Store);

    /// <summary>A window of the guide is up.</summary>
    public bool WindowOpen => _open != DivuvoDudazudOffer.None;

    /// <summary>At a restart that went ahead: an offer still waiting or open is dropped unanswered, and the guide may
    /// arm its next one. Never stands in the way of the restart.</summary>
    public void OnRestart(string source, bool afterOtherWindow)
    {
        try
        {
            // A watched video sails to the rented world at once: that restart answers the window.
            if (_open == DivuvoDudazudOffer.World && _worldRent.WorldRent.SecondsLeft(_content) > 0)
            {
                Answer(taken: true, "video");
            }
            else if (_open != DivuvoDudazudOffer.None || _pending != DivuvoDudazudOffer.None)
            {
                EndWithoutAnswer("restart");
            }

            Arm(source, afterOtherWindow);
        }
        catch (Exception exception)
        {
            Log.Error("DIVUVO_DUDAZUD failed at=restart source=" + source + " error=" + exception.GetType().Name + " " + exception.Message);
            _pending = DivuvoDudazudOffer.None;
        }
    }

    private void Arm(string source, bool afterOtherWindow)
    {
        DivuvoDudazudConfig config = DivuvoRemoteConfig.Dudazud;
        if (!Offered || config.ArmOf(Bucket()) != DivuvoDudazudArm.On)
        {
            return;
        }

        DivuvoWorldSelectEntry? world = FindWorld(config.World);
        double now = _engine.RealTime;
        string current = _roads.WorldId;
        var facts = new DivuvoDudazudFacts
        {
            OwnRestart = _roads.OwnRestart(source),
            InterDue = _ads.InterstitialDue,
            RentNeedsVideo = _ads.RentNeedsAd,
            WindowFree = !_roads.OtherWindowOpen,
            AfterOtherWindow = afterOtherWindow,
            TutorialPending = _roads.TutorialPending,
            Offline = _roads.Offline,
            VideoReady = _ads.RentVideoReady,
            SessionSeconds = double.IsNaN(_launchAt) ? 0.0 : now - _launchAt,
            SinceWindowSeconds = double.IsNaN(_lastWindowAt) ? double.NaN : now - _lastWindowAt,
            FirstLaunch = Store.GetInt(LaunchesKey, 0) < 2,
            WindowsThisLaunch = _windowsThisLaunch,
            RestartsLifetime = Math.Max(0, _lifetime.RestartsLifetime),
            SinksLifetime = Math.Max(0, _lifetime.SunkLifetime),
            Now = _nowSeconds(),
            TitanicTaken = _scene.NewcomerTaken,
            WorldEverRented = world is { Rents: > 0 },
            WorldForRent = world is { ForRent: true, IsRented: false } && !string.Equals(world.Id, current, StringComparison.Ordinal),
            InSea = DivuvoWorlds.Find(current) is not { } here || here.IsSea,
            HeliEverRented = _helicopter.EverRented(config.Heli),
            HeliForRent = _helicopter.ForRent(config.Heli),
        };
        DivuvoDudazudOffer offer = config.Decide(State, facts, out DivuvoDudazudSkip skip);
        if (offer == DivuvoDudazudOffer.None)
        {
            return;
        }

        if (skip != DivuvoDudazudSkip.None)
        {
            Log.Info("DIVUVO_DUDAZUD skip offer=" + DivuvoDudazudConfig.OfferName(offer) + " reason=" + DivuvoDudazudConfig.SkipName(skip)
                + " source=" + source);
            return;
        }

        _pending = offer;
        _pendingAt = (float)now;
        _content = offer == DivuvoDudazudOffer.Heli ? config.Heli : config.World;
        Log.Info("DIVUVO_DUDAZUD armed offer=" + DivuvoDudazudConfig.OfferName(offer) + Subject(offer) + " source=" + source);
    }

    /// <summary>Once a frame: the play clock, the arm's report once the config has answered, the open window and the
    /// offer waiting for its moment.</summary>
    public void Update()
    {
        double now = _engine.RealTime;
        if (double.IsNaN(_launchAt))
        {
            _launchAt = now;
        }

        try
        {
            SendArm();
            if (_open != DivuvoDudazudOffer.None)
            {
                _lastWindowAt = now;
                if (_open == DivuvoDudazudOffer.Heli)
                {
                    // The helicopter's dock answers for itself as it closes; gone without an answer, the offer ends.
                    if (!_helicopter.OfferWindowOpen)
                    {
                        EndWithoutAnswer("window_gone");
                    }
                }
                else if (!_rentWindow.IsOpen && !_worldRent.PendingAd)
                {
                    if (_worldRent.WorldRent.SecondsLeft(_content) > 0)
                    {
                        Answer(taken: true, "video");
                    }
                    else
                    {
                        EndWithoutAnswer("window_gone");
                    }
                }
            }

            if (_pending != DivuvoDudazudOffer.None)
            {
                UpdatePending(now);
            }
        }
        catch (Exception exception)
        {
            Log.Error("DIVUVO_DUDAZUD failed at=frame error=" + exception.GetType().Name + " " + exception.Message);
            _pending = DivuvoDudazudOffer.None;
        }
    }

    private void SendArm()
    {
        if (_armSent || !Meta.RemoteConfig.DivuvoRemoteConfig.FirstAnswerSettled)
        {
            return;
        }

        _armSent = true;
        int bucket = Bucket();
        string arm = DivuvoDudazudConfig.ArmName(DivuvoRemoteConfig.Dudazud.ArmOf(bucket));
        Log.Info("DIVUVO_DUDAZUD arm=" + arm + " bucket=" + bucket.ToString(CultureInfo.InvariantCulture) + " ads=" + (_ads.RentNeedsAd ? 1 : 0));
        _row("dudazud", ["action", "arm", "bucket"], ["arm", arm, bucket]);
    }

    private void UpdatePending(double now)
    {
        if (now - _pendingAt > PendingSeconds)
        {
            Drop("timeout");
            return;
        }

        if (!_scene.ShipReady || _roads.OtherWindowOpen || _roads.TutorialPending || _pending == DivuvoDudazudOffer.Heli && _helicopter.Out)
        {
            return;
        }

        DivuvoDudazudConfig config = DivuvoRemoteConfig.Dudazud;
        if (!config.Enabled)
        {
            Drop("off");
            return;
        }

        if (_ads.RentNeedsAd && !_ads.RentVideoReady)
        {
            Drop("no_video");
            return;
        }

        DivuvoWorldSelectEntry? entry = null;
        if (_pending == DivuvoDudazudOffer.Heli ? !_helicopter.ForRent(_content)
            : (entry = FindWorld(_content)) is not { ForRent: true, IsRented: false })
        {
            Drop("refused");
            return;
        }

        if (_pending == DivuvoDudazudOffer.Heli && !_helicopter.OpenOffer(_content))
        {
            Drop("refused");
            return;
        }

        DivuvoDudazudOffer offer = _pending;
        _pending = DivuvoDudazudOffer.None;
        _pendingAt = -1f;
        _open = offer;
        _openedAt = now;
        _lastWindowAt = now;
        _windowsThisLaunch++;
        DivuvoDudazudConfig.NoteShown(State, offer, Math.Max(0, _lifetime.RestartsLifetime));
        DivuvoDudazudConfig.SaveState(State, Store);
        Log.Info("DIVUVO_DUDAZUD shown offer=" + DivuvoDudazudConfig.OfferName(offer) + Subject(offer) + " " + State.Describe());
        Row("shown", "none");
        if (entry is not null)
        {
            _worldRent.Offer(entry, Title(entry), Later);
        }
    }

    /// <summary>The helicopter's rent dock answers the guide's offer: a rent taken from it (of this or another kind),
    /// or the dock closed without one. Heard only while the helicopter offer is open.</summary>
    public void NoteHeliAnswer(bool taken, string kindId)
    {
        if (_open != DivuvoDudazudOffer.Heli)
        {
            return;
        }

        try
        {
            _content = string.IsNullOrEmpty(kindId) ? "helicopter" : kindId;
            DivuvoRemoteConfig.Dudazud.NoteAnswer(State, DivuvoDudazudOffer.Heli, taken, _nowSeconds());
            DivuvoDudazudConfig.SaveState(State, Store);
            Row(taken ? "accepted" : "declined", "none");
            Log.Info("DIVUVO_DUDAZUD " + (taken ? "taken" : "later") + " offer=heli kind=" + _content + " " + State.Describe());
        }
        catch (Exception exception)
        {
            Log.Error("DIVUVO_DUDAZUD failed at=heli_answer error=" + exception.GetType().Name + " " + exception.Message);
        }
        finally
        {
            _open = DivuvoDudazudOffer.None;
            _openedAt = double.NaN;
        }
    }

    /// <summary>The guide's own words for its iceberg world, else the world's name.</summary>
    private static string Title(DivuvoWorldSelectEntry entry) =>
        string.Equals(entry.Id, DivuvoDudazudConfig.DefaultWorld, StringComparison.Ordinal)
            ? ReferenceUiText.T("dudazud_world_titanic")
            : DivuvoWorldSelectView.WorldName(entry);

    private void Later()
    {
        if (_open != DivuvoDudazudOffer.None)
        {
            Answer(taken: false, "later");
        }
    }

    private void Answer(bool taken, string reason)
    {
        DivuvoDudazudOffer offer = _open;
        DivuvoRemoteConfig.Dudazud.NoteAnswer(State, offer, taken, _nowSeconds());
        DivuvoDudazudConfig.SaveState(State, Store);
        Log.Info("DIVUVO_DUDAZUD " + (taken ? "taken" : "later") + " offer=" + DivuvoDudazudConfig.OfferName(offer) + " world=" + _content
            + " " + State.Describe());
        Row(taken ? "accepted" : "declined", reason);
        _open = DivuvoDudazudOffer.None;
        _openedAt = double.NaN;
    }

    private void EndWithoutAnswer(string reason)
    {
        DivuvoDudazudOffer offer = _open != DivuvoDudazudOffer.None ? _open : _pending;
        Log.Info("DIVUVO_DUDAZUD ended offer=" + DivuvoDudazudConfig.OfferName(offer) + " reason=" + reason + " content=" + _content);
        if (_open != DivuvoDudazudOffer.None)
        {
            Row("ended", reason);
        }

        _open = DivuvoDudazudOffer.None;
        _openedAt = double.NaN;
        _pending = DivuvoDudazudOffer.None;
        _pendingAt = -1f;
    }

    private void Drop(string reason)
    {
        Log.Info("DIVUVO_DUDAZUD dropped offer=" + DivuvoDudazudConfig.OfferName(_pending) + " reason=" + reason + Subject(_pending));
        _pending = DivuvoDudazudOffer.None;
        _pendingAt = -1f;
    }

    /// <summary>What an offer is of, as the log lines name it: " world=" and the world, or " kind=" and the helicopter's.</summary>
    private string Subject(DivuvoDudazudOffer offer) => (offer == DivuvoDudazudOffer.Heli ? " kind=" : " world=") + _content;

    /// <summary>The player's holdout bucket, drawn once (0 to 99) and kept.</summary>
    private int Bucket()
    {
        if (State.bucket is < 0 or > 99)
        {
            State.bucket = Math.Clamp(_drawBucket(), 0, 99);
            DivuvoDudazudConfig.SaveState(State, Store);
        }

        return State.bucket;
    }

    private DivuvoWorldSelectEntry? FindWorld(string id)
    {
        foreach (DivuvoWorldSelectEntry entry in _roads.WorldEntries)
        {
            if (string.Equals(entry.Id, id, StringComparison.Ordinal))
            {
                return entry;
            }
        }

        return null;
    }

    private void Row(string action, string reason)
    {
        long openMs = double.IsNaN(_openedAt) ? 0 : (long)Math.Max(0, (_engine.RealTime - _openedAt) * 1000.0);
        _row("dudazud", ["action", "kind", "reason", "content_id", "n_session", "open_ms"],
            [action, DivuvoDudazudConfig.OfferName(_open != DivuvoDudazudOffer.None ? _open : _pending), reason, _content, _windowsThisLaunch, openMs]);
    }
}
