using System.Globalization;

namespace Divuvo.Plane.Sky.Events;

/// <summary>
/// The cabin's windows as a ball lightning passes them: each window's column on the plane's picture grid (where its
/// passenger sits), how brightly the ball lights it now, its brightest under this ball and when, when its passenger
/// first ducked and whether they bent right over; and the line that tells how the last ball went down the row.
/// </summary>
internal sealed class DivuvoPlaneBallPanes
{
    /// <summary>A window counts as lit by a ball once its light went over this.</summary>
    public const float LitAbove = 0.6f;

    /// <summary>A window lights or ducks "in order" when it does so no earlier than this before the window ahead of it
    /// (s): the ball passes two neighbours within a frame or two.</summary>
    public const float OrderSlack = 0.05f;

    private float[] _column = [];
    private float[] _glow = [];
    private float[] _trail = [];
    private float[] _light = [];
    private float[] _peak = [];
    private float[] _peakAt = [];
    private float[] _duckAt = [];
    private bool[] _braced = [];

    /// <summary>The line on this ball was written.</summary>
    public bool Told { get; set; }

    /// <summary>Panes in the row: the cabin's windows (one per seat), then the cockpit's panes.</summary>
    public int Count => _column.Length;

    /// <summary>The cabin's windows among them (the first ones); the rest are cockpit panes.</summary>
    public int Windows { get; private set; }

    /// <summary>The window's column on the picture grid; NaN while no passenger sits at it.</summary>
    public float ColumnOf(int window) => _column[window];

    /// <summary>How brightly the ball lights the window this frame, 0..1.</summary>
    public float GlowOf(int window) => _glow[window];

    /// <summary>The light the window shows this frame: the ball's, its afterglow, or a burst's flash, 0..1.</summary>
    public float LightOf(int window) => _light[window];

    /// <summary>Some window still shows light (the ball's, its afterglow or a flash).</summary>
    public bool AnyLit
    {
        get
        {
            foreach (float l in _light)
            {
                if (l > 0f)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>When the window's passenger first ducked under this ball (the sky events' clock), -1 not yet.</summary>
    public float DuckedAt(int window) => _duckAt[window];

    /// <summary>The window's passenger bent right over under this ball.</summary>
    public bool Braced(int window) => _braced[window];

    /// <summary>Makes the row <paramref name="windows"/> cabin windows and <paramref name="cockpit"/> cockpit panes
    /// long; a new layout forgets what the last ball did.</summary>
    public void Fit(int windows, int cockpit = 0)
    {
        int cabin = Math.Max(0, windows);
        windows = cabin + Math.Max(0, cockpit);
        if (windows == _column.Length && cabin == Windows)
        {
            return;
        }

        Windows = cabin;

        _column = new float[windows];
        _glow = new float[windows];
        _trail = new float[windows];
        _light = new float[windows];
        _peak = new float[windows];
        _peakAt = new float[windows];
        _duckAt = new float[windows];
        _braced = new bool[windows];
        Array.Fill(_column, float.NaN);
        Begin();
    }

    /// <summary>A new ball: no window has lit or ducked under it yet.</summary>
    public void Begin()
    {
        Told = false;
        Array.Clear(_glow);
        Array.Clear(_peak);
        Array.Fill(_peakAt, -1f);
        Array.Fill(_duckAt, -1f);
        Array.Clear(_braced);
    }

    /// <summary>This frame's state of a window: where its passenger sits (NaN for nobody) and the ball's light on it;
    /// the light counts toward the window's peak when <paramref name="counts"/> (a ball runs and no burst flash
    /// whitens every window alike).</summary>
    /// <remarks>The window keeps an afterglow that falls by <paramref name="decay"/> a frame (gone under 0.02); it
    /// shows the brightest of the burst's <paramref name="flash"/>, the ball's light and nine tenths of that
    /// afterglow.</remarks>
    public void Light(int window, float column, float glow, bool counts, float clock, float decay = 0f, float flash = 0f)
    {
        _column[window] = column;
        _glow[window] = glow;
        float trail = MathF.Max(glow, decay * _trail[window]);
        _trail[window] = trail > 0.02f ? trail : 0f;
        _light[window] = MathF.Max(flash, MathF.Max(glow, 0.9f * _trail[window]));
        if (counts && glow > _peak[window])
        {
            _peak[window] = glow;
            _peakAt[window] = clock;
        }
    }

    /// <summary>The window's passenger ducks this frame.</summary>
    public void Ducks(int window, float clock)
    {
        if (_duckAt[window] < 0f)
        {
            _duckAt[window] = clock;
        }
    }

    /// <summary>The window's passenger, who ducked under this ball, is bent right over.</summary>
    public void Bent(int window)
    {
        if (_duckAt[window] >= 0f)
        {
            _braced[window] = true;
        }
    }

    /// <summary>The last ball down the row, walking the windows from the nose: "windows=" all, "lit=" windows it lit
    /// over <see cref="LitAbove"/>, "ducked=" windows whose passenger bent over, "order=" how many neighbouring pairs
    /// that both lit did so nose first over the pairs, "duck_order=" the same for the ducks.</summary>
    public string Report()
    {
        int[] order = Enumerable.Range(0, Windows).Where(w => float.IsFinite(_column[w])).OrderByDescending(w => _column[w]).ToArray();
        int lit = order.Count(w => _peak[w] > LitAbove), ducked = order.Count(w => _braced[w]);
        (int inOrder, int pairs) = InOrder(order, _peakAt);
        (int ducksInOrder, int duckPairs) = InOrder(order, _duckAt);
        return string.Create(CultureInfo.InvariantCulture,
            $"windows={Windows} lit={lit} ducked={ducked} order={inOrder}/{pairs} duck_order={ducksInOrder}/{duckPairs}");
    }

    private static (int InOrder, int Pairs) InOrder(int[] order, float[] at)
    {
        int inOrder = 0, pairs = 0;
        for (int k = 1; k < order.Length; k++)
        {
            float before = at[order[k - 1]], now = at[order[k]];
            if (before >= 0f && now >= 0f)
            {
                pairs++;
                inOrder += now >= before - OrderSlack ? 1 : 0;
            }
        }

        return (inOrder, pairs);
    }
}
