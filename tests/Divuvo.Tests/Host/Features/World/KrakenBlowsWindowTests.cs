using System.Numerics;
using Divuvo.Engine.Input;
using Divuvo.Tests.Hud;
using Divuvo.Tests.Support;
using Divuvo.Tools;
using Divuvo.World.Kraken;
using Divuvo.Features;

namespace Divuvo.Tests.Host.Features.World;

/// <summary>The player's blows on a gripping kraken, struck with the mouse in the real window over the library: a
/// blast on an arm's hold and a saw stroke across an arm each make that arm let go and frighten the kraken.</summary>
[Collection(WindowCollection.Name)]
public sealed class KrakenBlowsWindowTests
{
    public enum Stroke
    {
        /// <summary>One click on the hold.</summary>
        Click,
        /// <summary>Held on the hold and drawn a few metres along the hull.</summary>
        Drag,
    }

    /// <summary>Bermuda in the real window with the kraken gripping the galleon, every arm on the hull.</summary>
    private static HostHarness Gripping()
    {
        var harness = new HostHarness(headless: false, frameSliced: false, injectInput: true);
        DivuvoKraken kraken = harness.Host.Kraken;
        kraken.SetTestPlan("grip", 1f);
        harness.RunUntilRunningIn("bermuda");
        harness.RunUntilWithinGameSeconds(20, () => kraken.Mode == KrakenMode.Grip, "the kraken gripping");

        Assert.Equal(KrakenMode.Grip, kraken.Mode);
        // The arms slam, then hold: wait until every arm is on the hull.
        harness.RunUntilWithinGameSeconds(5, () => kraken.ArmCount > 0 && kraken.HoldingArms() == kraken.ArmCount, "every arm holding");

        return harness;
    }

    [HostWindowTheory]
    [InlineData(DivuvoToolSelection.Blast, Stroke.Click, "bomb")]
    [InlineData(DivuvoToolSelection.Saw, Stroke.Drag, "saw")]
    public void ABlowOnAnArmsHoldMakesItLetGo(DivuvoToolSelection tool, Stroke stroke, string name)
    {
        using HostHarness harness = Gripping();
        DivuvoKraken kraken = harness.Host.Kraken;
        int arms = kraken.HoldingArms();
        Assert.True(kraken.TryGetArmHold(0, out Vector2 hold), "the first arm holds a hull point");
        harness.Host.SelectTool(tool);
        Assert.Equal(tool, harness.Host.SelectedToolDefinition.Selection);

        WorldToolWindowTests.Press(harness, hold);
        if (stroke == Stroke.Drag)
        {
            var mouse = (InjectedInputSource)harness.App.Input.Source;
            Assert.True(harness.Host.WorldToolInput!.TryGetCamera(out Divuvo.Engine.Graphics.CameraView camera));
            for (int step = 1; step <= 10; step++)
            {
                Vector3 pixel = camera.WorldToScreenPoint(new Vector3(hold + new Vector2(0.4f * step, -0.2f * step), 0f));
                float sx = harness.App.Input.ScreenWidth / (float)camera.PixelWidth, sy = harness.App.Input.ScreenHeight / (float)camera.PixelHeight;
                mouse.MoveMouseTopLeft(pixel.X * sx, harness.App.Input.ScreenHeight - pixel.Y * sy);
                // Two frames a step of the drag: the stimulus.
                harness.App.RunFrames(2);
            }
        }

        WorldToolWindowTests.Release(harness);
        harness.RunUntilWithinGameSeconds(1, () => kraken.ArmPhase(0) == DivuvoKrakenArmPhase.Release || kraken.Mode != KrakenMode.Grip,
            () => $"{name}: the first arm letting go (mode {kraken.Mode}, arm 0 {kraken.ArmPhase(0)}, fear {kraken.Fear:0})");

        if (HudWindow.KeepsShots)
        {
            harness.App.TakeScreenshot(Path.Combine(Environment.GetEnvironmentVariable("DIVUVO_KEEP_HUD_SHOTS")!, "kraken-" + name + ".png"));
            harness.App.RunFrame();
        }

        string state = $"{name}: mode {kraken.Mode}, arms {kraken.HoldingArms()} of {arms}, arm 0 {kraken.ArmPhase(0)}, fear {kraken.Fear:0}, hold {hold}";
        Assert.True(kraken.ArmPhase(0) == DivuvoKrakenArmPhase.Release || kraken.Mode != KrakenMode.Grip, state);
        Assert.True(kraken.HoldingArms() < arms, state);
        Assert.True(kraken.Fear > 0f, state);
    }

    [HostWindowFact]
    public void ALoadDroppedOnTheRaisedHeadDrivesTheKrakenOff()
    {
        using HostHarness harness = Gripping();
        DivuvoKraken kraken = harness.Host.Kraken;
        harness.RunUntilWithinGameSeconds(10, () => kraken.Counter.HeadNearSurface(), "the head near the surface");
        Assert.True(kraken.Counter.HeadNearSurface(), $"the head stayed deep: eye {kraken.Eye}, sea {kraken.Sea}");
        // A load far from the head is only remembered; one over the eye frightens it off.
        harness.Host.FallingLoadWatchers.NoteDrop(kraken.Eye + new Vector2(200f, 60f));
        // Two frames for a fright that must not come: the stimulus.
        harness.App.RunFrames(2);
        Assert.Equal((KrakenMode.Grip, 0f), (kraken.Mode, kraken.Fear));
        harness.Host.FallingLoadWatchers.NoteDrop(kraken.Eye + new Vector2(0f, 60f));
        harness.RunUntil(() => kraken.Mode != KrakenMode.Grip, "the kraken letting go");

        Assert.Equal((KrakenMode.Retreat, "repelled"), (kraken.Mode, kraken.LastEnding));
    }
}
