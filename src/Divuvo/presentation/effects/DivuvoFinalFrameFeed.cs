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

    /// <summary>One frame: without a game camera the grade is cleared; <paramref name="skyView"/> gives the camera's
    /// view (x, y, width, height in world metres).</summary>
    public void Update(IDivuvoSnapshotView native, bool hasCamera, Func<Vector4> skyView, SeaYAt seaY)
    {
        if (!hasCamera)
        {
            _grade.Clear();
            return;
        }

        _grade.Enabled = !LaunchOff;
        SkyRenderState sky = native.SkyRenderState;
        Vector4 view = skyView();
        var centre = new Vector2(view.X + 0.5f * view.Z, view.Y + 0.5f * view.W);
        float seaLine = 0f;
        if (seaY(centre.X, out float sea) && view.W > 0f)
        {
            seaLine = (sea - view.Y) / view.W;
        }

        float baseGlow = float.IsFinite(sky.BaseAmbientGlow) ? sky.BaseAmbientGlow : 1f;
        float live = float.IsFinite(sky.LiveAmbientGlow) ? sky.LiveAmbientGlow : baseGlow;
        float storm = native.StormRenderState.IsActive != 0 && baseGlow > 0.01f ? Math.Clamp(1f - live / baseGlow, 0f, 1f) * 2.5f : 0f;
        var scene = new DivuvoFinalFrame.Scene
        {
            DayLight = baseGlow, NoDusk = false, Storm = storm, EffectiveAmbient = live, SeaLine = seaLine,
            View = new Vector4(centre, 0.5f * view.Z, 0.5f * view.W),
        };
        float underwater = Math.Clamp(seaLine, 0f, 1f);
        _grade.Update(scene, underwater, native.ExplosionRenderSpecs, (int)Math.Min(native.VfxStreamInfo.ExplosionCount, int.MaxValue),
            native.LightningRenderSpecs, (int)Math.Min(native.SnapshotInfo.LightningCount, int.MaxValue));
        _fold?.Follow();
    }
}

/// <summary>The final frame's grade, fed from the live session as the world is presented, before its picture.</summary>
internal sealed class DivuvoFinalFrameStep(DivuvoFinalFrameFeed feed, Func<IDivuvoSnapshotView?> live, Func<bool> hasCamera, Func<Vector4> skyView,
    DivuvoFinalFrameFeed.SeaYAt seaY) : IDivuvoFeature
{
    public void Frame(in DivuvoFeatureFrame frame)
    {
        if (live() is { } native)
        {
            feed.Update(native, hasCamera(), skyView, seaY);
        }
    }
}
