using System.Numerics;
using Divuvo.Audio;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Hud.Skin;
using Divuvo.Hud.Template;
using Divuvo.Hud.Widgets;
using Divuvo.Localisation;

namespace Divuvo.Hud.Main;

/// <summary>
/// A fixed key of the bottom row right of the Ships key (the worlds key, the shipyard tile), built in code under the
/// shell's main root: the bar's own key look with a glyph and a caption matched to the row's, a finger-sized touch
/// target, hidden until its step finds it wanted. Every frame it looks whether it is wanted (never while the Ships key
/// is hidden), says how many row places it takes, stands at its slot and writes its caption on a language change.
/// </summary>
public abstract class DivuvoRowKey : Behaviour
{
    private DivuvoHudView? _hud;
    private DivuvoReferenceHudView? _shell;
    private DivuvoHudButtonView? _key;
    private DivuvoTouchTarget? _target;
    private Func<bool>? _wanted;
    private string? _language;
    private UiRect _placed = new(float.NaN, float.NaN, float.NaN, float.NaN);
    private UiTexture? _iconTexture;

    /// <summary>The plate's and the outline's colours.</summary>
    public static readonly UiColor Navy = new(0.169f, 0.176f, 0.2f, 0.98f), Outline = new(0.36f, 0.38f, 0.43f, 1f);

    /// <summary>Side of the row keys' icon pictures, texels.</summary>
    public const int IconSize = 128;

    /// <summary>The key the player presses.</summary>
    public DivuvoHudButtonView? Key => _key;

    /// <summary>The key stands in the row.</summary>
    public bool Shown => !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>Where it stands, in shares of the main root.</summary>
    public UiRect Placed => _placed;

    /// <summary>The UI text of the caption.</summary>
    protected abstract string CaptionKey { get; }

    /// <summary>The row slot it stands at now.</summary>
    protected abstract int Slot { get; }

    /// <summary>Tells how many row places the key takes (1 shown, 0 hidden).</summary>
    protected abstract void TakePlaces(int places);

    /// <summary>Builds a key of the row, inactive, under the shell's main root. Throws
    /// <paramref name="noCluster"/> when the shell has no main root or the bar lacks its Ships key or
    /// <paramref name="neighbour"/>; a half-built key does not stay.</summary>
    protected static T Build<T>(DivuvoHudView? hud, DivuvoReferenceHudView? shell, string name, string iconResource, string iconMissing,
        string captionKey, DivuvoHudMainControl neighbour, string noCluster) where T : DivuvoRowKey, new()
    {
        ArgumentNullException.ThrowIfNull(hud);
        ArgumentNullException.ThrowIfNull(shell);
        if (shell.MainRoot is not { IsDestroyed: false } root || hud.MainView is not { IsDestroyed: false } main
            || main.ButtonOf(DivuvoHudMainControl.Ships) is null || main.ButtonOf(neighbour) is null)
        {
            throw new InvalidOperationException(noCluster);
        }

        UiTexture texture = LoadIcon(iconResource, iconMissing);

        RectTransform rect = DivuvoHudUi.Fixed(name, root, Vector2.Zero, Vector2.Zero, Vector2.Zero,
            new Vector2(DivuvoHudTemplateBuilder.KeyWidth, DivuvoHudTemplateBuilder.BarHeight));
        rect.GameObject.SetActive(false);
        try
        {
            // Plate and outline from the UI chrome, as the row's other keys (the fireworks key, the world's own key).
            UI.DivuvoUiAssetCatalog catalog = Runtime.DivuvoHudResources.LoadAssetCatalog();
            Image plate = rect.GameObject.AddComponent<Image>();
            Chrome(plate, catalog.GetChromeSprite(UI.DivuvoUiChromeSpriteId.ButtonFill), Navy, raycast: true);
            Engine.UI.Widgets.Button button = rect.GameObject.AddComponent<Engine.UI.Widgets.Button>();
            button.TargetGraphic = plate;
            button.Colors = Fireworks.DivuvoFireworksButton.Colours;
            Chrome(DivuvoHudUi.Stretch("Reference Outline", rect).GameObject.AddComponent<Image>(), catalog.GetChromeSprite(UI.DivuvoUiChromeSpriteId.ButtonOutline),
                Outline, raycast: false);
            Image glyph = DivuvoHudUi.Picture(DivuvoHudUi.Rect("Icon", rect), UiSprite.Create(texture, name: iconResource), UiColor.White);
            glyph.PreserveAspect = true;
            glyph.RaycastTarget = false;
            DivuvoClusterLabel.Place(glyph.RectTransform, DivuvoClusterLabel.IconPlace);
            // The row's shared caption under the icon, lettered like every caption of the row.
            TextLabel caption = DivuvoClusterLabel.Create(rect, catalog);
            caption.Text = ReferenceUiText.T(captionKey);
            DivuvoHudButtonView key = rect.GameObject.AddComponent<DivuvoHudButtonView>();
            key.ConfigureReferences(button, plate, glyph, caption);
            key.SetColours(Navy, Navy);
            DivuvoTouchTarget target = rect.GameObject.AddComponent<DivuvoTouchTarget>();
            target.Initialize(key.Button!, DivuvoTouchTarget.SmallestDp);
            T view = rect.GameObject.AddComponent<T>();
            view._hud = hud;
            view._shell = shell;
            view._key = key;
            view._target = target;
            view._iconTexture = texture;
            return view;
        }
        catch
        {
            EngineObject.Destroy(rect.GameObject);
            texture.Dispose();
            throw;
        }
    }

    private static void Chrome(Image image, UiSprite? sprite, UiColor colour, bool raycast)
    {
        image.Sprite = sprite;
        image.Color = colour;
        image.RaycastTarget = raycast;
        image.Type = ImageType.Sliced;
        image.PixelsPerUnitMultiplier = Fireworks.DivuvoFireworksButton.SliceMultiplier;
    }

    // The icon is a picture of the game's resources; a missing or unreadable one fails the build with its path.
    private static UiTexture LoadIcon(string resource, string missingMessage)
    {
        CpuImage picture;
        try
        {
            Engine.Core.EngineApp app = Engine.Core.EngineApp.Current ?? throw new IOException("no running game to load " + resource + " from");
            string file = app.Resources.ResolveFile(resource, [".png"]);
            picture = CpuImage.DecodePng(File.ReadAllBytes(file), resource);
        }
        catch (Exception missing) when (missing is IOException or InvalidDataException or UnauthorizedAccessException
            or Engine.Resources.ResourceNotFoundException)
        {
            throw new InvalidOperationException(missingMessage, missing);
        }

        return UiTexture.FromRgba(picture.Width, picture.Height, picture.Pixels, rowsFromTop: true, name: resource);
    }

    /// <summary>Binds whether the key is wanted and what a press does.</summary>
    public void Bind(Func<bool>? wanted, Action? onTap)
    {
        _wanted = wanted;
        _key?.Bind(null, null, onTap);
    }

    /// <summary>Looks again at once whether a hidden key is wanted, so it can show in this frame.</summary>
    public void Refresh()
    {
        if (!IsDestroyed && !GameObject.ActiveSelf)
        {
            Step();
        }
    }

    protected override void LateUpdate() => Step();

    protected override void OnDestroy()
    {
        TakePlaces(0);
        _iconTexture?.Dispose();
        _iconTexture = null;
    }

    private void Step()
    {
        if (IsDestroyed)
        {
            return;
        }

        DivuvoHudMainView? main = _hud is { IsDestroyed: false } hud ? hud.MainView : null;
        bool wanted = main?.ButtonOf(DivuvoHudMainControl.Ships) is { IsDestroyed: false } ships && ships.GameObject.ActiveInHierarchy
            && _wanted is not null && _wanted();
        TakePlaces(wanted ? 1 : 0);
        if (GameObject.ActiveSelf != wanted)
        {
            GameObject.SetActive(wanted);
        }

        if (!wanted)
        {
            return;
        }

        if (Transform is RectTransform rect && DivuvoBottomCluster.TryMeasure(_shell?.MainRoot, main, out UiRect shipsPlace, out float pitch)
            && DivuvoBottomCluster.PlaceAt(rect, DivuvoBottomCluster.Slot(shipsPlace, pitch, Slot), ref _placed))
        {
            _target?.RefreshForLayout();
        }

        if (!string.Equals(ReferenceUiText.LanguageCode, _language, StringComparison.Ordinal))
        {
            _language = ReferenceUiText.LanguageCode;
            _key?.SetLabel(ReferenceUiText.T(CaptionKey));
        }

        DivuvoClusterLabel.Match(_key?.Label, _key?.Icon?.Transform as RectTransform, _shell);
    }
}

/// <summary>The worlds key: the row's first place right of the Ships key, opening the world picker.</summary>
public sealed class DivuvoWorldsDockButton : DivuvoRowKey
{
    public const string ObjectName = "Worlds Button";
    public const string IconResource = "Worlds/worlds_icon";
    public const string NoClusterMessage = "HUD has no bottom-left cluster to put the worlds' button into";

    /// <summary>Row places the worlds key takes: 1 while it shows, else 0.</summary>
    public static int ClusterPlaces { get; set; }

    protected override string CaptionKey => "worlds";

    protected override int Slot => 1;

    protected override void TakePlaces(int places) => ClusterPlaces = places;

    /// <summary>Builds the key, hidden, in the row of the HUD's shell.</summary>
    public static DivuvoWorldsDockButton Create(DivuvoHudView? hud, DivuvoReferenceHudView? shell) =>
        Build<DivuvoWorldsDockButton>(hud, shell, ObjectName, IconResource, "The worlds' icon is missing: Resources/" + IconResource, "worlds",
            DivuvoHudMainControl.Control, NoClusterMessage);
}

/// <summary>The shipyard tile: the row's place right of the worlds key (the first when that is hidden), opening the
/// shipyard.</summary>
public sealed class DivuvoShipyardTile : DivuvoRowKey
{
    public const string ObjectName = "Shipyard Tile";
    public const string IconResource = "HudTiles/shipyard_icon";
    public const string NoClusterMessage = "HUD has no bottom-left cluster to put «Верфь» into";

    /// <summary>Row places the tile takes: 1 while it shows, else 0.</summary>
    public static int ClusterPlaces { get; set; }

    protected override string CaptionKey => "shipyard";

    protected override int Slot => DivuvoWorldsDockButton.ClusterPlaces + 1;

    protected override void TakePlaces(int places) => ClusterPlaces = places;

    /// <summary>Builds the tile, hidden, in the row of the HUD's shell.</summary>
    public static DivuvoShipyardTile Create(DivuvoHudView? hud, DivuvoReferenceHudView? shell) =>
        Build<DivuvoShipyardTile>(hud, shell, ObjectName, IconResource, "The shipyard's icon is missing: Resources/" + IconResource, "shipyard",
            DivuvoHudMainControl.Restart, NoClusterMessage);
}
