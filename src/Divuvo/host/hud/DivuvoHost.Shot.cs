using Divuvo.Engine.Core;
using System.Diagnostics;
using System.Globalization;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Features;
using Divuvo.Hud;
using Divuvo.Hud.Shot;
using Divuvo.Localisation;
using Divuvo.Meta.Analytics;
using Divuvo.Prompts.Share;
using Divuvo.Common;
using Divuvo.Meta.AnalyticsObservers;

namespace Divuvo.Host;

// The screenshot key's pipeline. A press hides the HUD for one drawn frame and reads that frame back; a worker stamps
// the wordmark, writes the picture into the data folder's "shots" (the three newest kept) and makes the card's
// preview; the card then hangs under the world button for a few seconds. Its send key is the desktop's share sheet:
// it puts a copy in the player's pictures folder and says where. Everything but the worker runs on the main thread.
public sealed partial class DivuvoHost
{
    public const float ShotCooldownSeconds = 1f;

    /// <summary>The end of the store link in a shared picture's line, so the store can tell where a player came from.</summary>
    public const string ShotStoreReferrer = "&referrer=utm_source%3Dshare%26utm_medium%3Dscreenshot%26utm_campaign%3Dcamera";
    public const float ShotCardSeconds = 6f;
    public const float ShotFlashSeconds = 0.15f;
    public const double ShotFrameWaitSeconds = 1;
    public const double ShotEncodeWaitSeconds = 10;
    public const int ShotWaitFrames = 4;
    public const string ShotCountKey = "DivuvoMvp.Shot.Count.v1";
    public const string ShotWordmarkResource = "Brand/oskavi_wordmark";

    internal enum ShotPhase
    {
        Idle = 0,
        WaitingForFrame = 1,
        Encoding = 3,
    }

    private DivuvoShotView? _shotView;
    private ShotPhase _shotPhase;
    private double _shotPhaseSince;
    private int _shotPhaseFrame;
    internal double _shotPressedAt = double.NegativeInfinity;
    internal float _shotCooldownSeconds = ShotCooldownSeconds;
    internal float _shotCardSeconds = ShotCardSeconds;
    internal float _shotAspect = 2f;
    internal string _shotSource = string.Empty;
    internal string _shotReadMode = string.Empty;
    private double _shotStartedAt;
    private CpuImage? _shotFrame;
    private string? _shotGrabError;
    private DivuvoShotJob? _shotJob;
    private UiTexture? _shotPreview;
    private string? _shotFile;
    private double _shotCardOpenedAt;
    private bool _shotHooked;
    private bool _shotHudHidden;
    private CpuImage? _shotMark;
    private UiSprite? _shotMarkSprite;
    private bool _shotMarkMissing;
    private int _shotsSession;
    internal int _shotsLifetime = -1;
    private Action? _shotAfterFrame;

    /// <summary>The picture's encoder on the worker; none is the JPEG encoder (tests hand in one that fails).</summary>
    internal Func<CpuImage, byte[]>? shotEncoder;

    /// <summary>The last picture the send key shared; empty before one.</summary>
    public string LastScreenshotPath { get; private set; } = string.Empty;

    /// <summary>The picture the open card shows, in the data folder's "shots"; none without a card.</summary>
    public string? ShotFile => _shotFile;

    /// <summary>A picture is being taken, or its card is open: features that must not start meanwhile wait.</summary>
    public bool ShotBusy => _shotPhase != ShotPhase.Idle || (_shotView?.CardOpen ?? false);

    private void BindShotView(DivuvoHudView hud)
    {
        if (hud.Shot is not { } view)
        {
            return;
        }

        if (_shotView is not null && !ReferenceEquals(_shotView, view))
        {
            ResetShot();
        }

        _shotView = view;
        view.Bind(HandleShotSend, HandleShotClose, HandleShotViewDestroyed, EnsureShotMarkSprite());
    }

    /// <summary>The camera key: starts a picture unless one is on its way, the game is not playing (no ship, the lesson
    /// running, the rate-us window open), or the last press was under a second ago.</summary>
    internal void HandleShotPressed()
    {
        if (_shotView is null || App.IsHeadless || TemplateHud is null || _features.Tutorial.IsRunning || _features.RateUs.WindowOpen
            || State != AppState.Running || _session is null || _shotPhase != ShotPhase.Idle || RealTime - _shotPressedAt < _shotCooldownSeconds)
        {
            return;
        }

        _shotPressedAt = RealTime;
        _shotStartedAt = RealTime;
        _shotsSession++;
        if (_shotsLifetime < 0)
        {
            _shotsLifetime = App.Preferences.GetInt(ShotCountKey, 0);
        }

        _shotsLifetime = _shotsLifetime == int.MaxValue ? int.MaxValue : _shotsLifetime + 1;
        App.Preferences.SetInt(ShotCountKey, _shotsLifetime);
        string source = ReferenceObservation ? "observe" : "hud";
        SendShotTap(source);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_MVP_SHOT pressed source={0} n_session={1} n_lifetime={2}", source, _shotsSession,
            _shotsLifetime));
        _shotGrabError = null;
        _shotSource = string.Empty;
        _shotReadMode = string.Empty;
        EnterShotPhase(ShotPhase.WaitingForFrame);
        ShotHook(true);
        ShotHideHud();
    }

    /// <summary>Every frame: moves the picture along its phases and closes the card when its time is up.</summary>
    private void UpdateShot()
    {
        Prompts.Share.DivuvoShareSheet.Pump();
        if (_shotView is null)
        {
            return;
        }

        try
        {
            switch (_shotPhase)
            {
                case ShotPhase.WaitingForFrame:
                    UpdateShotFrame();
                    break;
                case ShotPhase.Encoding:
                    UpdateShotEncoding();
                    break;
            }
        }
        catch (Exception exception) when (exception is not OutOfMemoryException)
        {
            FailShot("capture", exception.GetType().Name);
        }

        if (_shotView is { CardOpen: true } && _shotPhase == ShotPhase.Idle && (!ShotCardAllowed || RealTime - _shotCardOpenedAt > _shotCardSeconds))
        {
            CloseShotCard();
        }
    }

    /// <summary>The card may stand: the camera key is on screen, and neither the lesson nor the rate-us window is up.</summary>
    private bool ShotCardAllowed => _shotView is not null && !_features.Tutorial.IsRunning && !_features.RateUs.WindowOpen
        && (TemplateHud?.Shell?.ShotButton is not { } key || key.GameObject.ActiveInHierarchy);

    private void UpdateShotFrame()
    {
        if (_shotGrabError is not null)
        {
            FailShot("capture", _shotGrabError);
            return;
        }

        if (_shotFrame is not { } frame)
        {
            if (ShotWaitedOut(ShotFrameWaitSeconds))
            {
                FailShot("capture", "no frame");
            }
            else
            {
                // A canvas made since the press (a HUD built again) is hidden too.
                ShotHideHud();
            }

            return;
        }

        _shotFrame = null;
        _shotView!.Flash(ShotFlashSeconds);
        CpuImage? mark = EnsureShotMark();
        string folder;
        try
        {
            folder = Path.Combine(App.DataFolder, DivuvoShotPicture.FolderName);
        }
        catch (ArgumentException exception)
        {
            FailShot("file", exception.GetType().Name);
            return;
        }

        var job = new DivuvoShotJob(frame, mark, folder, DivuvoShotPicture.FileName(DateTime.Now), shotEncoder);
        _shotJob = job;
        EnterShotPhase(ShotPhase.Encoding);
        if (!BackgroundWork.Queue(static j => j.Run(), job))
        {
            _shotJob = null;
            FailShot("file", "no worker");
        }
    }

    private void UpdateShotEncoding()
    {
        if (_shotJob is not { } job)
        {
            FailShot("file", "no job");
            return;
        }

        if (!job.IsFinished)
        {
            if (ShotWaitedOut(ShotEncodeWaitSeconds))
            {
                _shotJob = null;
                FailShot("file", "timeout");
            }

            return;
        }

        _shotJob = null;
        if (job.ErrorKind is { } kind)
        {
            FailShot(kind, job.Error ?? "unknown", job.Preview);
            return;
        }

        int ms = (int)Math.Round((RealTime - _shotStartedAt) * 1000);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_MVP_SHOT saved size={0}x{1} bytes={2} ms={3} source={4} read={5}",
            job.Width, job.Height, job.Bytes, ms, _shotSource, _shotReadMode));
        _shotFile = job.Path;
        EnterShotPhase(ShotPhase.Idle);
        if (!ShotCardAllowed)
        {
            // The lesson or the rate-us window came up while the picture was made: it is saved, without a card.
            CloseShotCard();
            return;
        }

        CpuImage preview = job.Preview!;
        ReleaseShotPreview();
        _shotPreview = UiTexture.FromRgba(preview.Width, preview.Height, preview.Pixels, rowsFromTop: true, name: "Shot Preview");
        _shotCardOpenedAt = RealTime;
        _shotAspect = (float)job.Width / job.Height;
        _shotView!.OpenCard(_shotPreview, _shotAspect, DivuvoScreenshotFolder.ForDisplay(job.Path!));
        SendShotEvent("card", "ms", number: ms);
    }

    /// <summary>The card's send key: the picture goes to the share sheet with a line naming the game and its store
    /// page. On a desktop the picture stays where the card says it is: its folder is opened when the desktop has a file
    /// manager and the line goes to the clipboard, and the notice says which happened. No app is chosen there, so the
    /// target it reports is "other".</summary>
    internal void HandleShotSend()
    {
        if (_shotFile is not { } source || _shotView is not { CardOpen: true })
        {
            return;
        }

        Divuvo.Audio.DivuvoUiFeedbackOutput.EmitCue(Divuvo.Audio.DivuvoUiCue.Tap);
        App.Preferences.Save();
        AnalyticsMarkOwnWindow("share");
        Prompts.Share.DivuvoDesktopShare desktop = _features.DesktopShare;
        string text = "Oskavi\n" + Prompts.DivuvoPromptLinks.StorePage + ShotStoreReferrer;
        if (Prompts.Share.DivuvoShareSheet.TryShareImage(source, text, HandleShotTargetChosen, out string error, desktop))
        {
            Log.Info("DIVUVO_MVP_SHOT sheet");
            SendShotEvent("sheet");
            LastScreenshotPath = source;
            string folder = DivuvoScreenshotFolder.ForDisplay(Path.GetDirectoryName(source) ?? source);
            ShowHudNotice(desktop.LastRevealed ? ReferenceUiText.T("screenshot_shown")
                : string.Format(CultureInfo.CurrentCulture, ReferenceUiText.T("screenshot_not_shown"), folder));
            Log.Info("DIVUVO_MVP_SHOT shared path=" + DivuvoLogText.LogToken(DivuvoScreenshotFolder.ForDisplay(source))
                + " folder_opened=" + (desktop.LastRevealed ? "1" : "0"));
        }
        else
        {
            AnalyticsMarkOwnWindow("unknown");
            ShowHudNotice(ReferenceUiText.T("unavailable"));
            Log.Warning("DIVUVO_MVP_SHOT fail kind=intent reason=" + DivuvoLogText.LogToken(error.Length > 0 ? error : "unknown"));
            SendShotEvent("fail", "error_kind", "intent");
        }

        CloseShotCard();
    }

    /// <summary>The share sheet's answer, on the main thread: the app the picture went to.</summary>
    private void HandleShotTargetChosen(string? package)
    {
        string target = DivuvoShotTargets.Name(package);
        Log.Info("DIVUVO_MVP_SHOT target to=" + target);
        SendShotEvent("target", "to", target);
    }

    internal void HandleShotClose() => CloseShotCard();

    /// <summary>Escape with the card open closes it.</summary>
    internal bool TryCloseShotCardWithBack()
    {
        if (_shotView is not { CardOpen: true })
        {
            return false;
        }

        Divuvo.Audio.DivuvoUiFeedbackOutput.EmitCue(Divuvo.Audio.DivuvoUiCue.Back);
        CloseShotCard();
        LogAndroidRuntimeEvent("HUD_CLOSE_ESCAPE", "surface=shot_card");
        return true;
    }

    private void HandleShotViewDestroyed(DivuvoShotView view)
    {
        if (ReferenceEquals(view, _shotView))
        {
            ResetShot();
        }
    }

    private void CloseShotCard()
    {
        _shotView?.CloseCard();
        _shotFile = null;
        ReleaseShotPreview();
    }

    /// <summary>Back to idle with the HUD shown and nothing held: the view went away or was replaced.</summary>
    private void ResetShot()
    {
        ShotHook(false);
        ShotShowHud();
        _shotJob = null;
        _shotFrame = null;
        _shotGrabError = null;
        _shotView?.CloseCard();
        _shotFile = null;
        ReleaseShotPreview();
        EnterShotPhase(ShotPhase.Idle);
        _shotView = null;
    }

    /// <summary>A picture that could not be made or saved: the card says so, over the preview of the lost picture when
    /// the worker got that far, and goes like any card; the pictures saved before are left alone.</summary>
    private void FailShot(string kind, string reason, CpuImage? preview = null)
    {
        Log.Warning("DIVUVO_MVP_SHOT fail kind=" + kind + " reason=" + DivuvoLogText.LogToken(string.IsNullOrEmpty(reason) ? "unknown" : reason));
        ShotHook(false);
        ShotShowHud();
        _shotFrame = null;
        EnterShotPhase(ShotPhase.Idle);
        CloseShotCard();
        if (_shotView is { } view)
        {
            if (preview is { Width: > 0, Height: > 0 })
            {
                _shotPreview = UiTexture.FromRgba(preview.Width, preview.Height, preview.Pixels, rowsFromTop: true, name: "Shot Preview");
            }

            _shotCardOpenedAt = RealTime;
            view.OpenErrorCard(_shotPreview, preview is { Width: > 0, Height: > 0 } ? (float)preview.Width / preview.Height : _shotAspect);
        }

        SendShotEvent("fail", "error_kind", kind);
    }

    private void EnterShotPhase(ShotPhase phase)
    {
        _shotPhase = phase;
        _shotPhaseSince = RealTime;
        _shotPhaseFrame = App.Time.FrameCount;
    }

    /// <summary>More than the given seconds and more than a few frames since the phase began, so a hitch alone never
    /// gives up on a picture.</summary>
    private bool ShotWaitedOut(double seconds) => RealTime - _shotPhaseSince > seconds && App.Time.FrameCount - _shotPhaseFrame > ShotWaitFrames;

    private void ShotHook(bool on)
    {
        if (on == _shotHooked)
        {
            return;
        }

        _shotAfterFrame ??= ShotAfterFrame;
        if (on)
        {
            App.FrameDrawn += _shotAfterFrame;
        }
        else
        {
            App.FrameDrawn -= _shotAfterFrame;
        }

        _shotHooked = on;
    }

    /// <summary>The HUD is not in the picture. A HUD the layer-off switch already hides stays as that switch left it.</summary>
    private void ShotHideHud()
    {
        if (_shotHudHidden || LayerOffHidesHud)
        {
            return;
        }

        SetHudCanvasesHidden(true);
        _shotHudHidden = true;
    }

    private void ShotShowHud()
    {
        if (!_shotHudHidden)
        {
            return;
        }

        _shotHudHidden = false;
        SetHudCanvasesHidden(false);
    }

    /// <summary>After a drawn frame, while its picture can still be read: takes it once.</summary>
    private void ShotAfterFrame()
    {
        if (_shotPhase != ShotPhase.WaitingForFrame || _shotFrame is not null)
        {
            return;
        }

        try
        {
            _shotFrame = Screenshot.CaptureScreen();
            _shotSource = "screen";
            _shotReadMode = "sync";
        }
        catch (Exception exception) when (exception is InvalidOperationException or ArgumentException)
        {
            _shotGrabError = exception.GetType().Name;
        }
        finally
        {
            ShotShowHud();
            ShotHook(false);
        }
    }

    /// <summary>The wordmark's pixels for stamping, read once; a picture that cannot be read is warned of once and
    /// the pictures of this run go without it.</summary>
    private CpuImage? EnsureShotMark()
    {
        if (_shotMark is not null || _shotMarkMissing)
        {
            return _shotMark;
        }

        try
        {
            string file = App.Resources.ResolveFile(ShotWordmarkResource, [".png"]);
            _shotMark = CpuImage.DecodePng(File.ReadAllBytes(file), ShotWordmarkResource);
        }
        catch (Exception exception) when (exception is IOException or InvalidDataException or UnauthorizedAccessException
            or Divuvo.Engine.Resources.ResourceNotFoundException)
        {
            _shotMarkMissing = true;
            Log.Warning("DIVUVO_MVP_SHOT wordmark_unreadable reason=" + exception.GetType().Name);
        }

        return _shotMark;
    }

    /// <summary>The wordmark as the card's preview shows it; one texture for the run.</summary>
    private UiSprite? EnsureShotMarkSprite()
    {
        if (_shotMarkSprite is { Texture.IsAlive: true })
        {
            return _shotMarkSprite;
        }

        if (EnsureShotMark() is not { } mark)
        {
            return null;
        }

        UiTexture texture = UiTexture.FromRgba(mark.Width, mark.Height, (byte[])mark.Pixels.Clone(), rowsFromTop: true, name: ShotWordmarkResource);
        _shotMarkSprite = UiSprite.Create(texture, name: ShotWordmarkResource);
        return _shotMarkSprite;
    }

    private void ReleaseShotPreview()
    {
        _shotPreview?.Dispose();
        _shotPreview = null;
    }

    // The screenshot key's analytics: one "screenshot" event per step of a picture (the press, the card, the sheet, where
    // it went, a failure). Each is sent inside its own guard, so analytics never stop a picture.
    private void SendShotTap(string source)
    {
        try
        {
            EnsureAnalyticsReady();
            DivuvoAnalytics.Begin("screenshot")
                .Set("action", "tap")
                .Set("source", source)
                .Set("ship_state", AnalyticsShipState)
                .Set("n_session", _shotsSession)
                .Set("n_lifetime", _shotsLifetime)
                .Send();
            AnalyticsSetUserProperty("shots_lifetime_b", DivuvoAnalyticsEvents.LifetimeBucket(_shotsLifetime));
        }
        catch (Exception exception)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("screenshot", exception);
        }
    }

    /// <summary>A step of the picture: its action, with at most one more parameter.</summary>
    private void SendShotEvent(string action, string? key = null, string? text = null, long number = 0)
    {
        try
        {
            DivuvoAnalyticsEvent row = DivuvoAnalytics.Begin("screenshot").Set("action", action);
            if (key is not null)
            {
                _ = text is null ? row.Set(key, number) : row.Set(key, text);
            }

            row.Send();
        }
        catch (Exception exception)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("screenshot", exception);
        }
    }
}
