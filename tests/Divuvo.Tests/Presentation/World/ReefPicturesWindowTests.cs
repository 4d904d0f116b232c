/*
 * Checks the quads, limits and lifetime of the reef's coral clump and foam layers. Two tests build
 * the pictures straight from the shipped resources and drive them a frame at a time: Begin, then
 * AddClump and AddFoam, then End, after which counts, vertices and renderer state are read. The
 * third runs the whole host into the reef and out again. Each test opens its HostHarness before
 * making shaders and pictures, and the using declarations let them go in the reverse order.
 */
using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Resources;
using Divuvo.Presentation.World;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Presentation.World;

/// <summary>The reef's two picture layers: what each quad the reef feature asks for becomes, the per-frame limits, and
/// the pictures the reef world makes, draws and lets go.</summary>
[Collection("ShipDataStatics")]
public sealed class ReefPicturesWindowTests
{
    private const string Coral = "Worlds/Reef/coral_clumps";
    private const string Foam = "Worlds/Reef/foam";
    private static readonly Vector4 View = new(-50f, -30f, 100f, 60f);

    /// <summary>
    /// Makes a new store with a queue of its own on each call, rooted in the Resources folder
    /// beside the test binaries, so the pictures and shaders used here must be copied there.
    /// </summary>
    private static ResourceStore Shipped() => new(Path.Combine(AppContext.BaseDirectory, "Resources"), new MainThreadQueue());

    /// <summary>
    /// Reads the u of a quad's first two corners, bottom left then bottom right, at four vertices a
    /// quad: quad 2 is read at vertices 8 and 9. A mirrored quad therefore gives the larger u
    /// first.
    /// </summary>
    private static Vector2 U(DivuvoWorldReefPictures.Layer layer, int quad) =>
        new(layer.Vertices[4 * quad].Uv.X, layer.Vertices[4 * quad + 1].Uv.X);

    [HostWindowFact]
    public void ClumpsAndFoamBecomeQuadsOfTheirPictureWithinEachLayersLimit()
    {
        using var harness = new HostHarness(headless: false);
        using var shaders = new ShaderRegistry(ShaderRegistry.ResourceSource(Shipped()));
        using var pictures = new DivuvoWorldReefPictures(null, Coral, 4, Foam, shaders, Shipped());
        DivuvoWorldReefPictures.Layer clumps = pictures.Clumps!, foam = pictures.Foam!;
        Assert.Equal(("Coral", DivuvoWorldReefPictures.ClumpsSortingOrder, "World Reef Coral (Runtime)", "World Reef Coral Mesh"),
            (clumps.Name, clumps.Renderer.SortingOrder, clumps.Material.Name, clumps.Mesh.Name));
        Assert.Equal(("Foam", 45, "World Reef Foam (Runtime)"), (foam.Name, foam.Renderer.SortingOrder, foam.Material.Name));
        var picture = Assert.IsAssignableFrom<Texture>(clumps.Material.GetTexture(DivuvoWorldReefPictures.PictureId));
        Assert.Equal((TextureWrapMode.Clamp, FilterMode.Trilinear), (picture.WrapMode, picture.FilterMode));

        pictures.Begin();
        // Cells below 0 or past the last are clamped; a mirrored clump swaps its u's.
        pictures.AddClump(10f, -20f, 4f, 6f, 1, false);
        pictures.AddClump(0f, 0f, 1f, 1f, -3, false);
        pictures.AddClump(0f, 0f, 1f, 1f, 9, true);
        // Foam alphas: above 1, below 0, and a half that rounds to even.
        pictures.AddFoam(5f, 1f, 10f, 1.7f);
        pictures.AddFoam(5f, 1f, 10f, -0.2f);
        pictures.AddFoam(5f, 1f, 10f, 0.5f);
        pictures.End(View, null, default);
        Assert.Equal((3, 3), (pictures.LastClumpCount, pictures.LastFoamCount));
        // Four cells are 0.25 wide each: cell 1 spans 0.25 to 0.5, -3 becomes cell 0, and 9
        // becomes cell 3, whose 0.75 to 1 is read backwards because it is mirrored.
        Assert.Equal(new Vector2(0.25f, 0.5f), U(clumps, 0));
        Assert.Equal(new Vector2(0f, 0.25f), U(clumps, 1));
        Assert.Equal(new Vector2(1f, 0.75f), U(clumps, 2));
        // The clump's foot stands 0.15 of its height under the floor point.
        Assert.Equal(new Vector3(8f, -20.9f, 0f), clumps.Vertices[0].Position);
        // Width 4 about x 10 gives 8 to 12; height 6 puts the foot 0.9 under -20, at -20.9, and
        // the top at -14.9.
        Assert.Equal(new Vector3(12f, -14.9f, 0f), clumps.Vertices[2].Position);
        Assert.Equal((new Vector2(0.5f, 1f), new Vector2(0.25f, 1f)), (clumps.Vertices[2].Uv, clumps.Vertices[3].Uv));
        Assert.Equal((byte)255, clumps.Vertices[3].Colour.A);
        // Foam is 0.42 of its width high, a third of that under the surface, the whole picture across.
        Assert.Equal(new Vector3(0f, 1f - 0.33f * 4.2f, 0f), foam.Vertices[0].Position);
        Assert.Equal(4.2f, foam.Vertices[3].Position.Y - foam.Vertices[0].Position.Y, 4);
        Assert.Equal(new Vector2(0f, 1f), U(foam, 0));
        // Read at the first corner of each foam quad: 1.7 is held to 1 and gives 255, -0.2 is held
        // to 0, and 0.5 * 255 = 127.5 becomes 128.
        Assert.Equal(new byte[] { 255, 0, 128 }, new[] { foam.Vertices[0].Colour.A, foam.Vertices[4].Colour.A, foam.Vertices[8].Colour.A });
        Assert.True(clumps.Renderer.Enabled && foam.Renderer.Enabled);

        // An empty frame draws neither layer; past 256 quads a layer takes no more that frame.
        pictures.Begin();
        pictures.End(View, null, default);
        Assert.False(clumps.Renderer.Enabled || foam.Renderer.Enabled);
        Assert.Equal((0, 0), (pictures.LastClumpCount, pictures.LastFoamCount));
        pictures.Begin();
        for (int i = 0; i < 300; i++)
        {
            pictures.AddClump(i, 0f, 1f, 1f, 0, false);
        }
        // Added after the clumps have overrun their limit, this quad is still taken, which shows
        // that the layers do not share one limit.
        pictures.AddFoam(0f, 0f, 2f, 1f);
        pictures.End(View, null, default);
        Assert.Equal((256, 1), (pictures.LastClumpCount, pictures.LastFoamCount));
        // The last quad drawn is the 256th (x = 255), its left edge half a width to the left.
        Assert.Equal(254.5f, clumps.Vertices[^1].Position.X);
        Assert.True(clumps.Renderer.Enabled && foam.Renderer.Enabled);

        pictures.SetHidden(true);
        Assert.False(pictures.Root.ActiveSelf);
        pictures.SetHidden(false);
        Assert.True(pictures.Root.ActiveSelf);
    }

    [HostWindowFact]
    public void AReefWithOnlyOnePictureHasOnlyThatLayerAndAMissingPictureIsNamed()
    {
        using var harness = new HostHarness(headless: false);
        using var shaders = new ShaderRegistry(ShaderRegistry.ResourceSource(Shipped()));
        using (var foamOnly = new DivuvoWorldReefPictures(null, "", 0, Foam, shaders, Shipped()))
        {
            Assert.Equal((false, true), (foamOnly.HasClumps, foamOnly.HasFoam));
            foamOnly.Begin();
            // Without a clump layer the call is ignored rather than failing, so a caller need not
            // ask HasClumps first.
            foamOnly.AddClump(0f, 0f, 1f, 1f, 0, false);
            foamOnly.AddFoam(0f, 0f, 1f, 1f);
            foamOnly.End(View, null, default);
            Assert.Equal((0, 1), (foamOnly.LastClumpCount, foamOnly.LastFoamCount));
            Assert.Equal(1, foamOnly.Root.Transform.ChildCount);
        }

        // Without cells, one cell spans the whole strip.
        using (var oneCell = new DivuvoWorldReefPictures(null, Coral, 0, null, shaders, Shipped()))
        {
            oneCell.Begin();
            oneCell.AddClump(0f, 0f, 1f, 1f, 2, true);
            oneCell.End(View, null, default);
            // Zero cells count as one, so cell 2 is clamped to cell 0 and the mirrored u's run
            // from 1 to 0.
            Assert.Equal(new Vector2(1f, 0f), U(oneCell.Clumps!, 0));
            Assert.False(oneCell.HasFoam);
        }

        // The coral path is good, so it is the foam picture that fails, and it does so in the
        // constructor, not at the first frame.
        var missing = Assert.Throws<InvalidOperationException>(() => new DivuvoWorldReefPictures(null, Coral, 4, "Worlds/Reef/none", shaders, Shipped()));
        Assert.Equal("A world picture is missing: Resources/Worlds/Reef/none", missing.Message);
    }

    [HostWindowFact]
    public void TheReefWorldLaysCoralUnderTheHostAndLetsItGoWithTheReef()
    {
        // Opened before the host so that its start-up lines are caught too; the last assertion
        // searches them.
        using var capture = Log.Capture();
        using var harness = new HostHarness(headless: false);
        var host = harness.Host;
        harness.RunUntilRunningIn("reef");
        harness.RunUntil(() => host.Features.Reef.Pictures is { LastClumpCount: > 0 }, "coral clumps drawn on the reef");
        // Held here because the host's own reference becomes null on leaving the reef, and the
        // disposal is then checked through this one.
        DivuvoWorldReefPictures pictures = host.Features.Reef.Pictures!;
        Assert.Equal("World Reef Pictures", pictures.Root.Name);
        Assert.Same(host.Transform, pictures.Root.Transform.Parent);
        Assert.True(pictures.HasClumps && pictures.HasFoam);
        Assert.True(pictures.Clumps!.Renderer.Enabled);

        Assert.True(host.SwitchWorld("sea"));
        harness.RunUntil(() => host.Features.Reef.Pictures is null && pictures.IsDisposed, "the reef's pictures gone with the reef");
        Assert.DoesNotContain(capture.Lines, l => l.Text.Contains("REEF_PICTURES_UNAVAILABLE", StringComparison.Ordinal));
    }
}
