using System.Numerics;
using Divuvo.Audio;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Main;
using Divuvo.Hud.Runtime;
using Divuvo.Hud.Template;
using Divuvo.Hud.Widgets;
using Divuvo.Localisation;
using Divuvo.UI;

namespace Divuvo.Hud.Fireworks;

/// <summary>
/// The fireworks button of a world with a fireworks show, built in code on the template HUD: a plate and an outline
/// from the UI chrome, the show's icon, the caption "fireworks", a finger-sized touch target and a hold. It stands in
/// the first place of the row right of the Ships key after the row's fixed keys (the bar makes room for it). Every frame it asks the host whether it is wanted (never while the Ships key is hidden), follows the Ships
/// key when the layout moves it, and reports a hold's start and end and a tap to the callbacks the host binds.
/// </summary>
public sealed class DivuvoFireworksButton : Behaviour
{
    public const string ObjectName = "Fireworks Button";
    public const string NoClusterMessage = "HUD has no bottom-left cluster to put the fireworks button into";
    public const float SliceMultiplier = 0.55f;

    public static readonly UiColor Navy = new(0.169f, 0.176f, 0.2f, 0.98f);
    public static readonly UiColor Outline = new(0.36f, 0.38f, 0.43f, 1f);

    /// <summary>Tint block: white at rest, pale blue pressed, grey when it takes no press.</summary>
    public static readonly ColorBlock Colours = new(UiColor.White, UiColor.White, new UiColor(0.7f, 0.85f, 1f, 1f), UiColor.White,
        new UiColor(0.45f, 0.5f, 0.55f, 0.75f), 1f, 0.1f);

    private readonly Action _clickListener;
    private DivuvoHudView? _hud;
    private DivuvoReferenceHudView? _shell;
    private RectTransform? _rect;
    private Button? _button;
    private DivuvoTouchTarget? _target;
    private DivuvoHoldButton? _hold;
    private Image? _glyph;
    private TextLabel? _label;
    private string? _language;
    private UiRect _placed = new(float.NaN, float.NaN, float.NaN, float.NaN);
    private Func<bool>? _wanted;
    private Action<bool>? _onHeld;
    private Action? _onTap;
    private string? _icon;
    private UiTexture? _iconTexture;

    public DivuvoFireworksButton() => _clickListener = HandleClick;

    /// <summary>The button exists and is active in the scene.</summary>
    public bool Shown => !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>A hold is in progress.</summary>
    public bool Held => _hold is { Pressed: true };

    public Button? Button => _button;

    public DivuvoHoldButton? Hold => _hold;

    public TextLabel? Label => _label;

    public Image? Glyph => _glyph;

    /// <summary>The resource path of the icon shown.</summary>
    public string? IconResource => _icon;

    /// <summary>Icon pictures loaded so far (a second <see cref="SetIcon"/> with the same path loads none).</summary>
    public int IconLoads { get; private set; }

    /// <summary>Times the button moved to a new place (and its touch target was refreshed).</summary>
    public int Placements { get; private set; }

    /// <summary>Times the caption was written.</summary>
    public int LabelWrites { get; private set; }

    /// <summary>The place it stands at, in shares of the main root.</summary>
    public UiRect Placed => _placed;

    /// <summary>Builds the button on the HUD, inactive until a refresh finds it wanted.</summary>
    public static DivuvoFireworksButton Create(DivuvoHudView? hud, DivuvoReferenceHudView? shell)
    {
        ArgumentNullException.ThrowIfNull(hud);
        ArgumentNullException.ThrowIfNull(shell);
        DivuvoHudMainView? main = hud.MainView;
        RectTransform? root = MainRoot(main);
        if (root is null || main!.ButtonOf(DivuvoHudMainControl.Ships) is null || main.ButtonOf(DivuvoHudMainControl.Control) is null)
        {
            throw new InvalidOperationException(NoClusterMessage);
        }

        DivuvoUiAssetCatalog catalog = DivuvoHudResources.LoadAssetCatalog();
        RectTransform rect = RectTransform.Create(ObjectName, root);
        rect.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(DivuvoHudTemplateBuilder.KeyWidth, DivuvoHudTemplateBuilder.BarHeight));
        rect.GameObject.SetActive(false);
        DivuvoFireworksButton view = rect.GameObject.AddComponent<DivuvoFireworksButton>();
        Image fill = Child(rect, null, catalog.GetChromeSprite(DivuvoUiChromeSpriteId.ButtonFill), Navy, sliced: true, raycast: true);
        Button button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = fill;
        button.Colors = Colours;
        Child(rect, "Reference Outline", catalog.GetChromeSprite(DivuvoUiChromeSpriteId.ButtonOutline), Outline, sliced: true, raycast: false);
        Image glyph = Child(rect, "Icon", null, UiColor.White, sliced: false, raycast: false);
        glyph.PreserveAspect = true;
        glyph.Enabled = false;
        glyph.RectTransform.Place(new Vector2(0.22f, 0.34f), new Vector2(0.78f, 0.9f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // The bottom row's caption, matched to its neighbours' every frame.
        TextLabel label = DivuvoClusterLabel.Create(rect, catalog);
        DivuvoTouchTarget target = rect.GameObject.AddComponent<DivuvoTouchTarget>();
        target.Initialize(button, DivuvoTouchTarget.SmallestDp);
        DivuvoHoldButton hold = rect.GameObject.AddComponent<DivuvoHoldButton>();
        view._hud = hud;
        view._shell = shell;
        view._rect = rect;
        view._button = button;
        view._target = target;
        view._hold = hold;
        view._glyph = glyph;
        view._label = label;
        return view;
    }

    /// <summary>Binds what the button asks and tells: whether it is wanted, a hold's start (true) and end (false), and a
    /// tap, which counts only when no hold is in progress at that moment.</summary>
    public void Bind(Func<bool> wanted, Action<bool> onHeld, Action onTap)
    {
        ArgumentNullException.ThrowIfNull(wanted);
        ArgumentNullException.ThrowIfNull(onHeld);
        ArgumentNullException.ThrowIfNull(onTap);
        _wanted = wanted;
        _onHeld = onHeld;
        _onTap = onTap;
        _hold!.Configure(_button!, () => _onHeld?.Invoke(true), _ => _onHeld?.Invoke(false));
        _button!.OnClick.RemoveListener(_clickListener);
        _button.OnClick.AddListener(_clickListener);
    }

    /// <summary>Shows the picture at a resource path as the icon; the same path again loads nothing.</summary>
    public void SetIcon(string? resource)
    {
        if (string.IsNullOrEmpty(resource) || string.Equals(resource, _icon, StringComparison.Ordinal))
        {
            return;
        }

        CpuImage picture;
        try
        {
            string file = App.Resources.ResolveFile(resource, [".png"]);
            picture = CpuImage.DecodePng(File.ReadAllBytes(file), resource);
        }
        catch (Exception missing) when (missing is IOException or InvalidDataException or UnauthorizedAccessException
            or Engine.Resources.ResourceNotFoundException)
        {
            throw new InvalidOperationException("The fireworks icon is missing: Resources/" + resource, missing);
        }

        UiTexture texture = UiTexture.FromRgba(picture.Width, picture.Height, picture.Pixels, rowsFromTop: true, name: resource);
        _iconTexture?.Dispose();
        _iconTexture = texture;
        IconLoads++;
        _icon = resource;
        _glyph!.Sprite = UiSprite.Create(texture, name: resource);
        _glyph.Enabled = true;
    }

    /// <summary>Looks again at once whether the button is wanted, even while it is hidden.</summary>
    public void Refresh() => Evaluate();

    protected override void LateUpdate() => Evaluate();

    protected override void OnDestroy()
    {
        _button?.OnClick.RemoveListener(_clickListener);
        _iconTexture?.Dispose();
        _iconTexture = null;
    }

    private void Evaluate()
    {
        if (IsDestroyed)
        {
            return;
        }

        DivuvoHudButtonView? ships = _hud is { IsDestroyed: false } hud ? hud.MainView?.ButtonOf(DivuvoHudMainControl.Ships) : null;
        bool wanted = ships is { IsDestroyed: false } && ships.GameObject.ActiveInHierarchy && _wanted is not null && _wanted();
        if (GameObject.ActiveSelf != wanted)
        {
            GameObject.SetActive(wanted);
        }

        if (!wanted)
        {
            return;
        }

        PlaceButton();
        if (!string.Equals(ReferenceUiText.LanguageCode, _language, StringComparison.Ordinal))
        {
            _language = ReferenceUiText.LanguageCode;
            _label!.Text = ReferenceUiText.T("fireworks");
            LabelWrites++;
        }

        DivuvoClusterLabel.Match(_label, _glyph?.RectTransform, _shell);
    }

    // The first place of the row after its fixed keys, right of the Ships key; where the row cannot be measured the
    // button keeps its place.
    private void PlaceButton()
    {
        if (_rect is null || !DivuvoBottomCluster.TryMeasure(_shell?.MainRoot ?? _rect.Parent as RectTransform, _hud?.MainView, out UiRect ships, out float pitch)
            || !DivuvoBottomCluster.PlaceAt(_rect, DivuvoBottomCluster.Slot(ships, pitch, DivuvoBottomCluster.FixedPlaces + 1), ref _placed))
        {
            return;
        }

        _target?.RefreshForLayout();
        Placements++;
    }

    // The gameplay root the bar and the shell's keys stand in.
    private static RectTransform? MainRoot(DivuvoHudMainView? main) => main is { IsDestroyed: false } ? main.GameObject.Transform.Parent as RectTransform : null;

    private static Image Child(RectTransform parent, string? name, UiSprite? sprite, UiColor colour, bool sliced, bool raycast)
    {
        RectTransform rect = name is null ? parent : DivuvoHudUi.Stretch(name, parent);
        Image image = rect.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = colour;
        image.RaycastTarget = raycast;
        if (sliced)
        {
            image.Type = ImageType.Sliced;
            image.PixelsPerUnitMultiplier = SliceMultiplier;
        }
        return image;
    }

    private void HandleClick()
    {
        if (_hold is { Pressed: true })
        {
            return;
        }

        _onTap?.Invoke();
    }
}
