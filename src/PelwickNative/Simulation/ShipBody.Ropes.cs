using PelwickNative.Definition;
using PelwickNative.Materials;

namespace PelwickNative.Simulation;

public sealed partial class ShipBody
{
    private readonly record struct RopePlan(ShipRope Rope, int Material, int Intermediate);

    private static List<RopePlan> PlanRopes(ShipDefinition definition, MaterialTables materials)
    {
        var plans = new List<RopePlan>(definition.Ropes.Length);
        for (int i = 0; i < definition.Ropes.Length; i++)
        {
            var r = definition.Ropes[i];
            int material = materials.StructuralIndex(r.ColourKey);
            if (material < 0)
            {
                throw new StartupDataException($"Ship definition rope {i} uses the structural colour key {MaterialTableReader.FormatKey(r.ColourKey)}, which is not in the structural material table");
            }

            if (!definition.IsFilled(r.X0, r.Y0) || !definition.IsFilled(r.X1, r.Y1))
            {
                throw new StartupDataException($"Ship definition rope {i} has an end off the structure");
            }

            float dx = r.X1 - r.X0, dy = r.Y1 - r.Y0;
            // A rope from a cell to itself holds nothing; it would be a spring from a point to itself.
            if (dx == 0f && dy == 0f)
            {
                continue;
            }

            int segments = Math.Max(1, (int)MathF.Round(MathF.Sqrt(dx * dx + dy * dy)));
            plans.Add(new RopePlan(r, material, segments - 1));
        }
        return plans;
    }

    private RopeSpring[] BuildRopes(ShipDefinition definition, List<RopePlan> plans, int ropeStart, ref int pointIndex, float left, float originY)
    {
        var springs = new List<RopeSpring>();
        int slot = _pad + ropeStart;
        foreach (var plan in plans)
        {
            var r = plan.Rope;
            var m = _materials.Structural[plan.Material];
            int first = GridSlot(r.X0, r.Y0), last = GridSlot(r.X1, r.Y1);
            int previous = first;
            int segments = plan.Intermediate + 1;
            float length = MathF.Sqrt(Sq(r.X1 - r.X0) + Sq(r.Y1 - r.Y0)) * _cellSize;
            for (int s = 1; s <= segments; s++)
            {
                int next;
                if (s < segments)
                {
                    float t = s / (float)segments;
                    float cx = r.X0 + (r.X1 - r.X0) * t, cy = r.Y0 + (r.Y1 - r.Y0) * t;
                    next = slot++;
                    InitialisePoint(next, pointIndex++, plan.Material, left + (cx + 0.5f) * _cellSize, originY + (cy + 0.5f) * _cellSize,
                        (cx + 0.5f) / Width, (cy + 0.5f) / Height);
                    Flags[next] |= PointFlags.Rope;
                }
                else
                {
                    next = last;
                }
                springs.Add(new RopeSpring
                {
                    A = previous, B = next, RestLength = length / segments, Active = true,
                    Stiffness = MathF.Max(0.05f, m.Stiffness), Strength = m.Strength * StrainScale,
                });
                previous = next;
            }
        }
        return springs.ToArray();
    }

    private static float Sq(float v) => v * v;

    /// <summary>Rope segments pull their ends together when stretched, Gauss–Seidel, after the grid pass.</summary>
    private void RelaxRopes(float invDt)
    {
        if (_pool is { } pool && _ropeItems.Length > 0)
        {
            _ropeInvDt = invDt;
            pool.Run(this, BandRopes, _bandCount, default, LaneLimit);
            return;
        }

        for (int i = 0; i < _ropeSprings.Length; i++)
        {
            RelaxRope(i, invDt);
        }
    }

    /// <summary>Per band item, its first entry in <see cref="_ropeOrder"/> (one more entry closes the last); empty while
    /// the ropes make only one set.</summary>
    private int[] _ropeItems = [];
    /// <summary>The rope segments, item by item: whole sets of ropes that share no point with another set, each set's
    /// segments in their own order. Within a set a segment moves points the next one reads, so a set goes on one
    /// thread in that order; two sets touch no point in common, so they may go on two threads at once and every
    /// point still moves as the single thread moves it.</summary>
    private int[] _ropeOrder = [];
    private float _ropeInvDt;

    /// <summary>Whether the ropes go on the row bands' threads, set by set.</summary>
    internal bool RopesInSets => _ropeItems.Length > 0;

    private void PlanRopeItems()
    {
        int n = _ropeSprings.Length;
        if (n == 0)
        {
            return;
        }

        // Sets of segments joined through shared points: each point's set is named by the least slot it reaches.
        var root = new Dictionary<int, int>();
        int Find(int g)
        {
            while (root.TryGetValue(g, out int up) && up != g)
            {
                g = up;
            }

            return g;
        }

        foreach (var spring in _ropeSprings)
        {
            int a = Find(spring.A), b = Find(spring.B);
            if (a != b)
            {
                root[Math.Max(a, b)] = Math.Min(a, b);
            }
        }

        var sets = new Dictionary<int, List<int>>();
        var setOrder = new List<List<int>>();
        for (int i = 0; i < n; i++)
        {
            int r = Find(_ropeSprings[i].A);
            if (!sets.TryGetValue(r, out var list))
            {
                list = [];
                sets[r] = list;
                setOrder.Add(list);
            }

            list.Add(i);
        }

        if (setOrder.Count < 2)
        {
            return;
        }

        // The largest sets first, each to the item with the fewest segments so far (the first such): fixed by the design.
        var items = new List<int>[_bandCount];
        for (int k = 0; k < items.Length; k++)
        {
            items[k] = [];
        }

        foreach (var set in setOrder.OrderByDescending(set => set.Count))
        {
            int least = 0;
            for (int k = 1; k < items.Length; k++)
            {
                if (items[k].Count < items[least].Count)
                {
                    least = k;
                }
            }

            items[least].AddRange(set);
        }

        _ropeItems = new int[_bandCount + 1];
        _ropeOrder = new int[n];
        int at = 0;
        for (int k = 0; k < items.Length; k++)
        {
            _ropeItems[k] = at;
            items[k].CopyTo(_ropeOrder, at);
            at += items[k].Count;
        }

        _ropeItems[_bandCount] = at;
    }

    /// <summary>Band item: the item's sets of ropes relaxed.</summary>
    private void RelaxRopeItem(int item)
    {
        for (int e = _ropeItems[item]; e < _ropeItems[item + 1]; e++)
        {
            RelaxRope(_ropeOrder[e], _ropeInvDt);
        }
    }

    private void RelaxRope(int i, float invDt)
    {
        ref RopeSpring s = ref _ropeSprings[i];
        if (!s.Active)
        {
            return;
        }

        float dx = Px[s.B] - Px[s.A], dy = Py[s.B] - Py[s.A];
        float len = MathF.Sqrt(dx * dx + dy * dy);
        if (len <= s.RestLength || len < 1e-6f)
        {
            return;
        }

        float wa = InvMass[s.A], wb = InvMass[s.B];
        float c = s.Stiffness * (len - s.RestLength) / (len * (wa + wb));
        float ax = c * wa * dx, ay = c * wa * dy, bx = -c * wb * dx, by = -c * wb * dy;
        Px[s.A] += ax; Py[s.A] += ay; Vx[s.A] += ax * invDt; Vy[s.A] += ay * invDt;
        Px[s.B] += bx; Py[s.B] += by; Vx[s.B] += bx * invDt; Vy[s.B] += by * invDt;
    }

    /// <summary>How fast a rope's swing about the line between its ends dies away, 1/s: a rope drawn as a straight line
    /// between its ends is rigging set up taut, and the friction of its lay and of the blocks and deadeyes it runs
    /// through calms it within a second or two. Without it a shroud 30 m long, a chain of light points pulling only
    /// when stretched, swung through a metre a second for minutes after the ship was still.</summary>
    private const float RopeSwingDampingRate = 1f;

    /// <summary>Once a tick: every point of a whole rope loses that share of its velocity relative to the motion of
    /// the straight line between the rope's ends at its place along the rope (its ends' velocities, interpolated), and
    /// the ends take the reaction by their masses. The momentum is kept, and a rope moving with its ends (the ship
    /// moving or turning as one body) feels nothing.</summary>
    private void DampRopeSwing()
    {
        float share = MathF.Min(0.5f, RopeSwingDampingRate * _physics.BondDamping * SimulationConstants.TickSeconds);
        if (!(share > 0f))
        {
            return;
        }

        int first = 0;
        while (first < _ropeSprings.Length)
        {
            // A rope is a run of segments each starting where the one before it ended.
            int last = first;
            bool whole = _ropeSprings[first].Active;
            while (last + 1 < _ropeSprings.Length && _ropeSprings[last + 1].A == _ropeSprings[last].B)
            {
                last++;
                whole &= _ropeSprings[last].Active;
            }
            if (whole && last > first)
            {
                int a = _ropeSprings[first].A, b = _ropeSprings[last].B;
                float segments = last - first + 1;
                for (int i = first; i < last; i++)
                {
                    int m = _ropeSprings[i].B;
                    float t = (i - first + 1) / segments, u = 1f - t;
                    float wa = InvMass[a], wb = InvMass[b], wm = InvMass[m];
                    float dvx = Vx[m] - (u * Vx[a] + t * Vx[b]), dvy = Vy[m] - (u * Vy[a] + t * Vy[b]);
                    float l = -share / (wm + u * u * wa + t * t * wb);
                    float lx = l * dvx, ly = l * dvy;
                    Vx[m] += wm * lx; Vy[m] += wm * ly;
                    Vx[a] -= u * wa * lx; Vy[a] -= u * wa * ly;
                    Vx[b] -= t * wb * lx; Vy[b] -= t * wb * ly;
                }
            }
            first = last + 1;
        }
    }

    /// <summary>Breaks rope segments stretched past their strength; true when one broke.</summary>
    private bool BreakRopes()
    {
        bool broke = false;
        for (int i = 0; i < _ropeSprings.Length; i++)
        {
            ref RopeSpring s = ref _ropeSprings[i];
            if (!s.Active)
            {
                continue;
            }

            float dx = Px[s.B] - Px[s.A], dy = Py[s.B] - Py[s.A];
            float strain = MathF.Sqrt(dx * dx + dy * dy) / s.RestLength - 1f;
            if (strain > s.Strength * _physics.BondStrength || Flags[s.A].HasFlag(PointFlags.Destroyed) || Flags[s.B].HasFlag(PointFlags.Destroyed))
            {
                s.Active = false;
                Flags[s.A] |= PointFlags.Damaged;
                Flags[s.B] |= PointFlags.Damaged;
                broke = true;
                BrokenSpringCount++;
            }
        }
        return broke;
    }
}
