/*
 * Checks the pictures the HUD skin makes in code, the component that keeps capsule ends round, and
 * the skin's lookup of resource pictures. The pixel tests read raw byte arrays from DivuvoHudSkin
 * and compare alpha values through the Alpha helper. The lookup tests rest on static state:
 * DivuvoHudSkin.InstallLoadHook forgets remembered misses and routes tool icons through the skin,
 * so these tests call it first and compare lookup counts as differences. The xUnit runner makes a
 * new instance for each test, so each one runs with its own headless EngineApp.
 */
using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Hud.Runtime;
using Divuvo.Hud.Skin;
using Divuvo.UI;

namespace Divuvo.Tests.Hud;

/// <summary>The skin's pictures drawn in code, pixel by pixel where their shapes say what a pixel must be; the
/// capsule's keeper; the resource pictures with their remembered misses and the tool icon route through the skin.</summary>
[Collection("ShipDataStatics")]
public sealed class HudSkinPictureTests : IDisposable
{
    private readonly EngineApp _app = new(new EngineOptions { Headless = true, ResourcesFolder = Path.Combine(AppContext.BaseDirectory, "Resources") });

    /// <summary>
    /// The override is static and outlives the instance, so it is cleared here; otherwise a later
    /// test would still get its tool icons through the skin.
    /// </summary>
    public void Dispose()
    {
        DivuvoUiAssetCatalog.ToolIconOverride = null;
        _app.Dispose();
    }

    /// <summary>
    /// Pixels lie row by row with four bytes each and alpha last. In the 260-wide pill, pixel (0,
    /// 14) has its alpha at (14 * 260 + 0) * 4 + 3 = 14563.
    /// </summary>
    private static int Alpha(byte[] pixels, int width, int i, int j) => pixels[((j * width) + i) * 4 + 3];

    [Fact]
    public void ThePillIsFullAlongItsStraightPartAndSoftOnlyAtItsRoundEnds()
    {
        byte[] pill = DivuvoHudSkin.PillPixels();
        Assert.Equal(260 * 30 * 4, pill.Length);
        // The ends have a radius of 15, half the height of 30, so columns 15 to 244 lie between
        // the two half circles and must be opaque in every row.
        for (int j = 0; j < 30; j++)
        {
            for (int i = 15; i <= 244; i++)
            {
                Assert.True(Alpha(pill, 260, i, j) == 255, $"straight part ({i}, {j})");
            }
        }

        // The corner pixel's centre is about 20.5 from the end's centre at (15, 15), well beyond
        // the radius of 15, so it stays clear.
        Assert.Equal((0, 0, 0, 0), (Alpha(pill, 260, 0, 0), Alpha(pill, 260, 259, 0), Alpha(pill, 260, 0, 29), Alpha(pill, 260, 259, 29)));
        // Pixel (0, 14) has its centre at (0.5, 14.5), about 14.51 from (15, 15). Radius minus
        // distance plus a half gives a coverage of 0.991, and 0.991 * 255 rounds to 253.
        Assert.Equal((253, 253, 253, 253), (Alpha(pill, 260, 0, 14), Alpha(pill, 260, 0, 15), Alpha(pill, 260, 259, 14), Alpha(pill, 260, 259, 15)));
        // Every pixel is white; a pixel whose centre lies on the rim is half covered, rounded half to even.
        Assert.All(Enumerable.Range(0, 260 * 30), p => Assert.Equal((255, 255, 255), (pill[p * 4], pill[(p * 4) + 1], pill[(p * 4) + 2])));
        var one = new byte[4];
        // Half coverage is 127.5 of 255, a tie that goes to the even 128; cutting off the fraction
        // would give 127.
        DivuvoHudSkin.Put(one, 1, 0, 0, 0.5f);
        Assert.Equal(128, one[3]);
    }

    [Fact]
    public void TheGradientsRunFromFullToClearAcrossTheirTexture()
    {
        byte[] up = DivuvoHudSkin.GradientPixels(DivuvoHudSkin.FadeUpCoverage);
        // Row 0 must be exactly full and row 63 exactly clear, so the fade reaches both extremes
        // within the texture's own pixels.
        Assert.All(Enumerable.Range(0, 64), i => Assert.Equal((255, 0), (Alpha(up, 64, i, 0), Alpha(up, 64, i, 63))));

        byte[] left = DivuvoHudSkin.GradientPixels(DivuvoHudSkin.FadeLeftCoverage);
        byte[] right = DivuvoHudSkin.GradientPixels(DivuvoHudSkin.FadeRightCoverage);
        Assert.Equal((0, 255), (Alpha(left, 64, 0, 20), Alpha(left, 64, 63, 20)));
        for (int j = 0; j < 64; j++)
        {
            for (int i = 0; i < 64; i++)
            {
                // Column i of one fade is held against column 63 - i of the other, so column 0
                // pairs with column 63.
                Assert.True(Alpha(left, 64, i, j) == Alpha(right, 64, 63 - i, j), $"mirror at ({i}, {j})");
            }
        }

        byte[] disc = DivuvoHudSkin.GradientPixels(DivuvoHudSkin.SoftDiscCoverage);
        // With an even width of 64 the centre falls between pixels 31 and 32, so four pixels share
        // it and all must be full.
        Assert.Equal((255, 255, 255, 255), (Alpha(disc, 64, 31, 31), Alpha(disc, 64, 32, 31), Alpha(disc, 64, 31, 32), Alpha(disc, 64, 32, 32)));
        Assert.Equal((0, 0, 0, 0), (Alpha(disc, 64, 0, 0), Alpha(disc, 64, 63, 0), Alpha(disc, 64, 0, 63), Alpha(disc, 64, 63, 63)));

        byte[] corner = DivuvoHudSkin.GradientPixels(DivuvoHudSkin.InnerCornerCoverage);
        Assert.Equal((0, 255), (Alpha(corner, 64, 0, 0), Alpha(corner, 64, 63, 63)));
    }

    [Fact]
    public void TheCapsuleIsFilledAndItsEdgeIsARingAtTheRim()
    {
        byte[] capsule = DivuvoHudSkin.DiscPixels(0f);
        // The argument is the ring's thickness in pixels, and 0 gives a filled disc. That is why
        // the centre pixel is opaque in one and clear in the other.
        byte[] edge = DivuvoHudSkin.DiscPixels(4f);
        Assert.Equal(255, Alpha(capsule, 128, 64, 64));
        Assert.Equal(0, Alpha(edge, 128, 64, 64));
        // 61.5 pixels right of the centre lies inside the 4-pixel ring.
        Assert.Equal(255, Alpha(edge, 128, 125, 64));
        // Borders of 63 on each side of the 128-pixel disc leave a 2-pixel middle to stretch, so
        // the slices keep the round ends whole.
        Assert.Equal(new Vector4(63, 63, 63, 63), DivuvoHudSkin.CapsuleEdge.Border);
    }

    [Fact]
    public void TheMoveGlyphHoldsUnderQuarterTurnsAndTheTurnGlyphIsClearAtItsCentre()
    {
        byte[] move = DivuvoHudSkin.StrokeGlyphPixels(0);
        for (int j = 0; j < 96; j++)
        {
            for (int i = 0; i < 96; i++)
            {
                // A quarter turn takes (i, j) to (95 - j, i), so the corner (0, 0) lands on (95,
                // 0). One alpha step of difference is allowed for rounding.
                int turned = Alpha(move, 96, 95 - j, i);
                Assert.True(Math.Abs(Alpha(move, 96, i, j) - turned) <= 1, $"quarter turn at ({i}, {j})");
            }
        }

        Assert.Equal(255, Alpha(move, 96, 48, 47));
        byte[] turn = DivuvoHudSkin.StrokeGlyphPixels(1);
        Assert.Equal(0, Alpha(turn, 96, 47, 47));
        Assert.Equal(0, Alpha(turn, 96, 48, 48));
    }

    [Fact]
    public void ACapsuleShapeKeepsTheEndsHalfCirclesAndWritesOnlyAChange()
    {
        RectTransform rect = RectTransform.Create("Pill Key");
        // The shorter side decides the ends: half of 42 is 21, and the 63-pixel border must shrink
        // to it, so the multiplier is 63 / 21 = 3.
        rect.SizeDelta = new Vector2(300f, 42f);
        Image image = rect.GameObject.AddComponent<Image>();
        DivuvoHudSkin.AsCapsule(image, edge: false);
        Assert.Same(DivuvoHudSkin.Capsule, image.Sprite);
        Assert.Equal((ImageType.Sliced, true), (image.Type, image.FillCenter));
        DivuvoHudSkin.CapsuleShape shape = Assert.IsType<DivuvoHudSkin.CapsuleShape>(rect.GameObject.GetComponent<DivuvoHudSkin.CapsuleShape>());
        // The test runs no frame, so it reports the size to the keeper by hand.
        shape.OnRectDimensionsChanged();
        Assert.Equal(3f, image.PixelsPerUnitMultiplier, 5);

        DivuvoHudSkin.AsCapsule(image, edge: true);
        // Dressing the image again reuses its keeper, so just one component writes the multiplier.
        Assert.Single(rect.GameObject.GetComponents<DivuvoHudSkin.CapsuleShape>());
        Assert.Same(DivuvoHudSkin.CapsuleEdge, image.Sprite);
        // A taller key: the ends follow its new shorter side.
        rect.SizeDelta = new Vector2(84f, 300f);
        // The shorter side is now the width: half of 84 is 42, and 63 / 42 = 1.5.
        shape.OnRectDimensionsChanged();
        Assert.Equal(1.5f, image.PixelsPerUnitMultiplier, 5);
    }

    [Fact]
    public void AMissingResourcePictureIsNoneAndNotLookedUpAgainUntilTheNextLoad()
    {
        DivuvoHudSkin.InstallLoadHook();
        Assert.Equal("HudSkin/Glyphs/close", DivuvoHudSkin.PictureResource("Glyphs/close"));
        // The counter is static and runs on across tests, so it is read after the hook and
        // compared as a difference.
        int before = DivuvoHudSkin.QaPictureLookupCount;
        Assert.Null(DivuvoHudSkin.Picture("Nowhere/at all"));
        // The first call looks and remembers the miss; this one is answered from memory, so the
        // count rises by one in all.
        Assert.Null(DivuvoHudSkin.Picture("Nowhere/at all"));
        Assert.Equal(before + 1, DivuvoHudSkin.QaPictureLookupCount);

        // The next load forgets the miss.
        DivuvoHudSkin.InstallLoadHook();
        Assert.Null(DivuvoHudSkin.Picture("Nowhere/at all"));
        Assert.Equal(before + 2, DivuvoHudSkin.QaPictureLookupCount);

        // Without a glyph picture in the folder the skin's drawn glyph stands in; an unknown name has none.
        Assert.Same(DivuvoHudSkin.GlyphPicture(DivuvoHudGlyph.Close), DivuvoHudSkin.Glyph("close"));
        Assert.Null(DivuvoHudSkin.Glyph("no such glyph"));
    }

    [Fact]
    public void WithoutSkinPicturesTheSaucerIsPaintedAndTheLeavePictureStaysNoneForTheRun()
    {
        DivuvoHudSkin.InstallLoadHook();
        Assert.Equal("Helicopter Saucer", Divuvo.Helicopter.DivuvoHelicopterSprites.Saucer.Name);
        // This read comes before the count is taken below, so whatever lookup it costs is already
        // over by then.
        Assert.Null(Divuvo.Helicopter.DivuvoHelicopterSprites.UfoLeave);

        // The miss is kept by the helicopter: a new load of the skin does not send it looking again.
        DivuvoHudSkin.InstallLoadHook();
        int before = DivuvoHudSkin.QaPictureLookupCount;
        Assert.Null(Divuvo.Helicopter.DivuvoHelicopterSprites.UfoLeave);
        Assert.Equal(before, DivuvoHudSkin.QaPictureLookupCount);
    }

    [Fact]
    public void WithTheHookInAToolWithoutAPictureOfItsOwnShowsTheCataloguesIcon()
    {
        DivuvoHudSkin.InstallLoadHook();
        Assert.NotNull(DivuvoUiAssetCatalog.ToolIconOverride);
        // Null from the override means the skin has no picture for the tool, which leaves the
        // choice to the catalogue.
        Assert.Null(DivuvoUiAssetCatalog.ToolIconOverride!(DivuvoUiToolIconId.Move));
        DivuvoUiAssetCatalog catalog = DivuvoHudResources.LoadAssetCatalog();
        // The catalogue's own entries are the skin's tool badges, so every tool keeps the picture it had.
        foreach (DivuvoUiToolIconId id in Enum.GetValues<DivuvoUiToolIconId>())
        {
            // A tool without a catalogue entry is passed over; for the others both routes must
            // give the same sprite object, not just an equal one.
            if (catalog.TryGetToolIcon(id, out UiSprite? own))
            {
                Assert.Same(DivuvoHudSkin.ToolPicture(id), own);
            }
        }
    }
}
