using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Bench.Presentation;

/// <summary>
/// A square grid hull for the ship benchmarks: points <c>spacing</c> apart around <c>centreX</c>, the bottom row at
/// y = −5, each point a hundredth of a metre to the left in the previous pose, and two triangles per cell.
/// </summary>
internal static class BenchGridShip
{
    public static int Width(int points) => (int)MathF.Sqrt(points * 2f);

    public static int TriangleIndexCount(int points)
    {
        int width = Width(points);
        return (width - 1) * (points / width - 1) * 6;
    }

    public static void FillPoints(int points, float spacing, float centreX, uint shipId, ShipRenderVertex[] v, Vec2[] previous)
    {
        int width = Width(points);
        for (int i = 0; i < points; i++)
        {
            float x = (i % width) * spacing - width * spacing * 0.5f + centreX, y = (i / width) * spacing - 5f;
            v[i] = new ShipRenderVertex { X = x, Y = y, U = (i % width) / (float)width, V = 0.5f, ColorR = 0.5f, ColorG = 0.5f, ColorB = 0.5f,
                ColorA = 1f, PlaneId = i % 3, ShipId = shipId, PointIndex = (uint)i };
            previous[i] = new Vec2 { X = x - 0.01f, Y = y };
        }
    }

    public static void FillTriangles(int points, uint[] t)
    {
        int width = Width(points), rows = points / width, k = 0;
        for (int r = 0; r < rows - 1; r++)
        {
            for (int c = 0; c < width - 1; c++)
            {
                uint a = (uint)(r * width + c), b = a + 1, d = a + (uint)width, e = d + 1;
                t[k++] = a; t[k++] = b; t[k++] = e;
                t[k++] = a; t[k++] = e; t[k++] = d;
            }
        }
    }
}
