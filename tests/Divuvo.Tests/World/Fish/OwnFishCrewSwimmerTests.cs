using System.Numerics;
using Divuvo.Crew;
using Divuvo.Engine.Graphics;
using Divuvo.World.Fish;

namespace Divuvo.Tests.World.Fish;

/// <summary>The crew dolls in the water are swimmers for the fish: a doll under the surface draws a shoal to look at
/// it, one afloat at the surface or still in the air does not.</summary>
public sealed class OwnFishCrewSwimmerTests
{
    private static readonly Color32 Orange = new(236, 128, 40, 255);

    /// <summary>Dolls dropped onto a flat sea at the mean level, each from its height with its downward speed, and
    /// stepped for the seconds given.</summary>
    private static DivuvoCrewDollWorld Dropped(int count, float height, float speed, float seconds)
    {
        var world = new DivuvoCrewDollWorld(count);
        var inputs = new DivuvoCrewDollInputs();
        var sea = new Vector2[201];
        for (int i = 0; i < sea.Length; i++)
        {
            sea[i] = new Vector2(-100f + i, 0f);
        }

        inputs.SetSea(sea);
        for (int i = 0; i < count; i++)
        {
            Assert.True(world.SpawnAt(new Vector2(i * 2f, height), new Vector2(0f, -speed), Orange, vest: true));
        }

        // Frames of the doll's own clock are the stimulus here: the fall is what is stepped.
        const float dt = 1f / 60f;
        for (float t = 0f; t < seconds; t += dt)
        {
            world.Step(dt, inputs);
            inputs.BeginFrame();
        }

        return world;
    }

    public static TheoryData<string, int, float, float, float, int> Cases => new()
    {
        // case, dolls, drop height (m), downward speed (m/s), seconds stepped, swimmers expected; a drop from 12 m at
        // 14 m/s meets the sea after about 0.73 s and is carried on down by its speed
        { "a doll that plunged under the surface", 1, 12f, 14f, 0.9f, 1 },
        { "a doll afloat with its chest at the surface", 1, 2f, 0f, 12f, 0 },
        { "a doll still falling through the air", 1, 40f, 0f, 0.2f, 0 },
        { "more dolls under the water than the fish follow", 20, 12f, 14f, 0.9f, 16 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void DollsUnderTheWaterAreSwimmers(string name, int dolls, float height, float speed, float seconds, int expected)
    {
        DivuvoCrewDollWorld world = Dropped(dolls, height, speed, seconds);
        var frame = new OwnFishHostFrame();
        frame.SampleSurfaceAndFloor([], 0, [], 0, 0f, 30f);
        frame.GatherSwimmers(null, 0);
        frame.GatherCrewDolls(world);

        OwnFishStimuli st = frame.Stimuli;
        Assert.True(expected == st.SwimmerCount, $"{name}: {st.SwimmerCount} swimmers, {world.InWater} dolls in the water, first chest at {world.PartAt(0, 1).Y:0.00} m");
        for (int k = 0; k < st.SwimmerCount; k++)
        {
            Assert.True(st.Swimmers[k].Y < -0.6f, $"{name}: swimmer {k} at {st.Swimmers[k].Y:0.00} m");
        }
    }

    [Fact]
    public void AShoalTurnsToADollUnderTheWater()
    {
        DivuvoCrewDollWorld dolls = Dropped(1, 12f, 14f, 0.9f);
        OwnFishStimuli st = FishFixtures.CalmSea(-60f);
        var frame = new OwnFishHostFrame();
        frame.SampleSurfaceAndFloor([], 0, [], 0, 0f, 30f);
        frame.GatherSwimmers(null, 0);
        frame.GatherCrewDolls(dolls);
        Assert.Equal(1, frame.Stimuli.SwimmerCount);
        Vector2 chest = frame.Stimuli.Swimmers[0];

        // A shoal that noticed the doll circles a point 3 m under its chest: its fish take that point as their goal.
        Vector2 under = chest - new Vector2(0f, 3f);
        static bool GoesTo(OwnFishWorld world, int i, Vector2 at) =>
            world.State[i] == (byte)OwnFishState.Circle && MathF.Abs(world.GoalX[i] - at.X) < 0.01f && MathF.Abs(world.GoalY[i] - at.Y) < 0.01f;

        // How many fish ever set out for the doll.
        int Run(bool withDoll)
        {
            var world = new OwnFishWorld(OwnFishSpeciesTable.Load(), 256);
            st.CameraHalfWidth = 40f;
            st.CameraHalfHeight = 25f;
            st.CameraY = -10f;
            st.SwimmerCount = withDoll ? 1 : 0;
            st.Swimmers[0] = chest;
            world.Reset(5, 128);
            var visitors = new HashSet<int>();
            double clock = 0;
            // Thirty seconds of the fish clock for the shoals to notice the doll and swim over: the stimulus.
            for (int k = 0; k <= 900; k++)
            {
                world.Advance(clock, st);
                clock += 1.0 / 30.0;
                for (int i = 0; i < world.Count; i++)
                {
                    if (GoesTo(world, i, under))
                    {
                        visitors.Add(i);
                    }
                }
            }

            return visitors.Count;
        }

        Assert.Equal(0, Run(false));
        Assert.True(Run(true) > 0, "no shoal turned to the doll");
    }
}
