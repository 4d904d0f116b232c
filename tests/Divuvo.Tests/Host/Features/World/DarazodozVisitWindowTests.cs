using System.Numerics;
using Divuvo.Host;
using Divuvo.Tests.Support;
using Divuvo.World.Beasts;

namespace Divuvo.Tests.Host.Features.World;

/// <summary>The megalodon's visit in the Bermuda trench, played by the real game loop over the test session: it
/// leaves its den for its opening, attacks at its time, and each bite is a destroy disc under the hull that counts
/// only when the library's queue took it.</summary>
[Collection("ShipDataStatics")]
public sealed class DarazodozVisitWindowTests
{
    private static (HostHarness Harness, List<(Vector2 At, float Radius)> Discs) StartInBermuda(Action<DivuvoDarazodoz> plan, bool takesDiscs = true)
    {
        var harness = new HostHarness(frameSliced: false);
        // The test plan stands in for the launch options, which are read once, before the first visit.
        plan(harness.Host.Darazodoz);
        harness.RunUntilRunningIn("bermuda");
        // The library's destroy queue as the tools see it: each disc it is asked for, taken or refused.
        var discs = new List<(Vector2, float)>();
        harness.Host.ToolWorld.DentOverride = (at, radius) =>
        {
            discs.Add((at, radius));
            return takesDiscs;
        };
        return (harness, discs);
    }

    private static List<MegMode> RunModes(HostHarness harness, int frames, Func<bool>? until = null)
    {
        var modes = new List<MegMode>();
        for (int i = 0; i < frames && !(until?.Invoke() ?? false); i++)
        {
            harness.App.RunFrame();
            MegMode mode = harness.Host.Darazodoz.Mode;
            if (modes.Count == 0 || modes[^1] != mode)
            {
                modes.Add(mode);
            }
        }

        return modes;
    }

    [Fact]
    public void ItLeavesItsDenForTheTeaserThenAttacksAndEachBiteIsADiscUnderTheHull()
    {
        var (harness, discs) = StartInBermuda(m => m.SetTestPlan(opening: 1, teaserAt: 1f, attackAt: 20f, passes: 0));
        using (harness)
        {
            DivuvoDarazodoz shark = harness.Host.Darazodoz;
            Assert.Equal(MegMode.Home, shark.Mode);
            List<MegMode> modes = RunModes(harness, 60 * 90, () => shark.BitesDone >= 1 && shark.Mode == MegMode.Retreat);

            Assert.Equal([MegMode.Home, MegMode.Teaser, MegMode.Away, MegMode.Warn, MegMode.Fin, MegMode.Dive, MegMode.WindUp, MegMode.Rush, MegMode.Bite, MegMode.Retreat],
                modes);
            (Vector2 at, float radius) = Assert.Single(discs);
            Assert.Equal(DivuvoDarazodoz.BiteRadius(harness.Host.WorldShipLength()), radius);
            // The disc opens 1.6 m above where the jaws closed under the hull's bottom (the jaws follow the hull as it
            // rides the waves, a few centimetres a frame).
            Vector2 jaws = shark.BitePoint;
            Assert.Equal(jaws.X, at.X);
            Assert.InRange(at.Y - jaws.Y, 1.6f - 0.3f, 1.6f + 0.3f);
            Assert.True(shark.FightOn);
        }
    }

    [Fact]
    public void ABiteTheLibraryRefusesIsNotCounted()
    {
        var (harness, discs) = StartInBermuda(m => m.SetTestPlan(opening: 1, teaserAt: 1f, attackAt: 20f, passes: 0), takesDiscs: false);
        using (harness)
        {
            DivuvoDarazodoz shark = harness.Host.Darazodoz;
            int bites = shark.BitesLeft;
            RunModes(harness, 60 * 90, () => shark.Mode == MegMode.Retreat);

            Assert.Equal(MegMode.Retreat, shark.Mode);
            Assert.Equal((0, bites), (shark.BitesDone, shark.BitesLeft));
            Assert.Single(discs);
        }
    }
}
