using Divuvo.Hud.Tools;
using Divuvo.Tests.Localisation;
using Divuvo.Tools;

namespace Divuvo.Tests.Hud;

/// <summary>The quick slots' short names in the four base languages: a slot shows the short name where the tool has
/// one, and the short name is the one the dock's table gives (it once read "Flame" and "Hole" for the flamethrower and
/// the black hole).</summary>
[Collection(LocalisationCollection.Name)]
public sealed class QuickDockLabelTests
{
    private static readonly DivuvoToolSelection[] Shortened =
    [
        DivuvoToolSelection.Move, DivuvoToolSelection.DragAll, DivuvoToolSelection.DragHeld, DivuvoToolSelection.FuseBomb,
        DivuvoToolSelection.FoamBomb, DivuvoToolSelection.LiftField, DivuvoToolSelection.DustWave, DivuvoToolSelection.AcidCloud,
        DivuvoToolSelection.Flamethrower, DivuvoToolSelection.BlackHole, DivuvoToolSelection.SkyBombs,
    ];

    [Theory]
    [InlineData("en", "Move|Drag all|Drag held|TNT|Water bomb|Antigravity|Snap|Acid|Flamethrower|Black hole|Bombs")]
    [InlineData("ru", "Двигать|Двигать всё|Захват|TNT|Водобомба|Антиграв|Щелчок|Кислота|Огнемёт|Чёрная дыра|Бомбы")]
    [InlineData("pl", "Przesuń|Rusz całość|Chwyt|TNT|Bomba wodna|Antygraw|Pstryk|Kwas|Miotacz ognia|Czarna dziura|Bomby")]
    [InlineData("de", "Bewegen|Alle bewegen|Griff|TNT|Wasserbombe|Antigrav|Schnipp|Säure|Flammenwerfer|Schwarzes Loch|Bomben")]
    public void EachShortenedToolShowsItsShortName(string language, string expected)
    {
        TextState.Reset(language);
        Assert.Equal(expected, string.Join('|', Shortened.Select(tool => DivuvoQuickDock.Label((int)tool))));
    }
}
