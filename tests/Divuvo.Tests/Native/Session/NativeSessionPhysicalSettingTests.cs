using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Native.Sessions;

/// <summary>The physical settings god mode and the worlds change, through the published library: each does to a
/// catalogue ship what its name says, in flat water and no wind.</summary>
[Collection(NativeLibraryCollection.Name)]
public sealed class NativeSessionPhysicalSettingTests
{
    private const string Skiff = "outboard-skiff-d70053a080", Galleon = "galleon-675ff062ff";

    private static NativeSession Calm(string ship)
    {
        NativeSession session = NativeSessionFactory.Create(ship);
        session.StepTicks(1);
        session.ReadCoherentSnapshot();
        var config = new EnvironmentConfig
        {
            Preset = 4,
            TimeOfDay = session.EnvironmentState.TimeOfDay,
            DaylightCycleDurationMinutes = 24,
            StormLength = 75,
            ExpectedRevision = session.EnvironmentState.Revision,
        };
        Assert.True(session.TrySetEnvironmentConfig(ref config));
        return session;
    }

    private static void Set(NativeSession session, SettingId id, double value) =>
        Assert.Equal(Result.Ok, session.RequestSetting(id, value, out _));

    private static void Run(NativeSession session, float seconds)
    {
        session.StepTicks((uint)(seconds * 64));
        session.ReadCoherentSnapshot();
    }

    private static ReadOnlySpan<ShipRenderVertex> Points(NativeSession session) =>
        session.ShipRenderVertices.AsSpan(0, (int)session.SnapshotInfo.PositionCount);

    private static (float Low, float High) Extent(NativeSession session)
    {
        float low = float.MaxValue, high = float.MinValue;
        foreach (ShipRenderVertex v in Points(session))
        {
            low = MathF.Min(low, v.Y);
            high = MathF.Max(high, v.Y);
        }

        return (low, high);
    }

    /// <summary>Draught (m below the still surface) after the ship has settled with the water at a density.</summary>
    private static float Draught(float density)
    {
        using NativeSession session = Calm(Skiff);
        Set(session, SettingId.BuoyancyScale, density);
        Run(session, 20f);
        return -Extent(session).Low;
    }

    [Fact]
    public void DenserWaterFloatsTheShipHigherAndThinnerWaterLower()
    {
        float sea = Draught(1f), dense = Draught(2f), thin = Draught(0.5f);
        // Archimedes: the displaced volume goes with one over the density; the hull narrows to its keel, so the draught
        // changes by less than that.
        Assert.True(dense < 0.8f * sea && dense > 0.3f * sea, $"draught {sea:F2} m in sea water, {dense:F2} m at twice its density");
        Assert.True(thin > 1.25f * sea, $"draught {sea:F2} m in sea water, {thin:F2} m at half its density");
    }

    [Fact]
    public void WeakerSpringsPartUnderTheShipsOwnWeight()
    {
        uint Triangles(double strength)
        {
            using NativeSession session = Calm(Galleon);
            Run(session, 2f);
            Set(session, SettingId.BondStrength, strength);
            Run(session, 5f);
            return session.SnapshotInfo.TriangleIndexCount;
        }

        using (NativeSession whole = Calm(Galleon))
        {
            Run(whole, 1f);
            uint built = whole.SnapshotInfo.TriangleIndexCount;
            Assert.Equal(built, Triangles(1));
            Assert.True(Triangles(0.02) < built, "at a fiftieth of their strength no spring parted under the ship's weight");
        }
    }

    [Fact]
    public void SofterSpringsLetTheRigSagAndStifferOnesHoldIt()
    {
        // Each point's height above the ship's mean after ten seconds in calm water. The masts stand on their beams'
        // modulus (twenty times softer still holds a mast up nearly straight), so the sag shows in what hangs on the
        // structure: some part of it settles lower against the rest (measured 0.54 m with today's beams and damping, so
        // the 0.3 m this asked for before the rigging stopped swinging holds again).
        float[] Heights(double stiffness)
        {
            using NativeSession session = Calm(Galleon);
            Set(session, SettingId.BondStiffness, stiffness);
            Run(session, 10f);
            ReadOnlySpan<ShipRenderVertex> points = Points(session);
            float mean = 0f;
            foreach (ShipRenderVertex v in points)
            {
                mean += v.Y / points.Length;
            }

            var heights = new float[points.Length];
            for (int i = 0; i < heights.Length; i++)
            {
                heights[i] = points[i].Y - mean;
            }

            return heights;
        }

        float[] normal = Heights(1), soft = Heights(0.05);
        float sag = 0f;
        for (int i = 0; i < normal.Length; i++)
        {
            sag = MathF.Max(sag, normal[i] - soft[i]);
        }

        Assert.True(sag > 0.3f, $"with its springs twenty times softer no part of the galleon sagged more than {sag:F2} m against the ship as built");
    }

    /// <summary>The skiff holed at its keel, then what the water did after some seconds.</summary>
    private static Telemetry Holed(SettingId id, double value, float seconds)
    {
        using NativeSession session = Calm(Skiff);
        Run(session, 5f);
        Set(session, id, value);
        ReadOnlySpan<ShipRenderVertex> points = Points(session);
        float keel = float.MaxValue, x = 0;
        float left = float.MaxValue, right = float.MinValue;
        foreach (ShipRenderVertex v in points) { left = MathF.Min(left, v.X); right = MathF.Max(right, v.X); }
        foreach (ShipRenderVertex v in points)
        {
            if (MathF.Abs(v.X - 0.5f * (left + right)) < 1f && v.Y < keel) { keel = v.Y; x = v.X; }
        }

        Assert.True(session.TryQueueDestroyAt(x, keel + 0.3f, 0.5f));
        Run(session, seconds);
        return session.Telemetry;
    }

    [Fact]
    public void TheLeakRateLetsTheSeaThroughAHoleFasterOrSlower()
    {
        float slow = Holed(SettingId.LeakRate, 0.2, 1.5f).TotalPointWater, normal = Holed(SettingId.LeakRate, 1, 1.5f).TotalPointWater,
            fast = Holed(SettingId.LeakRate, 5, 1.5f).TotalPointWater;
        // The openings soon fill to the pressure outside: a faster flow gains less than it loses slower.
        Assert.True(slow < 0.7f * normal && fast > 1.08f * normal, $"water in after 1.5 s: {slow:F3}, {normal:F3} and {fast:F3} (leak rate 0.2, 1, 5)");
    }

    [Fact]
    public void TheSeepSpeedSpreadsTheWaterFartherThroughTheHull()
    {
        uint slow = Holed(SettingId.SeepSpeed, 0.1, 1.5f).WetPointCount, fast = Holed(SettingId.SeepSpeed, 10, 1.5f).WetPointCount;
        Assert.True(fast > 1.1f * slow, $"wet points 1.5 s after the hole: {slow} with slow seeping, {fast} with fast");
    }

    [Fact]
    public void AHotSeaHeatsTheHullInIt()
    {
        Telemetry Sea(double kelvin)
        {
            using NativeSession session = Calm(Skiff);
            Set(session, SettingId.SeaWarmth, kelvin);
            Run(session, 5f);
            return session.Telemetry;
        }

        Telemetry mild = Sea(288.15), fire = Sea(1500);
        Assert.InRange(mild.MaxPointTemperature, 10f, 20f);
        // 1500 K is 1227 °C: what lies in the sea heads for it, what stands above it far less.
        Assert.True(fire.MaxPointTemperature > 1000f, $"in a sea of 1227 °C the hottest point is at {fire.MaxPointTemperature:F0} °C");
        Assert.True(fire.MeanPointTemperature > mild.MeanPointTemperature + 100f, $"mean {mild.MeanPointTemperature:F0} °C, {fire.MeanPointTemperature:F0} °C in the hot sea");
    }

    [Fact]
    public void TheWorldsBedDepthMovesTheWholeSeaBedUpUnderTheShip()
    {
        using NativeSession session = Calm(Galleon);
        Run(session, 3f);
        float keel = Extent(session).Low;
        Assert.True(keel < -3f, $"the galleon's keel floats at {keel:F2} m");
        int middle = session.OceanFloorSlices.Length / 2;
        OceanFloorSlice loaded = session.OceanFloorSlices[middle], far = session.OceanFloorSlices[100];

        // The bed depth that brings the bedrock under the ship to 2 m below the surface lifts every slice as much.
        float bed = loaded.BedrockY1 + 1002f;
        var environment = new EnvironmentConfig
        {
            TimeOfDay = session.EnvironmentState.TimeOfDay, DaylightCycleDurationMinutes = 24, StormLength = 75,
        };
        Assert.True(session.TrySetWorldExperienceConfig(ref environment, bed, rising: false));
        Run(session, 6f);
        Assert.Equal(bed, session.GetSettingDescriptor(SettingId.BedDepth).EffectiveValue, 3);
        Assert.Equal(-2f, session.OceanFloorSlices[middle].BedrockY1, 3);
        Assert.Equal(far.BedrockY1 + 1000f - bed, session.OceanFloorSlices[100].BedrockY1, 2);
        // The hull rests on the raised bed (its silt on the bedrock) rather than floating at its draught.
        float aground = Extent(session).Low;
        Assert.True(aground > -2f, $"on a bed 2 m deep the keel is at {aground:F2} m");

        // Back where the loaded floor lies.
        Set(session, SettingId.BedDepth, 1000);
        Run(session, 1f);
        Assert.Equal(loaded.BedrockY1, session.OceanFloorSlices[middle].BedrockY1, 3);
    }
}
