using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Runtime;
using Divuvo.Hud.Skin;
using Divuvo.UI;

namespace Divuvo.Screens.Pause;

/// <summary>The state panel's look and layout: <see cref="Dress"/> restyles a plain panel once (a charcoal glass
/// card with a faint upward glow, a yellow bar along its top, bold upper-case letters, a yellow main key, a glass
/// secondary key and a bare close cross); <see cref="Layout"/> sizes it for phone or tablet, the pause or error
/// variant and the player's text scale.</summary>
public static class DivuvoPauseSkin
{
    public const string AccentName = "Skin Accent";
    public const string GlowName = "Skin Glow";
    public const float SliceMultiplier = 0.55f;

    /// <summary>The share of the HUD's height a card without keys takes: its title and one line, with the same margins.</summary>
    public const float KeylessHeightShare = 0.22f;

    /// <summary>The card's fill: the skin's charcoal, opaque. A glass card at nine tenths showed the ship and the sky
    /// through it, under the title and the keys, and read as a card that was not there.</summary>
    public static readonly UiColor PanelColour = DivuvoHudSkin.Charcoal.WithAlpha(1f);

    /// <summary>Dresses the shell's state panel; a panel that carries the accent already is left as it is.</summary>
    public static void Dress(IDivuvoPauseShell? shell)
    {
        RectTransform? panel = shell?.StatePanel;
        if (shell is null || panel is null || panel.Find(AccentName) is not null)
        {
            return;
        }

        DivuvoUiAssetCatalog catalog = DivuvoHudResources.LoadAssetCatalog();
        UiSprite fill = catalog.GetChromeSprite(DivuvoUiChromeSpriteId.ButtonFill), edge = catalog.GetChromeSprite(DivuvoUiChromeSpriteId.ButtonOutline);
        if (shell.StateLayer is { } layer)
        {
            DivuvoPauseMotion motion = layer.GetComponent<DivuvoPauseMotion>() ?? layer.AddComponent<DivuvoPauseMotion>();
            motion.Panel = panel;
            if (layer.GetComponent<Canvas>() is { } canvas)
            {
                canvas.OverrideSorting = true;
                canvas.SortingOrder = 118;
            }
        }

        if (panel.GameObject.GetComponent<Image>() is { } card)
        {
            card.Sprite = fill;
            card.Type = ImageType.Sliced;
            card.PixelsPerUnitMultiplier = SliceMultiplier;
            card.Color = PanelColour;
            if (panel.GameObject.GetComponent<Mask>() is null)
            {
                panel.GameObject.AddComponent<Mask>().ShowMaskGraphic = true;
            }
        }

        if (panel.Find("Panel Border") is { } border)
        {
            border.GameObject.SetActive(false);
        }

        Image glow = Child(panel, GlowName, new Vector2(0f, 0f), new Vector2(1f, 0.7f), Vector2.Zero, Vector2.Zero);
        glow.Sprite = DivuvoHudSkin.FadeUp;
        glow.Color = new UiColor(1f, 1f, 1f, 0.08f);
        glow.Transform.SetAsFirstSibling();
        Image accent = Child(panel, AccentName, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -12f), Vector2.Zero);
        accent.Color = DivuvoHudSkin.Yellow;
        Letter(shell.StateTitle, UiColor.White, 0f);
        Letter(shell.StateBody, DivuvoHudSkin.Muted, 4f);
        Key(shell.StatePrimary, fill, edge, main: true);
        Key(shell.StateSecondary, fill, edge, main: false);
        if (shell.StateClose is { } close)
        {
            if (close.TargetGraphic is { } target)
            {
                target.Color = UiColor.Clear;
            }

            if (close.Transform.Find("Reference Outline") is { } outline)
            {
                outline.GameObject.SetActive(false);
            }

            if (close.Transform.Find("Icon")?.GameObject.GetComponent<Image>() is { } icon)
            {
                icon.Sprite = DivuvoHudSkin.GlyphPicture(DivuvoHudGlyph.Close);
                icon.Color = UiColor.White;
                icon.PreserveAspect = true;
            }
        }
    }

    /// <summary>Sizes and arranges the panel and its parts; boxes are placed by their bottom-left corner in panel
    /// units.</summary>
    public static void Layout(IDivuvoPauseShell? shell, bool tablet, bool error, float scale) => Layout(shell, tablet, error, scale, keys: true);

    /// <summary>As <see cref="Layout(IDivuvoPauseShell?, bool, bool, float)"/>; a card without keys (the window away)
    /// is only as tall as its title and line, rather than a tall card with the keys' room left empty.</summary>
    public static void Layout(IDivuvoPauseShell? shell, bool tablet, bool error, float scale, bool keys)
    {
        RectTransform? panel = shell?.StatePanel;
        if (shell is null || panel is null)
        {
            return;
        }

        float share = tablet ? 0.30f : 0.34f;
        float height = (keys ? 0.56f : KeylessHeightShare) * Math.Clamp(scale, 1f, 1.2f);
        panel.AnchorMin = new Vector2(0.5f - share / 2f, 0.5f - height / 2f);
        panel.AnchorMax = new Vector2(0.5f + share / 2f, 0.5f + height / 2f);
        panel.OffsetMin = Vector2.Zero;
        panel.OffsetMax = Vector2.Zero;
        panel.LocalScale = Vector3.One;
        panel.EnsureResolvedUpwards();
        UiRect rect = panel.Rect;
        float w = rect.Width > 1f ? rect.Width : 800f;
        float h = rect.Width > 1f ? rect.Height : 580f;

        if (shell.StateTitle is { } title)
        {
            // The error card has no close cross: its title takes the whole width and may wrap to a second line, so
            // a long title in any language is shown whole rather than cut.
            Box(title.RectTransform, 44f, h - 112f, error ? w - 88f : w - 164f, 84f);
            title.Alignment = TextAlignment.Left;
            title.EnableWordWrapping = error;
            FontRange(title, 64f * MathF.Min(scale, 1.15f));
        }

        if (shell.StateBody is { } body)
        {
            if (error)
            {
                Box(body.RectTransform, 46f, h - 230f, w - 88f, 110f);
                body.Alignment = TextAlignment.TopLeft;
                body.EnableWordWrapping = true;
            }
            else
            {
                Box(body.RectTransform, 46f, h - 160f, w - 88f, 44f);
                body.Alignment = TextAlignment.Left;
                body.EnableWordWrapping = false;
            }

            FontRange(body, 27f * scale);
        }

        float k = 112f * MathF.Min(scale, 1.2f);
        KeyBox(shell.StateSecondary, 44f, 44f, w - 88f, 0.86f * k, scale);
        KeyBox(shell.StatePrimary, 44f, 44f + 0.86f * k + 18f, w - 88f, k, scale);
        if (shell.StateClose is { } close)
        {
            var closeRect = (RectTransform)close.Transform;
            closeRect.AnchorMin = closeRect.AnchorMax = Vector2.Zero;
            closeRect.Pivot = new Vector2(0.5f, 0.5f);
            closeRect.SizeDelta = new Vector2(88f, 88f);
            closeRect.AnchoredPosition = new Vector2(w - 66f, h - 66f);
            if (close.Transform.Find("Icon") is RectTransform icon)
            {
                Vector2 cross = CrossBox(shell.MainRoot);
                icon.AnchorMin = icon.AnchorMax = icon.Pivot = new Vector2(0.5f, 0.5f);
                icon.AnchoredPosition = Vector2.Zero;
                icon.SizeDelta = cross;
            }
        }
    }

    /// <summary>The close cross's box for a main rectangle of the given size: the tools drawer's cross box, for a
    /// 2300 × 1037 screen when there is no main rectangle.</summary>
    public static Vector2 CrossBox(RectTransform? mainRoot)
    {
        UiRect main = mainRoot?.Rect ?? default;
        float width = mainRoot is null ? 2300f : main.Width, height = mainRoot is null ? 1037f : main.Height;
        return Divuvo.Hud.Tools.DivuvoToolsDrawerView.CrossBox(width, height);
    }

    private static void KeyBox(Button? key, float x, float y, float width, float height, float scale)
    {
        if (key is null)
        {
            return;
        }

        Box((RectTransform)key.Transform, x, y, width, height);
        if (key.GetComponentInChildren<TextLabel>(true) is { } label)
        {
            FontRange(label, 40f * scale);
        }
    }

    private static void Box(RectTransform rect, float x, float y, float width, float height)
    {
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(MathF.Max(1f, width), MathF.Max(1f, height));
        rect.LocalScale = Vector3.One;
    }

    private static void FontRange(TextLabel text, float size)
    {
        text.EnableAutoSizing = true;
        text.FontSizeMax = size;
        text.FontSize = size;
        text.FontSizeMin = 0.6f * size;
    }

    private static void Key(Button? button, UiSprite fill, UiSprite edge, bool main)
    {
        if (button is null)
        {
            return;
        }

        if (button.TargetGraphic is Image face)
        {
            face.Sprite = fill;
            face.Type = ImageType.Sliced;
            face.PixelsPerUnitMultiplier = SliceMultiplier;
            face.Color = main ? DivuvoHudSkin.Yellow : DivuvoHudSkin.Glass;
        }

        if (button.Transform.Find("Reference Outline")?.GameObject is { } outlineObject && outlineObject.GetComponent<Image>() is { } outline)
        {
            outlineObject.SetActive(!main);
            outline.Sprite = edge;
            outline.Type = ImageType.Sliced;
            outline.PixelsPerUnitMultiplier = SliceMultiplier;
            outline.Color = DivuvoHudSkin.GlassEdge;
        }

        if (button.Transform.Find("Icon") is { } icon)
        {
            icon.GameObject.SetActive(false);
        }

        ColorBlock colours = button.Colors;
        button.Colors = colours with
        {
            NormalColor = UiColor.White,
            HighlightedColor = UiColor.White,
            PressedColor = new UiColor(0.8f, 0.8f, 0.8f, 1f),
            SelectedColor = UiColor.White,
            DisabledColor = new UiColor(0.62f, 0.62f, 0.62f, 0.9f),
        };
        if (button.GetComponentInChildren<TextLabel>(true) is { } label)
        {
            Letter(label, main ? DivuvoHudSkin.Ink : UiColor.White, 0f);
            label.Alignment = TextAlignment.Center;
            var rect = label.RectTransform;
            rect.AnchorMin = new Vector2(0.05f, 0.08f);
            rect.AnchorMax = new Vector2(0.95f, 0.92f);
            rect.OffsetMin = rect.OffsetMax = Vector2.Zero;
        }
    }

    private static void Letter(TextLabel? text, UiColor colour, float spacing)
    {
        if (text is null)
        {
            return;
        }

        text.Font = DivuvoHudResources.LoadAssetCatalog().GetFontAsset(bold: true);
        text.UpperCase = true;
        text.Color = colour;
        text.CharacterSpacing = spacing;
        text.EnableWordWrapping = false;
        text.Overflow = TextOverflow.Ellipsis;
        text.EnableAutoSizing = true;
    }

    private static Image Child(RectTransform panel, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        RectTransform rect = RectTransform.Create(name, panel);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.OffsetMin = offsetMin;
        rect.OffsetMax = offsetMax;
        var image = rect.GameObject.AddComponent<Image>();
        image.RaycastTarget = false;
        return image;
    }
}
