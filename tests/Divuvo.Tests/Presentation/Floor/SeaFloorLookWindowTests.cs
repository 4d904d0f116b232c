/*
 * Checks the sea floor's materials and its drawn look through refusals by the catalogue, a change
 * of world and back, and a change of detail and back. A native world supplies the frame, and the
 * scene's presentation owns the FloorLook that holds the silt and bedrock materials.
 * ApplyWorldFloor lays a world's picture, ice and mottle depth on the look, while
 * RebuildFloorMaterials replaces the materials with new ones, after which a world's floor has to
 * be laid again. Where the drawn result matters, the tests call Present, render, and compare
 * FloorSamples of the pictures.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.Host;
using Divuvo.Presentation;
using Divuvo.Presentation.Floor;
using Divuvo.Presentation.Wonders;
using Divuvo.Tests.Support;
using Divuvo.World;

namespace Divuvo.Tests.Presentation.Floor;

/// <summary>
/// The sea floor drawn with its pictures: the catalogue's refusals, the sea's sand grain showing on the drawn floor, a
/// world's own picture and ice look replacing it and the sea's coming back, and the rebuild for the detailed floor
/// that mottles it with the shared noise, carries the tints over and gives the noise back when it goes.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SeaFloorLookWindowTests
{
    /// <summary>
    /// The native world, the camera and the sampled row all use this depth, so they move together
    /// when it changes.
    /// </summary>
    private const float FloorDepth = -14f;

    // Each row breaks one rule of the material or the world picture and names the message.
    private static readonly (string Broken, string Message)[] Refusals =
    [
        ("no picture", "The sea floor has no picture"),
        ("unknown detail", "Unknown sea floor detail"),
        ("detailed without noise", "The mottled sea floor needs the detail noise"),
        ("detailed with 8-bit noise", "The mottled sea floor needs the detail noise"),
        ("world picture without material", "A world's floor needs a material and a picture"),
        ("repeats 0", "A world's floor picture must repeat"),
        ("repeats -0.01", "A world's floor picture must repeat"),
        ("repeats infinite", "A world's floor picture must repeat"),
        ("repeats NaN", "A world's floor picture must repeat"),
        ("missing picture", "Missing the silt picture of the sea floor: FloorTextures/floor_mud"),
    ];

    [WindowFact]
    public void TheCatalogueRefusesWhatTheFloorCannotDraw()
    {
        using var world = NewWorld();
        using var scene = new PresentationScene(world.ExteriorPng, new(0f, FloorDepth), 16f);
        using var shaders = new ShaderRegistry(ShaderRegistry.ResourceSource(scene.App.Resources));
        using Texture2D picture = DivuvoFloorDetailedCatalog.LoadSiltPicture(scene.App.Resources);
        // This texture exists but has the 8-bit RGBA32 format, and it must be refused with the
        // same message as a missing one.
        using var eightBit = new Texture2D(1024, 1024, TextureFormat.RGBA32, mipChain: false, "eight-bit noise");
        foreach ((string broken, string message) in Refusals)
        {
            // Each row gets a new basic material, so the checks after the refusal cannot be
            // affected by an earlier row.
            Material floor = DivuvoFloorDetailedCatalog.CreateMaterial(shaders, picture, null, DivuvoLandRenderDetail.Basic, "floor");
            // Rows that do not name a case here are the four bad repeat values, which share the
            // last arm. The action is built first and run inside Assert.Throws, so a failure in
            // creating the valid material above is not mistaken for the refusal.
            Action act = broken switch
            {
                "no picture" => () => DivuvoFloorDetailedCatalog.CreateMaterial(shaders, null, null, DivuvoLandRenderDetail.Basic, "floor"),
                "unknown detail" => () => DivuvoFloorDetailedCatalog.CreateMaterial(shaders, picture, null, (DivuvoLandRenderDetail)2, "floor"),
                "detailed without noise" => () => DivuvoFloorDetailedCatalog.CreateMaterial(shaders, picture, null, DivuvoLandRenderDetail.Detailed, "floor"),
                "detailed with 8-bit noise" => () => DivuvoFloorDetailedCatalog.CreateMaterial(shaders, picture, eightBit, DivuvoLandRenderDetail.Detailed, "floor"),
                "world picture without material" => () => DivuvoFloorDetailedCatalog.ApplyWorldPicture(null, picture, 0.01f),
                "missing picture" => () => DivuvoFloorDetailedCatalog.LoadPicture(scene.App.Resources, "FloorTextures/floor_mud", "silt"),
                _ => () => DivuvoFloorDetailedCatalog.ApplyWorldPicture(floor, picture, broken switch
                {
                    "repeats 0" => 0f,
                    "repeats -0.01" => -0.01f,
                    "repeats infinite" => float.PositiveInfinity,
                    _ => float.NaN,
                }),
            };
            InvalidOperationException refused = Assert.Throws<InvalidOperationException>(act);
            // The whole message is compared because the refusals share one exception type; the
            // type alone would not show which rule was broken.
            Assert.True(refused.Message == message, broken + ": " + refused.Message);
            // A refused world picture leaves the material as it was.
            Assert.Equal(new Vector4(0.01f, 0.01f, 0f, 0f), floor.GetVector(DivuvoFloorDetailedCatalog.PictureRepeats));
            // The material was made with basic detail, so the mottle must still be off after the
            // refusal.
            Assert.False(floor.IsKeywordEnabled(DivuvoFloorDetailedCatalog.MottleKeyword));
        }
    }

    [WindowFact]
    public void TheSeaFloorShowsItsGrainAndAWorldsOwnFloorAndIceReplaceIt()
    {
        using var world = NewWorld();
        using var scene = new PresentationScene(world.ExteriorPng, new(0f, FloorDepth), 10f);
        DivuvoWorldPresentation presentation = scene.World;
        DivuvoSeaFloorLook look = presentation.FloorLook;
        presentation.Present(world.Frame, scene.Camera, 0.0);
        // The ocean must draw with the very material the look holds; with a copy, later changes to
        // the look would not reach the screen.
        Assert.Same(look.Silt, presentation.Ocean.SiltMaterial);
        Assert.Equal(DivuvoFloorDetailedCatalog.SiltPicturePath, look.Picture!.Name);

        CpuImage sea = scene.Render();
        PresentationScene.Keep(sea, "floor-sea");
        (Vector3 seaMean, float seaGrain) = FloorSamples(scene, sea);
        // The spread is in units of R + G + B, which runs from 0 to 765; a floor of one flat
        // colour would give 0.
        Assert.True(seaGrain > 4f, $"the sea's sand shows a grain on the floor (spread {seaGrain:0.0})");

        // Antarctica lays its ice facets with snow on top and the ice colour under it.
        DivuvoHost.ApplyWorldFloor(look, DivuvoWorlds.Antarctica, 1f, float.NaN, float.NaN);
        Assert.Equal("Worlds/Antarctica/ice_facets", look.Picture!.Name);
        Assert.True(look.Silt.IsKeywordEnabled(DivuvoSeaFloorLook.IceKeyword));
        // The picture repeats once in 70 m here, against once in 100 m (0.01) for the catalogue's
        // basic material.
        Assert.Equal(1f / 70f, look.Silt.GetVector(DivuvoFloorDetailedCatalog.PictureRepeats).X, 5);
        // The bedrock is checked here and the silt elsewhere, since a world's floor has to reach
        // both materials.
        Assert.Equal(0f, look.Bedrock.GetFloat(DivuvoFloorDetailedCatalog.MottleDepth));
        presentation.Present(world.Frame, scene.Camera, 0.1);
        CpuImage ice = scene.Render();
        PresentationScene.Keep(ice, "floor-antarctica");
        (Vector3 iceMean, _) = FloorSamples(scene, ice);
        // The icy mean must have more than 25 levels more blue than the sea's, and at least as
        // much blue as red.
        Assert.True(iceMean.Z > seaMean.Z + 25 && iceMean.Z >= iceMean.X, $"the icy floor {iceMean} is paler and bluer than the sea's {seaMean}");

        // Back on the open sea the sea's own picture, repeats and mottle depth return, and no ice is left.
        DivuvoHost.ApplyWorldFloor(look, DivuvoWorlds.Sea, 1f, float.NaN, float.NaN);
        Assert.Equal(DivuvoFloorDetailedCatalog.SiltPicturePath, look.Picture!.Name);
        Assert.False(look.Silt.IsKeywordEnabled(DivuvoSeaFloorLook.IceKeyword));
        Assert.Equal(DivuvoFloorDetailedCatalog.SeaMottleDepth, look.Silt.GetFloat(DivuvoFloorDetailedCatalog.MottleDepth));
        presentation.Present(world.Frame, scene.Camera, 0.2);
        (Vector3 again, _) = FloorSamples(scene, scene.Render());
        // The two means are compared as points in RGB space, where 6 levels of distance is
        // allowed, so the return is judged by the picture as well as by the settings.
        Assert.True(Vector3.Distance(again, seaMean) < 6f, $"the sea floor {again} looks as it did {seaMean}");
    }

    [WindowFact]
    public void TheDetailedFloorIsMottledByTheSharedNoiseAndLetsItGoOnTheBasicOne()
    {
        using var world = NewWorld();
        using var scene = new PresentationScene(world.ExteriorPng, new(0f, FloorDepth), 10f);
        DivuvoWorldPresentation presentation = scene.World;
        DivuvoSeaFloorLook look = presentation.FloorLook;
        DivuvoHost.ApplyWorldFloor(look, DivuvoWorlds.Antarctica, 1f, float.NaN, float.NaN);
        // The tint and the material are taken before the rebuild: the first must turn up again on
        // the new material, and the second must no longer be in use.
        Vector4 tint = look.Silt.GetVector("_Color");
        Material basic = look.Silt;
        using DivuvoExactPerlinTexturePool.Lease lease = DivuvoExactPerlinTexturePool.Acquire();
        // The count is read after the test has taken its own lease, so a further lease taken by
        // the floor would show as a difference below.
        int leases = DivuvoExactPerlinTexturePool.ReferenceCount;

        // The floor already has basic detail, so nothing is rebuilt and the call returns false,
        // even though a noise texture is passed. The third call is the same case for the detailed
        // floor.
        Assert.False(presentation.RebuildFloorMaterials(DivuvoLandRenderDetail.Basic, lease.Texture));
        Assert.True(presentation.RebuildFloorMaterials(DivuvoLandRenderDetail.Detailed, lease.Texture));
        Assert.False(presentation.RebuildFloorMaterials(DivuvoLandRenderDetail.Detailed, lease.Texture));
        Assert.NotSame(basic, look.Silt);
        // Both ocean materials have to be swapped together with the look's, or the ocean would go
        // on drawing with the replaced ones.
        Assert.Same(look.Silt, presentation.Ocean.SiltMaterial);
        Assert.Same(look.Bedrock, presentation.Ocean.BedrockMaterial);
        Assert.True(look.Silt.IsKeywordEnabled(DivuvoFloorDetailedCatalog.MottleKeyword));
        Assert.Same(lease.Texture, look.Silt.GetTexture(DivuvoFloorDetailedCatalog.MottleNoise));
        // The floor draws with its owner's noise and takes no lease of its own.
        Assert.Equal(leases, DivuvoExactPerlinTexturePool.ReferenceCount);
        // The new materials keep the world's tints and show the sea's picture until the world's is laid on them again,
        // as the host's rebuild does; the world's picture and ice then keep the mottle off.
        Assert.Equal(tint, look.Silt.GetVector("_Color"));
        Assert.Equal(DivuvoFloorDetailedCatalog.SiltPicturePath, look.Picture!.Name);
        Assert.False(look.Bedrock.IsKeywordEnabled(DivuvoSeaFloorLook.IceKeyword));
        DivuvoHost.ApplyWorldFloor(look, DivuvoWorlds.Antarctica, 1f, float.NaN, float.NaN);
        // Laying the same world again gives the same tint, so the tint is not multiplied onto the
        // one carried over.
        Assert.Equal(tint, look.Silt.GetVector("_Color"));
        Assert.Equal("Worlds/Antarctica/ice_facets", look.Picture!.Name);
        Assert.True(look.Bedrock.IsKeywordEnabled(DivuvoSeaFloorLook.IceKeyword));
        // The mottle keyword came with the detailed material; a depth of 0 is what keeps the
        // mottle from showing on a world's own picture.
        Assert.Equal(0f, look.Silt.GetFloat(DivuvoFloorDetailedCatalog.MottleDepth));

        DivuvoHost.ApplyWorldFloor(look, DivuvoWorlds.Sea, 1f, float.NaN, float.NaN);
        // Laying the sea's floor restores the depth on the detailed material, so no further
        // rebuild is needed to get the mottle back.
        Assert.Equal(DivuvoFloorDetailedCatalog.SeaMottleDepth, look.Silt.GetFloat(DivuvoFloorDetailedCatalog.MottleDepth));
        presentation.Present(world.Frame, scene.Camera, 0.0);
        PresentationScene.Keep(scene.Render(), "floor-sea-detailed");

        Assert.True(presentation.RebuildFloorMaterials(DivuvoLandRenderDetail.Basic, lease.Texture));
        Assert.False(look.Silt.IsKeywordEnabled(DivuvoFloorDetailedCatalog.MottleKeyword));
        // Going back to basic detail also drops the reference to the noise, although the caller
        // passed the texture again.
        Assert.Null(look.Noise);
        // Of the four rebuild calls, the two that returned true are counted.
        Assert.Equal(2, look.Rebuilds);
    }

    /// <summary>Mean colour and brightness spread of the floor a metre under its silt line, across the view.</summary>
    private static (Vector3 Mean, float Spread) FloorSamples(PresentationScene scene, CpuImage image)
    {
        var sum = Vector3.Zero;
        var values = new List<float>();
        // The row runs along y = -18.5, which is 4.5 m below FloorDepth, in steps of 0.25 m from
        // -12 to 12: 97 samples.
        for (float x = -12f; x <= 12f; x += 0.25f)
        {
            Color32 c = scene.At(image, x, FloorDepth - 4.5f);
            sum += new Vector3(c.R, c.G, c.B);
            values.Add(c.R + c.G + c.B);
        }
        float mean = values.Average();
        // This is the standard deviation over all the samples, dividing by their count and not by
        // one less.
        float spread = MathF.Sqrt(values.Sum(v => (v - mean) * (v - mean)) / values.Count);
        return (sum / values.Count, spread);
    }

    private static PresentationNativeWorld NewWorld()
    {
        var world = new PresentationNativeWorld(floorDepth: FloorDepth);
        world.Step();
        // The visible area is set between the first step and the eight that follow, so the frame
        // the tests present comes from steps taken with that area in force.
        world.SetVisibleWorld(0f, FloorDepth, 48f, 24f);
        world.Step(8);
        return world;
    }
}
