using System.Numerics;
using Divuvo.Audio;
using Divuvo.Engine.Core;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Hud.Skin;
using Divuvo.Hud.Template;
using Divuvo.Hud.Tools;
using Divuvo.Hud.Widgets;

namespace Divuvo.Hud.Main;

/// <summary>The main HUD's own keys beside the bar: the two quick tool slots, the screenshot key, the frames-per-second
/// readout, and the row right of the Ships key (the worlds key and the shipyard tile the host builds into it, the
/// world's own key). The host hands it a <see cref="ReferenceHudState"/> every frame;
/// it writes only what differs, so a frame in which nothing changed writes nothing.</summary>
public sealed partial class DivuvoReferenceHudView : Behaviour, IDivuvoHudFadeRoots
{
    private DivuvoHudButtonView? _quickUpper, _quickLower, _shot, _findShip;
    private DivuvoWorldsDockButton? _worldsDock;
    private DivuvoShipyardTile? _shipyardTile;
    private Image? _upperRentMark, _lowerRentMark;
    private DivuvoWorldButtonView? _worldButton;
    private TextLabel? _fps;
    private int _upperTool = -1, _lowerTool = -1;
    private bool _dockUfo;
    private ReferenceHudState _state;
    private ReferenceToolContextState _context;
    private bool _hasState, _lastModal, _lastFps, _lastHidden, _lastSheet, _observation;
    private bool _readoutRoom = true;
    private DivuvoHudMainView? _mainView;
    private DivuvoHelmReadout? _helmReadout;
    private bool _speedScaleInstalled;
    private Panels.DivuvoReferenceHelmArc? _telegraphBadge;
    private GameObject? _hintRoot;
    private DivuvoHudButtonView? _hintClose;
    private TextLabel? _hintLabel;
    private IDivuvoIntPreferences? _hintPreferences;
    private bool _hintDismissed;

    /// <summary>Stored as 1 once the player has dismissed the first-use hint (or opened a window that dismissed it).</summary>
    public const string HintSeenPreference = "Divuvo.ReferenceUi.HintSeen";

    /// <summary>The layer of the bar and the keys beside it (this view's own rectangle).</summary>
    public RectTransform? MainRoot => Transform as RectTransform;

    /// <summary>The layer over everything that holds the frames-per-second readout.</summary>
    public RectTransform? PersistentRoot => _fps?.RectTransform.Parent as RectTransform;

    public DivuvoHudButtonView? QuickUpper => _quickUpper;

    public DivuvoHudButtonView? QuickLower => _quickLower;

    public DivuvoHudButtonView? ShotButton => _shot;

    /// <summary>The shipyard tile's key in the row right of the Ships key; none in a run without a shipyard.</summary>
    public DivuvoHudButtonView? ShipyardTile => _shipyardTile is { IsDestroyed: false } tile ? tile.Key : null;

    /// <summary>The shipyard tile the host installed under this HUD (none in a run without a shipyard).</summary>
    public DivuvoShipyardTile? ShipyardTileView => _shipyardTile is { IsDestroyed: false } tile ? tile : null;

    /// <summary>The shipyard tile stands in the row.</summary>
    public bool ShipyardTileShown => ShipyardTileView is { Shown: true };

    /// <summary>Takes the host's shipyard tile into this HUD's row (none takes it out).</summary>
    public void AttachShipyardTile(DivuvoShipyardTile? tile)
    {
        _shipyardTile = tile;
        _hasState = false;
    }

    /// <summary>The worlds key the host installed under this HUD, or none.</summary>
    public DivuvoWorldsDockButton? WorldsDock => _worldsDock is { IsDestroyed: false } dock ? dock : null;

    /// <summary>Takes the host's worlds key into this HUD's row.</summary>
    public void AttachWorldsDock(DivuvoWorldsDockButton? dock)
    {
        _worldsDock = dock;
        _hasState = false;
    }

    /// <summary>The frame the host last tried to build the worlds key for this HUD (none yet): a failed try waits 60
    /// frames.</summary>
    public int? WorldsDockTriedFrame { get; set; }

    /// <summary>A row key built for this HUD: it still lies under the main root.</summary>
    public bool HoldsRowKey(DivuvoRowKey? key) => key is { IsDestroyed: false } && !key.GameObject.IsDestroyed && MainRoot is { } root
        && key.Transform.IsChildOf(root);

    /// <summary>The worlds key's key in the row right of the Ships key.</summary>
    public DivuvoHudButtonView? WorldsButton => WorldsDock?.Key;

    /// <summary>Shows while the ship has been out of view for a moment; a press frames it again.</summary>
    public DivuvoHudButtonView? FindShipButton => _findShip;

    public bool FindShipShown => _findShip is not null && _findShip.GameObject.ActiveSelf;

    /// <summary>The world's own button (the eruption, the tide, the meteor); shown only in a world that has one.</summary>
    public DivuvoHudButtonView? WorldKey => _worldButton?.Key;

    /// <summary>The world's own button as a view: its picture, name, lit look and hold.</summary>
    public DivuvoWorldButtonView? WorldButton => _worldButton;

    public bool WorldKeyShown => _worldButton is not null && _worldButton.GameObject.ActiveSelf;

    public string WorldKeyLabel => _worldButton?.Label ?? string.Empty;

    public TextLabel? FpsReadout => _fps;

    public int UpperToolId => _upperTool;

    public int LowerToolId => _lowerTool;

    /// <summary>The dock's pictures were written with the saucer as the helicopter tool's.</summary>
    public bool DockUfo => _dockUfo;

    public bool FpsVisible => _fps is not null && _fps.GameObject.ActiveSelf;

    /// <summary>Observing: the world without the HUD, but for the pause, restart and screenshot keys.</summary>
    public bool Observation => _observation;

    /// <summary>Enters or leaves observation and shows the last state again for it.</summary>
    public void SetObservation(bool observation)
    {
        if (observation == _observation)
        {
            return;
        }

        _observation = observation;
        DismissHint();
        if (_hasState)
        {
            _hasState = false;
            ApplyState(_state, _lastModal, _lastFps, _lastHidden, _lastPanelOpen, _lastSheet, _lastToolStrip);
        }
    }

    /// <summary>The last state applied, with its tool context resolved.</summary>
    public ReferenceHudState CurrentState => _state;

    /// <summary>The assist the last state called for.</summary>
    public ReferenceToolContextState CurrentToolContext => _context;

    /// <summary>Activations, flags and texts written by <see cref="ApplyState"/> (tests and benchmarks read it).</summary>
    public long QaUiWrites { get; private set; }

    /// <summary>Shows a state. The keys stand while the game is ready, no page covers the screen and the HUD is not
    /// observing (the screenshot key stays then); they take presses while a session takes input. The readout shows while
    /// the player wants it, the game is ready, the HUD is not hidden and neither a page nor the settings sheet covers its
    /// corner (it stands under them, never over their headers). Nothing is written for a state, page, readout wish and
    /// hiding already shown.</summary>
    /// <remarks><paramref name="panelOpen"/> is a panel over the play area (ship control, environment), which takes the
    /// activation keys' room; <paramref name="toolStripOpen"/> is the tool in hand's strip over the bar, which stands in
    /// for the compact assist and leaves the activation keys in place.</remarks>
    public void ApplyState(in ReferenceHudState state, bool modal, bool fpsWanted, bool presentationHidden, bool panelOpen = false, bool sheetOpen = false,
        bool toolStripOpen = false)
    {
        // The first-use hint never stays up past a state: it is laid out with the HUD and goes at once.
        if (_hintRoot is not null)
        {
            Show(_hintRoot, false);
        }

        if (_hasState && state == _state && modal == _lastModal && fpsWanted == _lastFps && presentationHidden == _lastHidden
            && panelOpen == _lastPanelOpen && sheetOpen == _lastSheet && toolStripOpen == _lastToolStrip)
        {
            return;
        }

        _lastPanelOpen = panelOpen;
        _lastToolStrip = toolStripOpen;
        _lastSheet = sheetOpen;

        _hasState = true;
        _state = state;
        _context = ReferenceToolContextState.Resolve(state);
        _lastModal = modal;
        _lastFps = fpsWanted;
        _lastHidden = presentationHidden;
        bool ready = state.Phase == ReferenceSessionPhase.Ready;
        bool rowShown = ready && !modal && !presentationHidden;
        bool mainShown = rowShown && !_observation;
        foreach (DivuvoHudButtonView? key in (ReadOnlySpan<DivuvoHudButtonView?>)[_quickUpper, _quickLower, _shot, ShipyardTile, WorldsButton])
        {
            if (key is null)
            {
                continue;
            }

            // The screenshot key stays while observing; the row's keys right of the Ships key show and hide with it.
            if (!ReferenceEquals(key, ShipyardTile) && !ReferenceEquals(key, WorldsButton))
            {
                Show(key.GameObject, ReferenceEquals(key, _shot) ? rowShown : mainShown);
            }

            if (key.Button is { } button && button.Interactable != state.CanInteract)
            {
                button.Interactable = state.CanInteract;
                QaUiWrites++;
            }
        }

        if (_findShip is not null)
        {
            Show(_findShip.GameObject, mainShown && state.ShipOutsideView);
        }

        SetSelectedTool(state.SelectedToolId);
        ApplyActivationKeys(state, _context, mainShown && !panelOpen);
        if (_fps is not null)
        {
            _readoutRoom = ready && !presentationHidden && !modal && !sheetOpen;
            Show(_fps.GameObject, fpsWanted && _readoutRoom);
        }

        // The tool's compact assist stands above the bar while neither a panel nor the tool's own strip is open.
        UpdateToolContextPresentation(_context, state.SelectedToolId, mainShown && !panelOpen && !toolStripOpen && _context.Mode != ReferenceToolAssistMode.None);
        _mainView?.SetControlKeyHidden(_speedScaleInstalled);
        _helmReadout?.Refresh(state.SpeedKnots, state.MotionDirection, state.SpeedUnavailable);
        _telegraphBadge?.Refresh(state.TelegraphStep, state.CanInteract);
    }

    protected override void OnDestroy()
    {
        _helmReadout?.Dispose();
        _helmReadout = null;
    }

    public void ConfigureReferences(DivuvoHudButtonView quickUpper, DivuvoHudButtonView quickLower, DivuvoHudButtonView shot, TextLabel fps)
    {
        _quickUpper = quickUpper;
        _quickLower = quickLower;
        _shot = shot;
        _fps = fps;
    }

    public void ConfigureWorldKey(DivuvoWorldButtonView worldButton)
    {
        _worldButton = worldButton;
        worldButton.MatchLabelsOf(this);
    }

    private DivuvoHudButtonView? _triggerActivation, _voidActivation;

    /// <summary>The remote bombs' and the void bombs' activation keys.</summary>
    public void ConfigureActivationKeys(DivuvoHudButtonView trigger, DivuvoHudButtonView voids) => (_triggerActivation, _voidActivation) = (trigger, voids);

    public DivuvoHudButtonView? TriggerActivationKey => _triggerActivation;

    public DivuvoHudButtonView? VoidActivationKey => _voidActivation;

    /// <summary>A press on an activation key fires the placed remote bombs or the placed void bombs.</summary>
    public void BindActivationKeys(Action? trigger, Action? voids)
    {
        _triggerActivation?.Bind(null, null, trigger);
        _voidActivation?.Bind(null, null, voids);
    }

    /// <summary>Each activation key stands over play while its charges wait, unless the tool in hand already shows its
    /// own detonate key for them; the void bombs' key takes the remote bombs' place when that one is away. Both take
    /// presses while the charges wait and the session takes input.</summary>
    private void ApplyActivationKeys(in ReferenceHudState state, in ReferenceToolContextState context, bool shown)
    {
        uint remote = state.DetonatableTriggerBombCount + state.DetonatableFoamBombCount, voids = state.DetonatableVoidBombCount;
        bool detonating = context.Mode == ReferenceToolAssistMode.Detonate;
        bool triggerShown = shown && remote > 0 && !(detonating && state.SelectedToolId is 12 or 14);
        bool voidShown = shown && voids > 0 && !(detonating && state.SelectedToolId == 13);
        float step = DivuvoHudTemplateBuilder.BarHeight + 8f;
        float baseY = (_quickUpper?.Transform as RectTransform)?.AnchoredPosition.Y + step ?? 0f;
        PlaceActivation(_triggerActivation, triggerShown, remote > 0 && state.CanInteract, baseY);
        PlaceActivation(_voidActivation, voidShown, voids > 0 && state.CanInteract, baseY + (triggerShown ? step : 0f));
    }

    private void PlaceActivation(DivuvoHudButtonView? key, bool shown, bool interactable, float y)
    {
        if (key is null)
        {
            return;
        }

        Show(key.GameObject, shown);
        if (!shown)
        {
            return;
        }

        if (key.Transform is RectTransform rect && rect.AnchoredPosition.Y != y)
        {
            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y);
        }

        if (key.Button is { } button && button.Interactable != interactable)
        {
            button.Interactable = interactable;
            QaUiWrites++;
        }

        string label = Localisation.ReferenceUiText.Upper(Localisation.ReferenceUiText.T("activate"));
        if (key.Label is { } text && !text.TextSpan.SequenceEqual(label))
        {
            key.SetLabel(label);
            QaUiWrites++;
        }
    }

    /// <summary>The first-use hint: its layer, its close key and its line.</summary>
    public void ConfigureHint(GameObject hintRoot, DivuvoHudButtonView hintClose, TextLabel hintLabel)
    {
        _hintRoot = hintRoot;
        _hintClose = hintClose;
        _hintLabel = hintLabel;
        _hintClose.Bind(null, null, HandleHintClose);
    }

    /// <summary>Where dismissing the first-use hint is remembered (none: it is only hidden).</summary>
    public void BindHintPreferences(IDivuvoIntPreferences? preferences) => _hintPreferences = preferences;

    public GameObject? HintRoot => _hintRoot;

    public DivuvoHudButtonView? HintClose => _hintClose;

    public TextLabel? HintLabel => _hintLabel;

    /// <summary>The first-use hint was dismissed in this run.</summary>
    public bool HintDismissed => _hintDismissed;

    /// <summary>Dismisses the first-use hint: remembered as seen in the stored preferences, and hidden.</summary>
    public void DismissHint()
    {
        _hintDismissed = true;
        if (_hintPreferences is { } preferences && preferences.GetInt(HintSeenPreference, 0) != 1)
        {
            preferences.SetInt(HintSeenPreference, 1);
            preferences.Save();
        }

        if (_hintRoot is not null)
        {
            Show(_hintRoot, false);
        }
    }

    private void HandleHintClose()
    {
        DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Back);
        DismissHint();
    }

    public void ConfigureLayout(DivuvoReferenceLayout layout) => Layout = layout;

    /// <summary>The bar's helm key: it carries the speed readout, and stands on the bar only while no speed lever is
    /// installed (the lever shows the speed and its tap opens the helm).</summary>
    public void ConfigureHelmKey(DivuvoHudMainView main, bool speedScaleInstalled)
    {
        _mainView = main;
        _speedScaleInstalled = speedScaleInstalled;
        if (_helmReadout is null && main.ButtonOf(DivuvoHudMainControl.Control)?.Label is { } label)
        {
            _helmReadout = new DivuvoHelmReadout(label);
        }

        _telegraphBadge = main.ButtonOf(DivuvoHudMainControl.Control)?.Transform.Find(Template.DivuvoHudTemplateBuilder.TelegraphBadgeName)?.GameObject
            .GetComponent<Panels.DivuvoReferenceHelmArc>();
        main.SetControlKeyHidden(speedScaleInstalled);
        _hasState = false;
    }

    /// <summary>The helm key's telegraph badge, none without one.</summary>
    public Panels.DivuvoReferenceHelmArc? TelegraphBadge => _telegraphBadge;

    /// <summary>The helm key's speed readout, none without a helm key.</summary>
    public DivuvoHelmReadout? HelmReadout => _helmReadout;

    /// <summary>Whether the helm key stands on the bar beside the others.</summary>
    public bool HelmKeyInRow => !_speedScaleInstalled;

    /// <summary>Lays the keys out as on a phone or a tablet.</summary>
    public DivuvoReferenceLayout? Layout { get; private set; }

    public void ConfigureFindShip(DivuvoHudButtonView findShip) => _findShip = findShip;

    /// <summary>The world key is a press-and-hold key (see <see cref="DivuvoWorldButtonView"/>).</summary>
    public void BindWorldKey(Action<bool>? held, Action? tap) => _worldButton?.Bind(held, tap);

    /// <summary>The hold companion of the world key, once bound.</summary>
    public DivuvoHoldButton? WorldKeyHold => _worldButton?.Hold;

    /// <summary>The world button whose picture the key shows now, or null.</summary>
    public string? WorldKeyPicture => _worldButton?.Picture;

    /// <summary>Shows the world's button with its own picture and name, lit while its event runs and taking presses
    /// only while its event can start; hidden while observing.</summary>
    /// <exception cref="InvalidOperationException">The world's button has no picture; the key is hidden.</exception>
    /// <remarks>A shown key stands in the row right of the Ships key: after the row's fixed places, one further right
    /// when the fireworks key stands beside it (<paramref name="besideFireworks"/>). It hides with the Ships key.</remarks>
    public void ApplyWorldKey(bool shown, string nameKey, bool interactable, bool lit, string? buttonId, string? iconResource,
        bool besideFireworks = false)
    {
        if (_worldButton is null)
        {
            return;
        }

        shown &= _mainView?.ButtonOf(DivuvoHudMainControl.Ships) is { IsDestroyed: false } ships && ships.GameObject.ActiveInHierarchy;
        bool show = shown && !_observation;
        if (!shown)
        {
            _worldButton.SetShown(show);
            return;
        }

        try
        {
            _worldButton.Apply(buttonId, iconResource, nameKey, interactable, lit);
        }
        finally
        {
            _worldButton.SetShown(show && !_worldButton.IconMissing);
        }

        if (_worldButton.Shown)
        {
            _worldButton.PlaceInRow(MainRoot, _mainView, (besideFireworks ? 2 : 1) + DivuvoBottomCluster.FixedPlaces);
        }
    }

    public void Bind(Action? selectUpper, Action? selectLower, Action? shot, Action? findShip = null)
    {
        _findShip?.Bind(null, null, findShip);
        _quickUpper?.Bind(null, null, selectUpper);
        _quickLower?.Bind(null, null, selectLower);
        _shot?.Bind(null, null, shot);
    }

    /// <summary>The two docked tools with their pictures and labels; nothing is written for a pair already shown
    /// with the same saucer flag (<paramref name="ufo"/>: the helicopter tool's picture is the saucer's).</summary>
    public void ApplyDock(int upperTool, UiSprite? upperIcon, string upperLabel, int lowerTool, UiSprite? lowerIcon, string lowerLabel, bool ufo = false)
    {
        bool ufoChanged = ufo != _dockUfo;
        _dockUfo = ufo;
        if (upperTool != _upperTool || ufoChanged)
        {
            QaUiWrites++;
            _upperTool = upperTool;
            _quickUpper?.SetIcon(upperIcon);
            _quickUpper?.SetLabel(upperLabel);
        }

        if (lowerTool != _lowerTool || ufoChanged)
        {
            QaUiWrites++;
            _lowerTool = lowerTool;
            _quickLower?.SetIcon(lowerIcon);
            _quickLower?.SetLabel(lowerLabel);
        }
    }

    /// <summary>The quick slots' rent marks: the video mark in the key's upper corner says the tool docked there is
    /// for rent (its pick opens the rent offer); the marks are made on first use.</summary>
    public void SetRentMarks(bool upper, bool lower, UiSprite? mark)
    {
        _upperRentMark = RentMark(_quickUpper, _upperRentMark, upper, mark);
        _lowerRentMark = RentMark(_quickLower, _lowerRentMark, lower, mark);
    }

    /// <summary>The upper and lower quick slot show their rent mark.</summary>
    public (bool Upper, bool Lower) RentMarksShown => (_upperRentMark is { GameObject.ActiveSelf: true }, _lowerRentMark is { GameObject.ActiveSelf: true });

    private static Image? RentMark(DivuvoHudButtonView? key, Image? made, bool shown, UiSprite? mark)
    {
        if (key is null || (made is null && !shown))
        {
            return made;
        }

        if (made is null)
        {
            RectTransform rect = DivuvoHudUi.Anchored("Rent Mark", key.Transform, new Vector2(0.62f, 0.62f), new Vector2(0.96f, 0.96f));
            made = DivuvoHudUi.Picture(rect, mark, RentMarkColour);
            made.PreserveAspect = true;
            made.RaycastTarget = false;
        }

        if (made.GameObject.ActiveSelf != shown)
        {
            made.GameObject.SetActive(shown);
        }

        return made;
    }

    private static readonly UiColor RentMarkColour = new(1f, 0.77f, 0.17f, 1f);

    public void SetSelectedTool(int toolId)
    {
        Select(_quickUpper, toolId == _upperTool);
        // One lit slot at most: a tool docked in both lights the upper one.
        Select(_quickLower, toolId == _lowerTool && toolId != _upperTool);
    }

    /// <summary>The player's readout switch, shown at once where the last state leaves room for the readout.</summary>
    public void SetFpsVisible(bool visible)
    {
        if (_fps is not null)
        {
            Show(_fps.GameObject, visible && _readoutRoom);
        }
    }

    private void Show(GameObject target, bool visible)
    {
        if (target.ActiveSelf != visible)
        {
            target.SetActive(visible);
            QaUiWrites++;
        }
    }

    private void Select(DivuvoHudButtonView? key, bool lit)
    {
        if (key is not null && key.Selected != lit)
        {
            key.SetSelected(lit);
            QaUiWrites++;
        }
    }

    /// <summary>Room between the frames readout and the key it keeps right of, canvas units.</summary>
    public const float FpsGap = 16f;

    /// <summary>Keeps the frames readout clear of the top row's keys: at its own place, or right of
    /// <paramref name="rightmost"/> (the last key shown in the row) when that reaches past it. In plane mode the row
    /// grows by the weather and dynamite keys and the helicopter's key moves beyond them; a readout at its fixed place
    /// stood over them. Moved only when its place changed.</summary>
    public void KeepFpsRightOf(RectTransform? rightmost)
    {
        if (_fps is null || _fps.RectTransform.Parent is not RectTransform parent)
        {
            return;
        }

        float left = DivuvoHudTemplateBuilder.FpsReadoutLeft;
        if (rightmost is { IsDestroyed: false } key && key.GameObject.ActiveInHierarchy)
        {
            Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
            key.GetWorldCorners(corners);
            Vector2 right = parent.WorldToLocal(new Vector2(MathF.Max(corners[2].X, corners[3].X), corners[2].Y));
            left = MathF.Max(left, right.X - parent.Rect.X + FpsGap);
        }

        RectTransform rect = _fps.RectTransform;
        if (MathF.Abs(rect.AnchoredPosition.X - left) > 0.5f)
        {
            rect.AnchoredPosition = new Vector2(left, rect.AnchoredPosition.Y);
            QaUiWrites++;
        }
    }
}
