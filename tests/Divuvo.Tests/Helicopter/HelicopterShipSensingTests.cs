using System.Numerics;
using Divuvo.Catalogue;
using Divuvo.Engine.Graphics;
using Divuvo.Helicopter;
using Divuvo.Tools;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;
using static Divuvo.Tests.Helicopter.HelicopterFrames;

namespace Divuvo.Tests.Helicopter;

/// <summary>What the helicopter senses of a ship: a hull, a sail above its deck and a small splinter beside it, each in
/// its own list; the top profile made of hull alone; and what its rotor does to a sail and to loose wreckage.</summary>
[Collection("ShipDataStatics")]
public sealed class HelicopterShipSensingTests
{
    // A hull 20 m long and 5 m high, a 5 × 5 m sail standing 3 m over its deck, a 10-point splinter off its bow.
    private const int HullColumns = 20, HullRows = 6, SailSide = 5, SplinterPoints = 10;

    [Fact]
    public void SailAndSplinterAreSensedApartAndOnlyTheHullMakesTheTopProfile()
    {
        (DivuvoHelicopter heli, FakeHelicopterHost host, FakeHelicopterSnapshot snapshot) = Flying(Ship());
        Hold(heli, new Vector2(0f, 20f));
        Run(heli, host, snapshot, 1);
        Assert.Equal((HullColumns * HullRows, SailSide * SailSide, SplinterPoints), heli.Hazards.SensedByClass);

        // The deck is 5 m up: the sail over it (to 12 m) does not raise it, nor does the splinter at 12 m off the bow.
        Assert.Equal(5f, heli.Ship.ShipTopAt(0f));
        Assert.Equal(5f, heli.Ship.ShipTopOverall());
        Assert.Equal(float.NegativeInfinity, heli.Ship.ShipTopAt(13f));

        // Far off, nothing is sensed, while the profile is still known.
        Hold(heli, new Vector2(-150f, 20f));
        Run(heli, host, snapshot, 1);
        Assert.Equal((0, 0, 0), heli.Hazards.SensedByClass);
        Assert.Equal(5f, heli.Ship.ShipTopAt(-9.5f));
    }

    [Fact]
    public void NothingIsSensedOfAShipTheSaucerEatsNorForThreeSecondsAfterNorOfOneItSwallowed()
    {
        (DivuvoHelicopter heli, FakeHelicopterHost host, FakeHelicopterSnapshot snapshot) = Flying(Ship());
        (int, int, int) all = (HullColumns * HullRows, SailSide * SailSide, SplinterPoints);

        // While the saucer eats, the lists are empty but the profile still tells the deck's height.
        host.SaucerEating = true;
        Hold(heli, new Vector2(0f, 20f));
        Run(heli, host, snapshot, 1);
        Assert.Equal((0, 0, 0), heli.Hazards.SensedByClass);
        Assert.Equal(5f, heli.Ship.ShipTopAt(0f));

        // The swallow ends; the helicopter stays blind for 3 s of its clock, then senses again.
        host.SaucerEating = false;
        double ended = heli.Clock.Seconds;
        int frames = RunUntil(heli, host, snapshot, () =>
        {
            Hold(heli, new Vector2(0f, 20f));
            return heli.Hazards.SensedByClass == all;
        }, 10 * 60);
        Assert.True(frames > 0, "still blind");
        Assert.InRange(heli.Clock.Seconds - ended, 2.9, 3.2);

        // A ship hidden for the session is not there at all: no lists, no profile.
        host.SwallowedShipHidden = true;
        Run(heli, host, snapshot, 1);
        Assert.Equal((0, 0, 0), heli.Hazards.SensedByClass);
        Assert.Equal(float.NegativeInfinity, heli.Ship.ShipTopAt(0f));
    }

    [Theory]
    // The rotor sweeping a sail tears it (the body, when it is in the sail first, tears it a little smaller); sweeping
    // a splinter chops it; a cut the world refuses is not counted. Neither is a rotor strike: the helicopter flies on.
    [InlineData("sail", false, 1, 0)]
    [InlineData("sail", true, 0, 0)]
    [InlineData("splinter", false, 0, 1)]
    [InlineData("splinter", true, 0, 0)]
    public void TheRotorCutsASailAndChopsLooseWreckageWithoutStrikingThem(string what, bool refused, int tears, int chops)
    {
        (DivuvoHelicopter heli, FakeHelicopterHost host, FakeHelicopterSnapshot snapshot) = Flying(Ship());
        Vector2 at = new(-60f, 30f);
        Hold(heli, at);
        Vector2 hub = heli.Flight.LocalToWorld(heli.Scale * heli.Kind.MainHub);

        // A row of cloth or of loose splinter points across the rotor's disc, at the hub's height, and the rock deep
        // under the sea the helicopter came to.
        const int Rock = 16;
        var cut = new FakeHelicopterSnapshot(Rock + SplinterPoints) { SessionId = snapshot.SessionId };
        ShipRenderVertex[] points = cut.Points;
        for (int i = 0; i < Rock; i++)
        {
            points[i] = new ShipRenderVertex { X = -2f + (i % 4), Y = -40f + (i / 4) };
        }

        for (int i = 0; i < SplinterPoints; i++)
        {
            points[Rock + i] = new ShipRenderVertex { X = hub.X - 2f + (0.4f * i), Y = hub.Y };
            if (what == "sail")
            {
                Paint(ref points[Rock + i], ClothColour());
            }
        }

        cut.Triangles = [.. Grid(0, 4, 4), .. Strip(Rock, SplinterPoints)];
        host.RefuseDents = refused;
        Hold(heli, at);
        Run(heli, host, cut, 1);
        Assert.Equal(DivuvoHelicopterState.Flying, heli.State);
        Assert.Equal((tears, chops), heli.Hazards.CutCounts);
        if (!refused)
        {
            float radius = Assert.Single(host.Dents).Radius;
            Assert.Contains(radius / heli.Scale, what == "sail" ? new[] { 1.6f, 2.2f } : new[] { 1.4f });
        }
    }

    [Fact]
    public void AParkedHelicopterKeepsBesideTheShipTheCameraFramesNotAmongTheWreckageItLeftAstern()
    {
        // The hull, and three times its points in a torn-off piece lying 120 m astern (a piece of its own, not loose
        // debris), left behind as the hull sails on.
        int hull = HullColumns * HullRows;
        var ship = new FakeHelicopterSnapshot(4 * hull);
        ShipRenderVertex[] p = ship.Points;
        for (int i = 0; i < p.Length; i++)
        {
            int k = i % hull;
            p[i] = new ShipRenderVertex { X = (i < hull ? -10f : -130f) + (k % HullColumns), Y = (i < hull ? 0f : -30f) + (k / HullColumns) };
        }

        (DivuvoHelicopter heli, FakeHelicopterHost host) = ParkedBeside(ship);
        float across = heli.Flight.Position.X;

        // The hull sails 40 m on over 10 s; the parked helicopter keeps its place beside it.
        for (int frame = 1; frame <= 600; frame++)
        {
            float dx = 40f / 600f;
            for (int i = 0; i < hull; i++)
            {
                p[i].X += dx;
            }

            host.Focus = new Bounds(new Vector3(40f * frame / 600f, 2.5f, 0f), new Vector3(10f, 2.5f, 1f));
            Run(heli, host, ship, 1);
        }

        Run(heli, host, ship, 180);
        Assert.Equal(DivuvoHelicopterState.Parked, heli.State);
        Assert.InRange(heli.Flight.Position.X - across, 35f, 45f);
    }

    [Fact]
    public void AParkedHelicopterHoldsItsPlaceWhenTheShipBreaksAndItsFrameLeapsToAnotherPiece()
    {
        int hull = HullColumns * HullRows;
        var ship = new FakeHelicopterSnapshot(hull);
        ShipRenderVertex[] p = ship.Points;
        for (int i = 0; i < p.Length; i++)
        {
            p[i] = new ShipRenderVertex { X = -10f + (i % HullColumns), Y = i / HullColumns };
        }

        (DivuvoHelicopter heli, FakeHelicopterHost host) = ParkedBeside(ship);
        float parked = heli.Flight.Position.X;

        // The stern is blown off: the camera's frame leaps 33 m to the bow piece in one frame. The helicopter waits
        // where it was, beside the wreckage it was bombing, not flying after the frame.
        host.Focus = new Bounds(new Vector3(33f, 2.5f, 0f), new Vector3(6f, 2.5f, 1f));
        // Three seconds of the fake clock, the time a chase after the frame would have taken: the stimulus.
        Run(heli, host, ship, 180);
        Assert.Equal(DivuvoHelicopterState.Parked, heli.State);
        Assert.InRange(heli.Flight.Position.X - parked, -3f, 3f);

        // And keeps station with the piece it now waits beside as that sails on.
        for (int frame = 1; frame <= 300; frame++)
        {
            host.Focus = new Bounds(new Vector3(33f + (20f * frame / 300f), 2.5f, 0f), new Vector3(6f, 2.5f, 1f));
            Run(heli, host, ship, 1);
        }

        Run(heli, host, ship, 180);
        Assert.InRange(heli.Flight.Position.X - parked, 15f, 25f);
    }

    /// <summary>A helicopter flown to 25 m astern of a ship framed about x 0 and parked there by picking a ship tool.
    /// The frames run on the fake clock: a second of them is the time it takes to settle into its parked place.</summary>
    private static (DivuvoHelicopter, FakeHelicopterHost) ParkedBeside(FakeHelicopterSnapshot ship)
    {
        (DivuvoHelicopter heli, FakeHelicopterHost host, _) = Flying(ship);
        host.Focus = new Bounds(new Vector3(0f, 2.5f, 0f), new Vector3(10f, 2.5f, 1f));
        Hold(heli, new Vector2(-25f, 20f));
        Run(heli, host, ship, 1);
        host.SelectedTool = DivuvoToolSelection.Smash;
        Run(heli, host, ship, 60);
        Assert.Equal(DivuvoHelicopterState.Parked, heli.State);
        return (heli, host);
    }

    private static void Hold(DivuvoHelicopter heli, Vector2 at)
    {
        heli.Flight.Position = at;
        heli.Flight.Velocity = Vector2.Zero;
        heli.Flight.AngularVelocity = 0f;
        heli.Flight.Angle = 0f;
    }

    private static (DivuvoHelicopter, FakeHelicopterHost, FakeHelicopterSnapshot) Flying(FakeHelicopterSnapshot snapshot)
    {
        (FakeHelicopterHost host, DivuvoHelicopter heli) = FlyingOver(snapshot);
        return (heli, host, snapshot);
    }

    private static FakeHelicopterSnapshot Ship()
    {
        int hull = HullColumns * HullRows, sail = SailSide * SailSide;
        var snapshot = new FakeHelicopterSnapshot(hull + sail + SplinterPoints);
        ShipRenderVertex[] p = snapshot.Points;
        for (int i = 0; i < hull; i++)
        {
            p[i] = new ShipRenderVertex { X = -10f + (i % HullColumns), Y = i / HullColumns };
        }

        int cloth = ClothColour();
        for (int i = 0; i < sail; i++)
        {
            p[hull + i] = new ShipRenderVertex { X = -2f + (i % SailSide), Y = 8f + (i / SailSide) };
            Paint(ref p[hull + i], cloth);
        }

        for (int i = 0; i < SplinterPoints; i++)
        {
            p[hull + sail + i] = new ShipRenderVertex { X = 12f + (0.2f * i), Y = 12f + (0.1f * (i % 2)) };
        }

        snapshot.Triangles = [.. Grid(0, HullColumns, HullRows), .. Grid(hull, SailSide, SailSide), .. Strip(hull + sail, SplinterPoints)];
        return snapshot;
    }

    /// <summary>Two triangles for every cell of a grid of points laid row by row from <paramref name="first"/>.</summary>
    private static IEnumerable<uint> Grid(int first, int columns, int rows)
    {
        for (int r = 0; r + 1 < rows; r++)
        {
            for (int c = 0; c + 1 < columns; c++)
            {
                uint a = (uint)(first + (r * columns) + c), b = a + 1, d = a + (uint)columns, e = d + 1;
                foreach (uint i in new[] { a, b, d, b, e, d })
                {
                    yield return i;
                }
            }
        }
    }

    /// <summary>A strip of triangles joining <paramref name="count"/> points in a row.</summary>
    private static IEnumerable<uint> Strip(int first, int count)
    {
        for (int i = 0; i + 2 < count; i++)
        {
            yield return (uint)(first + i);
            yield return (uint)(first + i + 1);
            yield return (uint)(first + i + 2);
        }
    }

    /// <summary>The colour of the first cloth material of the structural table, read without touching the classes'
    /// shared cache (other tests read it at the same time).</summary>
    private static int ClothColour()
    {
        using var table = System.Text.Json.JsonDocument.Parse(DivuvoMaterialClasses.Resources.LoadText("NativeData/materials_structural")!);
        foreach (System.Text.Json.JsonElement row in table.RootElement.GetProperty("rows").EnumerateArray())
        {
            string? paint = row.TryGetProperty("paint", out System.Text.Json.JsonElement p) ? p.GetString() : null;
            string? colour = string.IsNullOrEmpty(paint) ? row.GetProperty("key").GetString() : paint;
            if (DivuvoMaterialClasses.TryParseColour(colour, out int key) && DivuvoMaterialClasses.ClassOf(key) == DivuvoMaterialClasses.Cloth)
            {
                return key;
            }
        }

        throw new InvalidOperationException("the structural table has no cloth");
    }

    private static void Paint(ref ShipRenderVertex v, int colour)
    {
        v.ColorR = (colour >> 16) / 255f;
        v.ColorG = ((colour >> 8) & 0xFF) / 255f;
        v.ColorB = (colour & 0xFF) / 255f;
    }
}
