/*
 * Turns pointer and selection events into one visual state and tints a graphic to match. The event
 * handlers only record flags; CurrentState ranks those flags together with interactability, and
 * RefreshState compares the result with the last applied state and hands a difference to
 * OnStateChanged. Setters that make the shown tint stale reset the applied state first, so that
 * the comparison can't skip the write. Slider and Toggle build on this class and ask
 * IsInteractable themselves before they act on input, because the handlers here record flags even
 * while the control is blocked.
 */
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI.Events;
using Divuvo.Engine.UI.Graphics;

namespace Divuvo.Engine.UI.Widgets;

/// <summary>
/// A control with states (normal, highlighted, pressed, selected, disabled) shown by tinting a
/// target graphic. Interactable only when its own flag and every canvas group above allow it.
/// The state is re-evaluated every frame, and the tint written only when it changes.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    private bool _interactable = true;
    private ColorBlock _colors = ColorBlock.Default;
    /// <summary>
    /// The value -1 matches no SelectionState member, so it means "nothing applied yet" and makes
    /// the next RefreshState write the tint whatever the state is.
    /// </summary>
    private SelectionState _appliedState = (SelectionState)(-1);
    private Graphic? _targetGraphic;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable != value)
            {
                _interactable = value;
                if (!value && IsSelected)
                {
                    // Gives up the scene's selection, since a control that can't be used should
                    // not stay selected. This runs only when the control's own flag is cleared; a
                    // blocking canvas group changes the shown state but leaves the selection
                    // alone.
                    UiContext.For(GameObject.Scene).EventSystem?.SetSelectedGameObject(null);
                }
                RefreshState(false);
            }
        }
    }

    public Transition Transition { get; set; } = Transition.ColorTint;

    public ColorBlock Colors
    {
        get => _colors;
        set
        {
            if (_colors != value)
            {
                _colors = value;
                // The state may be the same while its colour is new, so the applied state is
                // forgotten to force a write.
                _appliedState = (SelectionState)(-1);
                RefreshState(true);
            }
        }
    }

    public NavigationMode Navigation { get; set; } = NavigationMode.Automatic;

    /// <summary>The graphic tinted by the colour block.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            _targetGraphic = value;
            _appliedState = (SelectionState)(-1);
            RefreshState(true);
        }
    }

    public bool IsPointerInside { get; private set; }

    public bool IsPointerDown { get; private set; }

    public bool IsSelected { get; private set; }

    /// <summary>
    /// The order of the checks is the priority: disabled hides everything, pressed beats selected,
    /// and selected beats highlighted. A selected control under the pointer therefore shows
    /// Selected, and one held down while blocked shows Pressed as soon as it is allowed again.
    /// </summary>
    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }
            if (IsPointerDown)
            {
                return SelectionState.Pressed;
            }
            if (IsSelected)
            {
                return SelectionState.Selected;
            }
            return IsPointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>Own flag and every canvas group above (until one that ignores its parents).</summary>
    public bool IsInteractable()
    {
        if (!_interactable)
        {
            return false;
        }
        // Starts at the control's own object, so a group beside it counts too. Disabled groups are
        // passed over.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            for (var i = 0; i < go.ComponentCount; i++)
            {
                if (go.ComponentAt(i) is CanvasGroup { IsActiveAndEnabled: true } group)
                {
                    // Checked before IgnoreParentGroups: a group that ignores its parents can
                    // still block the control itself, and only a group that allows it ends the
                    // walk early with true.
                    if (!group.Interactable)
                    {
                        return false;
                    }
                    if (group.IgnoreParentGroups)
                    {
                        return true;
                    }
                }
            }
        }
        return true;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }
        IsPointerDown = true;
        RefreshState(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }
        IsPointerDown = false;
        RefreshState(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        RefreshState(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        RefreshState(false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        IsSelected = true;
        RefreshState(false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        IsSelected = false;
        RefreshState(false);
    }

    protected override void Awake()
    {
        // Keeps a graphic assigned before Awake and looks on the same object only when there is
        // none.
        _targetGraphic ??= GameObject.GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        // OnDisable turned the graphic white without touching the applied state, so it must be
        // forgotten here or an unchanged state would leave the graphic white.
        _appliedState = (SelectionState)(-1);
        RefreshState(true);
    }

    protected override void OnDisable()
    {
        // No pointer flag may survive disabling, or the control could come back looking pressed or
        // hovered.
        IsPointerDown = false;
        IsPointerInside = false;
        if (IsSelected)
        {
            // Cleared before the event system is told, so the flag is already false if OnDeselect
            // is called in response.
            IsSelected = false;
            UiContext.For(GameObject.Scene).EventSystem?.SetSelectedGameObject(null);
        }
        if (_targetGraphic is not null && Transition == Transition.ColorTint)
        {
            _targetGraphic.CrossFadeColor(UiColor.White, 0);
        }
    }

    /// <summary>
    /// Polling catches changes that reach no setter here, such as a canvas group above being
    /// switched or the control moving under another parent.
    /// </summary>
    protected override void Update() => RefreshState(false);

    /// <summary>Writes the tint when the state differs from the one shown.</summary>
    protected void RefreshState(bool instant)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }
        var state = CurrentState;
        if (state == _appliedState)
        {
            return;
        }
        // The first write after a reset is instant even if the caller asked for a fade.
        var first = (int)_appliedState < 0;
        _appliedState = state;
        OnStateChanged(state, instant || first);
    }

    protected virtual void OnStateChanged(SelectionState state, bool instant)
    {
        if (Transition != Transition.ColorTint || _targetGraphic is null)
        {
            return;
        }
        var c = state switch
        {
            SelectionState.Highlighted => _colors.HighlightedColor,
            SelectionState.Pressed => _colors.PressedColor,
            SelectionState.Selected => _colors.SelectedColor,
            SelectionState.Disabled => _colors.DisabledColor,
            _ => _colors.NormalColor,
        };
        var m = _colors.ColorMultiplier;
        // The multiplier scales alpha as well as the colour channels, and each is capped at 1: a
        // channel of 0.8 with a multiplier of 1.5 gives 1.2 and is written as 1.
        var tint = new UiColor(Math.Min(1, c.R * m), Math.Min(1, c.G * m), Math.Min(1, c.B * m), Math.Min(1, c.A * m));
        _targetGraphic.CrossFadeColor(tint, instant ? 0 : _colors.FadeDuration);
    }
}
