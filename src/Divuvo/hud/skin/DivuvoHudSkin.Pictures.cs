using System.Numerics;
using System.Runtime.InteropServices;
using Divuvo.Engine.Core;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.UI;
using Raylib_cs;

namespace Divuvo.Hud.Skin;

// The skin's resource pictures: a small folder of pictures looked up by path, each loaded once; a missing one is
// remembered as none until the next load, and callers skip their dressing then.
public sealed partial class DivuvoHudSkin
{
    /// <summary>The resource folder of the skin's pictures.</summary>
    public const string Root = "HudSkin/";

    private static readonly Dictionary<string, UiSprite?> Sprites = new(StringComparer.Ordinal);
    private static readonly Lock s_spritesLock = new();

    /// <summary>Resource lookups made by <see cref="Picture"/> (a cached answer, none included, makes none).</summary>
    public static int QaPictureLookupCount { get; private set; }

    /// <summary>The resource path of a skin picture.</summary>
    public static string PictureResource(string path) => Root + path;

    /// <summary>The skin's picture at <paramref name="path"/> under its folder: the whole texture, pivot at the
    /// centre, 100 pixels per unit, named "HudSkin " + path; none when the resource is missing (and not looked up
    /// again until the next load).</summary>
    public static UiSprite? Picture(string path)
    {
        lock (s_spritesLock)
        {
            if (Sprites.TryGetValue(path, out UiSprite? cached) && (cached is null || cached.Texture.IsAlive))
            {
                return cached;
            }

            QaPictureLookupCount++;
            UiSprite? made = LoadPicture(PictureResource(path), "HudSkin " + path);
            Sprites[path] = made;
            return made;
        }
    }

    /// <summary>Runs once as the game loads, before its first scene: forgets every picture made so far and the
    /// installed skin, and routes the catalogue's tool icons through the skin (a tool without a picture of its own
    /// under the skin's folder keeps the catalogue's entry).</summary>
    public static void InstallLoadHook()
    {
        lock (s_spritesLock)
        {
            Sprites.Clear();
        }

        _softDisc = _fadeUp = _innerCorner = _capsule = _capsuleEdge = _moveSprite = _turnSprite = null;
        _installed = null;
        DivuvoUiAssetCatalog.ToolIconOverride = static id => ToolResourcePicture((DivuvoToolSelection)(uint)id);
    }

    /// <summary>The tool's picture under the skin's folder ("Tools/" + the tool's name), or none. The HUD asks for it
    /// on every refresh, so each tool's path is made once.</summary>
    public static UiSprite? ToolResourcePicture(DivuvoToolSelection selection) =>
        Enum.IsDefined(selection) ? Picture(ToolPicturePath(selection)) : null;

    private static readonly Dictionary<DivuvoToolSelection, string> s_toolPicturePaths = [];

    private static string ToolPicturePath(DivuvoToolSelection selection)
    {
        lock (s_spritesLock)
        {
            if (!s_toolPicturePaths.TryGetValue(selection, out string? path))
            {
                path = "Tools/" + selection;
                s_toolPicturePaths[selection] = path;
            }

            return path;
        }
    }

    private static UiSprite? LoadPicture(string resource, string name)
    {
        if (EngineApp.Current?.Resources is not { } store || !store.Exists(resource))
        {
            return null;
        }

        Raylib_cs.Image image = store.LoadImage(resource);
        try
        {
            if (image.Width <= 0 || image.Height <= 0)
            {
                return null;
            }

            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[image.Width * image.Height * 4];
            unsafe
            {
                Marshal.Copy((nint)image.Data, pixels, 0, pixels.Length);
            }

            var texture = UiTexture.FromRgba(image.Width, image.Height, pixels, rowsFromTop: true, name);
            return new UiSprite(texture, new UiRect(0, 0, image.Width, image.Height), new Vector2(0.5f, 0.5f), 100f, default, name);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
