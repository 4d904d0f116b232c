/*
 * Runs the whole host through HostHarness and checks what reaches its fish: the ship's hull and
 * obstacles, a crew doll in the water, and the rules of the current world. Each test creates a
 * main camera, brings the host to its running state and then reads Host.OwnFish, whose World holds
 * the fish and whose Stimuli hold what they react to. The fish world can appear later than the
 * running session, so tests that need it ready wait for it with RunUntil. The shared collection
 * keeps these tests from running in parallel with others in it.
 */
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.Tests.Host;
using Divuvo.World.Fish;

namespace Divuvo.Tests.Host;

/// <summary>The host's fish over the published simulation library.</summary>
[Collection("ShipDataStatics")]
public sealed class OwnFishHostTests
{
    [Fact]
    public void TheFishSwimUnderTheRunningShipOnTheSessionsClock()
    {
        using var harness = new HostHarness();
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = 20f;
        Assert.True(harness.RunUntilRunning() > 0);
        // A second and a half of the session's ticks for the fish to swim in: the stimulus.
        harness.App.RunFrames(90);

        OwnFishWorld world = harness.Host.OwnFish.World!;
        Assert.Equal(OwnFishWorld.DefaultBudget, world.Count);
        // The fish world records the session it was made for, which ties its fish and its clock to
        // the session now running.
        Assert.Equal(harness.Host.Session!.SessionId, harness.Host.OwnFish.WorldSession);
        Assert.True(world.Steps > 30, "the fish clock did not follow the session's ticks");
        Assert.Equal(1, harness.Host.OwnFish.Stimuli.HullCount);
        Assert.False(harness.Host.OwnFish.Stimuli.Obstacles.IsEmpty);
        for (int i = 0; i < world.Count; i++)
        {
            // A NaN or infinite position would spread through later steps, so each fish is checked
            // on both axes.
            Assert.True(float.IsFinite(world.X[i]) && float.IsFinite(world.Y[i]));
        }
    }

    [Fact]
    public void ADollThatPlungesIntoTheSeaIsASwimmerForTheFish()
    {
        using var harness = new HostHarness();
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = 20f;
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntil(() => harness.Host.CrewDollWorld is not null && harness.Host.OwnFish.World is not null, "the crew and the fish");

        // Thrown hard down into the sea well off the ship's bow, it goes under before it floats up again.
        Assert.True(harness.Host.TryGetShipAutoFocusBounds(out Bounds ship));
        // The start is 40 m beyond the ship's right bound and 8 m up, so with a window of 3 m in
        // Near, a swimmer beside the hull cannot be mistaken for this doll.
        var from = new System.Numerics.Vector2(ship.Max.X + 40f, 8f);
        Assert.True(harness.Host.CrewDollWorld!.SpawnAt(from, new System.Numerics.Vector2(0f, -16f), new Color32(236, 128, 40, 255)));
        OwnFishStimuli st = harness.Host.OwnFish.Stimuli;
        // Compares x alone, since the doll's depth changes as it sinks and rises. The predicate
        // reads st afresh on each poll, so the doll may enter the list at whatever frame it gets
        // wet.
        bool Near(int k) => MathF.Abs(st.Swimmers[k].X - from.X) < 3f;
        harness.RunUntil(() => Enumerable.Range(0, st.SwimmerCount).Any(Near), "the doll among the fish's swimmers");
    }

    public static TheoryData<string, int, bool, bool, float> WorldRuleCases => new()
    {
        // world, fish at reset, body in water, deep species, deep line (y; NaN: none, -inf: any finite)
        { "cape_horn", 64, true, true, -32f },
        { "bermuda", 128, true, true, -40f },
        { "reef", 128, true, true, float.NegativeInfinity },
        { "bathtub", 0, false, false, float.NaN },
        { "sea", 128, false, false, float.NaN },
    };

    [Theory]
    [MemberData(nameof(WorldRuleCases))]
    public void EachWorldGivesTheFishItsShareBodyAndDeepWater(string worldId, int count, bool bodyInWater, bool deep, float deepLine)
    {
        using var harness = new HostHarness();
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = 20f;
        // The sea needs no switch, as a new host starts there. Other worlds are asked for before
        // the first run, so that the first session is already theirs.
        if (worldId != "sea")
        {
            Assert.True(harness.Host.SwitchWorld(worldId));
        }
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        // Waiting for matching session ids keeps the assertions below from reading a fish world
        // that belongs to another session.
        harness.RunUntil(() => harness.Host.OwnFish.World is not null && harness.Host.OwnFish.WorldSession == harness.Host.Session!.SessionId,
            "the fish world of the session");

        OwnFishStimuli st = harness.Host.OwnFish.Stimuli;
        Assert.Equal(count, harness.Host.OwnFish.World!.Count);
        Assert.Equal(count == 0 && worldId != "sea", harness.Host.WorldHidesFish);
        Assert.Equal(bodyInWater, st.BodyInWater);
        Assert.Equal(deep, st.DeepSpecies != 0);
        // The table's markers are not the values held by the stimuli. NaN in the table means no
        // deep line, which the stimuli express as negative infinity, while negative infinity in
        // the table accepts a finite line below the surface. NaN has to be found with IsNaN
        // because it never compares equal with ==.
        if (float.IsNaN(deepLine))
        {
            Assert.Equal(float.NegativeInfinity, st.DeepFloorY);
        }
        else if (float.IsNegativeInfinity(deepLine))
        {
            Assert.True(float.IsFinite(st.DeepFloorY) && st.DeepFloorY < 0f, $"reef deep line {st.DeepFloorY}");
        }
        else
        {
            Assert.Equal(deepLine, st.DeepFloorY);
        }
        if (worldId == "cape_horn")
        {
            Assert.True(st.Storm >= 0.6f, $"storm {st.Storm}");
        }
    }
}
