using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Input;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Rendering;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Runtime;
using Divuvo.Hud.Widgets;

namespace Divuvo.Tests.Hud;

/// <summary>Hold to apply, driven by the mouse through the event system of a small headless app: every begin ends
/// exactly once, completed only by lifting the finger on the key, and the click that comes with that lift is marked
/// for the owner to ignore.</summary>
public sealed class PrecisionApplyButtonTests : IDisposable
{
    private readonly EngineApp _app;
    private readonly UiRenderer _renderer;
    private readonly InjectedInputSource _mouse = new();
    private readonly Button _button;
    private readonly DivuvoPrecisionApplyButton _hold;
    private readonly List<string> _log = [];
    private bool _canApply = true;
    private int _clicks, _suppressedClicks;

    public PrecisionApplyButtonTests()
    {
        _app = new EngineApp(new EngineOptions { Headless = true, InputSource = _mouse, AudioDevice = false });
        _mouse.SetScreenSize(400, 400);
        _renderer = UiRenderer.Attach(_app);
        _app.RunFrame();
        RectTransform root = RectTransform.Create("Canvas");
        root.GameObject.AddComponent<Canvas>();
        root.GameObject.AddComponent<GraphicRaycaster>();
        DivuvoHudResources.EnsureEventSystem(root);
        RectTransform key = RectTransform.Create("Key", root);
        key.Place(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(100f, 300f), new Vector2(100f, 100f));
        Image fill = key.GameObject.AddComponent<Image>();
        _button = key.GameObject.AddComponent<Button>();
        _button.TargetGraphic = fill;
        _button.OnClick.AddListener(() =>
        {
            _clicks++;
            if (_hold!.SuppressClick)
            {
                _suppressedClicks++;
            }
        });
        _hold = key.GameObject.AddComponent<DivuvoPrecisionApplyButton>();
        _hold.Configure(_button, () => _canApply, () => _log.Add("begin"), canceled => _log.Add(canceled ? "cancel" : "end"));
        _app.RunFrames(2);
    }

    public void Dispose()
    {
        _renderer.Dispose();
        _app.Dispose();
    }

    [Fact]
    public void LiftingTheFingerOnTheKeyCompletesTheHoldAndItsClickIsMarked()
    {
        Press(100, 100);
        Assert.True(_hold.Held);
        Release();
        Assert.Equal(["begin", "end"], _log);
        Assert.Equal((1, 1), (_clicks, _suppressedClicks));
        _app.RunFrame();
        Assert.False(_hold.SuppressClick, "only the lift's own frame is marked");
    }

    [Fact]
    public void TheOwnerWithdrawingLeaveOrLeavingTheKeyCancelsTheHoldOnce()
    {
        Press(100, 100);
        _canApply = false;
        _app.RunFrame();
        Assert.Equal(["begin", "cancel"], _log);
        Release();
        Assert.Equal(["begin", "cancel"], _log);

        _canApply = true;
        Press(100, 100);
        _mouse.MoveMouseTopLeft(350f, 350f);
        _app.RunFrames(2);
        Release();
        Assert.Equal(["begin", "cancel", "begin", "cancel"], _log);
    }

    [Fact]
    public void APressTheOwnerRefusesBeginsNothingAndItsClickIsTheOwners()
    {
        _canApply = false;
        Press(100, 100);
        Release();
        Assert.Empty(_log);
        Assert.Equal((1, 0), (_clicks, _suppressedClicks));
    }

    [Fact]
    public void ConfiguringAgainOrLosingFocusMidHoldEndsItCancelled()
    {
        var second = new List<string>();
        Press(100, 100);
        _hold.Configure(_button, () => true, () => second.Add("begin"), canceled => second.Add(canceled ? "cancel" : "end"));
        Assert.Equal(["begin", "cancel"], _log);
        Release();
        Assert.Empty(second);

        Press(100, 100);
        _mouse.SetFocus(false);
        _app.RunFrame();
        Assert.True(second.SequenceEqual(["begin", "cancel"]), string.Join(",", second));
        _mouse.SetFocus(true);
    }

    /// <summary>Top-left pixels, as the mouse reports them.</summary>
    private void Press(float x, float y)
    {
        _mouse.MoveMouseTopLeft(x, y);
        _app.RunFrame();
        _mouse.PressMouse();
        _app.RunFrame();
    }

    private void Release()
    {
        _mouse.ReleaseMouse();
        _app.RunFrame();
    }
}
