using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Layout;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Main;
using Divuvo.Hud.Panels;
using Divuvo.Hud.Settings;
using Divuvo.Hud.Skin;
using Divuvo.Hud.Widgets;
using Divuvo.Localisation;
using Divuvo.Native;

namespace Divuvo.Hud.Template;

public static partial class DivuvoHudTemplateBuilder
{
    private const float PanelWidth = 640f;
    private const int ShipSystemSlotCount = 6;
    /// <summary>Canvas units the world panel's sheet and accent run on beyond its right edge.</summary>
    private const float WorldPanelBeyond = 400f;

    /// <summary>The accent strip's share of the world panel's height.</summary>
    private const float WorldPanelAccentShare = 0.012f;

    /// <summary>Room for the switch's state word, canvas units.</summary>
    private const float AutomaticStateWidth = 180f;

    /// <summary>The environment panel while it shows the physical settings: title, categories, six rows, the status
    /// line, the pager and the keys, one under the other. It still clears the environment key at the top right.</summary>

    public const int ElectricalCellCount = 12;

    /// <summary>The electrical systems page: its title and a grid of baked cells for the ship's electrical
    /// controls, all hidden until something fills them.</summary>
    private static GameObject BuildElectricalPage(RectTransform host, out DivuvoHudCellPool pool)
    {
        RectTransform page = Page(host, "Electrical Page", ReferenceUiText.T("systems"), out GameObject root);
        RectTransform gridRect = DivuvoHudUi.Anchored("Electrical Grid", page, new Vector2(0.05f, 0.1f), new Vector2(0.95f, 0.82f));
        GridLayoutGroup grid = gridRect.GameObject.AddComponent<GridLayoutGroup>();
        grid.ChildAlignment = TextAnchor.UpperLeft;
        grid.CellSize = new Vector2(330f, 150f);
        grid.Spacing = new Vector2(16f, 16f);
        var baked = new DivuvoHudCellView[ElectricalCellCount];
        for (int i = 0; i < baked.Length; i++)
        {
            RectTransform rect = DivuvoHudUi.Rect("Electrical Cell " + i, gridRect);
            Image background = DivuvoHudUi.Panel(rect, CardColour, 18f);
            Button button = rect.GameObject.AddComponent<Button>();
            button.TargetGraphic = background;
            button.Colors = DivuvoHudUi.KeyColours;
            Image selection = SelectionOverlay(rect);
            Image icon = DivuvoHudUi.Picture(DivuvoHudUi.Anchored("Icon", rect, new Vector2(0.04f, 0.15f), new Vector2(0.3f, 0.85f)), null, UiColor.White);
            TextLabel primary = DivuvoHudUi.Label(DivuvoHudUi.Anchored("Name", rect, new Vector2(0.33f, 0.45f), new Vector2(0.97f, 0.9f)), string.Empty, 26f, UiColor.White, TextAlignment.Left);
            TextLabel secondary = DivuvoHudUi.Label(DivuvoHudUi.Anchored("State", rect, new Vector2(0.33f, 0.1f), new Vector2(0.97f, 0.45f)), string.Empty, 20f, Secondary, TextAlignment.Left);
            baked[i] = PoolCell(rect, button, background, selection, icon, primary, secondary);
        }

        pool = BakePool(gridRect, baked);
        return root;
    }

    /// <summary>The tool context panel: a card at the right above the bar with the tool's icon, title and usage line
    /// at the top, the details key, a scrolling column of action rows (the alternate row with its switch, the radius
    /// row with its − and + keys, the timer and impact notices, the remove key and the detonate key), the status line
    /// and the finish key at the foot. The main HUD's presentation on it places the rows.</summary>
    private static DivuvoHudToolContextView BuildToolContext(RectTransform contextHost, out GameObject root)
    {
        RectTransform card = DivuvoHudUi.Fixed("Tool Action", contextHost, new Vector2(1f, 0f), new Vector2(1f, 0f),
            new Vector2(-ToolCardRightGap, BarHeight + (Margin * 2)), new Vector2(ToolCardWidth, ToolCardHeight));
        card.Pivot = new Vector2(1f, 0f);
        DivuvoHudUi.Panel(card, new UiColor(0.008f, 0.035f, 0.065f, 0.98f), 22f);
        Image ring = DivuvoHudUi.Panel(DivuvoHudUi.Stretch("Reference Outline", card), new UiColor(0.85f, 0.91f, 0.97f, 0.6f), 22f, raycast: false);
        ring.FillCenter = false;
        Image icon = DivuvoHudUi.Picture(DivuvoHudUi.Anchored("Icon", card, new Vector2(0.06f, 0.82f), new Vector2(0.27f, 0.98f)), null, UiColor.White);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        TextLabel name = DivuvoHudUi.Label(DivuvoHudUi.Anchored("Name", card, new Vector2(0.29f, 0.82f), new Vector2(0.74f, 0.98f)), string.Empty, 30f, UiColor.White, TextAlignment.Left);
        name.Bold = true;
        TextLabel usage = DivuvoHudUi.Label(DivuvoHudUi.Anchored("Usage", card, new Vector2(0.06f, 0.66f), new Vector2(0.94f, 0.82f)), string.Empty, 22f, Secondary, TextAlignment.Left);
        usage.EnableWordWrapping = true;
        usage.MaxVisibleLines = 2;
        DivuvoHudButtonView details = DivuvoHudUi.Key(DivuvoHudUi.Anchored("Details", card, new Vector2(0.76f, 0.845f), new Vector2(0.95f, 0.955f)), null, ReferenceControlText.T("Параметры"), 18f, 16f);

        // The column of action rows; each row is laid out in it from the top.
        RectTransform actions = DivuvoHudUi.Anchored("Actions", card, new Vector2(0.055f, 0.29f), new Vector2(0.945f, 0.63f));
        actions.GameObject.AddComponent<RectMask>();
        DivuvoHudUi.Fill(DivuvoHudUi.Stretch("Hits", actions), new UiColor(1f, 1f, 1f, 0f), raycast: true);
        ScrollRect scroll = actions.GameObject.AddComponent<ScrollRect>();
        scroll.Viewport = actions;
        scroll.Horizontal = false;
        RectTransform rows = DivuvoHudUi.TopBand("Rows", actions, 0f, 1f, 0f, 0f);
        scroll.Content = rows;

        RectTransform alternateRoot = ToolRow(rows, "Alternate Row", 0);
        DivuvoHudButtonView alternate = DivuvoHudUi.Key(DivuvoHudUi.Stretch("Alternate", alternateRoot), null, "ALTERNATE OFF", 22f, 18f);
        RectTransform trackRect = DivuvoHudUi.Anchored("Switch Track", alternateRoot, new Vector2(0.74f, 0.25f), new Vector2(0.96f, 0.75f));
        Image track = DivuvoHudUi.Panel(trackRect, new UiColor(0.22f, 0.28f, 0.33f, 1f), 20f, raycast: false);
        DivuvoHudSkin.AsCapsule(track, edge: false);
        Image thumb = DivuvoHudUi.Panel(DivuvoHudUi.Anchored("Switch Thumb", trackRect, new Vector2(0.06f, 0.1f), new Vector2(0.46f, 0.9f)), UiColor.White, 16f, raycast: false);
        DivuvoHudSkin.AsCapsule(thumb, edge: false);

        RectTransform radiusRoot = ToolRow(rows, "Radius Row", 1);
        DivuvoHudButtonView decrease = DivuvoHudUi.Key(DivuvoHudUi.Anchored("Decrease", radiusRoot, new Vector2(0f, 0.1f), new Vector2(0.17f, 0.9f)), null, "−", 34f, 18f);
        DivuvoHudButtonView increase = DivuvoHudUi.Key(DivuvoHudUi.Anchored("Increase", radiusRoot, new Vector2(0.83f, 0.1f), new Vector2(1f, 0.9f)), null, "+", 34f, 18f);
        TextLabel radiusLabel = DivuvoHudUi.Label(DivuvoHudUi.Anchored("Radius Label", radiusRoot, new Vector2(0.2f, 0.52f), new Vector2(0.8f, 1f)), string.Empty, 22f, Secondary);
        Slider radius = BuildSlider(DivuvoHudUi.Anchored("Radius", radiusRoot, new Vector2(0.2f, 0.06f), new Vector2(0.8f, 0.52f)));

        RectTransform timerRoot = ToolRow(rows, "Timer Row", 2);
        DivuvoHudButtonView timer = DivuvoHudUi.Key(DivuvoHudUi.Stretch("Timer", timerRoot), null, "TIMER\nUNAVAILABLE", 20f, 18f);
        RectTransform impactRoot = ToolRow(rows, "Impact Row", 3);
        DivuvoHudButtonView impact = DivuvoHudUi.Key(DivuvoHudUi.Stretch("Impact", impactRoot), null, "IMPACT\nAUTOMATIC", 20f, 18f);
        DivuvoHudButtonView remove = DivuvoHudUi.Key(ToolRow(rows, "Remove", 4), null, "SELECT\nDEVICE", 22f, 18f);
        DivuvoHudButtonView detonate = DivuvoHudUi.Key(ToolRow(rows, "Detonate", 5), null, "REMOTE DETONATE", 24f, 18f);
        rows.SizeDelta = new Vector2(rows.SizeDelta.X, 6 * (ToolRowHeight + DivuvoReferenceToolView.RowGap));

        TextLabel status = DivuvoHudUi.Label(DivuvoHudUi.Anchored("Status", card, new Vector2(0.065f, 0.23f), new Vector2(0.935f, 0.285f)), string.Empty, 22f, UiColor.White);
        status.EnableWordWrapping = true;
        status.MaxVisibleLines = 2;
        DivuvoHudButtonView finish = DivuvoHudUi.Key(DivuvoHudUi.Anchored("Finish", card, new Vector2(0.05f, 0.045f), new Vector2(0.95f, 0.225f)), null, ReferenceControlText.T("Закончить"), 24f, 18f);

        DivuvoHudToolContextView view = card.GameObject.AddComponent<DivuvoHudToolContextView>();
        view.ConfigureReferences(icon, name, usage, status, alternateRoot, alternate.Button!, alternate.Label!, radiusRoot,
            decrease.Button!, increase.Button!, radius, radiusLabel, timerRoot, timer.Button!, timer.Label!, impactRoot,
            impact.Button!, impact.Label!, remove.Button!, detonate.Button!, detonate.Label!);
        DivuvoReferenceToolView presentation = card.GameObject.AddComponent<DivuvoReferenceToolView>();
        presentation.Configure(view, finish.Button, details.Button, details.Label, track, thumb, scroll);
        view.ConfigureReferencePresentation(presentation);
        root = card.GameObject;
        root.SetActive(false);
        return view;
    }

    /// <summary>The tool card's size, canvas units.</summary>
    public const float ToolCardWidth = 440f, ToolCardHeight = 640f;

    /// <summary>The card's gap to the screen's right edge: it stands left of the quick slots' column.</summary>
    private const float ToolCardRightGap = 190f;

    /// <summary>An action row's height before the main HUD's presentation sizes it.</summary>
    private const float ToolRowHeight = 92f;

    private static RectTransform ToolRow(RectTransform rows, string name, int index)
    {
        RectTransform row = DivuvoHudUi.TopBand(name, rows, 0f, 1f, index * (ToolRowHeight + DivuvoReferenceToolView.RowGap), ToolRowHeight);
        return row;
    }

    /// <summary>Ship control popup: name and speed, the helm's state, the eleven telegraph detents, the lights modes
    /// and the frame-ship key.</summary>
    /// <summary>Where the next-ship key starts in the row it shares with the frame key (a share of the panel).</summary>
    private const float NextShipKeyLeft = 0.36f;

    private static DivuvoHudShipControlView BuildShipControl(RectTransform popupHost, out GameObject root)
    {
        RectTransform panel = PopupPanel(popupHost, "Ship Control", 850f, ReferenceControlText.T("Корабль"), out Button close);
        // The helm's face; the systems face takes its place when the player asks for it.
        RectTransform bridge = DivuvoHudUi.Stretch("Bridge", panel);
        TextLabel name = DivuvoHudUi.Label(DivuvoHudUi.TopBand("Vessel", bridge, 0f, 0.7f, 84f, 48f, 24f), string.Empty, 30f, UiColor.White, TextAlignment.Left);
        TextLabel speed = DivuvoHudUi.Label(DivuvoHudUi.TopBand("Speed", bridge, 0.7f, 1f, 84f, 48f, 24f), string.Empty, 30f, DivuvoHudSkin.Yellow, TextAlignment.Right);
        // The way the ship goes stands in words under its speed, beside what the helm can do.
        TextLabel availability = DivuvoHudUi.Label(DivuvoHudUi.TopBand("Availability", bridge, 0f, 0.55f, 140f, 36f, 24f), string.Empty, 22f, Secondary, TextAlignment.Left);
        TextLabel direction = DivuvoHudUi.Label(DivuvoHudUi.TopBand("Direction", bridge, 0.55f, 1f, 140f, 36f, 24f), string.Empty, 22f, Secondary, TextAlignment.Right);
        TextLabel telegraphValue = DivuvoHudUi.Label(DivuvoHudUi.TopBand("Telegraph Value", bridge, 0f, 1f, 184f, 44f, 24f), string.Empty, 30f, UiColor.White);
        telegraphValue.Bold = true;
        RectTransform wheel = DivuvoHudUi.Fixed("Telegraph Arc", bridge, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -236f), new Vector2(290f, 290f));
        wheel.Pivot = new Vector2(0.5f, 1f);
        DivuvoReferenceHelmArc arc = wheel.GameObject.AddComponent<DivuvoReferenceHelmArc>();
        DivuvoHudUi.Label(DivuvoHudUi.Anchored("Reference Astern", wheel, new Vector2(-0.35f, 0.02f), new Vector2(0.15f, 0.16f)), ReferenceControlText.T("Назад"), 22f, Secondary);
        DivuvoHudUi.Label(DivuvoHudUi.Anchored("Reference Ahead", wheel, new Vector2(0.85f, 0.02f), new Vector2(1.35f, 0.16f)), ReferenceControlText.T("Вперёд"), 22f, Secondary);
        RectTransform detents = DivuvoHudUi.TopBand("Telegraph", bridge, 0f, 1f, 536f, 84f, 18f);
        DivuvoHudUi.Row(detents, 4f, new RectPadding(0, 0, 0, 0));
        var telegraph = new Button[DivuvoHudShipControlView.TelegraphDetentCount];
        for (int k = 0; k < telegraph.Length; k++)
        {
            int step = k + DivuvoHudShipControlView.MinimumTelegraphStep;
            string text = step == 0 ? "0" : (step > 0 ? "+" : "−") + Math.Abs(step).ToString(System.Globalization.CultureInfo.InvariantCulture);
            telegraph[k] = Chip(detents, "Detent " + step, text, 40f);
        }

        TextLabel lightsState = DivuvoHudUi.Label(DivuvoHudUi.TopBand("Lights State", bridge, 0f, 1f, 630f, 40f, 24f), string.Empty, 24f, Secondary, TextAlignment.Left);
        RectTransform lightsRow = DivuvoHudUi.TopBand("Lights", bridge, 0f, 1f, 674f, 64f, 18f);
        DivuvoHudUi.Row(lightsRow, 8f, new RectPadding(0, 0, 0, 0));
        RectTransform lightsGlyph = DivuvoHudUi.Rect("Glyph", lightsRow);
        DivuvoHudUi.Element(lightsGlyph, 64f, 64f, 0f);
        DivuvoHudUi.Picture(lightsGlyph, DivuvoHudSkin.GlyphPicture(DivuvoHudGlyph.Lights), DivuvoHudSkin.Yellow);
        Button[] lights =
        [
            Chip(lightsRow, "Automatic", ReferenceControlText.T("Авто")),
            Chip(lightsRow, "On", ReferenceControlText.T("Вкл")),
            Chip(lightsRow, "Off", ReferenceControlText.T("Выкл")),
        ];
        RectTransform frameRect = DivuvoHudUi.TopBand("Frame Ship", panel, 0f, 0.5f, 758f, 68f, 18f);
        frameRect.OffsetMax = new Vector2(-6f, frameRect.OffsetMax.Y);
        var frame = DivuvoHudUi.Key(frameRect, null, ReferenceUiText.T("find_ship"), 26f, 20f);
        RectTransform nextShipRect = DivuvoHudUi.TopBand("Next Ship", panel, NextShipKeyLeft, 0.5f, 758f, 68f, 18f);
        nextShipRect.OffsetMin = new Vector2(6f, nextShipRect.OffsetMin.Y);
        nextShipRect.OffsetMax = new Vector2(-6f, nextShipRect.OffsetMax.Y);
        var nextShip = DivuvoHudUi.Key(nextShipRect, DivuvoHudSkin.GlyphPicture(DivuvoHudGlyph.Next), null, 26f, 20f);
        RectTransform systemsKeyRect = DivuvoHudUi.TopBand("Systems Key", panel, 0.5f, 1f, 758f, 68f, 18f);
        systemsKeyRect.OffsetMin = new Vector2(6f, systemsKeyRect.OffsetMin.Y);
        var systemsKey = DivuvoHudUi.Key(systemsKeyRect, null, ReferenceUiText.T("systems"), 26f, 20f);
        GameObject systems = BuildShipSystems(panel, out DivuvoHudShipSystemSlotView[] slots, out Button previousPage, out Button nextPage,
            out TextLabel pageLabel);
        DivuvoHudShipControlView view = panel.GameObject.AddComponent<DivuvoHudShipControlView>();
        view.ConfigureReferences(name, speed, direction, availability, close, frame.Button!, telegraph, telegraphValue, lights, lightsState);
        view.ConfigureNextShip(nextShip.Button!, frameRect, NextShipKeyLeft);
        view.ConfigureSystems(bridge.GameObject, systems, systemsKey.Button!, systemsKey.Label!, slots, previousPage, nextPage, pageLabel);
        view.ConfigureHelmArc(arc);
        root = panel.GameObject;
        root.SetActive(false);
        return view;
    }

    /// <summary>The ship control panel's second face, over the helm's place: six system rows and a pager.</summary>
    private static GameObject BuildShipSystems(RectTransform panel, out DivuvoHudShipSystemSlotView[] slots, out Button previousPage,
        out Button nextPage, out TextLabel pageLabel)
    {
        RectTransform face = DivuvoHudUi.Stretch("Systems", panel);
        slots = new DivuvoHudShipSystemSlotView[ShipSystemSlotCount];
        for (int i = 0; i < slots.Length; i++)
        {
            RectTransform row = DivuvoHudUi.TopBand("System Slot " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), face, 0f, 1f,
                92f + (i * 92f), 80f, 18f);
            Image background = DivuvoHudUi.Panel(row, DivuvoHudPanelLook.BaseColour, 18f);
            Button button = row.GameObject.AddComponent<Button>();
            button.TargetGraphic = background;
            button.Colors = DivuvoHudUi.KeyColours;
            RectTransform lampRect = DivuvoHudUi.Fixed("Active", row, new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(22f, 0f), new Vector2(14f, 14f));
            Image lamp = DivuvoHudUi.Panel(lampRect, DivuvoHudPanelLook.DisabledColour, 7f, raycast: false);
            RectTransform iconRect = DivuvoHudUi.Fixed("Icon", row, new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(64f, 0f), new Vector2(44f, 44f));
            Image icon = DivuvoHudUi.Picture(iconRect, null, UiColor.White);
            TextLabel label = DivuvoHudUi.Label(DivuvoHudUi.Anchored("Label", row, new Vector2(0f, 0f), new Vector2(0.55f, 1f), new Vector4(96f, 8f, 8f, 8f)),
                string.Empty, 26f, UiColor.White, TextAlignment.Left);
            TextLabel value = DivuvoHudUi.Label(DivuvoHudUi.Anchored("Value", row, new Vector2(0.55f, 0f), new Vector2(1f, 1f), new Vector4(8f, 8f, 20f, 8f)),
                string.Empty, 24f, Secondary, TextAlignment.Right);
            Slider dial = BuildSlider(DivuvoHudUi.Anchored("Dial", row, new Vector2(0.4f, 0.2f), new Vector2(0.78f, 0.8f)));
            DivuvoHudShipSystemSlotView slot = row.GameObject.AddComponent<DivuvoHudShipSystemSlotView>();
            slot.ConfigureReferences(button, icon, label, value, lamp, dial);
            row.GameObject.SetActive(false);
            slots[i] = slot;
        }

        RectTransform pager = DivuvoHudUi.TopBand("System Pager", face, 0f, 1f, 92f + (ShipSystemSlotCount * 92f), 64f, 18f);
        DivuvoHudUi.Row(pager, 8f, new RectPadding(0, 0, 0, 0));
        previousPage = Chip(pager, "Previous Page", "‹", 120f);
        pageLabel = DivuvoHudUi.Label(DivuvoHudUi.Rect("Page", pager), string.Empty, 24f, Secondary);
        DivuvoHudUi.Element(pageLabel.RectTransform, 120f, 200f, 1f);
        nextPage = Chip(pager, "Next Page", "›", 120f);
        face.GameObject.SetActive(false);
        return face.GameObject;
    }

    /// <summary>Environment popup, one scrolling list under its title: the world panel's sea, time and event cards
    /// and its automatic-events switch, the way into the physical settings (which open in the same frame), then the
    /// panel's own rows: its status line, the five presets, the clock and the presentation settings.</summary>
    private static DivuvoHudEnvironmentView BuildEnvironment(RectTransform popupHost, out GameObject root)
    {
        RectTransform panel = WorldPanel(popupHost, out Button close);
        (RectTransform viewport, RectTransform face, ScrollRect scroll) = EnvironmentList(panel);
        TextLabel seaTitle = WorldHeading(face, "Sea Title", 2f, DivuvoReferenceWorldView.FirstSectionHeight);
        RectTransform presetRow = DivuvoHudUi.TopBand("Presets", face, 0f, 1f, 46f, DivuvoReferenceWorldView.SeaHeight, 18f);
        DivuvoReferenceWorldView.SegmentPlate(presetRow, 2);
        Button calm = WorldSegment(presetRow, "Calm", ReferenceUiText.T("calm"), 0, 2);
        Button waves = WorldSegment(presetRow, "Regular", ReferenceUiText.T("waves"), 1, 2);

        TextLabel timeTitle = WorldHeading(face, "Time Title", 166f, DivuvoReferenceWorldView.SectionHeight);
        RectTransform dayRow = DivuvoHudUi.TopBand("Day And Night", face, 0f, 1f, 218f, DivuvoReferenceWorldView.TimeHeight, 18f);
        DivuvoReferenceWorldView.SegmentPlate(dayRow, 3);
        Button daylightButton = WorldSegment(dayRow, "Daylight", DivuvoReferenceCatalogText.T("day_cycle"), 0, 3);
        TextLabel daylightLabel = daylightButton.GameObject.GetComponentInChildren<TextLabel>(true)!;
        Button day = WorldSegment(dayRow, "Day", ReferenceUiText.T("day"), 1, 3);
        Button night = WorldSegment(dayRow, "Night", ReferenceUiText.T("night"), 2, 3);

        TextLabel manualTitle = WorldHeading(face, "Events Title", 340f, DivuvoReferenceWorldView.SectionHeight);
        RectTransform eventRow = DivuvoHudUi.TopBand("Events", face, 0f, 1f, 392f, DivuvoReferenceWorldView.EventsHeight, 18f);
        DivuvoHudUi.Row(eventRow, 19f, new RectPadding(0, 0, 0, 0));
        Button bigWave = Chip(eventRow, "Big Wave", ReferenceUiText.T("big_wave"));
        Button storm = Chip(eventRow, "Storm", ReferenceUiText.T("storm"));
        Button tsunami = Chip(eventRow, "Tsunami", ReferenceUiText.T("tsunami"));
        Button[] events = [storm, bigWave, tsunami];

        RectTransform automaticRect = DivuvoHudUi.TopBand("Automatic Events", face, 0f, 1f, 606f, DivuvoReferenceWorldView.AutoHeight, 18f);
        var automatic = DivuvoHudUi.Key(automaticRect, null, ReferenceUiText.T("automatic_events"), DivuvoReferenceWorldView.AutoFont, 20f);
        // The key reads as a switch: its picture and name on the left, the state word and a track with a sliding knob on the right.
        var automaticLabelRect = (RectTransform)automatic.Label!.Transform;
        automaticLabelRect.Place(new Vector2(0.187f, 0.08f), new Vector2(0.637f, 0.92f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        automatic.Label.Alignment = TextAlignment.Left;
        automatic.Label.FontSizeMin = 18f;
        // "Off" runs long in some languages ("DESAKTIBATUTA"): the word has room for that and shrinks to fit.
        TextLabel automaticState = DivuvoHudUi.Label(DivuvoHudUi.Fixed("State", automaticRect, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f),
            new Vector2(-(DivuvoReferenceWorldView.ToggleWidth + 40f), 0f), new Vector2(AutomaticStateWidth, 50f)), string.Empty, DivuvoReferenceWorldView.StateFont, UiColor.White, TextAlignment.Right);
        automaticState.FontSizeMin = 18f;
        RectTransform trackRect = DivuvoHudUi.Fixed("Toggle Track", automaticRect, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-24f, 0f),
            new Vector2(DivuvoReferenceWorldView.ToggleWidth, DivuvoReferenceWorldView.ToggleHeight));
        Image track = DivuvoHudUi.Panel(trackRect, UiColor.White, DivuvoReferenceWorldView.ToggleHeight * 0.5f, raycast: false);
        RectTransform knobRect = DivuvoHudUi.Fixed("Toggle Knob", trackRect, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(DivuvoReferenceWorldView.ToggleKnob, DivuvoReferenceWorldView.ToggleKnob));
        DivuvoHudUi.Panel(knobRect, UiColor.White, DivuvoReferenceWorldView.ToggleKnob * 0.5f, raycast: false);

        // The physical settings, a slim key under the cards: they open in this panel's own frame.
        RectTransform physicalRect = DivuvoHudUi.TopBand("Physical Settings", face, 0f, 1f, 726f, 64f, 18f);
        var physical = DivuvoHudUi.Key(physicalRect, DivuvoHudSkin.GlyphPicture(DivuvoHudGlyph.Settings), null, corner: 16f);
        physical.Icon!.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(16, 0), new Vector2(30, 30));
        // Two lines: the entry's name and what its draft holds (its 58 settings, or a changed draft).
        TextLabel physicalLabel = DivuvoHudUi.Label(DivuvoHudUi.Anchored("Label", physicalRect, Vector2.Zero, Vector2.One, new Vector4(58, 4, 12, 4)),
            string.Empty, 22f, UiColor.White, TextAlignment.Left);
        physicalLabel.FontSizeMin = 14f;
        var daylight = (Button: daylightButton, Label: daylightLabel);
        EnvironmentRows own = BuildEnvironmentRows(face, 808f);
        FitEnvironmentList(face, own.Bottom);

        DivuvoHudPhysicalSettingsView settings = BuildPhysicalSettings(panel);
        DivuvoHudEnvironmentView view = panel.GameObject.AddComponent<DivuvoHudEnvironmentView>();
        Button[] safe = own.SafeKeys;
        TextLabel[] safeLabels = own.SafeLabels;
        view.ConfigureReferences(close, own.Presets, Array.ConvertAll(own.Presets, LabelOf), events, Array.ConvertAll(events, LabelOf), daylight.Button!,
            daylight.Label!, own.Time, own.TimeLabel, own.Status, physical.Button!, physicalLabel, settings,
            safe[0], safeLabels[0], safe[1], safeLabels[1], safe[2], safeLabels[2], safe[3], safeLabels[3],
            safe[4], safeLabels[4], safe[5], safeLabels[5], safe[6], safeLabels[6], own.SafeSummary, own.SafeWarning, viewport.GameObject);
        view.ConfigureWorldControls(calm, waves, day, night, automatic.Button!, automatic.Label!);
        view.ConfigureAutomaticEventsSwitch(automaticState, track, knobRect, DivuvoReferenceWorldView.ToggleTravel);
        DivuvoReferenceWorldView cards = panel.GameObject.AddComponent<DivuvoReferenceWorldView>();
        view.ConfigureCards(cards);
        cards.DressSwitch(automatic.Button!);
        cards.ConfigurePlaneLook(face, 164f, seaTitle.GameObject, presetRow.GameObject);
        cards.ConfigureList(scroll);
        cards.DressHeadings(panel.Transform.Find("Reference World Title")!.GetComponent<TextLabel>()!, (seaTitle, "plane_sea"), (timeTitle, "time_of_day"), (manualTitle, "start_manually"));
        DivuvoWorldPanelSlide slide = panel.GameObject.AddComponent<DivuvoWorldPanelSlide>();
        slide.Configure(panel);
        view.ConfigureSlide(slide, viewport.GameObject);
        panel.Find("Skin Accent")!.SetAsLastSibling();
        root = panel.GameObject;
        root.SetActive(false);
        return view;
    }

    private static TextLabel LabelOf(Button button) => button.GameObject.GetComponentInChildren<TextLabel>(true)!;

    /// <summary>The world panel: a glass sheet over the right edge of the screen, full height (the HUD layout sets
    /// its width), with its title and a bare white close cross at the top. Beyond its right edge the sheet runs on
    /// for <see cref="WorldPanelBeyond"/> units, so a panel dragged a little past fully in shows no gap; a soft white
    /// glow brightens it toward the edge and a yellow accent strip runs along its top.</summary>
    private static RectTransform WorldPanel(RectTransform popupHost, out Button close)
    {
        RectTransform panel = DivuvoHudUi.Rect("Environment", popupHost);
        panel.Pivot = new Vector2(1f, 0.5f);
        Main.DivuvoReferenceLayout.PlaceEnvironmentView(panel, tablet: false);
        Image sheet = DivuvoHudUi.Fill(panel, DivuvoHudSkin.GlassSheet, raycast: true);

        RectTransform beyond = DivuvoHudUi.Anchored("Skin Plate Beyond", panel, new Vector2(1f, 0f), Vector2.One);
        beyond.OffsetMax = new Vector2(WorldPanelBeyond, 0f);
        DivuvoHudUi.Fill(beyond, sheet.Color, raycast: false);
        RectTransform glowRect = DivuvoHudUi.Anchored("Skin Glow", panel, new Vector2(0.25f, 0f), Vector2.One);
        Image glow = DivuvoHudUi.Fill(glowRect, new UiColor(1f, 1f, 1f, 0.12f), raycast: false);
        glow.Sprite = DivuvoHudSkin.FadeLeft;

        TextLabel label = DivuvoHudUi.Label(DivuvoHudUi.TopBand("Reference World Title", panel, 0f, 0.8f, 24f, 56f, 24f), ReferenceUiText.T("world"), 34f, UiColor.White, TextAlignment.Left);
        label.Bold = true;
        RectTransform closeRect = DivuvoHudUi.Fixed("Close", panel, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-Margin, -Margin - 8f), new Vector2(60, 60));
        close = DivuvoHudUi.Key(closeRect, DivuvoHudSkin.GlyphPicture(DivuvoHudGlyph.Close), null, corner: 30f).Button!;
        DivuvoReferenceWorldView.Glaze(close, new UiColor(1f, 1f, 1f, 0f));

        // Drawn last: the strip over the top 1.2 % of the panel, running on beyond its edge with the sheet.
        RectTransform accent = DivuvoHudUi.Anchored("Skin Accent", panel, new Vector2(0f, 1f - WorldPanelAccentShare), Vector2.One);
        accent.OffsetMax = new Vector2(WorldPanelBeyond, 0f);
        DivuvoHudUi.Fill(accent, DivuvoHudSkin.Yellow, raycast: false);
        return panel;
    }

    /// <summary>A section heading of the world panel, ruled by the panel's view.</summary>
    private static TextLabel WorldHeading(RectTransform face, string name, float top, float height) =>
        DivuvoHudUi.Label(DivuvoHudUi.TopBand(name, face, 0f, 1f, top, height, 24f), string.Empty, DivuvoReferenceWorldView.HeadingFont, DivuvoHudSkin.Muted, TextAlignment.Left);

    /// <summary>The <paramref name="index"/>-th of <paramref name="count"/> segments of a world panel row: a key
    /// over its share of the row's plate.</summary>
    private static Button WorldSegment(RectTransform row, string name, string text, int index, int count)
    {
        RectTransform rect = DivuvoHudUi.Anchored(name, row, new Vector2((float)index / count, 0f), new Vector2((float)(index + 1) / count, 1f));
        return DivuvoHudUi.Key(rect, null, text, DivuvoReferenceWorldView.SegmentFont, 20f).Button!;
    }

    private static DivuvoHudPhysicalSettingsView BuildPhysicalSettings(RectTransform panel)
    {
        RectTransform face = DivuvoHudUi.Anchored("Physical Settings Face", panel, Vector2.Zero, Vector2.One, new Vector4(0, 0, 0, 80));
        RectTransform tabs = DivuvoHudUi.TopBand("Categories", face, 0f, 1f, 4f, 96f, 14f);
        GridLayoutGroup grid = tabs.GameObject.AddComponent<GridLayoutGroup>();
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.CellSize = new Vector2((PanelWidth - 28f - 16f) / 3f, 44f);
        grid.Spacing = new Vector2(8f, 8f);
        var categories = new Button[DivuvoHudPhysicalSettingsView.CategoryCount];
        var categoryLabels = new TextLabel[categories.Length];
        for (int i = 0; i < categories.Length; i++)
        {
            RectTransform rect = DivuvoHudUi.Rect("Category " + i, tabs);
            DivuvoHudButtonView tab = DivuvoHudUi.Key(rect, null, DivuvoHudPhysicalSettingsView.CategoryLabel((DivuvoPhysicalSettingsCategory)i), 19f, 16f);
            categories[i] = tab.Button!;
            categoryLabels[i] = tab.Label!;
        }

        var rowRoots = new GameObject[DivuvoHudPhysicalSettingsView.RowsPerPage];
        var rowLabels = new TextLabel[rowRoots.Length];
        var rowSliders = new Slider[rowRoots.Length];
        var rowValues = new TextLabel[rowRoots.Length];
        for (int r = 0; r < rowRoots.Length; r++)
        {
            RectTransform row = DivuvoHudUi.TopBand("Row " + r, face, 0f, 1f, 112f + r * 62f, 56f, 18f);
            rowLabels[r] = DivuvoHudUi.Label(DivuvoHudUi.Anchored("Label", row, new Vector2(0f, 0.5f), new Vector2(0.62f, 1f)), string.Empty, 19f, UiColor.White, TextAlignment.Left);
            rowValues[r] = DivuvoHudUi.Label(DivuvoHudUi.Anchored("Value", row, new Vector2(0.62f, 0.5f), new Vector2(1f, 1f)), string.Empty, 19f, DivuvoHudSkin.Yellow, TextAlignment.Right);
            rowSliders[r] = BuildSlider(DivuvoHudUi.Anchored("Slider", row, new Vector2(0f, 0f), new Vector2(1f, 0.5f), new Vector4(8, 0, 8, 0)));
            rowRoots[r] = row.GameObject;
        }

        float below = 112f + (rowRoots.Length * 62f);
        RectTransform pager = DivuvoHudUi.TopBand("Pager", face, 0f, 1f, below + 46f, 56f, 18f);
        RectTransform previousRect = DivuvoHudUi.Anchored("Previous", pager, new Vector2(0f, 0f), new Vector2(0.16f, 1f));
        Button previous = DivuvoHudUi.Key(previousRect, DivuvoHudSkin.GlyphPicture(DivuvoHudGlyph.Previous), null).Button!;
        TextLabel pageLabel = DivuvoHudUi.Label(DivuvoHudUi.Anchored("Page", pager, new Vector2(0.17f, 0f), new Vector2(0.83f, 1f)), string.Empty, 22f, Secondary);
        RectTransform nextRect = DivuvoHudUi.Anchored("Next", pager, new Vector2(0.84f, 0f), new Vector2(1f, 1f));
        Button next = DivuvoHudUi.Key(nextRect, DivuvoHudSkin.GlyphPicture(DivuvoHudGlyph.Next), null).Button!;

        RectTransform actions = DivuvoHudUi.BottomBand("Actions", face, 0f, 1f, 16f, 60f, 18f);
        DivuvoHudUi.Row(actions, 8f, new RectPadding(0, 0, 0, 0));
        Button back = Chip(actions, "Back", ReferenceUiText.T("back"));
        Button reset = Chip(actions, "Reset", string.Empty);
        TextLabel resetLabel = LabelOf(reset);
        resetLabel.FontSize = 18f;
        Button apply = Chip(actions, "Apply", string.Empty);
        TextLabel applyLabel = LabelOf(apply);
        // What a draft is until it is applied, between the pager and the keys.
        TextLabel warning = DivuvoHudUi.Label(DivuvoHudUi.TopBand("Warning", face, 0f, 1f, below + 108f, 30f, 24f), string.Empty, 17f, Secondary, TextAlignment.Left);
        warning.EnableAutoSizing = true;
        warning.FontSizeMin = 12f;
        warning.FontSizeMax = 17f;
        TextLabel status = DivuvoHudUi.Label(DivuvoHudUi.TopBand("Status", face, 0f, 1f, below + 4f, 34f, 24f), string.Empty, 20f, Secondary, TextAlignment.Left);
        status.EnableAutoSizing = true;
        status.FontSizeMin = 14f;
        status.FontSizeMax = 20f;

        DivuvoHudPhysicalSettingsView view = face.GameObject.AddComponent<DivuvoHudPhysicalSettingsView>();
        view.ConfigureReferences(face.GameObject, back, categories, categoryLabels, previous, next, pageLabel, rowRoots, rowLabels, rowSliders, rowValues,
            apply, applyLabel, reset, resetLabel, status, warning);
        face.GameObject.SetActive(false);
        return view;
    }

    /// <summary>A popup panel standing on the bar at the right: title and close key at its top.</summary>
    private static RectTransform PopupPanel(RectTransform popupHost, string name, float height, string title, out Button close)
    {
        RectTransform panel = DivuvoHudUi.Fixed(name, popupHost, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-Margin, BarHeight + Margin * 2), new Vector2(PanelWidth, height));
        panel.Pivot = new Vector2(1f, 0f);
        DivuvoHudUi.Panel(panel, PageColour, 22f);
        TextLabel label = DivuvoHudUi.Label(DivuvoHudUi.TopBand("Title", panel, 0f, 0.8f, 16f, 56f, 24f), title, 34f, UiColor.White, TextAlignment.Left);
        label.Bold = true;
        RectTransform closeRect = DivuvoHudUi.Fixed("Close", panel, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-12f, -12f), new Vector2(60, 60));
        close = DivuvoHudUi.Key(closeRect, DivuvoHudSkin.GlyphPicture(DivuvoHudGlyph.Close), null, corner: 30f).Button!;
        return panel;
    }

    /// <summary>A horizontal slider: track, yellow fill and a round knob.</summary>
    internal static Slider BuildSlider(RectTransform rect)
    {
        RectTransform track = DivuvoHudUi.Anchored("Track", rect, new Vector2(0f, 0.35f), new Vector2(1f, 0.65f));
        Image trackImage = DivuvoHudUi.Panel(track, DivuvoHudSkin.Edge, 6f);
        RectTransform fillArea = DivuvoHudUi.Anchored("Fill Area", rect, new Vector2(0f, 0.35f), new Vector2(1f, 0.65f));
        RectTransform fill = DivuvoHudUi.Stretch("Fill", fillArea);
        DivuvoHudUi.Panel(fill, DivuvoHudSkin.Yellow, 6f, raycast: false);
        RectTransform handleArea = DivuvoHudUi.Stretch("Handle Area", rect);
        RectTransform handle = DivuvoHudUi.Rect("Handle", handleArea);
        handle.Place(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(32f, 0f));
        Image knob = handle.GameObject.AddComponent<Image>();
        DivuvoHudSkin.AsCapsule(knob, edge: false);
        knob.Color = UiColor.White;
        Slider slider = rect.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.TargetGraphic = knob;
        slider.Colors = DivuvoHudUi.KeyColours;
        trackImage.RaycastTarget = true;
        return slider;
    }
}
