using System.Drawing;
using Divuvo.Presentation;
using Divuvo.Tests.Support;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// The secondary ship far from the view: refreshed every tick while hot, every fifth tick once warm, hidden with its
/// upload skipped once cold, and drawn again the tick the player works on it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SecondaryShipInterestWindowTests
{
    private const int Points = 64;

    [WindowFact]
    public void AShipFarFromTheViewCoolsFromHotToWarmToColdAndIsNotUploadedWhileCold()
    {
        using var scene = new PresentationScene(ExteriorPng(), new(0f, 0f), 22f);
        DivuvoSecondaryShipPresentation secondary = scene.World.Secondary;
        var frame = new DivuvoSecondaryShipFrame();
        var envelope = new DivuvoSourceShipDepthEnvelope();
        ShipRenderVertex[] primary = [new() { ShipId = 0 }];
        // The view sits around the origin; the ship lies 1 km off, far outside even the warm bounds.
        var visible = new RectangleF(-50f, -30f, 100f, 60f);
        var refreshes = new List<ulong>();
        for (ulong tick = 1; tick <= 140; tick++)
        {
            Fill(frame, 1000f + tick);
            envelope.RefreshSourceShipDepthEnvelope(true, 2, true, primary, 1, frame.Vertices, Points, reset: tick == 1);
            secondary.ForceHot = tick == 140;
            var viewport = DivuvoPresentationInterestViewport.FromVisibleBounds(1, tick, visible);
            secondary.UpdateSecondaryShipPresentation(frame, tick, false, false, 1f, envelope, 1f, 1f, viewport);

            Assert.Equal(secondary.RefreshedThisFrame, secondary.SecondaryShipVertices[0].X == frame.Vertices[0].X);
            if (secondary.RefreshedThisFrame)
            {
                refreshes.Add(tick);
            }
            DivuvoPresentationInterestZone expected = tick switch
            {
                < 33 => DivuvoPresentationInterestZone.Hot,
                < 129 => DivuvoPresentationInterestZone.Warm,
                < 140 => DivuvoPresentationInterestZone.Cold,
                _ => DivuvoPresentationInterestZone.Hot,
            };
            Assert.Equal(expected, secondary.LastInterest.Zone);
            Assert.Equal(expected != DivuvoPresentationInterestZone.Cold, secondary.Renderer.Enabled);
        }

        // Hot ticks 1-32 (the rebuild, then 31 more), warm from 33 on every fifth tick, none while cold, hot again at 140.
        ulong[] warm = Enumerable.Range(0, 20).Select(i => 33UL + 5UL * (ulong)i).ToArray();
        Assert.Equal(Enumerable.Range(1, 32).Select(i => (ulong)i).Concat(warm).Append(140UL), refreshes);
        Assert.Equal(1, secondary.StaticRebuildCount);

        // Gone: the tracker starts again, so a ship that comes back is refreshed at once.
        frame.HasActiveSecondaryShip = false;
        secondary.UpdateSecondaryShipPresentation(frame, 141, false, false, 1f, envelope, 1f, 1f,
            DivuvoPresentationInterestViewport.FromVisibleBounds(1, 141, visible));
        Assert.False(secondary.Renderer.Enabled);
        Assert.Equal(DivuvoPresentationInterestZone.Hot, secondary.Interest.Zone);
    }

    private static byte[] ExteriorPng()
    {
        string resources = Path.Combine(AppContext.BaseDirectory, "Resources", "Ships");
        return File.ReadAllBytes(Directory.GetFiles(resources, "exterior.png", SearchOption.AllDirectories).First());
    }

    // An 8 × 8 grid of points at x = left … left + 7, with two triangles.
    private static void Fill(DivuvoSecondaryShipFrame frame, float left)
    {
        ShipRenderVertex[] v = frame.PrepareVertices(Points);
        for (int i = 0; i < Points; i++)
        {
            v[i] = new ShipRenderVertex { X = left + i % 8, Y = i / 8, U = 0.5f, V = 0.5f, ColorA = 1f, ShipId = 1, PointIndex = (uint)i };
        }
        uint[] t = frame.PrepareTriangles(6);
        (t[0], t[1], t[2], t[3], t[4], t[5]) = (0u, 1u, 9u, 0u, 9u, 8u);
        frame.HasActiveSecondaryShip = true;
        frame.RegistryEntryCount = 2;
        frame.ShipCount = 2;
        frame.ShipRegistryRevision = 2;
        frame.Info = new ShipInstanceInfo
        {
            ShipId = 1, Status = ShipInstanceStatus.Active, DefinitionHash = 0xBE9C, PositionCount = Points, TriangleIndexCount = 6,
            BoundsMinX = left, BoundsMaxX = left + 7f, BoundsMinY = 0f, BoundsMaxY = 7f,
        };
        frame.Info.Stamp.TopologyRevision = 1;
    }
}
