using Divuvo.Shipyard.Model;

namespace Divuvo.Shipyard;

public static partial class ShipyardWriter
{
    /// <summary>Lays a grid out the way its definition is written: the box of its filled cells, each grid cell two by
    /// two engine cells of the structural material its material and shape give. The estimate weighs this layout, so
    /// the yard and the sea agree on the same ship.</summary>
    public static ShipyardLaid Lay(ShipyardGrid grid)
    {
        ArgumentNullException.ThrowIfNull(grid);
        var laid = new ShipyardLaid();
        if (!grid.Bounds(out int c0, out int r0, out int c1, out int r1))
        {
            return laid;
        }

        laid.C0 = c0;
        laid.R0 = r0;
        laid.C1 = c1;
        laid.R1 = r1;
        int w = 2 * (c1 - c0 + 1), h = 2 * (r1 - r0 + 1);
        laid.Width = w;
        laid.Height = h;
        laid.Keys = new uint[w * h];
        laid.Mass = new double[w * h];
        laid.Source = new int[w * h];
        laid.RowCells = new int[h];
        Array.Fill(laid.Source, -1);
        var massOf = new Dictionary<uint, double>();
        for (int r = r0; r <= r1; r++)
        {
            for (int c = c0; c <= c1; c++)
            {
                int i = grid.At(c, r);
                if (grid.Mat[i] == 0)
                {
                    continue;
                }

                var kind = (ShipyardKind)grid.Kind[i];
                if (kind == ShipyardKind.None)
                {
                    // A cell nobody laid out yet is shaped as the board would lay it.
                    kind = grid.Exposed(i) ? ShipyardKind.Skin : ShipyardKind.Fill;
                }

                uint key = ShipyardStructure.KeyOf((ShipyardMat)grid.Mat[i], kind);
                if (!massOf.TryGetValue(key, out double m))
                {
                    m = ShipyardStructure.CellMass(key);
                    massOf[key] = m;
                }

                int ex = 2 * (c - c0), ey = 2 * (r - r0);
                for (int dy = 0; dy < 2; dy++)
                {
                    for (int dx = 0; dx < 2; dx++)
                    {
                        int e = ex + dx + (ey + dy) * w;
                        laid.Keys[e] = key;
                        laid.Mass[e] = m;
                        laid.Source[e] = i;
                        laid.TotalMass += m;
                    }

                    laid.RowCells[ey + dy] += 2;
                }
            }
        }

        return laid;
    }
}
