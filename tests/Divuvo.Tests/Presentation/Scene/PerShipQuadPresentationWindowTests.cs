/*
 * Tests a batch that keeps one fixed-capacity mesh and renderer for each of two ships. A frame
 * runs Begin, then AddQuad or AddMotionQuad for a ship, then Commit, which uploads what was staged
 * and switches each ship's renderer by whether it has quads. The tests inspect the slots and
 * upload counters after each commit, and the last one reads captured pixels. They share the Rig,
 * which owns the window, camera, material and parent object; the batches made from it must be
 * disposed before it.
 */
using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.Presentation;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// The two-ship quad batch: meshes sized once per ship slot, quads staged per ship and committed as a drawn prefix,
/// the three vertex layouts, motion quads carrying their step back in the colour, and the faults it refuses.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PerShipQuadPresentationWindowTests
{
    private const string SolidShader = """
        #shader Test/Per Ship Solid
        #vertex
        layout(location = 0) in vec3 vertexPosition;
        uniform mat4 _MatrixMVP;
        void main() { gl_Position = _MatrixMVP * vec4(vertexPosition, 1.0); }
        #fragment
        out vec4 fragColor;
        void main() { fragColor = vec4(1.0, 1.0, 1.0, 1.0); }
        """;

    /// <summary>
    /// One texture coordinate serves every corner wherever a test does not look at coordinates; the
    /// solid shader does not read them.
    /// </summary>
    private static readonly Vector2 Uv = new(0.5f, 0.5f);

    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// A fresh GUID gives each rig its own folder under the temp directory, so runs side by
        /// side do not share data.
        /// </summary>
        private readonly string _root = Path.Combine(Path.GetTempPath(), "divuvo-per-ship-tests", Guid.NewGuid().ToString("N"));

        public Rig()
        {
            App = new EngineApp(new EngineOptions
            {
                WindowWidth = 320,
                WindowHeight = 240,
                Resizable = false,
                TargetFrameRate = 0,
                DataFolder = Path.Combine(_root, "data"),
                ResourcesFolder = Path.Combine(_root, "Resources"),
            });
            Pipeline = new RenderPipeline(App);
            // The source lookup finds nothing on purpose: the one shader needed is registered from
            // the string above.
            Shaders = new ShaderRegistry(_ => null);
            Material = new Material(Shaders.Register("Test/Per Ship Solid", SolidShader)) { Blend = BlendMode.Opaque };
            CameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            CameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
            Camera camera = CameraObject.AddComponent<Camera>();
            camera.BackgroundColor = new Color(0f, 0f, 0f, 1f);
            camera.OrthographicSize = 5f;
            Parent = new GameObject("Effects");
            // The offset is deliberately not zero, so that the drawing test can tell quads placed
            // relative to the parent from quads placed in world space.
            Parent.Transform.LocalPosition = new Vector3(3f, -2f, 0f);
        }

        public EngineApp App { get; }

        public RenderPipeline Pipeline { get; }

        public ShaderRegistry Shaders { get; }

        public Material Material { get; }

        public GameObject CameraObject { get; }

        public GameObject Parent { get; }

        /// <summary>
        /// The defaults give the layout with four separate vertex streams; packed puts all of a
        /// vertex into one stream, and staticZeroUv1 leaves the second coordinate out of the
        /// uploads.
        /// </summary>
        public DivuvoPerShipQuadPresentation Make(int quads = 8, bool packed = false, bool staticZeroUv1 = false, string name = "Test Quads") =>
            new(Parent.Transform, name, quads, Material, DivuvoWorldRenderProfile.ShipGenericTexturePassOffset, packed, staticZeroUv1);

        public void Dispose()
        {
            // Scene objects go first and the app last, because the shaders, the pipeline and the
            // objects' renderers were created while it was running.
            EngineObject.Destroy(Parent);
            EngineObject.Destroy(CameraObject);
            Shaders.Dispose();
            Pipeline.Dispose();
            App.Dispose();
        }
    }

    /// <summary>
    /// Corners go in as top left, bottom left, top right, bottom right, which is the order the
    /// batch's parameters expect. A half size of 0 puts all four on one point.
    /// </summary>
    private static void AddSquare(DivuvoPerShipQuadPresentation batch, uint ship, float x, float y, float half, Vector2 attributes = default) =>
        batch.AddQuad(ship, new(x - half, y + half, 0f), new(x - half, y - half, 0f), new(x + half, y + half, 0f), new(x + half, y - half, 0f),
            Uv, Uv, Uv, Uv, Vector4.One, attributes);

    [WindowFact]
    public void EachLayoutSizesItsMeshesOnceAndUploadsOnlyThePrefixItDraws()
    {
        using var rig = new Rig();
        // quads a ship, packed, static zero UV1 → index width, vertices, uploads a commit, bytes a vertex.
        (int Quads, bool Packed, bool StaticZero, IndexFormat Width, int Vertices, int Uploads, int Bytes)[] cases =
        [
            (4096, false, true, IndexFormat.UInt16, 16384, 3, 36),
            (4096, true, false, IndexFormat.UInt16, 16384, 1, 44),
            (16512, false, false, IndexFormat.UInt32, 66048, 4, 44),
        ];
        // Four vertices a quad make 4096 quads 16384 vertices, which 16-bit indices can address,
        // while 16512 quads make 66048, past 65536, and need 32 bits. Position, colour and two
        // coordinates take 12 + 16 + 8 + 8 = 44 bytes; leaving the static second coordinate out
        // gives 36.
        foreach (var c in cases)
        {
            using DivuvoPerShipQuadPresentation batch = rig.Make(c.Quads, c.Packed, c.StaticZero, "Layout " + c.Uploads);
            Assert.Same(rig.Parent.Transform, batch.Root.Transform.Parent);
            Assert.Equal(Vector3.Zero, batch.Root.Transform.LocalPosition);
            for (uint ship = 0; ship < 2; ship++)
            {
                DivuvoPerShipQuadPresentation.Slot slot = batch.SlotOf(ship);
                Assert.Equal(("Layout " + c.Uploads + " Ship " + ship + " Fixed Mesh", c.Width, c.Vertices, c.Quads * 6),
                    (slot.Mesh.Name, slot.Mesh.IndexFormat, slot.Mesh.VertexCount, slot.Mesh.IndexCount));
                // The ships lie 11 sorting steps apart, at 16 and 27, and neither renderer is on
                // before the first commit with quads. The unpacked layouts have four vertex
                // buffers even when only three are uploaded.
                Assert.Equal((16 + 11 * (int)ship, false, c.Packed ? 1 : 4), (slot.Renderer.SortingOrder, slot.Renderer.Enabled, slot.Mesh.VertexBufferCount));
                Assert.True(slot.UsesPreallocatedGpuCapacity);
            }
            Assert.Equal(2, batch.Root.Transform.ChildCount);

            // Growing from one to three quads shows that counts, submesh and upload size follow
            // the frame while the mesh keeps its full capacity.
            for (int frame = 1; frame <= 3; frame++)
            {
                batch.Begin();
                for (int q = 0; q < frame; q++)
                {
                    AddSquare(batch, 1, q, 0f, 0.4f);
                }
                batch.Commit();
                DivuvoPerShipQuadPresentation.Slot second = batch.SlotOf(1);
                Assert.Equal((4 * frame, 6 * frame), (second.VertexCount, second.IndexCount));
                Assert.Equal(new SubMeshDescriptor(0, 6 * frame, 0, 4 * frame), second.Mesh.GetSubMesh(0));
                // The upload count is that of one ship, since the empty ship 0 uploads nothing. At
                // three quads the 44-byte layouts send 44 × 12 = 528 bytes, and the 36-byte layout
                // 432.
                Assert.Equal((4 * frame, c.Uploads, (long)c.Bytes * 4 * frame), (batch.VertexCount, batch.LastCommitVertexUploadCount, batch.LastCommitVertexUploadBytes));
                // Ship 0 had nothing this frame: its range is empty and its renderer off, ship 1's drawn.
                Assert.Equal((0, false, true), (batch.SlotOf(0).VertexCount, batch.SlotOf(0).Renderer.Enabled, second.Renderer.Enabled));
                Assert.True(second.UsesPreallocatedGpuCapacity, "the index buffer was written again or the mesh resized");
            }
        }
    }

    [WindowFact]
    public void TheLastQuadThatFitsIsKeptTheNextIsRefusedAndBoundsNeverCollapse()
    {
        using var rig = new Rig();
        using DivuvoPerShipQuadPresentation batch = rig.Make(quads: 3);
        batch.Begin();
        for (int q = 0; q < 3; q++)
        {
            // Zero-sized squares fill ship 0 to its 3 quads, or 12 vertices, and at the same time
            // set up the collapsed bounds checked further down.
            AddSquare(batch, 0, 0f, 0f, 0f);
        }
        Assert.Equal("Per-ship quad presentation exceeded its fixed capacity",
            Assert.Throws<InvalidOperationException>(() => AddSquare(batch, 0, 0f, 0f, 1f)).Message);
        Assert.Equal("Motion quad exceeded its fixed capacity", Assert.Throws<InvalidOperationException>(() =>
            batch.AddMotionQuad(0, default, default, default, default, default, default, default, default, Uv, Uv, Uv, Uv, 1f, 1f, default)).Message);
        Assert.Equal("Per-ship quad presentation received an invalid ShipId",
            Assert.Throws<InvalidOperationException>(() => AddSquare(batch, 2, 0f, 0f, 1f)).Message);
        // The refused calls must leave nothing half staged: the count is still exactly the 12
        // vertices of the three accepted quads.
        Assert.Equal(12, batch.SlotOf(0).BufferedVertexCount);
        AddSquare(batch, 1, 0f, 0f, 1f); // the other ship has its own room
        batch.Commit();
        Assert.Equal(12 + 4, batch.VertexCount);
        // Quads whose corners all coincide still draw within a box of a millimetre.
        Bounds bounds = batch.SlotOf(0).Mesh.Bounds;
        Assert.Equal(Vector3.Zero, bounds.Center);
        Assert.Equal(new Vector3(0.001f), bounds.Size);
        // Only the flat z axis is widened to 0.001 here; x and y keep the real 2 m extent.
        Assert.Equal(new Vector3(2f, 2f, 0.001f), batch.SlotOf(1).Mesh.Bounds.Size);

        // A commit without a new begin draws what was staged since the last one again.
        batch.Commit();
        Assert.Equal(16, batch.VertexCount);
        // Begin is what empties the staging, so this commit has nothing to draw, turns both
        // renderers off and resets the bounds.
        batch.Begin();
        batch.Commit();
        Assert.Equal((0, false, false), (batch.VertexCount, batch.SlotOf(0).Renderer.Enabled, batch.SlotOf(1).Renderer.Enabled));
        Assert.Equal(default, batch.SlotOf(0).Mesh.Bounds);
    }

    [WindowFact]
    public void AMotionQuadCarriesItsStepBackAndItsBoundsReachThePreviousCorners()
    {
        using var rig = new Rig();
        foreach (bool packed in new[] { false, true })
        {
            using DivuvoPerShipQuadPresentation batch = rig.Make(packed: packed);
            batch.Begin();
            // The two points differ by (3, 4, 0), with different values on x and y so that swapped
            // axes would show.
            Vector3 at = new(1f, 2f, 0f), before = new(4f, 6f, 0f);
            // Only the second corner gets the coordinate (0, 0), which lets the check on staged
            // vertex 1 prove that corners keep their order.
            batch.AddMotionQuad(1, at, at, at, at, before, before, before, before, Uv, new(0f, 0f), Uv, Uv, 0.25f, 1f, new Vector2(1f, -1f));
            DivuvoPerShipQuadPresentation.Slot slot = batch.SlotOf(1);
            (Vector3 position, Vector4 colour, Vector2 uv0, Vector2 uv1) = slot.StagedVertex(1);
            // Colour x and y hold the previous corner minus the current one, (4 - 1, 6 - 2) = (3,
            // 4). With the arguments 0.25 and 1, z and w come out as 0.75 and 0.25.
            Assert.Equal((at, new Vector4(3f, 4f, 0.75f, 0.25f), Vector2.Zero, new Vector2(1f, -1f)), (position, colour, uv0, uv1));
            batch.Commit();
            Bounds bounds = slot.Mesh.Bounds;
            // The box has to span from the current (1, 2) to the previous (4, 6). Taken from the
            // current corners alone it would shrink to a point and miss the path the quad covers.
            Assert.Equal((4f, 6f, 1f, 2f), (bounds.Max.X, bounds.Max.Y, bounds.Min.X, bounds.Min.Y));
        }
    }

    [WindowFact]
    public void TheStaticZeroSecondCoordinateTakesOnlyZeroAttributes()
    {
        using var rig = new Rig();
        using DivuvoPerShipQuadPresentation batch = rig.Make(staticZeroUv1: true);
        batch.Begin();
        // Explicit zero attributes are accepted, because they equal what the static stream already
        // holds; any other value could not reach the mesh, which is why the next call throws.
        AddSquare(batch, 0, 0f, 0f, 1f, new Vector2(0f, 0f));
        Assert.Equal("Static UV1 presentation received dynamic attributes",
            Assert.Throws<InvalidOperationException>(() => AddSquare(batch, 0, 0f, 0f, 1f, new Vector2(0f, 0.5f))).Message);
        Assert.Equal("Static UV1 motion presentation received dynamic attributes", Assert.Throws<InvalidOperationException>(() =>
            batch.AddMotionQuad(0, default, default, default, default, default, default, default, default, Uv, Uv, Uv, Uv, 1f, 1f, new(0f, 0.5f))).Message);
        batch.Commit();
        // Only the accepted square counts, so neither refused call left vertices behind, and three
        // streams are uploaded instead of four.
        Assert.Equal((4, 3), (batch.VertexCount, batch.LastCommitVertexUploadCount));
    }

    [WindowFact]
    public void ConstructionRefusesBadArgumentsInOrderAndDisposeIsFinal()
    {
        using var rig = new Rig();
        Transform parent = rig.Parent.Transform;
        Material material = rig.Material;
        (Action Make, string Parameter, string? Message)[] refused =
        [
            (() => _ = new DivuvoPerShipQuadPresentation(null!, "", 0, null!, 7, true, true), "parent", null),
            (() => _ = new DivuvoPerShipQuadPresentation(parent, "", 0, null!, 7, true, true), "name", "A presentation name is required"),
            (() => _ = new DivuvoPerShipQuadPresentation(parent, "x", 0, null!, 7, true, true), "maximumQuadsPerShip", null),
            (() => _ = new DivuvoPerShipQuadPresentation(parent, "x", 1, null!, 7, true, true), "material", null),
            (() => _ = new DivuvoPerShipQuadPresentation(parent, "x", 1, material, 7, true, true), "", "Packed vertices cannot use a separate static UV1 stream"),
        ];
        // Each row repairs one more argument than the row before and leaves the later ones bad, so
        // the reported parameter shows which check runs first.
        foreach (var (make, parameter, message) in refused)
        {
            ArgumentException fault = Assert.ThrowsAny<ArgumentException>(make);
            // The packed and static conflict concerns two arguments and names neither, so a null
            // ParamName is compared as an empty string.
            Assert.Equal(parameter, fault.ParamName ?? "");
            if (message is not null)
            {
                // ArgumentException appends the parameter name to its message when it has one, so
                // only the start can be compared.
                Assert.StartsWith(message, fault.Message);
            }
        }
        // Refused constructions must not leave an empty root object under the parent.
        Assert.Equal(0, parent.ChildCount);

        DivuvoPerShipQuadPresentation batch = rig.Make();
        Mesh mesh = batch.SlotOf(0).Mesh;
        batch.Begin();
        AddSquare(batch, 0, 0f, 0f, 1f);
        batch.Commit();
        batch.SetRenderingForcedOff(true);
        // Forcing off is a switch separate from Enabled: ship 0 stays enabled because it has a
        // quad and ship 1 disabled because it has none, so lifting the switch restores the right
        // picture without a new commit.
        Assert.Equal((true, true), (batch.SlotOf(0).Renderer.ForceRenderingOff, batch.SlotOf(1).Renderer.ForceRenderingOff));
        Assert.Equal((true, false), (batch.SlotOf(0).Renderer.Enabled, batch.SlotOf(1).Renderer.Enabled));
        batch.SetRenderingForcedOff(false);
        Assert.False(batch.SlotOf(0).Renderer.ForceRenderingOff);

        batch.Dispose();
        // The second call must be harmless, while Begin and Commit are refused from the first one
        // on.
        batch.Dispose();
        Assert.True(mesh.IsDisposed);
        Assert.Equal("DivuvoPerShipQuadPresentation", Assert.Throws<ObjectDisposedException>(batch.Begin).ObjectName);
        Assert.Throws<ObjectDisposedException>(batch.Commit);
        // The counters and the forced-off switch stay usable once disposed.
        Assert.Equal(4, batch.VertexCount);
        batch.SetRenderingForcedOff(true);
    }

    [WindowFact]
    public void EachShipsQuadsAreDrawnWhereTheyLieAndAnEmptyFrameDrawsNothing()
    {
        using var rig = new Rig();
        using DivuvoPerShipQuadPresentation batch = rig.Make();
        // The parent sits at (3, −2): the quads lie relative to it, ship 0 left of the view's centre, ship 1 right.
        batch.Begin();
        // Adding the parent's (3, -2) puts the centres at (-2, 0) and (2, 0). The squares span x
        // from -3 to -1 and from 1 to 3, so the middle of the view stays black.
        AddSquare(batch, 0, -5f, 2f, 1f);
        AddSquare(batch, 1, -1f, 2f, 1f);
        batch.Commit();
        CpuImage shown = WindowShot.Capture(rig.App);
        Assert.Equal((1, 1, 0), (Lit(shown, -2f, 0f), Lit(shown, 2f, 0f), Lit(shown, 0f, 0f)));

        // Ship 0 stages nothing this time, so its square from the last frame has to vanish while
        // ship 1's stays.
        batch.Begin();
        AddSquare(batch, 1, -1f, 2f, 1f);
        batch.Commit();
        CpuImage second = WindowShot.Capture(rig.App);
        Assert.Equal((0, 1), (Lit(second, -2f, 0f), Lit(second, 2f, 0f)));
    }

    /// <summary>1 when the pixel at world point (<paramref name="x"/>, <paramref name="y"/>) of the 10-metre-high view is white.</summary>
    private static int Lit(CpuImage image, float x, float y)
    {
        // The view is 10 m high, so at 320 × 240 its half width is 6.67 m, and x = -2 falls on
        // column 111. Rows count from the top, hence the flipped y.
        float halfHeight = 5f, halfWidth = 5f * image.Width / image.Height;
        int px = (int)((x / halfWidth * 0.5f + 0.5f) * (image.Width - 1));
        int py = (int)((0.5f - y / halfHeight * 0.5f) * (image.Height - 1));
        return image.GetPixel(px, py).R > 200 ? 1 : 0;
    }
}
