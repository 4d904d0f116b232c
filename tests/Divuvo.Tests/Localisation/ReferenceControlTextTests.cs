using System.Globalization;
using Divuvo.Localisation;
using Divuvo.UI;

namespace Divuvo.Tests.Localisation;

[Collection(LocalisationCollection.Name)]
public class ReferenceControlTextTests
{
    [Theory]
    [InlineData("ru", "Стоп", "Стоп")]
    [InlineData("ru", "Не в таблице", "Не в таблице")] // Russian always gets its key back
    [InlineData("en", " уз", " kn")]
    [InlineData("en", "Фиксировать\nнаправление", "Lock\ndirection")]
    [InlineData("en", "Скорость: ", "Speed: ")]
    [InlineData("en", "Скорость:", "Скорость:")] // the trailing space is part of the key
    [InlineData("en", "Не в таблице", "Не в таблице")]
    [InlineData("pl", " уз", " w.")]
    [InlineData("de", "Самый полный вперёд", "Äußerste Kraft voraus")]
    [InlineData("ca", "Стоп", "Atura")] // the added language's own phrase
    public void PhraseLookupByRussianSource(string language, string russian, string expected)
    {
        TextState.Reset(language);
        ReferenceControlText.RefreshLanguage();
        Assert.Equal(expected, ReferenceControlText.T(russian));
    }

    [Fact]
    public void NullPhraseIsEmpty()
    {
        TextState.Reset("de");
        Assert.Equal(string.Empty, ReferenceControlText.T(null));
    }

    [Theory]
    [InlineData("en", DivuvoUiToolIconId.Anchor, "Anchor")]
    [InlineData("ru", DivuvoUiToolIconId.DustWave, "Щелчок")]
    [InlineData("pl", DivuvoUiToolIconId.SkyBombs, "Bomby z nieba")]
    [InlineData("de", DivuvoUiToolIconId.PixelTnt, "TNT-Würfel")]
    [InlineData("de", DivuvoUiToolIconId.Helicopter, "Hubschrauber")]
    [InlineData("ca", DivuvoUiToolIconId.Camera, "Càmera")] // the added language's own name
    [InlineData("es", DivuvoUiToolIconId.SkyBombs, "Bombas aéreas")]
    [InlineData("en", (DivuvoUiToolIconId)uint.MaxValue, "fallback")]
    [InlineData("en", (DivuvoUiToolIconId)51, "fallback")]
    [InlineData("ru", (DivuvoUiToolIconId)int.MaxValue, "fallback")]
    public void ToolNameByIconId(string language, DivuvoUiToolIconId id, string expected)
    {
        TextState.Reset(language);
        ReferenceControlText.RefreshLanguage();
        Assert.Equal(expected, ReferenceControlText.ToolName(id, "fallback"));
    }

    [Theory]
    [InlineData("en", "UFO")]
    [InlineData("ru", "НЛО")]
    [InlineData("ca", "OVNI")]
    public void ChosenUfoRenamesTheHelicopterToolInEveryLanguage(string language, string expected)
    {
        TextState.Reset(language);
        ReferenceControlText.HelicopterNameKey = "heli_kind_ufo";
        try
        {
            Assert.Equal(expected, ReferenceControlText.ToolName(DivuvoUiToolIconId.Helicopter, "x"));
            Assert.NotEqual(expected, ReferenceControlText.ToolName(DivuvoUiToolIconId.Camera, "x"));
            ReferenceControlText.HelicopterNameKey = string.Empty;
            Assert.NotEqual("UFO", ReferenceControlText.ToolName(DivuvoUiToolIconId.Helicopter, "x"));
        }
        finally
        {
            ReferenceControlText.HelicopterNameKey = null;
        }
    }

    /// <summary>The ship control panel's own words for the engine order: STOP, or the direction, two spaces and the
    /// share of power, with FULL for the last detent either way, whatever the language (the helm presentation words
    /// the order in the player's language).</summary>
    [Theory]
    [InlineData("en", 0, "STOP")]
    [InlineData("en", 3, "AHEAD  60%")]
    [InlineData("en", 1, "AHEAD  20%")]
    [InlineData("en", 5, "AHEAD  FULL")]
    [InlineData("en", -5, "ASTERN  FULL")]
    [InlineData("en", -2, "ASTERN  40%")]
    [InlineData("de", 5, "AHEAD  FULL")]
    [InlineData("ru", -5, "ASTERN  FULL")]
    public void TheTelegraphOrderReadsInCapitalsWithFullAtTheLastDetent(string language, int step, string text)
    {
        TextState.Reset(language);
        Assert.Equal(text, Divuvo.Hud.Panels.DivuvoHudShipControlView.TelegraphCommandText(step));
    }

    /// <summary>The helm presentation's order: the stop word in the player's capitals, else the number of steps in
    /// the helm's cyan with an arrow toward its side.</summary>
    [Theory]
    [InlineData("en", 0, "STOP")]
    [InlineData("de", 0, "STOPP")]
    [InlineData("en", 3, "<color=#00DBF0>3</color> ›")]
    [InlineData("en", -5, "‹ <color=#00DBF0>5</color>")]
    public void TheHelmWordsTheOrderInThePlayersLanguage(string language, int step, string text)
    {
        TextState.Reset(language);
        Assert.Equal(text, Divuvo.Hud.Panels.DivuvoReferenceHelmView.TelegraphText(step));
    }

    [Fact]
    public void ChangingTheLanguageRefreshesTheCache()
    {
        TextState.Reset("en");
        Assert.Equal(1, ReferenceControlText.LanguageIndex);
        ReferenceUiText.SetLanguage("de");
        Assert.Equal(3, ReferenceControlText.LanguageIndex);
        Assert.Equal("Stopp", ReferenceControlText.T("Стоп"));
        ReferenceUiText.SetLanguage("ru");
        Assert.Equal(0, ReferenceControlText.LanguageIndex);
        ReferenceUiText.SetLanguage("ca");
        Assert.Equal(1, ReferenceControlText.LanguageIndex);
    }

    /// <summary>A panel that refreshes on a new language reads the tool names in it, even one that heard the change
    /// before the control texts were first asked for anything: their refresh is the first the change calls.</summary>
    [Fact]
    public void APanelRefreshingOnTheChangeReadsTheNewLanguagesToolNames()
    {
        TextState.Reset("en");
        string? seen = null;
        void Panel() => seen = ReferenceControlText.ToolName(DivuvoUiToolIconId.Saw, "?");
        ReferenceUiText.Changed += Panel;
        try
        {
            ReferenceUiText.SetLanguage("de");
            Assert.Equal("Säge", seen);
            ReferenceUiText.SetLanguage("fr");
            Assert.Equal(ReferenceUiLanguages.Find("fr")!.Tools[(int)DivuvoUiToolIconId.Saw], seen);
        }
        finally
        {
            ReferenceUiText.Changed -= Panel;
        }
    }

    [Fact]
    public void PolishSpeedReadoutHasADecimalCommaAndItsUnit()
    {
        TextState.Reset("pl");
        ReferenceControlText.RefreshLanguage();
        string readout = 12.34f.ToString("0.0", ReferenceControlText.Culture) + ReferenceControlText.T(" уз");
        Assert.Equal("12,3 w.", readout);
    }

    [Fact]
    public void EveryGameLanguageGetsCultureData()
    {
        foreach (string code in ReferenceUiText.Languages)
        {
            TextState.Reset(code);
            ReferenceControlText.RefreshLanguage();
            Assert.NotNull(ReferenceControlText.Culture);
        }

        TextState.Reset("de");
        ReferenceControlText.RefreshLanguage();
        Assert.Equal(new CultureInfo("de").Name, ReferenceControlText.Culture.Name);
    }
}
