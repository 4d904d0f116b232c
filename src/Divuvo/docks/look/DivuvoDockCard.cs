using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Layout;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Runtime;
using Divuvo.Hud.Skin;
using Divuvo.Hud.Template;
using Divuvo.Localisation;
using Divuvo.UI;

namespace Divuvo.Docks;

/// <summary>
/// One card of a dock, in the dock look: its face and edge, the picture in the upper half, the name, the key ("You are
/// here", "Select", "Rent" with the video mark) and the rent clock chip over the picture's corner that ticks while a
/// rental runs. The dock dresses it from its entry and redresses only when what it shows changed.
/// </summary>
public class DivuvoDockCard
{
    public const float PictureBottom = 0.49f;
    public const float PictureHeight = 0.48f;

    public static readonly UiColor Navy = new(0.169f, 0.176f, 0.2f, 0.98f);

    // A pressed card darkens a little and a card that cannot be picked greys; idle, aimed at or chosen it keeps its colours.
    private static readonly ColorBlock CardColours = new(UiColor.White, UiColor.White, new UiColor(0.8f, 0.8f, 0.8f, 1f), UiColor.White,
        new UiColor(0.62f, 0.62f, 0.62f, 0.9f), 1f, 0.06f);

    public required RectTransform Root { get; init; }

    public required Button Button { get; init; }

    public required LayoutElement Layout { get; init; }

    public required Image Fill { get; init; }

    public required Image Outline { get; init; }

    /// <summary>The frame the picture lies in (the ship dock seats its ship on the frame's water).</summary>
    public required RectTransform PictureFrame { get; init; }

    public required Image Picture { get; init; }

    public required TextLabel Name { get; init; }

    public required Image StatusFill { get; init; }

    public required TextLabel Status { get; init; }

    public required Image StatusIcon { get; init; }

    /// <summary>The rent clock chip over the picture, shown while a rental runs.</summary>
    public required Image ClockFill { get; init; }

    /// <summary>The rent clock's words: a live read-out, ticking on while the player aims at the card, so a press on
    /// the card is not refused for it.</summary>
    public required TextLabel Clock
    {
        get => _clock;
        init
        {
            _clock = value;
            value.IsLiveReadout = true;
        }
    }

    private readonly TextLabel _clock = null!;

    /// <summary>The in-use badge and the rent clock chip along the card's top band.</summary>
    public DivuvoDockBadgeLine? BadgeLine { get; private set; }

    /// <summary>The main key's bevel (gradient, lip, shine, the disc behind its mark).</summary>
    public DivuvoDockKeyBevel? Bevel { get; init; }

    /// <summary>The card is a picture card: its picture fills it, a dark fade lies over its lower part under the
    /// words, and in use it wears a yellow badge in its top-left corner instead of a key.</summary>
    public bool PictureCard { get; init; }

    /// <summary>The dark fade over the lower part of a picture card; none on other cards.</summary>
    public Image? Bleed { get; init; }

    /// <summary>The clock runs: the rental ends at <see cref="RentEnd"/> (Unix seconds).</summary>
    public bool Rented { get; internal set; }

    public long RentEnd { get; internal set; }

    /// <summary>The card shows what is in use now.</summary>
    public bool Selected { get; internal set; }

    /// <summary>The key is the in-use badge in the picture card's top-left corner.</summary>
    public bool Badged { get; private set; }

    internal string Language = string.Empty;
    internal float TextScale = -1f;
    internal object? Dressed;
    internal bool DressedAvailable;

    /// <summary>True when the card was dressed for exactly these inputs; else they are remembered.</summary>
    internal bool SameAs(object entry, bool selected, bool available)
    {
        string language = ReferenceUiText.LanguageCode;
        float scale = ReferenceUiText.TextScale;
        if (ReferenceEquals(Dressed, entry) && Selected == selected && DressedAvailable == available
            && string.Equals(Language, language, StringComparison.Ordinal) && TextScale == scale)
        {
            return true;
        }

        Dressed = entry;
        Selected = selected;
        DressedAvailable = available;
        Language = language;
        TextScale = scale;
        return false;
    }

    /// <summary>Where the key sits on a card: across its foot on every card, and as the badge in a picture card's
    /// top-left corner.</summary>
    public static readonly (float X, float Y, float Width, float Height) Key = (0.055f, 0.042f, 0.89f, 0.18f),
        Badge = (0.04f, 0.855f, 0.46f, 0.105f);

    /// <summary>How far a picture card's picture stays inside its rounded edge, in canvas units: enough that its square
    /// corners lie within the card's rounded ones.</summary>
    public const float PictureInset = 7f;

    /// <summary>Builds the card's nodes under <paramref name="row"/> into <paramref name="card"/>'s factory. A picture
    /// card's picture fills it (<see cref="PictureCard"/>); the others carry it in a band over their words.</summary>
    public static T Build<T>(string name, RectTransform row, Func<Parts, T> make, bool pictureCard = false)
        where T : DivuvoDockCard
    {
        RectTransform rect = DivuvoHudUi.Rect(name, row);
        Image face = DivuvoHudUi.Panel(rect, Navy, 22f);
        Button button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Colors = CardColours;
        LayoutElement layout = rect.GameObject.AddComponent<LayoutElement>();
        layout.FlexibleWidth = 0f;
        layout.FlexibleHeight = 0f;

        RectTransform frame;
        Image? bleed = null;
        if (pictureCard)
        {
            frame = DivuvoHudUi.Anchored("Picture Frame", rect, Vector2.Zero, Vector2.One, new Vector4(PictureInset, PictureInset, PictureInset, PictureInset));
            bleed = DivuvoHudUi.Picture(DivuvoHudUi.Anchored("Skin Bleed", rect, Vector2.Zero, new Vector2(1f, DivuvoDockSkin.BleedHeight),
                new Vector4(PictureInset, PictureInset, PictureInset, 0f)), DivuvoHudSkin.FadeUp, DivuvoDockSkin.BleedColour);
            bleed.PreserveAspect = false;
        }
        else
        {
            frame = Share("Picture Frame", rect, 0.045f, PictureBottom, 0.91f, PictureHeight);
        }

        Image picture = DivuvoHudUi.Fill(frame, UiColor.White, raycast: false);
        Image outline = DivuvoHudUi.Panel(DivuvoHudUi.Stretch("Outline", rect), DivuvoDockSkin.CardEdge, 22f, raycast: false);
        outline.Sprite = DivuvoHudSkin.CapsuleEdge;

        TextLabel label = DivuvoHudUi.Label(pictureCard ? Share("Name", rect, 0.05f, 0.325f, 0.9f, 0.165f) : Share("Name", rect, 0.05f, 0.228f, 0.9f, 0.118f),
            string.Empty, 30f, UiColor.White);
        label.Bold = true;
        DivuvoDockSkin.FitSizes(label, 56f, 22f);

        (float kx, float ky, float kw, float kh) = Key;
        RectTransform statusRect = Share("Status", rect, kx, ky, kw, kh);
        DivuvoDockGradientImage statusFill = statusRect.GameObject.AddComponent<DivuvoDockGradientImage>();
        statusFill.Sprite = DivuvoHudSkin.Capsule;
        statusFill.Type = ImageType.Sliced;
        statusFill.FillCenter = true;
        statusFill.PixelsPerUnitMultiplier = 63f / 30f;
        statusFill.Color = DivuvoDockSkin.QuietKey;
        statusFill.RaycastTarget = false;
        TextLabel status = DivuvoHudUi.Label(Share("Label", statusRect, 0.06f, 0.04f, 0.88f, 0.92f), string.Empty, 27f, UiColor.White);
        status.Bold = true;
        DivuvoDockSkin.FitSizes(status, 42f, 18f);
        Image statusIcon = DivuvoHudUi.Picture(Share("Icon", statusRect, 0.06f, 0.17f, 0.15f, 0.66f), null, Navy);
        statusIcon.GameObject.SetActive(false);
        DivuvoDockKeyBevel bevel = DivuvoDockKeyBevel.Build(statusFill, statusIcon);

        // The rent clock chip along the card's top band, beside the in-use badge (tucked under its end) when there is one.
        RectTransform chip = DivuvoHudUi.Rect("Rent Clock", rect);
        Image clockFill = DivuvoHudUi.Panel(chip, DivuvoDockSkin.ClockChip, 24f, raycast: false);
        Image clockIcon = DivuvoHudUi.Picture(DivuvoHudUi.Rect("Icon", chip), DivuvoHudResources.LoadAssetCatalog().GetCoreIcon(DivuvoUiCoreIconId.Timer), UiColor.White);
        TextLabel clock = DivuvoHudUi.Label(DivuvoHudUi.Rect("Time", chip), "00:00:00", 26f, UiColor.White, TextAlignment.Left);
        clock.Bold = true;
        chip.GameObject.SetActive(false);
        DivuvoDockBadgeLine line = DivuvoDockBadgeLine.Dress(rect, clockFill, clockIcon, clock);
        T card = make(new Parts(rect, button, layout, face, outline, frame, picture, label, statusFill, status, statusIcon, clockFill, clock,
            bevel, pictureCard, bleed));
        card.BadgeLine = line;
        return card;
    }

    /// <summary>The nodes a card is made of, handed to the dock's own card type.</summary>
    public readonly record struct Parts(RectTransform Root, Button Button, LayoutElement Layout, Image Fill, Image Outline, RectTransform PictureFrame,
        Image Picture, TextLabel Name, Image StatusFill, TextLabel Status, Image StatusIcon, Image ClockFill, TextLabel Clock,
        DivuvoDockKeyBevel? Bevel = null, bool PictureCard = false, Image? Bleed = null);

    /// <summary>The card's size and the words' sizes for the layout's measures and the text scale.</summary>
    public void Size(DivuvoDockLayout layout, float scale)
    {
        Layout.PreferredWidth = layout.CardWidth;
        Layout.PreferredHeight = layout.CardHeight;
        Name.FontSizeMin = 22f * scale;
        Name.FontSizeMax = 56f * scale;
        Status.FontSizeMin = 18f * scale;
        Status.FontSizeMax = 42f * scale;
        if (BadgeLine is { } line)
        {
            line.Size(scale);
        }
        else
        {
            DivuvoDockSkin.SizeClock(Clock, scale);
        }
    }

    /// <summary>The clock chip for a rental with <paramref name="left"/> seconds left (none at 0).</summary>
    public void DressClock(long left, long now, char[] buffer)
    {
        Rented = left > 0;
        RentEnd = now + left;
        if (ClockFill.GameObject.ActiveSelf != Rented)
        {
            ClockFill.GameObject.SetActive(Rented);
            BadgeLine?.Lay();
        }

        if (Rented)
        {
            WriteClock(left, buffer);
        }
    }

    /// <summary>The key's words, look and mark (the video mark on a "Rent" paid by a video).</summary>
    public void DressKey(string words, DivuvoDockKey look, UiSprite? mark)
    {
        Status.Text = words;
        StatusIcon.Sprite = mark;
        StatusIcon.Enabled = mark is not null;
        bool badge = PictureCard && look == DivuvoDockKey.InUse;
        Badged = badge;
        (float x, float y, float w, float h) = badge ? Badge : Key;
        Place(StatusFill.RectTransform, x, y, w, h);
        bool withIcon = mark is not null;
        if (StatusIcon.GameObject.ActiveSelf != withIcon)
        {
            StatusIcon.GameObject.SetActive(withIcon);
        }

        DivuvoDockSkin.PaintKey(StatusFill, Status, StatusIcon, look, keepPicture: false, badge, Bevel);
        BadgeLine?.Key(StatusFill.RectTransform, Status, badge);

        Place(Status.RectTransform, withIcon ? 0.22f : 0.06f, 0.04f, withIcon ? 0.72f : 0.88f, 0.92f);
    }

    /// <summary>Once a second every running clock of <paramref name="cards"/>; true when a rental ran out (the dock
    /// then refreshes, and the card turns back into "Rent").</summary>
    public static bool TickClocks<T>(IReadOnlyList<T> cards, long now, char[] buffer)
        where T : DivuvoDockCard
    {
        bool expired = false;
        for (int i = 0; i < cards.Count; i++)
        {
            T card = cards[i];
            if (!card.Rented || !card.Root.GameObject.ActiveSelf)
            {
                continue;
            }

            long left = card.RentEnd - now;
            if (left < 1)
            {
                expired = true;
                continue;
            }

            card.WriteClock(left, buffer);
        }

        return expired;
    }

    private void WriteClock(long left, char[] buffer)
    {
        DivuvoShipSelect.WriteClock(left, buffer);
        Clock.SetText(buffer.AsSpan(0, 8));
    }

    /// <summary>Anchors a rectangle from (x, y) to (x + width, y + height) of its parent, written only when it changes.</summary>
    public static void Place(RectTransform rect, float x, float y, float width, float height)
    {
        var min = new Vector2(x, y);
        var max = new Vector2(x + width, y + height);
        if (rect.AnchorMin != min || rect.AnchorMax != max)
        {
            rect.AnchorMin = min;
            rect.AnchorMax = max;
            rect.OffsetMin = Vector2.Zero;
            rect.OffsetMax = Vector2.Zero;
        }
    }

    /// <summary>A rectangle over a share of its parent: from (x, y) to (x + width, y + height).</summary>
    public static RectTransform Share(string name, RectTransform parent, float x, float y, float width, float height) =>
        DivuvoHudUi.Anchored(name, parent, new Vector2(x, y), new Vector2(x + width, y + height));
}
