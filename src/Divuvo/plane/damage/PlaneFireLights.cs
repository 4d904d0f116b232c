using System.Globalization;
using System.Numerics;
using Divuvo.World.Lights;

namespace Divuvo.Plane;

/// <summary>The fires' orange light: the flames drawn in the last presentation pass, gathered into a few clusters
/// that each light their surroundings.</summary>
internal sealed class PlaneFireLights
{
    public const int FireLightCapacity = 4;
    public const float FireClusterMetres = 14f;

    private readonly Vector2[] _planeFlameAt = new Vector2[DivuvoPlaneDamage.FlamesMost];
    private readonly float[] _planeFlameWeight = new float[DivuvoPlaneDamage.FlamesMost];
    private readonly float[] _planeFireX = new float[FireLightCapacity];
    private readonly float[] _planeFireY = new float[FireLightCapacity];
    private readonly float[] _planeFireWeight = new float[FireLightCapacity];
    private int _planeFlameCount;
    private int _planeFireLights;
    private float _planeFireLightRadius, _planeFireLightIntensity, _planeFireLightWeight;

    private readonly PlaneDamageClock _clock;

    public PlaneFireLights(PlaneDamageClock clock) => _clock = clock;

    /// <summary>Forgets the flames recorded (a new pass, or a new round).</summary>
    internal void Clear() => _planeFlameCount = 0;

    /// <summary>The last fire light pass: clusters lit, the largest radius, intensity and weight, and the flames drawn.</summary>
    internal string Report(int flamesDrawn) => string.Create(CultureInfo.InvariantCulture,
        $"fires={_planeFireLights} r_max={_planeFireLightRadius:0.0} i_max={_planeFireLightIntensity:0.00} weight_max={_planeFireLightWeight:0.00} flames={flamesDrawn}");

    /// <summary>Records a drawn flame for the fire lights (at most 64 a pass); a faint one weighs a fifth.</summary>
    internal void FireLightFlame(Vector2 at, float scale)
    {
        if (_planeFlameCount < DivuvoPlaneDamage.FlamesMost)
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
            float h = MathF.Sin((11f * _clock.Seconds) + (0.37f * cx) + (0.61f * cy));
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

