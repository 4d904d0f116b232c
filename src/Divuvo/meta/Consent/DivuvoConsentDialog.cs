using System.Text;
using Divuvo.Engine.Core;
using Divuvo.Localisation;
using Divuvo.Memory;
using Divuvo.Meta.Ads;
using Divuvo.Platform.Tolvane;
using Raylib_cs;

namespace Divuvo.Meta.Consent;

/// <summary>The consent question as a small window the game draws over everything. It is the desktop's form for
/// both askers: the host's own consent attempt (first start; Escape answers "don't allow") and the publisher SDK's
/// update-consent form that the settings row opens (Escape closes it and keeps the answer). Its title is the SDK's
/// privacy popup header, and its two links open the popup's description on a second page. Update reads the pointer,
/// Draw only paints.</summary>
public sealed class DivuvoConsentDialog : IFrameDrawer
{
    private const float Width = 560, QuestionHeight = 290, LinkGap = 28;
    private const float BodyTop = 50, BodySize = 15, BodyLineSpacing = 1.3f;

    private readonly EngineApp _app;
    private readonly DivuvoLocalConsentProvider _provider;
    private readonly Func<DivuvoTolvanePrivacyPolicy?> _privacy;
    private readonly List<string> _lines = new();
    private string? _wrappedText;
    private float _wrappedWidth;
    private int _wrappedSize;
    private bool _open;
    private bool _options;
    private bool _infoPage;
    private bool _collectorPaused;
    private System.Runtime.GCLatencyMode _collectorMode;

    public DivuvoConsentDialog(EngineApp app, DivuvoLocalConsentProvider provider, Func<DivuvoTolvanePrivacyPolicy?> privacy)
    {
        _app = app;
        _provider = provider;
        _privacy = privacy;
        _app.RegisterDrawer(this);
    }

    /// <summary>The dialog's areas in screen pixels, top-left origin.</summary>
    public readonly record struct Areas(Rectangle Panel, Rectangle Allow, Rectangle Refuse, Rectangle Privacy, Rectangle Terms, Rectangle Back);

    public int DrawOrder => DivuvoStubRewardedAdProvider.DrawLayer + 1;

    public bool Open => _open;

    /// <summary>The dialog was opened by the settings row (the SDK's update-consent form).</summary>
    public bool ShowsOptions => _open && _options;

    /// <summary>The privacy description page is shown instead of the question.</summary>
    public bool ShowsDescription => _open && _infoPage;

    public static Areas Layout(int screenWidth, int screenHeight)
    {
        float s = DivuvoStubRewardedAdProvider.ScaleFor(screenHeight);
        float w = Math.Min(Width * s, screenWidth - 20);
        float h = Math.Min(QuestionHeight * s, screenHeight - 20);
        var panel = new Rectangle((screenWidth - w) / 2, (screenHeight - h) / 2, w, h);
        float bw = (w - 60 * s) / 2;
        float by = panel.Y + h - 60 * s;
        float linkY = by - LinkGap * s - 8 * s;
        float lw = (w - 60 * s) / 2;
        return new Areas(panel,
            new Rectangle(panel.X + 20 * s, by, bw, 40 * s),
            new Rectangle(panel.X + 40 * s + bw, by, bw, 40 * s),
            new Rectangle(panel.X + 20 * s, linkY, lw, LinkGap * s),
            new Rectangle(panel.X + 40 * s + lw, linkY, lw, LinkGap * s),
            new Rectangle(panel.X + (w - bw) / 2, by, bw, 40 * s));
    }

    /// <summary>The question page's panel: the full panel holds the long description page, while the question's few
    /// lines would leave a wide empty band over the links, so the panel's top comes down to just above the title.
    /// Only the top moves: the links and the buttons stay where the full layout puts them.</summary>
    public static Rectangle QuestionPanel(Areas areas, int bodyLines, float s)
    {
        float body = Math.Max(1, bodyLines) * BodySize * s * BodyLineSpacing;
        float top = areas.Privacy.Y - LinkGap * s / 2 - body - BodyTop * s;
        top = Math.Clamp(top, areas.Panel.Y, areas.Privacy.Y);
        return new Rectangle(areas.Panel.X, top, areas.Panel.Width, areas.Panel.Y + areas.Panel.Height - top);
    }

    /// <summary>The SDK's update-consent form: opens the dialog for the settings row. The SDK hears that it is on
    /// screen at once.</summary>
    public void OpenOptions()
    {
        if (_open)
        {
            return;
        }

        _options = true;
        _infoPage = false;
        SetOpen(true);
        _privacy()?.ReportFormShown();
    }

    public void Update()
    {
        bool wanted = _options || _provider.FormVisible;
        if (wanted != _open)
        {
            _infoPage = false;
            SetOpen(wanted);
        }

        if (!_open)
        {
            return;
        }

        if (_app.Input.GetKeyDown(KeyboardKey.Escape))
        {
            if (_infoPage)
            {
                _infoPage = false;
            }
            else if (_options)
            {
                CloseOptions();
            }
            else
            {
                _provider.Answer(false);
            }

            return;
        }

        if (!_app.Input.GetMouseButtonDown(MouseButton.Left))
        {
            return;
        }

        Areas areas = Layout(_app.ScreenWidth, _app.ScreenHeight);
        System.Numerics.Vector2 pointer = _app.Input.MousePositionTopLeft;
        if (_infoPage)
        {
            if (Raylib.CheckCollisionPointRec(pointer, areas.Back))
            {
                _infoPage = false;
            }
        }
        else if (Raylib.CheckCollisionPointRec(pointer, areas.Allow))
        {
            Answer(true);
        }
        else if (Raylib.CheckCollisionPointRec(pointer, areas.Refuse))
        {
            Answer(false);
        }
        else if (Raylib.CheckCollisionPointRec(pointer, areas.Privacy) || Raylib.CheckCollisionPointRec(pointer, areas.Terms))
        {
            _infoPage = true;
        }
    }

    private void Answer(bool allowed)
    {
        if (_options)
        {
            _provider.StoreAnswer(allowed);
            CloseOptions();
        }
        else
        {
            _provider.Answer(allowed);
        }
    }

    private void CloseOptions()
    {
        _options = false;
        _infoPage = false;
        SetOpen(_provider.FormVisible);
        _privacy()?.ReportFormClosed();
    }

    private void SetOpen(bool open)
    {
        if (open == _open)
        {
            return;
        }

        _open = open;
        if (open)
        {
            DivuvoOverlayScreen.Opened();
            // The first start's question waits on the player while the first ship loads behind it.
            if (!_options)
            {
                _collectorPaused = DivuvoCollectorPause.Begin(out _collectorMode);
            }
        }
        else
        {
            DivuvoOverlayScreen.Closed();
            DivuvoCollectorPause.End(_collectorPaused, _collectorMode);
            _collectorPaused = false;
        }
    }

    public void Draw()
    {
        if (!_open)
        {
            return;
        }

        int sw = _app.ScreenWidth;
        int sh = _app.ScreenHeight;
        float s = DivuvoStubRewardedAdProvider.ScaleFor(sh);
        Areas areas = Layout(sw, sh);
        IReadOnlyList<string> texts = _privacy()?.Texts ?? DivuvoTolvanePrivacyPolicy.EnglishTexts;
        var gold = new Color(255, 168, 31, 255);
        float bodyWidth = areas.Panel.Width - 40 * s;
        Rectangle panel = areas.Panel;
        string body = ReferenceUiText.T("consent_body");
        if (!_infoPage)
        {
            WrapOnce(body, bodyWidth, (int)(BodySize * s));
            panel = QuestionPanel(areas, _lines.Count, s);
        }

        Raylib.DrawRectangle(0, 0, sw, sh, new Color(0, 0, 0, 150));
        Raylib.DrawRectangleRec(panel, new Color(20, 32, 48, 250));
        Raylib.DrawRectangleLinesEx(panel, Math.Max(1, s), gold);
        int titleSize = (int)(20 * s);
        string title = _options ? ReferenceUiText.T("ad_consent") : Plain(texts[0]);
        DivuvoScreenFont.Draw(title, (int)(panel.X + 20 * s), (int)(panel.Y + 16 * s), titleSize, gold);
        float bodyTop = panel.Y + BodyTop * s;
        if (_infoPage)
        {
            // The description is long: it is drawn a size smaller, and cut where the panel ends.
            float bottom = areas.Back.Y - 8 * s;
            DrawWrapped(texts[1], panel.X + 20 * s, bodyTop, bodyWidth, (int)(12 * s), bottom);
            DrawButton(areas.Back, Plain(texts[5]), new Color(46, 120, 70, 255), s);
            return;
        }

        DrawWrapped(body, panel.X + 20 * s, bodyTop, bodyWidth, (int)(BodySize * s), areas.Privacy.Y);
        DrawLink(areas.Privacy, Plain(texts[3]), s);
        DrawLink(areas.Terms, Plain(texts[4]), s);
        DrawButton(areas.Allow, ReferenceUiText.T("consent_accept"), new Color(46, 120, 70, 255), s);
        DrawButton(areas.Refuse, ReferenceUiText.T("consent_refuse"), new Color(70, 78, 92, 255), s);
    }

    private static void DrawLink(Rectangle rect, string label, float s)
    {
        int size = (int)(14 * s);
        int width = Math.Min(DivuvoScreenFont.Measure(label, size), (int)rect.Width);
        int x = (int)(rect.X + (rect.Width - width) / 2);
        int y = (int)(rect.Y + (rect.Height - size) / 2);
        var blue = new Color(140, 200, 255, 255);
        DivuvoScreenFont.Draw(label, x, y, size, blue);
        Raylib.DrawRectangle(x, y + size + 1, width, Math.Max(1, (int)s), blue);
    }

    private static void DrawButton(Rectangle rect, string label, Color fill, float s)
    {
        Raylib.DrawRectangleRec(rect, fill);
        int size = (int)(16 * s);
        int width = DivuvoScreenFont.Measure(label, size);
        DivuvoScreenFont.Draw(label, (int)(rect.X + (rect.Width - width) / 2), (int)(rect.Y + (rect.Height - size) / 2), size, Color.White);
    }

    private void WrapOnce(string text, float width, int size)
    {
        if (!string.Equals(text, _wrappedText, StringComparison.Ordinal) || width != _wrappedWidth || size != _wrappedSize)
        {
            _wrappedText = text;
            _wrappedWidth = width;
            _wrappedSize = size;
            Wrap(text, width, size, _lines);
        }
    }

    private void DrawWrapped(string text, float x, float y, float width, int size, float bottom)
    {
        WrapOnce(text, width, size);
        var colour = new Color(220, 228, 236, 255);
        foreach (string line in _lines)
        {
            if (y + size > bottom)
            {
                break;
            }

            if (line.Length > 0)
            {
                DivuvoScreenFont.Draw(line, (int)x, (int)y, size, colour);
            }

            y += size * BodyLineSpacing;
        }
    }

    /// <summary>Breaks <paramref name="text"/> into lines that fit <paramref name="width"/>: at blanks and line
    /// breaks only, never inside a <c>&lt;nobr&gt;</c> span or at a no-break space; the markup itself is not drawn.</summary>
    public static void Wrap(string text, float width, int size, List<string> lines) =>
        Wrap(text, lines, line => DivuvoScreenFont.Measure(line, size) <= width);

    /// <summary>The wrapping rule with the fit test given, so a test can run it without a window.</summary>
    public static void Wrap(string text, List<string> lines, Func<string, bool> fits)
    {
        lines.Clear();
        string kept = KeepTogether(text);
        foreach (string paragraph in kept.Split('\n'))
        {
            string line = "";
            foreach (string word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                string next = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && !fits(next.Replace('\u00A0', ' ')))
                {
                    lines.Add(line.Replace('\u00A0', ' '));
                    line = word;
                }
                else
                {
                    line = next;
                }
            }

            lines.Add(line.Replace('\u00A0', ' '));
        }
    }

    /// <summary>The text without its markup, blanks inside <c>&lt;nobr&gt;</c> spans made no-break spaces.</summary>
    private static string KeepTogether(string text)
    {
        var result = new StringBuilder(text.Length);
        bool together = false;
        for (int i = 0; i < text.Length; i++)
        {
            if (string.CompareOrdinal(text, i, "<nobr>", 0, 6) == 0)
            {
                together = true;
                i += 5;
            }
            else if (string.CompareOrdinal(text, i, "</nobr>", 0, 7) == 0)
            {
                together = false;
                i += 6;
            }
            else
            {
                result.Append(together && text[i] == ' ' ? '\u00A0' : text[i]);
            }
        }

        return result.ToString();
    }

    private static string Plain(string text) => KeepTogether(text).Replace('\u00A0', ' ').Replace('\n', ' ');

    public void Dispose()
    {
        SetOpen(false);
        _app.UnregisterDrawer(this);
    }
}
