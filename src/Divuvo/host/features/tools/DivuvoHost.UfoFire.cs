using System.Numerics;
using Divuvo.Presentation.Effects;
using Divuvo.World.Lights;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The laser's burns keep burning: each burnt slot's two walls carry a row of flames for a while after the shot, full
// until their last seconds and then dying down. A wall is followed through its hull vertices, so the flames ride the
// ship as it moves; a burn of an older session or of a hull whose mesh changed goes out.
public sealed partial class DivuvoHost
{
    /// <summary>Seconds a burn keeps burning, and the seconds at its end over which it dies down.</summary>
    internal const float UfoFireSeconds = 45f, UfoFireFadeSeconds = 8f;

    /// <summary>Fire zones a frame (one per burning wall), and flames along each.</summary>
    internal const int UfoFireZoneCapacity = 8, UfoFlamesPerZone = 12;

    internal int _ufoFireZoneCount;
    internal readonly float[] _ufoFireAmounts = new float[UfoFireZoneCapacity];
    internal int _ufoWallFlamesAdded;
    private Action<DivuvoSourceVfxP0B>? _appendUfoWallFlames;

    /// <summary>Keeps the laser's last cut as a burn: the ring of four forgets its oldest.</summary>
    internal void NoteUfoBurn(ulong session, int vertexCount, int[] left, int[] right)
    {
        ReadOnlySpan<ShipRenderVertex> vertices = _ports.Library is { } native ? native.ShipRenderVertices : default;
        int slot = 0;
        for (int i = 0; i < _ufoBurns.Length; i++)
        {
            if (_ufoBurns[i] is not { } b || !(b.LeftLive || b.RightLive))
            {
                slot = i;
                break;
            }

            if (b.At < (_ufoBurns[slot]?.At ?? double.NegativeInfinity))
            {
                slot = i;
            }
        }

        UfoBurn burn = _ufoBurns[slot] ??= new UfoBurn();
        burn.At = _ufoClock;
        burn.Session = session;
        burn.VertexCount = vertexCount;
        burn.Left = left;
        burn.Right = right;
        // The walls as burnt: how far each may later stretch is measured from these.
        burn.LeftLive = UfoFaceZone(left, vertices, out burn.LeftZone);
        burn.RightLive = UfoFaceZone(right, vertices, out burn.RightZone);
    }

    /// <summary>Each frame: burns age, and every live wall that can still be measured becomes a fire zone.</summary>
    internal void StepUfoFire()
    {
        _ufoFireZoneCount = 0;
        ulong session = _ports.Library?.SessionId ?? 0;
        ReadOnlySpan<ShipRenderVertex> vertices = _ports.Library is { } native ? native.ShipRenderVertices : default;
        int meshCount = UfoShipMeshCount;
        foreach (UfoBurn? burn in _ufoBurns)
        {
            if (burn is null || !(burn.LeftLive || burn.RightLive))
            {
                continue;
            }

            double age = _ufoClock - burn.At;
            if (age > UfoFireSeconds || burn.Session != session || burn.VertexCount != meshCount)
            {
                burn.LeftLive = burn.RightLive = false;
                continue;
            }

            float amount = Math.Clamp((float)((UfoFireSeconds - age) / UfoFireFadeSeconds), 0f, 1f);
            if (burn.LeftLive && UfoFaceZone(burn.Left, vertices, out Vector4 left))
            {
                burn.LeftLive = !UfoWallTorn(burn.LeftZone, left);
                if (burn.LeftLive)
                {
                    AddUfoFireZone(left, amount);
                }
            }

            if (burn.RightLive && UfoFaceZone(burn.Right, vertices, out Vector4 right))
            {
                burn.RightLive = !UfoWallTorn(burn.RightZone, right);
                if (burn.RightLive)
                {
                    AddUfoFireZone(right, amount);
                }
            }
        }

        PublishUfoFire();
    }

    /// <summary>Vertices of the shown ship's mesh; of the session's last snapshot while nothing is drawn.</summary>
    internal int UfoShipMeshCount => _worldPresentation?.Ship.ShipVertices.Length ?? _session?.RenderVertexCount ?? 0;

    /// <summary>The fire zone of a burnt wall: from the middle of its first third of vertices to the middle of its last
    /// third (the wall's vertices run top to bottom); false when the wall cannot be measured.</summary>
    internal static bool UfoFaceZone(int[] face, ReadOnlySpan<ShipRenderVertex> vertices, out Vector4 zone)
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
    internal const float UfoWallTearStretch = 10f;

    /// <summary>Whether a wall has been torn apart since its burn: its ends flew off, and a flame between them would
    /// stand in the open air.</summary>
    internal static bool UfoWallTorn(Vector4 burnt, Vector4 now) =>
        Vector2.Distance(new Vector2(now.X, now.Y), new Vector2(now.Z, now.W))
        > Vector2.Distance(new Vector2(burnt.X, burnt.Y), new Vector2(burnt.Z, burnt.W)) + UfoWallTearStretch;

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

    /// <summary>One fire zone with its heat; at most <see cref="UfoFireZoneCapacity"/> a frame, more are left out.</summary>
    internal void AddUfoFireZone(Vector4 zone, float amount)
    {
        if (_ufoFireZoneCount >= UfoFireZoneCapacity || !(amount > 0f))
        {
            return;
        }

        _ufoFireZones[_ufoFireZoneCount] = zone;
        _ufoFireAmounts[_ufoFireZoneCount] = amount;
        _ufoFireZoneCount++;
    }

    /// <summary>How far from a burning wall a fire still counts as the saucer's, m: half an event-light fire cluster,
    /// so a cluster centred that close to the wall is mostly the wall's own flames.</summary>
    internal const float UfoAlienFireReach = 0.5f * DivuvoEventLights.FireClusterCellMetres;

    /// <summary>The saucer's share of the fire at a place (0..1) for the event lights, which turn its fires green:
    /// the heat of the nearest burning wall, fading out <see cref="UfoAlienFireReach"/> from it.</summary>
    internal float UfoAlienFireAt(float x, float y)
    {
        var p = new Vector2(x, y);
        float share = 0f;
        int zones = Math.Min(_ufoFireZoneCount, UfoFireZoneCapacity);
        for (int k = 0; k < zones; k++)
        {
            Vector4 zone = _ufoFireZones[k];
            var a = new Vector2(zone.X, zone.Y);
            Vector2 ab = new Vector2(zone.Z, zone.W) - a;
            float along = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            float near = 1f - Vector2.Distance(p, a + ab * along) / UfoAlienFireReach;
            share = MathF.Max(share, _ufoFireAmounts[k] * Math.Clamp(near, 0f, 1f));
        }

        return share;
    }

    /// <summary>The saucer tells the event lights which fires are its own, once, when it is first made.</summary>
    private void InstallUfoAlienFire() => _eventLights.AlienFireAt ??= UfoAlienFireAt;

    /// <summary>The frame's zones for drawing: how many, the strongest heat, and the UFO clock they were made at.</summary>
    internal void PublishUfoFire()
    {
        float strongest = 0f;
        for (int k = 0; k < _ufoFireZoneCount; k++)
        {
            strongest = MathF.Max(strongest, _ufoFireAmounts[k]);
        }

        _ufoFirePublished = new Vector4(_ufoFireZoneCount, strongest, _ufoClock, 0f);
    }

    internal Action<DivuvoSourceVfxP0B> AppendUfoWallFlamesHook => _appendUfoWallFlames ??= AppendUfoWallFlames;

    /// <summary>
    /// The burning walls' flames, added to the ship's own flames of the source effects: a row of flames up each
    /// published zone, licking upwards, smaller as the burn dies down.
    /// </summary>
    internal void AppendUfoWallFlames(DivuvoSourceVfxP0B batch)
    {
        _ufoWallFlamesAdded = 0;
        if (_ufoFireLook == 0)
        {
            return;
        }

        int zones = Math.Min(_ufoFireZoneCount, UfoFireZoneCapacity);
        for (int k = 0; k < zones; k++)
        {
            Vector4 zone = _ufoFireZones[k];
            float amount = _ufoFireAmounts[k];
            var a = new Vector2(zone.X, zone.Y);
            var b = new Vector2(zone.Z, zone.W);
            for (int j = 0; j < UfoFlamesPerZone; j++)
            {
                int n = k * UfoFlamesPerZone + j;
                float t = (j + 0.5f) / UfoFlamesPerZone;
                float seed = ((n * 0.618034f) % 1f + 1f) % 1f;
                float flicker = 0.75f + 0.25f * MathF.Sin(_ufoClock * (7f + 3f * seed) + 6.2831855f * seed);
                float scale = (0.35f + 0.45f * amount) * flicker;
                _ufoWallHeat[n] = amount * flicker;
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
                    _ufoWallFlamesAdded++;
                }
            }
        }
    }

    private void ClearUfoFire()
    {
        foreach (UfoBurn? burn in _ufoBurns)
        {
            if (burn is not null)
            {
                burn.LeftLive = burn.RightLive = false;
            }
        }

        _ufoFireZoneCount = 0;
        _ufoWallFlamesAdded = 0;
        PublishUfoFire();
    }
}
