using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Helicopter;
using Divuvo.Tests.Hud;
using Divuvo.Tests.Support;
using Divuvo.Tools;
using Divuvo.World.Beasts;
using Raylib_cs;
using Divuvo.Features;

namespace Divuvo.Tests.Host.Features.World;

/// <summary>The megalodon's leap at a helicopter hovering low over it, played by the real game loop in the Bermuda
/// trench: the "too low" hint comes first, three seconds more of low flying bring the leap, and the jaws close on the
/// helicopter once however long the shark stays in the air; one hovering higher is left alone.</summary>
[Collection("ShipDataStatics")]
public sealed class DarazodozLeapWindowTests
{
    [Theory]
    [InlineData(6f, 1)]
    [InlineData(40f, 0)]
    public void AHelicopterHoveringLowIsLeaptAtAndBittenOnce(float height, int bites)
    {
        using var capture = Log.Capture();
        using var harness = new HostHarness(frameSliced: false);
        harness.Host.Darazodoz.SetTestPlan(opening: 1, teaserAt: 1f, attackAt: 200f, passes: 0);
        harness.RunUntilRunningIn("bermuda");
        DivuvoDarazodoz shark = harness.Host.Darazodoz;
        // The helicopter hovers over the shark, its skids the given height above the calm sea.
        Vector2 at = Vector2.Zero;
        bool hovering = false;
        shark.HelicopterForTest(() => hovering
            ? new DivuvoDarazodozHelicopter { Flying = true, InHand = true, Position = at, Scale = 1f, SkidDepth = 1f, Facing = 1f }
            : default);
        var modes = new List<MegMode>();
        for (int i = 0; i < 60 * 30 && !(modes.Contains(MegMode.Leap) && shark.Mode == MegMode.Away); i++)
        {
            hovering = shark.Mode is MegMode.Teaser or MegMode.Leap;
            if (shark.Mode == MegMode.Teaser)
            {
                at = new Vector2(shark.Position.X, height + 1f);
            }

            harness.App.RunFrame();
            if (modes.Count == 0 || modes[^1] != shark.Mode)
            {
                modes.Add(shark.Mode);
            }
        }

        Assert.Equal(bites == 1, capture.Lines.Any(l => l.Text.Contains("hint=darazodoz_low", StringComparison.Ordinal)));
        Assert.Equal(bites == 1, modes.Contains(MegMode.Leap));
        Assert.Equal(bites, shark.HeliBites);
        Assert.Equal(bites, capture.Lines.Count(l => l.Text.StartsWith("DIVUVO_DARAZODOZ heli_bite", StringComparison.Ordinal)));
    }

    [HostWindowFact]
    public void TheGamesHelicopterFlownLowOverTheSharkIsLeaptAtAndCrashed()
    {
        using var capture = Log.Capture();
        using var window = new HudWindow();
        (HostHarness harness, Divuvo.Host.DivuvoHost host, _, _) = window;
        DivuvoDarazodoz shark = host.Darazodoz;
        shark.SetTestPlan(opening: 1, teaserAt: 1f, attackAt: 20f, passes: 0);
        Assert.True(host.SwitchWorld("bermuda"));
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        DivuvoHelicopter heli = host.Helicopter;
        heli.Rent.StartOf("dostavka", 3600);
        host.SelectTool(DivuvoToolSelection.Helicopter);
        harness.RunUntilWithinGameSeconds(10, () => heli.State == DivuvoHelicopterState.Flying, "the helicopter flying");

        Assert.Equal(DivuvoHelicopterState.Flying, heli.State);
        // Flown off the ship's side, then eased down to hover some ten metres over the sea as a player would: down
        // while it sinks slowly, up to brake a fast fall, so it never drops into the water, and held there until the
        // shark leaps.
        window.Mouse.Press(KeyboardKey.Left);
        harness.App.RunFrames(4 * 60);
        window.Mouse.Release(KeyboardKey.Left);
        bool down = false, up = false;
        void Hold(KeyboardKey key, ref bool held, bool wanted)
        {
            if (wanted != held)
            {
                if (wanted)
                {
                    window.Mouse.Press(key);
                }
                else
                {
                    window.Mouse.Release(key);
                }

                held = wanted;
            }
        }

        var heights = new List<float>();
        for (int i = 0; i < 40 * 60 && shark.HeliBites == 0 && heli.State == DivuvoHelicopterState.Flying; i++)
        {
            Vector2 p = heli.Flight.Position, v = heli.Flight.Velocity;
            Hold(KeyboardKey.Down, ref down, p.Y > 12f && v.Y > -3f);
            Hold(KeyboardKey.Up, ref up, v.Y < -5f || p.Y < 8f);
            harness.App.RunFrame();
            heights.Add(heli.Flight.Position.Y);
        }

        Hold(KeyboardKey.Down, ref down, false);
        Hold(KeyboardKey.Up, ref up, false);
        Assert.True(shark.HeliBites == 1, "no leap: " + string.Join(" / ", capture.Lines.Where(l => l.Text.StartsWith("DIVUVO_HELI crash") || l.Text.Contains("heli_bite") || l.Text.Contains("darazodoz_low")).Select(l => l.Text)) + " shark " + shark.Mode + " heli " + heli.State + " at " + heli.Flight.Position + " lowest " + heights.DefaultIfEmpty().Min());
        Assert.Equal(DivuvoHelicopterState.Lost, heli.State);
        Assert.Equal("darazodoz", heli.Hazards.LastCrash);
        Assert.Single(capture.Lines, l => l.Text.StartsWith("DIVUVO_HELI crash cause=darazodoz", StringComparison.Ordinal));
        Assert.Contains(capture.Lines, l => l.Text.Contains("hint=darazodoz_low", StringComparison.Ordinal));
    }
}
