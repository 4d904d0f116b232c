using Material = Divuvo.Engine.Graphics.Material;
using Divuvo.Host;
using Divuvo.Plane;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;
using Raylib_cs;

namespace Divuvo.Tests.Plane;

/// <summary>The airliner's contrail in the running game, climbed into by the keys as a player climbs: no trail low
/// down at cruise power, none inside the icy cloud deck, and a drawn ribbon once the plane is above the contrail line.
/// </summary>
[Collection("ShipDataStatics")]
public sealed class PlaneContrailWindowTests
{
    [HostWindowFact]
    public void A_contrail_forms_above_its_line_and_never_inside_a_cloud_deck()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
        DivuvoPlaneMode plane = host.PlaneMode;
        DivuvoPlaneContrails contrails = host.PlaneContrails;
        harness.RunUntil(() => plane.EntryKey is { Shown: true }, "the PLANE key at sea");
        pointer.Click(plane.EntryKey!.Button!);
        harness.RunUntil(() => !plane.LoadPending, "the load behind the veil ran");
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntil(() => plane.Flying, "the airliner flies");
        // Two seconds of flight on the game's clock first: the stimulus.
        harness.App.RunFrames(120);
        Assert.True(contrails.HeadFound, "the trail's head is found behind the engines");

        for (int i = 0; i < DivuvoPlaneMode.LeverHeights.Length; i++)
        {
            pointer.PressKey(KeyboardKey.Up);
        }

        float inDeck = 0f;
        harness.RunUntilWithinGameSeconds(150, HostHarness.Sampling(() => plane.Law.Cy > DivuvoPlaneAir.ContrailY + 20f, () =>
        {
            if (DivuvoPlaneSound.IcyDeck(plane.Law.Cy) > 0.99f || DivuvoPlaneSound.LowDeck(plane.Law.Cy) > 0.99f)
            {
                inDeck = MathF.Max(inDeck, contrails.Strength);
            }
        }), () => "the airliner climbs: " + plane.Law.Cy);
        Assert.Equal(0f, inDeck);
        // A second above the line: the stimulus.
        harness.App.RunFrames(60);
        DivuvoPlaneTrail trail = contrails.Trail!;
        Assert.True(contrails.Strength > 0.9f, "full contrail above the line: " + contrails.Strength);
        Assert.True(trail.Nodes > 10, "the trail has nodes: " + trail.Nodes);
        Assert.True(trail.Shown && trail.DrawnQuads > 10, "the ribbon is drawn: " + trail.DrawnQuads);
        // Drawn as sky vapour: the plane cloud shader over the band picture, hazing towards the pale blue.
        Material material = trail.Material!;
        Assert.Equal(DivuvoPlaneTrail.ShaderName, material.Shader.ResourcePath);
        Assert.Equal("Plane Contrail Band", material.MainTexture!.Name);
        Assert.Equal(DivuvoPlaneTrail.Haze, material.GetColor("_Haze"));
        window.ShotIfKept("plane contrail");

        // Back at sea the trail is gone.
        pointer.PressKey(KeyboardKey.Escape);
        harness.RunUntil(() => !plane.LoadPending, "the load behind the veil ran");
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        // Three frames in which a trail would have begun: the stimulus.
        harness.App.RunFrames(3);
        Assert.Null(contrails.Trail);
    }
}
