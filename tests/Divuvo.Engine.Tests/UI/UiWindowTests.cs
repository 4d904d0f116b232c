using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Input;
using Divuvo.Engine.Scene;
using Divuvo.Engine.Tests.Support;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Events;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Layout;
using Divuvo.Engine.UI.Rendering;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Raylib_cs;
using Transform = Divuvo.Engine.Scene.Transform;
using UiImage = Divuvo.Engine.UI.Graphics.Image;

namespace Divuvo.Engine.Tests.UI;

/// <summary>
/// A small screen in a real window: anchored panels, a nine-slice button, a slider, a scroll
/// list of 200 rows and outlined text with a size tag, driven by injected mouse input through
/// the engine loop, checked by the events delivered and by the screenshot's pixels.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class UiWindowTests : IDisposable
{
    private const int W = 800;
    private const int H = 600;
    private static readonly Color Background = new(24, 64, 112, 255);
    private static readonly UiColor BarColor = UiColor.FromBytes(200, 40, 40);
    private static readonly UiColor SideColor = UiColor.FromBytes(40, 160, 60);
    private static readonly UiColor FillColor = UiColor.FromBytes(250, 200, 20);
    private static readonly UiColor TrackColor = UiColor.FromBytes(60, 60, 60);
    private static readonly UiColor RowColor = UiColor.FromBytes(230, 230, 230);

    private readonly TestWindows _windows = new("divuvo-ui-window-tests", W, H, Background);

    public void Dispose() => _windows.Dispose();

    [WindowFact]
    public void Screen_draws_upright_takes_pointer_events_and_clips_the_scroll_list()
    {
        using var app = _windows.Open("data", out var input);
        using var renderer = UiRenderer.Attach(app);
        using var nineSlice = MakeNineSliceTexture();
        var screen = new TestScreen(nineSlice);
        EventSystemChecks.Ensure(app.Scene, null);

        // Two frames lay the screen out and draw it before the pointer comes: on this loop, which waits on nothing
        // outside it, the frames are the stimulus.
        app.RunFrames(2);

        // Hover and click the nine-slice button (window pixels are y down).
        input.MoveMouseTopLeft(400, H - 300);
        app.RunFrame();
        input.PressMouse();
        app.RunFrame();
        var pressedShot = Shot(app, "pressed.png");
        input.ReleaseMouse();
        app.RunFrame();
        Assert.Equal(1, screen.ButtonClicks);
        Assert.Equal(["button:enter", "button:select", "button:down", "button:up", "button:click"], screen.Log);

        // Press the slider at three quarters of its track and drag to a fifth.
        input.MoveMouseTopLeft(500 + 200 * 0.75f, H - 100);
        app.RunFrame();
        input.PressMouse();
        app.RunFrame();
        Assert.Equal(0.75f, screen.Slider.Value, 2);
        input.MoveMouseTopLeft(500 + 200 * 0.2f, H - 100);
        app.RunFrame();
        input.ReleaseMouse();
        app.RunFrame();
        Assert.Equal(0.2f, screen.Slider.Value, 2);
        Assert.Equal(2, screen.SliderChanges);

        // Wheel down over the list, then click a row that came into view.
        input.MoveMouseTopLeft(100, H - 300);
        app.RunFrame();
        input.Scroll(-5);
        app.RunFrame();
        var scrolled = screen.Content.AnchoredPosition.Y;
        Assert.Equal(5 * 40, scrolled, 1);
        input.PressMouse();
        app.RunFrame();
        input.ReleaseMouse();
        app.RunFrame();
        // The list's top is at y = 450 (pixels up); rows are 30 high with 2 between; 200 scrolled,
        // so y = 300 is 350 into the content: row 10.
        Assert.Equal([10], screen.RowClicks);

        var shot = Shot(app, "screen.png");
        try
        {
            // Upright: the red bar is at the top of the picture, the green side panel at the left.
            AssertPixel(shot, 400, 10, BarColor);
            AssertPixel(shot, 400, H - 10, UiColor.FromBytes(Background.R, Background.G, Background.B));
            AssertPixel(shot, 20, 580 - 40, SideColor);

            // Nine-slice button: the sprite's 4-pixel dark rim kept at its size, the centre stretched; the image colour tints both.
            var rim = UiColor.FromBytes(20, 20, 20) * FillColor;
            AssertPixel(shot, 400 - 98, 300, rim);
            AssertPixel(shot, 400, 300 - 28, rim);
            AssertPixel(shot, 400 - 94, 300, FillColor);
            AssertPixel(shot, 400 - 80, 300, FillColor);
            // The outline-only copy shows the panel behind through its centre.
            AssertPixel(shot, 242, 490, rim);
            AssertPixel(shot, 270, 490, SideColor, "hollow centre");

            // Slider at 0.2: filled left of 540, track right of it.
            AssertPixel(shot, 520, H - 100, FillColor);
            AssertPixel(shot, 640, H - 100, TrackColor);

            // Scroll list: rows inside the viewport, nothing of them below it (clipped).
            AssertPixel(shot, 60, H - 440, RowColor);
            AssertPixel(shot, 100, H - 140, SideColor, "list clipped");

            // Outlined text: white face and dark outline inside the label; the small "kn" is lower than "12".
            var (face, outline) = CountTextPixels(shot, screen.TextRect);
            Assert.True(face > 200, $"face pixels {face}");
            Assert.True(outline > 100, $"outline pixels {outline}");
            var digitsTop = TopmostInk(shot, screen.TextRect, 0, 0.45f);
            var unitTop = TopmostInk(shot, screen.TextRect, 0.62f, 1f);
            Assert.True(unitTop - digitsTop > 15, $"digits top {digitsTop}, unit top {unitTop}");

            // While pressed, the button showed the pressed tint of its colour block.
            AssertPixel(pressedShot, 400 - 80, 300, FillColor * new UiColor(0.5f, 0.5f, 0.5f, 1));
        }
        finally
        {
            Raylib.UnloadImage(shot);
            Raylib.UnloadImage(pressedShot);
        }
    }

    [WindowFact]
    public void Pictures_come_out_upright_soft_masks_fade_and_mesh_graphics_keep_their_vertex_colours()
    {
        using var app = _windows.Open("data", out var input);
        using var renderer = UiRenderer.Attach(app);
        // Two 1×2 pictures, red above blue: one stored bottom row first, one top row first.
        using var bottomFirst = UiTexture.FromRgba(1, 2, [0, 0, 255, 255, 255, 0, 0, 255], rowsFromTop: false);
        using var topFirst = UiTexture.FromRgba(1, 2, [255, 0, 0, 255, 0, 0, 255, 255], rowsFromTop: true);

        var root = RectTransform.Create("Canvas");
        root.GameObject.AddComponent<Canvas>();
        Raw(root, bottomFirst, 100, new UiRect(0, 0, 1, 1));
        Raw(root, topFirst, 250, new UiRect(0, 0, 1, 1));
        // A vertical flip through the UV rectangle.
        Raw(root, topFirst, 400, new UiRect(0, 1, 1, -1));

        var fadeRt = RectTransform.Create("soft view", root);
        fadeRt.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new(550, 300), new(200, 200));
        fadeRt.GameObject.AddComponent<RectMask>().Softness = new Vector2(0, 100);
        var inside = RectTransform.Create("inside", fadeRt);
        inside.Stretch();
        inside.GameObject.AddComponent<UiImage>().Color = UiColor.White;

        var meshRt = RectTransform.Create("triangle", root);
        meshRt.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 50), new(200, 200));
        meshRt.GameObject.AddComponent<Triangle>();

        var path = Path.Combine(_windows.Folder, "upright.png");
        app.RunFrame();
        app.TakeScreenshot(path);
        app.RunFrame();
        var shot = Raylib.LoadImage(path);
        try
        {
            var red = UiColor.FromBytes(255, 0, 0);
            var blue = UiColor.FromBytes(0, 0, 255);
            // Picture rows are y down: the upper half of each image is at the smaller y.
            AssertPixel(shot, 150, H - 450, red, "bottom-first top");
            AssertPixel(shot, 150, H - 350, blue, "bottom-first bottom");
            AssertPixel(shot, 300, H - 450, red, "top-first top");
            AssertPixel(shot, 300, H - 350, blue, "top-first bottom");
            AssertPixel(shot, 450, H - 450, blue, "flipped top");

            // Soft mask: full in the middle, fading towards the top and bottom edges.
            var middle = Raylib.GetImageColor(shot, 650, H - 400);
            var nearTop = Raylib.GetImageColor(shot, 650, H - 495);
            Assert.True(middle.R > 245 && middle.G > 245, $"middle {middle.R},{middle.G}");
            Assert.True(nearTop.G < 100 && nearTop.G > Background.G, $"near top {nearTop.G}");

            // The triangle's corners keep their vertex colours: red bottom-left, green bottom-right.
            var bl = Raylib.GetImageColor(shot, 106, H - 54);
            var br = Raylib.GetImageColor(shot, 290, H - 54);
            Assert.True(bl.R > 200 && bl.G < 60, $"bottom-left {bl.R},{bl.G},{bl.B}");
            Assert.True(br.G > 200 && br.R < 60, $"bottom-right {br.R},{br.G},{br.B}");
            AssertPixel(shot, 290, H - 240, UiColor.FromBytes(Background.R, Background.G, Background.B), "outside the triangle");
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }

    /// <summary>A mask whose graphic is a sliced rounded square clips what lies under it to the rounded shape: the
    /// corner of a white picture under it is the background, its edges and middle are white. A square sprite's mask
    /// keeps square corners.</summary>
    [WindowFact]
    public void A_mask_on_a_rounded_sliced_sprite_clips_its_children_to_the_rounded_corners()
    {
        using var app = _windows.Open("data", out _);
        using var renderer = UiRenderer.Attach(app);
        // A 32 × 32 white square with 12-pixel round corners, sliced by its 12-pixel border.
        var pixels = new byte[32 * 32 * 4];
        for (int y = 0; y < 32; y++)
        {
            for (int x = 0; x < 32; x++)
            {
                float dx = MathF.Max(MathF.Abs(x + 0.5f - 16f) - 4f, 0f), dy = MathF.Max(MathF.Abs(y + 0.5f - 16f) - 4f, 0f);
                bool inside = dx * dx + dy * dy <= 144f;
                pixels[(y * 32 + x) * 4 + 0] = pixels[(y * 32 + x) * 4 + 1] = pixels[(y * 32 + x) * 4 + 2] = 255;
                pixels[(y * 32 + x) * 4 + 3] = inside ? (byte)255 : (byte)0;
            }
        }

        using var rounded = UiTexture.FromRgba(32, 32, pixels, rowsFromTop: true);
        using var square = UiTexture.FromRgba(2, 2, [255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255], rowsFromTop: true);
        var root = RectTransform.Create("Canvas");
        root.GameObject.AddComponent<Canvas>();
        RectTransform Framed(string name, UiSprite sprite, float x)
        {
            var frame = RectTransform.Create(name, root);
            frame.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new(x, 100), new(200, 200));
            var image = frame.GameObject.AddComponent<UiImage>();
            image.Sprite = sprite;
            image.Type = ImageType.Sliced;
            // 100 pixels to the unit over a 100-unit reference: 12 border pixels are 12 units, 60 at a multiplier of 0.2.
            image.PixelsPerUnitMultiplier = 0.2f;
            frame.GameObject.AddComponent<Mask>().ShowMaskGraphic = false;
            var picture = RectTransform.Create("picture", frame);
            picture.Stretch();
            picture.GameObject.AddComponent<UiImage>().Color = UiColor.White;
            return frame;
        }

        Framed("rounded", UiSprite.Create(rounded, new Vector4(12f), "rounded"), 100);
        Framed("square", UiSprite.Create(square, Vector4.Zero, "square"), 450);
        var path = Path.Combine(_windows.Folder, "rounded-mask.png");
        app.RunFrame();
        app.TakeScreenshot(path);
        app.RunFrame();
        var shot = Raylib.LoadImage(path);
        try
        {
            var white = UiColor.White;
            var background = UiColor.FromBytes(Background.R, Background.G, Background.B);
            // The rounded frame spans 100..300 × 100..300 (y up): its corners are cut on a 60-unit radius.
            AssertPixel(shot, 103, H - 103, background, "rounded corner");
            AssertPixel(shot, 296, H - 296, background, "rounded opposite corner");
            AssertPixel(shot, 103, H - 200, white, "rounded edge middle");
            AssertPixel(shot, 200, H - 103, white, "rounded bottom middle");
            AssertPixel(shot, 125, H - 125, white, "inside the rounded corner's arc");
            AssertPixel(shot, 453, H - 103, white, "square corner");
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }

    private static void Raw(RectTransform root, UiTexture texture, float x, UiRect uv)
    {
        var rt = RectTransform.Create("raw", root);
        rt.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new(x, 300), new(100, 200));
        var raw = rt.GameObject.AddComponent<RawImage>();
        raw.Texture = texture;
        raw.UvRect = uv;
    }

    /// <summary>A vertex-coloured triangle over the lower-left half of its rectangle.</summary>
    private sealed class Triangle : MeshGraphic
    {
        protected override void BuildMesh(UiMesh mesh)
        {
            var r = RectTransform.Rect;
            var a = mesh.AddVertex(r.Min, Vector2.Zero, new UiColor32(255, 0, 0, 255));
            var b = mesh.AddVertex(new Vector2(r.XMin, r.YMax), Vector2.Zero, new UiColor32(0, 0, 255, 255));
            var c = mesh.AddVertex(new Vector2(r.XMax, r.YMin), Vector2.Zero, new UiColor32(0, 255, 0, 255));
            mesh.AddTriangle(a, b, c);
        }
    }

    [WindowFact]
    public void Clear_graphics_are_not_sent_yet_catch_the_pointer_while_the_faintest_visible_one_still_draws()
    {
        using var app = _windows.Open("data", out var input);
        using var renderer = UiRenderer.Attach(app);
        EventSystemChecks.Ensure(app.Scene, null);
        var root = RectTransform.Create("Canvas");
        root.GameObject.AddComponent<Canvas>();
        root.GameObject.AddComponent<GraphicRaycaster>();
        var panel = RectTransform.Create("panel", root);
        panel.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 10), new(100, 100));
        panel.GameObject.AddComponent<UiImage>().Color = SideColor;
        // A dimmer over the whole screen whose colour is clear, one made clear by its tint, one whose vertices are
        // clear (a mesh graphic) and one whose tint leaves under half a step of alpha: none shows a pixel.
        var dimmer = RectTransform.Create("dimmer", root);
        dimmer.Stretch();
        dimmer.GameObject.AddComponent<UiImage>().Color = new UiColor(0, 0, 0, 0);
        var log = new List<string>();
        dimmer.GameObject.AddComponent<EventRecorder>().Log = log;
        var tinted = RectTransform.Create("tinted", root);
        tinted.Stretch();
        var tintedImage = tinted.GameObject.AddComponent<UiImage>();
        tintedImage.TintColor = new UiColor(1, 1, 1, 0);
        tintedImage.RaycastTarget = false;
        var clearMesh = RectTransform.Create("clear mesh", root);
        clearMesh.Stretch();
        clearMesh.GameObject.AddComponent<ClearTriangle>().RaycastTarget = false;
        var underAStep = RectTransform.Create("under a step", root);
        underAStep.Stretch();
        var underAStepImage = underAStep.GameObject.AddComponent<UiImage>();
        underAStepImage.TintColor = new UiColor(1, 1, 1, 0.4f / 255);
        underAStepImage.RaycastTarget = false;
        // The faintest that shows: one step of alpha, a whole square of the screen.
        var faint = RectTransform.Create("faint", root);
        faint.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new(300, 300), new(100, 100));
        var faintImage = faint.GameObject.AddComponent<UiImage>();
        faintImage.Color = UiColor.FromBytes(255, 255, 255, 1);
        faintImage.RaycastTarget = false;

        Frames.RunUntil(app, () => renderer.LastGraphicCount > 0, "the screen laid out and drawn");
        Assert.Equal(2, renderer.LastGraphicCount);
        input.MoveMouseTopLeft(600, 100);
        app.RunFrame();
        input.PressMouse();
        app.RunFrame();
        input.ReleaseMouse();
        app.RunFrame();
        Assert.Contains("dimmer:click", log);
        var shot = Shot(app, "clear.png");
        try
        {
            AssertPixel(shot, 60, H - 60, SideColor, "the panel under the clear dimmer");
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }

    /// <summary>A triangle over its whole rectangle whose vertices are all clear.</summary>
    private sealed class ClearTriangle : MeshGraphic
    {
        protected override void BuildMesh(UiMesh mesh)
        {
            var r = RectTransform.Rect;
            var a = mesh.AddVertex(r.Min, Vector2.Zero, new UiColor32(255, 0, 0, 0));
            var b = mesh.AddVertex(new Vector2(r.XMin, r.YMax * 2), Vector2.Zero, new UiColor32(0, 0, 255, 0));
            var c = mesh.AddVertex(new Vector2(r.XMax * 2, r.YMin), Vector2.Zero, new UiColor32(0, 255, 0, 0));
            mesh.AddTriangle(a, b, c);
        }
    }

    [WindowFact]
    public void Plain_2d_drawing_after_the_ui_still_lands_where_it_is_drawn()
    {
        using var app = _windows.Open("data", out var input);
        using var renderer = UiRenderer.Attach(app);
        var root = RectTransform.Create("Canvas");
        root.GameObject.AddComponent<Canvas>();
        var panel = RectTransform.Create("panel", root);
        panel.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 10), new(100, 100));
        panel.GameObject.AddComponent<UiImage>().Color = SideColor;
        // A world-side drawer before the UI, in raylib's own 2D: the UI's draw of the frame before must leave
        // raylib's matrices as it found them.
        var square = new SquareDrawer();
        app.RegisterDrawer(square);
        // Three UI frames before the shot: the frames are the stimulus.
        app.RunFrames(3);
        var shot = Shot(app, "after-ui.png");
        try
        {
            AssertPixel(shot, 420, 120, BarColor, "raylib square after three UI frames");
            AssertPixel(shot, 60, H - 60, SideColor, "UI panel");
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }

    [WindowFact]
    public void A_thin_stem_of_small_text_draws_wherever_it_falls_between_pixels()
    {
        // A stem about a pixel wide can fall between two pixel centres: both then read the same distance, the
        // field's rate across them is 0, and an edge that hard drops half the stem or all of it (the god mode
        // cards lost the "l" of "wobbly" at 1280 × 720).
        using var app = _windows.Open("data", out _);
        using var renderer = UiRenderer.Attach(app);
        var root = RectTransform.Create("Canvas");
        root.GameObject.AddComponent<Canvas>();
        var font = FontAsset.LoadDefault();
        var cells = new List<(string Name, RectTransform With, RectTransform Without, float Size)>();
        float[] sizes = [10f, 11f, 12f];
        float[] offsets = [0f, 0.25f, 0.5f, 0.75f];
        for (var row = 0; row < sizes.Length; row++)
        {
            for (var col = 0; col < offsets.Length; col++)
            {
                var x = 20 + (col * 180) + offsets[col];
                var y = 520 - (row * 90);
                cells.Add(($"{sizes[row]} px at +{offsets[col]}", Word(root, font, "wobbly", sizes[row], new(x, y)),
                    Word(root, font, "wobby", sizes[row], new(x, y - 40)), sizes[row]));
            }
        }

        const float Big = 48f;
        var reference = Word(root, font, "l", Big, new(700, 60));
        // The words laid out and drawn on a loop that waits on nothing outside it: the frames are the stimulus.
        app.RunFrames(3);
        var shot = Shot(app, "thin-stems.png");
        try
        {
            // The ink of one "l", from a size far above any such trouble, scaled down by area.
            var stem = Ink(shot, reference);
            Assert.True(stem > 0, "the large l draws");
            var lost = new List<string>();
            foreach (var (name, with, without, size) in cells)
            {
                var l = Ink(shot, with) - Ink(shot, without);
                var expected = stem * (size / Big) * (size / Big);
                if (l < 0.8f * expected)
                {
                    lost.Add($"{name}: the l adds {l:0} of about {expected:0}");
                }
            }

            Assert.True(lost.Count == 0, string.Join("\n", lost));
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }

    private static RectTransform Word(RectTransform root, FontAsset font, string text, float size, Vector2 at)
    {
        var rt = RectTransform.Create(text, root);
        rt.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, at, new(size * 6, size * 2));
        var label = rt.GameObject.AddComponent<TextLabel>();
        label.Font = font;
        label.FontSize = size;
        label.Color = UiColor.White;
        label.Alignment = TextAlignment.Left;
        label.EnableWordWrapping = false;
        label.RaycastTarget = false;
        label.Text = text;
        return rt;
    }

    /// <summary>How much brighter than the background a label's box is, summed over its pixels (window pixels are y down).</summary>
    private static float Ink(Raylib_cs.Image image, RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var ink = 0f;
        for (var y = (int)MathF.Floor(H - corners[2].Y); y < (int)MathF.Ceiling(H - corners[0].Y); y++)
        {
            for (var x = (int)MathF.Floor(corners[0].X); x < (int)MathF.Ceiling(corners[2].X); x++)
            {
                ink += Math.Max(0, Raylib.GetImageColor(image, x, y).R - Background.R);
            }
        }

        return ink;
    }

    private sealed class SquareDrawer : IFrameDrawer
    {
        public int DrawOrder => 10;

        public void Draw() => Raylib.DrawRectangle(400, 100, 40, 40, new Color(200, 40, 40, 255));
    }

    private Raylib_cs.Image Shot(EngineApp app, string name)
    {
        var path = Path.Combine(_windows.Folder, name);
        app.TakeScreenshot(path);
        app.RunFrame();
        Assert.True(File.Exists(path));
        return Raylib.LoadImage(path);
    }

    private static UiTexture MakeNineSliceTexture()
    {
        // 32×32: a 4-pixel dark rim and a yellow inside, with an 8-pixel slice border.
        var rgba = new byte[32 * 32 * 4];
        for (var y = 0; y < 32; y++)
        {
            for (var x = 0; x < 32; x++)
            {
                var rim = x < 4 || y < 4 || x >= 28 || y >= 28;
                var c = rim ? UiColor.FromBytes(20, 20, 20).To32() : UiColor.White.To32();
                var i = (y * 32 + x) * 4;
                rgba[i] = c.R;
                rgba[i + 1] = c.G;
                rgba[i + 2] = c.B;
                rgba[i + 3] = 255;
            }
        }
        return UiTexture.FromRgba(32, 32, rgba, rowsFromTop: false, name: "nine slice");
    }

    private static void AssertPixel(Raylib_cs.Image image, int x, int y, UiColor expected, string what = "")
    {
        var actual = Raylib.GetImageColor(image, x, y);
        var e = expected.To32();
        var ok = Math.Abs(e.R - actual.R) <= 6 && Math.Abs(e.G - actual.G) <= 6 && Math.Abs(e.B - actual.B) <= 6;
        Assert.True(ok, $"{what} at ({x},{y}): expected {e}, got ({actual.R},{actual.G},{actual.B})");
    }

    private static (int Face, int Outline) CountTextPixels(Raylib_cs.Image image, (int X, int Y, int W, int H) r)
    {
        var face = 0;
        var outline = 0;
        for (var y = r.Y; y < r.Y + r.H; y++)
        {
            for (var x = r.X; x < r.X + r.W; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                if (c.R > 230 && c.G > 230 && c.B > 230)
                {
                    face++;
                }
                else if (c.R < 30 && c.G < 40 && c.B < 70)
                {
                    outline++;
                }
            }
        }
        return (face, outline);
    }

    /// <summary>The highest picture row (y down) with white ink within a horizontal share of the text box.</summary>
    private static int TopmostInk(Raylib_cs.Image image, (int X, int Y, int W, int H) r, float from, float to)
    {
        for (var y = r.Y; y < r.Y + r.H; y++)
        {
            for (var x = r.X + (int)(r.W * from); x < r.X + (int)(r.W * to); x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                if (c.R > 230 && c.G > 230 && c.B > 230)
                {
                    return y;
                }
            }
        }
        return int.MaxValue;
    }

    /// <summary>The screen under test, built in code as the HUD builds its own.</summary>
    private sealed class TestScreen
    {
        public TestScreen(UiTexture nineSlice)
        {
            var root = RectTransform.Create("Canvas");
            root.GameObject.AddComponent<Canvas>();
            var scaler = root.GameObject.AddComponent<CanvasScaler>();
            scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
            scaler.ReferenceResolution = new Vector2(W, H);
            scaler.MatchWidthOrHeight = 1;
            root.GameObject.AddComponent<GraphicRaycaster>();

            Box("top bar", root, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 20), BarColor);
            Box("side panel", root, new(0, 0), new(0, 1), new(0, 0.5f), Vector2.Zero, new(300, -40), SideColor).RaycastTarget = false;

            var sprite = UiSprite.Create(nineSlice, new Vector4(8, 8, 8, 8), "slice");
            var buttonImage = Box("button", root, new(0, 0), new(0, 0), new(0.5f, 0.5f), new(400, 300), new(200, 60), FillColor);
            buttonImage.Sprite = sprite;
            buttonImage.Type = ImageType.Sliced;
            var button = buttonImage.GameObject.AddComponent<Button>();
            button.Colors = ColorBlock.Default with { FadeDuration = 0, HighlightedColor = Hover, PressedColor = new UiColor(0.5f, 0.5f, 0.5f, 1), SelectedColor = Hover };
            button.OnClick.AddListener(() => ButtonClicks++);
            buttonImage.GameObject.AddComponent<EventRecorder>().Log = Log;

            var hollow = Box("outline", root, new(0, 0), new(0, 0), new(0, 0), new(240, 80), new(80, 60), FillColor);
            hollow.Sprite = sprite;
            hollow.Type = ImageType.Sliced;
            hollow.FillCenter = false;
            hollow.RaycastTarget = false;

            var track = Box("slider", root, new(0, 0), new(0, 0), new(0, 0.5f), new(500, 100), new(200, 20), TrackColor);
            var fill = Box("fill", track.RectTransform, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, FillColor);
            fill.RaycastTarget = false;
            Slider = track.GameObject.AddComponent<Slider>();
            Slider.Transition = Transition.None;
            Slider.FillRect = fill.RectTransform;
            Slider.SetValueWithoutNotify(0.5f);
            Slider.OnValueChanged.AddListener(_ => SliderChanges++);

            var view = Box("list", root, new(0, 0), new(0, 0), new(0, 1), new(20, 450), new(200, 300), UiColor.FromBytes(10, 10, 10));
            view.GameObject.AddComponent<RectMask>();
            var scroll = view.GameObject.AddComponent<ScrollRect>();
            scroll.Horizontal = false;
            scroll.Inertia = false;
            Content = RectTransform.Create("content", view.RectTransform);
            Content.Place(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, Vector2.Zero);
            var list = Content.GameObject.AddComponent<VerticalLayoutGroup>();
            list.Spacing = 2;
            list.ChildForceExpandHeight = false;
            Content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
            scroll.Content = Content;
            var font = FontAsset.LoadDefault();
            for (var i = 0; i < 200; i++)
            {
                var index = i;
                var row = Box($"row {i}", Content, Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), Vector2.Zero, new(0, 0), RowColor);
                row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 30;
                var rowButton = row.GameObject.AddComponent<Button>();
                rowButton.Transition = Transition.None;
                rowButton.OnClick.AddListener(() => RowClicks.Add(index));
                var labelRt = RectTransform.Create("Label", row.RectTransform);
                labelRt.Stretch();
                var label = labelRt.GameObject.AddComponent<TextLabel>();
                label.Font = font;
                label.FontSize = 18;
                label.Color = UiColor.Black;
                label.Alignment = TextAlignment.Right;
                label.RaycastTarget = false;
                label.SetText(i);
            }

            var speedRt = RectTransform.Create("speed", root);
            speedRt.Place(Vector2.Zero, Vector2.Zero, new(0, 0), new(420, 420), new(280, 110));
            var speed = speedRt.GameObject.AddComponent<TextLabel>();
            speed.Font = font;
            speed.FontSize = 96;
            speed.EnableWordWrapping = false;
            speed.Alignment = TextAlignment.Left;
            speed.OutlineWidth = 0.6f;
            speed.OutlineColor = UiColor.FromBytes(0, 30, 55, 255);
            speed.Text = "12<size=55%>kn</size>";
            speed.RaycastTarget = false;
            TextRect = (420, H - 530, 280, 110);
        }

        public static readonly UiColor Hover = new(0.9f, 0.9f, 0.9f, 1);

        public List<string> Log { get; } = new();

        public int ButtonClicks { get; private set; }

        public Slider Slider { get; }

        public int SliderChanges { get; private set; }

        public RectTransform Content { get; }

        public List<int> RowClicks { get; } = new();

        /// <summary>The speed label's box in picture pixels (y down).</summary>
        public (int X, int Y, int W, int H) TextRect { get; }

        private static UiImage Box(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, UiColor color)
        {
            var rt = RectTransform.Create(name, parent);
            rt.Place(anchorMin, anchorMax, pivot, position, size);
            var image = rt.GameObject.AddComponent<UiImage>();
            image.Color = color;
            return image;
        }
    }
}
