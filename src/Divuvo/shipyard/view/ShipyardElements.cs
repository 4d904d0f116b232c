using System.Numerics;
using Divuvo.Audio;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Shipyard.Draw;
using Divuvo.Shipyard.Draw.Sprites;
using Divuvo.UI;
using static Divuvo.Shipyard.View.ShipyardNodes;

namespace Divuvo.Shipyard.View;

/// <summary>A key with a word on it (a node and its label), laid out by <see cref="ShipyardElements.LayoutPill"/>.</summary>
internal readonly record struct ShipyardPill(RectTransform Rt, TextLabel Text);

/// <summary>The handful of builders the whole yard screen is made of: plates with curved corners of a given radius and
/// their outlines, icons, labels, pills, page arrows and presses, so every control has the same look and touch. They
/// keep no state beyond the screen's fonts; what they make belongs to the screen's root and goes with it.</summary>
internal sealed class ShipyardElements
{
    /// <summary>The pills' height, and what a pill adds to its word's width.</summary>
    internal const float PillH = 105, PillPad = 90;

    /// <summary>The plates' corner in the plate sprite, in pixels: a plate drawn at 64 / r pixels a unit has corners of r.</summary>
    private const float PlateCorner = 64;

    private static readonly Dictionary<ShipyardUiSprite, UiSprite> s_sprites = [];
    private readonly DivuvoUiAssetCatalog _catalog;
    private FontAsset? _bold, _regular;

    internal ShipyardElements(DivuvoUiAssetCatalog catalog) => _catalog = catalog;

    internal FontAsset Bold => _bold ??= _catalog.GetFontAsset(bold: true);

    internal FontAsset Regular => _regular ??= _catalog.GetFontAsset(bold: false);

    /// <summary>Plays one of the screen's feedback cues.</summary>
    internal static void Cue(DivuvoUiCue cue) => DivuvoUiFeedbackOutput.EmitCue(cue);

    /// <summary>A drawing-kit sprite as a UI sprite, made once (again after the engine let its texture go).</summary>
    internal static UiSprite Sprite(ShipyardUiSprite sprite)
    {
        UiSprite? made;
        lock (s_sprites)
        {
            if (s_sprites.TryGetValue(sprite, out made) && made.Texture.IsAlive)
            {
                return made;
            }
        }

        ShipyardTexture t = sprite.Texture;
        var texture = UiTexture.FromRgba(t.Width, t.Height, t.Rgba ?? new byte[t.Width * t.Height * 4], rowsFromTop: false, name: t.Name);
        made = new UiSprite(texture, new UiRect(0, 0, t.Width, t.Height), sprite.Pivot, sprite.PixelsPerUnit, sprite.Border, sprite.Name);
        lock (s_sprites)
        {
            s_sprites[sprite] = made;
        }

        return made;
    }

    /// <summary>The slice multiplier that gives the plate sprite corners of <paramref name="radius"/> units (1 at least).</summary>
    internal static float CornerMultiplier(float radius) => PlateCorner / MathF.Max(radius, 1);

    /// <summary>A child plate: the rounded rectangle, its corners <paramref name="radius"/> units round.</summary>
    internal Image PlateImage(RectTransform parent, string name, UiColor colour, float radius, bool raycast)
    {
        RectTransform rt = Node(name, parent);
        Image image = rt.GameObject.AddComponent<Image>();
        image.Sprite = Sprite(ShipyardSprites.Plate(false));
        image.Type = ImageType.Sliced;
        image.PixelsPerUnitMultiplier = CornerMultiplier(radius);
        image.Color = colour;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>The outline of a plate of the same radius, stretched over the parent.</summary>
    internal Image LineImage(RectTransform parent, UiColor colour, float radius)
    {
        RectTransform rt = Node("Line", parent);
        Image image = rt.GameObject.AddComponent<Image>();
        image.Sprite = Sprite(ShipyardSprites.Plate(true));
        image.Type = ImageType.Sliced;
        image.PixelsPerUnitMultiplier = CornerMultiplier(radius);
        image.Color = colour;
        image.RaycastTarget = false;
        Stretch(rt);
        return image;
    }

    /// <summary>An icon of the yard's set, its aspect kept.</summary>
    internal Image IconImage(RectTransform parent, string iconId, UiColor colour, float stroke)
    {
        RectTransform rt = Node("Icon", parent);
        Image image = rt.GameObject.AddComponent<Image>();
        image.Sprite = Sprite(ShipyardSprites.Icon(iconId, 96, stroke));
        image.Color = colour;
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        return image;
    }

    /// <summary>Anchors a node by its centre at (cx, cy) from its parent's centre, w × h.</summary>
    internal static void PlaceCentre(RectTransform rt, float cx, float cy, float w, float h)
    {
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = new Vector2(cx, cy);
        rt.SizeDelta = new Vector2(w, h);
    }

    /// <summary>A one-line label: longer words (other languages) shrink to 70 % of the size before they end in an
    /// ellipsis; it never wraps and takes no touches.</summary>
    internal TextLabel Label(RectTransform parent, bool bold, float size, UiColor colour, TextAlignment alignment)
    {
        RectTransform rt = Node("Text", parent);
        var text = rt.GameObject.AddComponent<TextLabel>();
        text.RaycastTarget = false;
        text.RichText = false;
        text.Font = bold ? Bold : Regular;
        text.Color = colour;
        text.FontSize = size;
        text.FontSizeMax = size;
        text.FontSizeMin = 0.7f * size;
        text.EnableAutoSizing = true;
        text.Alignment = alignment;
        text.EnableWordWrapping = false;
        text.Overflow = TextOverflow.Ellipsis;
        return text;
    }

    /// <summary>The press of a key, tile or swatch: no visual change of its own, repeating after
    /// <paramref name="repeatAfter"/> seconds held (−1: never); with <paramref name="expand"/> its touch area grows
    /// to the smallest a finger hits (48 dp) where the key is drawn smaller.</summary>
    internal static ShipyardPress Press(GameObject obj, Graphic target, Action pressed, float repeatAfter, bool expand)
    {
        var press = obj.AddComponent<ShipyardPress>();
        press.TargetGraphic = target;
        press.Transition = Transition.None;
        press.Navigation = NavigationMode.None;
        press.Pressed = pressed;
        press.RepeatAfter = repeatAfter;
        if (expand)
        {
            obj.AddComponent<DivuvoTouchTarget>().Initialize(press, DivuvoTouchTarget.SmallestDp);
        }

        return press;
    }

    /// <summary>A rounded key with a word: a primary one in the accent gold with dark ink, a secondary one bare with a
    /// faint white outline.</summary>
    internal ShipyardPill Pill(RectTransform parent, bool primary, Action pressed)
    {
        RectTransform rt = Node("Pill", parent);
        Image plate = PlateImage(rt, "Plate", primary ? ShipyardChrome.Accent : new UiColor(0, 0, 0, 0), 60, raycast: true);
        Stretch(plate.RectTransform);
        if (!primary)
        {
            LineImage(rt, new UiColor(1, 1, 1, 0.45f), 60);
        }

        TextLabel label = Label(rt, bold: true, 34.5f, primary ? ShipyardChrome.AccentInk : ShipyardChrome.Fg, TextAlignment.Center);
        Stretch(label.RectTransform);
        Press(rt.GameObject, plate, pressed, -1, expand: true);
        return new ShipyardPill(rt, label);
    }

    /// <summary>The width of a pill with its present word.</summary>
    internal static float PillWidth(ShipyardPill pill) => ShipyardChrome.Measure(pill.Text, pill.Text.Text) + PillPad;

    /// <summary>Places a pill by its bottom-left corner at (x, y), as wide as its word needs and <see cref="PillH"/> high.</summary>
    internal static void LayoutPill(ShipyardPill pill, float x, float y, out float width)
    {
        width = PillWidth(pill);
        Place(pill.Rt, x, y, width, PillH);
    }

    /// <summary>A page arrow on the tutorial: a faint disc and ring with the chevron; it takes no touches itself.</summary>
    internal Image Chevron(RectTransform tutorial, string iconId)
    {
        RectTransform rt = Node("Chevron", tutorial);
        Image disc = rt.GameObject.AddComponent<Image>();
        disc.Sprite = Sprite(ShipyardSprites.Disc(0));
        disc.Color = new UiColor(1, 1, 1, 0.1f);
        disc.RaycastTarget = false;
        RectTransform ring = Node("Ring", rt);
        Image ringImage = ring.GameObject.AddComponent<Image>();
        ringImage.Sprite = Sprite(ShipyardSprites.Disc(3));
        ringImage.Color = new UiColor(1, 1, 1, 0.22f);
        ringImage.RaycastTarget = false;
        Stretch(ring);
        Image icon = IconImage(rt, iconId, UiColor.White, 2.4f);
        PlaceCentre(icon.RectTransform, 0, 0, 78, 78);
        return disc;
    }

    /// <summary>Sets a label's text and answers how high it lays out at that width.</summary>
    internal static float TextHeight(TextLabel label, string text, float width)
    {
        label.Text = text;
        return label.GetPreferredValues(text, width, 4000).Y;
    }
}
