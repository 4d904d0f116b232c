/*
 * Presents one native frame under several world definitions and scene glows and checks the
 * daylight that reaches the hull. The expected value is the glow times the world's ship light,
 * capped at 1, and the ship material and WorldShipDaylight must agree on it.
 */
using Divuvo.Presentation;
using Divuvo.Tests.Host;
using Divuvo.Tests.Support;
using Divuvo.World;

namespace Divuvo.Tests.Presentation;

/// <summary>A world whose sky lights ships more than the sea does raises the hull's daylight over the scene light,
/// never past full day; the open sea leaves it at the scene's.</summary>
[Collection(WindowCollection.Name)]
public sealed class WorldShipLightWindowTests
{
    private static readonly int Daylight = Divuvo.Engine.Graphics.ShaderProperty.PropertyToID("_PelwickDaylight");

    [HostWindowFact]
    public void ABrightWorldRaisesTheHullsDaylightUpToFullDay()
    {
        using var world = new PresentationNativeWorld("galleon-675ff062ff", floorDepth: -30f);
        world.Step();
        world.SetVisibleWorld(0f, 4f, 80f, 45f);
        world.Step(4);
        using var scene = new PresentationScene(world.ExteriorPng, new(0f, 4f), 22f);
        scene.World.EnableShipMotionInterpolation = false;
        DivuvoWorldDefinition antarctica = DivuvoWorlds.Find("antarctica")!;
        Assert.Equal(2f, antarctica.Sky!.ShipLight);
        // The rows share one scene and run in order: the null row shows no world sky, so it has to
        // come first. With a ship light of 2, 0.3 gives 0.6, while 0.8 would give 1.6 and stops at
        // 1.
        foreach ((DivuvoWorldDefinition? shown, float glow, float hull) in new (DivuvoWorldDefinition?, float, float)[]
        {
            (null, 0.3f, 0.3f), (antarctica, 0.3f, 0.6f), (antarctica, 0.8f, 1f), (DivuvoWorlds.Find("sea"), 0.3f, 0.3f),
        })
        {
            if (shown is not null)
            {
                scene.World.ShowWorldSky(shown);
            }

            DivuvoPresentationFrame frame = world.Frame;
            frame.Sky.LiveAmbientGlow = glow;
            scene.World.Present(frame, scene.Camera, 1.0, session: world.Session);
            Assert.Equal(hull, scene.World.ShipMaterial.GetFloat(Daylight), 3);
            Assert.Equal(hull, scene.World.WorldShipDaylight(glow), 3);
        }
    }
}
