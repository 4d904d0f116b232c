namespace PelwickNative.Simulation;

public sealed partial class ShipBody
{
    /// <summary>Drag coefficient of a flat face meeting the water square on.</summary>
    private const float FacePressureCoefficient = 2f;
    /// <summary>Most of the surface's own vertical speed (m/s) a face's speed is taken against: the swell rises and
    /// falls at a fraction of this, while a blast's jump of the surface would otherwise throw the hull.</summary>
    private const float MaxSurfaceSpeedForPressure = 3f;
    /// <summary>Rows above and below its own where a face looks for the next face of the hull's skin in the columns
    /// beside it, to take the skin's slope rather than the cell's step.</summary>
    private const int SkinSearchRows = 2;

    // The faces the water presses on: per face its slot, its side (-1 a bottom, +1 a deck) and the slots of the
    // skin's faces to the west and east of it, whose positions give the face its slope.
    private int[] _faceSlot = [], _faceWest = [], _faceEast = [];
    private sbyte[] _faceSide = [];
    private int _faceCount;
    private bool _facesDirty = true;
    /// <summary>Per slot, the faces it had when the list was last made: 1 its bottom, 2 its deck.</summary>
    private byte[] _faceBits = [];

    /// <summary>A point's bottom is open to the water below it, or its top to the water above it.</summary>
    private bool OpenBelow(int g) => IsOpen(1, g - _stride, g - _stride);
    private bool OpenAbove(int g) => IsOpen(1, g, g + _stride);

    private bool IsFaceOn(int g, int side) =>
        g >= _firstSlot && g < _endSlot && g >= _stride && g + _stride < _slotCount && PointOf[g] >= 0 && (Flags[g] & (PointFlags.Live | PointFlags.Rope)) == PointFlags.Live
        && (side < 0 ? OpenBelow(g) : OpenAbove(g));

    /// <summary>The faces of slot g as <see cref="_faceBits"/> keeps them.</summary>
    private byte FaceBits(int g) => (byte)((IsFaceOn(g, -1) ? 1 : 0) | (IsFaceOn(g, 1) ? 2 : 0));

    /// <summary>Whether a touched slot's faces are other than when the list was made. A face is the slot's point and
    /// its spring N or the one from below it, and breaking, mending or destroying any of them touches the slot, so
    /// the list stands while no touched slot's faces changed.</summary>
    /// <remarks>PERF: a burning ship burns a point or two to ash every tick, which touches its slots and changes no
    /// face; the list was made again from every point each time (the burning 16k grid: 4 % of its tick).</remarks>
    private bool FacesChangedAt(int g) => _faceBits.Length == 0 || FaceBits(g) != _faceBits[g];

    /// <summary>The list of bottoms and decks, from the springs as they are: once at the start and after a face came
    /// or went.</summary>
    private void RefreshFaces()
    {
        _facesDirty = false;
        if (_faceSlot.Length < 2 * PointCount)
        {
            _faceSlot = new int[2 * PointCount];
            _faceWest = new int[2 * PointCount];
            _faceEast = new int[2 * PointCount];
            _faceSide = new sbyte[2 * PointCount];
        }
        if (_faceBits.Length < _slotCount)
        {
            _faceBits = new byte[_slotCount];
        }

        _faceCount = FindFaces(_faceSlot, _faceSide, _faceWest, _faceEast, _faceBits);
    }

    /// <summary>Every point's bottom and deck open to the water, in point order, into the given columns; the count.</summary>
    private int FindFaces(int[] slot, sbyte[] sides, int[] west, int[] east, byte[] bits)
    {
        int n = 0;
        for (int p = 0; p < PointCount; p++)
        {
            int g = SlotOf[p];
            bits[g] = FaceBits(g);
            for (int side = -1; side <= 1; side += 2)
            {
                if ((bits[g] & (side < 0 ? 1 : 2)) == 0)
                {
                    continue;
                }

                slot[n] = g;
                sides[n] = (sbyte)side;
                west[n] = SkinBeside(g, -1, side);
                east[n] = SkinBeside(g, 1, side);
                n++;
            }
        }
        return n;
    }

    /// <summary>The list of faces against the same made from scratch, while it stands (not to be made again before the
    /// next tick's pressure, no touch waiting): the first face that differs, or null. For tests of the incremental
    /// path.</summary>
    internal string? FindFaceDrift()
    {
        if (_facesDirty || _touchedCount > 0 || _touchedAll)
        {
            return null;
        }

        int size = 2 * PointCount;
        int[] slot = new int[size], west = new int[size], east = new int[size];
        var sides = new sbyte[size];
        int n = FindFaces(slot, sides, west, east, new byte[_slotCount]);
        for (int f = 0; f < Math.Max(n, _faceCount); f++)
        {
            if (f >= n || f >= _faceCount || slot[f] != _faceSlot[f] || sides[f] != _faceSide[f] || west[f] != _faceWest[f] || east[f] != _faceEast[f])
            {
                return $"face {f} of {_faceCount} (from scratch {n}) differs: slot {(f < n ? slot[f] : -1)} side {(f < n ? sides[f] : 0)}";
            }
        }
        return null;
    }

    /// <summary>The face of the same side in the column beside g (dx = ±1) nearest to g's row, or g itself.</summary>
    private int SkinBeside(int g, int dx, int side)
    {
        for (int r = 0; r <= SkinSearchRows; r++)
        {
            int s = g + dx + r * _stride;
            if (IsFaceOn(s, side))
            {
                return s;
            }

            if (r == 0)
            {
                continue;
            }

            s = g + dx - r * _stride;
            if (IsFaceOn(s, side))
            {
                return s;
            }
        }
        return g;
    }

    /// <summary>Water pressure on the hull's bottoms and decks awash, once a tick. A wetted face moving into the water
    /// takes ρ/2 · C · A · |v| · (v · n) against its outward normal n, with v its speed against the water's rise and
    /// fall: a hull slapping down on a wave, or a fast hull's bottom meeting the water at an angle (which lifts it onto
    /// its bottom), is held by the water it pushes aside. The face's slope is the skin's, from its neighbouring faces.
    /// A face never takes more than its own speed into the water in one tick, so it can stop but never bounce. A
    /// flooded cell is water moving in water: its faces push no sea aside, so the pressure goes with the dry share of
    /// the cell. The hull's ends are left to the drag of each point.</summary>
    internal void ApplyHullPressure()
    {
        if (_facesDirty)
        {
            RefreshFaces();
        }

        const float dt = SimulationConstants.TickSeconds;
        float invCell = 1f / _cellSize;
        float half = 0.5f * _cellSize;
        float pressure = 0.5f * SimulationConstants.WaterDensity * FacePressureCoefficient * _cellSize;
        float shipEastX = _shipEastX, shipEastY = _shipEastY;
        for (int f = 0; f < _faceCount; f++)
        {
            int g = _faceSlot[f];
            int side = _faceSide[f];
            float wet = Math.Clamp((SurfaceY[g] - (Py[g] + side * half)) * invCell + 0.5f, 0f, 1f);
            if (wet <= 0f)
            {
                continue;
            }

            float dry = 1f - MathF.Min(Water[g], 1f);
            if (dry <= 0f)
            {
                continue;
            }

            float vx = Vx[g];
            float vy = Vy[g] - Math.Clamp(SurfaceVy[g], -MaxSurfaceSpeedForPressure, MaxSurfaceSpeedForPressure);
            int w = _faceWest[f], e = _faceEast[f];
            float tx = Px[e] - Px[w], ty = Py[e] - Py[w];
            float len2 = tx * tx + ty * ty;
            if (w == e || !(len2 > 0.25f * _cellSize * _cellSize) || len2 > 16f * _cellSize * _cellSize)
            {
                tx = shipEastX; ty = shipEastY; len2 = 1f;
            }
            float inv = 1f / MathF.Sqrt(len2);
            // Outward: below the skin for a bottom, above it for a deck.
            float nx = -side * ty * inv, ny = side * tx * inv;
            float into = vx * nx + vy * ny;
            if (into <= 0f)
            {
                continue;
            }

            float force = pressure * wet * dry * MathF.Sqrt(vx * vx + vy * vy) * into;
            float invMass = InvMass[g];
            if (invMass > 0f)
            {
                force = MathF.Min(force, into / (dt * invMass));
            }

            Fx[g] -= force * nx;
            Fy[g] -= force * ny;
        }
    }
}
