/*
 * Checks that an open modal window stops the simulation and hides the other canvases, and that
 * closing it undoes both. The tests plug their own delegates into the host to say whether a window
 * is open and which canvas belongs to it. The host acts on them while a frame runs, so each change
 * of the flag is followed by RunFrame before anything is asserted.
 */
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Host;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Host;

[Collection("ShipDataStatics")]
public sealed class WorldFreezeTests
{
    [Fact]
    public void AModalWindowHoldsTheWorldAndVeilsOtherCanvasesUntilItCloses()
    {
        using var capture = Log.Capture();
        using var harness = new HostHarness(data => new FakeHostSession(data) { Asynchronous = true });
        Assert.True(harness.RunUntilRunning(100) > 0);
        DivuvoHost host = harness.Host;

        // One canvas has no CanvasGroup and one has a group with settings of its own, so that
        // restoring can be told from resetting to defaults.
        var plain = RectTransform.Create("Plain HUD").GameObject.AddComponent<Canvas>();
        var faded = RectTransform.Create("Faded HUD").GameObject.AddComponent<Canvas>();
        var fadedGroup = faded.GameObject.AddComponent<CanvasGroup>();
        fadedGroup.Alpha = 0.5f;
        fadedGroup.BlocksRaycasts = false;
        var window = RectTransform.Create("Plane Entry").GameObject.AddComponent<Canvas>();
        bool open = true;
        host.PlaneEntryWindowOpen = () => open;
        host.IsModalWindowCanvas = c => ReferenceEquals(c, window);

        harness.App.RunFrame();
        Assert.True(host.OffersWorldHeld);
        Assert.True(host.Suspended);
        // The HUD's own root canvas is veiled with the others.
        int veiled = host.TemplateHud is null ? 2 : 3;
        // The plain and the faded canvas make 2, and the HUD's root, if present, makes 3; the
        // window's own canvas is not counted.
        Assert.Equal(veiled, host.OffersHiddenCanvasCount);
        Assert.Equal(0f, plain.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(0f, fadedGroup.Alpha);
        Assert.Null(window.GetComponent<CanvasGroup>());
        Assert.Contains(capture.Lines, l => l.Text == "DIVUVO_OFFERS world_held=1 suspended=1 canvases_off=" + veiled);
        // The session works asynchronously, so the tick count is taken once the world is held and
        // must not move afterwards.
        ulong held = host.SessionCompletedTicks;
        // Half a second of frames in which no tick may run: the stimulus.
        harness.App.RunFrames(30);
        Assert.Equal(held, host.SessionCompletedTicks);

        open = false;
        harness.App.RunFrame();
        Assert.False(host.OffersWorldHeld);
        Assert.False(host.Suspended);
        Assert.Equal(1f, plain.GetComponent<CanvasGroup>()!.Alpha);
        Assert.True(plain.GetComponent<CanvasGroup>()!.BlocksRaycasts);
        // The faded group gets back its own 0.5 and its blocked raycasts, not the 1 and true of
        // the plain canvas.
        Assert.Equal(0.5f, fadedGroup.Alpha);
        Assert.False(fadedGroup.BlocksRaycasts);
        Assert.Contains(capture.Lines, l => l.Text == "DIVUVO_OFFERS world_held=0 suspended=0 canvases_off=0");
    }

    [Fact]
    public void AWindowOpenWhileLoadingHoldsNothing()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data) { Asynchronous = true });
        harness.Host.PlaneEntryWindowOpen = () => true;
        // Loading frames with the window open: the stimulus.
        harness.App.RunFrames(3);

        Assert.False(harness.Host.OffersWorldHeld);
        Assert.True(harness.RunUntilRunning(100) > 0);
        harness.App.RunFrame();
        // The window was open all along; the hold begins only once the game is running.
        Assert.True(harness.Host.OffersWorldHeld);
    }
}
