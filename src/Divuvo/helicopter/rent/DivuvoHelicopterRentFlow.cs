/*
 * Carries a helicopter rent offer from opening to its answer, one offer at a time. Ask opens the
 * window through _roads and hands it HandleRent and HandleLater as its two callbacks. HandleRent
 * leads to Grant, to StartVideo, or into a wait that moves on only while Update is called every
 * frame; StartVideo comes back through VideoClosed, which calls Grant for a rewarded result. These
 * steps share _kind, _from, _openedAt and the flags _waiting and _videoRunning, so the order in
 * which a step reads and clears them matters.
 */
using System.Globalization;
using Divuvo.Audio;
using Divuvo.Engine.Logging;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Localisation;
using Divuvo.Meta.Ads;
using Divuvo.Meta.AnalyticsObservers;
using Divuvo.Features;
using Divuvo.UI;

namespace Divuvo.Helicopter;

/// <summary>
/// The rent window of one helicopter kind: it opens over the game with the kind's picture, its rent length and the
/// Rent and Later keys. Rent waits (up to 10 s) for the rewarded video to be ready and plays it, or grants at once
/// when rentals need no video; only a video watched to the end grants the rent. Later, Escape or the window going
/// away grant nothing. A grant starts the kind's rent with two free restarts and hands the kind to
/// <c>granted</c>, which makes it current and brings the helicopter.
/// </summary>
internal sealed class DivuvoHelicopterRentFlow : IDivuvoFeature
{
    void IDivuvoFeature.Frame(in DivuvoFeatureFrame frame) => Update(frame.DeltaSeconds);

    public const string Placement = "heli_rent";
    public const int FreeRestartsPerRent = 2;
    /// <summary>How long Rent waits for the video to be ready, s.</summary>
    public const int WaitLimitSeconds = 10;
    /// <summary>
    /// An offer with this source gets its answer reported through DudazudNoteHeliAnswer: true from
    /// Grant, false from HandleLater.
    /// </summary>
    public const string DudazudFrom = "dudazud";

    /// <summary>
    /// May be null: Ask then refuses, and the steps that need it return without doing anything.
    /// </summary>
    private readonly IDivuvoHelicopterRentRoads? _roads;
    private readonly Func<DivuvoHelicopterRent> _rent;
    private readonly Func<DivuvoHelicopterKind> _current;
    private readonly Func<DivuvoHelicopterKind, UiSprite?> _picture;
    private readonly Action<DivuvoHelicopterKind, string> _granted;

    /// <summary>
    /// Null means that no other kind was asked for, and RentKind then calls _current() at each
    /// read. Code that still needs the offered kind must read it before clearing this field.
    /// </summary>
    private DivuvoHelicopterKind? _kind;
    private string _from = "other";
    /// <summary>
    /// Real time at which the offer opened; NaN means no offer is being timed, and OpenMilliseconds
    /// then gives -1.
    /// </summary>
    private double _openedAt = double.NaN;
    private int _shown;
    private bool _waiting, _videoRunning, _optionsRead;
    private double _waitSeconds;
    /// <summary>
    /// Error token of a failed load, null while none was noted. HandleRent clears it at the start
    /// of a wait; EndWait leaves it alone, because Update still logs it afterwards.
    /// </summary>
    private string? _waitFailure;
    private int _grants;

    /// <param name="granted">Hears the kind a rent was granted for and where its offer came from.</param>
    public DivuvoHelicopterRentFlow(IDivuvoHelicopterRentRoads? roads, Func<DivuvoHelicopterRent> rent, Func<DivuvoHelicopterKind> current,
        Func<DivuvoHelicopterKind, UiSprite?> picture, Action<DivuvoHelicopterKind, string> granted)
    {
        _roads = roads;
        _rent = rent;
        _current = current;
        _picture = picture;
        _granted = granted;
    }

    /// <summary>The kind offered: the one asked for, else the current one.</summary>
    public DivuvoHelicopterKind RentKind => _kind ?? _current();

    public bool Waiting => _waiting;

    public bool VideoRunning => _videoRunning;

    /// <summary>Offers shown in this run.</summary>
    public int OffersShown => _shown;

    public int Grants => _grants;

    /// <summary>The window is open for a helicopter.</summary>
    public bool WindowOpen => _roads?.HelicopterRentWindowOpen == true;

    /// <summary>
    /// Falls back to the config in code when there is no _roads or it has no config. Ask reads the
    /// length for the window and Grant reads it again, so the config at the moment of the grant
    /// decides the length of the rent.
    /// </summary>
    private int RentSecondsOf(DivuvoHelicopterKind kind) => (_roads?.RentConfig ?? Meta.RemoteConfig.DivuvoHelicopterRentConfig.Code).RentSecondsOf(kind.Id);

    /// <summary>Opens the rent window for <paramref name="kind"/> (the current kind when none); false when it may not
    /// open now.</summary>
    public bool Ask(string? from, DivuvoHelicopterKind? kind = null)
    {
        from = string.IsNullOrEmpty(from) ? "other" : from;
        if (kind is not null && !ReferenceEquals(kind, _current()))
        {
            _kind = kind;
        }

        DivuvoHelicopterKind k = RentKind;
        // A refusal leaves _shown and _openedAt untouched and writes no offer row; the player only
        // hears the Unavailable cue.
        if (_roads is not { } roads || !roads.RentWindowMayOpen)
        {
            Log.Info("DIVUVO_HELI_RENT window_refused from=" + from + " window=" + (_roads?.RentWindowBuilt == true ? 1 : 0)
                + " open=" + (_roads?.RentWindowOpen == true ? 1 : 0));
            DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Unavailable);
            _kind = null;
            return false;
        }

        try
        {
            // This value shapes the window and its texts only. HandleRent reads RentNeedsAd again
            // at the press, and that later reading decides whether a video is needed.
            bool withAd = roads.RentNeedsAd;
            if (withAd)
            {
                roads.EnsureRewardedAdProvider();
            }

            int seconds = RentSecondsOf(k);
            _from = from;
            _openedAt = roads.RealTime;
            _waiting = false;
            // Counted before the offer row is written, so the first offer of a run is logged with
            // n_session 1.
            _shown++;
            roads.CancelInputGestures();
            // The delivery helicopter has its own picture path and takes its name from the tool;
            // other kinds build the path from their id and translate their NameKey.
            bool delivery = ReferenceEquals(k, DivuvoHelicopterKind.Delivery);
            bool beam = k.Ability == DivuvoHelicopterAbility.Beam;
            roads.OpenHelicopterRentWindow(delivery ? "Helicopter/rent_helicopter" : "Helicopter/rent/" + k.Id, _picture(k),
                delivery ? DisplayName : ReferenceUiText.T(k.NameKey), seconds, withAd, HandleRent, HandleLater,
                beam ? "ufo_rent_offer_ad" : "heli_rent_offer_ad", beam ? "ufo_rent_offer_free" : "heli_rent_offer_free");
            DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.PanelOpen);
            roads.RuntimeEvent("HUD_OPEN", "surface=heli_rent");
            // The window has only just opened, so there is no open time to give and -1 is passed.
            // With a null reason, the row's reason column carries _from.
            OfferRow("shown", -1, null);
            IDivuvoRewardedAdProvider? provider = roads.RewardedProvider;
            Log.Info("DIVUVO_HELI_RENT offer from=" + from + " length_s=" + seconds + " video=" + (withAd ? 1 : 0) + " ready=" + (provider is { IsReady: true } ? 1 : 0)
                + " provider=" + (provider?.ProviderName ?? "none") + " n_session=" + _shown);
            return true;
        }
        catch (Exception exception)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("heli_rent", exception);
            _kind = null;
            return false;
        }
    }

    /// <summary>The helicopter's name in the window: the tool's own name.</summary>
    public static string DisplayName => ReferenceControlText.ToolName(DivuvoUiToolIconId.Helicopter, "Helicopter");

    /// <summary>Rent was pressed.</summary>
    internal void HandleRent()
    {
        // Drops a press that arrives after the window closed or while a video runs, so that one
        // offer cannot start a second video or grant.
        if (_roads is not { } roads || !roads.HelicopterRentWindowOpen || _videoRunning)
        {
            return;
        }

        if (_waiting)
        {
            Log.Info("DIVUVO_HELI_RENT wait_press_ignored");
            return;
        }

        if (!roads.RentNeedsAd)
        {
            Grant(forVideo: false);
            return;
        }

        // The press is dropped without a notice or a wait while another rent's video is pending;
        // the window stays open for a later press.
        if (roads.OtherRentVideoPending)
        {
            return;
        }

        IDivuvoRewardedAdProvider? provider = roads.EnsureRewardedAdProvider();
        // Waiting is only for a provider that exists, is not ready and is not showing. A missing
        // or showing provider also goes to StartVideo, which checks readiness itself and answers
        // with the unavailable notice.
        if (provider is null || provider.IsReady || provider.IsShowing)
        {
            StartVideo(0);
            return;
        }

        // The wait state is set before the listener is registered: NoteLoadFailure ignores errors
        // while _waiting is false, and clearing _waitFailure later could wipe out a failure
        // reported at once.
        _waiting = true;
        _waitSeconds = 0;
        _waitFailure = null;
        // A video that cannot load for want of a connection ends the wait at once rather than after the full limit.
        roads.ListenRewardedLoadFailures(_noteLoadFailure ??= NoteLoadFailure);
        roads.RentWindowWaiting(true);
        Log.Info("DIVUVO_HELI_RENT wait_start limit_s=" + WaitLimitSeconds + " sdk=" + roads.AdsStateName + " provider=" + provider.ProviderName);
    }

    /// <summary>The video could not load for want of a connection: the wait ends in the next frame.</summary>
    internal void NoteLoadFailure(string? error)
    {
        // Only errors naming the internet or a connection, in any letter case, cut the wait short.
        // "No Internet connection" matches; "no fill" does not, and the wait then runs on until a
        // video is ready or the limit is reached.
        if (_waiting && error is not null && (error.Contains("internet", StringComparison.OrdinalIgnoreCase) || error.Contains("connection", StringComparison.OrdinalIgnoreCase)))
        {
            _waitFailure = Meta.Ads.DivuvoAdsFlow.AdsErrorToken(error);
        }
    }

    /// <summary>Once a frame: the wait for the video, and the window kept or closed once the game it stood over is
    /// gone.</summary>
    internal void Update(double unscaledDelta)
    {
        if (_roads is not { } roads)
        {
            return;
        }

        if (!_optionsRead)
        {
            _optionsRead = true;
            Log.Info("DIVUVO_HELI_RENT ready left_s=" + _rent().SecondsLeftOf(_current().Id) + " rents=" + _rent().RentsOf(_current().Id)
                + " video=" + (roads.RentNeedsAd ? 1 : 0) + " " + roads.RentConfig.Describe());
        }

        // Runs before the wait is looked at, so a wait whose window is closed here can end as
        // cancelled in the same frame.
        KeepWindow(roads);
        if (!_waiting)
        {
            return;
        }

        // Taken before this frame's time is added, so a timeout logs slightly less than the limit:
        // with steps of 0.25 s, the frame that reaches 10 s reports 9750 ms.
        long waitMs = (long)(_waitSeconds * 1000.0);
        if (!roads.HelicopterRentWindowOpen)
        {
            EndWait();
            roads.AdWaitEnded("wait_cancelled", waitMs, Placement);
            Log.Info("DIVUVO_HELI_RENT wait_end result=cancelled wait_ms=" + waitMs);
            return;
        }

        // While suspended, the wait clock stands still and readiness is not checked.
        if (roads.Suspended)
        {
            return;
        }

        // Checked before the clock and the noted failure, so a video that is ready in the last
        // frame still plays.
        if (roads.RewardedProvider is { IsReady: true })
        {
            EndWait();
            Log.Info("DIVUVO_HELI_RENT wait_end result=video wait_ms=" + waitMs);
            StartVideo(waitMs);
            return;
        }

        // One frame adds at most 0.25 s: after a 3 s stall the wait has used up 0.25 s of its
        // limit, not 3 s. A negative step adds nothing.
        _waitSeconds += Math.Clamp(unscaledDelta, 0.0, 0.25);
        if (_waitFailure is null && _waitSeconds < WaitLimitSeconds)
        {
            return;
        }

        // The wait ends before the notice is shown, which takes the window out of its waiting
        // state and lets Rent be pressed again.
        EndWait();
        roads.AdWaitEnded("not_loaded", waitMs, Placement);
        RewardedRow("unavailable");
        Log.Info("DIVUVO_HELI_RENT wait_end result=" + (_waitFailure is { } failure ? "load_failed error=" + failure : "timeout") + " wait_ms=" + waitMs);
        Unavailable(roads);
    }

    private void KeepWindow(IDivuvoHelicopterRentRoads roads)
    {
        // The window is left alone during a video or a suspension even if the session is no longer
        // alive; the check takes effect in a later frame, once both are over.
        if (!roads.HelicopterRentWindowOpen || _videoRunning || roads.Suspended || roads.SessionAlive)
        {
            return;
        }

        roads.CloseRentWindow();
        OfferRow("failed", OpenMilliseconds(roads), "window_gone");
        _openedAt = double.NaN;
        Log.Info("DIVUVO_HELI_RENT closed reason=window_gone state=" + roads.AppStateName);
    }

    /// <summary>
    /// Keeps one delegate for the listener, so that repeated waits do not create a new one each
    /// time.
    /// </summary>
    private Action<string>? _noteLoadFailure;

    /// <summary>
    /// Clears the flag and removes the load listener in any case, but touches the window's waiting
    /// look only while the window is still open.
    /// </summary>
    private void EndWait()
    {
        _waiting = false;
        _roads?.ListenRewardedLoadFailures(null);
        if (_roads?.HelicopterRentWindowOpen == true)
        {
            _roads.RentWindowWaiting(false);
        }
    }

    private void Unavailable(IDivuvoHelicopterRentRoads roads)
    {
        roads.RentWindowNotice(ReferenceUiText.T("ad_unavailable"));
        DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Unavailable);
    }

    private void StartVideo(long waitMs)
    {
        if (_roads is not { } roads)
        {
            return;
        }

        // The video shows only when the provider has one ready; the ads' own opportunity row records a refusal.
        IDivuvoRewardedAdProvider? provider = roads.EnsureRewardedAdProvider();
        if (provider is not { IsReady: true })
        {
            RewardedRow("unavailable");
            Unavailable(roads);
            return;
        }

        // Set before the video is shown, so that VideoClosed clears it even if it is called back
        // at once. Set afterwards, it would stay true, and HandleRent would ignore further
        // presses.
        _videoRunning = true;
        roads.RentWindowBusy(true);
        Log.Info("DIVUVO_HELI_RENT video provider=" + provider.ProviderName + " wait_ms=" + waitMs);
        roads.ShowRewardedVideo(Placement, VideoClosed);
    }

    private void VideoClosed(DivuvoRewardedAdResult result)
    {
        _videoRunning = false;
        if (_roads is not { } roads)
        {
            return;
        }

        if (roads.HelicopterRentWindowOpen)
        {
            roads.RentWindowBusy(false);
        }

        // A failure while writing the row is caught here so that it cannot keep a watched video
        // from reaching Grant below.
        try
        {
            RewardedRow(result switch
            {
                DivuvoRewardedAdResult.Rewarded => "rewarded",
                DivuvoRewardedAdResult.Skipped => "skipped",
                DivuvoRewardedAdResult.Failed => "failed",
                _ => "unavailable",
            });
        }
        catch (Exception exception)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("heli_rent", exception);
        }

        if (result == DivuvoRewardedAdResult.Rewarded)
        {
            Grant(forVideo: true);
            return;
        }

        Log.Info("DIVUVO_HELI_RENT video_end result=" + result);
        // A skipped video brings no notice and no failure report; the window stays open and Rent
        // can be pressed again.
        if (result == DivuvoRewardedAdResult.Skipped)
        {
            return;
        }

        roads.RewardedShowFailed(result == DivuvoRewardedAdResult.Failed ? "provider_failed" : "not_loaded");
        Unavailable(roads);
    }

    private void Grant(bool forVideo)
    {
        if (_roads is not { } roads)
        {
            return;
        }

        DivuvoHelicopterKind kind = RentKind;
        int seconds = RentSecondsOf(kind);
        DivuvoHelicopterRent rent = _rent();
        // The rent and its free restarts are stored before any analytics or window call, so a
        // throw in the row below cannot lose them.
        long until = rent.StartOf(kind.Id, seconds);
        rent.GiveFreeAgainOf(kind.Id, FreeRestartsPerRent);
        _grants++;
        _kind = null;
        string from = _from;
        try
        {
            // The kind is passed explicitly because _kind is already null here, and RentKind would
            // name the current helicopter instead of the rented one.
            OfferRow("accepted", OpenMilliseconds(roads), null, kind);
            roads.Row("rent_start", ["content_type", "content_id", "duration_s", "count", "from", "after_ad"],
                ["heli", kind.Id, seconds, rent.RentsOf(kind.Id), from, forVideo]);
        }
        catch (Exception exception)
        {
            // The rent is stored; the window stays open over it.
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("heli_rent", exception);
            _granted(kind, from);
            return;
        }

        Log.Info("DIVUVO_HELI_RENT start until=" + until.ToString(CultureInfo.InvariantCulture) + " length_s=" + seconds + " ad=" + (forVideo ? 1 : 0)
            + " from=" + from + " rents=" + rent.RentsOf(kind.Id));
        _openedAt = double.NaN;
        if (from == DudazudFrom)
        {
            roads.DudazudNoteHeliAnswer(true, kind.Id);
        }

        if (forVideo)
        {
            roads.RentReward("heli", kind.Id);
        }

        if (_waiting)
        {
            EndWait();
        }

        if (roads.HelicopterRentWindowOpen)
        {
            roads.CloseRentWindow();
        }

        roads.RuntimeEvent("HUD_CLOSE", "surface=heli_rent");
        roads.CloseHudSurfaces();
        // Called last on this path, once the window and the HUD surfaces have been told to close.
        _granted(kind, from);
    }

    /// <summary>Later (or Escape) closed the window.</summary>
    internal void HandleLater()
    {
        if (_roads is not { } roads)
        {
            return;
        }

        // Ends the wait without EndWait, so the window is not told to leave its waiting state.
        if (_waiting)
        {
            long waitMs = (long)(_waitSeconds * 1000.0);
            _waiting = false;
            roads.ListenRewardedLoadFailures(null);
            roads.AdWaitEnded("wait_cancelled", waitMs, Placement);
        }

        long openMs = OpenMilliseconds(roads);
        _openedAt = double.NaN;
        // Written, like the answer below, before _kind is cleared, since both take the offered
        // kind from RentKind.
        OfferRow("declined", openMs, null);
        if (_from == DudazudFrom)
        {
            roads.DudazudNoteHeliAnswer(false, RentKind.Id);
        }

        _kind = null;
        roads.RuntimeEvent("HUD_CLOSE", "surface=heli_rent");
        roads.RentWindowClosed();
        Log.Info("DIVUVO_HELI_RENT later from=" + _from + " open_ms=" + openMs);
    }

    /// <summary>
    /// Opened at 12.0 and read at 15.25 gives 3250; a clock that went backwards gives 0.
    /// </summary>
    private long OpenMilliseconds(IDivuvoHelicopterRentRoads roads) =>
        double.IsNaN(_openedAt) ? -1 : (long)Math.Max(0.0, (roads.RealTime - _openedAt) * 1000.0);

    /// <summary>
    /// The kind argument is for callers that have already cleared _kind; without it the row names
    /// RentKind. A failure is reported and swallowed here, so the caller's remaining steps still
    /// run.
    /// </summary>
    private void OfferRow(string action, long openMs, string? reason, DivuvoHelicopterKind? kind = null)
    {
        try
        {
            _roads?.Row("rent_offer", ["action", "kind", "ship_id", "content_type", "content_id", "reason", "n_session", "open_ms", "policy"],
                [action, "heli", "helicopter", "heli", (kind ?? RentKind).Id, reason ?? _from ?? "none", _shown, openMs, _roads.AdPolicyId]);
        }
        catch (Exception exception)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("heli_rent", exception);
        }
    }

    private void RewardedRow(string result) =>
        _roads?.Row("ad_rewarded", ["ship_id", "content_type", "content_id", "placement", "result", "count", "source"],
            ["helicopter", "heli", RentKind.Id, Placement, result, _rent().RentsOf(_current().Id), _roads.RewardedSource]);
}
