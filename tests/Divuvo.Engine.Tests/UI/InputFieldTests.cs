/*
 * Drives an InputField through injected mouse and key input and checks its text, caret, selection
 * and events. The constructor builds a box with a label and a placeholder, and its listeners write
 * to one shared list, so the order of different events can be checked too. Input is queued on
 * _input and takes effect when _ui.Frame() runs, so a test steps a frame after each action before
 * it looks at the field. Click must come first, because keys only edit a focused field.
 */
using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Events;
using Divuvo.Engine.UI.Input;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;

namespace Divuvo.Engine.Tests.UI;

public sealed class InputFieldTests
{
    private readonly UiFixture _ui = new(1000, 1000);
    private readonly InjectedUiInput _input = new();
    private readonly InputField _field;
    private readonly TextLabel _label;
    private readonly List<string> _events = new();

    public InputFieldTests()
    {
        EventSystemChecks.Ensure(_ui.Scene, null, _input);
        // The box is centred on (500, 500), the point Click presses.
        var box = UiFixture.Box("search", _ui.Root, Vector2.Zero, Vector2.Zero, new(500, 500), new(400, 60));
        _field = box.GameObject.AddComponent<InputField>();
        var labelRt = UiFixture.Panel("Text", box.RectTransform, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        _label = labelRt.GameObject.AddComponent<TextLabel>();
        // The label and the placeholder lie over the box, so both are taken out of raycasts to let
        // the click reach the field itself.
        _label.RaycastTarget = false;
        _field.TextComponent = _label;
        var placeholder = UiFixture.Box("Placeholder", box.RectTransform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        placeholder.RaycastTarget = false;
        _field.Placeholder = placeholder;
        _field.OnValueChanged.AddListener(t => _events.Add("changed:" + t));
        _field.OnSubmitted.AddListener(t => _events.Add("submit:" + t));
        _field.OnEndEdit.AddListener(t => _events.Add("end:" + t));
    }

    private void Click()
    {
        // Press and release need a frame each, so that the event system sees the button go down
        // and then come up at the same point.
        _input.MoveTo(500, 500);
        _input.Press();
        _ui.Frame();
        _input.Release();
        _ui.Frame();
    }

    [Fact]
    public void Typing_editing_keys_and_enter_edit_and_submit_the_text()
    {
        Click();
        Assert.True(_field.IsFocused);
        _input.Type("Ab<b>");
        _ui.Frame();
        _input.PressKey(UiKey.Backspace);
        _ui.Frame();
        // Home puts the caret at 0 and Right moves it to 1, so the x lands between A and b: "Ab<b"
        // becomes "Axb<b".
        _input.PressKey(UiKey.Home);
        _ui.Frame();
        _input.PressKey(UiKey.Right);
        _ui.Frame();
        _input.Type("x");
        _ui.Frame();
        _input.PressKey(UiKey.Enter);
        _ui.Frame();

        Assert.Equal("Axb<b", _field.Text);
        Assert.False(_field.IsFocused);
        // Caret keys raise no event, typing five characters in one frame raises a single change,
        // and the submit comes before the end of editing.
        Assert.Equal(["changed:Ab<b>", "changed:Ab<b", "changed:Axb<b", "submit:Axb<b", "end:Axb<b"], _events);
        // Shown escaped: the label draws exactly what was typed, with no tag taking effect.
        var shown = new List<StyledChar>();
        // Parsing with tags turned on is the point here: an unescaped "<b" or "<b>" could be read
        // as markup and vanish from the shown characters.
        RichText.Parse(_label.TextSpan, true, false, shown);
        Assert.Equal("Axb<b", new string(shown.Select(c => c.Char).ToArray()));
        Assert.False(_field.Placeholder!.Enabled);
    }

    [Fact]
    public void Escape_restores_the_text_limit_holds_and_set_without_notify_is_quiet()
    {
        // This text is set after the listeners were added, so an event from it would show up at
        // the head of the list below.
        _field.SetTextWithoutNotify("SHIP");
        _field.CharacterLimit = 6;
        Click();
        _input.Type("12345");
        _ui.Frame();
        // Four characters are there already, so the limit of 6 lets in only "12" of the five
        // typed.
        Assert.Equal("SHIP12", _field.Text);
        _input.PressKey(UiKey.Escape);
        _ui.Frame();

        Assert.Equal("SHIP", _field.Text);
        // Escape reports the restored text as a change before the end event, and no submit is
        // raised.
        Assert.Equal(["changed:SHIP12", "changed:SHIP", "end:SHIP"], _events);
    }

    [Fact]
    public void A_non_interactable_field_does_not_start_editing()
    {
        _field.Interactable = false;
        Click();
        _input.Type("x");
        _ui.Frame();
        Assert.False(_field.IsFocused);
        Assert.Equal(string.Empty, _field.Text);
        Assert.True(_field.Placeholder!.Enabled);
    }

    /// <summary>The caret stands just after the typed text, whatever pivot the text's own rectangle has.</summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 0.25f)]
    public void The_caret_stands_after_the_text_for_any_label_pivot(float px, float py)
    {
        _label.Alignment = TextAlignment.Left;
        _label.RectTransform.Pivot = new Vector2(px, py);
        Click();
        _input.Type("Abc");
        _ui.Frame();
        _ui.Frame();

        // The caret is looked up as the last child of the label, while the selection highlight is
        // the first, so the order of these children matters to the tests.
        var caret = (RectTransform)_label.Transform.GetChild(_label.Transform.ChildCount - 1);
        Assert.Equal("Caret", caret.GameObject.Name);
        Span<Vector3> corners = stackalloc Vector3[4];
        _label.RectTransform.GetWorldCorners(corners);
        // These values must be taken before the next call, which overwrites the same four corners
        // with those of the caret.
        float left = corners[0].X, middleY = (corners[0].Y + corners[1].Y) / 2;
        caret.GetWorldCorners(corners);
        float caretX = (corners[0].X + corners[2].X) / 2, caretY = (corners[0].Y + corners[1].Y) / 2;
        // Without a real text width, a caret stuck at the left margin would also pass the next
        // check.
        Assert.True(_label.MeasureWidth("Abc") > 10);
        Assert.Equal(left + _label.Margins.X + _label.MeasureWidth("Abc"), caretX, 0.5f);
        Assert.Equal(middleY, caretY, 0.5f);
    }

    /// <summary>Ctrl+A selects the whole text: a key typed, Backspace or Delete then replaces it, a caret key keeps
    /// it and ends the selection at that end, and Escape still gives back the text from before editing.</summary>
    [Theory]
    [InlineData("type", "x", 1)]
    [InlineData("backspace", "", 0)]
    [InlineData("delete", "", 0)]
    [InlineData("left", "fire", 0)]
    [InlineData("right", "fire", 4)]
    [InlineData("escape", "fire", 4)]
    public void Select_all_then_a_key_replaces_or_keeps_the_whole_text(string key, string expected, int caret)
    {
        _field.SetTextWithoutNotify("fire");
        Click();
        _input.PressKey(UiKey.SelectAll);
        _ui.Frame();
        Assert.True(_field.IsAllSelected);
        var selection = _label.Transform.GetChild(0).GameObject;
        // The highlight is held in a variable because it must be found again as the same object,
        // now inactive, once the selection ends.
        Assert.Equal(("Selection", true), (selection.Name, selection.ActiveSelf));

        switch (key)
        {
            case "type":
                _input.Type("x");
                break;
            case "backspace":
                _input.PressKey(UiKey.Backspace);
                break;
            case "delete":
                _input.PressKey(UiKey.Delete);
                break;
            case "left":
                _input.PressKey(UiKey.Left);
                break;
            case "right":
                _input.PressKey(UiKey.Right);
                break;
            default:
                _input.PressKey(UiKey.Escape);
                break;
        }
        _ui.Frame();

        // Left ends the selection at 0 and Right at 4, the length of "fire"; Escape also leaves
        // the caret at 4.
        Assert.Equal((expected, caret, false), (_field.Text, _field.CaretPosition, _field.IsAllSelected));
        Assert.False(selection.ActiveSelf, "the highlight stays after the selection ended");
    }

    [Fact]
    public void Select_all_on_an_empty_field_selects_nothing()
    {
        Click();
        _input.PressKey(UiKey.SelectAll);
        _ui.Frame();
        _input.Type("a");
        _ui.Frame();
        // With no text there is nothing to select, so the typed "a" is simply inserted.
        Assert.Equal(("a", false), (_field.Text, _field.IsAllSelected));
    }
}
