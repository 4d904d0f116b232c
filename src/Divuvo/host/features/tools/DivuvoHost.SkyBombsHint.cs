using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Hud;
using Divuvo.Hud.Notices;
using Divuvo.Localisation;
using Divuvo.Meta.Analytics;
using Divuvo.Meta.AnalyticsObservers;
using Divuvo.Tools;
using Divuvo.Tools.Explosives;
using Divuvo.Tutorial;

namespace Divuvo.Host;

// The sky-bombs hint: the first few times the player takes up the sky bombs, a drag lane across the ship and a press
// point show the two gestures once the screen is calm. It is owed until shown three times or until the player has
// drawn a bombing run; it follows the ship while shown and closes on a touch, a window, another tool, or at its end.
public sealed partial class DivuvoHost
{
    // Starting values of the sky-bombs hint and the sky bombs' count labels. Construction only stores them; the
    // feature resets its own fields when its episode, session or mode ends.

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct SkyLabel
    {
    }

    internal const int SkyHintShowsMost = DivuvoSkyBombsHintRecord.ShowsMost;
    internal const float SkyHintKeep = 30f, SkyHintCalm = 0.35f, SkyHintMeasureEvery = 0.5f;

    internal readonly SkyLabel[] _skyLabels = new SkyLabel[4];
    internal string _skyTimesSign = "x";
    internal DivuvoSkyBombsHintView? _skyHintView;
    internal float _skyHintMeasuredAt = float.NegativeInfinity;
    internal float _skyHintDueAt = -1f;
    internal float _skyHintShownAt = -1f;
    internal int _skyHintSearchFrame = -1000;
    internal bool _skyHintJudging, _skyHintResetRead, _skyHintAnchored;
    internal ref Vector3 _skyHintFromWorld => ref _outsideLayout.SkyHintFromWorld;
    internal ref Vector3 _skyHintToWorld => ref _outsideLayout.SkyHintToWorld;
    internal ref Vector3 _skyHintPressWorld => ref _outsideLayout.SkyHintPressWorld;
    internal string _skyHintLastClose = string.Empty;
    internal int _skyHintShownThisLaunch;

    private static float SkyHintNow => DivuvoSkyBombsHintView.Now;

    internal static bool SkyHintOwed => DivuvoSkyBombsHintRecord.Owed;

    /// <summary>A pointer is down on the router, or a world-tool gesture is held.</summary>
    internal bool WorldHintFingerDown =>
        _inputRouter.HasAnyPointer || _worldToolInput is { HasActiveWorldGesture: true } or { MouseWorldToolActive: true };

    internal bool SkyHintFingerDown => WorldHintFingerDown || SkyBombs.Touching;

    internal bool SkyBombsHintOnScreen => _skyHintView is { OnScreen: true };

    /// <summary>The sky bombs were taken up (true) or put down.</summary>
    internal void SkyBombsHintPicked(bool inHand)
    {
        if (inHand)
        {
            ReadSkyHintReset();
            if (SkyHintOwed)
            {
                _skyHintDueAt = SkyHintNow;
            }

            return;
        }

        _skyHintDueAt = -1f;
        if (SkyBombsHintOnScreen)
        {
            HideSkyHint(true, "tool");
        }
    }

    internal void ReadSkyHintReset()
    {
        DivuvoSkyBombsHintRecord.Use(App.IsHeadless ? null : App.Preferences);
        if (_skyHintResetRead)
        {
            return;
        }

        _skyHintResetRead = true;
        if (SkyBombsHintResetAsked())
        {
            DivuvoSkyBombsHintRecord.Forget();
            Log.Info("DIVUVO_SKY_BOMBS_HINT reset by=launch_extra");
        }
    }

    /// <summary>The launch option (or, without it, the environment variable) asks to forget the hint; a value other
    /// than 1 and 0 is reported.</summary>
    internal static bool SkyBombsHintResetAsked()
    {
        string? option = ReadLaunchOption(WorldHintsResetExtra);
        DivuvoLaunchOptions.ReportUnless(option?.Trim() is "1" or "0", WorldHintsResetExtra, option, "1", "0");
        string? choice = option ?? Environment.GetEnvironmentVariable("DIVUVO_WORLD_HINTS_RESET");
        return choice?.Trim() == "1";
    }

    /// <summary>Once a frame after the tools: the verdict of a cut, then waiting for a calm moment, showing, following
    /// the ship and closing.</summary>
    internal void UpdateSkyBombsHint()
    {
        if (_skyHintJudging && !WorldHintFingerDown && !SkyBombs.Touching)
        {
            _skyHintJudging = false;
            _skyHintLastClose = "cut";
            AnalyticsSkyHint("cut");
            Log.Info("DIVUVO_SKY_BOMBS_HINT cut after_s=" + SkyHintAge());
        }

        bool on = SkyBombsHintOnScreen;
        if (_skyHintDueAt < 0f && !on)
        {
            return;
        }

        bool close;
        if (SelectedToolDefinition.Selection == DivuvoToolSelection.SkyBombs)
        {
            close = !SkyBombsOn || PlaneGame || SkyBombs.Faulted;
            if (!on)
            {
                if (close || !SkyHintOwed)
                {
                    _skyHintDueAt = -1f;
                    return;
                }

                float waited = SkyHintNow - _skyHintDueAt;
                if (waited > SkyHintKeep)
                {
                    _skyHintDueAt = -1f;
                    Log.Info("DIVUVO_SKY_BOMBS_HINT dropped reason=no_calm_moment waited_s=" + SkyHintF1(waited));
                    return;
                }

                if (waited < SkyHintCalm)
                {
                    return;
                }

                if (!SkyHintBusy(out bool soft) && !soft && EnsureSkyHintView())
                {
                    _skyHintDueAt = -1f;
                    ShowSkyHint();
                }

                return;
            }
        }
        else
        {
            if (!on)
            {
                _skyHintDueAt = -1f;
                return;
            }

            close = true;
        }

        if (_skyHintView is not { Shown: true } view)
        {
            return;
        }

        if (close)
        {
            HideSkyHint(true, "tool");
        }
        else if (SkyHintBusy(out _))
        {
            HideSkyHint(true, "window");
        }
        else if (SkyHintFingerDown)
        {
            HideSkyHint(true, "touch");
            _skyHintJudging = true;
        }
        else if (view.Finished)
        {
            HideSkyHint(false, "done");
        }
        else
        {
            PlaceSkyHint(false);
        }
    }

    /// <summary>Busy: something holds the screen (a window, a rental offer's prompt, the player's pause, plane mode,
    /// the tools drawer, no camera), which closes a shown hint. Soft: a finger is down or a world hint shows, which only delays it.</summary>
    internal bool SkyHintBusy(out bool soft)
    {
        WorldHintsQuiet(float.MaxValue, out bool hard);
        soft = SkyHintFingerDown || _worldHintView is { OnScreen: true };
        return hard || _userPaused || PlaneGame || (PlaneEntryWindowOpen?.Invoke() ?? false) || _features.Dudazud.WindowOpen
            || HudEscapeSurfaces is { ToolsDrawerOpen: true } || !SkyHintCamera(out _, out _);
    }

    /// <summary>The layer over the template HUD; a layer torn out of it is dropped and made again, at most one attempt
    /// every 60 frames.</summary>
    internal bool EnsureSkyHintView()
    {
        DivuvoHudView? hud = TemplateHud;
        if (_skyHintView is { } existing)
        {
            if (hud?.DynamicRoot is { } root && existing.Transform.IsChildOf(root))
            {
                return true;
            }

            Divuvo.Engine.Scene.EngineObject.Destroy(existing.GameObject);
            _skyHintView = null;
        }

        if (hud is not { MainView: not null, Shell.MainRoot: not null } || FrameCount - _skyHintSearchFrame < 60)
        {
            return false;
        }

        _skyHintSearchFrame = FrameCount;
        try
        {
            _skyHintView = DivuvoSkyBombsHintView.Create(hud);
            return true;
        }
        catch (Exception exception)
        {
            Log.Warning("DIVUVO_SKY_BOMBS_HINT_UNAVAILABLE reason=" + exception.GetType().Name + ": " + exception.Message);
            _skyHintView = null;
            return false;
        }
    }

    internal void ShowSkyHint()
    {
        _skyHintAnchored = false;
        _skyHintMeasuredAt = float.NegativeInfinity;
        PlaceSkyHint(true);
        _skyHintView?.Show(ReferenceUiText.T("sky_bombs_hint_drag"), ReferenceUiText.T("sky_bombs_hint_tap"));
        _skyHintShownAt = SkyHintNow;
        _skyHintLastClose = string.Empty;
        _skyHintShownThisLaunch++;
        DivuvoSkyBombsHintRecord.AddShow();
        AnalyticsSkyHint("shown");
        Log.Info("DIVUVO_SKY_BOMBS_HINT shown shows=" + DivuvoSkyBombsHintRecord.Shows.ToString(CultureInfo.InvariantCulture)
            + " anchored=" + (_skyHintAnchored ? "1" : "0") + " world=" + this.AnalyticsWorldId());
    }

    internal void HideSkyHint(bool atOnce, string why)
    {
        if (_skyHintView is not { OnScreen: true } view)
        {
            return;
        }

        view.Hide(atOnce);
        _skyHintLastClose = why;
        Log.Info("DIVUVO_SKY_BOMBS_HINT closed by=" + why + " after_s=" + SkyHintAge());
    }

    /// <summary>The lane and press point on the screen: over the ship when it was measured, else across the middle of
    /// the screen; each kept within the sea band.</summary>
    internal void PlaceSkyHint(bool force)
    {
        if (_skyHintView is not { } view || !SkyHintCamera(out CameraView camera, out float toScreen))
        {
            return;
        }

        if (force || SkyHintNow - _skyHintMeasuredAt >= SkyHintMeasureEvery)
        {
            _skyHintMeasuredAt = SkyHintNow;
            MeasureSkyHintAnchors();
        }

        (Vector2 from, Vector2 to, Vector2 press) = SkyHintScreenPoints(_skyHintAnchored, Flat(camera.WorldToScreenPoint(_skyHintFromWorld)),
            Flat(camera.WorldToScreenPoint(_skyHintToWorld)), Flat(camera.WorldToScreenPoint(_skyHintPressWorld)), camera.PixelWidth,
            camera.PixelHeight);
        view.SetPoints(from * toScreen, to * toScreen, press * toScreen);

        static Vector2 Flat(Vector3 p) => new(p.X, p.Y);
    }

    /// <summary>The lane's ends and the press point in camera pixels: the ship's anchors when measured, else across the
    /// screen at 40 % of its height; each kept within the sea band.</summary>
    internal static (Vector2 From, Vector2 To, Vector2 Press) SkyHintScreenPoints(bool anchored, Vector2 from, Vector2 to, Vector2 press,
        float w, float h)
    {
        if (!anchored)
        {
            from = new Vector2(0.3f * w, 0.4f * h);
            to = new Vector2(0.68f * w, 0.4f * h);
            press = new Vector2(0.52f * w, 0.4f * h);
        }

        return (KeepInSea(from, w, h), KeepInSea(to, w, h), KeepInSea(press, w, h));
    }

    /// <summary>Clamps a camera pixel into the sea band of the screen.</summary>
    internal static Vector2 KeepInSea(Vector2 p, float w, float h) =>
        new(Math.Clamp(float.IsFinite(p.X) ? p.X : 0.5f * w, 0.24f * w, 0.74f * w), Math.Clamp(float.IsFinite(p.Y) ? p.Y : 0.5f * h, 0.36f * h, 0.62f * h));

    /// <summary>The lane across the ship at a sixth of its length from each end and the press point a little right of
    /// its middle, all at a height above the hull's bottom or the sea, whichever is higher.</summary>
    internal void MeasureSkyHintAnchors()
    {
        _skyHintAnchored = false;
        if (_session is null)
        {
            return;
        }

        float left, right, bottom, top;
        if (TryGetShipAutoFocusBounds(out Bounds box))
        {
            left = box.Center.X - box.Extents.X;
            right = box.Center.X + box.Extents.X;
            bottom = box.Center.Y - box.Extents.Y;
            top = box.Center.Y + box.Extents.Y;
        }
        else if (!SkyHintHullBounds(out left, out right, out bottom, out top))
        {
            return;
        }

        float width = right - left;
        if (!(width > 1f))
        {
            return;
        }

        float centre = 0.5f * (left + right);
        float baseY = TryGetToolSeaY(centre, out float sea) && float.IsFinite(sea) ? MathF.Max(bottom, sea) : bottom;
        float y = baseY + Math.Clamp(0.32f * 0.5f * (top - bottom), 6f, 18f);
        _skyHintFromWorld = new Vector3(left + 0.16f * width, y, 0f);
        _skyHintToWorld = new Vector3(left + 0.84f * width, y, 0f);
        _skyHintPressWorld = new Vector3(centre + 0.1f * width, y, 0f);
        _skyHintAnchored = true;
    }

    private bool SkyHintHullBounds(out float left, out float right, out float bottom, out float top)
    {
        left = bottom = float.PositiveInfinity;
        right = top = float.NegativeInfinity;
        int count = ToolHullPoints(SelectedNativeShip == 1 ? 1 : 0, out Vector2[] points, out bool[] member);
        for (int i = 0; i < count; i++)
        {
            Vector2 p = points[i];
            if (member[i] && float.IsFinite(p.X) && float.IsFinite(p.Y))
            {
                left = MathF.Min(left, p.X);
                right = MathF.Max(right, p.X);
                bottom = MathF.Min(bottom, p.Y);
                top = MathF.Max(top, p.Y);
            }
        }

        return left <= right;
    }

    /// <summary>The frame's camera and its pixel-to-window scale.</summary>
    private bool SkyHintCamera(out CameraView camera, out float toScreen)
    {
        toScreen = 1f;
        camera = default;
        if (_worldToolInput is not { } input || !input.TryGetCamera(out camera) || camera.PixelWidth <= 0)
        {
            return false;
        }

        toScreen = App.Input.ScreenWidth > 0 ? App.Input.ScreenWidth / (float)camera.PixelWidth : 1f;
        return true;
    }

    internal void AnalyticsSkyHint(string action)
    {
        try
        {
            EnsureAnalyticsReady();
            DivuvoAnalytics.Begin("hint").Set("element", "tool_sky_bombs").Set("action", action).Set("world", this.AnalyticsWorldId())
                .Set("ship_state", AnalyticsShipState).Send();
        }
        catch (Exception exception)
        {
            Log.Warning("DIVUVO_SKY_BOMBS_HINT_ANALYTICS_FAILED " + exception.GetType().Name + ": " + exception.Message);
        }
    }

    internal string SkyHintAge() => _skyHintShownAt < 0f ? "-" : SkyHintF1(SkyHintNow - _skyHintShownAt);

    internal static string SkyHintF1(float value) => value.ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>A bombing run was drawn: the player followed the hint, which is then no longer owed.</summary>
    internal void SkyBombsHintLineDrawn()
    {
        if (_skyHintJudging || _skyHintView is { Shown: true })
        {
            _skyHintJudging = false;
            _skyHintLastClose = "followed";
            if (SkyBombsHintOnScreen)
            {
                _skyHintView!.Hide(true);
            }

            AnalyticsSkyHint("followed");
            Log.Info("DIVUVO_SKY_BOMBS_HINT followed after_s=" + SkyHintAge());
        }

        _skyHintDueAt = -1f;
        if (!DivuvoSkyBombsHintRecord.LineDrawn)
        {
            DivuvoSkyBombsHintRecord.SetLineDrawn();
            Log.Info("DIVUVO_SKY_BOMBS_HINT line_drawn shows=" + DivuvoSkyBombsHintRecord.Shows.ToString(CultureInfo.InvariantCulture));
        }
    }
}
