using Divuvo.Native;
using Divuvo.Presentation;
using Divuvo.World;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// A session of the published simulation library with a catalogue ship and the committed start-up data, read
/// through the game's <see cref="NativeSession"/> and copied into a <see cref="DivuvoPresentationFrame"/> after
/// each step, the way the host hands a coherent snapshot to the presenters.
/// </summary>
internal sealed class PresentationNativeWorld : IDisposable
{
    private ulong _visibleWorldRequest;

    public PresentationNativeWorld(string shipId = "harbour-tug-66adf13b9d", float? floorDepth = null)
    {
        string resources = Path.Combine(AppContext.BaseDirectory, "Resources");
        byte[] structural = File.ReadAllBytes(Path.Combine(resources, "NativeData", "materials_structural.json"));
        byte[] electrical = File.ReadAllBytes(Path.Combine(resources, "NativeData", "materials_electrical.json"));
        byte[] ship = File.ReadAllBytes(Path.Combine(resources, "Ships", shipId, "definition.bytes"));
        byte[] floor = floorDepth is float depth
            ? ShallowFloor(depth)
            : File.ReadAllBytes(Path.Combine(resources, "NativeData", "default_ocean_floor_height_map.bytes"));
        ExteriorPng = File.ReadAllBytes(Path.Combine(resources, "Ships", shipId, "exterior.png"));
        Session = NativeSession.Create(structural, electrical, ship, floor, null, deepSnapshotValidation: true);
        Session.SetMotionHistoryEnabled(true);
    }

    public NativeSession Session { get; }

    public byte[] ExteriorPng { get; }

    public DivuvoPresentationFrame Frame { get; } = new();

    /// <summary>A gently rolling floor around <paramref name="depth"/> metres (its bedrock's height, under the session's
    /// first bed depth of 1000 m), so a screenshot can hold ship and floor.</summary>
    public static byte[] ShallowFloor(float depth)
    {
        var bytes = new byte[2049 * 4];
        for (int i = 0; i < 2049; i++)
        {
            double x = DivuvoWorldPhysics.FloorNodeX(i, 2049);
            double y = depth + 2f * MathF.Sin(i * 0.05f);
            BitConverter.TryWriteBytes(bytes.AsSpan(i * 4, 4), (float)DivuvoWorldPhysics.SeabedMapValue(1000.0, -y, x));
        }
        return bytes;
    }

    public void SetVisibleWorld(float centreX, float centreY, float width, float height)
    {
        Session.SetVisibleWorldAndReadSnapshot(++_visibleWorldRequest, centreX, centreY, width, height);
        Frame.CopyFrom(Session);
    }

    public void Step(uint ticks = 1)
    {
        Session.StepTicks(ticks);
        Session.ReadCoherentSnapshot();
        Frame.CopyFrom(Session);
    }

    public void Destroy(float x, float y, float radius) => Assert.True(Session.TryQueueDestroyAt(x, y, radius));

    public void Dispose() => Session.Dispose();
}
