using System.Numerics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane;

/// <summary>
/// The charge wounds that smoke: the points the looks' wounds sit on, one slot each (a slot moved onto a hole's edge
/// keeps it), and the ribbon of smoke each lays into the plane's smoke by the way it travels.
/// </summary>
internal sealed class PlaneWounds
{
    /// <summary>Charge wounds that smoke, each with its own ribbon.</summary>
    public const int WoundRibbons = 8;

    private readonly int[] _woundPoint = new int[WoundRibbons];
    private readonly HashSet<int> _woundsOnHole = new();
    private readonly Vector2[] _planeWoundFrom = new Vector2[WoundRibbons];
    private readonly float[] _planeWoundWay = new float[WoundRibbons];
    private readonly bool[] _planeWoundFromSet = new bool[WoundRibbons];
    private int _woundCount;

    private readonly DivuvoPlaneLooks? _looks;
    private readonly PlaneSmoke _smoke;

    /// <summary>The wounds the looks make, smoking into <paramref name="smoke"/>.</summary>
    public PlaneWounds(DivuvoPlaneLooks? looks, PlaneSmoke smoke)
    {
        _looks = looks;
        _smoke = smoke;
    }

    /// <summary>Wounds that smoke this frame.</summary>
    internal int Count => _woundCount;

    /// <summary>The point a wound's slot smokes from.</summary>
    internal int Point(int slot) => _woundPoint[slot];

    /// <summary>The charge wounds the looks have made, in their slots (a slot moved onto a hole's edge keeps it).</summary>
    internal void Read()
    {
        IReadOnlyList<int> wounds = _looks?.Wounds ?? [];
        int count = Math.Min(wounds.Count, WoundRibbons);
        for (int k = 0; k < count; k++)
        {
            if (k >= _woundCount || !_woundsOnHole.Contains(k))
            {
                _woundPoint[k] = wounds[k];
            }
        }

        _woundCount = count;
    }

    /// <summary>A charge wound's smoke moves once to the nearest newly bare point within 6 m: it smokes from the
    /// hole's edge.</summary>
    internal void OntoHoles(ReadOnlySpan<ShipRenderVertex> points, List<int> newlyBare)
    {
        for (int slot = 0; slot < _woundCount; slot++)
        {
            int w = _woundPoint[slot];
            if (_woundsOnHole.Contains(slot) || (uint)w >= (uint)points.Length || float.IsNaN(points[w].X))
            {
                continue;
            }

            var at = new Vector2(points[w].X, points[w].Y);
            int best = -1;
            float most = 36f;
            foreach (int p in newlyBare)
            {
                float d = Vector2.DistanceSquared(at, new Vector2(points[p].X, points[p].Y));
                if (d < most)
                {
                    most = d;
                    best = p;
                }
            }

            if (best >= 0)
            {
                _woundPoint[slot] = best;
                _woundsOnHole.Add(slot);
            }
        }
    }

    /// <summary>One wound's ribbon of smoke: a puff every 1.5 m of its way (at most ten a call), nothing along a jump
    /// over 12 m; <paramref name="least"/> is the way laid even when it stands still. Returns the puffs laid.</summary>
    internal int Ribbon(int slot, Vector2 at, float least, bool impacted, Vector2 planeVelocity)
    {
        Vector2 from = _planeWoundFromSet[slot] ? _planeWoundFrom[slot] : at;
        _planeWoundFrom[slot] = at;
        _planeWoundFromSet[slot] = true;
        float moved = Vector2.Distance(at, from);
        bool jump = moved > PlaneSmoke.TrailJumpMetres || !float.IsFinite(moved);
        least = MathF.Max(least, jump ? 0f : moved);
        if (!(least > 0f))
        {
            return 0;
        }

        _planeWoundWay[slot] += least;
        Vector2 start = jump ? at : from;
        int laid = 0;
        while (_planeWoundWay[slot] >= 1.5f && laid < 10)
        {
            _planeWoundWay[slot] -= 1.5f;
            float t = Math.Clamp(1f - (_planeWoundWay[slot] / least), 0f, 1f);
            Vector2 p = start + ((at - start) * t);
            float r1 = _smoke.R(), r2 = _smoke.R(), r3 = _smoke.R(), r4 = _smoke.R(), r5 = _smoke.R(), r6 = _smoke.R();
            if (impacted)
            {
                _smoke.PuffAdd(p + new Vector2((0.6f * r1) - 0.3f, 0.4f * r2), new Vector2((2f * r3) - 1f, (1.5f * r4) + 2f), r5 + 3f, 3f, 11f + (3f * r6),
                    0.7f, true, 0.3f, false);
            }
            else
            {
                _smoke.PuffAdd(p + new Vector2((0.5f * r1) - 0.25f, (0.5f * r2) - 0.25f), new Vector2((0.14f * planeVelocity.X) + (1.2f * r3) - 0.6f, (1.2f * r4) + 0.8f),
                    (0.6f * r5) + 1.9f, 3.4f, 12f + (3f * r6), 0.74f, true, 0.3f, true);
            }

            laid++;
        }

        _planeWoundWay[slot] = MathF.Min(_planeWoundWay[slot], 1.5f);
        return laid;
    }

    /// <summary>A new round: no wound smokes, none sits on a hole, every ribbon from its start.</summary>
    internal void RoundReset()
    {
        _woundCount = 0;
        _woundsOnHole.Clear();
        Array.Clear(_planeWoundFromSet);
        Array.Clear(_planeWoundWay);
    }
}
