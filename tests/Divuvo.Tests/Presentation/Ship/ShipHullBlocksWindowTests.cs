using System.Diagnostics;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Presentation;
using Divuvo.Tests.Support;
using Xunit.Abstractions;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// The Titanic seen whole, its cells about a pixel on screen, drawn with flat blocks merged and drawn in full cells:
/// the same picture, whole, with a hole blown in it and burning, for far fewer triangles.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ShipHullBlocksWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public void TheTitanicInMergedBlocksLooksAsInFullCellsWholeTornAndBurning()
    {
        using var world = new PresentationNativeWorld("r-m-s-titanic-faf3c6250a", floorDepth: -60f);
        world.Step();
        ShipInstanceInfo info = world.Frame.PrimaryShip;
        var centre = new Vector2((info.BoundsMinX + info.BoundsMaxX) * 0.5f, (info.BoundsMinY + info.BoundsMaxY) * 0.5f);
        float length = info.BoundsMaxX - info.BoundsMinX;
        world.SetVisibleWorld(centre.X, centre.Y, length * 1.2f, length);
        world.Step(16);
        float orthographicSize = length * 1.05f * PresentationScene.Height / PresentationScene.Width * 0.5f;
        using var scene = new PresentationScene(world.ExteriorPng, centre, orthographicSize);
        DivuvoWorldPresentation presentation = scene.World;
        presentation.EnableShipMotionInterpolation = false;
        presentation.EnableNativePackedPresentation = false;
        // As the game places it: the picture's opaque parts let blocks of several materials merge.
        CpuImage picture = CpuImage.DecodePng(world.ExteriorPng, "exterior");
        picture.FlipVertical();
        presentation.PlacePicture(new Vector4(1f, 1f, 0f, 0f), null, picture);

        var shots = DrawBothWays(scene, world, "whole");
        DivuvoShipHullBlocks blocks = presentation.Ship.HullBlocks;
        int source = world.Frame.TriangleIndexCount / 3;
        output.WriteLine($"triangles {source} drawn {blocks.Drawn.Length / 3} merged blocks {blocks.MergedBlockCount} of {blocks.CandidateBlockCount}");
        Assert.True(blocks.Drawn.Length / 3 < source * 0.35, $"{blocks.Drawn.Length / 3} triangles drawn for {source}");
        AssertSamePicture(shots, "whole");

        // A blast tears the hull open; the torn blocks fall back to their cells and the hole shows through both.
        ulong before = world.Frame.Info.Stamp.TopologyRevision;
        var blast = new Vector2(centre.X + length * 0.1f, info.BoundsMinY + (info.BoundsMaxY - info.BoundsMinY) * 0.45f);
        world.Destroy(blast.X, blast.Y, 4f);
        var clock = Stopwatch.StartNew();
        while (world.Frame.TriangleIndexCount / 3 > source - 40 && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            world.Step();
        }
        Assert.True(world.Frame.Info.Stamp.TopologyRevision != before && world.Frame.TriangleIndexCount / 3 <= source - 40,
            $"the blast left {world.Frame.TriangleIndexCount / 3} of {source} triangles");
        shots = DrawBothWays(scene, world, "torn");
        AssertSamePicture(shots, "torn");
        Assert.Equal(scene.At(shots.Full, blast.X, blast.Y), scene.At(shots.Merged, blast.X, blast.Y));

        // Lightning strikes the deck in three places: the hot points glow, unevenly, and their blocks go back to cells.
        for (int k = -1; k <= 1; k++)
        {
            Vec2 deck = Native.Events.NativeToolRun.PointNear(world.Session.Positions, centre.X + k * length * 0.25f,
                info.BoundsMinY + (info.BoundsMaxY - info.BoundsMinY) * 0.45f);
            var strike = new ToolCommand
            {
                ToolId = (uint)ToolId.Thunderbolt, Phase = (uint)ToolPhase.Begin, GestureId = (ulong)(k + 2), WorldX = deck.X, WorldY = deck.Y,
                PreviousWorldX = deck.X, PreviousWorldY = deck.Y,
            };
            Assert.Equal(Result.Ok, world.Session.SubmitToolCommand(ref strike));
            strike.Phase = (uint)ToolPhase.End;
            Assert.Equal(Result.Ok, world.Session.SubmitToolCommand(ref strike));
        }
        int hot = 0;
        clock.Restart();
        while (hot < 20 && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            world.Step(2);
            hot = 0;
            foreach (ShipRenderVertex v in world.Frame.Vertices.AsSpan(0, world.Frame.VertexCount))
            {
                hot += v.Temperature > 600f ? 1 : 0;
            }
        }
        Assert.True(hot >= 20, $"only {hot} points above 600 K after the strike");
        shots = DrawBothWays(scene, world, "burning");
        AssertSamePicture(shots, "burning");
    }

    /// <summary>The snapshot drawn in full cells, in merged blocks and in full cells again: the pixels the two full
    /// drawings agree on are the ones that hold still between draws (the clouds drift, the sea's edge moves).</summary>
    private static (CpuImage Merged, CpuImage Full, CpuImage Again) DrawBothWays(PresentationScene scene, PresentationNativeWorld world, string name)
    {
        DivuvoWorldPresentation presentation = scene.World;
        CpuImage Draw(bool merge)
        {
            presentation.Ship.MergeFlatBlocks = merge;
            presentation.Present(world.Frame, scene.Camera, 1.0, session: world.Session);
            return scene.Render();
        }
        CpuImage full = Draw(false);
        CpuImage merged = Draw(true);
        CpuImage again = Draw(false);
        PresentationScene.Keep(merged, "titanic-blocks-" + name + "-merged");
        PresentationScene.Keep(full, "titanic-blocks-" + name + "-full");
        return (merged, full, again);
    }

    private void AssertSamePicture((CpuImage Merged, CpuImage Full, CpuImage Again) shots, string name)
    {
        int slight = 0, strong = 0, worst = 0, still = 0;
        byte[] a = shots.Merged.Pixels, b = shots.Full.Pixels, c = shots.Again.Pixels;
        for (int i = 0; i + 3 < a.Length; i += 4)
        {
            if (b[i] != c[i] || b[i + 1] != c[i + 1] || b[i + 2] != c[i + 2])
            {
                continue;
            }
            still++;
            int d = Math.Max(Math.Abs(a[i] - b[i]), Math.Max(Math.Abs(a[i + 1] - b[i + 1]), Math.Abs(a[i + 2] - b[i + 2])));
            worst = Math.Max(worst, d);
            slight += d > 0 ? 1 : 0;
            strong += d > 8 ? 1 : 0;
        }
        output.WriteLine($"{name}: of {still} still pixels {slight} differ at all, {strong} by more than 8, worst {worst}");
        // Rounding where the rasteriser interpolates over a quad instead of its cells may move a sample across a
        // texel's edge: a level or two of a channel. A dropped, torn or wrongly lit block differs by far more.
        Assert.True(still > a.Length / 8, $"{name}: only {still} pixels held still between the two drawings in full cells");
        Assert.True(strong == 0, $"{name}: {strong} pixels differ by more than 8 (worst {worst})");
    }
}
