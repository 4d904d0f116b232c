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
    private const int ShipSystemSlotCount = 5;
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
        TextLabel name = DivuvoHudUi.Label(DivuvoHudUi.Anchored("Name", card, new Vector2(0.29f, 0.82f), new Vector2(0.62f, 0.98f)), string.Empty, 30f, UiColor.White, TextAlignment.Left);
        name.Bold = true;
        TextLabel usage = DivuvoHudUi.Label(DivuvoHudUi.Anchored("Usage", card, new Vector2(0.06f, 0.66f), new Vector2(0.94f, 0.82f)), string.Empty, 22f, Secondary, TextAlignment.Left);
        usage.EnableWordWrapping = true;
        usage.MaxVisibleLines = 2;
        DivuvoHudButtonView details = DivuvoHudUi.Key(DivuvoHudUi.Anchored("Details", card, new Vector2(0.64f, 0.845f), new Vector2(0.95f, 0.955f)), null, ReferenceControlText.T("Параметры"), 18f, 16f);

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

    /// <summary>The helm's wheel: its side, and how far out of its radius the detent keys stand.</summary>
    private const float HelmWheelSize = 380f;
    private const float HelmDetentKeyRadius = 1.2f;
    private const float HelmDetentKeySize = 46f;
    private const float HelmDetentLabelRadius = 0.64f;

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


    /// <summary>Ship control popup, the helm: its title and a line saying why the ship cannot make way, the wheel
    /// with its telegraph arc (the speed inside it, a key at each of the eleven detents round it), and the keys that
    /// frame the ship, hand the helm to the next ship and turn to the systems face (the lights and the ship's
    /// electrical systems). The panel carries the helm presentation that words it in the player's language.</summary>
    private static DivuvoHudShipControlView BuildShipControl(RectTransform popupHost, out GameObject root)
    {
        RectTransform panel = PopupPanel(popupHost, "Ship Control", 850f, ReferenceControlText.T("Ход"), out Button close);
        TextLabel title = panel.Find("Title")!.GetComponent<TextLabel>()!;
        // The helm's face; the systems face takes its place when the player asks for it.
        RectTransform bridge = DivuvoHudUi.Stretch("Helm Controls", panel);
        // The panel's own lines of name, way and availability: the helm presentation says these its own way.
        TextLabel name = DivuvoHudUi.Label(DivuvoHudUi.TopBand("Vessel", bridge, 0f, 0.7f, 84f, 48f, 24f), string.Empty, 30f, UiColor.White, TextAlignment.Left);
        TextLabel availability = DivuvoHudUi.Label(DivuvoHudUi.TopBand("Availability", bridge, 0f, 0.55f, 140f, 36f, 24f), string.Empty, 22f, Secondary, TextAlignment.Left);
        TextLabel direction = DivuvoHudUi.Label(DivuvoHudUi.TopBand("Direction", bridge, 0.55f, 1f, 140f, 36f, 24f), string.Empty, 22f, Secondary, TextAlignment.Right);
        name.GameObject.SetActive(false);
        availability.GameObject.SetActive(false);
        direction.GameObject.SetActive(false);
        TextLabel telegraphValue = DivuvoHudUi.Label(DivuvoHudUi.TopBand("Telegraph Value", bridge, 0f, 1f, 184f, 44f, 24f), string.Empty, 30f, UiColor.White);
        telegraphValue.Bold = true;
        RectTransform warning = DivuvoHudUi.TopBand("Warning", bridge, 0f, 1f, 84f, 44f, 24f);
        DivuvoHudUi.Panel(warning, new UiColor(0.48f, 0.045f, 0.055f, 0.85f), 14f, raycast: false);
        TextLabel warningLabel = DivuvoHudUi.Label(DivuvoHudUi.Anchored("Line", warning, Vector2.Zero, Vector2.One, new Vector4(12, 2, 12, 2)),
            string.Empty, 22f, UiColor.White);
        warning.GameObject.SetActive(false);

        RectTransform wheel = DivuvoHudUi.Fixed("Reference Telegraph Arc", bridge, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -196f),
            new Vector2(HelmWheelSize, HelmWheelSize));
        wheel.Pivot = new Vector2(0.5f, 1f);
        DivuvoReferenceHelmArc arc = wheel.GameObject.AddComponent<DivuvoReferenceHelmArc>();
        DivuvoHudUi.Label(DivuvoHudUi.Anchored("Reference Astern", wheel, new Vector2(-0.3f, -0.02f), new Vector2(0.2f, 0.12f)), ReferenceControlText.T("Назад"), 22f, Secondary);
        DivuvoHudUi.Label(DivuvoHudUi.Anchored("Reference Ahead", wheel, new Vector2(0.8f, -0.02f), new Vector2(1.3f, 0.12f)), ReferenceControlText.T("Вперёд"), 22f, Secondary);
        // The speed stands inside the wheel, under its hub (the helm presentation places and sizes it).
        TextLabel speed = DivuvoHudUi.Label(DivuvoHudUi.Anchored("Speed", wheel, new Vector2(0.22f, 0.135f), new Vector2(0.78f, 0.35f)), string.Empty, 46f,
            DivuvoHudSkin.Yellow);
        float radius = HelmWheelSize * 0.48f;
        var telegraph = new Button[DivuvoHudShipControlView.TelegraphDetentCount];
        for (int k = 0; k < telegraph.Length; k++)
        {
            int step = k + DivuvoHudShipControlView.MinimumTelegraphStep;
            float angle = DivuvoReferenceHelmArc.AngleForStep(step) * (MathF.PI / 180f);
            var direction2 = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            string suffix = step.ToString("+0;-0;0", System.Globalization.CultureInfo.InvariantCulture);
            // A round key outside the rim at each detent; the stop key is the wide one at the top with its word.
            Vector2 keySize = step == 0 ? new Vector2(128f, HelmDetentKeySize) : new Vector2(HelmDetentKeySize, HelmDetentKeySize);
            RectTransform keyRect = DivuvoHudUi.Fixed(step == 0 ? "Telegraph STOP" : "Telegraph " + suffix, wheel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f),
                direction2 * radius * HelmDetentKeyRadius, keySize);
            DivuvoHudButtonView key = DivuvoHudUi.Key(keyRect, null, step == 0 ? DivuvoReferenceHelmView.TelegraphText(0) : null, 22f, HelmDetentKeySize * 0.5f);
            if (key.Label is { } stopLabel)
            {
                stopLabel.GameObject.Name = "Primary Label";
                stopLabel.Bold = true;
            }

            telegraph[k] = key.Button!;
            // The detent's number inside the telegraph arc.
            TextLabel number = DivuvoHudUi.Label(DivuvoHudUi.Fixed(DivuvoReferenceHelmView.DetentPrefix + suffix, wheel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f),
                direction2 * radius * HelmDetentLabelRadius, new Vector2(40f, 30f)), step == 0 ? "0" : Math.Abs(step).ToString(System.Globalization.CultureInfo.InvariantCulture), 20f, UiColor.White);
            number.Bold = true;
        }

        RectTransform frameRect = DivuvoHudUi.TopBand("Frame Ship", panel, 0f, 0.5f, 758f, 68f, 18f);
        frameRect.OffsetMax = new Vector2(-6f, frameRect.OffsetMax.Y);
        var frame = DivuvoHudUi.Key(frameRect, null, ReferenceUiText.T("find_ship"), 26f, 20f);
        // With a second ship afloat the key that hands the helm over stands in the title's place and names the ship in hand.
        RectTransform nextShipRect = DivuvoHudUi.TopBand("Next Ship", panel, 0f, 0.62f, 16f, 56f, 18f);
        var nextShip = DivuvoHudUi.Key(nextShipRect, null, string.Empty, 26f, 20f);
        nextShipRect.GameObject.SetActive(false);
        RectTransform systemsKeyRect = DivuvoHudUi.TopBand("Systems Key", panel, 0.5f, 1f, 758f, 68f, 18f);
        systemsKeyRect.OffsetMin = new Vector2(6f, systemsKeyRect.OffsetMin.Y);
        var systemsKey = DivuvoHudUi.Key(systemsKeyRect, null, ReferenceControlText.T("Системы"), 26f, 20f);
        ShipSystemsFace systems = BuildShipSystems(panel);
        DivuvoHudShipControlView view = panel.GameObject.AddComponent<DivuvoHudShipControlView>();
        view.ConfigureBridgeReferences(name, speed, direction, availability, frame.Button!, nextShip.Button!, systemsKey.Button!, systemsKey.Label!,
            bridge.GameObject, systems.Root);
        view.ConfigureReferences(close, telegraph, telegraphValue, systems.Lights, systems.LightsState, systems.Slots, systems.PreviousPage, systems.NextPage,
            systems.PageLabel);
        arc.Configure(view);
        DivuvoReferenceHelmView helm = panel.GameObject.AddComponent<DivuvoReferenceHelmView>();
        helm.Configure(view, arc, title, systemsKey.Label!, warning.GameObject, warningLabel, systems.Tracks, systems.Thumbs, systems.LightLabels,
            systems.LightChecks, systems.Pager, systems.Empty, systems.Scroll);
        view.ConfigureReferencePresentation(helm);
        root = panel.GameObject;
        root.SetActive(false);
        return view;
    }

    private readonly record struct ShipSystemsFace(GameObject Root, Button[] Lights, TextLabel[] LightLabels, Image[] LightChecks, TextLabel LightsState,
        DivuvoHudShipSystemSlotView[] Slots, Image[] Tracks, Image[] Thumbs, Button PreviousPage, Button NextPage, TextLabel PageLabel, GameObject Pager,
        TextLabel Empty, ScrollRect Scroll);

    /// <summary>The ship control panel's second face, over the helm's place: the lights under their header, each
    /// mode a key with a check mark, then the ship's systems as a list of rows (a switch's row carries its track and
    /// knob), the line shown when there are none, and the pager.</summary>
    private static ShipSystemsFace BuildShipSystems(RectTransform panel)
    {
        RectTransform face = DivuvoHudUi.Stretch("Auxiliary Systems", panel);
        TextLabel header = DivuvoHudUi.Label(DivuvoHudUi.TopBand("Lights Header", face, 0f, 1f, 84f, 36f, 24f), ReferenceControlText.T("Свет"), 24f, Secondary,
            TextAlignment.Left);
        header.Bold = true;
        TextLabel lightsState = DivuvoHudUi.Label(DivuvoHudUi.TopBand("Lights State", face, 0f, 1f, 84f, 36f, 24f), string.Empty, 22f, Secondary, TextAlignment.Right);
        lightsState.GameObject.SetActive(false);
        RectTransform lightsRow = DivuvoHudUi.TopBand("Lights", face, 0f, 1f, 124f, 64f, 18f);
        DivuvoHudUi.Row(lightsRow, 8f, new RectPadding(0, 0, 0, 0));
        string[] lightNames = ["Automatic", "On", "Off"];
        var lights = new Button[lightNames.Length];
        var lightLabels = new TextLabel[lightNames.Length];
        var lightChecks = new Image[lightNames.Length];
        for (int j = 0; j < lights.Length; j++)
        {
            lights[j] = Chip(lightsRow, lightNames[j], ReferenceControlText.T(DivuvoReferenceHelmView.LightNames[j]));
            lightLabels[j] = LabelOf(lights[j]);
            RectTransform checkRect = DivuvoHudUi.Fixed("Check", lights[j].GameObject.Transform, new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(22f, 0f),
                new Vector2(16f, 16f));
            lightChecks[j] = DivuvoHudUi.Panel(checkRect, DivuvoHudPanelLook.BaseColour, 8f, raycast: false);
            checkRect.GameObject.SetActive(false);
        }

        RectTransform list = DivuvoHudUi.TopBand("System List", face, 0f, 1f, 200f, ShipSystemSlotCount * 92f, 0f);
        list.GameObject.AddComponent<RectMask>();
        ScrollRect scroll = list.GameObject.AddComponent<ScrollRect>();
        scroll.Viewport = list;
        scroll.Horizontal = false;
        RectTransform rows = DivuvoHudUi.TopBand("Rows", list, 0f, 1f, 0f, ShipSystemSlotCount * 92f, 0f);
        scroll.Content = rows;
        var slots = new DivuvoHudShipSystemSlotView[ShipSystemSlotCount];
        var tracks = new Image[slots.Length];
        var thumbs = new Image[slots.Length];
        for (int i = 0; i < slots.Length; i++)
        {
            RectTransform row = DivuvoHudUi.TopBand("System Slot " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), rows, 0f, 1f,
                i * 92f, 80f, 18f);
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
            TextLabel value = DivuvoHudUi.Label(DivuvoHudUi.Anchored("Value", row, new Vector2(0.55f, 0f), new Vector2(1f, 1f), new Vector4(8f, 8f, 104f, 8f)),
                string.Empty, 24f, Secondary, TextAlignment.Right);
            Slider dial = BuildSlider(DivuvoHudUi.Anchored("Dial", row, new Vector2(0.4f, 0.2f), new Vector2(0.78f, 0.8f)));
            // A switch's track and knob at the row's end; the knob slides to the right when the switch is on.
            RectTransform trackRect = DivuvoHudUi.Fixed("Toggle Track", row, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(76f, 40f));
            tracks[i] = DivuvoHudUi.Panel(trackRect, DivuvoHudPanelLook.DisabledColour, 20f, raycast: false);
            RectTransform thumbRect = DivuvoHudUi.Anchored("Toggle Thumb", trackRect, new Vector2(0.06f, 0.1f), new Vector2(0.46f, 0.9f));
            thumbs[i] = DivuvoHudUi.Panel(thumbRect, UiColor.White, 16f, raycast: false);
            trackRect.GameObject.SetActive(false);
            DivuvoHudShipSystemSlotView slot = row.GameObject.AddComponent<DivuvoHudShipSystemSlotView>();
            slot.ConfigureReferences(button, icon, label, value, lamp, dial);
            row.GameObject.SetActive(false);
            slots[i] = slot;
        }

        TextLabel empty = DivuvoHudUi.Label(DivuvoHudUi.TopBand("No Systems", face, 0f, 1f, 220f, 60f, 24f), ReferenceControlText.T("На корабле нет доступных систем"),
            24f, Secondary);
        empty.GameObject.SetActive(false);
        RectTransform pager = DivuvoHudUi.TopBand("System Pager", face, 0f, 1f, 210f + (ShipSystemSlotCount * 92f), 64f, 18f);
        DivuvoHudUi.Row(pager, 8f, new RectPadding(0, 0, 0, 0));
        Button previousPage = Chip(pager, "Previous Page", "‹", 120f);
        TextLabel pageLabel = DivuvoHudUi.Label(DivuvoHudUi.Rect("Page", pager), string.Empty, 24f, Secondary);
        DivuvoHudUi.Element(pageLabel.RectTransform, 120f, 200f, 1f);
        Button nextPage = Chip(pager, "Next Page", "›", 120f);
        pager.GameObject.SetActive(false);
        face.GameObject.SetActive(false);
        return new ShipSystemsFace(face.GameObject, lights, lightLabels, lightChecks, lightsState, slots, tracks, thumbs, previousPage, nextPage, pageLabel,
            pager.GameObject, empty, scroll);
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
