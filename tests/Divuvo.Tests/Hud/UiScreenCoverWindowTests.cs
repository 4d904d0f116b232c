using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Input;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Rendering;
using Divuvo.Tests.Support;
using Color = Raylib_cs.Color;

namespace Divuvo.Tests.Hud;

/// <summary>
/// A plain rectangle over the canvases (the yard's backdrop over the HUD): the renderer leaves out what an opaque one
/// over the whole screen hides and draws it as a clear of the screen. The picture must be what drawing every graphic
/// gives: what lies under a cover that is translucent, faded by its group, short of an edge or clipped still shows, and
/// what comes after a cover draws over it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class UiScreenCoverWindowTests : IDisposable
{
    private const int W = 160;
    private const int H = 120;
    private static readonly UiColor Under = new(1f, 0f, 0f, 1f);
    private static readonly UiColor Cover = new(0f, 0f, 1f, 1f);
    private static readonly UiColor Over = new(0f, 1f, 0f, 1f);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "divuvo-ui-cover-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    [WindowFact]
    public void ACoverHidesOnlyWhatItReallyCoversAndWhatComesAfterItDrawsOverIt()
    {
        var input = new InjectedInputSource();
        input.SetScreenSize(W, H);
        using var app = new EngineApp(UiTestWindow.Options(W, H, _folder, new Color(0, 0, 0, 255), input));
        using var renderer = UiRenderer.Attach(app);
        var root = RectTransform.Create("Canvas");
        root.GameObject.AddComponent<Canvas>();
        var under = Plate("Under", root, Under);
        under.RectTransform.Stretch();
        var holder = RectTransform.Create("Cover Holder", root);
        holder.Stretch();
        var group = holder.GameObject.AddComponent<CanvasGroup>();
        var cover = Plate("Cover", holder, Cover);
        var over = Plate("Over", root, Over);
        over.RectTransform.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(W / 2 - 10, H / 2 - 10), new Vector2(20, 20));

        // (what the cover is, the colour at the screen's corner): a blend of blue over red reads as both.
        var cases = new (string What, Action Set, Func<Color32, bool> Corner)[]
        {
            ("opaque over the whole screen", () => { }, c => c is { R: 0, G: 0, B: 255 }),
            ("short of every edge by a pixel", () => cover.RectTransform.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-2, -2)),
                c => c is { R: 255, G: 0, B: 0 }),
            ("translucent", () => cover.Color = Cover with { A = 0.5f }, c => c.R is > 90 and < 165 && c.B is > 90 and < 165),
            ("faded by its group", () => group.Alpha = 0.5f, c => c.R is > 90 and < 165 && c.B is > 90 and < 165),
            ("bigger than the screen", () => cover.RectTransform.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40)),
                c => c is { R: 0, G: 0, B: 255 }),
        };
        foreach (var (what, set, corner) in cases)
        {
            cover.Color = Cover;
            group.Alpha = 1f;
            cover.RectTransform.Stretch();
            set();
            CpuImage shot = WindowShot.Capture(app);
            Color32 c = shot.GetPixel(0, 0);
            Assert.True(corner(c), $"a cover {what}: the corner is ({c.R}, {c.G}, {c.B})");
            Color32 middle = shot.GetPixel(W / 2, H / 2);
            Assert.True(middle is { R: 0, G: 255, B: 0 }, $"a cover {what}: what comes after it is ({middle.R}, {middle.G}, {middle.B})");
        }
    }

    private static Image Plate(string name, RectTransform parent, UiColor colour)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Stretch();
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = colour;
        image.RaycastTarget = false;
        return image;
    }
}
