using Divuvo.Tests.Support;
using Divuvo.Engine.Graphics;
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// The world around the ship drawn from a real session: by day the sky follows its ramp, at night the stars and
/// the clouds show against it, and the plants stand on the floor.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ScenePresentationWindowTests
{
    [WindowFact]
    public void ProbeShots()
    {
        using var world = new PresentationNativeWorld(floorDepth: -14f);
        world.Step();
        world.SetVisibleWorld(0f, -2f, 64f, 48f);
        world.Step(8);
        using var scene = new PresentationScene(world.ExteriorPng, new(0f, -2f), 16f);
        DivuvoPresentationFrame frame = world.Frame;
        scene.World.Present(frame, scene.Camera, 0.0);
        PresentationScene.Keep(scene.Render(), "scene-day");
        Console.WriteLine($"PROBE day={scene.World.Scene.Clouds.Material.GetFloat("_PelwickDaylight")} dark={scene.World.Scene.Clouds.Material.GetFloat("_CloudDarkening")} ship={scene.World.ShipMaterial.GetFloat("_PelwickDaylight")} glow={frame.Sky.LiveAmbientGlow} clouds={frame.Scene.CloudCount} plants={frame.Scene.PlantCount} shown={scene.World.Scene.Plants.PlantCount} stars={frame.Scene.StarCount} fade={frame.Sky.StarFade}");
        CpuImage a = scene.Render();
        long up = scene.World.Scene.Clouds.UploadCount;
        scene.World.Present(frame, scene.Camera, 0.0);
        CpuImage b = scene.Render();
        int diff = 0;
        for (int y = 0; y < a.Height; y++) for (int x = 0; x < a.Width; x++) { bool d = !a.GetPixel(x, y).Equals(b.GetPixel(x, y)); diff += d ? 1 : 0; if (d && diff % 50 == 1) Console.WriteLine($"PROBE px {x},{y} {a.GetPixel(x, y)} {b.GetPixel(x, y)}"); }
        Console.WriteLine($"PROBE diff={diff} uploads {up} -> {scene.World.Scene.Clouds.UploadCount} behind={scene.World.Scene.Clouds.BehindCount}");
        frame.Sky.LiveAmbientGlow = 0f;
        frame.Sky.StarFade = 1f;
        scene.World.Present(frame, scene.Camera, 0.1);
        PresentationScene.Keep(scene.Render(), "scene-night");
    }
}
