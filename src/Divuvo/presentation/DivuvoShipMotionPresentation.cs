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
    private ulong _session;
    private ulong _definition;
    private ulong _topology;
    private bool _snapPending;
    private double _previousCenterX;
    private double _currentCenterX = double.NaN;

    public DivuvoPublishedMotionClock Clock => _clock;

    /// <summary>The delayed root that shifts the whole primary ship onto a smooth, slightly late path.</summary>
    public DivuvoDelayedRootShift Root { get; } = new();

    /// <summary>Whether the delayed root applies to the next publications and frames (set by the presenter each frame).</summary>
    public bool DelayedRootActive { get; set; }

    /// <summary>Whether the last accepted publication forms a pair with the one before it.</summary>
    public bool HasPair => _clock.HasPair && !_snapPending;

    /// <summary>The previous endpoint of every point, or empty when there is no pair.</summary>
    public ReadOnlySpan<Vec2> Previous => HasPair ? _publishedPreviousPrimary : [];

    /// <summary>The current endpoint of every point of the last accepted publication.</summary>
    public ReadOnlySpan<Vec2> Current => _publishedCurrentPrimary;

    /// <summary>Frames drawn blended and unblended since creation.</summary>
    public ulong BlendFrameCount { get; private set; }

    public ulong SnapFrameCount { get; private set; }

    /// <summary>Adopts the snapshot in <paramref name="frame"/>, seen at <paramref name="now"/> seconds; false when it repeats the last one.</summary>
    public bool Adopt(DivuvoPresentationFrame frame, double now)
    {
        ArgumentNullException.ThrowIfNull(frame);
        int count = frame.VertexCount;
        ulong session = frame.Info.Stamp.SessionId;
        ulong definition = frame.PrimaryShip.DefinitionHash;
        ulong topology = frame.Info.Stamp.TopologyRevision;
        bool sameGeneration = _clock.HasSample && session == _session && definition == _definition && topology == _topology
            && count == _publishedCurrentPrimary.Length;
        if (!_clock.Accept(frame.Info.Stamp.CompletedTick, now, sameGeneration))
        {
            return false;
        }
        if (_publishedCurrentPrimary.Length != count)
        {
            _publishedPreviousPrimary = new Vec2[count];
            _publishedCurrentPrimary = new Vec2[count];
        }
        (_publishedPreviousPrimary, _publishedCurrentPrimary) = (_publishedCurrentPrimary, _publishedPreviousPrimary);
        ReadOnlySpan<ShipRenderVertex> vertices = frame.Vertices.AsSpan(0, count);
        for (int i = 0; i < count; i++)
        {
            _publishedCurrentPrimary[i] = new Vec2 { X = vertices[i].X, Y = vertices[i].Y };
        }
        _session = session;
        _definition = definition;
        _topology = topology;
        _snapPending = false;
        _previousCenterX = _currentCenterX;
        _currentCenterX = DivuvoDelayedRootShift.TryResolvePrimaryHullCenterX(_publishedCurrentPrimary, out double center) ? center : double.NaN;
        Root.CaptureDelayedRootMotion(DelayedRootActive, frame.Info.Stamp.CompletedTick, now, _currentCenterX, _clock.HasPair);
        return true;
    }

    /// <summary>
    /// The sideways shift of a frame drawn at <paramref name="now"/> with blend <paramref name="alpha"/>: the
    /// delayed root minus the centre of the pose being drawn (the pair's centres blended alike); 0 when off.
    /// </summary>
    public float ResolveRootOffsetX(double now, float alpha)
    {
        double drawn = HasPair ? _previousCenterX + (_currentCenterX - _previousCenterX) * Math.Clamp(alpha, 0f, 1f) : _currentCenterX;
        return Root.ResolveFrameOffsetX(DelayedRootActive && _clock.HasPair, now, drawn);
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

    /// <summary>The next frame shows the current state without blending (a jump the player should not see glide).</summary>
    public void RequestSnap() => _snapPending = true;

    public void Reset()
    {
        Root.ResetDelayedRootMotion();
        _previousCenterX = 0;
        _currentCenterX = double.NaN;
        _clock.Reset();
        _snapPending = false;
        _publishedPreviousPrimary = [];
        _publishedCurrentPrimary = [];
    }
}
