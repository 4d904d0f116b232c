using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Layout;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Skin;
using Divuvo.Hud.Widgets;

namespace Divuvo.Hud.Template;

/// <summary>The small vocabulary the template builder writes the HUD in: rectangles, panels, labels, keys.</summary>
internal static class DivuvoHudUi
{
    public static readonly ColorBlock KeyColours = new(
        UiColor.White, new UiColor(1.18f, 1.18f, 1.18f, 1), new UiColor(0.84f, 0.84f, 0.84f, 1), UiColor.White,
        new UiColor(0.72f, 0.72f, 0.72f, 0.72f), 1, 0.06f);

    /// <summary>The smallest share of its size a label may shrink to so that its text fits.</summary>
    public const float MinimumTextShare = 0.6f;

    public static RectTransform Rect(string name, Transform parent) => RectTransform.Create(name, parent);

    public static RectTransform Stretch(string name, Transform parent)
    {
        RectTransform rect = RectTransform.Create(name, parent);
        rect.Stretch();
        return rect;
    }

    /// <summary>A rectangle anchored between two fractions of its parent, with edge insets (left, bottom, right, top).</summary>
    public static RectTransform Anchored(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector4 insets = default)
    {
        RectTransform rect = RectTransform.Create(name, parent);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.OffsetMin = new Vector2(insets.X, insets.Y);
        rect.OffsetMax = new Vector2(-insets.Z, -insets.W);
        return rect;
    }

    /// <summary>A band hanging from the parent's top edge between two width fractions: <paramref name="top"/> canvas
    /// units down, <paramref name="height"/> high.</summary>
    public static RectTransform TopBand(string name, Transform parent, float xMin, float xMax, float top, float height, float insetX = 0f)
    {
        RectTransform rect = RectTransform.Create(name, parent);
        rect.Place(new Vector2(xMin, 1f), new Vector2(xMax, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -top), new Vector2(-2f * insetX, height));
        return rect;
    }

    /// <summary>A band standing on the parent's bottom edge between two width fractions.</summary>
    public static RectTransform BottomBand(string name, Transform parent, float xMin, float xMax, float bottom, float height, float insetX = 0f)
    {
        RectTransform rect = RectTransform.Create(name, parent);
        rect.Place(new Vector2(xMin, 0f), new Vector2(xMax, 0f), new Vector2(0.5f, 0f), new Vector2(0f, bottom), new Vector2(-2f * insetX, height));
        return rect;
    }

    public static RectTransform Fixed(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        RectTransform rect = RectTransform.Create(name, parent);
        rect.Place(anchor, anchor, pivot, position, size);
        return rect;
    }

    /// <summary>A rounded panel: the capsule disc drawn sliced with a fixed corner.</summary>
    public static Image Panel(RectTransform rect, UiColor colour, float corner = 18f, bool raycast = true)
    {
        Image image = rect.GameObject.AddComponent<Image>();
        image.Sprite = DivuvoHudSkin.Capsule;
        image.Type = ImageType.Sliced;
        image.FillCenter = true;
        image.PixelsPerUnitMultiplier = 63f / corner;
        image.Color = colour;
        image.RaycastTarget = raycast;
        return image;
    }

    public static Image Fill(RectTransform rect, UiColor colour, bool raycast)
    {
        Image image = rect.GameObject.AddComponent<Image>();
        image.Color = colour;
        image.RaycastTarget = raycast;
        return image;
    }

    public static Image Picture(RectTransform rect, UiSprite? sprite, UiColor colour)
    {
        Image image = rect.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.Color = colour;
        image.RaycastTarget = false;
        image.Enabled = sprite is not null;
        return image;
    }

    public static TextLabel Label(RectTransform rect, string text, float size, UiColor colour, TextAlignment alignment = TextAlignment.Center)
    {
        TextLabel label = rect.GameObject.AddComponent<TextLabel>();
        label.FontSize = size;
        label.Color = colour;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        label.EnableWordWrapping = false;
        label.Overflow = TextOverflow.Ellipsis;
        // Every text of the HUD shrinks to fit its box before it would lose its end: the languages' words run longer
        // than the English ones the boxes were drawn for.
        label.EnableAutoSizing = true;
        label.FontSizeMax = size;
        label.FontSizeMin = size * MinimumTextShare;
        label.Text = text;
        return label;
    }

    /// <summary>A key: rounded background (the button's target graphic), a glyph above and a label below when both
    /// are given, or whichever one is.</summary>
    public static DivuvoHudButtonView Key(RectTransform rect, UiSprite? glyph, string? text, float textSize = 22f, float corner = 16f)
    {
        Image background = Panel(rect, new UiColor(0.008f, 0.035f, 0.065f, 0.98f), corner);
        Button button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = background;
        button.Colors = KeyColours;
        Image? icon = null;
        TextLabel? label = null;
        if (glyph is not null)
        {
            RectTransform iconRect = text is null
                ? Anchored("Icon", rect, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f))
                : Anchored("Icon", rect, new Vector2(0.5f, 0.42f), new Vector2(0.5f, 0.42f));
            float size = text is null ? 46f : 40f;
            iconRect.Place(iconRect.AnchorMin, iconRect.AnchorMax, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(size, size));
            if (text is null)
            {
                iconRect.Pivot = new Vector2(0.5f, 0.5f);
            }

            icon = Picture(iconRect, glyph, UiColor.White);
        }

        if (text is not null)
        {
            RectTransform labelRect = glyph is null
                ? Stretch("Label", rect)
                : Anchored("Label", rect, new Vector2(0f, 0f), new Vector2(1f, 0.42f), new Vector4(4, 4, 4, 0));
            label = Label(labelRect, text, textSize, UiColor.White);
            // A long word in another language shrinks further in a key, which has the least room; a caption of several
            // words that still does not fit one line goes on two rather than lose its end. The fit prefers the
            // larger size, so a caption that fits one line at a readable size stays on one.
            label.FontSizeMin = textSize * 0.55f;
            label.EnableWordWrapping = true;
            label.MaxVisibleLines = 2;
        }

        DivuvoHudButtonView view = rect.GameObject.AddComponent<DivuvoHudButtonView>();
        view.ConfigureReferences(button, background, icon, label);
        return view;
    }

    public static LayoutElement Element(RectTransform rect, float minWidth, float preferredWidth, float flexibleWidth)
    {
        LayoutElement element = rect.GameObject.AddComponent<LayoutElement>();
        element.MinWidth = minWidth;
        element.PreferredWidth = preferredWidth;
        element.FlexibleWidth = flexibleWidth;
        return element;
    }

    public static HorizontalLayoutGroup Row(RectTransform rect, float spacing, RectPadding padding)
    {
        HorizontalLayoutGroup row = rect.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = spacing;
        row.Padding = padding;
        row.ChildControlWidth = true;
        row.ChildControlHeight = true;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = true;
        return row;
    }
}
