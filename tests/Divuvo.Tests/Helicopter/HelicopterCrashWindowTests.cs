using System.Globalization;
using System.Numerics;
using Divuvo.Crew;
using Divuvo.Engine.Logging;
using Divuvo.Helicopter;
using Divuvo.Host;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;
using Divuvo.Tools;
using Raylib_cs;

namespace Divuvo.Tests.Helicopter;

/// <summary>The helicopter brought down by the world in the running game: hovering beside the galleon's stern, it is
/// parked by picking the fuse bomb (B), and two bombs the mouse lays on the stern go off beside it. The first hurts it,
/// the second crashes it: the burning wreck falls into the sea, floats, floods and sinks; a thrown blade comes to rest
/// on the deck; the pilot bails out among the crew dolls.</summary>
[Collection("ShipDataStatics")]
public sealed class HelicopterCrashWindowTests
{
    private const long Now = 1_800_000_000;

    [HostWindowFact]
    public void TwoFuseBombsBesideItBringItDownAndItsWreckSinksItsBladesLandOnDeckAndItsPilotJoinsTheCrew()
    {
        using var capture = Log.Capture();
        using var window = new HudWindow(ownedRuntime: true);
        (HostHarness harness, DivuvoHost host, _, _) = window;
        host.RentClockOverride = () => Now;
        harness.App.RunFrames(4);
        DivuvoHelicopter heli = host.Helicopter;
        heli.Rent.StartOf("dostavka", 3600);
        heli.SetKind(DivuvoHelicopterKind.Delivery);
        host.SelectTool(DivuvoToolSelection.Helicopter);
        Assert.True(RunUntil(harness, () => heli.State == DivuvoHelicopterState.Flying, 8 * 60) > 0, "state " + heli.State);

        // Hovering astern of the stern's top, nose to the ship, its rotor clear of the hull.
        Vector2 stern = SternTop(host);
        float s = heli.Scale;
        heli.Flight.Place(new Vector2(stern.X - (5f * s), stern.Y + (5f * s)), Vector2.Zero, 1f);
        harness.App.RunFrames(20);
        Assert.Equal(DivuvoHelicopterState.Flying, heli.State);

        // B picks the fuse bomb and parks the helicopter where it hovers.
        window.Mouse.Press(KeyboardKey.B);
        harness.App.RunFrame();
        window.Mouse.Release(KeyboardKey.B);
        harness.App.RunFrames(2);
        Assert.Equal(DivuvoToolSelection.FuseBomb, host.SelectedToolDefinition.Selection);
        Assert.Equal(DivuvoHelicopterState.Parked, heli.State);
        DivuvoCrewDollWorld crew = host.CrewDolls.World!;
        int pilots = Pilots(crew);

        string Told() => string.Join("\n", capture.Lines.Where(l => l.Text.StartsWith("DIVUVO_HELI", StringComparison.Ordinal) && !l.Text.Contains("trace"))
            .TakeLast(12).Select(l => l.Text)) + $"\nthe helicopter {heli.State} at {heli.Flight.Position}, lives {heli.LivesLeft}";

        // The first bomb hurts it and leaves it one life; it stays parked.
        ExplosiveToolWindowTests.Click(harness, stern + new Vector2(0f, 0.5f));
        Assert.True(RunUntil(harness, () => heli.LivesLeft < DivuvoHelicopter.Lives, 12 * 60) > 0, "the first bomb did not hurt it\n" + Told());
        Assert.Contains(capture.Lines, l => l.Text == "DIVUVO_HELI hurt cause=blast lives=1");
        Assert.Equal(DivuvoHelicopterState.Parked, heli.State);
        harness.App.RunFrames(60);
        window.ShotIfKept("helicopter hurt");

        // The second, on what is left of the stern nearest it, brings it down.
        ExplosiveToolWindowTests.Click(harness, HullPointNear(host, heli.Flight.Position) + new Vector2(0f, 0.5f));
        Assert.True(RunUntil(harness, () => heli.State == DivuvoHelicopterState.Lost, 12 * 60) > 0, "the second bomb did not bring it down\n" + Told());
        Assert.Equal("blast", heli.LastCrash);
        Assert.Equal(1, heli.PilotsBailedOut);
        Assert.Equal(pilots + 1, Pilots(crew));
        Assert.Equal(1, heli.WreckCount);

        // Then each wreck piece floats, floods and sinks; a blade rests on the deck.
        var afloat = new HashSet<DivuvoHelicopterWreck>();
        var seen = new HashSet<DivuvoHelicopterWreck>();
        var sea = (IDivuvoHelicopterHost)host;
        bool bladeOnDeck = false, shotAfloat = false;
        var trace = new List<string>();
        for (int frame = 0; frame < 62 * 60 && (heli.WreckCount > 0 || !bladeOnDeck); frame++)
        {
            harness.App.RunFrame();
            foreach (DivuvoHelicopterWreck? w in heli.Wrecks)
            {
                if (w is not null)
                {
                    seen.Add(w);
                }

                if (w is not null && w.Wet && sea.SeaY(w.Position.X, out float y) && MathF.Abs(w.Position.Y - y) < 3f * w.Scale && w.Air > 0.3f)
                {
                    afloat.Add(w);
                }
            }

            if (!shotAfloat && afloat.Count > 0)
            {
                shotAfloat = true;
                window.ShotIfKept("helicopter wreck afloat");
            }

            if (!bladeOnDeck && heli.AnyBladeResting)
            {
                bladeOnDeck = true;
                window.ShotIfKept("helicopter blade on deck");
            }

            if (frame % 60 == 0)
            {
                trace.Add(string.Join("; ", heli.Wrecks.ToArray().Select(w => string.Format(CultureInfo.InvariantCulture,
                    "parts {0} at {1:0.0},{2:0.0} air {3:0.00} age {4:0.0}", w!.Parts, w.Position.X, w.Position.Y, w.Air, w.Age))));
            }
        }

        string told = string.Join("\n", trace.TakeLast(20));
        Assert.True(bladeOnDeck, "no thrown blade came to rest on the deck\n" + Told());
        foreach (DivuvoHelicopterWreck w in seen)
        {
            Assert.True(afloat.Contains(w), $"a wreck piece (parts {w.Parts}) never floated\n{told}");
            Assert.True(w.Air < 0.05f && w.Sunk > 6f && w.Age < 60f, $"a wreck piece (parts {w.Parts}) did not flood and sink: air {w.Air:0.00}, {w.Sunk:0.0} s deep, {w.Age:0.0} s old\n{told}");
        }

        Assert.Equal(0, heli.WreckCount);
    }

    /// <summary>The pilots among the crew dolls: dolls in the pilot's orange.</summary>
    private static int Pilots(DivuvoCrewDollWorld crew)
    {
        int n = 0;
        for (int i = 0; i < crew.Count; i++)
        {
            if (crew.DollAt(i).Tint is { R: 255, G: 120, B: 30 })
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>The highest hull point within 4 m of the stern (the ship's lowest x).</summary>
    private static Vector2 SternTop(DivuvoHost host)
    {
        Vector2[] live = Live(host);
        float stern = live.Min(p => p.X);
        return live.Where(p => p.X < stern + 4f).MaxBy(p => p.Y);
    }

    private static Vector2 HullPointNear(DivuvoHost host, Vector2 at) => Live(host).MinBy(p => Vector2.DistanceSquared(p, at));

    private static Vector2[] Live(DivuvoHost host)
    {
        int count = host.ToolHullPoints(0, out Vector2[] points, out bool[] member);
        return Enumerable.Range(0, count).Where(i => member[i]).Select(i => points[i]).ToArray();
    }

    private static int RunUntil(HostHarness harness, Func<bool> done, int limit)
    {
        for (int i = 1; i <= limit; i++)
        {
            harness.App.RunFrame();
            if (done())
            {
                return i;
            }
        }

        return -1;
    }
}
