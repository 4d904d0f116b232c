/*
 * Drives DivuvoEventLights.Update with hand-made blasts, flames and bolts, then reads the result
 * from the published lights and the shader globals. A published position packs x, y, reach and
 * intensity into one vector, and the colour comes separately with a W of 1. Index 0 is the
 * strongest light, so the tests with a single source look only there. Since the globals outlive
 * each test, every test makes its own lights and updates them before reading.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Tests.Support;
using Divuvo.World.Lights;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.World.Lights;

/// <summary>
/// The event lights without a window (a view of no size, so no grid is baked): which candidates the streams give, how
/// the strongest few are published, and when nothing is uploaded. The published lights are shader globals of the whole
/// process, so these run one at a time with the window tests.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class EventLightsTests
{
    /// <summary>
    /// Twenty blasts are offered each time, so only the limit can hold the count down: -3 is taken
    /// as 0, and 12 is cut to 8.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    [InlineData(3, 3)]
    [InlineData(8, 8)]
    [InlineData(12, 8)]
    public void TheLimitCapsThePublishedLightsAtEight(int limit, int published)
    {
        var lights = new DivuvoEventLights { Limit = limit };
        lights.Update(Blasts(20), 20, [], 0, [], 0, 0f);
        Assert.Equal(published, lights.PublishedCount);
        // The shader's count must agree with the object's own, or the shader would read a
        // different number of lights than were published.
        Assert.Equal(published, (int)Shader.GetGlobalFloat(DivuvoEventLights.CountProperty));
    }

    [Fact]
    public void OnlyTheFirst64CandidatesOfAFrameCountAndTheStrongestArePublishedFirst()
    {
        // Each blast's CenterX is its index, which lets the checks below tell which blast became
        // which light.
        ExplosionRenderSpec[] blasts = Blasts(65);
        // The 65th would be the strongest of all, but there is no room left for it.
        blasts[64].QuadRadius = 50f;
        blasts[10].QuadRadius = 20f;
        blasts[30].QuadRadius = 20f;
        var lights = new DivuvoEventLights { Limit = 8 };
        lights.Update(blasts, 65, [], 0, [], 0, 0f);
        // The cut at 64 comes before the ranking, in stream order, so even the largest blast is
        // lost when it arrives too late.
        Assert.Equal(64, lights.CandidateCount);
        // Equal scores: the earlier blast goes first.
        Assert.Equal(blasts[10].CenterX, lights.PublishedPosition(0).X);
        Assert.Equal(blasts[30].CenterX, lights.PublishedPosition(1).X);
        // A quad radius of 20 reaches 100, while the 0.5 of the next test reaches 12, so the reach
        // is not one fixed multiple of the radius.
        Assert.Equal(100f, lights.PublishedPosition(0).Z);
    }

    /// <summary>
    /// Style 0 at progress 0.5 has half left, so its intensity is 1.3 × 0.5² = 0.325. Its green and
    /// blue also drop by 0.22 × progress, here from 0.7 and 0.38 to 0.59 and 0.27. Style 7 gives
    /// the numbers of the same formula: 1.3 × 0.8² = 0.832.
    /// </summary>
    [Theory]
    [InlineData(0u, 0f, 1f, 0.7f, 0.38f, 1.3f)]
    [InlineData(0u, 0.5f, 1f, 0.59f, 0.27f, 0.325f)]
    [InlineData(2u, 0f, 0.8f, 0.9f, 1f, 0.6f)]
    [InlineData(3u, 0f, 1f, 0.82f, 0.3f, 1.2f)]
    [InlineData(7u, 0.2f, 1f, 0.656f, 0.336f, 0.832f)]
    public void ABlastLightsByItsStyleAndFadesAsTheSquareOfWhatIsLeft(uint style, float progress, float r, float g, float b, float intensity)
    {
        var lights = new DivuvoEventLights { Limit = 8 };
        lights.Update([new ExplosionRenderSpec { BlastStyle = style, CenterX = 3f, CenterY = 4f, QuadRadius = 0.5f, Progress = progress }], 1, [], 0, [], 0, 0f);
        Assert.Equal(new Vector4(3f, 4f, 12f, intensity), Round(lights.PublishedPosition(0)));
        Assert.Equal(new Vector4(r, g, b, 1f), Round(lights.PublishedColour(0)));
    }

    /// <summary>
    /// Full strength holds up to progress 0.3125, then what is left of the remaining 0.6875 counts
    /// as a cube: at 0.65625 half is left, so 1.8 × 0.5³ = 0.225. At 0.98 the cube leaves under
    /// 0.0001, too faint to be published at all. A RenderProgress of 0.99 or a type of 1 gives no
    /// light either.
    /// </summary>
    [Theory]
    [InlineData(2u, 0.3125f, 1f, 1.8f)]
    [InlineData(2u, 0.1f, 1f, 1.8f)]
    [InlineData(2u, 0.65625f, 1f, 0.225f)]
    [InlineData(2u, 0.3125f, 0.99f, 0f)]
    [InlineData(1u, 0.3125f, 1f, 0f)]
    [InlineData(2u, 0.98f, 1f, 0f)]
    public void OnlyANearBoltThatTouchedDownLightsAndItDiesAwayAsACube(uint type, float progress, float drawn, float intensity)
    {
        var lights = new DivuvoEventLights { Limit = 8 };
        lights.Update([], 0, [], 0, [new LightningRenderSpec { Type = type, PositionX = -5f, PositionY = 1f, Progress = progress, RenderProgress = drawn }], 1, 0f);
        // With no light published there is no entry 0 to compare, so the dark cases end at the
        // count.
        Assert.Equal(intensity > 0f ? 1 : 0, lights.PublishedCount);
        if (intensity > 0f)
        {
            Assert.Equal(new Vector4(-5f, 1f, 90f, intensity), Round(lights.PublishedPosition(0)));
            Assert.Equal(new Vector4(DivuvoEventLights.LightningColour, 1f), lights.PublishedColour(0));
        }
    }

    [Fact]
    public void FlamesGatherIntoFlickeringClustersThatTurnGreenWhereTheFireIsAlien()
    {
        ShipFlameRenderSpec[] flames = new ShipFlameRenderSpec[18];
        // Two flames 13.9 m apart in both axes make one cluster; sixteen more far apart fill the rest, the last ignored.
        flames[0] = new ShipFlameRenderSpec { BaseCenterX = 0f, BaseCenterY = 0f, Scale = 1f };
        flames[1] = new ShipFlameRenderSpec { BaseCenterX = 13.9f, BaseCenterY = 13.9f, Scale = 3f };
        for (int i = 2; i < flames.Length; i++)
        {
            // Flames 2 to 17 stand 100 m apart and would make sixteen clusters beside the joined
            // one, seventeen in all. Flame 17 at x 1700 is the one left out.
            flames[i] = new ShipFlameRenderSpec { BaseCenterX = 100f * i, BaseCenterY = 0f, Scale = 0.1f };
        }
        var lights = new DivuvoEventLights { Limit = 8, AlienFireAt = (x, _) => x > 1000f ? 1f : 0f };
        lights.Update([], 0, flames, flames.Length, [], 0, 0f);
        Assert.DoesNotContain(Enumerable.Range(0, lights.PublishedCount).Select(lights.PublishedPosition), p => p.X > 1650f);
        Assert.Equal(16, lights.CandidateCount);
        // The joined cluster: weight 4, centre weighted to (10.425, 10.425), light 2 m above it.
        float flicker = 0.85f + 0.15f * MathF.Sin(0.37f * 10.425f + 0.61f * 10.425f);
        // Scale is the weight: (0 × 1 + 13.9 × 3) / 4 = 10.425. The flicker here depends on the
        // place alone, which keeps the expected intensity fixed.
        Assert.Equal(Round(new Vector4(10.425f, 12.425f, 17f, 0.36f * flicker)), Round(lights.PublishedPosition(0)));
        // The joined cluster lies below x 1000, where AlienFireAt gives 0, so it keeps the orange
        // of ordinary fire.
        Assert.Equal(new Vector4(1f, 0.55f, 0.22f, 1f), Round(lights.PublishedColour(0)));
        // Passed alone, the flame ignored before now gets a cluster, and at x 1700 AlienFireAt
        // gives 1, so it burns green.
        lights.Update([], 0, flames.AsSpan(17), 1, [], 0, 0f);
        Assert.Equal(new Vector4(0.35f, 1f, 0.45f, 1f), Round(lights.PublishedColour(0)));
    }

    [Fact]
    public void BrightAmbienceDimsTheLightsAndExtraLightsJoinTheCandidates()
    {
        var lights = new DivuvoEventLights { Limit = 8, AmbientLight = 1f };
        // The callback runs inside Update and adds to the same candidates. Its second light has no
        // reach and its third a negative intensity, so only the first survives.
        lights.ExtraLights = l =>
        {
            l.AddCandidate(1f, 2f, 20f, 2f, 1f, 0f, 0f);
            l.AddCandidate(0f, 0f, 0f, 1f, 1f, 1f, 1f);
            l.AddCandidate(0f, 0f, 5f, -1f, 1f, 1f, 1f);
        };
        lights.Update([], 0, [], 0, [], 0, 0f);
        Assert.Equal(1, lights.PublishedCount);
        // Full ambient light leaves 0.35 of the intensity: 2 × 0.35 = 0.7.
        Assert.Equal(new Vector4(1f, 2f, 20f, 0.7f), Round(lights.PublishedPosition(0)));
    }

    [Fact]
    public void ADisabledOrEmptySetIsUploadedOnceAndThenLeftAlone()
    {
        var lights = new DivuvoEventLights { Limit = 8 };
        lights.Update(Blasts(2), 2, [], 0, [], 0, 0f);
        Assert.Equal(2, lights.PublishedCount);
        // A view of no height leaves the grid unbaked while the lights are published.
        Assert.Equal(0, lights.GridUploadCount);
        // The first update after switching off must still upload, to take the two lights out of
        // the shader.
        lights.Enabled = false;
        lights.Update(Blasts(2), 2, [], 0, [], 0, 0f);
        Assert.Equal(0, lights.PublishedCount);
        Assert.Equal(0f, Shader.GetGlobalFloat(DivuvoEventLights.CountProperty));
        Assert.False(Shader.IsKeywordEnabled(DivuvoEventLights.LitKeyword), "the hull still reads the grid with nothing lit");
        // Nothing more is uploaded while nothing is lit.
        Shader.SetGlobalFloat(DivuvoEventLights.CountProperty, 99f);
        // The 99 planted in the global is a marker: if this update or Clear uploaded anything, it
        // would be overwritten.
        lights.Update(Blasts(2), 2, [], 0, [], 0, 0f);
        lights.Clear();
        Assert.Equal(99f, Shader.GetGlobalFloat(DivuvoEventLights.CountProperty));
        lights.Enabled = true;
        // Switching on again must overwrite the marker and restore the keyword, so the skipping
        // ends with the first light.
        lights.Update(Blasts(1), 1, [], 0, [], 0, 0f);
        Assert.Equal(1f, Shader.GetGlobalFloat(DivuvoEventLights.CountProperty));
        Assert.True(Shader.IsKeywordEnabled(DivuvoEventLights.LitKeyword), "a blast lights nothing on the hull");
    }

    /// <summary>
    /// Equal radius and zero progress give all blasts the same score, so a test makes one stronger
    /// by changing its radius.
    /// </summary>
    private static ExplosionRenderSpec[] Blasts(int n) =>
        Enumerable.Range(0, n).Select(i => new ExplosionRenderSpec { CenterX = i, CenterY = 0f, QuadRadius = 2f, Progress = 0f }).ToArray();

    /// <summary>
    /// Four decimals absorb float error, so whole vectors can be compared with exact equality.
    /// </summary>
    private static Vector4 Round(Vector4 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4), MathF.Round(v.W, 4));
}
