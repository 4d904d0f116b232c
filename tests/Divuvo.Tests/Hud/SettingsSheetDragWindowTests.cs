using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Hud.Settings;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Hud;

/// <summary>The settings sheet under a sideways drag: a flick toward the left edge closes it even fully shown, a slow
/// drag let go more than half shown or a fast one back toward the right keeps it, a pull past fully shown gives a
/// quarter of the way and stops at 1.04, a drag that runs mostly up or down stays with the list; and by mouse, a drag
/// of the sheet toward the left edge closes it while a drag up the list leaves it where it is; it opens again at the
/// top of its main page.</summary>
[Collection("ShipDataStatics")]
public sealed class SettingsSheetDragWindowTests
{
    [HostWindowFact]
    public void ASidewaysDragCarriesTheSheetAndAFlickOrAHalfShownLetGoClosesIt()
    {
        using var window = new HudWindow();
        (HostHarness harness, _, DivuvoHudView hud, HudPointer pointer) = window;
        DivuvoHudSettingsView settings = hud.Settings!;
        pointer.Click(hud.MainView!.ButtonOf(DivuvoHudMainControl.Settings)!);
        harness.RunUntil(() => settings.Shown == 1f, "the settings sheet open");
        var sheet = (RectTransform)settings.Transform;
        float scale = sheet.Canvas!.RootCanvas.ScaleFactor;
        float travel = sheet.Rect.Width + 24f;

        // Only a drag clearly sideways is the sheet's.
        Assert.False(settings.DragBegin(new Vector2(-5f, 10f)), "a drag up the list taken by the sheet");
        Assert.False(settings.DragBegin(new Vector2(-15f, 10f)), "a drag one and a half times as far across as up taken");
        Assert.False(settings.IsHeld);

        // (moves as shares of the travel and their seconds, closed afterwards)
        (string Case, (float Share, float Seconds)[] Moves, bool Closes)[] cases =
        [
            ("a quick flick toward the edge from fully shown", [(-0.02f, 0.001f)], true),
            ("a slow drag let go at 0.6", [(-0.4f, 1f)], false),
            ("a slow drag let go at 0.4", [(-0.6f, 1f)], true),
            ("a drag out to 0.2, then fast back to 0.3", [(-0.8f, 1f), (0.1f, 0.001f)], false),
        ];
        foreach ((string name, (float Share, float Seconds)[] moves, bool closes) in cases)
        {
            if (!settings.IsOpen || settings.Shown < 1f)
            {
                settings.Open();
                harness.RunUntil(() => settings.Shown == 1f, "the sheet open again before " + name);
            }

            Assert.True(settings.DragBegin(new Vector2(-20f, 2f)), name + ": the drag refused");
            foreach ((float share, float seconds) in moves)
            {
                settings.Drag(new Vector2(share * travel * scale, 0f), seconds);
            }

            settings.DragEnd();
            Assert.False(settings.IsHeld);
            Assert.True(closes != settings.IsOpen, name + (closes ? ": still open" : ": closed"));
            if (closes)
            {
                harness.RunUntil(() => !settings.GameObject.ActiveSelf, name + ": the sheet slid away");
            }
            else
            {
                harness.RunUntil(() => settings.Shown == 1f, name + ": the sheet slid back in");
            }
        }

        // Pulled past fully shown: a quarter of the way, never beyond 1.04.
        Assert.True(settings.DragBegin(new Vector2(20f, 0f)));
        settings.Drag(new Vector2(0.1f * travel * scale, 0f), 1f);
        settings.Advance(0f);
        Assert.Equal(1.025f, settings.Shown, 4);
        settings.Drag(new Vector2(0.5f * travel * scale, 0f), 1f);
        settings.Advance(0f);
        Assert.Equal(1.04f, settings.Shown, 4);
        settings.DragEnd();
        Assert.True(settings.IsOpen, "a pull past fully shown closed the sheet");
        harness.RunUntil(() => settings.Shown == 1f, "the pulled sheet back at rest");

        // By mouse: up the list stays, toward the left edge closes.
        Vector2 middle = HudPointer.Centre(settings.List!);
        pointer.Drag(middle, middle + new Vector2(0f, 160f));
        Assert.True(settings.IsOpen && !settings.IsHeld, "a drag up the list moved the sheet");
        harness.RunUntil(() => settings.Shown == 1f, "the sheet at rest after the list's drag");
        pointer.Drag(middle, middle - new Vector2(0.7f * sheet.Rect.Width * scale, 0f));
        Assert.False(settings.IsOpen, "a drag of the sheet most of the way out left it open");
        harness.RunUntil(() => !settings.GameObject.ActiveSelf, "the dragged sheet slid away");
        Assert.Equal(DivuvoHudModalPage.None, hud.ModalPage);

        // Left scrolled down, the sheet opens again at the top of its main page.
        settings.List.VerticalNormalizedPosition = 0f;
        pointer.Click(hud.MainView!.ButtonOf(DivuvoHudMainControl.Settings)!);
        harness.RunUntil(() => settings.Shown == 1f, "the settings sheet open again");
        Assert.Equal((DivuvoHudSettingsView.MainPage, 1f), (settings.Page, settings.List.VerticalNormalizedPosition));
    }
}
