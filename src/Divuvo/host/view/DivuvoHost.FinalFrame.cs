using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Native;
using Divuvo.Presentation.Effects;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The world picture's final grade: fed every frame from the sky, the storm, where the sea line stands in the view and
// the native explosions and bolts. While it has something to show (dusk, night, storm, under water) the world is
// drawn through the present pass at full size, which applies it.
public sealed partial class DivuvoHost
{
    internal readonly DivuvoFinalFrame _finalFrame = new();
    internal DivuvoFindShipGate _findShipGate;

    /// <summary>Launch override: divuvo_final_frame=0 leaves the picture ungraded.</summary>
    internal bool _finalFrameLaunchOff;

    internal bool FinalFrameWantsPass => _finalFrame.WantsPass;

    private void UpdateFinalFrame(IDivuvoSnapshotView native)
    {
        if (_sceneCamera is null)
        {
            _finalFrame.Clear();
            return;
        }

        _finalFrame.Enabled = !_finalFrameLaunchOff;
        SkyRenderState sky = native.SkyRenderState;
        Vector4 view = SkyView();
        var centre = new Vector2(view.X + 0.5f * view.Z, view.Y + 0.5f * view.W);
        float seaLine = 0f;
        if (TryGetToolSeaY(centre.X, out float sea) && view.W > 0f)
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
        _finalFrame.Update(scene, underwater, native.ExplosionRenderSpecs, (int)Math.Min(native.VfxStreamInfo.ExplosionCount, int.MaxValue),
            native.LightningRenderSpecs, (int)Math.Min(native.SnapshotInfo.LightningCount, int.MaxValue));
    }
}
