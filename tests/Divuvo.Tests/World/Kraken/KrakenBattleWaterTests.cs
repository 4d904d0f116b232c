using Divuvo.Engine.Graphics;
using Divuvo.Presentation;
using Divuvo.World.Kraken;

namespace Divuvo.Tests.World.Kraken;

/// <summary>The sea's look while the kraken fights at the surface, on real sea materials without a window: which water
/// takes the lite look with its shafts out, when the front body strip takes the plain look, and that every material
/// gets its own shafts and strip back when the battle leaves, and before a new sea's materials are switched.</summary>
public sealed class KrakenBattleWaterTests
{
    private static Material Sea(string strip, float shafts)
    {
        string resources = Path.Combine(AppContext.BaseDirectory, "Resources");
        string path = Path.Combine(resources, "Shaders", "Pelwick", "PelwickSea.glsl");
        var material = new Material(new Shader(ShaderSource.Parse(File.ReadAllText(path), path, ShaderRegistry.FolderSource(resources))));
        material.EnableKeyword(strip);
        DivuvoSea.SetShaftGain(material, shafts);
        return material;
    }

    private static (Material[] Front, Material[] Back) Seas() =>
        ([Sea(DivuvoSea.CrestKeyword, 0.7f), Sea(DivuvoSea.BodyKeyword, 0.5f)], [Sea(DivuvoSea.CrestKeyword, 0.4f), Sea(DivuvoSea.BodyKeyword, 0.3f)]);

    private static bool Lite(Material m) => m.IsKeywordEnabled(DivuvoKrakenBattleWater.LiteKeyword) && m.GetFloat(DivuvoSea.ShaftGain) == 0f;

    [Theory]
    // Mode: lite front, lite back, the front body strip plain.
    [InlineData("lite", true, false, false)]
    [InlineData("lite2", false, true, false)]
    [InlineData("both", true, true, false)]
    [InlineData("plain", true, true, true)]
    [InlineData("full", false, false, false)]
    public void TheBattleWaterSwitchesItsSeasAndPutsThemBack(string option, bool front, bool back, bool plain)
    {
        (Material[] f, Material[] b) = Seas();
        var water = new DivuvoKrakenBattleWater();
        water.Apply(DivuvoKrakenBattleWater.Parse(option), f, b);
        Assert.All(f, m => Assert.Equal(front, Lite(m)));
        Assert.All(b, m => Assert.Equal(back, Lite(m)));
        Assert.Equal(plain, f[1].IsKeywordEnabled(DivuvoSea.PlainKeyword));
        Assert.Equal(!plain, f[1].IsKeywordEnabled(DivuvoSea.BodyKeyword));
        // The crest is no body strip: it keeps its own look whatever the mode.
        Assert.True(f[0].IsKeywordEnabled(DivuvoSea.CrestKeyword) && !f[0].IsKeywordEnabled(DivuvoSea.PlainKeyword));
        Assert.True(b[1].IsKeywordEnabled(DivuvoSea.BodyKeyword) && !b[1].IsKeywordEnabled(DivuvoSea.PlainKeyword));

        water.PutBack();
        Assert.Equal(0, water.Switched);
        Assert.Equal([0.7f, 0.5f, 0.4f, 0.3f], f.Concat(b).Select(m => m.GetFloat(DivuvoSea.ShaftGain)));
        Assert.All(f.Concat(b), m => Assert.False(m.IsKeywordEnabled(DivuvoKrakenBattleWater.LiteKeyword)));
        Assert.True(f[1].IsKeywordEnabled(DivuvoSea.BodyKeyword) && !f[1].IsKeywordEnabled(DivuvoSea.PlainKeyword));
    }

    [Fact]
    public void ANewSeaOrAnotherFrontLookPutsTheOldSwitchBackFirst()
    {
        (Material[] f, Material[] b) = Seas();
        var water = new DivuvoKrakenBattleWater();
        water.Apply(DivuvoKrakenBattleWater.Parse("plain"), f, b);

        // The front look changes from plain to lite: the body strip is a body again, still lite.
        water.Apply(DivuvoKrakenBattleWater.Parse("both"), f, b);
        Assert.True(f[1].IsKeywordEnabled(DivuvoSea.BodyKeyword) && !f[1].IsKeywordEnabled(DivuvoSea.PlainKeyword));
        Assert.True(Lite(f[1]));

        // A new sea: the old materials have their shafts back before the new ones are switched.
        (Material[] f2, Material[] b2) = Seas();
        water.Apply(DivuvoKrakenBattleWater.Parse("both"), f2, b2);
        Assert.Equal([0.7f, 0.5f, 0.4f, 0.3f], f.Concat(b).Select(m => m.GetFloat(DivuvoSea.ShaftGain)));
        Assert.All(f.Concat(b), m => Assert.False(m.IsKeywordEnabled(DivuvoKrakenBattleWater.LiteKeyword)));
        Assert.All(f2.Concat(b2), m => Assert.True(Lite(m)));
        Assert.Equal(4, water.Switched);
    }
}
