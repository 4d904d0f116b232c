using Divuvo.Engine.Core;
using Divuvo.Localisation;
using Divuvo.Meta.Ads;
using Raylib_cs;

namespace Divuvo.Meta.Consent;

/// <summary>The consent question as a small window the game draws over everything: a title, one paragraph and two
/// buttons; Escape answers "don't allow". Update reads the pointer, Draw only paints.</summary>
public sealed class DivuvoConsentDialog : IFrameDrawer
{
    private readonly EngineApp _app;
    private readonly DivuvoLocalConsentProvider _provider;
    private bool _open;

    public DivuvoConsentDialog(EngineApp app, DivuvoLocalConsentProvider provider)
    {
        _app = app;
        _provider = provider;
        _app.RegisterDrawer(this);
    }

    public int DrawOrder => DivuvoStubRewardedAdProvider.DrawLayer + 1;

    public bool Open => _open;

    /// <summary>The panel and its two buttons in screen pixels, top-left origin.</summary>
    public static (Rectangle Panel, Rectangle Allow, Rectangle Refuse) Layout(int screenWidth, int screenHeight)
    {
        float s = DivuvoStubRewardedAdProvider.ScaleFor(screenHeight);
        float w = Math.Min(520 * s, screenWidth - 20);
        float h = 230 * s;
        var panel = new Rectangle((screenWidth - w) / 2, (screenHeight - h) / 2, w, h);
        float bw = (w - 60 * s) / 2;
        float by = panel.Y + h - 60 * s;
        return (panel, new Rectangle(panel.X + 20 * s, by, bw, 40 * s), new Rectangle(panel.X + 40 * s + bw, by, bw, 40 * s));
    }

    public void Update()
    {
        bool visible = _provider.FormVisible;
        if (visible != _open)
        {
            _open = visible;
            if (visible)
            {
                DivuvoOverlayScreen.Opened();
            }
            else
            {
                DivuvoOverlayScreen.Closed();
            }
        }

        if (!_open)
        {
            return;
        }

        if (_app.Input.GetKeyDown(KeyboardKey.Escape))
        {
            _provider.Answer(false);
            return;
        }

        if (!_app.Input.GetMouseButtonDown(MouseButton.Left))
        {
            return;
        }

        var (_, allow, refuse) = Layout(_app.ScreenWidth, _app.ScreenHeight);
        System.Numerics.Vector2 pointer = _app.Input.MousePositionTopLeft;
        if (Raylib.CheckCollisionPointRec(pointer, allow))
        {
            _provider.Answer(true);
        }
        else if (Raylib.CheckCollisionPointRec(pointer, refuse))
        {
            _provider.Answer(false);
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
        var (panel, allow, refuse) = Layout(sw, sh);
        Raylib.DrawRectangle(0, 0, sw, sh, new Color(0, 0, 0, 150));
        Raylib.DrawRectangleRec(panel, new Color(20, 32, 48, 250));
        Raylib.DrawRectangleLinesEx(panel, Math.Max(1, s), new Color(255, 168, 31, 255));
        int titleSize = (int)(22 * s);
        DivuvoScreenFont.Draw(ReferenceUiText.T("ad_consent"), (int)(panel.X + 20 * s), (int)(panel.Y + 16 * s), titleSize,
            new Color(255, 168, 31, 255));
        DrawWrapped(ReferenceUiText.T("consent_body"), panel.X + 20 * s, panel.Y + 52 * s, panel.Width - 40 * s, (int)(16 * s));
        DrawButton(allow, ReferenceUiText.T("consent_accept"), new Color(46, 120, 70, 255), s);
        DrawButton(refuse, ReferenceUiText.T("consent_refuse"), new Color(70, 78, 92, 255), s);
    }

    private static void DrawButton(Rectangle rect, string label, Color fill, float s)
    {
        Raylib.DrawRectangleRec(rect, fill);
        int size = (int)(16 * s);
        int width = DivuvoScreenFont.Measure(label, size);
        DivuvoScreenFont.Draw(label, (int)(rect.X + (rect.Width - width) / 2), (int)(rect.Y + (rect.Height - size) / 2), size, Color.White);
    }

    private static void DrawWrapped(string text, float x, float y, float width, int size)
    {
        string line = "";
        foreach (string word in text.Split(' '))
        {
            string next = line.Length == 0 ? word : line + " " + word;
            if (DivuvoScreenFont.Measure(next, size) > width && line.Length > 0)
            {
                DivuvoScreenFont.Draw(line, (int)x, (int)y, size, new Color(220, 228, 236, 255));
                y += size * 1.3f;
                line = word;
            }
            else
            {
                line = next;
            }
        }

        if (line.Length > 0)
        {
            DivuvoScreenFont.Draw(line, (int)x, (int)y, size, new Color(220, 228, 236, 255));
        }
    }

    public void Dispose() => _app.UnregisterDrawer(this);
}
