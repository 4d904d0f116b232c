/*
 * Feeds plant specs and a render state through ApplySnapshot into the sea-plant presentation of a
 * windowed scene, then reads back its counters, mesh, material and renderer. Each test opens its
 * own PresentationScene and takes World.Scene.Plants from it, so counts start from zero. The
 * static revision passed to ApplySnapshot decides between a full rebuild and a channel refresh,
 * and ResetForNewSession makes the next snapshot rebuild whatever its revision. Plants() supplies
 * the specs, which a test may alter between snapshots.
 */
using Divuvo.Engine.Graphics;
using Divuvo.Presentation;
using Divuvo.Tests.Support;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// The sea plants' one mesh against the native plant stream: rebuilt only for a new revision, otherwise only the seed
/// and sea channel refreshed; a stream of another size refused; every plant keeping its four vertices; released once.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class UnderwaterPlantPresentationWindowTests
{
    [WindowFact]
    public void TheMeshIsRebuiltOnlyForANewRevisionAndANewSession()
    {
        using var scene = new PresentationScene(ShipGlowWindowTests.BlankPng(), new(0f, -20f), 10f);
        DivuvoUnderwaterPlantPresentation plants = scene.World.Scene.Plants;
        UnderwaterPlantRenderSpec[] specs = Plants();
        var state = new UnderwaterPlantRenderState { StructSize = 32, WorldClock = 3f, RotationAngle = 0.3f, CurrentSpaceVelocity = 0.06f, CurrentTimeVelocity = 0.35f, WindHeading = -1f };
        Assert.False(plants.Renderer.Enabled);
        plants.ApplySnapshot(specs, 512, 7, 5, state);
        Assert.True(plants.Renderer.Enabled);
        // The first snapshot counts as a rebuild and not also as a refresh, and its revision 5 is
        // remembered for later comparison.
        Assert.Equal((1L, 0L, 5UL), (plants.RebuildCount, plants.ChannelRefreshCount, plants.AppliedStaticRevision));
        Assert.Equal(DivuvoUnderwaterPlantPresentation.VertexCount, plants.Renderer.Mesh!.VertexCount);
        Assert.Equal(-1f, plants.BorrowedLightingMaterial.GetFloat(DivuvoUnderwaterPlantCatalog.WindSide));

        // The sea rose over the same plants: nothing is rebuilt, only their own channel.
        specs[3].OceanSurfaceY += 2f;
        // The revision is still 5, so the raised surface and the later clock must arrive through
        // the refresh path: rebuilds stay at 1 and refreshes go from 0 to 1.
        plants.ApplySnapshot(specs, 512, 7, 5, state with { WorldClock = 3.5f });
        Assert.Equal((1L, 1L), (plants.RebuildCount, plants.ChannelRefreshCount));
        Assert.Equal(3.5f, plants.BorrowedLightingMaterial.GetFloat(DivuvoUnderwaterPlantCatalog.Clock));
        plants.ApplySnapshot(specs, 512, 7, 6, state);
        Assert.Equal(2L, plants.RebuildCount);

        // A new session rebuilds even at the revision the last one ended on.
        plants.ResetForNewSession();
        // Revision 6 was applied just before the reset, so without it this call would only refresh
        // and the count would stay at 2.
        plants.ApplySnapshot(specs, 512, 7, 6, state);
        Assert.Equal(3L, plants.RebuildCount);
        plants.Hidden = true;
        Assert.False(plants.Renderer.Enabled);
        // A snapshot arriving while the plants are hidden must not switch the renderer on again;
        // clearing Hidden does so without waiting for another snapshot.
        plants.ApplySnapshot(specs, 512, 7, 6, state);
        Assert.False(plants.Renderer.Enabled);
        plants.Hidden = false;
        Assert.True(plants.Renderer.Enabled);
    }

    [WindowFact]
    public void AStreamOfAnotherSizeOrKindCountIsRefused()
    {
        using var scene = new PresentationScene(ShipGlowWindowTests.BlankPng(), new(0f, -20f), 10f);
        // Each pair breaks one rule: a plant count one below or one above 512, or 6 kinds instead
        // of 7.
        foreach ((int count, uint kinds) in new[] { (511, 7u), (512, 6u), (513, 7u) })
        {
            var failure = Assert.Throws<InvalidOperationException>(() =>
                scene.World.Scene.Plants.ApplySnapshot(Plants(), count, kinds, 1, new UnderwaterPlantRenderState { StructSize = 32 }));
            Assert.Equal("The engine published another number of sea plants or kinds than the game draws", failure.Message);
        }
        // Count and kinds are right here, but the span holds 511 specs, so the length of the data
        // is checked against the count as well.
        Assert.Equal("The engine published another number of sea plants or kinds than the game draws", Assert.Throws<InvalidOperationException>(() =>
            scene.World.Scene.Plants.ApplySnapshot(Plants().AsSpan(0, 511), 512, 7, 1, new UnderwaterPlantRenderState { StructSize = 32 })).Message);
    }

    [WindowFact]
    public void ALaidFlatPlantKeepsItsVerticesAndAReleasedMeshRefusesTheLamp()
    {
        using var scene = new PresentationScene(ShipGlowWindowTests.BlankPng(), new(0f, -20f), 10f);
        DivuvoUnderwaterPlantPresentation plants = scene.World.Scene.Plants;
        UnderwaterPlantRenderSpec[] specs = Plants();
        // A plant of scale 0 has no area, yet its vertices must stay in the mesh, because the
        // vertex count is fixed for all plants together.
        specs[0].Scale = 0f;
        plants.ApplySnapshot(specs, 512, 7, 1, new UnderwaterPlantRenderState { StructSize = 32 });
        Assert.Equal(DivuvoUnderwaterPlantPresentation.VertexCount, plants.Renderer.Mesh!.VertexCount);
        // Species run from 0 to 6, so 7 is the first index out of range. The new revision 2 sends
        // the specs through a rebuild.
        specs[9].SpeciesIndex = 7;
        Assert.Equal("speciesIndex", Assert.Throws<ArgumentOutOfRangeException>(() =>
            plants.ApplySnapshot(specs, 512, 7, 2, new UnderwaterPlantRenderState { StructSize = 32 })).ParamName);
        // Releasing twice must be harmless, and so must disposing twice after the release; in
        // between, using the lamp spot has to throw.
        plants.ReleaseMeshForHostTeardown();
        plants.ReleaseMeshForHostTeardown();
        Assert.Throws<ObjectDisposedException>(() => plants.ApplyLampSpot(new System.Numerics.Vector4(0f, 0f, 1f, 0f)));
        plants.Dispose();
        plants.Dispose();
    }

    private static UnderwaterPlantRenderSpec[] Plants()
    {
        // One spec more than the 512 that are drawn, so that the count of 513 is refused for the
        // count itself and not for a short array. Snapshots with count 512 leave the last one
        // over.
        var specs = new UnderwaterPlantRenderSpec[513];
        for (int i = 0; i < specs.Length; i++)
        {
            // Values repeat by index: plant 9 gets species 2, is flipped, stands at x = -482 and
            // has seed 0.9.
            specs[i] = new UnderwaterPlantRenderSpec
            {
                SpeciesIndex = (uint)(i % 7), IsHorizontallyFlipped = (uint)(i % 2), CenterX = -500f + 2f * i, BottomY = -30f, Scale = 1f,
                VariantSeed = i % 10 / 10f, OceanSurfaceY = 0.5f,
            };
        }
        return specs;
    }
}
