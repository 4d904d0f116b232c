using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Main;
using Divuvo.Hud.Shot;
using Divuvo.Hud.Skin;
using Divuvo.Hud.Widgets;
using Divuvo.Localisation;

namespace Divuvo.Hud.Template;

public static partial class DivuvoHudTemplateBuilder
{
    public const float KeyWidth = 112f;

    /// <summary>The smallest size a top key's caption shrinks to, to keep a long word whole.</summary>
    public const float TopKeySmallestCaption = 9f;

    /// <summary>The frames readout stands right of the top row's keys beside the screenshot key: the plane's entry key
    /// and, in plane mode, its list key (two places of 0.7 keys 12 units apart from one key and 15 units in); wide
    /// enough for "999 FPS". The world hints' plaque keeps right of it while it shows.</summary>
    public const float FpsReadoutLeft = (TopRowKeys * (KeyWidth + 12f)) + 15f + (2f * ((0.7f * KeyWidth) + 12f)) + 16f;

    /// <summary>Keys of the HUD's own along the top left (the screenshot key); the plane's keys stand right of them.</summary>
    public const int TopRowKeys = 1;

    public const float FpsReadoutWidth = 170f;

    /// <summary>The height of the tool's assist strip above the bar.</summary>
    public const float ToolAssistHeight = 84f;

    /// <summary>The keys beside the bar: the screenshot key along the top left, the frames-per-second readout beside it,
    /// the world's own key (placed in the row right of the Ships key once it shows) and the two quick slots stacked at
    /// the right above the bar. The worlds key and the shipyard tile are the host's, built into the row at run time.</summary>
    private static DivuvoReferenceHudView BuildShell(RectTransform gameplayHost, RectTransform criticalRoot)
    {
        DivuvoHudButtonView TopKey(string name, int index, DivuvoHudGlyph glyph, string? label)
        {
            RectTransform rect = DivuvoHudUi.Fixed(name, gameplayHost, new Vector2(0f, 1f), new Vector2(0f, 1f),
                new Vector2(Margin + (index * (KeyWidth + 8f)), -Margin), new Vector2(KeyWidth, BarHeight));
            rect.Pivot = new Vector2(0f, 1f);
            DivuvoHudButtonView key = DivuvoHudUi.Key(rect, DivuvoHudSkin.GlyphPicture(glyph), label, 19f);
            if (key.Label is { } caption)
            {
                // A one-word caption of a long language (a Slavic "shipyard") would have to be cut in two on the
                // narrow top key; it may shrink further, to the smallest size that still reads, to stay whole.
                caption.FontSizeMin = TopKeySmallestCaption;
            }

            return key;
        }

        // The camera key carries its picture alone: its card says what it did.
        DivuvoHudButtonView shot = TopKey("Screenshot", 0, DivuvoHudGlyph.Camera, null);
        // The world's own button stands in the row right of the Ships key and shows only in a world that has one.
        RectTransform worldKeyRect = DivuvoHudUi.Fixed("World Button", gameplayHost, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(KeyWidth, BarHeight));
        DivuvoHudButtonView worldKeyView = DivuvoHudUi.Key(worldKeyRect, DivuvoHudSkin.GlyphPicture(DivuvoHudGlyph.Environment), string.Empty, 19f);
        DivuvoWorldButtonView worldKey = worldKeyRect.GameObject.AddComponent<DivuvoWorldButtonView>();
        worldKey.Configure(worldKeyView);
        worldKeyRect.GameObject.SetActive(false);

        RectTransform fpsRect = DivuvoHudUi.Fixed("FPS Readout", criticalRoot, new Vector2(0f, 1f), new Vector2(0f, 1f),
            new Vector2(FpsReadoutLeft, -(Margin + 30f)), new Vector2(FpsReadoutWidth, 40f));
        fpsRect.Pivot = new Vector2(0f, 1f);
        TextLabel fps = DivuvoHudUi.Label(fpsRect, string.Empty, 28f, DivuvoHudSkin.Yellow, TextAlignment.Left);
        DivuvoTextOutline.Apply(fps, new Engine.Graphics.Color32(0, 0, 0, 204), 0.2f);
        fpsRect.GameObject.SetActive(false);

        DivuvoHudButtonView QuickKey(string name, int fromBottom)
        {
            RectTransform rect = DivuvoHudUi.Fixed(name, gameplayHost, new Vector2(1f, 0f), new Vector2(1f, 0f),
                new Vector2(-Margin, BarHeight + (Margin * 2) + (fromBottom * (BarHeight + 8f))), new Vector2(KeyWidth + 28f, BarHeight));
            rect.Pivot = new Vector2(1f, 0f);
            DivuvoHudButtonView key = DivuvoHudUi.Key(rect, DivuvoHudSkin.GlyphPicture(DivuvoHudGlyph.Tools), string.Empty, 19f);
            // The slot holding the tool in hand is lit by a yellow ring; the key itself stays glass.
            Image ring = DivuvoHudUi.Panel(DivuvoHudUi.Stretch("Reference Outline", rect), DivuvoHudSkin.KeyEdge, 16f, raycast: false);
            ring.Sprite = DivuvoHudSkin.KeyRing;
            ring.FillCenter = false;
            key.ConfigureOutline(ring, DivuvoHudSkin.KeyEdge, DivuvoHudSkin.Yellow);
            return key;
        }

        DivuvoHudButtonView lower = QuickKey("Quick Lower", 0);
        DivuvoHudButtonView upper = QuickKey("Quick Upper", 1);

        // The keys that fire placed charges without their tool in hand: the remote bombs', then the void bombs', each
        // stacked above the quick slots while it has charges to fire.
        DivuvoHudButtonView ActivationKey(string name, UiColor plate)
        {
            RectTransform rect = DivuvoHudUi.Fixed(name, gameplayHost, new Vector2(1f, 0f), new Vector2(1f, 0f),
                new Vector2(-Margin, BarHeight + (Margin * 2) + (2f * (BarHeight + 8f))), new Vector2(KeyWidth + 28f, BarHeight));
            rect.Pivot = new Vector2(1f, 0f);
            DivuvoHudButtonView key = DivuvoHudUi.Key(rect, DivuvoHudSkin.GlyphPicture(DivuvoHudGlyph.Bomb), ReferenceUiText.Upper(ReferenceUiText.T("activate")), 19f);
            key.SetColours(plate, plate);
            rect.GameObject.SetActive(false);
            return key;
        }

        DivuvoHudButtonView triggerActivation = ActivationKey("Trigger Bomb Activation", DivuvoHudSkin.Red);
        DivuvoHudButtonView voidActivation = ActivationKey("Void Bomb Activation", new UiColor(0.74f, 0.09f, 0.09f, 1f));

        // Find ship: a wide key in the middle above the bar and the tool's assist strip, shown only while the ship is
        // out of view.
        RectTransform findRect = DivuvoHudUi.Rect("Find Ship", gameplayHost);
        findRect.Place(new Vector2(0.405f, 0.235f), new Vector2(0.595f, 0.31f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        DivuvoHudButtonView findShip = DivuvoHudUi.Key(findRect, null, ReferenceUiText.T("find_ship"), 30f, 20f);
        findRect.GameObject.SetActive(false);

        // The first-use hint: a card over the middle of the world, shrunk to 0.7 about its centre. The shell puts it
        // away with its first state.
        RectTransform hintRect = DivuvoHudUi.Rect("First Use Hint", gameplayHost);
        hintRect.Place(new Vector2(0.255f, 0.26f), new Vector2(0.725f, 0.46f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        hintRect.LocalScale = new Vector3(0.7f, 0.7f, 1f);
        DivuvoHudUi.Panel(hintRect, DivuvoHudSkin.GlassSheet, 24f, raycast: true);
        TextLabel hintLabel = DivuvoHudUi.Label(DivuvoHudUi.Anchored("Hint Label", hintRect, Vector2.Zero, Vector2.One, new Vector4(28, 16, 112, 16)),
            ReferenceUiText.T("place_on_ship"), 34f, UiColor.White);
        hintLabel.EnableWordWrapping = true;
        RectTransform hintCloseRect = DivuvoHudUi.Fixed("Hint Close", hintRect, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(72f, 72f));
        hintCloseRect.Pivot = new Vector2(1f, 0.5f);
        DivuvoHudButtonView hintClose = DivuvoHudUi.Key(hintCloseRect, DivuvoHudSkin.GlyphPicture(DivuvoHudGlyph.Close), null, corner: 36f);

        DivuvoReferenceHudView view = gameplayHost.GameObject.AddComponent<DivuvoReferenceHudView>();
        view.ConfigureReferences(upper, lower, shot, fps);
        view.ConfigureActivationKeys(triggerActivation, voidActivation);
        view.ConfigureHint(hintRect.GameObject, hintClose, hintLabel);
        BuildToolAssist(gameplayHost, view);
        view.ConfigureWorldKey(worldKey);
        view.ConfigureFindShip(findShip);
        // On a tablet a key stands its share of the canvas's 1037 units of height instead of the bar's own height.
        DivuvoReferenceLayout layout = gameplayHost.GameObject.AddComponent<DivuvoReferenceLayout>();
        layout.Configure(gameplayHost, DivuvoReferenceLayout.TabletKeyHeightShare * 1037f / BarHeight);
        layout.ConfigureLabels(fps);
        layout.ConfigureActionColumn((RectTransform)lower.Transform, (RectTransform)upper.Transform);
        if (view.ToolAssistRoot is { } assist)
        {
            layout.ConfigureActionStrip(assist);
        }
        view.ConfigureLayout(layout);
        return view;
    }

    /// <summary>The selected tool's assist strip in the middle above the bar, where the tool panel stands when it is
    /// open: a line saying what to do, a two-way toggle, a radius stepper and a detonate key, each on its own layer (one
    /// shows at a time).</summary>
    private static void BuildToolAssist(RectTransform gameplayHost, DivuvoReferenceHudView view)
    {
        RectTransform root = DivuvoHudUi.Fixed("Tool Assist", gameplayHost, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f),
            new Vector2(0f, BarHeight + Margin * 2), new Vector2(560f, ToolAssistHeight));
        root.Pivot = new Vector2(0.5f, 0f);
        DivuvoHudUi.Panel(root, new UiColor(0.008f, 0.035f, 0.065f, 0.98f), 22f);
        Image Outline(RectTransform parent, float corner)
        {
            Image ring = DivuvoHudUi.Panel(DivuvoHudUi.Stretch("Reference Outline", parent), new UiColor(0.85f, 0.91f, 0.97f, 0.6f), corner, raycast: false);
            ring.FillCenter = false;
            return ring;
        }

        Outline(root, 22f);
        DivuvoHudButtonView Key(string name, RectTransform parent, float xMin, float xMax, string text, out Image outline)
        {
            RectTransform rect = DivuvoHudUi.Anchored(name, parent, new Vector2(xMin, 0.085f), new Vector2(xMax, 0.915f));
            DivuvoHudButtonView key = DivuvoHudUi.Key(rect, null, text, 24f, 18f);
            outline = Outline(rect, 18f);
            return key;
        }

        RectTransform toggle = DivuvoHudUi.Stretch("Tool Toggle", root);
        DivuvoHudButtonView move = Key("Move Key", toggle, 0.012f, 0.497f, ReferenceUiText.T("tool_move"), out Image moveOutline);
        DivuvoHudButtonView turn = Key("Turn Key", toggle, 0.503f, 0.988f, ReferenceUiText.T("tool_rotate"), out Image turnOutline);

        RectTransform radius = DivuvoHudUi.Stretch("Tool Radius", root);
        DivuvoHudButtonView down = Key("Radius Down", radius, 0.012f, 0.16f, "−", out _);
        DivuvoHudButtonView up = Key("Radius Up", radius, 0.84f, 0.988f, "+", out _);
        TextLabel radiusLabel = DivuvoHudUi.Label(DivuvoHudUi.Anchored("Radius Label", radius, new Vector2(0.18f, 0.1f), new Vector2(0.82f, 0.9f)),
            ReferenceUiText.T("radius"), 24f, UiColor.White);

        RectTransform detonateRoot = DivuvoHudUi.Stretch("Tool Detonate", root);
        RectTransform detonateRect = DivuvoHudUi.Anchored("Detonate Key", detonateRoot, new Vector2(0.012f, 0.085f), new Vector2(0.988f, 0.915f));
        DivuvoHudButtonView detonate = DivuvoHudUi.Key(detonateRect, DivuvoHudSkin.GlyphPicture(DivuvoHudGlyph.Bomb), ReferenceUiText.T("detonate"), 24f, 18f);
        detonate.SetColours(DivuvoHudSkin.Red, DivuvoHudSkin.Red);
        Image detonateOutline = Outline(detonateRect, 18f);

        RectTransform hint = DivuvoHudUi.Stretch("Tool Hint", root);
        Image hintIcon = DivuvoHudUi.Picture(DivuvoHudUi.Anchored("Hint Icon", hint, new Vector2(0.03f, 0.15f), new Vector2(0.13f, 0.85f)), null, UiColor.White);
        hintIcon.PreserveAspect = true;
        hintIcon.RaycastTarget = false;
        TextLabel hintLine = DivuvoHudUi.Label(DivuvoHudUi.Anchored("Hint Label", hint, new Vector2(0.15f, 0.1f), new Vector2(0.97f, 0.9f)),
            string.Empty, 24f, UiColor.White);
        view.ConfigureToolHint(hint, hintIcon, hintLine);
        hint.GameObject.SetActive(false);

        view.ConfigureToolAssist(root, toggle, move.Button!, move.Label!, moveOutline, turn.Button!, turn.Label!, turnOutline,
            radius, down.Button!, up.Button!, radiusLabel, detonateRoot, detonate.Button!, detonate.Icon, detonate.Label!, detonateOutline);
        toggle.GameObject.SetActive(false);
        radius.GameObject.SetActive(false);
        detonateRoot.GameObject.SetActive(false);
        root.GameObject.SetActive(false);
    }

    /// <summary>The screenshot's layer over everything: its card (hidden, laid out under the world button when it
    /// opens) and the white flash, which reaches well past the screen's edges so no border shows while it fades.</summary>
    private static DivuvoShotView BuildShotView(RectTransform criticalRoot, RectTransform worldButton)
    {
        RectTransform layer = DivuvoHudUi.Stretch("Shot Layer", criticalRoot);
        layer.GameObject.AddComponent<Canvas>();
        layer.GameObject.AddComponent<GraphicRaycaster>();

        RectTransform card = DivuvoHudUi.Rect("Shot Card", layer);
        DivuvoHudUi.Panel(card, DivuvoShotView.Navy, 18f, raycast: true);
        Image border = DivuvoHudUi.Panel(DivuvoHudUi.Stretch("Panel Border", card), DivuvoShotView.PanelOutline, 18f, raycast: false);
        border.FillCenter = false;
        RectTransform frame = DivuvoHudUi.Rect("Preview Frame", card);
        DivuvoHudUi.Fill(frame, DivuvoShotView.PanelOutline, raycast: false);
        RectTransform previewRect = DivuvoHudUi.Stretch("Preview", frame);
        RawImage preview = previewRect.GameObject.AddComponent<RawImage>();
        preview.RaycastTarget = false;
        RectTransform markRect = DivuvoHudUi.Rect("Wordmark", previewRect);
        Image mark = DivuvoHudUi.Picture(markRect, null, UiColor.White);

        TextLabel title = DivuvoHudUi.Label(DivuvoHudUi.Rect("Title", card), ReferenceUiText.T("screenshot_ready"), 30f, UiColor.White);
        title.Bold = true;
        title.EnableWordWrapping = true;
        title.MaxVisibleLines = 2;

        // Where the picture went, along the card's foot: its path as it is, never in capitals.
        TextLabel where = DivuvoHudUi.Label(DivuvoHudUi.Rect("Where", card), string.Empty, 20f, DivuvoShotView.WhereColour, TextAlignment.Left);
        where.GameObject.SetActive(false);

        DivuvoHudButtonView send = DivuvoHudUi.Key(DivuvoHudUi.Rect("Send", card), null, ReferenceUiText.T("screenshot_send"), 26f, 14f);
        send.SetColours(DivuvoShotView.SendFill, DivuvoShotView.SendFill);
        if (send.Label is { } sendLabel)
        {
            sendLabel.Bold = true;
            sendLabel.RectTransform.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            sendLabel.RectTransform.AnchorMin = new Vector2(0.05f, 0.06f);
            sendLabel.RectTransform.AnchorMax = new Vector2(0.95f, 0.94f);
        }

        RectTransform closeRect = DivuvoHudUi.Rect("Close", card);
        DivuvoHudButtonView close = DivuvoHudUi.Key(closeRect, DivuvoHudSkin.GlyphPicture(DivuvoHudGlyph.Close), null, corner: 14f);
        close.SetColours(DivuvoShotView.Navy, DivuvoShotView.Navy);
        Divuvo.Audio.DivuvoTouchTarget closeTarget = closeRect.GameObject.AddComponent<Divuvo.Audio.DivuvoTouchTarget>();
        closeTarget.Initialize(close.Button!, Divuvo.Audio.DivuvoTouchTarget.SmallestDp);
        card.GameObject.SetActive(false);

        RectTransform flashRect = DivuvoHudUi.Stretch("Shot Flash", layer);
        flashRect.OffsetMin = new Vector2(-DivuvoShotView.FlashOverscan, -DivuvoShotView.FlashOverscan);
        flashRect.OffsetMax = new Vector2(DivuvoShotView.FlashOverscan, DivuvoShotView.FlashOverscan);
        Image flash = DivuvoHudUi.Fill(flashRect, UiColor.White.WithAlpha(0f), raycast: false);
        flashRect.GameObject.SetActive(false);

        DivuvoShotView view = layer.GameObject.AddComponent<DivuvoShotView>();
        view.ConfigureReferences(layer, card, frame, preview, mark, title, where, send, close, flash, worldButton);
        return view;
    }
}
