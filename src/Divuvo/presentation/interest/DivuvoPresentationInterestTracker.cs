using System.Drawing;

namespace Divuvo.Presentation;

/// <summary>
/// Decides, tick by tick, whether one presented object is hot (refreshed every tick), warm (refreshed every few
/// ticks) or cold (not drawn). Zones change with some delay so an object at the edge of the view does not flicker
/// between them, a moving object is judged by where it will be soon, and whenever the tracker cannot tell it
/// answers hot: drawing too much is a cost, hiding something the player looks at is a fault.
/// </summary>
public sealed class DivuvoPresentationInterestTracker
{
    /// <summary>An object stays hot until this many ticks have passed since it was last inside the hot bounds.</summary>
    public const ulong HotToWarmDelayTicks = 32;

    /// <summary>An object turns cold once this many ticks have passed since it was last inside the warm bounds.</summary>
    public const ulong WarmToColdDelayTicks = 128;

    /// <summary>A warm object is refreshed every this many ticks.</summary>
    public const ulong WarmRefreshIntervalTicks = 5;

    private ulong _sessionId;
    private ulong _lastObservedTick;
    private ulong _lastHotTick;
    private ulong _lastWarmTick;
    private ulong _lastRefreshTick;
    private RectangleF _previousBounds;
    private DivuvoPresentationInterestZone _zone;
    private bool _hasObservation;
    private bool _hasPreviousBounds;
    private bool _hadContent;

    public DivuvoPresentationInterestZone Zone => _zone;

    /// <summary>
    /// Judges the object with <paramref name="bounds"/> (world units) against <paramref name="viewport"/>;
    /// <paramref name="hasContent"/> false means there is nothing to draw, <paramref name="forceHot"/> keeps it hot.
    /// </summary>
    public DivuvoPresentationInterestDecision Evaluate(in DivuvoPresentationInterestViewport viewport, RectangleF bounds, bool hasContent,
        bool forceHot)
    {
        bool hadContent = _hadContent;
        // Kept: the view judges the frame it presents, which can be of a session the host has not announced yet; its ticks start again at 1.
        if (_hasObservation && (viewport.SessionId != _sessionId || viewport.CompletedTick < _lastObservedTick))
        {
            Reset();
        }
        bool observed = _hasObservation;
        ulong previousTick = _lastObservedTick;
        ulong now = viewport.CompletedTick;
        _sessionId = viewport.SessionId;
        _lastObservedTick = now;
        _hasObservation = true;
        DivuvoPresentationInterestZone before = _zone;

        if (!hasContent)
        {
            _zone = DivuvoPresentationInterestZone.Cold;
            _hasPreviousBounds = false;
            _hadContent = false;
            bool changed = before != DivuvoPresentationInterestZone.Cold;
            if (hadContent)
            {
                // One last refresh clears what was drawn.
                _lastRefreshTick = now;
                return new(DivuvoPresentationInterestZone.Cold, true, changed);
            }
            return new(DivuvoPresentationInterestZone.Cold, false, changed);
        }

        _hadContent = true;
        if (!viewport.IsValid || !IsFinite(bounds))
        {
            _zone = DivuvoPresentationInterestZone.Hot;
            _hasPreviousBounds = false;
            _lastHotTick = now;
            _lastWarmTick = now;
            _lastRefreshTick = now;
            return new(DivuvoPresentationInterestZone.Hot, true, before != DivuvoPresentationInterestZone.Hot);
        }

        RectangleF swept = _hasPreviousBounds ? PredictSweptBounds(Elapsed(now, previousTick), _previousBounds, bounds) : bounds;
        _previousBounds = bounds;
        _hasPreviousBounds = true;

        bool hot = forceHot || Overlaps(bounds, viewport.HotBounds);
        DivuvoPresentationInterestZone next;
        if (hot)
        {
            _lastHotTick = now;
            _lastWarmTick = now;
            if (observed)
            {
                _zone = DivuvoPresentationInterestZone.Hot;
                _lastRefreshTick = now;
                return new(DivuvoPresentationInterestZone.Hot, true, before != DivuvoPresentationInterestZone.Hot);
            }
            next = DivuvoPresentationInterestZone.Hot;
        }
        else
        {
            bool outside = !Overlaps(swept, viewport.WarmBounds);
            if (observed)
            {
                if (!outside)
                {
                    _lastWarmTick = now;
                }
                if (_zone == DivuvoPresentationInterestZone.Hot && Elapsed(now, _lastHotTick) < HotToWarmDelayTicks)
                {
                    _lastRefreshTick = now;
                    return new(DivuvoPresentationInterestZone.Hot, true, false);
                }
                if (outside && Elapsed(now, _lastWarmTick) >= WarmToColdDelayTicks)
                {
                    if (_zone == DivuvoPresentationInterestZone.Cold)
                    {
                        return new(DivuvoPresentationInterestZone.Cold, false, false);
                    }
                    _zone = DivuvoPresentationInterestZone.Cold;
                    _lastRefreshTick = now;
                    return new(DivuvoPresentationInterestZone.Cold, true, true);
                }
            }
            else
            {
                _lastHotTick = now;
                _lastWarmTick = now;
            }
            next = DivuvoPresentationInterestZone.Warm;
        }

        _zone = next;
        if (next == DivuvoPresentationInterestZone.Warm && before == DivuvoPresentationInterestZone.Warm
            && Elapsed(now, _lastRefreshTick) < WarmRefreshIntervalTicks)
        {
            return new(DivuvoPresentationInterestZone.Warm, false, false);
        }
        _lastRefreshTick = now;
        return new(next, true, next != before);
    }

    public void Reset()
    {
        _zone = DivuvoPresentationInterestZone.Hot;
        _hasObservation = false;
        _hasPreviousBounds = false;
        _hadContent = false;
        _sessionId = 0;
        _lastObservedTick = 0;
        _lastHotTick = 0;
        _lastWarmTick = 0;
        _lastRefreshTick = 0;
        _previousBounds = RectangleF.Empty;
    }

    /// <summary>Both rectangles, and where the current one will be 128 ticks on at the speed it moved since the previous.</summary>
    private static RectangleF PredictSweptBounds(ulong elapsedTicks, RectangleF previous, RectangleF current)
    {
        RectangleF union = Union(previous, current);
        if (elapsedTicks == 0)
        {
            return union;
        }
        float scale = (float)WarmToColdDelayTicks / elapsedTicks;
        float dx = (current.X + current.Width * 0.5f - (previous.X + previous.Width * 0.5f)) * scale;
        float dy = (current.Y + current.Height * 0.5f - (previous.Y + previous.Height * 0.5f)) * scale;
        var ahead = new RectangleF(current.X + dx, current.Y + dy, current.Width, current.Height);
        return IsFinite(ahead) ? Union(union, ahead) : union;
    }

    private static RectangleF Union(RectangleF a, RectangleF b)
    {
        float minX = Math.Min(a.X, b.X), minY = Math.Min(a.Y, b.Y);
        return new RectangleF(minX, minY, Math.Max(a.Right, b.Right) - minX, Math.Max(a.Bottom, b.Bottom) - minY);
    }

    private static ulong Elapsed(ulong current, ulong previous) => current > previous ? current - previous : 0;

    // Touching at an edge is not overlapping.
    private static bool Overlaps(RectangleF a, RectangleF b) =>
        a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private static bool IsFinite(RectangleF r) =>
        IsFinite(r.X) && IsFinite(r.Y) && IsFinite(r.Width) && IsFinite(r.Height) && r.Width >= 0 && r.Height >= 0;

    private static bool IsFinite(float value) => float.IsFinite(value);
}
