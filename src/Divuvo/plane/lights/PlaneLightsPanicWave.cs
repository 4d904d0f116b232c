using Divuvo.Crew;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane.Lights;

/// <summary>
/// The passengers' panic as the lights die: the wave of darkness runs along the cabin's seat lanes from the fault's
/// place, and each seated passenger it reaches startles once; when the cabin goes dark the rest of it follows. Each
/// lane keeps the span of its cells already reached, so a passenger is told once per fault. It also measures how well
/// the windows went dark in order of their distance from the fault.
/// </summary>
internal sealed class PlaneLightsPanicWave
{
    /// <summary>The along of a cell that follows no plane point: never reached.</summary>
    public const float NoAlong = -10f;

    private float[] _cellAlong = [];
    private int[] _laneLow = [];
    private int[] _laneHigh = [];
    private int _cells = -1;
    private float[] _windowDark = [];
    private bool[] _windowLitAtWave = [];
    private float[] _windowAlong = [];

    /// <summary>Passengers made to react by the wave this plane.</summary>
    public int Panicked { get; private set; }

    /// <summary>Times the cabin's lights went out for its passengers (once a fault that reached any).</summary>
    public int Outs { get; private set; }

    /// <summary>Order of the windows' going dark by their distance from the fault, -1..1 (1: strictly outward); 0
    /// when not measured.</summary>
    public float WaveOrder { get; private set; }

    /// <summary>Windows that took part in the last measurement.</summary>
    public int WaveWindows { get; private set; }

    /// <summary>A new plane: nothing reached, the table to be built again for its deck.</summary>
    public void Reset()
    {
        _cells = -1;
        Array.Fill(_laneLow, -1);
        Array.Fill(_laneHigh, -1);
        Panicked = Outs = WaveWindows = 0;
        WaveOrder = 0f;
    }

    /// <summary>Advances the wave to <paramref name="reach"/> (along units from <paramref name="faultAlong"/>; 2 or more
    /// is the whole cabin) and makes the newly reached seated passengers react. Answers how many did.</summary>
    public int Advance(DivuvoCrewDollWorld world, ReadOnlySpan<ShipRenderVertex> points, float faultAlong, float reach)
    {
        DivuvoCrewDollDeck deck = world.Deck;
        if (!deck.IsCabin)
        {
            return 0;
        }

        if (_cells != deck.CellCount || _laneLow.Length < deck.LaneCount)
        {
            Prepare(deck, points);
        }

        int reacted = 0;
        for (int lane = 0; lane < deck.LaneCount; lane++)
        {
            DivuvoCrewDollLane l = deck.LaneAt(lane);
            int lo = -1, hi = -1;
            for (int i = 0; i < l.Count; i++)
            {
                int cell = l.First + i;
                float a = (uint)cell < (uint)_cellAlong.Length ? _cellAlong[cell] : NoAlong;
                if (a >= -1f && MathF.Abs(a - faultAlong) <= reach)
                {
                    lo = lo < 0 ? i : lo;
                    hi = i;
                }
            }

            if (lo < 0)
            {
                continue;
            }

            int low = _laneLow[lane], high = _laneHigh[lane];
            if (low < 0)
            {
                reacted += world.CabinLightsOut(lane, lo, hi);
            }
            else
            {
                reacted += lo < low ? world.CabinLightsOut(lane, lo, low - 1) : 0;
                reacted += high < hi ? world.CabinLightsOut(lane, high + 1, hi) : 0;
                lo = Math.Min(lo, low);
                hi = Math.Max(hi, high);
            }

            _laneLow[lane] = lo;
            _laneHigh[lane] = hi;
        }

        if (reacted >= 1 && Panicked == 0)
        {
            Outs++;
        }

        Panicked += reacted;
        return reacted;
    }

    private void Prepare(DivuvoCrewDollDeck deck, ReadOnlySpan<ShipRenderVertex> points)
    {
        int cells = deck.CellCount;
        if (_cellAlong.Length < cells)
        {
            _cellAlong = new float[cells];
        }

        for (int c = 0; c < cells; c++)
        {
            int p = deck.PointOf(c);
            _cellAlong[c] = (uint)p < (uint)points.Length && float.IsFinite(points[p].U) ? points[p].U : NoAlong;
        }

        if (_laneLow.Length < deck.LaneCount)
        {
            _laneLow = new int[deck.LaneCount];
            _laneHigh = new int[deck.LaneCount];
        }

        Array.Fill(_laneLow, -1);
        Array.Fill(_laneHigh, -1);
        _cells = cells;
    }

    /// <summary>The wave began: every window's dark time forgotten; <see cref="WindowAtWave"/> tells each window's
    /// place and whether it was lit.</summary>
    public void WaveBegins(int windows)
    {
        if (_windowDark.Length != windows)
        {
            _windowDark = new float[windows];
            _windowLitAtWave = new bool[windows];
            _windowAlong = new float[windows];
        }

        Array.Fill(_windowDark, -1f);
        Array.Clear(_windowLitAtWave);
    }

    /// <summary>A window's place along the fuselage and whether it was lit (powered and dry) as the wave began.</summary>
    public void WindowAtWave(int window, float along, bool lit)
    {
        if ((uint)window < (uint)_windowDark.Length)
        {
            _windowAlong[window] = along;
            _windowLitAtWave[window] = lit;
        }
    }

    /// <summary>A window's light fell dark at the wave's age <paramref name="age"/> (kept once).</summary>
    public void WindowDark(int window, float age)
    {
        if ((uint)window < (uint)_windowDark.Length && _windowDark[window] < 0f)
        {
            _windowDark[window] = age;
        }
    }

    /// <summary>Measures the order in which the lit windows went dark against their distance from the fault: the
    /// correlation of the two, over at least three windows.</summary>
    public void MeasureOrder(float faultAlong)
    {
        WaveOrder = 0f;
        WaveWindows = 0;
        double n = 0, sx = 0, st = 0, sxt = 0, sxx = 0, stt = 0;
        for (int k = 0; k < _windowDark.Length; k++)
        {
            double t = _windowDark[k];
            if (!_windowLitAtWave[k] || t < 0)
            {
                continue;
            }

            double x = Math.Abs(_windowAlong[k] - faultAlong);
            n++;
            sx += x;
            st += t;
            sxt += x * t;
            sxx += x * x;
            stt += t * t;
        }

        WaveWindows = (int)n;
        if (n < 3)
        {
            return;
        }

        double vx = sxx - (sx * sx / n), vt = stt - (st * st / n);
        WaveOrder = vx <= 1e-9 || vt <= 1e-9 ? 0f : (float)((sxt - (sx * st / n)) / Math.Sqrt(vx * vt));
    }
}
