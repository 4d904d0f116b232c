using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Layout;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Host;
using Divuvo.Hud.Skin;
using Divuvo.Hud.Template;
using Divuvo.Hud.Tools;
using Divuvo.Localisation;

namespace Divuvo.Hud.Panels;

/// <summary>
/// The world panel's cards: the environment panel's sea, time and event keys dressed as picture cards. Each card
/// carries its picture and its name in capitals; an event card that runs says so on a second line ("ACTIVE" in the
/// event's own wording), one the world is still preparing says "APPLYING…", and the card's glass is tinted yellow
/// while it is chosen (stronger) or on its way (fainter). The environment panel still owns the presses; this view
/// only paints what the panel's state says.
/// </summary>
public sealed class DivuvoReferenceWorldView : Behaviour
{
    public const int CalmSeaCard = 0, RegularSeaCard = 1, AutomaticTimeCard = 2, DayCard = 3, NightCard = 4, BigWaveCard = 5, StormCard = 6, TsunamiCard = 7;
    public const int CardCount = 8;

    /// <summary>The card pictures, indexed like the cards.</summary>
    public static readonly string[] CardPictures = ["sea_calm", "sea_waves", "time_auto", "time_day", "time_night", "event_big_wave", "event_storm", "event_tsunami"];

    /// <summary>The text keys of the card names, indexed like the cards.</summary>
    public static readonly string[] CardKeys = ["calm", "waves", "auto", "day", "night", "big_wave", "storm", "tsunami"];

    private readonly Button?[] _buttons = new Button?[CardCount];
    private readonly DivuvoReferenceWorldCard?[] _cards = new DivuvoReferenceWorldCard?[CardCount];
    private readonly TextLabel?[] _labels = new TextLabel?[CardCount];
    private readonly Image?[] _tints = new Image?[CardCount];
    private readonly Image?[] _pictures = new Image?[CardCount];
    private readonly string?[] _texts = new string?[CardCount];
    private readonly byte[] _looks = new byte[CardCount];
    // A sea or time card's name beside its picture, or under it across the card when a word of it would not stand
    // beside the picture at the name's least size; the name's place beside the picture, and what it was last fitted for.
    private readonly float[] _nameLefts = new float[CardCount];
    private readonly bool[] _namesUnder = new bool[CardCount];
    private readonly string?[] _fittedNames = new string?[CardCount];
    private readonly float[] _fittedWidths = new float[CardCount];
    private readonly (Vector2 Min, Vector2 Max)[] _besidePictures = new (Vector2, Vector2)[CardCount];
    private string? _language;

    /// <summary>The card's text as written now (null before the first paint).</summary>
    public string? CardText(int card) => _texts[card];

    /// <summary>The card's look: 0 plain, 1 on its way, 2 chosen or running.</summary>
    public int CardLook(int card) => _looks[card];

    public Image? CardPicture(int card) => _pictures[card];

    /// <summary>The card's name (and status) text, or null before it is dressed.</summary>
    public TextLabel? CardLabel(int card) => _labels[card];

    public Image? CardTint(int card) => _tints[card];

    /// <summary>Row heights, canvas units: the sea heading, the other headings, then the sea, time, event and
    /// automatic-events rows.</summary>
    public const float FirstSectionHeight = 44f, SectionHeight = 52f, SeaHeight = 112f, TimeHeight = 114f, EventsHeight = 195f, AutoHeight = 114f;

    /// <summary>The largest font sizes of the segment cards, the event cards, the automatic-events label and its state.</summary>
    public const float SegmentFont = 34f, EventFont = 39f, AutoFont = 41f, StateFont = 34f;

    /// <summary>The automatic-events switch: track, knob, and how far the knob stands from the track's middle.</summary>
    public const float ToggleWidth = 115f, ToggleHeight = 57f, ToggleKnob = 49f, ToggleTravel = 28f;

    /// <summary>The heading font of the panel's sections.</summary>
    public const float HeadingFont = 27f;

    private const float PlateRound = 20f;

    private Button? _switch;
    private DivuvoHudEnvironmentView? _source;

    /// <summary>The environment panel whose keys this view dresses: each dressed key is marked as presented here,
    /// so the panel leaves its look alone.</summary>
    public void ConfigureSource(DivuvoHudEnvironmentView source) => _source = source;

    protected override void OnDestroy()
    {
        // The keys go back to the environment panel's own look.
        foreach (Button? button in _buttons)
        {
            _source?.SetExternalButtonPresentation(button, false);
        }

        _source?.SetExternalButtonPresentation(_switch, false);
    }

    /// <summary>Dresses the automatic-events key as a glass plate with its picture at the left; its name, state
    /// word and switch stay the environment panel's.</summary>
    public void DressSwitch(Button button)
    {
        if (button.Transform is not RectTransform rect)
        {
            return;
        }

        _switch = button;
        _source?.SetExternalButtonPresentation(button, true);
        Glaze(button, DivuvoHudSkin.Glass);

        PlateEdgeOn(rect);
        DivuvoHudUi.Picture(DivuvoHudUi.Anchored("Reference Auto Events Icon", rect, new Vector2(0.044f, 0.07f), new Vector2(0.151f, 0.93f)),
            DivuvoHudSkin.WorldCardPicture("auto_events"), UiColor.White);
    }

    /// <summary>Dresses a key of the environment panel as the given card: a tint, its picture and its name. Event
    /// cards are glass plates of their own with the picture above the name; sea and time cards are segments of
    /// their row's plate (<see cref="SegmentPlate"/>) with the picture left of the name, at the shares of the card
    /// the row gives.</summary>
    public void Dress(int card, Button button, float pictureLeft = 0.155f, float pictureWidth = 0.24f, float nameLeft = 0.47f)
    {
        if ((uint)card >= CardCount || button.Transform is not RectTransform rect)
        {
            return;
        }

        _buttons[card] = button;
        _source?.SetExternalButtonPresentation(button, true);
        bool stacked = card >= BigWaveCard;
        Glaze(button, stacked ? DivuvoHudSkin.Glass : new UiColor(1f, 1f, 1f, 0f));

        Image? border = null, check = null;
        for (int i = 0; i < rect.ChildCount; i++)
        {
            GameObject child = rect.GetChild(i).GameObject;
            if (child.Name is "Border")
            {
                border = child.GetComponent<Image>();
            }
            else if (child.Name is "Check")
            {
                check = child.GetComponent<Image>();
            }

            if (child.Name is "Icon" or "Outline" or "Border")
            {
                child.SetActive(false);
            }
        }

        Image tint;
        if (stacked)
        {
            tint = DivuvoHudUi.Panel(DivuvoHudUi.Stretch("Skin Tint", rect), new UiColor(1f, 1f, 1f, 0f), PlateRound, raycast: false);
            tint.Transform.SetAsFirstSibling();
        }
        else
        {
            // The tint is the whole row's plate in shape, seen only through the card's own segment: an end card's
            // tint keeps the plate's round outer corners and meets the divider square, a middle card's is square.
            (int k, int n) = Segment(card);
            RectTransform part = DivuvoHudUi.Stretch("Skin Part", rect);
            part.GameObject.AddComponent<RectMask>();
            part.SetAsFirstSibling();
            RectTransform tintRect = DivuvoHudUi.Anchored("Skin Tint", part, new Vector2(-k, 0f), new Vector2(n - k, 1f));
            tint = DivuvoHudUi.Panel(tintRect, new UiColor(1f, 1f, 1f, 0f), PlateRound, raycast: false);
        }

        _tints[card] = tint;
        if (stacked)
        {
            PlateEdgeOn(rect);
        }

        RectTransform pictureRect = stacked
            ? DivuvoHudUi.Anchored("Card Picture", rect, new Vector2(0.2f, 0.47f), new Vector2(0.8f, 0.955f))
            : DivuvoHudUi.Anchored("Card Picture", rect, new Vector2(pictureLeft, 0.13f), new Vector2(pictureLeft + pictureWidth, 0.87f));
        _pictures[card] = DivuvoHudUi.Picture(pictureRect, DivuvoHudSkin.WorldCardPicture(CardPictures[card]), UiColor.White);
        TextLabel? label = rect.GameObject.GetComponentInChildren<TextLabel>(true);
        if (label?.Transform is RectTransform labelRect)
        {
            if (stacked)
            {
                labelRect.Place(new Vector2(0.05f, 0.08f), new Vector2(0.95f, 0.48f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
                label.Alignment = TextAlignment.Center;
            }
            else
            {
                labelRect.Place(new Vector2(nameLeft, 0.1f), new Vector2(0.97f, 0.9f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
                label.Alignment = TextAlignment.Left;
            }

            label.RichText = true;
            label.EnableWordWrapping = true;
            label.MaxVisibleLines = 3;
            label.EnableAutoSizing = true;
            label.FontSizeMin = 18f;
            label.FontSizeMax = stacked ? EventFont : SegmentFont;
        }

        _labels[card] = label;
        _cards[card] = new DivuvoReferenceWorldCard(CardKeys[card], button, label, border, check, _pictures[card]);
        _nameLefts[card] = nameLeft;
        _besidePictures[card] = (pictureRect.AnchorMin, pictureRect.AnchorMax);
        _namesUnder[card] = false;
        _fittedNames[card] = null;
    }

    /// <summary>Puts a sea or time card's name under its picture, across the card, while a word of it is wider at the
    /// name's least size than its place beside the picture, and back beside it otherwise: a long word of another
    /// language ("AUTOMATISCH") is neither broken nor shrunk out of reading. Measured again only when the name or
    /// the card's width changes.</summary>
    private void FitSegmentName(int card)
    {
        if (_labels[card] is not { IsDestroyed: false } label || _buttons[card]?.Transform is not RectTransform rect)
        {
            return;
        }

        float width = rect.Rect.Width;
        string text = label.Text;
        if (width <= 1f || (ReferenceEquals(text, _fittedNames[card]) && width == _fittedWidths[card]))
        {
            return;
        }

        _fittedNames[card] = text;
        _fittedWidths[card] = width;
        float beside = (width * (0.97f - _nameLefts[card])) - label.Margins.X - label.Margins.Z;
        // The name is the first line; a status under it is smaller and does not decide the place.
        int end = text.IndexOf('\n', StringComparison.Ordinal);
        bool under = label.WidestWordWidth(end < 0 ? text : text.AsSpan(0, end), label.FontSizeMin) > beside;
        if (under == _namesUnder[card])
        {
            return;
        }

        _namesUnder[card] = under;
        if (under)
        {
            label.RectTransform.Place(new Vector2(0.04f, 0.06f), new Vector2(0.96f, 0.46f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            label.Alignment = TextAlignment.Center;
            _pictures[card]?.RectTransform.Place(new Vector2(0.3f, 0.47f), new Vector2(0.7f, 0.94f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        }
        else
        {
            label.RectTransform.Place(new Vector2(_nameLefts[card], 0.1f), new Vector2(0.97f, 0.9f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            label.Alignment = TextAlignment.Left;
            _pictures[card]?.RectTransform.Place(_besidePictures[card].Min, _besidePictures[card].Max, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        }
    }

    /// <summary>Which segment of its row a sea or time card is, and how many segments the row has.</summary>
    public static (int Index, int Count) Segment(int card) => card <= RegularSeaCard ? (card, 2) : (card - AutomaticTimeCard, 3);

    /// <summary>Gives a key the colour of its card for good: the presentation's key colours no longer reach it.</summary>
    public static void Glaze(Button button, UiColor colour)
    {
        if (button.GameObject.GetComponent<Widgets.DivuvoHudButtonView>() is { } key)
        {
            key.SetColours(colour, colour);
        }

        if (button.TargetGraphic is Image face)
        {
            face.Color = colour;
        }
    }

    /// <summary>The glass plate of a row of segment cards, drawn under them: the plate, its edge and a thin
    /// divider between neighbouring segments.</summary>
    public static Image SegmentPlate(RectTransform row, int segments)
    {
        RectTransform plateRect = DivuvoHudUi.Stretch("Skin Plate", row);
        Image plate = DivuvoHudUi.Panel(plateRect, DivuvoHudSkin.Glass, PlateRound, raycast: false);
        plateRect.SetAsFirstSibling();
        PlateEdgeOn(plateRect);
        for (int i = 1; i < segments; i++)
        {
            float x = (float)i / segments;
            RectTransform divider = DivuvoHudUi.Anchored("Skin Divider", plateRect, new Vector2(x, 0.14f), new Vector2(x, 0.86f));
            divider.OffsetMin = new Vector2(-1f, 0f);
            divider.OffsetMax = new Vector2(1f, 0f);
            DivuvoHudUi.Fill(divider, DivuvoHudSkin.GlassLine, raycast: false);
        }

        return plate;
    }

    /// <summary>Lays the glass edge over a plate: an outline of the plate's shape, not a hit target.</summary>
    public static Image PlateEdgeOn(RectTransform plate) => PlateEdgeOn(plate, DivuvoHudSkin.CapsuleEdge);

    /// <summary>Lays the glass edge over a plate with <paramref name="edgeSprite"/> (the skin's round edge when null):
    /// stretched over it, in the glass edge's colour, left out of any layout and not a hit target.</summary>
    public static Image PlateEdgeOn(RectTransform plate, UiSprite? edgeSprite)
    {
        RectTransform rect = DivuvoHudUi.Stretch("Skin Edge", plate);
        Image edge = DivuvoHudUi.Panel(rect, DivuvoHudSkin.GlassEdge, PlateRound, raycast: false);
        edge.Sprite = edgeSprite ?? DivuvoHudSkin.CapsuleEdge;
        rect.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        return edge;
    }

    /// <summary>Card 0 or 1 (the sea cards) as dressed, which other pages copy the look of; null for any other index
    /// or before the card is dressed.</summary>
    public DivuvoReferenceWorldCard? PlacesTemplateCard(int index) => index is CalmSeaCard or RegularSeaCard ? _cards[index] : null;

    /// <summary>Makes sideways drags on <paramref name="surface"/> carry the panel, as they do on the panel itself;
    /// nothing when the surface takes drags already or the panel does not slide.</summary>
    public void TakeDragsFrom(GameObject surface)
    {
        if (_source?.Slide is not { } slide || surface.GetComponent<Docks.DivuvoDrawerDragSurface>() is not null)
        {
            return;
        }

        Docks.DivuvoDrawerDragSurface drag = surface.AddComponent<Docks.DivuvoDrawerDragSurface>();
        drag.Begin = slide.DragBegin;
        drag.Move = slide.Drag;
        drag.End = slide.DragEnd;
    }

    /// <summary>The font size of a section heading on a panel <paramref name="panelWidth"/> units wide: the tools
    /// drawer's heading size, so every glass panel's headings read alike.</summary>
    public static float SectionFont(float panelWidth) => DivuvoToolsDrawerView.HeadingFont(panelWidth);

    /// <summary>The gap between a section heading's words and its rule on a panel <paramref name="panelWidth"/> units wide.</summary>
    public static float SectionGap(float panelWidth) => DivuvoToolsDrawerView.HeadingGap(panelWidth);

    /// <summary>Runs the heading's rule from just after its words (with the gap of a panel <paramref name="panelWidth"/>
    /// units wide) to the heading's right edge.</summary>
    public static void PlaceSectionRule(TextLabel heading, float panelWidth) => PlaceSectionRuleAfter(heading, SectionGap(panelWidth));

    /// <summary>Gives a section heading its rule: a thin glass line (placed by <see cref="PlaceSectionRule"/>).</summary>
    public static Image SectionRule(TextLabel heading)
    {
        for (int i = 0; i < heading.Transform.ChildCount; i++)
        {
            if (heading.Transform.GetChild(i).GameObject is { Name: "Skin Rule" } existing && existing.GetComponent<Image>() is { } rule)
            {
                return rule;
            }
        }

        return DivuvoHudUi.Fill(DivuvoHudUi.Rect("Skin Rule", heading.Transform), DivuvoHudSkin.GlassEdge, raycast: false);
    }

    /// <summary>Runs the heading's rule from just after its words to the heading's right edge, 2 units high and
    /// centred; on a heading whose words fill it the rule keeps the last fifth.</summary>
    public static void PlaceSectionRule(TextLabel heading) => PlaceSectionRuleAfter(heading, 18f);

    private static void PlaceSectionRuleAfter(TextLabel heading, float gap)
    {
        if (heading.Transform is not RectTransform rect)
        {
            return;
        }

        Image rule = SectionRule(heading);
        float width = rect.Rect.Width;
        float start = heading.PreferredWidth + gap;
        if (width > 1f && start > width * 0.8f)
        {
            start = width * 0.8f;
        }

        var ruleRect = (RectTransform)rule.Transform;
        var min = new Vector2(start, -1f);
        var max = new Vector2(0f, 1f);
        if (ruleRect.AnchorMin != new Vector2(0f, 0.5f) || ruleRect.AnchorMax != new Vector2(1f, 0.5f) || ruleRect.OffsetMin != min || ruleRect.OffsetMax != max)
        {
            ruleRect.AnchorMin = new Vector2(0f, 0.5f);
            ruleRect.AnchorMax = new Vector2(1f, 0.5f);
            ruleRect.OffsetMin = min;
            ruleRect.OffsetMax = max;
        }
    }

    private ScrollRect? _list;

    /// <summary>The panel's scrolling list: each time the panel comes up it stands still at its top.</summary>
    public void ConfigureList(ScrollRect list) => _list = list;

    /// <summary>The panel's scrolling list, or null on a panel that does not scroll.</summary>
    public ScrollRect? List => _list;

    private RectTransform? _cross, _crossIcon;
    private Vector2 _crossFor = new(-1f, -1f), _crossPanel = new(-1f, -1f);

    /// <summary>The panel's close key, whose cross stands where the tools drawer's does: the drawer's distance in from
    /// the screen's top-right corner, the drawer's size, sliding with the panel.</summary>
    public void ConfigureCross(Button close)
    {
        _cross = close.Transform as RectTransform;
        _crossIcon = close.Transform.Find("Icon") as RectTransform;
        ResetCross();
    }

    /// <summary>The close key placed by <see cref="PlaceCross"/>, or null.</summary>
    public RectTransform? Cross => _cross;

    private void ResetCross()
    {
        _crossFor = new Vector2(-1f, -1f);
        _crossPanel = new Vector2(-1f, -1f);
    }

    /// <summary>Puts the cross where it stands when the panel is fully in (its slide offset taken out, so it slides
    /// with the panel); only when the screen's or the panel's size changed since the last placement.</summary>
    public void PlaceCross()
    {
        RectTransform? screen = GetComponentInParent<DivuvoHudView>(true)?.Transform as RectTransform
            ?? (Transform as RectTransform)?.Canvas?.RootCanvas.Transform as RectTransform;
        if (_cross is null || Transform is not RectTransform panel || screen is null)
        {
            return;
        }

        UiRect screenRect = screen.Rect, panelRect = panel.Rect;
        var screenSize = new Vector2(screenRect.Width, screenRect.Height);
        var panelSize = new Vector2(panelRect.Width, panelRect.Height);
        if (screenSize.X <= 1f || panelSize.X <= 1f
            || (Vector2.DistanceSquared(screenSize, _crossFor) < 1e-10f && Vector2.DistanceSquared(panelSize, _crossPanel) < 1e-10f))
        {
            return;
        }

        _crossFor = screenSize;
        _crossPanel = panelSize;
        Vector2 from = DivuvoToolsDrawerView.CrossFromCorner(screenSize.X, screenSize.Y);
        Vector2 at = screen.MapPointTo(new Vector2(screenRect.XMax - from.X, screenRect.YMax - from.Y), panel);
        at.X += _source?.Slide?.Offset ?? 0f;
        _cross.AnchorMin = Vector2.One;
        _cross.AnchorMax = Vector2.One;
        _cross.Pivot = new Vector2(0.5f, 0.5f);
        _cross.AnchoredPosition = at - new Vector2(panelRect.XMax, panelRect.YMax);
        if (_crossIcon is not null)
        {
            _crossIcon.SizeDelta = DivuvoToolsDrawerView.CrossBox(screenSize.X, screenSize.Y);
        }
    }

    protected override void OnEnable()
    {
        ResetCross();
        if (_list is { Content: { } rows } list)
        {
            list.StopMovement();
            rows.AnchoredPosition = new Vector2(rows.AnchoredPosition.X, 0f);
        }
    }

    /// <summary>Asked every frame: whether a plane flies, so the panel shows its plane look.</summary>
    public Func<bool>? WantsPlaneLook { get; set; }

    private bool _planeLook;
    private RectTransform? _face;
    private GameObject[] _seaOnly = [];
    private float _lift;
    private readonly string[] _keys = (string[])CardKeys.Clone();

    /// <summary>True while the panel shows its plane look.</summary>
    public bool PlaneLook => _planeLook;

    /// <summary>Set while the HUD warm-up draws the panel invisibly: the cards take the plane look at once, so that
    /// look is laid out before a flight first opens the panel.</summary>
    public bool WarmPlaneLook
    {
        get => _warmPlaneLook;
        set
        {
            _warmPlaneLook = value;
            if (value)
            {
                ApplyPlaneLook(true);
            }
        }
    }

    private bool _warmPlaneLook;

    /// <summary>Ends the warm-up's plane look: the cards go back to the look the game wants now.</summary>
    public void EndWarmPlaneLook()
    {
        _warmPlaneLook = false;
        ApplyPlaneLook(WantsPlaneLook?.Invoke() == true);
    }

    /// <summary>The card's text key as the panel writes it now (the plane look renames the wind and storm cards).</summary>
    public string CardKey(int card) => _keys[card];

    /// <summary>What the plane look takes away: the sea's heading and row, which stand <paramref name="lift"/> units
    /// at the top of <paramref name="face"/>; everything below moves up into their place (the panel keeps its full
    /// height along the screen's edge).</summary>
    public void ConfigurePlaneLook(RectTransform face, float lift, params GameObject[] seaOnly)
    {
        _face = face;
        _lift = lift;
        _seaOnly = seaOnly;
    }

    protected override void Update()
    {
        PlaceCross();
        bool plane = WarmPlaneLook || WantsPlaneLook?.Invoke() == true;
        if (plane != _planeLook)
        {
            ApplyPlaneLook(plane);
        }

        for (int card = 0; card < BigWaveCard; card++)
        {
            FitSegmentName(card);
        }
    }

    /// <summary>The plane look shows the wind and the storm, the time of day and automatic events: the sea's cards
    /// and the tsunami go, the big wave's card becomes the wind's (with the wind's picture) and the storm's reads as
    /// the plane's thunderstorm. Leaving it puts back what the sea look had.</summary>
    public void ApplyPlaneLook(bool plane)
    {
        if (plane == _planeLook)
        {
            return;
        }

        _planeLook = plane;
        _keys[BigWaveCard] = plane ? "plane_wind" : CardKeys[BigWaveCard];
        _keys[StormCard] = plane ? "plane_storm" : CardKeys[StormCard];
        if (_pictures[BigWaveCard] is { } wind)
        {
            wind.Sprite = DivuvoHudSkin.WorldCardPicture(plane ? "event_wind" : CardPictures[BigWaveCard]);
        }

        if (_buttons[TsunamiCard] is { } tsunami && tsunami.GameObject.ActiveSelf == plane)
        {
            tsunami.GameObject.SetActive(!plane);
        }

        foreach (GameObject part in _seaOnly)
        {
            if (part.ActiveSelf == plane)
            {
                part.SetActive(!plane);
            }
        }

        if (_face is not null)
        {
            float shift = plane ? _lift : -_lift;
            for (int i = 0; i < _face.ChildCount; i++)
            {
                if (_face.GetChild(i) is RectTransform row && Array.IndexOf(_seaOnly, row.GameObject) < 0)
                {
                    row.AnchoredPosition = new Vector2(row.AnchoredPosition.X, row.AnchoredPosition.Y + shift);
                }
            }
        }

        _language = null;
        if (_lastState is { } last)
        {
            Paint(last);
        }
    }

    private DivuvoHudEnvironmentState? _lastState;

    private readonly List<(TextLabel Heading, string Key)> _headings = [];
    private TextLabel? _title;

    /// <summary>The panel's title and its section headings ("sea", "time_of_day", "start_manually"), written in
    /// capitals in the panel's language and ruled.</summary>
    public void DressHeadings(TextLabel title, params (TextLabel Heading, string Key)[] headings)
    {
        _title = title;
        title.Bold = true;
        foreach ((TextLabel heading, string key) in headings)
        {
            heading.Color = DivuvoHudSkin.Muted;
            heading.Bold = true;
            heading.CharacterSpacing = 14f;
            heading.Alignment = TextAlignment.Left;
            SectionRule(heading);
            _headings.Add((heading, key));
        }
    }

    /// <summary>Paints every dressed card from the panel's state; writes only what changed.</summary>
    public void Paint(in DivuvoHudEnvironmentState s)
    {
        _lastState = s;
        string language = ReferenceUiText.LanguageCode;
        bool relabel = !string.Equals(language, _language, StringComparison.Ordinal);
        _language = language;
        System.Globalization.CultureInfo culture = Culture();
        if (_title is not null)
        {
            DivuvoHudPanelLook.Write(_title, ReferenceUiText.T("world").ToUpper(culture));
        }

        foreach ((TextLabel heading, string key) in _headings)
        {
            DivuvoHudPanelLook.Write(heading, ReferenceUiText.T(key).ToUpper(culture));
            PlaceSectionRule(heading);
        }

        // A world without air has no storm: its card is not there at all.
        if (_buttons[StormCard] is { } stormButton && stormButton.GameObject.ActiveSelf == s.StormAbsent)
        {
            stormButton.GameObject.SetActive(!s.StormAbsent);
        }

        for (int card = 0; card < CardCount; card++)
        {
            if (_buttons[card] is not { } button)
            {
                continue;
            }

            (bool active, bool pending) = StateOf(card, s);
            string? status = active && card >= BigWaveCard ? ReferenceUiText.Variant("active", _keys[card]) : pending ? ReferenceUiText.T("pending") : null;
            string text = Text(_keys[card], status);
            if (relabel || !string.Equals(text, _texts[card], StringComparison.Ordinal))
            {
                _texts[card] = text;
                if (_labels[card] is { } label)
                {
                    label.Text = text;
                }
            }

            bool enabled = CardEnabled(card, s, active, pending);
            if (button.Interactable != enabled)
            {
                button.Interactable = enabled;
            }

            if (_labels[card] is { } nameLabel)
            {
                DivuvoHudPanelLook.Colour(nameLabel, !active && !pending && !enabled ? DivuvoHudSkin.Muted : active ? DivuvoHudSkin.Yellow : UiColor.White);
            }

            byte look = active ? (byte)2 : pending ? (byte)1 : (byte)0;
            _looks[card] = look;
            if (_tints[card] is { } tint)
            {
                UiColor wanted = look switch { 2 => DivuvoHudSkin.GlassChosen, 1 => DivuvoHudSkin.GlassWaiting, _ => new UiColor(1f, 1f, 1f, 0f) };
                if (tint.Color != wanted)
                {
                    tint.Color = wanted;
                }
            }

            if (_pictures[card] is { } picture)
            {
                UiColor ink = new(1f, 1f, 1f, active || pending || enabled ? 1f : 0.45f);
                if (picture.Color != ink)
                {
                    picture.Color = ink;
                }
            }
        }
    }

    /// <summary>Whether a card takes a press now: the world's controls are there, the card's choice is not already in
    /// force and nothing is on its way.</summary>
    public static bool CardEnabled(int card, in DivuvoHudEnvironmentState s, bool active, bool pending)
    {
        if (active || pending || !s.ControlsAvailable)
        {
            return false;
        }

        return card switch
        {
            CalmSeaCard or RegularSeaCard => s.PresetCommandsAvailable && !s.HasPendingConfiguration,
            AutomaticTimeCard => s.DaylightControlsAvailable,
            DayCard or NightCard => s.ManualTimeAvailable,
            _ => s.ManualEventsAvailable && (card != StormCard || s.StormReady),
        };
    }

    /// <summary>A card's name in capitals, with its status under it in a smaller size.</summary>
    public static string Text(string key, string? status)
    {
        System.Globalization.CultureInfo culture = Culture();
        string name = ReferenceUiText.T(key).ToUpper(culture);
        return status is null ? name : name + "\n<size=70%>" + status.ToUpper(culture) + "</size>";
    }

    private static System.Globalization.CultureInfo Culture()
    {
        try
        {
            return System.Globalization.CultureInfo.GetCultureInfo(ReferenceUiText.LanguageCode);
        }
        catch (System.Globalization.CultureNotFoundException)
        {
            return System.Globalization.CultureInfo.InvariantCulture;
        }
    }

    /// <summary>Whether the card's choice is in force (or its event runs) and whether it is on its way. A sea card
    /// goes by the sea's wind and swell, not by the preset that set them: any other sea chooses neither card.</summary>
    public static (bool Active, bool Pending) StateOf(int card, in DivuvoHudEnvironmentState s)
    {
        float t = Math.Clamp(float.IsFinite(s.TimeOfDay) ? s.TimeOfDay : 0.5f, 0f, 1f);
        float pt = Math.Clamp(float.IsFinite(s.PendingTimeOfDay) ? s.PendingTimeOfDay : t, 0f, 1f);
        bool seaOnItsWay = s.HasPendingConfiguration && s.PendingSeaMode != s.ActiveSeaMode;
        bool clockOnItsWay = s.HasPendingConfiguration && !s.DaylightCyclePending && (s.DaylightCycleActive || MathF.Abs(pt - t) > 0.001f);
        return card switch
        {
            CalmSeaCard => (s.ActiveSeaMode == DivuvoHudSeaMode.Calm, seaOnItsWay && s.PendingSeaMode == DivuvoHudSeaMode.Calm),
            RegularSeaCard => (s.ActiveSeaMode == DivuvoHudSeaMode.Regular, seaOnItsWay && s.PendingSeaMode == DivuvoHudSeaMode.Regular),
            AutomaticTimeCard => (s.DaylightCycleActive, s.HasPendingConfiguration && s.DaylightCyclePending && !s.DaylightCycleActive),
            DayCard => (!s.DaylightCycleActive && t >= 0.5f, clockOnItsWay && pt >= 0.5f),
            NightCard => (!s.DaylightCycleActive && t < 0.5f, clockOnItsWay && pt < 0.5f),
            BigWaveCard => (s.RogueWaveActive, s.PendingEvent == DivuvoHudEnvironmentEvent.RogueWave),
            StormCard => (s.StormActive, s.PendingEvent == DivuvoHudEnvironmentEvent.Storm),
            TsunamiCard => (s.TsunamiActive, s.PendingEvent == DivuvoHudEnvironmentEvent.Tsunami),
            _ => (false, false),
        };
    }
}
