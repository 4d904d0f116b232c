using System.Globalization;
using System.Numerics;
using System.Text;
using Divuvo.Engine.Logging;
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Diagnostics;

/// <summary>
/// The highlight glue trace: how far the first mark of ship 0 was drawn from the hull point nearest its source, frame
/// by frame, on the delayed timeline or off it, for reading off a device log whether the marks stay on the hull the
/// player sees. Off unless the launch option asks; six rows to a log line.
/// </summary>
internal sealed class DivuvoHighlightGlueTrace
{
    public const int RowsPerLine = 6;

    private readonly StringBuilder _rows = new();
    private int _rowCount;

    public bool Enabled { get; set; }

    /// <summary>What one measurement found: the mark, the hull point nearest its source and whether the mark was blended.</summary>
    public readonly record struct Glue(Vector2 Highlight, int PointIndex, Vector2 Hull, bool Blended);

    /// <summary>
    /// Measures the first mark of the last frame: on the delayed timeline the evaluated mark against the hull of the
    /// pose's current end, else the snapshot's mark (blended as it was drawn) against the snapshot's points. False when
    /// there is no mark, it is not on ship 0 or no hull was drawn.
    /// </summary>
    public static bool TryMeasureFirstHighlightGlue(DivuvoPresentationFrame frame, DivuvoWorldPresentation world, out Glue glue)
    {
        glue = new Glue(default, -1, default, false);
        ReadOnlySpan<Vector3> displayed = world.Ship.ShipVertices;
        if (displayed.IsEmpty)
        {
            return false;
        }
        DivuvoShipMotionPresentation motion = world.Motion;
        DivuvoDelayedHighlightMotion delayed = motion.DelayedHighlights;
        HighlightRenderSpec source;
        Vector2 highlight;
        bool blended;
        int count;
        ReadOnlySpan<Vec2> pose = default;
        if (motion.HighlightsPresentedOnDelayedTimeline && delayed.EvaluatedCount > 0
            && delayed.TryGetSnapshot(motion.PresentedHighlightCurrentTick, out ReadOnlySpan<HighlightRenderSpec> specs, out int stored) && stored > 0
            && motion.DelayedPoseEvaluationValid && motion.DelayedPoseEvaluation.CurrentTick == motion.PresentedHighlightCurrentTick)
        {
            HighlightRenderSpec first = delayed.EvaluatedValues[0];
            highlight = new Vector2(first.CenterX, first.CenterY);
            source = specs[0];
            pose = motion.DelayedPoseEvaluation.Current;
            blended = delayed.EvaluatedPartner(0) >= 0;
            count = Math.Min(displayed.Length, pose.Length);
        }
        else
        {
            if (frame.HighlightStream.HighlightCount == 0 || frame.Highlights.Length == 0)
            {
                return false;
            }
            source = frame.Highlights[0];
            ReadOnlySpan<HighlightRenderSpec> previous = world.LastHighlightsPublished ? motion.PublishedPreviousHighlights : frame.PreviousHighlights;
            blended = world.LastHighlightsBlended && !previous.IsEmpty;
            HighlightRenderSpec drawn = blended
                ? DivuvoHighlightPresentation.ResolveInterpolatedHighlight(previous[0], source, world.LastHighlightAlpha)
                : source;
            highlight = new Vector2(drawn.CenterX, drawn.CenterY);
            count = Math.Min(displayed.Length, frame.VertexCount);
        }
        if (source.ShipId != 0 || count <= 0)
        {
            return false;
        }
        var centre = new Vector2(source.CenterX, source.CenterY);
        int nearest = 0;
        float best = float.PositiveInfinity;
        for (int i = 0; i < count; i++)
        {
            Vector2 p = pose.IsEmpty ? new Vector2(frame.Vertices[i].X, frame.Vertices[i].Y) : new Vector2(pose[i].X, pose[i].Y);
            float d = Vector2.DistanceSquared(p, centre);
            if (d < best)
            {
                best = d;
                nearest = i;
            }
        }
        glue = new Glue(highlight, nearest, new Vector2(displayed[nearest].X, displayed[nearest].Y), blended);
        return true;
    }

    /// <summary>Adds this frame's row when the trace is on and the glue could be measured; returns the log line every sixth row.</summary>
    public string? RecordHighlightTraceFrame(int engineFrame, DivuvoPresentationFrame frame, DivuvoWorldPresentation? world, int pixelHeight,
        float orthographicSize)
    {
        if (!Enabled || world is null || orthographicSize <= 0f || !TryMeasureFirstHighlightGlue(frame, world, out Glue glue))
        {
            return null;
        }
        DivuvoShipMotionPresentation motion = world.Motion;
        bool onDelayed = motion.HighlightsPresentedOnDelayedTimeline;
        CultureInfo c = CultureInfo.InvariantCulture;
        if (_rowCount > 0)
        {
            _rows.Append(';');
        }
        _rows.Append(engineFrame.ToString(c)).Append(',')
            .Append(frame.Info.Stamp.CompletedTick.ToString(c)).Append(',')
            .Append(onDelayed ? '1' : '0').Append(',')
            .Append((onDelayed ? motion.DelayedHighlights.EvaluatedCount : (int)frame.HighlightStream.HighlightCount).ToString(c)).Append(',')
            .Append((onDelayed ? motion.PresentedHighlightPreviousTick : 0).ToString(c)).Append(',')
            .Append((onDelayed ? motion.PresentedHighlightCurrentTick : 0).ToString(c)).Append(',')
            .Append((onDelayed ? motion.PresentedHighlightAlpha : world.LastAlpha).ToString("0.000", c)).Append(',')
            .Append((onDelayed ? motion.PresentedHighlightOffsetX : 0f).ToString("0.0000", c)).Append(',')
            .Append(glue.Highlight.X.ToString("0.0000", c)).Append(',')
            .Append(glue.Highlight.Y.ToString("0.0000", c)).Append(',')
            .Append(glue.PointIndex.ToString(c)).Append(',')
            .Append(glue.Hull.X.ToString("0.0000", c)).Append(',')
            .Append(glue.Hull.Y.ToString("0.0000", c)).Append(',')
            .Append(Vector2.Distance(glue.Highlight, glue.Hull).ToString("0.0000", c)).Append(',')
            .Append((pixelHeight / (2f * orthographicSize)).ToString("0.000", c)).Append(',')
            .Append(glue.Blended ? '1' : '0');
        if (++_rowCount < RowsPerLine)
        {
            return null;
        }
        string line = "DIVUVO_HIGHLIGHT_TRACE " + _rows;
        _rows.Clear();
        _rowCount = 0;
        Log.Info(line);
        return line;
    }
}
