using System.Numerics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tutorial;

/// <summary>
/// Whether a mast still stands on its hull. While it stands, three of the ship's points are remembered: the one
/// nearest its top, its foot on the hull, and a hull point aft of the foot. The top is measured in the hull's own
/// frame (from the foot, along the line from the aft point through the foot), so a ship that heels, pitches, settles
/// by the bow or sinks carries a standing mast with her and it still stands. A mast cut through low and left leaning
/// on its sails or hanging by a few springs loses few springs and may keep its top high above the sea, but its top no
/// longer stands where it stood over the hull: once it has moved by more than <see cref="LeanFraction"/> of the
/// mast's height, the mast is down. Sway in a seaway moves a mast's top by a few per cent of its height.
/// </summary>
public sealed class DivuvoTutorialMastStand
{
    /// <summary>Share of the mast's standing height its top may move over the hull while the mast still stands: about
    /// an eleven-degree lean, five times what the galleon's mainmast sways at sea.</summary>
    public const float LeanFraction = 0.2f;

    private int _top = -1, _foot = -1, _aft = -1;
    private Vector2 _standing;

    /// <summary>The remembered point nearest the mast's top, and its foot on the hull (−1 when none is remembered).</summary>
    public int Top => _top;

    public int Foot => _foot;

    /// <summary>A standing mast has been remembered.</summary>
    public bool Known => _top >= 0;

    /// <summary>The mast's height from its foot while it stood, metres.</summary>
    public float Height => _standing.Length();

    /// <summary>How far the top stood from where it stood over the hull at the last look, metres (0 before one).</summary>
    public float LastLean { get; private set; }

    public void Clear()
    {
        _top = _foot = _aft = -1;
        _standing = Vector2.Zero;
        LastLean = 0f;
    }

    /// <summary>Remembers a mast standing now. False, remembering nothing, when a point is missing or not finite, two
    /// are the same, or the top does not stand clear of the foot.</summary>
    public bool Remember(ReadOnlySpan<ShipRenderVertex> vertices, int top, int foot, int aft)
    {
        if (top == foot || foot == aft || top == aft || !TryTopOverHull(vertices, top, foot, aft, out Vector2 standing) || standing.Length() < 1f)
        {
            return false;
        }

        (_top, _foot, _aft, _standing) = (top, foot, aft, standing);
        LastLean = 0f;
        return true;
    }

    /// <summary>The remembered mast no longer stands: its top has moved off its place over the hull by more than
    /// <see cref="LeanFraction"/> of its height, or the top point is gone. Null when nothing is remembered or the hull
    /// points it is measured from are gone: the stand cannot tell.</summary>
    public bool? Down(ReadOnlySpan<ShipRenderVertex> vertices)
    {
        if (!Known || !Finite(vertices, _foot) || !Finite(vertices, _aft))
        {
            return null;
        }

        if (!TryTopOverHull(vertices, _top, _foot, _aft, out Vector2 now))
        {
            LastLean = float.PositiveInfinity;
            return true;
        }

        LastLean = Vector2.Distance(now, _standing);
        return LastLean > LeanFraction * Height;
    }

    /// <summary>The point <paramref name="metres"/> up a standing mast from its foot, along the mast as it stands now:
    /// on a ship pitched far over, or going down by the bow, the mast is no longer over the sea its foot stands in.
    /// False when nothing is remembered or the mast does not stand.</summary>
    public bool TryPointUpMast(ReadOnlySpan<ShipRenderVertex> vertices, float metres, out Vector2 point)
    {
        point = default;
        if (Down(vertices) is not false)
        {
            return false;
        }

        Vector2 foot = At(vertices, _foot), up = At(vertices, _top) - foot;
        float length = up.Length();
        if (length < 0.01f)
        {
            return false;
        }

        point = foot + up * (Math.Clamp(metres, 0f, length) / length);
        return true;
    }

    /// <summary>The top from the foot in the hull's frame: x along the line from the aft point through the foot, y
    /// square to it, upwards for a ship the right way up.</summary>
    private static bool TryTopOverHull(ReadOnlySpan<ShipRenderVertex> vertices, int top, int foot, int aft, out Vector2 local)
    {
        local = default;
        if (!Finite(vertices, top) || !Finite(vertices, foot) || !Finite(vertices, aft))
        {
            return false;
        }

        Vector2 f = At(vertices, foot), along = f - At(vertices, aft);
        if (along.LengthSquared() < 0.01f)
        {
            return false;
        }

        along = Vector2.Normalize(along);
        Vector2 d = At(vertices, top) - f;
        local = new Vector2(Vector2.Dot(d, along), along.X * d.Y - along.Y * d.X);
        return true;
    }

    private static bool Finite(ReadOnlySpan<ShipRenderVertex> vertices, int i) =>
        i >= 0 && i < vertices.Length && float.IsFinite(vertices[i].X) && float.IsFinite(vertices[i].Y);

    private static Vector2 At(ReadOnlySpan<ShipRenderVertex> vertices, int i) => new(vertices[i].X, vertices[i].Y);
}
