using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Native;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane;

/// <summary>
/// The burns on the plane: each a point of the body that flickers flames and smoke for its life, started by a short
/// heat gesture the world must take. It owns the burns and the count of heat gestures sent and refused this round.
/// </summary>
internal sealed class PlaneBurns
{
    /// <summary>An engine burn's life (s), and the most burns at once.</summary>
    public const float BurnSeconds = 20f;

    public const int MaxBurns = 24;

    /// <summary>A burn's heat on the skin: its radius (m) and strength.</summary>
    public const float BurnHeatRadius = 1f, BurnHeatStrength = 1.2f;

    private struct PlaneBurn
    {
        public int Vertex;
        public float Scale;
        public float Age;
        public float Life;
        public bool Lasting;
    }

    /// <summary>How hard the plane burns for its flight law, 0..1: each burn set without a life of its own counts
    /// whole, a burn set to die out a third, six whole burns a plane ablaze.</summary>
    public float FireShare
    {
        get
        {
            float sum = 0f;
            foreach (PlaneBurn b in _planeBurns)
            {
                sum += b.Lasting ? 1f : 0.3f;
            }

            return Math.Clamp(sum / 6f, 0f, 1f);
        }
    }

    private readonly List<PlaneBurn> _planeBurns = new(MaxBurns);
    private int _planeHeats, _planeHeatRefused;

    private readonly IDivuvoPlaneWorld? _world;
    private readonly DivuvoPlaneMode? _mode;
    private readonly DivuvoPlaneLooks? _looks;
    private readonly PlaneDrawn _drawn;

    /// <summary>Burns on the plane the mode flies, drawn through its looks.</summary>
    public PlaneBurns(IDivuvoPlaneWorld? world, DivuvoPlaneMode? mode, DivuvoPlaneLooks? looks, PlaneDrawn drawn)
    {
        _world = world;
        _mode = mode;
        _looks = looks;
        _drawn = drawn;
    }

    /// <summary>Burns alight.</summary>
    public int Count => _planeBurns.Count;

    /// <summary>A burn's point, its scale, and the size of its flame now.</summary>
    internal int Vertex(int k) => _planeBurns[k].Vertex;

    internal float Scale(int k) => _planeBurns[k].Scale;

    internal float FlameScale(int k) => DivuvoPlaneDamage.BurnScale(_planeBurns[k].Scale, _planeBurns[k].Age, _planeBurns[k].Life);

    /// <summary>A strike out of the sky sets no fire (see <see cref="DivuvoPlaneDamage.NoFire{TBurn}"/>).</summary>
    internal int NoFire(List<int> motorFlames, int burnsBefore, int engineBefore, int engineNow, out bool tonguesOut) =>
        DivuvoPlaneDamage.NoFire(_planeBurns, motorFlames, burnsBefore, engineBefore, engineNow, out tonguesOut);

    /// <summary>A new round: no burns, no heat gestures counted.</summary>
    /// <summary>Moves the burns on <paramref name="from"/> onto <paramref name="to"/>; how many moved.</summary>
    internal int MoveBurns(int from, int to)
    {
        int moved = 0;
        for (int k = 0; k < _planeBurns.Count; k++)
        {
            if (_planeBurns[k] is { } b && b.Vertex == from && from != to)
            {
                b.Vertex = to;
                _planeBurns[k] = b;
                moved++;
            }
        }

        return moved;
    }

    internal void RoundReset()
    {
        _planeBurns.Clear();
        _planeHeats = _planeHeatRefused = 0;
    }

    /// <summary>A burn at a plane point: ignored for a negative point, a full list or a point already burning; a life
    /// of 0 or less burns <see cref="BurnSeconds"/>.</summary>
    internal bool BurnAt(int vertex, float scale, float life)
    {
        if (vertex < 0 || _planeBurns.Count >= MaxBurns)
        {
            return false;
        }

        foreach (PlaneBurn b in _planeBurns)
        {
            if (b.Vertex == vertex)
            {
                return false;
            }
        }

        _planeBurns.Add(new PlaneBurn { Vertex = vertex, Scale = scale, Life = life > 0f ? life : BurnSeconds, Lasting = life <= 0f });
        return true;
    }

    /// <summary>A burn the game starts is heat on the plane's body: a short heat gesture at the point, and the burn
    /// only when the world took it (a refused one draws nothing and is not counted).</summary>
    internal bool HeatBurnAt(ReadOnlySpan<ShipRenderVertex> points, int vertex, float scale, float life)
    {
        if (_world is null || (uint)vertex >= (uint)points.Length || float.IsNaN(points[vertex].X))
        {
            return false;
        }

        ulong gesture = _world.AllocateGestureId();
        var command = ToolCommands.At(ToolId.HeatRay, ToolPhase.Begin, gesture, new Vector2(points[vertex].X, points[vertex].Y), _world.SelectedShipId,
            BurnHeatRadius, BurnHeatStrength);
        CultureInfo c = CultureInfo.InvariantCulture;
        if (gesture == 0 || !_world.SubmitTool(command))
        {
            _planeHeatRefused++;
            Log.Info("DIVUVO_MVP_PLANE_HEAT refused point=" + points[vertex].X.ToString("0.0", c) + "," + points[vertex].Y.ToString("0.0", c));
            return false;
        }

        _world.SubmitTool(command with { Phase = (uint)ToolPhase.End });
        int before = _planeBurns.Count;
        BurnAt(vertex, scale, life);
        _planeHeats++;
        Log.Info("DIVUVO_MVP_PLANE_HEAT point=" + points[vertex].X.ToString("0.0", c) + "," + points[vertex].Y.ToString("0.0", c)
            + " burns=" + _planeBurns.Count.ToString(c));
        return _planeBurns.Count > before;
    }

    /// <summary>Heat gestures the burns have sent, and those the world refused, this round.</summary>
    public int Heats => _planeHeats;

    public int HeatsRefused => _planeHeatRefused;

    /// <summary>Burns within reach of a point go out within <paramref name="seconds"/>; those already ending sooner are
    /// left. Answers how many were shortened.</summary>
    internal int BurnsDouse(ReadOnlySpan<ShipRenderVertex> points, int vertex, float reach, float seconds)
    {
        if ((uint)vertex >= (uint)points.Length || float.IsNaN(points[vertex].X))
        {
            return 0;
        }

        var at = new Vector2(points[vertex].X, points[vertex].Y);
        int changed = 0;
        for (int k = 0; k < _planeBurns.Count; k++)
        {
            PlaneBurn b = _planeBurns[k];
            if ((uint)b.Vertex >= (uint)points.Length || float.IsNaN(points[b.Vertex].X)
                || Vector2.Distance(at, new Vector2(points[b.Vertex].X, points[b.Vertex].Y)) > reach || (b.Life > 0f && b.Life <= b.Age + seconds))
            {
                continue;
            }

            b.Life = b.Age + seconds;
            _planeBurns[k] = b;
            changed++;
        }

        return changed;
    }

    /// <summary>The burns that are heard: on a point of the airframe that is drawn and holds almost no water.</summary>
    internal int Dry(ReadOnlySpan<ShipRenderVertex> points)
    {
        int dry = 0;
        foreach (PlaneBurn b in _planeBurns)
        {
            if ((uint)b.Vertex < (uint)points.Length && points[b.Vertex] is var p && float.IsFinite(p.X) && float.IsFinite(p.Y) && p.Water < DryWater)
            {
                dry++;
            }
        }

        return dry;
    }

    /// <summary>A burning point holding this much water or more is heard no more.</summary>
    public const float DryWater = 0.08f;

    /// <summary>Burns age; one that has burnt its life goes out. Each flickers flames and smoke where it is drawn.</summary>
    internal void StepBurns(ReadOnlySpan<ShipRenderVertex> points, float dt)
    {
        for (int k = _planeBurns.Count - 1; k >= 0; k--)
        {
            PlaneBurn b = _planeBurns[k];
            b.Age += dt;
            if (b.Life > 0f && b.Age >= b.Life)
            {
                _planeBurns.RemoveAt(k);
                continue;
            }

            _planeBurns[k] = b;
            if ((uint)b.Vertex < (uint)points.Length && !float.IsNaN(points[b.Vertex].X) && _looks is not null && !_mode!.Impacted)
            {
                _looks.BurnLook(_drawn.At(points, b.Vertex), b.Scale, dt);
            }
        }
    }
}
