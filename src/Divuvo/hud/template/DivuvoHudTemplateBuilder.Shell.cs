using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Hud.Main;
using Divuvo.Hud.Skin;
using Divuvo.Hud.Widgets;
using Divuvo.Localisation;

namespace Divuvo.Hud.Template;

public static partial class DivuvoHudTemplateBuilder
{
    public const float KeyWidth = 112f;

    /// <summary>The keys beside the bar: the screenshot key, the shipyard tile and the worlds key along the top left,
    /// the frames-per-second readout under them, the two quick slots stacked at the right above the bar, and the
    /// flash over everything.</summary>
    private static DivuvoHudShellView BuildShell(RectTransform gameplayHost, RectTransform criticalRoot)
    {
        DivuvoHudButtonView TopKey(string name, int index, DivuvoHudGlyph glyph, string label)
        {
            RectTransform rect = DivuvoHudUi.Fixed(name, gameplayHost, new Vector2(0f, 1f), new Vector2(0f, 1f),
                new Vector2(Margin + (index * (KeyWidth + 8f)), -Margin), new Vector2(KeyWidth, BarHeight));
            rect.Pivot = new Vector2(0f, 1f);
            return DivuvoHudUi.Key(rect, DivuvoHudSkin.GlyphPicture(glyph), label, 19f);
        }

        DivuvoHudButtonView shot = TopKey("Screenshot", 0, DivuvoHudGlyph.Camera, ReferenceUiText.T("screenshot_send"));
        DivuvoHudButtonView shipyard = TopKey("Shipyard Tile", 1, DivuvoHudGlyph.Ship, ReferenceUiText.T("shipyard"));
        DivuvoHudButtonView worlds = TopKey("Worlds", 2, DivuvoHudGlyph.Environment, ReferenceUiText.T("worlds"));
        // The world's own button sits under the worlds key and shows only in a world that has one.
        RectTransform worldKeyRect = DivuvoHudUi.Fixed("World Button", gameplayHost, new Vector2(0f, 1f), new Vector2(0f, 1f),
            new Vector2(Margin + (2 * (KeyWidth + 8f)), -(Margin + BarHeight + 8f)), new Vector2(KeyWidth, BarHeight));
        worldKeyRect.Pivot = new Vector2(0f, 1f);
        DivuvoHudButtonView worldKey = DivuvoHudUi.Key(worldKeyRect, DivuvoHudSkin.GlyphPicture(DivuvoHudGlyph.Environment), string.Empty, 19f);
        worldKeyRect.GameObject.SetActive(false);

        RectTransform fpsRect = DivuvoHudUi.Fixed("FPS Readout", criticalRoot, new Vector2(0f, 1f), new Vector2(0f, 1f),
            new Vector2(Margin + (3 * (KeyWidth + 8f)) + 8f, -(Margin + 30f)), new Vector2(200f, 40f));
        fpsRect.Pivot = new Vector2(0f, 1f);
        TextLabel fps = DivuvoHudUi.Label(fpsRect, string.Empty, 28f, DivuvoHudSkin.Yellow, TextAlignment.Left);
        fps.OutlineColor = new UiColor(0f, 0f, 0f, 0.8f);
        fps.OutlineWidth = 0.2f;
        fpsRect.GameObject.SetActive(false);

        DivuvoHudButtonView QuickKey(string name, int fromBottom)
        {
            RectTransform rect = DivuvoHudUi.Fixed(name, gameplayHost, new Vector2(1f, 0f), new Vector2(1f, 0f),
                new Vector2(-Margin, BarHeight + (Margin * 2) + (fromBottom * (BarHeight + 8f))), new Vector2(KeyWidth + 28f, BarHeight));
            rect.Pivot = new Vector2(1f, 0f);
            return DivuvoHudUi.Key(rect, DivuvoHudSkin.GlyphPicture(DivuvoHudGlyph.Tools), string.Empty, 19f);
        }

        DivuvoHudButtonView lower = QuickKey("Quick Lower", 0);
        DivuvoHudButtonView upper = QuickKey("Quick Upper", 1);

        RectTransform flashRect = DivuvoHudUi.Stretch("Screenshot Flash", criticalRoot);
        Image flash = DivuvoHudUi.Fill(flashRect, UiColor.White.WithAlpha(0f), raycast: false);
        flashRect.GameObject.SetActive(false);

        DivuvoHudShellView view = gameplayHost.GameObject.AddComponent<DivuvoHudShellView>();
        view.ConfigureReferences(upper, lower, shot, shipyard, worlds, fps, flash);
        view.ConfigureWorldKey(worldKey);
        return view;
    }
}
