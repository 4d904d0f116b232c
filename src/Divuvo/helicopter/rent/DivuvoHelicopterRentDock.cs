using Divuvo.Engine.Core;
using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI;
using Divuvo.Features;
using Divuvo.Localisation;
using Divuvo.Meta.Ads;
using Divuvo.Tools;
using Raylib_cs;
using Divuvo.Docks;

namespace Divuvo.Helicopter;

// The buttons, the picker dock and the rent: the call button opens the dock; a card of a rented kind takes it, a
// card of another opens the rent window on it (DivuvoHelicopterRentFlow), where a rewarded video on the local video
// screen rents it (at once when rentals need none). Only a video watched to the end grants the rent; the chosen kind
// and every rent are stored and survive a restart.
internal sealed class DivuvoHelicopterRentDock
{
    private readonly DivuvoHelicopter _copter;
    private DivuvoHelicopterRentFlow? _flow;

    internal DivuvoHelicopterRentDock(DivuvoHelicopter copter) => _copter = copter;

    public const string RentPlacement = DivuvoHelicopterRentFlow.Placement;
    public const int FreeRestartsPerRent = DivuvoHelicopterRentFlow.FreeRestartsPerRent;

    /// <summary>The rent window's flow, made on first use.</summary>
    internal DivuvoHelicopterRentFlow Flow => _flow ??= new DivuvoHelicopterRentFlow(_copter.RentRoads, () => _copter.Rent, () => _copter.Kind, PictureOf, Granted);
    // The card's picture frame is 0.91 of a card 1.39 times as wide as tall, by 0.48 of its height: about 2.64 to 1.
    // The picture fills the whole card (its words and key lie over the dark fade across its lower part), so it is
    // painted at the card's own shape with the helicopter in the room above the fade.
    public const int CardPictureWidth = 480, CardPictureHeight = 346;
    public const float CardPictureBandFrom = Docks.DivuvoDockSkin.BleedHeight - 0.2f;

    private DivuvoHelicopterControls? _controls;
    private DivuvoHelicopterCallButton? _call;
    // The frame of the last try at the call button: a HUD that cannot take it is tried again 60 frames later.
    private int? _callTriedAt;
    public const int CallRetryFrames = 60;
    private DivuvoHelicopterSelectView? _select;
    private Hud.DivuvoHudView? _controlsHud;
    private readonly UiSprite?[] _cardPictures = new UiSprite?[DivuvoHelicopterKind.All.Count];
    // The painted card pictures, packed on the painting worker: most sessions never open the dock.
    private readonly byte[]?[] _cardPacked = new byte[]?[DivuvoHelicopterKind.All.Count];
    private Task? _cardPaint;
    private bool _cardPaintFailed;
    private bool _selectWarm, _sendBackPending;
    private string _rentFrom = "other";
    /// <summary>The kind the dock was opened on (the guide's offer names one).</summary>
    private DivuvoHelicopterKind? _offerKind;

    internal DivuvoHelicopterControls? Controls => _controls;

    internal DivuvoHelicopterCallButton? CallButton => _call;

    /// <summary>The again key shows 1.4 s after a crash while the helicopter is still the tool in hand.</summary>
    internal bool AgainShown => _copter.State == DivuvoHelicopterState.Lost && _copter.LostAge >= DivuvoHelicopterHazards.LostButtonDelay && _copter.Wanted;

    internal DivuvoHelicopterSelectView? Select => _select;

    internal bool VideoRunning => _flow?.VideoRunning == true;

    /// <summary>The dock's cards take a pick while tools may be picked and no rental video runs.</summary>
    internal bool PickOpen => _copter.Host?.CanSelectTool == true && !VideoRunning;

    /// <summary>The rent window is open on a helicopter kind.</summary>
    internal bool RentWindowOpen => _flow?.WindowOpen == true;

    /// <summary>The helicopter's frame found it wanted with no rent running: the next frame sends the player back.</summary>
    internal void SendBackLater() => _sendBackPending = true;

    /// <summary>The helicopter is in hand with no rent, and none is on its way: the tool before it comes back.</summary>
    private void SendBackIfDue(IDivuvoHelicopterHost host)
    {
        if (!_sendBackPending)
        {
            return;
        }

        _sendBackPending = false;
        if (_copter.Neighbours?.SelectedTool != DivuvoToolSelection.Helicopter || _copter.Available || _copter.SaucerInHand
            || _copter.State is DivuvoHelicopterState.Arriving or DivuvoHelicopterState.Flying or DivuvoHelicopterState.Leaving or DivuvoHelicopterState.Parked)
        {
            return;
        }

        DivuvoToolSelection back = _copter.ToolToGoBackTo();
        Log.Info("DIVUVO_HELI_RENT ended back=" + DivuvoToolCatalog.Name(back));
        host.SelectTool(back);
    }

    /// <summary>Card pictures painted so far (one a frame, so the dock's first opening paints nothing).</summary>
    internal int CardPicturesPainted => _cardPictures.Count(p => p is not null);

    /// <summary>The closed dock's warm-up has built and dressed every card.</summary>
    internal bool SelectWarm => _selectWarm;

    /// <summary>The buttons and the dock of the HUD now installed, built once per HUD; their looks and the keys.</summary>
    internal void UpdateControls(in DivuvoFeatureFrame frame)
    {
        if (_copter.Host is not { } host)
        {
            return;
        }

        if (!ReferenceEquals(_copter.Neighbours?.Hud, _controlsHud))
        {
            _controls?.Destroy();
            _controls = null;
            _call?.Destroy();
            _call = null;
            _callTriedAt = null;
            _select = null;
            _selectWarm = false;
            _controlsHud = _copter.Neighbours?.Hud;
            if (_controlsHud is { } hud)
            {
                BuildControls(hud);
                BuildSelect(hud);
            }
        }

        if (_call is null && _controlsHud is { } callHud)
        {
            BuildCallButton(callHud);
        }

        _copter.RestoreKind();
        SendBackIfDue(host);
        bool saucer = _copter.SaucerInHand;
        // The saucer's buttons stand while it is out, like any helicopter's: not over the again capsule after a crash.
        bool flying = _copter.State is DivuvoHelicopterState.Flying or DivuvoHelicopterState.Arriving;
        long left = _copter.Rent.SecondsLeftOf(_copter.Kind.Id);
        if (_controls is { } controls)
        {
            // A page over the world, a hidden HUD or a session still loading hides the buttons; the keys go on.
            bool allowed = _copter.Wanted && _copter.Neighbours?.HelicopterControlsAllowed != false;
            controls.Show(flying && allowed, _copter.Kind.HasSecondAbility, AgainShown && allowed,
                DivuvoHelicopterControls.ActionShownFor(_copter.Kind.Ability), stick: !saucer);
            controls.Label(_copter.Kind);
            controls.StepAgain(frame.DeltaSeconds);
            // Once a kind's action was used the hint never shows again for it.
            controls.StepHint(_copter.State == DivuvoHelicopterState.Flying && _copter.ActionsThisFlight == 0 && !_copter.Rent.ActionUsedOf(_copter.Kind.Id),
                _copter.KeysSteer, frame.DeltaSeconds,
                secondWanted: _copter.State == DivuvoHelicopterState.Flying && _copter.Kind.HasSecondAbility && !_copter.Rent.ActionUsedOf(LaserUsedKey));
        }

        if (_call is { } call)
        {
            // Not after the helicopter failed, nor while the game has no running session.
            call.Show(!_copter.Faulted && _copter.Neighbours is { Running: true, HelicopterBarred: false, CallKeyHeld: false });
            call.SetState(CallLookNow(), left, _copter.Kind.Rotorless, frame.DeltaSeconds);
        }

        if (saucer || _saucerButtons)
        {
            StepSaucerButtons(host, saucer);
        }
        if (flying && _copter.State == DivuvoHelicopterState.Flying)
        {
            if (_copter.Neighbours?.KeyPressed(KeyboardKey.Space) == true)
            {
                _copter.PressAction();
            }

            if (_copter.Neighbours?.KeyPressed(KeyboardKey.E) == true)
            {
                _copter.PressSecond();
            }
        }

        if (WarmCardPicture() && _select is { IsOpen: true } select)
        {
            select.Refresh();
        }
    }

    private bool _saucerButtons, _controlsFailed, _selectFailed;

    /// <summary>The used-actions word the saucer's laser is marked by once fired.</summary>
    internal const string LaserUsedKey = "ufo_laser";

    /// <summary>The helicopter's buttons on the HUD; a failure is logged once and never tried again (the keys still
    /// fly the helicopter).</summary>
    private void BuildControls(Hud.DivuvoHudView hud)
    {
        if (_controlsFailed)
        {
            return;
        }

        try
        {
            _controls = DivuvoHelicopterControls.Create(hud, _copter.PressAction, _copter.PressSecond, _copter.PressLeave, _copter.Hazards.PressAgain);
            _controls.CallNeighbour = () => _copter.Neighbours?.CallNeighbour;
        }
        catch (Exception exception)
        {
            _controlsFailed = true;
            _controls = null;
            Log.Error("DIVUVO_HELI controls failed: " + exception);
        }
    }

    /// <summary>The call button in the row right of the HUD's Ships key; a HUD that cannot take it yet is tried again every 60 frames,
    /// each failure logged as a warning.</summary>
    private void BuildCallButton(Hud.DivuvoHudView hud)
    {
        int frame = _copter.Neighbours?.FrameCount ?? 0;
        if (_callTriedAt is { } tried && frame - tried < CallRetryFrames)
        {
            return;
        }

        _callTriedAt = frame;
        try
        {
            _call = DivuvoHelicopterCallButton.Create(hud, CallTapped);
            _call.Neighbour = () => _copter.Neighbours?.RowNeighbour;
        }
        catch (Exception exception)
        {
            _call = null;
            Log.Warning("DIVUVO_HELI_RENT button_unavailable reason=" + exception.GetType().Name + ": " + exception.Message);
        }
    }

    /// <summary>The helicopter dock under the HUD; a failure is logged once and the dock is not tried again.</summary>
    private void BuildSelect(Hud.DivuvoHudView hud)
    {
        if (_selectFailed)
        {
            return;
        }

        try
        {
            // A card waits for its picture while one can be painted (it never is without the shaders).
            _select = DivuvoHelicopterSelectView.Create(hud, PictureOf,
                kind => _cardPaintFailed || PictureOf(kind) is not null || _copter.Neighbours?.Shaders is null);
            // The clock reads the field, not the frame's local: a lambda over a local would cost a closure every frame.
            _select.UseClock(() => _copter.RentRoads?.RentNowSeconds ?? 0);
            _select.Bind(SelectEntries, () => _copter.Kind.Id, () => PickOpen, entry => Choose(entry.Kind), DockClosed);
            Log.Info("DIVUVO_HELI_RENT dock_installed kinds=" + DivuvoHelicopterKind.All.Count);
        }
        catch (Exception exception)
        {
            _selectFailed = true;
            if (_select is { } broken)
            {
                Divuvo.Engine.Scene.EngineObject.Destroy(broken.GameObject);
            }

            _select = null;
            Log.Warning("DIVUVO_HELI_RENT dock_unavailable reason=" + exception.GetType().Name + ": " + exception.Message);
        }
    }

    /// <summary>The call button: with the helicopter in hand it sends it away (after a crash it opens the dock, or asks
    /// for a new one); with another tool it opens the dock, or asks for a rent, or calls the helicopter.</summary>
    internal void CallTapped()
    {
        DivuvoToolSelection tool = _copter.Neighbours?.SelectedTool ?? DivuvoToolSelection.Camera;
        bool can = _copter.Host?.CanSelectTool == true;
        Log.Info("DIVUVO_HELI_RENT button tool=" + DivuvoToolCatalog.Name(tool) + " state=" + _copter.State + " available=" + (_copter.Available ? 1 : 0)
            + " pending=" + (_copter.Hazards.CrashPending ? 1 : 0) + " can=" + (can ? 1 : 0));
        if (!can || _copter.Host is not { } host)
        {
            return;
        }

        _copter.RentRoads?.DismissFirstUseHint();
        string to;
        if (tool == DivuvoToolSelection.Helicopter)
        {
            if (_copter.State == DivuvoHelicopterState.Lost)
            {
                if (OpenDock("heli_button"))
                {
                    to = "dock_lost";
                }
                else
                {
                    _copter.Hazards.AgainPressed();
                    to = "again";
                }
            }
            else
            {
                host.SelectTool(_copter.ToolToGoBackTo());
                to = "away";
            }
        }
        else if (OpenDock("heli_button"))
        {
            to = "dock";
        }
        else if (!_copter.Available && _copter.State is DivuvoHelicopterState.None or DivuvoHelicopterState.Lost)
        {
            if (RentAsk("heli_button"))
            {
                Divuvo.Audio.DivuvoUiFeedbackOutput.EmitCue(Divuvo.Audio.DivuvoUiCue.Select);
            }

            to = "rent";
        }
        else
        {
            _copter.RentRoads?.CloseHudSurfaces();
            host.SelectTool(DivuvoToolSelection.Helicopter);
            to = "call";
        }

        Meta.Analytics.DivuvoAnalyticsEvents.UiTap("heli_button", "hud", to, accepted: true);
    }

    /// <summary>The saucer's beam and laser from the held buttons or Space and E; its leave button puts it down.</summary>
    private void StepSaucerButtons(IDivuvoHelicopterHost host, bool inHand)
    {
        _copter.DropActionPresses();
        (bool beamButton, bool laserButton) = _controls?.Held ?? (false, false);
        bool beam = inHand && (beamButton || _copter.Neighbours?.KeyHeld(KeyboardKey.Space) == true);
        bool laser = inHand && (laserButton || _copter.Neighbours?.KeyHeld(KeyboardKey.E) == true);
        if ((beam || laser) && !_saucerButtons)
        {
            // Marked as a hold begins, not every frame of it: the mark is a stored preference.
            _copter.Rent.MarkActionUsedOf(beam ? _copter.Kind.Id : LaserUsedKey);
            Log.Info("DIVUVO_HELI action ability=" + (beam ? _copter.Kind.Ability : _copter.Kind.SecondAbility) + " saucer=1");
        }

        _saucerButtons = beam || laser;
        _copter.Neighbours?.SaucerButtons(beam, laser);
        int leave = _copter.TakeLeavePresses();
        if (inHand && leave > 0)
        {
            DivuvoToolSelection back = _copter.ToolToGoBackTo();
            Log.Info("DIVUVO_HELI_RENT dismissed kind=" + _copter.Kind.Id + " state=saucer back=" + DivuvoToolCatalog.Name(back));
            _copter.Neighbours?.FlightEnded("dismissed", _copter.Kind.Id);
            host.SelectTool(back);
        }
    }

    /// <summary>The call button's look: the tool in hand (but for a lost helicopter), rented or on its way, or still
    /// to be rented.</summary>
    private DivuvoHelicopterCallButton.Look CallLookNow()
    {
        if (_copter.Neighbours?.SelectedTool == DivuvoToolSelection.Helicopter && _copter.State != DivuvoHelicopterState.Lost)
        {
            return DivuvoHelicopterCallButton.Look.Active;
        }

        return _copter.Available || _copter.State is DivuvoHelicopterState.Arriving or DivuvoHelicopterState.Flying or DivuvoHelicopterState.Leaving
            or DivuvoHelicopterState.Parked ? DivuvoHelicopterCallButton.Look.Ready : DivuvoHelicopterCallButton.Look.Rent;
    }

    /// <summary>The kinds the dock offers as they stand now, made afresh for each refresh.</summary>
    internal IReadOnlyList<DivuvoHelicopterSelectEntry> SelectEntries()
    {
        var entries = new List<DivuvoHelicopterSelectEntry>(DivuvoHelicopterKind.All.Count);
        foreach (DivuvoHelicopterKind kind in DivuvoHelicopterKind.All)
        {
            // A kind the world keeps out is not offered here.
            if (_copter.Neighbours?.KindHiddenHere(kind.Id) == true)
            {
                continue;
            }

            entries.Add(new DivuvoHelicopterSelectEntry
            {
                Kind = kind, RentSecondsLeft = _copter.Rent.SecondsLeftOf(kind.Id),
                Waiting = _copter.State == DivuvoHelicopterState.Parked && ReferenceEquals(kind, _copter.Kind),
            });
        }

        return entries;
    }

    private UiSprite? PictureOf(DivuvoHelicopterKind kind)
    {
        int i = IndexOfKind(kind);
        return i < 0 ? null : _cardPictures[i];
    }

    private static int IndexOfKind(DivuvoHelicopterKind kind)
    {
        for (int i = 0; i < DivuvoHelicopterKind.All.Count; i++)
        {
            if (ReferenceEquals(DivuvoHelicopterKind.All[i], kind))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>One step of the closed dock's warm-up, in the window warm-up's turn: the closed dock builds its cards a
    /// step at a time (the pictures are handed over by the dock's own frames meanwhile), so the first opening has nothing
    /// left to build. True when the dock is warm, open (its cards are built) or not there.</summary>
    internal bool WarmSelectStep()
    {
        if (_selectWarm || _select is not { IsOpen: false } closed)
        {
            return true;
        }

        _selectWarm = closed.WarmStep();
        if (_selectWarm)
        {
            Log.Info("DIVUVO_HELI dock warm frame=" + (_copter.Neighbours?.FrameCount ?? 0) + " pictures=" + CardPicturesPainted);
        }

        return _selectWarm;
    }

    /// <summary>The card pictures are painted off the main thread (a picture takes tens of milliseconds, more than a
    /// frame); each frame hands at most one finished picture to the graphics card. True when one was handed.</summary>
    private bool WarmCardPicture()
    {
        int i = Array.IndexOf(_cardPictures, null);
        if (i < 0 || _cardPaintFailed || _copter.Neighbours?.Shaders is null)
        {
            return false;
        }

        _cardPaint ??= BackgroundWork.Run(PaintCardPictures);
        if (_cardPaint.IsFaulted)
        {
            // The cards keep their plain sky; the dock works without its pictures.
            _cardPaintFailed = true;
            Log.Error("DIVUVO_HELI card_pictures_failed " + _cardPaint.Exception?.GetBaseException().Message);
            return false;
        }

        if (Volatile.Read(ref _cardPacked[i]) is not { } packed)
        {
            return false;
        }

        DivuvoHelicopterKind kind = DivuvoHelicopterKind.All[i];
        UiTexture texture = UiTexture.FromPackedRgba(CardPictureWidth, CardPictureHeight, packed, rowsFromTop: false, name: kind.CardPicture);
        _cardPictures[i] = UiSprite.Create(texture, name: kind.CardPicture);
        _cardPacked[i] = null;
        return true;
    }

    private void PaintCardPictures()
    {
        for (int i = 0; i < _cardPacked.Length; i++)
        {
            Volatile.Write(ref _cardPacked[i], UiTexture.Pack(DivuvoHelicopterArt.PaintCard(DivuvoHelicopterKind.All[i], CardPictureWidth, CardPictureHeight, CardPictureBandFrom)));
        }
    }

    /// <summary>Opens the picker dock (the call button, a pick of the tool without a rent) on the current kind, or on
    /// the kind an offer names.</summary>
    internal bool OpenDock(string from, DivuvoHelicopterKind? on = null)
    {
        if (_select is not { } select || VideoRunning)
        {
            Log.Info("DIVUVO_HELI_RENT dock_refused from=" + from + " dock=" + (_select is null ? 0 : 1) + " video=" + (VideoRunning ? 1 : 0));
            return false;
        }

        // The launch option's kind counts from the first opening, even before the helicopter was ever in hand.
        _copter.ReadOptions();
        _rentFrom = from;
        _offerKind = on ?? _copter.Kind;
        _copter.RentRoads?.CancelInputGestures();
        _copter.RentRoads?.CloseHudSurfaces();
        // However it opens (the call button, a guide's offer), the dock stands alone: the settings sheet goes and the
        // first-use hint has been answered.
        _copter.RentRoads?.CloseSettingsSheet();
        _copter.RentRoads?.DismissFirstUseHint();
        select.OpenOnCurrent(_offerKind.Id);
        Divuvo.Audio.DivuvoUiFeedbackOutput.EmitCue(Divuvo.Audio.DivuvoUiCue.PanelOpen);
        _copter.RentRoads?.RuntimeEvent("HUD_OPEN", "surface=heli_dock");
        Log.Info("DIVUVO_HELI_RENT dock_open from=" + from + " kind=" + _copter.Kind.Id + " state=" + _copter.State);
        return true;
    }

    /// <summary>The dock is up (the guide's offer watches it).</summary>
    internal bool HelicopterSelectOpen => _select is { IsOpen: true };

    /// <summary>Whether the guide may offer a kind now: it is one of ours, not rented, and the helicopter may fly.</summary>
    internal bool ForRent(string kindId) => _copter.Host is not null && _copter.Neighbours is { HelicopterBarred: false }
        && DivuvoHelicopterKind.IsKnown(kindId)
        && !_copter.Rent.RentedOf(DivuvoHelicopterKind.ById(kindId).Id) && _select is not null && !VideoRunning;

    /// <summary>The helicopter is out (arriving, flying, leaving or parked) or in hand: the guide keeps quiet.</summary>
    internal bool Out => _copter.State is DivuvoHelicopterState.Arriving or DivuvoHelicopterState.Flying or DivuvoHelicopterState.Leaving
        or DivuvoHelicopterState.Parked || _copter.SaucerInHand;

    /// <summary>The guide's offer of a kind: the dock opens on its card; false when it cannot open now.</summary>
    internal bool OfferKind(string kindId, string from) => DivuvoHelicopterKind.IsKnown(kindId) && OpenDock(from, DivuvoHelicopterKind.ById(kindId));

    /// <summary>The dock went away: a guide's offer it was opened on, and not handed to the rent window, was declined.</summary>
    private void DockClosed()
    {
        _copter.RentRoads?.RuntimeEvent("HUD_CLOSE", "surface=heli_dock");
        if (_rentFrom == DudazudFrom)
        {
            _copter.RentRoads?.DudazudNoteHeliAnswer(false, _offerKind?.Id ?? "helicopter");
        }

        _rentFrom = "other";
    }

    /// <summary>Where the guide's offers come from.</summary>
    public const string DudazudFrom = DivuvoHelicopterRentFlow.DudazudFrom;

    /// <summary>Asks for the rent of the current kind (the tool picked, a new helicopter after a crash) in the rent
    /// window.</summary>
    internal bool RentAsk(string from)
    {
        _copter.ReadOptions();
        return Flow.Ask(from);
    }

    /// <summary>The saucer arrives or leaves: its cue on the helicopter's voices.</summary>
    internal void SaucerCue(bool arriving)
    {
        DivuvoHelicopterAudio audio = _copter.EnsureAudio();
        if (arriving)
        {
            audio.UfoArrive();
        }
        else
        {
            audio.UfoLeave();
        }
    }

    /// <summary>A card was tapped: a rented kind is taken at once (so is the current kind while its helicopter is
    /// in the world), another is offered in the rent window.</summary>
    internal void Choose(DivuvoHelicopterKind kind)
    {
        if (_copter.RentRoads is null || !PickOpen || kind is null)
        {
            return;
        }

        long left = _copter.Rent.SecondsLeftOf(kind.Id);
        bool current = ReferenceEquals(kind, _copter.Kind);
        bool rent = left <= 0 && !(current && _copter.State is not (DivuvoHelicopterState.None or DivuvoHelicopterState.Lost));
        bool waiting = current && _copter.State == DivuvoHelicopterState.Parked;
        Log.Info("DIVUVO_HELI_RENT dock_choose kind=" + kind.Id + " waiting=" + (waiting ? 1 : 0) + " open=" + (rent ? 0 : 1) + " rent_s=" + left);
        Divuvo.Audio.DivuvoUiFeedbackOutput.EmitCue(Divuvo.Audio.DivuvoUiCue.Select);
        // A guide's offer goes on into the rent window, which answers it.
        string from = _rentFrom == DudazudFrom ? DudazudFrom : "heli_button";
        _rentFrom = "heli_button";
        _select?.Close();
        if (rent)
        {
            Flow.Ask(from, kind);
            return;
        }

        // Taken from a card: the pick of the tool counts as made from the helicopter's button.
        if (_copter.Neighbours?.SelectedTool != DivuvoToolSelection.Helicopter)
        {
            _copter.RentRoads?.NameToolSelectSource("heli_button");
        }

        Take(kind);
        if (_copter.State == DivuvoHelicopterState.Lost)
        {
            _copter.Hazards.AgainPressed();
        }
    }

    /// <summary>A rent was granted in the rent window: the kind is taken, and a lost helicopter of it comes anew.</summary>
    private void Granted(DivuvoHelicopterKind kind, string from)
    {
        bool inHand = _copter.Neighbours?.SelectedTool == DivuvoToolSelection.Helicopter;
        Take(kind);
        if (inHand && _copter.State == DivuvoHelicopterState.Lost)
        {
            _copter.Spawn();
        }
    }

    /// <summary>The kind becomes the current one (stored), the dock closes and the helicopter tool is in hand; the
    /// helicopter flies in 1.2 s later.</summary>
    private void Take(DivuvoHelicopterKind kind)
    {
        _copter.SetKind(kind);
        _copter.Rent.StoreKind(kind);
        _select?.Refresh();
        _select?.Close();
        _copter.RestartSpawnDelay();
        if (_copter.Host is { } host && _copter.Neighbours?.SelectedTool != DivuvoToolSelection.Helicopter)
        {
            host.SelectTool(DivuvoToolSelection.Helicopter);
        }

        Log.Info("DIVUVO_HELI_RENT chosen kind=" + kind.Id);
    }

    /// <summary>The rent's length as the window says it: whole hours as "8 h", anything else as a clock.</summary>
    internal static string RentShortTerm(int seconds) =>
        seconds >= 3600 && seconds % 3600 == 0 ? (seconds / 3600).ToString(CultureInfo.InvariantCulture) + " " + ReferenceUiText.T("time_hours_short")
            : Docks.DivuvoShipSelect.FormatClock(seconds);

    internal static string RentTerm(int seconds) => Format(ReferenceUiText.T("heli_rent_term"), RentShortTerm(seconds));

    private static string Format(string pattern, string value)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, pattern, value);
        }
        catch (FormatException)
        {
            return pattern;
        }
    }
}
