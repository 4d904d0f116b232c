using System.Numerics;
using Divuvo.Audio;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Layout;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Layout;
using Divuvo.Hud.Main;
using Divuvo.Hud.Panels;
using Divuvo.Hud.Settings;
using Divuvo.Hud.Ships;
using Divuvo.Hud.Skin;
using Divuvo.Hud.Tools;
using Divuvo.Hud.Widgets;
using Divuvo.Localisation;

namespace Divuvo.Hud.Template;

/// <summary>Builds the HUD template in code: the object graph the installer expects, with every reference the root
/// view checks wired in. Placement is in canvas units of the 1844 × 1037 reference, matched on height, so the canvas
/// is always 1037 high and as wide as the window's aspect makes it (1383 at 4:3, 2420 at 21:9); every row that spans
/// the width lays its keys out flexibly so nothing is cut off at any of them.</summary>
public static partial class DivuvoHudTemplateBuilder
{
    public const string ViewName = "Divuvo Physics HUD";
    public const float BarHeight = 104f;
    public const float Margin = 14f;

    /// <summary>Where the notice line's pill hangs below the canvas's top edge (12 units under the top row of keys),
    /// and its height.</summary>
    public const float NoticeLineTop = Margin + BarHeight + 12f, NoticeLineHeight = 56f;

    /// <summary>The bar keys' caption size, and the share of it a caption may shrink to before its key widens.</summary>
    public const float BarCaptionSize = 19f, BarCaptionSmallestShare = 0.8f;

    /// <summary>How far below the canvas's top edge the world event line hangs: under the notice line's pill, 8 units
    /// clear of it.</summary>
    public const float WorldEventLineTop = NoticeLineTop + NoticeLineHeight + 8f;

    internal static readonly UiColor PageColour = new(0.012f, 0.04f, 0.07f, 0.96f);
    // The template's navy; the skin turns this shade into its charcoal where a card is not painted by its page.
    internal static readonly UiColor CardColour = new(0.02f, 0.06f, 0.1f, 0.98f);
    internal static readonly UiColor FieldColour = new(0.06f, 0.11f, 0.16f, 1f);
    internal static readonly UiColor Secondary = new(0.72f, 0.84f, 0.9f, 1f);

    /// <summary>Builds one HUD instance under <paramref name="parent"/>, named "Divuvo Physics HUD", not yet initialised.</summary>
    public static DivuvoHudView Build(Transform? parent)
    {
        using IEnumerator<DivuvoHudView?> steps = BuildInPieces(parent, null).GetEnumerator();
        while (steps.MoveNext())
        {
            if (steps.Current is { } view)
            {
                return view;
            }
        }

        throw new InvalidOperationException("The HUD template build ended without a view");
    }

    /// <summary>The same build a piece at a time: each step of the enumeration makes one part of the HUD (the bar, a
    /// panel, a page) and yields null; the last step yields the finished view. <paramref name="rootMade"/> learns
    /// the root as soon as it exists, so a build given up half-way can be destroyed whole.</summary>
    public static IEnumerable<DivuvoHudView?> BuildInPieces(Transform? parent, Action<GameObject>? rootMade)
    {
        RectTransform root = RectTransform.Create(ViewName, parent);
        rootMade?.Invoke(root.GameObject);
        root.Stretch();
        Canvas rootCanvas = root.GameObject.AddComponent<Canvas>();
        CanvasScaler scaler = root.GameObject.AddComponent<CanvasScaler>();
        root.GameObject.AddComponent<GraphicRaycaster>();

        Canvas dynamicCanvas = NestedCanvas("Dynamic Canvas", root, out RectTransform dynamicRoot);
        Canvas staticCanvas = NestedCanvas("Static Canvas", root, out RectTransform staticRoot, out GraphicRaycaster staticRaycaster);
        Canvas modalCanvas = NestedCanvas("Modal Canvas", root, out RectTransform modalRoot, out GraphicRaycaster modalRaycaster);
        Canvas criticalCanvas = NestedCanvas("Critical Canvas", root, out RectTransform criticalRoot);

        RectTransform worldMarkerHost = DivuvoHudUi.Stretch("World Markers", dynamicRoot);

        RectTransform gameplaySafe = DivuvoHudUi.Stretch("Gameplay Safe Area", staticRoot);
        DivuvoHudSafeArea gameplaySafeArea = gameplaySafe.GameObject.AddComponent<DivuvoHudSafeArea>();
        RectTransform gameplayHost = DivuvoHudUi.Stretch("Gameplay", gameplaySafe);
        RectTransform contextHost = DivuvoHudUi.Stretch("Context", gameplaySafe);
        RectTransform popupHost = DivuvoHudUi.Stretch("Popups", gameplaySafe);

        yield return null;
        DivuvoHudMainView mainView = BuildMainBar(gameplayHost);
        RectTransform worldRect = DivuvoHudUi.Fixed("World", gameplayHost, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-Margin, -Margin), new Vector2(112, BarHeight));
        worldRect.Pivot = new Vector2(1f, 1f);
        DivuvoHudButtonView world = DivuvoHudUi.Key(worldRect, DivuvoHudSkin.GlyphPicture(DivuvoHudGlyph.Environment), ReferenceUiText.T("world"), 19f);

        RectTransform dismiss = DivuvoHudUi.Stretch("Popup Dismiss", popupHost);
        DivuvoHudUi.Fill(dismiss, UiColor.Clear, raycast: true);
        Button dismissButton = dismiss.GameObject.AddComponent<Button>();
        dismissButton.Transition = Transition.None;

        yield return null;
        DivuvoHudToolContextView toolContext = BuildToolContext(contextHost, out GameObject toolActionRoot);
        DivuvoHudShipControlView shipControl = BuildShipControl(popupHost, out GameObject shipControlRoot);
        yield return null;
        DivuvoHudEnvironmentView environment = BuildEnvironment(popupHost, out GameObject environmentRoot);
        yield return null;

        Image dimmer = DivuvoHudUi.Fill(DivuvoHudUi.Stretch("Modal Dimmer", modalRoot), UiColor.Clear, raycast: false);
        RectTransform overlaySafe = DivuvoHudUi.Stretch("Overlay Safe Area", modalRoot);
        DivuvoHudSafeArea overlaySafeArea = overlaySafe.GameObject.AddComponent<DivuvoHudSafeArea>();
        RectTransform fullScreenHost = DivuvoHudUi.Stretch("Full Screen", overlaySafe);
        Canvas fullScreenCanvas = fullScreenHost.GameObject.AddComponent<Canvas>();
        GraphicRaycaster fullScreenRaycaster = fullScreenHost.GameObject.AddComponent<GraphicRaycaster>();
        // The full-screen pages stand on an opaque surface: their own glass alone would let the bar's keys show through.
        RectTransform blocker = DivuvoHudUi.Stretch("Modal Input Blocker", fullScreenHost);
        DivuvoHudUi.Fill(blocker, DivuvoHudSkin.Charcoal.WithAlpha(1f), raycast: true);

        DivuvoHudToolsView toolsView = BuildToolsPage(fullScreenHost, out GameObject toolScreenRoot, out GridLayoutGroup toolGrid, out DivuvoHudCellPool toolPool);
        yield return null;
        DivuvoHudShipsView shipsView = BuildShipsPage(fullScreenHost, out GameObject shipScreenRoot, out GridLayoutGroup shipGrid, out DivuvoHudCellPool shipPool);
        fullScreenHost.GameObject.GetComponent<DivuvoReferenceCatalogLayout>()!.ConfigureShips(shipsView, shipsView.CountLabel, shipsView.PageLabel, null,
            shipsView.CandidateTitleLabel);
        GameObject electricalScreenRoot = BuildElectricalPage(fullScreenHost, out DivuvoHudCellPool electricalPool);
        yield return null;
        DivuvoHudSettingsView settings = BuildSettingsSheet(DivuvoHudUi.Stretch("Settings Layer", overlaySafe));
        yield return null;
        DivuvoReferenceHudView shell = BuildShell(gameplayHost, criticalRoot);
        settings.ConfigureFade(shell);
        environment.ConfigureFade(shell);
        shell.Layout!.ConfigureEnvironmentView((RectTransform)environment.Transform);
        shipControl.ConfigureFade(shell);
        Shot.DivuvoShotView shot = BuildShotView(criticalRoot, worldRect);
        Helm.DivuvoSpeedScaleView speedScale = BuildSpeedScale(gameplayHost);
        yield return null;

        RectTransform closeRect = DivuvoHudUi.Fixed("Modal Close", fullScreenHost, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-Margin - 8, -Margin - 8), new Vector2(72, 72));
        DivuvoHudButtonView close = DivuvoHudUi.Key(closeRect, DivuvoHudSkin.GlyphPicture(DivuvoHudGlyph.Close), null, corner: 36f);
        // The pages' headers sit in the close key's band; the ships page's count, the header reaching furthest
        // right, stops short of the key's touch area.
        RectTransform shipCount = HeaderOf(shipScreenRoot, "Count");
        fullScreenHost.GameObject.AddComponent<DivuvoHudCloseButtonLayout>().Configure(close.Button!, close.Icon!,
            [HeaderOf(toolScreenRoot, "Title"), HeaderOf(toolScreenRoot, "Search"), HeaderOf(toolScreenRoot, "Count"),
             HeaderOf(shipScreenRoot, "Title"), HeaderOf(shipScreenRoot, "Search"), HeaderOf(shipScreenRoot, "Filters"), shipCount,
             HeaderOf(electricalScreenRoot, "Title")],
            null, 1f, shipCount);

        // The notice line hangs under the top row of keys, clear of the frame-rate readout beside them, and its pill
        // grows with its words (the view sizes it) so they never touch its rounded ends.
        RectTransform statusPanel = DivuvoHudUi.Fixed("Status Panel", criticalRoot, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f),
            new Vector2(0, -NoticeLineTop), new Vector2(620, NoticeLineHeight));
        DivuvoHudUi.Panel(statusPanel, DivuvoHudSkin.GlassSheet, 24f, raycast: false);
        TextLabel status = DivuvoHudUi.Label(DivuvoHudUi.Anchored("Status Text", statusPanel, Vector2.Zero, Vector2.One,
            new Vector4(DivuvoHudView.StatusInset, 4f, DivuvoHudView.StatusInset, 4f)), string.Empty, 26f, UiColor.White);

        // A window taller than it is wide cannot hold the bar: the prompt covers the whole game and says what to do.
        RectTransform rotate = DivuvoHudUi.Stretch("Rotate Device Overlay", criticalRoot);
        DivuvoHudUi.Fill(rotate, DivuvoHudSkin.Charcoal.WithAlpha(1f), raycast: true);
        DivuvoHudUi.Picture(DivuvoHudUi.Fixed("Turn", rotate, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 90), new Vector2(160, 160)), DivuvoHudSkin.TurnGlyph, UiColor.White);
        RectTransform promptRect = DivuvoHudUi.Anchored("Prompt", rotate, new Vector2(0.08f, 0.5f), new Vector2(0.92f, 0.5f));
        promptRect.Pivot = new Vector2(0.5f, 1f);
        promptRect.OffsetMin = new Vector2(0f, -190f);
        promptRect.OffsetMax = new Vector2(0f, -20f);
        TextLabel prompt = DivuvoHudUi.Label(promptRect, ReferenceUiText.T("rotate_device"), 40f, UiColor.White);
        prompt.EnableWordWrapping = true;
        prompt.Bold = true;
        rotate.GameObject.SetActive(false);

        DivuvoHudRouter router = root.GameObject.AddComponent<DivuvoHudRouter>();
        router.ConfigureReferences(gameplayHost, worldMarkerHost, contextHost, popupHost, fullScreenHost, fullScreenCanvas, fullScreenRaycaster,
            blocker.GameObject, toolScreenRoot, shipScreenRoot, electricalScreenRoot, shipControlRoot, toolActionRoot, environmentRoot, dismissButton);
        DivuvoHudLayoutController layout = root.GameObject.AddComponent<DivuvoHudLayoutController>();
        layout.ConfigureReferences(scaler, gameplaySafeArea, overlaySafeArea, toolGrid, shipGrid, rotate.GameObject);
        DivuvoHudView view = root.GameObject.AddComponent<DivuvoHudView>();
        view.ConfigureReferences(rootCanvas, scaler, gameplaySafeArea, staticCanvas, dynamicCanvas, modalCanvas, criticalCanvas, staticRaycaster,
            modalRaycaster, staticRoot, dynamicRoot, modalRoot, dimmer, status, mainView, close, toolScreenRoot, shipScreenRoot, electricalScreenRoot, toolPool, shipPool, electricalPool, toolsView, shipsView, shipControl, toolContext, environment,
            router, layout);
        view.ConfigureWorldButton(world);
        view.ConfigureSettings(settings);
        view.ConfigureShell(shell);
        mainView.ConfigureFramesPerSecondReadout(shell.FpsReadout?.RectTransform, shell.FpsReadout);
        view.ConfigureShot(shot);
        view.ConfigureSpeedScale(speedScale);
        yield return view;
    }

    private static RectTransform HeaderOf(GameObject page, string name) =>
        page.Transform.Find(name) as RectTransform ?? throw new InvalidOperationException("The page '" + page.Name + "' has no header '" + name + "'");

    private static Canvas NestedCanvas(string name, RectTransform parent, out RectTransform rect) => NestedCanvas(name, parent, out rect, out _);

    private static Canvas NestedCanvas(string name, RectTransform parent, out RectTransform rect, out GraphicRaycaster raycaster)
    {
        rect = DivuvoHudUi.Stretch(name, parent);
        Canvas canvas = rect.GameObject.AddComponent<Canvas>();
        raycaster = rect.GameObject.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    private static DivuvoHudMainView BuildMainBar(RectTransform gameplayHost)
    {
        RectTransform bar = DivuvoHudUi.Anchored("Main Bar", gameplayHost, new Vector2(0, 0), new Vector2(1, 0), new Vector4(Margin, Margin, Margin, 0));
        bar.Pivot = new Vector2(0.5f, 0f);
        bar.SizeDelta = new Vector2(-2 * Margin, BarHeight);
        DivuvoHudUi.Row(bar, 8f, new RectPadding(0, 0, 0, 0));
        DivuvoHudMainView main = bar.GameObject.AddComponent<DivuvoHudMainView>();

        var keys = new DivuvoHudButtonView[DivuvoHudMainView.ControlCount];
        keys[(int)DivuvoHudMainControl.Settings] = BarKey(bar, "Settings", DivuvoHudGlyph.Settings, ReferenceUiText.T("settings"));
        keys[(int)DivuvoHudMainControl.Pause] = BarKey(bar, "Pause", DivuvoHudGlyph.Pause, ReferenceUiText.T("pause"));
        keys[(int)DivuvoHudMainControl.Restart] = BarKey(bar, "Restart", DivuvoHudGlyph.Restart, ReferenceUiText.T("retry"));
        // The bottom left leads with the restart key, the helm key and the Ships key; the row of keys the features put
        // beside the Ships key grows rightwards from it.
        keys[(int)DivuvoHudMainControl.Control] = BarKey(bar, "Control", DivuvoHudGlyph.Control, ReferenceUiText.T("control"));
        TelegraphBadge(keys[(int)DivuvoHudMainControl.Control]);
        // The Ships key's caption is the bottom row's own (DivuvoShipsButtonLabel), put on by the host.
        keys[(int)DivuvoHudMainControl.Ships] = BarKey(bar, "Ships", DivuvoHudGlyph.Ship, null);
        // The room the row's keys stand in right of the Ships key (the fireworks key, the world's own key): the bar's
        // own keys make way for as many places as show (DivuvoHudMainView.SetRowPlaces).
        RectTransform rowRoom = DivuvoHudUi.Rect(RowRoomName, bar);
        DivuvoHudUi.Element(rowRoom, 0f, 0f, 0f);
        rowRoom.GameObject.SetActive(false);
        keys[(int)DivuvoHudMainControl.FocusMode] = BarKey(bar, "Focus Mode", DivuvoHudGlyph.Focus, ReferenceUiText.T("focus"));
        // Alone on the bar in focus mode, the key keeps a finger-sized hit area; with the bar shown the area is off.
        DivuvoHudButtonView focus = keys[(int)DivuvoHudMainControl.FocusMode];
        DivuvoTouchTarget focusTarget = focus.GameObject.AddComponent<DivuvoTouchTarget>();
        focusTarget.Initialize(focus.Button!, DivuvoTouchTarget.SmallestDp);
        focusTarget.SetExpandedHitAreaEnabled(false);

        keys[(int)DivuvoHudMainControl.BigWave] = BarKey(bar, "Big Wave", DivuvoHudGlyph.Wave, ReferenceUiText.T("big_wave"));
        keys[(int)DivuvoHudMainControl.Dynamite] = BarKey(bar, "Dynamite", DivuvoHudGlyph.Bomb, ReferenceUiText.T("detonate"));
        keys[(int)DivuvoHudMainControl.Refill] = BarKey(bar, "Refill", DivuvoHudGlyph.Refill, ReferenceUiText.T("repair"));
        keys[(int)DivuvoHudMainControl.Camera] = BarKey(bar, "Camera", DivuvoHudGlyph.Camera, ReferenceUiText.T("camera"));
        keys[(int)DivuvoHudMainControl.Favorites] = BarKey(bar, "Favorites", DivuvoHudGlyph.Star, ReferenceUiText.T("favorites"));
        // The card of the tool in hand stands at the bottom right beside the tools key.
        RectTransform slot = DivuvoHudUi.Rect("Selected Tool", bar);
        DivuvoHudUi.Element(slot, 220f, 360f, 3f);
        // The card of the tool in hand is a key too: a press takes the hammer back in hand.
        Image slotPlate = DivuvoHudUi.Panel(slot, DivuvoHudSkin.GlassSheet, 18f);
        Button slotButton = slot.GameObject.AddComponent<Button>();
        slotButton.TargetGraphic = slotPlate;
        slotButton.Colors = DivuvoHudUi.KeyColours;
        RectTransform iconRect = DivuvoHudUi.Fixed("Icon", slot, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(64, 64));
        iconRect.Pivot = new Vector2(0f, 0.5f);
        Image toolIcon = DivuvoHudUi.Picture(iconRect, null, UiColor.White);
        TextLabel toolLabel = DivuvoHudUi.Label(DivuvoHudUi.Anchored("Name", slot, new Vector2(0, 0.48f), new Vector2(1, 1), new Vector4(90, 0, 12, 8)),
            ReferenceUiText.T("tools"), 30f, UiColor.White, TextAlignment.Left);
        TextLabel toolUsage = DivuvoHudUi.Label(DivuvoHudUi.Anchored("Usage", slot, new Vector2(0, 0), new Vector2(1, 0.48f), new Vector4(90, 8, 12, 0)),
            string.Empty, 22f, Secondary, TextAlignment.Left);

        keys[(int)DivuvoHudMainControl.Tools] = BarKey(bar, "Tools", DivuvoHudGlyph.Tools, ReferenceUiText.T("tools"));

        // The world event line hangs in the sky under the notice line's place below the top row of keys: low over the
        // bar it ran across the hull of any ship that sat deep or heeled.
        RectTransform eventRect = DivuvoHudUi.Fixed("World Event", gameplayHost, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f),
            new Vector2(0, -WorldEventLineTop), new Vector2(900, 44));
        eventRect.Pivot = new Vector2(0.5f, 1f);
        TextLabel worldEvent = DivuvoHudUi.Label(eventRect, string.Empty, 30f, UiColor.White);
        DivuvoTextOutline.Apply(worldEvent, new Engine.Graphics.Color32(0, 30, 55, 220), 0.18f);
        worldEvent.Enabled = false;

        main.ConfigureReferences(keys, toolIcon, toolLabel, toolUsage, KeyUsage(keys[(int)DivuvoHudMainControl.BigWave]),
            KeyUsage(keys[(int)DivuvoHudMainControl.Dynamite]), worldEvent);
        main.ConfigureCurrentTool(slotButton);
        main.ConfigureRowRoom(rowRoom);
        bar.GameObject.AddComponent<DivuvoBarKeyFit>().Configure(keys);
        return main;
    }

    /// <summary>The name of the bar's room for the row of keys beside the Ships key.</summary>
    public const string RowRoomName = "Row Room";

    /// <summary>The name of the helm key's telegraph badge, the shell finds it by.</summary>
    internal const string TelegraphBadgeName = "Reference Telegraph Badge";

    /// <summary>The helm key's picture is the telegraph itself: a small wheel with the order on its arc, drawn in
    /// the glyph's place; it only shows, the key takes the press.</summary>
    private static void TelegraphBadge(DivuvoHudButtonView key)
    {
        RectTransform badge = DivuvoHudUi.Fixed(TelegraphBadgeName, key.Transform, new Vector2(0.5f, 0.42f), new Vector2(0.5f, 0f), Vector2.Zero,
            new Vector2(48f, 48f));
        badge.GameObject.AddComponent<DivuvoReferenceHelmArc>().ConfigureButtonPreview();
        key.Icon?.GameObject.SetActive(false);
    }

    /// <summary>The small line in a bar key's top corner (the bombs its press would set off), apart from its caption.</summary>
    private static TextLabel KeyUsage(DivuvoHudButtonView key)
    {
        return DivuvoHudUi.Label(DivuvoHudUi.Anchored("Usage", key.Transform, new Vector2(0, 0.78f), new Vector2(1, 1), new Vector4(6, 0, 8, 4)),
            string.Empty, 18f, Secondary, TextAlignment.Right);
    }

    private static DivuvoHudButtonView BarKey(RectTransform bar, string name, DivuvoHudGlyph glyph, string? label)
    {
        RectTransform rect = DivuvoHudUi.Rect(name, bar);
        DivuvoHudUi.Element(rect, 80f, 112f, DivuvoHudMainView.BarKeyFlexibleWidth);
        DivuvoHudButtonView key = DivuvoHudUi.Key(rect, DivuvoHudSkin.GlyphPicture(glyph), label, BarCaptionSize);
        // A caption of the bar never shrinks out of reading: a long word widens its key instead (DivuvoBarKeyFit).
        if (key.Label is { } caption)
        {
            caption.FontSizeMin = BarCaptionSize * BarCaptionSmallestShare;
        }

        return key;
    }

    /// <summary>A full-screen page: the panel that fills the overlay safe area, with a title at its top left.</summary>
    internal static RectTransform Page(RectTransform host, string name, string title, out GameObject root)
    {
        RectTransform page = DivuvoHudUi.Stretch(name, host);
        DivuvoHudUi.Panel(page, PageColour, 22f, raycast: true);
        RectTransform titleRect = DivuvoHudUi.TopBand("Title", page, 0f, 0.28f, 18f, 62f, 14f);
        TextLabel label = DivuvoHudUi.Label(titleRect, title, 40f, UiColor.White, TextAlignment.Left);
        label.Bold = true;
        root = page.GameObject;
        root.SetActive(false);
        return page;
    }

    /// <summary>A single-line search field with its placeholder.</summary>
    internal static InputField SearchField(RectTransform rect, string placeholder)
    {
        Image background = DivuvoHudUi.Panel(rect, FieldColour, 18f);
        InputField field = rect.GameObject.AddComponent<InputField>();
        field.TargetGraphic = background;
        field.CaretColor = UiColor.White;
        field.CharacterLimit = 40;
        DivuvoHudUi.Picture(DivuvoHudUi.Fixed("Glyph", rect, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(36, 36)), DivuvoHudSkin.GlyphPicture(DivuvoHudGlyph.Search), Secondary)
            .RectTransform.Pivot = new Vector2(0f, 0.5f);
        RectTransform textRect = DivuvoHudUi.Anchored("Text", rect, Vector2.Zero, Vector2.One, new Vector4(56, 6, 14, 6));
        field.TextComponent = DivuvoHudUi.Label(textRect, string.Empty, 28f, UiColor.White, TextAlignment.Left);
        RectTransform placeholderRect = DivuvoHudUi.Anchored("Placeholder", rect, Vector2.Zero, Vector2.One, new Vector4(56, 6, 14, 6));
        field.Placeholder = DivuvoHudUi.Label(placeholderRect, placeholder, 28f, Secondary.WithAlpha(0.6f), TextAlignment.Left);
        return field;
    }

    internal static Button Chip(RectTransform row, string name, string text, float minWidth = 96f)
    {
        RectTransform rect = DivuvoHudUi.Rect(name, row);
        DivuvoHudUi.Element(rect, minWidth, 170f, 1f);
        DivuvoHudButtonView key = DivuvoHudUi.Key(rect, null, text, 24f, 20f);
        return key.Button!;
    }
}
