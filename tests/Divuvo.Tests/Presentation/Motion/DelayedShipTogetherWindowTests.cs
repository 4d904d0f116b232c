using System.Numerics;
using Divuvo.Presentation;
using Divuvo.Tests.Support;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// A fast ship drawn on the delayed timeline keeps its marks and its smoke with it: a mark published on a hull point
/// and a puff published just above it are drawn on that point of the late hull, not where the newest state has
/// already carried them; off the delayed timeline the smoke goes back to the live stream.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DelayedShipTogetherWindowTests
{
    private const float Speed = 16f; // world units per simulation second: the newest state runs 1.9 units ahead
    private const float SmokeRise = 1f;

    [WindowFact]
    public void TheLateHullItsMarksAndItsSmokeStayTogether()
    {
        using var world = new PresentationNativeWorld(floorDepth: -24f);
        world.Step();
        using var scene = new PresentationScene(world.ExteriorPng, new(0f, 2f), 10f);
        DivuvoWorldPresentation presentation = scene.World;
        presentation.ShipCatalogId = "galleon";
        presentation.EnablePublishedPoseOnGpu = false;
        DivuvoPresentationFrame frame = world.Frame;
        ShipRenderVertex[] start = frame.Vertices.AsSpan(0, frame.VertexCount).ToArray();
        int point = start.Length / 2;
        ulong tick0 = frame.Info.Stamp.CompletedTick;
        for (int k = 1; k <= 40; k++)
        {
            Move(frame, start, tick0, k, point);
            double arrival = 1.0 + k / 64.0;
            presentation.Present(frame, scene.Camera, arrival);
            presentation.Present(frame, scene.Camera, arrival + 1.0 / 128.0);
        }

        Assert.True(presentation.Motion.DelayedPoseEvaluationValid);
        Vector3 hull = presentation.Ship.ShipVertices[point];
        Assert.True(frame.Vertices[point].X - hull.X > 1.5f, $"the hull is drawn late: {hull.X} against {frame.Vertices[point].X}");

        Assert.Equal(1, presentation.Highlights.QuadCount);
        (Vector3 min, Vector3 max) = presentation.Highlights.QuadExtent(0);
        Vector3 mark = (min + max) / 2;
        Assert.Equal(hull.X, mark.X, 2);
        Assert.Equal(hull.Y, mark.Y, 2);

        Assert.True(presentation.DelayedSmokeGeometryActive);
        DivuvoDelayedSmokeMotion.Record puff = presentation.DelayedSmoke.EvaluatedRecord(0);
        float blend = presentation.SourceEffects.SmokePublicationBlend;
        float smokeX = puff.Previous.PositionX + (puff.Current.PositionX - puff.Previous.PositionX) * blend;
        float smokeY = puff.Previous.PositionY + (puff.Current.PositionY - puff.Previous.PositionY) * blend;
        float shift = presentation.Motion.Root.CurrentDelayedRootOffsetX; // the root shift moves the hull, not the sky's smoke
        Assert.Equal(hull.X - shift, smokeX, 2);
        Assert.Equal(hull.Y + SmokeRise, smokeY, 2);

        // An unnamed ship is not drawn late: the live smoke comes back, and the snapshot's marks ride the published
        // pair with the hull (at the arrival of a publication both start where they were drawn).
        presentation.ShipCatalogId = "";
        Move(frame, start, tick0, 41, point);
        presentation.Present(frame, scene.Camera, 1.0 + 41 / 64.0);
        Assert.False(presentation.Motion.DelayedPoseEvaluationValid);
        Assert.False(presentation.DelayedSmokeGeometryActive);
        (min, max) = presentation.Highlights.QuadExtent(0);
        Assert.Equal(presentation.Ship.ShipVertices[point].X, (min.X + max.X) / 2, 2);
    }

    // Off the delayed timeline the hull glides between published snapshots, and its marks glide with it: half way
    // through a pair the mark sits on the hull point as drawn, not on where the newest snapshot put it.
    [WindowFact]
    public void OffTheDelayedTimelineTheMarksBlendWithTheHull()
    {
        using var world = new PresentationNativeWorld(floorDepth: -24f);
        world.Step();
        using var scene = new PresentationScene(world.ExteriorPng, new(0f, 2f), 10f);
        DivuvoWorldPresentation presentation = scene.World;
        presentation.ShipCatalogId = ""; // an unnamed ship is not drawn late
        presentation.EnablePublishedPoseOnGpu = false;
        DivuvoPresentationFrame frame = world.Frame;
        ShipRenderVertex[] start = frame.Vertices.AsSpan(0, frame.VertexCount).ToArray();
        int point = start.Length / 2;
        ulong tick0 = frame.Info.Stamp.CompletedTick;
        for (int k = 1; k <= 6; k++)
        {
            Move(frame, start, tick0, k, point);
            double arrival = 1.0 + k / 64.0;
            presentation.Present(frame, scene.Camera, arrival);
            presentation.Present(frame, scene.Camera, arrival + 1.0 / 128.0);
        }

        Assert.False(presentation.Motion.DelayedPoseEvaluationValid);
        Assert.Equal(0.5f, presentation.LastAlpha, 3);
        Vector3 hull = presentation.Ship.ShipVertices[point];
        Assert.True(frame.Vertices[point].X - hull.X > 0.1f, $"the hull is blended half a tick behind: {hull.X} against {frame.Vertices[point].X}");
        (Vector3 min, Vector3 max) = presentation.Highlights.QuadExtent(0);
        Vector3 mark = (min + max) / 2;
        Assert.Equal(hull.X, mark.X, 2);
        Assert.Equal(hull.Y, mark.Y, 2);
    }

    // The glue trace reads the same: on the delayed timeline the first mark sits on the late hull; with the marks
    // taken off the delayed timeline they are drawn from the newest state, ahead of the hull the player sees.
    [WindowFact]
    public void TheGlueTraceMeasuresTheMarkAgainstTheHullItIsDrawnOn()
    {
        using var world = new PresentationNativeWorld(floorDepth: -24f);
        world.Step();
        using var scene = new PresentationScene(world.ExteriorPng, new(0f, 2f), 10f);
        DivuvoWorldPresentation presentation = scene.World;
        presentation.ShipCatalogId = "galleon";
        presentation.EnablePublishedPoseOnGpu = false;
        DivuvoPresentationFrame frame = world.Frame;
        ShipRenderVertex[] start = frame.Vertices.AsSpan(0, frame.VertexCount).ToArray();
        int point = start.Length / 2;
        ulong tick0 = frame.Info.Stamp.CompletedTick;
        var trace = new Divuvo.Diagnostics.DivuvoHighlightGlueTrace { Enabled = true };
        int k = 0;
        foreach (bool delayedMarks in new[] { true, false })
        {
            presentation.EnableDelayedHighlights = delayedMarks;
            string? line = null;
            for (int frames = 0; line is null && frames < 200; frames++)
            {
                Move(frame, start, tick0, ++k, point);
                presentation.Present(frame, scene.Camera, 1.0 + k / 64.0);
                // Rows are only written once the late hull is drawn and the row count has filled a line.
                line = k > 30 ? trace.RecordHighlightTraceFrame(k, frame, presentation, scene.Camera.PixelHeight, scene.Camera.OrthographicSize) : null;
            }
            Assert.NotNull(line);
            Assert.StartsWith("DIVUVO_HIGHLIGHT_TRACE ", line);
            string[] rows = line["DIVUVO_HIGHLIGHT_TRACE ".Length..].Split(';');
            Assert.Equal(Divuvo.Diagnostics.DivuvoHighlightGlueTrace.RowsPerLine, rows.Length);
            string[] last = rows[^1].Split(',');
            Assert.Equal(16, last.Length);
            Assert.Equal(delayedMarks ? "1" : "0", last[2]);
            Assert.Equal(point.ToString(System.Globalization.CultureInfo.InvariantCulture), last[10]);
            float glue = float.Parse(last[13], System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(delayedMarks ? glue < 0.05f : glue > 1.5f, $"glue {glue} with delayed marks {delayedMarks}: {rows[^1]}");
            Assert.Equal((scene.Camera.PixelHeight / (2f * scene.Camera.OrthographicSize)).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture), last[14]);
        }
    }

    private static void Move(DivuvoPresentationFrame frame, ShipRenderVertex[] start, ulong tick0, int k, int point) =>
        SailingShipFrame.Move(frame, start, tick0, k, point, Speed, SmokeRise);
}
