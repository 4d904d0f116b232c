using System.Numerics;
using Divuvo.Catalogue;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Helicopter;

/// <summary>
/// The decks of the ship one metre cell at a time: where a thrown blade or a falling pilot comes to lie. The ship's
/// top profile is its highest solid point per metre, which over a sailing ship is a masthead or a yard far above the
/// planking; neither holds a blade. The rigging (sail, rope and spar: masts, yards, booms, by their material) is no
/// deck at all: a mast leaning with the ship, or one fallen across the waist, is as tall and as wide as a deck. Of
/// the rest, in each cell the deck is the top of the highest solid run at least <see cref="ThickRows"/> metres tall
/// (a thin run is an awning or a rail with air under it), or of the lowest run where none is that tall (a skiff's
/// shallow hull is still its deck); then whatever stands narrower than <see cref="NarrowestDeck"/> metres over its
/// neighbours (a post, a lantern, a davit) is cut down to them.
/// </summary>
/// <remarks>
/// Arrays are made for the widest ship seen and reused, so measuring a frame allocates nothing. Runs are found in a
/// 64-row bit column per cell, counted down from that cell's top; points more than 63 m below it share the last row.
/// </remarks>
internal sealed class DivuvoHelicopterDecks
{
    /// <summary>Metre rows a solid run must span to be a deck rather than something thin over it (m): a yard of any
    /// other wood is one or two, a spar slanting at 60 degrees four or five; one steeper still is an upright, narrow
    /// enough to be cut down.</summary>
    internal const int ThickRows = 6;

    /// <summary>Width below which a raised top is an upright over the deck rather than a deck of its own (m).</summary>
    internal const int NarrowestDeck = 5;

    private const int Reach = NarrowestDeck / 2;
    private const byte NoRun = byte.MaxValue;

    private ulong[] _rows = new ulong[512];
    private byte[] _deckRow = new byte[512];
    private float[] _deck = new float[512];
    private float[] _eroded = new float[512];
    private bool[] _rigging = [];
    private int _count;

    /// <summary>Cells measured by the last <see cref="Measure"/>.</summary>
    internal int Count => _count;

    /// <summary>The deck height of cell <paramref name="cell"/> (m), minus infinity where none or out of range.</summary>
    internal float At(int cell) => cell >= 0 && cell < _count ? _deck[cell] : float.NegativeInfinity;

    /// <summary>Tells the ship's rigging from the rest by each point's material colour: cloth and cable, and spar.
    /// Called when the ship's points are new (a new ship or a new count of points); the colours do not change.</summary>
    internal void TellRigging(ReadOnlySpan<ShipRenderVertex> points)
    {
        if (_rigging.Length < points.Length)
        {
            _rigging = new bool[points.Length];
        }

        for (int i = 0; i < points.Length; i++)
        {
            int colour = DivuvoMaterialClasses.ColourKey(points[i].ColorR, points[i].ColorG, points[i].ColorB);
            _rigging[i] = colour == DivuvoMaterialClasses.SparColour || DivuvoMaterialClasses.ClassOf(colour) == DivuvoMaterialClasses.Cloth;
        }

        Array.Clear(_rigging, points.Length, _rigging.Length - points.Length);
    }

    /// <summary>Measures the decks from the ship's points: a point counts where it is not rigging (as last told) and
    /// <paramref name="debris"/> (which may be shorter than the points) leaves it solid, and lies in the cell of its x
    /// counted from <paramref name="left"/> (points beyond the cells count for none); <paramref name="top"/> is the
    /// highest solid point of each cell.</summary>
    internal void Measure(ReadOnlySpan<ShipRenderVertex> points, ReadOnlySpan<bool> debris, ReadOnlySpan<float> top, float left)
    {
        ReadOnlySpan<bool> rigging = _rigging;
        int cells = top.Length;
        _count = cells;
        if (_rows.Length < cells)
        {
            int size = (int)BitOperations.RoundUpToPowerOf2((uint)cells);
            _rows = new ulong[size];
            _deckRow = new byte[size];
            _deck = new float[size];
            _eroded = new float[size];
        }

        Array.Clear(_rows, 0, cells);
        for (int i = 0; i < points.Length; i++)
        {
            if (Solid(points, rigging, debris, i, left, cells, out int cell, out float y))
            {
                _rows[cell] |= 1UL << Row(top[cell], y);
            }
        }

        for (int c = 0; c < cells; c++)
        {
            _deckRow[c] = DeckRow(_rows[c]);
            _deck[c] = float.NegativeInfinity;
        }

        // The deck run's top row holds its highest points: the exact height comes from them.
        for (int i = 0; i < points.Length; i++)
        {
            if (Solid(points, rigging, debris, i, left, cells, out int cell, out float y) && Row(top[cell], y) == _deckRow[cell] && y > _deck[cell])
            {
                _deck[cell] = y;
            }
        }

        Open(cells);
    }

    /// <summary>The top row of the deck run of one cell's bit column (row 0 the cell's top), or none.</summary>
    internal static byte DeckRow(ulong rows)
    {
        if (rows == 0)
        {
            return NoRun;
        }

        int start = 0, last = 0;
        while (start < 64 && (rows >> start) != 0)
        {
            start += BitOperations.TrailingZeroCount(rows >> start);
            int length = BitOperations.TrailingZeroCount(~(rows >> start));
            if (start + length > 64)
            {
                length = 64 - start;
            }

            if (length >= ThickRows)
            {
                return (byte)start;
            }

            last = start;
            start += length;
        }

        return (byte)last;
    }

    private static int Row(float top, float y) => Math.Clamp((int)(top - y), 0, 63);

    private static bool Solid(ReadOnlySpan<ShipRenderVertex> points, ReadOnlySpan<bool> rigging, ReadOnlySpan<bool> debris, int i, float left, int cells, out int cell,
        out float y)
    {
        float x = points[i].X;
        y = points[i].Y;
        cell = 0;
        if (!float.IsFinite(x) || !float.IsFinite(y) || (i < rigging.Length && rigging[i]) || (i < debris.Length && debris[i]))
        {
            return false;
        }

        float at = MathF.Floor(x - left);
        cell = at >= 0f && at < cells ? (int)at : 0;
        return at >= 0f && at < cells;
    }

    /// <summary>A grey opening of the deck heights over <see cref="NarrowestDeck"/> cells: every top narrower than
    /// that comes down to the higher of the levels either side of it, every wider one stays as it is.</summary>
    private void Open(int cells)
    {
        for (int c = 0; c < cells; c++)
        {
            float low = float.PositiveInfinity;
            for (int k = c - Reach; k <= c + Reach; k++)
            {
                low = MathF.Min(low, k >= 0 && k < cells ? _deck[k] : float.NegativeInfinity);
            }

            _eroded[c] = low;
        }

        for (int c = 0; c < cells; c++)
        {
            float high = float.NegativeInfinity;
            for (int k = Math.Max(0, c - Reach); k <= Math.Min(cells - 1, c + Reach); k++)
            {
                high = MathF.Max(high, _eroded[k]);
            }

            _deck[c] = MathF.Min(_deck[c], high);
        }
    }
}
