namespace Divuvo.Presentation;

/// <summary>
/// Keeps the presentation's remembered motion in step with the native world origin. When the library recentres the
/// world, every position it reports afterwards is shifted by the same offset; the published endpoints, the delayed
/// timelines and the kept smoke must move with them in that same frame, or the hull drawn late would jump by the
/// offset. When the kept motion cannot be moved as a whole it is dropped instead and the pose snaps once.
/// </summary>
public sealed class DivuvoPublishedMotionRebase
{
    private ulong _session;
    private ulong _rebaseCount;
    private double _originX;

    /// <summary>Recentres whose motion was carried across, and recentres that started the motion again.</summary>
    public ulong PreservedCount { get; private set; }

    public ulong ResetCount { get; private set; }

    /// <summary>
    /// Looks at the live origin of <paramref name="sessionId"/>: when its recentre count moved since the last look,
    /// the kept motion of <paramref name="presentation"/> shifts by the last origin minus the live one. Looking twice at
    /// the same recentre changes nothing, so the recentring code may call this at once and the frame again later.
    /// </summary>
    /// <returns>Whether a recentre was seen.</returns>
    public bool Follow(DivuvoWorldPresentation presentation, ulong sessionId, ulong rebaseCount, double originX)
    {
        ArgumentNullException.ThrowIfNull(presentation);
        // Kept: the count is the library's own per session; another session's count is no recentre, and the second look at
        // one recentre (the host's, then the frame's) must change nothing.
        bool moved = _session != 0 && sessionId == _session && rebaseCount != _rebaseCount;
        double shift = _originX - originX;
        _session = sessionId;
        _rebaseCount = rebaseCount;
        _originX = originX;
        if (!moved)
        {
            return false;
        }
        TryRebasePublishedMotionHorizontally(presentation, (float)shift, sessionId);
        return true;
    }

    /// <summary>
    /// Shifts the published and delayed motion of the primary ship, its marks and its smoke by
    /// <paramref name="offsetX"/>; false when that motion is not the live session's delayed primary ship or the offset
    /// is unusable, in which case the motion starts again and the next frame shows the snapshot as it is.
    /// </summary>
    public bool TryRebasePublishedMotionHorizontally(DivuvoWorldPresentation presentation, float offsetX, ulong liveSessionId)
    {
        ArgumentNullException.ThrowIfNull(presentation);
        // The pair on the graphics device was uploaded in the old coordinates either way.
        presentation.PrimaryPublishedPoseStore?.ForgetActivePair();
        // The secondary ship is never drawn late; its pair simply starts again from the recentred tick.
        presentation.Secondary.ForgetPublishedMotion();
        if (!presentation.Motion.TryRebaseHorizontally(offsetX, liveSessionId))
        {
            presentation.Motion.Reset();
            presentation.SourceEffects.SmokeMotion.Reset();
            presentation.DelayedSmoke.Reset();
            ResetCount++;
            return false;
        }
        presentation.SourceEffects.SmokeMotion.RebaseHorizontally(offsetX);
        presentation.DelayedSmoke.RebaseHorizontally(offsetX);
        PreservedCount++;
        return true;
    }
}
