using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Presentation.Effects;
using Divuvo.World.Lights;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane;

// The plane on fire: a struck engine burns and its flames bend back from the flight, burns flicker where they sit,
// and the flames light their surroundings in orange, gathered into a few clusters.
internal sealed partial class DivuvoPlaneDamage
{
    public const int FlamesMost = 64, FireLightCapacity = 4, MotorFlamesMost = 6;
    public const float FireClusterMetres = 14f;

    private float _planeMotorFireAge = -1f;
    private float _planeSinceImpact = -1f;
    private int _planeFlamesDrawn;
    private int _planeFlameCount;
    private int _planeFireLights;
    private float _planeFireLightRadius, _planeFireLightIntensity, _planeFireLightWeight;
    private int _planeRootCount;
    private bool _planeEngineWasDead;
    private float _planeBurnSmokeWay;
    private int _planeBurnSmokeTurn;
    private readonly int[] _woundPoint = new int[WoundRibbons];
    private int _woundCount;

    /// <summary>Charge wounds that smoke, each with its own ribbon.</summary>
    public const int WoundRibbons = 8;

    /// <summary>Distinct points at the roots of the last pass's flames.</summary>
    public int FlameRoots => _planeRootCount;

    /// <summary>Flames handed to the effects presenter in the last presentation pass.</summary>
    public int FlamesDrawn => _planeFlamesDrawn;

    /// <summary>Seconds since the engine caught fire; -1 while it does not burn.</summary>
    public float MotorFireAge => _planeMotorFireAge;

    /// <summary>The engine's flame points: the engine point and up to five neighbours.</summary>
    internal IReadOnlyList<int> MotorFlames => _planeMotorFlames;

    /// <summary>The engine's state as its lamp shows it: 0 running, 1 switched off, 2 damaged, 3 dead.</summary>
    internal int EngineState => _flight?.EngineLampState() ?? 0;

    /// <summary>A strike out of the sky sets no fire: the burns its bolt started are put out again, and an engine it
    /// has just damaged or killed shows no flames. Answers how many burns went out; <paramref name="tonguesOut"/> when
    /// the engine had flames to put out.</summary>
    internal int NoFire(int burnsBefore, int engineBefore, out bool tonguesOut) =>
        NoFire(_planeBurns, _planeMotorFlames, burnsBefore, engineBefore, EngineState, out tonguesOut);

    /// <summary>Every burn from index <paramref name="burnsBefore"/> on is removed; when the engine's state went from
    /// <paramref name="engineBefore"/> to a damaged (2) or dead (3) <paramref name="engineNow"/>, its flame points are
    /// cleared. Answers the burns removed.</summary>
    internal static int NoFire<TBurn>(List<TBurn> burns, List<int> motorFlames, int burnsBefore, int engineBefore, int engineNow, out bool tonguesOut)
    {
        int from = Math.Clamp(burnsBefore, 0, burns.Count);
        int removed = burns.Count - from;
        burns.RemoveRange(from, removed);
        tonguesOut = false;
        if (engineNow != engineBefore && engineNow is 2 or 3)
        {
            tonguesOut = motorFlames.Count > 0;
            motorFlames.Clear();
        }

        return removed;
    }

    /// <summary>The last fire light pass: clusters lit, the largest radius, intensity and weight, the flames drawn.</summary>
    public string FireLights => string.Create(CultureInfo.InvariantCulture,
        $"fires={_planeFireLights} r_max={_planeFireLightRadius:0.0} i_max={_planeFireLightIntensity:0.00} weight_max={_planeFireLightWeight:0.00} flames={_planeFlamesDrawn}");

    /// <summary>A burn's flame: it flares up in a quarter second and dies down over its last second and a half.</summary>
    internal static float BurnScale(float scale, float age, float life) =>
        Math.Clamp(4f * age, 0f, 1f) * scale * (life <= 0f ? 1f : Math.Clamp((life - age) / 1.5f, 0f, 1f));

    /// <summary>The fire's clocks: the engine's fire from the frame it was first damaged, the time since the sea.</summary>
    private void StepFire(float dt)
    {
        if (_planeMotorFireAge >= 0f)
        {
            _planeMotorFireAge += dt;
        }
        else if (_flight is { } flight && (flight.EngineDamaged || flight.EngineDead))
        {
            _planeMotorFireAge = 0f;
        }

        if (_planeSinceImpact >= 0f)
        {
            _planeSinceImpact += dt;
        }
        else if (_mode is { Impacted: true })
        {
            _planeSinceImpact = 0f;
        }

        // A dying engine leaves soot on its cowling.
        bool dead = _flight is { EngineDead: true };
        if (dead && !_planeEngineWasDead && _planeMotorFlames.Count > 0)
        {
            SootAt(_planeMotorFlames[0], SootSize, SootAlpha);
        }

        _planeEngineWasDead = dead;
    }

    private void FireRoundReset()
    {
        _planeMotorFireAge = _planeSinceImpact = -1f;
        _planeMotorFlames.Clear();
        _planeFlamesDrawn = _planeFlameCount = _planeRootCount = _woundCount = _planeBurnSmokeTurn = 0;
        _planeBurnSmokeWay = 0f;
        _planeEngineWasDead = false;
    }

    /// <summary>The engine's flame points: the engine point, then the points near it that are not above it nor ahead of
    /// it, within 1.2, 2.4 and 3.6 m in turn, until six are listed.</summary>
    internal void FindMotorFlames(ReadOnlySpan<ShipRenderVertex> points)
    {
        _planeMotorFlames.Clear();
        if ((uint)_engineVertex >= (uint)points.Length)
        {
            return;
        }

        var engine = new Vector2(points[_engineVertex].X, points[_engineVertex].Y);
        _planeMotorFlames.Add(_engineVertex);
        foreach (float radius in (ReadOnlySpan<float>)[1.2f, 2.4f, 3.6f])
        {
            for (int i = 0; i < points.Length && _planeMotorFlames.Count < MotorFlamesMost; i++)
            {
                Vector2 d = new Vector2(points[i].X, points[i].Y) - engine;
                if (d.Length() <= radius && d.Y < 1.2f && d.X < 1.5f && !_planeMotorFlames.Contains(i))
                {
                    _planeMotorFlames.Add(i);
                }
            }
        }
    }

    /// <summary>Once a presentation pass: the engine's and the burns' flames into the effects presenter, each also
    /// recorded for the fire lights.</summary>
    public void AppendFlames(DivuvoSourceVfxP0B p0b)
    {
        _planeFlamesDrawn = _planeFlameCount = _planeRootCount = 0;
        if (_host is null || _mode is not { Game: true } || _host.DamageSnapshot is not { } snapshot)
        {
            return;
        }

        ReadOnlySpan<ShipRenderVertex> points = snapshot.ShipPoints(0);
        if (points.Length == 0)
        {
            return;
        }

        // The flames lean back from the flight, more the faster it goes.
        Vector2 v = _mode.Impacted ? Vector2.Zero : _mode.Velocity;
        float speed = v.Length();
        float e = Math.Clamp(speed / 100f, 0f, 1f);
        e = (3f * e * e) - (2f * e * e * e);
        float s = MathF.Max(speed, 1f);
        Vector2 lean = Vector2.Normalize(new Vector2(s * (v.X >= 0f ? -e : e), 1f - e + (s * 0.12f * e))) * (1.15f + (0.65f * e));
        float fade = _planeSinceImpact >= 0f ? Math.Clamp((2.5f - _planeSinceImpact) / 1.5f, 0f, 1f) : 1f;

        if (_flight is { EngineDead: true })
        {
            for (int k = 0; k < _planeMotorFlames.Count; k++)
            {
                if (k == 0)
                {
                    Flame(p0b, points, _planeMotorFlames[0], 0.9f * fade, 0f, lean);
                    Flame(p0b, points, _planeMotorFlames[0], 0.75f * fade, 0.37f, lean);
                    Flame(p0b, points, _planeMotorFlames[0], 0.6f * fade, 0.71f, lean);
                }
                else
                {
                    Flame(p0b, points, _planeMotorFlames[k], 0.55f * fade, 0f, lean);
                }
            }
        }
        else if (_flight is { EngineDamaged: true })
        {
            // A damaged engine's fire dies out between 18.5 and 20 s after it caught.
            float dying = _planeMotorFireAge >= 0f ? Math.Clamp((20f - _planeMotorFireAge) / 1.5f, 0f, 1f) : 1f;
            for (int k = 0; k < _planeMotorFlames.Count && k < 3; k++)
            {
                Flame(p0b, points, _planeMotorFlames[k], 0.32f * fade * dying, 0f, lean);
            }
        }

        foreach (PlaneBurn b in _planeBurns)
        {
            Flame(p0b, points, b.Vertex, BurnScale(b.Scale, b.Age, b.Life), 0f, lean);
        }

        for (int k = 0; k < _woundCount; k++)
        {
            Flame(p0b, points, _woundPoint[k], 0.36f * fade, 0f, lean);
            Flame(p0b, points, _woundPoint[k], 0.26f * fade, 0.5f, lean);
        }
    }

    private void Flame(DivuvoSourceVfxP0B p0b, ReadOnlySpan<ShipRenderVertex> points, int index, float scale, float seedShift, Vector2 lean)
    {
        if ((uint)index >= (uint)points.Length || scale <= 0.02f || _planeFlamesDrawn >= FlamesMost)
        {
            return;
        }

        ShipRenderVertex p = points[index];
        if (float.IsNaN(p.X) || p.Water > 0.08f)
        {
            return;
        }

        Vector2 at = Drawn(points, index);
        if (_host!.TryGetSeaSurfaceY(at.X, out float sea) && at.Y < sea + (_planeSinceImpact >= 0f ? 1.5f : 0.3f))
        {
            return;
        }

        float s = (index * 0.6180339f) + seedShift;
        s -= MathF.Floor(s);
        float sized = (0.85f + (0.3f * s)) * scale;
        var spec = new ShipFlameRenderSpec
        {
            Layer = 0,
            SourceOrdinal = 0xFE00u + (uint)_planeFlamesDrawn,
            PlaneId = p.PlaneId,
            BaseCenterX = at.X,
            BaseCenterY = at.Y,
            PlumeX = lean.X + (0.2f * (s - 0.5f)),
            PlumeY = lean.Y + (0.12f * (s - 0.5f)),
            Scale = sized,
            VariantSeed = s,
            ShipId = _host.SelectedShipId,
        };
        if (!p0b.AddShipFlame(spec))
        {
            return;
        }

        _planeFlamesDrawn++;
        FlameRoot(index, sized);
        FireLightFlame(at, sized);
    }

    /// <summary>Records the point at a flame's root (at most 64 distinct points; a point listed again keeps the larger
    /// scale) for the glow drawn there.</summary>
    internal void FlameRoot(int vertex, float scale)
    {
        for (int k = 0; k < _planeRootCount; k++)
        {
            if (_planeRootVertex[k] == vertex)
            {
                _planeRootScale[k] = MathF.Max(_planeRootScale[k], scale);
                return;
            }
        }

        if (_planeRootCount < FlamesMost)
        {
            _planeRootVertex[_planeRootCount] = vertex;
            _planeRootScale[_planeRootCount++] = scale;
        }
    }

    /// <summary>The glow at the roots of the flames, where the skin chars: a wide orange one and a small pale heart,
    /// flickering a little, sized by the flame.</summary>
    private void CharGlow(PlaneQuadList quads, ReadOnlySpan<ShipRenderVertex> points, Vector4 uv)
    {
        for (int i = 0; i < _planeRootCount; i++)
        {
            int v = _planeRootVertex[i];
            if ((uint)v >= (uint)points.Length || !float.IsFinite(points[v].X))
            {
                continue;
            }

            Vector2 p = Drawn(points, v);
            float e = (0.93f + (0.07f * MathF.Sin((21f * _clock) + (1.7f * i)))) * Math.Clamp(4.6f * _planeRootScale[i], 1.1f, 2.7f);
            quads.Quad(p, Vector2.UnitX, Vector2.UnitY, e / 2f, e / 2f, uv, new Color32(235, 140, 56, 51), 0f);
            quads.Quad(p, Vector2.UnitX, Vector2.UnitY, 0.21f * e, 0.21f * e, uv, new Color32(255, 226, 170, 92), 0f);
        }
    }

    /// <summary>The charge wounds the looks have made, in their slots (a slot moved onto a hole's edge keeps it).</summary>
    private void ReadWounds()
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

    /// <summary>Smoke from the burns, laid by the way the plane flies (after the sea by how many burn, so a wreck
    /// burning hard smokes thicker), at most four puffs a frame taken in turn from the burns; and a ribbon of smoke
    /// from each charge wound, still smoking from a wreck at rest.</summary>
    private void FireSmoke(ReadOnlySpan<ShipRenderVertex> points, float dt)
    {
        bool impacted = _planeSinceImpact >= 0f;
        Vector2 v = _mode?.Velocity ?? Vector2.Zero;
        if (_planeBurns.Count > 0 && points.Length > 0)
        {
            _planeBurnSmokeWay = MathF.Min(_planeBurnSmokeWay + ((impacted ? _planeBurns.Count * 1.1f * 2.5f : MathF.Abs(v.X)) * dt), 10f);
            for (int laid = 0; _planeBurnSmokeWay >= 2.5f && laid < 4; laid++)
            {
                _planeBurnSmokeWay -= 2.5f;
                PlaneBurn b = _planeBurns[_planeBurnSmokeTurn++ % _planeBurns.Count];
                if (!Smokes(points, b.Vertex, impacted))
                {
                    continue;
                }

                float r1 = R(), r2 = R(), r3 = R();
                PuffAdd(new Vector2(points[b.Vertex].X, points[b.Vertex].Y), new Vector2((0.16f * v.X) + (2f * r1) - 1f, (1.5f * r2) + 1.5f),
                    impacted ? (2f * r3) + 5f : (0.8f * r3) + 2.2f, 4f + (4f * b.Scale), 10f + (12f * b.Scale), 0.7f, true, 0.07f, false);
            }
        }

        for (int slot = 0; slot < _woundCount; slot++)
        {
            int w = _woundPoint[slot];
            if (Smokes(points, w, impacted))
            {
                WoundRibbon(slot, Drawn(points, w), impacted ? 5f * dt : 0f, impacted, v);
            }
        }
    }

    /// <summary>A point smokes while it is dry, a number, and (after the sea) not under water.</summary>
    private bool Smokes(ReadOnlySpan<ShipRenderVertex> points, int vertex, bool impacted)
    {
        if ((uint)vertex >= (uint)points.Length || float.IsNaN(points[vertex].X) || points[vertex].Water > 0.08f)
        {
            return false;
        }

        return !impacted || _host is null || !_host.TryGetSeaSurfaceY(points[vertex].X, out float sea) || points[vertex].Y >= sea + 0.8f;
    }

    /// <summary>One wound's ribbon of smoke: a puff every 1.5 m of its way (at most ten a call), nothing along a jump
    /// over 12 m; <paramref name="least"/> is the way laid even when it stands still. Returns the puffs laid.</summary>
    internal int WoundRibbon(int slot, Vector2 at, float least, bool impacted, Vector2 planeVelocity)
    {
        Vector2 from = _planeWoundFromSet[slot] ? _planeWoundFrom[slot] : at;
        _planeWoundFrom[slot] = at;
        _planeWoundFromSet[slot] = true;
        float moved = Vector2.Distance(at, from);
        bool jump = moved > TrailJumpMetres || !float.IsFinite(moved);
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
            float r1 = R(), r2 = R(), r3 = R(), r4 = R(), r5 = R(), r6 = R();
            if (impacted)
            {
                PuffAdd(p + new Vector2((0.6f * r1) - 0.3f, 0.4f * r2), new Vector2((2f * r3) - 1f, (1.5f * r4) + 2f), r5 + 3f, 3f, 11f + (3f * r6),
                    0.7f, true, 0.3f, false);
            }
            else
            {
                PuffAdd(p + new Vector2((0.5f * r1) - 0.25f, (0.5f * r2) - 0.25f), new Vector2((0.14f * planeVelocity.X) + (1.2f * r3) - 0.6f, (1.2f * r4) + 0.8f),
                    (0.6f * r5) + 1.9f, 3.4f, 12f + (3f * r6), 0.74f, true, 0.3f, true);
            }

            laid++;
        }

        _planeWoundWay[slot] = MathF.Min(_planeWoundWay[slot], 1.5f);
        return laid;
    }

    /// <summary>Records a drawn flame for the fire lights (at most 64 a pass); a faint one weighs a fifth.</summary>
    internal void FireLightFlame(Vector2 at, float scale)
    {
        if (_planeFlameCount < FlamesMost)
        {
            _planeFlameAt[_planeFlameCount] = at;
            _planeFlameWeight[_planeFlameCount] = MathF.Max(scale, 0.2f);
            _planeFlameCount++;
        }
    }

    /// <summary>The fires' orange light: the flames of the last pass gathered, in order, into at most four clusters
    /// (a flame joins the first whose centre lies within 14 m both ways), each lighting round it by its weight.</summary>
    public void AddFireLights(DivuvoEventLights lights)
    {
        _planeFireLights = 0;
        _planeFireLightRadius = _planeFireLightIntensity = _planeFireLightWeight = 0f;
        if (_planeFlameCount == 0)
        {
            return;
        }

        int clusters = 0;
        for (int f = 0; f < _planeFlameCount; f++)
        {
            Vector2 at = _planeFlameAt[f];
            float w = _planeFlameWeight[f];
            int joined = -1;
            for (int k = 0; k < clusters; k++)
            {
                float cx = _planeFireX[k] / _planeFireWeight[k], cy = _planeFireY[k] / _planeFireWeight[k];
                if (MathF.Abs(at.X - cx) <= FireClusterMetres && MathF.Abs(at.Y - cy) <= FireClusterMetres)
                {
                    joined = k;
                    break;
                }
            }

            if (joined < 0)
            {
                if (clusters >= FireLightCapacity)
                {
                    continue;
                }

                joined = clusters++;
                _planeFireX[joined] = _planeFireY[joined] = _planeFireWeight[joined] = 0f;
            }

            _planeFireX[joined] += at.X * w;
            _planeFireY[joined] += at.Y * w;
            _planeFireWeight[joined] += w;
        }

        for (int k = 0; k < clusters; k++)
        {
            float w = _planeFireWeight[k];
            float cx = _planeFireX[k] / w, cy = _planeFireY[k] / w;
            float h = MathF.Sin((11f * _clock) + (0.37f * cx) + (0.61f * cy));
            float root = MathF.Sqrt(w);
            float radius = 10f + (3.5f * root);
            float intensity = MathF.Min(0.18f * root, 0.8f) * (0.85f + (0.15f * h));
            lights.AddCandidate(cx, cy + 2f, radius, intensity, 1f, 0.55f, 0.22f);
            _planeFireLights++;
            _planeFireLightRadius = MathF.Max(_planeFireLightRadius, radius);
            _planeFireLightIntensity = MathF.Max(_planeFireLightIntensity, intensity);
            _planeFireLightWeight = MathF.Max(_planeFireLightWeight, w);
        }
    }
}
