/*
 * Checks that a tool sample is passed on to the world's observers only when the command port
 * accepted it. The first test sends one command through DivuvoWorldToolInput into a small
 * recording rig that gives a chosen answer, then compares what was sent with what was observed.
 * The second runs the whole host headless and follows a mouse press until it raises the fish's
 * stimulus counter.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Input;
using Divuvo.Engine.Scene;
using Divuvo.Host;
using Divuvo.Tools;
using Divuvo.Tools.WorldTool;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host;

/// <summary>Accepted tool samples reach the world's creatures with the point and radius they were sent with;
/// refused ones do not.</summary>
[Collection("ShipDataStatics")]
public sealed class ToolSampleObserverTests
{
    private sealed class Rig : IDivuvoToolCommandPort, IDivuvoInputHost
    {
        public readonly List<(ToolId Tool, ToolPhase Phase, ToolModifiers Modifiers, Vector2 World, float Radius)> Observed = new();
        public readonly List<ToolCommand> Sent = new();
        /// <summary>
        /// Returned for every command, so one rig plays either an accepting or a refusing port.
        /// </summary>
        public Result Answer = Result.Ok;

        public ulong SessionId => 5;

        public bool HasAsyncWork => false;

        public Vector2 WorldSpan => new(20000f, 4000f);

        public bool AcceptsWorldInput => true;

        public Result SubmitToolCommand(ref ToolCommand command)
        {
            // Recorded before the answer is given, so a refused command is still listed and the
            // test can tell refused from never sent.
            Sent.Add(command);
            return Answer;
        }

        public void RequestAsyncTickBoundary()
        {
        }

        public void CompleteAsyncWork()
        {
        }

        /// <summary>
        /// Throwing makes an error raised inside the input fail the test instead of passing
        /// unnoticed.
        /// </summary>
        public void EnterError(Exception error) => throw error;

        /// <summary>
        /// ToolInputRig implements the same interfaces without this method, so the interface has a
        /// default body. If the signature here drifts from it, the code still compiles but Observed
        /// stays empty.
        /// </summary>
        public void ObserveAcceptedToolSample(ToolId tool, ToolPhase phase, ToolModifiers modifiers, Vector2 world, float radius) =>
            Observed.Add((tool, phase, modifiers, world, radius));
    }

    [Theory]
    [InlineData(Result.Ok, true)]
    [InlineData(Result.InvalidState, false)]
    [InlineData(Result.ToolNotAvailable, false)]
    public void OnlyAcceptedSamplesAreObserved(Result answer, bool observed)
    {
        var rig = new Rig { Answer = answer };
        var input = new DivuvoWorldToolInput(rig, rig, new DivuvoInputRouter());
        input.SetPlayerTools(DivuvoToolCatalog.CreateAvailablePlayerTools(ToolInputRig.Capabilities));
        input.SetCamera(ToolInputRig.Camera(Vector2.Zero));
        DivuvoToolDefinition smash = ToolInputRig.Tool(DivuvoToolSelection.Smash);

        // Under the rig's camera pixel (150, 25) is 50 right of and 25 below the centre, so the
        // world point is about (10, −5).
        bool accepted = input.SubmitNativeToolCommand(smash, ToolPhase.Begin, 9, ToolModifiers.Alternate, new Vector2(150f, 25f), new Vector2(150f, 25f));

        Assert.Equal(observed, accepted);
        Assert.Single(rig.Sent);
        if (!observed)
        {
            Assert.Empty(rig.Observed);
            return;
        }

        var seen = Assert.Single(rig.Observed);
        ToolCommand sent = rig.Sent[0];
        Assert.Equal((ToolId.Smash, ToolPhase.Begin, ToolModifiers.Alternate), (seen.Tool, seen.Phase, seen.Modifiers));
        Assert.Equal(new Vector2(sent.WorldX, sent.WorldY), seen.World);
        Assert.Equal(sent.Radius, seen.Radius);
        // The pixel right of the centre lands right of the origin: the point is the projected one, not zero.
        Assert.True(seen.World.X > 0f);
    }

    [Fact]
    public void ASmashClickOnTheRunningShipStirsTheHostsFish()
    {
        using var harness = new HostHarness();
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = 20f;
        Assert.True(harness.RunUntilRunning() > 0);
        harness.RunUntil(() => harness.Host.OwnFish.World is not null && harness.Host.WorldToolInput is { HasCamera: true }, "the fish's world under a camera");
        Assert.NotNull(harness.Host.OwnFish.World);
        // The counter is read after start-up and compared later, because the fish may already have
        // received events that have nothing to do with the smash.
        ulong before = harness.Host.OwnFish.Stimuli.PushedEvents;
        var mouse = (InjectedInputSource)harness.App.Input.Source;

        mouse.MoveMouseTopLeft(harness.App.Input.ScreenWidth * 0.5f, harness.App.Input.ScreenHeight * 0.5f);
        mouse.PressMouse();
        // The button stays down until a sample has been accepted; released earlier, the press
        // could be over before the tool took it.
        harness.RunUntil(() => harness.Host.WorldToolInput!.AcceptedSamples > 0, "the smash's press taken");
        mouse.ReleaseMouse();
        harness.RunUntil(() => harness.InputGesturesClosed && harness.Host.OwnFish.Stimuli.PushedEvents > before, "the smash to reach the fish");

        Assert.True(harness.Host.WorldToolInput!.AcceptedSamples > 0);
        Assert.True(harness.Host.OwnFish.Stimuli.PushedEvents > before, "the accepted smash did not reach the fish");
    }
}
