using System.Numerics;
using Divuvo.Audio;
using Divuvo.Engine.Core;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Runtime;
using Divuvo.UI;
using Divuvo.Hud.Skin;

namespace Divuvo.Screens.Kit;

/// <summary>
/// The kit the code-built screens are made with: a fixed palette, builders of named UI nodes (rectangle, image, raw
/// image, label, panel, button, round close button), the chunky pill dressing of keys and its layout, placement,
/// easing curves and the clock every code-built screen animates on. Pictures and fonts come from the UI asset
/// catalogue and the procedural offer art; every key gets a minimum touch target.
/// </summary>
public static class DivuvoOfferUi
{
    public static readonly UiColor Navy = new(0.169f, 0.176f, 0.2f, 1f);
    public static readonly UiColor Deep = new(0.016f, 0.055f, 0.11f, 1f);
    public static readonly UiColor Dim = new(0.012f, 0.03f, 0.07f, 0.78f);
    public static readonly UiColor Gold = new(1f, 0.77f, 0.17f, 1f);
    public static readonly UiColor GoldLight = new(1f, 0.9f, 0.52f, 1f);
    public static readonly UiColor GoldEdge = new(0.69f, 0.44f, 0.04f, 1f);
    public static readonly UiColor Muted = new(0.72f, 0.8f, 0.88f, 1f);
    public static readonly UiColor PanelEdge = new(0.8f, 0.87f, 0.93f, 1f);
    public static readonly UiColor DarkLabel = new(0.16f, 0.09f, 0f, 1f);
    public static readonly UiColor Red = new(0.9f, 0.16f, 0.16f, 1f);
    public static readonly UiColor Teal = new(0.05f, 0.55f, 0.72f, 1f);
    public static readonly UiColor TealEdge = new(0.55f, 0.88f, 1f, 1f);
    public static readonly UiColor Glass = new(0.02f, 0.07f, 0.14f, 0.78f);

    public const float SliceMultiplier = 0.55f;
    public const int MinimumTouch = 48;

    /// <summary>A clock override in seconds for tests; nothing in the game sets it.</summary>
    public static double? QaTime { get; set; }

    /// <summary>Seconds on the kit's clock: unscaled real time, so pausing or slowing the game never stalls a screen.</summary>
    public static float Now => (float)(QaTime ?? EngineApp.Current?.Time.RealtimeSinceStartup ?? 0.0);

    /// <summary>The UI asset catalogue (kept by its loader, read again once its pictures went with a closed window).</summary>
    public static DivuvoUiAssetCatalog Catalog => DivuvoHudResources.LoadAssetCatalog();

    public static GameObject Node(string name, Transform parent) => Rect(name, parent).GameObject;

    public static RectTransform Rect(string name, Transform parent)
    {
        RectTransform rect = RectTransform.Create(name);
        rect.GameObject.Layer = parent.GameObject.Layer;
        rect.SetParent(parent, false);
        return rect;
    }

    public static Image Image(string name, Transform parent, UiSprite? sprite, UiColor colour, bool sliced)
    {
        Image image = Rect(name, parent).GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = colour;
        image.RaycastTarget = false;
        if (sliced)
        {
            image.Type = ImageType.Sliced;
            image.PixelsPerUnitMultiplier = SliceMultiplier;
        }

        return image;
    }

    public static RawImage Raw(string name, Transform parent, UiTexture? texture, UiColor colour)
    {
        RawImage raw = Rect(name, parent).GameObject.AddComponent<RawImage>();
        raw.Texture = texture;
        raw.Color = colour;
        raw.RaycastTarget = false;
        return raw;
    }

    public static TextLabel Text(string name, Transform parent, bool bold, UiColor colour, float size, TextAlignment alignment)
    {
        TextLabel text = Rect(name, parent).GameObject.AddComponent<TextLabel>();
        text.Font = Catalog.GetFontAsset(bold);
        text.FontSize = size;
        Font(text, size, 0.55f);
        text.EnableWordWrapping = false;
        text.Overflow = TextOverflow.Ellipsis;
        text.Alignment = alignment;
        text.Color = colour;
        text.RaycastTarget = false;
        return text;
    }

    public static Image Panel(string name, Transform parent, UiColor fill, UiColor outline, bool raycast)
    {
        Image panel = Image(name, parent, Catalog.GetChromeSprite(DivuvoUiChromeSpriteId.PanelFill), fill, sliced: true);
        panel.RaycastTarget = raycast;
        if (outline.A > 0f)
        {
            Stretch(Image("Outline", panel.RectTransform, Catalog.GetChromeSprite(DivuvoUiChromeSpriteId.PanelOutline), outline, sliced: true).RectTransform, 0f, 0f);
        }

        return panel;
    }

    public static Button Button(string name, Transform parent, UiColor fill, UiColor outline, UiColor labelColor, float labelSize,
        out TextLabel label, out Image background)
    {
        RectTransform rect = Rect(name, parent);
        background = rect.GameObject.AddComponent<Image>();
        background.Sprite = Catalog.GetChromeSprite(DivuvoUiChromeSpriteId.ButtonFill);
        background.Type = ImageType.Sliced;
        background.PixelsPerUnitMultiplier = SliceMultiplier;
        background.Color = fill;
        Button button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = background;
        button.Colors = new ColorBlock(UiColor.White, UiColor.White, new UiColor(0.78f, 0.86f, 1f, 1f), UiColor.White,
            new UiColor(0.6f, 0.64f, 0.7f, 0.8f), ColorBlock.Default.ColorMultiplier, ColorBlock.Default.FadeDuration);
        if (outline.A > 0f)
        {
            Stretch(Image("Outline", rect, Catalog.GetChromeSprite(DivuvoUiChromeSpriteId.ButtonOutline), outline, sliced: true).RectTransform, 0f, 0f);
        }

        label = Text("Label", rect, bold: true, labelColor, labelSize, TextAlignment.Center);
        Stretch(label.RectTransform, 10f, 6f);
        rect.GameObject.AddComponent<DivuvoTouchTarget>().Initialize(button, MinimumTouch);
        return button;
    }

    /// <summary>The label key of the prompt windows: its label sits in the middle 0.88 by 0.84 of the key, and a press
    /// tints it pale blue; <paramref name="disabled"/> is its tint while it cannot be pressed.</summary>
    public static Button LabelButton(string name, Transform parent, UiColor fill, UiColor outline, UiColor labelColor, UiColor disabled,
        out TextLabel label, out Image background)
    {
        Button button = Button(name, parent, fill, outline, labelColor, 32f, out label, out background);
        button.Colors = new ColorBlock(UiColor.White, UiColor.White, new UiColor(0.7f, 0.85f, 1f, 1f), UiColor.White, disabled,
            ColorBlock.Default.ColorMultiplier, ColorBlock.Default.FadeDuration);
        RectTransform rect = label.RectTransform;
        rect.AnchorMin = new Vector2(0.06f, 0.08f);
        rect.AnchorMax = new Vector2(0.94f, 0.92f);
        rect.OffsetMin = rect.OffsetMax = Vector2.Zero;
        return button;
    }

    /// <summary>A round close key: a white disc (the touch surface), a dark inner disc and the catalogue's cross.</summary>
    public static Button Close(string name, Transform parent, out RectTransform rect)
    {
        rect = Rect(name, parent);
        Image disc = rect.GameObject.AddComponent<Image>();
        disc.Sprite = DivuvoOfferArt.Disc;
        disc.Color = UiColor.White;
        Stretch(Image("Inner", rect, DivuvoOfferArt.Disc, new UiColor(0.03f, 0.07f, 0.14f, 0.96f), sliced: false).RectTransform, 3f, 3f);
        Image icon = Image("Icon", rect, Catalog.GetCoreIcon(DivuvoUiCoreIconId.Close), UiColor.White, sliced: false);
        icon.PreserveAspect = true;
        Stretch(icon.RectTransform, 13f, 13f);
        Button button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = disc;
        button.Colors = ColorBlock.Default with { PressedColor = new UiColor(0.7f, 0.8f, 1f, 1f) };
        rect.GameObject.AddComponent<DivuvoTouchTarget>().Initialize(button, MinimumTouch);
        return button;
    }

    /// <summary>Turns a <see cref="Close"/> key into a bare cross that still catches touches on its whole disc.</summary>
    public static void Bare(Button close, UiColor cross)
    {
        if (close.GetComponent<Image>() is { } disc)
        {
            disc.Color = new UiColor(1f, 1f, 1f, 0f);
        }

        if (close.Transform.Find("Inner")?.GameObject.GetComponent<Image>() is { } inner)
        {
            inner.Enabled = false;
        }

        if (close.Transform.Find("Icon")?.GameObject.GetComponent<Image>() is not { } icon)
        {
            return;
        }

        icon.Color = cross;
        Stretch(icon.RectTransform, 9f, 9f);
        close.TargetGraphic = icon;
    }

    /// <summary>Dresses a key as a chunky pill (shadow, rim, face behind its label) and returns the face.</summary>
    public static Image Chunky(Button button, Image touch, UiColor face, UiColor rim)
    {
        touch.Color = new UiColor(1f, 1f, 1f, 0f);
        Image shadow = Image("Kit Shadow", button.Transform, DivuvoOfferArt.PillSoft, new UiColor(0.02f, 0.08f, 0.25f, 0.32f), sliced: true);
        Image rimImage = Image("Kit Rim", button.Transform, DivuvoOfferArt.Pill, rim, sliced: true);
        Image faceImage = Image("Kit Face", button.Transform, DivuvoOfferArt.PillShade, face, sliced: true);
        shadow.Transform.SetSiblingIndex(0);
        rimImage.Transform.SetSiblingIndex(1);
        faceImage.Transform.SetSiblingIndex(2);
        rimImage.GameObject.SetActive(rim.A > 0f);
        button.TargetGraphic = faceImage;
        return faceImage;
    }

    /// <summary>A pill-shaped clip under the key for a moving shine; the caller places the shine under it.</summary>
    public static RectTransform ShineClip(Button button)
    {
        Image clip = Image("Kit Clip", button.Transform, DivuvoOfferArt.Pill, UiColor.White, sliced: true);
        clip.GameObject.AddComponent<Mask>().ShowMaskGraphic = false;
        return clip.RectTransform;
    }

    /// <summary>Places a chunky key's parts for a key <paramref name="height"/> units high, with <paramref name="room"/>
    /// units free below it for the shadow (positive infinity for no limit).</summary>
    public static void ChunkyLayout(Button button, float height, float room)
    {
        Transform t = button.Transform;
        GameObject? rim = t.Find("Kit Rim")?.GameObject, face = t.Find("Kit Face")?.GameObject, shadow = t.Find("Kit Shadow")?.GameObject;
        float w = rim is not null && rim.ActiveSelf ? MathF.Max(2f, 0.05f * height) : 0f;
        if (shadow is not null)
        {
            float s = Clamp01(room / (0.46375f * height)) * height;
            float a = s * 22f / 64f;
            float side = (height - s) / 2f - a;
            Fit(shadow.GetComponent<RectTransform>(), side, -a - 0.12f * s, side, 0.12f * s + height - s - a, s);
            bool on = s > 4f && (face is null || face.ActiveSelf);
            if (shadow.ActiveSelf != on)
            {
                shadow.SetActive(on);
            }
        }

        Fit(rim?.GetComponent<RectTransform>(), 0f, 0f, 0f, 0f, height);
        float inner = height - 2f * w;
        Fit(face?.GetComponent<RectTransform>(), w, w, w, w, inner);
        Fit(t.Find("Kit Clip")?.GameObject.GetComponent<RectTransform>(), w, w, w, w, inner);
    }

    /// <summary>Stretches <paramref name="part"/> over its parent with insets (left and bottom from the lower-left corner,
    /// right and top inward from the upper-right) and draws its pill at 64 / height pixels per unit, so its ends stay round.</summary>
    public static void Fit(RectTransform? part, float left, float bottom, float right, float top, float height)
    {
        if (part is null)
        {
            return;
        }

        part.AnchorMin = Vector2.Zero;
        part.AnchorMax = Vector2.One;
        part.OffsetMin = new Vector2(left, bottom);
        part.OffsetMax = new Vector2(-right, -top);
        if (part.GameObject.GetComponent<Image>() is { } image)
        {
            image.PixelsPerUnitMultiplier = 64f / MathF.Max(1f, height);
        }
    }

    public static void Stretch(RectTransform rect, float insetX, float insetY)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.OffsetMin = new Vector2(insetX, insetY);
        rect.OffsetMax = new Vector2(-insetX, -insetY);
        rect.LocalScale = Vector3.One;
    }

    /// <summary>Anchored at the parent's lower-left corner, pivot at the centre, centre at the given point from that corner.</summary>
    public static void At(RectTransform rect, float centreX, float centreY, float width, float height)
    {
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(centreX, centreY);
    }

    public static void Font(TextLabel label, float size, float minimumShare)
    {
        label.EnableAutoSizing = true;
        label.FontSizeMax = size;
        label.FontSize = size;
        label.FontSizeMin = size * minimumShare;
    }

    /// <summary>A key disabled while its window waits for an answer keeps its normal colour instead of greying.</summary>
    public static void KeepColourWhileWaiting(Button button) => button.Colors = button.Colors with { DisabledColor = button.Colors.NormalColor };

    /// <summary>Sets the alpha only when it moves by 0.002 or more, so a settled animation writes nothing.</summary>
    public static void Alpha(Graphic? graphic, float alpha)
    {
        if (graphic is null || MathF.Abs(graphic.Color.A - alpha) < 0.002f)
        {
            return;
        }

        graphic.Color = graphic.Color.WithAlpha(alpha);
        Writes++;
    }

    /// <summary>Sets a uniform scale only when it moves by 0.0005 or more on either axis.</summary>
    public static void Scale(Transform? transform, float scale)
    {
        if (transform is null || (MathF.Abs(transform.LocalScale.X - scale) < 0.0005f && MathF.Abs(transform.LocalScale.Y - scale) < 0.0005f))
        {
            return;
        }

        transform.LocalScale = new Vector3(scale, scale, 1f);
        Writes++;
    }

    /// <summary>How many alpha and scale writes the kit made (a settled screen adds none).</summary>
    public static long Writes { get; private set; }

    public static float Clamp01(float t) => t < 0f ? 0f : t > 1f ? 1f : float.IsNaN(t) ? 0f : t;

    public static float Smooth(float t)
    {
        t = Clamp01(t);
        return t * t * (3f - 2f * t);
    }

    public static float OutCubic(float t)
    {
        float u = Clamp01(t) - 1f;
        return 1f + u * u * u;
    }

    public static float InCubic(float t)
    {
        t = Clamp01(t);
        return t * t * t;
    }

    public static float OutBack(float t, float overshoot)
    {
        float u = Clamp01(t) - 1f;
        return 1f + u * u * ((overshoot + 1f) * u + overshoot);
    }

    public static float Phase(float time, float start, float length) =>
        length <= 0f ? (time >= start ? 1f : 0f) : Clamp01((time - start) / length);

    public static float Breath(float time, float period, float amount) =>
        1f + amount * (0.5f - 0.5f * MathF.Cos(2f * MathF.PI * time / period));
}
