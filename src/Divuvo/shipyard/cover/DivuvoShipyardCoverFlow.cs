using System.Diagnostics;
using System.Globalization;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI.Graphics;

namespace Divuvo.Shipyard.Cover;

/// <summary>What the cover's flow asks of the host: where it hangs, the loading screen's own warm-up and the world
/// tools' gestures.</summary>
public interface IDivuvoShipyardCoverHost
{
    Transform CoverParent { get; }

    /// <summary>The loading screen has begun its own warm-up (the cover's picture is made before that).</summary>
    bool CoverLoadingScreenWarming { get; }

    void CoverCancelGestures();
}

/// <summary>What the cover's flow asks of the game beside it: the frame, the touches, the yard and the screen.</summary>
public interface IDivuvoShipyardCoverWorld
{
    int CoverFrameCount { get; }

    /// <summary>A finger or the mouse is down, or was let go in this frame: the entry is the player's tap.</summary>
    bool CoverPlayersTap { get; }

    bool CoverYardVisible { get; }

    bool CoverLoadingScreenVisible { get; }

    /// <summary>The drawn loading screen is still on the screen (fading out after the game came up, say): a picture
    /// of the screen now would show it.</summary>
    bool CoverLoadingScreenDrawn { get; }

    float CoverDeltaSeconds { get; }

    /// <summary>The game draws (not headless): a screen can be captured.</summary>
    bool CoverCanCapture { get; }

    /// <summary>Calls back with the finished frame's picture (top row first), or null when it could not be read; a
    /// failure is logged as <paramref name="failure"/> followed by what went wrong in brackets.</summary>
    void CoverCaptureAtFrameEnd(Action<CpuImage?> captured, string failure);
}

/// <summary>
/// Into the yard behind a still picture: the player's tap asks for the screen at the end of its frame; the next frame
/// the picture is blurred and the cover shows; the yard opens under it a frame later, and the cover fades once the
/// yard has drawn twice. Entries made by code, or a second tap while a cover is up, open at once. Whatever fails, the
/// yard still opens and the cover never stays up: a navy field stands in for a picture that could not be had, and
/// a cover up for longer than <see cref="UpLimitSeconds"/> of real time is taken down.
/// </summary>
public sealed class DivuvoShipyardCoverFlow : IDisposable
{
    public const double LongestUpSeconds = 5;

    /// <summary>The real time a cover may stay up, <see cref="LongestUpSeconds"/> unless a test of the cover's own
    /// timing (which runs on the game's clock) moves this net out of the way of a slow machine's frames.</summary>
    internal double UpLimitSeconds { get; set; } = LongestUpSeconds;

    private readonly IDivuvoShipyardCoverHost _host;
    private readonly IDivuvoShipyardCoverWorld _world;
    private DivuvoShipyardCover? _shipyardCover;
    private Action? _coverOpen, _coverOpenNext;
    private string _from = "";
    private int _tapFrame;
    private int _screenAsk;
    private CpuImage? _screen;
    private bool _screenReady;
    private string _source = "navy";
    private int _entries;
    private double _captureMs, _blurMs, _buildMs, _openMs;
    private long _shownAt;
    private int _shownFrame, _openFrame = -1;
    private bool _yardOpened;
    private float _maxFrame;
    private int _frames;
    private bool _qaNextTap;
    private int _warmStep;
    private int _warmShotAsk;
    private CpuImage? _warmShot;

    public DivuvoShipyardCoverFlow(IDivuvoShipyardCoverHost host, IDivuvoShipyardCoverWorld world)
    {
        _host = host;
        _world = world;
    }

    /// <summary>A test's picture of the screen, in place of the real capture.</summary>
    public Func<CpuImage>? QaScreen { get; set; }

    public DivuvoShipyardCover? Cover => _shipyardCover;

    public bool Up => _shipyardCover is { Up: true };

    /// <summary>An entry waits for its cover to show.</summary>
    public bool Asked => _coverOpen is not null;

    /// <summary>An open waits to run under the shown cover.</summary>
    public bool Opening => _coverOpenNext is not null;

    /// <summary>The yard opened under a fully opaque cover.</summary>
    public bool OpenedUnder { get; private set; }

    public bool MadeOnTap { get; private set; }

    public bool Warmed { get; private set; }

    /// <summary>The last showing's summary line.</summary>
    public string? Line { get; private set; }

    /// <summary>The next entry counts as the player's tap.</summary>
    public void QaNextTap() => _qaNextTap = true;

    /// <summary>The next cover is drawn as a first one again.</summary>
    public void QaFirstAgain() => _entries = 0;

    /// <summary>Into the yard: behind the cover when the player tapped, else at once.</summary>
    public void Enter(string from, Action? open)
    {
        if (open is null)
        {
            return;
        }

        if (PlayersTap() && !Up && _coverOpen is null)
        {
            _coverOpen = open;
            _from = from;
            _tapFrame = _world.CoverFrameCount;
            AskScreen();
            return;
        }

        open();
    }

    /// <summary>Each frame: shows the cover, opens the yard under it, steps it and takes it down.</summary>
    public void Frame()
    {
        if (_coverOpen is not null && _world.CoverFrameCount > _tapFrame)
        {
            Show();
        }

        if (_shipyardCover is { Warming: true } && !_world.CoverLoadingScreenVisible)
        {
            EndWarm(false);
        }

        if (_shipyardCover is not { Up: true } cover || _world.CoverFrameCount == _shownFrame)
        {
            return;
        }

        if (_coverOpenNext is not null)
        {
            OpenUnder();
        }

        float dt = _world.CoverDeltaSeconds;
        _frames++;
        _maxFrame = MathF.Max(_maxFrame, dt * 1000);
        bool yardReady;
        if (_yardOpened)
        {
            yardReady = !_world.CoverYardVisible || _world.CoverFrameCount - _openFrame > 1;
        }
        else
        {
            yardReady = true;
            cover.FadeNow();
        }

        bool stays;
        try
        {
            stays = cover.Step(dt, yardReady) && Stopwatch.GetElapsedTime(_shownAt).TotalSeconds < UpLimitSeconds;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NullReferenceException)
        {
            Log.Warning("Shipyard: the cover could not be stepped (" + e.GetType().Name + ": " + e.Message + ")");
            stays = false;
        }

        if (!stays)
        {
            Finish();
        }
    }

    /// <summary>One step of making the cover ready behind the loading screen: made, its picture blurred, one hidden
    /// frame. True when the step made or blurred a picture (that frame does no other yard work).</summary>
    public bool WarmStep()
    {
        if (_warmStep < 0 || !_world.CoverLoadingScreenVisible)
        {
            return false;
        }

        if (_warmStep <= 1 && _host.CoverLoadingScreenWarming)
        {
            EndWarm(false);
            return false;
        }

        int step = _warmStep;
        try
        {
            switch (step)
            {
                case 0:
                    EnsureCover();
                    AskWarmShot();
                    break;
                case 1:
                {
                    // The screen as the loading screen shows it, so the blur's first run is at the screen's own size;
                    // a small navy field when it could not be had.
                    CpuImage shot = _warmShot ?? SmallNavy();
                    _warmShot = null;
                    UiTexture picture = Picture(DivuvoShipyardCover.Blur(shot));
                    if (_shipyardCover is null || _shipyardCover.Up)
                    {
                        picture.Dispose();
                        EndWarm(false);
                        return false;
                    }

                    _shipyardCover.Warm(picture);
                    break;
                }

                case 2:
                    _shipyardCover?.WarmFrame();
                    break;
                default:
                    EndWarm(true);
                    return false;
            }
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NullReferenceException)
        {
            Log.Warning("Shipyard: the cover could not be warmed (" + e.GetType().Name + ": " + e.Message + ")");
            EndWarm(false);
            return false;
        }

        _warmStep = step + 1;
        return step <= 1;
    }

    public void EndWarm(bool whole)
    {
        if (_warmStep < 0)
        {
            return;
        }

        bool begun = _warmStep > 0;
        _warmStep = -1;
        _warmShot = null;
        if (_shipyardCover is { Warming: true })
        {
            _shipyardCover.Hide();
        }

        if (begun)
        {
            Warmed = whole;
        }
    }

    public void Dispose()
    {
        _coverOpen = _coverOpenNext = null;
        _screen = null;
        EndWarm(false);
        _shipyardCover?.Dispose();
        _shipyardCover = null;
    }

    /// <summary>The screen at the end of this frame, for the warm-up's picture; none without a screen to read.</summary>
    private void AskWarmShot()
    {
        _warmShot = null;
        if (!_world.CoverCanCapture)
        {
            return;
        }

        int ask = ++_warmShotAsk;
        _world.CoverCaptureAtFrameEnd(image =>
        {
            if (ask == _warmShotAsk && _warmStep >= 0 && image is not null)
            {
                _warmShot = image;
            }
        }, "Shipyard: the screen could not be captured for the cover's warm-up");
    }

    private bool PlayersTap()
    {
        if (_qaNextTap)
        {
            _qaNextTap = false;
            return true;
        }

        return _world.CoverPlayersTap;
    }

    private void AskScreen()
    {
        _screen = null;
        _screenReady = false;
        int ask = ++_screenAsk;
        _source = "navy";
        _captureMs = 0;
        long t0 = Stopwatch.GetTimestamp();
        try
        {
            if (QaScreen is { } qa)
            {
                _screen = qa();
                _screenReady = true;
                _source = "qa";
                _captureMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                return;
            }

            // A yard asked for while the loading screen still fades out goes in behind the navy field: a picture of
            // the screen would have held the loading screen, and the cover drew it over the yard.
            if (!_world.CoverCanCapture || _world.CoverLoadingScreenDrawn)
            {
                return;
            }

            _world.CoverCaptureAtFrameEnd(image =>
            {
                if (ask != _screenAsk || _screenReady || image is null)
                {
                    return;
                }

                _screen = image;
                _screenReady = true;
                _source = "capture";
                _captureMs += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }, "Shipyard: the screen could not be captured for the cover");
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Log.Warning("Shipyard: the screen for the cover could not be had (" + e.GetType().Name + ": " + e.Message + ")");
            _screen = null;
            _screenReady = false;
        }
    }

    private void Show()
    {
        Action open = _coverOpen!;
        _coverOpen = null;
        bool first = _entries == 0;
        _entries++;
        long t0 = Stopwatch.GetTimestamp();
        _blurMs = 0;
        UiTexture? picture = null;
        if (_screenReady && _screen is not null)
        {
            try
            {
                picture = Picture(DivuvoShipyardCover.Blur(_screen));
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
            {
                Log.Warning("Shipyard: the screen could not be blurred for the cover (" + e.GetType().Name + ": " + e.Message + ")");
                picture = null;
            }
        }

        if (picture is null)
        {
            _source = "navy";
        }

        _screen = null;
        _screenReady = false;
        _blurMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        try
        {
            MadeOnTap = EnsureCover();
            _shipyardCover!.Show(picture, first);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NullReferenceException)
        {
            Log.Warning("Shipyard: the cover could not be shown (" + e.GetType().Name + ": " + e.Message + ")");
            if (_shipyardCover is not null)
            {
                _shipyardCover.Hide();
            }
            else
            {
                picture?.Dispose();
            }

            open();
            return;
        }

        _buildMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds - _blurMs;
        _shownAt = Stopwatch.GetTimestamp();
        _shownFrame = _world.CoverFrameCount;
        _frames = 0;
        _maxFrame = 0;
        _host.CoverCancelGestures();
        _coverOpenNext = open;
        _openMs = 0;
        _openFrame = -1;
        _yardOpened = false;
        OpenedUnder = false;
    }

    private void OpenUnder()
    {
        Action open = _coverOpenNext!;
        _coverOpenNext = null;
        long t0 = Stopwatch.GetTimestamp();
        try
        {
            open();
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NullReferenceException or IOException)
        {
            Log.Warning("Shipyard: the yard could not be opened under the cover (" + e.GetType().Name + ": " + e.Message + ")");
        }

        _openMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        _openFrame = _world.CoverFrameCount;
        _yardOpened = _world.CoverYardVisible;
        OpenedUnder = _yardOpened && _shipyardCover is { Up: true, Alpha: >= 1f } && _shipyardCover.QaCanvas.Enabled;
    }

    /// <summary>The cover's frame failed: it comes down now, and a yard the player asked for opens without it.</summary>
    public void Rescue()
    {
        Action? open = _coverOpenNext ?? _coverOpen;
        _coverOpen = _coverOpenNext = null;
        try
        {
            Finish();
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NullReferenceException)
        {
            Log.Warning("Shipyard: the cover could not be taken down (" + e.GetType().Name + ": " + e.Message + ")");
            _shipyardCover?.Dispose();
            _shipyardCover = null;
        }

        open?.Invoke();
    }

    private void Finish()
    {
        if (_shipyardCover is not { Up: true } cover)
        {
            return;
        }

        bool first = cover.First;
        bool picture = cover.HasPicture;
        cover.Hide();
        Line = string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_SHIPYARD_COVER from={0} capture_ms={1:0.0} blur_ms={2:0.0} open_ms={3:0.0} shown_s={4:0.00} max_frame_ms={5:0} frames={6} first={7} cover_ms={8:0.0} screen={9} yard={10}",
            _from, _captureMs, _blurMs, _openMs, Stopwatch.GetElapsedTime(_shownAt).TotalSeconds, _maxFrame, _frames, first ? 1 : 0, _buildMs,
            picture ? _source : "navy", _yardOpened && _world.CoverYardVisible ? 1 : 0);
    }

    private bool EnsureCover()
    {
        if (_shipyardCover is not null)
        {
            return false;
        }

        _shipyardCover = new DivuvoShipyardCover(_host.CoverParent);
        return true;
    }

    private static UiTexture Picture(CpuImage image) =>
        UiTexture.FromRgba(image.Width, image.Height, image.Pixels, rowsFromTop: true, name: "Shipyard Cover Picture");

    /// <summary>The warm-up's stand-in picture: 64 × 64 of the cover's navy.</summary>
    private static CpuImage SmallNavy()
    {
        var image = new CpuImage(64, 64);
        for (int i = 0; i < image.Pixels.Length; i += 4)
        {
            image.Pixels[i] = 8;
            image.Pixels[i + 1] = 22;
            image.Pixels[i + 2] = 40;
            image.Pixels[i + 3] = 255;
        }

        return image;
    }
}
