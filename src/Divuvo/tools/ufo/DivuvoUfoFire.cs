using System.Numerics;
using Divuvo.Presentation.Effects;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tools.Ufo;

/// <summary>
/// The laser's burns keep burning: each burnt slot's two walls carry a row of flames for a while after the shot, full
/// until their last seconds and then dying down. A wall is followed through its hull vertices, so the flames ride the
/// ship as it moves; a burn of an older session or of a hull whose mesh changed goes out.
/// </summary>
internal sealed class DivuvoUfoFire
{
    private readonly IDivuvoToolWorld _world;
    private readonly IDivuvoUfoHost _host;
    private readonly Func<float> _clock;

    // Starting values of the burns and their flames.
    /// <summary>Burns alight at once, the wall-heat columns, and the fire's look (0: the walls' flames are not drawn).</summary>
    internal const int BurnsMost = 4, WallHeatColumns = 96;

    internal static readonly int Look = 1;

    private readonly DivuvoUfoBurn[] _burns = new DivuvoUfoBurn[BurnsMost];
    private readonly Vector4[] _zones = new Vector4[ZoneCapacity];
    private readonly float[] _wallHeat = new float[WallHeatColumns];

    /// <param name="clock">The saucer's clock, s.</param>
    public DivuvoUfoFire(IDivuvoToolWorld world, IDivuvoUfoHost host, Func<float> clock)
    {
        _world = world;
        _host = host;
        _clock = clock;
    }

    /// <summary>Fire zones this frame, the first of them, and the flames the last batch took.</summary>
    internal int ZoneCount => _zoneCount;

    internal ReadOnlySpan<Vector4> Zones => _zones.AsSpan(0, _zoneCount);

    /// <summary>The heat of this frame's zone <paramref name="k"/> (0..1).</summary>
    internal float Amount(int k) => _amounts[k];

    internal int WallFlamesAdded => _wallFlamesAdded;

    /// <summary>The burns, for the saucer's benchmark at its caps.</summary>
    internal DivuvoUfoBurn?[] Burns => _burns;

    /// <summary>Test seam: the frame's zones start again from none.</summary>
    internal void ClearZones() => _zoneCount = 0;

    /// <summary>Seconds a burn keeps burning, and the seconds at its end over which it dies down.</summary>
    internal const float Seconds = 45f, FadeSeconds = 8f;

    /// <summary>Fire zones a frame (one per burning wall), and flames along each.</summary>
    internal const int ZoneCapacity = 8, FlamesPerZone = 12;

    private int _zoneCount;
    private readonly float[] _amounts = new float[ZoneCapacity];
    private int _wallFlamesAdded;
    private Action<DivuvoSourceVfxP0B>? _appendWallFlames;

    /// <summary>Keeps the laser's last cut as a burn: the ring of four forgets its oldest.</summary>
    internal void NoteBurn(ulong session, int vertexCount, int[] left, int[] right)
    {
        ReadOnlySpan<ShipRenderVertex> vertices = _world.Snapshot is { } native ? native.ShipRenderVertices : default;
        int slot = 0;
        for (int i = 0; i < _burns.Length; i++)
        {
            if (_burns[i] is not { } b || !(b.LeftLive || b.RightLive))
            {
                slot = i;
                break;
            }

            if (b.At < (_burns[slot]?.At ?? double.NegativeInfinity))
            {
                slot = i;
            }
        }

        DivuvoUfoBurn burn = _burns[slot] ??= new DivuvoUfoBurn();
        burn.At = _clock();
        burn.Session = session;
        burn.VertexCount = vertexCount;
        burn.Left = left;
        burn.Right = right;
        // The walls as burnt: how far each may later stretch is measured from these.
        burn.LeftLive = FaceZone(left, vertices, out burn.LeftZone);
        burn.RightLive = FaceZone(right, vertices, out burn.RightZone);
    }

    /// <summary>Each frame: burns age, and every live wall that can still be measured becomes a fire zone.</summary>
    public void Step()
    {
        _zoneCount = 0;
        ulong session = _world.Snapshot?.SessionId ?? 0;
        ReadOnlySpan<ShipRenderVertex> vertices = _world.Snapshot is { } native ? native.ShipRenderVertices : default;
        int meshCount = ShipMeshCount;
        foreach (DivuvoUfoBurn? burn in _burns)
        {
            if (burn is null || !(burn.LeftLive || burn.RightLive))
            {
                continue;
            }

            double age = _clock() - burn.At;
            if (age > Seconds || burn.Session != session || burn.VertexCount != meshCount)
            {
                burn.LeftLive = burn.RightLive = false;
                continue;
            }

            float amount = Math.Clamp((float)((Seconds - age) / FadeSeconds), 0f, 1f);
            if (burn.LeftLive && FaceZone(burn.Left, vertices, out Vector4 left))
            {
                burn.LeftLive = !WallTorn(burn.LeftZone, left);
                if (burn.LeftLive)
                {
                    AddZone(left, amount);
                }
            }

            if (burn.RightLive && FaceZone(burn.Right, vertices, out Vector4 right))
            {
                burn.RightLive = !WallTorn(burn.RightZone, right);
                if (burn.RightLive)
                {
                    AddZone(right, amount);
                }
            }
        }
    }

    /// <summary>Vertices of the shown ship's mesh; of the session's last snapshot while nothing is drawn.</summary>
    internal int ShipMeshCount => _host.PresentedShipVertexCount ?? _host.SessionVertexCount;

    /// <summary>The fire zone of a burnt wall: from the middle of its first third of vertices to the middle of its last
    /// third (the wall's vertices run top to bottom); false when the wall cannot be measured.</summary>
    internal static bool FaceZone(int[] face, ReadOnlySpan<ShipRenderVertex> vertices, out Vector4 zone)
    {
        zone = default;
        int n = face.Length;
        if (n == 0)
        {
            return false;
        }

        int third = Math.Max(1, n / 3);
        if (!ThirdMiddle(face.AsSpan(0, third), vertices, out Vector2 a) || !ThirdMiddle(face.AsSpan(n - third, third), vertices, out Vector2 b))
        {
            return false;
        }

        zone = new Vector4(a, b.X, b.Y);
        return true;
    }

    /// <summary>A wall stretched by more than this since it was burnt has been torn apart, m.</summary>
    internal const float WallTearStretch = 10f;

    /// <summary>Whether a wall has been torn apart since its burn: its ends flew off, and a flame between them would
    /// stand in the open air.</summary>
    internal static bool WallTorn(Vector4 burnt, Vector4 now) =>
        Vector2.Distance(new Vector2(now.X, now.Y), new Vector2(now.Z, now.W))
        > Vector2.Distance(new Vector2(burnt.X, burnt.Y), new Vector2(burnt.Z, burnt.W)) + WallTearStretch;

    private static bool ThirdMiddle(ReadOnlySpan<int> indices, ReadOnlySpan<ShipRenderVertex> vertices, out Vector2 middle)
    {
        middle = default;
        foreach (int i in indices)
        {
            if ((uint)i >= (uint)vertices.Length || !float.IsFinite(vertices[i].X) || !float.IsFinite(vertices[i].Y))
            {
                return false;
            }

            middle += new Vector2(vertices[i].X, vertices[i].Y);
        }

        middle /= indices.Length;
        return true;
    }

    /// <summary>One fire zone with its heat; at most <see cref="ZoneCapacity"/> a frame, more are left out.</summary>
    internal void AddZone(Vector4 zone, float amount)
    {
        if (_zoneCount >= ZoneCapacity || !(amount > 0f))
        {
            return;
        }

        _zones[_zoneCount] = zone;
        _amounts[_zoneCount] = amount;
        _zoneCount++;
    }

    /// <summary>How far from a burning wall a fire still counts as the saucer's, m: half an event-light fire cluster,
    /// so a cluster centred that close to the wall is mostly the wall's own flames.</summary>
    internal const float AlienFireReach = 0.5f * DivuvoFireClusters.CellMetres;

    /// <summary>The saucer's share of the fire at a place (0..1) for the event lights, which turn its fires green:
    /// the heat of the nearest burning wall, fading out <see cref="AlienFireReach"/> from it.</summary>
    internal float AlienFireAt(float x, float y)
    {
        var p = new Vector2(x, y);
        float share = 0f;
        int zones = Math.Min(_zoneCount, ZoneCapacity);
        for (int k = 0; k < zones; k++)
        {
            Vector4 zone = _zones[k];
            var a = new Vector2(zone.X, zone.Y);
            Vector2 ab = new Vector2(zone.Z, zone.W) - a;
            float along = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            float near = 1f - Vector2.Distance(p, a + ab * along) / AlienFireReach;
            share = MathF.Max(share, _amounts[k] * Math.Clamp(near, 0f, 1f));
        }

        return share;
    }

    internal Action<DivuvoSourceVfxP0B> AppendWallFlamesHook => _appendWallFlames ??= AppendWallFlames;

    /// <summary>
    /// The burning walls' flames, added to the ship's own flames of the source effects: a row of flames up each
    /// published zone, licking upwards, smaller as the burn dies down.
    /// </summary>
    internal void AppendWallFlames(DivuvoSourceVfxP0B batch)
    {
        _wallFlamesAdded = 0;
        if (Look == 0)
        {
            return;
        }

        int zones = Math.Min(_zoneCount, ZoneCapacity);
        for (int k = 0; k < zones; k++)
        {
            Vector4 zone = _zones[k];
            float amount = _amounts[k];
            var a = new Vector2(zone.X, zone.Y);
            var b = new Vector2(zone.Z, zone.W);
            for (int j = 0; j < FlamesPerZone; j++)
            {
                int n = k * FlamesPerZone + j;
                float t = (j + 0.5f) / FlamesPerZone;
                float seed = ((n * 0.618034f) % 1f + 1f) % 1f;
                float flicker = 0.75f + 0.25f * MathF.Sin(_clock() * (7f + 3f * seed) + 6.2831855f * seed);
                float scale = (0.35f + 0.45f * amount) * flicker;
                _wallHeat[n] = amount * flicker;
                var spec = new ShipFlameRenderSpec
                {
                    Layer = 0,
                    SourceOrdinal = 0xFFF0u + (uint)k,
                    BaseCenterX = a.X + (b.X - a.X) * t,
                    BaseCenterY = a.Y + (b.Y - a.Y) * t,
                    PlumeX = 0.15f * (seed - 0.5f),
                    PlumeY = 0.8f + 1.2f * amount,
                    WindTilt = 0f,
                    Scale = scale,
                    VariantSeed = seed,
                    ShipId = 0,
                };
                if (batch.AddShipFlame(spec))
                {
                    _wallFlamesAdded++;
                }
            }
        }
    }

    public void Clear()
    {
        foreach (DivuvoUfoBurn? burn in _burns)
        {
            if (burn is not null)
            {
                burn.LeftLive = burn.RightLive = false;
            }
        }

        _zoneCount = 0;
        _wallFlamesAdded = 0;
    }
}
