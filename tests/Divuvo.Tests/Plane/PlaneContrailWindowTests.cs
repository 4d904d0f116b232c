using System.Numerics;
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
        // Low down the plane's sky is laid thin over the world's own, which still shows through.
        Assert.True(plane.Law.Cy < 150f, "the airliner starts low: " + plane.Law.Cy);
        Assert.False(host.WorldPresentation!.SkyHidden, "the world's sky under a low flight");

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
        // High up the plane's sky covers the whole view: the world's sky is not drawn under it.
        Assert.True(host.WorldPresentation!.SkyHidden, "one sky drawn high up");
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
        Assert.False(host.WorldPresentation!.SkyHidden, "the world's sky is back at sea");
    }

    /// <summary>The trail leaves each plane where its engine is: behind the airliner's engines, behind the Mustang's
    /// nose engine, behind the Tomcat's nozzles at its tail. The engine is the one the damage knows (the lightning, the
    /// fire and the birds hit it), and the head lies 5.5 m behind it along the fuselage.</summary>
    [HostWindowFact]
    public void The_trail_begins_behind_each_planes_own_engine()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
        DivuvoPlaneMode plane = host.PlaneMode;
        DivuvoPlaneContrails contrails = host.PlaneContrails;
        DivuvoPlaneDamage damage = host.PlaneDamage;
        harness.RunUntil(() => plane.EntryKey is { Shown: true }, "the PLANE key at sea");
        pointer.Click(plane.EntryKey!.Button!);
        foreach (string id in new[] { "airliner", "p51", "f14" })
        {
            if (id != "airliner")
            {
                pointer.Click(plane.ListKey!.Button!);
                pointer.Click(plane.SelectView!.CardButton(id)!);
            }

            harness.RunUntil(() => !plane.LoadPending, "the load behind the veil ran");
            Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
            harness.RunUntil(() => plane.Flying && plane.PlaneId == id, id + " flies");
            harness.RunUntil(() => contrails.HeadFound && damage.EngineVertex >= 0, id + ": the trail's head is found");
            Vector2 engine = damage.Drawn(host.FrameSnapshot!.ShipPoints(0), damage.EngineVertex);
            float angle = plane.AirframeAngle * (MathF.PI / 180f);
            var forward = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            Vector2 back = engine - contrails.HeadAt;
            Assert.True(MathF.Abs(Vector2.Dot(back, forward) - DivuvoPlaneContrails.HeadBehind) < 0.05f
                && MathF.Abs((back.X * forward.Y) - (back.Y * forward.X)) < 0.05f,
                id + ": the head lies 5.5 m straight behind the engine along the fuselage: engine " + engine + " head " + contrails.HeadAt + " angle " + plane.AirframeAngle);
        }
    }
}
