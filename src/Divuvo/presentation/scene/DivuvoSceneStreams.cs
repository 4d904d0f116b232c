using Divuvo.Features;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// The sky and sea-bed streams of one coherent snapshot that the scene presenters draw: clouds, stars,
/// lightning, the storm state and the underwater plants with their render state. Arrays grow once to the
/// build's capacities and are reused, so a steady frame copies without allocating.
/// </summary>
public sealed class DivuvoSceneStreams
{
    public CloudRenderSpec[] Clouds { get; private set; } = [];

    public int CloudCount { get; private set; }

    public StarRenderSpec[] Stars { get; private set; } = [];

    public int StarCount { get; private set; }

    public ulong StarHash { get; set; }

    public LightningRenderSpec[] Lightning { get; private set; } = [];

    public int LightningCount { get; private set; }

    public StormRenderState Storm;

    /// <summary>The wind of the snapshot; its <c>CurrentX</c> leans the rain, and the clouds sway with its gusts.</summary>
    public WindRenderState Wind;

    /// <summary>The world's origin x of the snapshot (world units; the world is recentred far from 0 as the ship sails).</summary>
    public double WorldOriginX;

    /// <summary>The world's width and height (world units) the clouds place the camera in.</summary>
    public float WorldSpanX = 10000f;

    public float WorldSpanY = 400f;

    public UnderwaterPlantRenderSpec[] Plants { get; private set; } = [];

    public int PlantCount { get; private set; }

    public UnderwaterPlantRenderState PlantState;

    public ulong PlantStaticRevision { get; set; }

    /// <summary>Plant species the build knows.</summary>
    public uint PlantSpeciesCount { get; set; } = 7;

    /// <summary>The streams were copied from a native session (not made by hand), so its clock contract applies.</summary>
    public bool FromSession { get; set; }

    /// <summary>Copies the session's current streams; counts past an array's length are cut to it.</summary>
    internal void CopyFrom(IDivuvoSnapshotView session)
    {
        ArgumentNullException.ThrowIfNull(session);
        FromSession = true;
        SnapshotInfo info = session.SnapshotInfo;
        int n = Cut(session.CloudRenderSpecs, info.CloudCount);
        session.CloudRenderSpecs.AsSpan(0, n).CopyTo(PrepareClouds(n));
        n = Cut(session.StarRenderSpecs, info.StarCount);
        session.StarRenderSpecs.AsSpan(0, n).CopyTo(PrepareStars(n));
        StarHash = info.StarHash;
        n = Cut(session.LightningRenderSpecs, info.LightningCount);
        session.LightningRenderSpecs.AsSpan(0, n).CopyTo(PrepareLightning(n));
        Storm = session.StormRenderState;
        Wind = session.WindRenderState;
        WorldOriginX = session.WorldOriginX;
        WorldSpanX = session.BuildInfo.WorldSpanX;
        WorldSpanY = session.BuildInfo.WorldSpanY;
        n = Cut(session.UnderwaterPlantRenderSpecs, info.UnderwaterPlantCount);
        session.UnderwaterPlantRenderSpecs.AsSpan(0, n).CopyTo(PreparePlants(n));
        PlantState = session.UnderwaterPlantRenderState;
        PlantStaticRevision = info.UnderwaterPlantStaticRevision;
        PlantSpeciesCount = session.BuildInfo.UnderwaterPlantSpeciesCount;
    }

    private static int Cut<T>(T[] source, uint count) => (int)Math.Min(count, (uint)source.Length);

    public CloudRenderSpec[] PrepareClouds(int count)
    {
        CloudCount = count;
        return Clouds = Grow(Clouds, count);
    }

    public StarRenderSpec[] PrepareStars(int count)
    {
        StarCount = count;
        return Stars = Grow(Stars, count);
    }

    public LightningRenderSpec[] PrepareLightning(int count)
    {
        LightningCount = count;
        return Lightning = Grow(Lightning, count);
    }

    public UnderwaterPlantRenderSpec[] PreparePlants(int count)
    {
        PlantCount = count;
        return Plants = Grow(Plants, count);
    }

    private static T[] Grow<T>(T[] array, int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        return array.Length >= count ? array : new T[count];
    }
}
