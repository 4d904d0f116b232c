using Divuvo.Docks;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;

namespace Divuvo.Tests.Docks;

/// <summary>The dock look's painted parts and the seating of a ship on its card: the frame's line is as wide as its
/// stroke and no wider, the backdrop's sky and sea meet at the card's horizon, a ship sits with its waterline on that
/// horizon within the card's three limits, and a ship's depth comes from its art, else from its kind.</summary>
public sealed class DockSkinTests
{
    [Theory]
    [InlineData(2, 0, 32, 255)]   // the outer edge's pixel is wholly line
    [InlineData(2, 1, 32, 255)]
    [InlineData(2, 2, 32, 0)]     // past the stroke: clear
    [InlineData(6, 5, 32, 255)]
    [InlineData(6, 6, 32, 0)]
    [InlineData(2, 32, 32, 0)]    // the middle is clear
    [InlineData(2, 0, 0, 0)]      // the corner is cut round
    public void The_frame_line_is_as_wide_as_its_stroke(int stroke, int x, int y, int alpha)
    {
        byte[] pixels = DivuvoDockSkin.PaintFrame(stroke);
        Assert.Equal(alpha, pixels[(((y * 64) + x) * 4) + 3]);
    }

    // RGBA of the card's face, its frame and its name, idle and in use, on a plain card and on a picture card.
    public static TheoryData<string, bool, bool, float[], float[], float[]> CardLooks => new()
    {
        { "plain idle: the sheet shows through its glass", false, false, [1f, 1f, 1f, 0.065f], [1f, 1f, 1f, 0.13f], [1f, 1f, 1f, 1f] },
        { "plain in use: yellow glass, frame and name", false, true, [1f, 0.82f, 0.12f, 0.2f], [1f, 0.82f, 0.12f, 1f], [1f, 0.82f, 0.12f, 1f] },
        { "picture idle: dark under its picture", true, false, [0.1f, 0.11f, 0.13f, 1f], [1f, 1f, 1f, 0.22f], [1f, 1f, 1f, 1f] },
        { "picture in use: the frame says so, the name stays white", true, true, [0.1f, 0.11f, 0.13f, 1f], [1f, 0.82f, 0.12f, 1f], [1f, 1f, 1f, 1f] },
    };

    [Theory]
    [MemberData(nameof(CardLooks))]
    public void A_card_is_coloured_for_its_kind_and_use(string what, bool pictureCard, bool inUse, float[] face, float[] frame, float[] name)
    {
        RectTransform root = RectTransform.Create("Card");
        try
        {
            Image fill = root.GameObject.AddComponent<Image>();
            Image outline = RectTransform.Create("Outline", root).GameObject.AddComponent<Image>();
            TextLabel label = RectTransform.Create("Name", root).GameObject.AddComponent<TextLabel>();
            DivuvoDockSkin.PaintCard(fill, outline, label, inUse, pictureCard);
            Assert.True(Near(fill.Color, face) && Near(outline.Color, frame) && Near(label.Color, name),
                what + ": face " + fill.Color + ", frame " + outline.Color + ", name " + label.Color);
        }
        finally
        {
            EngineObject.DestroyImmediate(root.GameObject);
        }
    }

    [Theory]
    [InlineData(1f, 64f)]
    [InlineData(0.8f, 51.2f)]
    [InlineData(1.15f, 73.6f)]
    [InlineData(1.6f, 73.6f)]   // larger text no longer grows the title
    public void The_header_title_grows_with_the_text_scale_up_to_its_limit(float textScale, float size)
    {
        RectTransform root = RectTransform.Create("Sheet");
        try
        {
            TextLabel title = RectTransform.Create("Title", root).GameObject.AddComponent<TextLabel>();
            RectTransform close = RectTransform.Create("Close", root);
            DivuvoDockSkin.PlaceHeader(title, close, textScale, 132f);
            Assert.Equal((size, size, 35.2f, true), (title.FontSize, title.FontSizeMax, title.FontSizeMin, title.Bold), new SizesNear());
            Assert.Equal((new System.Numerics.Vector2(44f, -118f), new System.Numerics.Vector2(-132f, -16f)), (title.RectTransform.OffsetMin, title.RectTransform.OffsetMax));
            Assert.Equal((new System.Numerics.Vector2(88f, 88f), new System.Numerics.Vector2(-66f, -67f)), (close.SizeDelta, close.AnchoredPosition));
        }
        finally
        {
            EngineObject.DestroyImmediate(root.GameObject);
        }
    }

    // A label before and after its range is set to 40..20: (shrinks to fit, size, largest, smallest).
    public static TheoryData<string, bool, float, float, float, float, float> SizeRanges => new()
    {
        { "a fixed label takes the largest as its one size and stays fixed", false, 30f, 30f, 10f, 40f, 40f },
        { "a fixed label already at the largest still gets the range", false, 40f, 30f, 10f, 40f, 40f },
        { "a shrinking label gets the new range and starts from its top", true, 30f, 30f, 10f, 40f, 40f },
        { "a shrinking label whose range is in place keeps its fitted size", true, 33f, 40f, 10f, 33f, 40f },
    };

    [Theory]
    [MemberData(nameof(SizeRanges))]
    public void A_size_range_keeps_whether_a_label_shrinks_to_fit(string what, bool shrinks, float size, float largest, float smallest,
        float sizeAfter, float largestAfter)
    {
        RectTransform root = RectTransform.Create("Card");
        try
        {
            TextLabel label = RectTransform.Create("Name", root).GameObject.AddComponent<TextLabel>();
            label.EnableAutoSizing = shrinks;
            label.FontSize = size;
            label.FontSizeMax = largest;
            label.FontSizeMin = smallest;
            DivuvoDockSkin.FitSizes(label, 40f, 20f);
            Assert.True((shrinks, sizeAfter, largestAfter, 20f) == (label.EnableAutoSizing, label.FontSize, label.FontSizeMax, label.FontSizeMin),
                $"{what}: shrinks {label.EnableAutoSizing}, size {label.FontSize}, range {label.FontSizeMin}..{label.FontSizeMax}");
        }
        finally
        {
            EngineObject.DestroyImmediate(root.GameObject);
        }
    }

    [Fact]
    public void The_rent_clock_tucks_under_the_end_of_the_in_use_badge_and_starts_the_line_without_one()
    {
        RectTransform card = RectTransform.Create("Card");
        try
        {
            card.SizeDelta = new System.Numerics.Vector2(400f, 300f);
            RectTransform badge = RectTransform.Create("Status", card);
            badge.GameObject.AddComponent<Image>();
            TextLabel words = RectTransform.Create("Label", badge).GameObject.AddComponent<TextLabel>();
            words.Text = "You are here";
            words.FontSize = 30f;
            RectTransform chip = RectTransform.Create("Clock", card);
            Image plate = chip.GameObject.AddComponent<Image>();
            Image icon = RectTransform.Create("Icon", chip).GameObject.AddComponent<Image>();
            TextLabel figures = RectTransform.Create("Time", chip).GameObject.AddComponent<TextLabel>();
            DivuvoDockBadgeLine line = DivuvoDockBadgeLine.Dress(card, plate, icon, figures);
            float b = 300f * 0.105f;

            line.Key(badge, words, inUse: true);
            float badgeWidth = badge.SizeDelta.X;
            Assert.True(badgeWidth > 0.84f * b, "the badge does not hold its words: " + badgeWidth);
            Assert.Equal(badgeWidth - (0.62f * b), chip.AnchoredPosition.X, 3);
            Assert.True(chip.GetSiblingIndex() < badge.GetSiblingIndex(), "the clock is drawn over the badge");
            Assert.Equal(19, chip.GameObject.GetComponent<Divuvo.Engine.UI.Layout.HorizontalLayoutGroup>()!.Padding.Left);

            // A quiet key is no badge: the clock starts the line with a small lead of its own.
            line.Key(badge, words, inUse: false);
            Assert.Equal(0f, chip.AnchoredPosition.X);
            Assert.Equal(4, chip.GameObject.GetComponent<Divuvo.Engine.UI.Layout.HorizontalLayoutGroup>()!.Padding.Left);
        }
        finally
        {
            EngineObject.DestroyImmediate(card.GameObject);
        }
    }

    private sealed class SizesNear : IEqualityComparer<(float, float, float, bool)>
    {
        public bool Equals((float, float, float, bool) a, (float, float, float, bool) b) =>
            MathF.Abs(a.Item1 - b.Item1) < 1e-3f && MathF.Abs(a.Item2 - b.Item2) < 1e-3f && MathF.Abs(a.Item3 - b.Item3) < 1e-3f && a.Item4 == b.Item4;

        public int GetHashCode((float, float, float, bool) v) => 0;
    }

    private static bool Near(UiColor c, float[] rgba) =>
        MathF.Abs(c.R - rgba[0]) < 1e-4f && MathF.Abs(c.G - rgba[1]) < 1e-4f && MathF.Abs(c.B - rgba[2]) < 1e-4f && MathF.Abs(c.A - rgba[3]) < 1e-4f;

    [Fact]
    public void The_backdrop_is_sea_below_the_horizon_and_sky_above_with_a_glow_where_they_meet()
    {
        byte[] rows = DivuvoDockSkin.PaintBackdrop();
        (int R, int G, int B) Row(int i) => (rows[i * 16], rows[(i * 16) + 1], rows[(i * 16) + 2]);
        int horizon = (int)(DivuvoDockSkin.Horizon * 256f);
        Assert.True(Row(0).B < 150 && Row(0).G < 100, "the sea's foot is not deep: " + Row(0));
        Assert.True(Row(255).R < Row(horizon + 20).R, "the sky does not deepen upward: " + Row(255) + " over " + Row(horizon + 20));
        Assert.True(Row(horizon).R > Row(horizon - 6).R + 40, "no glow on the horizon: " + Row(horizon) + " over " + Row(horizon - 6));
        byte[] water = DivuvoDockSkin.PaintWaterOver();
        // The water thins upward from its foot and its surface is a bright line.
        Assert.True(water[3] > water[(64 * 16) + 3], "the water does not thin upward: " + water[3] + " at its foot, " + water[(64 * 16) + 3] + " half way");
        Assert.True(water[127 * 16] > water[120 * 16] + 60, "no bright surface line: " + water[127 * 16] + " over " + water[120 * 16]);
    }

    public static TheoryData<string, int, int, float> Ships => new()
    {
        // name, box width and height in pixels, water share
        { "long and low", 400, 60, 0.13f },
        { "tall sails", 120, 200, 0.08f },
        { "deep hull", 100, 40, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Ships))]
    public void A_ship_sits_on_the_horizon_within_the_cards_limits(string name, int width, int height, float water)
    {
        const float aspect = 1.39f;
        // The box 10 pixels in from the left and 6 up from the foot of a picture with margins around it.
        var shape = new DivuvoDockShipShape(width + 30, height + 20, 10, 6, width, height, water);
        UiRect picture = shape.Seat(aspect);
        float sx = picture.Width / shape.TextureWidth, sy = picture.Height / shape.TextureHeight;
        float boxLeft = picture.X + (10 * sx), boxFoot = picture.Y + (6 * sy);
        float boxWidth = width * sx, boxHeight = height * sy;
        Assert.Equal(DivuvoDockSkin.Horizon, boxFoot + (water * boxHeight), 3);
        Assert.Equal(0.5f, boxLeft + (boxWidth / 2f), 3);
        Assert.True(boxWidth <= 0.9f + 1e-4f && boxHeight * (1f - water) <= 0.395f + 1e-4f && boxHeight * water <= 0.26f + 1e-4f,
            name + ": " + boxWidth + " wide, " + (boxHeight * (1f - water)) + " above and " + (boxHeight * water) + " below the water");
        Assert.True(MathF.Abs(boxWidth - 0.9f) < 1e-3f || MathF.Abs((boxHeight * (1f - water)) - 0.395f) < 1e-3f || MathF.Abs((boxHeight * water) - 0.26f) < 1e-3f,
            name + " is not as large as the card allows");
        Assert.Equal(sx * aspect, sy, 4); // pixels stay square
    }

    [Theory]
    [InlineData("galleon-san-aurelio", null, 0.08f)]
    [InlineData("galleon-san-aurelio", 0.7f, 0.3f)]   // the art's waterline wins
    [InlineData("rubber-duck-01", 1f, 0.22f)]         // a waterline at the picture's edge says nothing
    [InlineData("m-v-container-9", 0f, 0.16f)]
    [InlineData("sar-lifeboat-2", null, 0.2f)]
    [InlineData("harbour-tug-66", null, 0.13f)]
    [InlineData("", 0.5f, 0.13f)]                     // no id: the fallback, art or not
    public void A_ships_depth_comes_from_its_art_else_its_kind(string id, float? waterline, float expected) =>
        Assert.Equal(expected, DivuvoDockShipShape.WaterOf(id, DivuvoDockShipShape.DefaultWater, _ => waterline), 4);

    /// <summary>A 96 × 40 picture of a low hull (the bottom ten rows) with a two-pixel mast near its bow reaching the
    /// top row, and a faint speck that is no part of the ship.</summary>
    private static byte[] MastedHull()
    {
        var rgba = new byte[96 * 40 * 4];
        void Set(int x, int y, byte alpha) => rgba[(((y * 96) + x) * 4) + 3] = alpha;
        for (int y = 30; y < 40; y++)
        {
            for (int x = 0; x < 96; x++)
            {
                Set(x, y, 255);
            }
        }

        for (int y = 0; y < 30; y++)
        {
            Set(10, y, 255);
            Set(11, y, 40);
        }

        Set(90, 2, 20);
        return rgba;
    }

    [Fact]
    public void A_ships_outline_holds_its_box_and_the_top_of_every_column()
    {
        DivuvoDockShipShape shape = DivuvoDockShipShape.Scan(MastedHull(), 96, 40);
        Assert.Equal((0, 0, 96, 40), (shape.Left, shape.Bottom, shape.Width, shape.Height));
        float[] tops = Assert.IsType<float[]>(shape.Tops);
        Assert.Equal(DivuvoDockShipShape.TopBins, tops.Length);
        Assert.Equal(1f, tops[5]);     // the mast's columns 10 and 11
        Assert.Equal(0.25f, tops[45]); // the faint speck above column 90 is not the ship
        Assert.Null(DivuvoDockShipShape.Scan(new byte[96 * 40 * 4], 96, 40).Tops);
    }

    public static TheoryData<string, float, float, float, float, int> Corners => new()
    {
        // what sits on the card, its rectangle in card shares, the 3 % steps the ship shrinks by
        { "the in-use badge over the mast", 0.04f, 0.855f, 0.46f, 0.105f, 12 },
        { "a chip right of the hull's end", 0.9f, 0.6f, 0.09f, 0.1f, 0 },
        { "a band down on the water, never cleared", 0f, 0.3f, 1f, 0.1f, 80 },
    };

    [Theory]
    [MemberData(nameof(Corners))]
    public void A_ship_shrinks_until_its_masts_stay_clear_of_the_cards_corner(string what, float x, float y, float width, float height, int steps)
    {
        const float aspect = 1.39f;
        DivuvoDockShipShape shape = DivuvoDockShipShape.Scan(MastedHull(), 96, 40);
        UiRect free = shape.Seat(aspect), seated = shape.Seat(aspect, new UiRect(x, y, width, height));
        Assert.Equal(steps, (int)MathF.Round(MathF.Log(free.Height / seated.Height) / MathF.Log(1f / 0.97f)));
        // Still on the horizon and centred, whatever its size.
        Assert.Equal(DivuvoDockSkin.Horizon, seated.Y + (shape.Water * seated.Height), 3);
        Assert.Equal(0.5f, seated.X + (seated.Width / 2f), 3);
        if (steps is > 0 and < 80)
        {
            float mast = seated.Y + seated.Height;
            Assert.True(mast <= y - 0.015f + 1e-4f, what + ": the mast still reaches " + mast);
            Assert.True(DivuvoDockSkin.Horizon + ((mast - DivuvoDockSkin.Horizon) / 0.97f) > y - 0.015f, what + ": shrank a step more than needed");
        }
    }
}
