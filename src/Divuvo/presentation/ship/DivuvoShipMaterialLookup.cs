using System.Numerics;
using Divuvo.Catalogue;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// The structural material class under a point, for effects that must know what they hit (sparks on metal,
/// splinters of wood): the nearest ship point within 1 m over both ships, its colour keyed into the material
/// classes. The last point found is tried first, while the asked point stays within 0.6 m of it.
/// </summary>
public sealed class DivuvoShipMaterialLookup
{
    /// <summary>Squared reach of a fresh scan (1 m) and of the remembered point (0.6 m).</summary>
    public const float ScanReachSquared = 1f;
    public const float CachedReachSquared = 0.36f;

    private ulong _session;
    private int _ship = -1;
    private int _index = -1;

    /// <summary>The ship and point the last answer came from (-1 when none was found).</summary>
    public int CachedShip => _ship;

    public int CachedIndex => _index;

    /// <summary>
    /// The material class near <paramref name="point"/>, or -1 without a session or with no ship point within
    /// 1 m. Each ship's usable points are the first of its vertices up to its position count.
    /// </summary>
    public int FindShipMaterialNear(ulong? sessionId, Vector2 point, ReadOnlySpan<ShipRenderVertex> primary, int primaryPositionCount,
        ReadOnlySpan<ShipRenderVertex> secondary, int secondaryPositionCount)
    {
        if (sessionId is not ulong session)
        {
            return -1;
        }
        ReadOnlySpan<ShipRenderVertex> ship0 = primary[..Math.Clamp(primaryPositionCount, 0, primary.Length)];
        ReadOnlySpan<ShipRenderVertex> ship1 = secondary[..Math.Clamp(secondaryPositionCount, 0, secondary.Length)];
        // Not a feature of the list: the view keys what it keeps on the session stamp of the frame it presents.
        if (_session == session && _index >= 0)
        {
            ReadOnlySpan<ShipRenderVertex> cached = _ship == 0 ? ship0 : ship1;
            if (_index < cached.Length && DistanceSquared(cached[_index], point) < CachedReachSquared)
            {
                ref readonly ShipRenderVertex v = ref cached[_index];
                return DivuvoMaterialClasses.ClassOf(DivuvoMaterialClasses.ColourKey(v.ColorR, v.ColorG, v.ColorB));
            }
        }
        _session = session;
        _ship = -1;
        _index = -1;
        float nearest = ScanReachSquared;
        int key = -1;
        Scan(ship0, 0, point, ref nearest, ref key);
        Scan(ship1, 1, point, ref nearest, ref key);
        return key >= 0 ? DivuvoMaterialClasses.ClassOf(key) : -1;
    }

    private void Scan(ReadOnlySpan<ShipRenderVertex> ship, int shipId, Vector2 point, ref float nearest, ref int key)
    {
        for (int i = 0; i < ship.Length; i++)
        {
            float d = DistanceSquared(ship[i], point);
            if (d < nearest)
            {
                nearest = d;
                key = DivuvoMaterialClasses.ColourKey(ship[i].ColorR, ship[i].ColorG, ship[i].ColorB);
                _ship = shipId;
                _index = i;
            }
        }
    }

    private static float DistanceSquared(in ShipRenderVertex v, Vector2 p)
    {
        float dx = v.X - p.X, dy = v.Y - p.Y;
        return dx * dx + dy * dy;
    }
}
