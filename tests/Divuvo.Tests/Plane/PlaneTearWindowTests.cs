using System.Numerics;
using Divuvo.Crew;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Plane;
using Divuvo.Plane.Lights;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Plane;

/// <summary>A crack's tear on the world itself: the airliner, entered by its key as a player enters it, breaks into
/// two bodies of the simulation once its crack reaches a seam and tears it open (the seam behind the wing, or the rear
/// bulkhead a hole just ahead of it reaches first); the torn tail's windows go dark and the passengers beside them
/// react.</summary>
[Collection("ShipDataStatics")]
public sealed class PlaneTearWindowTests
{
    /// <summary>The bodies of at least a fiftieth of the plane's points, by the world's triangles now.</summary>
    private static int Bodies(DivuvoHost host, List<float> shares)
    {
        IDivuvoSnapshotView snapshot = host.FrameSnapshot!;
        ReadOnlySpan<ShipRenderVertex> points = snapshot.ShipPoints(0);
        return new PlanePieces().Pieces(points, snapshot.TriangleIndices, (int)snapshot.TriangleIndexCount, points.Length / 50, shares,
            out _, out _, out _, out _);
    }

    /// <summary>A window's floor point on the body as drawn.</summary>
    private static Vector2 Floor(ReadOnlySpan<Vector3> drawn, DivuvoCrewDollDeck deck, DivuvoPlanePeople people, int window)
    {
        Vector3 p = drawn[deck.PointOf(people.WindowCell(window))];
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The cabin's windows and the plane's state in one line, for a failure's message.</summary>
    private static string Windows(DivuvoHost host, DivuvoPlanePeople people)
    {
        int powered = Enumerable.Range(0, people.Windows).Count(people.WindowPowered);
        int flooded = Enumerable.Range(0, people.Windows).Count(people.WindowFlooded);
        string light = string.Join(",", Enumerable.Range(0, people.Windows).Select(w => people.WindowLight(w).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)));
        DivuvoPlaneMode plane = host.PlaneMode;
        return $"windows {people.Windows} powered {powered} flooded {flooded} lit {people.LitWindows} generator {people.GeneratorLive} flicker {people.CabinFlicker:0.00} "
            + $"flying {plane.Flying} impacted {plane.Impacted} cy {plane.Law.Cy:0} v {plane.Velocity.X:0},{plane.Velocity.Y:0}; light {light}; {host.Features.PlaneLights.Summary}";
    }

    // The cell of the hole and the seam its crack reaches first.
    [HostWindowTheory]
    [InlineData(28, 12, "behind the wing")]
    [InlineData(15, 12, "rear bulkhead")]
    public void ACrackThatReachesASeamTearsTheTailOffAndItsWindowsGoDark(int column, int row, string seam)
    {
        using var window = new HudWindow(ownedRuntime: true);
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
        DivuvoPlaneMode plane = host.PlaneMode;
        DivuvoPlaneDamage damage = host.PlaneDamage;
        harness.RunUntil(() => plane.EntryKey is { Shown: true }, "the PLANE key at sea");
        pointer.Click(plane.EntryKey!.Button!);
        harness.RunUntil(() => !plane.LoadPending, "the load behind the veil ran");
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntil(() => plane.Flying, "the airliner flies");
        // Half a second of the world's flight after the throw: the thrown plane still flies level at its lever's height
        // with about its cruise speed.
        harness.RunUntilWorldTicks(32);
        Assert.InRange(plane.Law.Cy, plane.PilotHeight - 15f, plane.PilotHeight + 15f);
        Assert.InRange(plane.Velocity.X, plane.Law.P.CruiseAir - 12f, plane.Law.P.CruiseAir + 8f);
        window.ShotIfKept("plane before the crack");
        var shares = new List<float>();
        Assert.Equal(1, Bodies(host, shares));

        // Staged as a bolt's hole in the cabin starts it, grown to its full life at once: the game then blows its path
        // cell by cell to the seam and tears the seam open a point a frame.
        DivuvoPlanePeople people = host.Features.PlanePeople;
        int lit = people.LitWindows, reacted = people.Reacted;
        Assert.True(lit > 10, $"{lit} windows lit");
        Assert.True(damage.Grid.BuildCrackGrid(host.FrameSnapshot!.ShipPoints(0), DivuvoPlaneCabin.GridColumns, DivuvoPlaneCabin.GridRows));
        DivuvoPlaneCrack? crack = damage.Crack.BirthCrack(damage.Grid.CellPoint(column, row));
        Assert.NotNull(crack);
        crack.Age = PlaneCracks.CrackEarliest;
        crack.Clock = crack.Life;
        harness.RunUntilWithinGameSeconds(10, () => damage.Crack.Torn && damage.Crack.TearSeam < 0, () => damage.Crack.CrackReport);
        Assert.Equal(seam, damage.Crack.TornSeam);

        // The world answers the blows a few ticks later: the tail comes away as a body of its own.
        harness.RunUntilWithinGameSeconds(5, () => Bodies(host, shares) == 2, () => $"bodies {Bodies(host, shares)}: {string.Join(", ", shares)}; {damage.Crack.CrackLast}");
        Assert.InRange(shares.Min(), 0.1f, 0.5f);

        // The tail's windows lose their power and the passengers beside them react; the rest stay lit.
        harness.RunUntilWithinGameSeconds(2, () => people.Reacted > reacted, () => $"reacted {people.Reacted}");
        int dark = Enumerable.Range(0, people.Windows).Count(w => !people.WindowPowered(w));
        Assert.InRange(dark, 1, people.Windows - 1);
        // The windows that lost their power flicker a moment, then are dark.
        harness.RunUntilWithinGameSeconds(2, () => Enumerable.Range(0, people.Windows).All(w => people.WindowPowered(w) || people.WindowLight(w) <= 0.05f), () => Windows(host, people));
        Assert.InRange(people.LitWindows, 1, lit - 1);

        // The front piece falls away lit at some seventy metres a second: each window's glow stands at its window on
        // the body as drawn, frame by frame, about the pane's height over its floor (a frame's lag would put it a metre
        // or more behind). The piece may reach the sea meanwhile (sooner on a slow machine, where a frame spans more of
        // the world's time); a window it drowns loses its power and its glow, so the frames are looked at while a
        // window keeps its power.
        DivuvoPlaneLights lights = host.Features.PlaneLights;
        DivuvoCrewDollDeck deck = host.CrewDollWorld!.Deck;
        int looked = 0;
        for (int frame = 0; frame < 20; frame++)
        {
            harness.App.RunFrame();
            if (!Enumerable.Range(0, people.Windows).Any(people.WindowPowered))
            {
                Assert.True(Enumerable.Range(0, people.Windows).Any(people.WindowFlooded), $"frame {frame}: every window lost its power above the sea; {Windows(host, people)}");
                break;
            }

            ReadOnlySpan<Vector3> drawn = host.Features.PlaneNeighbours.DrawnPlanePoints;
            int glows = 0;
            for (int w = 0; w < people.Windows; w++)
            {
                Vector2 glow = lights.WindowGlowAt(w);
                if (float.IsNaN(glow.X))
                {
                    continue;
                }

                glows++;
                float off = Vector2.Distance(glow, Floor(drawn, deck, people, w));
                Assert.True(off is > 0.8f and < 1.7f, $"frame {frame}: window {w}'s glow stands {off:0.00} m from its floor as drawn (speed {plane.Velocity.Length():0} m/s)");
            }

            Assert.True(glows > 0, $"frame {frame}: no window glows; {Windows(host, people)}");
            looked++;
        }

        Assert.True(looked > 0, "the glows were looked at in the air");

        window.ShotIfKept("plane torn in two");
    }
}
