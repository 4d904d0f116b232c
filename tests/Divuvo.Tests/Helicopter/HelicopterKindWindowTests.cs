using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Helicopter;
using Divuvo.Host;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;
using Divuvo.Tests.Native.Sessions;
using Divuvo.Tools;
using Raylib_cs;
using static Divuvo.Tests.Helicopter.HelicopterWindowFlight;

namespace Divuvo.Tests.Helicopter;

/// <summary>The kinds that work on a ship without an engine tool, in the running game: picked from the dock and flown
/// by the keys, the delivery helicopter's parcels break the masthead they fall on, and the saucer's beam lifts the
/// ship under its hatch out of the sea; neither breaks the ship far from where it worked.</summary>
[Collection("ShipDataStatics")]
public sealed class HelicopterKindWindowTests
{
    [HostWindowFact]
    public void TheDeliveryHelicoptersParcelsDroppedOnTheMastheadBreakItAndNothingFarFromIt()
    {
        using var capture = Log.Capture();
        using var window = new HudWindow();
        (var harness, DivuvoHost host, _, _) = window;
        DivuvoHelicopter heli = TakeOff(window, "dostavka");

        IDivuvoHostSession session = host.Session!;
        (Vector2 mast, HashSet<int> joined, Vector2[] where) = Masthead(session);
        float s = heli.Scale;
        var keys = new Keys(window.Mouse);
        // Over the masthead, high enough that the skids stay clear of it as the masts sway.
        Vector2 over = new(mast.X, mast.Y + (20f * s));
        Fly(harness, heli, keys, over, 6f);
        var drops = new List<float>();
        for (int press = 0; press < 3; press++)
        {
            drops.Add(heli.Flight.Position.X);
            keys.Set(KeyboardKey.Space, true);
            Fly(harness, heli, keys, over, 0f);
            keys.Set(KeyboardKey.Space, false);
            Fly(harness, heli, keys, over, 0.35f);
        }

        Assert.True(RunUntil(harness, () => heli.Cargo.CargoCounts.HandOvers >= 3, 3f) > 0, heli.Cargo.DescribeCargo());
        // Each parcel the falling loads took shows up in their picture, where the helicopter lets go of it.
        Assert.True(RunUntil(harness, () => heli.Cargo.CargoInFlight == 0, 2f) > 0, heli.Cargo.DescribeCargo());
        Assert.True(heli.Cargo.Matched == heli.Cargo.CargoCounts.HandOvers, heli.Cargo.DescribeCargo());
        HashSet<int> after = joined;
        int lost = 0;
        Fly(harness, heli, keys, over, 5f, stopWhen: () =>
        {
            after = Joined(session);
            lost = joined.Count(p => !after.Contains(p));
            return lost >= 3;
        });

        window.ShotIfKept("helicopter delivery");
        keys.ReleaseAll();
        Assert.True(lost >= 3, $"the parcels took {lost} points of the masthead at {mast}: {heli.Cargo.DescribeCargo()} {host.FallingLoads.Report}");
        Assert.Equal(0, heli.Cargo.CargoCounts.Lost);
        Assert.NotEqual(DivuvoHelicopterState.Lost, heli.State);
        foreach (int point in joined.Where(p => !after.Contains(p)))
        {
            float off = drops.Min(x => MathF.Abs(where[point].X - x));
            Assert.True(off < 15f, $"point {point} at {where[point]} broke {off:0.0} m aside of the nearest drop");
        }
    }

    [HostWindowFact]
    public void TheSaucersBeamHeldOverTheSmallestShipLiftsItOutOfTheSea()
    {
        using var capture = Log.Capture();
        using var window = new HudWindow(ship: NativeTestData.SmallestShipId);
        (var harness, DivuvoHost host, _, _) = window;
        DivuvoHelicopter heli = TakeOff(window, "ufo");

        IDivuvoHostSession session = host.Session!;
        (Vector2 top, HashSet<int> joined, Vector2[] where) = Masthead(session);
        float middle = 0.5f * (joined.Min(p => where[p].X) + joined.Max(p => where[p].X));
        float lowBefore = joined.Min(p => where[p].Y), meanBefore = Mean(session).Y;
        var keys = new Keys(window.Mouse);
        // The hatch some 14 m over the ship's top, over its middle.
        Assert.True(heli.Beam.SaucerFlown(out Vector2 body, out Vector2 hatch));
        Vector2 hatchGoal = new(middle, top.Y + 14f), over = hatchGoal + (body - hatch);
        Fly(harness, heli, keys, over, 6f);

        keys.Set(KeyboardKey.Space, true);
        float rose = 0f;
        int fieldDrawn = 0, fieldLooks = 0;
        Fly(harness, heli, keys, over, 8f, stopWhen: () =>
        {
            // The beam's field is drawn by the saucer's own beam, never as a lift field.
            if (heli.Hazards.FrameSnapshot is { } native && heli.Beam.BeamFieldLive)
            {
                Divuvo.Native.NativeApi.LiftFieldRenderSpec[] listed = native.LiftFieldRenderSpecs;
                Divuvo.Native.NativeApi.LiftFieldRenderSpec[] shown = host.ShownLiftFields(listed, native.LiftFieldRenderCount, out uint n);
                fieldDrawn += shown.Take((int)n).Count(f => heli.Beam.BeamField.Owns(f));
                fieldLooks += listed.Take((int)native.LiftFieldRenderCount).Count(f => heli.Beam.BeamField.Owns(f));
            }

            rose = MathF.Max(rose, Mean(session).Y - meanBefore);
            return rose >= 3f || host.Ufo.ShipHiddenMark.Hidden;
        });

        window.ShotIfKept("helicopter saucer beam");
        heli.Beam.SaucerFlown(out _, out hatch);
        HashSet<int> after = Joined(session);
        keys.ReleaseAll();
        harness.RunUntil(() => !heli.Tools.ActionHeld, "the beam let go");
        string state = $"beam fields {heli.Beam.BeamField.Counts}, saucer at {heli.Flight.Position}, hatch {hatch}, ship lowest {lowBefore:0.0} top {top}, swallow {host.Ufo.Swallow.State}";
        Assert.True(rose >= 3f || host.Ufo.ShipHiddenMark.Hidden, $"the beam raised the ship {rose:0.00} m only: {state}");
        Assert.NotEqual(DivuvoHelicopterState.Lost, heli.State);
        Assert.True(fieldLooks > 0, "the beam's field never stood in the world's list: " + state);
        Assert.Equal(0, fieldDrawn);

        // What the beam held may be bitten by the hatch, which hangs over it; nothing broke beyond the ship's own length.
        foreach (int point in joined.Where(p => !after.Contains(p)))
        {
            Assert.True(MathF.Abs(where[point].X - hatch.X) < 20f, $"point {point} at {where[point]} broke far from the hatch at {hatch}: {state}");
        }
    }
}
