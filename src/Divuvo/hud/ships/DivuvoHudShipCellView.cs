using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Widgets;

namespace Divuvo.Hud.Ships;

/// <summary>One card of the ships page: the ship's thumbnail and name. A press makes it the candidate.</summary>
public sealed class DivuvoHudShipCellView : Behaviour
{
    private DivuvoHudCardLook _look = new();

    private Button? _button;
    private Image? _background;
    private Image? _thumbnail;
    private TextLabel? _nameLabel;
    private Action<int>? _onPressed;
    private bool _listening;

    public int EntryIndex { get; private set; } = -1;

    public Button? Button => _button;

    public Image? Thumbnail => _thumbnail;

    public TextLabel? NameLabel => _nameLabel;

    public bool Selected { get; private set; }

    public void ConfigureReferences(Button button, Image background, Image thumbnail, TextLabel nameLabel)
    {
        _button = button;
        _background = background;
        _thumbnail = thumbnail;
        _nameLabel = nameLabel;
    }

    /// <summary>The card's colours at rest and chosen; with a selection frame the chosen card keeps its rest colour
    /// and the frame shows instead.</summary>
    public void ConfigureStateColors(UiColor normalBackgroundColor, UiColor selectedBackgroundColor)
    {
        _look.Normal = normalBackgroundColor;
        _look.Chosen = selectedBackgroundColor;
        Repaint();
    }

    /// <summary>A frame drawn over the chosen card (null: the chosen card is told by its colour alone).</summary>
    public void ConfigureSelectionFrame(Image? frame)
    {
        _look.SetFrame(frame);
        Repaint();
    }

    public UiColor NormalBackgroundColor => _look.Normal;

    public Image? Background => _background;

    public Image? SelectionFrame => _look.Frame;

    public void ValidateReferencesOrThrow()
    {
        if (_button is null || _background is null || _thumbnail is null || _nameLabel is null)
        {
            throw new InvalidOperationException("Ships cell '" + GameObject.Name + "' has incomplete references");
        }
    }

    public void Bind(int entryIndex, string displayName, UiSprite? thumbnail, Action<int> onPressed)
    {
        EntryIndex = entryIndex;
        _onPressed = onPressed;
        if (!_listening)
        {
            _button!.OnClick.AddListener(OnPressed);
            _listening = true;
        }

        if (!_nameLabel!.TextSpan.SequenceEqual(displayName))
        {
            _nameLabel.Text = displayName;
        }

        SetThumbnail(thumbnail);
    }

    public void SetThumbnail(UiSprite? thumbnail)
    {
        if (!ReferenceEquals(_thumbnail!.Sprite, thumbnail))
        {
            _thumbnail.Sprite = thumbnail;
        }

        if (_thumbnail.Enabled != (thumbnail is not null))
        {
            _thumbnail.Enabled = thumbnail is not null;
        }
    }

    public void ClearBinding()
    {
        if (_listening)
        {
            _button?.OnClick.RemoveListener(OnPressed);
            _listening = false;
        }

        EntryIndex = -1;
        _onPressed = null;
    }

    public void SetInteractable(bool interactable)
    {
        if (_button!.Interactable != interactable)
        {
            _button.Interactable = interactable;
        }
    }

    public void SetSelected(bool selected)
    {
        Selected = selected;
        Repaint();
    }

    private void Repaint() => _look.Paint(_background, Selected);

    public void SetVisible(bool visible)
    {
        if (GameObject.ActiveSelf != visible)
        {
            GameObject.SetActive(visible);
        }
    }

    protected override void OnDestroy() => ClearBinding();

    private void OnPressed() => _onPressed?.Invoke(EntryIndex);
}
