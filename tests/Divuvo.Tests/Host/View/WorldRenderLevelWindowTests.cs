using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Host.View;

/// <summary>The world's render level in the running game: a camera taken under the sea draws through the underwater
/// level's own, smaller target, made when first wanted; brought back up it returns to the surface level, and a gesture under way puts the switch
/// off until it ends.</summary>
[Collection(WindowCollection.Name)]
public sealed class WorldRenderLevelWindowTests
{
    private const string UnderwaterTargetName = "World Render Target (underwater)";

    [HostWindowFact]
    public void AViewUnderTheSeaDrawsThroughTheUnderwaterTargetAndADragHoldsTheSwitch()
    {
        using var capture = Log.Capture();
        using var harness = new HostHarness(headless: false, injectInput: true);
        DivuvoHost host = harness.Host;
        host.SelectShip("galleon-675ff062ff");
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        harness.RunUntilShipInStillView();
        host.RequestWorldRenderScale(0.5f, 0.4f);
        harness.RunUntil(() => host.WorldRenderLevel == DivuvoHost.WorldLevelSurface && host.WorldRenderTarget is { Width: 640 }, "the world drawn at half scale");
        Assert.Equal(DivuvoHost.WorldLevelSurface, host.WorldRenderLevel);
        Assert.Equal(640, host.WorldRenderTarget!.Width);
        // Nothing has looked under the sea yet: its target is not made ahead.
        Assert.DoesNotContain(Divuvo.Engine.Graphics.TextureLedger.Snapshot(), e => e.Name == UnderwaterTargetName);

        host.CameraController.SetShipFollowEnabled(false, false);
        var camera = host.CameraController.View;
        float down = camera.OrthographicSize * 3f;
        host.CameraController.PanByScreenDeltaForLaunchOption(new Vector2(0f, camera.PixelHeight / (2f * camera.OrthographicSize) * down));
        harness.RunUntil(() => host.WorldRenderLevel == DivuvoHost.WorldLevelUnderwater && host.WorldRenderTarget is { Width: 512, Height: 288 },
            "the underwater level's target");
        Assert.Equal(DivuvoHost.WorldLevelUnderwater, host.WorldRenderLevel);
        Assert.Equal((512, 288), (host.WorldRenderTarget!.Width, host.WorldRenderTarget.Height));
        Assert.Single(Divuvo.Engine.Graphics.TextureLedger.Snapshot(), e => e.Name == UnderwaterTargetName);
        Assert.Contains(capture.Lines, l => l.Text.StartsWith("DIVUVO_MVP_WORLD_RENDER_TARGET level=underwater scale=0.400", StringComparison.Ordinal));

        // A press on the world owns a gesture (a tool's or the camera's): while it is held the target it was read through stays.
        var mouse = (Divuvo.Engine.Input.InjectedInputSource)harness.App.Input.Source;
        mouse.MoveMouseTopLeft(640f, 360f);
        mouse.PressMouse();
        harness.RunUntil(() => host.WorldGestureHoldsRenderTarget, "the press to hold the target");
        Assert.True(host.WorldGestureHoldsRenderTarget);
        ulong switches = host.WorldRenderTargetSwitchCount;
        // The surface level is wanted while the press is held: the switch waits, and says so once.
        host._worldRenderLevelQaOverride = DivuvoHost.WorldLevelSurface;
        harness.RunUntil(() => host.WorldRenderTargetHeldSwitchCount >= 1, "the held switch noted");
        // Frames more in which the held switch must not be made, nor said again: the stimulus.
        harness.App.RunFrames(10);
        Assert.Equal(DivuvoHost.WorldLevelUnderwater, host.WorldRenderLevel);
        Assert.Equal(switches, host.WorldRenderTargetSwitchCount);
        Assert.Equal(1ul, host.WorldRenderTargetHeldSwitchCount);
        Assert.Equal(1, capture.Lines.Count(l => l.Text.StartsWith("DIVUVO_MVP_WORLD_RENDER_TARGET_HELD level=underwater wanted=surface", StringComparison.Ordinal)));

        mouse.ReleaseMouse();
        harness.RunUntil(() => host.WorldRenderLevel == DivuvoHost.WorldLevelSurface && host.WorldRenderTarget is { Width: 640 }, "the surface level once the press let go");
        Assert.Equal(DivuvoHost.WorldLevelSurface, host.WorldRenderLevel);
        Assert.Equal(640, host.WorldRenderTarget!.Width);
    }
}
