using System.Numerics;
using Divuvo.Plane;
using Divuvo.Plane.Sky.Birds;
using Divuvo.Plane.Sky.Events;
using static Divuvo.Native.NativeApi;
using static Divuvo.Plane.Sky.Birds.DivuvoPlaneFlockBirds;
using static Divuvo.Plane.Sky.Birds.DivuvoPlaneFlockRules;

namespace Divuvo.Tests.Plane.Sky;

/// <summary>The five flock kinds against a plane laid out as a box on its picture grid: spawning, room in the sky, the strike zones, the
/// engine bird and the strike budget, and the marks on the skin.</summary>
public sealed class PlaneFlockBirdsTests
{
    private sealed class Acts : IDivuvoPlaneFlockActs
    {
        public int Motor, Strikes, Puffs;
        public readonly List<int> Zones = [];
        public readonly List<(float From, float To)> Startles = [];

        public void IntoMotor(Vector2 at, Kind kind) => Motor++;

        public int Struck(int zone, Vector2 at, bool loud, float fromX, float toX, float seconds)
        {
            Strikes++;
            Zones.Add(zone);
            Startles.Add((MathF.Min(fromX, toX), MathF.Max(fromX, toX)));
            return 0;
        }

        public void Puff(Vector2 at, Vector2 velocity, float size) => Puffs++;
    }

    private const int GridColumns = 44, GridRows = 12;

    /// <summary>The box plane's cell of a place named from its middle, m (a cell is a metre).</summary>
    private static Vector2 CellOf(float x, float y) => new(x + 21.5f, y + 3.5f);

    /// <summary>What the box plane's picture paints in a cell: a fuselage 41 cells long and 5 high, a fin 5 higher
    /// over its last 7 columns, two panes of cockpit glass on the roof near the nose, the engine's machinery under
    /// the wing.</summary>
    private static DivuvoPlaneFrame.Cell Painted(int c, int r) =>
        c == 23 && r == 0 ? DivuvoPlaneFrame.Cell.Engine
        : c is 38 or 39 && r == 5 ? DivuvoPlaneFrame.Cell.Glass
        : c >= 1 && c <= 41 && r >= 1 && r <= 5 ? DivuvoPlaneFrame.Cell.Body
        : c >= 1 && c <= 7 && r >= 6 && r <= 10 ? DivuvoPlaneFrame.Cell.Body : DivuvoPlaneFrame.Cell.Empty;

    /// <summary>A 40 m plane flying level at 60 m/s at 200 m, centred at the origin, drawn from a picture of one-metre
    /// cells (<see cref="Painted"/>): a fuselage 4 m high round its line at 200 m with a fin 5 m higher over its last
    /// 6 m, its engine under the wing, in a view 120 m wide and 68 m high. Turned, it is the same body half a turn
    /// round, flying toward -x with its nose at x = -20.</summary>
    private static DivuvoPlaneFlockPlane Plane(float sea = 0f, bool turned = false, float at = 0f)
    {
        var centre = new Vector2(at, 200f);
        Vector2 World(Vector2 cell) => centre + ((turned ? -1f : 1f) * (cell - CellOf(0f, 0f)));
        var vertices = new List<ShipRenderVertex>();
        for (int r = 0; r < GridRows; r++)
        {
            for (int c = 0; c < GridColumns; c++)
            {
                if (Painted(c, r) != DivuvoPlaneFrame.Cell.Empty)
                {
                    Vector2 w = World(new Vector2(c + 0.5f, r + 0.5f));
                    vertices.Add(new ShipRenderVertex { X = w.X, Y = w.Y, U = (c + 0.5f) / GridColumns, V = (r + 0.5f) / GridRows });
                }
            }
        }

        var grid = new DivuvoPlaneSkyGrid();
        Assert.True(grid.Fit(1, "box", vertices.ToArray(), vertices.Count, GridColumns, GridRows));
        DivuvoPlaneFrame frame = DivuvoPlaneFrame.From(GridColumns, GridRows, Painted, (c, r) => World(new Vector2(c + 0.5f, r + 0.5f)))!;
        var p = new DivuvoPlaneFlockPlane
        {
            Valid = true, Frame = frame, Grid = grid, A = World(frame.AxisFrom), Axis = turned ? -Vector2.UnitX : Vector2.UnitX,
            Up = turned ? -Vector2.UnitY : Vector2.UnitY, Scale = 1f, Centre = centre, Velocity = new Vector2(turned ? -60f : 60f, 0f),
            Share = 1f, HasMotor = true, Cam = centre, HalfW = 60f, HalfH = 34f, SeaAt = _ => sea,
        };
        p.Motor = World(CellOf(2f, -3f));
        p.Nose = World(frame.NoseTip);
        p.Points = vertices.Select(v => new Vector2(v.X, v.Y)).ToArray();
        p.PointCount = p.Points.Length;
        return p;
    }

    private static DivuvoPlaneFlockBirds Flocks(out Acts acts, int seed = 7, bool turned = false)
    {
        acts = new Acts();
        var f = new DivuvoPlaneFlockBirds(acts, new DivuvoPlaneFlockSky());
        f.Reseed(seed);
        f.SetPlane(Plane(turned: turned));
        return f;
    }

    [Theory]
    [InlineData(Kind.Flutter, 60f, BirdTern)]
    [InlineData(Kind.Flutter, 900f, BirdStarling)]
    [InlineData(Kind.Geese, 900f, BirdGoose)]
    [InlineData(Kind.Gulls, 60f, BirdGull)]
    [InlineData(Kind.Murmur, 60f, BirdStarling)]
    [InlineData(Kind.Raptors, 2000f, BirdEagle)]
    public void EachKindSpawnsItsSpeciesAheadOfThePlaneInView(Kind kind, float shown, byte species)
    {
        DivuvoPlaneFlockBirds f = Flocks(out _);
        int want = f.CountFor(kind);
        Assert.True(f.Spawn(kind, Meet.Through, want, harmless: false, below: false, float.NaN, shown));
        Assert.Equal(want, f.Count);
        Assert.Equal(1, f.LiveFlocks);
        foreach (Bird b in f.Birds)
        {
            Assert.Equal(species, b.Species);
            Assert.True(b.Position.X > 0f, $"{kind}: a bird spawned at x {b.Position.X}, behind the plane's middle");
            Assert.True(b.Position.Y > 1.5f, $"{kind}: a bird spawned at y {b.Position.Y}, in the sea");
        }

        // Through the plane's path: the flock lies across the plane's height.
        float lo = f.Birds.ToArray().Min(b => b.Position.Y), hi = f.Birds.ToArray().Max(b => b.Position.Y);
        Assert.True(lo < 215f && hi > 185f, $"{kind}: birds from {lo} to {hi} m miss the path at 200 m");
    }

    [Fact]
    public void TheWedgeKindAddsNothingAndABelowFlockFliesFarUnderThePlane()
    {
        DivuvoPlaneFlockBirds f = Flocks(out _);
        Assert.False(f.Spawn(Kind.Wedge, Meet.Through, 14, false, false, float.NaN, 900f));
        Assert.Equal(0, f.Count);

        Assert.True(f.Spawn(Kind.Geese, Meet.Through, 21, false, below: true, float.NaN, 8000f));
        Assert.Equal(Meet.Below, f.LastMeet);
        foreach (Bird b in f.Birds)
        {
            Assert.True(b.Far);
            Assert.True(b.Position.Y - 200f <= -14f + 1e-3f, $"a bird below flies {b.Position.Y - 200f} m from the plane");
        }
    }

    [Fact]
    public void RoomFirstDropsStraysThenSendsOffTheOldestAndNeverOutgrowsThePool()
    {
        DivuvoPlaneFlockBirds f = Flocks(out _);
        Assert.True(f.Spawn(Kind.Murmur, Meet.Through, 150, true, false, float.NaN, 60f));
        Assert.True(f.Spawn(Kind.Geese, Meet.Through, 29, true, false, float.NaN, 60f));
        Assert.True(f.Spawn(Kind.Murmur, Meet.Through, 71, true, false, float.NaN, 60f));
        Assert.Equal(250, f.Count);
        // Every bird in view but a few fleeing strays far out of it, which go first.
        Span<Bird> all = f.BirdsToSet;
        for (int i = 0; i < all.Length; i++)
        {
            all[i].Position = new Vector2(-50f + (i % 100), 225f + (i / 100));
        }

        for (int i = 0; i < 5; i++)
        {
            all[i].Mode = BirdFlee;
            all[i].Position = new Vector2(500f, 200f);
        }

        Assert.True(f.Spawn(Kind.Murmur, Meet.Through, 150, true, false, float.NaN, 60f));
        // 245 stay in view (leaving as their flocks were sent off), so the new one is cut to the 55 left under the cap.
        Assert.Equal(BirdsMost, f.Count);
        Assert.True(f.Birds.ToArray().Count(b => b.Flock == f.Birds[^1].Flock) >= 40, "the new murmuration keeps at least 40");
        Assert.Equal(1, f.Trimmed);
        Assert.True(f.Birds.ToArray().All(b => b.Position.X < 400f), "the far strays were dropped");

    }

    [Fact]
    public void AFifthFlockTakesTheOldestSlotAndItsBirdsLeave()
    {
        DivuvoPlaneFlockBirds f = Flocks(out _);
        for (int i = 0; i < Slots; i++)
        {
            Assert.True(f.Spawn(Kind.Gulls, Meet.Above, 5, true, false, float.NaN, 60f));
        }

        byte first = f.Birds[0].Flock;
        Assert.True(f.Spawn(Kind.Gulls, Meet.Above, 5, true, false, float.NaN, 60f));
        Assert.Equal(1, f.SentOff);
        Assert.Equal(Slots, f.LiveFlocks);
        Assert.True(f.SlotOf(first) < 0);
        f.Step(1f / 60f);
        Assert.All(f.Birds.ToArray().Where(b => b.Flock == first), b => Assert.NotEqual(BirdFly, b.Mode));
    }

    [Theory]
    [InlineData(38.5f, 5.5f, false, 1)] // cockpit glass
    [InlineData(40.5f, 4.5f, false, 1)] // the glass's frame, above the nose's line
    [InlineData(41f, 2f, false, 2)]     // nose
    [InlineData(30f, 5.5f, false, 0)]   // the cabin's roof behind the cockpit
    [InlineData(3f, 9f, false, 3)]      // fin
    [InlineData(20f, 1f, false, 0)]     // belly skin
    [InlineData(38.5f, 5.5f, true, 0)]  // an engine contact is never a zone
    public void StrikeZones(float x, float y, bool motor, int zone)
    {
        DivuvoPlaneFlockPlane p = Plane();
        Vector2 cell = p.Cell(p.World(new Vector2(x, y)));
        Assert.Equal(zone, p.Zone(cell, motor));
    }

    [Fact]
    public void TheFirstEngineBirdGoesInAndASecondEngineContactIsASkinStrikeWithinTheBudget()
    {
        DivuvoPlaneFlockBirds f = Flocks(out Acts acts);
        Assert.True(f.Spawn(Kind.Gulls, Meet.Above, 6, harmless: false, below: false, float.NaN, 60f));
        DivuvoPlaneFlockPlane p = Plane();
        Span<Bird> birds = f.BirdsToSet;
        // Two hunters in the engine box, the rest clear of the plane.
        for (int i = 0; i < birds.Length; i++)
        {
            birds[i].Hunter = i < 2;
            birds[i].Glass = false;
            birds[i].Position = i < 2 ? p.Motor + new Vector2(0.2f * i, 0f) : new Vector2(50f, 230f);
            birds[i].Velocity = Vector2.Zero;
        }

        f.Step(1f / 60f);
        Assert.Equal(1, acts.Motor);
        Assert.Equal(1, f.StrikesMotor);
        Assert.Equal(1, f.StrikesBody);
        Assert.Equal([0], acts.Zones);
        Assert.Equal(5, f.Count);
        Assert.Equal(2, f.SlotsNow.ToArray().Single(s => s.Id != 0).Strikes);
    }

    /// <summary>A strike at the nose or the glass startles the seats just behind the nose, back along the plane, and
    /// not the air ahead of it, whichever way the plane flies.</summary>
    [Theory]
    [InlineData(40.5f, 1.5f, 2, false)] // the nose's chin
    [InlineData(40.5f, 1.5f, 2, true)]
    [InlineData(38.5f, 5.5f, 1, false)] // the cockpit's roof glass
    [InlineData(38.5f, 5.5f, 1, true)]
    public void ANoseOrGlassStrikeStartlesTheSeatsBehindTheNose(float x, float y, int zone, bool turned)
    {
        DivuvoPlaneFlockBirds f = Flocks(out Acts acts, turned: turned);
        Assert.True(f.Spawn(Kind.Raptors, Meet.Above, 3, harmless: false, below: false, float.NaN, 2000f));
        DivuvoPlaneFlockPlane p = Plane(turned: turned);
        Span<Bird> birds = f.BirdsToSet;
        for (int i = 0; i < birds.Length; i++)
        {
            birds[i].Hunter = false;
            birds[i].Glass = false;
            birds[i].React = 0f;
            birds[i].Position = i == 0 ? p.World(new Vector2(x, y)) : p.World(CellOf(0f, 40f));
            birds[i].Velocity = Vector2.Zero;
        }

        f.Step(1f / 60f);
        Assert.Equal([zone], acts.Zones);
        (float from, float to) = Assert.Single(acts.Startles);
        // The first seats lie 3 to 8 m behind the nose; 5 m ahead of it is open air.
        foreach (float back in new[] { 3f, 8f })
        {
            float seat = (p.Nose - (back * p.Axis)).X;
            Assert.True(seat >= from && seat <= to, $"a seat {back} m behind the nose at x {seat} lies outside the startle {from}..{to}");
        }

        float air = (p.Nose + (5f * p.Axis)).X;
        Assert.False(air >= from && air <= to, $"the startle {from}..{to} reaches 5 m ahead of the nose, x {air}");
    }

    /// <summary>The world recentres 2 km under the plane while a flock is out: the birds (with the homes gulls and
    /// eagles keep as places in the air) and the feathers move with it, so every bird flies on round the plane just as
    /// it would have without the recentre.</summary>
    [Theory]
    [InlineData(Kind.Flutter)]
    [InlineData(Kind.Geese)]
    [InlineData(Kind.Gulls)]
    [InlineData(Kind.Murmur)]
    [InlineData(Kind.Raptors)]
    public void AFlockAndItsFeathersMoveWithTheWorldsRecentre(Kind kind)
    {
        const float Shift = -2007f;
        var skies = new[] { new DivuvoPlaneFlockSky(), new DivuvoPlaneFlockSky() };
        var runs = new DivuvoPlaneFlockBirds[2];
        for (int r = 0; r < 2; r++)
        {
            runs[r] = new DivuvoPlaneFlockBirds(new Acts(), skies[r]);
            runs[r].Reseed(11);
            runs[r].SetPlane(Plane());
            Assert.True(runs[r].Spawn(kind, Meet.Above, 12, harmless: true, below: false, float.NaN, 900f));
            runs[r].FeatherBurst(new Vector2(5f, 203f), new Vector2(30f, 0f), 10, BirdGull, 1f);
        }

        for (int frame = 0; frame < 120; frame++)
        {
            if (frame == 30)
            {
                runs[1].Rebase(Shift);
                skies[1].Rebase(Shift);
            }

            for (int r = 0; r < 2; r++)
            {
                runs[r].SetPlane(Plane(at: r == 1 && frame >= 30 ? Shift : 0f));
                runs[r].Step(1f / 60f);
                skies[r].StepFeathers(1f / 60f);
            }
        }

        Bird[] still = runs[0].Birds.ToArray(), moved = runs[1].Birds.ToArray();
        Assert.NotEmpty(still);
        Assert.Equal(still.Length, moved.Length);
        for (int i = 0; i < still.Length; i++)
        {
            Vector2 off = moved[i].Position - new Vector2(Shift, 0f) - still[i].Position;
            Assert.True(off.Length() < 0.05f, $"bird {i} of the {kind} is {off} m from where it flies without the recentre");
        }

        for (int i = 0; i < DivuvoPlaneFlockSky.FeatherPool; i++)
        {
            Vector2 off = skies[1].Feathers[i].Position - new Vector2(Shift, 0f) - skies[0].Feathers[i].Position;
            Assert.True(skies[0].Feathers[i].Life <= 0f || off.Length() < 0.05f, $"feather {i} is {off} m off");
        }
    }

    [Fact]
    public void WithTheBudgetSpentATouchIsANearMissPushedOffTheSkin()
    {
        DivuvoPlaneFlockBirds f = Flocks(out Acts acts);
        Assert.True(f.Spawn(Kind.Raptors, Meet.Above, 3, harmless: false, below: false, float.NaN, 2000f));
        DivuvoPlaneFlockPlane p = Plane();
        Span<Bird> birds = f.BirdsToSet;
        for (int i = 0; i < birds.Length; i++)
        {
            birds[i].Hunter = false;
            birds[i].Glass = false;
            birds[i].React = 0f;
            birds[i].Position = p.World(CellOf(-5f + (8f * i), 2.3f));
            birds[i].Velocity = Vector2.Zero;
        }

        f.Step(1f / 60f);
        // An eagle flock strikes once; the other two are put off the skin on their side and flee at half the speed.
        Assert.Equal(1, f.Strikes);
        Assert.Equal(2, f.NearMisses);
        foreach (Bird b in f.Birds)
        {
            if (!b.Struck)
            {
                Assert.Equal(BirdFlee, b.Mode);
                Assert.True(b.Position.Y - 200f > 2f + 1.25f + 0.5f, $"a near miss left a bird at {b.Position.Y - 200f} m over the axis");
            }
        }
    }

    [Fact]
    public void AHarmlessOrPassingFlockPlansNoStrikeAndADeadEngineGetsNoHunter()
    {
        DivuvoPlaneFlockBirds f = Flocks(out _);
        f.Spawn(Kind.Geese, Meet.Above, 21, harmless: false, below: false, float.NaN, 900f);
        Assert.DoesNotContain(f.Birds.ToArray(), b => b.Hunter || b.Glass);
        f.Clear();
        f.Spawn(Kind.Murmur, Meet.Through, 100, harmless: true, below: false, float.NaN, 60f);
        Assert.DoesNotContain(f.Birds.ToArray(), b => b.Hunter || b.Glass);

        DivuvoPlaneFlockPlane dead = Plane();
        dead.HasMotor = false;
        for (int seed = 1; seed <= 20; seed++)
        {
            f.Clear();
            f.Reseed(seed);
            f.SetPlane(dead);
            f.Spawn(Kind.Geese, Meet.Through, 21, harmless: false, below: false, float.NaN, 900f);
            Assert.DoesNotContain(f.Birds.ToArray(), b => b.Hunter);
        }
    }

    [Fact]
    public void MarksRideTheirPointsAndOnlyAFadingMarkMakesRoom()
    {
        DivuvoPlaneFlockBirds f = Flocks(out _);
        DivuvoPlaneFlockPlane p = Plane();
        for (int i = 0; i < MarksMost; i++)
        {
            f.MarkAt(i, p.Points![i], MarkDent, 1.2f, 0f);
        }

        f.MarkAt(20, p.Points![20], MarkSplat, 2f, 6.5f);
        Assert.Equal(MarksMost, f.Marks.Length);
        Assert.DoesNotContain(f.Marks.ToArray(), m => m.Cell == MarkSplat);

        f.Clear();
        f.MarkAt(0, p.Points![0], MarkSplat, 2f, 6.5f);
        for (int i = 1; i < MarksMost; i++)
        {
            f.MarkAt(i, p.Points![i], MarkDent, 1.2f, 0f);
        }

        f.MarkAt(20, p.Points![20], MarkSmudge, 1f, 8f);
        Assert.Equal(MarksMost, f.Marks.Length);
        Assert.Equal(MarkSmudge, f.Marks[^1].Cell);
        Assert.DoesNotContain(f.Marks.ToArray(), m => m.Cell == MarkSplat);

        // A splat fades and ends; a dent stays.
        f.Clear();
        f.MarkAt(0, p.Points![0], MarkSplat, 2f, 6.5f);
        f.MarkAt(1, p.Points![1], MarkDent, 1.2f, 0f);
        for (int i = 0; i < 420; i++)
        {
            f.StepMarks(1f / 60f);
        }

        Assert.Equal([MarkDent], f.Marks.ToArray().Select(m => m.Cell));
    }

    [Fact]
    public void BirdsNearTheSeaAreHeldOverItAndScatterFromThePlane()
    {
        DivuvoPlaneFlockBirds f = Flocks(out _);
        f.Spawn(Kind.Flutter, Meet.Through, 10, harmless: true, below: false, float.NaN, 60f);
        Span<Bird> birds = f.BirdsToSet;
        birds[0].Position = new Vector2(40f, 0.5f);
        birds[0].Velocity = new Vector2(0f, -5f);
        f.SetPlane(Plane() with { });
        f.Step(1f / 60f);
        Bird low = f.Birds.ToArray().First(b => b.Position.X > 30f && b.Position.Y < 10f);
        Assert.True(low.Position.Y >= 1.5f && low.Velocity.Y >= 3f, $"a bird at sea level stays at {low.Position.Y} m, climbing {low.Velocity.Y} m/s");

        // The flutter ahead of the plane notices it and scatters.
        for (int i = 0; i < 60; i++)
        {
            f.Step(1f / 60f);
        }

        Assert.True(f.Fled > 0, "no bird of the flutter fled from the plane flying into it");
        Assert.Equal(0, f.Strikes);
    }
}
