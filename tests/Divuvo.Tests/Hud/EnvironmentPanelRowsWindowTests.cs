using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Hud.Panels;
using Divuvo.Hud.Settings;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Hud;

/// <summary>The environment panel's own rows by mouse, under the world panel's cards in the panel's scrolling list:
/// the status line names the preset in force and whether the day runs, a preset picked takes effect and is kept in
/// the presentation draft, the clock slider sets the hour, and the list stands at its top again each time the panel
/// opens.</summary>
[Collection("ShipDataStatics")]
public sealed class EnvironmentPanelRowsWindowTests
{
    [HostWindowFact]
    public void ThePresetsAndTheClockUnderTheCardsAreReachedByScrollingAndTakeTheirPresses()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer pointer) = window;
        DivuvoHudEnvironmentView environment = hud.EnvironmentView!;
        ScrollRect list = environment.Cards!.List!;
        pointer.Click(hud.WorldButton!);
        harness.RunUntil(() => environment.Slide!.ShownAt >= 1f, "the world panel slid in");
        harness.RunUntil(() => !host._worldExperienceInitializing && environment.CurrentState.PresetCommandsAvailable, "the living ocean started");

        Button dynamic = environment.PresetButtons[(int)DivuvoHudEnvironmentPreset.Dynamic];
        Assert.False(InView(list, dynamic), "the presets stood in view under the cards before the list scrolled");
        ScrollIntoView(pointer, list, dynamic);
        pointer.Click(dynamic);
        harness.RunUntilWithinGameSeconds(5, () => environment.StatusLabel!.Text == "ENVIRONMENT DYNAMIC · DAYLIGHT CYCLE",
            () => "the status line reads " + environment.StatusLabel!.Text);
        Assert.Equal("DYNAMIC\n<size=75%>ACTIVE</size>", environment.PresetLabel((int)DivuvoHudEnvironmentPreset.Dynamic)!.Text);
        Assert.False(dynamic.Interactable, "the preset in force still takes presses");
        Assert.Equal(DivuvoSafeEnvironmentDraft.Dynamic, environment.CurrentState.SafeSettings.Draft.EnvironmentDraft);

        Button calm = environment.PresetButtons[(int)DivuvoHudEnvironmentPreset.Calm];
        pointer.RunUntilStill(calm, "the calm preset's key");
        pointer.Click(calm);
        harness.RunUntilWithinGameSeconds(5, () => environment.StatusLabel!.Text == "ENVIRONMENT CALM · DAY LOCKED",
            () => "the status line reads " + environment.StatusLabel!.Text);
        Assert.Equal(DivuvoSafeEnvironmentDraft.Calm, environment.CurrentState.SafeSettings.Draft.EnvironmentDraft);

        // The clock, with the day held: dragged to a quarter of its track, the sky stands at that hour.
        Slider time = environment.TimeOfDaySlider!;
        ScrollIntoView(pointer, list, time);
        harness.RunUntil(() => time.Interactable, "the clock taking drags");
        Span<Vector3> track = stackalloc Vector3[4];
        ((RectTransform)time.Transform).GetWorldCorners(track);
        float y = (track[0].Y + track[1].Y) / 2f;
        pointer.Drag(new Vector2(track[3].X - 4f, y), new Vector2(track[0].X + ((track[3].X - track[0].X) * 0.25f), y));
        harness.RunUntilWithinGameSeconds(5, () => environment.CurrentState.TimeOfDay is > 0.15f and < 0.35f,
            () => "the time of day is " + environment.CurrentState.TimeOfDay);

        // Closed and opened again, the list stands at its top, the sea's cards in view.
        pointer.PressKey(Raylib_cs.KeyboardKey.Escape);
        harness.RunUntil(() => environment.Slide!.ShownAt <= 0f, "the world panel slid away");
        pointer.Click(hud.WorldButton!);
        harness.RunUntil(() => environment.Slide!.ShownAt >= 1f, "the world panel slid in again");
        Assert.True(InView(list, environment.CalmSeaButton!), "the list opened where it was left, not at its top");
    }

    /// <summary>The control lies wholly inside the list's visible area.</summary>
    private static bool InView(ScrollRect list, Component control)
    {
        Span<Vector3> view = stackalloc Vector3[4];
        Span<Vector3> rect = stackalloc Vector3[4];
        ((RectTransform)list.Transform).GetWorldCorners(view);
        ((RectTransform)control.Transform).GetWorldCorners(rect);
        return rect[0].Y >= view[0].Y && rect[1].Y <= view[1].Y;
    }

    /// <summary>Turns the wheel over the list, a notch at a time, until the control stands wholly in view and holds
    /// still (a minute of real time at most).</summary>
    private static void ScrollIntoView(HudPointer pointer, ScrollRect list, Component control)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (!InView(list, control))
        {
            Assert.True(wall.Elapsed.TotalSeconds < 60, "waited 60 s for " + control.Name + " to scroll into view");
            pointer.Wheel(HudPointer.Centre(list), -1f);
        }

        pointer.RunUntilStill(control, control.Name);
    }
}
