using System.Globalization;
using Divuvo.Engine.Core;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Localisation;
using Raylib_cs;

namespace Divuvo.Meta.Ads;

/// <summary>The desktop's rewarded video: a full-screen screen drawn by the game that counts down
/// <see cref="DurationSeconds"/> on unscaled time with a Skip button (Escape too). Watching to the end pays the
/// reward; every request ends exactly once, also when the host goes away while it shows.</summary>
public sealed class DivuvoStubRewardedAdProvider : Behaviour, IDivuvoRewardedAdProvider, IFrameDrawer
{
    public const float RewardHoldSeconds = 0.6f;
    public const int DrawLayer = 30000;

    public float DurationSeconds = 3f;
    public bool QaInstant;
    public bool QaSkipNext;
    public float QaReadyAfter = -1f;
    public bool QaNeverReady;

    private Action<DivuvoRewardedAdResult>? _onClosed;
    private string _placement = "";
    private float _startedAt;
    private float _rewardedAt = -1f;
    private bool _skipRequested;
    private bool _drawerRegistered;
    private int _bodySeconds = -1;
    private string _bodyText = "";

    public string ProviderName => "stub";

    public bool IsReady => _onClosed is null && !QaNeverReady && Now >= QaReadyAfter;

    public bool IsShowing => _onClosed is not null;

    public int QaShowCount { get; private set; }

    public int DrawOrder => DrawLayer;

    private float Now => (float)App.Time.RealtimeSinceStartup;

    public void Show(string? placement, Action<DivuvoRewardedAdResult> onClosed)
    {
        ArgumentNullException.ThrowIfNull(onClosed);
        if (_onClosed is not null)
        {
            onClosed(DivuvoRewardedAdResult.Unavailable);
            return;
        }

        _onClosed = onClosed;
        QaShowCount++;
        _placement = placement ?? "";
        _startedAt = Now;
        _skipRequested = QaSkipNext;
        _rewardedAt = -1f;
        QaSkipNext = false;
        DivuvoOverlayScreen.Opened();
        if (!_drawerRegistered)
        {
            App.RegisterDrawer(this);
            _drawerRegistered = true;
        }

        Log.Info("DIVUVO_MVP_REWARDED_AD_SHOW provider=stub placement=" + _placement + " seconds="
            + DurationSeconds.ToString("0.#", CultureInfo.InvariantCulture));
    }

    protected override void Update()
    {
        if (_onClosed is null)
        {
            return;
        }

        if (_rewardedAt < 0 && (App.Input.GetKeyDown(KeyboardKey.Escape)
            || (App.Input.GetMouseButtonDown(MouseButton.Left) && SkipButtonHit(App.Input.MousePositionTopLeft))))
        {
            _skipRequested = true;
        }

        float t = Now;
        if (_skipRequested)
        {
            Close(DivuvoRewardedAdResult.Skipped);
            return;
        }

        if (_rewardedAt < 0)
        {
            if (QaInstant)
            {
                _rewardedAt = t;
                Close(DivuvoRewardedAdResult.Rewarded);
                return;
            }

            if (t - _startedAt >= DurationSeconds)
            {
                _rewardedAt = t;
            }
        }

        if (_rewardedAt >= 0 && t - _rewardedAt >= RewardHoldSeconds)
        {
            Close(DivuvoRewardedAdResult.Rewarded);
        }
    }

    protected override void OnDisable() => Close(DivuvoRewardedAdResult.Failed);

    protected override void OnDestroy()
    {
        Close(DivuvoRewardedAdResult.Failed);
        if (_drawerRegistered)
        {
            App.UnregisterDrawer(this);
            _drawerRegistered = false;
        }
    }

    /// <summary>The callback is taken first, so a request ends once whatever else happens; a throwing callback is
    /// logged and does not reach the frame loop.</summary>
    private void Close(DivuvoRewardedAdResult result)
    {
        Action<DivuvoRewardedAdResult>? callback = _onClosed;
        if (callback is null)
        {
            return;
        }

        _onClosed = null;
        DivuvoOverlayScreen.Closed();
        Log.Info("DIVUVO_MVP_REWARDED_AD_CLOSED provider=stub placement=" + _placement + " result="
            + result.ToString().ToLowerInvariant());
        try
        {
            callback(result);
        }
        catch (Exception exception)
        {
            Log.Warning("DIVUVO_MVP_ADS rewarded_callback_failed error=" + exception);
        }
    }

    /// <summary>The drawing scale: one logical pixel per screen pixel up to 540 rows, then more.</summary>
    public static float ScaleFor(int screenHeight) => Math.Max(1f, screenHeight / 540f);

    /// <summary>The Skip button in screen pixels, top-left origin.</summary>
    public static Rectangle SkipButton(int screenWidth, int screenHeight)
    {
        float s = ScaleFor(screenHeight);
        float w = screenWidth / s;
        return new Rectangle((w - 156) * s, 16 * s, 140 * s, 40 * s);
    }

    private bool SkipButtonHit(System.Numerics.Vector2 pointer) =>
        Raylib.CheckCollisionPointRec(pointer, SkipButton(App.ScreenWidth, App.ScreenHeight));

    public void Draw()
    {
        if (_onClosed is null)
        {
            return;
        }

        int sw = App.ScreenWidth;
        int sh = App.ScreenHeight;
        float s = ScaleFor(sh);
        float h = sh / s;
        Raylib.DrawRectangle(0, 0, sw, sh, new Color(5, 8, 13, 247));
        bool rewarded = _rewardedAt >= 0;
        int remaining = (int)Math.Ceiling(Math.Max(0, DurationSeconds - (Now - _startedAt)));
        // Each text is centred in its row: the title's row is 40 high, the counter's 120, the body's 40.
        DrawCentred(sw, ReferenceUiText.T("ad_stub_title"), 0.18f * h, 40, 22, s, new Color(255, 168, 31, 255), bold: true);
        DrawCentred(sw, rewarded ? "✓" : Digits(remaining), 0.32f * h, 120, 96, s, Color.White, bold: true);
        DrawCentred(sw, rewarded ? ReferenceUiText.T("ad_stub_rewarded") : Body(remaining), 0.6f * h, 40, 20, s,
            new Color(204, 217, 230, 255));
        if (!rewarded)
        {
            Rectangle button = SkipButton(sw, sh);
            Raylib.DrawRectangleRec(button, new Color(70, 78, 92, 255));
            Raylib.DrawRectangleLinesEx(button, Math.Max(1, s), new Color(200, 205, 215, 255));
            string label = ReferenceUiText.T("ad_stub_skip") + "  ×";
            int size = (int)(16 * s);
            int width = DivuvoScreenFont.Measure(label, size);
            DivuvoScreenFont.Draw(label, (int)(button.X + (button.Width - width) / 2), (int)(button.Y + (button.Height - size) / 2), size,
                Color.White);
        }
    }

    private static string Digits(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The body text for the remaining seconds, built once per second. The placeholder is replaced by hand,
    /// so a translation with a broken placeholder shows as written instead of throwing every frame.</summary>
    private string Body(int remaining)
    {
        if (remaining != _bodySeconds)
        {
            _bodySeconds = remaining;
            _bodyText = ReferenceUiText.T("ad_stub_body").Replace("{0}", Digits(remaining), StringComparison.Ordinal);
        }

        return _bodyText;
    }

    private static void DrawCentred(int screenWidth, string text, float top, float rowHeight, int fontSize, float s, Color color, bool bold = false)
    {
        int size = (int)(fontSize * s);
        // The game's font, not Raylib's ASCII one: the texts come in every language of the tables.
        int width = DivuvoScreenFont.Measure(text, size, bold);
        DivuvoScreenFont.Draw(text, (screenWidth - width) / 2, (int)((top + (rowHeight - fontSize) / 2f) * s), size, color, bold);
    }
}
