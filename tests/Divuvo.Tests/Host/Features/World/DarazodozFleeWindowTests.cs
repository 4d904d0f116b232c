using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Tests.Hud;
using Divuvo.Tests.Support;
using Divuvo.Tools;
using Divuvo.World.Beasts;
using Divuvo.Features;

namespace Divuvo.Tests.Host.Features.World;

/// <summary>The player's answer to the megalodon's fin, played in the real window in the Bermuda trench with the mouse
/// only: the falling load picked on the tools page and dropped over the fin as it cuts the surface sends the shark
/// away before it can dive for its bite.</summary>
[Collection(WindowCollection.Name)]
public sealed class DarazodozFleeWindowTests
{
    [HostWindowFact]
    public void AFallingLoadPickedOnTheToolsPageAndDroppedOnTheFinMakesItFlee()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, DivuvoHudView _, HudPointer pointer) = window;
        DivuvoDarazodoz shark = host.Darazodoz;
        shark.SetTestPlan(opening: 1, teaserAt: 1f, attackAt: 20f, passes: 0);
        Assert.True(host.SwitchWorld("bermuda"));
        harness.App.RunFrame();
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        harness.RunUntilReadyForInput(runtime: false);

        // The player takes the loads while the shark is still on its teaser, before the attack begins.
        ExplosiveToolWindowTests.PickFromToolsPage(window.Hud, pointer, DivuvoToolSelection.Furniture);
        Assert.Equal(DivuvoToolSelection.Furniture, host.SelectedToolDefinition.Selection);
        harness.RunUntil(() => !host.IsHudBlockingWorldInput, "the tools page closing with the pick");

        harness.RunUntilWithinGameSeconds(60, () => shark.Mode == MegMode.Fin && shark.ModeTime > 1f, "the fin up a second");

        Assert.Equal(MegMode.Fin, shark.Mode);
        Assert.True(shark.FightOn);
        int bitesLeft = shark.BitesLeft;

        // A click in the air a few metres over the fin: the load falls from high above it.
        float sea = shark.Sea;
        var over = new Vector2(shark.Position.X, sea + 4f);
        Assert.True(host.WorldToolInput!.TryGetCamera(out CameraView camera));
        Vector3 pixel = camera.WorldToScreenPoint(new Vector3(over, 0f));
        Assert.True(pixel.X > 0f && pixel.X < camera.PixelWidth && pixel.Y > 0f && pixel.Y < camera.PixelHeight,
            $"the fin at {shark.Position} is off the screen ({pixel.X:0}, {pixel.Y:0})");
        WorldToolWindowTests.Press(harness, over);
        WorldToolWindowTests.Release(harness);
        harness.RunUntilWithinGameSeconds(0.5, () => shark.Mode != MegMode.Fin, () => "the megalodon leaving its fin (loads " + host.FallingLoads.Report + ")");

        string state = $"shark {shark.Mode} at {shark.Position}, last hit '{shark.Counter.LastHit}', loads {host.FallingLoads.Report}";
        Assert.StartsWith("sent:1 ", host.FallingLoads.Report);
        Assert.Equal((MegMode.Flee, "weight", "fled"), (shark.Mode, shark.Counter.LastHit, shark.LastEnding));
        Assert.False(shark.FightOn, state);
        // Two thirds of a second of its flight for the kept picture: the stimulus.
        harness.App.RunFrames(40);
        window.ShotIfKept("darazodoz flee");

        // It swims off without another bite.
        // Its flight, for up to ten seconds of the game's clock, in which it must not bite again: the stimulus.
        for (int i = 0; i < 60 * 10 && shark.Mode == MegMode.Flee; i++)
        {
            harness.App.RunFrame();
        }

        Assert.Equal((0, bitesLeft), (shark.BitesDone, shark.BitesLeft));
        Assert.DoesNotContain(shark.Mode, new[] { MegMode.Dive, MegMode.WindUp, MegMode.Rush, MegMode.Bite });
    }
}
