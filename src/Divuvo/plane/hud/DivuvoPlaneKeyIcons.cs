using Divuvo.Engine.Logging;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Hud.Runtime;
using Divuvo.Hud.Skin;
using Divuvo.UI;

namespace Divuvo.Plane;

/// <summary>
/// The glyphs plane mode's keys wear, taken from the HUD's kit: the catalogue's storm picture on STORM and the
/// thunderbolt tool's badge on BOLT, the blower's on WIND, the fuse bomb on DYNAMITE, the remote bomb on BUNDLE and
/// DETONATE, the ships picture on MY SHIP, and a plane drawn in the tools' line style on PLANE and PLANES. A glyph the
/// catalogue cannot give is none (logged once), and its key shows its caption alone.
/// </summary>
internal static class DivuvoPlaneKeyIcons
{
    /// <summary>An airliner seen from above, in the tools' 24-unit grid: fuselage, swept wings and tailplane.</summary>
    public static readonly string[] PlanePaths =
    [
        "p:M12 2.5c1 0 1.5 1.2 1.5 2.5v4.2l7.5 4.6v2.1l-7.5-2.3v4.6l2.6 2v1.7L12 20.9l-4.1 1v-1.7l2.6-2v-4.6L3 15.9v-2.1l7.5-4.6V5c0-1.3.5-2.5 1.5-2.5z",
    ];

    private static bool s_warned;

    public static UiSprite? Storm => Catalogue(static c => c.TryGetEnvironmentIcon(DivuvoUiEnvironmentIconId.Storm, out UiSprite? s) ? s : null);

    public static UiSprite? Bolt => Tool(DivuvoUiToolIconId.Thunderbolt);

    public static UiSprite? Wind => Tool(DivuvoUiToolIconId.Blower);

    public static UiSprite? Dynamite => Tool(DivuvoUiToolIconId.FuseBomb);

    public static UiSprite? Bundle => Tool(DivuvoUiToolIconId.TriggerBomb);

    public static UiSprite? Detonate => Tool(DivuvoUiToolIconId.TriggerBomb);

    public static UiSprite? Ships => Catalogue(static c => c.TryGetCoreIcon(DivuvoUiCoreIconId.Ships, out UiSprite? s) ? s : null);

    public static UiSprite Plane => DivuvoHudSkin.PathGlyph("Plane Key Glyph", PlanePaths);

    private static UiSprite? Tool(DivuvoUiToolIconId id) => Catalogue(c => c.TryGetToolIcon(id, out UiSprite? s) ? s : null);

    private static UiSprite? Catalogue(Func<DivuvoUiAssetCatalog, UiSprite?> pick)
    {
        try
        {
            return pick(DivuvoHudResources.LoadAssetCatalog()) is { Texture.IsAlive: true } sprite ? sprite : null;
        }
        catch (Exception exception)
        {
            if (!s_warned)
            {
                s_warned = true;
                Log.Warning("DIVUVO_MVP_PLANE_KEY_GLYPH_UNAVAILABLE " + exception.GetType().Name + ": " + exception.Message);
            }

            return null;
        }
    }
}
