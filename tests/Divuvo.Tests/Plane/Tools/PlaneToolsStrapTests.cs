using Divuvo.Plane;
using Divuvo.Plane.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Plane.Tools;

/// <summary>Where the tools strap on: the belly, roof, tail and nose points of the plane's main piece, over a small
/// fuselage with a fin, a torn-off scrap behind its tail, a point lost to the picture and a stray point under it.</summary>
public sealed class PlaneToolsStrapTests
{
    /// <summary>A fuselage of <paramref name="columns"/> columns <paramref name="step"/> m apart: the belly row first
    /// (sagging to its lowest in the middle, or flat), then the roof row at 2 m, joined into one strip of triangles.</summary>
    private static (List<ShipRenderVertex> Points, List<uint> Indices) Fuselage(int columns, float step, bool sag)
    {
        var points = new List<ShipRenderVertex>();
        var indices = new List<uint>();
        float middle = (columns - 1) * step / 2f;
        for (int c = 0; c < columns; c++)
        {
            float x = c * step;
            points.Add(new ShipRenderVertex { X = x, Y = sag ? 0.05f * MathF.Abs(x - middle) : 0f });
        }

        for (int c = 0; c < columns; c++)
        {
            points.Add(new ShipRenderVertex { X = c * step, Y = 2f });
        }

        for (uint c = 0; c + 1 < columns; c++)
        {
            uint top = (uint)columns + c;
            indices.AddRange([c, c + 1, top, c + 1, top + 1, top]);
        }

        return (points, indices);
    }

    /// <summary>The 21-column fuselage 20 m long (points 0–20 the belly, 21–41 the roof) with a fin over its tail (42),
    /// a point whose height the picture lost (43), a scrap torn off behind the tail on its middle line (44–46) and a
    /// point in no triangle far under the belly (47).</summary>
    private static (ShipRenderVertex[] Points, PlanePieces Pieces) Plane(bool sag)
    {
        (List<ShipRenderVertex> points, List<uint> indices) = Fuselage(21, 1f, sag);
        points.Add(new ShipRenderVertex { X = 0.5f, Y = 5f });
        indices.AddRange([21u, 22u, 42u]);
        points.Add(new ShipRenderVertex { X = 5f, Y = float.NaN });
        indices.AddRange([30u, 31u, 43u]);
        points.Add(new ShipRenderVertex { X = -3f, Y = 1f });
        points.Add(new ShipRenderVertex { X = -2f, Y = 1f });
        points.Add(new ShipRenderVertex { X = -2.5f, Y = 0.5f });
        indices.AddRange([44u, 45u, 46u]);
        points.Add(new ShipRenderVertex { X = 8.4f, Y = -10f });
        return (points.ToArray(), Masked(points.Count, indices));
    }

    private static PlanePieces Masked(int n, List<uint> indices)
    {
        var pieces = new PlanePieces();
        pieces.Build(n, indices.ToArray(), indices.Count);
        return pieces;
    }

    public static TheoryData<string, float, bool, int> Picks => new()
    {
        // At 42 % the station is 8.4 m: the lowest belly point within 1.5 m (x 9), not the nearest (x 8), and not the
        // stray point straight under it.
        { "Belly", 0.42f, true, 9 },
        // A flat belly ties x 7, 8 and 9: the earlier vertex stays.
        { "Belly", 0.42f, false, 7 },
        // A share past the end is held to the nose's station.
        { "Belly", 1.5f, true, 19 },
        // The roof over the tail is the fin's tip.
        { "Roof", 0.02f, true, 42 },
        // A level roof ties x 9, 10 and 11: the earlier vertex stays.
        { "Roof", 0.5f, true, 30 },
        // The rearmost point on the middle line, not the torn scrap behind it; the lost point does not spoil the mean.
        { "Tail", 0.5f, true, 0 },
        { "Nose", 0.5f, true, 20 },
    };

    [Theory]
    [MemberData(nameof(Picks))]
    public void TheStrapPointIsTheMainPiecesExtremeNearItsStation(string strap, float along, bool sag, int expected)
    {
        (ShipRenderVertex[] points, PlanePieces pieces) = Plane(sag);
        Assert.True(DivuvoPlaneToolsFrame.StrapPoint(points, pieces, Enum.Parse<DivuvoPlaneToolsStrap>(strap), along, out int vertex));
        Assert.Equal(expected, vertex);
    }

    public static TheoryData<int, float, bool> Sizes => new()
    {
        // Columns and their spacing, then whether the plane has a strap point.
        { 8, 2f, true },     // 16 points, 14 m
        { 7, 2f, false },    // 14 points: too few however long
        { 11, 1f, true },    // exactly 10 m
        { 10, 1f, false },   // 9 m
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void APlaneOfFewPointsOrUnderTenMetresHasNoStrapPoint(int columns, float step, bool found)
    {
        (List<ShipRenderVertex> points, List<uint> indices) = Fuselage(columns, step, sag: false);
        Assert.Equal(found, DivuvoPlaneToolsFrame.StrapPoint(points.ToArray(), Masked(points.Count, indices), DivuvoPlaneToolsStrap.Belly, 0.5f, out int vertex));
        Assert.Equal(found, vertex >= 0);
    }

    [Fact]
    public void AStationOverAGapHasNoStrapPoint()
    {
        // The front half drawn 10 m further on (a long stretched triangle between): nothing within 1.5 m of mid-span.
        (List<ShipRenderVertex> points, List<uint> indices) = Fuselage(21, 1f, sag: false);
        for (int i = 0; i < points.Count; i++)
        {
            ShipRenderVertex p = points[i];
            p.X += p.X > 10f ? 10f : 0f;
            points[i] = p;
        }

        ShipRenderVertex[] drawn = points.ToArray();
        PlanePieces pieces = Masked(drawn.Length, indices);
        Assert.False(DivuvoPlaneToolsFrame.StrapPoint(drawn, pieces, DivuvoPlaneToolsStrap.Belly, 0.5f, out int vertex));
        Assert.Equal(-1, vertex);
        Assert.True(DivuvoPlaneToolsFrame.StrapPoint(drawn, pieces, DivuvoPlaneToolsStrap.Belly, 0.75f, out vertex));
    }
}
