using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Layout;

namespace Divuvo.Hud.Widgets;

/// <summary>One HUD key: a button with its background, an optional icon and an optional label. It shows what it is
/// given and writes a picture, text, colour or flag only when the value differs, so a refresh that changes nothing
/// writes nothing.</summary>
public sealed class DivuvoHudButtonView : Behaviour
{
    private Button? _button;
    private Image? _background;
    private Image? _icon;
    private TextLabel? _label;
    private Action? _action;
    private bool _listening;
    private bool _selected;
    private UiColor _normalColor = new(0.008f, 0.035f, 0.065f, 0.98f);
    private UiColor _selectedColor = new(0.16f, 0.46f, 0.7f, 1f);
    private bool _ownColours;
    private Image? _outline;
    private UiColor _outlineColor, _litOutlineColor;

    public Button? Button => _button;

    public Image? Background => _background;

    public Image? Icon => _icon;

    public TextLabel? Label => _label;

    public bool Selected => _selected;

    /// <summary>The ring that shows the key lit, when the key is lit by its outline rather than its colour.</summary>
    public Image? Outline => _outline;

    /// <summary>Presses taken by this key (tests and the allocation probes read it).</summary>
    public int PressCount { get; private set; }

    public void ConfigureReferences(Button button, Image background, Image? icon, TextLabel? label)
    {
        _button = button;
        _background = background;
        _icon = icon;
        _label = label;
    }

    public void ValidateReferencesOrThrow()
    {
        if (_button is null || _background is null)
        {
            throw new InvalidOperationException("HUD button '" + GameObject.Name + "' has incomplete template references");
        }
    }

    /// <summary>The colour of the key unlit.</summary>
    public UiColor NormalColour => _normalColor;

    /// <summary>The colour of the key lit.</summary>
    public UiColor SelectedColour => _selectedColor;

    /// <summary>Whether the template gave this key colours of its own (the red detonate key), which the
    /// presentation's button colours leave alone.</summary>
    public bool HasOwnColours => _ownColours;

    /// <summary>Takes the presentation's button colours, unless the key carries its own.</summary>
    public void ApplyPresentation(DivuvoHudPresentationData presentation)
    {
        if (_ownColours)
        {
            return;
        }

        _normalColor = presentation.ButtonColor;
        _selectedColor = presentation.SelectedButtonColor;
        ApplyColour();
    }

    /// <summary>Gives the key its own unlit and lit colours (<paramref name="own"/> false: the common key colours
    /// the presentation may set again).</summary>
    public void SetColours(UiColor normal, UiColor selected, bool own = true)
    {
        _ownColours = own;
        _normalColor = normal;
        _selectedColor = selected;
        ApplyColour();
    }

    /// <summary>Lights the key by a ring instead of its colour: lit, the ring takes <paramref name="lit"/>, unlit
    /// <paramref name="unlit"/>, and the key's colour stays its unlit one either way.</summary>
    public void ConfigureOutline(Image outline, UiColor unlit, UiColor lit)
    {
        _outline = outline;
        _outlineColor = unlit;
        _litOutlineColor = lit;
        ApplyColour();
    }

    /// <summary>Label (null keeps it), icon (null keeps it) and action; the click listener is added once.</summary>
    public void Bind(string? label, UiSprite? icon, Action? action)
    {
        ValidateReferencesOrThrow();
        if (label is not null)
        {
            SetLabel(label);
        }

        if (icon is not null)
        {
            SetIcon(icon);
        }

        _action = action;
        if (!_listening)
        {
            _button!.OnClick.AddListener(OnClick);
            _listening = true;
        }
    }

    public void Unbind()
    {
        if (_listening && _button is not null)
        {
            _button.OnClick.RemoveListener(OnClick);
        }

        _listening = false;
        _action = null;
    }

    public void SetLabel(string text)
    {
        if (_label is not null && !_label.TextSpan.SequenceEqual(text))
        {
            _label.Text = text;
        }
    }

    /// <summary>The picture the key shows now, or null.</summary>
    public UiSprite? IconSprite => _icon?.Sprite;

    public void SetIcon(UiSprite? icon)
    {
        if (_icon is null)
        {
            return;
        }

        if (!ReferenceEquals(_icon.Sprite, icon))
        {
            _icon.Sprite = icon;
        }

        bool show = icon is not null;
        if (_icon.Enabled != show)
        {
            _icon.Enabled = show;
        }
    }

    public void SetInteractable(bool interactable)
    {
        if (_button is not null && _button.Interactable != interactable)
        {
            _button.Interactable = interactable;
        }
    }

    public void SetSelected(bool selected)
    {
        if (_selected == selected)
        {
            return;
        }

        _selected = selected;
        ApplyColour();
    }

    public void SetVisible(bool visible)
    {
        if (GameObject.ActiveSelf != visible)
        {
            GameObject.SetActive(visible);
        }
    }

    protected override void OnDestroy() => Unbind();

    private void ApplyColour()
    {
        if (_background is null)
        {
            return;
        }

        UiColor wanted = _selected && _outline is null ? _selectedColor : _normalColor;
        if (_background.Color != wanted)
        {
            _background.Color = wanted;
        }

        if (_outline is not null)
        {
            UiColor ring = _selected ? _litOutlineColor : _outlineColor;
            if (_outline.Color != ring)
            {
                _outline.Color = ring;
            }
        }
    }

    private void OnClick()
    {
        PressCount++;
        _action?.Invoke();
    }
}
