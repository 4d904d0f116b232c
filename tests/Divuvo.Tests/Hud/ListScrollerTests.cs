using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Input;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Rendering;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Runtime;
using Divuvo.Hud.Widgets;

namespace Divuvo.Tests.Hud;

/// <summary>The list scroller on a 200-unit view over a 1000-unit list, driven by the mouse through the event system of
/// a small headless app at 60 frames a second: vertical drags scroll and sideways swipes do not, a quick lift flings
/// until the list's end, a finger held still before lifting does not fling, and the wheel scrolls.</summary>
public sealed class ListScrollerTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly ManualClock _clock = new() { AutoStep = Frame };
    private readonly EngineApp _app;
    private readonly UiRenderer _renderer;
    private readonly InjectedInputSource _mouse = new();
    private readonly ScrollRect _scroll;
    private readonly RectTransform _content;
    private readonly DivuvoListScroller _scroller;

    public ListScrollerTests()
    {
        _app = new EngineApp(new EngineOptions { Headless = true, InputSource = _mouse, AudioDevice = false, Clock = _clock });
        _mouse.SetScreenSize(400, 400);
        _renderer = UiRenderer.Attach(_app);
        _app.RunFrame();
        RectTransform root = RectTransform.Create("Canvas");
        root.GameObject.AddComponent<Canvas>();
        root.GameObject.AddComponent<GraphicRaycaster>();
        DivuvoHudResources.EnsureEventSystem(root);
        RectTransform view = RectTransform.Create("List", root);
        view.Place(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(200f, 200f), new Vector2(200f, 200f));
        view.GameObject.AddComponent<Image>();
        view.GameObject.AddComponent<RectMask>();
        _scroll = view.GameObject.AddComponent<ScrollRect>();
        _content = RectTransform.Create("Rows", view);
        _content.Place(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 1000f));
        _scroll.Content = _content;
        _scroller = DivuvoListScroller.On(_scroll)!;
        // The scroller's frames on the fake clock are its stimulus, here and in every test below: glides and flings are time.
        _app.RunFrames(2);
    }

    public void Dispose()
    {
        _renderer.Dispose();
        _app.Dispose();
    }

    /// <summary>Where the list's top is: 0 at the start, 800 at the end.</summary>
    private float Scrolled => _content.AnchoredPosition.Y;

    [Theory]
    [InlineData(0f, true)]
    [InlineData(40f, true)]
    [InlineData(60f, false)]
    [InlineData(90f, false)]
    public void ADragScrollsOnlyWhenItIsCloserToUpAndDownThanToSideways(float degreesFromVertical, bool scrolls)
    {
        Vector2 step = new(MathF.Sin(degreesFromVertical * MathF.PI / 180f), -MathF.Cos(degreesFromVertical * MathF.PI / 180f));
        Press(200f, 300f);
        for (int i = 1; i <= 10; i++)
        {
            Move(new Vector2(200f, 300f) + (step * (i * 10f)));
        }

        Release();
        if (scrolls)
        {
            Assert.True(Scrolled > 50f, "the list stayed at " + Scrolled);
        }
        else
        {
            Assert.Equal(0f, Scrolled);
            Assert.Equal(0f, _scroller.Velocity);
        }
    }

    [Fact]
    public void AQuickLiftFlingsToTheEndAndStopsThereWhileAFingerHeldStillDoesNot()
    {
        // Held still for 0.1 s before the lift: the list stays where the finger left it.
        Press(200f, 300f);
        for (int i = 1; i <= 5; i++)
        {
            Move(new Vector2(200f, 300f - (i * 12f)));
        }

        // The finger held still a tenth of a second, then half a second after the lift: the stimulus.
        _app.RunFrames(6);
        float left = Scrolled;
        Release();
        _app.RunFrames(30);
        Assert.Equal(left, Scrolled);
        Assert.Equal(0f, _scroller.Velocity);

        // A quick stroke: the list runs on after the lift, slows, and ends exactly at its end with no speed left.
        Press(200f, 290f);
        for (int i = 1; i <= 5; i++)
        {
            Move(new Vector2(200f, 290f - (i * 40f)));
        }

        Release();
        float lifted = Scrolled;
        _app.RunFrame();
        Assert.True(Scrolled > lifted && _scroller.Velocity > 0f, "no fling after a quick lift: " + lifted + " -> " + Scrolled);
        RunUntilStopped(4, "the fling");
        Assert.Equal(800f, Scrolled, 2);
        Assert.Equal(0f, _scroller.Velocity);
    }

    [Fact]
    public void TheWheelScrollsBothWaysAndAListThatFitsNeverMoves()
    {
        _mouse.MoveMouseTopLeft(200f, 200f);
        _app.RunFrame();
        _mouse.Scroll(-1f);
        // A second of the notch's glide, still running on: the stimulus.
        _app.RunFrames(60);
        float down = Scrolled;
        Assert.True(down > 100f, "a notch down moved the list " + down);
        _mouse.Scroll(3f);
        RunUntilStopped(1.5, "three notches' glide");
        Assert.Equal(0f, Scrolled, 2);
        Assert.Equal(0f, _scroller.Velocity);

        // Content within half a unit of the view's height has no room to move.
        _content.SizeDelta = new Vector2(0f, 200.4f);
        _app.RunFrame();
        _mouse.Scroll(-2f);
        // A third of a second of two notches, which must move nothing: the stimulus.
        _app.RunFrames(20);
        Press(200f, 300f);
        Move(new Vector2(200f, 250f));
        Move(new Vector2(200f, 200f));
        Release();
        Assert.Equal(0f, Scrolled);
        Assert.False(_scroller.Move(10f));
    }

    /// <summary>Runs frames until the list has stopped (no speed left, standing where it stood a frame before); fails
    /// naming <paramref name="what"/> when it has not within <paramref name="seconds"/> of the fake clock.</summary>
    private void RunUntilStopped(double seconds, string what)
    {
        double until = _app.Time.RealtimeSinceStartup + seconds;
        float last = float.NaN;
        while (!(_scroller.Velocity == 0f && Scrolled == last))
        {
            Assert.True(_app.Time.RealtimeSinceStartup <= until, what + " did not stop within " + seconds + " s: at " + Scrolled + ", speed " + _scroller.Velocity);
            last = Scrolled;
            _app.RunFrame();
        }
    }

    /// <summary>Top-left pixels, as the mouse reports them.</summary>
    private void Press(float x, float y)
    {
        _mouse.MoveMouseTopLeft(x, y);
        _app.RunFrame();
        _mouse.PressMouse();
        _app.RunFrame();
    }

    private void Move(Vector2 to)
    {
        _mouse.MoveMouseTopLeft(to.X, to.Y);
        _app.RunFrame();
    }

    private void Release()
    {
        _mouse.ReleaseMouse();
        _app.RunFrame();
    }
}
