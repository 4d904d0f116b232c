using System.Numerics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane;

// The smoke trail of a hurt engine: puffs laid by the distance the engine travels, not by time, so the trail stays
// as thick at 200 m/s as at 60; light grey while the engine is damaged, dark once it is dead, and a thick column
// from the wreck after it hits the sea.
internal sealed partial class DivuvoPlaneDamage
{
    public const float TrailJumpMetres = 12f, DarkTrailSpacing = 2.6f, LightTrailSpacing = 3.2f;
    public const int TrailPuffsMost = 12;

    // The trail's puff sizes are given in sprite units: 24 of them make one sprite, which spans 8 m on the plane.
    private const float TrailMetresPerUnit = 8f / 24f;

    private float _planeTrailWay;
    private Vector2 _planeTrailFrom;
    private bool _planeTrailFromSet;
    private Random _trailRandom = new(7);

    /// <summary>Trail puffs laid since the round began.</summary>
    public int TrailPuffs { get; private set; }

    /// <summary>Each frame: the trail follows the engine while it is damaged or dead (a fuller one after the sea), and
    /// only keeps up with it, laying nothing, while it runs sound.</summary>
    private void StepSmokeTrail(ReadOnlySpan<ShipRenderVertex> points, float dt)
    {
        if (_looks is null || _mode is null)
        {
            return;
        }

        bool hurt = _flight is { EngineDamaged: true } or { EngineDead: true };
        if (hurt && _engineVertex < 0)
        {
            EnginePoint(points, out _);
        }

        if ((uint)_engineVertex >= (uint)points.Length || float.IsNaN(points[_engineVertex].X))
        {
            return;
        }

        Vector2 at = Drawn(points, _engineVertex);
        if (hurt)
        {
            bool impacted = _mode.Impacted;
            PlaneSmokeTrail(_looks.Dots, at, _flight!.EngineDead, impacted ? 14f * Math.Clamp(dt, 0f, 0.1f) : 0f, _mode.Velocity, impacted);
        }
        else
        {
            PlaneSmokeTrailHold(at);
        }
    }

    /// <summary>Lays the trail's puffs from its last position to <paramref name="at"/>, one every 2.6 m for dark smoke
    /// (3.2 m for light), at most twelve a call; a move of more than 12 m is a jump and lays nothing along it.
    /// <paramref name="least"/> is the way laid even when the engine stands still (the wreck's column). Returns the
    /// puffs laid.</summary>
    internal int PlaneSmokeTrail(PlaneDots dots, Vector2 at, bool dark, float least, Vector2 planeVelocity, bool impacted)
    {
        Vector2 from = _planeTrailFromSet ? _planeTrailFrom : at;
        _planeTrailFrom = at;
        _planeTrailFromSet = true;
        float moved = Vector2.Distance(at, from);
        bool jump = moved > TrailJumpMetres || !float.IsFinite(moved);
        least = MathF.Max(least, jump ? 0f : moved);
        if (!(least > 0f))
        {
            return 0;
        }

        _planeTrailWay += least;
        Vector2 start = jump ? at : from;
        float spacing = dark ? DarkTrailSpacing : LightTrailSpacing;
        float b = 0.16f * planeVelocity.X;
        int laid = 0;
        while (_planeTrailWay >= spacing && laid < TrailPuffsMost)
        {
            _planeTrailWay -= spacing;
            float t = Math.Clamp(1f - (_planeTrailWay / least), 0f, 1f);
            Vector2 p = start + ((at - start) * t);
            float r1 = R(), r2 = R(), r3 = R(), r4 = R(), r5 = R(), r6 = R();
            if (impacted)
            {
                dots.Puff(p + new Vector2((0.8f * r1) - 0.4f, (0.6f * r2) - 0.2f), new Vector2((2.4f * r3) - 1.2f, (2f * r4) + 2.5f), r5 + 3f,
                    6f * TrailMetresPerUnit, (15f + (4f * r6)) * TrailMetresPerUnit, 0.85f, true, 0.07f);
            }
            else if (dark)
            {
                dots.Puff(p + new Vector2((0.8f * r1) - 0.4f, (0.8f * r2) - 0.4f), new Vector2(b + (2f * r3) - 1f, (2f * r4) + 1.4f), (0.8f * r5) + 2.8f,
                    12.65f * TrailMetresPerUnit, 1.15f * (26f + (6f * r6)) * TrailMetresPerUnit, 1f, true, 0.07f);
            }
            else
            {
                dots.Puff(p + new Vector2((0.6f * r1) - 0.3f, (0.6f * r2) - 0.3f), new Vector2(b + (2f * r3) - 1f, (1.6f * r4) + 1f), (0.5f * r5) + 1.8f,
                    8.05f * TrailMetresPerUnit, 1.15f * (15f + (4f * r6)) * TrailMetresPerUnit, 0.8f, false, 0.07f);
            }

            laid++;
        }

        _planeTrailWay = MathF.Min(_planeTrailWay, spacing);
        TrailPuffs += laid;
        return laid;
    }

    /// <summary>Moves the trail's last position without smoke (the engine runs sound, or the plane was moved).</summary>
    internal void PlaneSmokeTrailHold(Vector2 at)
    {
        _planeTrailFrom = at;
        _planeTrailFromSet = true;
    }

    private void TrailRoundReset()
    {
        _planeTrailWay = 0f;
        _planeTrailFromSet = false;
        _trailRandom = new Random(7);
        TrailPuffs = 0;
    }

    private float R() => _trailRandom.NextSingle();
}
