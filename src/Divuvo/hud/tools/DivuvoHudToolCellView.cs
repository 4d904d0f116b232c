/*
 * Shows one tool on a pooled card and turns presses into callbacks that carry the bound entry
 * index. ConfigureReferences hands over the widgets once, Bind ties the card to an entry, and the
 * setters then change single flags. Those flags live in private fields: Repaint copies them to the
 * background, frame, star colour and card button, while BindStar passes them to the favourite
 * button. Bind resets selection and interactability, so a caller sets these after it. ClearBinding
 * empties the card but keeps its click listener, and Unbind takes the listener off.
 */
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;

using Divuvo.Hud.Widgets;

namespace Divuvo.Hud.Tools;

/// <summary>One card of the tools page: the tool's icon, name and usage line, a selection frame and a favourite star.
/// The page binds it to one entry and decides when it is interactable and chosen; the card only shows that state and
/// reports presses of the card and of the star by the entry's index. Unbound, it shows nothing and ignores presses.</summary>
public sealed class DivuvoHudToolCellView : Behaviour
{
    private Button? _cardButton;
    private Image? _background;
    private Image? _selectionFrame;
    private Image? _icon;
    private TextLabel? _primaryLabel;
    private TextLabel? _secondaryLabel;
    private DivuvoHudFavoriteButtonView? _favoriteButton;

    private UiColor _normalBackgroundColor = new(0.008f, 0.024f, 0.041f, 0.97f);
    /// <summary>
    /// Painted whenever the card is not interactable, which includes a card with no entry.
    /// </summary>
    private UiColor _disabledBackgroundColor = new(0.018f, 0.035f, 0.05f, 0.72f);
    private UiColor _favoriteOutlineColor = new(0.91f, 0.95f, 1f, 1f);
    private UiColor _favoriteFilledColor = new(1f, 0.74f, 0.08f, 1f);

    private Action<int>? _onCardPressed;
    private Action<int>? _onFavoritePressed;
    /// <summary>
    /// The entry index given back in both callbacks; -1 means unbound, and BindStar and
    /// OnCardPressed both test its sign.
    /// </summary>
    private int _boundIndex = -1;
    private bool _selected;
    private bool _favorite;
    private bool _cardInteractable;
    private bool _favoriteInteractable;
    /// <summary>
    /// Tracks whether this card's listener is on _cardButton, so that repeated Bind calls add it
    /// once and a press is reported once.
    /// </summary>
    private bool _cardListenerBound;
    private int _qaCardInvocationCount;

    public int BoundIndex => _boundIndex;

    public bool IsBound => _boundIndex >= 0;

    public bool IsSelected => _selected;

    public bool IsFavorite => _favorite;

    public Button? CardButton => _cardButton;

    public Image? Background => _background;

    public Image? SelectionFrame => _selectionFrame;

    public Image? Icon => _icon;

    public TextLabel? PrimaryLabel => _primaryLabel;

    /// <summary>The small line under the name (the usage line, or a rent tool's mark).</summary>
    public TextLabel? SecondaryLabel => _secondaryLabel;

    public DivuvoHudFavoriteButtonView? FavoriteButton => _favoriteButton;

    public bool QaCardListenerBound => _cardListenerBound;

    public int QaOwnedCardListenerCount => _cardListenerBound ? 1 : 0;

    public int QaCardInvocationCount => _qaCardInvocationCount;

    /// <summary>
    /// Swaps in a new set of widgets and returns the card to the unbound state. The click listener
    /// is not added here: Bind or Awake does that.
    /// </summary>
    public void ConfigureReferences(Button cardButton, Image background, Image selectionFrame, Image icon, TextLabel primaryLabel,
        TextLabel secondaryLabel, DivuvoHudFavoriteButtonView favoriteButton)
    {
        // Must run before _cardButton is replaced, because the listener sits on the old button and
        // could not be reached afterwards. The old star is cleared first for the same reason.
        RemoveCardListener();
        _favoriteButton?.ClearBinding();
        _onCardPressed = null;
        _onFavoritePressed = null;
        _boundIndex = -1;
        _selected = _favorite = _cardInteractable = _favoriteInteractable = false;
        _cardButton = cardButton;
        _background = background;
        _selectionFrame = selectionFrame;
        _icon = icon;
        _primaryLabel = primaryLabel;
        _secondaryLabel = secondaryLabel;
        _favoriteButton = favoriteButton;
        // The check reads the fields, so it follows the assignments; when it throws, the new
        // references stay stored.
        ValidateReferencesOrThrow();
        // A rent tool's clock ticks on while the player aims at the card: a press is not refused for it.
        secondaryLabel.IsLiveReadout = true;
        // Only the card and the star take presses: a tap on the frame, the icon or a label reaches the card.
        selectionFrame.RaycastTarget = false;
        icon.RaycastTarget = false;
        primaryLabel.RaycastTarget = false;
        secondaryLabel.RaycastTarget = false;
        favoriteButton.ConfigureRaycastTarget();
        Repaint();
    }

    public void ConfigureStateColors(UiColor normalBackgroundColor, UiColor disabledBackgroundColor, UiColor favoriteOutlineColor,
        UiColor favoriteFilledColor)
    {
        _normalBackgroundColor = normalBackgroundColor;
        _disabledBackgroundColor = disabledBackgroundColor;
        _favoriteOutlineColor = favoriteOutlineColor;
        _favoriteFilledColor = favoriteFilledColor;
        Repaint();
    }

    /// <summary>
    /// Checks that the references are complete, that the star has its own button, and that the star
    /// sits below this cell. The page runs it for each of its cells as well.
    /// </summary>
    public void ValidateReferencesOrThrow()
    {
        if (_cardButton is null || _background is null || _selectionFrame is null || _icon is null || _primaryLabel is null
            || _secondaryLabel is null || _favoriteButton is null)
        {
            throw Invalid("' has incomplete template references");
        }

        _favoriteButton.ValidateReferencesOrThrow();
        // With one shared button, a single press would count both as choosing the tool and as
        // toggling its favourite.
        if (ReferenceEquals(_cardButton, _favoriteButton.Button))
        {
            throw Invalid("' must use a separate favorite button");
        }

        // The star must be inside the cell's hierarchy yet on an object of its own, so a star
        // component on the card's own object is refused too.
        if (!_favoriteButton.Transform.IsChildOf(Transform) || ReferenceEquals(_favoriteButton.GameObject, GameObject))
        {
            throw Invalid("' favorite control must belong to the cell");
        }
    }

    /// <summary>
    /// Ties the card to an entry, replacing any earlier binding. A negative index or a broken
    /// reference throws before the binding changes. Null texts become empty, and null callbacks are
    /// allowed: presses then go nowhere.
    /// </summary>
    public void Bind(int index, string? primaryLabel, string? secondaryLabel, UiSprite? icon, bool favorite, Action<int>? onCardPressed,
        Action<int>? onFavoritePressed)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ValidateReferencesOrThrow();
        AddCardListener();
        _boundIndex = index;
        _onCardPressed = onCardPressed;
        _onFavoritePressed = onFavoritePressed;
        // Both flags start as true on each bind and the selection is dropped below, so
        // SetInteractable and SetSelected take effect only when called after Bind.
        _cardInteractable = true;
        _favoriteInteractable = true;
        Write(_primaryLabel!, primaryLabel ?? string.Empty);
        Write(_secondaryLabel!, secondaryLabel ?? string.Empty);
        ShowIcon(icon);
        _favorite = favorite;
        // Needs the index, the favourite flag and the star's interactability already set, since it
        // hands all three to the star.
        BindStar();
        _selected = false;
        Repaint();
    }

    /// <summary>
    /// Empties the card for reuse. The click listener stays on the button, and OnCardPressed
    /// ignores presses while the index is -1. The null checks let it run before any references are
    /// configured.
    /// </summary>
    public void ClearBinding()
    {
        _onCardPressed = null;
        _onFavoritePressed = null;
        _boundIndex = -1;
        _selected = _favorite = _cardInteractable = _favoriteInteractable = false;
        if (_primaryLabel is not null)
        {
            Write(_primaryLabel, string.Empty);
        }

        if (_secondaryLabel is not null)
        {
            Write(_secondaryLabel, string.Empty);
        }

        ShowIcon(null);
        BindStar();
        Repaint();
    }

    /// <summary>
    /// Detaches the card from its buttons and drops the callbacks without touching the texts or the
    /// index. A later Bind adds the listener again.
    /// </summary>
    public void Unbind()
    {
        RemoveCardListener();
        _favoriteButton?.ClearBinding();
        _onCardPressed = null;
        _onFavoritePressed = null;
    }

    /// <summary>Writes the small line under the name, only when it changed (a rent tool's clock).</summary>
    public void ShowSecondary(string text)
    {
        if (_secondaryLabel is { } label)
        {
            Write(label, text);
        }
    }

    /// <summary>
    /// Lasts until the next Bind or ClearBinding, both of which drop the selection.
    /// </summary>
    public void SetSelected(bool selected)
    {
        _selected = selected;
        Repaint();
    }

    /// <summary>
    /// Changes only what the card shows; storing the favourite is the page's work. The star is
    /// bound again because it receives the state by value in Bind.
    /// </summary>
    public void SetFavorite(bool favorite)
    {
        _favorite = favorite;
        BindStar();
        Repaint();
    }

    /// <summary>The card and its star together.</summary>
    public void SetInteractable(bool interactable)
    {
        // Both flags are set before the two calls below: BindStar reads the star's flag and
        // Repaint reads the card's.
        _cardInteractable = interactable;
        _favoriteInteractable = interactable;
        BindStar();
        Repaint();
    }

    /// <summary>
    /// Changes the star alone; the next SetInteractable or Bind overwrites it.
    /// </summary>
    public void SetFavoriteInteractable(bool interactable)
    {
        _favoriteInteractable = interactable;
        BindStar();
        Repaint();
    }

    public void SetIcon(UiSprite? icon)
    {
        ShowIcon(icon);
        Repaint();
    }

    public void SetVisible(bool visible)
    {
        if (GameObject.ActiveSelf != visible)
        {
            GameObject.SetActive(visible);
        }
    }

    /// <summary>
    /// The card may wake before ConfigureReferences has run. It then only repaints, and Bind adds
    /// the listener later.
    /// </summary>
    protected override void Awake()
    {
        if (_cardButton is not null)
        {
            ValidateReferencesOrThrow();
            AddCardListener();
        }

        Repaint();
    }

    protected override void OnDestroy() => Unbind();

    /// <summary>
    /// A null sprite also switches the image off, so a tool without an icon leaves no empty picture
    /// on the card.
    /// </summary>
    private void ShowIcon(UiSprite? icon)
    {
        if (_icon is null)
        {
            return;
        }

        if (!ReferenceEquals(_icon.Sprite, icon))
        {
            _icon.Sprite = icon;
        }

        if (_icon.Enabled != (icon is not null))
        {
            _icon.Enabled = icon is not null;
        }
    }

    /// <summary>
    /// Passes the current state to the star, or clears it when the card is unbound. Presses come
    /// back through OnFavoritePressed, so the star never holds the page's callback itself.
    /// </summary>
    private void BindStar()
    {
        if (_favoriteButton is null)
        {
            return;
        }

        if (_boundIndex < 0)
        {
            _favoriteButton.ClearBinding();
        }
        else
        {
            _favoriteButton.Bind(_boundIndex, _favorite, _favoriteInteractable, OnFavoritePressed);
        }
    }

    /// <summary>Writes the background, the frame, the star's colour and the card's interactability, each only when it
    /// differs.</summary>
    private void Repaint()
    {
        if (_background is not null)
        {
            UiColor wanted = _cardInteractable ? _normalBackgroundColor : _disabledBackgroundColor;
            if (_background.Color != wanted)
            {
                _background.Color = wanted;
            }
        }

        if (_selectionFrame is not null)
        {
            if (_selectionFrame.Enabled != _selected)
            {
                _selectionFrame.Enabled = _selected;
            }

            _selectionFrame.RaycastTarget = false;
        }

        if (_favoriteButton?.Icon is { } star)
        {
            UiColor wanted = _favorite ? _favoriteFilledColor : _favoriteOutlineColor;
            if (star.Color != wanted)
            {
                star.Color = wanted;
            }
        }

        if (_cardButton is not null && _cardButton.Interactable != _cardInteractable)
        {
            _cardButton.Interactable = _cardInteractable;
        }
    }

    private void AddCardListener()
    {
        if (!_cardListenerBound && _cardButton is not null)
        {
            _cardButton.OnClick.AddListener(OnCardPressed);
            _cardListenerBound = true;
        }
    }

    private void RemoveCardListener()
    {
        if (_cardListenerBound)
        {
            _cardButton?.OnClick.RemoveListener(OnCardPressed);
            _cardListenerBound = false;
        }
    }

    /// <summary>
    /// Checks the state again at the moment of the press, because the listener stays attached while
    /// the card is cleared or disabled.
    /// </summary>
    private void OnCardPressed()
    {
        if (_boundIndex < 0 || !_cardInteractable || _cardButton is not { IsActiveAndEnabled: true } || !_cardButton.GameObject.ActiveInHierarchy)
        {
            return;
        }

        // Counts presses that passed the checks, even when no callback is set.
        _qaCardInvocationCount++;
        _onCardPressed?.Invoke(_boundIndex);
    }

    private void OnFavoritePressed(int index) => _onFavoritePressed?.Invoke(index);

    /// <summary>
    /// The tail starts with the quote that closes the name: a cell named Card 3 gives "HUD tool
    /// cell 'Card 3' has incomplete template references".
    /// </summary>
    private InvalidOperationException Invalid(string tail) => new("HUD tool cell '" + GameObject.Name + tail);

    /// <summary>
    /// Compares characters first and assigns only on a difference, so a page refreshed with equal
    /// texts leaves the label untouched.
    /// </summary>
    private static void Write(TextLabel label, string text)
    {
        if (!label.TextSpan.SequenceEqual(text))
        {
            label.Text = text;
        }
    }
}
