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
    private readonly EngineApp _app;
    private readonly UiRenderer _renderer;
    private readonly InjectedInputSource _mouse = new();
    private readonly Button _button;
    private readonly DivuvoMomentaryButton _switch;
    private readonly List<string> _log = [];

    public MomentaryButtonTests()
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
        _button.OnClick.AddListener(() => _log.Add("click"));
        _switch = key.GameObject.AddComponent<DivuvoMomentaryButton>();
        _app.RunFrames(2);
    }

    public void Dispose()
    {
        _renderer.Dispose();
        _app.Dispose();
    }

    public static TheoryData<string, bool, string, string> Cases => new()
    {
        // name, hold binding, what the mouse does, what the owner hears
        { "switch: lift on the key", false, "press lift", "press release click" },
        { "switch: leave the key", false, "press leave lift", "press release" },
        { "hold: lift on the key", true, "press lift", "press lifted click" },
        { "hold: leave the key", true, "press leave lift", "press cancelled" },
        { "hold: the key stops taking presses", true, "press off lift", "press cancelled" },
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
                    _mouse.MoveMouseTopLeft(100f, 100f);
                    _app.RunFrame();
                    _mouse.PressMouse();
                    _app.RunFrame();
                    Assert.True(_switch.Pressed, name + ": not pressed");
                    break;
                case "leave":
                    _mouse.MoveMouseTopLeft(350f, 350f);
                    _app.RunFrames(2);
                    break;
                case "off":
                    _button.Interactable = false;
                    _app.RunFrame();
                    break;
                case "lift":
                    _mouse.ReleaseMouse();
                    _app.RunFrame();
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
        _button.Press();
        var clock = Stopwatch.StartNew();
        while (_switch.Pressed && clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            Thread.Sleep(10);
            _app.RunFrame();
        }

        Assert.False(_switch.Pressed);
        Assert.Equal(heard, string.Join(' ', _log));
    }

    private void Bind(bool hold)
    {
        if (hold)
        {
            _switch.ConfigureHold(_button, () => _log.Add("press"), lifted => _log.Add(lifted ? "lifted" : "cancelled"));
        }
        else
        {
            _switch.Configure(_button, () => _log.Add("press"), () => _log.Add("release"));
        }
    }
}
