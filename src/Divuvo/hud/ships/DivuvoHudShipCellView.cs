/*
 * Binds one reusable ship card to an index and a press callback, and redraws its widgets from a
 * few state flags. ConfigureReferences supplies the widgets and must come before Bind, which
 * throws on an incomplete set. Bind resets the flags to a pressable, unmarked card, so the Set
 * methods have to follow it; each stores one flag and runs RefreshVisualState, which brings the
 * widgets in line. A click travels from the button through OnCardClicked, which checks binding and
 * state before passing the index to the callback. ClearBinding empties the card but keeps the
 * listener, while Unbind and OnDestroy unhook it.
 */
using System.Globalization;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Widgets;
using Divuvo.Localisation;

namespace Divuvo.Hud.Ships;

/// <summary>One card of the ships page: thumbnail, name and controls count, a frame on the candidate, a "SELECTED"
/// band on the ship in hand, and the dock's yellow rent tag on a rent ship not yet rented. A press on a bound,
/// pressable card makes its ship the candidate.</summary>
public sealed class DivuvoHudShipCellView : Behaviour
{
    private Button? _cardButton;
    private Image? _background;
    private Image? _selectionFrame;
    private Image? _thumbnail;
    private Image? _selectedBand;
    private TextLabel? _selectedLabel;
    private TextLabel? _nameLabel;
    private TextLabel? _controlsLabel;
    private UiColor _normalBackgroundColor = new(0.008f, 0.024f, 0.041f, 0.97f);
    private UiColor _disabledBackgroundColor = new(0.018f, 0.035f, 0.05f, 0.72f);
    private Action<int>? _onCardPressed;
    /// <summary>
    /// Minus one means unbound, because 0 is a valid index: IsBound tests for 0 or more.
    /// </summary>
    private int _boundIndex = -1;
    private bool _selected;
    private bool _inHand;
    private bool _rentLocked;
    private GameObject? _rentTag;
    private bool _interactable;
    /// <summary>
    /// True while OnCardClicked is hooked to the current button. It keeps repeated Bind calls from
    /// hooking it twice, which would run the callback twice per click.
    /// </summary>
    private bool _listenerBound;
    private bool _bandHandedOver;
    private int _qaInvocationCount;

    public int BoundIndex => _boundIndex;

    public bool IsBound => _boundIndex >= 0;

    /// <summary>The card's ship is the candidate (the frame).</summary>
    public bool IsSelected => _selected;

    /// <summary>The card's ship is the ship in hand (the "SELECTED" band).</summary>
    public bool IsInHand => _inHand;

    /// <summary>The card carries the rent tag.</summary>
    public bool ShowsRent => _rentLocked;

    public GameObject? RentTag => _rentTag;

    public bool IsInteractable => _interactable;

    public Button? CardButton => _cardButton;

    public Image? Background => _background;

    public Image? SelectionFrame => _selectionFrame;

    public Image? Thumbnail => _thumbnail;

    public Image? SelectedBand => _selectedBand;

    public TextLabel? SelectedLabel => _selectedLabel;

    public TextLabel? NameLabel => _nameLabel;

    public TextLabel? ControlsLabel => _controlsLabel;

    public UiColor NormalBackgroundColor => _normalBackgroundColor;

    public UiColor DisabledBackgroundColor => _disabledBackgroundColor;

    public bool QaListenerBound => _listenerBound;

    /// <summary>
    /// Derived from the flag rather than counted on the button's event, so it is only ever 0 or 1.
    /// </summary>
    public int QaOwnedListenerCount => _listenerBound ? 1 : 0;

    public int QaInvocationCount => _qaInvocationCount;

    /// <summary>The band's word in the player's language ("SELECTED" in English).</summary>
    public static string SelectedText => ReferenceUiText.T("selected").ToUpper(CultureInfo.CurrentCulture);

    /// <summary>The card's controls line ("CONTROLS 3" in English); a negative count reads as none.</summary>
    public static string ControlsText(int controlsCount) =>
        ReferenceUiText.T("controls").ToUpper(CultureInfo.CurrentCulture) + " " + Math.Max(0, controlsCount).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes a new set of widgets and leaves the card unbound. No listener is hooked here; Bind
    /// does that, or Awake when the references are already in place.
    /// </summary>
    public void ConfigureReferences(Button cardButton, Image background, Image selectionFrame, Image thumbnail, Image selectedBand, TextLabel selectedLabel,
        TextLabel nameLabel, TextLabel controlsLabel)
    {
        // Must run before _cardButton is replaced: RemoveListener works on the current field, so
        // the old button would otherwise keep calling this cell.
        RemoveListener();
        _onCardPressed = null;
        _selected = false;
        _interactable = false;
        _boundIndex = -1;
        _cardButton = cardButton;
        _background = background;
        _selectionFrame = selectionFrame;
        _thumbnail = thumbnail;
        _selectedBand = selectedBand;
        _selectedLabel = selectedLabel;
        _nameLabel = nameLabel;
        _controlsLabel = controlsLabel;
        // The fields are already assigned when this throws, so a failed call leaves the incomplete
        // set in place and the next Bind throws too.
        ValidateReferencesOrThrow();

        // Only the card takes touches; everything drawn over it lets them through.
        _selectionFrame!.RaycastTarget = false;
        _thumbnail!.RaycastTarget = false;
        _selectedBand!.RaycastTarget = false;
        _selectedLabel!.RaycastTarget = false;
        _nameLabel!.RaycastTarget = false;
        _controlsLabel!.RaycastTarget = false;
        DivuvoHudViewUtility.SetText(_selectedLabel, SelectedText);
        RefreshVisualState();
    }

    /// <summary>From now on the band and the frame are drawn by the card's own look, not by this cell.</summary>
    public void HandOverBand() => _bandHandedOver = true;

    /// <summary>The tag shown on a rent ship that must be rented before it sails (hidden until then).</summary>
    public void ConfigureRentTag(GameObject tag)
    {
        // The tag is optional and not part of the reference check. The refresh shows or hides it
        // at once to match the current rent flag.
        _rentTag = tag;
        RefreshVisualState();
    }

    /// <summary>The card's colours when it can be pressed and when it cannot.</summary>
    public void ConfigureStateColors(UiColor normalBackgroundColor, UiColor disabledBackgroundColor)
    {
        _normalBackgroundColor = normalBackgroundColor;
        _disabledBackgroundColor = disabledBackgroundColor;
        RefreshVisualState();
    }

    public void ValidateReferencesOrThrow()
    {
        if (_cardButton is null || _background is null || _selectionFrame is null || _thumbnail is null || _selectedBand is null || _selectedLabel is null
            || _nameLabel is null || _controlsLabel is null)
        {
            throw new InvalidOperationException("HUD ship cell '" + GameObject.Name + "' has incomplete template references");
        }

        // The label may sit on the band's own transform or anywhere below it. RefreshVisualState
        // switches only the band's object, so a label elsewhere would stay visible when the band
        // is hidden.
        if (_selectedLabel.Transform != _selectedBand.Transform && !_selectedLabel.Transform.IsChildOf(_selectedBand.Transform))
        {
            throw new InvalidOperationException("HUD ship cell '" + GameObject.Name + "' selected label must belong to its band");
        }
    }

    /// <summary>
    /// Turns the count into the controls line first; a count of -2, for example, ends in 0.
    /// </summary>
    public void Bind(int index, string displayName, int controlsCount, UiSprite? thumbnail, Action<int>? onCardPressed) =>
        Bind(index, displayName, ControlsText(controlsCount), thumbnail, onCardPressed);

    /// <summary>Binds the card to a ship; the caller sets its pressable and selected state right after.</summary>
    public void Bind(int index, string displayName, string? controlsLabel, UiSprite? thumbnail, Action<int>? onCardPressed)
    {
        // Both checks run before any state changes, so a rejected call leaves the previous binding
        // as it was.
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ValidateReferencesOrThrow();
        // Does nothing when the listener is still hooked, as after ClearBinding, and hooks it
        // again after Unbind.
        AddListener();
        _boundIndex = index;
        _onCardPressed = onCardPressed;
        _interactable = true;
        // A reused card would otherwise carry the previous ship's marks over to the new one.
        _selected = false;
        _inHand = false;
        _rentLocked = false;
        DivuvoHudViewUtility.SetText(_nameLabel!, displayName);
        DivuvoHudViewUtility.SetText(_controlsLabel!, controlsLabel);
        SetThumbnail(thumbnail);
        RefreshVisualState();
    }

    /// <summary>
    /// Can be called again after Bind when a picture arrives later. Null disables the image, and a
    /// later non-null picture enables it again.
    /// </summary>
    public void SetThumbnail(UiSprite? thumbnail)
    {
        if (_thumbnail is null)
        {
            return;
        }

        if (!ReferenceEquals(_thumbnail.Sprite, thumbnail))
        {
            _thumbnail.Sprite = thumbnail;
        }

        _thumbnail.PreserveAspect = true;
        if (_thumbnail.Enabled != (thumbnail is not null))
        {
            _thumbnail.Enabled = thumbnail is not null;
        }
    }

    public void SetSelected(bool selected)
    {
        _selected = selected;
        RefreshVisualState();
    }

    public void SetInHand(bool inHand)
    {
        _inHand = inHand;
        RefreshVisualState();
    }

    public void SetRentLocked(bool rentLocked)
    {
        _rentLocked = rentLocked;
        RefreshVisualState();
    }

    public void SetInteractable(bool interactable)
    {
        _interactable = interactable;
        RefreshVisualState();
    }

    /// <summary>Empties the card; its click listener stays hooked for the next binding.</summary>
    public void ClearBinding()
    {
        _onCardPressed = null;
        _selected = false;
        _inHand = false;
        _rentLocked = false;
        _interactable = false;
        // The listener stays hooked, so this reset is what makes OnCardClicked ignore a click on
        // the emptied card.
        _boundIndex = -1;
        if (_nameLabel is not null)
        {
            DivuvoHudViewUtility.SetText(_nameLabel, null);
        }

        if (_controlsLabel is not null)
        {
            DivuvoHudViewUtility.SetText(_controlsLabel, null);
        }

        SetThumbnail(null);
        RefreshVisualState();
    }

    /// <summary>
    /// Drops the listener and the callback only; the index, the flags and the drawn content stay
    /// until the next Bind or ClearBinding.
    /// </summary>
    public void Unbind()
    {
        RemoveListener();
        _onCardPressed = null;
    }

    /// <summary>
    /// Switches the card's whole object and leaves its binding alone, so showing it again needs no
    /// new Bind.
    /// </summary>
    public void SetVisible(bool visible)
    {
        if (GameObject.ActiveSelf != visible)
        {
            GameObject.SetActive(visible);
        }
    }

    protected override void Awake()
    {
        // Without a button the references have not been supplied yet, so the work is left to
        // ConfigureReferences and Bind.
        if (_cardButton is not null)
        {
            ValidateReferencesOrThrow();
            AddListener();
            RefreshVisualState();
        }
    }

    protected override void OnDestroy() => Unbind();

    /// <summary>
    /// Brings the widgets in line with the flags. Each may still be missing, since
    /// ConfigureStateColors and the setters can run before ConfigureReferences. Values are compared
    /// first, so a repeated refresh leaves matching widgets untouched.
    /// </summary>
    private void RefreshVisualState()
    {
        if (_background is not null)
        {
            UiColor wanted = _interactable ? _normalBackgroundColor : _disabledBackgroundColor;
            if (_background.Color != wanted)
            {
                _background.Color = wanted;
            }
        }

        // After HandOverBand neither the frame nor the band is written here, so both keep their
        // last state until the card's own look changes them. The background, rent tag and button
        // are still driven from here.
        if (_selectionFrame is not null && !_bandHandedOver)
        {
            _selectionFrame.RaycastTarget = false;
            if (_selectionFrame.Enabled != _selected)
            {
                _selectionFrame.Enabled = _selected;
            }
        }

        if (_selectedBand is not null && !_bandHandedOver && _selectedBand.GameObject.ActiveSelf != _selected)
        {
            _selectedBand.GameObject.SetActive(_selected);
        }

        if (_rentTag is not null && _rentTag.ActiveSelf != _rentLocked)
        {
            _rentTag.SetActive(_rentLocked);
        }

        if (_cardButton is not null && _cardButton.Interactable != _interactable)
        {
            _cardButton.Interactable = _interactable;
        }
    }

    private void AddListener()
    {
        if (!_listenerBound && _cardButton is not null)
        {
            _cardButton.OnClick.AddListener(OnCardClicked);
            _listenerBound = true;
        }
    }

    private void RemoveListener()
    {
        if (_listenerBound)
        {
            _cardButton?.OnClick.RemoveListener(OnCardClicked);
            _listenerBound = false;
        }
    }

    private void OnCardClicked()
    {
        // The listener outlives ClearBinding, so a click can arrive with no ship bound. The card's
        // own flag and the button's live state are checked as well, which also rejects a click
        // while the card or a parent is hidden.
        if (!IsBound || !_interactable || _cardButton is null || !_cardButton.GameObject.ActiveInHierarchy || !_cardButton.IsActiveAndEnabled)
        {
            return;
        }

        // Counts only clicks that pass the checks, including those on a card bound without a
        // callback.
        _qaInvocationCount++;
        _onCardPressed?.Invoke(_boundIndex);
    }
}
