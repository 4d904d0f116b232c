/*
 * Ties one grid cell's button, pictures and labels to the catalogue entry a caller binds, and
 * paints its state. ConfigureReferences comes first, because Bind, SetInteractable and
 * ApplyPresentation throw while a reference is missing. A click runs Press, which hands BoundIndex
 * to the callback stored by Bind, until ClearBinding drops both. Background and overlay colours
 * come from Recolour, which combines the button's interactable flag, the selected flag and the
 * last presentation, so neither is painted before ApplyPresentation has supplied one.
 */
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Layout;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Layout;

namespace Divuvo.Hud.Widgets;

/// <summary>One cell of a catalogue grid: background, selection overlay, icon and two labels. It shows what it is
/// bound to and reports its bound entry index when pressed. On a card that also carries a tools or ships page cell
/// the richer cell takes the presses, and this one only answers to its pool. Every write happens only when the value
/// differs.</summary>
public sealed class DivuvoHudCellView : Behaviour
{
    private Button? _button;
    private Image? _background;
    private Image? _selection;
    private Image? _icon;
    private TextLabel? _primaryLabel, _secondaryLabel;
    private LayoutElement? _layoutElement;
    private Action<int>? _onPressed;
    private DivuvoHudPresentationData? _presentation;
    private bool _selected;
    /// <summary>
    /// Tells whether Press is attached to the current button, so repeated Bind calls still give one
    /// report per click.
    /// </summary>
    private bool _listenerBound;

    /// <summary>
    /// -1 means unbound; 0 is already a real entry, so Press tests for zero or more.
    /// </summary>
    public int BoundIndex { get; private set; } = -1;

    public Button? Button => _button;

    public Image? Icon => _icon;

    public Image? Selection => _selection;

    public Image? Background => _background;

    public TextLabel? PrimaryLabel => _primaryLabel;

    public TextLabel? SecondaryLabel => _secondaryLabel;

    public bool Selected => _selected;

    public void ConfigureReferences(Button button, Image background, Image selection, Image icon, TextLabel primaryLabel, TextLabel secondaryLabel,
        LayoutElement layoutElement)
    {
        // Must run before the button field is replaced: afterwards the old button would keep
        // calling Press and could no longer be reached to detach it.
        RemoveListener();
        _button = button;
        _background = background;
        _selection = selection;
        _icon = icon;
        _primaryLabel = primaryLabel;
        _secondaryLabel = secondaryLabel;
        _layoutElement = layoutElement;
        // Looks only at components already on this object, so a tools or ships cell has to be
        // added before this call to keep the listener off. Bind attaches it regardless.
        if (GameObject.GetComponent<Tools.DivuvoHudToolCellView>() is null && GameObject.GetComponent<Ships.DivuvoHudShipCellView>() is null)
        {
            AddListener();
        }
    }

    public void ValidateReferencesOrThrow()
    {
        if (_button is null || _background is null || _selection is null || _icon is null || _primaryLabel is null || _secondaryLabel is null
            || _layoutElement is null)
        {
            throw new InvalidOperationException("HUD cell '" + GameObject.Name + "' has incomplete template references");
        }
    }

    /// <summary>
    /// Replaces entry, callback, texts and icon, but leaves the selected and interactable flags
    /// alone, so a cell reused for another entry needs those set separately.
    /// </summary>
    public void Bind(int index, string? primaryLabel, string? secondaryLabel, UiSprite? icon, Action<int>? onPressed)
    {
        ValidateReferencesOrThrow();
        AddListener();
        _onPressed = onPressed;
        BoundIndex = index;
        DivuvoHudViewUtility.SetText(_primaryLabel!, primaryLabel);
        DivuvoHudViewUtility.SetText(_secondaryLabel!, secondaryLabel);
        SetIcon(icon);
    }

    /// <summary>
    /// Works with references missing, unlike Bind. The click listener stays attached, but Press
    /// ignores clicks while the index is -1. The button's interactable flag is left as it was.
    /// </summary>
    public void ClearBinding()
    {
        _onPressed = null;
        BoundIndex = -1;
        _selected = false;
        if (_primaryLabel is not null)
        {
            DivuvoHudViewUtility.SetText(_primaryLabel, null);
        }

        if (_secondaryLabel is not null)
        {
            DivuvoHudViewUtility.SetText(_secondaryLabel, null);
        }

        if (_icon is not null)
        {
            SetIcon(null);
        }

        Recolour();
    }

    public void SetSelected(bool selected)
    {
        if (_selected != selected)
        {
            _selected = selected;
            Recolour();
        }
    }

    public void SetInteractable(bool interactable)
    {
        ValidateReferencesOrThrow();
        if (_button!.Interactable != interactable)
        {
            _button.Interactable = interactable;
        }

        // Runs even when the flag already matched, so the background also catches up with a change
        // made directly on the button.
        Recolour();
    }

    /// <summary>Takes the touch size and the colours of <paramref name="presentation"/>; it is kept even when the
    /// references turn out incomplete.</summary>
    public void ApplyPresentation(DivuvoHudPresentationData presentation)
    {
        ArgumentNullException.ThrowIfNull(presentation);
        _presentation = presentation;
        ValidateReferencesOrThrow();
        if (_layoutElement!.MinWidth != presentation.MinimumTouchTarget.X)
        {
            _layoutElement.MinWidth = presentation.MinimumTouchTarget.X;
        }

        if (_layoutElement.MinHeight != presentation.MinimumTouchTarget.Y)
        {
            _layoutElement.MinHeight = presentation.MinimumTouchTarget.Y;
        }

        // The label colours are written only here; binding, selection and the interactable flag
        // don't affect them.
        SetColour(_primaryLabel!, presentation.PrimaryTextColor);
        SetColour(_secondaryLabel!, presentation.SecondaryTextColor);
        Recolour();
    }

    /// <summary>
    /// Detaches Press so that the button no longer refers to a destroyed cell.
    /// </summary>
    protected override void OnDestroy()
    {
        RemoveListener();
        _onPressed = null;
    }

    /// <summary>The click: reported only while bound to an entry and given a callback.</summary>
    internal void Press()
    {
        if (BoundIndex >= 0)
        {
            _onPressed?.Invoke(BoundIndex);
        }
    }

    private void SetIcon(UiSprite? icon)
    {
        if (!ReferenceEquals(_icon!.Sprite, icon))
        {
            _icon.Sprite = icon;
        }

        if (_icon.Enabled != (icon is not null))
        {
            _icon.Enabled = icon is not null;
        }
    }

    // The background never takes the selected colour: a selected cell shows its overlay instead.
    private void Recolour()
    {
        // Selection may be set or cleared before the references or the presentation arrive. The
        // flag is kept then, and the next ApplyPresentation on a complete cell paints it.
        if (_background is null || _selection is null || _presentation is null || _button is null)
        {
            return;
        }

        SetColour(_background, _button.Interactable ? _presentation.ButtonColor : _presentation.DisabledButtonColor);
        UiColor accent = _presentation.AccentColor;
        // The overlay is hidden by zero alpha, not by being disabled. The accent's own alpha is
        // ignored: an accent of (0.2, 0.6, 0.9, 1) gives an overlay of (0.2, 0.6, 0.9, 0.28).
        SetColour(_selection, _selected ? new UiColor(accent.R, accent.G, accent.B, 0.28f) : new UiColor(0f, 0f, 0f, 0f));
    }

    private static void SetColour(Graphic graphic, UiColor colour)
    {
        if (graphic.Color != colour)
        {
            graphic.Color = colour;
        }
    }

    private void AddListener()
    {
        if (!_listenerBound && _button is not null)
        {
            _button.OnClick.AddListener(Press);
            _listenerBound = true;
        }
    }

    private void RemoveListener()
    {
        if (_listenerBound && _button is not null)
        {
            _button.OnClick.RemoveListener(Press);
        }

        _listenerBound = false;
    }
}
