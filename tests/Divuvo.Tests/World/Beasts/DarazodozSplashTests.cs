using System.Numerics;
using Divuvo.World.Beasts;
using Divuvo.Presentation.Effects;

namespace Divuvo.Tests.World.Beasts;

/// <summary>The splash layer's pool on the CPU (no window): sizes and lives as the callers give them, the limit of 24,
/// ageing, where water rises from, and the rebase.</summary>
public sealed class DarazodozSplashTests
{
    private static DivuvoDarazodozSplash Layer(Func<float, float>? sea = null) =>
        DivuvoDarazodozSplash.TryCreate(null, null, null, sea) ?? throw new InvalidOperationException("a CPU layer is always made");

    public static TheoryData<string, bool, float, float, float, uint> Sizes => new()
    {
        // name, water (Add) or fireball (AddBook), size or half size, life; expected half size, style
        { "a sky bomb's 56 m column", true, 56f, 2f, 56f / 2.8875f, 5u },
        { "a splash far too small keeps half a metre", true, 0.3f, 2f, 0.5f, 4u },
        { "a fireball of its own half size", false, 3.2f, 0.95f, 3.2f, 1u },
        { "a tiny fireball keeps half a metre", false, 0.1f, 0.95f, 0.5f, 1u },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void SplashesAndFireballsTakeTheirSizeAndStyle(string _, bool water, float size, float life, float half, uint style)
    {
        using DivuvoDarazodozSplash layer = Layer();
        if (water)
        {
            layer.Add(new Vector2(5f, 1f), size, life, column: style == 5);
        }
        else
        {
            layer.AddBook(new Vector2(5f, 1f), size, life, DivuvoDarazodozSplash.FireballStyle);
        }

        layer.Step(0f, 1f, Vector4.One);

        Assert.Equal(1, layer.Count);
        Assert.Equal(half, layer.Texels[0].Z, 4);
        Assert.Equal(style, (uint)layer.Texels[1].X);
        Assert.False(layer.HasRenderer);
    }

    [Fact]
    public void WaterRisesFromTheSeaUnderItAndFireballsAreNotCutWithoutASeaLevel()
    {
        using DivuvoDarazodozSplash withSea = Layer(x => 2f + 0.1f * x);
        withSea.Add(new Vector2(10f, 40f), 30f, 2f, column: false);
        withSea.Step(0f, 1f, Vector4.One);
        Assert.Equal(new Vector4(3f, 1f, 3f, 1f), new Vector4(withSea.Texels[0].Y, withSea.Texels[1].W, withSea.Texels[1].Z, withSea.Texels[1].W));

        using DivuvoDarazodozSplash without = Layer();
        without.Add(new Vector2(10f, -4f), 30f, 2f, column: true);
        without.AddBook(new Vector2(10f, 7f), 2f, 1f, DivuvoDarazodozSplash.FireballStyle);
        without.Step(0f, 1f, Vector4.One);
        // The water rises from the point given; the fireball has no sea to be cut at.
        Assert.Equal((-4f, -4f, 1f), (without.Texels[0].Y, without.Texels[1].Z, without.Texels[1].W));
        Assert.Equal((7f, 0f), (without.Texels[2].Y, without.Texels[3].W));
    }

    [Fact]
    public void TwentyFourLiveAtMostTheOldestMakesRoomAndEachLeavesAtTheEndOfItsLife()
    {
        using DivuvoDarazodozSplash layer = Layer();
        for (int i = 0; i < 25; i++)
        {
            layer.AddBook(new Vector2(i, 0f), 1f, i == 1 ? 0.05f : 1f + i, DivuvoDarazodozSplash.FireballStyle);
        }

        Assert.Equal((24, 1), (layer.Count, layer.Pushed));
        layer.Step(0.19f, 1f, Vector4.One);
        // Splash 0 was pushed out; splash 1 keeps the shortest life of 0.2 s for now.
        Assert.Equal((24, 1f), (layer.Count, layer.Texels[0].X));
        Assert.Equal(0.19f / 0.2f, layer.Texels[0].W, 4);

        layer.Step(0.02f, 1f, Vector4.One);
        Assert.Equal((23, 2f), (layer.Count, layer.Texels[0].X));

        layer.Rebase(-100f);
        layer.Step(0f, 1f, Vector4.One);
        Assert.Equal(-98f, layer.Texels[0].X);

        layer.AddBook(new Vector2(float.NaN, 0f), 1f, 1f, DivuvoDarazodozSplash.FireballStyle);
        Assert.Equal(23, layer.Count);
        layer.Clear();
        Assert.Equal(0, layer.Count);
    }
}
