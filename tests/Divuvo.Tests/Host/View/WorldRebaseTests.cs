using System.Numerics;
using Divuvo.Host;
using Divuvo.Presentation;
using Divuvo.Features;

namespace Divuvo.Tests.Host;

/// <summary>How far the ship has drifted (the middle of its largest piece) and the shifts that keep everything
/// outside the library continuous across a recentre.</summary>
public sealed class WorldRebaseTests
{
    // A strip of quads along x from x0, two triangles per quad, vertices numbered from first.
    private static void Strip(List<Vector3> vertices, List<int> triangles, float x0, int quads)
    {
        int first = vertices.Count;
        for (int i = 0; i <= quads; i++)
        {
            vertices.Add(new Vector3(x0 + i, 0, 0));
            vertices.Add(new Vector3(x0 + i, 1, 0));
        }

        for (int i = 0; i < quads; i++)
        {
            int a = first + (2 * i);
            triangles.AddRange([a, a + 1, a + 2, a + 1, a + 3, a + 2]);
        }
    }

    public static TheoryData<string, int[], float> Pieces => new()
    {
        // name, quads of each piece (pieces laid out left to right, 100 m apart), expected middle
        { "one piece", [4], 2f },
        { "larger piece wins", [2, 6], 103f },
        { "equal pieces: the one with the lowest vertex", [3, 3], 1.5f },
        { "too small: bounds", [1], float.NaN },
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void MiddleIsTheLargestPiecesMiddle(string name, int[] quads, float expected)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (int i = 0; i < quads.Length; i++)
        {
            Strip(vertices, triangles, i * 100f, quads[i]);
        }

        var piece = new DivuvoRebaseMainPiece();
        float middle = DivuvoWorldRebase.RebaseMiddleX(piece, vertices.ToArray(), triangles.ToArray(), triangles.Count, 1, 1, 1, -40f, 60f);
        Assert.True(float.IsNaN(expected) ? middle == 10f : middle == expected, name + ": " + middle);
    }

    [Fact]
    public void IndicesPastTheLastWholeTriangleCountForNothing()
    {
        // 119 used vertices: the main piece's 6 are just enough (5 % of 119, rounded up, is 6). Two stray indices after
        // the last whole triangle, at two loose vertices, would make it 121 and the main piece too small by one.
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        Strip(vertices, triangles, 0f, 2);
        for (int i = 1; i <= 26; i++)
        {
            Strip(vertices, triangles, i * 100f, 1);
        }

        for (int i = 0; i < 3; i++)
        {
            int first = vertices.Count;
            vertices.AddRange([new Vector3(5000f + i * 10f, 0, 0), new Vector3(5001f + i * 10f, 0, 0), new Vector3(5000f + i * 10f, 1, 0)]);
            triangles.AddRange([first, first + 1, first + 2]);
        }

        int loose = vertices.Count;
        vertices.AddRange([new Vector3(9000f, 0, 0), new Vector3(9001f, 0, 0)]);
        triangles.AddRange([loose, loose + 1]);
        Assert.Equal(119 * 1 + 2, vertices.Count);

        var piece = new DivuvoRebaseMainPiece();
        Assert.True(piece.TryMiddleX(vertices.ToArray(), triangles.ToArray(), triangles.Count, 1, 1, 1, out float middle),
            "the stray indices counted as used vertices");
        Assert.Equal(1f, middle);
    }

    [Fact]
    public void CachedPieceFollowsTheMovingVerticesAndRebuildsOnATopologyChange()
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        Strip(vertices, triangles, 0f, 2);
        Strip(vertices, triangles, 100f, 6);
        Vector3[] v = vertices.ToArray();
        int[] t = triangles.ToArray();
        var piece = new DivuvoRebaseMainPiece();
        Assert.True(piece.TryMiddleX(v, t, t.Length, 1, 1, 1, out float before));
        for (int i = 0; i < v.Length; i++)
        {
            v[i].X += 10f;
        }

        Assert.True(piece.TryMiddleX(v, t, t.Length, 1, 1, 1, out float after));
        Assert.Equal(before + 10f, after);

        // The big piece's triangles are gone in a new topology: the small one is all that is left.
        Assert.True(piece.TryMiddleX(v, t, 12, 1, 1, 2, out float broken));
        Assert.Equal(11f, broken);
    }

    [Theory]
    [InlineData(0.19f, false)]
    [InlineData(0.2f, true)]
    [InlineData(-0.2f, true)]
    [InlineData(0f, false)]
    public void RecentresFromAFifthOfTheWorldSpan(float fraction, bool recentre) =>
        Assert.Equal(recentre, DivuvoWorldRebase.ShouldRecentre(fraction * 20000f, 20000f));

    [Theory]
    [InlineData(0.0, 0.25, 0f)]
    [InlineData(3.0, 0.25, 0.75f)]
    [InlineData(-3.0, 0.25, 0.25f)]
    [InlineData(123456789.5, 0.5, 0.75f)]
    public void FloorPhaseIsTheFractionInDoublePrecision(double origin, double repeats, float phase) =>
        Assert.Equal(phase, DivuvoWorldRebase.CruiseRepeatingPhase(origin, repeats), 5);

    [Theory]
    [InlineData(false, "Begin,Update,End")]
    [InlineData(true, "Begin")]
    public void RecentreShiftsInputAndLetsRetiredGesturesGoSilently(bool retired, string phases)
    {
        var rig = new ToolInputRig(DivuvoToolSelection.Saw);
        var guides = new Divuvo.Presentation.DivuvoToolGuidePresentation();
        rig.Input.SetToolGuidePresentation(guides);
        guides.ShowBrush(new Vector2(1, 1), 1f);
        rig.Input.ProcessWorldToolMouseInput(ToolInputRig.Press(100, 50));
        rig.Input.RebaseHorizontally(-30f, retired);
        Assert.Equal(new Vector2(-29, 1), guides.BrushCentre);
        rig.Input.ProcessWorldToolMouseInput(ToolInputRig.Hold(110, 50));
        rig.Input.ProcessWorldToolMouseInput(ToolInputRig.Release(110, 50));
        Assert.Equal(phases, string.Join(",", rig.Commands.Select(c => ((Divuvo.Native.NativeApi.ToolPhase)c.Phase).ToString())));
        Assert.Empty(rig.Errors);
    }
}
