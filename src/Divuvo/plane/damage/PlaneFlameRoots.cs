using System.Numerics;
using Divuvo.Engine.Graphics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane;

/// <summary>The points at the roots of the last pass's flames, where the skin chars, and the glow drawn there.</summary>
internal sealed class PlaneFlameRoots
{
    private readonly int[] _planeRootVertex = new int[DivuvoPlaneDamage.FlamesMost];
    private readonly float[] _planeRootScale = new float[DivuvoPlaneDamage.FlamesMost];
    private int _planeRootCount;

    private readonly PlaneDrawn _drawn;
    private readonly PlaneDamageClock _clock;

    public PlaneFlameRoots(PlaneDrawn drawn, PlaneDamageClock clock)
    {
        _drawn = drawn;
        _clock = clock;
    }

    /// <summary>Distinct points at the roots of the last pass's flames.</summary>
    internal int Count => _planeRootCount;

    /// <summary>Forgets the roots (a new pass, or a new round).</summary>
    internal void Clear() => _planeRootCount = 0;

    /// <summary>Records the point at a flame's root (at most 64 distinct points; a point listed again keeps the larger
    /// scale) for the glow drawn there.</summary>
    internal void Add(int vertex, float scale)
    {
        for (int k = 0; k < _planeRootCount; k++)
        {
            if (_planeRootVertex[k] == vertex)
            {
                _planeRootScale[k] = MathF.Max(_planeRootScale[k], scale);
                return;
            }
        }

        if (_planeRootCount < DivuvoPlaneDamage.FlamesMost)
        {
            _planeRootVertex[_planeRootCount] = vertex;
            _planeRootScale[_planeRootCount++] = scale;
        }
    }

    /// <summary>The glow at the roots of the flames, where the skin chars: a wide orange one and a small pale heart,
    /// flickering a little, sized by the flame.</summary>
    internal void CharGlow(PlaneQuadList quads, ReadOnlySpan<ShipRenderVertex> points, Vector4 uv)
    {
        for (int i = 0; i < _planeRootCount; i++)
        {
            int v = _planeRootVertex[i];
            if ((uint)v >= (uint)points.Length || !float.IsFinite(points[v].X))
            {
                continue;
            }

            Vector2 p = _drawn.At(points, v);
            float e = (0.93f + (0.07f * MathF.Sin((21f * _clock.Seconds) + (1.7f * i)))) * Math.Clamp(4.6f * _planeRootScale[i], 1.1f, 2.7f);
            quads.Quad(p, Vector2.UnitX, Vector2.UnitY, e / 2f, e / 2f, uv, new Color32(235, 140, 56, 51), 0f);
            quads.Quad(p, Vector2.UnitX, Vector2.UnitY, 0.21f * e, 0.21f * e, uv, new Color32(255, 226, 170, 92), 0f);
        }
    }
}
