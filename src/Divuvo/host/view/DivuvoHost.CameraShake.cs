using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// A short screen shake when a strong explosion goes off: added to the scene camera just before it renders and taken
// back after, so framing and input never see it. Its times follow the simulation clock, so a paused game does not
// run a shake on and a new session clears it.
public sealed partial class DivuvoHost
{
    public const float CameraShakeMaxShare = 0.004f;
    public const float CameraShakeSeconds = 0.25f;
    public const float CameraShakeCalmSeconds = 1f;
    public const float CameraShakeBombHalfSize = 12f;
    public const float CameraShakeLoneBlastHalfSize = 10f;
    public const int CameraShakeChainCount = 3;
    public const string CameraShakeExtra = "divuvo_camera_shake";
    public const string CameraShakeEnvironment = "DIVUVO_CAMERA_SHAKE";

    internal bool _cameraShakeEnabled = true;
    internal double _cameraShakeStart = double.NegativeInfinity;
    internal double _lastStrongBlastBirth = double.NegativeInfinity;
    private float _cameraShakeStrength;
    private ref System.Numerics.Vector3 _cameraShakeApplied => ref _outsideLayout.CameraShakeApplied;
    private long _cameraShakeCount;

    /// <summary>The shake strength of the last render (0..1) and the shakes started since start-up.</summary>
    internal float CameraShakeStrength => _cameraShakeStrength;

    internal long CameraShakeCount => _cameraShakeCount;

    private void TryApplyCameraShakeLaunchOverride()
    {
        bool off = ReadPerformanceExperimentExtra(CameraShakeExtra) == "0" || Environment.GetEnvironmentVariable(CameraShakeEnvironment) == "0";
        if (off)
        {
            _cameraShakeEnabled = false;
            Log.Info("DIVUVO_MVP_CAMERA_SHAKE enabled=0");
        }
    }

    /// <summary>Whether one explosion is strong: a bomb from half size 12, a plain blast from 10 or in a chain of three.</summary>
    internal static bool IsStrongBlast(in ExplosionRenderSpec explosion, bool chain) => explosion.BlastStyle switch
    {
        1 => explosion.QuadRadius >= CameraShakeBombHalfSize,
        0 => chain || explosion.QuadRadius >= CameraShakeLoneBlastHalfSize,
        _ => false,
    };

    /// <summary>The freshest strong blast (least progress) among the specs.</summary>
    internal static bool TryFindFreshestStrongBlast(ReadOnlySpan<ExplosionRenderSpec> specs, int count, out float progress)
    {
        progress = float.PositiveInfinity;
        int n = Math.Min(count, specs.Length);
        int plain = 0;
        for (int i = 0; i < n; i++)
        {
            plain += specs[i].BlastStyle == 0 ? 1 : 0;
        }

        bool chain = plain >= CameraShakeChainCount;
        bool found = false;
        for (int i = 0; i < n; i++)
        {
            if (IsStrongBlast(specs[i], chain) && specs[i].Progress < progress)
            {
                progress = specs[i].Progress;
                found = true;
            }
        }

        return found;
    }

    /// <summary>One step of the shake at the simulation clock: a run of strong blasts less than a second apart shakes
    /// once; the strength falls as (1 − 4t)² over a quarter second.</summary>
    internal static float StepCameraShake(double clock, bool strongBlast, float progress, ref double shakeStart, ref double lastStrongBlastBirth)
    {
        if (clock < lastStrongBlastBirth || clock < shakeStart)
        {
            shakeStart = double.NegativeInfinity;
            lastStrongBlastBirth = double.NegativeInfinity;
        }

        if (strongBlast)
        {
            double birth = clock - 0.9 * progress;
            if (birth > lastStrongBlastBirth + 1.0 / 128.0)
            {
                if (birth >= lastStrongBlastBirth + CameraShakeCalmSeconds)
                {
                    shakeStart = birth;
                }

                lastStrongBlastBirth = birth;
            }
        }

        double t = clock - shakeStart;
        return t >= 0 && t < CameraShakeSeconds ? (float)((1 - 4 * t) * (1 - 4 * t)) : 0f;
    }

    private void ApplyCameraShakeForCamera(Camera camera)
    {
        UndoCameraShake();
        _cameraShakeStrength = 0f;
        if (!_cameraShakeEnabled || _ports.Library is not { } native || _state != AppState.Running || _userPaused)
        {
            return;
        }

        double clock = native.SkyRenderState.DeterministicClockSeconds;
        bool strong = TryFindFreshestStrongBlast(native.ExplosionRenderSpecs, (int)native.VfxStreamInfo.ExplosionCount, out float progress);
        double before = _cameraShakeStart;
        float strength = StepCameraShake(clock, strong, progress, ref _cameraShakeStart, ref _lastStrongBlastBirth);
        if (_cameraShakeStart != before && !double.IsNegativeInfinity(_cameraShakeStart))
        {
            _cameraShakeCount++;
        }

        if (strength <= 0f)
        {
            return;
        }

        _cameraShakeStrength = strength;
        float amplitude = 2f * CameraShakeMaxShare * strength * camera.OrthographicSize;
        _cameraShakeApplied = new System.Numerics.Vector3(amplitude * MathF.Sin(71.3f * (float)clock), amplitude * MathF.Sin(53.7f * (float)clock + 1.3f), 0f);
        camera.Transform.LocalPosition += _cameraShakeApplied;
    }

    private void UndoCameraShake()
    {
        if (_cameraShakeApplied.LengthSquared() >= 1e-10f && _sceneCamera is { } camera)
        {
            camera.Transform.LocalPosition -= _cameraShakeApplied;
        }

        _cameraShakeApplied = default;
    }
}
