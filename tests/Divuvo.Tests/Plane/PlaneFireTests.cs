using System.Numerics;
using Divuvo.Plane;
using Divuvo.World.Lights;

namespace Divuvo.Tests.Plane;

/// <summary>The plane's fire as it is drawn and lit: how a burn's flame flares up and dies down, and how the flames
/// of a pass gather into at most four orange lights.</summary>
public sealed class PlaneFireTests
{
    public static TheoryData<string, float, float, float, float> BurnCases => new()
    {
        // name, scale, age, life (0: burns on), flame scale
        { "just lit", 1f, 0f, 20f, 0f },
        { "an eighth of a second in, half up", 1f, 0.125f, 20f, 0.5f },
        { "burning at its scale", 0.7f, 3f, 20f, 0.7f },
        { "three quarters of a second before its end, half down", 1f, 19.25f, 20f, 0.5f },
        { "at its end", 1f, 20f, 20f, 0f },
        { "one that burns on never dies down", 1.1f, 500f, 0f, 1.1f },
    };

    [Theory]
    [MemberData(nameof(BurnCases))]
    public void ABurnsFlameFlaresUpInAQuarterSecondAndDiesDownOverItsLastSecondAndAHalf(string name, float scale, float age, float life, float flame)
    {
        Assert.True(MathF.Abs(flame - DivuvoPlaneDamage.BurnScale(scale, age, life)) < 1e-5f, name);
    }

    public static TheoryData<string, int[], int, int, int, int, int[], bool, int> SkyStrikeCases => new()
    {
        // name, burning points, burns before the bolt, engine before and after (0 running, 1 off, 2 damaged, 3 dead),
        // engine flame points, points still burning, engine flames put out, engine flame points left
        { "the round's first strike: its sparks go out", [7], 0, 0, 0, 6, [], false, 6 },
        { "a plane already burning keeps the burns it had", [3, 4, 7], 2, 0, 0, 6, [3, 4], false, 6 },
        { "a first bolt biting by the engine: its burn and the damaged engine's flames", [3, 9], 1, 0, 2, 6, [3], true, 0 },
        { "the strike that kills a damaged engine", [], 0, 2, 3, 6, [], true, 0 },
        { "an engine already dead keeps the flames it had", [], 0, 3, 3, 6, [], false, 6 },
        { "an engine with no flame points has none to put out", [], 0, 0, 2, 0, [], false, 0 },
    };

    [Theory]
    [MemberData(nameof(SkyStrikeCases))]
    public void ASkyStrikePutsOutOnlyWhatItsOwnBoltSetAlight(string name, int[] burning, int burnsBefore, int engineBefore, int engineNow,
        int flamePoints, int[] left, bool tonguesOut, int flamesLeft)
    {
        var burns = new List<int>(burning);
        var flames = new List<int>(Enumerable.Range(100, flamePoints));
        int removed = DivuvoPlaneDamage.NoFire(burns, flames, burnsBefore, engineBefore, engineNow, out bool tongues);
        Assert.True(burning.Length - left.Length == removed, name);
        Assert.True(left.SequenceEqual(burns), name);
        Assert.True(tonguesOut == tongues, name);
        Assert.True(flamesLeft == flames.Count, name);
    }

    [Fact]
    public void FlamesGatherIntoAtMostFourLightsEachWeightedByItsFlames()
    {
        var damage = new DivuvoPlaneDamage();
        // Two flames 10 m apart make one fire; a faint one weighs a fifth; the fifth fire far off finds no light.
        damage.FireLighting.FireLightFlame(new Vector2(0f, 0f), 1f);
        damage.FireLighting.FireLightFlame(new Vector2(10f, 6f), 1f);
        damage.FireLighting.FireLightFlame(new Vector2(40f, 0f), 0.05f);
        damage.FireLighting.FireLightFlame(new Vector2(80f, 0f), 1f);
        damage.FireLighting.FireLightFlame(new Vector2(120f, 0f), 1f);
        damage.FireLighting.FireLightFlame(new Vector2(160f, 0f), 4f);
        var lights = new DivuvoEventLights { Limit = 8, ExtraLights = damage.AddFireLights };
        lights.Update([], 0, [], 0, [], 0, 0f);

        Assert.Equal(4, lights.PublishedCount);
        Assert.StartsWith("fires=4 r_max=14.9 i_max=", damage.FireLights, StringComparison.Ordinal);
        Assert.Contains(" weight_max=2.00 ", damage.FireLights, StringComparison.Ordinal);
        var published = Enumerable.Range(0, 4).Select(lights.PublishedPosition).ToList();
        Assert.DoesNotContain(published, p => p.X > 150f);
        Vector4 joined = published.Single(p => p.X < 20f);
        float flicker = 0.85f + (0.15f * MathF.Sin((0.37f * 5f) + (0.61f * 3f)));
        Assert.Equal(5f, joined.X, 3);
        Assert.Equal(5f, joined.Y, 3);
        Assert.Equal(10f + (3.5f * MathF.Sqrt(2f)), joined.Z, 3);
        Assert.Equal(0.18f * MathF.Sqrt(2f) * flicker, joined.W, 3);
        Vector4 faint = published.Single(p => p.X == 40f);
        Assert.Equal(10f + (3.5f * MathF.Sqrt(0.2f)), faint.Z, 3);

        // A pass without flames lights nothing.
        var dark = new DivuvoPlaneDamage();
        lights.ExtraLights = dark.AddFireLights;
        lights.Update([], 0, [], 0, [], 0, 0f);
        Assert.Equal(0, lights.PublishedCount);
        Assert.StartsWith("fires=0 ", dark.FireLights, StringComparison.Ordinal);
    }

    public static TheoryData<string, bool, float[], float, int[]> TrailCases => new()
    {
        // name, dark, engine x of each call (a negative one: a hold at minus it), the least way a call, puffs laid by each call
        { "dark smoke every 2.6 m", true, [0f, 5.3f, 6.6f, 7.9f], 0f, [0, 2, 0, 1] },
        { "light smoke every 3.2 m, the rest owed", false, [0f, 10f, 10.8f, 13f], 0f, [0, 3, 0, 1] },
        { "a jump over 12 m lays nothing along it", true, [0f, 12.5f, 15.2f], 0f, [0, 0, 1] },
        { "a hold moves the start without smoke", true, [1f, -100f, 102.7f], 0f, [0, 0, 1] },
        { "a wreck standing still smokes by its least way", true, [0f, 0f, 0f, 0f], 1.4f, [0, 1, 0, 1] },
        { "at most twelve puffs a call", true, [0f, 0f], 50f, [12, 12] },
    };

    [Theory]
    [MemberData(nameof(TrailCases))]
    public void AHurtEngineTrailsPuffsByTheWayItTravels(string name, bool dark, float[] xs, float least, int[] laid)
    {
        var damage = new DivuvoPlaneDamage();
        var got = new int[xs.Length];
        for (int i = 0; i < xs.Length; i++)
        {
            if (xs[i] < 0f)
            {
                damage.Smoke.PlaneSmokeTrailHold(new Vector2(-xs[i], 50f));
                continue;
            }

            got[i] = damage.Smoke.PlaneSmokeTrail(new Vector2(xs[i], 50f), dark, least, new Vector2(60f, 0f), impacted: least > 0f);
        }

        Assert.True(laid.SequenceEqual(got), $"{name}: laid {string.Join(",", got)}");
        Assert.Equal(laid.Sum(), damage.Smoke.Puffs.Made);
        Assert.Equal(laid.Sum(), damage.Smoke.TrailPuffs);
    }
}
