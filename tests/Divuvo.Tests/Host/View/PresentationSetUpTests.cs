/*
 * Drives a HostHarness with a fake session through start-up and reads what the host records on the
 * way: StartupPiecesClosed, its state, its error text and its camera. RunFrame advances one frame
 * at a time for the step order, while RunUntilErrorState and RunUntilRunning go on to an end
 * state. The camera gate theory needs no host and calls DivuvoCameraInputGate directly. Anything a
 * start-up step is to find, such as resources or a tagged camera, must be in place before the
 * frames run.
 */
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Tests.ShipData;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Host;

/// <summary>
/// The presentation set-up of start-up: fourteen steps, one a frame, in their order; a bubble picture that is
/// missing or scaled stops the start-up; the scene camera is taken when there is one and made and owned otherwise.
/// </summary>
[Collection("ShipDataStatics")]
public sealed class PresentationSetUpTests
{
    [Fact]
    public void TheStepsCloseTheirPiecesInOrderOnePerFrame()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data));
        DivuvoHost host = harness.Host;
        var closedPerFrame = new List<string[]>();
        // The limit of 40 only bounds a start-up that does not get to the session; normally
        // awake_session ends the loop.
        for (int frame = 0; frame < 40 && !host.StartupPiecesClosed.Contains("awake_session"); frame++)
        {
            // Skipping the pieces already closed leaves those of this one frame, which may be
            // none.
            int before = host.StartupPiecesClosed.Count;
            harness.App.RunFrame();
            closedPerFrame.Add(host.StartupPiecesClosed.Skip(before).ToArray());
        }
        // Frames that closed no presentation piece drop out here, so the count below is of frames
        // and not of pieces.
        string[][] presentationFrames = closedPerFrame.Where(p => p.Any(n => n.StartsWith("presentation_", StringComparison.Ordinal))).ToArray();
        Assert.Equal(14, presentationFrames.Length);
        // The last frame closes three pieces, so it is the first piece of each frame that is
        // compared with the declared step order.
        Assert.Equal(DivuvoHost.PresentationStepPieces, presentationFrames.Select(p => p[0]));
        Assert.All(presentationFrames[..^1], p => Assert.Single(p));
        // The last step does not wait: the session step and the end of start-up follow in the same frame.
        Assert.Equal(["presentation_camera", "awake_session", "start_audio"], presentationFrames[^1]);
        List<string> all = host.StartupPiecesClosed.ToList();
        // Adjacent indexes mean that no other piece closes between the launch options and the
        // first presentation step.
        Assert.Equal(all.IndexOf("awake_launch_options") + 1, all.IndexOf("presentation_ship_sky"));
    }

    [Theory]
    [InlineData(64, 64)]
    [InlineData(32, 16)]
    [InlineData(0, 0)] // no picture at all
    public void AMissingOrScaledBubblePictureStopsTheStartUp(int width, int height)
    {
        MemoryShipResources resources = ResourcesWithBubble(width, height);
        using var harness = new HostHarness(data => new FakeHostSession(data), resources);

        harness.RunUntilErrorState("the bubble picture refused");

        Assert.Equal(AppState.Error, harness.Host.State);
        Assert.Contains("Exact 32x32 source SeaFizz texture is missing or downscaled", harness.Host.ErrorText);
        // The failing step must not count as closed, and the camera, whose piece closes last, is
        // never reached.
        Assert.DoesNotContain("presentation_bubbles", harness.Host.StartupPiecesClosed);
        Assert.Null(harness.Host.PresentationCamera);
    }

    // The camera follows the pointer only while the world takes input and nothing else steers with it.
    [Theory]
    [InlineData(true, true, false, false, false, Divuvo.Helicopter.DivuvoHelicopterState.None, false, true)]
    [InlineData(false, true, false, false, false, Divuvo.Helicopter.DivuvoHelicopterState.None, false, false)]
    [InlineData(true, false, false, false, false, Divuvo.Helicopter.DivuvoHelicopterState.None, false, false)]
    [InlineData(true, true, true, false, false, Divuvo.Helicopter.DivuvoHelicopterState.None, false, false)]
    [InlineData(true, true, false, true, false, Divuvo.Helicopter.DivuvoHelicopterState.None, false, false)]
    [InlineData(true, true, false, false, true, Divuvo.Helicopter.DivuvoHelicopterState.Arriving, false, false)]
    [InlineData(true, true, false, false, true, Divuvo.Helicopter.DivuvoHelicopterState.Flying, false, false)]
    [InlineData(true, true, false, false, true, Divuvo.Helicopter.DivuvoHelicopterState.Lost, false, false)]
    [InlineData(true, true, false, false, true, Divuvo.Helicopter.DivuvoHelicopterState.Parked, false, true)]
    [InlineData(true, true, false, false, false, Divuvo.Helicopter.DivuvoHelicopterState.Flying, false, true)]
    [InlineData(true, true, false, false, false, Divuvo.Helicopter.DivuvoHelicopterState.None, true, false)]
    public void TheCameraTakesThePointerOnlyWhenNothingElseSteersWithIt(bool accept, bool running, bool suspended, bool hud, bool helicopterTool,
        Divuvo.Helicopter.DivuvoHelicopterState helicopter, bool plane, bool expected) =>
        Assert.Equal(expected, DivuvoCameraInputGate.Allows(accept, running, suspended, hud, helicopterTool, helicopter, plane));

    [Fact]
    public void ASceneWithoutACameraGetsAnOwnedMainCamera()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data));
        harness.RunUntilRunning();
        // IsType also rules out null, so the properties below can be read without a further check.
        Camera camera = Assert.IsType<Camera>(harness.Host.PresentationCamera);
        Assert.True(harness.Host.OwnsCameraObject);
        Assert.Equal("Main Camera", camera.GameObject.Name);
        Assert.True(camera.GameObject.CompareTag(Camera.MainCameraTag));
        Assert.Equal(DivuvoHost.PresentationCameraClearColor, camera.BackgroundColor);
        Assert.Equal(new System.Numerics.Vector3(0, 6, -10), camera.Transform.LocalPosition);
    }

    [Fact]
    public void ASceneCameraIsTakenAndNotOwned()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data));
        // The tag is what marks this as the scene's main camera, and it is set before the run so
        // that the camera step finds it.
        var go = new GameObject("Scene Camera") { Tag = Camera.MainCameraTag };
        Camera mine = go.AddComponent<Camera>();
        harness.RunUntilRunning();
        Assert.Same(mine, harness.Host.PresentationCamera);
        Assert.False(harness.Host.OwnsCameraObject);
    }

    /// <summary>
    /// Builds resources from the repository's own data files and varies just the bubble picture, so
    /// a stopped start-up can be put down to that picture. A missing data file throws here, before
    /// a host exists.
    /// </summary>
    private static MemoryShipResources ResourcesWithBubble(int width, int height)
    {
        var resources = new MemoryShipResources();
        string root = Path.Combine(ShipDataPaths.RepoRoot, "assets", "Resources", "NativeData");
        resources.Texts["NativeData/materials_structural"] = File.ReadAllText(Path.Combine(root, "materials_structural.json"));
        resources.Texts["NativeData/materials_electrical"] = File.ReadAllText(Path.Combine(root, "materials_electrical.json"));
        resources.Bytes["NativeData/default_ocean_floor_height_map"] = File.ReadAllBytes(Path.Combine(root, "default_ocean_floor_height_map.bytes"));
        // A width of 0 registers no texture at all, which is the missing case; 64x64 and 32x16 are
        // present but the wrong size.
        if (width > 0)
        {
            resources.Textures[DivuvoHost.BubbleTexturePath] = new MemoryShipResources.FakeTexture(width, height);
        }
        return resources;
    }
}
