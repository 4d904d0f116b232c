using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Tools;
using Divuvo.World.Kraken;
using Divuvo.World.Sunk;
using Divuvo.Tools.WorldTool;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host.Features.World;

/// <summary>The kraken's visit in the Bermuda trench, played by the real game loop over the library: its arms grip the
/// galleon, its own lift field drags the hull off the shelf and down at about 2 m/s an arm, and at 150 m it takes the
/// ship and remembers it; lightning on its arms makes them let go, and fear 100 drives it off.</summary>
[Collection("ShipDataStatics")]
public sealed class KrakenVisitWindowTests
{
    /// <summary>The visit in the Bermuda trench; with <paramref name="anger"/> set the kraken comes that angry.</summary>
    private static HostHarness StartInBermuda(int anger = -1)
    {
        var harness = new HostHarness(frameSliced: false);
        harness.Host.Kraken.SetTestPlan("grip", 1f);
        if (anger >= 0)
        {
            harness.Host.Kraken.SetTestAnger(anger);
        }

        harness.RunUntilRunningIn("bermuda");
        return harness;
    }

    /// <summary>Runs the visit on until the kraken grips the ship.</summary>
    private static DivuvoKraken Gripping(HostHarness harness)
    {
        DivuvoKraken kraken = harness.Host.Kraken;
        RunUntil(harness, 30f, () => kraken.Mode == KrakenMode.Grip);
        Assert.Equal(KrakenMode.Grip, kraken.Mode);
        return kraken;
    }

    /// <summary>Runs frames until <paramref name="until"/> holds or <paramref name="seconds"/> have passed on the
    /// kraken's clock, the world's ticks: a count of frames is a different span of the world whenever a loaded
    /// machine lets a frame carry fewer ticks.</summary>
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

    [Fact]
    public void ItGripsDragsTheShipDownAtItsPaceAndTakesItAt150Metres()
    {
        using HostHarness harness = StartInBermuda();
        DivuvoKraken kraken = harness.Host.Kraken;
        RunUntil(harness, 20f, () => kraken.Mode == KrakenMode.Grip);
        Assert.Equal(KrakenMode.Grip, kraken.Mode);
        // The galleon is 42.5 m from bow to stern: a ship under 55 m is held with two arms.
        int arms = kraken.HoldingArms();
        Assert.Equal(2, arms);

        // Once the hull is over the abyss its depth grows at about the pull's pace (two metres a second an arm).
        // The game's own verdict, sampled twice a second, while the kraken holds the ship: dragged from 30 m down to
        // 150 m the hull lies under the water far longer than the ship's own hold of the sign, yet it counts as
        // neither sunk nor submerged until the kraken takes it.
        string? sunkWhileHeld = null;
        bool Held(bool until)
        {
            if (sunkWhileHeld is null && kraken.Mode == KrakenMode.Grip
                && (harness.Host.AtmosphereShipSunk || harness.Host.AtmosphereShipSubmerged))
            {
                sunkWhileHeld = $"sunk {harness.Host.AtmosphereShipSunk} submerged {harness.Host.AtmosphereShipSubmerged} at {kraken.Sea - kraken.ShipCentre.Y:0.0} m";
            }

            return until;
        }

        RunUntil(harness, 60f, () => Held(kraken.Sea - kraken.ShipCentre.Y > 30f));
        float fromDepth = kraken.Sea - kraken.ShipCentre.Y;
        double from = kraken.Clock;
        RunUntil(harness, 60f, () => Held(kraken.Sea - kraken.ShipCentre.Y > 90f || kraken.Mode != KrakenMode.Grip));
        float pace = (float)((kraken.Sea - kraken.ShipCentre.Y - fromDepth) / (kraken.Clock - from));
        Assert.InRange(pace, 0.5f * arms * DivuvoKrakenPullField.ArmPull, 1.5f * arms * DivuvoKrakenPullField.ArmPull);
        // Its field is placed at most once a quarter second.
        Assert.InRange(kraken.FieldPlacements, 1, (int)(kraken.FightSeconds / DivuvoKrakenPullField.SwitchSeconds) + 1);

        RunUntil(harness, 90f, () => Held(kraken.Mode == KrakenMode.Take));
        Assert.Null(sunkWhileHeld);
        Assert.True(harness.Host.SunkRuleReading.DeepShare >= 0.75f, $"the hull was not under water: deep share {harness.Host.SunkRuleReading.DeepShare:0.00}");
        Assert.True(kraken.Mode == KrakenMode.Take,
            $"{kraken.Mode} at {kraken.Sea - kraken.ShipCentre.Y:0.0} m, x {kraken.ShipCentre.X:0.0}, pace {pace:0.00}, placements {kraken.FieldPlacements}, "
            + $"arms {kraken.HoldingArms()}, fight {kraken.FightSeconds:0.0} s, clock {kraken.Clock:0.0} s");
        Assert.True(kraken.Sea - kraken.ShipCentre.Y >= 150f - 5f);
        // Its key shows lit and takes no press while it is about; asleep again, the key calls it once more.
        Assert.Equal((true, false), (harness.Host.WorldButtonLit, harness.Host.WorldButtonInteractable));
        RunUntil(harness, 10f, () => kraken.Mode == KrakenMode.Asleep);
        Assert.Equal(KrakenMode.Asleep, kraken.Mode);
        Assert.Equal((false, true), (harness.Host.WorldButtonLit, harness.Host.WorldButtonInteractable));
        Assert.Equal("taken", kraken.LastEnding);
        Assert.Contains(harness.Host.SelectedShipId, kraken.Record.Taken);
        // The wreck came down on the pile at the grotto once, with its puff of silt.
        Assert.Equal(1, kraken.PileImpacts);
        // The ship it took counts as sunk.
        RunUntil(harness, 2f, () => harness.Host.AtmosphereShipSunk);
        Assert.True(harness.Host.AtmosphereShipSunk);
    }

    /// <summary>A recentre of the world while the kraken grips: its eye, every arm's grip and breach and its pull
    /// field's ends move with the world, so the arms keep hold of the same hull and the field stays its own.</summary>
    [Fact]
    public void ARecentreOfTheWorldMovesItsEyeArmsAndFieldWithIt()
    {
        using HostHarness harness = StartInBermuda();
        DivuvoKraken kraken = harness.Host.Kraken;
        RunUntil(harness, 30f, () => kraken.Mode == KrakenMode.Grip && kraken.Pull.FieldLive);
        Assert.True(kraken.Mode == KrakenMode.Grip && kraken.Pull.FieldLive, $"{kraken.Mode}, field {kraken.Pull.FieldLive}");
        const float shift = -512f;
        Vector2 eye = kraken.Eye;
        (Vector2 start, Vector2 end) = kraken.Pull.FieldEnds;
        (float Grip, float Breach)[] arms = kraken.Arms.Select(a => (a.GripX, a.BreachX)).ToArray();

        harness.Host.Features.Frame.Rebase(shift);

        Assert.Equal(eye.X + shift, kraken.Eye.X, 3);
        Assert.Equal((start.X + shift, end.X + shift), (kraken.Pull.FieldEnds.Start.X, kraken.Pull.FieldEnds.End.X));
        for (int i = 0; i < arms.Length; i++)
        {
            Assert.Equal((arms[i].Grip + shift, arms[i].Breach + shift), (kraken.Arms[i].GripX, kraken.Arms[i].BreachX));
        }
    }

    /// <summary>A new ship while the kraken grips: the visit is reported as left and the next kraken session begins
    /// with 20 s of quiet, so the new ship is not gripped at once.</summary>
    [Fact]
    public void ANewShipDuringTheGripReportsTheVisitLeftAndBeginsQuiet()
    {
        using HostHarness harness = StartInBermuda();
        DivuvoKraken kraken = Gripping(harness);
        using LogCapture log = Log.Capture();
        ulong first = harness.Host.Session!.SessionId;
        harness.Host.RequestRestart("restart");
        harness.RunUntilNextSessionShip(first);
        harness.RunUntil(() => log.Lines.Any(l => l.Text.StartsWith("DIVUVO_KRAKEN session n=", StringComparison.Ordinal)), "the kraken's next session");
        Assert.Single(log.Lines, l => l.Text.StartsWith("DIVUVO_KRAKEN world_event result=left", StringComparison.Ordinal));
        string begun = log.Lines.First(l => l.Text.StartsWith("DIVUVO_KRAKEN session n=", StringComparison.Ordinal)).Text;
        Assert.Contains("interrupted=1 quiet_s=20", begun);
        Assert.True(kraken.KeepsDarazodozAway, "quiet after the interrupted visit");
    }

    /// <summary>Asleep, the kraken is drawn unseen three times and then no more, so its first rise finds its batches
    /// built; the warm-up counts as nothing drawn.</summary>
    [HostWindowFact]
    public void AsleepItWarmsUpItsDrawingThreeTimesUnseen()
    {
        var harness = new HostHarness(headless: false, frameSliced: false);
        using (harness)
        {
            harness.RunUntilRunningIn("bermuda");
            DivuvoKraken kraken = harness.Host.Kraken;
            RunUntil(harness, 10f, () => kraken.Looks.WarmUps >= 3 && kraken.Mode == KrakenMode.Asleep);
            Assert.Equal((KrakenMode.Asleep, 3), (kraken.Mode, kraken.Looks.WarmUps));
            double seen = kraken.Clock;
            RunUntil(harness, 2f, () => kraken.Clock > seen + 1.0);
            Assert.Equal(3, kraken.Looks.WarmUps);
            Assert.Equal(0f, kraken.Looks.Drawing!.DrawnArea());
        }
    }

    /// <summary>The player empties the world of its ship while the kraken grips: the kraken is not wanted there, its
    /// visit ends as left and it stays away, rather than fighting on over a ship that is gone.</summary>
    [Fact]
    public void EmptyingTheWorldEndsTheVisitAndKeepsTheKrakenAway()
    {
        using HostHarness harness = StartInBermuda();
        DivuvoKraken kraken = Gripping(harness);
        using LogCapture log = Log.Capture();
        harness.Host.EnterManagedEmptyWorld();
        harness.RunUntil(() => kraken.Mode == KrakenMode.Off, "the kraken gone from the empty world");
        // Half a second more of the empty world, the stimulus: the kraken may not come back in it.
        harness.App.RunFrames(30);
        Assert.Equal(KrakenMode.Off, kraken.Mode);
        Assert.Contains(log.Lines, l => l.Text.StartsWith("DIVUVO_KRAKEN world_event result=left", StringComparison.Ordinal));
    }

    [Fact]
    public void LightningOnItsArmsMakesThemLetGoAndFearDrivesItOff()
    {
        // Angry, it holds the galleon with four arms (its two and two more), so that one still holds after the bolt
        // and the laser's stroke.
        using HostHarness harness = StartInBermuda(anger: 2);
        DivuvoKraken kraken = harness.Host.Kraken;
        RunUntil(harness, 20f, () => kraken.Mode == KrakenMode.Grip && kraken.HoldingArms() == 4);
        Assert.Equal(KrakenMode.Grip, kraken.Mode);

        // A bolt far from every arm is a miss; one on a held point makes that arm let go.
        kraken.Counter.ObserveTool(ToolId.Thunderbolt, ToolPhase.Begin, kraken.ShipCentre + new Vector2(0f, 80f), 0);
        Assert.Equal((0f, 4), (kraken.Fear, kraken.HoldingArms()));
        Assert.True(kraken.TryGetArmHold(0, out Vector2 held));
        kraken.Counter.ObserveTool(ToolId.Thunderbolt, ToolPhase.Begin, held, 0);
        Assert.Equal((DivuvoKrakenCounter.LightningFear, 3), (kraken.Fear, kraken.HoldingArms()));
        Assert.Equal(DivuvoKrakenArmPhase.Release, kraken.ArmPhase(0));

        // The laser cuts one arm a stroke: a second arm under the same stroke stays.
        Assert.True(kraken.TryGetArmHold(1, out Vector2 second));
        Assert.True(kraken.TryGetArmHold(2, out Vector2 third));
        kraken.Counter.ObserveTool(ToolId.BeamCutter, ToolPhase.Begin, second, 77);
        kraken.Counter.ObserveTool(ToolId.BeamCutter, ToolPhase.Update, third, 77);
        Assert.Equal(2, kraken.HoldingArms());

        // Fear past 100 ends the grip: the kraken retreats, repelled, and grows angrier.
        int anger = kraken.Record.Anger;
        kraken.Scare(100f, "test");
        RunUntil(harness, 0.5f, () => kraken.Mode != KrakenMode.Grip);
        Assert.Equal((KrakenMode.Retreat, "repelled"), (kraken.Mode, kraken.LastEnding));
        Assert.Equal(Math.Min(2, anger + 1), kraken.Record.Anger);
        Assert.False(kraken.FieldLive);
    }

    [Fact]
    public void AFieldTheLibraryKeepsAfterTheRetreatsRemovalIsTappedAgainEveryTwelfthFrame()
    {
        using HostHarness harness = StartInBermuda();
        DivuvoKraken kraken = harness.Host.Kraken;
        RunUntil(harness, 20f, () => kraken.Mode == KrakenMode.Grip && kraken.FieldLive);
        Assert.True(kraken.FieldLive);

        // From the scare on, every field gesture is the removal's tap or the sweep's; the library takes each and
        // loses it, so the kraken's field stays listed.
        int frame = 0;
        var taps = new List<int>();
        harness.Host.ToolWorld.SubmitOverride = command =>
        {
            if (command.ToolId == (uint)ToolId.LiftField && command.Phase == (uint)ToolPhase.Begin)
            {
                taps.Add(frame);
            }

            return Result.Ok;
        };
        kraken.Scare(100f, "test");
        for (; frame < 12 * 5 + 6; frame++)
        {
            harness.App.RunFrame();
        }

        Assert.Equal(KrakenMode.Retreat, kraken.Mode);
        Assert.Equal(Enumerable.Repeat(12, taps.Count - 1), taps.Zip(taps.Skip(1), (a, b) => b - a));
        Assert.True(taps.Count >= 5, "taps at " + string.Join(",", taps));
    }

    [Fact]
    public void WhileItHoldsTheShipTheDragToolsAreRefusedAndThePlayerIsTold()
    {
        using HostHarness harness = StartInBermuda();
        DivuvoKraken kraken = harness.Host.Kraken;
        DivuvoWorldToolInput input = harness.Host.WorldToolInput!;
        Vector2 press = new(640f, 360f);
        RunUntil(harness, 20f, () => kraken.Mode == KrakenMode.Grip);
        Assert.Equal(KrakenMode.Grip, kraken.Mode);

        using LogCapture log = Log.Capture();
        ulong gesture = 9000;
        foreach (DivuvoToolSelection drag in new[] { DivuvoToolSelection.Move, DivuvoToolSelection.DragAll, DivuvoToolSelection.DragHeld })
        {
            input.BeginWorldPointerGestureAfterRouting(++gesture, press, DivuvoToolCatalog.Get(input.PlayerTools, drag));
            Assert.False(input.ActiveGesture.IsActive, drag + " started while the kraken held the ship");
        }

        Assert.Equal(3, kraken.Counter.Refusals);
        Assert.Contains(log.Lines, l => l.Text == "DIVUVO_KRAKEN refused tool=" + ToolId.DragHeld + " n=3");
        // The notice shows once the hints are quiet enough; the refused press itself changes nothing else.
        RunUntil(harness, 20f, () => kraken.HintsShown.Contains(DivuvoKrakenHints.HintHolds.Id));
        Assert.Contains(DivuvoKrakenHints.HintHolds.Id, kraken.HintsShown);

        // Another tool still works on the held ship, and once the kraken has let go the drag tools do too.
        input.BeginWorldPointerGestureAfterRouting(++gesture, press, DivuvoToolCatalog.Get(input.PlayerTools, DivuvoToolSelection.Smash));
        Assert.Equal(3, kraken.Counter.Refusals);
        kraken.Scare(100f, "test");
        RunUntil(harness, 0.5f, () => kraken.Mode != KrakenMode.Grip);
        Assert.False(kraken.Counter.RefusesTool(ToolId.Move));
        Assert.Equal(3, kraken.Counter.Refusals);
    }

    [Fact]
    public void AFingerPullingTheShipUpWinsTheTugOnlyAgainstFewerArms()
    {
        // Angry, it holds the galleon with four arms.
        using HostHarness harness = StartInBermuda(anger: 2);
        DivuvoKraken kraken = harness.Host.Kraken;
        RunUntil(harness, 20f, () => kraken.Mode == KrakenMode.Grip && kraken.HoldingArms() == 4);
        Assert.Equal(4, kraken.HoldingArms());

        // A finger above the deck against four arms: the kraken still wins and the ship goes on sinking, a little slower.
        void Finger() => kraken.Counter.ObserveTool(ToolId.Hauler, ToolPhase.Update, kraken.ShipCentre + new Vector2(0f, 30f), 0);
        for (int i = 0; i < 60; i++)
        {
            Finger();
            harness.App.RunFrame();
        }

        Assert.Equal((DivuvoKrakenPullers.TugState.KrakenWins, "finger"), (kraken.Pullers.Tug, kraken.Pullers.Puller));
        Assert.Equal(DivuvoKrakenPullField.GripPullSpeed(4, DivuvoKrakenPullers.WeakPullStrength), kraken.Pull.PullTarget());

        // Letting go ends the tug at once.
        kraken.Counter.ObserveTool(ToolId.Hauler, ToolPhase.End, kraken.ShipCentre + new Vector2(0f, 30f), 0);
        harness.App.RunFrame();
        Assert.Equal(DivuvoKrakenPullers.TugState.None, kraken.Pullers.Tug);

        // With one arm left (three let go, without a fright), the finger wins, and after a second and a half the
        // kraken lets go.
        Assert.True(kraken.LetGoArm(0, "test") && kraken.LetGoArm(1, "test") && kraken.LetGoArm(2, "test"));

        Assert.Equal(1, kraken.HoldingArms());
        double from = double.NaN;
        for (int i = 0; i < 60 * 3 && kraken.Mode == KrakenMode.Grip; i++)
        {
            Finger();
            harness.App.RunFrame();
            if (double.IsNaN(from) && kraken.Pullers.Tug == DivuvoKrakenPullers.TugState.PullerWins)
            {
                from = kraken.Clock;
            }
        }

        Assert.Equal((KrakenMode.Retreat, "repelled"), (kraken.Mode, kraken.LastEnding));
        Assert.InRange(kraken.Clock - from, DivuvoKrakenPullers.PullerWinSeconds - 0.05, DivuvoKrakenPullers.PullerWinSeconds + 0.1);
    }

    // The brain starts this take for a ship that sank by itself over the abyss (10 s there, or 200 m deep); the kraken,
    // asleep until then, must show with its arms round the hull rather than take the ship unseen.
    [Fact]
    public void AShipThatSankByItselfIsTakenWithTheKrakensArmsRoundIt()
    {
        using var harness = new HostHarness(frameSliced: false);
        DivuvoKraken kraken = harness.Host.Kraken;
        kraken.SetTestPlan("none", 600f);
        harness.RunUntilRunningIn("bermuda");
        RunUntil(harness, 5f, () => kraken.Mode == KrakenMode.Asleep && kraken.ShipBox.Max.X > kraken.ShipBox.Min.X);
        Assert.Equal(KrakenMode.Asleep, kraken.Mode);

        kraken.TakeOwnSunkShipForTest();
        harness.App.RunFrame();
        Assert.Equal(KrakenMode.Take, kraken.Mode);
        Assert.True(kraken.HoldingArms() >= 2, $"{kraken.HoldingArms()} arms hold");
        Assert.Equal(1f, kraken.Seen.Goal);
        RunUntil(harness, 10f, () => kraken.Mode == KrakenMode.Asleep);
        Assert.Equal((KrakenMode.Asleep, "taken_own"), (kraken.Mode, kraken.LastEnding));
        Assert.Contains(harness.Host.SelectedShipId, kraken.Record.Taken);
    }
}
