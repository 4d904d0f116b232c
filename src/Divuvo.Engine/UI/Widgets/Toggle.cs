/*
 * Holds a boolean that a left click or a submit flips, and shows or hides a check graphic to
 * match. Both inputs pass through Flip, which tests whether the control may be used; code that
 * sets IsOn skips that test. Every change ends in Set, which ignores an equal value, then stores,
 * redraws and notifies in that order.
 */
using Divuvo.Engine.UI.Events;
using Divuvo.Engine.UI.Graphics;

namespace Divuvo.Engine.UI.Widgets;

/// <summary>An on/off switch; its check graphic shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool _isOn;
    private Graphic? _graphic;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The check mark (shown while on).</summary>
    public Graphic? Graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            // A newly assigned graphic is matched to the current state at once, so it turns
            // transparent if the toggle is off.
            ShowGraphic();
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            Flip();
        }
    }

    public void OnSubmit(BaseEventData eventData) => Flip();

    private void Flip()
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            IsOn = !_isOn;
        }
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }
        _isOn = value;
        ShowGraphic();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void ShowGraphic()
    {
        // Hides through alpha, leaving the graphic's object active.
        _graphic?.CrossFadeColor(_isOn ? UiColor.White : UiColor.White.WithAlpha(0), 0);
    }
}
