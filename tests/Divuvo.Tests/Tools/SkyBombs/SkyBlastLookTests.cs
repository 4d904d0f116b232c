using System.Numerics;
using Divuvo.Tools.Explosives;
using Divuvo.Tools.Host;

namespace Divuvo.Tests.Tools.SkyBombs;

/// <summary>The mist and thud looks of the blasts: a mist's half ring grows from 0.9 to 3.9 times its radius as it
/// fades, its seven puffs and ten droplets; a thud's flash, eight dust puffs and chips thrown at 22 to 52 m/s
/// whatever its size, each chip gone by its own life; a splash's column while it stands, and its drops never under the sea.</summary>
public sealed class SkyBlastLookTests
{
    private static float HalfWidth(DivuvoSkyBombVfx vfx, int quad)
    {
        ReadOnlySpan<Divuvo.Presentation.DivuvoToolQuadLayer.Vertex> v = vfx.Effects.Vertices.Slice(4 * quad, 4);
        return MathF.Abs(v[1].Position.X - v[0].Position.X) / 2f;
    }

    [Theory]
    [InlineData(0f, 0.9f)]
    [InlineData(0.9f, 3.9f)]
    public void AMistsHalfRingGrowsAsItFades(float age, float widths)
    {
        using var vfx = new DivuvoSkyBombVfx(shaders: null);
        vfx.Begin();
        DivuvoToolBlasts.DrawSkyMist(vfx, new DivuvoSkyBlast { At = new Vector2(5f, 1f), Radius = 4f, Age = age, Seed = 0.4f, Kind = 1 }, Vector4.One);
        Assert.Equal(1 + 7 + 10, vfx.Effects.Used);
        Assert.Equal(widths * 4f, HalfWidth(vfx, 0), 3);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(20f)]
    public void AThudsChipsFlyAsFastWhateverItsSize(float radius)
    {
        using var vfx = new DivuvoSkyBombVfx(shaders: null);
        vfx.Begin();
        var thud = new DivuvoSkyBlast { At = Vector2.Zero, Radius = radius, Age = 0.01f, Seed = 0.7f, Kind = 3 };
        DivuvoToolBlasts.DrawSkyThud(vfx, thud, Vector4.One);
        // Two flash quads, eight dust puffs and all nine chips at 0.01 s.
        Assert.Equal(2 + 8 + 9, vfx.Effects.Used);
        Vector2 raised = new(0f, 0.3f * radius);
        for (int chip = 10; chip < 19; chip++)
        {
            ReadOnlySpan<Divuvo.Presentation.DivuvoToolQuadLayer.Vertex> v = vfx.Effects.Vertices.Slice(4 * chip, 4);
            Vector2 centre = new((v[0].Position.X + v[2].Position.X) / 2f, (v[0].Position.Y + v[2].Position.Y) / 2f);
            // The streak's middle lies 2.6 m behind the chip, which has flown speed × 0.01 s from its start.
            float flown = 2.6f - Vector2.Distance(centre, raised);
            Assert.InRange(flown / 0.01f, 21.5f, 52.5f);
        }

        vfx.Begin();
        DivuvoToolBlasts.DrawSkyThud(vfx, thud with { Age = 0.56f }, Vector4.One);
        Assert.Equal(8, vfx.Effects.Used);
    }

    [Theory]
    [InlineData(0.3f, false, 3 + 1, true)]
    [InlineData(0.3f, true, 1, true)]
    [InlineData(1.85f, false, 0, false)]
    public void ASplashsColumnStandsWhileItLivesAndItsDropsStayAboveTheSea(float age, bool low, int back, bool column)
    {
        using var vfx = new DivuvoSkyBombVfx(shaders: null);
        vfx.Begin();
        var splash = new DivuvoSkyBlast { At = new Vector2(0f, -1f), Radius = 56f, Age = age, Seed = 0.2f, Kind = 4 };
        DivuvoToolBlasts.DrawSkySplash(vfx, splash, Vector4.One, low);
        Assert.Equal(3, vfx.Marks.Used);
        Assert.Equal(back, vfx.Back.Used);
        int front = column ? 3 + 1 : 0;
        Assert.InRange(vfx.Effects.Used - front, 0, low ? 3 : 6);
        ReadOnlySpan<Divuvo.Presentation.DivuvoToolQuadLayer.Vertex> v = vfx.Effects.Vertices;
        for (int drop = front; drop < vfx.Effects.Used; drop++)
        {
            float y = (v[4 * drop].Position.Y + v[4 * drop + 2].Position.Y) / 2f;
            Assert.True(y > splash.At.Y, $"drop {drop} at {y}, under the sea at {splash.At.Y}");
        }
    }

    // At 0.8 s a fire has no flash left, every spark is out, every shard and chunk still flies and its flames burn:
    // front = flame glow + two quads a tongue + five a chunk (four trail puffs and the chunk) + one a shard.
    [Theory]
    [InlineData(false, false, 1, 1 + 2 * 6 + 5 * 2 + 14, 3)]
    [InlineData(false, true, 1, 1 + 2 * 3 + 5 * 1 + 7, 0)]
    [InlineData(true, true, 1, 1 + 2 * 3 + 5 * 3 + 7, 0)]
    [InlineData(true, true, 5, 1 + 2 * 3 + 5 * 3 + 7, 0)]
    public void AFiresPiecesFollowItsAccentAndTheTier(bool accent, bool low, int fires, int front, int back)
    {
        using var vfx = new DivuvoSkyBombVfx(shaders: null);
        vfx.Begin();
        var fire = new DivuvoSkyBlast { At = new Vector2(3f, 2f), Radius = 20.8f, Age = 0.8f, Seed = 0.31f, Kind = 0, Accent = accent };
        DivuvoToolBlasts.DrawSkyFire(vfx, fire, Vector4.One, low, fires);
        Assert.Equal(front, vfx.Effects.Used);
        Assert.Equal(back, vfx.Back.Used);
    }

    [Fact]
    public void AnAccentedFireThrowsFiveChunksUnlessFiveFiresBurnAndFlashesItsDomeFirst()
    {
        int Front(int fires, float age)
        {
            using var vfx = new DivuvoSkyBombVfx(shaders: null);
            vfx.Begin();
            DivuvoToolBlasts.DrawSkyFire(vfx, new DivuvoSkyBlast { Radius = 20.8f, Age = age, Seed = 0.31f, Kind = 0, Accent = true }, Vector4.One, false, fires);
            return vfx.Effects.Used;
        }

        // Three chunks fewer, five quads each.
        Assert.Equal(3 * 5, Front(1, 0.8f) - Front(5, 0.8f));

        // At 0.1 s the core and ground flashes shine (five quads), the dome stands (one), no flames yet; the chunks have
        // one trail puff each and the shards and sparks all fly: the plain fire has no dome, its two chunks one puff.
        using var plain = new DivuvoSkyBombVfx(shaders: null);
        plain.Begin();
        DivuvoToolBlasts.DrawSkyFire(plain, new DivuvoSkyBlast { Radius = 20.8f, Age = 0.1f, Seed = 0.31f, Kind = 0 }, Vector4.One, false, 1);
        Assert.Equal(5 + 2 * 2 + 14 + 12, plain.Effects.Used);
        Assert.Equal(5 + 1 + 5 * 2 + 14 + 12, Front(1, 0.1f));
    }

    [Theory]
    [InlineData(0.5f, false, 7 * 2 + 8 + 7)]
    [InlineData(0.5f, true, 5 * 2 + 5 + 4)]
    [InlineData(2.7f, false, 0)]
    public void AFountainsColumnStandsUntilItHasFaded(float age, bool low, int back)
    {
        using var vfx = new DivuvoSkyBombVfx(shaders: null);
        vfx.Begin();
        var fountain = new DivuvoSkyBlast { At = new Vector2(0f, -0.5f), Radius = 30f, Age = age, Seed = 0.6f, Kind = 2 };
        DivuvoToolBlasts.DrawSkyFountain(vfx, fountain, Vector4.One, low);
        Assert.Equal(back, vfx.Back.Used);
        ReadOnlySpan<Divuvo.Presentation.DivuvoToolQuadLayer.Vertex> v = vfx.Back.Vertices;
        for (int q = 0; q < vfx.Back.Used; q++)
        {
            float top = MathF.Max(MathF.Max(v[4 * q].Position.Y, v[4 * q + 1].Position.Y), MathF.Max(v[4 * q + 2].Position.Y, v[4 * q + 3].Position.Y));
            Assert.True(top < fountain.At.Y + 1.3f * fountain.Radius, $"quad {q} reaches {top}, over the fountain's height");
        }
    }
}
