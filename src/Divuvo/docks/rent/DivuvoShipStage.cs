using System.Numerics;
using Divuvo.Catalogue;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Hud.Runtime;
using Divuvo.Screens.Kit;
using Divuvo.UI;

namespace Divuvo.Docks;

/// <summary>
/// The picture at the top of the rent window: a framed strip of sea in which the offered ship lies at its waterline,
/// a helicopter hovers and bobs above the water, or a world's own picture fills the frame; a rent clock chip sits in
/// its top-left corner. Everything is laid out from the stage's size alone (the art is drawn for 388 units high);
/// ship pictures are shared with the docks through <see cref="DivuvoShipPictures"/>.
/// </summary>
public sealed class DivuvoShipStage
{
    public const float DesignHeight = 388f;
    public const float Aspect = 1184f / 388f;
    public const float ShipWidthOfStage = 0.86f;
    public const float ClockStripOfStage = 76f / 388f;
    public const float KeelMarginOfStage = 14f / 388f;
    public const float FallbackWaterline = 0.86f;
    public const float HoverGapOfStage = 30f / 388f;
    public const float HoverWidthOfStage = 0.72f;
    public const float HoverBobOfStage = 5f / 388f;
    public const float HoverBobSeconds = 2.6f;

    public static readonly UiColor Sky = new(0.18f, 0.58f, 0.91f, 1f);
    public static readonly UiColor Edge = new(0.36f, 0.38f, 0.43f, 0.78f);

    private readonly DivuvoShipRentArt _art;
    private readonly DivuvoShipPictures _pictures;
    private readonly RectTransform _root;
    private readonly RectTransform _scene;
    private readonly Image _sea;
    private readonly Image _ship;
    private readonly Image _water;
    private readonly Image _place;
    private readonly RectTransform? _clock;
    private readonly TextLabel? _clockLabel;
    private UiSprite? _seaSprite, _waterSprite;
    private DivuvoShipPicture? _shipPicture;
    private string _shipResource = string.Empty;
    private float _shipWaterline = FallbackWaterline;
    private bool _hover;
    private Vector2 _hoverPlace;
    private float _hoverBob;

    private DivuvoShipStage(DivuvoShipRentArt art, DivuvoShipPictures pictures, RectTransform root, RectTransform scene, Image sea, Image ship,
        Image water, Image place, RectTransform? clock, TextLabel? clockLabel)
    {
        _art = art;
        _pictures = pictures;
        _root = root;
        _scene = scene;
        _sea = sea;
        _ship = ship;
        _water = water;
        _place = place;
        _clock = clock;
        _clockLabel = clockLabel;
    }

    public RectTransform Root => _root;

    /// <summary>The clock's words (none without a clock).</summary>
    public TextLabel? ClockLabel => _clockLabel;

    public RectTransform ShipRect => _ship.RectTransform;

    public bool ShowsShip => _ship.Enabled && !_hover;

    public bool Hovering => _hover && _ship.Enabled;

    public bool ShowsPicture => _place.Enabled;

    /// <summary>The ship's waterline in use, as a share of its picture's height from the top.</summary>
    public float ShipWaterline => _shipWaterline;

    public static DivuvoShipStage Create(Transform parent, DivuvoShipRentArt art, DivuvoShipPictures pictures, bool withClock)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(art);
        ArgumentNullException.ThrowIfNull(pictures);
        DivuvoUiAssetCatalog catalog = DivuvoOfferUi.Catalog;
        Image frame = DivuvoOfferUi.Image("Stage", parent, catalog.GetChromeSprite(DivuvoUiChromeSpriteId.ButtonFill), UiColor.White, sliced: true);
        frame.GameObject.AddComponent<Mask>().ShowMaskGraphic = false;
        RectTransform root = frame.RectTransform;
        RectTransform scene = DivuvoOfferUi.Rect("Scene", root);
        scene.AnchorMin = scene.AnchorMax = scene.Pivot = new Vector2(0.5f, 0.5f);
        Image sea = DivuvoOfferUi.Image("Sea", scene, null, Sky, sliced: false);
        DivuvoOfferUi.Stretch(sea.RectTransform, 0f, 0f);
        Image ship = DivuvoOfferUi.Image("Ship", root, null, UiColor.White, sliced: false);
        ship.RectTransform.AnchorMin = ship.RectTransform.AnchorMax = ship.RectTransform.Pivot = new Vector2(0.5f, 1f);
        ship.Enabled = false;
        Image water = DivuvoOfferUi.Image("Water", scene, null, UiColor.White, sliced: false);
        water.RectTransform.AnchorMin = water.RectTransform.AnchorMax = water.RectTransform.Pivot = new Vector2(0.5f, 0f);
        water.Enabled = false;
        Image place = DivuvoOfferUi.Image("Place", root, null, UiColor.White, sliced: false);
        DivuvoOfferUi.Stretch(place.RectTransform, 0f, 0f);
        place.Enabled = false;
        RectTransform? clock = null;
        TextLabel? clockLabel = null;
        if (withClock)
        {
            Image chip = DivuvoOfferUi.Image("Clock", root, catalog.GetChromeSprite(DivuvoUiChromeSpriteId.CapsuleFill), DivuvoDockSkin.ClockChip, sliced: true);
            clock = chip.RectTransform;
            clock.AnchorMin = clock.AnchorMax = clock.Pivot = new Vector2(0f, 1f);
            Image icon = DivuvoOfferUi.Image("Icon", clock, catalog.GetCoreIcon(DivuvoUiCoreIconId.Timer), UiColor.White, sliced: false);
            icon.PreserveAspect = true;
            DivuvoDockCard.Place(icon.RectTransform, 0.02f, -0.07f, 0.28f, 1.14f);
            clockLabel = DivuvoOfferUi.Text("Time", clock, bold: true, UiColor.White, 30f, TextAlignment.Left);
            DivuvoDockCard.Place(clockLabel.RectTransform, 0.3f, 0.06f, 0.64f, 0.88f);
        }

        Image outline = DivuvoOfferUi.Image("Outline", root, catalog.GetChromeSprite(DivuvoUiChromeSpriteId.ButtonOutline), Edge, sliced: true);
        DivuvoOfferUi.Stretch(outline.RectTransform, 0f, 0f);
        // Water goes over the ship's lower hull: move the ship between sea and water.
        ship.Transform.SetSiblingIndex(scene.GetSiblingIndex() + 1);
        water.Transform.SetParent(root, false);
        water.Transform.SetSiblingIndex(ship.Transform.GetSiblingIndex() + 1);
        return new DivuvoShipStage(art, pictures, root, scene, sea, ship, water, place, clock, clockLabel);
    }

    /// <summary>A ship in the water: its rent art picture and waterline, else its picker thumbnail seated by its
    /// silhouette; a ship with neither shows sea and water only.</summary>
    public void Load(DivuvoShipCatalogEntry ship)
    {
        ArgumentNullException.ThrowIfNull(ship, "entry");
        ClearPicture();
        LoadSea();
        ReleaseShip();
        _hover = false;
        _shipWaterline = FallbackWaterline;
        string id = ship.Id ?? string.Empty;
        string resource;
        float? waterline = null;
        if (_art.Find(id) is { } art)
        {
            resource = art.Resource;
            waterline = art.Waterline;
        }
        else
        {
            Log.Warning("DIVUVO_MVP_SHIP_RENT_PICTURE_MISSING ship=" + id);
            try
            {
                resource = DivuvoShipCatalog.GetThumbnailResourcePath(ship);
            }
            catch (InvalidOperationException error)
            {
                Log.Warning("DIVUVO_MVP_SHIP_RENT_PREVIEW_MISSING ship=" + id + " reason=" + error.GetType().Name);
                resource = string.Empty;
            }
        }

        TakeShip(resource);
        if (_shipPicture is { } picture)
        {
            _shipWaterline = ClampWaterline(waterline ?? picture.Silhouette.Waterline);
        }
    }

    /// <summary>A picture hovering above the water (a helicopter).</summary>
    public void LoadHovering(string resource)
    {
        if (string.IsNullOrEmpty(resource))
        {
            throw new ArgumentNullException(nameof(resource));
        }

        ClearPicture();
        LoadSea();
        ReleaseShip();
        _hover = true;
        _shipWaterline = FallbackWaterline;
        TakeShip(resource);
        if (_shipPicture is null)
        {
            Log.Warning("DIVUVO_MVP_SHIP_RENT_PICTURE_MISSING resource=" + resource);
        }
    }

    /// <summary>A world's own picture over the whole frame; none shows a plain sky-blue frame.</summary>
    public void LoadPicture(UiSprite? picture, string name)
    {
        ReleaseShip();
        ReleaseSea();
        _hover = false;
        if (picture is null)
        {
            Log.Warning("DIVUVO_MVP_WORLD_RENT_PICTURE_MISSING resource=" + (string.IsNullOrEmpty(name) ? "none" : name));
        }

        _sea.Color = Sky;
        _scene.GameObject.SetActive(picture is null);
        _place.Sprite = picture;
        _place.Enabled = picture is not null;
        _place.PreserveAspect = false;
    }

    /// <summary>Lays the stage out for its size (nothing unless both are positive).</summary>
    public void Layout(float width, float height)
    {
        if (width <= 0f || height <= 0f)
        {
            return;
        }

        float sea = SeaWidth(width, height);
        _scene.SizeDelta = new Vector2(sea, height);
        _scene.AnchoredPosition = Vector2.Zero;
        _water.RectTransform.SizeDelta = new Vector2(sea, _art.FrontHeight * height / _art.StageHeight);
        _water.RectTransform.AnchoredPosition = Vector2.Zero;
        if (_clock is { } clock)
        {
            (Vector2 size, Vector2 at, float max, float min) = Chip(height);
            clock.SizeDelta = size;
            clock.AnchoredPosition = at;
            if (_clockLabel is { } label)
            {
                DivuvoDockSkin.FitSizes(label, max, min);
            }
        }

        if (_shipPicture is not { } picture)
        {
            return;
        }

        Vector2 pixels = new(picture.Sprite.Rect.Width, picture.Sprite.Rect.Height);
        if (_hover)
        {
            (float scale, float shift) = Hover(width, height, pixels.X, pixels.Y, _art.StageWaterline, _clock is not null);
            float line = (_art.StageWaterline * height) - (HoverGapOfStage * height);
            _ship.RectTransform.SizeDelta = pixels * scale;
            _hoverPlace = new Vector2(shift, -(line - (pixels.Y * scale)));
            _hoverBob = HoverBobOfStage * height;
            _ship.RectTransform.AnchoredPosition = _hoverPlace;
            return;
        }

        (float s, float top) = Seat(width, height, pixels.X, pixels.Y, _art.StageWaterline, _shipWaterline, _clock is not null);
        _ship.RectTransform.SizeDelta = pixels * s;
        _ship.RectTransform.AnchoredPosition = new Vector2(0f, -top);
    }

    /// <summary>Bobs a hovering picture; called every frame with the unscaled time.</summary>
    public void Animate(float seconds)
    {
        if (!_hover || _shipPicture is null)
        {
            return;
        }

        _ship.RectTransform.AnchoredPosition = new Vector2(_hoverPlace.X, _hoverPlace.Y + (MathF.Sin(2f * MathF.PI * seconds / HoverBobSeconds) * _hoverBob));
    }

    /// <summary>Gives back every picture held.</summary>
    public void Release()
    {
        ReleaseShip();
        ReleaseSea();
        ClearPicture();
    }

    public static float ClampWaterline(float waterline) => Math.Clamp(waterline, 0.05f, 0.99f);

    /// <summary>The sea strip: at least <see cref="Aspect"/> heights wide, else as wide as the stage.</summary>
    public static float SeaWidth(float width, float height) => MathF.Max(height * Aspect, width);

    /// <summary>The clock chip's size, place and largest and smallest words for a stage <paramref name="height"/> high.</summary>
    public static (Vector2 Size, Vector2 At, float Max, float Min) Chip(float height)
    {
        float k = height / DesignHeight;
        Vector2 size = new Vector2(218f, 54f) * k;
        return (size, new Vector2(18f, -16f) * k, 0.62f * size.Y, 0.31f * size.Y);
    }

    /// <summary>A ship's scale and the distance of its picture's top below the stage's top: its waterline on the
    /// stage's water, its top below the clock strip (or the top margin), its keel above the bottom margin, at most
    /// 0.86 of the stage wide.</summary>
    public static (float Scale, float Top) Seat(float width, float height, float w, float h, float stageWaterline, float shipWaterline, bool withClock)
    {
        float k = shipWaterline;
        float line = stageWaterline * height;
        float strip = (withClock ? ClockStripOfStage : KeelMarginOfStage) * height;
        float scale = MathF.Min(width * ShipWidthOfStage / w, MathF.Min((line - strip) / (h * k), (height - line - (KeelMarginOfStage * height)) / (h * (1f - k))));
        return (scale, line - (h * scale * k));
    }

    /// <summary>A hovering picture's scale and its sideways shift, clear of the clock chip.</summary>
    public static (float Scale, float Shift) Hover(float width, float height, float w, float h, float stageWaterline, bool withClock)
    {
        float line = (stageWaterline * height) - (HoverGapOfStage * height);
        float scale = MathF.Max(0f, MathF.Min(width * HoverWidthOfStage / w, (line - (KeelMarginOfStage * height)) / h));
        float shift = 0f;
        if (withClock)
        {
            float free = (width - (w * scale)) / 2f;
            float need = 248f * height / DesignHeight;
            if (free < need)
            {
                shift = need - free;
                if ((width / 2f) + shift + (w * scale / 2f) > width - (KeelMarginOfStage * height))
                {
                    shift = 0f;
                    scale = MathF.Max(0f, MathF.Min(scale, (line - (ClockStripOfStage * height)) / h));
                }
            }
        }

        return (scale, shift);
    }

    private void TakeShip(string resource)
    {
        _shipPicture = _pictures.Take(resource);
        _shipResource = _shipPicture is null ? string.Empty : resource;
        _ship.Sprite = _shipPicture?.Sprite;
        _ship.Enabled = _shipPicture is not null;
    }

    private void LoadSea()
    {
        _scene.GameObject.SetActive(true);
        _seaSprite ??= _art.PaintBack();
        _waterSprite ??= _art.PaintFront();
        _sea.Sprite = _seaSprite;
        _sea.Color = UiColor.White;
        _water.Sprite = _waterSprite;
        _water.Enabled = true;
    }

    private void ReleaseShip()
    {
        _ship.Sprite = null;
        _ship.Enabled = false;
        _pictures.Give(_shipResource, _shipPicture);
        _shipPicture = null;
        _shipResource = string.Empty;
    }

    private void ReleaseSea()
    {
        _sea.Sprite = null;
        _water.Sprite = null;
        _water.Enabled = false;
        _seaSprite?.Texture.Dispose();
        _waterSprite?.Texture.Dispose();
        _seaSprite = null;
        _waterSprite = null;
    }

    private void ClearPicture()
    {
        _place.Sprite = null;
        _place.Enabled = false;
        _scene.GameObject.SetActive(true);
    }
}
