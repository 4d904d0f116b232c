using Divuvo.Engine.UI;
using Divuvo.Host;
using Divuvo.Hud.Shot;
using Divuvo.Plane;
using Divuvo.Plane.Sky.Events;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;

namespace Divuvo.Tests.Plane;

/// <summary>The ball lightning's hint in plane mode, entered from the HUD: its plaque keeps clear of the plane's row
/// of top keys (the way back, the plane list, the weather pad), which stand where the sea's band has its middle.</summary>
[Collection("ShipDataStatics")]
public sealed class PlaneBallHintWindowTests
{
    [HostWindowFact]
    public void TheBallHintsPlaqueLiesUnderThePlanesTopKeys()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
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
                Assert.True(plaque.Y + plaque.Height <= k.Y + 1e-4f, $"the plaque's top {plaque.Y + plaque.Height} lies over {key.GameObject.Name} (from {k.Y})");
            }
        }

        Assert.True(keys >= 3, $"{keys} of the plane's top keys stand");
        window.Shot("plane-ball-hint-under-keys.png");
    }
}
