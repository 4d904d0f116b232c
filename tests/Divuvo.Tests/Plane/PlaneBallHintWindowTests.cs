using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI;
using Divuvo.Host;
using Divuvo.Hud.Shot;
using Divuvo.Plane;
using Divuvo.Plane.Sky.Events;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;

namespace Divuvo.Tests.Plane;

/// <summary>The ball lightning's hint in plane mode, entered from the HUD: its plaque keeps in the top band right of the
/// plane's row of top keys (the way back, the plane list, the weather pad) and the helicopter's key, above the line where
/// the sky's event names ("BIRDS") stand, so it covers none of them.</summary>
[Collection("ShipDataStatics")]
public sealed class PlaneBallHintWindowTests
{
    [HostWindowFact]
    public void TheBallHintsPlaqueKeepsClearOfThePlanesTopKeysAndTheEventLine()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, Divuvo.Hud.DivuvoHudView hud, HudPointer pointer) = window;
        DivuvoPlaneMode plane = host.PlaneMode;
        harness.RunUntil(() => plane.EntryKey is { Shown: true }, "the PLANE key at sea");
        pointer.Click(plane.EntryKey!.Button!);
        harness.RunUntil(() => plane.Flying, "the airliner flying");
        Assert.True(plane.Flying, host.ErrorText);
        // Half a second of flight first: the stimulus.
        harness.App.RunFrames(30);
        host.HideWorldHint(atOnce: true);
        host.ShowWorldHint(DivuvoPlaneBallHint.Hint, 5f, rules: false);
        // A fifth of a second of the hint's entrance on the game's clock: the stimulus.
        harness.App.RunFrames(12);
        Assert.True(host.WorldHintView is { Shown: true }, "the ball hint shows");
        var layer = (RectTransform)host.WorldHintView!.Transform;
        Assert.True(DivuvoShotView.TryMeasure(layer, host.WorldHintView.Plaque!, out UiRect plaque));
        int keys = 0;
        foreach (DivuvoPlaneHudButton? key in new[] { plane.ShipBackKey, plane.ListKey, host.PlanePad.WindKey, host.PlanePad.StormKey })
        {
            if (key is { Shown: true } && DivuvoShotView.TryMeasure(layer, (RectTransform)key.Transform, out UiRect k))
            {
                keys++;
                Assert.False(Overlap(plaque, k), $"the plaque {plaque} covers {key.GameObject.Name} {k}");
            }
        }

        Assert.True(keys >= 3, $"{keys} of the plane's top keys stand");
        // The sky names its own event on the line under the top keys while the plaque stands: they never meet.
        TextLabel eventLine = hud.MainView!.WorldEventLabel!;
        harness.RunUntil(() =>
        {
            eventLine.Text = "BIRDS";
            eventLine.Enabled = true;
            return DivuvoShotView.TryMeasure(layer, host.WorldHintView.Plaque!, out UiRect now) && DivuvoShotView.TryMeasure(layer, eventLine.RectTransform, out UiRect l)
                && !Overlap(now, l);
        }, "the plaque clear of the event line");
        Assert.True(DivuvoShotView.TryMeasure(layer, host.WorldHintView.Plaque!, out UiRect moved));
        foreach (DivuvoPlaneHudButton? key in new[] { plane.ShipBackKey, plane.ListKey, host.PlanePad.WindKey, host.PlanePad.StormKey })
        {
            if (key is { Shown: true } && DivuvoShotView.TryMeasure(layer, (RectTransform)key.Transform, out UiRect k))
            {
                Assert.False(Overlap(moved, k), $"the plaque {moved} covers {key.GameObject.Name} {k}");
            }
        }

        window.Shot("plane-ball-hint-clear-of-birds.png");
    }

    private static bool Overlap(UiRect a, UiRect b) =>
        a.X < b.X + b.Width - 1e-4f && b.X < a.X + a.Width - 1e-4f && a.Y < b.Y + b.Height - 1e-4f && b.Y < a.Y + a.Height - 1e-4f;
}
