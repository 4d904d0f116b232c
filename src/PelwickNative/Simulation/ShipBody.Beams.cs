namespace PelwickNative.Simulation;

/// <summary>Bending as beams: every line of bending runs is solved at once, exactly, with the compliance its
/// material's modulus gives.</summary>
/// <remarks>
/// A bending run (a, m, c) keeps its middle on the line between its ends, C = m − (a + c) / 2. For a member one cell
/// thick (h the cell, 1 m deep) the beam's energy ½ E I κ² over the run's length h, with κ = −2C / h² and
/// I = h³ / 12, is ½ (E / 3) C²: the run is a spring of stiffness E / 3 on C, E being the member's modulus times its
/// fill (a cell of plate is mostly air). Projected one at a time, as the springs are, such stiff constraints never
/// reach it: a projection can take no more than the error in front of it, so a long line's slow bending modes
/// converge a little each substep and a steel spar sagged 50 to 120 times as far as beam theory says.
///
/// Runs that share points along a grid line (starts one or two cells apart) form a chain. C is linear in the
/// positions, so the chain's substep is one linear system in its multipliers λ, (J W Jᵀ + α̃) λ = −C, with W the
/// inverse masses and α̃ = 1 / (k dt²) the compliance over the substep (extended position-based dynamics). Its
/// matrix is pentadiagonal and changes only with the masses, so it is factored (LDLᵀ) once a tick and solved in
/// each substep in one pass down the chain and one back: the whole line takes its static shape under its load at
/// once, as stiff as its modulus and no stiffer, at a cost linear in its length. The chains along E are solved
/// first, then those along N (Gauss–Seidel between the two), after the row sweep; each chain's corrections gather
/// in the correction columns and go into positions and velocities once a direction, equal and opposite in
/// momentum by construction (each run's J sums to zero).
/// </remarks>
public sealed partial class ShipBody
{
    /// <summary>Run start slots, chain by chain: first every chain along E, then along N.</summary>
    private int[] _beamRun = [];
    /// <summary>Per chain, its first run; one more entry closes the last chain.</summary>
    private int[] _beamChain = [];
    /// <summary>The first chain along N.</summary>
    private int _beamNorthChain;
    /// <summary>Per run: its start's distance from the previous run's in cells (0 for a chain's first run).</summary>
    private byte[] _beamGap = [];
    /// <summary>The factors of each chain's matrix, per run: the two sub-diagonals of L and 1 / D; for the component along
    /// the chain (a fibre's own stiffness) and across it (its member's bending).</summary>
    private float[] _beamL1 = [], _beamL2 = [], _beamInvD = [], _beamCrossL1 = [], _beamCrossL2 = [], _beamCrossInvD = [];
    /// <summary>Working columns of a substep's solve: the right-hand sides, then the multipliers.</summary>
    private float[] _beamX = [], _beamY = [];
    /// <summary>Per run, its share of its member's bending stiffness in one-cell members (see <see cref="BuildBeams"/>).</summary>
    private float[] _beamScale = [];
    /// <summary>Per run, whether it stands (its springs whole) this tick.</summary>
    private bool[] _beamActive = [];

    /// <summary>Bending runs in the design (the most there will ever be), in chains.</summary>
    internal int BeamRunCount => _beamRun.Length;

    /// <summary>Gathers the design's bending runs into chains along each grid line.</summary>
    private void BuildBeams()
    {
        var runs = new List<int>();
        var gaps = new List<byte>();
        var chains = new List<int>();
        for (int d = 0; d < 2; d++)
        {
            if (d == 1) _beamNorthChain = chains.Count;
            int lines = d == 0 ? Height : Width, along = d == 0 ? Width : Height;
            for (int line = 0; line < lines; line++)
            {
                int last = -3;
                for (int t = 0; t < along; t++)
                {
                    int g = d == 0 ? GridSlot(t, line) : GridSlot(line, t);
                    if (_builtK[Bend + d][g] <= 0f) continue;
                    int gap = t - last;
                    if (gap > 2) { chains.Add(runs.Count); gap = 0; }
                    runs.Add(g);
                    gaps.Add((byte)gap);
                    last = t;
                }
            }
        }
        chains.Add(runs.Count);
        _beamRun = [.. runs];
        _beamGap = [.. gaps];
        // A member n cells across bends with E (n h)³ / 12, n³ times a one-cell member; its runs stand on its two
        // edges (its inner cells have members on both sides), so each edge's chain carries half of that across it.
        // Along it a run resists only its fibre's uneven stretching, at the fibre's own stiffness.
        _beamScale = new float[runs.Count];
        for (int c = 0; c + 1 < chains.Count; c++)
        {
            int d = c < _beamNorthChain ? 0 : 1;
            for (int i = chains[c]; i < chains[c + 1]; i++)
            {
                int across = MemberWidth(runs[i] + _offset[d], _offset[1 - d]);
                _beamScale[i] = across > 1 ? across * across * across / 2f : 1f;
            }
        }
        _beamChain = [.. chains];
        int n = _beamRun.Length;
        _beamL1 = new float[n]; _beamL2 = new float[n]; _beamInvD = new float[n];
        _beamCrossL1 = new float[n]; _beamCrossL2 = new float[n]; _beamCrossInvD = new float[n];
        _beamX = new float[n]; _beamY = new float[n];
        _beamActive = new bool[n];
    }

    /// <summary>The bending stiffness of the run at slot g along d, N/m on C for 1 m of depth: E / 3 for the
    /// weakest of its three cells (modulus × fill), times the session's spring stiffness. A material whose table gives
    /// no modulus bends as stiffly as the solve allows (no compliance).</summary>
    private float BeamStiffness(int d, int g)
    {
        int o = _offset[d];
        float e = float.PositiveInfinity;
        for (int s = 0; s < 3; s++)
        {
            var m = _materials.Structural[MaterialOf[g + s * o]];
            if (m.Modulus > 0f) e = MathF.Min(e, m.Modulus * m.Fill);
        }
        return e / 3f * _physics.BondStiffness;
    }

    /// <summary>Factors every chain's matrix J W Jᵀ + α̃ for this tick's masses and standing runs (LDLᵀ of a symmetric
    /// pentadiagonal matrix). A run that is gone keeps a row of its own (1 on the diagonal, nothing beside it), so it
    /// takes no multiplier and parts its chain.</summary>
    private void FactorBeams(float dt)
    {
        float[] w = InvMass;
        for (int c = 0; c + 1 < _beamChain.Length; c++)
        {
            int d = c < _beamNorthChain ? 0 : 1;
            int o = _offset[d];
            float[] k = K[Bend + d];
            int first = _beamChain[c];
            for (int i = first; i < _beamChain[c + 1]; i++)
            {
                int g = _beamRun[i];
                bool on = k[g] > 0f;
                _beamActive[i] = on;
                if (!on)
                {
                    _beamL1[i] = 0f; _beamL2[i] = 0f; _beamInvD[i] = 1f;
                    _beamCrossL1[i] = 0f; _beamCrossL2[i] = 0f; _beamCrossInvD[i] = 1f;
                    continue;
                }
                float wa = w[g], wm = w[g + o], wc = w[g + 2 * o];
                float stiffness = BeamStiffness(d, g);
                float along = float.IsPositiveInfinity(stiffness) ? 0f : 1f / (stiffness * dt * dt);
                float across = float.IsPositiveInfinity(stiffness) ? 0f : 1f / (stiffness * _beamScale[i] * dt * dt);
                // Couplings with the two runs before it (J = (−½, 1, −½) on a, m, c): a run one cell back shares this
                // run's a (its m) and m (its c), one two cells back only this run's a (its c).
                float b = 0f, e = 0f;
                bool back1 = i > first && _beamActive[i - 1];
                if (back1 && _beamGap[i] == 1) b = -0.5f * (wa + wm);
                else if (back1 && _beamGap[i] == 2) b = 0.25f * wa;
                if (i - 1 > first && _beamGap[i] == 1 && _beamGap[i - 1] == 1 && _beamActive[i - 2]) e = 0.25f * wa;
                float diagonal = wm + 0.25f * (wa + wc);
                FactorRow(_beamL1, _beamL2, _beamInvD, i, diagonal + along, b, e);
                FactorRow(_beamCrossL1, _beamCrossL2, _beamCrossInvD, i, diagonal + across, b, e);
            }
        }
    }

    /// <summary>Row i of one factorisation, LDLᵀ: its two sub-diagonal factors and its inverse pivot.</summary>
    private static void FactorRow(float[] l1s, float[] l2s, float[] invD, int i, float diagonal, float b, float e)
    {
        float l2 = 0f, l1 = 0f;
        if (e != 0f)
        {
            float d2 = 1f / invD[i - 2];
            l2 = e / d2;
            diagonal -= l2 * l2 * d2;
            b -= l2 * d2 * l1s[i - 1];
        }
        if (b != 0f)
        {
            float d1 = 1f / invD[i - 1];
            l1 = b / d1;
            diagonal -= l1 * l1 * d1;
        }
        l1s[i] = l1; l2s[i] = l2; invD[i] = 1f / diagonal;
    }

    /// <summary>One substep of every chain: along E, then along N (see the remarks on the class).</summary>
    private void SolveBeams(float invDt)
    {
        if (_beamRun.Length == 0) return;
        SolveBeamChains(0, _beamNorthChain, 0, invDt);
        SolveBeamChains(_beamNorthChain, _beamChain.Length - 1, 1, invDt);
    }

    private void SolveBeamChains(int fromChain, int toChain, int d, float invDt)
    {
        if (fromChain >= toChain) return;
        int o = _offset[d];
        float[] px = Px, py = Py, ex = _moveX, ey = _moveY, w = InvMass;
        // Across a chain along E is y, along N it is x: that component bends with the member's stiffness.
        float[] l1x = d == 0 ? _beamL1 : _beamCrossL1, l2x = d == 0 ? _beamL2 : _beamCrossL2, dx = d == 0 ? _beamInvD : _beamCrossInvD;
        float[] l1y = d == 0 ? _beamCrossL1 : _beamL1, l2y = d == 0 ? _beamCrossL2 : _beamL2, dy = d == 0 ? _beamCrossInvD : _beamInvD;
        for (int c = fromChain; c < toChain; c++)
        {
            int first = _beamChain[c], end = _beamChain[c + 1];
            // Down the chain: L y = −C.
            float y1x = 0f, y1y = 0f, y2x = 0f, y2y = 0f;
            for (int i = first; i < end; i++)
            {
                int g = _beamRun[i];
                float bx = 0f, by = 0f;
                if (_beamActive[i])
                {
                    bx = 0.5f * (px[g] + px[g + 2 * o]) - px[g + o];
                    by = 0.5f * (py[g] + py[g + 2 * o]) - py[g + o];
                }
                float yx = bx - l1x[i] * y1x - l2x[i] * y2x, yy = by - l1y[i] * y1y - l2y[i] * y2y;
                _beamX[i] = yx; _beamY[i] = yy;
                y2x = y1x; y2y = y1y; y1x = yx; y1y = yy;
            }
            // Back up it: D z = y, then Lᵀ λ = z.
            for (int i = end - 1; i >= first; i--)
            {
                float lx = _beamX[i] * dx[i], ly = _beamY[i] * dy[i];
                if (i + 1 < end) { lx -= l1x[i + 1] * _beamX[i + 1]; ly -= l1y[i + 1] * _beamY[i + 1]; }
                if (i + 2 < end) { lx -= l2x[i + 2] * _beamX[i + 2]; ly -= l2y[i + 2] * _beamY[i + 2]; }
                _beamX[i] = lx; _beamY[i] = ly;
            }
            // The corrections: a and c move by −½ λ w, m by λ w.
            for (int i = first; i < end; i++)
            {
                float lx = _beamX[i], ly = _beamY[i];
                if (lx == 0f && ly == 0f) continue;
                int g = _beamRun[i], m = g + o, e2 = g + 2 * o;
                float ha = -0.5f * w[g], hc = -0.5f * w[e2], hm = w[m];
                ex[g] += ha * lx; ey[g] += ha * ly;
                ex[m] += hm * lx; ey[m] += hm * ly;
                ex[e2] += hc * lx; ey[e2] += hc * ly;
            }
            // Into positions and velocities, once a point. No other chain of this direction touches these points, so
            // the chain's corrections are whole here, and folding them now reads what is still in the caches.
            for (int i = first; i < end; i++)
            {
                int g = _beamRun[i];
                for (int s = 0; s < 3; s++, g += o)
                {
                    float mx = ex[g], my = ey[g];
                    if (mx == 0f && my == 0f) continue;
                    px[g] += mx; py[g] += my;
                    Vx[g] += mx * invDt; Vy[g] += my * invDt;
                    ex[g] = 0f; ey[g] = 0f;
                }
            }
        }
    }
}
