/*
 * Covers the step from the hull on screen to the hull in the simulation, from both ends. The first
 * tests send presses through a ToolInputRig whose ship source is a fake: it serves a displayed
 * square and the same triangles moved by a fixed drift, and records the camera shift and snaps
 * asked of it. The press finds the displayed triangle under the finger, looks up its authoritative
 * place, and the difference goes either to the camera or into the gesture's offset. The last tests
 * call the capture and map functions directly with hand-made triangles.
 */
using System.Numerics;
using Divuvo.Host;
using Divuvo.Tools;
using Divuvo.Tools.WorldTool;
using Divuvo.Features;
using static Divuvo.Tools.WorldTool.DivuvoDisplayedTriangleTarget;

namespace Divuvo.Tests.Host;

/// <summary>A press on the hull the player sees acts on the material point under the finger, even when the
/// authoritative hull has moved on.</summary>
public sealed class DisplayedTargetMappingTests
{
    /// <summary>
    /// Describes the source's four vertices at tick 100, four ticks behind its current generation.
    /// Tests that bring their own vertex arrays must change PositionCount to match.
    /// </summary>
    private static readonly Generation Shown = new(77, 3, 0, 0xD1, 5, 4, 100);

    /// <summary>A displayed unit square at the origin (two triangles) and an authoritative pose shifted by Drift.</summary>
    private sealed class Source : IDivuvoDisplayedShipSource
    {
        public Generation Displayed = Shown;
        public Generation Current = Shown with { Tick = 104 };
        public Vector3[] Vertices = [new(0, 0, 1), new(4, 0, 1), new(4, 4, 1), new(0, 4, 1)];
        public int[] Triangles = [0, 1, 2, 0, 2, 3];
        public bool Shows = true;
        public Vector2 Drift = new(3, 1);
        public bool CameraMoves;
        public bool Preserve;
        public int Snaps;
        public Vector2 CameraShift;

        public bool PreserveAsynchronousPresentation => Preserve;

        public bool TryGetDisplayedHull(uint shipId, out Generation generation, out Vector3[] vertices, out int[] triangles, out int count)
        {
            generation = Displayed;
            vertices = Vertices;
            triangles = Triangles;
            count = Triangles.Length;
            return Shows;
        }

        public Generation CurrentTargetGeneration(uint shipId) => Current;

        /// <summary>
        /// Moves every corner by the same drift, so any point of the displayed triangle maps to
        /// itself plus (3, 1).
        /// </summary>
        public bool TryGetAuthoritativeTriangle(in Anchor anchor, in Generation current, out Vector2 a, out Vector2 b, out Vector2 c)
        {
            a = new Vector2(Vertices[anchor.A].X, Vertices[anchor.A].Y) + Drift;
            b = new Vector2(Vertices[anchor.B].X, Vertices[anchor.B].Y) + Drift;
            c = new Vector2(Vertices[anchor.C].X, Vertices[anchor.C].Y) + Drift;
            return true;
        }

        /// <summary>
        /// The shift is recorded even when the camera refuses it, so a test can check what was
        /// asked in both cases.
        /// </summary>
        public bool TryApplyWorldAnchorCompensation(Vector2 shift)
        {
            CameraShift = shift;
            return CameraMoves;
        }

        public void SnapDisplayedShipForGesture() => Snaps++;
    }

    private static (ToolInputRig Rig, Source Source) Rig(DivuvoToolSelection tool = DivuvoToolSelection.HeatRay)
    {
        var rig = new ToolInputRig(tool);
        var source = new Source();
        rig.Input.SetDisplayedShipSource(source);
        return (rig, source);
    }

    // Pixel (105, 55) is world (1, 1), inside the displayed square.
    private static readonly Vector2 OnHull = new(105, 55);

    /// <summary>
    /// The finger is at (1, 1) on the displayed hull and the same material is at (4, 2) in the
    /// authoritative one, a shift of (3, 1). If the camera takes the shift, the gesture's offset
    /// stays zero; if not, the gesture carries it. With the presentation preserved, the displayed
    /// ship is not snapped and the mapped anchor is kept instead.
    /// </summary>
    [Theory]
    // camera moves, preserve presentation, expected offset, expected snaps, mapped-gesture id kept
    [InlineData(true, false, 0f, 0f, 1, false)]
    [InlineData(false, false, 3f, 1f, 1, false)]
    [InlineData(false, true, 3f, 1f, 0, true)]
    public void PressIsMappedOntoTheAuthoritativePose(bool cameraMoves, bool preserve, float ox, float oy, int snaps, bool mapped)
    {
        (ToolInputRig rig, Source source) = Rig();
        source.CameraMoves = cameraMoves;
        source.Preserve = preserve;
        rig.Input.OnPointerGestureBegin(8, OnHull, default, false);
        WorldToolGestureState g = rig.Input.ActiveGesture;
        Assert.True(g.IsActive);
        Assert.Equal(new Vector2(ox, oy), g.WorldTargetOffset);
        Assert.Equal(snaps, source.Snaps);
        Assert.Equal(mapped, rig.Input.PresentationMappedWorldToolHasAnchor);
        if (!preserve)
        {
            Assert.Equal(new Vector2(3, 1), source.CameraShift);
        }
    }

    /// <summary>
    /// Pixel 110 is world (2, 1), plus the offset (3, 1) gives (5, 2). The previous position
    /// carries the offset too, 1 + 3 = 4; without it the stroke would start with a jump of 3 m.
    /// </summary>
    [Fact]
    public void LaterSamplesCarryTheOffset()
    {
        (ToolInputRig rig, Source _) = Rig();
        rig.Input.OnPointerGestureBegin(8, OnHull, default, false);
        rig.Input.OnPointerGestureUpdate(8, OnHull + new Vector2(5, 0), default, false);
        Divuvo.Native.NativeApi.ToolCommand last = rig.Commands[^1];
        Assert.Equal(5f, last.WorldX, 4);
        Assert.Equal(2f, last.WorldY, 4);
        Assert.Equal(4f, last.PreviousWorldX, 4);
    }

    /// <summary>
    /// All three samples, the begin included, share view revision 2, so a mapped gesture does not
    /// use up a new revision with each update. The anchor follows the latest sample: pixel 107 is
    /// 1.4, plus the offset 3 is 4.4.
    /// </summary>
    [Fact]
    public void AdapterSamplesOfAMappedGestureSpendOneViewRevision()
    {
        (ToolInputRig rig, Source _) = Rig(DivuvoToolSelection.Saw);
        rig.Input.OnPointerGestureBegin(8, OnHull, default, false);
        rig.Input.OnPointerGestureUpdate(8, OnHull + new Vector2(1, 0), default, false);
        rig.Input.OnPointerGestureUpdate(8, OnHull + new Vector2(2, 0), default, false);
        Assert.Equal([2u, 2u, 2u], rig.Commands.Select(c => c.AdapterViewRevision).ToArray());
        Assert.Equal(4.4f, rig.Commands[^1].AnchorWorldX, 4);
    }

    /// <summary>
    /// Two outcomes are kept apart. A changed topology or a hidden hull only rules out the mapping:
    /// the gesture begins without an offset after a snap. A different definition or session means
    /// the two hulls are not the same ship state at all, so the press is refused and nothing is
    /// snapped.
    /// </summary>
    [Theory]
    [InlineData("topology changed", 1, true)]
    [InlineData("other definition", 0, false)]
    [InlineData("hidden hull", 1, true)]
    [InlineData("other session", 0, false)]
    public void StaleOrMissingHullsNeverMap(string change, int snaps, bool begins)
    {
        (ToolInputRig rig, Source source) = Rig();
        source.CameraMoves = false;
        switch (change)
        {
            case "topology changed": source.Current = source.Current with { Topology = 6 }; break;
            case "other definition": source.Current = source.Current with { Definition = 0xD2 }; break;
            case "hidden hull": source.Shows = false; break;
            case "other session": source.Displayed = source.Displayed with { Session = 12 }; break;
        }

        rig.Input.OnPointerGestureBegin(8, OnHull, default, false);
        Assert.Equal(begins, rig.Input.ActiveGesture.IsActive);
        Assert.Equal(snaps, source.Snaps);
        if (begins)
        {
            Assert.Equal(Vector2.Zero, rig.Input.ActiveGesture.WorldTargetOffset);
        }
    }

    /// <summary>
    /// The triangles cover the same area at z = 5, 2 and 5, and the smaller z is the nearer, so the
    /// one starting at vertex 3 wins. Without it the two at z = 5 tie and the first in index order
    /// is kept. The point (5, 5) is outside and captures nothing.
    /// </summary>
    [Fact]
    public void NearestTriangleWinsAndTiesKeepTheEarlierOne()
    {
        Vector3[] v = [new(0, 0, 5), new(4, 0, 5), new(0, 4, 5), new(0, 0, 2), new(4, 0, 2), new(0, 4, 2), new(0, 0, 5), new(4, 0, 5), new(0, 4, 5)];
        Generation g = Shown with { PositionCount = 9 };
        Assert.True(TryCaptureDepthNearest(g, new Vector2(1, 1), v, [0, 1, 2, 3, 4, 5, 6, 7, 8], 9, out Anchor nearest));
        Assert.Equal(3, nearest.A);
        Assert.True(TryCaptureDepthNearest(g, new Vector2(1, 1), v, [0, 1, 2, 6, 7, 8], 6, out Anchor tie));
        Assert.Equal(0, tie.A);
        Assert.False(TryCaptureDepthNearest(g, new Vector2(5, 5), v, [0, 1, 2], 3, out _));
    }

    /// <summary>
    /// Corners and edges count as inside: (2, 2) lies on the slanted edge where x + y = 4, while
    /// 2.01 + 2.01 = 4.02 is past it. NaN is refused.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(4f, 0f, true)]
    [InlineData(2f, 2f, true)]
    [InlineData(2.01f, 2.01f, false)]
    [InlineData(float.NaN, 0f, false)]
    public void CaptureWeightsRoundTripThroughMap(float x, float y, bool inside)
    {
        Generation g = Shown with { PositionCount = 3 };
        bool captured = TryCapture(g, new Vector2(x, y), 0, 1, 2, Vector2.Zero, new Vector2(4, 0), new Vector2(0, 4), out Anchor anchor);
        Assert.Equal(inside, captured);
        if (captured)
        {
            // The target triangle is the captured one moved by (10, 10). For (1, 1) the corner
            // weights are 0.5, 0.25 and 0.25, so x is 5 + 3.5 + 2.5 = 11.
            Assert.True(TryMap(anchor, g with { Tick = 200 }, new Vector2(10, 10), new Vector2(14, 10), new Vector2(10, 14), out Point p));
            Assert.Equal(x + 10, p.X, 5);
            Assert.Equal(y + 10, p.Y, 5);
            // Mapping only goes forward in time: the anchor was captured at tick 100, so a
            // generation at tick 50 is refused.
            Assert.False(TryMap(anchor, g with { Tick = 50 }, Vector2.Zero, Vector2.UnitX, Vector2.UnitY, out _));
        }
    }

    /// <summary>
    /// The point (1, 1) lies on the first, flattened triangle and inside the other two, so the
    /// refusals come from the zero area, the repeated vertex index and the zero session, not from a
    /// miss.
    /// </summary>
    [Fact]
    public void DegenerateTrianglesAndRepeatedIndicesDoNotCapture()
    {
        Assert.False(TryCapture(Shown, Vector2.One, 0, 1, 2, Vector2.Zero, new Vector2(2, 2), new Vector2(4, 4), out _));
        Assert.False(TryCapture(Shown, Vector2.One, 0, 0, 2, Vector2.Zero, new Vector2(4, 0), new Vector2(0, 4), out _));
        Assert.False(TryCapture(Shown with { Session = 0 }, Vector2.One, 0, 1, 2, Vector2.Zero, new Vector2(4, 0), new Vector2(0, 4), out _));
    }
}
