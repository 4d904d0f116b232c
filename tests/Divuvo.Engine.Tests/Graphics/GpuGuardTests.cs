using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Tests.Support;

namespace Divuvo.Engine.Tests.Graphics;

/// <summary>
/// Without a window, GPU objects refuse to allocate with a clear error instead of calling into
/// a missing GL context (which would kill the process). In the window collection, so no window
/// test has a context open meanwhile.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GpuGuardTests
{
    public static TheoryData<string, Action> Allocations => new()
    {
        { "Mesh 'hull'", () => new Mesh("hull").SetVertexBufferParams(4, new VertexAttributeDescriptor(VertexAttribute.Position)) },
        { "Mesh 'hull'", () => new Mesh("hull").SetIndexBufferParams(6, IndexFormat.UInt16) },
        { "Texture 'ramp'", () => _ = new Texture2D(256, 1, TextureFormat.RGBA32, name: "ramp") },
        { "Render texture 'half'", () => new RenderTexture(64, 64, name: "half").Create() },
    };

    [Theory]
    [MemberData(nameof(Allocations))]
    public void AllocationWithoutAWindowFailsNamingTheObject(string name, Action allocate)
    {
        if (Raylib_cs.Raylib.IsWindowReady())
        {
            return;
        }
        var ex = Assert.Throws<InvalidOperationException>(allocate);
        Assert.Contains(name, ex.Message);
    }

    [Fact]
    public void MeshChecksRangesBeforeTouchingTheGpu()
    {
        var mesh = new Mesh("foam");

        Assert.Throws<InvalidOperationException>(() => mesh.SetVertexBufferData<Vector3>(new Vector3[4], 0, 0, 4));
        mesh.SubMeshCount = 2;
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetSubMesh(1, new SubMeshDescriptor(0, 6)));
        Assert.Contains("foam", ex.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetSubMesh(2, new SubMeshDescriptor(0, 0)));
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.GetSubMesh(-1));
        mesh.Dispose();
        mesh.Dispose();
        Assert.Throws<ObjectDisposedException>(() => mesh.SetIndexBufferParams(6, IndexFormat.UInt16));
    }
}
