using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Events;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Input;

namespace Divuvo.Engine.Tests.UI;

/// <summary>
/// A press is judged against the picture the player pressed on: the UI may move on between that picture and the
/// frame that reads the press (an earlier press turned a page, a card grew in frames that were not drawn). Each
/// case draws a screen, changes it the way a fault did, and presses where the picture showed a key.
/// </summary>
public sealed class PressAgainstPictureTests
{
    private readonly UiFixture _ui = new(1000, 1000);
    private readonly InjectedUiInput _input = new();
    private readonly List<string> _clicks = new();

    public PressAgainstPictureTests() => EventSystemChecks.Ensure(_ui.Scene, null, _input);

    private StandaloneInputModule Module => (StandaloneInputModule)_ui.Context.EventSystem!.CurrentInputModule!;

    /// <summary>One frame that ends on screen: the updates (the input read among them), then the picture.</summary>
    private void Shown(float dt = 1f / 60)
    {
        _ui.Frame(dt);
        _ui.Context.NotePicture();
    }

    private Image Key(string name, Transform parent, Vector2 centre, Vector2 size)
    {
        Image key = UiFixture.Box(name, parent, Vector2.Zero, Vector2.Zero, centre, size);
        key.GameObject.AddComponent<ClickLog>().Log = _clicks;
        return key;
    }

    /// <summary>Presses at <paramref name="point"/> after <paramref name="between"/> ran between the last picture
    /// and the frame that reads the press, then releases there.</summary>
    private UiPressVerdict PressAt(Vector2 point, Action? between = null)
    {
        _input.MoveTo(point.X, point.Y);
        Shown();
        between?.Invoke();
        _input.Press();
        Shown();
        UiPressVerdict verdict = Module.LastPressVerdict;
        _input.Release();
        Shown();
        return verdict;
    }

    /// <summary>A loop that holds its drawing back (a test that draws no frames, a load drawing every other one) leaves
    /// no picture of what is on screen: a press then goes to what is there, and judging resumes with the next picture.</summary>
    [Fact]
    public void A_press_after_frames_drawn_without_a_picture_goes_to_what_is_there()
    {
        Image key = Key("key", _ui.Root, new Vector2(300, 300), new Vector2(100, 100));
        key.GameObject.SetActive(false);
        Shown();
        key.GameObject.SetActive(true);
        _input.MoveTo(300, 300);
        for (int i = 0; i < 3; i++)
        {
            _ui.Frame(1f / 60);
        }

        _input.Press();
        _ui.Frame(1f / 60);
        Assert.Equal(UiPressVerdict.Taken, Module.LastPressVerdict);
        _input.Release();
        _ui.Frame(1f / 60);
        Assert.Equal(["key"], _clicks);
    }

    public enum Change
    {
        None,
        KeysSwapPlaces,
        KeyShowsAnotherTool,
        ClockOnKeyTicks,
        CardComesUpOverKey,
    }

    [Theory]
    [InlineData(Change.None, UiPressVerdict.Taken, "heat")]
    // The card was drawn small, Later where the press came; by the frame reading it, it had grown and Rent was there.
    [InlineData(Change.KeysSwapPlaces, UiPressVerdict.Moved, "")]
    // The page turned in a frame not yet drawn: the same cell now carries Sky Bombs.
    [InlineData(Change.KeyShowsAnotherTool, UiPressVerdict.Changed, "")]
    // The rent clock on the card ticked a second on in the frame before the press was read: still the same card.
    [InlineData(Change.ClockOnKeyTicks, UiPressVerdict.Taken, "heat")]
    // A prompt opened after the picture: the press meant for the key does not answer the prompt.
    [InlineData(Change.CardComesUpOverKey, UiPressVerdict.Undrawn, "")]
    public void A_press_goes_only_to_what_the_last_picture_showed_under_it(Change change, UiPressVerdict expected, string clicked)
    {
        Image heat = Key("heat", _ui.Root, new Vector2(300, 300), new Vector2(100, 100));
        Image bombs = Key("bombs", _ui.Root, new Vector2(600, 300), new Vector2(100, 100));
        Swapper icon = UiFixture.Panel("icon", heat.RectTransform, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-20, -20))
            .GameObject.AddComponent<Swapper>();
        icon.RaycastTarget = false;
        Swapper clock = UiFixture.Panel("clock", heat.RectTransform, Vector2.Zero, new Vector2(1f, 0.2f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero)
            .GameObject.AddComponent<Swapper>();
        clock.RaycastTarget = false;
        clock.IsLiveReadout = true;
        Image card = Key("card", _ui.Root, new Vector2(500, 500), new Vector2(1000, 1000));
        card.GameObject.SetActive(false);
        Shown();
        Shown();

        UiPressVerdict verdict = PressAt(new Vector2(300, 300), change switch
        {
            Change.KeysSwapPlaces => () =>
            {
                heat.RectTransform.AnchoredPosition = new Vector2(600, 300);
                bombs.RectTransform.AnchoredPosition = new Vector2(300, 300);
            },
            Change.KeyShowsAnotherTool => icon.ShowAnother,
            Change.ClockOnKeyTicks => clock.ShowAnother,
            Change.CardComesUpOverKey => () => card.GameObject.SetActive(true),
            _ => null,
        });

        Assert.Equal(expected, verdict);
        Assert.Equal(clicked, string.Join(",", _clicks));
        // A refused press is still a press on the UI: the world behind it does not take it either.
        Assert.True(_ui.Context.EventSystem!.IsPointerOverGameObject(-1));

        // The next press, on the picture as it now stands, is taken.
        int before = _clicks.Count;
        Assert.Equal(UiPressVerdict.Taken, PressAt(new Vector2(300, 300)));
        Assert.Equal(before + 1, _clicks.Count);
    }

    [Fact]
    public void A_card_takes_no_press_until_it_has_been_seen_for_its_hold_and_stands_still()
    {
        RectTransform window = UiFixture.Panel("window", _ui.Root, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        window.GameObject.AddComponent<SettleGuard>();
        Image later = Key("later", window, new Vector2(400, 400), new Vector2(200, 100));
        window.LocalScale = new Vector3(0.7f, 0.7f, 1f);
        Shown();

        // Drawn once at 70 %: new on screen, it holds every press.
        Assert.Equal(UiPressVerdict.Settling, PressAt(UiFixture.WorldRect(later.RectTransform).Center));

        // Past its hold but growing a little in every frame (on a busy machine it grows for a long while): each press
        // lands where the last picture drew Later, and still none is taken, for Later never stood still there.
        Shown(0.6f);
        window.GameObject.AddComponent<Grower>();
        Shown();
        int presses = 0;
        while (window.LocalScale.X < 1f)
        {
            _input.MoveTo(UiFixture.WorldRect(later.RectTransform).Center.X, UiFixture.WorldRect(later.RectTransform).Center.Y);
            _input.Press();
            Shown();
            Assert.Equal(UiPressVerdict.Settling, Module.LastPressVerdict);
            _input.Release();
            Shown();
            presses++;
        }

        Assert.True(presses > 5, "the card grew in " + presses + " presses");
        Shown();
        Shown();
        Assert.Equal(UiPressVerdict.Taken, PressAt(UiFixture.WorldRect(later.RectTransform).Center));
        Assert.Equal("later", string.Join(",", _clicks));
    }

    [Fact]
    public void A_card_that_comes_up_under_a_held_press_waits_for_its_release_and_holds_as_long_again()
    {
        Key("play", _ui.Root, new Vector2(500, 500), new Vector2(1000, 1000));
        RectTransform window = UiFixture.Panel("prompt", _ui.Root, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        window.GameObject.AddComponent<SettleGuard>();
        Key("five stars", window, new Vector2(500, 500), new Vector2(300, 100));
        window.GameObject.SetActive(false);
        _input.MoveTo(500, 500);
        Shown();

        // The player holds the mouse on play; the prompt opens and stays up under the press for a second.
        _input.Press();
        Shown();
        window.GameObject.SetActive(true);
        for (int i = 0; i < 10; i++)
        {
            Shown(0.1f);
        }

        _input.Release();
        Shown();
        Assert.Equal("", string.Join(",", _clicks));

        // A quick second press right after the release is still meant for play.
        Assert.Equal(UiPressVerdict.Settling, PressAt(new Vector2(500, 500)));
        Shown(0.6f);
        Assert.Equal(UiPressVerdict.Taken, PressAt(new Vector2(500, 500)));
        Assert.Equal("five stars", string.Join(",", _clicks));
    }

    /// <summary>A window's entrance: a little larger each late frame, up to its full size.</summary>
    private sealed class Grower : Behaviour
    {
        protected override void LateUpdate()
        {
            float s = MathF.Min(1f, Transform.LocalScale.X + 0.02f);
            Transform.LocalScale = new Vector3(s, s, 1f);
        }
    }

    private sealed class ClickLog : Behaviour, IPointerClickHandler
    {
        public List<string> Log { get; set; } = new();

        public void OnPointerClick(PointerEventData e) => Log.Add(Name);
    }

    /// <summary>A picture on a key that can change to another one (a tool page's icon).</summary>
    private sealed class Swapper : MeshGraphic
    {
        public void ShowAnother() => SetContentDirty();

        protected override void BuildMesh(UiMesh mesh) => mesh.AddRect(RectTransform.Rect, Vector2.Zero, Vector2.One, UiColor32.White);
    }
}
