/*
 * Plays a short timed animation on a canvas of its own that hides the screen and takes its
 * touches. The constructor builds every layer once and leaves the canvas disabled; Show or Warm
 * enables it, Step moves a showing on by one frame until it returns false, and Hide switches the
 * canvas off. DrawInk rebuilds the one layer that changes during a showing, using the stroke
 * points and running lengths that PrepareEmblem works out at construction. A picture passed to
 * Show or Warm belongs to the cover, and SetPicture frees it when another, or none, takes its
 * place. After Dispose the cleared _root turns later calls into no-ops, apart from freeing a
 * picture handed in.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Hud.Runtime;
using Divuvo.Localisation;
using Divuvo.Shipyard.Draw;
using Divuvo.Shipyard.View;

namespace Divuvo.Shipyard.Cover;

/// <summary>
/// The full-screen cover over the opening yard: the blurred picture of what the player saw under a navy dim (or a
/// nearly opaque navy field), a soft glow, a faint grid, the yard's emblem drawn stroke by stroke by a gold pen, the
/// title and a progress bar. It holds until the yard behind it is ready, then fades; it swallows every touch while up.
/// </summary>
public sealed class DivuvoShipyardCover : IDisposable
{
    public const int SortingOrder = 31000;
    public const float FirstDrawSeconds = 0.5f;
    /// <summary>
    /// Counted from the start of the showing, not from the end of the drawing: a first showing
    /// draws for 0.5 s, rests for 0.2 s more and can then fade.
    /// </summary>
    public const float FirstHoldSeconds = 0.7f;
    public const float FirstFadeSeconds = 0.18f;
    public const float LaterDrawSeconds = 0.22f;
    public const float LaterHoldSeconds = 0.22f;
    public const float LaterFadeSeconds = 0.12f;
    public const int YardFramesUnder = 2;
    /// <summary>
    /// Seconds one frame may add to the clock. A frame of 0.3 s moves the drawing on by only 0.05
    /// s, so a stall lengthens the showing instead of skipping strokes.
    /// </summary>
    public const float LongestStep = 0.05f;
    /// <summary>
    /// Raising this makes the blur coarser but leaves the result's size alone, because Blur climbs
    /// back to the second halving whatever the count.
    /// </summary>
    public const int BlurHalvings = 4;
    public const float Dim = 0.3f;
    public const float NavyAlone = 0.92f;
    public const float GlowAlpha = 0.27f;
    public const float IconBox = 380;
    public const float IconY = 70;
    public const float GlyphPixels = 256;
    /// <summary>
    /// Canvas units per emblem unit, 380 / 256 = 1.484375. Stroke points and pen width both use it,
    /// so a change of IconBox resizes them together.
    /// </summary>
    public const float Scale = IconBox / GlyphPixels;
    public const float HalfWidth = 4.75f * Scale;
    /// <summary>
    /// Width, in canvas units, of the band outside strokes and discs over which their alpha falls
    /// to zero, which softens their edges.
    /// </summary>
    public const float Fringe = 1.4f;
    public const float GridStep = 40;
    public const float GridHalfW = 250;
    public const float GridHalfH = 240;
    public const float TextY = -242;
    public const float TextSize = 68;
    public const float BarY = -318;
    public const float BarW = 560, BarH = 26;
    public const float BarInset = 4;
    public const float BarStart = 0.08f;
    public const float PenRadius = 9;
    public const float PenHalo = 5;

    private static readonly Rgba32 Gold = new(255, 214, 64, 255);
    private static readonly Rgba32 Ink = new(255, 255, 255, 255);
    private static readonly Rgba32 GridColour = new(255, 255, 255, 26);
    private static readonly Rgba32 TrackColour = new(255, 255, 255, 255);
    private static readonly UiColor Navy = new(8 / 255f, 22 / 255f, 40 / 255f, 1);
    private static readonly UiColor ShadowColour = new(0, 10 / 255f, 25 / 255f, 170 / 255f);

    /// <summary>The emblem: seven open strokes in a 256-unit box, x right, y down.</summary>
    public static readonly float[][] GlyphStrokes =
    [
        [11, 231.4f, 244.5f, 231.4f],
        [28.8f, 231, 29.8f, 221.8f, 33.8f, 207.2f, 35.2f, 202.8f, 37.5f, 202, 50.5f, 202, 53, 203.5f, 57.5f, 221.8f, 58.5f, 231],
        [199.8f, 231, 200.8f, 220.8f, 205.2f, 203.5f, 207.8f, 202, 221, 202, 223.5f, 203.5f, 224.8f, 207.2f, 227.8f, 219.8f, 229, 231],
        [24.2f, 154.2f, 25.5f, 163.2f, 35.2f, 185, 38, 188, 42.2f, 190, 45.5f, 190.5f, 207, 190.2f, 211, 189.8f, 215, 188, 222.2f, 181.2f,
            239.2f, 160.2f, 240.8f, 157.5f, 242, 151, 241.5f, 149.8f, 240.2f, 149, 161.5f, 152, 131.8f, 152, 114, 152.5f, 70.8f, 152.2f, 25, 153, 24.2f, 154.2f],
        [70.5f, 152, 72, 141.8f, 76.2f, 127, 78.5f, 124, 83.5f, 122.8f, 115.8f, 122.5f, 122.5f, 123, 125.2f, 124.5f, 130.5f, 142.5f, 131.5f, 151.8f],
        [181, 52, 184.2f, 53.2f, 233.8f, 102.8f, 234.8f, 106.8f, 233.2f, 110.5f, 227.5f, 116.2f, 224.2f, 117.2f, 220.2f, 116.2f, 172, 66.8f,
            170.5f, 62.5f, 171.5f, 58.8f, 177, 53.2f, 181, 52],
        [170.2f, 62.5f, 165, 62.5f, 161.2f, 63.5f, 158.2f, 72, 154.8f, 75.5f, 151.2f, 76.8f, 147.8f, 75.5f, 133.5f, 61.5f, 132.5f, 58.5f, 133.5f, 55.2f,
            138, 50.8f, 146.2f, 48.5f, 147.8f, 45.5f, 148.5f, 41.2f, 150.5f, 38.8f, 162, 27.8f, 165.8f, 25.5f, 173.2f, 23.2f, 180, 23, 186.5f, 24.2f,
            189.2f, 25.5f, 190.8f, 28.8f, 194.8f, 29.2f, 190.8f, 29.4f, 189, 32.8f, 185.8f, 35, 182.2f, 39, 181.2f, 44, 181, 51.8f],
    ];

    /// <summary>
    /// Null once disposed; the public methods test it before they touch the canvas.
    /// </summary>
    private GameObject? _root;
    private readonly Canvas _canvas;
    private readonly GraphicRaycaster _raycaster;
    private readonly CanvasGroup _group;
    private readonly RawImage _pictureImage;
    private readonly Image _dim;
    private readonly TextLabel _words, _shadow;
    private readonly ShipyardShapesGraphic _ink;
    private readonly UiTexture _glowTexture;
    /// <summary>
    /// Emblem points already in canvas units, y up, one array a stroke.
    /// </summary>
    private readonly Vector2[][] _strokes;
    /// <summary>
    /// For each point, the distance from the start of its own stroke; the last entry is therefore
    /// that stroke's length.
    /// </summary>
    private readonly float[][] _along;
    /// <summary>
    /// Sum of the stroke lengths. The jumps between strokes are not counted, so the pen crosses
    /// them in no time.
    /// </summary>
    private readonly float _length;
    /// <summary>
    /// Owned here: replaced and freed through SetPicture, or freed by Dispose.
    /// </summary>
    private UiTexture? _picture;
    private string? _wordsShown;
    private float _draw = FirstDrawSeconds, _hold = FirstHoldSeconds, _fade = FirstFadeSeconds;
    /// <summary>
    /// Seconds since Show, added up from capped frame times, so it can lag behind real time.
    /// </summary>
    private float _t;
    /// <summary>
    /// Seconds of fade remaining; a negative value means that no fade is running.
    /// </summary>
    private float _fadeLeft = -1;
    private float _drawn = -1;
    /// <summary>
    /// Not both true at once: Show clears _warming, and Warm turns back while _up is set.
    /// </summary>
    private bool _up, _warming;

    public DivuvoShipyardCover(Transform parent)
    {
        (_strokes, _along, _length) = PrepareEmblem();
        // If a step of the build throws, Dispose destroys the half-built object tree and frees the
        // glow texture before the exception goes on to the caller.
        try
        {
            RectTransform root = RectTransform.Create("Shipyard Cover");
            root.SetParent(parent, false);
            // Kept before any component is added, so that the catch block has something to
            // destroy.
            _root = root.GameObject;
            var scaler = _root.AddComponent<CanvasScaler>();
            scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
            // The positions and sizes in the constants are units of this 1920 by 1080 reference,
            // not screen pixels.
            scaler.ReferenceResolution = new Vector2(1920, 1080);
            scaler.MatchWidthOrHeight = 1f;
            _canvas = _root.AddComponent<Canvas>();
            _canvas.SortingOrder = SortingOrder;
            _raycaster = _root.AddComponent<GraphicRaycaster>();
            _group = _root.AddComponent<CanvasGroup>();
            _group.Alpha = 1;
            // The group stops touches from reaching what lies below, while Interactable false
            // keeps anything inside it from reacting to them.
            _group.BlocksRaycasts = true;
            _group.Interactable = false;
            _canvas.Enabled = false;
            _raycaster.Enabled = false;

            // Creation order is drawing order, back to front: picture, dim, glow, grid, shadow,
            // title, ink. Moving a line here changes what covers what.
            _pictureImage = Stretched("Picture", root).GameObject.AddComponent<RawImage>();
            _dim = Stretched("Dim", root).GameObject.AddComponent<Image>();
            SetPicture(null);

            _glowTexture = GlowTexture(64);
            // The round glow texture is stretched to 1080 by 960, which makes it a wide oval
            // centred on the emblem.
            RectTransform glow = Centred("Glow", root, 0, IconY, 1080, 960);
            var glowImage = glow.GameObject.AddComponent<RawImage>();
            glowImage.Texture = _glowTexture;
            glowImage.RaycastTarget = false;

            var grid = Stretched("Grid", root).GameObject.AddComponent<ShipyardShapesGraphic>();
            grid.RaycastTarget = false;
            FillGrid(grid.Shapes);
            grid.Commit();

            DivuvoUiAssetCatalogFont(out FontAsset bold);
            // Made before the title so that it lies under it, 3 units to the right and 4 lower.
            _shadow = Words(root, bold, ShadowColour, 3, TextY - 4);
            _words = Words(root, bold, new UiColor(1, 1, 1, 1), 0, TextY);
            RefreshWords();

            _ink = Stretched("Ink", root).GameObject.AddComponent<ShipyardShapesGraphic>();
            _ink.RaycastTarget = false;
            DrawInk(_length, 1);
            // This second call decides the state left behind: no strokes, the pen on the first
            // point, the bar at its shortest and _drawn at 0.
            DrawInk(0, 0);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public bool Up => _up;

    public bool Warming => _warming;

    /// <summary>The current showing is the first of the run (it draws and holds longer).</summary>
    public bool First { get; set; }

    public float Alpha => _group?.Alpha ?? 0;

    public bool HasPicture => _picture is not null;

    /// <summary>The share of the emblem drawn at the last draw; -1 before the first.</summary>
    public float Drawn => _drawn;

    /// <summary>The emblem's whole drawn length, canvas units.</summary>
    public float Length => _length;

    internal Canvas QaCanvas => _canvas;

    /// <summary>The width of the picture the cover holds, 0 without one.</summary>
    internal int QaPictureWidth => _picture?.Width ?? 0;

    internal ShipyardShapes QaInk => _ink.Shapes;

    /// <summary>Starts a showing with the picture (the cover owns it from now on; null for the navy field).</summary>
    public void Show(UiTexture? picture, bool first)
    {
        if (_root is null)
        {
            // Ownership passed with the call, so the picture is freed even though nothing will be
            // shown.
            picture?.Dispose();
            return;
        }

        First = first;
        _draw = first ? FirstDrawSeconds : LaterDrawSeconds;
        // The hold can't end before the drawing does, even if the constants are changed so that it
        // is the shorter of the two.
        _hold = MathF.Max(_draw, first ? FirstHoldSeconds : LaterHoldSeconds);
        _fade = first ? FirstFadeSeconds : LaterFadeSeconds;
        _t = 0;
        _fadeLeft = -1;
        SetPicture(picture);
        RefreshWords();
        _group.Alpha = 1;
        DrawInk(0, 0);
        _up = true;
        // A showing takes over from a warm-up still in progress; the raycaster, off while warming,
        // is enabled below.
        _warming = false;
        _canvas.Enabled = true;
        _raycaster.Enabled = true;
    }

    /// <summary>One frame: true while the cover must stay, false once it has faded out.</summary>
    public bool Step(float deltaTime, bool yardReady)
    {
        if (_root is null)
        {
            return false;
        }

        // A NaN or infinite time counts as 0 and a negative one is raised to 0, so the clock can't
        // run backwards or be spoilt for the rest of the showing.
        float dt = Math.Clamp(float.IsFinite(deltaTime) ? deltaTime : 0, 0, LongestStep);
        _t += dt;
        float a = Math.Clamp(_t / _draw, 0, 1);
        // Linear progress with 35% of a smoothstep mixed in, for a gentle start and finish. At a =
        // 0.25 the smoothstep is 0.156, so p is about 0.217; at 0 and 1 it is exact.
        float p = a + (a * a * (3 - 2 * a) - a) * 0.35f;
        // DrawInk stores exactly 1 for a full emblem, so the mesh isn't rebuilt during the hold
        // and the fade. The bar gets the same p: it follows the drawing, not the yard's loading.
        if (p != _drawn)
        {
            DrawInk(p * _length, p);
        }

        if (_fadeLeft < 0)
        {
            // Three conditions must meet: emblem finished, hold over, yard ready. A yard that
            // isn't ready keeps the full emblem up without a time limit, unless FadeNow is called.
            // The frame that starts the fade still shows full alpha.
            if (a >= 1 && _t >= _hold && yardReady)
            {
                _fadeLeft = _fade;
            }

            return true;
        }

        _fadeLeft -= dt;
        // With a fade of 0.18 s, a step of 0.05 s leaves 0.13 s and an alpha of about 0.72. The
        // test for zero avoids a division by zero.
        _group.Alpha = _fade <= 0 ? 0 : Math.Clamp(_fadeLeft / _fade, 0, 1);
        // False comes with alpha 0, but the canvas and its raycaster stay enabled until Hide.
        // Stepping has to stop there, since a negative remainder reads as no fade running.
        return _fadeLeft > 0;
    }

    /// <summary>
    /// Starts the fade without waiting for the drawing, the hold or the yard. The alpha begins to
    /// fall at the next Step, and a fade already running keeps its remaining time.
    /// </summary>
    public void FadeNow()
    {
        if (_fadeLeft < 0)
        {
            _fadeLeft = _fade;
        }
    }

    /// <summary>
    /// Ends a showing or a warm-up at once, without a fade, and frees the picture.
    /// </summary>
    public void Hide()
    {
        _up = false;
        _warming = false;
        if (_root is null)
        {
            return;
        }

        _canvas.Enabled = false;
        _raycaster.Enabled = false;
        SetPicture(null);
    }

    /// <summary>Draws the cover once, hidden behind the loading screen, so its meshes, textures and font are ready.</summary>
    public void Warm(UiTexture? picture)
    {
        // A showing in progress isn't disturbed: the picture offered for warming is freed and the
        // call ends.
        if (_root is null || _up)
        {
            picture?.Dispose();
            return;
        }

        SetPicture(picture);
        RefreshWords();
        _group.Alpha = 1;
        DrawInk(_length, 1);
        _warming = true;
        _canvas.Enabled = true;
        // While warming, the canvas is drawn but takes no touches, so whatever is in front of it
        // keeps working.
        _raycaster.Enabled = false;
    }

    /// <summary>
    /// Redraws at half length, which brings in the pen and its halo; the full emblem drawn by Warm
    /// leaves them out.
    /// </summary>
    public void WarmFrame()
    {
        if (_warming)
        {
            DrawInk(_length / 2, 0.5f);
        }
    }

    /// <summary>The canvas draws only while up or warming, and takes touches only while up.</summary>
    public void SyncDrawn()
    {
        if (_root is null)
        {
            return;
        }

        _canvas.Enabled = _up || _warming;
        _raycaster.Enabled = _up;
    }

    /// <summary>
    /// Also called from the constructor's catch block, when later fields may still be null; hence
    /// the null test on the glow texture.
    /// </summary>
    public void Dispose()
    {
        _up = _warming = false;
        _picture?.Dispose();
        _picture = null;
        _glowTexture?.Dispose();
        if (_root is not null)
        {
            EngineObject.Destroy(_root);
            _root = null;
        }
    }

    /// <summary>
    /// The blurred picture of a screen (top row first): halved four times, then taken back up twice, so it keeps a
    /// quarter of the screen each way. A screen under 64 pixels counts as 64.
    /// </summary>
    public static CpuImage Blur(CpuImage screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        // With at least 64 pixels each way, the fourth halving still leaves 4 or more.
        int w = Math.Max(screen.Width, 64), h = Math.Max(screen.Height, 64);
        CpuImage source = screen.Width == w && screen.Height == h ? screen : screen.Resized(w, h);
        var levels = new CpuImage[BlurHalvings + 1];
        levels[0] = source;
        for (int k = 1; k <= BlurHalvings; k++)
        {
            // Sizes come from the full size by shifting, so odd ones round down: 1920 x 1080 gives
            // 960 x 540, 480 x 270, 240 x 135 and 120 x 67.
            levels[k] = Halve(levels[k - 1], Math.Max(1, w >> k), Math.Max(1, h >> k));
        }

        CpuImage up = levels[BlurHalvings];
        // Goes up one level at a time, using only the stored levels' sizes and not their sharper
        // pixels. From 120 x 67 it passes 240 x 135 and ends at 480 x 270.
        for (int k = BlurHalvings - 1; k >= 2; k--)
        {
            up = Blend(levels[k].Width, levels[k].Height, up);
        }

        return up;
    }

    /// <summary>
    /// Averages each block of 2 x 2 pixels into one. When the source has an odd size, its last row
    /// or column is left out: 135 rows become 67, read from rows 0 to 133.
    /// </summary>
    private static CpuImage Halve(CpuImage from, int w, int h)
    {
        var to = new CpuImage(w, h);
        byte[] s = from.Pixels, d = to.Pixels;
        for (int y = 0; y < h; y++)
        {
            int y0 = Math.Min(from.Height - 1, 2 * y), y1 = Math.Min(from.Height - 1, 2 * y + 1);
            for (int x = 0; x < w; x++)
            {
                int x0 = Math.Min(from.Width - 1, 2 * x), x1 = Math.Min(from.Width - 1, 2 * x + 1);
                int a = (y0 * from.Width + x0) * 4, b = (y0 * from.Width + x1) * 4, c = (y1 * from.Width + x0) * 4, e = (y1 * from.Width + x1) * 4;
                int o = (y * w + x) * 4;
                for (int ch = 0; ch < 4; ch++)
                {
                    // Adding 2 before dividing by 4 rounds to the nearest value, halves upwards: a
                    // sum of 46 gives 12 and a sum of 45 gives 11. Without it each level would
                    // darken the picture a little.
                    d[o + ch] = (byte)((s[a + ch] + s[b + ch] + s[c + ch] + s[e + ch] + 2) >> 2);
                }
            }
        }

        return to;
    }

    /// <summary>A bilinear copy of the smaller picture at this size.</summary>
    private static CpuImage Blend(int w, int h, CpuImage from)
    {
        var to = new CpuImage(w, h);
        byte[] s = from.Pixels, d = to.Pixels;
        for (int y = 0; y < h; y++)
        {
            // Maps pixel centre to pixel centre, so the picture doesn't shift as it grows. At
            // twice the size, row 0 maps to -0.25 and is clamped to 0, while row 1 maps to 0.25:
            // three quarters of source row 0 and one quarter of row 1.
            float fy = Math.Clamp((y + 0.5f) * from.Height / h - 0.5f, 0, from.Height - 1);
            int y0 = (int)fy, y1 = Math.Min(from.Height - 1, y0 + 1);
            float ty = fy - y0;
            for (int x = 0; x < w; x++)
            {
                float fx = Math.Clamp((x + 0.5f) * from.Width / w - 0.5f, 0, from.Width - 1);
                int x0 = (int)fx, x1 = Math.Min(from.Width - 1, x0 + 1);
                float tx = fx - x0;
                int a = (y0 * from.Width + x0) * 4, b = (y0 * from.Width + x1) * 4, c = (y1 * from.Width + x0) * 4, e = (y1 * from.Width + x1) * 4;
                int o = (y * w + x) * 4;
                for (int ch = 0; ch < 4; ch++)
                {
                    float top = s[a + ch] + (s[b + ch] - s[a + ch]) * tx;
                    float bottom = s[c + ch] + (s[e + ch] - s[c + ch]) * tx;
                    d[o + ch] = (byte)Math.Clamp((int)MathF.Round(top + (bottom - top) * ty), 0, 255);
                }
            }
        }

        return to;
    }

    /// <summary>The glow: white, its alpha falling off smoothly from the middle, at most 0.27.</summary>
    public static byte[] GlowPixels(int size)
    {
        var rgba = new byte[size * size * 4];
        float c = (size - 1) / 2f;
        for (int i = 0; i < size; i++)
        {
            for (int j = 0; j < size; j++)
            {
                // Distance from the middle, where 1 is the middle of an edge and the corners lie
                // beyond it.
                float r = MathF.Sqrt((i - c) * (i - c) + (j - c) * (j - c)) / c;
                // Full strength out to 0.28 of the radius and nothing from 0.94 on, so the square
                // texture shows no border. At the middle the alpha is 0.27 * 255, rounded to 69.
                float u = Math.Clamp((r - 0.28f) / 0.66f, 0, 1);
                float s = u * u * (3 - 2 * u);
                int o = (i * size + j) * 4;
                rgba[o] = rgba[o + 1] = rgba[o + 2] = 255;
                rgba[o + 3] = (byte)Math.Round((1 - s) * GlowAlpha * 255, MidpointRounding.ToEven);
            }
        }

        return rgba;
    }

    private static UiTexture GlowTexture(int size) => UiTexture.FromRgba(size, size, GlowPixels(size), rowsFromTop: true, name: "Shipyard Cover Glow");

    /// <summary>
    /// Turns the emblem's flat number lists into canvas points and measures them, so that DrawInk
    /// can stop at any length. Every stroke needs at least one point, since its last running length
    /// is read.
    /// </summary>
    private static (Vector2[][] Strokes, float[][] Along, float Length) PrepareEmblem()
    {
        var strokes = new Vector2[GlyphStrokes.Length][];
        var along = new float[GlyphStrokes.Length][];
        float length = 0;
        for (int s = 0; s < GlyphStrokes.Length; s++)
        {
            float[] xy = GlyphStrokes[s];
            int n = xy.Length / 2;
            strokes[s] = new Vector2[n];
            along[s] = new float[n];
            for (int i = 0; i < n; i++)
            {
                // Moves the middle of the 256-unit box to (0, IconY) and turns y upwards. The
                // first point (11, 231.4) becomes about (-173.7, -83.5).
                strokes[s][i] = new Vector2((xy[2 * i] - 128) * Scale, (128 - xy[2 * i + 1]) * Scale + IconY);
                along[s][i] = i == 0 ? 0 : along[s][i - 1] + Vector2.Distance(strokes[s][i - 1], strokes[s][i]);
            }

            length += along[s][n - 1];
        }

        return (strokes, along, length);
    }

    /// <summary>The emblem drawn up to a length along its strokes, the pen where it has got to, and the bar.</summary>
    private void DrawInk(float drawn, float bar)
    {
        _drawn = drawn >= _length ? 1 : drawn / _length;
        ShipyardShapes ink = _ink.Shapes;
        ink.Clear();
        Vector2? pen = null;
        // Length still to be spent; each stroke takes its own length from it. Of 400 units, the
        // first stroke uses about 346.6 and the second gets the remaining 53.4.
        float b = drawn;
        for (int s = 0; s < _strokes.Length && b > 0; s++)
        {
            Vector2[] pts = _strokes[s];
            float[] along = _along[s];
            float length = along[^1];
            float d = MathF.Min(b, length);
            Joint(ink, pts[0]);
            for (int j = 0; j + 1 < pts.Length; j++)
            {
                // Segments that end within the length are drawn whole; the first one that doesn't
                // is cut at the pen, and the stroke stops there.
                if (along[j + 1] <= d)
                {
                    Segment(ink, pts[j], pts[j + 1]);
                    Joint(ink, pts[j + 1]);
                    continue;
                }

                if (along[j] < d)
                {
                    // Share of this segment already covered; the lower limit on the divisor keeps
                    // a very short segment from blowing up the result.
                    float t = Math.Clamp((d - along[j]) / MathF.Max(along[j + 1] - along[j], 0.0001f), 0, 1);
                    Vector2 at = Vector2.Lerp(pts[j], pts[j + 1], t);
                    Segment(ink, pts[j], at);
                    Joint(ink, at);
                    pen = at;
                }

                break;
            }

            // When the length ends exactly at the end of a stroke, no segment is cut and no pen
            // position was set, so the pen waits at the start of the next stroke.
            if (b == length && s + 1 < _strokes.Length)
            {
                pen = _strokes[s + 1][0];
            }

            b -= length;
        }

        // At length zero the loop doesn't run, so the pen is placed on the very first point here.
        if (drawn <= 0)
        {
            pen = _strokes[0][0];
        }

        // A finished emblem has no pen. The halo is a ring of 24 pieces from radius 9 to 14, gold
        // at 55% alpha on the inside and transparent on the outside.
        if (pen is { } p && drawn < _length)
        {
            var halo = new Rgba32(Gold.R, Gold.G, Gold.B, (byte)(Gold.A * 0.55f));
            for (int i = 0; i < 24; i++)
            {
                float a0 = 2 * MathF.PI * i / 24, a1 = 2 * MathF.PI * (i + 1) / 24;
                Vector2 u0 = new(MathF.Cos(a0), MathF.Sin(a0)), u1 = new(MathF.Cos(a1), MathF.Sin(a1));
                ink.QuadC(p + PenRadius * u0, p + (PenRadius + PenHalo) * u0, p + (PenRadius + PenHalo) * u1, p + PenRadius * u1,
                    halo, Rgba32.Transparent, Rgba32.Transparent, halo);
            }

            SoftDisc(ink, p, PenRadius, Gold, 20);
        }

        // The bar starts with 8% filled and the drawing adds the other 92%, over 560 - 8 = 552
        // units: 44.16 wide at 0, about 298 at 0.5 and 552 at 1.
        float fill = bar < 0 ? 44.16f : MathF.Max(18, (Math.Clamp(bar, 0, 1) * 0.92f + BarStart) * (BarW - 2 * BarInset));
        ink.Plate(-BarW / 2 + BarInset, BarY - 9, fill, 18, 9, Gold, Rgba32.Transparent, 0);
        _ink.Commit();
    }

    /// <summary>
    /// Draws one straight piece as three quads: a solid core, then on each side a fringe from full
    /// alpha to none. The fringe keeps the ink's red, green and blue, so only the opacity changes
    /// across it.
    /// </summary>
    private static void Segment(ShipyardShapes ink, Vector2 a, Vector2 b)
    {
        Vector2 d = b - a;
        float length = d.Length();
        // Two points that nearly coincide give no direction, and dividing by their distance would
        // spoil the normal; the joint drawn at the point covers it anyway.
        if (length < 0.001f)
        {
            return;
        }

        Vector2 n = new Vector2(-d.Y, d.X) / length;
        Vector2 core = HalfWidth * n, soft = (HalfWidth + Fringe) * n;
        var clear = new Rgba32(Ink.R, Ink.G, Ink.B, 0);
        ink.Quad(a - core, a + core, b + core, b - core, Ink);
        ink.QuadC(a + core, a + soft, b + soft, b + core, Ink, clear, clear, Ink);
        ink.QuadC(a - core, a - soft, b - soft, b - core, Ink, clear, clear, Ink);
    }

    /// <summary>
    /// A disc as wide as the stroke, which rounds its ends and fills the wedge left open on the
    /// outside of a bend.
    /// </summary>
    private static void Joint(ShipyardShapes ink, Vector2 c) => SoftDisc(ink, c, HalfWidth, Ink, 12);

    /// <summary>
    /// The fringe is cut into as many pieces as the disc, so that its inner edge follows the disc's
    /// rim.
    /// </summary>
    private static void SoftDisc(ShipyardShapes ink, Vector2 c, float r, Rgba32 colour, int pieces)
    {
        ink.Disc(c, r, colour, pieces, 0, 2 * MathF.PI);
        var clear = new Rgba32(colour.R, colour.G, colour.B, 0);
        for (int i = 0; i < pieces; i++)
        {
            float a0 = 2 * MathF.PI * i / pieces, a1 = 2 * MathF.PI * (i + 1) / pieces;
            Vector2 u0 = new(MathF.Cos(a0), MathF.Sin(a0)), u1 = new(MathF.Cos(a1), MathF.Sin(a1));
            ink.QuadC(c + r * u0, c + (r + Fringe) * u0, c + (r + Fringe) * u1, c + r * u1, colour, clear, clear, colour);
        }
    }

    /// <summary>
    /// Filled once, as nothing in it changes: 13 upright and 11 level lines, 40 units apart and
    /// centred on the emblem, and the white track of the bar, which the gold fill in the ink layer
    /// covers.
    /// </summary>
    private static void FillGrid(ShipyardShapes grid)
    {
        for (float x = -240; x <= 240; x += GridStep)
        {
            grid.Rect(x - 1, -170, 2, 480, GridColour);
        }

        for (float y = -130; y <= 270; y += GridStep)
        {
            grid.Rect(-GridHalfW, y - 1, 2 * GridHalfW, 2, GridColour);
        }

        grid.Plate(-BarW / 2, BarY - BarH / 2, BarW, BarH, 13, TrackColour, Rgba32.Transparent, 0);
    }

    /// <summary>The captured picture under a light dim, or, without one, the navy field that catches the touches.</summary>
    private void SetPicture(UiTexture? picture)
    {
        // Passing the picture already held must not free it, as it is about to be shown again.
        if (!ReferenceEquals(picture, _picture))
        {
            _picture?.Dispose();
            _picture = picture;
        }

        if (picture is not null)
        {
            _pictureImage.Texture = picture;
            _pictureImage.Enabled = true;
            // Just one of the two full-screen layers catches touches: the picture when there is
            // one, otherwise the dim. With neither as a target, touches would pass through to the
            // yard.
            _pictureImage.RaycastTarget = true;
            _dim.Color = new UiColor(Navy.R, Navy.G, Navy.B, Dim);
            _dim.RaycastTarget = false;
        }
        else
        {
            _pictureImage.Texture = null;
            _pictureImage.Enabled = false;
            _pictureImage.RaycastTarget = false;
            _dim.Color = new UiColor(Navy.R, Navy.G, Navy.B, NavyAlone);
            _dim.RaycastTarget = true;
        }
    }

    /// <summary>
    /// Called at each showing and warm-up, so a text that has changed since then is picked up; the
    /// labels are set only when it differs. Title and shadow must carry the same words.
    /// </summary>
    private void RefreshWords()
    {
        string text = ReferenceUiText.T("shipyard_v2_loading");
        if (text == _wordsShown)
        {
            return;
        }

        _wordsShown = text;
        _words.Text = text;
        _shadow.Text = text;
    }

    private static TextLabel Words(RectTransform root, FontAsset bold, UiColor colour, float x, float y)
    {
        RectTransform rt = Centred("Words", root, x, y, 1000, 110);
        var text = rt.GameObject.AddComponent<TextLabel>();
        text.RaycastTarget = false;
        text.RichText = false;
        text.Font = bold;
        text.Color = colour;
        text.FontSize = TextSize;
        text.FontSizeMax = TextSize;
        // A long translation shrinks from 68 down to 40.8 to fit the 1000-unit box; beyond that it
        // stays on one line and runs over the sides.
        text.FontSizeMin = 0.6f * TextSize;
        text.EnableAutoSizing = true;
        text.EnableWordWrapping = false;
        text.Alignment = TextAlignment.Center;
        text.Overflow = TextOverflow.Overflow;
        return text;
    }

    private static void DivuvoUiAssetCatalogFont(out FontAsset bold) => bold = DivuvoHudResources.LoadAssetCatalog().GetFontAsset(bold: true);

    /// <summary>
    /// Anchors at opposite corners with zero offsets make the layer fill its parent at any screen
    /// shape.
    /// </summary>
    private static RectTransform Stretched(string name, RectTransform parent)
    {
        RectTransform rt = RectTransform.Create(name, parent);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.OffsetMin = rt.OffsetMax = Vector2.Zero;
        return rt;
    }

    /// <summary>
    /// Anchors and pivot in the middle, so x and y are measured from the parent's centre to the
    /// middle of the box, y upwards.
    /// </summary>
    private static RectTransform Centred(string name, RectTransform parent, float x, float y, float w, float h)
    {
        RectTransform rt = RectTransform.Create(name, parent);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }
}
