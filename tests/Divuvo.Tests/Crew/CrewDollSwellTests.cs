using System.Numerics;
using Divuvo.Crew;
using Divuvo.Engine.Graphics;

namespace Divuvo.Tests.Crew;

/// <summary>A doll afloat rides the swell: as the sea under it rises and falls its chest stays at the surface and
/// its head above it, so it is never drawn under the water line.</summary>
public sealed class CrewDollSwellTests
{
    private static readonly Color32 Orange = new(236, 128, 40, 255);

    public static TheoryData<string, float, float, float, float> Swells => new()
    {
        // name, frame time (s), wave height (m, crest over the mean), period (s), wavelength (m; 0: the whole sea
        // rises and falls at once)
        { "a long swell at 60 frames a second", 1f / 60f, 1.2f, 6f, 0f },
        { "a long swell at 20 frames a second", 0.05f, 1.2f, 6f, 0f },
        { "a short steep sea passing under it", 1f / 60f, 0.8f, 3.5f, 25f },
    };

    [Theory]
    [MemberData(nameof(Swells))]
    public void AFloatingDollRidesTheSwellAtTheSurface(string name, float dt, float height, float period, float wavelength)
    {
        var world = new DivuvoCrewDollWorld(4);
        var inputs = new DivuvoCrewDollInputs();
        float omega = MathF.Tau / period, k = wavelength > 0f ? MathF.Tau / wavelength : 0f;
        var sea = new Vector2[201];
        void Sea(float t)
        {
            for (int i = 0; i < sea.Length; i++)
            {
                float x = -100f + i;
                sea[i] = new Vector2(x, height * MathF.Sin((k * x) - (omega * t)));
            }

            inputs.SetSea(sea);
        }

        Sea(0f);
        Assert.True(world.SpawnAt(new Vector2(0f, 2f), Vector2.Zero, Orange, vest: true));
        float worstChest = 0f, worstHead = float.MaxValue;
        for (float t = 0f; t < 30f; t += dt)
        {
            // The doll steps on the sea of the tick it is drawn with.
            world.Step(dt, inputs);
            DivuvoCrewDollWorld.Doll d = world.DollAt(0);
            if (t >= 8f)
            {
                Assert.Equal(DivuvoCrewDollState.Water, d.State);
                worstChest = MathF.Max(worstChest, MathF.Abs(d.Chest.Y - inputs.SurfaceAt(d.Chest.X)));
                worstHead = MathF.Min(worstHead, d.Head.Y - inputs.SurfaceAt(d.Head.X));
            }

            inputs.BeginFrame();
            Sea(t + dt);
        }

        Assert.True(worstChest < 0.25f, $"{name}: the chest strayed {worstChest:0.00} m from the surface");
        Assert.True(worstHead > 0.1f, $"{name}: the head went {-worstHead:0.00} m under the surface");
    }
}
