using System.Diagnostics;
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

/// <summary>The one press-and-hold mechanism in its two bindings, driven by the mouse through the event system of a
/// small headless app: the momentary switch (a click without a finger is a short press) and the hold key (its
/// release says whether the finger lifted; a click without a finger is left to the button).</summary>
public sealed class MomentaryButtonTests : IDisposable
{
    private readonly HudOneKeyApp _keyApp = new();
    private readonly List<string> _log = [];
    private readonly DivuvoMomentaryButton _switch;

    public MomentaryButtonTests()
    {
        _keyApp.Button.OnClick.AddListener(() => _log.Add("click"));
        _switch = _keyApp.Key.GameObject.AddComponent<DivuvoMomentaryButton>();
        // Two frames lay the key out on a loop that waits on nothing outside it: the stimulus.
        _keyApp.App.RunFrames(2);
    }

    public void Dispose() => _keyApp.Dispose();

    public static TheoryData<string, bool, string, string> Cases => new()
    {
        // name, hold binding, what the mouse does, what the owner hears
        { "switch: lift on the key", false, "press lift", "press release click" },
        { "switch: leave the key", false, "press leave lift", "press release" },
        { "hold: lift on the key", true, "press lift", "press lifted click" },
        { "hold: leave the key", true, "press leave lift", "press cancelled" },
        { "hold: the key stops taking presses", true, "press off lift", "press cancelled" },
        // Minimised mid-press and back: the press is let go at once. The later lift on the key still clicks the button;
        // the switch must not take that click for a short press, the hold key leaves it to its owner.
        { "switch: the window is minimised", false, "press away lift", "press release click" },
        { "hold: the window is minimised", true, "press away lift", "press cancelled click" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachPressIsReleasedOnceAndTheHoldSaysHowItEnded(string name, bool hold, string script, string heard)
    {
        Bind(hold);
        foreach (string step in script.Split(' '))
        {
            switch (step)
            {
                case "press":
                    _keyApp.Mouse.MoveMouseTopLeft(100f, 100f);
                    _keyApp.App.RunFrame();
                    _keyApp.Mouse.PressMouse();
                    _keyApp.App.RunFrame();
                    Assert.True(_switch.Pressed, name + ": not pressed");
                    break;
                case "leave":
                    _keyApp.Mouse.MoveMouseTopLeft(350f, 350f);
                    // Frames with the pointer off the key: the stimulus.
                    _keyApp.App.RunFrames(2);
                    break;
                case "away":
                    _keyApp.Mouse.SetMinimised(true);
                    _keyApp.App.RunFrame();
                    Assert.False(_switch.Pressed, name + ": still pressed while minimised");
                    _keyApp.Mouse.SetMinimised(false);
                    _keyApp.App.RunFrame();
                    break;
                case "off":
                    _keyApp.Button.Interactable = false;
                    _keyApp.App.RunFrame();
                    break;
                case "lift":
                    _keyApp.Mouse.ReleaseMouse();
                    _keyApp.App.RunFrame();
                    break;
            }
        }

        Assert.False(_switch.Pressed, name);
        Assert.Equal(heard, string.Join(' ', _log));
    }

    [Theory]
    [InlineData(false, "click press release")]
    [InlineData(true, "click")]
    public void AClickWithoutAFingerIsAShortPressOnlyForTheSwitch(bool hold, string heard)
    {
        Bind(hold);
        _keyApp.Button.Press();
        // The short press lasts a little real time; the deadline is for a machine busy with other work.
        SpinWait.SpinUntil(() =>
        {
            _keyApp.App.RunFrame();
            return !_switch.Pressed;
        }, TimeSpan.FromSeconds(60));

        Assert.False(_switch.Pressed);
        Assert.Equal(heard, string.Join(' ', _log));
    }

    private void Bind(bool hold)
    {
        if (hold)
        {
            _switch.ConfigureHold(_keyApp.Button, () => _log.Add("press"), lifted => _log.Add(lifted ? "lifted" : "cancelled"));
        }
        else
        {
            _switch.Configure(_keyApp.Button, () => _log.Add("press"), () => _log.Add("release"));
        }
    }
}
