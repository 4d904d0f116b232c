/*
 * Checks where anchors, pivots, scaling, layout groups and fitters put rectangles, and that a
 * refresh with no changes costs nothing. A test builds a small tree under the fixture's root,
 * calls UpdateCanvases to resolve the layout, and then reads world or local rectangles; a later
 * change needs another call before it is read. World coordinates start at the bottom left with y
 * going up, so a distance from the top is subtracted from the screen height. The fixture is built
 * per test, since screen sizes differ.
 */
using System.Numerics;
using Divuvo.Engine.Tests.Support;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Layout;

namespace Divuvo.Engine.Tests.UI;

/// <summary>
/// xUnit runs the tests of one collection one after another, which keeps others in it from
/// disturbing the allocation count in the last test.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class RectLayoutTests
{
    /// <summary>
    /// The size is added to the span between the anchors, and the pivot sits at the anchored offset
    /// from the anchor point. For the insets case the width is 1000 - 20 = 980 and the height 500 -
    /// 40 = 460, centred, which leaves a minimum of (10, 20). For the top-right case x is 1000 - 5
    /// - 100 = 895.
    /// </summary>
    public static IEnumerable<object[]> AnchorCases => new object[][]
    {
        // name, anchorMin, anchorMax, pivot, anchored, size, expected world min, expected world size (1000x500 screen, scale 1)
        new object[] { "centred fixed box", 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 450f, 225f, 100f, 50f },
        new object[] { "bottom-left corner with offset", 0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 20f, 100f, 50f },
        new object[] { "top-right pivot", 1f, 1f, 1f, 1f, 1f, 1f, -5f, -5f, 100f, 50f, 895f, 445f, 100f, 50f },
        new object[] { "stretched with insets", 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, 10f, 20f, 980f, 460f },
        new object[] { "horizontal band at the bottom", 0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 0f, 0f, 90f, 0f, 0f, 1000f, 90f },
    };

    [Theory]
    [MemberData(nameof(AnchorCases))]
    public void Anchors_pivot_and_offsets_place_the_rectangle(string name, float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY, float expectX, float expectY, float expectW, float expectH)
    {
        var ui = new UiFixture(1000, 500);
        var rt = UiFixture.Panel(name, ui.Root, new(minX, minY), new(maxX, maxY), new(pivotX, pivotY), new(posX, posY), new(sizeX, sizeY));
        ui.Context.UpdateCanvases();

        var world = UiFixture.WorldRect(rt);
        Assert.Equal(expectX, world.X, 3);
        Assert.Equal(expectY, world.Y, 3);
        Assert.Equal(expectW, world.Width, 3);
        Assert.Equal(expectH, world.Height, 3);
    }

    [Fact]
    public void Offsets_round_trip_and_corners_come_bottom_left_first()
    {
        var ui = new UiFixture(1000, 500);
        var rt = UiFixture.Panel("p", ui.Root, new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // With anchors on the screen's corners, the offsets are insets from them: the right edge
        // is 1000 - 30 = 970 and the top is 500 - 40 = 460.
        rt.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, -40);
        ui.Context.UpdateCanvases();

        Assert.Equal(new Vector2(10, 20), rt.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.OffsetMax);
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        // The corners go clockwise from the bottom left: bottom left, top left, top right, bottom
        // right.
        Assert.Equal(new Vector3(10, 20, 0), c[0]);
        Assert.Equal(new Vector3(10, 460, 0), c[1]);
        Assert.Equal(new Vector3(970, 460, 0), c[2]);
        Assert.Equal(new Vector3(970, 20, 0), c[3]);
    }

    [Fact]
    public void Scale_and_rotation_about_the_pivot_move_the_corners_and_points_map_between_rects()
    {
        var ui = new UiFixture(1000, 500);
        var a = UiFixture.Panel("a", ui.Root, new(0, 0), new(0, 0), new(0.5f, 0.5f), new(200, 100), new(100, 50));
        a.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        a.LocalScale = new Vector3(2, 2, 1);
        var b = UiFixture.Panel("b", ui.Root, new(0, 0), new(0, 0), new(0, 0), new(500, 300), new(10, 10));
        ui.Context.UpdateCanvases();

        Span<Vector3> c = stackalloc Vector3[4];
        a.GetWorldCorners(c);
        // Quarter turn: the local bottom-left (−50, −25) ×2 goes to (50, −100) around the pivot (200, 100).
        Assert.Equal(250, c[0].X, 3);
        Assert.Equal(0, c[0].Y, 3);

        // The local origin is the pivot, so a's (200, 100) seen from b's pivot at (500, 300) is
        // (-300, -200).
        var inB = a.MapPointTo(Vector2.Zero, b);
        Assert.Equal(new Vector2(-300, -200), inB);
        // Turned and doubled, the rectangle covers x 150 to 250 and y 0 to 200. Without the turn
        // it would cover x 100 to 300 and y 50 to 150, so both answers would be reversed.
        Assert.True(a.ContainsScreenPoint(new Vector2(200, 190)));
        Assert.False(a.ContainsScreenPoint(new Vector2(290, 100)));
    }

    [Theory]
    [InlineData(1920, 1080, 1844, 1037, 1f, 1080f / 1037f)]
    [InlineData(2400, 1080, 1844, 1037, 1f, 1080f / 1037f)]
    [InlineData(1920, 1080, 1920, 1080, 0f, 1f)]
    [InlineData(3840, 1080, 1920, 1080, 0.5f, 1.41421356f)]
    [InlineData(960, 540, 1920, 1080, 0f, 0.5f)]
    public void Scaler_matches_width_or_height_logarithmically(int w, int h, float refW, float refH, float match, float expected)
    {
        // The match weighs the logarithms of the two ratios, 0 for width only and 1 for height
        // only. A 3840 by 1080 screen on a 1920 by 1080 reference has ratios 2 and 1, so a match
        // of 0.5 gives 2 to the power 0.5, about 1.414.
        Assert.Equal(expected, CanvasScaler.ScaleWithScreenSize(w, h, new Vector2(refW, refH), match), 4);

        var ui = new UiFixture(w, h, new Vector2(refW, refH), match);
        ui.Context.UpdateCanvases();
        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
        // The root is measured in canvas units, so it is the screen size divided by the scale: 960
        // / 0.5 = 1920.
        Assert.Equal(w / expected, ui.Root.Rect.Width, 2);
        Assert.Equal(h / expected, ui.Root.Rect.Height, 2);
    }

    [Fact]
    public void Screen_resize_refits_the_canvas_and_anchored_children()
    {
        var ui = new UiFixture(1000, 500);
        // The band is tied to the top edge by its anchors and pivot, so it has to follow both the
        // new width and the new height.
        var band = UiFixture.Panel("band", ui.Root, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 80));
        ui.Context.UpdateCanvases();
        ui.Context.SetScreenSize(800, 600);
        ui.Context.UpdateCanvases();

        var world = UiFixture.WorldRect(band);
        // The bottom edge is 600 - 80 = 520.
        Assert.Equal(new UiRect(0, 520, 800, 80), world);
    }

    [Fact]
    public void Grid_with_fixed_columns_places_cells_with_split_padding()
    {
        var ui = new UiFixture(1000, 1000);
        var gridRt = UiFixture.Panel("grid", ui.Root, new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(500, 400));
        var grid = gridRt.GameObject.AddComponent<GridLayoutGroup>();
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(8, 8);
        // An odd total cannot be halved evenly: 17 becomes 8 on the left and 9 on the right, while
        // 16 becomes 8 and 8.
        grid.Padding = RectPadding.Split(17, 16);
        var cells = new List<RectTransform>();
        for (var i = 0; i < 7; i++)
        {
            cells.Add(RectTransform.Create($"cell{i}", gridRt));
        }
        ui.Context.UpdateCanvases();

        Assert.Equal(new RectPadding(8, 9, 8, 8), grid.Padding);
        // Cell 4 is row 1, column 1: x = 8 + 108, y from the top = 8 + 58.
        var cell = UiFixture.WorldRect(cells[4]);
        Assert.Equal(new UiRect(116, 1000 - 66 - 50, 100, 50), cell);
        // The preferred size comes from the cells and not from the 500 by 400 rectangle: 17 + 300
        // + 16 = 333 wide, and 182 high because seven cells in three columns need three rows.
        Assert.Equal(17 + 3 * 100 + 2 * 8, grid.PreferredWidth);
        Assert.Equal(16 + 3 * 50 + 2 * 8, grid.PreferredHeight);
    }

    [Fact]
    public void A_fitted_wrapped_text_takes_the_height_of_its_current_width_after_its_parent_is_resized()
    {
        var ui = new UiFixture(1000, 1000);
        // A page built before its card is laid out: the text first wraps at a few units, word by word.
        var card = UiFixture.Panel("card", ui.Root, new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(30, 200));
        // The body stretches across the card and hangs from its top, so its wrapping width follows
        // the card while the fitter sets only its height.
        var body = UiFixture.Panel("body", card, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var label = body.GameObject.AddComponent<Divuvo.Engine.UI.Text.TextLabel>();
        label.FontSize = 20;
        label.EnableWordWrapping = true;
        label.Text = string.Join(' ', Enumerable.Repeat("licence words wrap here", 20));
        body.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        ui.Context.UpdateCanvases();
        float narrow = UiFixture.WorldRect(body).Height;

        card.SizeDelta = new Vector2(900, 200);
        ui.Context.UpdateCanvases();
        float wide = UiFixture.WorldRect(body).Height;
        // A height kept from the 30 unit width would be many times too tall; at 900 units far more
        // words fit on a line.
        Assert.True(wide < narrow / 5, $"{narrow} → {wide}");
        Assert.Equal(label.PreferredHeight, wide, 2);

        // Narrowing again checks the other direction: a third of the width must make the text grow
        // back to more than twice the height.
        card.SizeDelta = new Vector2(300, 200);
        ui.Context.UpdateCanvases();
        Assert.Equal(label.PreferredHeight, UiFixture.WorldRect(body).Height, 2);
        Assert.True(UiFixture.WorldRect(body).Height > 2 * wide);
    }

    [Fact]
    public void Vertical_list_with_content_size_fitter_grows_with_its_rows_and_flexible_children_share_space()
    {
        var ui = new UiFixture(1000, 1000);
        var content = UiFixture.Panel("content", ui.Root, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 0));
        var list = content.GameObject.AddComponent<VerticalLayoutGroup>();
        list.Spacing = 4;
        // The rows keep their preferred 30 units, so the height of the content can be summed from
        // them.
        list.ChildForceExpandHeight = false;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 5; i++)
        {
            var row = RectTransform.Create($"row{i}", content);
            row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 30;
        }

        var bar = UiFixture.Panel("bar", ui.Root, new(0, 0), new(0, 0), new(0, 0), Vector2.Zero, new(600, 40));
        var h = bar.GameObject.AddComponent<HorizontalLayoutGroup>();
        var fixedChild = RectTransform.Create("fixed", bar);
        var fixedElement = fixedChild.GameObject.AddComponent<LayoutElement>();
        fixedElement.PreferredWidth = 100;
        fixedElement.FlexibleWidth = 0;
        // With forced expansion off, only the child with a flexible width takes up the space left
        // over.
        h.ChildForceExpandWidth = false;
        var flexChild = RectTransform.Create("flex", bar);
        flexChild.GameObject.AddComponent<LayoutElement>().FlexibleWidth = 1;
        ui.Context.UpdateCanvases();

        // Five rows and the four gaps between them make 150 + 16 = 166.
        Assert.Equal(5 * 30 + 4 * 4, content.Rect.Height, 3);
        // A row starts 30 + 4 = 34 units below the one before, so the top of row 2 is 68 below the
        // screen's top and its bottom edge is at 902.
        Assert.Equal(new UiRect(0, 1000 - 30 - 34 * 2, 1000, 30), UiFixture.WorldRect((RectTransform)content.GetChild(2)));
        Assert.Equal(100, fixedChild.Rect.Width, 3);
        // The bar is 600 wide and the fixed child takes 100 of it.
        Assert.Equal(500, flexChild.Rect.Width, 3);
        Assert.Equal(40, flexChild.Rect.Height, 3);
    }

    [Fact]
    public void Aspect_fitter_height_controls_width()
    {
        var ui = new UiFixture(1000, 1000);
        // The anchors span the full height, so the height is 1000 - 200 = 800. The width of 10 is
        // only a start value, which the fitter replaces with 800 * 1.5 = 1200.
        var rt = UiFixture.Panel("icon", ui.Root, new(0, 0), new(0, 1), new(0, 0.5f), Vector2.Zero, new(10, -200));
        var fitter = rt.GameObject.AddComponent<AspectRatioFitter>();
        fitter.AspectMode = AspectMode.HeightControlsWidth;
        fitter.AspectRatio = 1.5f;
        ui.Context.UpdateCanvases();

        Assert.Equal(800, rt.Rect.Height, 3);
        Assert.Equal(1200, rt.Rect.Width, 3);
    }

    [Fact]
    public void An_unchanged_refresh_resolves_nothing_and_allocates_nothing()
    {
        var ui = new UiFixture(1000, 1000);
        var content = UiFixture.Panel("content", ui.Root, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 0));
        content.GameObject.AddComponent<VerticalLayoutGroup>();
        for (var i = 0; i < 50; i++)
        {
            UiFixture.Box($"row{i}", content, new(0, 1), new(0, 1), Vector2.Zero, new(10, 10));
        }
        // The first frames do the layout and drawing work for the new tree; the counters are read
        // after them so that this work is not counted.
        ui.Frame();
        ui.Frame();
        var passes = ui.Context.LayoutPassCount;
        var builds = ui.Context.DrawListBuildCount;

        var allocated = SteadyAllocation.LeastOf(() =>
        {
            // A hundred refreshes are measured together, so even a small allocation in each would
            // add up to a clear total.
            for (var i = 0; i < 100; i++)
            {
                ui.Context.UpdateCanvases();
            }
        });

        Assert.Equal(0, allocated);
        // Equal counters show that the refreshes skipped the work, where zero allocation alone
        // could also come from redoing it in reused buffers.
        Assert.Equal(passes, ui.Context.LayoutPassCount);
        Assert.Equal(builds, ui.Context.DrawListBuildCount);
    }
}
