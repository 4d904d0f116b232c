using Divuvo.Hud.Main;
using Divuvo.Localisation;
using Divuvo.Tests.Localisation;

namespace Divuvo.Tests.Hud;

/// <summary>The line under the tool in hand on the bar: in capitals in the language in force, made again only for another
/// language or count.</summary>
[Collection(LocalisationCollection.Name)]
public sealed class ToolUsageLineTests
{
    [Theory]
    [InlineData("en", false, false, 0u, "SELECTED")]
    [InlineData("en", true, true, 3u, "RESUME TO USE")]
    [InlineData("en", false, true, 2u, "ACTIVE 2")]
    [InlineData("de", false, false, 0u, "AUSGEWÄHLT")]
    [InlineData("de", true, false, 0u, "ZUM BENUTZEN FORTSETZEN")]
    [InlineData("de", false, true, 1u, "AKTIV 1")]
    [InlineData("ru", false, true, 4u, "ИДЁТ 4")]
    public void TheLineUnderTheToolSpeaksThePlayersLanguage(string language, bool paused, bool triggerBomb, uint placed, string expected)
    {
        TextState.Reset(language);
        Assert.Equal(expected, new DivuvoToolUsageLine().For(paused, triggerBomb, placed));
    }

    /// <summary>The big wave key's line without the shell: out of reach, running or ready, in the player's language.</summary>
    [Theory]
    [InlineData("en", true, true, "UNAVAILABLE")]
    [InlineData("en", false, true, "ACTIVE")]
    [InlineData("en", false, false, "READY")]
    [InlineData("de", false, false, "BEREIT")]
    public void TheHeroWaveLineSaysWhetherTheWaveCanBeAskedFor(string language, bool unavailable, bool running, string expected)
    {
        TextState.Reset(language);
        Assert.Equal(expected, new DivuvoToolUsageLine().HeroWave(unavailable, running));
    }

    [Fact]
    public void ANewLanguageOrCountMakesANewLineAndASteadyOneNone()
    {
        TextState.Reset("en");
        var line = new DivuvoToolUsageLine();
        string first = line.For(false, true, 2);
        Assert.Same(first, line.For(false, true, 2));
        Assert.Equal("ACTIVE 3", line.For(false, true, 3));

        ReferenceUiText.SetLanguage("de");
        Assert.Equal("AKTIV 3", line.For(false, true, 3));
        Assert.Equal("AUSGEWÄHLT", line.For(false, false, 3));
    }
}
