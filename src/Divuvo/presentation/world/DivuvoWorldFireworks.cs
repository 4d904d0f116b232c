using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;
using Divuvo.Engine.Scene;
using Divuvo.World;

namespace Divuvo.Presentation.World;

/// <summary>
/// A fireworks show over the sea: rockets rise in volleys from launch points (on a ship or on the horizon), burst at
/// staggered heights into one of eight picture kinds, shed trail sparks on the way up and glints while their bursts burn
/// out; fresh bursts flash as lights and launches, bursts and crackles are told to a sound callback. Everything is
/// drawn anew every step into one mesh of two sub-meshes (burst pictures, then trails and sprites).
///
/// It owns fixed pools (24 rockets, 24 bursts, 256 sparks, 192 glints, a book of 16 volleys) and the vertex and index
/// arrays at full size, all made once, so a step allocates nothing. Two xorshift generators feed it: one for the show
/// (volleys, rockets, bursts) and one for decoration (trail sparks, glints), so the sparks never change where the next
/// rockets go, and a show replays exactly from its seed and its frames.
/// </summary>
public sealed partial class DivuvoWorldFireworks : IDisposable
{
    public const string ShaderResourcePath = "Shaders/Pelwick/PelwickFireworks";
    public const int MaxRockets = 24;
    public const int MaxBursts = 24;
    public const int MaxSparks = 256;
    public const int MaxGlints = 192;
    public const int VolleyBook = 16;
    public const int MostRocketsPerVolley = 16;
    public const int KindCount = 8;
    public const float LongestLonger = 0.8f;
    public const float TrailFadeSeconds = 0.35f;
    public const float TrailSeconds = 0.5f;
    public const uint DefaultSeed = 0x5A17F1E5u;
    public const uint DefaultSparkleSeed = 0x2C1B3C6Du;

    /// <summary>The burst kinds, one picture each.</summary>
    public enum Kind
    {
        Peony = 0,
        Chrysanthemum = 1,
        Willow = 2,
        Ring = 3,
        Palm = 4,
        Crackle = 5,
        Heart = 6,
        MultiPeony = 7,
    }

    /// <summary>How a kind behaves: its relative chance, how far its outer parts sag while burning out (burst sizes), its
    /// largest random tilt (degrees), seconds added to its burn-out, glints a second at full rate, and whether it crackles.</summary>
    public readonly record struct Look(float Weight, float Droop, float Spin, float Longer, float GlintRate, bool Crackle);

    public static readonly Look[] Looks =
    [
        new(1.0f, 0.1f, 12f, 0f, 36f, false),
        new(1.0f, 0.11f, 12f, 0.2f, 36f, false),
        new(1.0f, 0.2f, 2f, 0.8f, 36f, false),
        new(0.85f, 0.07f, 15f, 0f, 26f, false),
        new(0.85f, 0.18f, 3f, 0.3f, 24f, false),
        new(0.8f, 0.07f, 15f, 0f, 44f, true),
        new(0.35f, 0.05f, 3f, 0f, 24f, false),
        new(1.0f, 0.1f, 12f, 0f, 36f, false),
    ];

    /// <summary>One frame of the host: its presentation clock (seconds), the visible world (left, bottom, width, height,
    /// metres), the world height of the sky's horizon line and the signed wind along x.</summary>
    public readonly record struct Frame(double Clock, Vector4 View, float HorizonY, float WindX);

    /// <summary>A rocket: from its launch point to its burst point, leaving at <c>Start</c> and bursting <c>Flight</c>
    /// seconds later; it wobbles sideways on the way and trails a ribbon <c>Width</c> wide (half width, metres).</summary>
    public struct Rocket
    {
        public bool Live;
        public Vector2 From, To;
        public double Start;
        public float Flight, Size, Wobble, WobbleRate, WobblePhase, Width, SparkDebt;
        public bool Burst, FromHorizon, Heard;
    }

    /// <summary>A burst: its picture kind, centre, clock, size (metres), tilt (radians), opening and burn-out seconds, the
    /// seconds at the end of the burn-out with full-rate glints, glints owed and the sideways drift by wind since it burst.</summary>
    public struct Burst
    {
        public bool Live;
        public Kind Kind;
        public Vector2 Centre;
        public double Start;
        public float Size, Angle, Open, Fade, Twinkle, GlintDebt, Drift;
    }

    /// <summary>A trail spark: position and velocity (metres, metres a second), birth clock, life (seconds) and size.</summary>
    public struct Spark
    {
        public bool Live;
        public Vector2 Position, Velocity;
        public double Born;
        public float Life, Size;
    }

    /// <summary>A glint on a burst: its burst slot and that burst's start when it was made (a reused slot kills it), its place
    /// on the picture, birth, life, size (in burst sizes), turn (radians), spark-sheet cell and tint.</summary>
    public struct Glint
    {
        public bool Live;
        public int Burst;
        public double BurstStart;
        public Vector2 Place;
        public double Born;
        public float Life, Size, Turn;
        public int Cell;
        public Color Tint;
    }

    /// <summary>Where a burst is in its life: picture scale, how far it has opened and burnt away (reach units), its
    /// brightness, and how much it droops and sinks (burst sizes).</summary>
    public readonly record struct Phase(float Scale, float Opening, float BurningOut, float Brightness, float Droop, float Sink);

    private readonly DivuvoWorldFireworkShow _show;
    private readonly Rocket[] _rockets = new Rocket[MaxRockets];
    private readonly Burst[] _bursts = new Burst[MaxBursts];
    private readonly Spark[] _sparks = new Spark[MaxSparks];
    private readonly Glint[] _glints = new Glint[MaxGlints];
    private readonly double[] _volleyEnds = new double[VolleyBook];
    private readonly Vector2[] _apexes = new Vector2[MostRocketsPerVolley];
    private readonly float[] _heightSlots = new float[MostRocketsPerVolley];
    private readonly Vector2[] _horizonPoints = new Vector2[MostRocketsPerVolley];
    private readonly int[] _kindCounts = new int[KindCount];
    private double _clock = double.NaN;
    private double _lastVolley = double.NegativeInfinity;
    private int _lastKind = -1;
    private uint _random = DefaultSeed;
    private uint _sparkle = DefaultSparkleSeed;
    private bool _disposed;

    /// <summary>A show drawn into the scene under <paramref name="parent"/>, with the fireworks shader and the show's two
    /// pictures. Throws on a missing show, shader or picture.</summary>
    public DivuvoWorldFireworks(Transform? parent, DivuvoWorldFireworkShow show, ShaderRegistry shaders, ResourceStore resources)
    {
        _show = show ?? throw new ArgumentNullException(nameof(show));
        ArgumentNullException.ThrowIfNull(shaders);
        ArgumentNullException.ThrowIfNull(resources);
        _graphics = new Graphics(parent, show, shaders, resources);
    }

    /// <summary>A show without graphics: it simulates and writes its vertices, but uploads and draws nothing.</summary>
    internal DivuvoWorldFireworks(DivuvoWorldFireworkShow show)
    {
        _show = show ?? throw new ArgumentNullException(nameof(show));
    }

    /// <summary>Told of a rocket leaving (0), a burst (1) and a crackle (2), whether it came from the horizon, and a seed.</summary>
    public Action<int, bool, float>? Sound { get; set; }

    public DivuvoWorldFireworkShow Show => _show;

    public bool IsDisposed => _disposed;

    /// <summary>Volleys launched since the reset.</summary>
    public int Volleys { get; private set; }

    /// <summary>Bursts made since the reset.</summary>
    public int Bursts { get; private set; }

    /// <summary>Live sparks and glints after the last step.</summary>
    public int LiveSparks { get; private set; }

    /// <summary>Volleys still in the sky at the last step.</summary>
    public int VolleysInSky { get; private set; }

    /// <summary>Bursts drawn in the last frame.</summary>
    public int DrawnBursts { get; private set; }

    /// <summary>Burst picture area drawn in the last frame over the view's area, and the largest of those since the reset.</summary>
    public float CoveredScreens { get; private set; }

    public float PeakCoveredScreens { get; private set; }

    /// <summary>Bursts of each kind since the reset.</summary>
    public ReadOnlySpan<int> KindCounts => _kindCounts;

    /// <summary>Bursts whose kind was the one before (never, by the kind rule).</summary>
    public int RepeatsInARow { get; private set; }

    public double Clock => _clock;

    public double LastVolley => _lastVolley;

    internal Span<Rocket> Rockets => _rockets;

    internal Span<Burst> BurstSlots => _bursts;

    internal Span<Spark> Sparks => _sparks;

    internal Span<Glint> Glints => _glints;

    /// <summary>The burst points the last volley aimed at, before each rocket was fitted under the view.</summary>
    internal ReadOnlySpan<Vector2> Apexes => _apexes;

    /// <summary>New show state from a seed (0 stands for the default seed).</summary>
    public void Reset(uint seed)
    {
        if (seed == 0)
        {
            seed = DefaultSeed;
        }
        _random = seed;
        _sparkle = unchecked(seed * 0x9E3779B9u) | 1u;
        Array.Clear(_rockets);
        Array.Clear(_bursts);
        Array.Clear(_sparks);
        Array.Clear(_glints);
        Array.Clear(_volleyEnds);
        Array.Clear(_kindCounts);
        Volleys = Bursts = RepeatsInARow = 0;
        PeakCoveredScreens = 0f;
        _lastKind = -1;
        _lastVolley = double.NegativeInfinity;
        _clock = double.NaN;
    }

    /// <summary>Moves everything in flight along x when the world's origin shifted (glints follow their bursts).</summary>
    public void Rebase(float offset)
    {
        for (int i = 0; i < MaxRockets; i++)
        {
            if (_rockets[i].Live)
            {
                _rockets[i].From.X += offset;
                _rockets[i].To.X += offset;
            }
        }
        for (int i = 0; i < MaxBursts; i++)
        {
            if (_bursts[i].Live)
            {
                _bursts[i].Centre.X += offset;
            }
        }
        for (int i = 0; i < MaxSparks; i++)
        {
            if (_sparks[i].Live)
            {
                _sparks[i].Position.X += offset;
            }
        }
    }

    /// <summary>Hides or shows the drawing; a hidden show keeps simulating.</summary>
    public void SetHidden(bool hidden)
    {
        if (_disposed)
        {
            return;
        }
        Hidden = hidden;
        _graphics?.SetHidden(hidden);
    }

    public bool Hidden { get; private set; }

    /// <summary>Volleys whose estimated end is still ahead of <paramref name="clock"/>.</summary>
    public int VolleysAt(double clock)
    {
        int n = 0;
        for (int i = 0; i < VolleyBook; i++)
        {
            if (clock < _volleyEnds[i])
            {
                n++;
            }
        }
        return n;
    }

    /// <summary>True when the gap since the last volley has passed and fewer volleys than the most are in the sky.</summary>
    public bool CanLaunch(double clock) => clock - _lastVolley >= _show.VolleyGap && VolleysAt(clock) < Math.Max(1, _show.MaxVolleys);

    /// <summary>Writes the flashes of fresh bursts (x, y, radius, strength) with their colours; returns how many.</summary>
    public int Lights(Span<Vector4> positions, Span<Color> colours)
    {
        if (double.IsNaN(_clock))
        {
            return 0;
        }
        double flash = Math.Max(0.05, _show.FlashSeconds);
        int room = Math.Min(positions.Length, colours.Length), n = 0;
        for (int i = 0; i < MaxBursts && n < room; i++)
        {
            ref readonly Burst b = ref _bursts[i];
            if (!b.Live)
            {
                continue;
            }
            double p = (_clock - b.Start) / flash;
            if (p >= 0 && p < 1)
            {
                float k = (float)(1 - p);
                positions[n] = new Vector4(b.Centre.X, b.Centre.Y - 0.1f * b.Size, 2.2f * b.Size, k * k);
                colours[n] = Mix(DivuvoWorldFireworkArt.Bursts[(int)b.Kind].Light, 0.2f);
                n++;
            }
        }
        return n;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _graphics?.Dispose();
    }

    /// <summary>A colour taken <paramref name="share"/> of the way to white (alpha too).</summary>
    internal static Color Mix(Color c, float share) =>
        new(c.R + (1f - c.R) * share, c.G + (1f - c.G) * share, c.B + (1f - c.B) * share, c.A + (1f - c.A) * share);

    private static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v >= 0f ? v : 0f;

    /// <summary>Clamps without throwing when the bounds come the wrong way round (a show with odd numbers): the lower wins.</summary>
    private static float Between(float v, float lo, float hi) => MathF.Max(lo, MathF.Min(hi, v));
}
