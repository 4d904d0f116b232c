using System.Globalization;
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Presentation;
using Divuvo.Presentation.Effects;
using Divuvo.Quality;

namespace Divuvo.Host;

// The world can be drawn smaller than the screen: the scene camera then renders into a reduced render texture and
// the presenter stretches it over the screen. A requested scale of (nearly) 1 keeps the world native, with no
// extra pass. There are two levels, the surface and the underwater one, each with its own requested scale; which
// one draws follows how much of the view lies under the sea, with a dwell and a gap between the thresholds so a
// camera bobbing at the surface does not flip the target every frame.
public sealed partial class DivuvoHost
{
    public const float WorldPresentSharpnessDefault = 0.7f;
    public const int WorldLevelSurface = 0;
    public const int WorldLevelUnderwater = 1;
    /// <summary>Unscaled seconds the wanted level keeps after it changed.</summary>
    public const float WorldLevelDwellSeconds = 0.75f;
    /// <summary>Share of the view under water at which the surface level gives way to the underwater one.</summary>
    public const float WorldUnderwaterEnterShare = 0.8f;
    /// <summary>Share below which the underwater level gives way to the surface one.</summary>
    public const float WorldUnderwaterExitShare = 0.65f;

    private readonly RenderTexture?[] _worldRenderTargets = new RenderTexture?[2];
    private RenderTexture? _worldRenderTarget;
    private float _worldRenderScale = 1f;
    private int _worldRenderLevel = -1;
    private int _worldRenderSurfaceWidth;
    private int _worldRenderSurfaceHeight;
    private ulong _worldRenderTargetSwitchCount;
    private DivuvoWorldPresenter? _worldPresenter;
    private float _worldPresentSharpness;
    private float _worldPresentSharpnessApplied = -1f;
    private bool _worldUnderwater;
    private float _worldLevelChangedAt = float.NegativeInfinity;
    private float _cameraUnderwaterShare;
    private ulong _worldRenderTargetHeldSwitchCount;
    private bool _worldRenderTargetHoldLogged;
    // Developer switches, off unless a test or a QA tool sets them.
    internal bool _worldRenderScaleQaOverride;
    internal float _worldRenderScaleQaValue = 1f;
    internal int _worldRenderLevelQaOverride = -1;
    internal bool _worldRenderTargetQaIgnoreGestureHold;
    internal bool _worldPresentSharpnessQaOverride;
    internal float _worldPresentSharpnessQaValue;

    /// <summary>Level of the active target: -1 native, 0 surface, 1 underwater.</summary>
    internal int WorldRenderLevel => _worldRenderLevel;

    /// <summary>Switches of the active target a held gesture put off.</summary>
    internal ulong WorldRenderTargetHeldSwitchCount => _worldRenderTargetHeldSwitchCount;

    internal ulong WorldRenderTargetSwitchCount => _worldRenderTargetSwitchCount;

    /// <summary>A world tool or camera gesture is under way: the target its press was mapped through stays.</summary>
    internal bool WorldGestureHoldsRenderTarget => !_worldRenderTargetQaIgnoreGestureHold && _inputRouter.HasOwnedWorldGesture;

    internal bool WorldRenderTargetActive => _worldRenderTarget is not null;

    internal RenderTexture? WorldRenderTarget => _worldRenderTarget;

    internal float WorldRenderScale => _worldRenderScale;

    internal float WorldPresentSharpness => _worldPresentSharpness;

    internal DivuvoWorldPresenter? WorldPresenter => _worldPresenter;

    /// <summary>Chooses native or reduced rendering for this frame and keeps the presenter's sharpness.</summary>
    private void UpdateWorldRenderTarget(EngineApp app)
    {
        SelectWorldRenderTarget(app);
        FoldFinalFrame(app);
        ApplyWorldPresentSharpness();
    }

    /// <summary>Without a target the final grade goes into the scene camera's own draws; with one, the presenter
    /// applies it.</summary>
    private void FoldFinalFrame(EngineApp app)
    {
        if (_sceneCamera is not null)
        {
            bool folded = _worldRenderTarget is null && FinalFrameWantsPass;
            // PERF: the folded programs are made a draw a frame once the grade is wanted (dusk, night, a storm, under
            // the sea), the target and its presenter grading the picture meanwhile, rather than ahead of it: some
            // forty programs made ahead through the day held 30 MB more in every session (the software GL's).
            bool warm = !folded && FinalFrameWantsPass && !LoadingScreenVisible && _features.FinalFrame.Grade.Enabled
                && DivuvoFinalFrameFold.ResolveRoad(ResolveRequestedWorldRenderScale(_worldRenderLevel), true, BlackHoleLensWanted) == DivuvoWorldRoad.Folded;
            DivuvoFinalFrameFold? fold = folded || warm ? _features.FinalFrame.Fold(app.Resources) : null;
            _sceneCamera.ColourFold = folded ? fold : null;
            _sceneCamera.WarmColourFold = warm ? fold : null;
        }
    }

    private void SelectWorldRenderTarget(EngineApp app)
    {
        int width = app.ScreenWidth, height = app.ScreenHeight;
        if (_sceneCamera is null || width < 1 || height < 1)
        {
            return;
        }

        if (width != _worldRenderSurfaceWidth || height != _worldRenderSurfaceHeight)
        {
            ReleaseWorldRenderTarget();
            _worldRenderSurfaceWidth = width;
            _worldRenderSurfaceHeight = height;
        }

        // A held gesture keeps its target: the press was mapped through that target's pixels. A level's target is
        // made the first frame that level is wanted (a view that never goes under the sea never holds the underwater
        // one) and kept at its size from then on, so a camera at the threshold does not make it again and again.
        bool held = WorldGestureHoldsRenderTarget;
        int level = ResolveWorldRenderLevel();
        bool foldReady = FoldReady(app);
        for (int each = 0; each < 2; each++)
        {
            if ((each == level || _worldRenderTargets[each] is not null) && !(held && ReferenceEquals(_worldRenderTargets[each], _worldRenderTarget)))
            {
                EnsureWorldRenderTarget(each, ResolveRequestedWorldRenderScale(each), width, height, foldReady);
            }
        }

        float scale = ResolveRequestedWorldRenderScale(level);
        RenderTexture? wanted = _worldRenderTargets[level];
        if (held && !(ReferenceEquals(wanted, _worldRenderTarget) && level == _worldRenderLevel))
        {
            if (!_worldRenderTargetHoldLogged)
            {
                _worldRenderTargetHeldSwitchCount++;
                _worldRenderTargetHoldLogged = true;
                Log.Info(string.Format(CultureInfo.InvariantCulture,
                    "DIVUVO_MVP_WORLD_RENDER_TARGET_HELD level={0} wanted={1} underwater_share={2:0.00} held={3}",
                    WorldLevelWord(_worldRenderLevel), wanted is null ? "native" : WorldLevelWord(level), _cameraUnderwaterShare,
                    _worldRenderTargetHeldSwitchCount));
            }

            return;
        }

        _worldRenderTargetHoldLogged = false;
        if (wanted is null)
        {
            DeactivateWorldRenderTarget();
            return;
        }

        if (ReferenceEquals(wanted, _worldRenderTarget) && ReferenceEquals(_sceneCamera.TargetTexture, wanted) && level == _worldRenderLevel)
        {
            return;
        }

        _sceneCamera.TargetTexture = wanted;
        EnsureWorldPresenter()!.Present(wanted);
        _worldRenderTarget = wanted;
        _worldRenderLevel = level;
        _worldRenderScale = scale;
        _worldPresentSharpnessApplied = -1f;
        _worldRenderTargetSwitchCount++;
        ResetRenderedFrameContexts();
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_MVP_WORLD_RENDER_TARGET level={0} scale={1:0.000} surface={2}x{3} world={4}x{5} underwater_share={6:0.00} switches={7}",
            WorldLevelWord(level), scale, width, height, wanted.Width, wanted.Height, _cameraUnderwaterShare, _worldRenderTargetSwitchCount));
    }

    /// <summary>The presenter, made on first need; the scene camera never draws the presenter's own quad.</summary>
    private DivuvoWorldPresenter? EnsureWorldPresenter()
    {
        if (_sceneCamera is null)
        {
            return _worldPresenter;
        }

        _sceneCamera.CullingMask &= ~(1 << DivuvoWorldPresenter.WorldPresenterLayer);
        return _worldPresenter ??= new DivuvoWorldPresenter(HostShaders(App), _sceneCamera.Depth);
    }

    private static string WorldLevelWord(int level) => level switch { 1 => "underwater", 0 => "surface", _ => "native" };

    /// <summary>The level wanted now: the developer override, else the underwater share through the hysteresis,
    /// which keeps a change for <see cref="WorldLevelDwellSeconds"/> of unscaled time.</summary>
    internal int ResolveWorldRenderLevel()
    {
        if (_worldRenderLevelQaOverride >= 0)
        {
            return _worldRenderLevelQaOverride;
        }

        _cameraUnderwaterShare = SampleCameraUnderwaterShare();
        float now = (float)RealTime;
        if (now - _worldLevelChangedAt < WorldLevelDwellSeconds)
        {
            return _worldUnderwater ? WorldLevelUnderwater : WorldLevelSurface;
        }

        bool kraken = _krakenInterestSet && _krakenBattleShare > 0f && _krakenBattleShare < 0.799f;
        bool underwater = WorldWantsUnderwater(_worldUnderwater, _cameraUnderwaterShare, kraken, _krakenBattleShare);
        if (underwater != _worldUnderwater)
        {
            _worldUnderwater = underwater;
            _worldLevelChangedAt = now;
        }

        return underwater ? WorldLevelUnderwater : WorldLevelSurface;
    }

    /// <summary>The hysteresis of the two levels: under water a view stays there while at least the exit share of it
    /// is below the surface, at the surface it goes under once the enter share is; in the kraken's battle both
    /// thresholds follow the battle share (stay at 0.1 below it).</summary>
    public static bool WorldWantsUnderwater(bool underwater, float share, bool krakenMode, float krakenShare) =>
        underwater
            ? share >= (krakenMode ? krakenShare - 0.1f : WorldUnderwaterExitShare)
            : share >= (krakenMode ? krakenShare : WorldUnderwaterEnterShare);

    /// <summary>Makes, keeps or drops the texture of one level: none at a scale of 0.999 or more, unless the black
    /// hole's lens wants its pass, when either level is drawn at full size through the presenter. The final grade
    /// alone takes no target: it is folded into the world's draws.</summary>
    private void EnsureWorldRenderTarget(int level, float scale, int width, int height, bool foldReady)
    {
        if (DivuvoFinalFrameFold.ResolveRoad(scale, FinalFrameWantsPass, BlackHoleLensWanted, foldReady) != DivuvoWorldRoad.Target)
        {
            DestroyWorldRenderTarget(level);
            return;
        }

        if (scale >= 0.999f)
        {
            scale = 1f;
        }

        (int w, int h) = WorldRenderTargetSize(scale, width, height);
        if (_worldRenderTargets[level] is { } existing && existing.Width == w && existing.Height == h)
        {
            return;
        }

        DestroyWorldRenderTarget(level);
        // The world's draws test no depth; the stencil marks what lies between the two seas, so the sea in front is
        // shaded only where something shows through it.
        var target = new RenderTexture(w, h, 0, TextureFormat.RGBA32, level == 1 ? "World Render Target (underwater)" : "World Render Target", stencil: true);
        target.Create();
        _worldRenderTargets[level] = target;
    }

    /// <summary>Whether the scene camera has the grade's folded programs for its draws under the grade's present
    /// switches (always, while the grade wants no pass or is off: nothing is folded then).</summary>
    private bool FoldReady(EngineApp app) =>
        !FinalFrameWantsPass || !_features.FinalFrame.Grade.Enabled || _sceneCamera is not { } camera
        || camera.ColourFoldReadyMask == _features.FinalFrame.Fold(app.Resources).KeywordMask;

    /// <summary>The scaled size, rounded half to even, never below 2 × 2.</summary>
    public static (int Width, int Height) WorldRenderTargetSize(float scale, int width, int height) =>
        (Math.Max(2, (int)MathF.Round(width * scale, MidpointRounding.ToEven)), Math.Max(2, (int)MathF.Round(height * scale, MidpointRounding.ToEven)));

    private void DestroyWorldRenderTarget(int level)
    {
        RenderTexture? target = _worldRenderTargets[level];
        if (target is null)
        {
            return;
        }

        if (ReferenceEquals(target, _worldRenderTarget))
        {
            DeactivateWorldRenderTarget();
        }

        _worldRenderTargets[level] = null;
        target.Dispose();
    }

    private void DeactivateWorldRenderTarget()
    {
        if (_sceneCamera is not null && _worldRenderTarget is not null && ReferenceEquals(_sceneCamera.TargetTexture, _worldRenderTarget))
        {
            _sceneCamera.TargetTexture = null;
        }

        _worldPresenter?.Present(null);
        if (_worldRenderTarget is not null)
        {
            _worldRenderTargetSwitchCount++;
            ResetRenderedFrameContexts();
            Log.Info(string.Format(CultureInfo.InvariantCulture,
                "DIVUVO_MVP_WORLD_RENDER_TARGET level=native scale=1.000 surface={0}x{1} underwater_share={2:0.00} switches={3}",
                _worldRenderSurfaceWidth, _worldRenderSurfaceHeight, _cameraUnderwaterShare, _worldRenderTargetSwitchCount));
        }

        _worldRenderTarget = null;
        _worldRenderScale = 1f;
        _worldRenderLevel = -1;
    }

    /// <summary>Back to native rendering with no targets and no presenter.</summary>
    private void ReleaseWorldRenderTarget()
    {
        DeactivateWorldRenderTarget();
        for (int level = 0; level < _worldRenderTargets.Length; level++)
        {
            DestroyWorldRenderTarget(level);
        }

        _worldPresenter?.Dispose();
        _worldPresenter = null;
        _worldPresentSharpnessApplied = -1f;
    }

    /// <summary>0 while native; else the launch override or the tier's sharpness.</summary>
    private void ApplyWorldPresentSharpness()
    {
        float scale = _worldRenderTarget is not null ? _worldRenderScale : 1f;
        float value = _worldPresentSharpnessQaOverride
            ? _worldPresentSharpnessQaValue
            : _worldPresentSharpnessLaunchOverride >= 0f
                ? (scale >= 0.999f ? 0f : _worldPresentSharpnessLaunchOverride)
                : ResolveWorldPresentSharpness(_graphicsTier, scale);
        _worldPresentSharpness = value;
        if (_worldPresenter is null || MathF.Abs(_worldPresentSharpnessApplied - value) <= 0.0005f)
        {
            return;
        }

        _worldPresentSharpnessApplied = value;
        _worldPresenter.SetSharpness(value);
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_MVP_WORLD_PRESENT_SHARPNESS value={0:0.000} tier={1} scale={2:0.000} qa={3} launch={4:0.000}",
            value, _graphicsTier, scale, _worldPresentSharpnessQaOverride ? 1 : 0, _worldPresentSharpnessLaunchOverride));
    }

    public static float ResolveWorldPresentSharpness(DivuvoGraphicsTier tier, float scale) =>
        scale >= 0.999f ? 0f : tier == DivuvoGraphicsTier.BatterySaver ? 0f : WorldPresentSharpnessDefault;
}
