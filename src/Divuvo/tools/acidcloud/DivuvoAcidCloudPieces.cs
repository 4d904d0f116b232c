using System.Numerics;

namespace Divuvo.Tools.AcidCloud;

// The acid cloud's body: thirteen puffs laid out once in a table, in four rows from the back to the front, each placed
// and sized from the cloud's centre and half width. Row 0 is the dark back of the cloud, row 3 its lit front.
internal static class DivuvoAcidCloudPieces
{
    internal static readonly DivuvoAcidCloudPiece[] All =
    [
        new(5, -0.26f, 0.52f, 1.25f, false, 0.78f, 0, false),
        new(3, 0.3f, 0.56f, 0.95f, true, 0.8f, 0, true),
        new(2, 0.44f, 0.32f, 1.4f, true, 0.76f, 0, false),
        new(0, -0.66f, 0.24f, 1.1f, false, 0.76f, 0, false),
        new(7, 0.02f, -0.2f, 2.05f, true, 0.5f, 1, false),
        new(1, -0.06f, -0.13f, 1.9f, false, 0.62f, 1, false),
        new(6, 0.62f, 0.08f, 1.15f, true, 0.92f, 2, false),
        new(12, -0.54f, 0.06f, 1.25f, false, 0.92f, 2, false),
        new(2, 0f, 0.16f, 1.9f, false, 1f, 2, false),
        new(3, -0.2f, 0.3f, 0.8f, false, 1.1f, 3, false),
        new(10, 0.34f, 0.2f, 0.74f, false, 1.06f, 3, false),
        new(10, -0.64f, 0.02f, 0.6f, true, 1.02f, 3, true),
        new(11, 0.66f, -0.02f, 0.7f, false, 0.98f, 3, true),
    ];

    /// <summary>
    /// Where a puff of a cloud stands and how big it is: its centre (the cloud's centre moved by the piece's offset in
    /// half widths), its half size (the piece's width in half widths, as grown, three quarters as tall as wide, the x
    /// negative for a mirrored piece) and its turn (each picture variant leans its own way).
    /// </summary>
    internal static void PieceAt(Vector2 centre, float half, float grow, in DivuvoAcidCloudPiece piece, out Vector2 at, out Vector2 size, out float angle)
    {
        at = centre + new Vector2(piece.X * half, piece.Y * half);
        float w = 0.5f * piece.Width * half * grow;
        size = new Vector2(piece.Flip ? -w : w, 0.75f * w);
        angle = ((piece.Frame * 7) % 13 / 13f - 0.5f) * 0.5f;
    }
}
