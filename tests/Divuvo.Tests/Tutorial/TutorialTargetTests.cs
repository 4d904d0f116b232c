using System.Numerics;
using Divuvo.Tutorial;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Tutorial;

/// <summary>The lesson's targets on the ship: whether the bow came off, and whether a touch lands on the lane.</summary>
public sealed class TutorialTargetTests
{
    /// <summary>A strip of points joined in a chain by springs; the link between the stern part and the bow part is
    /// left out, so the bow part is a piece of its own with <paramref name="bowPoints"/> points.</summary>
    private static (int Count, StructuralLineElement[] Springs) Hull(int sternPoints, int bowPoints, bool cut)
    {
        int n = sternPoints + bowPoints;
        var springs = new List<StructuralLineElement>();
        for (int i = 0; i + 1 < n; i++)
        {
            if (cut && i == sternPoints - 1)
            {
                continue;
            }

            springs.Add(new StructuralLineElement { ShipId = 0, PointIndexA = (uint)i, PointIndexB = (uint)(i + 1) });
        }

        return (n, springs.ToArray());
    }

    [Theory]
    [InlineData(119, true, false)]
    [InlineData(120, true, true)]
    [InlineData(400, false, false)]
    public void ABowIsSeveredWhenItsPieceHasAtLeastOneHundredTwentyPoints(int bowPoints, bool cut, bool severed)
    {
        (int n, StructuralLineElement[] springs) = Hull(300, bowPoints, cut);
        var check = new DivuvoTutorialBowCheck();
        Assert.Equal(severed, check.Check(n, n - 1, 0, ReadOnlySpan<uint>.Empty, springs, ReadOnlySpan<StructuralLineElement>.Empty));
        Assert.Equal(cut ? bowPoints : n, check.PieceSize);
        Assert.Equal(1, check.Checks);
    }

    /// <summary>A hull block 20 m long and 5 m high (a point every 0.5 m, joined to its neighbours), a mast standing
    /// on its deck at x 15 and a yard reaching forward from the mast 12 m up. A cut ahead of the mast frees only the
    /// hull ahead of it: the yard reaches over the line but hangs from the mast. A cut aft of the mast takes the mast
    /// and its yard with the bow.</summary>
    [Theory]
    [InlineData(17f, 30)]
    [InlineData(13f, 110 + 20 + 9)]
    public void ACutAlongTheBowLineFreesWhatNoMastAftOfItHolds(float cutX, int freed)
    {
        var points = new List<ShipRenderVertex>();
        var springs = new List<StructuralLineElement>();
        int Add(float x, float y)
        {
            points.Add(new ShipRenderVertex { X = x, Y = y });
            return points.Count - 1;
        }

        void Join(int a, int b) => springs.Add(new StructuralLineElement { ShipId = 0, PointIndexA = (uint)a, PointIndexB = (uint)b });
        var hull = new int[40, 10];
        for (int c = 0; c < 40; c++)
        {
            for (int r = 0; r < 10; r++)
            {
                hull[c, r] = Add(0.5f * c, 0.5f * r);
                if (c > 0)
                {
                    Join(hull[c - 1, r], hull[c, r]);
                }

                if (r > 0)
                {
                    Join(hull[c, r - 1], hull[c, r]);
                }
            }
        }

        int below = hull[30, 9], yardFoot = -1;
        for (int r = 0; r < 20; r++)
        {
            int m = Add(15f, 5f + 0.5f * r);
            Join(below, m);
            below = m;
            if (r == 14)
            {
                yardFoot = m;
            }
        }

        int left = yardFoot;
        for (int i = 1; i <= 9; i++)
        {
            int y = Add(15f + 0.5f * i, 12f);
            Join(left, y);
            left = y;
        }

        var check = new DivuvoTutorialBowCheck();
        Assert.Equal(freed, check.FreedByCut(points.ToArray(), hull[0, 0], cutX, 1f, -1f, 5f, ReadOnlySpan<uint>.Empty, springs.ToArray()));
        Assert.Equal(0, check.FreedByCut(points.ToArray(), -1, cutX, 1f, -1f, 5f, ReadOnlySpan<uint>.Empty, springs.ToArray()));
    }

    /// <summary>A 300-point stern and a bow ahead of the line joined in a chain, with the links after the given points
    /// left out; a point listed as broken out has no link at all (the hammer destroyed it).</summary>
    [Theory]
    [InlineData(140, new[] { 299, 369 }, new int[0], true, 140)]
    [InlineData(130, new[] { 299 }, new[] { 400, 401, 402, 403, 404, 405, 406, 407, 408, 409, 410, 411 }, false, 118)]
    [InlineData(200, new[] { 369 }, new int[0], true, 130)]
    [InlineData(200, new int[0], new int[0], false, 500)]
    public void WhatCameOffAheadOfTheLineCountsAsOneBowHoweverItBrokeUp(int bowPoints, int[] cutsAfter, int[] brokenOut, bool severed, int cutOff)
    {
        int n = 300 + bowPoints;
        var springs = new List<StructuralLineElement>();
        for (int i = 0; i + 1 < n; i++)
        {
            if (!cutsAfter.Contains(i) && !brokenOut.Contains(i) && !brokenOut.Contains(i + 1))
            {
                springs.Add(new StructuralLineElement { ShipId = 0, PointIndexA = (uint)i, PointIndexB = (uint)(i + 1) });
            }
        }

        bool[] ahead = Enumerable.Range(0, n).Select(i => i >= 300).ToArray();
        var check = new DivuvoTutorialBowCheck();
        Assert.Equal(severed, check.Check(n, n - 1, 0, ReadOnlySpan<uint>.Empty, springs.ToArray(), ReadOnlySpan<StructuralLineElement>.Empty, ahead));
        Assert.Equal(cutOff, check.PieceSize);
        if (cutsAfter.Length > 1)
        {
            // Without the marks only the stem's own piece counts, and 70 points are a splinter.
            Assert.False(check.Check(n, n - 1, 0, ReadOnlySpan<uint>.Empty, springs.ToArray(), ReadOnlySpan<StructuralLineElement>.Empty));
        }
    }

    [Fact]
    public void TrianglesRopesAndTheOtherShipJoinAsTheyShould()
    {
        (int n, StructuralLineElement[] springs) = Hull(300, 150, cut: true);
        var check = new DivuvoTutorialBowCheck();
        // A rope across the cut holds the bow on; one of the second ship does not.
        var rope = new[] { new StructuralLineElement { ShipId = 0, PointIndexA = 10, PointIndexB = 400 } };
        var other = new[] { new StructuralLineElement { ShipId = 1, PointIndexA = 10, PointIndexB = 400 } };
        Assert.False(check.Check(n, n - 1, 0, ReadOnlySpan<uint>.Empty, springs, rope));
        Assert.True(check.Check(n, n - 1, 0, ReadOnlySpan<uint>.Empty, springs, other));
        // A triangle over the cut joins too; one whose index lies beyond the points is skipped.
        Assert.False(check.Check(n, n - 1, 0, new uint[] { 299, 300, 301 }, springs, ReadOnlySpan<StructuralLineElement>.Empty));
        Assert.True(check.Check(n, n - 1, 0, new uint[] { 299, 300, 9999 }, springs, ReadOnlySpan<StructuralLineElement>.Empty));
        int checks = check.Checks;
        Assert.False(check.Check(n, -1, 0, ReadOnlySpan<uint>.Empty, springs, ReadOnlySpan<StructuralLineElement>.Empty));
        Assert.False(check.Check(n, n, 0, ReadOnlySpan<uint>.Empty, springs, ReadOnlySpan<StructuralLineElement>.Empty));
        Assert.Equal(checks, check.Checks);
    }

    [Theory]
    [InlineData(5f, 0.13f, false)]
    [InlineData(5f, 0.11f, true)]
    [InlineData(10f + 0.22f * 20f - 0.01f, 0f, true)]
    [InlineData(10f + 0.23f * 20f, 0f, false)]
    [InlineData(-0.22f * 20f + 0.01f, 0f, true)]
    public void ATouchLandsWithinATenthOfTheViewPastAnEndAndAnEighthToTheSide(float along, float sideShare, bool accepted)
    {
        const float view = 20f;
        var lane = new DivuvoTutorialLane(DivuvoTutorialArea.BowLine, new Vector2(0f, 0f), new Vector2(10f, 0f));
        Assert.Equal(accepted, DivuvoTutorialLaneAcceptance.Accepts(lane, new Vector2(along, sideShare * view), view));
    }

    [Fact]
    public void TheBowLineCountsTheFingersStrokeOneAndEightTenthsTimesAndNeverBackwards()
    {
        var bow = new DivuvoTutorialLane(DivuvoTutorialArea.BowLine, new Vector2(0f, 40f), new Vector2(0f, -10f));
        var rig = bow with { Area = DivuvoTutorialArea.MainmastRig };
        Vector2 start = new(0.5f, 38f);
        Assert.Equal(18f, DivuvoTutorialLaneAcceptance.Progress(bow, start, start - new Vector2(0f, 10f), 0f), 4);
        Assert.Equal(10f, DivuvoTutorialLaneAcceptance.Progress(rig, start, start - new Vector2(0f, 10f), 0f), 4);
        Assert.Equal(18f, DivuvoTutorialLaneAcceptance.Progress(bow, start, start - new Vector2(0f, 2f), 18f), 4);
        Assert.Equal(50f, DivuvoTutorialLaneAcceptance.Progress(bow, start, start - new Vector2(0f, 40f), 18f), 4);
    }

    [Fact]
    public void TheCalmDayKeepsTheWorldsOwnNumbersWhereItNeedsThem()
    {
        var active = new EnvironmentConfig { StructSize = 88, SchemaVersion = 2, DaylightCycleDurationMinutes = 0, StormLength = 42u, Flags = 31 };
        EnvironmentConfig calm = DivuvoTutorialWorldOverride.CalmDay(active, 17);
        Assert.Equal((88u, 2u, 1u, 42u, 17UL, 0u), (calm.StructSize, calm.SchemaVersion, calm.DaylightCycleDurationMinutes, calm.StormLength,
            calm.ExpectedRevision, calm.Reserved));
        Assert.Equal((0u, 0u, 0u), (calm.RogueWaveInterval, calm.TsunamiInterval, calm.StormInterval));
    }

    [Fact]
    public void TheVignetteIsClearInTheMiddleAndDarkestAtTheCorners()
    {
        byte[] pixels = DivuvoTutorialView.VignettePixels();
        byte At(int x, int y) => pixels[4 * (y * 128 + x) + 3];
        Assert.Equal(0, At(64, 64));
        Assert.Equal(87, At(0, 0));
        Assert.Equal(87, At(127, 127));
        Assert.InRange((int)At(0, 64), 40, 46);
    }
    /// <summary>The mainmast found in the hammer beat (its top at x 2, 50 m up) is found again in a later beat whose box
    /// misses it because the galleon has settled 8 m by the bow and drifted 3 m: its top vertex says where it stands now.
    /// A mast never found, or whose vertex is gone (fewer points, or no position), gives none.</summary>
    [Theory]
    [InlineData("settled", 5f)]
    [InlineData("never found", float.NaN)]
    [InlineData("fewer points", float.NaN)]
    [InlineData("no position", float.NaN)]
    public void AMastOnceFoundIsFollowedByItsTopVertexWhenALaterBoxMissesIt(string later, float expectedX)
    {
        var standing = new[]
        {
            new ShipRenderVertex { X = -10f, Y = 2f }, new ShipRenderVertex { X = 2f, Y = 30f }, new ShipRenderVertex { X = 2.1f, Y = 50.4f },
            new ShipRenderVertex { X = 8f, Y = 49f },
        };
        int vertex = -1;
        if (later != "never found")
        {
            Assert.Equal(2f, DivuvoTutorialDriver.FollowMast(2f, 50.5f, standing, ref vertex));
            Assert.Equal(2, vertex);
        }

        ShipRenderVertex[] settled = standing.Select(p => new ShipRenderVertex { X = p.X + 2.9f, Y = p.Y - 8f }).ToArray();
        ReadOnlySpan<ShipRenderVertex> now = later switch
        {
            "fewer points" => settled.AsSpan(0, 2),
            "no position" => new[] { settled[0], settled[1], new ShipRenderVertex { X = float.NaN, Y = float.NaN }, settled[3] },
            _ => settled,
        };
        Assert.Equal(expectedX, DivuvoTutorialDriver.FollowMast(float.NaN, 50.5f, now, ref vertex), 3);
    }

    /// <summary>Whether the mainmast still stands as the watch opens, from its box and the vertex that was nearest its
    /// top (50 m above the sea when found): a box that finds it, or a top only settled with the hull, stands; a top
    /// lying near the water, or a vertex that is gone, is down.</summary>
    [Theory]
    [InlineData("the box finds it", true, 50f, false)]
    [InlineData("settled 8 m by the bow, out of its box", false, 42f, false)]
    [InlineData("heeled far over, out of its box", false, 30f, false)]
    [InlineData("lying across the deck", false, 6f, true)]
    [InlineData("in the water", false, -1f, true)]
    [InlineData("its top vertex gone", false, float.NaN, true)]
    public void TheMainmastIsDownWhenItsBoxIsEmptyAndItsTopLiesLow(string name, bool boxed, float topY, bool down)
    {
        var vertices = new[] { new ShipRenderVertex { X = -10f, Y = 2f }, new ShipRenderVertex { X = 2.1f, Y = topY } };
        Assert.True(down == DivuvoTutorialDriver.MastTopDown(boxed, 1, vertices, static _ => 0f, 1f), name);
    }

    [Fact]
    public void AMastNeverFoundIsNeverDown() =>
        Assert.False(DivuvoTutorialDriver.MastTopDown(false, -1, ReadOnlySpan<ShipRenderVertex>.Empty, static _ => 0f, 1f));
    /// <summary>A mast 33 m tall stands on a hull whose foot point is at the origin and whose aft point 8 m astern, all
    /// three remembered standing. Then the whole ship is turned by <paramref name="heelDegrees"/> about the foot and
    /// dropped by <paramref name="dropMetres"/>, and the top moved to (<paramref name="topX"/>, <paramref name="topY"/>)
    /// in the ship's own frame (NaN: the point is gone), of which the first <paramref name="pointCount"/> are there (2: the top is
    /// past them). A ship that heels, pitches or
    /// sinks carries her mast with her; a mast cut low and leaning on its sails or hanging off the hull keeps its top
    /// high above the sea and loses few springs, but its top no longer stands over its foot.</summary>
    [Theory]
    [InlineData("standing", 0f, 0f, 0f, 33f, 3, false)]
    [InlineData("swaying in a seaway", 0f, 0f, 1.4f, 32.9f, 3, false)]
    [InlineData("heeled 25 degrees, settled 6 m by the bow", 25f, 6f, 0f, 33f, 3, false)]
    [InlineData("on end as she goes down, swaying", -70f, 20f, -1.2f, 32.9f, 3, false)]
    [InlineData("leaning 15 degrees on its sails", 0f, 0f, -8.5f, 31.9f, 3, true)]
    [InlineData("leaning 15 degrees on a heeled ship", 20f, 3f, -8.5f, 31.9f, 3, true)]
    [InlineData("hanging off the hull by its sails, top still 13 m up", 0f, 0f, -14.7f, 12.8f, 3, true)]
    [InlineData("top point gone", 0f, 0f, float.NaN, float.NaN, 3, true)]
    [InlineData("top point past the points there are", 0f, 0f, 0f, 33f, 2, true)]
    public void AMastIsDownWhenItsTopNoLongerStandsOverItsFoot(string name, float heelDegrees, float dropMetres, float topX, float topY, int pointCount,
        bool down)
    {
        static ShipRenderVertex[] Ship(float degrees, float drop, Vector2 top)
        {
            float a = degrees * MathF.PI / 180f;
            Vector2 Place(Vector2 p) => new(p.X * MathF.Cos(a) - p.Y * MathF.Sin(a), p.X * MathF.Sin(a) + p.Y * MathF.Cos(a) - drop);
            Vector2 aft = Place(new Vector2(-8f, 0f)), foot = Place(Vector2.Zero), t = float.IsFinite(top.X) ? Place(top) : top;
            return [new ShipRenderVertex { X = aft.X, Y = aft.Y }, new ShipRenderVertex { X = foot.X, Y = foot.Y }, new ShipRenderVertex { X = t.X, Y = t.Y }];
        }

        var stand = new DivuvoTutorialMastStand();
        Assert.True(stand.Remember(Ship(0f, 0f, new Vector2(0f, 33f)), 2, 1, 0));
        Assert.Equal(33f, stand.Height, 3);
        ShipRenderVertex[] ship = Ship(heelDegrees, dropMetres, new Vector2(topX, topY));
        Assert.True(stand.Down(ship.AsSpan(0, pointCount)) == down, name + ": lean " + stand.LastLean);

        // The watch's ring rides a standing mast 21 m up from its foot, along the mast however far the ship is over;
        // a mast that is down has no ring.
        Assert.Equal(!down, stand.TryPointUpMast(ship.AsSpan(0, pointCount), 21f, out Vector2 ring));
        if (!down)
        {
            Vector2 foot = new(ship[1].X, ship[1].Y), top = new(ship[2].X, ship[2].Y);
            Assert.Equal(21f, Vector2.Distance(foot, ring), 3);
            Assert.Equal(1f, Vector2.Dot(Vector2.Normalize(ring - foot), Vector2.Normalize(top - foot)), 3);
        }
    }

    /// <summary>A stand the hull points are gone from cannot tell (the older box-and-top look decides then); one never
    /// remembered, or remembered from points that are not there, tells nothing either.</summary>
    [Fact]
    public void AMastStandCannotTellWithoutItsHullPoints()
    {
        ShipRenderVertex[] ship = [new() { X = -8f }, new() { X = 0f }, new() { X = 0f, Y = 33f }];
        var stand = new DivuvoTutorialMastStand();
        Assert.Null(stand.Down(ship));
        Assert.False(stand.Remember(ship, 2, 1, 1));
        Assert.False(stand.Remember(ship, 2, 1, 5));
        Assert.False(stand.Known);
        Assert.True(stand.Remember(ship, 2, 1, 0));
        ship[1].X = float.NaN;
        Assert.Null(stand.Down(ship));
        Assert.Null(stand.Down(ship.AsSpan(0, 1)));
    }
}
