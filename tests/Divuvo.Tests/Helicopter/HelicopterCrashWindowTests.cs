using System.Globalization;
using System.Numerics;
using Divuvo.Catalogue;
using Divuvo.Crew;
using Divuvo.Engine.Logging;
using Divuvo.Helicopter;
using Divuvo.Host;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;
using Divuvo.Tools;
using Raylib_cs;
using Divuvo.Features;
using static Divuvo.Tests.Helicopter.HelicopterWindowFlight;

namespace Divuvo.Tests.Helicopter;

/// <summary>The helicopter brought down by the world in the running game: hovering beside the galleon's stern, it is
/// parked by picking the fuse bomb (B), and two bombs the mouse lays on the stern go off beside it. The first hurts it,
/// the second crashes it: the burning wreck falls into the sea, floats, floods and sinks; the pilot bails out among
/// the crew dolls; a blade let go over the main masthead falls past the mast, its yards and sails to come to rest on
/// the deck under it, and no blade rests higher than the hull under it.</summary>
[Collection("ShipDataStatics")]
public sealed class HelicopterCrashWindowTests
{
    [HostWindowFact]
    public void TwoFuseBombsBesideItBringItDownItsWreckFloatsFloodsAndSinksAndItsPilotJoinsTheCrew()
    {
        using var capture = Log.Capture();
        using var window = new HudWindow(ownedRuntime: true);
        (HostHarness harness, DivuvoHost host, _, _) = window;
        DivuvoHelicopter heli = TakeOff(window, DivuvoHelicopterKind.Delivery);

        // Hovering astern of the stern's top, nose to the ship, its rotor clear of the hull; B picks the fuse bomb and
        // parks it there.
        Vector2 stern = HoverBesideTheStern(window, heli);
        bool[] rigging = Rigging(host);
        Assert.True(rigging.Count(r => r) > 100, "the galleon's spars and sails were not told apart from its hull");
        DivuvoCrewDollWorld crew = host.CrewDolls.World!;
        int pilots = Pilots(crew);

        string Told() => string.Join("\n", capture.Lines.Where(l => l.Text.StartsWith("DIVUVO_HELI", StringComparison.Ordinal) && !l.Text.Contains("trace"))
            .TakeLast(12).Select(l => l.Text)) + $"\nthe helicopter {heli.State} at {heli.Flight.Position}, lives {heli.Hazards.LivesLeft}";

        // The first bomb hurts it and leaves it one life; it stays parked.
        ExplosiveToolWindowTests.Click(harness, stern + new Vector2(0f, 0.5f));
        Assert.True(RunUntil(harness, () => heli.Hazards.LivesLeft < DivuvoHelicopterHazards.Lives, 12f) > 0, "the first bomb did not hurt it\n" + Told());
        Assert.Contains(capture.Lines, l => l.Text == "DIVUVO_HELI hurt cause=blast lives=1");
        Assert.Equal(DivuvoHelicopterState.Parked, heli.State);
        // A second for the blast to play out before the picture: the stimulus.
        harness.App.RunFrames(60);
        window.ShotIfKept("helicopter hurt");

        // Taken up again and held beside what is left of the stern, parked there, the second bomb there brings it down.
        host.SelectTool(DivuvoToolSelection.Helicopter);
        Assert.True(RunUntil(harness, () => heli.State == DivuvoHelicopterState.Flying, 3f) > 0, "state " + heli.State);
        stern = HoverBesideTheStern(window, heli);
        ExplosiveToolWindowTests.Click(harness, stern + new Vector2(0f, 0.5f));
        Assert.True(RunUntil(harness, () => heli.State == DivuvoHelicopterState.Lost, 12f) > 0, "the second bomb did not bring it down\n" + Told());
        Assert.Equal("blast", heli.Hazards.LastCrash);
        Assert.Equal(1, heli.Hazards.PilotsBailedOut);
        Assert.Equal(pilots + 1, Pilots(crew));
        Assert.Equal(1, heli.Hazards.WreckCount);

        // Whether a blade the crash threw comes down on the ship is the throw's chance; one more is let go just over
        // the main masthead, the ship's highest point.
        Vector2 masthead = Live(host).MaxBy(p => p.Y);
        heli.Pieces.QaThrowBlade(masthead + new Vector2(0f, 4f), new Vector2(0f, -1f));

        // Then each wreck piece floats, floods and sinks, and the blades come to rest.
        var afloat = new HashSet<DivuvoHelicopterWreck>();
        var seen = new HashSet<DivuvoHelicopterWreck>();
        var sea = (IDivuvoHelicopterHost)host;
        bool thrownOnDeck = false, shotAfloat = false, underMasthead = false;
        var rests = new List<string>();
        var trace = new List<string>();
        int frame = 0;
        RunUntil(harness, () =>
        {
            foreach (DivuvoHelicopterWreck? w in heli.Hazards.Wrecks)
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

            for (int i = 0; i < heli.Pieces.BladeCount; i++)
            {
                (Vector2 at, bool resting) = heli.Pieces.Blade(i);
                if (resting)
                {
                    // Resting, a blade lies on the planking: never on a sail, a yard or a mast over it.
                    float above = AboveTheHull(host, rigging, at);
                    Assert.True(above <= 1.5f + (0.25f * heli.Scale), string.Format(CultureInfo.InvariantCulture,
                        "a blade rests at {0:0.0},{1:0.0}, {2:0.0} m over the hull under it (deck {3:0.0}; the masthead was at {4:0.0},{5:0.0})\n{6}", at.X, at.Y,
                        above, heli.Ship.DeckTopAt(at.X), masthead.X, masthead.Y, string.Join("\n", trace.TakeLast(6))));

                    underMasthead |= MathF.Abs(at.X - masthead.X) < 4f;
                    if (rests.Count < 8 && !rests.Contains($"{at.X:0},{at.Y:0}"))
                    {
                        rests.Add($"{at.X:0},{at.Y:0}");
                    }
                }
            }

            if (!thrownOnDeck && underMasthead)
            {
                thrownOnDeck = true;
                window.ShotIfKept("helicopter blade on deck");
            }

            if (frame++ % 60 == 0)
            {
                trace.Add(string.Join("; ", heli.Hazards.Wrecks.ToArray().Select(w => string.Format(CultureInfo.InvariantCulture,
                    "parts {0} at {1:0.0},{2:0.0} air {3:0.00} age {4:0.0}", w!.Parts, w.Position.X, w.Position.Y, w.Air, w.Age))));
            }

            return heli.Hazards.WreckCount == 0;
        }, 62f);

        string told = string.Join("\n", trace.TakeLast(20)) + "\nblades came to rest at " + string.Join("; ", rests);
        Assert.True(underMasthead, $"the blade let go over the masthead at {masthead} never came to rest on the deck under it\n{told}");
        foreach (DivuvoHelicopterWreck w in seen)
        {
            Assert.True(afloat.Contains(w), $"a wreck piece (parts {w.Parts}) never floated\n{told}");
            Assert.True(w.Air < 0.05f && w.Sunk > 6f && w.Age < 60f, $"a wreck piece (parts {w.Parts}) did not flood and sink: air {w.Air:0.00}, {w.Sunk:0.0} s deep, {w.Age:0.0} s old\n{told}");
        }

        Assert.Equal(0, heli.Hazards.WreckCount);
    }

    /// <summary>Which of the ship's points are spar or sail, by their material's colour, read while the ship is whole.</summary>
    private static bool[] Rigging(DivuvoHost host)
    {
        ReadOnlySpan<Divuvo.Native.NativeApi.ShipRenderVertex> points = host.FrameSnapshot!.ShipPoints(0);
        var rigging = new bool[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            int colour = DivuvoMaterialClasses.ColourKey(points[i].ColorR, points[i].ColorG, points[i].ColorB);
            rigging[i] = colour == Spar || DivuvoMaterialClasses.ClassOf(colour) == DivuvoMaterialClasses.Cloth;
        }

        return rigging;
    }

    /// <summary>The galleon's masts and yards ("Spruce spar").</summary>
    private const int Spar = DivuvoMaterialClasses.SparColour;

    /// <summary>How far a point lies over the highest live hull point (neither spar nor sail) within 2.5 m of its x
    /// (a blade lies across the deck's metres either side of it) and not over it; infinity when there is none.</summary>
    private static float AboveTheHull(DivuvoHost host, bool[] rigging, Vector2 at)
    {
        int count = host.ToolHullPoints(0, out Vector2[] points, out bool[] member);
        float support = float.NegativeInfinity;
        for (int i = 0; i < count; i++)
        {
            if (member[i] && (i >= rigging.Length || !rigging[i]) && MathF.Abs(points[i].X - at.X) <= 2.5f && points[i].Y <= at.Y + 0.5f)
            {
                support = MathF.Max(support, points[i].Y);
            }
        }

        return at.Y - support;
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

    /// <summary>Holds the helicopter astern of the stern, over its top and nose to the ship, and parks it there with B
    /// (the fuse bomb); the stern's top. Astern is reckoned from the ship's sternmost point: after a blast the highest
    /// point near the stern can stand inboard of what is left lower down, where the rotor would meet it.</summary>
    private static Vector2 HoverBesideTheStern(HudWindow window, DivuvoHelicopter heli)
    {
        HostHarness harness = window.Harness;
        Vector2 stern = SternTop(window.Host);
        float s = heli.Scale;
        float sternmost = MathF.Min(stern.X, Live(window.Host).Min(p => p.X));
        heli.Flight.Place(new Vector2(sternmost - (5f * s), stern.Y + (5f * s)), Vector2.Zero, 1f);
        // Held there a third of a second on the world's clock and the frames': the stimulus.
        RunUntil(harness, () => false, 1f / 3f);
        Assert.True(heli.State == DivuvoHelicopterState.Flying, $"held astern of the stern top at {stern} it is {heli.State} ({heli.Hazards.LastCrash})");
        window.Mouse.Press(KeyboardKey.B);
        harness.App.RunFrame();
        window.Mouse.Release(KeyboardKey.B);
        harness.RunUntil(() => window.Host.SelectedToolDefinition.Selection == DivuvoToolSelection.FuseBomb && heli.State == DivuvoHelicopterState.Parked,
            () => "the fuse bomb picked and the helicopter parked, not " + heli.State);
        Assert.Equal(DivuvoHelicopterState.Parked, heli.State);
        return SternTop(window.Host);
    }

    /// <summary>The highest hull point within 4 m of the stern (the ship's lowest x).</summary>
    private static Vector2 SternTop(DivuvoHost host)
    {
        Vector2[] live = Live(host);
        float stern = live.Min(p => p.X);
        return live.Where(p => p.X < stern + 4f).MaxBy(p => p.Y);
    }

    private static Vector2[] Live(DivuvoHost host)
    {
        int count = host.ToolHullPoints(0, out Vector2[] points, out bool[] member);
        return Enumerable.Range(0, count).Where(i => member[i]).Select(i => points[i]).ToArray();
    }
}
