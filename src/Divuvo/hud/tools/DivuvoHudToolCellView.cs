using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;

using Divuvo.Hud.Widgets;

namespace Divuvo.Hud.Tools;

/// <summary>One card of the tools page: the tool's icon, name and usage line, and a favourite star. It shows the
/// entry it is bound to and reports presses by the entry's index.</summary>
public sealed class DivuvoHudToolCellView : Behaviour
{
    private DivuvoHudCardLook _look = new();
    private UiColor _favoriteOutlineColor = new(1f, 1f, 1f, 0.28f);
    private UiColor _favoriteFilledColor = new(1f, 0.82f, 0.12f, 1f);

    private Button? _card;
    private Image? _background;
    private Image? _icon;
    private TextLabel? _label;
    private TextLabel? _secondaryLabel;
    private Button? _star;
    private Image? _starImage;
    private DivuvoHudFavoriteButtonView? _favoriteButton;
    private bool _starInteractable = true;
    private Action<int>? _onPressed;
    private Action<int>? _onStar;
    private bool _listening;
    private bool _selected;
    private bool _favorite;

    public int EntryIndex { get; private set; } = -1;

    public Button? Card => _card;

    public Button? Star => _star;

    public TextLabel? Label => _label;

    /// <summary>The small line under the name (a rent tool's mark).</summary>
    public TextLabel? SecondaryLabel => _secondaryLabel;

    /// <summary>Writes the small line under the name, only when it changed.</summary>
    public void ShowSecondary(string text)
    {
        if (_secondaryLabel is { } label)
        {
            Write(label, text);
        }
    }

    public bool Favorite => _favorite;

    public bool Selected => _selected;

    public void ConfigureReferences(Button card, Image background, Image icon, TextLabel label, TextLabel secondaryLabel, Button star, Image starImage)
    {
        _card = card;
        _background = background;
        _icon = icon;
        _label = label;
        _secondaryLabel = secondaryLabel;
        // A rent tool's clock ticks on while the player aims at the card: a press is not refused for it.
        secondaryLabel.IsLiveReadout = true;
        _star = star;
        _starImage = starImage;
        _favoriteButton = star.GameObject.GetComponent<DivuvoHudFavoriteButtonView>();
    }

    /// <summary>The card's colours: at rest, chosen, and the star's outline and filled colours. With a selection
    /// frame the chosen card keeps its rest colour and the frame shows instead.</summary>
    public void ConfigureStateColors(UiColor normalBackgroundColor, UiColor selectedBackgroundColor, UiColor favoriteOutlineColor,
        UiColor favoriteFilledColor)
    {
        _look.Normal = normalBackgroundColor;
        _look.Chosen = selectedBackgroundColor;
        _favoriteOutlineColor = favoriteOutlineColor;
        _favoriteFilledColor = favoriteFilledColor;
        Repaint();
    }

    /// <summary>A frame drawn over the chosen card (null: the chosen card is told by its colour alone).</summary>
    public void ConfigureSelectionFrame(Image? frame)
    {
        _look.SetFrame(frame);
        Repaint();
    }

    public UiColor NormalBackgroundColor => _look.Normal;

    public UiColor SelectedBackgroundColor => _look.Chosen;

    public Image? Background => _background;

    public Image? SelectionFrame => _look.Frame;

    /// <summary>The star as a favourite button: its picture filled or outlined, bound to the card's entry.</summary>
    public DivuvoHudFavoriteButtonView? FavoriteButton => _favoriteButton;

    public void ValidateReferencesOrThrow()
    {
        if (_card is null || _background is null || _icon is null || _label is null || _secondaryLabel is null || _star is null || _starImage is null)
        {
            throw new InvalidOperationException("Tools cell '" + GameObject.Name + "' has incomplete references");
        }
    }

    public void Bind(int entryIndex, string label, string secondaryLabel, UiSprite? icon, bool favorite, Action<int> onPressed, Action<int> onStar)
    {
        EntryIndex = entryIndex;
        _onPressed = onPressed;
        _onStar = onStar;
        if (!_listening)
        {
            _card!.OnClick.AddListener(OnCard);
            if (_favoriteButton is null)
            {
                _star!.OnClick.AddListener(OnStar);
            }

            _listening = true;
        }

        Write(_label!, label);
        Write(_secondaryLabel!, secondaryLabel);
        if (!ReferenceEquals(_icon!.Sprite, icon))
        {
            _icon.Sprite = icon;
        }

        if (_icon.Enabled != (icon is not null))
        {
            _icon.Enabled = icon is not null;
        }

        SetFavorite(favorite);
    }

    public void ClearBinding()
    {
        if (_listening)
        {
            _card?.OnClick.RemoveListener(OnCard);
            if (_favoriteButton is null)
            {
                _star?.OnClick.RemoveListener(OnStar);
            }

            _listening = false;
        }

        EntryIndex = -1;
        _onPressed = null;
        _onStar = null;
        _favoriteButton?.ClearBinding();
    }

    public void SetInteractable(bool interactable)
    {
        if (_card!.Interactable != interactable)
        {
            _card.Interactable = interactable;
        }

        _starInteractable = interactable;
        if (_star!.Interactable != interactable)
        {
            _star.Interactable = interactable;
        }

        BindStar();
    }

    public void SetSelected(bool selected)
    {
        _selected = selected;
        Repaint();
    }

    public void SetFavorite(bool favorite)
    {
        _favorite = favorite;
        Repaint();
        BindStar();
    }

    /// <summary>Writes the background, the frame and the star's colour, each only when it differs.</summary>
    private void Repaint()
    {
        _look.Paint(_background, _selected);
        if (_starImage is not null)
        {
            UiColor star = _favorite ? _favoriteFilledColor : _favoriteOutlineColor;
            if (_starImage.Color != star)
            {
                _starImage.Color = star;
            }
        }
    }

    private void BindStar()
    {
        if (_favoriteButton is not null && EntryIndex >= 0)
        {
            _favoriteButton.Bind(EntryIndex, _favorite, _starInteractable, OnStarOf);
        }
    }

    private void OnStarOf(int entryIndex) => _onStar?.Invoke(entryIndex);

    public void SetVisible(bool visible)
    {
        if (GameObject.ActiveSelf != visible)
        {
            GameObject.SetActive(visible);
        }
    }

    protected override void OnDestroy() => ClearBinding();

    private void OnCard() => _onPressed?.Invoke(EntryIndex);

    private void OnStar() => _onStar?.Invoke(EntryIndex);

    private static void Write(TextLabel label, string text)
    {
        if (!label.TextSpan.SequenceEqual(text))
        {
            label.Text = text;
        }
    }
}
