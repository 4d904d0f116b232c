using System.Numerics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane;

/// <summary>
/// The airliner's cabin as its body is laid out at the start of a round: the points ahead of the seam behind the
/// cockpit (when most of them are lost the airliner flies on without a pilot) and the points of the passenger cabin
/// between the cockpit and the tail, where the crew's passenger dolls are seated once they exist. Only the airliner
/// carries the cabin kit; the fighters have none.
/// </summary>
public sealed class DivuvoPlaneCabin
{
    /// <summary>The airliner's grid: the cabin column of the seam behind the cockpit, the nose's last column and the
    /// cabin's first, and the size of a cell in metres.</summary>
    public const int CockpitSeamColumn = 48, NoseColumn = 56, CabinFirstColumn = 10;

    public const float CellMetres = 0.7f;

    /// <summary>The airliner picture's grid, columns by rows: each point of the body sits in one cell.</summary>
    public const int GridColumns = 58, GridRows = 20;

    private readonly List<int> _cockpit = [];
    private readonly List<int> _cabin = [];

    /// <summary>Points ahead of the cockpit seam.</summary>
    public IReadOnlyList<int> CockpitPoints => _cockpit;

    /// <summary>Points of the passenger cabin, tail to cockpit.</summary>
    public IReadOnlyList<int> CabinPoints => _cabin;

    /// <summary>The plane carries the airliner's cabin kit.</summary>
    public static bool Carries(string planeId) => planeId == "airliner";

    /// <summary>Lays the cabin out on the body as it is now, its nose along <paramref name="angleDegrees"/>: a point's
    /// column is its distance back from the nose tip in cells.</summary>
    public void Lay(ReadOnlySpan<ShipRenderVertex> points, float angleDegrees)
    {
        _cockpit.Clear();
        _cabin.Clear();
        if (points.Length == 0)
        {
            return;
        }

        float a = angleDegrees * (MathF.PI / 180f);
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float nose = float.MinValue;
        foreach (ref readonly ShipRenderVertex p in points)
        {
            nose = MathF.Max(nose, Vector2.Dot(d, new Vector2(p.X, p.Y)));
        }

        for (int i = 0; i < points.Length; i++)
        {
            float column = NoseColumn - (nose - Vector2.Dot(d, new Vector2(points[i].X, points[i].Y))) / CellMetres;
            if (column > CockpitSeamColumn)
            {
                _cockpit.Add(i);
            }
            else if (column >= CabinFirstColumn)
            {
                _cabin.Add(i);
            }
        }
    }

    public void Clear()
    {
        _cockpit.Clear();
        _cabin.Clear();
    }

    /// <summary>The share of the cockpit lost: a point gone from the body, or off the main piece and loose (in no
    /// triangle, or in a piece smaller than half the cockpit). A cockpit broken off whole is not lost.</summary>
    public float CockpitLost(PlanePieces pieces, int n)
    {
        if (_cockpit.Count == 0 || pieces.MaskPoints == 0)
        {
            return 0f;
        }

        int lost = 0;
        foreach (int i in _cockpit)
        {
            if (i >= n || i >= pieces.MaskPoints)
            {
                lost++;
            }
            else if (!pieces.InMain(i) && (!pieces.InMesh(i) || pieces.PieceSizeOf(i) * 2 < _cockpit.Count))
            {
                lost++;
            }
        }

        return lost / (float)_cockpit.Count;
    }
}
