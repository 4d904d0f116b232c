using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Resources;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;

namespace Divuvo.Screens.Loading;

/// <summary>The screen from the first frames until the first ship floats and the game has warmed up: a small animated
/// sea with a sinking cargo ship, the logo, a depth gauge whose marker follows the progress, and the loading word.</summary>
/// <remarks>A plain object, not a scene component: it owns the canvas tree it builds under the host's object and
/// every texture and font it makes or loads, and <see cref="Dispose"/> releases all of them. Everything is laid out
/// in stage units (x right from the stage's left edge, y down from its top edge) on a canvas scaled so the whole
/// 1700 × 887 reference fits the window.</remarks>
public sealed partial class DivuvoLoadingScreen : IDisposable
{
    public const int CanvasSortingOrder = 500;
    public const int GameSortingOrder = 32100;
    public const string Folder = "LoadingScreen/";
    public const float ProgressUnitsPerSecondMinimum = 0.25f;
    public const float ProgressUnitsPerSecondMaximum = 0.6f;
    public const float ProgressGain = 3f;
    public const float LongestStepSeconds = 1f / 30f;
    public const float HoldSeconds = 0.3f;
    public const float FadeSeconds = 0.35f;
    public const float WordFadeSeconds = 0.3f;
    public const float ShowSeconds = 0.18f;
    public const float ReferenceWidth = 1700f;
    public const float ReferenceHeight = 887f;
    public const float LogoWidth = 720f;
    public const float LogoTop = 52f;
    public const float WordTop = 322f;
    public const float WordSize = 52f;
    public const float PercentSize = 54f;
    public const int TickCount = 15;
    public const float ScaleTop = -275.5f;
    public const float ScaleBottom = 183.5f;
    public const float ScaleRight = 213f;

    public static readonly UiColor Navy = UiColor.FromBytes(16, 52, 104);
    public static readonly UiColor ScaleYellow = UiColor.FromBytes(250, 208, 22);

    private readonly ResourceStore? _resources;
    private GameObject? _root;
    private Canvas? _canvas;
    private CanvasScaler? _scaler;
    private CanvasGroup? _group;
    private RectTransform? _stage;
    private DivuvoLoadingSeaGraphic? _sky, _water, _line;
    private Image? _cloudA, _cloudB, _ship;
    private DivuvoLoadingUnderwaterGraphic? _shipUnder;
    private readonly Image?[] _crates = new Image?[3];
    private readonly DivuvoLoadingUnderwaterGraphic?[] _cratesUnder = new DivuvoLoadingUnderwaterGraphic?[3];
    private RectTransform? _bubbleLayer, _foamLayer;
    private Image? _logo, _logoShadow;
    private readonly Image?[] _tickBacks = new Image?[TickCount];
    private readonly Image?[] _ticks = new Image?[TickCount];
    private Image? _markerBack, _marker;
    private TextLabel? _word, _wordShadow, _percent, _percentBack;
    private string _wordBase = string.Empty;
    private float _wordWidth;
    private bool _textTried;
    private FontAsset? _runtimeFont;
    private readonly List<UiTexture> _madeTextures = new(3);
    private readonly List<UiTexture> _loaded = new(8);
    private readonly UiSprite? _ringSprite, _blobSprite, _markerSprite;
    private int _shownPercent = -1;
    private float _clock;
    private float _wordAge;
    private float _displayed;
    private float _target;
    private float _holdRemaining = HoldSeconds;
    private float _fadeRemaining = -1f;
    private bool _hiding;
    private Vector2 _laidOutSize;
    private float _shown;

    /// <summary>While set (and not hiding) the screen stays fully transparent; the host holds it for the first two
    /// frames.</summary>
    public bool Held;

    /// <summary>The safe area in window pixels (x from the left, y up, width, height); null: the whole window, as on
    /// a desktop. Tests set it to check the gauge's inset.</summary>
    public UiRect? QaSafeArea { get; set; }

    /// <summary>Builds the tree under <paramref name="parent"/>, loads the artwork from <paramref name="resources"/>
    /// and lays out once. Fails when the ship or logo picture is missing, after releasing what it made.</summary>
    public DivuvoLoadingScreen(Transform parent, ResourceStore? resources)
    {
        _resources = resources;
        _outlineNow = new Vector2[ShipOutline.Length];
        UiSprite? ship = Load("ship");
        UiSprite? logo = Load("logo");
        if (ship is null || logo is null)
        {
            Dispose();
            throw new InvalidOperationException("Loading screen art is missing from Resources: " + Folder);
        }

        BuildRoot(parent);
        _ringSprite = MakeSprite("Loading Screen Bubble", DivuvoLoadingScreenPixels.RingSize, DivuvoLoadingScreenPixels.RingSize, DivuvoLoadingScreenPixels.Ring());
        _blobSprite = MakeSprite("Loading Screen Foam", DivuvoLoadingScreenPixels.BlobWidth, DivuvoLoadingScreenPixels.BlobHeight, DivuvoLoadingScreenPixels.Blob());
        _markerSprite = MakeSprite("Loading Screen Marker", DivuvoLoadingScreenPixels.MarkerSize, DivuvoLoadingScreenPixels.MarkerSize, DivuvoLoadingScreenPixels.Marker());
        BuildTree(ship, logo);
        Layout();
    }

    /// <summary>The root exists and the screen has not begun to hide.</summary>
    public bool Visible => _root is not null && !_hiding;

    /// <summary>The root exists: true until disposal, also during the fade-out.</summary>
    public bool Alive => _root is not null;

    /// <summary>The eased progress now shown, 0..1.</summary>
    public float DisplayedProgress => _displayed;

    /// <summary>The progress the screen eases toward, 0..1; it never goes down.</summary>
    public float TargetProgress => _target;

    /// <summary>The screen's fade level as drawn (the canvas group's alpha), 0 when gone.</summary>
    public float Alpha => _group?.Alpha ?? 0f;

    public int SortingOrder => _canvas?.SortingOrder ?? 0;

    /// <summary>Seconds of animation since creation.</summary>
    public float Clock => _clock;

    public GameObject? Root => _root;

    public void SetProgress(float progress)
    {
        if (float.IsNaN(progress))
        {
            return;
        }

        _target = MathF.Max(_target, Math.Clamp(progress, 0f, 1f));
    }

    public void CoverGame(bool cover)
    {
        if (_canvas is null)
        {
            return;
        }

        int order = cover ? GameSortingOrder : CanvasSortingOrder;
        if (_canvas.SortingOrder != order)
        {
            _canvas.SortingOrder = order;
        }
    }

    /// <summary>Starts the fade-out (progress runs to full, a short hold, then the fade), or goes at once.</summary>
    public void Hide(bool immediate)
    {
        if (_root is null)
        {
            return;
        }

        _target = 1f;
        if (immediate)
        {
            Dispose();
            return;
        }

        if (!_hiding)
        {
            _hiding = true;
            _fadeRemaining = FadeSeconds;
        }
    }

    /// <summary>One frame of animation; <paramref name="deltaTime"/> is the unscaled frame time in seconds.</summary>
    public void Update(float deltaTime)
    {
        if (_root is null)
        {
            return;
        }

        float dt = Math.Clamp(deltaTime, 0f, LongestStepSeconds);
        if (float.IsNaN(dt))
        {
            dt = 0f;
        }

        if (!_hiding)
        {
            _shown = Held ? 0f : MoveTowards(_shown, 1f, dt / ShowSeconds);
            if (_group!.Alpha != _shown)
            {
                _group.Alpha = _shown;
            }
        }

        float step = _hiding
            ? dt * ProgressUnitsPerSecondMaximum * 8f
            : dt * Math.Clamp(ProgressGain * (_target - _displayed), ProgressUnitsPerSecondMinimum, ProgressUnitsPerSecondMaximum);
        _displayed = MoveTowards(_displayed, _hiding ? 1f : _target, step);
        _clock += dt;
        if (!_textTried)
        {
            CreateTexts();
        }

        FitCanvas();
        Layout();
        StepBubbles(dt);
        if (_word is not null && _wordAge < WordFadeSeconds)
        {
            _wordAge += dt;
            float a = Math.Clamp(_wordAge / WordFadeSeconds, 0f, 1f);
            SetAlpha(_word, a);
            SetAlpha(_wordShadow, 0.59f * a);
        }

        if (_hiding && _displayed >= 0.999f)
        {
            if (_holdRemaining > 0f)
            {
                _holdRemaining -= dt;
            }
            else
            {
                _fadeRemaining -= dt;
                float f = Math.Clamp(_fadeRemaining / FadeSeconds, 0f, 1f);
                _group!.Alpha = f * f * f;
                if (_fadeRemaining <= 0f)
                {
                    Dispose();
                }
            }
        }
    }

    /// <summary>Releases the tree, the made and loaded textures and the run-time font; a second call is harmless.</summary>
    public void Dispose()
    {
        if (_root is not null)
        {
            _root.SetActive(false);
            _root.Transform.SetParent(null, false);
            EngineObject.Destroy(_root);
            _root = null;
        }

        _runtimeFont = null;
        foreach (UiTexture texture in _madeTextures)
        {
            texture.Dispose();
        }

        _madeTextures.Clear();
        foreach (UiTexture texture in _loaded)
        {
            texture.Dispose();
        }

        _loaded.Clear();
        _bubbles.Clear();
        _bubblePool.Clear();
        _foam.Clear();
        _stage = null;
        _word = _wordShadow = _percent = _percentBack = null;
        _group = null;
        _canvas = null;
        _scaler = null;
    }

    /// <summary>Moves toward the target by the step, landing on it exactly once it is within one step.</summary>
    public static float MoveTowards(float current, float target, float step) =>
        MathF.Abs(target - current) <= step ? target : current + MathF.Sign(target - current) * step;

    /// <summary>The overshooting ease of the logo's grow: 0 at 0, 1 at 1, about 1.09 at its peak.</summary>
    public static float EaseOutBack(float u) => 1f + (u - 1f) * (u - 1f) * (2.6f * (u - 1f) + 1.6f);

    private void BuildRoot(Transform parent)
    {
        RectTransform root = RectTransform.Create("Loading Screen");
        root.SetParent(parent, false);
        _root = root.GameObject;
        _canvas = _root.AddComponent<Canvas>();
        _canvas.SortingOrder = CanvasSortingOrder;
        _scaler = _root.AddComponent<CanvasScaler>();
        _scaler.UiScaleMode = ScaleMode.ConstantPixelSize;
        _group = _root.AddComponent<CanvasGroup>();
        _group.Alpha = 0f;
        _group.Interactable = false;
        _group.BlocksRaycasts = true;
        _stage = RectTransform.Create("Stage", root);
        _stage.Stretch();
        FitCanvas();
    }

    /// <summary>The expanding match: the whole reference area fits the window.</summary>
    private void FitCanvas()
    {
        if (_scaler is null || _root is null)
        {
            return;
        }

        UiContext context = UiContext.For(_root.Scene);
        context.SyncWithApp();
        float scale = MathF.Min(context.ScreenWidth / ReferenceWidth, context.ScreenHeight / ReferenceHeight);
        if (scale > 0f && _scaler.ScaleFactor != scale)
        {
            _scaler.ScaleFactor = scale;
        }

        context.UpdateCanvases();
    }

    private void BuildTree(UiSprite ship, UiSprite logo)
    {
        RectTransform stage = _stage!;
        _sky = CreateSea("Sky", stage, DivuvoLoadingSeaGraphic.Part.Sky);
        _cloudA = CreateImage("Cloud A", stage, Load("cloud_a"), UiColor.White);
        _cloudB = CreateImage("Cloud B", stage, Load("cloud_b"), UiColor.White);
        UiSprite? blue = Load("container_blue"), red = Load("container_red"), yellow = Load("container_yellow");
        _crates[2] = CreateImage("Container Sinking", stage, blue, UiColor.White);
        _ship = CreateImage("Ship", stage, ship, UiColor.White);
        _crates[0] = CreateImage("Container Stern", stage, red, UiColor.White);
        _crates[1] = CreateImage("Container Bow", stage, yellow, UiColor.White);
        _water = CreateSea("Water", stage, DivuvoLoadingSeaGraphic.Part.Water);
        _water.GameObject.AddComponent<Mask>().ShowMaskGraphic = true;
        RectTransform water = _water.RectTransform;
        _cratesUnder[2] = CreateUnder("Container Sinking Under", water);
        _shipUnder = CreateUnder("Ship Under", water);
        _cratesUnder[0] = CreateUnder("Container Stern Under", water);
        _cratesUnder[1] = CreateUnder("Container Bow Under", water);
        _bubbleLayer = CreateLayer("Bubbles", water);
        _line = CreateSea("Surface", stage, DivuvoLoadingSeaGraphic.Part.SurfaceLine);
        _foamLayer = CreateLayer("Foam", stage);
        _logoShadow = CreateImage("Logo Shadow", stage, Load("logo_shadow"), Navy);
        _logo = CreateImage("Logo", stage, logo, UiColor.White);
        for (int k = 0; k < TickCount; k++)
        {
            string index = k.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _tickBacks[k] = CreateImage("Tick Edge " + index, stage, null, Navy);
            _ticks[k] = CreateImage("Tick " + index, stage, null, ScaleYellow);
        }

        _markerBack = CreateImage("Marker Edge", stage, _markerSprite, Navy);
        _marker = CreateImage("Marker", stage, _markerSprite, ScaleYellow);
    }

    private static DivuvoLoadingSeaGraphic CreateSea(string name, RectTransform parent, DivuvoLoadingSeaGraphic.Part kind)
    {
        RectTransform rect = RectTransform.Create(name, parent);
        rect.Stretch();
        var sea = rect.GameObject.AddComponent<DivuvoLoadingSeaGraphic>();
        sea.Kind = kind;
        sea.RaycastTarget = false;
        return sea;
    }

    private static DivuvoLoadingUnderwaterGraphic CreateUnder(string name, RectTransform parent)
    {
        RectTransform rect = RectTransform.Create(name, parent);
        rect.Stretch();
        var under = rect.GameObject.AddComponent<DivuvoLoadingUnderwaterGraphic>();
        under.Color = UnderwaterTint;
        under.RaycastTarget = false;
        return under;
    }

    private static RectTransform CreateLayer(string name, RectTransform parent)
    {
        RectTransform rect = RectTransform.Create(name, parent);
        rect.Stretch();
        return rect;
    }

    private static Image CreateImage(string name, RectTransform parent, UiSprite? sprite, UiColor color)
    {
        RectTransform rect = RectTransform.Create(name, parent);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A picture of the art folder, or null when there is none; its texture is recorded for unloading.</summary>
    private UiSprite? Load(string name)
    {
        if (_resources is null)
        {
            return null;
        }

        string file;
        try
        {
            file = _resources.ResolveFile(Folder + name, [".png"]);
        }
        catch (ResourceNotFoundException)
        {
            return null;
        }

        CpuImage image = CpuImage.DecodePng(File.ReadAllBytes(file), Folder + name);
        UiTexture texture = UiTexture.FromRgba(image.Width, image.Height, image.Pixels, rowsFromTop: true, name: Folder + name);
        _loaded.Add(texture);
        return UiSprite.Create(texture, name: name);
    }

    private UiSprite MakeSprite(string name, int width, int height, byte[] pixels)
    {
        UiTexture texture = UiTexture.FromRgba(width, height, pixels, rowsFromTop: false, name: name);
        _madeTextures.Add(texture);
        return UiSprite.Create(texture, name: name);
    }

    private static void Place(Graphic? graphic, float x, float y, float width, float height, float degrees)
    {
        if (graphic is null)
        {
            return;
        }

        RectTransform rect = graphic.RectTransform;
        rect.AnchoredPosition = new Vector2(x, -y);
        rect.SizeDelta = new Vector2(width, height);
        rect.LocalRotation = degrees == 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));
    }

    private static void PlaceTopLeft(Image? image, float x, float y, float width)
    {
        if (image?.Sprite is null)
        {
            return;
        }

        float height = width * Aspect(image);
        Place(image, x + width / 2f, y + height / 2f, width, height, 0f);
    }

    private static void PlaceBox(Image? image, float left, float top, float right, float bottom) =>
        Place(image, (left + right) / 2f, (top + bottom) / 2f, right - left, bottom - top, 0f);

    private static void PlaceText(TextLabel? text, float left, float top, float width, float height)
    {
        if (text is null)
        {
            return;
        }

        RectTransform rect = text.RectTransform;
        rect.AnchoredPosition = new Vector2(left, -top);
        rect.SizeDelta = new Vector2(width, height);
    }

    private static void SetAlpha(Graphic? graphic, float alpha)
    {
        if (graphic is null || MathF.Abs(graphic.Color.A - alpha) < 0.002f)
        {
            return;
        }

        graphic.Color = graphic.Color.WithAlpha(alpha);
    }

    private static void Show(GameObject? target, bool shown)
    {
        if (target is not null && target.ActiveSelf != shown)
        {
            target.SetActive(shown);
        }
    }

    /// <summary>Picture height over width; 1 without a picture.</summary>
    private static float Aspect(Image? image) =>
        image?.Sprite is { } sprite && sprite.Rect.Width > 0 ? sprite.Rect.Height / sprite.Rect.Width : 1f;

    private static void Log(string line) => Engine.Logging.Log.Warning(line);
}
