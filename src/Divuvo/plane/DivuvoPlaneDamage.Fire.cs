using System.Globalization;
using System.Numerics;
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

    /// <summary>Flames handed to the effects presenter in the last presentation pass.</summary>
    public int FlamesDrawn => _planeFlamesDrawn;

    /// <summary>Seconds since the engine caught fire; -1 while it does not burn.</summary>
    public float MotorFireAge => _planeMotorFireAge;

    /// <summary>The engine's flame points: the engine point and up to five neighbours.</summary>
    internal IReadOnlyList<int> MotorFlames => _planeMotorFlames;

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
    }

    private void FireRoundReset()
    {
        _planeMotorFireAge = _planeSinceImpact = -1f;
        _planeMotorFlames.Clear();
        _planeFlamesDrawn = _planeFlameCount = 0;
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
        _planeFlamesDrawn = _planeFlameCount = 0;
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
        FireLightFlame(at, sized);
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
