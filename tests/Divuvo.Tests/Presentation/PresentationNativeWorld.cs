using Divuvo.Native;
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// A session of the published simulation library with a catalogue ship and the committed start-up data, read
/// into a <see cref="DivuvoPresentationFrame"/> after each step the way the host copies a coherent snapshot.
/// </summary>
internal sealed unsafe class PresentationNativeWorld : IDisposable
{
    private static long s_nextSessionId = 0x7E57_0000;
    private nint _handle;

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
        SessionId = (ulong)Interlocked.Increment(ref s_nextSessionId);
        BuildInfo build = default;
        build.StructSize = (uint)sizeof(BuildInfo);
        Check("build info", qzx_get_build_info(&build));
        Frame.WorldSpanY = build.WorldSpanY;
        fixed (byte* s = structural, e = electrical, d = ship, f = floor)
        {
            CreateConfig config = default;
            config.StructSize = (uint)sizeof(CreateConfig);
            config.ApiVersion = 51;
            config.SessionId = SessionId;
            config.StructuralMaterialsJson = new ByteSpan { Data = (nint)s, Size = (ulong)structural.Length };
            config.ElectricalMaterialsJson = new ByteSpan { Data = (nint)e, Size = (ulong)electrical.Length };
            config.ShipDefinition = new ByteSpan { Data = (nint)d, Size = (ulong)ship.Length };
            config.OceanFloorHeightMap = new ByteSpan { Data = (nint)f, Size = (ulong)floor.Length };
            nint handle = 0;
            Check("create session", qzx_create_session_from_assets(&config, &handle));
            _handle = handle;
        }
    }

    public ulong SessionId { get; }

    /// <summary>A gently rolling floor around <paramref name="depth"/> metres, so a screenshot can hold ship and floor.</summary>
    public static byte[] ShallowFloor(float depth)
    {
        var bytes = new byte[2049 * 4];
        for (int i = 0; i < 2049; i++)
        {
            float h = depth + 2f * MathF.Sin(i * 0.05f);
            BitConverter.TryWriteBytes(bytes.AsSpan(i * 4, 4), h);
        }
        return bytes;
    }

    public byte[] ExteriorPng { get; }

    public DivuvoPresentationFrame Frame { get; } = new();

    public void SetVisibleWorld(float centreX, float centreY, float width, float height)
    {
        VisibleWorldCommand command = default;
        command.StructSize = (uint)sizeof(VisibleWorldCommand);
        command.RequestId = Frame.Info.VisibleWorldRequestId + 1;
        command.CenterX = centreX;
        command.CenterY = centreY;
        command.Width = width;
        command.Height = height;
        Check("visible world", qzx_set_visible_world(_handle, &command));
    }

    public void Step(uint ticks = 1)
    {
        Check("step", qzx_step_ticks(_handle, ticks));
        Read();
    }

    public void Destroy(float x, float y, float radius) => Check("destroy", qzx_queue_destroy_at(_handle, x, y, radius));

    public void Read()
    {
        SnapshotInfo info = default;
        info.StructSize = (uint)sizeof(SnapshotInfo);
        Check("snapshot info", qzx_get_snapshot_info(_handle, &info));
        Frame.Info = info;
        ulong id = info.Stamp.SnapshotId;
        uint required = 0;
        ShipInstanceInfo ship = default;
        ship.StructSize = (uint)sizeof(ShipInstanceInfo);
        Check("ship infos", qzx_copy_ship_instance_infos(_handle, id, &ship, 1, &required));
        Frame.PrimaryShip = ship;
        ShipRenderVertex[] vertices = Frame.PrepareVertices((int)info.PositionCount);
        fixed (ShipRenderVertex* v = vertices)
        {
            Check("render vertices", qzx_copy_ship_render_vertices_for_ship(_handle, id, 0, v, (uint)vertices.Length, &required));
        }
        uint[] triangles = Frame.PrepareTriangles((int)ship.TriangleIndexCount);
        fixed (uint* t = triangles)
        {
            Check("triangles", qzx_copy_active_triangles_for_ship(_handle, id, 0, t, (uint)triangles.Length, &required));
        }
        Frame.SetOceanSliceCount((int)info.OceanDetailedSliceCount);
        fixed (OceanDetailedSlice* o = Frame.OceanSlices)
        {
            Check("ocean slices", qzx_copy_ocean_detailed_slices(_handle, id, o, (uint)Frame.OceanSlices.Length, &required));
        }
        fixed (OceanFloorSlice* f = Frame.FloorSlices)
        {
            Check("floor slices", qzx_copy_ocean_floor_slices(_handle, id, f, (uint)Frame.FloorSlices.Length, &required));
        }
        SkyRenderState sky = default;
        sky.StructSize = (uint)sizeof(SkyRenderState);
        Check("sky", qzx_get_sky_render_state(_handle, id, &sky));
        Frame.Sky = sky;
    }

    private void Check(string what, Result result)
    {
        if (result != Result.Ok)
        {
            byte* text = stackalloc byte[512];
            uint required = 0;
            qzx_get_last_error(_handle, text, 512, &required);
            throw new InvalidOperationException(what + ": " + result + " " + new string((sbyte*)text));
        }
    }

    public void Dispose()
    {
        if (_handle != 0)
        {
            qzx_destroy_session(_handle);
            _handle = 0;
        }
    }
}
