using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;

namespace Divuvo.Screens.Loading;

/// <summary>One of the loading screen's three sea meshes: the sky gradient, the water body under the rolling wave, or
/// the bright line along the wave. Positions are given in the graphic's own rectangle, x from its left edge and y
/// downward from its top edge (the three fill the stage, so these are stage units).</summary>
public sealed class DivuvoLoadingSeaGraphic : MeshGraphic
{
    public enum Part
    {
        Sky = 0,
        Water = 1,
        SurfaceLine = 2,
    }

    public const int Columns = 72;

    public static readonly float[] SkyShares = [0f, 0.3f, 0.55f, 0.78f, 0.94f, 1f];

    public static readonly UiColor32[] SkyColors =
    [
        new(27, 95, 187, 255), new(36, 124, 214, 255), new(53, 162, 240, 255),
        new(93, 184, 243, 255), new(160, 212, 245, 255), new(182, 223, 247, 255),
    ];

    public static readonly float[] WaterShares = [0f, 0.06f, 0.24f, 0.45f, 0.68f, 1f];

    public static readonly UiColor32[] WaterColors =
    [
        new(0, 222, 245, 255), new(0, 208, 240, 255), new(0, 188, 232, 255),
        new(1, 168, 220, 255), new(0, 148, 207, 255), new(0, 128, 190, 255),
    ];

    public static readonly UiColor32 LineColor = new(226, 252, 255, 235);
    public static readonly UiColor32 LineUnderColor = new(255, 255, 255, 70);

    private const float TwoPi = 6.2831855f;

    public Part Kind;

    /// <summary>Animation time, seconds (water and line).</summary>
    public float Clock;

    /// <summary>The resting surface, units below the rectangle's top.</summary>
    public float SurfaceY;

    /// <summary>The surface height at <paramref name="x"/> and time <paramref name="t"/>, in units downward.</summary>
    public static float Wave(float x, float t, float surfaceY) =>
        surfaceY + 2.6f * MathF.Sin(TwoPi * (x / 430f + t / 2.1f)) + 1.4f * MathF.Sin(TwoPi * (x / 170f - t / 1.25f));

    /// <summary>Builds the mesh into <paramref name="mesh"/> as the canvas would (tests and benchmarks).</summary>
    internal void QaBuild(UiMesh mesh) => BuildMesh(mesh);

    protected override void BuildMesh(UiMesh mesh)
    {
        UiRect rect = RectTransform.Rect;
        if (rect.Width <= 1 || rect.Height <= 1)
        {
            return;
        }

        switch (Kind)
        {
            case Part.Water:
                BuildWater(mesh, rect);
                break;
            case Part.Sky:
                BuildSky(mesh, rect);
                break;
            default:
                BuildLine(mesh, rect);
                break;
        }
    }

    private static int Vertex(UiMesh mesh, UiRect rect, float x, float y, UiColor32 color) =>
        mesh.AddVertex(new Vector2(rect.XMin + x, rect.YMax - y), Vector2.Zero, color);

    private static void Quad(UiMesh mesh, int a, int b, int c, int d)
    {
        mesh.AddTriangle(a, b, c);
        mesh.AddTriangle(c, d, a);
    }

    private void BuildSky(UiMesh mesh, UiRect rect)
    {
        for (int j = 0; j <= 6; j++)
        {
            float y = j < 6 ? SkyShares[j] * SurfaceY : rect.Height;
            UiColor32 color = SkyColors[Math.Min(j, 5)];
            Vertex(mesh, rect, 0, y, color);
            Vertex(mesh, rect, rect.Width, y, color);
        }

        for (int j = 0; j < 6; j++)
        {
            Quad(mesh, 2 * j, 2 * j + 1, 2 * j + 3, 2 * j + 2);
        }
    }

    private void BuildWater(UiMesh mesh, UiRect rect)
    {
        float depth = MathF.Max(1f, rect.Height - SurfaceY);
        for (int i = 0; i <= Columns; i++)
        {
            float x = rect.Width * i / Columns;
            Vertex(mesh, rect, x, Wave(x, Clock, SurfaceY), WaterColors[0]);
            for (int j = 1; j < 6; j++)
            {
                Vertex(mesh, rect, x, SurfaceY + depth * WaterShares[j], WaterColors[j]);
            }
        }

        for (int i = 0; i < Columns; i++)
        {
            for (int j = 0; j < 5; j++)
            {
                Quad(mesh, 6 * i + j, 6 * (i + 1) + j, 6 * (i + 1) + j + 1, 6 * i + j + 1);
            }
        }
    }

    private void BuildLine(UiMesh mesh, UiRect rect)
    {
        Strip(mesh, rect, -1.5f, 1.5f, LineColor);
        Strip(mesh, rect, 2f, 4f, LineUnderColor);
    }

    private void Strip(UiMesh mesh, UiRect rect, float from, float to, UiColor32 color)
    {
        int b = mesh.VertexCount;
        for (int i = 0; i <= Columns; i++)
        {
            float x = rect.Width * i / Columns;
            float w = Wave(x, Clock, SurfaceY);
            Vertex(mesh, rect, x, w + from, color);
            Vertex(mesh, rect, x, w + to, color);
        }

        for (int k = 0; k <= 2 * Columns - 2; k += 2)
        {
            Quad(mesh, b + k, b + k + 2, b + k + 3, b + k + 1);
        }
    }
}
