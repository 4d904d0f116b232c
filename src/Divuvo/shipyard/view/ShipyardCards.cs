using System.Globalization;
using System.Numerics;
using Divuvo.Audio;
using Divuvo.Engine.Logging;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Localisation;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.Store;
using Divuvo.UI;
using static Divuvo.Shipyard.View.DivuvoShipyardView;
using static Divuvo.Shipyard.View.ShipyardNodes;

namespace Divuvo.Shipyard.View;

// Two cards over the board: the help panel of the top bar's help key (how the yard is used, three setting pills and
// the four samples) and the five-page tutorial it opens, each page with a small animated picture. Pages turn by a
// sideways drag or by a tap on either half of the screen; Skip (Start on the last page) closes the tutorial, and a
// closed tutorial is remembered as seen.
//
// The cards are a part of the shipyard screen: they own their nodes, pages and pictures, and take from the screen the
// settings they change (the tutorial seen, left-handed), the samples and the shared helpers.
internal sealed partial class ShipyardCards
{
    private readonly DivuvoShipyardView _v;
    private readonly ShipyardShelf _shelf;

    /// <summary>The tutorial's pages in order; the number of entries is the page count.</summary>
    public static readonly string[] TutorialKinds = ["yard", "kit", "drop", "parts", "sea"];

    /// <summary>The words for where the sea screen's yard stand sits, by its placement: top, left, by the pause.</summary>
    public static readonly string[] StandPlaceKeys = ["shipyard_stand_top", "shipyard_stand_left", "shipyard_stand_topleft"];

    private static readonly UiColor CardBack = new(15 / 255f, 42 / 255f, 62 / 255f, 1);
    private static readonly UiColor CardLine = new(1, 1, 1, 0.16f);

    /// <summary>The corners of the tutorial card and of the help panel.</summary>
    private const float CardRadius = 60, PanelRadius = 54;

    private readonly List<Image> _tutDots = [];
    private readonly List<(ShipyardPill Pill, string Key)> _helpSamples = [];
    private RectTransform? _cardsRoot, _tut, _card, _art, _helpRoot, _helpPanel, _tutSkip;
    private Image? _chevLeft, _chevRight;
    private Image? _chevLeftDisc, _chevRightDisc;
    private TextLabel? _tutStep, _tutTitle, _tutText, _tutSkipText;
    private TextLabel? _helpTitle, _helpGestures, _helpHints, _helpSamplesTitle;
    private ShipyardPill _helpTutorial, _helpHand, _helpShelf, _helpOk;
    private bool _tutorialSeen;
    private int _tutPage;
    private double _tutT0;
    private double _tutorialOpenMs = -1;

    internal ShipyardCards(DivuvoShipyardView view, ShipyardShelf shelf)
    {
        _v = view;
        _shelf = shelf;
    }

    /// <summary>The cards stay over everything else the screen shows (the loupe and the chrome).</summary>
    internal void KeepOnTop()
    {
        if (_cardsRoot is { } cards && cards.Parent is { } parent && parent.ChildCount > 0 && parent.GetChild(parent.ChildCount - 1) != cards)
        {
            cards.SetAsLastSibling();
        }
    }

    internal bool BoardHelpOpen => _helpRoot is { } h && h.GameObject.ActiveSelf;

    internal bool TutorialOpen => _tut is { } t && t.GameObject.ActiveSelf;

    /// <summary>A card of the board is open: the help, the tutorial or the rent card.</summary>
    internal bool ModalOpen => _v.Rent.RentCardOpen || BoardHelpOpen || TutorialOpen;

    /// <summary>The yard was seen once (kept in the yard settings): its first showing on the board starts the hand hint.</summary>
    internal bool TutorialSeen
    {
        get => _tutorialSeen;
        set => _tutorialSeen = value;
    }

    internal int TutorialPage => _tutPage;

    internal RectTransform? HelpPanel => _helpPanel;

    internal RectTransform? TutorialCard => _card;

    internal RectTransform? TutorialSkip => _tutSkip;

    internal RectTransform? TutorialLeftArrow => _chevLeftDisc?.RectTransform;

    internal RectTransform? TutorialRightArrow => _chevRightDisc?.RectTransform;

    internal string TutorialStepText => _tutStep?.Text ?? "";

    internal string TutorialTitleText => _tutTitle?.Text ?? "";

    internal string TutorialSkipText => _tutSkipText?.Text ?? "";

    internal RectTransform? HelpTutorialPill => _helpTutorial.Rt;

    internal RectTransform? HelpOkPill => _helpOk.Rt;

    internal IReadOnlyList<RectTransform> HelpSettingPills => [_helpTutorial.Rt, _helpHand.Rt, _helpShelf.Rt];

    internal IReadOnlyList<RectTransform> HelpSamplePills => _helpSamples.ConvertAll(s => s.Pill.Rt);

    /// <summary>How long the first opening of the tutorial took (its pictures painted), in ms; −1 before.</summary>
    public double TutorialFirstOpenMs => _tutorialOpenMs;

    internal IEnumerable<string> BuildCards(RectTransform root)
    {
        _cardsRoot = Node("Cards", root);
        Stretch(_cardsRoot);
        _tut = Node("Tutorial", _cardsRoot);
        Stretch(_tut);
        Image veil = _tut.GameObject.AddComponent<Image>();
        veil.Color = new UiColor(4 / 255f, 14 / 255f, 22 / 255f, 0.72f);
        veil.RaycastTarget = true;
        var swipe = _tut.GameObject.AddComponent<ShipyardSwipe>();
        swipe.Turn = d =>
        {
            Cue(DivuvoUiCue.Tap);
            TutorialGo(d);
        };
        swipe.ScreenWidth = () => _v.Root is not { } canvas ? float.PositiveInfinity : _v.Board.CanvasToScreen(new Vector2(canvas.Rect.Width, 0)).X;
        (_chevLeft, _chevLeftDisc) = Chevron("Left", "chev-l");
        (_chevRight, _chevRightDisc) = Chevron("Right", "chev-r");

        _card = Node("Card", _tut);
        Stretch(_v.Elements.PlateImage(_card, "Plate", CardBack, CardRadius, raycast: false).RectTransform);
        _v.Elements.LineImage(_card, CardLine, CardRadius);
        _art = Node("Art", _card);
        _art.GameObject.AddComponent<RectMask>();
        BuildArt(_art);
        _tutStep = _v.Elements.Label(_card, bold: true, 31.5f, ShipyardChrome.Select, TextAlignment.Left);
        _tutTitle = _v.Elements.Label(_card, bold: true, 51, UiColor.White, TextAlignment.Left);
        _tutText = _v.Elements.Label(_card, bold: false, 42, ShipyardChrome.Fg, TextAlignment.TopLeft);
        _tutText.EnableWordWrapping = true;
        _tutText.FontSizeMin = 30;
        for (int i = 0; i < TutorialKinds.Length; i++)
        {
            _tutDots.Add(_v.Elements.PlateImage(_card, "Dot " + i.ToString(CultureInfo.InvariantCulture), new UiColor(1, 1, 1, 0.25f), 10, raycast: false));
        }

        _tutSkip = Node("Skip", _card);
        Image hit = _tutSkip.GameObject.AddComponent<Image>();
        hit.Color = new UiColor(1, 1, 1, 0);
        hit.RaycastTarget = true;
        ShipyardElements.Press(_tutSkip.GameObject, hit, () =>
        {
            Cue(DivuvoUiCue.Tap);
            CloseTutorial();
        }, -1, expand: true);
        _tutSkipText = _v.Elements.Label(_tutSkip, bold: true, 37.5f, ShipyardChrome.Dim, TextAlignment.Right);
        Stretch(_tutSkipText.RectTransform);
        _tut.GameObject.SetActive(false);
        yield return "cards";

        _helpRoot = Node("Help", _cardsRoot);
        Stretch(_helpRoot);
        Image dim = _helpRoot.GameObject.AddComponent<Image>();
        dim.Color = new UiColor(0, 0, 0, 0.35f);
        dim.RaycastTarget = true;
        _helpRoot.GameObject.AddComponent<ShipyardSwipe>().Tap = CloseHelp;
        _helpPanel = Node("Panel", _helpRoot);
        Stretch(_v.Elements.PlateImage(_helpPanel, "Plate", new UiColor(7 / 255f, 22 / 255f, 35 / 255f, 0.96f), PanelRadius, raycast: true).RectTransform);
        _v.Elements.LineImage(_helpPanel, ShipyardChrome.GlassLine, PanelRadius);
        _helpTitle = _v.Elements.Label(_helpPanel, bold: true, 45, UiColor.White, TextAlignment.TopLeft);
        _helpGestures = Paragraph("Gestures");
        _helpHints = Paragraph("Hints");
        _helpSamplesTitle = _v.Elements.Label(_helpPanel, bold: true, 33, ShipyardChrome.Dim, TextAlignment.Left);
        yield return "cards";

        _helpTutorial = Pill("Tutorial", true, () =>
        {
            CloseHelp();
            OpenTutorial();
        });
        _helpHand = Pill("Hand", false, () =>
        {
            _v.Lefty = !_v.Lefty;
            RefreshCardTexts();
            _v.Chrome.Layout(false);
            _v.Chrome.SyncBars();
            LayoutHelp();
            _v.SaveIn(SaveDelay);
        });
        _helpShelf = Pill("Shelf", false, () =>
        {
            _shelf.InRow = !_shelf.InRow;
            RefreshCardTexts();
            LayoutHelp();
        });
        _helpOk = Pill("Ok", true, CloseHelp);
        yield return "cards";

        for (int i = 0; i < Samples.Length; i++)
        {
            int n = i;
            // A sample plays its own Confirm cue: a tap before it would sound twice for one press.
            _helpSamples.Add((Pill("Sample " + i.ToString(CultureInfo.InvariantCulture), false, () => _v.LoadSample(n), tap: false), Samples[i].Key));
        }

        _helpRoot.GameObject.SetActive(false);
        yield return "cards";
    }

    private TextLabel Paragraph(string name)
    {
        TextLabel label = _v.Elements.Label(_helpPanel!, bold: false, 39, ShipyardChrome.Fg, TextAlignment.TopLeft);
        label.GameObject.Name = name;
        label.EnableWordWrapping = true;
        label.EnableAutoSizing = false;
        label.Overflow = TextOverflow.Overflow;
        return label;
    }

    /// <summary>A pill of the help panel, named for what it does, playing the tap cue first unless its action has a
    /// cue of its own. It fires when the finger lifts: the card it opens must not take the rest of the same touch.</summary>
    private ShipyardPill Pill(string name, bool primary, Action pressed, bool tap = true)
    {
        ShipyardPill pill = _v.Elements.Pill(_helpPanel!, primary, () =>
        {
            if (tap)
            {
                Cue(DivuvoUiCue.Tap);
            }

            pressed();
        });
        pill.Rt.GameObject.Name = "Pill " + name;
        pill.Rt.GameObject.GetComponent<ShipyardPress>()!.TapOnUp = true;
        return pill;
    }

    /// <summary>A page arrow, named for its side: the disc, and its chevron whose brightness says whether the page
    /// can turn that way.</summary>
    private (Image Icon, Image Disc) Chevron(string name, string icon)
    {
        Image disc = _v.Elements.Chevron(_tut!, icon);
        disc.GameObject.Name = "Chevron " + name;
        return (disc.RectTransform.Find("Icon")!.GameObject.GetComponent<Image>()!, disc);
    }

    /// <summary>The help key of the top bar: closes the help when it is open, else opens it.</summary>
    internal void HelpKeyPressed()
    {
        if (BoardHelpOpen)
        {
            CloseHelp();
        }
        else
        {
            OpenHelp();
        }
    }

    internal void OpenHelp()
    {
        if (_helpRoot is null)
        {
            return;
        }

        _v.DropTool();
        RefreshCardTexts();
        _helpRoot.GameObject.SetActive(true);
        _cardsRoot!.SetAsLastSibling();
        LayoutHelp();
    }

    internal void CloseHelp() => _helpRoot?.GameObject.SetActive(false);

    internal void OpenTutorial()
    {
        if (_tut is null)
        {
            return;
        }

        _v.DropTool();
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        bool first = _picTitanic is null;
        EnsureTutorialPictures();
        _tutPage = 0;
        _tut.GameObject.SetActive(true);
        _cardsRoot!.SetAsLastSibling();
        ShowTutorialPage();
        if (first)
        {
            _tutorialOpenMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_SHIPYARD_TUTORIAL first_open_ms={0:0.0}", _tutorialOpenMs));
        }
    }

    private void ShowTutorialPage()
    {
        _tutT0 = Now;
        RefreshCardTexts();
        LayoutTutorial();
        UpdateCards(Now);
    }

    /// <summary>Turns the page by <paramref name="d"/>; forward on the last page closes the tutorial. Back on the
    /// first page stays there and plays its picture again.</summary>
    internal void TutorialGo(int d)
    {
        if (d > 0 && _tutPage >= TutorialKinds.Length - 1)
        {
            CloseTutorial();
            return;
        }

        _tutPage = Math.Clamp(_tutPage + d, 0, TutorialKinds.Length - 1);
        ShowTutorialPage();
    }

    /// <summary>Hides the tutorial; it counts as seen from now on.</summary>
    internal void CloseTutorial()
    {
        _tut?.GameObject.SetActive(false);
        _tutorialSeen = true;
        _v.SaveIn(SaveDelay);
    }

    /// <summary>Every text of both cards in the current language.</summary>
    private void RefreshCardTexts()
    {
        if (_tut is null)
        {
            return;
        }

        int n = TutorialKinds.Length;
        string step = string.Format(CultureInfo.InvariantCulture, T("shipyard_tut_step"), _tutPage + 1, n);
        _tutStep!.Text = ReferenceUiText.Upper(step) ?? step;
        string page = (_tutPage + 1).ToString(CultureInfo.InvariantCulture);
        _tutTitle!.Text = T("shipyard_tut" + page + "_title");
        _tutText!.Text = T("shipyard_tut" + page + "_text");
        _tutSkipText!.Text = T(_tutPage == n - 1 ? "shipyard_start" : "shipyard_skip");
        for (int i = 0; i < _tutDots.Count; i++)
        {
            _tutDots[i].Color = new UiColor(1, 1, 1, i == _tutPage ? 1 : 0.25f);
        }

        _chevLeftDisc!.Color = new UiColor(1, 1, 1, _tutPage == 0 ? 0.03f : 0.1f);
        _chevLeft!.Color = new UiColor(1, 1, 1, _tutPage == 0 ? 0.3f : 1f);
        if (_helpRoot is null)
        {
            return;
        }

        _helpTitle!.Text = T("shipyard");
        _helpGestures!.Text = T("shipyard_help_gestures");
        _helpHints!.Text = T("shipyard_help_hints");
        string samples = T("shipyard_samples");
        _helpSamplesTitle!.Text = ReferenceUiText.Upper(samples) ?? samples;
        _helpTutorial.Text.Text = T("shipyard_tutorial");
        _helpHand.Text.Text = T(_v.Lefty ? "shipyard_left_handed" : "shipyard_right_handed");
        _helpShelf.Text.Text = string.Format(CultureInfo.InvariantCulture, T("shipyard_shelf_place"), T(_shelf.InRow ? "shipyard_shelf_row" : "shipyard_shelf_apart"));
        _helpOk.Text.Text = T("shipyard_got_it");
        foreach ((ShipyardPill sample, string key) in _helpSamples)
        {
            sample.Text.Text = T(key);
        }

        if (BoardHelpOpen)
        {
            LayoutHelp();
        }
    }

    private static float TextHeight(TextLabel label, float width) => ShipyardElements.TextHeight(label, label.Text, width);

    private void LayoutHelp()
    {
        if (_helpPanel is null || _v.Root is null)
        {
            return;
        }

        UiRect canvas = _v.Root.Rect;
        float tw = ShipyardCardsLayout.PanelWidth(canvas.Width) - 108;
        float h1 = TextHeight(_helpTitle!, tw), h2 = TextHeight(_helpGestures!, tw), h3 = TextHeight(_helpHints!, tw);
        ShipyardPill[] setting = [_helpTutorial, _helpHand, _helpShelf];
        Span<float> widths = stackalloc float[setting.Length];
        for (int i = 0; i < setting.Length; i++)
        {
            widths[i] = ShipyardElements.PillWidth(setting[i]);
        }

        Span<(float X, int Row)> placed = stackalloc (float, int)[setting.Length];
        (float x, float y, float p, float ph, int rows) = ShipyardCardsLayout.Help(canvas.Width, canvas.Height, h1, h2, h3, widths, placed);
        Place(_helpPanel, x, y, p, ph);
        float top = ph - 54;
        Place(_helpTitle!.RectTransform, 54, top - h1, tw, h1);
        float g = top - h1 - 24 - h2;
        Place(_helpGestures!.RectTransform, 54, g, tw, h2);
        float hints = g - 18 - h3;
        Place(_helpHints!.RectTransform, 54, hints, tw, h3);
        float t = hints - 30;
        for (int i = 0; i < setting.Length; i++)
        {
            Place(setting[i].Rt, placed[i].X, t - placed[i].Row * ShipyardCardsLayout.PillRow - ShipyardCardsLayout.PillH, widths[i], ShipyardCardsLayout.PillH);
        }

        t -= (rows - 1) * ShipyardCardsLayout.PillRow;
        Place(_helpSamplesTitle!.RectTransform, 54, t - 141 - 40, tw, 40);
        Span<float> sampleWidths = stackalloc float[_helpSamples.Count];
        for (int i = 0; i < _helpSamples.Count; i++)
        {
            sampleWidths[i] = ShipyardElements.PillWidth(_helpSamples[i].Pill);
        }

        Span<(float X, int Row)> samples = stackalloc (float, int)[_helpSamples.Count];
        ShipyardCardsLayout.SampleRows(p, sampleWidths, samples);
        float line = t - 141 - 58;
        for (int i = 0; i < _helpSamples.Count; i++)
        {
            Place(_helpSamples[i].Pill.Rt, samples[i].X, line - samples[i].Row * ShipyardCardsLayout.PillRow - ShipyardCardsLayout.PillH, sampleWidths[i], ShipyardCardsLayout.PillH);
        }

        ShipyardElements.LayoutPill(_helpOk, 0, 54, out float ok);
        Place(_helpOk.Rt, p - 54 - ok, 54, ok, ShipyardElements.PillH);
        _cardsLaidFor = new Vector2(canvas.Width, canvas.Height);
    }

    private void LayoutTutorial()
    {
        if (_card is null || _v.Root is null)
        {
            return;
        }

        UiRect canvas = _v.Root.Rect;
        float w = canvas.Width, h = canvas.Height;
        float iw = Math.Min(w - 450, 1500) - 96;
        (float x, float y, float c, float ch, float a, float b) = ShipyardCardsLayout.Tutorial(w, h, TextHeight(_tutText!, iw));
        Place(_card, x, y, c, ch);
        Place(_art!, 48, ch - 42 - a, iw, a);
        float y0 = ch - 42 - a - 24;
        Place(_tutStep!.RectTransform, 48, y0 - 36, iw, 36);
        Place(_tutTitle!.RectTransform, 48, y0 - 54 - 60, iw, 60);
        Place(_tutText!.RectTransform, 48, y0 - 54 - 78 - b, iw, b);
        float dx = 48;
        for (int i = 0; i < _tutDots.Count; i++)
        {
            float dw = i == _tutPage ? 54 : 21;
            Place(_tutDots[i].RectTransform, dx, 61, dw, 21);
            dx += dw + 18;
        }

        float sw = ShipyardChrome.Measure(_tutSkipText, _tutSkipText!.Text) + 30;
        Place(_tutSkip!, c - 48 - sw, 30, sw, 72);
        Place(_chevLeftDisc!.RectTransform, 48, h / 2 - 78, 156, 156);
        Place(_chevRightDisc!.RectTransform, w - 48 - 156, h / 2 - 78, 156, 156);
        _cardsLaidFor = new Vector2(w, h);
    }
}
