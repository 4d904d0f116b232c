using System.Numerics;
using Divuvo.Crew;
using Divuvo.Engine.Graphics;

namespace Divuvo.Tests.Crew;

/// <summary>A doll thrown up into the air (a pilot leaping out of a ditched fighter) comes down into the sea and
/// floats there at any frame rate the game runs at, however it tumbles on the way.</summary>
public sealed class CrewDollLeapTests
{
    private static readonly Color32 Orange = new(236, 128, 40, 255);

    public static TheoryData<string, float, float, float> Leaps => new()
    {
        // name, frame time (s), the leap's velocity ahead and up (m/s)
        { "60 frames a second", 1f / 60f, 3.4f, 10.4f },
        { "30 frames a second", 1f / 30f, 3.4f, 10.4f },
        { "20 frames a second (the crowd's longest step)", 0.05f, 3.4f, 10.4f },
        { "20 frames a second, thrown hard", 0.05f, 12f, 16f },
    };

    [Theory]
    [MemberData(nameof(Leaps))]
    public void ADollThrownUpFallsIntoTheSeaAndFloats(string name, float dt, float ahead, float up)
    {
        var world = new DivuvoCrewDollWorld(4);
        var inputs = new DivuvoCrewDollInputs();
        inputs.SetSea([new Vector2(-500f, 0f), new Vector2(500f, 0f)]);
        Assert.True(world.SpawnAt(new Vector2(0f, 1.2f), new Vector2(ahead, up), Orange, vest: true));
        float highest = float.MinValue;
        for (float t = 0f; t < 10f; t += dt)
        {
            world.Step(dt, inputs);
            inputs.BeginFrame();
            DivuvoCrewDollWorld.Doll d = world.DollAt(0);
            highest = MathF.Max(highest, d.Chest.Y);
            Assert.True(float.IsFinite(d.Chest.Y) && highest < 1.2f + (up * up / 19.6f) + 2f, $"{name}: the doll flew off to {d.Chest} at {t:0.00} s");
        }

        DivuvoCrewDollWorld.Doll end = world.DollAt(0);
        Assert.Equal(DivuvoCrewDollState.Water, end.State);
        Assert.False(end.Dead, name);
        Assert.InRange(end.Chest.Y, -1f, 0.5f);
        Assert.InRange(Vector2.Distance(end.Feet, end.Chest), 0.3f * world.Height, 0.8f * world.Height);
    }
}
