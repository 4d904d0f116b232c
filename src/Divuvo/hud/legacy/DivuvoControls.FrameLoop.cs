using System.Globalization;
using Divuvo.Audio;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Widgets;
using KeyboardKey = Raylib_cs.KeyboardKey;

namespace Divuvo.Hud.Legacy;

// Between refreshes the controls keep themselves current: the frame-rate counter, the tool drawer's entry, the
// screen-reader state, the back key, the safe area, and the redraw of texts and sprites after panels open, close or
// move and after the game resumes.
public sealed partial class DivuvoControls
{
    private float _fpsSampleSeconds;
    private int _fpsSampleFrames;
    private float _smoothedFps;
    private int _displayedFps = -1;
    private bool _ignoreNextFpsFrame;
    private float _nextAccessibilityStateRefreshTime;
    private readonly List<Transform> _visibilityRefreshRoots = new(4);
    private readonly List<Graphic> _visibilityRefreshGraphics = new(160);
    private int _visibilityRefreshPassesRemaining;
    private int _graphicsResumeRefreshFrames;

    /// <summary>The frame-rate value the counter shows, −1 before the first window.</summary>
    public int DisplayedFps => _displayedFps;

    /// <summary>Redraw passes run since the build.</summary>
    public int VisibilityRefreshPasses { get; private set; }

    internal IReadOnlyList<Transform> QueuedVisibilityRoots => _visibilityRefreshRoots;

    private void FrameStep(float unscaledDeltaTime)
    {
        RecordFpsFrame(unscaledDeltaTime);
        AdvanceToolDrawerAnimation(unscaledDeltaTime);
        RefreshAccessibilityStateIfDue();
        if (App.Input.GetKeyDown(KeyboardKey.Escape))
        {
            TryCloseContextPanelsForBackKey();
        }

        if (_safeAreaRoot is not null && !CurrentSafeArea().Equals(_lastSafeArea))
        {
            ApplySafeArea();
        }
    }

    /// <summary>The back key closes the open panel, once a frame, whoever hears the key first (the controls or the
    /// host's back-key chain); true when a panel was open or was closed by this key in this frame.</summary>
    public bool TryCloseContextPanelsForBackKey()
    {
        int frame = App.Time.FrameCount;
        if (_backKeyCloseFrame == frame)
        {
            return true;
        }

        if (!HasOpenContextPanel)
        {
            return false;
        }

        _backKeyCloseFrame = frame;
        CloseContextPanels();
        return true;
    }

    private int _backKeyCloseFrame = -1;

    /// <summary>One frame of the counter: windows of 0.25 s, smoothed, shown as a whole number up to 999.</summary>
    public void RecordFpsFrame(float dt)
    {
        if (dt <= 0f || !float.IsFinite(dt) || _fpsText is null)
        {
            return;
        }

        if (_ignoreNextFpsFrame)
        {
            _ignoreNextFpsFrame = false;
            ResetFpsSampleWindow();
            return;
        }

        _fpsSampleFrames++;
        _fpsSampleSeconds += dt;
        if (_fpsSampleSeconds + 0.0001f < FpsSampleIntervalSeconds)
        {
            return;
        }

        float rate = _fpsSampleFrames / _fpsSampleSeconds;
        ResetFpsSampleWindow();
        _smoothedFps = _smoothedFps > 0f ? _smoothedFps + (rate - _smoothedFps) * FpsSmoothingWeight : rate;
        int shown = Math.Clamp((int)MathF.Round(_smoothedFps, MidpointRounding.ToEven), 0, 999);
        if (shown != _displayedFps)
        {
            _displayedFps = shown;
            SetTextIfChanged(_fpsText, FpsLabelWord + " " + shown.ToString(CultureInfo.InvariantCulture));
        }
    }

    public void ResetFpsSampleWindow()
    {
        _fpsSampleSeconds = 0f;
        _fpsSampleFrames = 0;
    }

    private void InterruptionStep()
    {
        ResetFpsSampleWindow();
        _ignoreNextFpsFrame = true;
    }

    private void RefreshAccessibilityStateIfDue()
    {
        float now = (float)App.Time.RealtimeSinceStartup;
        if (!_accessibilityTargetsPrepared || now < _nextAccessibilityStateRefreshTime)
        {
            return;
        }

        _nextAccessibilityStateRefreshTime = now + AccessibilityStateRefreshIntervalSeconds;
        foreach (DivuvoUiFeedbackHook hook in _accessibilityButtonHooks)
        {
            if (hook.IsActiveAndEnabled && hook.GameObject.ActiveInHierarchy)
            {
                hook.RefreshAccessibilityState();
            }
        }

        foreach (DivuvoUiValueAccessibility value in _accessibilityValueControls)
        {
            if (value.IsActiveAndEnabled && value.GameObject.ActiveInHierarchy)
            {
                value.RefreshAccessibilityState();
            }
        }
    }

    /// <summary>Queues a redraw of a subtree for the next late frame; a root already covered by a queued one adds
    /// nothing, and queued roots inside the new one give way to it.</summary>
    public void QueueVisibilityTextRefresh(Transform? root)
    {
        root ??= _hudContentRoot is not null ? _hudContentRoot : Transform;
        for (int i = _visibilityRefreshRoots.Count - 1; i >= 0; i--)
        {
            Transform queued = _visibilityRefreshRoots[i];
            if (ReferenceEquals(queued, root) || root.IsChildOf(queued))
            {
                _visibilityRefreshPassesRemaining = VisibilityRefreshPassCount;
                return;
            }

            if (queued.IsChildOf(root))
            {
                _visibilityRefreshRoots.RemoveAt(i);
            }
        }

        _visibilityRefreshRoots.Add(root);
        _visibilityRefreshPassesRemaining = VisibilityRefreshPassCount;
    }

    private void LateFrameStep()
    {
        if (_visibilityRefreshPassesRemaining > 0)
        {
            RefreshVisibleTextMeshes();
            _visibilityRefreshPassesRemaining--;
            if (_visibilityRefreshPassesRemaining == 0)
            {
                _visibilityRefreshRoots.Clear();
            }
        }

        if (_graphicsResumeRefreshFrames >= 1)
        {
            _graphicsResumeRefreshFrames--;
            if (_graphicsResumeRefreshFrames == 0)
            {
                RefreshGraphicsAfterResume();
            }
        }
    }

    private void RefreshVisibleTextMeshes()
    {
        int roots = 0, texts = 0, sprites = 0;
        foreach (Transform root in _visibilityRefreshRoots)
        {
            if (root.GameObject.IsDestroyed || !root.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            roots++;
            _visibilityRefreshGraphics.Clear();
            root.GameObject.GetComponentsInChildren(false, _visibilityRefreshGraphics);
            foreach (Graphic graphic in _visibilityRefreshGraphics)
            {
                if (!graphic.IsActiveAndEnabled)
                {
                    continue;
                }

                if (graphic is TextLabel)
                {
                    texts++;
                }
                else if (graphic is Image { Sprite: not null })
                {
                    sprites++;
                }

                graphic.SetVerticesDirty();
            }
        }

        _visibilityRefreshGraphics.Clear();
        VisibilityRefreshPasses++;
        if (_visibilityRefreshPassesRemaining == 1)
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"DIVUVO_MVP_UI_VISIBILITY_REFRESH_PASS roots={roots} texts={texts} sprites={sprites} passes=1 frame={App.Time.FrameCount}"));
        }
    }

    private void RefreshGraphicsAfterResume()
    {
        QueueVisibilityTextRefresh(_safeAreaRoot);
        DivuvoUiAssistive.RequestFrameRefresh(1);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"DIVUVO_MVP_UI_GRAPHICS_REFRESH_QUEUED frame={App.Time.FrameCount}"));
    }

    /// <summary>Arms the redraw of the whole HUD two late frames from now (after the window comes back).</summary>
    public void QueueGraphicsRefresh() => _graphicsResumeRefreshFrames = GraphicsResumeRefreshDelayFrames;
}
