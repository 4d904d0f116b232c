using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// Keeps the previous and current endpoints of every published snapshot of the primary ship and, with the
/// wall-clock <see cref="DivuvoPublishedMotionClock"/>, answers in each rendered frame which pair to blend and by
/// how much. A new ship, a new topology or a new point count starts again without a pair, so a broken hull
/// never blends towards points of another shape.
/// </summary>
public sealed class DivuvoShipMotionPresentation
{
    private readonly DivuvoPublishedMotionClock _clock = new();
    private Vec2[] _publishedPreviousPrimary = [];
    private Vec2[] _publishedCurrentPrimary = [];
    private HighlightRenderSpec[] _publishedPreviousHighlights = [];
    private HighlightRenderSpec[] _publishedCurrentHighlights = [];
    private int _publishedHighlightCount;
    private ulong _session;
    private ulong _registryRevision;
    private uint _shipCount;
    private ShipInstanceInfo _publishedPrimaryInfo;
    private ShipInstanceInfo _publishedSecondaryInfo;
    private bool _publishedPrimaryPointLayoutValid;
    private bool _publishedSecondaryPointLayoutValid;
    private ulong _pointLayoutValidationSession;
    private ulong _pointLayoutValidationSnapshot;
    private bool _snapPending;
    private double _previousCenterX;
    private double _currentCenterX = double.NaN;

    public DivuvoPublishedMotionClock Clock => _clock;

    /// <summary>The delayed root that shifts the whole primary ship onto a smooth, slightly late path.</summary>
    public DivuvoDelayedRootShift Root { get; } = new();

    /// <summary>Whether the delayed root applies to the next publications and frames (set by the presenter each frame).</summary>
    public bool DelayedRootMotionIsActive { get; set; }

    /// <summary>The hull's positions by tick, drawn at the root timeline's late simulation time.</summary>
    public DivuvoDelayedPoseMotion Pose { get; } = new();

    /// <summary>The marks by tick, drawn on the same late pair as the hull.</summary>
    public DivuvoDelayedHighlightMotion DelayedHighlights { get; } = new();

    /// <summary>The clouds by tick, drawn at the sky playhead's simulation time.</summary>
    public DivuvoDelayedCloudMotion DelayedClouds { get; } = new();

    /// <summary>The simulation time the delayed sky is shown at: it follows the late hull smoothly, behind the newest clouds.</summary>
    public DivuvoSkyPlayhead SkyPlayhead { get; } = new();

    /// <summary>The playhead's time of the last delayed cloud frame (s).</summary>
    public double SkySimulationTime { get; private set; }

    private double _skyPlayheadNow = double.NaN;

    /// <summary>The pose the last frame was drawn with on the delayed timeline; see <see cref="DelayedPoseEvaluationValid"/>.</summary>
    public DivuvoDelayedPoseMotion.Evaluation DelayedPoseEvaluation { get; private set; }

    /// <summary>Whether the last frame was drawn on the delayed timeline's pose.</summary>
    public bool DelayedPoseEvaluationValid { get; private set; }

    /// <summary>Whether the last accepted publication forms a pair with the one before it.</summary>
    public bool HasPair => _clock.HasPair && !_snapPending;

    /// <summary>The previous endpoint of every point, or empty when there is no pair.</summary>
    public ReadOnlySpan<Vec2> Previous => HasPair ? _publishedPreviousPrimary : [];

    /// <summary>The current endpoint of every point of the last accepted publication.</summary>
    public ReadOnlySpan<Vec2> Current => _publishedCurrentPrimary;

    /// <summary>The marks of the last accepted publication may be blended from where they were drawn when it arrived.</summary>
    public bool PublishedHighlightsHavePair { get; private set; }

    /// <summary>The published ends of the marks (<see cref="PublishedHighlightCount"/> of each).</summary>
    public ReadOnlySpan<HighlightRenderSpec> PublishedPreviousHighlights => _publishedPreviousHighlights.AsSpan(0, _publishedHighlightCount);

    public ReadOnlySpan<HighlightRenderSpec> PublishedCurrentHighlights => _publishedCurrentHighlights.AsSpan(0, _publishedHighlightCount);

    public int PublishedHighlightCount => _publishedHighlightCount;

    /// <summary>Frames drawn blended and unblended since creation.</summary>
    public ulong BlendFrameCount { get; private set; }

    public ulong SnapFrameCount { get; private set; }

    /// <summary>Adopts the snapshot in <paramref name="frame"/>, seen at <paramref name="now"/> seconds; false when it repeats the last one.</summary>
    public bool Adopt(DivuvoPresentationFrame frame, double now)
    {
        ArgumentNullException.ThrowIfNull(frame);
        int count = frame.VertexCount;
        ulong session = frame.Info.Stamp.SessionId;
        ValidatePublishedPointLayouts(frame);
        ShipInstanceInfo secondary = frame.Info.ShipCount > 1 ? frame.Secondary.Info : default;
        // A pair blends two samples of the same points: same session, ship registry and ship count, and each ship the
        // same definition and points laid out one by one in index order. A new topology (a break) goes on blending.
        bool sameGeneration = _clock.HasSample && !_snapPending && session == _session && frame.Info.ShipRegistryRevision == _registryRevision
            && frame.Info.ShipCount == _shipCount
            && CanContinuePublishedPointMotion(_publishedPrimaryInfo, frame.PrimaryShip, _publishedPrimaryPointLayoutValid,
                CurrentPrimaryPointLayoutValid)
            && (frame.Info.ShipCount == 1 || CanContinuePublishedPointMotion(_publishedSecondaryInfo, secondary, _publishedSecondaryPointLayoutValid,
                CurrentSecondaryPointLayoutValid))
            && count == _publishedCurrentPrimary.Length;
        // How far the pair shown so far had got when this publication arrived: the next pair starts from there.
        float from = _clock.HasPair && !_snapPending ? _clock.Alpha(now) : 1f;
        int marks = (int)Math.Min(frame.HighlightStream.HighlightCount, (uint)frame.Highlights.Length);
        bool aligned = DivuvoHighlightPresentation.HaveAlignedHighlightIdentities(_publishedCurrentHighlights, _publishedHighlightCount,
            frame.Highlights, marks);
        bool accepted = _clock.Accept(frame.Info.Stamp.CompletedTick, now, sameGeneration);
        _session = session;
        _registryRevision = frame.Info.ShipRegistryRevision;
        _shipCount = frame.Info.ShipCount;
        _publishedPrimaryInfo = frame.PrimaryShip;
        _publishedSecondaryInfo = secondary;
        _publishedPrimaryPointLayoutValid = CurrentPrimaryPointLayoutValid;
        _publishedSecondaryPointLayoutValid = CurrentSecondaryPointLayoutValid;
        if (!accepted)
        {
            // Marks that changed identity within one publication start again where they are.
            if (!aligned)
            {
                CapturePublishedHighlights(frame.Highlights.AsSpan(0, marks), 1f, blend: false);
                PublishedHighlightsHavePair = false;
            }
            // The same publication shown again may carry fresher marks for the newest delayed sample.
            if (DelayedRootMotionIsActive && DelayedHighlights.HasSample)
            {
                DelayedHighlights.RefreshLatest(frame.Info.Stamp.CompletedTick, frame.Highlights, (int)frame.HighlightStream.HighlightCount,
                    frame.HighlightStream.HighlightHash);
            }
            return false;
        }
        CapturePublishedPositions(frame.Vertices.AsSpan(0, count), ref _publishedPreviousPrimary, ref _publishedCurrentPrimary, from, _clock.HasPair);
        CapturePublishedHighlights(frame.Highlights.AsSpan(0, marks), from, _clock.HasPair && aligned);
        PublishedHighlightsHavePair = _clock.HasPair && aligned;
        _snapPending = false;
        _previousCenterX = DivuvoDelayedRootShift.TryResolvePrimaryHullCenterX(_publishedPreviousPrimary, out double start) ? start : double.NaN;
        _currentCenterX = DivuvoDelayedRootShift.TryResolvePrimaryHullCenterX(_publishedCurrentPrimary, out double center) ? center : double.NaN;
        CaptureDelayedRootMotion(frame, now);
        return true;
    }

    /// <summary>Whether the current snapshot lays out the primary's points one by one in index order (see
    /// <see cref="HasCanonicalPublishedPointLayout"/>); worked out once per snapshot.</summary>
    public bool CurrentPrimaryPointLayoutValid { get; private set; }

    /// <summary>The same for the secondary ship; true while there is none.</summary>
    public bool CurrentSecondaryPointLayoutValid { get; private set; }

    private void ValidatePublishedPointLayouts(DivuvoPresentationFrame frame)
    {
        ulong session = frame.Info.Stamp.SessionId, snapshot = frame.Info.Stamp.SnapshotId;
        if (session == _pointLayoutValidationSession && snapshot == _pointLayoutValidationSnapshot && session != 0)
        {
            return;
        }
        CurrentPrimaryPointLayoutValid = HasCanonicalPublishedPointLayout(frame.PrimaryShip, frame.Vertices.AsSpan(0, frame.VertexCount));
        DivuvoSecondaryShipFrame second = frame.Secondary;
        CurrentSecondaryPointLayoutValid = !second.HasActiveSecondaryShip
            || HasCanonicalPublishedPointLayout(second.Info, second.Vertices.AsSpan(0, second.VertexCount));
        _pointLayoutValidationSession = session;
        _pointLayoutValidationSnapshot = snapshot;
    }

    /// <summary>The render vertices of <paramref name="ship"/> are its points in index order: as many as its position
    /// count, each of that ship and carrying its own index.</summary>
    public static bool HasCanonicalPublishedPointLayout(in ShipInstanceInfo ship, ReadOnlySpan<ShipRenderVertex> vertices)
    {
        if (vertices.IsEmpty || vertices.Length != ship.PositionCount)
        {
            return false;
        }
        for (int i = 0; i < vertices.Length; i++)
        {
            if (vertices[i].ShipId != ship.ShipId || vertices[i].PointIndex != (uint)i)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Two publications show the same points of one ship: both laid out canonically, of one session, ship,
    /// definition and point count.</summary>
    public static bool CanContinuePublishedPointMotion(in ShipInstanceInfo previous, in ShipInstanceInfo current, bool previousLayoutValid,
        bool currentLayoutValid) =>
        previousLayoutValid && currentLayoutValid && previous.Stamp.SessionId == current.Stamp.SessionId && previous.ShipId == current.ShipId
        && previous.DefinitionHash == current.DefinitionHash && previous.PositionCount == current.PositionCount;

    /// <summary>
    /// Takes a new pair of endpoints from <paramref name="source"/>: the current end is the source; with
    /// <paramref name="blend"/> the previous end is where the last pair was drawn at <paramref name="oldAlpha"/> when the
    /// source arrived, so the ship glides on from where the player saw it, not from where the old pair would have ended.
    /// Arrays of another length are made anew and the pair starts unblended.
    /// </summary>
    public static void CapturePublishedPositions(ReadOnlySpan<ShipRenderVertex> source, ref Vec2[] previous, ref Vec2[] current, float oldAlpha, bool blend)
    {
        int count = source.Length;
        if (previous.Length != count || current.Length != count)
        {
            previous = new Vec2[count];
            current = new Vec2[count];
            blend = false;
        }
        float a = float.IsFinite(oldAlpha) ? Math.Clamp(oldAlpha, 0f, 1f) : 1f;
        for (int i = 0; i < count; i++)
        {
            var c = new Vec2 { X = source[i].X, Y = source[i].Y };
            if (!blend)
            {
                previous[i] = c;
            }
            else if (a < 1f)
            {
                Vec2 p = previous[i], q = current[i];
                previous[i] = new Vec2 { X = p.X + (q.X - p.X) * a, Y = p.Y + (q.Y - p.Y) * a };
            }
            else
            {
                previous[i] = current[i];
            }
            current[i] = c;
        }
    }

    // The marks' ends as the positions': a blended pair starts from the marks as drawn at the old alpha.
    private void CapturePublishedHighlights(ReadOnlySpan<HighlightRenderSpec> specs, float oldAlpha, bool blend)
    {
        int n = specs.Length;
        if (_publishedPreviousHighlights.Length < n)
        {
            _publishedPreviousHighlights = new HighlightRenderSpec[n];
            _publishedCurrentHighlights = new HighlightRenderSpec[n];
            blend = false;
        }
        for (int i = 0; i < n; i++)
        {
            _publishedPreviousHighlights[i] = blend
                ? DivuvoHighlightPresentation.ResolveInterpolatedHighlight(_publishedPreviousHighlights[i], _publishedCurrentHighlights[i], oldAlpha)
                : specs[i];
            _publishedCurrentHighlights[i] = specs[i];
        }
        _publishedHighlightCount = n;
    }

    // Every accepted publication feeds the pose, the marks and the root of the delayed timeline together, so whatever
    // pair of ticks the root plays, the hull and its marks of those ticks are at hand.
    private void CaptureDelayedRootMotion(DivuvoPresentationFrame frame, double now)
    {
        if (!DelayedRootMotionIsActive)
        {
            ResetDelayedRootMotion(releaseBuffers: false);
            return;
        }
        ulong tick = frame.Info.Stamp.CompletedTick;
        bool continuous = _clock.HasPair;
        if (Pose.Capture(tick, frame.Vertices.AsSpan(0, frame.VertexCount), continuous))
        {
            DelayedHighlights.Capture(tick, frame.Highlights, (int)frame.HighlightStream.HighlightCount, frame.HighlightStream.HighlightHash,
                continuous && !Pose.LastCaptureReset);
        }
        Root.CaptureDelayedRootMotion(true, tick, now, Pose.LatestCenterX, continuous);
        // The sky keeps only the ticks the root keeps, so both play the same stretch of simulation time.
        if (Root.Timeline.HasSample && Root.Timeline.LatestTick == tick)
        {
            DelayedClouds.Capture(tick, frame.Scene.Clouds, frame.Scene.CloudCount, frame.Sky.DeterministicClockSeconds, continuous);
            if (DelayedClouds.LastCaptureReset)
            {
                ResetSkyPlayhead();
            }
        }
        else
        {
            DelayedClouds.Reset(releaseBuffers: false);
            ResetSkyPlayhead();
        }
        if (!continuous)
        {
            DelayedPoseEvaluationValid = false;
        }
    }

    /// <summary>
    /// Evaluates the delayed timelines for a blended frame of <paramref name="pointCount"/> points drawn at
    /// <paramref name="now"/>. On the delayed pose (<see cref="DelayedPoseEvaluationValid"/>: draw its pair) the alpha
    /// becomes the pose's and the answer is the sideways shift that puts its centre on the root; otherwise the alpha
    /// stays and the shift follows the newest pair's blended centre. 0 for an unblended frame or while the delayed root is off.
    /// </summary>
    public float ResolveDelayedFrame(double now, int pointCount, bool blended, ref float alpha)
    {
        float offset = ResolveDelayedFrame(now, pointCount, blended, ref alpha, out bool measureOnDrawnHull);
        return measureOnDrawnHull ? ResolveRootOffsetX(now, alpha) : offset;
    }

    /// <summary>
    /// As above, for a hull blended on the processor: when the delayed pose cannot be drawn but the root can,
    /// <paramref name="measureOnDrawnHull"/> comes back true and the shift waits for the bounds of the hull as drawn
    /// (<see cref="ResolveRootOffsetOnDrawnHull"/>), which is what the root must line up with.
    /// </summary>
    public float ResolveDelayedFrame(double now, int pointCount, bool blended, ref float alpha, out bool measureOnDrawnHull)
    {
        measureOnDrawnHull = false;
        if (!blended)
        {
            DelayedPoseEvaluationValid = false;
            return 0f;
        }
        if (TryResolveDelayedPoseMotion(now, pointCount, out DivuvoDelayedRootMotion.Evaluation root, out DivuvoDelayedPoseMotion.Evaluation pose))
        {
            alpha = pose.Alpha;
            return Root.ApplyDelayedPoseRootMotion(root, pose.LinearCenterX);
        }
        if (DelayedRootMotionIsActive && _clock.HasPair && Root.Timeline.HasSample)
        {
            measureOnDrawnHull = true;
            return 0f;
        }
        return ResolveRootOffsetX(now, alpha);
    }

    /// <summary>The shift of a frame at <paramref name="now"/> that puts the middle of the drawn hull's x bounds on the
    /// root; 0 when the rule is off, the root is empty or a bound is not finite.</summary>
    public float ResolveRootOffsetOnDrawnHull(double now, float minX, float maxX)
    {
        double middle = float.IsFinite(minX) && float.IsFinite(maxX) ? ((double)minX + maxX) / 2 : double.NaN;
        return Root.ResolveFrameOffsetX(DelayedRootMotionIsActive && _clock.HasPair, now, middle);
    }

    /// <summary>The root at <paramref name="now"/> and the pose of the ticks around its simulation time; false (and the
    /// stored pose invalid) while the delayed root is off, a timeline is empty or the pose has another point count.</summary>
    public bool TryResolveDelayedPoseMotion(double now, int pointCount, out DivuvoDelayedRootMotion.Evaluation root,
        out DivuvoDelayedPoseMotion.Evaluation pose)
    {
        root = default;
        pose = default;
        DelayedPoseEvaluationValid = false;
        if (!DelayedRootMotionIsActive || !_clock.HasPair || !Root.Timeline.HasSample || !Pose.HasSample)
        {
            return false;
        }
        root = Root.Timeline.Evaluate(now);
        if (root.Kind == DivuvoDelayedRootMotionKind.Empty || !Pose.TryEvaluate(root.WorldClock, out pose)
            || pose.Previous.Length != pointCount || pose.Current.Length != pointCount)
        {
            pose = default;
            return false;
        }
        DelayedPoseEvaluation = pose;
        DelayedPoseEvaluationValid = true;
        return true;
    }

    /// <summary>The pose store's key for the pair drawn now: the delayed pose's ticks on the delayed timeline (kept apart
    /// from the clock's pair numbers by the top bit), else the motion clock's pair.</summary>
    public ulong PosePairRevision => DelayedPoseEvaluationValid
        ? (1UL << 63) | (DelayedPoseEvaluation.CurrentTick << 4) | ((DelayedPoseEvaluation.CurrentTick - DelayedPoseEvaluation.PreviousTick) & 15)
        : _clock.Tick;

    /// <summary>Frames whose marks were drawn on the delayed pair, and frames that fell back to the snapshot's marks.</summary>
    public ulong DelayedHighlightFrameCount { get; private set; }

    public ulong DelayedHighlightFallbackCount { get; private set; }

    /// <summary>Whether the marks of the last frame were drawn on the delayed timeline, and on which pair, blend and shift.</summary>
    public bool HighlightsPresentedOnDelayedTimeline { get; private set; }

    public ulong PresentedHighlightPreviousTick { get; private set; }

    public ulong PresentedHighlightCurrentTick { get; private set; }

    public float PresentedHighlightAlpha { get; private set; }

    public float PresentedHighlightOffsetX { get; private set; }

    /// <summary>The marks of this frame are not drawn on the delayed timeline (it is off for them, or the ship is hidden).</summary>
    public void SkipDelayedHighlights() => HighlightsPresentedOnDelayedTimeline = false;

    /// <summary>
    /// Draws the marks on the pair of ticks the hull was drawn with, moved by the same root shift, so they stay glued to
    /// the delayed hull; false (the snapshot's marks are drawn instead) off the delayed timeline or without both ticks' marks.
    /// </summary>
    public bool TryPresentDelayedHighlights(DivuvoHighlightPresentation highlights, DivuvoPresentationFrame frame, ShipWorldDepthTransform depth,
        ShipWorldDepthTransform? secondaryDepth = null)
    {
        ArgumentNullException.ThrowIfNull(highlights);
        ArgumentNullException.ThrowIfNull(frame);
        HighlightsPresentedOnDelayedTimeline = false;
        if (!DelayedPoseEvaluationValid)
        {
            return false;
        }
        DivuvoDelayedPoseMotion.Evaluation pose = DelayedPoseEvaluation;
        float offset = Root.CurrentDelayedRootOffsetX;
        offset = Math.Abs(offset) > DivuvoDelayedRootShift.MinimumAppliedOffset ? offset : 0f;
        if (!DelayedHighlights.TryEvaluate(pose.PreviousTick, pose.CurrentTick, pose.Alpha, offset))
        {
            DelayedHighlightFallbackCount++;
            return false;
        }
        highlights.ApplyResolved(frame.Info.Stamp.SessionId, DelayedHighlights.EvaluatedValues, DelayedHighlights.EvaluatedCount,
            Math.Clamp(frame.Info.ShipCount, 1u, 2u), frame.VertexCount, depth, secondaryDepth);
        PresentedHighlightPreviousTick = pose.PreviousTick;
        PresentedHighlightCurrentTick = pose.CurrentTick;
        PresentedHighlightAlpha = pose.Alpha;
        PresentedHighlightOffsetX = offset;
        HighlightsPresentedOnDelayedTimeline = true;
        DelayedHighlightFrameCount++;
        return true;
    }

    /// <summary>Whether a frame without a new native state must still redraw the hull: the root is still gliding or the
    /// last shift has not settled to 0.</summary>
    public bool DelayedRootMotionNeedsPresentation(double now) => Root.DelayedRootMotionNeedsPresentation(DelayedRootMotionIsActive, now);

    /// <summary>
    /// Evaluates the clouds at the sky playhead's time for a frame drawn at <paramref name="now"/> (wall-clock seconds):
    /// the playhead follows the simulation time the hull was drawn at, within the buffered clouds. False (draw the newest
    /// clouds, and the playhead forgets its time) while the hull is not drawn on the delayed pose.
    /// </summary>
    public bool TryEvaluateDelayedClouds(double now)
    {
        if (!DelayedPoseEvaluationValid || !DelayedClouds.HasSample)
        {
            ResetSkyPlayhead();
            return false;
        }
        double frameSeconds = SkyPlayhead.HasTime && double.IsFinite(_skyPlayheadNow) && now > _skyPlayheadNow ? now - _skyPlayheadNow : 0;
        _skyPlayheadNow = now;
        SkySimulationTime = SkyPlayhead.Advance(frameSeconds, Root.PresentedSimulationTime, Root.PresentedHullRate, DelayedClouds.OldestTime,
            DelayedClouds.LatestTime);
        return DelayedClouds.TryEvaluate(SkySimulationTime);
    }

    private void ResetSkyPlayhead()
    {
        SkyPlayhead.Reset();
        SkySimulationTime = 0;
        _skyPlayheadNow = double.NaN;
    }

    /// <summary>Clears the delayed root, pose, marks and clouds; <paramref name="releaseBuffers"/> also drops their arrays.</summary>
    public void ResetDelayedRootMotion(bool releaseBuffers)
    {
        Root.ResetDelayedRootMotion();
        Pose.Reset(releaseBuffers);
        DelayedHighlights.Reset(releaseBuffers);
        DelayedClouds.Reset(releaseBuffers);
        ResetSkyPlayhead();
        DelayedPoseEvaluation = default;
        DelayedPoseEvaluationValid = false;
    }

    /// <summary>
    /// The sideways shift of a frame drawn at <paramref name="now"/> with blend <paramref name="alpha"/>: the
    /// delayed root minus the centre of the pose being drawn (the pair's centres blended alike); 0 when off.
    /// </summary>
    public float ResolveRootOffsetX(double now, float alpha)
    {
        double drawn = HasPair ? _previousCenterX + (_currentCenterX - _previousCenterX) * Math.Clamp(alpha, 0f, 1f) : _currentCenterX;
        return Root.ResolveFrameOffsetX(DelayedRootMotionIsActive && _clock.HasPair, now, drawn);
    }

    /// <summary>The blend alpha for a frame drawn at <paramref name="now"/>; counts the frame as blended or not.</summary>
    public float BeginFrame(double now)
    {
        if (HasPair)
        {
            BlendFrameCount++;
            return _clock.Alpha(now);
        }
        SnapFrameCount++;
        return 1f;
    }

    /// <summary>
    /// The blend of a frame drawn while the host steps the session itself: the previous tick's positions kept
    /// by the session and the current ones, blended by the part of the next tick already elapsed in the frame
    /// loop's accumulator. Answers false (draw the snapshot as it is) without a previous tick of the same shape.
    /// </summary>
    public bool TryBeginNativeHistoryFrame(DivuvoPresentationFrame frame, double accumulatorSeconds, out float alpha)
    {
        ArgumentNullException.ThrowIfNull(frame);
        alpha = 1f;
        if (_snapPending || !frame.HasPreviousPositions || frame.PreviousPositions.Length != frame.VertexCount || !double.IsFinite(accumulatorSeconds))
        {
            _snapPending = false;
            SnapFrameCount++;
            return false;
        }
        alpha = (float)Math.Clamp(accumulatorSeconds / DivuvoPublishedMotionClock.TickSeconds, 0.0, 1.0);
        BlendFrameCount++;
        return true;
    }

    /// <summary>
    /// After the world origin moved by <paramref name="offsetX"/>: shifts both published endpoints and every kept
    /// sample of the delayed root, pose and marks, so the late hull goes on from where it is drawn instead of jumping
    /// by the offset or starting again. False, changing nothing, when the kept motion is not the live session's
    /// delayed primary ship (the caller then starts the motion again). Everything is checked before the first change.
    /// </summary>
    public bool TryRebaseHorizontally(float offsetX, ulong liveSessionId)
    {
        // Kept: only the live session's kept motion may be moved; a pair of an older session is dropped and the next frame starts afresh.
        if (!float.IsFinite(offsetX) || !DelayedRootMotionIsActive || !_clock.HasSample || !Root.Timeline.HasSample || !Pose.HasSample
            || liveSessionId == 0 || _session != liveSessionId || _publishedCurrentPrimary.Length == 0
            || _publishedPreviousPrimary.Length != _publishedCurrentPrimary.Length)
        {
            return false;
        }
        for (int i = 0; i < _publishedCurrentPrimary.Length; i++)
        {
            _publishedPreviousPrimary[i].X += offsetX;
            _publishedCurrentPrimary[i].X += offsetX;
        }
        _previousCenterX += offsetX;
        _currentCenterX += offsetX;
        Root.Timeline.RebaseHorizontally(offsetX);
        Pose.RebaseHorizontally(offsetX);
        DelayedHighlights.RebaseHorizontally(offsetX);
        // The pose drawn last is in the old coordinates; the next frame evaluates the shifted timelines afresh.
        DelayedPoseEvaluation = default;
        DelayedPoseEvaluationValid = false;
        return true;
    }

    /// <summary>The next frame shows the current state without blending (a jump the player should not see glide).</summary>
    public void RequestSnap() => _snapPending = true;

    public void Reset()
    {
        ResetDelayedRootMotion(releaseBuffers: true);
        _previousCenterX = 0;
        _currentCenterX = double.NaN;
        _clock.Reset();
        _snapPending = false;
        _publishedPreviousPrimary = [];
        _publishedCurrentPrimary = [];
        _publishedPreviousHighlights = [];
        _publishedCurrentHighlights = [];
        _publishedHighlightCount = 0;
        PublishedHighlightsHavePair = false;
        _session = 0;
        _publishedPrimaryPointLayoutValid = false;
        _publishedSecondaryPointLayoutValid = false;
        _pointLayoutValidationSession = 0;
        _pointLayoutValidationSnapshot = 0;
    }
}
