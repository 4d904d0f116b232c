using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Input;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Resources;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Native;
using Divuvo.Presentation.Wonders;
using Divuvo.Tests.Support;
using Divuvo.Tools;

namespace Divuvo.Tests.Host;

/// <summary>The wonders the simulation publishes are drawn in the running game: a held tornado stands as a funnel
/// over the sea and dies away after it, and a lift field laid with the mouse shows its beam.</summary>
[Collection(WindowCollection.Name)]
public sealed class WonderWindowTests
{
    [HostWindowFact]
    public void AHeldTornadoStandsAsAFunnelAndALaidLiftFieldShowsItsBeam()
    {
        using var harness = new HostHarness(headless: false, injectInput: true);
        DivuvoHost host = harness.Host;
        host.SelectShip("galleon-675ff062ff");
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        // The test aims at the ship once it stands still in the view.
        harness.RunUntilShipInStillView();
        DivuvoWonders wonders = host.WorldPresentation!.WorldWonders!;
        Assert.Equal(0, wonders.GetQaState().TornadoVertexCount);

        host.SelectTool(DivuvoToolSelection.Tornado);
        int count = host.ToolHullPoints(0, out Vector2[] points, out bool[] member);
        Vector2[] hull = points.Take(count).Where((_, i) => member[i]).ToArray();
        var middle = new Vector2(0.5f * (hull.Min(p => p.X) + hull.Max(p => p.X)), hull.Max(p => p.Y));
        WorldToolWindowTests.Press(harness, middle + new Vector2(25f, 0f));
        harness.RunUntil(() => wonders.GetQaState() is { TornadoVertexCount: 4, TornadoMaximumShowAlpha: > 0.9f }, () => "the funnel formed, not " + wonders.GetQaState());
        DivuvoWonders.QaState held = wonders.GetQaState();
        Assert.Equal(4, held.TornadoVertexCount);
        Assert.True(held.TornadoMaximumShowAlpha > 0.9f, "the funnel formed to " + held.TornadoMaximumShowAlpha);
        Assert.True(held.TornadoWallsShareMesh && held.BuffersMadeOnce && held.DrawnRangesMatchCounts);
        Assert.True(held.TornadoNoiseTextureReady, "the wonders have their noise");
        Keep(harness, "wonder-tornado");
        WorldToolWindowTests.Release(harness);
        harness.RunUntil(() => wonders.GetQaState().TornadoVertexCount == 0, "the funnel gone once let go");
        Assert.Equal(0, wonders.GetQaState().TornadoVertexCount);

        host.SelectTool(DivuvoToolSelection.LiftField);
        WorldToolWindowTests.Press(harness, middle + new Vector2(-12f, -6f));
        var mouse = (InjectedInputSource)harness.App.Input.Source;
        for (int step = 1; step <= 10; step++)
        {
            Assert.True(host.WorldToolInput!.TryGetCamera(out CameraView camera));
            Vector3 pixel = camera.WorldToScreenPoint(new Vector3(middle + new Vector2(-12f + 2.4f * step, -6f), 0f));
            float sx = harness.App.Input.ScreenWidth / (float)camera.PixelWidth, sy = harness.App.Input.ScreenHeight / (float)camera.PixelHeight;
            mouse.MoveMouseTopLeft(pixel.X * sx, harness.App.Input.ScreenHeight - pixel.Y * sy);
            // Two frames a step of the drag: the stimulus.
            harness.App.RunFrames(2);
        }
        WorldToolWindowTests.Release(harness);
        harness.RunUntil(() => wonders.GetQaState().AntiGravityVertexCount == 4 && host.QaFieldsShown > 0, "the lift field drawn through the tools' stages");
        Assert.Equal(4, wonders.GetQaState().AntiGravityVertexCount);
        // The field reached the wonders through the tools' stages, which counted it.
        Assert.Equal(1u, host.QaFieldsShown);
        Assert.True(host.QaFieldsShownFrames > 0);
        Keep(harness, "wonder-lift-field");
    }

    /// <summary>An anti-matter bomb stuck on the deck with the mouse and set off from the tool strip implodes: the
    /// library publishes its flash and in-rush, and the wonders draw both until they have run out.</summary>
    [HostWindowFact]
    public void AnAntiMatterBombSetOffOnTheDeckFlashesAndItsInRushIsDrawn()
    {
        using var harness = new HostHarness(headless: false, injectInput: true);
        DivuvoHost host = harness.Host;
        host.SelectShip("galleon-675ff062ff");
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        // The test aims at the ship once it stands still in the view.
        harness.RunUntilShipInStillView();
        DivuvoWonders wonders = host.WorldPresentation!.WorldWonders!;
        host.SelectTool(DivuvoToolSelection.VoidBomb);
        int count = host.ToolHullPoints(0, out Vector2[] points, out bool[] member);
        Vector2[] hull = points.Take(count).Where((_, i) => member[i]).ToArray();
        float middle = 0.5f * (hull.Min(p => p.X) + hull.Max(p => p.X));
        Vector2 deck = hull.Where(p => MathF.Abs(p.X - middle - 4f) < 1f).OrderByDescending(p => p.Y).First();
        WorldToolWindowTests.Press(harness, deck + new Vector2(0f, -1f));
        WorldToolWindowTests.Release(harness);
        harness.RunUntil(() => { host.RefreshAttachedBombCounts(); return host.AttachedBombs.AntiMatterBombsAlive > 0; }, "the void bomb on the deck");
        host.RefreshAttachedBombCounts();
        Assert.Equal(1u, host.AttachedBombs.AntiMatterBombsAlive);

        host.DetonateAntiMatterFromAttachmentContext();
        harness.RunUntil(() => wonders.GetQaState() is { AmBombVertexCount: 4, CrossVertexCount: 4 }, () => "the implosion's in-rush and flash drawn, not " + wonders.GetQaState());
        DivuvoWonders.QaState burst = wonders.GetQaState();
        Assert.True(burst.AmBombVertexCount == 4 && burst.CrossVertexCount == 4,
            $"in-rush corners {burst.AmBombVertexCount}, flash corners {burst.CrossVertexCount} after the implosion");
        Keep(harness, "wonder-antimatter");

        // The "wonders" render layer switched off hides them while they are still published and drawn.
        host.AddLayerOffSpan("wonders", 0f, float.PositiveInfinity);
        harness.RunUntil(() => harness.App.Scene.Find("Antimatter Waves", includeInactive: true)?.GetComponent<MeshRenderer>() is { ForceRenderingOff: true }, "the wonders layer hiding the in-rush");
        MeshRenderer? waves = harness.App.Scene.Find("Antimatter Waves", includeInactive: true)?.GetComponent<MeshRenderer>();
        Assert.True(waves is { ForceRenderingOff: true, Enabled: true }, "the wonders layer did not hide the in-rush");

        // The effects run on the simulation's clock, which may fall behind the frames on a loaded machine.
        harness.RunUntil(() => wonders.GetQaState() is { AmBombVertexCount: 0, CrossVertexCount: 0 }, () => "the implosion over, not " + wonders.GetQaState());
    }

    /// <summary>Specs the wonders cannot draw are refused with their message and leave the object working; two
    /// flashes cover the view twice and the first is remembered.</summary>
    [HostWindowFact]
    public void WondersRefuseWhatCannotBeDrawnAndStayUsable()
    {
        using var harness = new HostHarness(headless: false, injectInput: true);
        DivuvoHost host = harness.Host;
        host.SelectShip("galleon-675ff062ff");
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        DivuvoWonders wonders = host.WorldPresentation!.WorldWonders!;
        var snapshot = new NativeApi.SnapshotInfo { VisibleWorldWidth = 100f, VisibleWorldHeight = 60f };
        var header = new NativeApi.WorldVfxStreamInfo { StructSize = 64 };
        var sky = new NativeApi.SkyRenderState { LiveAmbientGlow = 1f };
        var fields = new NativeApi.LiftFieldRenderSpec[5];
        var tornado = new[] { new NativeApi.TornadoRenderSpec { Width = 40f, Height = 60f, WidthFractionTop = 1f, ShowAlpha = 1f, SpinPower = 2.5f } };
        var waves = new NativeApi.VoidBombInrushRenderSpec[129];
        var flashes = new[] { new NativeApi.VoidFlashRenderSpec { CenterX = 3f, Progress = 0.25f }, new NativeApi.VoidFlashRenderSpec { CenterX = 9f, Progress = 0.5f } };
        void Fails(string message, Action update) => Assert.Equal(message, Assert.Throws<InvalidOperationException>(update).Message);

        Fails("The engine published more anti-gravity fields than there can be",
            () => wonders.Update(fields, 5, [], 0, header, [], [], 1, sky, default, snapshot));
        Fails("The engine published more tornadoes than there can be",
            () => wonders.Update([], 0, [tornado[0], tornado[0]], 2, header, [], [], 1, sky, default, snapshot));
        Fails("The engine published more antimatter effects than there can be",
            () => wonders.Update([], 0, [], 0, header with { VoidBombInrushCount = 129 }, waves, [], 1, sky, default, snapshot));
        Fails("The engine published more antimatter effects than there can be",
            () => wonders.Update([], 0, [], 0, header with { StructSize = 63 }, [], [], 1, sky, default, snapshot));
        Fails("The engine published a tornado outside what can be drawn",
            () => wonders.Update([], 0, tornado, 1, header, [], [], 1, sky, default, snapshot));
        Fails("The wonders were handed a broken frame",
            () => wonders.Update([], 0, [], 0, header, [], [], double.NaN, sky, default, snapshot));

        wonders.Update(fields, 1, [], 0, header with { VoidFlashCount = 2 }, [], flashes, 1, sky, default, snapshot);
        DivuvoWonders.QaState state = wonders.GetQaState();
        Assert.Equal((0, 8), (state.AntiGravityVertexCount, state.CrossVertexCount));
        Assert.Equal((true, new Vector2(3f, 0f), 0.25f), wonders.FirstFlash);
    }

    [HostWindowFact]
    public void ADamagedNoiseFileLeavesTheGameRunningAndTheWondersAGrainOfTheirOwn()
    {
        // The graphics take a lighter tier when the detail noise cannot be read; the wonders, drawn on every tier,
        // used to read the same file again and send the game to its error state after the fallback was logged.
        string folder = Directory.CreateTempSubdirectory("divuvo-damaged-noise").FullName;
        ResourceStore? shipped = DivuvoFloorDetailedCatalog.Resources;
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "FloorDetailed"));
            File.WriteAllBytes(Path.Combine(folder, "FloorDetailed", "floor_detail_noise.bytes"), new byte[1000]);
            DivuvoFloorDetailedCatalog.Resources = new ResourceStore(folder, new Divuvo.Engine.Core.MainThreadQueue());
            using var capture = Log.Capture();
            using var harness = new HostHarness(headless: false, injectInput: true);
            DivuvoHost host = harness.Host;
            host.SelectShip("galleon-675ff062ff");
            Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
            harness.RunUntilSettled();
            Assert.Equal(AppState.Running, host.State);
            DivuvoWonders.QaState wonders = host.WorldPresentation!.WorldWonders!.GetQaState();
            if (!wonders.TornadoNoiseUsesSharedExactLease)
            {
                Assert.True(wonders.TornadoNoiseTextureReady, "the wonders have a grain");
                Assert.Single(capture.Lines, line => line.Text.StartsWith("DIVUVO_MVP_WONDERS_NOISE fallback=generated", StringComparison.Ordinal)
                    && line.Text.Contains("wrong_size", StringComparison.Ordinal));
            }
        }
        finally
        {
            DivuvoFloorDetailedCatalog.Resources = shipped;
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Keep(HostHarness harness, string name)
    {
        CpuImage? shot = null;
        void Capture() => shot = Screenshot.CaptureScreen();
        harness.App.FrameDrawn += Capture;
        try
        {
            harness.App.RunFrame();
        }
        finally
        {
            harness.App.FrameDrawn -= Capture;
        }
        shot?.SavePng(Path.Combine(AppContext.BaseDirectory, name + ".png"));
    }
}
