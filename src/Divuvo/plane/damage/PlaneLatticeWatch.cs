using System.Numerics;
using static Divuvo.Native.NativeApi;
using Divuvo.Common;

namespace Divuvo.Plane;

/// <summary>
/// The lattice watch over the plane's springs: it keeps the keys of the springs the plane took off with, and finds the
/// points a tear has just laid bare, which the scorch may burn and a charge wound's smoke may move onto.
/// </summary>
internal sealed class PlaneLatticeWatch
{
    /// <summary>The lattice is looked over this often (s) unless its spring count changes.</summary>
    public const float LatticeSeconds = 0.25f;

    private readonly HashSet<int> _latticeKnown = new();
    private readonly HashSet<long> _latticeBaseSprings = new(DivuvoPairKeys.Instance);
    /// <summary>New lattice points one look is ready to take without growing.</summary>
    internal const int NewPointsCapacity = 64;

    private readonly List<int> _latticeNewPoints = new(NewPointsCapacity);
    private readonly HashSet<long> _latticeNow = new(DivuvoPairKeys.Instance);
    private readonly List<long> _latticeGone = new(64);
    private bool _latticeBaseline;
    private float _latticeClock;
    private int _latticeLastCount = -1;
    private int _latticeNewBare;

    private readonly PlaneScorch _scorch;
    private readonly PlaneWounds _wounds;

    /// <summary>A watch that hands each newly bare point to the scorch and the wounds.</summary>
    public PlaneLatticeWatch(PlaneScorch scorch, PlaneWounds wounds)
    {
        _scorch = scorch;
        _wounds = wounds;
    }

    /// <summary>Points a tear has laid bare this round.</summary>
    public int LatticeNewBare => _latticeNewBare;

    /// <summary>Springs kept from take-off (less those torn since), and the spring count the last look saw.</summary>
    public int BaseSprings => _latticeBaseSprings.Count;

    public int LastCount => _latticeLastCount;

    /// <summary>The lattice has found the point bare this round (a spring of it torn through).</summary>
    internal bool LatticeKnows(int point) => _latticeKnown.Contains(point);

    /// <summary>The lattice watch over the plane's springs: the first time the plane flies their keys are kept; after
    /// that, the ends of a spring that was not there at take-off, and the ends of one that was and has gone (torn
    /// through), are points newly bare.</summary>
    internal void LatticeScan(ReadOnlySpan<StructuralLineElement> springs, ReadOnlySpan<ShipRenderVertex> points, bool flying, float dt)
    {
        int n = points.Length, count = springs.Length;
        if (n == 0 || count == 0)
        {
            return;
        }

        if (!_latticeBaseline)
        {
            if (n > 15 && flying)
            {
                _latticeBaseSprings.Clear();
                foreach (StructuralLineElement s in springs)
                {
                    if (s.ShipId == 0)
                    {
                        _latticeBaseSprings.Add(SpringKey((int)s.PointIndexA, (int)s.PointIndexB));
                    }
                }

                _latticeBaseline = true;
                _latticeLastCount = count;
            }

            return;
        }

        _latticeClock -= dt;
        if (count == _latticeLastCount && _latticeClock > 0f)
        {
            return;
        }

        _latticeClock = LatticeSeconds;
        _latticeLastCount = count;
        _latticeNewPoints.Clear();
        _latticeNow.Clear();
        foreach (StructuralLineElement s in springs)
        {
            if (s.ShipId != 0)
            {
                continue;
            }

            long key = SpringKey((int)s.PointIndexA, (int)s.PointIndexB);
            _latticeNow.Add(key);
            if (!_latticeBaseSprings.Contains(key))
            {
                NewBarePoint(points, (int)s.PointIndexA);
                NewBarePoint(points, (int)s.PointIndexB);
            }
        }

        // The simulation drops a spring that breaks: the points it held together are a torn edge now.
        _latticeGone.Clear();
        foreach (long key in _latticeBaseSprings)
        {
            if (!_latticeNow.Contains(key))
            {
                _latticeGone.Add(key);
            }
        }

        foreach (long key in _latticeGone)
        {
            _latticeBaseSprings.Remove(key);
            NewBarePoint(points, (int)(key >> 32));
            NewBarePoint(points, (int)(key & 0xFFFFFFFFL));
        }

        if (_latticeNewPoints.Count > 0)
        {
            _wounds.OntoHoles(points, _latticeNewPoints);
        }
    }

    /// <summary>One key for a spring whichever way round its ends are given.</summary>
    internal static long SpringKey(int a, int b) => ((long)Math.Min(a, b) << 32) | (uint)Math.Max(a, b);

    /// <summary>A point newly bare (reported once a round): the scorch decides whether its edge burns.</summary>
    private void NewBarePoint(ReadOnlySpan<ShipRenderVertex> points, int point)
    {
        if ((uint)point >= (uint)points.Length || float.IsNaN(points[point].X) || !_latticeKnown.Add(point))
        {
            return;
        }

        _latticeNewBare++;
        _latticeNewPoints.Add(point);
        _scorch.ScorchNewBare(points, point);
    }

    /// <summary>A new round: no springs kept, no point known bare.</summary>
    internal void RoundReset()
    {
        _latticeBaseline = false;
        _latticeBaseSprings.Clear();
        _latticeKnown.Clear();
        _latticeNewPoints.Clear();
        _latticeClock = 0f;
        _latticeLastCount = -1;
        _latticeNewBare = 0;
    }
}
