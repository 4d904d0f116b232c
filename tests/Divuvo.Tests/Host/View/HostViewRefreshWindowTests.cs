using Divuvo.Engine.Input;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Presentation;
using Raylib_cs;

namespace Divuvo.Tests.Host;

/// <summary>The view refresh in the running game: the sea is built at most once for each presented snapshot, a held
/// view (the game paused, nothing moving) builds nothing and refreshes nothing, and a window resized while paused
/// lays the sea and the screen-space presentation out again for the new shape, once.</summary>
[Collection("ShipDataStatics")]
public sealed class HostViewRefreshWindowTests
{
    [HostWindowFact]
    public void TheSeaIsBuiltOncePerPresentedSnapshotAndAHeldViewCostsNoBuild()
    {
        using var harness = new HostHarness(headless: false, frameSliced: false, injectInput: true);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        DivuvoHost host = harness.Host;
        var input = (InjectedInputSource)harness.App.Input.Source;
        Run(harness, 30);
        DivuvoWorldPresentation world = host.WorldPresentation!;
        long builds = world.OceanCoverageBuildCount, presented = host.PresentedSnapshotCount;
        Run(harness, 60);
        long built = world.OceanCoverageBuildCount - builds, shown = host.PresentedSnapshotCount - presented;
        Assert.True(built >= 30 && built <= shown, $"{built} sea builds for {shown} presented snapshots in 60 frames");

        host.ToggleUserPause();
        Run(harness, 3);
        builds = world.OceanCoverageBuildCount;
        long refreshes = host.CameraProjectionChangeCount;
        Run(harness, 30);
        Assert.Equal(builds, world.OceanCoverageBuildCount);
        Assert.Equal(refreshes, host.CameraProjectionChangeCount);

        try
        {
            Raylib.SetWindowSize(900, 720);
            input.SetScreenSize(900, 720);
            Run(harness, 10);
            Assert.Equal(900f / 720f, host.SceneCamera!.Aspect, 3);
            Assert.Equal(builds + 1, world.OceanCoverageBuildCount);
            Assert.Equal(refreshes + 1, host.CameraProjectionChangeCount);
            harness.App.TakeScreenshot(Path.Combine(AppContext.BaseDirectory, "view-refresh-resized.png"));
            harness.App.RunFrame();
        }
        finally
        {
            Raylib.SetWindowSize(1280, 720);
            input.SetScreenSize(1280, 720);
        }

        host.ToggleUserPause();
        Run(harness, 10);
    }

    [HostWindowFact]
    public void EachFrameLaysTheSeaOnceAndALostCloudStripStopsTheWorldWithItsReason()
    {
        using var harness = new HostHarness(headless: false, frameSliced: false);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        DivuvoHost host = harness.Host;
        Run(harness, 10);
        foreach (bool paused in new[] { false, true })
        {
            if (paused)
            {
                host.ToggleUserPause();
                harness.App.RunFrame();
            }

            for (int i = 0; i < 20; i++)
            {
                long before = host.OceanPresentationCount;
                harness.App.RunFrame();
                // One presentation a frame (a later ask in the same frame only follows the view and is owed), and
                // nothing left owed once the frame is over.
                Assert.Equal(before + 1, host.OceanPresentationCount);
                Assert.False(host.OceanPresentationRequestPending, $"paused={paused}: a sea presentation left owed");
            }
        }

        host.ToggleUserPause();
        host.WorldPresentation!.Ocean.CloudLightStrip.Dispose();
        harness.RunUntil(() => host.State == AppState.Error, "the world stopping for its lost cloud strip");
        Assert.Contains("The sea has lost its cloud light strip", host.ErrorText);
    }

    private static void Run(HostHarness harness, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            harness.App.RunFrame();
            Assert.True(harness.Host.State == AppState.Running, harness.Host.ErrorText);
        }
    }
}
