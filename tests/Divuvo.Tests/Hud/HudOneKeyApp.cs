using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Input;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Rendering;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Runtime;

namespace Divuvo.Tests.Hud;

/// <summary>A small headless app with one 100-unit key centred at (100, 100) from the top left of a 400 × 400
/// window, with its fill and button, under a canvas that takes presses through the event system; the mouse is
/// injected.</summary>
internal sealed class HudOneKeyApp : IDisposable
{
    private readonly UiRenderer _renderer;

    public HudOneKeyApp()
    {
        App = new EngineApp(new EngineOptions { Headless = true, InputSource = Mouse, AudioDevice = false });
        Mouse.SetScreenSize(400, 400);
        _renderer = UiRenderer.Attach(App);
        App.RunFrame();
        RectTransform root = RectTransform.Create("Canvas");
        root.GameObject.AddComponent<Canvas>();
        root.GameObject.AddComponent<GraphicRaycaster>();
        DivuvoHudResources.EnsureEventSystem(root);
        Key = RectTransform.Create("Key", root);
        Key.Place(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(100f, 300f), new Vector2(100f, 100f));
        Image fill = Key.GameObject.AddComponent<Image>();
        Button = Key.GameObject.AddComponent<Button>();
        Button.TargetGraphic = fill;
    }

    public EngineApp App { get; }

    public InjectedInputSource Mouse { get; } = new();

    public RectTransform Key { get; }

    public Button Button { get; }

    public void Dispose()
    {
        _renderer.Dispose();
        App.Dispose();
    }
}
