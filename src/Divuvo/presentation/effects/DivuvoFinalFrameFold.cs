using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.Presentation.Effects;

/// <summary>How the world's picture reaches the screen: drawn straight to it, drawn to it with the final grade folded
/// into every draw, or drawn into a render target that the presenter stretches, grades and bends.</summary>
public enum DivuvoWorldRoad
{
    Native,
    Folded,
    Target,
}

/// <summary>
/// The final grade folded into the scene camera's own draws (the piece at <see cref="PiecePath"/>), so a graded world
/// at full size needs no render target and no full-screen pass over it: on a software rasteriser that pass and the
/// target's own cost were about as much again as the world. It reads the grade's published values like the present
/// pass does, and carries only the parts that are on; the clear colour is graded here by the three rows alone, as the
/// sky draws over it.
/// </summary>
public sealed class DivuvoFinalFrameFold(DivuvoFinalFrame grade, string piece) : ColourFold("final frame", piece, DepthKeyword, VignetteKeyword)
{
    public const string PiecePath = "Shaders/Stages/FinalFrameFold";
    public const string DepthKeyword = "DIVUVO_GRADE_DEPTH";
    public const string VignetteKeyword = "DIVUVO_GRADE_VIGNETTE";

    /// <summary>Carries the depth tint and the vignette only while their published strengths are on.</summary>
    public void Follow()
    {
        ReadOnlySpan<Vector4> published = grade.Published;
        KeywordMask = (published[3].Z > 0f ? 1 : 0) | (published[6].X > 0f ? 2 : 0);
    }

    /// <summary>A reduced picture or the black hole's lens needs the target, whose presenter grades it too; a full-size
    /// picture takes the fold while the grade has something to show, once the scene camera has the fold's programs
    /// for its draws (<paramref name="foldReady"/>), and the target meanwhile, while it makes them a frame each.</summary>
    public static DivuvoWorldRoad ResolveRoad(float scale, bool gradeWanted, bool lensWanted, bool foldReady = true) =>
        scale < 0.999f || lensWanted || (gradeWanted && !foldReady) ? DivuvoWorldRoad.Target : gradeWanted ? DivuvoWorldRoad.Folded : DivuvoWorldRoad.Native;

    public override Color FoldClearColour(Color background)
    {
        ReadOnlySpan<Vector4> rows = grade.Published;
        var c = new Vector4(background.R, background.G, background.B, 1f);
        return new Color(Math.Clamp(Vector4.Dot(rows[0], c), 0f, 1f), Math.Clamp(Vector4.Dot(rows[1], c), 0f, 1f),
            Math.Clamp(Vector4.Dot(rows[2], c), 0f, 1f), background.A);
    }
}
