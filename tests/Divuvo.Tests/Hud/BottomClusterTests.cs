using Divuvo.Engine.UI;
using Divuvo.Hud.Main;
using Divuvo.Hud.Shot;

namespace Divuvo.Tests.Hud;

/// <summary>The row right of the Ships key: its pitch from the key left of the Ships key, and its slots.</summary>
public sealed class BottomClusterTests
{
    private static readonly UiRect Ships = new(0.2f, 0.02f, 0.05f, 0.09f);

    // (restart key or none, helm key or none, expected pitch): the nearer of the two keys left of Ships gives the
    // distance from its right edge to the Ships key's right edge; a key not clearly left of Ships (within a twentieth
    // of its width) does not count, and without one the pitch is 1.12 Ships widths.
    public static TheoryData<UiRect?, UiRect?, float> Pitches => new()
    {
        { new UiRect(0.14f, 0.02f, 0.05f, 0.09f), null, 0.06f },
        { new UiRect(0.08f, 0.02f, 0.05f, 0.09f), new UiRect(0.14f, 0.02f, 0.05f, 0.09f), 0.06f },
        { new UiRect(0.14f, 0.02f, 0.05f, 0.09f), new UiRect(0.08f, 0.02f, 0.05f, 0.09f), 0.06f },
        { null, new UiRect(0.13f, 0.02f, 0.05f, 0.09f), 0.07f },
        { new UiRect(0.199f, 0.02f, 0.05f, 0.09f), null, 0.056f },
        { null, null, 0.056f },
        { new UiRect(0.10f, 0.02f, 0.16f, 0.09f), null, 0.056f },
    };

    [Theory]
    [MemberData(nameof(Pitches))]
    public void ThePitchIsTheStepFromTheNearerKeyLeftOfShips(UiRect? restart, UiRect? control, float expected)
    {
        Assert.Equal(expected, DivuvoBottomCluster.Pitch(Ships, restart, control), 4);
    }

    [Fact]
    public void ASlotIsTheShipsKeyMovedRightByWholePitches()
    {
        UiRect third = DivuvoBottomCluster.Slot(Ships, 0.06f, 3);
        Assert.True(DivuvoShotView.Same(third, new UiRect(0.38f, 0.02f, 0.05f, 0.09f)), third.ToString());
        Assert.True(DivuvoShotView.Same(DivuvoBottomCluster.Slot(Ships, 0.06f, 0), Ships));
    }

    [Theory]
    [InlineData(DivuvoWorldsDockButton.IconResource, Divuvo.Hud.Skin.DivuvoHudGlyph.Environment)]
    [InlineData(DivuvoShipyardTile.IconResource, Divuvo.Hud.Skin.DivuvoHudGlyph.Ship)]
    public void TheRowKeysShippedIconsAreWhatThePainterWrites(string resource, Divuvo.Hud.Skin.DivuvoHudGlyph glyph)
    {
        byte[] png = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Resources", resource + ".png"));
        Divuvo.Engine.Graphics.CpuImage image = Divuvo.Engine.Graphics.CpuImage.DecodePng(png, "icon");
        image.FlipVertical();
        Assert.Equal((DivuvoRowKey.IconSize, DivuvoRowKey.IconSize), (image.Width, image.Height));
        Assert.True(Divuvo.Hud.Skin.DivuvoHudSkin.PaintGlyph(glyph, DivuvoRowKey.IconSize).AsSpan().SequenceEqual(image.Pixels),
            "run tools/EffectTextures to write the icon again");
    }
}
