using Divuvo.Engine.Graphics;
using Divuvo.Presentation;
using Divuvo.Tests.Support;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// A lamp found in the render stream glows at night: the scan needs the same light at two scans a quarter second
/// apart, the night glow reaches well past the lamp while the day glow stays small, and a lamp that goes out
/// fades within its afterglow.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ShipGlowWindowTests
{
    private const int Side = 16;
    private const float Cell = 0.5f;
    private const int LampCell = 8 + 8 * Side;

    [WindowFact]
    public void ALampFoundOnTheHullGlowsAtNightAndFadesWhenItGoesOut()
    {
        var frame = SyntheticShip();
        using var scene = new PresentationScene(BlankPng(), new(0f, 2f), 10f);
        DivuvoWorldPresentation world = scene.World;
        world.EnableShipMotionInterpolation = false;
        DivuvoShipGlow glow = world.Glow!;
        ShipRenderVertex lamp = frame.Vertices[LampCell];

        frame.Sky.LiveAmbientGlow = 0f;
        world.Present(frame, scene.Camera, 10.0);
        Assert.Equal(0, glow.LampCount); // one sighting is not yet a lamp
        world.Present(frame, scene.Camera, 10.3);
        Assert.Equal(1, glow.LampCount);
        Assert.Equal(LampCell, glow.LampPointAt(0));
        Assert.Equal(DivuvoShipGlowKind.DeckLamp, glow.LampKindAt(0));
        Assert.Equal(1, glow.QuadsLastFrame);
        Assert.Equal(1f, glow.NightLastFrame);
        CpuImage night = scene.Render();
        PresentationScene.Keep(night, "lamp-at-night");
        glow.Hide();
        CpuImage nightWithoutGlow = scene.Render();

        float probeX = lamp.X + 1.0f;
        Color32 lit = scene.At(night, probeX, lamp.Y), unlit = scene.At(nightWithoutGlow, probeX, lamp.Y);
        Assert.True(lit.R > unlit.R + 25 && lit.G > unlit.G + 15, $"night glow {lit} over {unlit}");

        frame.Sky.LiveAmbientGlow = 1f;
        world.Present(frame, scene.Camera, 10.35);
        Assert.Equal(0f, glow.NightLastFrame);
        CpuImage day = scene.Render();
        glow.Hide();
        CpuImage dayWithoutGlow = scene.Render();
        Assert.Equal(scene.At(dayWithoutGlow, probeX, lamp.Y), scene.At(day, probeX, lamp.Y));
        Assert.NotEqual(scene.At(dayWithoutGlow, lamp.X, lamp.Y), scene.At(day, lamp.X, lamp.Y));

        // Out: the shown brightness falls by one unit per 0.06 s instead of vanishing at once.
        frame.Vertices[LampCell].Light = 0f;
        world.Present(frame, scene.Camera, 10.38);
        Assert.Equal(1f - 0.03f / 0.06f, glow.LampShownAt(0), 3);
        world.Present(frame, scene.Camera, 10.45);
        Assert.Equal(0f, glow.LampShownAt(0));
        Assert.Equal(0, glow.QuadsLastFrame);
    }

    internal static byte[] BlankPng()
    {
        var image = new CpuImage(4, 4);
        return image.EncodePng();
    }

    /// <summary>A 16 × 16 plate of points afloat above a flat sea, on the grid of its picture, with one lamp in
    /// the middle and a dimmer ring of light around it.</summary>
    internal static DivuvoPresentationFrame SyntheticShip()
    {
        var frame = new DivuvoPresentationFrame();
        ShipRenderVertex[] v = frame.PrepareVertices(Side * Side);
        for (int y = 0; y < Side; y++)
        {
            for (int x = 0; x < Side; x++)
            {
                int i = x + y * Side;
                bool ring = Math.Abs(x - 8) <= 1 && Math.Abs(y - 8) <= 1;
                v[i] = new ShipRenderVertex
                {
                    X = (x - 8) * Cell, Y = (y - 8) * Cell + 2f, U = (x + 0.5f) / Side, V = (y + 0.5f) / Side,
                    ColorR = 0.3f, ColorG = 0.3f, ColorB = 0.35f, ColorA = 1f,
                    Light = i == LampCell ? 0.5f : ring ? 0.35f : 0f, PlaneId = 0, PointIndex = (uint)i,
                };
            }
        }
        uint[] t = frame.PrepareTriangles((Side - 1) * (Side - 1) * 6);
        int k = 0;
        for (int r = 0; r < Side - 1; r++)
        {
            for (int c = 0; c < Side - 1; c++)
            {
                uint a = (uint)(r * Side + c), b = a + 1, d = a + Side, e = d + 1;
                t[k++] = a; t[k++] = b; t[k++] = e;
                t[k++] = a; t[k++] = e; t[k++] = d;
            }
        }
        frame.Info.Stamp.SessionId = 3;
        frame.Info.Stamp.TopologyRevision = 1;
        frame.Info.Stamp.CompletedTick = 1;
        frame.Info.VisibleWorldWidth = 40f;
        frame.Info.VisibleWorldHeight = 30f;
        frame.PrimaryShip.DefinitionHash = 0x6100;
        frame.PrimaryShip.BoundsMinX = -4f;
        frame.PrimaryShip.BoundsMaxX = 3.5f;
        frame.PrimaryShip.BoundsMinY = -2f;
        frame.PrimaryShip.BoundsMaxY = 5.5f;
        frame.SetOceanSliceCount(2);
        frame.OceanSlices[0] = new OceanDetailedSlice { X = -20f, FrontLine = -6f };
        frame.OceanSlices[1] = new OceanDetailedSlice { X = 20f, FrontLine = -6f };
        for (int i = 0; i < DivuvoPresentationFrame.FloorSliceCount; i++)
        {
            frame.FloorSlices[i] = new OceanFloorSlice { X1 = -50f + i * 0.05f, X2 = -50f + (i + 1) * 0.05f, SiltY1 = -30f, SiltY2 = -30f, BedrockY1 = -31f, BedrockY2 = -31f };
        }
        return frame;
    }
}
