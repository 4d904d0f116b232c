/*
 * Checks DivuvoStormPresentationInputs as a value that can be compared: Of gathers the inputs from
 * a frame, the camera and the world, and two results are equal exactly when no update is needed.
 * The test takes one value as its base, then makes one change at a time, expects a difference,
 * undoes it and expects the base again.
 */
using System.Numerics;
using Divuvo.Presentation;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Presentation;

/// <summary>The storm is brought up to date when any of its inputs changed, however little: the snapshot, the camera's
/// place, size or pixels, the lamp, the world's hidden layers; and left alone while none did.</summary>
[Collection(WindowCollection.Name)]
public sealed class StormPresentationInputsWindowTests
{
    [WindowFact]
    public void AnyChangeOfTheStormsInputsAndOnlySuchAChangeCallsForAnUpdate()
    {
        using var scene = new PresentationScene(ShipGlowWindowTests.BlankPng(), new(0f, -4f), 16f);
        DivuvoPresentationFrame frame = ShipGlowWindowTests.SyntheticShip();
        frame.Info.Stamp.SessionId = 3;
        frame.Info.Stamp.SnapshotId = 10;
        DivuvoWorldPresentation world = scene.World;
        DivuvoStormPresentationInputs before = DivuvoStormPresentationInputs.Of(frame, scene.Camera, world, 1f);
        Assert.Equal(before, DivuvoStormPresentationInputs.Of(frame, scene.Camera, world, 1f));

        // Each undo must restore the starting value exactly, because the next row is compared with
        // the same base. So 16 repeats the size the scene was opened with, and the lamp and hidden
        // layers go back to what the world held at first.
        var changes = new (string What, Action Change, Action Undo)[]
        {
            ("a new snapshot", () => frame.Info.Stamp.SnapshotId++, () => frame.Info.Stamp.SnapshotId--),
            ("the camera a hair higher", () => scene.Camera.Transform.LocalPosition += new Vector3(0f, 0.0001f, 0f),
                () => scene.Camera.Transform.LocalPosition -= new Vector3(0f, 0.0001f, 0f)),
            ("a zoom", () => scene.Camera.OrthographicSize = 16.001f, () => scene.Camera.OrthographicSize = 16f),
            ("the lamp lit", () => world.LampSpot = new Vector4(10f, 10f, 40f, 1f), () => world.LampSpot = new Vector4(0f, 0f, 1f, 0f)),
            ("a world without rain", () => world.Scene.HiddenLayers = Divuvo.World.DivuvoWorlds.CapeHorn.HiddenLayers, () => world.Scene.HiddenLayers = Divuvo.World.DivuvoWorldLayers.None),
        };
        foreach ((string what, Action change, Action undo) in changes)
        {
            change();
            // Uses the type's own inequality operator, while the equality checks around it go
            // through Equals, so both have to agree.
            Assert.True(before != DivuvoStormPresentationInputs.Of(frame, scene.Camera, world, 1f), what + " calls for an update");
            undo();
            // Shows that the change was really undone, so the next row's difference can come from
            // its own input alone.
            Assert.Equal(before, DivuvoStormPresentationInputs.Of(frame, scene.Camera, world, 1f));
        }
    }
}
