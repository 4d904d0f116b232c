using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Native;
using Divuvo.World;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The first frame of a session in a world: its scale and launch place, the reef keel, the settings sent at once,
// the start hour, the bed depth stepped to its target behind the loading screen and the floor checked against what
// was laid.
public sealed partial class DivuvoHost
{
    /// <summary>Ticks the last settling of the bed depth stepped (0: none was needed).</summary>
    internal int WorldDepthSettleTicks { get; private set; }

    /// <summary>Runs once the ship floats in a new session. The open sea keeps every native default.</summary>
    private void ApplyWorldAfterFirstFrame()
    {
        DivuvoWorldDefinition world = _world;
        if (world.IsSea || _session is not { } session)
        {
            _worldScale = 1f;
            _worldLaunchX = 0;
            WorldDepthSettleTicks = 0;
            return;
        }
        float shipLength = WorldShipLength();
        _worldScale = world.ScaleFor(shipLength);
        IDivuvoSnapshotView? native = LibraryView;
        float middle = native is not null && TryGetActiveShipInfo(native, SelectedNativeShip, out ShipInstanceInfo info)
            ? 0.5f * (info.BoundsMinX + info.BoundsMaxX) : 0f;
        _worldLaunchX = (native?.WorldOriginX ?? 0) + middle;
        if (world.Reef is not null)
        {
            _features.Reef.MeasureKeel(session.SessionId, () =>
            {
                if (LibraryView is not { } fresh)
                {
                    return null;
                }
                session.ReadCoherentSnapshot();
                return fresh;
            });
        }
        _worldSettingsRejected = 0;
        CollectWorldSettings();
        foreach (DivuvoWorldSetting setting in _worldSettings)
        {
            if (!WorldSettingLeftAlone((SettingId)setting.SettingId))
            {
                RequestWorldSetting((SettingId)setting.SettingId, setting.Value);
            }
        }
        ApplyWorldStartHour(session, world);
        _worldSettingsCursor = -1;
        _worldSettingsEnvironmentRevision = session.EnvironmentState.Revision;
        _worldSettingStaged = false;
        _worldSettingRetries = 0;
        _worldSettingsReapplied = 0;
        SettleWorldDepthBeforeFirstFrame();
        ApplyWorldLook();
        float spread = WorldFloorSpread;
        float soft = WorldFloorSoftLayer;
        float miss = WorldSeabedMissAtStart;
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_MVP_WORLD_SESSION world={0} scale={1:0.###} ship_length={2:0.#} bed_depth={3:0.##} floor_spread={4:0.###} soft_layer={5:0.###} slipperiness={6:0.###} toy={7} wall={8} settings={9} rejected={10} launch_x={11:0.##} living={12} seabed_miss={13:0.###}",
            world.Id, _worldScale, shipLength, WorldBedDepth, spread, soft, world.FloorSlipperiness, _worldToy?.Id ?? "off",
            _worldBackdropPicture ?? "none", _worldSettings.Count, _worldSettingsRejected, _worldLaunchX,
            _features.LivingOceanPresentation.HeldIn(session.SessionId) ? 1 : 0, miss));
    }

    /// <summary>A world with its own hour starts at it, in a steady wind; the wind and swell its settings gave stay.</summary>
    private void ApplyWorldStartHour(IDivuvoHostSession session, DivuvoWorldDefinition world)
    {
        if (!float.IsFinite(world.StartTimeOfDay))
        {
            return;
        }
        session.ReadCoherentSnapshot();
        EnvironmentState state = session.EnvironmentState;
        EnvironmentConfig config = CreateAutomaticEventFreePresetConfig(EnvironmentPreset.MobileIdle, state.Revision);
        config.Flags = 0;
        config.TimeOfDay = Math.Clamp(world.StartTimeOfDay, 0f, 1f);
        config.SteadyWind = state.SteadyWind;
        config.GroundswellHeight = state.GroundswellHeight;
        // A world that holds its hour gets the slowest day the simulation runs.
        config.DaylightCycleDurationMinutes = world.DaylightCycle ? 24u : 60u;
        if (!session.TrySetEnvironmentConfig(ref config))
        {
            Log.Warning("DIVUVO_WORLD_ENVIRONMENT_REFUSED world=" + world.Id);
        }
        session.StepTicks(1);
        session.ReadCoherentSnapshot();
    }

    /// <summary>Ticks after which a bed-depth gap that keeps 0.9 of itself a tick is down to 0.02 m (at most 160;
    /// 0 when it already is).</summary>
    internal static int WorldDepthSettleTicksFor(double gap)
    {
        if (!(gap > WorldDepthSettledMetres))
        {
            return 0;
        }
        double n = Math.Ceiling(Math.Log(WorldDepthSettledMetres / gap) / Math.Log(WorldDepthSmoothingKeep));
        return (int)Math.Clamp(n, 1, WorldDepthSettleMaximumTicks);
    }

    /// <summary>Steps the session behind the loading screen until the bed depth stands at the world's.</summary>
    private void SettleWorldDepthBeforeFirstFrame()
    {
        WorldDepthSettleTicks = 0;
        if (float.IsNaN(_world.WaterDepth) || _session is not { } session || _ports.Library is not { } native)
        {
            return;
        }
        SettingDescriptor d = native.GetSettingDescriptor(SettingId.BedDepth);
        int n = WorldDepthSettleTicksFor(Math.Abs(d.EffectiveValue - d.RequestedValue));
        if (n == 0)
        {
            return;
        }
        if (n > 1)
        {
            native.StepTicksWithoutSnapshot((uint)(n - 1));
        }
        session.StepTicks(1);
        ReadCoherentSnapshotAndFlushElectricalControls(session);
        SynchronizeManagedEnvironmentState();
        DrainNativeEvents();
        WorldDepthSettleTicks = n;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_MVP_WORLD_DEPTH_SETTLED world={0} ticks={1} from={2:0.##} to={3:0.##}",
            _world.Id, n, d.EffectiveValue, d.RequestedValue));
    }

    private OceanFloorSlice[]? WorldFloorSlices => LibraryView?.OceanFloorSlices is { Length: > 0 } slices ? slices : null;

    /// <summary>Highest minus lowest bedrock of the session's floor, the iceberg's slices left out (NaN without a
    /// floor); a level-floor world that is not level is reported.</summary>
    internal float WorldFloorSpread
    {
        get
        {
            if (WorldFloorSlices is not { } slices)
            {
                return float.NaN;
            }
            double origin = LibraryView!.WorldOriginX;
            float low = float.PositiveInfinity, high = float.NegativeInfinity;
            foreach (ref readonly OceanFloorSlice s in slices.AsSpan())
            {
                if (WorldIcebergCoversWorldX(s.X1 + origin) || WorldIcebergCoversWorldX(s.X2 + origin))
                {
                    continue;
                }
                low = MathF.Min(low, MathF.Min(s.BedrockY1, s.BedrockY2));
                high = MathF.Max(high, MathF.Max(s.BedrockY1, s.BedrockY2));
            }
            float spread = high >= low ? high - low : 0f;
            if (_world.FlatFloor && spread > WorldFlatFloorTolerance)
            {
                Log.Error("DIVUVO_MVP_WORLD_FLOOR_NOT_FLAT world=" + _world.Id + " spread=" + spread.ToString("0.###", CultureInfo.InvariantCulture));
            }
            return spread;
        }
    }

    /// <summary>The thickest soft layer over the session's floor (NaN without a floor).</summary>
    internal float WorldFloorSoftLayer
    {
        get
        {
            if (WorldFloorSlices is not { } slices)
            {
                return float.NaN;
            }
            float most = float.NegativeInfinity;
            foreach (ref readonly OceanFloorSlice s in slices.AsSpan())
            {
                most = MathF.Max(most, MathF.Max(s.SiltY1 - s.BedrockY1, s.SiltY2 - s.BedrockY2));
            }
            return most;
        }
    }

    /// <summary>How far the session's bedrock lies from the world's own seabed, at most (NaN unless the world has
    /// one; 0 when every slice is under the iceberg).</summary>
    internal float WorldSeabedMiss
    {
        get
        {
            if (_world.IsSea || DivuvoWorldPhysics.SeabedOf(_world) is null || _session is null || WorldFloorSlices is not { } slices)
            {
                return float.NaN;
            }
            double origin = LibraryView!.WorldOriginX;
            float soft = DivuvoWorldPhysics.SoftLayerMetres(_world);
            float most = 0f;
            foreach (ref readonly OceanFloorSlice s in slices.AsSpan())
            {
                double x = origin + s.X1;
                if (WorldIcebergCoversWorldX(x))
                {
                    continue;
                }
                if (x < -5000 || x > 5000)
                {
                    double m = (x + 5000) % 10000;
                    x = (m < 0 ? m + 10000 : m) - 5000;
                }
                most = MathF.Max(most, MathF.Abs(soft + s.BedrockY1 + DivuvoWorldPhysics.IntendedSeabedDepth(_world, x)));
            }
            return most;
        }
    }

    /// <summary>The laid-seabed check at the start of a session; a floor laid otherwise than planned is reported.</summary>
    internal float WorldSeabedMissAtStart
    {
        get
        {
            float miss = WorldSeabedMiss;
            if (miss > WorldSeabedMissTolerance)
            {
                Log.Error("DIVUVO_MVP_WORLD_FLOOR_NOT_AS_LAID world=" + _world.Id + " miss=" + miss.ToString("0.###", CultureInfo.InvariantCulture));
            }
            return miss;
        }
    }
}
