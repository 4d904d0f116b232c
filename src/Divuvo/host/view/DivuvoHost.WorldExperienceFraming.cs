using Divuvo.Engine.Graphics;
using Divuvo.Framing;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// Once the living ocean knows how deep the water under the ship is, the camera is framed for it: the view takes in
// 32 m of water below the keel, so the swell, a big wave or a tsunami lifting the ship reads against the depth.
// A new session is framed so before its first frame (the living ocean's configuration goes in with one tick during
// loading), so the player never sees the view jump. Where the configuration arrives only later (under the owned
// runtime), a player who has already moved the camera or holds a press keeps the view: only the follow learns the
// water below the keel.
public sealed partial class DivuvoHost
{
    internal ulong _worldExperienceFramedSession;
    private float _worldExperienceFramedDepth = float.NaN;

    /// <summary>The lowest water the world-experience frame shows, m (NaN before the first framing).</summary>
    internal float WorldExperienceFramedLowerWaterY { get; private set; } = float.NaN;

    /// <summary>The frame in which the world experience was first framed in this session.</summary>
    internal int WorldExperienceFramedFrame { get; private set; } = -1;

    /// <summary>
    /// While loading, before the first frame: the living ocean's configuration is offered, one tick makes the library
    /// take it, and the camera is framed for the depth. Nothing when it is refused (the frame loop offers it again)
    /// or under the owned runtime, whose commands go through its queue.
    /// </summary>
    private void PrimeWorldExperienceForFirstFrame()
    {
        if (!_worldExperienceInitializing || _session is not { } session || _ports.Library is not { RuntimeTransportEnabled: false } native)
        {
            return;
        }

        EnvironmentConfig config = _worldExperienceConfig;
        ulong before = session.EnvironmentState.Revision;
        if (!native.TrySetWorldExperienceConfig(ref config, _worldExperienceDepth, rising: true))
        {
            return;
        }

        _worldExperienceRequestedRevision = before + 1;
        session.StepTicks(1);
        session.ReadCoherentSnapshot();
        SynchronizeManagedEnvironmentState();
        FrameWorldExperienceAfterDepth();
        DrainNativeEvents();
    }

    /// <summary>
    /// Frames the camera for the world experience, once per session and again when the depth changes:
    /// 1. only with a session, the reference framing and a focus box of the ships;
    /// 2. the HUD's bands, then the underwater frame 32 m below the box;
    /// 3. the first time in a session, ship follow on (nudges cleared) and the first follow framing, unless the
    ///    player already moved the camera or holds a press;
    /// 4. the session and depth remembered.
    /// The new view reaches the simulation with the frame's own visible-world step: this also runs between batches,
    /// where commands of the frame may still wait, and a visible-world publish must change nothing but the view.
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
        WorldExperienceFramedLowerWaterY = lower;
        _cameraController.ConfigureWorldExperienceUnderwaterFrame(box, lower);
        if (!framedBefore && !PlayerHoldsTheView())
        {
            _cameraController.SetShipFollowEnabled(_autoFocusMode == AutoFocusMode.Ship, true);
            _cameraController.FrameInitialShipFollow(box, true);
        }

        if (!framedBefore)
        {
            WorldExperienceFramedFrame = FrameCount;
        }

        _worldExperienceFramedSession = id;
        _worldExperienceFramedDepth = _worldExperienceDepth;
    }

    /// <summary>The player's own hand is on the view: a pan, a zoom or a manual size kept by the follow, a drag of
    /// the camera, or a press of a world tool.</summary>
    internal bool PlayerHoldsTheView()
    {
        DivuvoCameraController c = _cameraController;
        return c.IsMousePanning || c.ShipFollowUserPanOffset != System.Numerics.Vector2.Zero || c.ShipFollowUserZoomFactor != c.ShipFollowDefaultZoomFactor
            || c.ShipFollowManualOrthographicSize > 0f || _worldToolInput is { ActiveGesture.IsActive: true };
    }

    /// <summary>Equal within a millionth of the larger, or within 8 of the smallest float.</summary>
    internal static bool ApproximatelyEqualDepth(float a, float b) =>
        MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 8f * float.Epsilon);
}
