/*
 * Checks how the render pipeline turns a scene's mesh renderers into an ordered list of draw
 * items. The constructor attaches a pipeline to a headless app, each test adds renderers (mostly
 * through AddRenderer), and RunFrame rebuilds the queue that the assertions then read. xUnit
 * creates a new instance of the class for each test case, so no renderer or queue carries over
 * from one case to the next. The assertions look at queue entries and bounds, not at pixels.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.Tests.Support;

namespace Divuvo.Engine.Tests.Graphics;

public sealed class RenderQueueTests : IDisposable
{
    private readonly HeadlessApp _app = new();
    private readonly RenderPipeline _pipeline;
    private readonly Shader _shader = new(ShaderSource.Parse(TestShaders.VertexColor, "test"));

    public RenderQueueTests()
    {
        _pipeline = new RenderPipeline(_app.App);
    }

    public void Dispose()
    {
        // The pipeline was built on the app, so it is taken down first, while the app still
        // exists.
        _pipeline.Dispose();
        _app.Dispose();
    }

    // Renderers made in row order: (name, sorting order, material render queue). Expected draw order below.
    [Theory]
    [InlineData("sea:0:3000 ship:10:3000 sky:-100:3000", "sky sea ship")]
    [InlineData("ship:10:3000 sea:0:3000 sky:-100:3000", "sky sea ship")]
    [InlineData("flames:16:3000 bubbles:16:3000", "flames bubbles")]
    [InlineData("bubbles:16:3000 flames:16:3000", "bubbles flames")]
    [InlineData("late:16:3003 early:16:3002 first:16:3000", "first early late")]
    [InlineData("rain:90:3000 glow:18:2000 silt:32:3000", "glow silt rain")]
    public void DrawsBySortingOrderThenRenderQueueThenCreationOrder(string made, string expected)
    {
        // Sorting order is compared first, so glow (18) precedes silt (32) and rain (90) whatever
        // its render queue of 2000. Where sorting orders tie at 16, the render queue decides:
        // 3000, 3002, 3003. Where both tie, the renderer made first is drawn first, which is why
        // swapping flames and bubbles swaps the result.
        foreach (string spec in made.Split(' '))
        {
            string[] p = spec.Split(':');
            var material = new Material(_shader) { Name = p[0], RenderQueue = int.Parse(p[2]) };
            AddRenderer(p[0], int.Parse(p[1]), material);
        }

        _app.App.RunFrame();

        Assert.Equal(expected, Names());
    }

    /// <summary>
    /// Each renderer after "shown" up to "disposed mesh" fails exactly one condition for being
    /// drawn, so a name that turns up in the list points at the check that broke.
    /// </summary>
    [Fact]
    public void OnlyVisibleRenderersWithMaterialsAreQueuedPerSubMesh()
    {
        var mat = new Material(_shader);
        AddRenderer("shown", 0, mat);
        AddRenderer("disabled", 0, mat).Enabled = false;
        AddRenderer("forced off", 0, mat).ForceRenderingOff = true;
        AddRenderer("inactive", 0, mat).GameObject.SetActive(false);
        AddRenderer("no mesh", 0, mat).Mesh = null;
        var disposed = new Mesh("gone") { SubMeshCount = 1 };
        disposed.Dispose();
        AddRenderer("disposed mesh", 0, mat).Mesh = disposed;
        MeshRenderer ocean = AddRenderer("ocean", 40, mat, subMeshes: 2);
        // The sub-mesh index picks the material slot: ocean:1 takes slot 1, so the third queued
        // item carries "body".
        ocean.SharedMaterials = [mat, new Material(_shader) { Name = "body" }];
        MeshRenderer partial = AddRenderer("partial", 50, mat, subMeshes: 3);
        // Three sub-meshes meet two slots. Sub-mesh 0 has a null material and sub-mesh 2 has no
        // slot, so only partial:1 is queued.
        partial.SharedMaterials = [null, mat];

        _app.App.RunFrame();

        var items = _pipeline.Queue.Items.ToArray();
        Assert.Equal(["shown:0", "ocean:0", "ocean:1", "partial:1"], items.Select(i => $"{i.Renderer.GameObject.Name}:{i.SubMesh}"));
        Assert.Equal("body", items[2].Material.Name);
    }

    [Fact]
    public void QueueKeepsTheTransformsOfItsBuildUntilTheNextFrame()
    {
        MeshRenderer r = AddRenderer("ship", 10, new Material(_shader));
        r.Transform.LocalPosition = new Vector3(1f, 2f, 0f);
        var block = new MaterialPropertyBlock();
        r.SetPropertyBlock(block);
        _app.App.RunFrame();

        // These changes come after the queue was built. The item must still show position (1, 2,
        // 0) and order 10, which proves it holds its own values and does not read the renderer
        // again.
        r.Transform.LocalPosition = new Vector3(5f, 5f, 0f);
        r.SortingOrder = 99;
        DrawItem item = _pipeline.Queue.Items[0];
        Assert.Equal(new Vector3(1f, 2f, 0f), item.ObjectToWorld.Translation);
        Assert.Equal(10, item.SortingOrder);
        // The property block is held by reference, unlike the transform and the sorting order.
        Assert.Same(block, item.PropertyBlock);

        _app.App.RunFrame();
        Assert.Equal(new Vector3(5f, 5f, 0f), _pipeline.Queue.Items[0].ObjectToWorld.Translation);
    }

    [Fact]
    public void QueueIsBuiltAfterLateUpdateSoLateMovesShowTheSameFrame()
    {
        MeshRenderer r = AddRenderer("ship", 10, new Material(_shader));
        r.GameObject.AddComponent<LateMover>();
        _app.App.RunFrame();

        // LateMover sets x to 7 during LateUpdate. A queue built any earlier in the frame would
        // still hold the starting position.
        Assert.Equal(new Vector3(7f, 0f, 0f), _pipeline.Queue.Items[0].ObjectToWorld.Translation);
    }

    [Fact]
    public void DestroyedRendererLeavesTheQueueAtTheEndOfItsFrame()
    {
        MeshRenderer r = AddRenderer("debris", 0, new Material(_shader));
        _app.App.RunFrame();
        Assert.Equal(1, _pipeline.Queue.Count);

        GameObject.Destroy(r.GameObject);
        // One frame after Destroy is enough to clear the renderer from both the queue and the
        // world's renderer list.
        _app.App.RunFrame();

        Assert.Equal(0, _pipeline.Queue.Count);
        Assert.Empty(_pipeline.World.Renderers);
    }

    [Fact]
    public void LocalBoundsOverrideMeshBoundsAndWorldBoundsFollowTheTransform()
    {
        MeshRenderer r = AddRenderer("cloud", 0, new Material(_shader));
        r.Mesh!.Bounds = new Bounds(Vector3.Zero, new Vector3(1f, 1f, 0f));
        r.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
        r.Transform.LocalScale = new Vector3(2f, 3f, 1f);

        // The second Bounds argument is the extents, that is half sizes. Scale turns (1, 1, 0)
        // into (2, 3, 0) and the position moves the centre to x = 10. No frame runs here, so the
        // bounds must be right as soon as they are read.
        Assert.Equal(new Bounds(new Vector3(10f, 0f, 0f), new Vector3(2f, 3f, 0f)), r.Bounds);
        r.LocalBounds = new Bounds(Vector3.Zero, new Vector3(100000f, 100000f, 0f));
        Assert.Equal(new Vector3(100000f, 100000f, 0f), r.LocalBounds.Extents);
        r.ResetLocalBounds();
        Assert.Equal(new Vector3(1f, 1f, 0f), r.LocalBounds.Extents);
    }

    [Fact]
    public void SecondPipelineOnOneSceneIsRefused()
    {
        // The constructor's _pipeline already serves this app's scene, so a second one must throw.
        Assert.Throws<InvalidOperationException>(() => new RenderPipeline(_app.App));
    }

    private sealed class LateMover : Behaviour
    {
        protected override void LateUpdate() => Transform.LocalPosition = new Vector3(7f, 0f, 0f);
    }

    /// <summary>
    /// Joined in draw order with spaces, so the names compared this way must not contain spaces
    /// themselves.
    /// </summary>
    private string Names() => string.Join(' ', _pipeline.Queue.Items.ToArray().Select(i => i.Renderer.GameObject.Name));

    /// <summary>
    /// The mesh gets a sub-mesh count but no vertices, which is enough for it to be queued. Call
    /// order matters, because creation order breaks ties.
    /// </summary>
    private static MeshRenderer AddRenderer(string name, int sortingOrder, Material material, int subMeshes = 1)
    {
        var go = new GameObject(name);
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = new Mesh(name) { SubMeshCount = subMeshes };
        r.SharedMaterial = material;
        r.SortingOrder = sortingOrder;
        return r;
    }
}
