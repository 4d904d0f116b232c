using System.Numerics;
using Divuvo.Engine.Input;
using Divuvo.Engine.UI;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Hud.Panels;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Hud;

/// <summary>The world panel by mouse: the world key slides it in from the right edge; a short slow drag toward the
/// edge lets it settle back in; a drag past half way, or a quick flick, closes it, and the HUD forgets it; a
/// vertical drag leaves it where it is.</summary>
[Collection("ShipDataStatics")]
public sealed class WorldPanelSlideWindowTests
{
    [HostWindowFact]
    public void TheWorldPanelSlidesInAndADragSettlesItBackOrClosesIt()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost _, DivuvoHudView hud, HudPointer pointer) = window;
        DivuvoHudEnvironmentView environment = hud.EnvironmentView!;
        var panel = (RectTransform)environment.Transform;

        foreach ((string name, float[] steps, bool closes) in new[]
        {
            ("a short slow drag", Repeat(1f, 60), false),
            ("a vertical drag", [], false),
            ("a drag past half way", Repeat(12f, 40), true),
            ("a flick", Repeat(70f, 3), true),
        })
        {
            DivuvoWorldPanelSlide slide = Open(harness, hud, pointer);
            float rest = panel.AnchoredPosition.X;
            Vector2 grip = Grip(panel);
            var mouse = (InjectedInputSource)harness.App.Input.Source;
            mouse.MoveMouseTopLeft(grip.X, harness.App.Input.ScreenHeight - grip.Y);
            harness.App.RunFrame();
            mouse.PressMouse();
            harness.App.RunFrame();
            float x = grip.X, y = grip.Y;
            if (steps.Length == 0)
            {
                for (int i = 0; i < 10; i++)
                {
                    y -= 12f;
                    mouse.MoveMouseTopLeft(x, harness.App.Input.ScreenHeight - y);
                    harness.App.RunFrame();
                }
                Assert.False(slide.IsHeld, "the panel took a vertical drag");
            }
            foreach (float step in steps)
            {
                x += step;
                mouse.MoveMouseTopLeft(x, harness.App.Input.ScreenHeight - y);
                harness.App.RunFrame();
            }
            if (steps.Length > 0)
            {
                Assert.True(slide.IsHeld && panel.AnchoredPosition.X > rest, $"{name}: the panel did not follow the pointer ({panel.AnchoredPosition.X} from {rest})");
            }
            mouse.ReleaseMouse();
            harness.RunUntil(() => closes ? !environment.GameObject.ActiveSelf : slide.ShownAt >= 1f, () => name + " slid " + (closes ? "away" : "in"));

            Assert.Equal((name, closes ? DivuvoHudContextPanel.None : DivuvoHudContextPanel.Environment, !closes), (name, hud.ContextPanel, environment.GameObject.ActiveSelf));
            if (!closes)
            {
                Assert.Equal(rest, panel.AnchoredPosition.X, 2);
                pointer.PressKey(Raylib_cs.KeyboardKey.Escape);
                harness.RunUntil(() => !environment.GameObject.ActiveSelf, "the world panel slid away");
            }
        }
    }

    /// <summary>Presses the world key and watches the panel come in from the right: first out at the edge, then
    /// nearer each frame, then at rest.</summary>
    private static DivuvoWorldPanelSlide Open(HostHarness harness, DivuvoHudView hud, HudPointer pointer)
    {
        pointer.Click(hud.WorldButton!);
        Assert.Equal(DivuvoHudContextPanel.Environment, hud.ContextPanel);
        DivuvoWorldPanelSlide slide = hud.EnvironmentView!.Slide!;
        var panel = (RectTransform)hud.EnvironmentView.Transform;
        float last = float.PositiveInfinity;
        int frames = 0;
        for (; frames < 200 && slide.ShownAt < 1f; frames++)
        {
            Assert.True(panel.AnchoredPosition.X <= last, "the panel went back toward the edge while sliding in");
            last = panel.AnchoredPosition.X;
            harness.App.RunFrame();
        }

        Assert.True(frames >= 2, $"the panel was in after {frames} frames: it jumped rather than slid");
        Assert.True(slide.IsOpen);
        return slide;
    }

    /// <summary>A point on the panel's own glass, under its title, clear of its keys.</summary>
    private static Vector2 Grip(RectTransform panel)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        panel.GetWorldCorners(corners);
        return new Vector2(corners[0].X + ((corners[2].X - corners[0].X) * 0.55f), corners[2].Y - 40f);
    }

    private static float[] Repeat(float step, int count) => Enumerable.Repeat(step, count).ToArray();
}
