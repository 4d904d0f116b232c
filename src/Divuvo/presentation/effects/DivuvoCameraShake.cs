using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation.Effects;

/// <summary>
/// A short screen shake when a strong explosion goes off: added to the scene camera just before it renders and taken
/// back after, so framing and input never see it. Its times follow the simulation clock, so a paused game does not
/// run a shake on and a new session clears it.
/// </summary>
internal sealed class DivuvoCameraShake
{
    public const float MaxShare = 0.004f;
    public const float Seconds = 0.25f;
    public const float CalmSeconds = 1f;
    public const float BombHalfSize = 12f;
    public const float LoneBlastHalfSize = 10f;
    public const int ChainCount = 3;
    public const string Extra = "divuvo_camera_shake";
    public const string EnvironmentName = "DIVUVO_CAMERA_SHAKE";

    private bool _enabled = true;
    private double _start = double.NegativeInfinity;
    private double _lastStrongBlastBirth = double.NegativeInfinity;
    private float _strength;
    private System.Numerics.Vector3 _applied;
    private long _count;

    public bool Enabled => _enabled;

    /// <summary>Simulation time the running shake began, s.</summary>
    public double Start => _start;

    /// <summary>Simulation time the last strong blast was born, s.</summary>
    public double LastStrongBlastBirth => _lastStrongBlastBirth;

    /// <summary>The shake strength of the last render (0..1).</summary>
    public float Strength => _strength;

    /// <summary>Shakes started since start-up.</summary>
    public long Count => _count;

    /// <summary>The launch option "divuvo_camera_shake=0" (or DIVUVO_CAMERA_SHAKE=0) turns the shake off.</summary>
    public void ApplyLaunchOverride(string? extra)
    {
        bool off = extra == "0" || Environment.GetEnvironmentVariable(EnvironmentName) == "0";
        Divuvo.Features.DivuvoLaunchOptions.ReportUnless(extra is "0" or "1", Extra, extra, "0 or 1", off ? "0" : "1");
        if (off)
        {
            _enabled = false;
            Log.Info("DIVUVO_MVP_CAMERA_SHAKE enabled=0");
        }
    }

    /// <summary>A tool's own shake at simulation time <paramref name="clock"/>, unless one began less than a second ago.</summary>
    public void StartUnlessRecent(double clock)
    {
        if (!(clock - _start >= 0 && clock - _start < 1))
        {
            _start = clock;
        }
    }

    /// <summary>Whether one explosion is strong: a bomb from half size 12, a plain blast from 10 or in a chain of three.</summary>
    public static bool IsStrongBlast(in ExplosionRenderSpec explosion, bool chain) => explosion.BlastStyle switch
    {
        1 => explosion.QuadRadius >= BombHalfSize,
        0 => chain || explosion.QuadRadius >= LoneBlastHalfSize,
        _ => false,
    };

    /// <summary>The freshest strong blast (least progress) among the specs.</summary>
    public static bool TryFindFreshestStrongBlast(ReadOnlySpan<ExplosionRenderSpec> specs, int count, out float progress)
    {
        progress = float.PositiveInfinity;
        int n = Math.Min(count, specs.Length);
        int plain = 0;
        for (int i = 0; i < n; i++)
        {
            plain += specs[i].BlastStyle == 0 ? 1 : 0;
        }

        bool chain = plain >= ChainCount;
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
    public static float Step(double clock, bool strongBlast, float progress, ref double shakeStart, ref double lastStrongBlastBirth)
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
                if (birth >= lastStrongBlastBirth + CalmSeconds)
                {
                    shakeStart = birth;
                }

                lastStrongBlastBirth = birth;
            }
        }

        double t = clock - shakeStart;
        return t >= 0 && t < Seconds ? (float)((1 - 4 * t) * (1 - 4 * t)) : 0f;
    }

    /// <summary>Before the game camera renders: the last shake is taken back from <paramref name="sceneCamera"/>,
    /// then this frame's is added to <paramref name="camera"/>. <paramref name="native"/> is null while the game is
    /// not running, is paused or has no live session: then nothing shakes.</summary>
    public void Apply(Camera camera, Camera? sceneCamera, IDivuvoSnapshotView? native)
    {
        Undo(sceneCamera);
        _strength = 0f;
        if (!_enabled || native is null)
        {
            return;
        }

        double clock = native.SkyRenderState.DeterministicClockSeconds;
        bool strong = TryFindFreshestStrongBlast(native.ExplosionRenderSpecs, (int)native.VfxStreamInfo.ExplosionCount, out float progress);
        double before = _start;
        float strength = Step(clock, strong, progress, ref _start, ref _lastStrongBlastBirth);
        if (_start != before && !double.IsNegativeInfinity(_start))
        {
            _count++;
        }

        if (strength <= 0f)
        {
            return;
        }

        _strength = strength;
        float amplitude = 2f * MaxShare * strength * camera.OrthographicSize;
        _applied = new System.Numerics.Vector3(amplitude * MathF.Sin(71.3f * (float)clock), amplitude * MathF.Sin(53.7f * (float)clock + 1.3f), 0f);
        camera.Transform.LocalPosition += _applied;
    }

    /// <summary>After the game camera rendered: the shake is taken back.</summary>
    public void Undo(Camera? sceneCamera)
    {
        if (_applied.LengthSquared() >= 1e-10f && sceneCamera is { } camera)
        {
            camera.Transform.LocalPosition -= _applied;
        }

        _applied = default;
    }
}
