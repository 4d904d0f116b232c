using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.Presentation.World;

/// <summary>
/// The burst pictures of the fireworks sheet: for each burst kind, where its cell lies on the sheet, where the burst's
/// centre is inside it, how large it is, the colour of its flash, which of the cell's 8 × 8 squares hold any picture,
/// and the bright points on it where glints sparkle while it burns out. The stars the pictures are painted from
/// (<see cref="DivuvoWorldFireworkPictureArt"/>) are the same ones the glint points sit on.
/// </summary>
public static class DivuvoWorldFireworkArt
{
    /// <summary>One cell of the burst picture sheet and the bright points on it (picture units, from the burst's origin).</summary>
    public sealed class BurstPicture
    {
        public BurstPicture(int cell, float originU, float originV, float cellSize, float reach, float red, float green, float blue,
            ulong squares, float[] glintNumbers)
        {
            ArgumentNullException.ThrowIfNull(glintNumbers);
            if (glintNumbers.Length % 2 != 0)
            {
                throw new ArgumentException("Glint numbers come in x, y pairs: " + glintNumbers.Length, nameof(glintNumbers));
            }
            Cell = cell;
            U0 = (cell % 4) * 0.25f;
            V0 = 1f - (cell / 4 + 1) * 0.5f;
            OriginU = originU;
            OriginV = originV;
            CellSize = cellSize;
            Reach = reach;
            Light = new Color(red, green, blue, 1f);
            Squares = squares;
            Glints = new Vector2[glintNumbers.Length / 2];
            GlintReach = new float[Glints.Length];
            for (int i = 0; i < Glints.Length; i++)
            {
                Glints[i] = new Vector2(glintNumbers[2 * i], glintNumbers[2 * i + 1]);
                GlintReach[i] = Glints[i].Length() / MathF.Max(0.01f, reach);
            }
        }

        public int Cell { get; }

        /// <summary>Lower-left texture corner of the cell.</summary>
        public float U0 { get; }

        public float V0 { get; }

        public float USize => 0.25f;

        public float VSize => 0.5f;

        /// <summary>The burst's centre inside the cell, as a share of the cell.</summary>
        public float OriginU { get; }

        public float OriginV { get; }

        /// <summary>Side of the cell in picture units (one burst size is one unit).</summary>
        public float CellSize { get; }

        /// <summary>Radius of the visible burst from its origin, picture units.</summary>
        public float Reach { get; }

        /// <summary>Colour of the burst's flash and the base of its glints.</summary>
        public Color Light { get; }

        /// <summary>Which 8 × 8 squares hold any picture: bit row × 8 + column, row 0 at the bottom.</summary>
        public ulong Squares { get; }

        public Vector2[] Glints { get; }

        /// <summary>Each glint point's distance from the origin over the reach.</summary>
        public float[] GlintReach { get; }
    }

    /// <summary>The peony's innermost three glint points and its outermost one, kept as the picture was first laid out.</summary>
    private static readonly float[] s_peonyEnds = [0.0008f, -0.0005f, -0.0419f, 0.0340f, 0.0313f, 0.0645f, -0.2350f, 0.3714f];

    /// <summary>The eight burst pictures in kind order.</summary>
    public static readonly BurstPicture[] Bursts =
    [
        Make(0, 0.4905f, 0.4781f, 1.0407f, 0.4773f, 1f, 0.3523f, 0.2611f, 0x7EFFFFFFFFFFFF7EUL),
        Make(1, 0.5014f, 0.4767f, 1.0405f, 0.4799f, 0.4752f, 0.7f, 1f, 0x7EFFFFFFFFFFFF7EUL),
        Make(2, 0.4754f, 0.6806f, 1.0408f, 0.5744f, 1f, 0.7387f, 0.3479f, 0x7CFFFFFFFFFFFE3CUL),
        Make(3, 0.5f, 0.4995f, 1.0404f, 0.4783f, 0.529f, 1f, 0.7834f, 0x7EFFE7C3C3E7FF7EUL),
        Make(4, 0.4989f, 0.5882f, 1.0404f, 0.5095f, 1f, 0.6193f, 0.7848f, 0x3EFEFFFFFFFEBE32UL),
        Make(5, 0.5005f, 0.5f, 1.041f, 0.4694f, 1f, 0.8766f, 0.7157f, 0x7EFFFFFFFFFFFF7EUL),
        Make(6, 0.5f, 0.5f, 1.0402f, 0.5026f, 1f, 0.4204f, 0.625f, 0xFFFFFFFFFFFF7C18UL),
        Make(7, 0.5005f, 0.4598f, 1.0404f, 0.4884f, 1f, 0.9463f, 0.8231f, 0x7EFFFFFFFFFFFF7EUL),
    ];

    /// <summary>Whether a picture place (from the origin, picture units) falls in a square that holds picture.</summary>
    public static bool InSquares(BurstPicture picture, Vector2 place)
    {
        float u = place.X / picture.CellSize + picture.OriginU, v = place.Y / picture.CellSize + picture.OriginV;
        if (u is < 0f or >= 1f || v is < 0f or >= 1f)
        {
            return false;
        }
        int column = (int)(u * 8f), row = (int)(v * 8f);
        return (picture.Squares >> (row * 8 + column) & 1UL) != 0;
    }

    private static BurstPicture Make(int cell, float originU, float originV, float cellSize, float reach, float r, float g, float b, ulong squares)
    {
        var shell = new BurstPicture(cell, originU, originV, cellSize, reach, r, g, b, squares, []);
        return new BurstPicture(cell, originU, originV, cellSize, reach, r, g, b, squares, GlintNumbers(shell));
    }

    /// <summary>40 stars of a picture's art as x, y pairs: by rising distance from the origin, except the ring's and the
    /// heart's, which go round their outline.</summary>
    private static float[] GlintNumbers(BurstPicture shell)
    {
        DivuvoWorldFireworkPictureArt.Star[] stars = DivuvoWorldFireworkPictureArt.Stars(shell);
        var numbers = new float[80];
        int first = 0, last = 40;
        if (shell.Cell == 0)
        {
            // The four fixed points are stars of the peony too; the rest are picked from the stars between them.
            s_peonyEnds.AsSpan(0, 6).CopyTo(numbers);
            s_peonyEnds.AsSpan(6, 2).CopyTo(numbers.AsSpan(78));
            first = 3;
            last = 39;
        }
        float lo = first > 0 ? new Vector2(numbers[4], numbers[5]).Length() : -1f;
        float hi = last < 40 ? new Vector2(numbers[78], numbers[79]).Length() : float.MaxValue;
        int from = 0, to = stars.Length;
        while (from < to && stars[from].At.Length() <= lo)
        {
            from++;
        }
        while (to > from && stars[to - 1].At.Length() >= hi)
        {
            to--;
        }
        int span = to - from, wanted = last - first;
        for (int i = 0; i < wanted; i++)
        {
            Vector2 p = stars[from + (int)((i + 0.5) * span / wanted)].At;
            numbers[2 * (first + i)] = MathF.Round(p.X, 4);
            numbers[2 * (first + i) + 1] = MathF.Round(p.Y, 4);
        }
        if (shell.Cell is not (3 or 6))
        {
            // Stars on one circle differ in distance only by rounding: keep the rounded points in rising order.
            var picked = new Vector2[wanted];
            for (int i = 0; i < wanted; i++)
            {
                picked[i] = new Vector2(numbers[2 * (first + i)], numbers[2 * (first + i) + 1]);
            }
            Array.Sort(picked, (a, b) => a.LengthSquared().CompareTo(b.LengthSquared()));
            for (int i = 0; i < wanted; i++)
            {
                numbers[2 * (first + i)] = picked[i].X;
                numbers[2 * (first + i) + 1] = picked[i].Y;
            }
        }
        return numbers;
    }
}
