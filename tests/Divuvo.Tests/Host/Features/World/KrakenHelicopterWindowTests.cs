using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Helicopter;
using Divuvo.Host;
using Divuvo.World.Beasts;
using Divuvo.World.Hints;
using Divuvo.World.Kraken;
using Divuvo.Tools.Ufo;
using Divuvo.Features;

namespace Divuvo.Tests.Host.Features.World;

/// <summary>The helicopter and the saucer against a gripping kraken, in the real game loop over the library, with the
/// helicopter the kraken sees stood in for: the whirl drill cuts the arm it bores by, the hollow's press loosens the
/// whole grip for a while without driving the kraken off, a helicopter hanging low by the fight is struck by the tail
/// once the player has been warned, and the saucer's beam on the ship is a puller of strength three.</summary>
[Collection("ShipDataStatics")]
public sealed class KrakenHelicopterWindowTests
{
    private static HostHarness GripInBermuda()
    {
        var harness = new HostHarness(frameSliced: false);
        // A ship of 55 to 140 m is held with three arms: the container feeder, 75 m long (the galleon, under 55 m,
        // would be held with two).
        harness.Host.SelectShip("container-feeder-b8519cd88e");
        harness.Host.Kraken.SetTestPlan("grip", 1f);
        harness.RunUntilRunningIn("bermuda");
        DivuvoKraken kraken = harness.Host.Kraken;
        RunUntil(harness, 20f, () => kraken.Mode == KrakenMode.Grip && kraken.HoldingArms() == 3);
        Assert.Equal((KrakenMode.Grip, 3), (kraken.Mode, kraken.HoldingArms()));
        return harness;
    }

    /// <summary>Runs frames until <paramref name="until"/> holds or <paramref name="seconds"/> have passed on the
    /// kraken's clock, the world's ticks (the checks after it say what should have come by then).</summary>
    private static void RunUntil(HostHarness harness, float seconds, Func<bool> until)
    {
        DivuvoKraken kraken = harness.Host.Kraken;
        double end = kraken.Clock + seconds;
        // Only a guard against a world that stopped ticking.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (!until() && kraken.Clock < end && wall.Elapsed.TotalSeconds < 60 + (10 * seconds))
        {
            harness.App.RunFrame();
        }
    }

    /// <summary>Seconds of the kraken's clock (the stimulus), or until <paramref name="stop"/> holds.</summary>
    private static void RunSeconds(HostHarness harness, double seconds, Func<bool>? stop = null) => RunUntil(harness, (float)seconds, () => stop?.Invoke() ?? false);

    [Fact]
    public void TheWhirlDrillCutsTheArmItBoresByAndTheHollowLoosensTheWholeGripForAWhile()
    {
        using HostHarness harness = GripInBermuda();
        DivuvoKraken kraken = harness.Host.Kraken;
        Assert.True(kraken.TryGetArmHold(1, out Vector2 middle));
        var heli = new DivuvoDarazodozHelicopter
        {
            Flying = true, InHand = true, Scale = 1f, Facing = 1f, SkidDepth = 1f, Position = middle + new Vector2(0f, 40f),
            Ability = DivuvoHelicopterAbility.Twister, DrillOn = true, DrillShown = 1f, DrillX = middle.X,
        };
        kraken.Helicopters.HelicopterForTest(() => heli);

        // The drill's column by the middle arm's hold cuts that arm alone and frightens the kraken; the others hold.
        RunSeconds(harness, 0.2);
        heli = heli with { DrillOn = false };
        Assert.Equal(DivuvoKrakenArmPhase.Release, kraken.ArmPhase(1));
        Assert.Equal((1, 2), (kraken.Helicopters.HelicopterAnswers.DrillCuts, kraken.HoldingArms()));
        Assert.InRange(kraken.Fear, DivuvoKrakenHelicopters.DrillFear - 12f, DivuvoKrakenHelicopters.DrillFear);

        // Drawn in, or held by a helicopter not in hand, the drill cuts nothing.
        Assert.True(kraken.TryGetArmHold(0, out Vector2 first));
        heli = heli with { DrillOn = true, DrillShown = 0.5f, DrillX = first.X };
        RunSeconds(harness, 0.5);
        heli = heli with { DrillShown = 1f, InHand = false };
        RunSeconds(harness, 0.5);
        Assert.Equal(1, kraken.Helicopters.HelicopterAnswers.DrillCuts);

        // The hollow pressing the sea low over the ship: every arm lets go for three seconds, the grip counts as lost,
        // not repelled, and the arms strike again.
        float sea = kraken.Sea;
        heli = new DivuvoDarazodozHelicopter
        {
            Flying = true, InHand = true, Scale = 1f, Facing = 1f, SkidDepth = 1f, SeaLevel = sea,
            Position = new Vector2(kraken.ShipCentre.X, sea + 30f), Ability = DivuvoHelicopterAbility.Hollow, HollowHeld = true,
        };
        RunSeconds(harness, 0.1);
        Assert.Equal((1, 0, true), (kraken.Helicopters.HelicopterAnswers.HollowBlows, kraken.HoldingArms(), kraken.Helicopters.GripLost));
        heli = heli with { HollowHeld = false };
        RunSeconds(harness, 3.0);
        Assert.Equal(KrakenMode.Grip, kraken.Mode);
        RunUntil(harness, 8f, () => kraken.HoldingArms() >= 2);
        Assert.Equal(KrakenMode.Grip, kraken.Mode);
        Assert.True(kraken.HoldingArms() >= 2, "the arms strike again after the hollow's blow");
    }

    [Fact]
    public void AHelicopterHangingLowByTheFightIsStruckByTheTailOnlyOnceThePlayerWasWarned()
    {
        using HostHarness harness = GripInBermuda();
        DivuvoKraken kraken = harness.Host.Kraken;
        using LogCapture log = Log.Capture();

        // A helicopter in hand 25 m off the ship's middle, its skids this high over the sea, following the ship.
        float height = 11f;
        DivuvoHelicopterAbility ability = DivuvoHelicopterAbility.Drop;
        kraken.Helicopters.HelicopterForTest(() => new DivuvoDarazodozHelicopter
        {
            Flying = true, InHand = true, Scale = 1f, Facing = 1f, SkidDepth = 1f, SeaLevel = kraken.Sea,
            Position = new Vector2(kraken.ShipCentre.X + 25f, kraken.Sea + height + 1f), Ability = ability,
            BeamHolds = ability == DivuvoHelicopterAbility.Beam,
        });

        // Before the low-flight warning was ever shown, hanging low counts for nothing.
        harness.Host.WorldHintRecord.Set(DarazodozHints.Low, DivuvoWorldHintRecord.State.Waiting);
        RunSeconds(harness, 3.5, () => harness.Host.WorldHintRecord.Of(DarazodozHints.Low) != DivuvoWorldHintRecord.State.Waiting);
        Assert.Equal(0, kraken.Helicopters.HelicopterAnswers.Strikes);
        Assert.True(kraken.Helicopters.HeliLowSecondsNow < 0.1f, "low for " + kraken.Helicopters.HeliLowSecondsNow);

        // Once warned: high up it counts for nothing either; three seconds low, and the tail rises from the sea and
        // strikes 1.1 s later.
        harness.Host.WorldHintRecord.Set(DarazodozHints.Low, DivuvoWorldHintRecord.State.Shown);
        height = 25f;
        RunSeconds(harness, 0.5);
        Assert.Equal(0f, kraken.Helicopters.HeliLowSecondsNow);

        // Nor does a saucer hanging low with the ship in its beam.
        (height, ability) = (11f, DivuvoHelicopterAbility.Beam);
        RunSeconds(harness, 0.5);
        Assert.Equal(0f, kraken.Helicopters.HeliLowSecondsNow);
        ability = DivuvoHelicopterAbility.Drop;
        double from = kraken.Clock;
        RunUntil(harness, 6f, () => kraken.Helicopters.HelicopterAnswers.Strikes > 0);
        Assert.True(kraken.Mode == KrakenMode.Grip, $"{kraken.Mode} at {kraken.Sea - kraken.ShipCentre.Y:0} m");
        Assert.InRange(kraken.Clock - from, DivuvoKrakenHelicopters.HeliLowSeconds - 0.05, DivuvoKrakenHelicopters.HeliLowSeconds + 0.2);
        Assert.True(kraken.Helicopters.HelicopterAnswers.Striking && !kraken.Helicopters.HelicopterAnswers.Hit);
        from = kraken.Clock;
        RunUntil(harness, 4f, () => kraken.Helicopters.HelicopterAnswers.Hit);
        Assert.InRange(kraken.Clock - from, DivuvoKrakenHelicopters.StrikeSeconds - 0.05, DivuvoKrakenHelicopters.StrikeSeconds + 0.1);
        Assert.True(log.Contains(LogLevel.Info, "DIVUVO_KRAKEN heli_slap"));
        RunSeconds(harness, 1.6);
        Assert.False(kraken.Helicopters.HelicopterAnswers.Striking);
    }

    [Fact]
    public void TheSaucersLaserShotOnAGrippingArmMakesItLetGoAndAShotWideOfTheArmsIsLogged()
    {
        using HostHarness harness = GripInBermuda();
        DivuvoHost host = harness.Host;
        DivuvoKraken kraken = host.Kraken;
        using LogCapture log = Log.Capture();
        Assert.NotNull(host.Ufo.EnsureVfx());
        Vector2[] holds = Enumerable.Range(0, 3).Select(arm => kraken.TryGetArmHold(arm, out Vector2 at) ? at : throw new InvalidOperationException("arm " + arm)).ToArray();
        int end = Array.IndexOf(holds, holds.MinBy(h => h.X));

        // Fired down at the end arm's hold from just off to its side, the shot takes that arm: it lets go, the kraken
        // takes fright, and the laser ends on the arm.
        host.Ufo.HoldOver(holds[end] + new Vector2(2f, 2f));
        harness.RunUntil(() => host.Ufo.ArmShots > 0, "the shot on the arm");
        Assert.Equal(DivuvoKrakenArmPhase.Release, kraken.ArmPhase(end));
        Assert.Equal(2, kraken.HoldingArms());
        Assert.InRange(kraken.Fear, DivuvoKrakenCounter.UfoShotFear - 2f, DivuvoKrakenCounter.UfoShotFear);
        Assert.True(log.Contains(LogLevel.Info, $"DIVUVO_KRAKEN let_go arm={end} why=ufo_laser"));
        Assert.True(Vector2.Distance(host.Ufo.LaserAt, holds[end]) < 8f, $"the laser ends at {host.Ufo.LaserAt}, the arm held {holds[end]}");
        Assert.Equal(Divuvo.Tools.Ufo.DivuvoUfoShotState.Firing, host.Ufo.Shot);

        // Held on over the next arm, the same shot takes no second arm.
        int next = Enumerable.Range(0, 3).Where(arm => arm != end).MinBy(arm => holds[arm].X);
        host.Ufo.HoldOver(holds[next] + new Vector2(0f, 2f));
        RunSeconds(harness, 0.5);
        Assert.Equal((1, 2), (host.Ufo.ArmShots, kraken.HoldingArms()));
        host.Ufo.PointerUp();
        // One frame for the saucer to see the press end: the stimulus.
        harness.App.RunFrame();

        // A new shot down at the hull where it lies farthest from the arms that still grip finds none: the grip holds
        // and the miss is logged with the reach of a helicopter of scale one.
        Vector2[] gripping = Enumerable.Range(0, 3).Where(arm => arm != end).Select(arm => kraken.TryGetArmHold(arm, out Vector2 at) ? at : default).ToArray();
        int count = host.ToolHullPoints(0, out Vector2[] points, out bool[] member);
        Vector2 wide = points.Take(count).Where((_, i) => member[i]).MaxBy(p => gripping.Min(h => MathF.Abs(h.X - p.X)));
        Assert.True(gripping.Min(h => MathF.Abs(h.X - wide.X)) > 12f, "the hull lies near an arm everywhere");
        float fear = kraken.Fear;
        host.Ufo.HoldOver(wide + new Vector2(0f, 2f));
        harness.RunUntil(() => log.Contains(LogLevel.Info, "DIVUVO_KRAKEN ufo shot missed the arms"), "the wide shot logged");
        Assert.True(log.Contains(LogLevel.Info, FormattableString.Invariant($"DIVUVO_KRAKEN ufo shot missed the arms hatch_x={wide.X:0.0} reach=10.4")));
        Assert.Equal((1, 2), (host.Ufo.ArmShots, kraken.HoldingArms()));
        Assert.True(kraken.Fear <= fear, $"fear {kraken.Fear:0.0} after {fear:0.0}");
    }

    [Fact]
    public void TheSaucersBeamOnTheShipStandsAgainstThreeArmsAndWinsAgainstTwo()
    {
        using HostHarness harness = GripInBermuda();
        DivuvoKraken kraken = harness.Host.Kraken;
        bool holds = true, inHand = true;
        kraken.Helicopters.HelicopterForTest(() => new DivuvoDarazodozHelicopter
        {
            Flying = true, InHand = inHand, Ability = DivuvoHelicopterAbility.Beam, BeamHolds = holds, Scale = 1f,
            Position = kraken.ShipCentre + new Vector2(0f, 60f), Hatch = kraken.ShipCentre + new Vector2(0f, 57f), Facing = 1f,
        });
        RunSeconds(harness, 0.2);
        Assert.Equal((DivuvoKrakenPullers.TugState.Stand, "ufo"), (kraken.Pullers.Tug, kraken.Pullers.Puller));

        // A beam that lets the ship go pulls nothing, nor one that holds it while the helicopter is not in hand.
        holds = false;
        RunSeconds(harness, 0.1);
        Assert.Equal(DivuvoKrakenPullers.TugState.None, kraken.Pullers.Tug);
        (holds, inHand) = (true, false);
        RunSeconds(harness, 0.1);
        Assert.Equal(DivuvoKrakenPullers.TugState.None, kraken.Pullers.Tug);

        inHand = true;
        Assert.True(kraken.LetGoArm(0, "test"));
        RunSeconds(harness, 3.0, () => kraken.Mode != KrakenMode.Grip);
        Assert.Equal((KrakenMode.Retreat, "repelled"), (kraken.Mode, kraken.LastEnding));
    }
}
