using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.UI;

namespace Divuvo.Hud;

// The modal layer merge: on the tools page, which holds the largest grid, the full-screen surface, the panel and the
// page fill are three stacked full-size fills; when one can stand for all three (the same fill sprite and rim,
// untinted, no faded group, full-size rectangles) the page is painted in their composite colour and the other two
// stop filling. The clean layers also stop drawing the transparent centres of the outline images on the page and on
// the surface.
public sealed partial class DivuvoHudView
{
    /// <summary>The three stacked fills behind the tools page, the catalogue's outline sprites, the outline images on
    /// the page and the surface, and why the fills cannot be merged (null when they can).</summary>
    public sealed class ModalLayerSet
    {
        public Image? Surface { get; init; }
        public Image? Panel { get; init; }
        public Image? Page { get; init; }
        public UiColor PageColor { get; init; }
        public UiSprite? PanelOutline { get; init; }
        public UiSprite? ButtonOutline { get; init; }
        public List<Image> Outlines { get; } = [];
        public string? Rejected { get; init; }

        /// <summary>A sliced image drawn with one of the catalogue's outline sprites.</summary>
        public bool IsOutline(Image image) =>
            image.Type == ImageType.Sliced && image.Sprite is { } sprite
            && (ReferenceEquals(sprite, PanelOutline) || ReferenceEquals(sprite, ButtonOutline));

        /// <summary>Paints the fills merged (clean layers on the tools page) or each in its own colour, and the
        /// outline images with or without their centres.</summary>
        public void Draw(bool clean, bool tools)
        {
            if (Rejected is null)
            {
                bool merged = clean && tools;
                SetFill(Surface!, !merged);
                SetFill(Panel!, !merged);
                UiColor colour = merged ? Composite(PageColor, Panel!.Color, Surface!.Color) : PageColor;
                if (Page!.Color != colour)
                {
                    Page.Color = colour;
                }
            }

            foreach (Image image in Outlines)
            {
                if (image is not null)
                {
                    SetFill(image, !clean || !IsOutline(image));
                }
            }
        }

        private static void SetFill(Image image, bool fill)
        {
            if (image.FillCenter != fill)
            {
                image.FillCenter = fill;
            }
        }
    }

    private ModalLayerSet? _modalLayers;

    /// <summary>The layer set found on the first full-screen page opened (null before, or without clean layers).</summary>
    public ModalLayerSet? ModalLayers => _modalLayers;

    private void ApplyModalLayers(DivuvoHudModalPage page)
    {
        // The picker-drawing switch (the full-screen canvas off on the tools page) is the router's, in its own show.
        bool clean = Host.DivuvoPickerLayers.Clean;
        if (clean && _modalLayers is null)
        {
            _modalLayers = FindModalLayers(Runtime.DivuvoHudResources.LoadAssetCatalog());
        }

        _modalLayers?.Draw(clean, page == DivuvoHudModalPage.Tools);
    }

    /// <summary>Page = the tools page root, content its parent, surface the content's parent; the panel is the
    /// first of the surface's children before the content that carries its own background picture.</summary>
    internal ModalLayerSet FindModalLayers(DivuvoUiAssetCatalog catalog)
    {
        var page = _toolPageRoot?.Transform as RectTransform;
        var content = page?.Parent as RectTransform;
        var surface = content?.Parent as RectTransform;
        Image? pageImage = page?.GameObject.GetComponent<Image>();
        Image? surfaceImage = surface?.GameObject.GetComponent<Image>();
        Image? panelImage = null;
        RectTransform? panel = null;
        if (surface is not null && content is not null)
        {
            int contentIndex = content.GetSiblingIndex();
            for (int i = 0; i < contentIndex && i < surface.ChildCount; i++)
            {
                if (surface.GetChild(i) is RectTransform child && child.GameObject.GetComponent<Image>() is { } background)
                {
                    panel = child;
                    panelImage = background;
                    break;
                }
            }
        }

        catalog.TryGetChromeSprite(DivuvoUiChromeSpriteId.PanelOutline, out UiSprite? panelOutline);
        catalog.TryGetChromeSprite(DivuvoUiChromeSpriteId.ButtonOutline, out UiSprite? buttonOutline);
        catalog.TryGetChromeSprite(DivuvoUiChromeSpriteId.PanelFill, out UiSprite? fill);
        string? rejected = CheckFills(surfaceImage, panelImage, pageImage, fill, content, page, panel);
        var set = new ModalLayerSet
        {
            Surface = surfaceImage,
            Panel = panelImage,
            Page = pageImage,
            PageColor = rejected is null ? pageImage!.Color : default,
            PanelOutline = panelOutline,
            ButtonOutline = buttonOutline,
            Rejected = rejected,
        };

        var found = new List<Image>();
        page?.GameObject.GetComponentsInChildren(true, found);
        if (surface is not null)
        {
            for (int i = 0; i < surface.ChildCount; i++)
            {
                if (surface.GetChild(i).GameObject.GetComponent<Image>() is { } image)
                {
                    found.Add(image);
                }
            }
        }

        foreach (Image image in found)
        {
            if (image.FillCenter && set.IsOutline(image))
            {
                set.Outlines.Add(image);
            }
        }

        return set;
    }

    /// <summary>The first reason the three fills cannot be drawn as one, or null.</summary>
    internal static string? CheckFills(Image? surface, Image? panel, Image? page, UiSprite? fill, RectTransform? content,
        RectTransform? pageRect, RectTransform? panelRect)
    {
        if (surface is null || panel is null || page is null)
        {
            return "missing_fill";
        }

        foreach (Image image in (ReadOnlySpan<Image>)[surface, panel, page])
        {
            if (fill is null || !ReferenceEquals(image.Sprite, fill) || image.Type != ImageType.Sliced)
            {
                return "not_panel_fill";
            }

            if (!image.FillCenter || !image.Enabled)
            {
                return "fill_state";
            }

            if (!NearlyEqual(image.PixelsPerUnitMultiplier, page.PixelsPerUnitMultiplier))
            {
                return "rim_width";
            }

            if (DistanceSquared(image.TintColor, UiColor.White) >= 1e-10f)
            {
                return "tinted";
            }

            if (FadedByGroup(image.Transform))
            {
                return "group_alpha";
            }
        }

        if (!FillsParent(content) || !FillsParent(pageRect) || !FillsParent(panelRect))
        {
            return "rect";
        }

        return null;
    }

    /// <summary>Page over (panel over surface), from colours first quantised to 8 bits a channel.</summary>
    public static UiColor Composite(UiColor page, UiColor panel, UiColor surface) =>
        Over(Quantise(page), Over(Quantise(panel), Quantise(surface)));

    public static UiColor Over(UiColor top, UiColor under)
    {
        float underAlpha = under.A * (1f - top.A);
        float alpha = top.A + underAlpha;
        if (alpha <= 0f)
        {
            return new UiColor(0f, 0f, 0f, 0f);
        }

        return new UiColor(
            ((top.R * top.A) + (under.R * underAlpha)) / alpha,
            ((top.G * top.A) + (under.G * underAlpha)) / alpha,
            ((top.B * top.A) + (under.B * underAlpha)) / alpha,
            alpha);
    }

    private static UiColor Quantise(UiColor c) => new(Q(c.R), Q(c.G), Q(c.B), Q(c.A));

    private static float Q(float v) => MathF.Round(Math.Clamp(v, 0f, 1f) * 255f, MidpointRounding.ToEven) / 255f;

    private static bool NearlyEqual(float a, float b) =>
        MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 8f * float.Epsilon);

    private static float DistanceSquared(UiColor a, UiColor b)
    {
        float r = a.R - b.R, g = a.G - b.G, bl = a.B - b.B, al = a.A - b.A;
        return (r * r) + (g * g) + (bl * bl) + (al * al);
    }

    private static bool FadedByGroup(Transform? transform)
    {
        for (Transform? t = transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is { Alpha: < 1f })
            {
                return true;
            }
        }

        return false;
    }

    private static bool FillsParent(RectTransform? rect)
    {
        if (rect is null)
        {
            return false;
        }

        return Vector2.DistanceSquared(rect.AnchorMin, Vector2.Zero) < 1e-10f && Vector2.DistanceSquared(rect.AnchorMax, Vector2.One) < 1e-10f
            && Vector2.DistanceSquared(rect.OffsetMin, Vector2.Zero) < 1e-10f && Vector2.DistanceSquared(rect.OffsetMax, Vector2.Zero) < 1e-10f
            && Vector3.DistanceSquared(rect.LocalScale, Vector3.One) < 1e-10f
            && Quaternion.Dot(rect.LocalRotation, Quaternion.Identity) > 0.999999f;
    }
}
