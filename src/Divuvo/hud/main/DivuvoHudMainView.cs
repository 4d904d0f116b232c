using Divuvo.Audio;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Layout;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Host;
using Divuvo.Hud.Widgets;

namespace Divuvo.Hud.Main;

/// <summary>The always-visible bar: twelve keys and the slot of the selected tool. It holds no game logic: the host
/// pushes a <see cref="DivuvoHudMainState"/> every refresh and the bar writes only what differs from the last one.</summary>
public sealed class DivuvoHudMainView : Behaviour
{
    /// <summary>How a bar key shares the bar's spare width with the others.</summary>
    public const float BarKeyFlexibleWidth = 1f;

    public const int ControlCount = 12;

    private static readonly UiColor KeyPressed = new(0.84f, 0.84f, 0.84f, 1f);

    private readonly DivuvoHudButtonView?[] _buttons = new DivuvoHudButtonView?[ControlCount];
    private readonly Action[] _listeners = new Action[ControlCount];
    private readonly int[] _qaInvocationCounts = new int[ControlCount];
    private Image? _selectedToolIcon;
    private Button? _currentTool;
    private TextLabel? _selectedToolLabel;
    private TextLabel? _selectedToolUsageLabel;
    private TextLabel? _bigWaveUsageLabel;
    private TextLabel? _dynamiteUsageLabel;
    private TextLabel? _worldEventLabel;
    private UiColor _navigationBaseColor = new(0.008f, 0.024f, 0.041f, 0.97f);
    private UiColor _selectedNavigationColor = new(0f, 0.7f, 0.88f, 1f);
    private UiColor _pausedColor = new(0.75f, 0.08f, 0.08f, 1f);
    private DivuvoHudMainActions _actions;
    private DivuvoHudMainState _state;
    private bool _hasAppliedState;
    private bool _listenersBound;
    private UiSprite? _selectedToolFallbackIcon;
    private string _selectedToolFallbackLabel = string.Empty;
    private string _selectedToolFallbackUsageLabel = string.Empty;
    private bool _selectedToolFallbackCaptured;
    private bool _presentationHidden, _observation, _controlKeyHidden;
    private RectTransform? _rowRoom;
    private int _rowPlaces;

    public DivuvoHudMainView()
    {
        for (int i = 0; i < ControlCount; i++)
        {
            var control = (DivuvoHudMainControl)i;
            _listeners[i] = () => Press(control);
        }
    }

    public bool IsPaused => _state.IsPaused;

    public DivuvoHudMainNavigation SelectedNavigation => _state.SelectedNavigation;

    public bool PresentationHidden => _presentationHidden;

    public Image? SelectedToolIcon => _selectedToolIcon;

    /// <summary>The card of the tool in hand, the selected tool's icon and labels stand on.</summary>
    public RectTransform? SelectedToolSlot => _selectedToolIcon?.Transform.Parent as RectTransform;

    public TextLabel? SelectedToolLabel => _selectedToolLabel;

    public TextLabel? SelectedToolUsageLabel => _selectedToolUsageLabel;

    public TextLabel? WorldEventLabel => _worldEventLabel;

    public TextLabel? BigWaveUsageLabel => _bigWaveUsageLabel;

    public TextLabel? DynamiteUsageLabel => _dynamiteUsageLabel;

    /// <summary>The touch target of the focus mode key, or none.</summary>
    public DivuvoTouchTarget? FocusModeTouchTarget => _buttons[(int)DivuvoHudMainControl.FocusMode]?.GameObject.GetComponent<DivuvoTouchTarget>();

    public int QaApplyStateCount { get; private set; }

    public int QaTotalInvocationCount { get; private set; }

    public DivuvoHudMainControl? QaLastInvokedControl { get; private set; }

    public bool QaListenersBound => _listenersBound;

    public int QaGetInvocationCount(DivuvoHudMainControl control) =>
        (uint)control < ControlCount ? _qaInvocationCounts[(int)control] : throw new ArgumentOutOfRangeException(nameof(control), control, null);

    public DivuvoHudButtonView? ButtonOf(DivuvoHudMainControl control) =>
        (uint)control < ControlCount ? _buttons[(int)control] : throw new ArgumentOutOfRangeException(nameof(control), control, null);

    public void ConfigureReferences(ReadOnlySpan<DivuvoHudButtonView> buttons, Image selectedToolIcon, TextLabel selectedToolLabel,
        TextLabel selectedToolUsageLabel, TextLabel bigWaveUsageLabel, TextLabel dynamiteUsageLabel, TextLabel? worldEventLabel)
    {
        Unbind();
        for (int i = 0; i < ControlCount; i++)
        {
            _buttons[i] = i < buttons.Length ? buttons[i] : null;
        }

        _selectedToolIcon = selectedToolIcon;
        _selectedToolLabel = selectedToolLabel;
        _selectedToolUsageLabel = selectedToolUsageLabel;
        _bigWaveUsageLabel = bigWaveUsageLabel;
        _dynamiteUsageLabel = dynamiteUsageLabel;
        _worldEventLabel = worldEventLabel;
        _selectedToolFallbackCaptured = false;
        _hasAppliedState = false;
        ValidateReferencesOrThrow();
    }

    public void ConfigureStateColors(UiColor navigationBaseColor, UiColor selectedNavigationColor, UiColor pausedColor)
    {
        _navigationBaseColor = navigationBaseColor;
        _selectedNavigationColor = selectedNavigationColor;
        _pausedColor = pausedColor;
        RefreshButtonColours();
    }

    public void ValidateReferencesOrThrow()
    {
        for (int i = 0; i < ControlCount; i++)
        {
            if (_buttons[i] is null)
            {
                throw new InvalidOperationException("Main HUD '" + GameObject.Name + "' has a missing button reference at " + i);
            }

            for (int j = 0; j < i; j++)
            {
                if (ReferenceEquals(_buttons[j], _buttons[i]))
                {
                    throw new InvalidOperationException("Main HUD '" + GameObject.Name + "' reuses one Button for controls " + j + " and " + i);
                }
            }
        }

        if (FocusModeTouchTarget?.HitRect is null)
        {
            throw new InvalidOperationException("Focus mode must own its dedicated conditional touch target");
        }

        if (_bigWaveUsageLabel is null || _dynamiteUsageLabel is null || _selectedToolIcon is null || _selectedToolLabel is null
            || _selectedToolUsageLabel is null)
        {
            throw new InvalidOperationException("Main HUD '" + GameObject.Name + "' has incomplete state references");
        }
    }

    /// <summary>The card of the tool in hand, pressable: it takes the hammer back in hand.</summary>
    public Button? CurrentToolButton => _currentTool;

    public void ConfigureCurrentTool(Button button) => _currentTool = button;

    /// <summary>The bar's room right of the Ships key, where the row's keys stand.</summary>
    public RectTransform? RowRoom => _rowRoom;

    /// <summary>Places of the row the room holds now.</summary>
    public int RowPlaces => _rowPlaces;

    public void ConfigureRowRoom(RectTransform room)
    {
        _rowRoom = room;
        _rowPlaces = -1;
        SetRowPlaces(0);
    }

    /// <summary>Makes the room right of the Ships key as wide as <paramref name="places"/> keys of the row: the room
    /// takes the Ships key's own sizes that many times (and the gaps between them), so in the bar's layout it stands
    /// exactly as many Ships keys would, and slot k of the row (the Ships key moved right k pitches) falls inside it.
    /// Nothing is written for a count already held.</summary>
    public void SetRowPlaces(int places)
    {
        places = Math.Max(0, places);
        if (places == _rowPlaces || _rowRoom?.GameObject.GetComponent<LayoutElement>() is not { } room
            || _buttons[(int)DivuvoHudMainControl.Ships]?.GameObject.GetComponent<LayoutElement>() is not { } ships)
        {
            return;
        }

        _rowPlaces = places;
        float gaps = Math.Max(0, places - 1) * (GameObject.GetComponent<HorizontalLayoutGroup>()?.Spacing ?? 0f);
        room.MinWidth = (places * ships.MinWidth) + gaps;
        room.PreferredWidth = (places * ships.PreferredWidth) + gaps;
        room.FlexibleWidth = places * ships.FlexibleWidth;
        ApplyBarVisibility();
    }

    public void Bind(in DivuvoHudMainActions actions)
    {
        ValidateReferencesOrThrow();
        _actions = actions;
        if (_listenersBound)
        {
            return;
        }

        _currentTool?.OnClick.AddListener(HandleSelectHammer);

        for (int i = 0; i < ControlCount; i++)
        {
            _buttons[i]!.Bind(null, null, _listeners[i]);
        }

        _listenersBound = true;
    }

    private void HandleSelectHammer() => _actions.SelectHammer?.Invoke();

    public void Unbind()
    {
        if (_listenersBound)
        {
            _currentTool?.OnClick.RemoveListener(HandleSelectHammer);
            foreach (DivuvoHudButtonView? button in _buttons)
            {
                button?.Unbind();
            }
        }

        _listenersBound = false;
        _actions = default;
    }

    public void ApplyState(in DivuvoHudMainState state)
    {
        if (_hasAppliedState && state.Matches(_state))
        {
            return;
        }

        _state = state;
        _hasAppliedState = true;
        QaApplyStateCount++;
        if (!_selectedToolFallbackCaptured)
        {
            _selectedToolFallbackIcon = _selectedToolIcon!.Sprite;
            _selectedToolFallbackLabel = _selectedToolLabel!.Text;
            _selectedToolFallbackUsageLabel = _selectedToolUsageLabel!.Text;
            _selectedToolFallbackCaptured = true;
        }

        UiSprite? icon = state.ShowSelectedToolSlot ? state.SelectedToolIcon : _selectedToolFallbackIcon;
        if (!ReferenceEquals(_selectedToolIcon!.Sprite, icon))
        {
            _selectedToolIcon.Sprite = icon;
        }

        if (_selectedToolIcon.Enabled != (icon is not null))
        {
            _selectedToolIcon.Enabled = icon is not null;
        }

        Write(_selectedToolLabel!, state.ShowSelectedToolSlot ? state.SelectedToolLabel : _selectedToolFallbackLabel);
        Write(_selectedToolUsageLabel!, state.ShowSelectedToolSlot ? state.SelectedToolUsageLabel : _selectedToolFallbackUsageLabel);
        Write(_bigWaveUsageLabel!, state.BigWaveUsageLabel);
        Write(_dynamiteUsageLabel!, state.DynamiteUsageLabel);
        ApplyWorldEventLabel();
        RefreshButtonColours();
    }

    public void SetInteractable(DivuvoHudMainControl control, bool interactable)
    {
        DivuvoHudButtonView button = ButtonOf(control)!;
        if (button.Button!.Interactable != interactable)
        {
            button.Button.Interactable = interactable;
        }
    }

    /// <summary>Focus mode: only the focus key stays on the bar, the one time it shows.</summary>
    public void SetPresentationHidden(bool hidden)
    {
        _presentationHidden = hidden;
        FocusModeTouchTarget?.SetExpandedHitAreaEnabled(hidden);
        ApplyBarVisibility();
        ApplyWorldEventLabel();
        RefreshButtonColours();
    }

    /// <summary>Observing: only the pause and restart keys stay on the bar. Nothing is written for a state already shown.</summary>
    public void SetObservation(bool observing)
    {
        if (observing != _observation)
        {
            _observation = observing;
            ApplyBarVisibility();
        }
    }

    /// <summary>The helm key leaves the bar while the speed lever stands in for it.</summary>
    public void SetControlKeyHidden(bool hidden)
    {
        if (hidden != _controlKeyHidden)
        {
            _controlKeyHidden = hidden;
            ApplyBarVisibility();
        }
    }

    public bool Observation => _observation;

    // The frames-per-second readout: a plain label in its own slot, which the shell places beside the top row of keys;
    // the bar only says what it reads, "FPS 59" or "FPS --" before a value, and writes it only when the whole number
    // changes. The slot is never a key: nothing in it takes a press.
    private RectTransform? _framesPerSecondSlot;
    private TextLabel? _framesPerSecondLabel;
    private int _displayedVisualFramesPerSecond = -1;

    public TextLabel? FramesPerSecondLabel => ResolveFramesPerSecondLabel();

    public int QaDisplayedVisualFramesPerSecond => _displayedVisualFramesPerSecond;

    public int QaFramesPerSecondApplyCount { get; private set; }

    /// <summary>True when the readout is plain text: the label takes no press, and the slot has no live key picture
    /// and no live image under it.</summary>
    public bool QaFramesPerSecondIsPlainText
    {
        get
        {
            if (ResolveFramesPerSecondLabel() is not { } label || label.RaycastTarget || _framesPerSecondSlot is not { } slot)
            {
                return false;
            }

            if (slot.GameObject.GetComponent<Selectable>() is { TargetGraphic: { IsActiveAndEnabled: true } })
            {
                return false;
            }

            var images = new List<Image>();
            slot.GameObject.GetComponentsInChildren(true, images);
            return !images.Exists(image => image.IsActiveAndEnabled);
        }
    }

    /// <summary>Takes the readout's slot and label (without a label, the slot's first text reading "FPS", else its first
    /// text), makes it plain text, and shows "FPS --" until a value is shown.</summary>
    public void ConfigureFramesPerSecondReadout(RectTransform? slot, TextLabel? label)
    {
        _framesPerSecondSlot = slot;
        _framesPerSecondLabel = label;
        PrepareFramesPerSecondReadout();
    }

    private TextLabel? ResolveFramesPerSecondLabel()
    {
        if (_framesPerSecondLabel is null && _framesPerSecondSlot is { } slot)
        {
            var labels = new List<TextLabel>();
            slot.GameObject.GetComponentsInChildren(true, labels);
            _framesPerSecondLabel = labels.Find(l => l.Text.Contains("FPS", StringComparison.OrdinalIgnoreCase))
                ?? (labels.Count > 0 ? labels[0] : null);
        }

        return _framesPerSecondLabel;
    }

    private void PrepareFramesPerSecondReadout()
    {
        if (ResolveFramesPerSecondLabel() is not { } label || _framesPerSecondSlot is not { } slot)
        {
            return;
        }

        var images = new List<Image>();
        slot.GameObject.GetComponentsInChildren(true, images);
        foreach (Image image in images)
        {
            image.RaycastTarget = false;
            image.Enabled = false;
        }

        if (slot.GameObject.GetComponent<Selectable>() is { } key)
        {
            key.TargetGraphic = null;
            key.Interactable = false;
            key.Navigation = NavigationMode.None;
        }

        var labels = new List<TextLabel>();
        slot.GameObject.GetComponentsInChildren(true, labels);
        foreach (TextLabel other in labels)
        {
            other.RaycastTarget = false;
            if (!ReferenceEquals(other, label) && !ReferenceEquals(other.GameObject, label.GameObject) && other.GameObject.ActiveSelf)
            {
                other.GameObject.SetActive(false);
            }
        }

        // The readout's own element shows; the slot's showing is its holder's (the shell hides it under panels).
        if (!ReferenceEquals(label.GameObject, slot.GameObject) && !label.GameObject.ActiveSelf)
        {
            label.GameObject.SetActive(true);
        }

        label.Enabled = true;
        label.EnableAutoSizing = false;
        label.FontSize = MathF.Max(26f, label.FontSize);
        label.Alignment = TextAlignment.Center;
        label.EnableWordWrapping = false;
        label.Overflow = TextOverflow.Overflow;
        label.Color = UiColor.White;
        if (_displayedVisualFramesPerSecond < 0)
        {
            WriteReadout(label, "FPS --");
        }
    }

    /// <summary>Shows a frame rate in whole frames per second (negative as 0, at most 999); an unchanged whole number or
    /// a value that is not a number writes nothing.</summary>
    public void SetVisualFramesPerSecond(float framesPerSecond)
    {
        if (ResolveFramesPerSecondLabel() is not { } label || !float.IsFinite(framesPerSecond))
        {
            return;
        }

        int shown = Math.Min(999, (int)MathF.Floor(MathF.Max(0f, framesPerSecond)));
        if (shown == _displayedVisualFramesPerSecond)
        {
            return;
        }

        _displayedVisualFramesPerSecond = shown;
        QaFramesPerSecondApplyCount++;
        WriteReadout(label, "FPS " + shown.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Takes the shown value away: "FPS --" until the next one.</summary>
    public void ClearVisualFramesPerSecond()
    {
        if (ResolveFramesPerSecondLabel() is not { } label || _displayedVisualFramesPerSecond < 0)
        {
            return;
        }

        _displayedVisualFramesPerSecond = -1;
        WriteReadout(label, "FPS --");
    }

    private static void WriteReadout(TextLabel label, string text)
    {
        if (!string.Equals(label.Text, text, StringComparison.Ordinal))
        {
            label.Text = text;
        }
    }

    private void ApplyBarVisibility()
    {
        GameObject? focus = _buttons[(int)DivuvoHudMainControl.FocusMode]?.GameObject;
        GameObject? pause = _buttons[(int)DivuvoHudMainControl.Pause]?.GameObject;
        GameObject? restart = _buttons[(int)DivuvoHudMainControl.Restart]?.GameObject;
        GameObject? control = _buttons[(int)DivuvoHudMainControl.Control]?.GameObject;
        Transform bar = Transform;
        for (int i = 0; i < bar.ChildCount; i++)
        {
            GameObject child = bar.GetChild(i).GameObject;
            bool active = !_presentationHidden || ReferenceEquals(child, focus) || IsAncestorOf(child, focus);
            // The refill, camera and favourites keys never stand on the bar (the camera is a tool of the tools page,
            // the favourites are the quick slots), and the focus key only while it is the way back from focus mode.
            active &= !HoldsAny(child, OffBarControls) && (_presentationHidden || !Holds(child, focus));
            active &= _rowPlaces > 0 || !ReferenceEquals(child, _rowRoom?.GameObject);
            active &= !_observation || Holds(child, pause) || Holds(child, restart);
            active &= !_controlKeyHidden || !Holds(child, control);
            if (child.ActiveSelf != active)
            {
                child.SetActive(active);
            }
        }

        // The keys from the bar's left edge to the Ships key keep their own width: the row right of the Ships key then
        // stays where it stands when a key joins it or leaves (the keys right of the room make way), and the two keys
        // left while observing do not share the whole bar between them.
        foreach (DivuvoHudMainControl left in LeftOfRow)
        {
            SetFlexibleWidth(_buttons[(int)left]?.GameObject, 0f);
        }
    }

    /// <summary>The bar's keys left of the row that grows from the Ships key, the Ships key included.</summary>
    private static readonly DivuvoHudMainControl[] LeftOfRow =
        [DivuvoHudMainControl.Settings, DivuvoHudMainControl.Pause, DivuvoHudMainControl.Restart, DivuvoHudMainControl.Control, DivuvoHudMainControl.Ships];

    private static void SetFlexibleWidth(GameObject? key, float flexible)
    {
        if (key?.GetComponent<LayoutElement>() is { } element && element.FlexibleWidth != flexible)
        {
            element.FlexibleWidth = flexible;
        }
    }

    /// <summary>The keys that leave the bar: their features stand elsewhere, and the room goes to the row beside Ships.</summary>
    private static readonly DivuvoHudMainControl[] OffBarControls =
        [DivuvoHudMainControl.Refill, DivuvoHudMainControl.Camera, DivuvoHudMainControl.Favorites];

    private bool HoldsAny(GameObject child, DivuvoHudMainControl[] controls)
    {
        foreach (DivuvoHudMainControl control in controls)
        {
            if (Holds(child, _buttons[(int)control]?.GameObject))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Holds(GameObject child, GameObject? key) => ReferenceEquals(child, key) || IsAncestorOf(child, key);

    protected override void OnDestroy() => Unbind();

    private static bool IsAncestorOf(GameObject candidate, GameObject? child)
    {
        for (Transform? t = child?.Transform.Parent; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t.GameObject, candidate))
            {
                return true;
            }
        }

        return false;
    }

    private void ApplyWorldEventLabel()
    {
        if (_worldEventLabel is null)
        {
            return;
        }

        Write(_worldEventLabel, _state.WorldEventLabel);
        bool show = !_presentationHidden && !string.IsNullOrEmpty(_state.WorldEventLabel);
        if (_worldEventLabel.Enabled != show)
        {
            _worldEventLabel.Enabled = show;
        }
    }

    private void Press(DivuvoHudMainControl control)
    {
        _qaInvocationCounts[(int)control]++;
        QaTotalInvocationCount++;
        QaLastInvokedControl = control;
        if (control is not DivuvoHudMainControl.Pause and not DivuvoHudMainControl.Restart)
        {
            Meta.Analytics.DivuvoAnalyticsEvents.UiTap(control);
        }

        _actions.Resolve(control)?.Invoke();
    }

    private void RefreshButtonColours()
    {
        foreach (DivuvoHudButtonView? button in _buttons)
        {
            if (button is null)
            {
                return;
            }
        }

        Paint(DivuvoHudMainControl.Pause, _state.IsPaused, _pausedColor);
        Paint(DivuvoHudMainControl.FocusMode, _presentationHidden, _selectedNavigationColor);
        Paint(DivuvoHudMainControl.Camera, _state.SelectedNavigation == DivuvoHudMainNavigation.Camera, _selectedNavigationColor);
        Paint(DivuvoHudMainControl.Control, _state.SelectedNavigation == DivuvoHudMainNavigation.Control, _selectedNavigationColor);
        Paint(DivuvoHudMainControl.Favorites, _state.SelectedNavigation == DivuvoHudMainNavigation.ContextTool, _selectedNavigationColor);
        Paint(DivuvoHudMainControl.Ships, _state.SelectedNavigation == DivuvoHudMainNavigation.Ships, _selectedNavigationColor);
        Paint(DivuvoHudMainControl.Tools, _state.SelectedNavigation == DivuvoHudMainNavigation.Tools, _selectedNavigationColor);
    }

    private void Paint(DivuvoHudMainControl control, bool active, UiColor activeColour)
    {
        DivuvoHudButtonView button = _buttons[(int)control]!;
        button.SetColours(_navigationBaseColor, activeColour);
        button.SetSelected(active);
        var colours = new Engine.UI.Widgets.ColorBlock(UiColor.White, UiColor.White, KeyPressed, UiColor.White,
            new UiColor(0.72f, 0.72f, 0.72f, 0.72f), button.Button!.Colors.ColorMultiplier, button.Button.Colors.FadeDuration);
        if (button.Button.Colors != colours)
        {
            button.Button.Colors = colours;
        }
    }

    private static void Write(TextLabel label, string? text)
    {
        text ??= string.Empty;
        if (!label.TextSpan.SequenceEqual(text))
        {
            label.Text = text;
        }
    }
}
