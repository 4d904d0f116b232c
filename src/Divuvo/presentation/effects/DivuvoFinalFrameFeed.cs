using System.Numerics;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation.Effects;

/// <summary>
/// The world picture's final grade: fed every frame from the sky, the storm, where the sea line stands in the view and
/// the native explosions and bolts. While it has something to show (dusk, night, storm, under water) it is folded into
/// the world's draws at full size (<see cref="Fold"/>), or applied by the present pass when the world is drawn into a
/// target (a reduced picture, the black hole's lens).
/// </summary>
internal sealed class DivuvoFinalFrameFeed
{
    /// <summary>The sea's height at a world x, when there is sea there.</summary>
    public delegate bool SeaYAt(float x, out float y);

    private readonly DivuvoFinalFrame _grade = new();
    private DivuvoFinalFrameFold? _fold;

    public DivuvoFinalFrame Grade => _grade;

    /// <summary>Launch override: divuvo_final_frame=0 leaves the picture ungraded.</summary>
    public bool LaunchOff { get; set; }

    public bool WantsPass => _grade.WantsPass;

    /// <summary>The grade as a fold of the world's draws, its piece read at first use.</summary>
    public DivuvoFinalFrameFold Fold(Divuvo.Engine.Resources.ResourceStore resources)
    {
        if (_fold is null)
        {
            _fold = new DivuvoFinalFrameFold(_grade, resources.LoadText(DivuvoFinalFrameFold.PiecePath));
            _fold.Follow();
        }

        return _fold;
    }

    /// <summary>What one frame's grade is measured from besides the snapshot: whether the host runs with a game camera,
    /// the camera's view (x, y, width, height in world metres), the sea height at a world x, whether the world asks for
    /// no dusk grade, the presented light of the objects' night layer, whether the vignette is drawn (every tier but
    /// Battery Saver) and the plane's own blasts (none outside plane mode).</summary>
    public readonly record struct Inputs(bool Running, Vector4 View, SeaYAt SeaY, bool NoDusk, float ObjectsLight, bool Vignette,
        int PlaneBlasts, Func<int, ExplosionRenderSpec>? PlaneBlast);

    /// <summary>The sea is sampled at five points across the view, at these shares of its half width.</summary>
    private static readonly float[] SeaSamples = [-0.8f, -0.4f, 0f, 0.4f, 0.8f];

    private ExplosionRenderSpec[] _planeFlashSpecs = [];

    /// <summary>One frame: outside a running session with a game camera of a finite positive size the grade is cleared.
    /// The sea line is the share of the view height below the mean sea surface; the storm's share grows as its clouds
    /// darken (full at 60 % darkening); the plane's own blasts flash with the world's.</summary>
    public void Update(IDivuvoSnapshotView native, in Inputs inputs)
    {
        Vector4 view = inputs.View;
        float s = 0.5f * view.W;
        if (!inputs.Running || !(s > 0f) || !float.IsFinite(s) || !(view.Z > 0f))
        {
            _grade.Clear();
            return;
        }

        _grade.Enabled = !LaunchOff;
        _grade.VignetteEnabled = inputs.Vignette;
        SkyRenderState sky = native.SkyRenderState;
        var centre = new Vector2(view.X + 0.5f * view.Z, view.Y + s);
        float halfWidth = 0.5f * view.Z, sum = 0f;
        int found = 0;
        foreach (float share in SeaSamples)
        {
            if (inputs.SeaY(centre.X + share * halfWidth, out float sea) && float.IsFinite(sea))
            {
                sum += sea;
                found++;
            }
        }

        float seaLine = found > 0 ? (sum / found - (centre.Y - s)) / (2f * s) : 0f;
        StormRenderState storm = native.StormRenderState;
        float stormShare = storm.IsActive != 0 ? Math.Clamp((1f - storm.CloudDarkening) / 0.6f, 0f, 1f) : 0f;
        var scene = new DivuvoFinalFrame.Scene
        {
            DayLight = sky.BaseAmbientGlow, NoDusk = inputs.NoDusk, Storm = stormShare, EffectiveAmbient = inputs.ObjectsLight, SeaLine = seaLine,
            View = new Vector4(centre, halfWidth, s),
        };
        float underwater = Math.Clamp(seaLine, 0f, 1f);
        ExplosionRenderSpec[] explosions = PlaneFlashSpecs(native.ExplosionRenderSpecs, (int)Math.Min(native.VfxStreamInfo.ExplosionCount, int.MaxValue),
            inputs, out int explosionCount);
        _grade.Update(scene, underwater, explosions, explosionCount, native.LightningRenderSpecs, (int)Math.Min(native.SnapshotInfo.LightningCount, int.MaxValue));
        _fold?.Follow();
    }

    /// <summary>The native explosions as they are, or, while the plane has blasts of its own, those first and the
    /// plane's after them in one array kept for the next frames.</summary>
    internal ExplosionRenderSpec[] PlaneFlashSpecs(ExplosionRenderSpec[]? native, int nativeCount, in Inputs inputs, out int count)
    {
        if (inputs.PlaneBlasts <= 0 || inputs.PlaneBlast is not { } blast)
        {
            count = native is null ? 0 : nativeCount;
            return native ?? [];
        }

        int first = native is null ? 0 : Math.Clamp(nativeCount, 0, native.Length);
        count = first + inputs.PlaneBlasts;
        if (_planeFlashSpecs.Length < count)
        {
            _planeFlashSpecs = new ExplosionRenderSpec[2 * count];
        }

        native?.AsSpan(0, first).CopyTo(_planeFlashSpecs);
        for (int i = 0; i < inputs.PlaneBlasts; i++)
        {
            _planeFlashSpecs[first + i] = blast(i);
        }

        return _planeFlashSpecs;
    }
}

/// <summary>The final frame's grade, fed from the live session as the world is presented, before its picture.</summary>
internal sealed class DivuvoFinalFrameStep(DivuvoFinalFrameFeed feed, Func<IDivuvoSnapshotView?> live, Func<DivuvoFinalFrameFeed.Inputs> inputs) : IDivuvoFeature
{
    public void Frame(in DivuvoFeatureFrame frame)
    {
        if (live() is { } native)
        {
            feed.Update(native, inputs());
        }
    }
}
