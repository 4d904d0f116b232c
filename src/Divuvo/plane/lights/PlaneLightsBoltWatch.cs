using System.Numerics;

namespace Divuvo.Plane.Lights;

/// <summary>
/// The world's lightning bolts as the plane's power sees them: a bolt stays drawn for several frames and must be
/// judged once (a memory of eight bolts, matched by seed or by a place within 3 m for 3 s); the generator is struck by
/// a bolt within 7 m of it or of the path it flew over the last 0.15 s; a bolt the thunderbolt aimed (the player
/// tapped near the generator) takes the electrics wherever the world lands it; a bolt waits to land until its drawing
/// is nearly done.
/// </summary>
public sealed class PlaneLightsBoltWatch
{
    public const float ElectricsMetres = 7f, NearMetres = 45f, SeenLate = 0.15f;
    public const float MemorySeconds = 3f, MemoryMetres = 3f, LandProgress = 0.95f, LandSeconds = 0.6f;

    /// <summary>A bolt seen near the plane, waiting to land.</summary>
    public readonly record struct Pending(float Seed, float Born, float Along, bool Electrics);

    /// <summary>A bolt the player aimed: where, when, where along the fuselage and whether at the electrics.</summary>
    public readonly record struct Aim(Vector2 Target, float Clock, float Along, bool Electrics);

    private readonly Vector4[] _memory = new Vector4[8];
    private readonly Aim[] _aims = new Aim[4];
    private readonly Pending[] _pending = new Pending[6];

    public int MemoryCount { get; private set; }

    public int AimCount { get; private set; }

    public int PendingCount { get; private set; }

    public Pending PendingAt(int k) => _pending[k];

    public void Clear() => MemoryCount = AimCount = PendingCount = 0;

    /// <summary>Whether a bolt was judged before; records it when not (in the next free slot, or when full in the
    /// slot its clock picks).</summary>
    public bool Seen(Vector2 at, float seed, float clock)
    {
        for (int k = 0; k < MemoryCount; k++)
        {
            Vector4 m = _memory[k];
            if (clock - m.Z <= MemorySeconds && (m.W == seed || (MathF.Abs(m.X - at.X) < MemoryMetres && MathF.Abs(m.Y - at.Y) < MemoryMetres)))
            {
                return true;
            }
        }

        int slot = MemoryCount < _memory.Length ? MemoryCount++ : (int)((long)MathF.Floor(MathF.Max(0f, clock) * 1000f) % _memory.Length);
        _memory[slot] = new Vector4(at.X, at.Y, clock, seed);
        return false;
    }

    /// <summary>A bolt struck a point moving at <paramref name="velocity"/>: within the radius of it, or of the path
    /// it covered over the last 0.15 s (a capsule reaching back along its travel).</summary>
    public static bool Struck(Vector2 bolt, Vector2 point, Vector2 velocity, float radius)
    {
        Vector2 d = bolt - point;
        float speed = velocity.Length();
        if (!(speed >= 1f))
        {
            return d.Length() <= radius;
        }

        Vector2 u = velocity / speed;
        float a = Vector2.Dot(d, u), side = MathF.Abs((d.X * u.Y) - (d.Y * u.X));
        return side <= radius && a <= radius && a >= -((speed * SeenLate) + radius);
    }

    /// <summary>Records an aimed bolt; the oldest goes when four are kept.</summary>
    public void Aimed(Aim aim)
    {
        if (AimCount < _aims.Length)
        {
            _aims[AimCount++] = aim;
            return;
        }

        Array.Copy(_aims, 1, _aims, 0, _aims.Length - 1);
        _aims[^1] = aim;
    }

    /// <summary>Finds and takes the newest aim this bolt answers: aimed within 2 m, at most 1 s before it (or 0.01 s
    /// after).</summary>
    public bool AimedAt(Vector2 at, float clock, out bool electrics, out float along)
    {
        electrics = false;
        along = 0.5f;
        for (int k = AimCount - 1; k >= 0; k--)
        {
            Aim a = _aims[k];
            if (clock - a.Clock <= 1f && clock >= a.Clock - 0.01f && Vector2.DistanceSquared(a.Target, at) <= 4f)
            {
                electrics = a.Electrics;
                along = a.Along;
                Array.Copy(_aims, k + 1, _aims, k, AimCount - k - 1);
                AimCount--;
                return true;
            }
        }

        return false;
    }

    /// <summary>Queues a bolt seen near the plane; dropped when six already wait.</summary>
    public void Add(Pending bolt)
    {
        if (PendingCount < _pending.Length)
        {
            _pending[PendingCount++] = bolt;
        }
    }

    /// <summary>Takes the next bolt that lands this frame: its drawing is gone, nearly done, or it waited 0.6 s.
    /// <paramref name="progressOf"/> answers the drawing's progress of a seed still drawn, or null when gone.</summary>
    public bool Landed(float clock, Func<float, float?> progressOf, out Pending bolt)
    {
        for (int k = PendingCount - 1; k >= 0; k--)
        {
            Pending p = _pending[k];
            float? progress = progressOf(p.Seed);
            if (clock - p.Born <= LandSeconds && progress is { } f && f < LandProgress)
            {
                continue;
            }

            bolt = p;
            _pending[k] = _pending[--PendingCount];
            return true;
        }

        bolt = default;
        return false;
    }
}
