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
    private readonly HudOneKeyApp _keyApp = new();
    private readonly DivuvoPrecisionApplyButton _hold;
    private readonly List<string> _log = [];
    private bool _canApply = true;
    private int _clicks, _suppressedClicks;

    public PrecisionApplyButtonTests()
    {
        _keyApp.Button.OnClick.AddListener(() =>
        {
            _clicks++;
            if (_hold!.SuppressClick)
            {
                _suppressedClicks++;
            }
        });
        _hold = _keyApp.Key.GameObject.AddComponent<DivuvoPrecisionApplyButton>();
        _hold.Configure(_keyApp.Button, () => _canApply, () => _log.Add("begin"), canceled => _log.Add(canceled ? "cancel" : "end"));
        // Two frames lay the key out on a loop that waits on nothing outside it: the stimulus.
        _keyApp.App.RunFrames(2);
    }

    public void Dispose() => _keyApp.Dispose();

    [Fact]
    public void LiftingTheFingerOnTheKeyCompletesTheHoldAndItsClickIsMarked()
    {
        Press(100, 100);
        Assert.True(_hold.Held);
        Release();
        Assert.Equal(["begin", "end"], _log);
        Assert.Equal((1, 1), (_clicks, _suppressedClicks));
        _keyApp.App.RunFrame();
        Assert.False(_hold.SuppressClick, "only the lift's own frame is marked");
    }

    [Fact]
    public void TheOwnerWithdrawingLeaveOrLeavingTheKeyCancelsTheHoldOnce()
    {
        Press(100, 100);
        _canApply = false;
        _keyApp.App.RunFrame();
        Assert.Equal(["begin", "cancel"], _log);
        Release();
        Assert.Equal(["begin", "cancel"], _log);

        _canApply = true;
        Press(100, 100);
        _keyApp.Mouse.MoveMouseTopLeft(350f, 350f);
        // Frames with the pointer off the key: the stimulus.
        _keyApp.App.RunFrames(2);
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
        _hold.Configure(_keyApp.Button, () => true, () => second.Add("begin"), canceled => second.Add(canceled ? "cancel" : "end"));
        Assert.Equal(["begin", "cancel"], _log);
        Release();
        Assert.Empty(second);

        Press(100, 100);
        _keyApp.Mouse.SetFocus(false);
        _keyApp.App.RunFrame();
        Assert.True(second.SequenceEqual(["begin", "cancel"]), string.Join(",", second));
        _keyApp.Mouse.SetFocus(true);
    }

    /// <summary>Top-left pixels, as the mouse reports them.</summary>
    private void Press(float x, float y)
    {
        _keyApp.Mouse.MoveMouseTopLeft(x, y);
        _keyApp.App.RunFrame();
        _keyApp.Mouse.PressMouse();
        _keyApp.App.RunFrame();
    }

    private void Release()
    {
        _keyApp.Mouse.ReleaseMouse();
        _keyApp.App.RunFrame();
    }
}
