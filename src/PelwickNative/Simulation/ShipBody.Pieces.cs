namespace PelwickNative.Simulation;

public sealed partial class ShipBody
{
    /// <summary>Internal friction, 1/s: the share of its points' speed relative to the piece's own rigid motion that
    /// each connected piece of the structure loses per second. The damping along the springs takes the quick
    /// vibrations; a stiff block swaying slowly as a whole on its base (a funnel, a deckhouse) barely stretches a
    /// spring and would ring on for minutes without this.</summary>
    private const float InternalFrictionRate = 0.2f;

    // Per slot, the connected piece it belongs to (-1: none); per piece, its sums in double precision.
    private int[] _rigidOf = [], _rigidParent = [];
    private double[] _rigidMass = [], _rigidX = [], _rigidY = [], _rigidVx = [], _rigidVy = [], _rigidSpin = [], _rigidInertia = [];
    private int _rigidCount;
    private bool _rigidsDirty = true;
    private long _rigidsAtBroken = -1;

    /// <summary>Labels the connected pieces: points joined by live springs or ropes are one piece.</summary>
    private void RefreshPieces()
    {
        _rigidsDirty = false;
        _rigidsAtBroken = BrokenSpringCount;
        if (_rigidOf.Length != _slotCount)
        {
            _rigidOf = new int[_slotCount];
            _rigidParent = new int[_slotCount];
            _rigidMass = new double[PointCount]; _rigidX = new double[PointCount]; _rigidY = new double[PointCount];
            _rigidVx = new double[PointCount]; _rigidVy = new double[PointCount];
            _rigidSpin = new double[PointCount]; _rigidInertia = new double[PointCount];
        }
        for (int p = 0; p < PointCount; p++) { int g = SlotOf[p]; _rigidParent[g] = g; }
        for (int p = 0; p < PointCount; p++)
        {
            int g = SlotOf[p];
            for (int d = 0; d < 4; d++)
                if (K[d][g] > 0f && PointOf[g + _offset[d]] >= 0) Join(g, g + _offset[d]);
        }
        foreach (ref readonly RopeSpring s in _ropeSprings.AsSpan())
            if (s.Active) Join(s.A, s.B);
        int n = 0;
        for (int p = 0; p < PointCount; p++) _rigidOf[SlotOf[p]] = -1;
        for (int p = 0; p < PointCount; p++)
        {
            int g = SlotOf[p], root = Root(g);
            if (_rigidOf[root] < 0) _rigidOf[root] = n++;
            _rigidOf[g] = _rigidOf[root];
        }
        _rigidCount = n;
    }

    private int Root(int g)
    {
        while (_rigidParent[g] != g)
        {
            _rigidParent[g] = _rigidParent[_rigidParent[g]];
            g = _rigidParent[g];
        }
        return g;
    }

    private void Join(int a, int b)
    {
        int ra = Root(a), rb = Root(b);
        if (ra != rb) _rigidParent[Math.Max(ra, rb)] = Math.Min(ra, rb);
    }

    /// <summary>Once a tick: each piece's points give up a share of their speed relative to the piece's rigid motion
    /// (its centre's velocity and its spin). Those relative speeds carry no momentum and no angular momentum about the
    /// centre, so the piece's momentum and spin are kept: the friction calms the piece and never moves it.</summary>
    /// <remarks>PERF: one pass gathers each piece's sums about the ship's origin, in double precision, and the sums
    /// about its centre follow from them (the parallel axis theorem); a second pass applies the friction. Both walk the
    /// occupied runs in slot order, so the columns stream through the caches; an empty slot has no mass and is
    /// skipped.</remarks>
    internal void DampPieces()
    {
        float share = InternalFrictionRate * _physics.BondDamping * SimulationConstants.TickSeconds;
        if (!(share > 0f)) return;
        if (_rigidsDirty || _rigidsAtBroken != BrokenSpringCount) RefreshPieces();
        int n = _rigidCount;
        Array.Clear(_rigidMass, 0, n); Array.Clear(_rigidX, 0, n); Array.Clear(_rigidY, 0, n);
        Array.Clear(_rigidVx, 0, n); Array.Clear(_rigidVy, 0, n); Array.Clear(_rigidSpin, 0, n); Array.Clear(_rigidInertia, 0, n);
        for (int r = 0; r < _runs.Length; r += 2)
        {
            for (int g = _runs[r]; g < _runs[r + 1]; g++)
            {
                float inv = InvMass[g];
                if (!(inv > 0f)) continue;
                double m = 1.0 / inv, x = Px[g], y = Py[g], vx = Vx[g], vy = Vy[g];
                int k = _rigidOf[g];
                _rigidMass[k] += m;
                _rigidX[k] += m * x; _rigidY[k] += m * y;
                _rigidVx[k] += m * vx; _rigidVy[k] += m * vy;
                _rigidSpin[k] += m * (x * vy - y * vx);
                _rigidInertia[k] += m * (x * x + y * y);
            }
        }
        for (int k = 0; k < n; k++)
        {
            double m = _rigidMass[k];
            if (m <= 0) continue;
            double cx = _rigidX[k] / m, cy = _rigidY[k] / m, vx = _rigidVx[k] / m, vy = _rigidVy[k] / m;
            double spin = _rigidSpin[k] - m * (cx * vy - cy * vx);
            double inertia = _rigidInertia[k] - m * (cx * cx + cy * cy);
            _rigidX[k] = cx; _rigidY[k] = cy; _rigidVx[k] = vx; _rigidVy[k] = vy;
            _rigidSpin[k] = inertia > 0 ? spin / inertia : 0;
        }
        for (int r = 0; r < _runs.Length; r += 2)
        {
            for (int g = _runs[r]; g < _runs[r + 1]; g++)
            {
                if (!(InvMass[g] > 0f)) continue;
                int k = _rigidOf[g];
                double rx = Px[g] - _rigidX[k], ry = Py[g] - _rigidY[k], w = _rigidSpin[k];
                double rigidX = _rigidVx[k] - w * ry, rigidY = _rigidVy[k] + w * rx;
                Vx[g] -= (float)(share * (Vx[g] - rigidX));
                Vy[g] -= (float)(share * (Vy[g] - rigidY));
            }
        }
    }
}
