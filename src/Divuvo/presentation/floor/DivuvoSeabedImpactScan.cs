using System.Globalization;
using System.Numerics;
using Divuvo.World;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// Turns the hull's strikes on the sea floor into what the player sees and hears: silt puffs (unless the world
/// hides floor dust), a ground-hit sound that depends on the world's ground, and the world's iceberg count.
/// Runs once a frame; a snapshot already scanned is not scanned again.
/// </summary>
public sealed class DivuvoSeabedImpactScan
{
    /// <summary>How deep below the sea surface a strike is still heard, and still counts on ice.</summary>
    public const float ReachBelowSurface = 30f;

    /// <summary>Plays a ground hit: ground (0 coral, 1 ice, 2 rock), strength, deep, and 1 when the sound follows the ship.</summary>
    public delegate void GroundHitSound(int ground, float strength, bool deep, int followsShip);

    private readonly DivuvoShipWakeSea? _seaAt;

    /// <param name="puffs">The silt clouds the impacts raise; the caller owns them.</param>
    public DivuvoSeabedImpactScan(DivuvoShipWakeSea? seaAt, DivuvoSiltPuffs puffs)
    {
        ArgumentNullException.ThrowIfNull(puffs);
        _seaAt = seaAt;
        Puffs = puffs;
        Puffs.GroundAt = Impacts.SiltAt;
    }

    public DivuvoSeabedImpacts Impacts { get; } = new();

    public DivuvoSiltPuffs Puffs { get; }

    /// <summary>The world the ship is in; null or the open sea means no ground sounds and no icebergs.</summary>
    public DivuvoWorldDefinition? World { get; private set; }

    /// <summary>X range of the world's iceberg (NaN while it has none).</summary>
    public float IcebergNear { get; private set; } = float.NaN;

    public float IcebergFar { get; private set; } = float.NaN;

    /// <summary>Iceberg hits counted in the current world.</summary>
    public int IcebergHits { get; private set; }

    /// <summary>Offset of the session's world origin added to impact x for the iceberg range.</summary>
    public double WorldOriginX { get; set; }

    /// <summary>The world's frost setting, for the first-hit log line.</summary>
    public float FrostSetting { get; set; }

    /// <summary>The ground-hit sound; null (or faulted) means silence.</summary>
    public GroundHitSound? GroundHit { get; set; }

    /// <summary>The world sound failed and is off for the rest of the world.</summary>
    public bool SoundFaulted { get; set; }

    /// <summary>Whether the world sound follows the ship (else it stays where it is).</summary>
    public bool SoundFollowsShip { get; set; }

    /// <summary>Called with the ship's speed on every iceberg hit.</summary>
    public Action<float>? IcebergHit { get; set; }

    /// <summary>Hears each impact on a bed above the sea: where, how hard (0..1) and the hull's material class there
    /// (1 metal), so metal grinding on dry ground can throw sparks.</summary>
    public Action<Vector2, float, int>? DryImpact { get; set; }

    /// <summary>Called with every impact outside the open sea, before the iceberg test: where, the ship's speed and the
    /// completed tick.</summary>
    public Action<float, float, float, ulong>? ReefImpact { get; set; }

    private ulong _scanTick;

    /// <summary>Enters a world; its iceberg lies between <paramref name="icebergNear"/> and <paramref name="icebergFar"/>.</summary>
    public void EnterWorld(DivuvoWorldDefinition? world, float icebergNear = float.NaN, float icebergFar = float.NaN)
    {
        World = world;
        Puffs.GravityShare = DivuvoWorldPhysics.GravityShare(world);
        IcebergNear = icebergNear;
        IcebergFar = icebergFar;
        IcebergHits = 0;
        SoundFaulted = false;
    }

    public bool WorldHidesFloorDust => World is { IsSea: false } w && (w.HiddenLayers & DivuvoWorldLayers.FloorDust) != 0;

    /// <summary>One frame: scans the snapshot's ships that come near the floor and emits this snapshot's impacts; the
    /// clouds then step on the simulation clock.</summary>
    public void Scan(DivuvoPresentationFrame frame, ReadOnlySpan<ShipInstanceInfo> ships, ReadOnlySpan<ShipRenderVertex> primary,
        ReadOnlySpan<ShipRenderVertex> secondary)
    {
        ArgumentNullException.ThrowIfNull(frame);
        ulong tick = frame.Info.Stamp.CompletedTick;
        _scanTick = tick;
        if (!Impacts.Begin(frame.Info.Stamp.SessionId, tick, frame.FloorSlices, (int)Math.Min(frame.Info.OceanFloorSliceCount, (uint)frame.FloorSlices.Length),
            frame.Info.OceanFloorRevision))
        {
            return;
        }
        int approaching = 0;
        foreach (ref readonly ShipInstanceInfo ship in ships)
        {
            approaching += TakesPart(ship) && Impacts.Approaches((int)ship.ShipId, ship.BoundsMinX, ship.BoundsMinY, ship.BoundsMaxX) ? 1 : 0;
        }
        if (approaching > 0)
        {
            foreach (ref readonly ShipInstanceInfo ship in ships)
            {
                if (TakesPart(ship) && Impacts.Approaches((int)ship.ShipId, ship.BoundsMinX, ship.BoundsMinY, ship.BoundsMaxX))
                {
                    ReadOnlySpan<ShipRenderVertex> vertices = ship.ShipId == 0 ? primary : secondary;
                    int count = (int)Math.Min(ship.PositionCount, (uint)vertices.Length);
                    Impacts.Scan((int)ship.ShipId, vertices, count, ship.DefinitionHash, Impacts.BudgetFor(count, approaching));
                }
            }
        }
        Impacts.Finish(tick / 64.0);
        for (int i = 0; i < Impacts.ImpactCount; i++)
        {
            DivuvoSeabedImpact impact = Impacts.ImpactAt(i);
            if (!WorldHidesFloorDust)
            {
                // A bed above the sea (a drained reef, a dry basin) throws up dust instead of silt.
                bool dry = _seaAt is not null && _seaAt(impact.Position.X, out float sea) && impact.Position.Y > sea;
                Puffs.EmitImpact(impact.Position.X, impact.Position.Y, impact.Strength, impact.Spread, impact.Contacts, dry);
                if (dry)
                {
                    DryImpact?.Invoke(impact.Position, impact.Strength, impact.Material);
                }
            }
            NoteWorldIcebergImpact(impact.Position.X, impact.Position.Y, frame.Telemetry);
            WorldSoundGroundHit(impact.Position.X, impact.Position.Y, impact.Strength);
        }
    }

    /// <summary>Steps the clouds to the frame's simulation clock.</summary>
    public void StepPuffs(DivuvoPresentationFrame frame, float pixelSize)
    {
        Puffs.PixelSize = pixelSize;
        Puffs.Update(frame.Info.Stamp.CompletedTick / (double)DivuvoSeabedImpacts.TicksPerSecond);
    }

    /// <summary>Counts an iceberg hit when the impact lies on the world's iceberg, or anywhere near the surface of an ice world.</summary>
    public void NoteWorldIcebergImpact(float x, float y, in Telemetry telemetry)
    {
        if (World is not { IsSea: false } world)
        {
            return;
        }
        float speed = MathF.Sqrt(telemetry.ShipMeanVelocityX * telemetry.ShipMeanVelocityX + telemetry.ShipMeanVelocityY * telemetry.ShipMeanVelocityY);
        ReefImpact?.Invoke(x, y, speed, _scanTick);
        double at = x + WorldOriginX;
        bool onIceberg = world.Iceberg is not null && !float.IsNaN(IcebergNear) && at >= IcebergNear - 5.0 && at <= IcebergFar + 5.0;
        if (!onIceberg && !(world.TerrainIsIce && !float.IsNaN(SurfaceAt(x)) && y > SurfaceAt(x) - ReachBelowSurface))
        {
            return;
        }
        if (IcebergHits == 0)
        {
            Divuvo.Engine.Logging.Log.Info(string.Format(CultureInfo.InvariantCulture,
                "DIVUVO_MVP_WORLD_ICEBERG_HIT world={0} x={1:0.0} y={2:0.0} speed={3:0.00} frost={4:0.###}", world.Id, x, y, speed, FrostSetting));
        }
        IcebergHits++;
        IcebergHit?.Invoke(speed);
    }

    /// <summary>The ground the world's floor is made of for its hit sound, or -1 when it makes none.</summary>
    public static int GroundOf(string worldId) => worldId switch
    {
        "reef" => 0,
        "antarctica" => 1,
        "cape_horn" or "volcano" => 2,
        _ => -1,
    };

    /// <summary>Plays the ground-hit sound of the world for a strike within reach of the surface.</summary>
    public void WorldSoundGroundHit(float x, float y, float strength)
    {
        if (World is not { IsSea: false } world || SoundFaulted || GroundHit is null)
        {
            return;
        }
        int ground = GroundOf(world.Id ?? "");
        float surface = SurfaceAt(x);
        if (ground < 0 || float.IsNaN(surface) || y < surface - ReachBelowSurface)
        {
            return;
        }
        GroundHit(ground, strength, y < surface - 2f, SoundFollowsShip ? 1 : 0);
    }

    private float SurfaceAt(float x) => _seaAt is not null && _seaAt(x, out float y) ? y : 0f;

    private static bool TakesPart(in ShipInstanceInfo ship) =>
        ship.Status == ShipInstanceStatus.Active && ship.PositionCount > 0 && ship.ShipId <= 1;
}
