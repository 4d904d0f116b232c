using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Hud.Skin;

namespace Divuvo.Docks;

/// <summary>The one look of every picker dock (worlds, ships, the helicopter, the shipyard shelf): the card's face
/// and frame idle or in use, its key by look (the main key bevelled: a yellow gradient over a darker lip, with a shine
/// along its top), the yellow badge a picture card wears in use, and the rent clock chip's sizes.</summary>
public static partial class DivuvoDockSkin
{
    /// <summary>The fill of a quiet key.</summary>
    public static readonly UiColor QuietKey = new(1f, 1f, 1f, 0.12f);

    /// <summary>The glass behind a dock: the HUD skin's glass sheet.</summary>
    public static UiColor Sheet => DivuvoHudSkin.GlassSheet;

    /// <summary>The drag grip at the top of a dock's sheet.</summary>
    public static readonly UiColor Grip = new(0.54f, 0.553f, 0.596f, 1f);

    public static readonly UiColor ClosedKey = new(1f, 1f, 1f, 0.06f);

    public static readonly UiColor ClockChip = new(0.11f, 0.115f, 0.13f, 0.62f);

    /// <summary>The fill of a picture card, under its picture.</summary>
    public static readonly UiColor CardUnder = new(0.1f, 0.11f, 0.13f, 1f);

    /// <summary>An idle card's face and frame: the HUD skin's glass and its edge, so the sheet shows through.</summary>
    public static UiColor Plate => DivuvoHudSkin.Glass;

    public static UiColor CardEdge => DivuvoHudSkin.GlassEdge;

    /// <summary>The frame of an idle picture card.</summary>
    public static readonly UiColor PictureEdge = new(1f, 1f, 1f, 0.22f);

    /// <summary>The main key's gradient from its head to its foot, and the lip it stands on.</summary>
    public static readonly UiColor BevelTop = new(1f, 0.88f, 0.3f, 1f), BevelBottom = new(1f, 0.73f, 0.05f, 1f), LipColour = new(0.74f, 0.46f, 0.03f, 1f);

    /// <summary>How far the lip hangs below the main key, in canvas units.</summary>
    public const float Lip = 7f;

    /// <summary>The dark fade over the lower part of a picture card, under its words.</summary>
    public static readonly UiColor BleedColour = new(0f, 0f, 0f, 0.88f);

    /// <summary>The share of a picture card's height the dark fade covers from its foot.</summary>
    public const float BleedHeight = 0.62f;

    private static UiSprite? s_videoMark;

    /// <summary>The rewarded-video mark of a "Rent" key: the game's play picture, or a play triangle painted here.</summary>
    public static UiSprite VideoMark => Hud.Skin.DivuvoOfferArt.Play
        ?? (s_videoMark is { Texture.IsAlive: true } mark ? mark : s_videoMark = Hud.Skin.DivuvoOfferArt.Make("Dock Video Mark", 64, 64, PaintPlay));

    /// <summary>A white play triangle, its edges a pixel soft.</summary>
    public static Engine.Graphics.Color32 PaintPlay(float x, float y, int width, int height)
    {
        // Three edges of the triangle (22,12) (22,52) (52,32), as outward half-planes; the largest distance is outside.
        float left = 22f - x;
        float upper = (((x - 52f) * 20f) + ((y - 32f) * 30f)) / 36.06f;
        float lower = (((x - 52f) * 20f) - ((y - 32f) * 30f)) / 36.06f;
        float d = MathF.Max(left, MathF.Max(upper, lower));
        byte alpha = Hud.Skin.DivuvoOfferArt.Byte(0.5f - d);
        return new Engine.Graphics.Color32(255, 255, 255, alpha);
    }

    /// <summary>Docks show no page arrows: the player pages a row by dragging it sideways with the mouse (or turns the
    /// wheel over it). The arrows and their pager stay built for a skin that turns them on.</summary>
    public static bool Arrows => false;

    /// <summary>The card face idle or in use, its frame (a stroke of 6 in use, 2 idle) and its name's colour. A picture
    /// card keeps its dark fill under the picture and its name white: the frame says it is in use.</summary>
    public static void PaintCard(Image fill, Image outline, TextLabel name, bool inUse, bool pictureCard = false)
    {
        fill.Color = pictureCard ? CardUnder : inUse ? DivuvoHudSkin.GlassChosen : Plate;
        outline.Color = inUse ? DivuvoHudSkin.Yellow : pictureCard ? PictureEdge : CardEdge;
        UiSprite frame = Frame(inUse ? 6 : 2);
        if (!ReferenceEquals(outline.Sprite, frame))
        {
            outline.Sprite = frame;
            outline.Type = ImageType.Sliced;
            outline.FillCenter = false;
            outline.PixelsPerUnitMultiplier = 1.1f;
        }

        name.Color = inUse && !pictureCard ? DivuvoHudSkin.Yellow : UiColor.White;
    }

    /// <summary>Colours a card's key by its look; the icon takes the words' colour unless it keeps its picture. An
    /// in-use key on a picture card is its badge: yellow with dark words. A main key with a bevel is shaded by it.</summary>
    public static void PaintKey(Image fill, TextLabel label, Image? icon, DivuvoDockKey look, bool keepPicture, bool badge = false,
        DivuvoDockKeyBevel? bevel = null)
    {
        (UiColor face, UiColor words) = look switch
        {
            DivuvoDockKey.Main => (DivuvoHudSkin.Yellow, DivuvoHudSkin.Ink),
            DivuvoDockKey.Quiet => (QuietKey, UiColor.White),
            DivuvoDockKey.InUse when badge => (DivuvoHudSkin.Yellow, DivuvoHudSkin.Ink),
            DivuvoDockKey.InUse => (UiColor.Clear, DivuvoHudSkin.Yellow),
            _ => (ClosedKey, UiColor.White.WithAlpha(0.5f)),
        };
        bool bevelled = bevel is not null && look == DivuvoDockKey.Main;
        bevel?.Set(bevelled);
        fill.Color = bevelled ? UiColor.White : face;
        label.Color = words;
        if (icon is not null && (bevelled || !keepPicture))
        {
            icon.Color = bevelled ? UiColor.White : words;
        }
    }

    /// <summary>The header's title size: 64 canvas units at text scale 1, growing with the text scale up to 1.15.</summary>
    public static float TitleSize(float textScale) => MathF.Min(textScale, 1.15f) * 64f;

    /// <summary>The header: the title along the sheet's top left, bold on its midline, leaving <paramref name="roomRight"/>
    /// units free at its right, and the close cross, an 88-unit key centred 66 units in from the right and 67 down.</summary>
    public static void PlaceHeader(TextLabel? title, RectTransform? close, float textScale, float roomRight)
    {
        if (title is not null)
        {
            RectTransform rect = title.RectTransform;
            var min = new System.Numerics.Vector2(44f, -118f);
            var max = new System.Numerics.Vector2(-roomRight, -16f);
            if (rect.AnchorMin != new System.Numerics.Vector2(0f, 1f) || rect.AnchorMax != System.Numerics.Vector2.One || rect.OffsetMin != min || rect.OffsetMax != max)
            {
                rect.AnchorMin = new System.Numerics.Vector2(0f, 1f);
                rect.AnchorMax = System.Numerics.Vector2.One;
                rect.OffsetMin = min;
                rect.OffsetMax = max;
            }

            float size = TitleSize(textScale);
            FitSizes(title, size, 35.2f);
            if (!title.Bold)
            {
                title.Bold = true;
            }

            if (title.Alignment != TextAlignment.Left)
            {
                title.Alignment = TextAlignment.Left;
            }
        }

        if (close is not null)
        {
            var corner = System.Numerics.Vector2.One;
            var middle = new System.Numerics.Vector2(0.5f, 0.5f);
            var at = new System.Numerics.Vector2(-66f, -67f);
            var size = new System.Numerics.Vector2(88f, 88f);
            if (close.AnchorMin != corner || close.AnchorMax != corner || close.Pivot != middle || close.AnchoredPosition != at || close.SizeDelta != size)
            {
                close.AnchorMin = corner;
                close.AnchorMax = corner;
                close.Pivot = middle;
                close.SizeDelta = size;
                close.AnchoredPosition = at;
            }
        }
    }

    /// <summary>The close cross is the plain glyph: the key's own face and its outline go, the cross stays white and
    /// 54 units square at the key's centre.</summary>
    public static void DressCross(Image? face, Image? outline, Image? icon, UiSprite? glyph)
    {
        if (face is not null)
        {
            face.Color = UiColor.Clear;
        }

        if (outline is not null && outline.GameObject.ActiveSelf)
        {
            outline.GameObject.SetActive(false);
        }

        if (icon is null)
        {
            return;
        }

        if (glyph is not null)
        {
            icon.Sprite = glyph;
        }

        icon.Color = UiColor.White;
        icon.PreserveAspect = true;
        RectTransform rect = icon.RectTransform;
        var middle = new System.Numerics.Vector2(0.5f, 0.5f);
        rect.AnchorMin = middle;
        rect.AnchorMax = middle;
        rect.Pivot = middle;
        rect.SizeDelta = new System.Numerics.Vector2(54f, 54f);
        rect.AnchoredPosition = System.Numerics.Vector2.Zero;
    }

    /// <summary>A label's size range, written only where it differs. A label that does not shrink to fit keeps doing
    /// so and takes the largest size as its one size; one that shrinks keeps shrinking within the new range.</summary>
    public static void FitSizes(TextLabel label, float max, float min)
    {
        if (!label.EnableAutoSizing && !Near(label.FontSize, max))
        {
            label.FontSizeMax = max;
            label.FontSize = max;
        }
        else if (!Near(label.FontSizeMax, max))
        {
            label.FontSizeMax = max;
            label.FontSize = max;
        }

        if (!Near(label.FontSizeMin, min))
        {
            label.FontSizeMin = min;
        }
    }

    private static bool Near(float a, float b) => MathF.Abs(a - b) <= MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 8f * float.Epsilon);

    /// <summary>The rent clock chip's words follow the text scale.</summary>
    public static void SizeClock(TextLabel figures, float textScale) => FitSizes(figures, 26f * textScale, 16f * textScale);
}
