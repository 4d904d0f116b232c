using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Input;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Rendering;
using Divuvo.Hud.Skin;
using Divuvo.Tests.Support;
using Color = Raylib_cs.Color;

namespace Divuvo.Tests.Hud;

/// <summary>
/// The skin's rings (the tool strip's capsule edge, the quick keys' ring) are hollow: drawn sliced they leave out the
/// clear middle of their sides. The picture must be the one the whole slices draw, over a backdrop that shows any
/// pixel the trimmed slices lose or gain, at the sizes and stretches the HUD gives them.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class HudHollowSliceWindowTests : IDisposable
{
    private const int W = 480;
    private const int H = 200;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "divuvo-hollow-slice-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    [WindowFact]
    public void AHollowRingDrawsTheSamePictureAsItsWholeSlices()
    {
        var input = new InjectedInputSource();
        input.SetScreenSize(W, H);
        using var app = new EngineApp(UiTestWindow.Options(W, H, _folder, new Color(30, 60, 90, 255), input));
        using var renderer = UiRenderer.Attach(app);
        var root = RectTransform.Create("Canvas");
        root.GameObject.AddComponent<Canvas>();
        // (the ring, where, how big, whether its ends stay round as the HUD's capsules do)
        var rings = new (UiSprite Ring, Vector2 At, Vector2 Size, bool Capsule)[]
        {
            (DivuvoHudSkin.CapsuleEdge, new Vector2(8, 8), new Vector2(388, 58), true),
            (DivuvoHudSkin.KeyRing, new Vector2(8, 80), new Vector2(97, 72), false),
            (DivuvoHudSkin.KeyRing, new Vector2(120, 80), new Vector2(180, 110), true),
            (DivuvoHudSkin.CapsuleEdge, new Vector2(310, 70), new Vector2(160, 124), false),
        };
        var images = new List<(Image Image, UiSprite Hollow)>();
        foreach ((UiSprite ring, Vector2 at, Vector2 size, bool capsule) in rings)
        {
            Assert.True(ring.Hollow > 0, ring.Name + " is not hollow");
            var rt = RectTransform.Create(ring.Name, root);
            rt.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, at, size);
            var image = rt.GameObject.AddComponent<Image>();
            image.Sprite = ring;
            image.Type = ImageType.Sliced;
            image.FillCenter = true;
            image.Color = new UiColor(1f, 0.85f, 0.2f, 0.9f);
            if (capsule)
            {
                image.PixelsPerUnitMultiplier = 126f / MathF.Min(size.X, size.Y);
            }

            images.Add((image, ring));
        }

        CpuImage hollow = WindowShot.Capture(app);
        foreach ((Image image, UiSprite ring) in images)
        {
            image.Sprite = new UiSprite(ring.Texture, ring.Rect, ring.Pivot, ring.PixelsPerUnit, ring.Border, ring.Name + " whole");
        }

        CpuImage whole = WindowShot.Capture(app);
        int differ = 0, most = 0, shown = 0;
        for (int y = 0; y < H; y++)
        {
            for (int x = 0; x < W; x++)
            {
                Color32 a = hollow.GetPixel(x, y), b = whole.GetPixel(x, y);
                int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                differ += d > 0 ? 1 : 0;
                most = Math.Max(most, d);
                shown += b.R > 60 ? 1 : 0;
            }
        }

        Assert.True(shown > 1000, $"the rings drew only {shown} pixels");
        // The same texels reach the same pixels through a smaller quad: at most a level of rounding apart.
        Assert.True(most <= 1, $"{differ} pixels differ, by up to {most} levels");
    }
}
