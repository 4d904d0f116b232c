using Divuvo.Engine.Graphics;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// Once the living ocean knows how deep the water under the ship is, the camera is framed for it: the first view of a
// session takes in the water below the keel, so the swell, a big wave or a tsunami lifting the ship reads against the
// depth. The frame reaches 32 m below the ship, but never below the sea floor under it: in shallow water (the bath,
// the reef at low tide) it would otherwise show rock under the bed, and a ship resting on the floor frames just its
// own keel.
public sealed partial class DivuvoHost
{
    private ulong _worldExperienceFramedSession;
    private float _worldExperienceFramedDepth = float.NaN;

    /// <summary>The lowest water the world-experience frame shows, m.</summary>
    internal float WorldExperienceFramedLowerWaterY { get; private set; } = float.NaN;

    /// <summary>
    /// Frames the camera for the world experience, once per session and again when the depth changes:
    /// 1. only with a session, the reference framing and a focus box of the ships;
    /// 2. the HUD's bands, then the underwater frame from 32 m below the box, raised to the sea floor under it;
    /// 3. the first time in a session, ship follow on (the player's nudges cleared) and the first follow framing;
    /// 4. the session and depth remembered.
    /// The new view reaches the simulation with the frame's own visible-world step after the next batch: this runs
    /// between batches, where commands of the frame may still wait, and a visible-world publish must change nothing
    /// but the view.
    /// </summary>
    internal void FrameWorldExperienceAfterDepth()
    {
        if (_session is not { } session || !enableReferenceCameraFraming)
        {
            return;
        }

        ulong id = session.SessionId;
        bool framedBefore = _worldExperienceFramedSession == id;
        if (framedBefore && ApproximatelyEqualDepth(_worldExperienceDepth, _worldExperienceFramedDepth))
        {
            return;
        }

        if (!TryGetShipAutoFocusBounds(out Bounds box))
        {
            return;
        }

        SynchronizeCameraObstructedViewport();
        float lower = box.Min.Y - WorldExperienceUnderwaterFloorMetres;
        if (TryGetSeaFloorTopUnder(box.Min.X, box.Max.X, out float floor))
        {
            lower = MathF.Max(lower, floor);
        }

        WorldExperienceFramedLowerWaterY = lower;
        _cameraController.ConfigureWorldExperienceUnderwaterFrame(box, lower);
        if (!framedBefore)
        {
            _cameraController.SetShipFollowEnabled(_autoFocusMode == AutoFocusMode.Ship, true);
            _cameraController.FrameInitialShipFollow(box, true);
        }

        _worldExperienceFramedSession = id;
        _worldExperienceFramedDepth = _worldExperienceDepth;
    }

    /// <summary>Equal within a millionth of the larger, or within 8 of the smallest float.</summary>
    internal static bool ApproximatelyEqualDepth(float a, float b) =>
        MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 8f * float.Epsilon);

    /// <summary>The highest silt of the last snapshot's floor between <paramref name="left"/> and
    /// <paramref name="right"/>; false without a floor there.</summary>
    internal bool TryGetSeaFloorTopUnder(float left, float right, out float top)
    {
        top = float.NegativeInfinity;
        if (_ports.Library is not { } native || !float.IsFinite(left) || !float.IsFinite(right))
        {
            return false;
        }

        int n = (int)Math.Min(native.SnapshotInfo.OceanFloorSliceCount, (uint)native.OceanFloorSlices.Length);
        for (int i = 0; i < n; i++)
        {
            OceanFloorSlice s = native.OceanFloorSlices[i];
            AccumulateFloorRelief(s.X1, s.X2, s.SiltY1, s.SiltY2, left, right, ref top);
        }

        return float.IsFinite(top);
    }
}
