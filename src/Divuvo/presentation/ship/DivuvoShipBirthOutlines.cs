using System.Numerics;
using static Divuvo.Native.NativeApi;
using Divuvo.Common;

namespace Divuvo.Presentation;

/// <summary>
/// The outline of each ship's hull at the moment it was born (its static data was built): the edges that belong to
/// exactly one triangle, with the positions of their ends then, and the width of the skirt drawn along them. Kept
/// per ship id for the session and the registry identity it was taken from, so a later break never changes it.
/// </summary>
public sealed class DivuvoShipBirthOutlines
{
    /// <summary>Ships a session may hold.</summary>
    public const int MaxShips = 2;

    private readonly Outline?[] _outlines = new Outline?[MaxShips];
    private readonly float[] _skirtMetres = new float[MaxShips];

    /// <summary>One ship's outline: edges as point-index pairs and the birth position of every edge end.</summary>
    public sealed record Outline(ulong SessionId, ulong Identity, int PointCount, (int A, int B)[] Edges, Vector2[] EdgeStarts, Vector2[] EdgeEnds);

    /// <summary>Keeps the outline of <paramref name="shipId"/> from its render vertices and first <paramref name="count"/> triangle indices.</summary>
    public void SetBirthOutline(uint shipId, ulong sessionId, ulong identity, ReadOnlySpan<ShipRenderVertex> vertices, ReadOnlySpan<int> indices, int count)
    {
        RequireShip(shipId);
        if (count < 0 || count > indices.Length || count % 3 != 0)
        {
            throw new InvalidOperationException("Birth outline triangle count does not describe whole triangles");
        }
        var uses = new Dictionary<long, int>(count, DivuvoPairKeys.Instance);
        for (int t = 0; t < count; t += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                int a = indices[t + k], b = indices[t + (k + 1) % 3];
                if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length)
                {
                    throw new InvalidOperationException("Birth outline triangle names a point the ship does not have");
                }
                long key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
                uses[key] = uses.GetValueOrDefault(key) + 1;
            }
        }
        var edges = new List<(int, int)>();
        foreach ((long key, int n) in uses)
        {
            if (n == 1)
            {
                edges.Add(((int)(key >> 32), (int)(key & 0xFFFFFFFF)));
            }
        }
        // A stable order, so two captures of the same hull compare equal.
        edges.Sort();
        var starts = new Vector2[edges.Count];
        var ends = new Vector2[edges.Count];
        for (int i = 0; i < edges.Count; i++)
        {
            (int a, int b) = edges[i];
            starts[i] = new Vector2(vertices[a].X, vertices[a].Y);
            ends[i] = new Vector2(vertices[b].X, vertices[b].Y);
        }
        _outlines[shipId] = new Outline(sessionId, identity, vertices.Length, edges.ToArray(), starts, ends);
    }

    public void SetOutlineSkirtWidth(uint shipId, float metres)
    {
        RequireShip(shipId);
        _skirtMetres[shipId] = float.IsFinite(metres) && metres > 0f ? metres : 0f;
    }

    /// <summary>The ship's outline at birth, or null before its first capture.</summary>
    public Outline? GetOutline(uint shipId) => shipId < MaxShips ? _outlines[shipId] : null;

    public float OutlineSkirtWidth(uint shipId) => shipId < MaxShips ? _skirtMetres[shipId] : 0f;

    private static void RequireShip(uint shipId)
    {
        if (shipId >= MaxShips)
        {
            throw new ArgumentOutOfRangeException(nameof(shipId), shipId, "A session holds ships 0 and 1 only");
        }
    }
}
