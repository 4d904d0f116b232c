using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Native;
using Divuvo.Presentation.Effects;
using Divuvo.World.Lights;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane;

// The plane on fire: a struck engine burns and its flames bend back from the flight, burns flicker where they sit,
// and the flames light their surroundings in orange, gathered into a few clusters.
internal sealed partial class DivuvoPlaneDamage
{
    public const int FlamesMost = 64, MotorFlamesMost = 6;

    private float _planeMotorFireAge = -1f;
    private float _planeSinceImpact = -1f;
    private int _planeFlamesDrawn;
    private bool _planeEngineWasDead;
    private float _planeBurnSmokeWay;
    private int _planeBurnSmokeTurn;
    private readonly List<int> _planeMotorFlames = new(MotorFlamesMost);
    private readonly HashSet<uint> _planeSeenBlasts = [];

    /// <summary>The native blasts answered this round.</summary>
    public int SeenBlasts => _planeSeenBlasts.Count;

    /// <summary>The plane's own blasts (a small charge's), drawn by the effects presenter as the world's are.</summary>
    public const int PlaneBlastsMost = 8;
    public const float PlaneBlastSeconds = 1f, PlaneBlastRide = 0.15f;

    private struct PlaneBlast
    {
        public ExplosionRenderSpec Spec;
        public Vector2 Velocity;
        public float Age;
    }

    private readonly List<PlaneBlast> _planeBlasts = new(PlaneBlastsMost);
    private bool _planeBlastsDrawn;
    private uint _planeBlastSeed = 0x2545F491u;

    /// <summary>The plane's own blasts alive now.</summary>
    public int PlaneBlasts => _planeBlasts.Count;

    /// <summary>The render spec of one of the plane's own blasts alive now.</summary>
    public ExplosionRenderSpec PlaneBlastSpec(int index) => _planeBlasts[index].Spec;

    /// <summary>One of the plane's own blasts at <paramref name="at"/> of that half size, riding with the plane for a
    /// moment, with its sparks; false (nothing made) while the effects presenter draws no blasts or eight are alive,
    /// so the caller draws its own.</summary>
    public bool NativeBlast(Vector2 at, float halfSize)
    {
        if (!_planeBlastsDrawn || _planeBlasts.Count >= PlaneBlastsMost || _mode is null || _host?.DamageSnapshot is not { } snapshot)
        {
            return false;
        }

        ReadOnlySpan<ShipRenderVertex> points = snapshot.ShipPoints(0);
        bool engine = _engineVertex >= 0 && _engineVertex < points.Length;
        _planeBlastSeed ^= _planeBlastSeed << 13;
        _planeBlastSeed ^= _planeBlastSeed >> 17;
        _planeBlastSeed ^= _planeBlastSeed << 5;
        Vector2 carrier = _mode.Impacted ? Vector2.Zero : _mode.Velocity * 0.55f;
        _planeBlasts.Add(new PlaneBlast
        {
            Spec = new ExplosionRenderSpec
            {
                BlastStyle = 1, SourceOrdinal = 0, CenterX = at.X, CenterY = at.Y, QuadRadius = halfSize,
                VariantSeed = (_planeBlastSeed >> 8) / 16777216f, Progress = 0f,
                ShipId = engine ? points[_engineVertex].ShipId : 0u, PlaneId = engine ? points[_engineVertex].PlaneId : 0f,
            },
            Velocity = carrier,
        });
        _world?.BlastSparks(at, carrier);
        return true;
    }

    /// <summary>The plane's own blasts age: each rides with the plane for its first 0.15 s and is gone after one.</summary>
    private void StepPlaneBlasts(float dt)
    {
        for (int i = _planeBlasts.Count - 1; i >= 0; i--)
        {
            PlaneBlast b = _planeBlasts[i];
            b.Age += dt;
            if (b.Age >= PlaneBlastSeconds)
            {
                _planeBlasts.RemoveAt(i);
                continue;
            }

            b.Spec.Progress = b.Age;
            float ride = Math.Clamp(1f - (b.Age / PlaneBlastRide), 0f, 1f) * dt;
            b.Spec.CenterX += b.Velocity.X * ride;
            b.Spec.CenterY += b.Velocity.Y * ride;
            _planeBlasts[i] = b;
        }
    }
    private int _planeFuelBlasts, _planeRealBlasts, _planeFuelBooms;
    private double _planeFuelBoomAt = double.NegativeInfinity;

    /// <summary>Plays the fuel boom (none when not given); heard at most every 0.45 s.</summary>
    public Action? FuelBoom { get; set; }

    /// <summary>Fuel booms heard this run.</summary>
    public int FuelBooms => _planeFuelBooms;

    /// <summary>The world's blasts the plane answered this round: fuel blasts (fire caught in its tanks) and real
    /// blasts (a bomb's, a barrel's).</summary>
    public int FuelBlasts => _planeFuelBlasts;

    public int RealBlasts => _planeRealBlasts;

    /// <summary>The world's fresh blasts answered once each: a fuel blast sets burns round its centre; a real blast
    /// shakes the view, throws sparks, sets burns close round it and farther out, and hurts an engine within 9 m.</summary>
    private void AnswerBlasts(IDivuvoSnapshotView snapshot, ReadOnlySpan<ShipRenderVertex> points)
    {
        ExplosionRenderSpec[] specs = snapshot.ExplosionRenderSpecs;
        int count = (int)Math.Min(snapshot.VfxStreamInfo.ExplosionCount, (uint)specs.Length);
        for (int i = 0; i < count; i++)
        {
            ref readonly ExplosionRenderSpec spec = ref specs[i];
            if (spec.Progress > 0.2f || !_planeSeenBlasts.Add(spec.BlastStyle + (4u * spec.SourceOrdinal)))
            {
                continue;
            }

            var at = new Vector2(spec.CenterX, spec.CenterY);
            CultureInfo c = CultureInfo.InvariantCulture;
            string where = " at=" + at.X.ToString("0", c) + "," + at.Y.ToString("0", c);
            if (spec.BlastStyle == 0)
            {
                _looks?.BurnAround(points, at, 0f, 3.5f, 5, 0.65f, 20f);
                double now = System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;
                if (now - _planeFuelBoomAt > 0.45)
                {
                    _planeFuelBoomAt = now;
                    _planeFuelBooms++;
                    FuelBoom?.Invoke();
                }

                _planeFuelBlasts++;
                Log.Info("DIVUVO_MVP_PLANE_FUEL_BLAST" + where + " burns=" + _burns.Count.ToString(c));
            }
            else if (spec.BlastStyle == 1)
            {
                _world?.Shake();
                _world?.BlastSparks(at, _mode is { Impacted: false } mode ? mode.Velocity * 0.55f : Vector2.Zero);
                _looks?.BurnAround(points, at, 0f, 4f, 4, 0.7f, 4f);
                _looks?.BurnAround(points, at, 4f, 10f, 8, 0.5f, 20f);
                if (_engineVertex >= 0 && _engineVertex < points.Length && MathF.Abs(points[_engineVertex].X - at.X) <= 9f)
                {
                    EngineHit();
                }

                _planeRealBlasts++;
                Log.Info("DIVUVO_MVP_PLANE_REAL_BLAST" + where + " burns=" + _burns.Count.ToString(c));
            }
        }
    }

    /// <summary>Distinct points at the roots of the last pass's flames.</summary>
    public int FlameRoots => _roots.Count;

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
        _burns.NoFire(_planeMotorFlames, burnsBefore, engineBefore, EngineState, out tonguesOut);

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
    public string FireLights => _fireLights.Report(_planeFlamesDrawn);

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
            _smoke.SootAt(_planeMotorFlames[0], PlaneSmoke.SootSize, PlaneSmoke.SootAlpha);
        }

        _planeEngineWasDead = dead;
    }

    private void FireRoundReset()
    {
        _planeMotorFireAge = _planeSinceImpact = -1f;
        _planeMotorFlames.Clear();
        _planeFlamesDrawn = _planeBurnSmokeTurn = 0;
        _fireLights.Clear();
        _planeBurnSmokeWay = 0f;
        _planeEngineWasDead = false;
        _planeBlasts.Clear();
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
        _planeFlamesDrawn = 0;
        _fireLights.Clear();
        _roots.Clear();
        _planeBlastsDrawn = p0b.UsesGpuExplosions;
        if (_host is null || _world is null || _mode is not { Game: true } || _host.DamageSnapshot is not { } snapshot)
        {
            return;
        }

        foreach (PlaneBlast blast in _planeBlasts)
        {
            p0b.AddExtraExplosion(blast.Spec);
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

        for (int k = 0; k < _burns.Count; k++)
        {
            Flame(p0b, points, _burns.Vertex(k), _burns.FlameScale(k), 0f, lean);
        }

        for (int k = 0; k < _wounds.Count; k++)
        {
            Flame(p0b, points, _wounds.Point(k), 0.36f * fade, 0f, lean);
            Flame(p0b, points, _wounds.Point(k), 0.26f * fade, 0.5f, lean);
        }

        AppendPresentationContent(p0b, points);
    }

    private void Around(DivuvoSourceVfxP0B p0b, ReadOnlySpan<ShipRenderVertex> points, uint ship, int index)
    {
        if ((uint)index < (uint)points.Length && !float.IsNaN(points[index].X))
        {
            Vector2 at = _drawn.At(points, index);
            p0b.AddExtraPresentationPoint(ship, at.X, at.Y, ContentReach);
        }
    }

    /// <summary>How far round a burning or smoking point the plane's effects reach, m.</summary>
    public const float ContentReach = 30f;

    /// <summary>The plane's ship is drawn for what burns and smokes on it: round a hurt engine's flame points, every
    /// charge wound and every burn, and as far as each of its own blasts reaches.</summary>
    private void AppendPresentationContent(DivuvoSourceVfxP0B p0b, ReadOnlySpan<ShipRenderVertex> points)
    {
        uint ship = _world!.SelectedShipId;
        if (_flight is { EngineDamaged: true } or { EngineDead: true })
        {
            foreach (int p in _planeMotorFlames)
            {
                Around(p0b, points, ship, p);
            }
        }

        for (int k = 0; k < _wounds.Count; k++)
        {
            Around(p0b, points, ship, _wounds.Point(k));
        }

        for (int k = 0; k < _burns.Count; k++)
        {
            Around(p0b, points, ship, _burns.Vertex(k));
        }

        foreach (PlaneBlast blast in _planeBlasts)
        {
            p0b.AddExtraPresentationPoint(blast.Spec.ShipId, blast.Spec.CenterX, blast.Spec.CenterY, 2.3f * blast.Spec.QuadRadius);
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

        Vector2 at = _drawn.At(points, index);
        if (_world!.TryGetSeaSurfaceY(at.X, out float sea) && at.Y < sea + (_planeSinceImpact >= 0f ? 1.5f : 0.3f))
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
            ShipId = _world.SelectedShipId,
        };
        if (!p0b.AddShipFlame(spec))
        {
            return;
        }

        _planeFlamesDrawn++;
        _roots.Add(index, sized);
        _fireLights.FireLightFlame(at, sized);
    }

    /// <summary>Smoke from the burns, laid by the way the plane flies (after the sea by how many burn, so a wreck
    /// burning hard smokes thicker), at most four puffs a frame taken in turn from the burns; and a ribbon of smoke
    /// from each charge wound, still smoking from a wreck at rest.</summary>
    private void FireSmoke(ReadOnlySpan<ShipRenderVertex> points, float dt)
    {
        bool impacted = _planeSinceImpact >= 0f;
        Vector2 v = _mode?.Velocity ?? Vector2.Zero;
        if (_burns.Count > 0 && points.Length > 0)
        {
            _planeBurnSmokeWay = MathF.Min(_planeBurnSmokeWay + ((impacted ? _burns.Count * 1.1f * 2.5f : MathF.Abs(v.X)) * dt), 10f);
            for (int laid = 0; _planeBurnSmokeWay >= 2.5f && laid < 4; laid++)
            {
                _planeBurnSmokeWay -= 2.5f;
                int b = _planeBurnSmokeTurn++ % _burns.Count;
                if (!Smokes(points, _burns.Vertex(b), impacted))
                {
                    continue;
                }

                float r1 = _smoke.R(), r2 = _smoke.R(), r3 = _smoke.R();
                _smoke.PuffAdd(new Vector2(points[_burns.Vertex(b)].X, points[_burns.Vertex(b)].Y), new Vector2((0.16f * v.X) + (2f * r1) - 1f, (1.5f * r2) + 1.5f),
                    impacted ? (2f * r3) + 5f : (0.8f * r3) + 2.2f, 4f + (4f * _burns.Scale(b)), 10f + (12f * _burns.Scale(b)), 0.7f, true, 0.07f, false);
            }
        }

        for (int slot = 0; slot < _wounds.Count; slot++)
        {
            int w = _wounds.Point(slot);
            if (Smokes(points, w, impacted))
            {
                _wounds.Ribbon(slot, _drawn.At(points, w), impacted ? 5f * dt : 0f, impacted, v);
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

        return !impacted || _world is null || !_world.TryGetSeaSurfaceY(points[vertex].X, out float sea) || points[vertex].Y >= sea + 0.8f;
    }

    /// <summary>The fires' orange light, from the flames of the last pass.</summary>
    public void AddFireLights(DivuvoEventLights lights) => _fireLights.AddFireLights(lights);

    /// <summary>The light of the plane's own blasts: each lights round it, warm and fading fast as it burns out.</summary>
    public void AddBlastLights(DivuvoEventLights lights)
    {
        if (_mode is not { Game: true })
        {
            return;
        }

        foreach (PlaneBlast blast in _planeBlasts)
        {
            float left = 1f - blast.Spec.Progress;
            lights.AddCandidate(blast.Spec.CenterX, blast.Spec.CenterY, MathF.Max(12f, 5f * blast.Spec.QuadRadius), 1.3f * left * left, 1f, 0.78f, 0.45f);
        }
    }
}
