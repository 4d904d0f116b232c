using System.Numerics;
using Divuvo.World;

namespace Divuvo.Host;

// Small questions other features ask of the current world: how strong its gravity is, how deep the water is under a
// place or the ship, where the abyss begins, where a session point lies on the world's own laid seabed. Each answers
// for the sea (or no session) with the plain value, so callers need no world checks of their own.
public sealed partial class DivuvoHost
{
    /// <summary>The completed tick of the latest snapshot (64 a second).</summary>
    internal ulong WorldNow => _session?.SnapshotInfo.Stamp.CompletedTick ?? 0;

    internal float WorldVolcanoSeconds => WorldNow / 64f;

    /// <summary>Native work may be submitted: the host is not suspended and no batch runs, unless the owned runtime
    /// takes the commands.</summary>
    internal bool MayTouchWorld => !_suspended && _session is { } s && (s.RuntimeTransportEnabled || !s.HasAsyncWork);

    // PERF: one delegate for the host's life, so aiming a bomb allocates nothing.
    private Func<float, float>? _worldSeaHeightAt;

    private Func<float, float> WorldSeaHeightAt => _worldSeaHeightAt ??= x => TryGetToolSeaY(x, out float y) ? y : 0f;

    /// <summary>Period (m) of the laid seabed's x: the sea floor repeats every ten kilometres, centred on 0.</summary>
    public const double WorldFloorPeriodMetres = 10_000.0;

    /// <summary>How much the current world is scaled to fit the ship: its looks, pictures and drain all grow with it; 1 for the sea.</summary>
    internal float WorldShipScale => _world is null || _world.IsSea ? 1f : _world.ScaleFor(WorldShipLength());

    /// <summary>Water depth (m, positive down) over the floor at a session x; NaN while the session has no floor.</summary>
    internal float WorldDepthUnder(float x) => LibraryView is { } native ? DepthUnderFloor(WorldFloorYAt(native, x)) : float.NaN;

    /// <summary>Water depth under the middle of the ship's bounds; NaN without a ship.</summary>
    internal float WorldDepthUnderShip => TryGetShipAutoFocusBounds(out Divuvo.Engine.Graphics.Bounds box) ? WorldDepthUnder(box.Center.X) : float.NaN;

    /// <summary>True where a world with sea beasts is at least as deep as their abyss.</summary>
    internal bool WorldAbyssAt(float x) => WorldAbyssAt(_world, WorldDepthUnder(x));

    /// <summary>A session point on the world's laid seabed: x from the world's zero, wrapped into one floor period; y as depth.</summary>
    internal Vector2 WorldPlaceOnSeabed(Vector2 sessionPoint) =>
        PlaceOnSeabed(LibraryView?.WorldOriginX ?? 0.0, sessionPoint);

    /// <summary>Seed of the aurora's rhythm for the current session; 0 without one.</summary>
    internal uint WorldAuroraSeed => _session is { } session ? DivuvoWorldAurora.SeedOf(session.SessionId) : 0u;

    /// <summary>Depth under a floor height; NaN stays NaN.</summary>
    public static float DepthUnderFloor(float floorY) => -floorY;

    public static bool WorldAbyssAt(DivuvoWorldDefinition? world, float depth) =>
        world is { IsSea: false, Beasts: { } beasts } && float.IsFinite(depth) && depth >= beasts.AbyssMetres;

    public static Vector2 PlaceOnSeabed(double originX, Vector2 sessionPoint) =>
        new((float)WorldFloorStartX(originX + sessionPoint.X), -sessionPoint.Y);

    /// <summary>An x wrapped into [−5000, 5000) m, the floor's one period.</summary>
    public static double WorldFloorStartX(double x)
    {
        if (!double.IsFinite(x))
        {
            return x;
        }

        double half = WorldFloorPeriodMetres / 2.0;
        return x - WorldFloorPeriodMetres * Math.Floor((x + half) / WorldFloorPeriodMetres);
    }
}
