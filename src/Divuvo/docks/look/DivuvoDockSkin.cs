using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Hud.Skin;

namespace Divuvo.Docks;

/// <summary>The one look of every picker dock (worlds, ships, the helicopter, the shipyard shelf): the card's face
/// idle or in use, its key by look, and the rent clock chip's sizes.</summary>
public static class DivuvoDockSkin
{
    /// <summary>The fill of a quiet key.</summary>
    public static readonly UiColor QuietKey = new(1f, 1f, 1f, 0.12f);

    public static readonly UiColor ClosedKey = new(1f, 1f, 1f, 0.06f);

    public static readonly UiColor ClockChip = new(0.169f, 0.176f, 0.2f, 0.92f);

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

    /// <summary>Docks show page arrows. A mouse has no swipe, so the desktop keeps them beside the drag and the wheel.</summary>
    public static bool Arrows => true;

    /// <summary>The card face idle or in use, and its name's colour.</summary>
    public static void PaintCard(Image fill, Image outline, TextLabel name, bool inUse)
    {
        fill.Color = inUse ? DivuvoHudSkin.GlassChosen : DivuvoHudSkin.CharcoalLight;
        outline.Color = inUse ? DivuvoHudSkin.Yellow : DivuvoHudSkin.Edge;
        name.Color = inUse ? DivuvoHudSkin.Yellow : UiColor.White;
    }

    /// <summary>Colours a card's key by its look; the icon takes the words' colour unless it keeps its picture.</summary>
    public static void PaintKey(Image fill, TextLabel label, Image? icon, DivuvoDockKey look, bool keepPicture)
    {
        (UiColor face, UiColor words) = look switch
        {
            DivuvoDockKey.Main => (DivuvoHudSkin.Yellow, DivuvoHudSkin.Ink),
            DivuvoDockKey.Quiet => (QuietKey, UiColor.White),
            DivuvoDockKey.InUse => (UiColor.Clear, DivuvoHudSkin.Yellow),
            _ => (ClosedKey, UiColor.White.WithAlpha(0.5f)),
        };
        fill.Color = face;
        label.Color = words;
        if (icon is not null && !keepPicture)
        {
            icon.Color = words;
        }
    }

    /// <summary>A label's auto-size range.</summary>
    public static void FitSizes(TextLabel label, float max, float min)
    {
        label.EnableAutoSizing = true;
        label.FontSizeMax = max;
        label.FontSize = max;
        label.FontSizeMin = min;
    }

    /// <summary>The rent clock chip's words follow the text scale.</summary>
    public static void SizeClock(TextLabel figures, float textScale) => FitSizes(figures, 30f * textScale, 16f * textScale);
}
