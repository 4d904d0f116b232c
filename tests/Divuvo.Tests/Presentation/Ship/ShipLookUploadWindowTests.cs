using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Presentation;
using Divuvo.Tests.Host;
using Divuvo.Tests.Support;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// The hull's look stream is written only where the look changed since the ring slot drawn was last written: a look
/// that comes and goes shows on the frame that has it and leaves every slot of the ring afterwards, whichever slot
/// held it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ShipLookUploadWindowTests
{
    // Each row is the frames' rust, one stretch of the hull's points a frame (from and to in eighths): half the hull
    // once, or a patch that moves along it and grows, so a slot skipped by some of them must take in all they changed.
    [HostWindowTheory]
    [InlineData(new[] { 4, 8 })]
    [InlineData(new[] { 0, 2, 6, 8, 3, 5 })]
    public void ALookThatComesAndGoesLeavesEverySlotOfTheRing(int[] eighths)
    {
        using var world = new PresentationNativeWorld(floorDepth: -40f);
        world.Step();
        DivuvoPresentationFrame frame = world.Frame;
        ShipInstanceInfo info = frame.PrimaryShip;
        var centre = new Vector2((info.BoundsMinX + info.BoundsMaxX) / 2f, (info.BoundsMinY + info.BoundsMaxY) / 2f);
        using var scene = new PresentationScene(world.ExteriorPng, centre, (info.BoundsMaxX - info.BoundsMinX) * 0.4f);
        DivuvoWorldPresentation presentation = scene.World;
        presentation.EnableShipMotionInterpolation = false;
        DivuvoShipMeshPresentation ship = presentation.Ship;

        // The same snapshot and clock in every frame: only the look painted over the hull changes the picture.
        CpuImage Draw()
        {
            presentation.Present(frame, scene.Camera, 1.0, session: world.Session);
            return scene.Render();
        }

        // Each slot of the ring is drawn twice first, so the first frame's own settling is behind the picture kept.
        CpuImage plain = Draw();
        for (int i = 1; i < 2 * DivuvoShipMeshPresentation.RingLength; i++)
        {
            plain = Draw();
        }
        int painted = 0;
        for (int f = 0; f < eighths.Length; f += 2)
        {
            int from = eighths[f], to = eighths[f + 1];
            ship.AttributePainter = (_, look) =>
            {
                // Rusted through on this frame's stretch of the points.
                for (int i = look.Length * from / 8; i < look.Length * to / 8; i++)
                {
                    look[i].PointWear = new Vector2(1f, 0f);
                }
            };
            painted = Math.Max(painted, Differing(plain, Draw()));
        }
        Assert.True(painted > 200, $"the rust changed only {painted} pixels");
        ship.AttributePainter = null;
        for (int i = 0; i < DivuvoShipMeshPresentation.RingLength; i++)
        {
            CpuImage after = Draw();
            int left = Differing(plain, after);
            Assert.True(left * 20 < painted, $"slot {ship.ShipUploadMeshIndex} still shows {left} of the {painted} rusted pixels "
                + PresentationScene.Keep(after, "look-left-" + i));
        }
    }

    /// <summary>The stretch written covers every changed look and no more whole looks than from the first changed to
    /// the last, whichever of a look's values changed (the wear sits in a look's last bytes, the lamp in its first).</summary>
    [Theory]
    [InlineData(new int[0], 0, 0)]
    [InlineData(new[] { 0 }, 0, 1)]
    [InlineData(new[] { 6 }, 6, 7)]
    [InlineData(new[] { 2, 4 }, 2, 5)]
    [InlineData(new[] { 3, 3 }, 3, 4)]
    public void TheStretchWrittenRunsFromTheFirstChangedLookToTheLast(int[] changed, int first, int end)
    {
        foreach (bool wear in new[] { false, true })
        {
            var was = new ShipAttributeData[7];
            for (int i = 0; i < was.Length; i++)
            {
                was[i] = new ShipAttributeData { PointState = new Vector4(i, 0.5f, 300f, 0f), PointWear = new Vector2(0.1f, 0.2f) };
            }
            ShipAttributeData[] now = (ShipAttributeData[])was.Clone();
            foreach (int i in changed)
            {
                if (wear)
                {
                    now[i].PointWear.Y += 0.25f;
                }
                else
                {
                    now[i].PointState.X += 1f;
                }
            }
            bool any = DivuvoShipSkirtMesh.ChangedStretch(now, was, out int from, out int to);
            Assert.Equal(changed.Length > 0, any);
            if (any)
            {
                Assert.Equal((first, end), (from, to));
            }
        }
    }

    private static int Differing(CpuImage a, CpuImage b)
    {
        int n = 0;
        for (int i = 0; i < a.Pixels.Length; i += 4)
        {
            if (Math.Abs(a.Pixels[i] - b.Pixels[i]) + Math.Abs(a.Pixels[i + 1] - b.Pixels[i + 1]) + Math.Abs(a.Pixels[i + 2] - b.Pixels[i + 2]) > 24)
            {
                n++;
            }
        }
        return n;
    }
}
