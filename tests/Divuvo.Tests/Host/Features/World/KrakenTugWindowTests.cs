using System.Numerics;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Tools.LiftField;
using Divuvo.World.Kraken;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host.Features.World;

/// <summary>The tug with the player's lift field, played by the real game loop in the Bermuda trench: a field laid
/// above the gripped galleon for half a second drives off a kraken that holds with fewer than four arms; against four or
/// more arms the kraken tears the hull, keeps the half its arms hold and drags it off into the deep.</summary>
[Collection("ShipDataStatics")]
public sealed class KrakenTugWindowTests
{
    private static HostHarness GrippingIn(int anger, bool headless = true)
    {
        var harness = new HostHarness(headless: headless, frameSliced: false);
        harness.Host.Kraken.SetTestPlan("grip", 1f);
        harness.Host.Kraken.SetTestAnger(anger);
        harness.RunUntilRunningIn("bermuda");
        RunUntil(harness, 20f, () => harness.Host.Kraken.Mode == KrakenMode.Grip);
        Assert.Equal(KrakenMode.Grip, harness.Host.Kraken.Mode);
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

    /// <summary>A player's field across the ship's span, 60 m above its centre.</summary>
    private static void LayPlayerField(HostHarness harness)
    {
        DivuvoKraken kraken = harness.Host.Kraken;
        ulong gesture = kraken.Neighbours.NextGesture();
        Vector2 c = kraken.ShipCentre;
        Assert.True(DivuvoLiftFieldGesture.Lay(harness.Host.TrySubmitWorldTool, gesture, c + new Vector2(-90f, 60f), c + new Vector2(90f, 60f),
            harness.Host.Features.ToolWorld.TargetShipId));
    }

    [Fact]
    public void AFieldAboveFewerThanFourArmsDrivesTheKrakenOffAfterHalfASecond()
    {
        using HostHarness harness = GrippingIn(0);
        DivuvoKraken kraken = harness.Host.Kraken;
        // The galleon is 42.5 m long: under 55 m a calm kraken holds it with two arms.
        Assert.Equal(2, kraken.HoldingArms());
        LayPlayerField(harness);
        RunUntil(harness, 10 / 60f, () => kraken.TugOn);
        Assert.True(kraken.TugOn);
        double from = kraken.Clock;
        RunUntil(harness, 2f, () => kraken.Mode != KrakenMode.Grip);
        Assert.Equal((KrakenMode.Retreat, "repelled"), (kraken.Mode, kraken.LastEnding));
        Assert.InRange(kraken.Clock - from, DivuvoKrakenTear.TugTearSeconds - 0.05, DivuvoKrakenTear.TugTearSeconds + 0.3);
        Assert.Equal(0, kraken.Tears);
    }

    // The saucer's beam lays its field over the ship to bear it up, as a player's field would; the kraken must not
    // take it for the player's pull: no tug, no tear, no retreat, and the beam's field is not tapped away.
    [Fact]
    public void TheSaucersBeamOverTheGrippedShipIsNoPlayersTug()
    {
        using HostHarness harness = GrippingIn(2);
        DivuvoKraken kraken = harness.Host.Kraken;
        Divuvo.Helicopter.Ufo.DivuvoBeamField beam = harness.Host.Features.Helicopter.Beam.BeamField;
        Vector2 c = kraken.ShipCentre;
        Assert.True(beam.Place(c + new Vector2(-90f, 60f), c + new Vector2(90f, 60f)), "the beam lays its field");
        bool Standing()
        {
            IDivuvoSnapshotView snapshot = ((DivuvoPelwickHostSession)harness.Host.Session!).Native;
            LiftFieldRenderSpec[] list = snapshot.LiftFieldRenderSpecs;
            int n = (int)Math.Min(snapshot.LiftFieldRenderCount, (uint)list.Length);
            return list.Take(n).Any(f => beam.Owns(f));
        }

        RunUntil(harness, 1f, () =>
        {
            beam.Want();
            return Standing();
        });
        Assert.True(Standing(), "the beam's field stands in the world");
        double end = kraken.Clock + (4f * DivuvoKrakenTear.TugTearSeconds);
        RunUntil(harness, 3f, () =>
        {
            beam.Want();
            return kraken.TugOn || kraken.Mode != KrakenMode.Grip || kraken.Clock >= end;
        });
        Assert.Equal((false, KrakenMode.Grip, 0), (kraken.TugOn, kraken.Mode, kraken.Tears));
        Assert.True(Standing(), "the beam's field still stands");
    }

    [HostWindowFact]
    public void AgainstFourArmsTheFieldMakesItTearTheHullAndDragItsHalfAway()
    {
        using Divuvo.Engine.Logging.LogCapture log = Divuvo.Engine.Logging.Log.Capture();
        using HostHarness harness = GrippingIn(2, headless: false);
        DivuvoKraken kraken = harness.Host.Kraken;
        // Angry, it holds the galleon with its two arms and two more.
        Assert.Equal(4, kraken.HoldingArms());
        LayPlayerField(harness);
        RunUntil(harness, 1f, () => kraken.Tears > 0);
        Assert.Equal(1, kraken.Tears);
        RunUntil(harness, 10f, () => kraken.Mode != KrakenMode.Grip);
        Assert.Equal((KrakenMode.Half, "halved"), (kraken.Mode, kraken.LastEnding));
        Assert.True(harness.Host.SunkRuleHullCounts.Pieces >= 2, $"pieces {harness.Host.SunkRuleHullCounts.Pieces}");
        Assert.True(kraken.TryGetDraggedHalf(out Vector2 start));
        harness.App.TakeScreenshot(Path.Combine(AppContext.BaseDirectory, "kraken-torn.png"));
        harness.App.RunFrame();

        // The player's lifting field is taken away at the split, and the kept half goes off down or towards the abyss.
        // The drag's circle holds only the part of the half within its radius (it may not reach the other half), and
        // the rest follows on its springs, so the half's centre moves less than the drag's own run.
        Assert.False(kraken.TugOn);
        RunUntil(harness, 6f, () => kraken.TryGetDraggedHalf(out Vector2 at) && Vector2.Distance(at, start) > 12f);
        Assert.True(kraken.TryGetDraggedHalf(out Vector2 now));
        Assert.True(Vector2.Distance(now, start) > 12f && (now.X > start.X + 5f || now.Y < start.Y - 5f), $"half from {start} to {now}, stage {kraken.Drag.DragStageNow} "
            + string.Join("\n", log.Lines.Select(l => l.ToString()).Where(l => l.Contains("KRAKEN") || l.Contains("REFUSED"))));
        // The body goes along under the half it drags (it follows a moving half a little behind): within the half's
        // span, more than ten metres under its bottom.
        static bool Under(DivuvoKraken k) => k.TryGetDraggedHalf(out _) && k.Eye.X > k.Tear.HalfDragged.Min.X && k.Eye.X < k.Tear.HalfDragged.Max.X
            && k.Eye.Y < k.Tear.HalfDragged.Min.Y - 10f;
        RunUntil(harness, 3f, () => Under(kraken));
        Assert.True(Under(kraken), $"eye at {kraken.Eye}, half {kraken.Tear.HalfDragged}, body {kraken.Scene.BodyLength:0.0}");
        harness.App.TakeScreenshot(Path.Combine(AppContext.BaseDirectory, "kraken-half-dragged.png"));
        harness.App.RunFrame();
    }

    // A tear whose discs split nothing (here the library takes them and leaves the hull whole, or refuses every one)
    // must not stall the visit: the tear ends after its third pass, the kraken pulls again, and the player's field
    // still lifting the ship starts a new tear half a second later. A refused disc is never counted as a blow.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ATearThatSplitsNothingEndsAndThePullComesBack(bool libraryTakesDiscs)
    {
        using HostHarness harness = GrippingIn(2);
        DivuvoKraken kraken = harness.Host.Kraken;
        int discs = 0;
        harness.Host.ToolWorld.DentOverride = (_, _) => ++discs > 0 && libraryTakesDiscs;
        LayPlayerField(harness);
        RunUntil(harness, 1f, () => kraken.TearStep >= 0);
        Assert.Equal(1, kraken.Tears);
        RunUntil(harness, 5f, () => kraken.TearStep < 0);
        Assert.Equal((KrakenMode.Grip, -1), (kraken.Mode, kraken.TearStep));
        // Three passes of rows from the keel to the top of the masts, none of them lost.
        Assert.True(discs >= 3 * 10, $"{discs} discs");
        Assert.Equal(libraryTakesDiscs ? (discs, 0) : (0, discs), kraken.Tear.TearBlows);
        Assert.True(kraken.Pull.PullTarget() > 0f);
        RunUntil(harness, 2f, () => kraken.Tears > 1);
        Assert.Equal(2, kraken.Tears);
    }

    // A ship already in two pieces when the kraken rises (cut amidships by a column of discs beforehand): it chooses the
    // piece towards the abyss, its arms grip only that piece, and after a second of grip it keeps that piece as its half.
    [Fact]
    public void AShipAlreadyBrokenInTwoLosesThePieceTowardsTheAbyss()
    {
        using var harness = new HostHarness(frameSliced: false);
        DivuvoKraken kraken = harness.Host.Kraken;
        kraken.SetTestPlan("grip", 14f);
        harness.RunUntilRunningIn("bermuda");
        RunUntil(harness, 5f, () => kraken.ShipBox.Max.X > kraken.ShipBox.Min.X);
        (Vector2 min, Vector2 max, float keel) = kraken.ShipBox;
        float x = 0.5f * (min.X + max.X), r = DivuvoKrakenTear.TearRadius(max.X - min.X);
        var port = (IDivuvoKrakenHost)harness.Host;
        foreach (float shift in new[] { 0f, 0.7f * r, -0.7f * r })
        {
            for (float y = keel + 0.5f * r; y < max.Y + r; y += 1.2f * r)
            {
                RunUntil(harness, 1f, () => !port.DestroyStaged);
                kraken.Neighbours.Dent(new Vector2(x + shift, y), r);
                harness.App.RunFrame();
            }
        }

        RunUntil(harness, 5f, () => harness.Host.SunkRuleHullCounts.Pieces >= 2);
        Assert.True(harness.Host.SunkRuleHullCounts.Pieces >= 2, $"pieces {harness.Host.SunkRuleHullCounts.Pieces}");
        Assert.Equal(KrakenMode.Asleep, kraken.Mode);

        RunUntil(harness, 30f, () => kraken.Mode == KrakenMode.Grip);
        Assert.Equal(KrakenMode.Grip, kraken.Mode);
        (int take, int leave) = kraken.PreSplit;
        Assert.True(take >= 0 && leave >= 0, $"pre-split {take}/{leave}");
        int piece = kraken.PieceOfPoint(take);
        Assert.NotEqual(piece, kraken.PieceOfPoint(leave));
        Assert.True(kraken.HoldingArms() > 0);
        for (int arm = 0; arm < DivuvoKraken.MaxArms; arm++)
        {
            Assert.True(kraken.ArmPhase(arm) != DivuvoKrakenArmPhase.Grip || kraken.ArmPiece(arm) == piece, $"arm {arm} holds piece {kraken.ArmPiece(arm)}, not {piece}");
        }

        RunUntil(harness, 3f, () => kraken.Mode != KrakenMode.Grip);
        Assert.Equal((KrakenMode.Half, "halved"), (kraken.Mode, kraken.LastEnding));
        // The halved ship counts as sunk in its analytics record, though the kraken's hold keeps it off the sunk rule.
        Assert.True(harness.Host.Features.AnalyticsTally.Load.Sank, "the halved ship counts as sunk");
        Assert.InRange(kraken.FightSeconds, DivuvoKrakenTear.PreSplitHoldSeconds, DivuvoKrakenTear.PreSplitHoldSeconds + 0.1f);
        Assert.True(kraken.TryGetDraggedHalf(out Vector2 kept));
        Assert.True(kraken.AbyssSide * (kept.X - x) > 0f, $"kept half at {kept.X:0.0}, cut at {x:0.0}, abyss side {kraken.AbyssSide}");
    }
}
