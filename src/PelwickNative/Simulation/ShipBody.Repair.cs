namespace PelwickNative.Simulation;

public sealed partial class ShipBody
{
    /// <summary>Rate, 1/s, at which the restorer closes the gap across a broken spring: the gap's own speed of closing
    /// it asks for, as a share of the gap.</summary>
    private const float RepairClosingRate = 4f;
    /// <summary>Fastest the restorer draws the ends of a cut together, m/s.</summary>
    private const float RepairClosingSpeed = 3f;
    /// <summary>Share of the difference from that closing speed the ends take in one tick.</summary>
    private const float RepairGrip = 0.5f;

    /// <summary>One tick of the restorer over a radius (m): destroyed points beside whole structure come back to their
    /// places in it, the two whole ends of every broken spring are drawn back towards their places across it, and the
    /// springs whose ends lie close enough again to hold are mended. Held, it closes a saw cut and fills a blast's
    /// crater from its rim inwards; returns the springs mended.</summary>
    /// <remarks>A repair used to mend only springs whose ends happened to lie near their rest distance still: a cut
    /// the sea had opened by a few centimetres, or a hole whose points had gone as debris, stayed as it was.</remarks>
    internal int RepairWithin(float x, float y, float radius)
    {
        float r2 = radius * radius;
        ReviveDestroyedWithin(x, y, r2);
        DrawCutsTogether(x, y, r2);
        return RestoreSpringsWithin(x, y, radius);
    }

    /// <summary>The design's vector from a point to its neighbour across spring direction d, in the world as the ship
    /// lies now.</summary>
    private (float X, float Y) RestVector(int d)
    {
        float a = d == 1 ? 0f : d == 3 ? -_cellSize : _cellSize;
        float b = d == 0 ? 0f : _cellSize;
        return (a * _shipEastX - b * _shipEastY, a * _shipEastY + b * _shipEastX);
    }

    private bool InRepairReach(int g, float x, float y, float r2)
    {
        float dx = WorldX(g) - x, dy = Py[g] - y;
        return dx * dx + dy * dy <= r2;
    }

    // Points out of their places come back to them at their neighbours' speed: a destroyed point to where its whole
    // design neighbours put it, once that lies within reach; a whole point beside a broken spring to where the
    // neighbours it still holds to put it (to where its whole ones do, when it holds to none), once that is more than a
    // quarter of a cell away: a point a cut left loose, or folded over to the wrong side of the springs it kept. Only
    // neighbours in place before this tick's repair count, so a crater fills ring by ring.
    private readonly List<(int Slot, float X, float Y, float Vx, float Vy)> _replaced = [];

    private void ReviveDestroyedWithin(float x, float y, float r2)
    {
        _replaced.Clear();
        float stray2 = 0.0625f * _cellSize * _cellSize;
        for (int p = 0; p < PointCount; p++)
        {
            int g = SlotOf[p];
            PointFlags f = Flags[g];
            if ((f & (PointFlags.Live | PointFlags.Rope)) != PointFlags.Live)
            {
                continue;
            }

            bool destroyed = (f & PointFlags.Destroyed) != 0;
            if (!destroyed && ((f & PointFlags.Damaged) == 0 || !InRepairReach(g, x, y, r2)))
            {
                continue;
            }

            bool anyBroken = false;
            float hx = 0f, hy = 0f, hvx = 0f, hvy = 0f, wx = 0f, wy = 0f, wvx = 0f, wvy = 0f;
            int held = 0, whole = 0;
            for (int d = 0; d < 4; d++)
            {
                var (rx, ry) = RestVector(d);
                for (int side = 0; side < 2; side++)
                {
                    int from = side == 0 ? g : g - _offset[d], j = side == 0 ? g + _offset[d] : g - _offset[d];
                    float ox = side == 0 ? -rx : rx, oy = side == 0 ? -ry : ry;
                    if (_builtK[d][from] <= 0f || !IsWhole(j))
                    {
                        continue;
                    }

                    wx += Px[j] + ox; wy += Py[j] + oy; wvx += Vx[j]; wvy += Vy[j]; whole++;
                    if (K[d][from] > 0f)
                    {
                        hx += Px[j] + ox; hy += Py[j] + oy; hvx += Vx[j]; hvy += Vy[j]; held++;
                    }
                    else
                    {
                        anyBroken = true;
                    }
                }
            }

            if (whole == 0 || !destroyed && !anyBroken)
            {
                continue;
            }

            var (px, py, vx, vy) = destroyed || held == 0 ? (wx / whole, wy / whole, wvx / whole, wvy / whole) : (hx / held, hy / held, hvx / held, hvy / held);
            if (destroyed)
            {
                float dx = (float)(OriginX + px) - x, dy = py - y;
                if (dx * dx + dy * dy > r2)
                {
                    continue;
                }
            }
            else if ((px - Px[g]) * (px - Px[g]) + (py - Py[g]) * (py - Py[g]) <= stray2)
            {
                continue;
            }

            _replaced.Add((g, px, py, vx, vy));
        }

        foreach (var (g, px, py, vx, vy) in _replaced)
        {
            Px[g] = px; Py[g] = py;
            Vx[g] = vx; Vy[g] = vy;
            if ((Flags[g] & PointFlags.Destroyed) == 0)
            {
                continue;
            }

            bool watertight = _materials.Structural[MaterialOf[g]].Watertight;
            // Damaged until its springs hold as built again (the mend's last step clears it then).
            Flags[g] = PointFlags.Live | PointFlags.Damaged | (watertight ? PointFlags.None : PointFlags.Permeable);
            Water[g] = 0f;
            Burnt[g] = 0f;
            SetMass(g);
            Touch(g);
            _streamsDirty = true;
        }
    }

    // The whole ends of each broken spring within reach are set closing on their places across it, equal and opposite by
    // their masses (a cut-off piece is drawn back as the structure carries the pull, and the ship's momentum is kept).
    private void DrawCutsTogether(float x, float y, float r2)
    {
        float maxSpeed2 = RepairClosingSpeed * RepairClosingSpeed;
        for (int p = 0; p < PointCount; p++)
        {
            int g = SlotOf[p];
            if (!IsWhole(g) || !InRepairReach(g, x, y, r2))
            {
                continue;
            }

            for (int d = 0; d < 4; d++)
            {
                int j = g + _offset[d];
                if (K[d][g] > 0f || _builtK[d][g] <= 0f || !IsWhole(j))
                {
                    continue;
                }

                var (rx, ry) = RestVector(d);
                float gapX = rx - (Px[j] - Px[g]), gapY = ry - (Py[j] - Py[g]);
                float wantX = RepairClosingRate * gapX, wantY = RepairClosingRate * gapY;
                float want2 = wantX * wantX + wantY * wantY;
                if (want2 > maxSpeed2)
                {
                    float s = RepairClosingSpeed / MathF.Sqrt(want2);
                    wantX *= s; wantY *= s;
                }

                float wg = InvMass[g], wj = InvMass[j], w = wg + wj;
                if (!(w > 0f))
                {
                    continue;
                }

                float ix = RepairGrip * (wantX - (Vx[j] - Vx[g])) / w, iy = RepairGrip * (wantY - (Vy[j] - Vy[g])) / w;
                Vx[g] -= ix * wg; Vy[g] -= iy * wg;
                Vx[j] += ix * wj; Vy[j] += iy * wj;
            }
        }
    }
}
