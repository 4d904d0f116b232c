/*
 * Shows one entry's favourite state and passes presses on to the callback given to Bind. The state
 * itself isn't stored and a press doesn't switch the picture, so the caller binds again with the
 * new value to show a change. ConfigureReferences has to come before Bind, which throws on
 * incomplete references. ConfigureReferences, Awake and Bind each try to attach the click
 * listener, and a shared flag keeps it to one.
 */
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Widgets;

namespace Divuvo.Hud.Widgets;

/// <summary>The favourite star of one catalogue entry: an outline picture while the entry is not a favourite, a filled
/// one while it is. A press reports the entry it is bound to; unbound, the star hides and takes no presses.</summary>
public sealed class DivuvoHudFavoriteButtonView : Behaviour
{
    private Button? _button;
    private Image? _icon;
    private UiSprite? _outlineSprite, _filledSprite;
    private Action<int>? _onPressed;
    /// <summary>
    /// -1 means unbound; 0 is a valid entry.
    /// </summary>
    private int _entryIndex = -1;
    private bool _listenerBound;

    public Button? Button => _button;

    public Image? Icon => _icon;

    public int EntryIndex => _entryIndex;

    public bool IsBound => _entryIndex >= 0;

    public bool QaListenerBound => _listenerBound;

    public int QaOwnedListenerCount => _listenerBound ? 1 : 0;

    public void ConfigureReferences(Button button, Image icon, UiSprite outlineSprite, UiSprite filledSprite)
    {
        // Detaches from the old button while the field still points to it; the old callback and
        // entry go too, so the star starts unbound.
        RemoveListener();
        _onPressed = null;
        _entryIndex = -1;
        _button = button;
        _icon = icon;
        _outlineSprite = outlineSprite;
        _filledSprite = filledSprite;
        // Checked after the fields are set but before listening, so a failed check throws with no
        // listener attached.
        ValidateReferencesOrThrow();
        ConfigureRaycastTarget();
        AddListener();
    }

    /// <summary>The star's picture takes touches, so a tap on it reaches the star and not the card under it.</summary>
    public void ConfigureRaycastTarget()
    {
        if (_icon is not null)
        {
            _icon.RaycastTarget = true;
        }
    }

    /// <summary>
    /// Both checks come before any change, so a negative index or a missing reference leaves the
    /// previous binding intact.
    /// </summary>
    public void Bind(int entryIndex, bool favorite, bool interactable, Action<int>? onPressed)
    {
        ValidateReferencesOrThrow();
        ArgumentOutOfRangeException.ThrowIfNegative(entryIndex);
        AddListener();
        _onPressed = onPressed;
        _entryIndex = entryIndex;
        if (_button!.Interactable != interactable)
        {
            _button.Interactable = interactable;
        }

        UiSprite wanted = favorite ? _filledSprite! : _outlineSprite!;
        if (!ReferenceEquals(_icon!.Sprite, wanted))
        {
            _icon.Sprite = wanted;
        }

        if (!_icon.Enabled)
        {
            _icon.Enabled = true;
        }

        // Shown last, once the picture and the interactable flag already match the new entry.
        if (!GameObject.ActiveSelf)
        {
            GameObject.SetActive(true);
        }
    }

    /// <summary>
    /// Needs no references. The button stays non-interactable until a later Bind sets the flag
    /// again.
    /// </summary>
    public void ClearBinding()
    {
        _onPressed = null;
        _entryIndex = -1;
        if (_button is not null && _button.Interactable)
        {
            _button.Interactable = false;
        }

        if (GameObject.ActiveSelf)
        {
            GameObject.SetActive(false);
        }
    }

    public void ValidateReferencesOrThrow()
    {
        if (_button is null || _icon is null || _outlineSprite is null || _filledSprite is null)
        {
            throw new InvalidOperationException("HUD favorite button '" + GameObject.Name + "' has incomplete references");
        }

        // The icon takes the touches, so it must sit on the button's own object or below it for a
        // tap to count as the button's.
        if (!ReferenceEquals(_icon.GameObject, _button.GameObject) && !_icon.Transform.IsChildOf(_button.Transform))
        {
            throw new InvalidOperationException("HUD favorite button '" + GameObject.Name + "' icon must belong to its button");
        }
    }

    /// <summary>
    /// Does nothing if no button has been given yet; ConfigureReferences then attaches the
    /// listener.
    /// </summary>
    protected override void Awake() => AddListener();

    protected override void OnDestroy()
    {
        RemoveListener();
        _onPressed = null;
        _entryIndex = -1;
    }

    private void AddListener()
    {
        if (!_listenerBound && _button is not null)
        {
            _button.OnClick.AddListener(OnClick);
            _listenerBound = true;
        }
    }

    private void RemoveListener()
    {
        if (_listenerBound)
        {
            _button?.OnClick.RemoveListener(OnClick);
            _listenerBound = false;
        }
    }

    private void OnClick()
    {
        // The state is checked again at the click itself, so one that arrives after ClearBinding,
        // or while the star is disabled or hidden by a parent, reports nothing.
        if (_entryIndex >= 0 && _button is { Interactable: true, IsActiveAndEnabled: true } && GameObject.ActiveInHierarchy)
        {
            _onPressed?.Invoke(_entryIndex);
        }
    }
}
