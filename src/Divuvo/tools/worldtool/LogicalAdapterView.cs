using System.Numerics;

namespace Divuvo.Tools.WorldTool;

/// <summary>The last logical view sent to the library with adapter samples. <see cref="Revision"/> is the one
/// counter that view changes and mapped or precision target offsets all advance, so the library can tell which
/// samples share an affine.</summary>
public struct LogicalAdapterView
{
    public bool IsValid;
    public uint Revision;
    public float PixelLeft;
    public float PixelTop;
    public float OriginWorldX;
    public float OriginWorldY;
    public float LogicalToWorldXx;
    public float LogicalToWorldXy;
    public float LogicalToWorldYx;
    public float LogicalToWorldYy;

    public void Reset() => this = default;

    /// <summary>Stores the view of a projection, spending one revision when anything differs from the stored one.</summary>
    public void Refresh(in ToolInputProjection projection)
    {
        Vector4 rect = projection.PixelRect;
        float left = rect.X;
        float top = rect.Y + rect.W;
        Vector2 o = projection.Origin;
        Vector2 r = projection.Right;
        Vector2 d = projection.Down;
        if (IsValid && PixelLeft == left && PixelTop == top && OriginWorldX == o.X && OriginWorldY == o.Y
            && LogicalToWorldXx == r.X && LogicalToWorldXy == d.X && LogicalToWorldYx == r.Y && LogicalToWorldYy == d.Y)
        {
            return;
        }

        Advance("Logical adapter view revision space is exhausted");
        IsValid = true;
        PixelLeft = left;
        PixelTop = top;
        OriginWorldX = o.X;
        OriginWorldY = o.Y;
        LogicalToWorldXx = r.X;
        LogicalToWorldXy = d.X;
        LogicalToWorldYx = r.Y;
        LogicalToWorldYy = d.Y;
    }

    /// <summary>Spends one revision; at the largest value the space is exhausted and <paramref name="exhaustedMessage"/> is thrown.</summary>
    public uint Advance(string exhaustedMessage)
    {
        if (Revision == uint.MaxValue)
        {
            throw new InvalidOperationException(exhaustedMessage);
        }

        Revision++;
        return Revision;
    }
}
