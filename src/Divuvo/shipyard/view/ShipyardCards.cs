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
    private readonly DivuvoUiAssetCatalog _catalog;

    /// <summary>The tutorial's pages in order; the number of entries is the page count.</summary>
    public static readonly string[] TutorialKinds = ["yard", "kit", "drop", "parts", "sea"];

    private static readonly UiColor CardBack = new(7 / 255f, 22 / 255f, 35 / 255f, 0.97f);
    private static readonly UiColor GlassLine = new(1, 1, 1, 0.16f);
    private static readonly UiColor Select = new(0f, 0.86f, 0.94f, 1f);

    private readonly List<Image> _tutDots = [];
    private readonly List<(RectTransform Rt, TextLabel Text, string Key)> _helpSamples = [];
    private RectTransform? _cardsRoot, _tut, _card, _art, _helpRoot, _helpPanel, _tutSkip;
    private RawImage? _chevLeft, _chevRight;
    private Image? _chevLeftDisc, _chevRightDisc;
    private TextLabel? _tutStep, _tutTitle, _tutText, _tutSkipText;
    private TextLabel? _helpTitle, _helpGestures, _helpHints, _helpSamplesTitle;
    private (RectTransform Rt, TextLabel Text) _helpTutorial, _helpHand, _helpShelf, _helpOk;
    private bool _tutorialSeen;
    private int _tutPage;
    private double _tutT0;
    private double _tutorialOpenMs = -1;

    internal ShipyardCards(DivuvoShipyardView view, ShipyardShelf shelf, DivuvoUiAssetCatalog catalog)
    {
        _v = view;
        _shelf = shelf;
        _catalog = catalog;
    }

    internal bool BoardHelpOpen => _helpRoot is { } h && h.GameObject.ActiveSelf;

    internal bool TutorialOpen => _tut is { } t && t.GameObject.ActiveSelf;

    /// <summary>A card of the board is open: the help, the tutorial or the rent card.</summary>
    internal bool ModalOpen => _v.Rent.RentCardOpen || BoardHelpOpen || TutorialOpen;

    /// <summary>The tutorial was closed once (kept in the yard settings); an unseen one opens with the screen.</summary>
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

    internal IReadOnlyList<RectTransform> HelpSamplePills => _helpSamples.ConvertAll(s => s.Rt);

    /// <summary>How long the first opening of the tutorial took (its pictures painted), in ms; −1 before.</summary>
    public double TutorialFirstOpenMs => _tutorialOpenMs;

    internal IEnumerable<string> BuildCards(RectTransform root)
    {
        FontAsset regular = _catalog.GetFontAsset(bold: false);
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
        Image plate = _card.GameObject.AddComponent<Image>();
        _v.Chrome.Sliced(plate, CardBack);
        plate.RaycastTarget = false;
        _art = Node("Art", _card);
        _art.GameObject.AddComponent<RectMask>();
        BuildArt(_art);
        _tutStep = _v.Chrome.Label("Step", _card, Select, 31.5f);
        _tutStep.Alignment = TextAlignment.Left;
        _tutTitle = _v.Chrome.Label("Title", _card, UiColor.White, 51);
        _tutTitle.Alignment = TextAlignment.Left;
        _tutText = _v.Chrome.Label("Text", _card, ShipyardChrome.Fg, 42);
        _tutText.Font = regular;
        _tutText.Alignment = TextAlignment.TopLeft;
        _tutText.EnableWordWrapping = true;
        _tutText.FontSizeMin = 30;
        for (int i = 0; i < TutorialKinds.Length; i++)
        {
            RectTransform dot = Node("Dot " + i.ToString(CultureInfo.InvariantCulture), _card);
            Image d = dot.GameObject.AddComponent<Image>();
            _v.Chrome.Sliced(d, new UiColor(1, 1, 1, 0.25f));
            d.RaycastTarget = false;
            _tutDots.Add(d);
        }

        _tutSkip = Node("Skip", _card);
        Image hit = _tutSkip.GameObject.AddComponent<Image>();
        hit.Color = new UiColor(1, 1, 1, 0);
        hit.RaycastTarget = true;
        var skip = _tutSkip.GameObject.AddComponent<ShipyardPress>();
        skip.TargetGraphic = hit;
        skip.Pressed = () =>
        {
            Cue(DivuvoUiCue.Tap);
            CloseTutorial();
        };
        _tutSkipText = _v.Chrome.Label("Text", _tutSkip, ShipyardChrome.Dim, 37.5f);
        _tutSkipText.Alignment = TextAlignment.Right;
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
        Image panel = _helpPanel.GameObject.AddComponent<Image>();
        _v.Chrome.Sliced(panel, new UiColor(7 / 255f, 22 / 255f, 35 / 255f, 0.96f));
        panel.RaycastTarget = true;
        _helpTitle = _v.Chrome.Label("Title", _helpPanel, UiColor.White, 45);
        _helpTitle.Alignment = TextAlignment.TopLeft;
        _helpGestures = Paragraph("Gestures", regular);
        _helpHints = Paragraph("Hints", regular);
        _helpSamplesTitle = _v.Chrome.Label("Samples Title", _helpPanel, ShipyardChrome.Dim, 33);
        _helpSamplesTitle.Alignment = TextAlignment.Left;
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
            (RectTransform rt, TextLabel text) = Pill("Sample " + i.ToString(CultureInfo.InvariantCulture), false, () => _v.LoadSample(n));
            _helpSamples.Add((rt, text, Samples[i].Key));
        }

        _helpRoot.GameObject.SetActive(false);
        yield return "cards";
    }

    private TextLabel Paragraph(string name, FontAsset regular)
    {
        TextLabel label = _v.Chrome.Label(name, _helpPanel!, ShipyardChrome.Fg, 39);
        label.Font = regular;
        label.Alignment = TextAlignment.TopLeft;
        label.EnableWordWrapping = true;
        label.EnableAutoSizing = false;
        label.Overflow = TextOverflow.Overflow;
        return label;
    }

    /// <summary>A rounded key with a word on the help panel: primary in the select blue, secondary in glass.</summary>
    private (RectTransform Rt, TextLabel Text) Pill(string name, bool primary, Action pressed)
    {
        RectTransform rt = Node("Pill " + name, _helpPanel!);
        Image plate = rt.GameObject.AddComponent<Image>();
        _v.Chrome.Sliced(plate, primary ? ShipyardChrome.On : new UiColor(1, 1, 1, 0.1f));
        var press = rt.GameObject.AddComponent<ShipyardPress>();
        press.TargetGraphic = plate;
        press.TapOnUp = true;
        press.Pressed = () =>
        {
            Cue(DivuvoUiCue.Tap);
            pressed();
        };
        TextLabel text = _v.Chrome.Label("Text", rt, UiColor.White, 36);
        Stretch(text.RectTransform);
        return (rt, text);
    }

    /// <summary>A page arrow: a faint disc with the chevron icon, drawn on the veil and never hit itself.</summary>
    private (RawImage Icon, Image Disc) Chevron(string name, string icon)
    {
        RectTransform rt = Node("Chevron " + name, _tut!);
        Image disc = rt.GameObject.AddComponent<Image>();
        _v.Chrome.Sliced(disc, new UiColor(1, 1, 1, 0.1f));
        disc.RaycastTarget = false;
        RectTransform irt = Node("Icon", rt);
        Place(irt, 36, 36, 84, 84);
        RawImage glyph = irt.GameObject.AddComponent<RawImage>();
        glyph.RaycastTarget = false;
        glyph.Texture = _v.Chrome.Icon(icon);
        glyph.Color = UiColor.White;
        return (glyph, disc);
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
        foreach ((RectTransform _, TextLabel text, string key) in _helpSamples)
        {
            text.Text = T(key);
        }

        if (BoardHelpOpen)
        {
            LayoutHelp();
        }
    }

    private float TextHeight(TextLabel label, float width) => label.GetPreferredValues(label.Text, width, float.PositiveInfinity).Y;

    private float PillWidth((RectTransform Rt, TextLabel Text) pill) => ShipyardChrome.Measure(pill.Text, pill.Text.Text) + 90;

    private void LayoutHelp()
    {
        if (_helpPanel is null || _v.Root is null)
        {
            return;
        }

        UiRect canvas = _v.Root.Rect;
        float tw = ShipyardCardsLayout.PanelWidth(canvas.Width) - 108;
        float h1 = TextHeight(_helpTitle!, tw), h2 = TextHeight(_helpGestures!, tw), h3 = TextHeight(_helpHints!, tw);
        (RectTransform Rt, TextLabel Text)[] setting = [_helpTutorial, _helpHand, _helpShelf];
        Span<float> widths = stackalloc float[setting.Length];
        for (int i = 0; i < setting.Length; i++)
        {
            widths[i] = PillWidth(setting[i]);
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
            sampleWidths[i] = PillWidth((_helpSamples[i].Rt, _helpSamples[i].Text));
        }

        Span<(float X, int Row)> samples = stackalloc (float, int)[_helpSamples.Count];
        ShipyardCardsLayout.SampleRows(p, sampleWidths, samples);
        float line = t - 141 - 58;
        for (int i = 0; i < _helpSamples.Count; i++)
        {
            Place(_helpSamples[i].Rt, samples[i].X, line - samples[i].Row * ShipyardCardsLayout.PillRow - ShipyardCardsLayout.PillH, sampleWidths[i], ShipyardCardsLayout.PillH);
        }

        float ok = PillWidth(_helpOk);
        Place(_helpOk.Rt, p - 54 - ok, 54, ok, ShipyardCardsLayout.PillH);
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
