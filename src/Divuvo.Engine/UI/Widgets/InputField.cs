/*
 * Edits one string while the field has focus and mirrors it into a label, a placeholder, a caret
 * and a selection image. ActivateInputField takes focus and a snapshot of the text;
 * OnUpdateSelected then applies the input's typed characters and keys to local copies and commits
 * them through SetText, the one place where the stored text changes. SetText calls Refresh, which
 * updates the label and ends in PlaceCaret. Submit, cancel, deselection and disabling all leave
 * through DeactivateInputField, which raises OnEndEdit once per edit.
 */
using System.Numerics;
using Divuvo.Engine.UI.Events;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Input;
using Divuvo.Engine.UI.Text;

namespace Divuvo.Engine.UI.Widgets;

/// <summary>
/// A single-line text field typed into with the desktop keyboard while it is selected: typed
/// characters insert at the caret, Backspace and Delete remove, Left, Right, Home and End move
/// the caret, Ctrl+A selects the whole text (the next key typed, Backspace or Delete replaces it),
/// Enter submits and Escape restores the text from before editing. What the player types is shown
/// escaped, so it can never open markup tags.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, IUpdateSelectedHandler, ISubmitHandler
{
    /// <summary>
    /// Never null: SetText turns null into an empty string.
    /// </summary>
    private string _text = string.Empty;
    /// <summary>
    /// Snapshot taken when focus begins; Escape puts it back.
    /// </summary>
    private string _textBeforeEdit = string.Empty;
    private TextLabel? _textComponent;
    private Graphic? _placeholder;
    /// <summary>
    /// Both images are created on first need, as children of the label, and afterwards only shown
    /// or hidden.
    /// </summary>
    private Image? _caret;
    private Image? _selection;
    /// <summary>
    /// Index into the raw text, not the escaped one, from 0 (before the first character) to its
    /// length (after the last).
    /// </summary>
    private int _caretPosition;
    private bool _allSelected;

    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Editing ended (submit, cancel, or the field lost the selection).</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>Enter was pressed while editing.</summary>
    public UiEvent<string> OnSubmitted { get; } = new();

    /// <summary>The label that shows the text.</summary>
    public TextLabel? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            Refresh();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            Refresh();
        }
    }

    /// <summary>Most characters the field takes (0: no limit).</summary>
    public int CharacterLimit { get; set; }

    public UiColor CaretColor { get; set; } = new(0.2f, 0.2f, 0.2f, 1);

    /// <summary>Behind the text while the whole of it is selected.</summary>
    public UiColor SelectionColor { get; set; } = new(0.25f, 0.55f, 1f, 0.45f);

    /// <summary>The whole text is selected (Ctrl+A): what is typed next replaces it.</summary>
    public bool IsAllSelected => _allSelected;

    /// <summary>Caret width in canvas units.</summary>
    public float CaretWidth { get; set; } = 2;

    public bool ReadOnly { get; set; }

    public bool IsFocused { get; private set; }

    public int CaretPosition
    {
        get => _caretPosition;
        set
        {
            _caretPosition = Math.Clamp(value, 0, _text.Length);
            PlaceCaret();
        }
    }

    public string Text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>Starts editing: selects the field and puts the caret at the end.</summary>
    public void ActivateInputField()
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }
        var eventSystem = UiContext.For(GameObject.Scene).EventSystem;
        if (eventSystem is not null && !ReferenceEquals(eventSystem.CurrentSelectedGameObject, GameObject))
        {
            eventSystem.SetSelectedGameObject(GameObject);
        }
        // A field that already has focus keeps its caret and snapshot. A new snapshot here would
        // make Escape restore half-edited text.
        if (IsFocused)
        {
            return;
        }
        IsFocused = true;
        _textBeforeEdit = _text;
        _caretPosition = _text.Length;
        Refresh();
    }

    /// <summary>Stops editing (with <see cref="OnEndEdit"/>).</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused)
        {
            return;
        }
        // Cleared before the event is raised, so a handler that deselects or disables the field
        // meets the guard above and OnEndEdit does not fire twice.
        IsFocused = false;
        _allSelected = false;
        Refresh();
        OnEndEdit.Invoke(_text);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            ActivateInputField();
        }
    }

    /// <summary>
    /// Only starts editing. Enter in a focused field is handled by OnUpdateSelected.
    /// </summary>
    public void OnSubmit(BaseEventData eventData)
    {
        if (!IsFocused)
        {
            ActivateInputField();
        }
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public void OnUpdateSelected(BaseEventData eventData)
    {
        if (!IsFocused)
        {
            return;
        }
        var input = eventData.EventSystem.CurrentInputModule?.Input;
        if (input is null)
        {
            return;
        }
        // Work goes on in local copies, so several characters typed in one frame raise
        // OnValueChanged once.
        var text = _text;
        var caret = Math.Clamp(_caretPosition, 0, text.Length);
        // Read-only blocks insertion and removal only; caret moves, select all, Enter and Escape
        // still work.
        if (!ReadOnly)
        {
            foreach (var c in input.TypedCharacters)
            {
                if (char.IsControl(c))
                {
                    continue;
                }
                // Comes before the limit check, so a full field can be replaced. With "abc"
                // selected, typing "xy" clears the text at x, drops the flag, and y then lands
                // after x.
                if (_allSelected)
                {
                    text = string.Empty;
                    caret = 0;
                    _allSelected = false;
                }
                if (CharacterLimit > 0 && text.Length >= CharacterLimit)
                {
                    continue;
                }
                text = text.Insert(caret, c.ToString());
                caret++;
            }
            // Typing above has already dropped the flag, so a Backspace in the same frame removes
            // one character and not the whole text.
            if (_allSelected && (input.WasKeyPressed(UiKey.Backspace) || input.WasKeyPressed(UiKey.Delete)))
            {
                text = string.Empty;
                caret = 0;
                _allSelected = false;
            }
            else
            {
                if (input.WasKeyPressed(UiKey.Backspace) && caret > 0)
                {
                    text = text.Remove(caret - 1, 1);
                    caret--;
                }
                if (input.WasKeyPressed(UiKey.Delete) && caret < text.Length)
                {
                    text = text.Remove(caret, 1);
                }
            }
        }
        // A move of the caret ends the selection at its near or far end, as desktop fields do.
        if (input.WasKeyPressed(UiKey.Left) || input.WasKeyPressed(UiKey.Home))
        {
            // With everything selected, Left goes to 0 instead of one step back from the caret,
            // which select all had put at the end.
            caret = _allSelected || input.WasKeyPressed(UiKey.Home) ? 0 : Math.Max(0, caret - 1);
            _allSelected = false;
        }
        if (input.WasKeyPressed(UiKey.Right) || input.WasKeyPressed(UiKey.End))
        {
            caret = _allSelected || input.WasKeyPressed(UiKey.End) ? text.Length : Math.Min(text.Length, caret + 1);
            _allSelected = false;
        }
        // Checked after the moves, so it wins when both come in one frame. Empty text cannot be
        // selected.
        if (input.WasKeyPressed(UiKey.SelectAll))
        {
            _allSelected = text.Length > 0;
            caret = text.Length;
        }
        // Stored before SetText, whose Refresh places the caret from this field and whose
        // listeners may read it.
        _caretPosition = caret;
        SetText(text, true);
        if (input.WasKeyPressed(UiKey.Enter))
        {
            eventData.Use();
            // Passes the stored text, so a change made by an OnValueChanged listener is included.
            // OnSubmitted comes before OnEndEdit.
            OnSubmitted.Invoke(_text);
            DeactivateInputField();
        }
        else if (input.WasKeyPressed(UiKey.Escape))
        {
            // Escape is this field's own: it restores the text and is not a "back" for others.
            eventData.Use();
            // Notifies again if the text had changed, so listeners follow the restored value,
            // which OnEndEdit then receives too.
            SetText(_textBeforeEdit, true);
            DeactivateInputField();
        }
        // SetText returns early when the text is unchanged, so a mere caret move or select all
        // needs this call to show.
        PlaceCaret();
    }

    protected override void LateUpdate()
    {
        if (_caret is not null && IsFocused)
        {
            var time = UiContext.For(GameObject.Scene).UnscaledTime;
            // The value runs from 0 to 2 once a second, so the caret shows for 0.6 s and hides for
            // 0.4 s. At 3.25 s it is 0.5 (on), at 3.75 s it is 1.5 (off).
            var on = time * 2 % 2 < 1.2;
            // Blinks by alpha, leaving the object's active state to follow focus alone in
            // PlaceCaret.
            _caret.Color = on ? CaretColor : CaretColor.WithAlpha(0);
        }
    }

    protected override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    private void SetText(string? value, bool notify)
    {
        value ??= string.Empty;
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
        {
            // With a limit of 5, "abcdefg" is stored as "abcde".
            value = value[..CharacterLimit];
        }
        // Equal text raises no event, so a listener that writes the same value back does not loop.
        if (string.Equals(value, _text, StringComparison.Ordinal))
        {
            return;
        }
        _text = value;
        // A caret at 5 moves to 3 when the text becomes "abc"; longer text leaves it where it was.
        _caretPosition = Math.Min(_caretPosition, _text.Length);
        _allSelected &= _text.Length > 0;
        Refresh();
        if (notify)
        {
            OnValueChanged.Invoke(_text);
        }
    }

    private void Refresh()
    {
        if (_textComponent is not null)
        {
            // Escaped only for a label that parses markup; a plain one would show the escapes as
            // text.
            _textComponent.Text = _textComponent.RichText ? RichText.Escape(_text) : _text;
        }
        if (_placeholder is not null && _placeholder.Enabled != (_text.Length == 0))
        {
            _placeholder.Enabled = _text.Length == 0;
        }
        PlaceCaret();
    }

    private void PlaceCaret()
    {
        if (_textComponent is null)
        {
            return;
        }
        // Done before the returns below, since an unfocused field never reaches PlaceSelection and
        // would leave the highlight showing.
        if (_selection is not null && _selection.GameObject.ActiveSelf && !(_allSelected && IsFocused))
        {
            _selection.GameObject.SetActive(false);
        }
        if (_caret is null)
        {
            if (!IsFocused)
            {
                return;
            }
            var caretRt = RectTransform.Create("Caret", _textComponent.Transform);
            _caret = caretRt.GameObject.AddComponent<Image>();
            // Lets clicks pass through the caret to what lies under it.
            _caret.RaycastTarget = false;
            _caret.Color = CaretColor;
        }
        if (_caret.GameObject.ActiveSelf != IsFocused)
        {
            _caret.GameObject.SetActive(IsFocused);
        }
        if (!IsFocused)
        {
            return;
        }
        var label = _textComponent;
        var rect = label.RectTransform.Rect;
        // A font size of 20 gives a caret 24 high, unless the label is lower than that.
        var height = Math.Min(rect.Height, label.FontSize * 1.2f);
        // Measures the raw text before the caret, taking it to start at the left margin. For a
        // label from 0 to 200 with margin 8 and 30 units of text before the caret, x is 38, and
        // -62 once taken from the middle.
        var x = rect.XMin + label.Margins.X + label.MeasureWidth(_text.AsSpan(0, Math.Min(_caretPosition, _text.Length)));
        // The caret hangs from the label's middle, wherever the label's own pivot is.
        x -= (rect.XMin + rect.XMax) / 2;
        var rt = _caret.RectTransform;
        rt.AnchorMin = new Vector2(0.5f, 0.5f);
        rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SetSizeAndPosition(new Vector2(CaretWidth, height), new Vector2(x, 0));
        PlaceSelection(label, rect, height);
    }

    private void PlaceSelection(TextLabel label, UiRect rect, float height)
    {
        if (_selection is null)
        {
            if (!_allSelected)
            {
                return;
            }
            var selectionRt = RectTransform.Create("Selection", label.Transform);
            // First among the label's children, so it is drawn before the caret and stays beneath
            // it.
            selectionRt.SetAsFirstSibling();
            _selection = selectionRt.GameObject.AddComponent<Image>();
            _selection.RaycastTarget = false;
        }
        if (_selection.GameObject.ActiveSelf != _allSelected)
        {
            _selection.GameObject.SetActive(_allSelected);
        }
        if (!_allSelected)
        {
            return;
        }
        _selection.Color = SelectionColor;
        var width = label.MeasureWidth(_text.AsSpan());
        var left = rect.XMin + label.Margins.X - ((rect.XMin + rect.XMax) / 2);
        var rt = _selection.RectTransform;
        rt.AnchorMin = new Vector2(0.5f, 0.5f);
        rt.AnchorMax = new Vector2(0.5f, 0.5f);
        // Pivot on the left edge, so the position is where the text starts and the width grows to
        // the right. In a label from 0 to 200 with margin 8, left is -92.
        rt.Pivot = new Vector2(0f, 0.5f);
        rt.SetSizeAndPosition(new Vector2(width, height), new Vector2(left, 0));
    }
}
