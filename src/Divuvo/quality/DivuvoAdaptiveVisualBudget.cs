namespace Divuvo.Quality;

/// <summary>
/// Trims decoration when frames run late: a level of its own, 0 (full decoration) to 2 (leanest), judged on the
/// frame-rate governor's measuring windows, that caps ocean-effect particles, air bubbles, transient textures,
/// anti-aliasing and cloud billowing. It never touches the screen resolution or the ship's sampling.
/// </summary>
/// <remarks>Four seconds of pressure make it one level leaner, twenty good seconds one level richer; a hold keeps it
/// from recovering below a level for a while (the low-memory response holds level 2 for a minute).</remarks>
public sealed class DivuvoAdaptiveVisualBudget
{
    public const float DegradeSeconds = 4f;
    public const float RecoverSeconds = 20f;
    public const int NoCap = int.MaxValue;

    private float _badSeconds;
    private float _goodSeconds;
    private float _holdSeconds;
    private int _holdLevel;

    /// <summary>0 (full decoration), 1 or 2.</summary>
    public int Level { get; set; }

    public float BadSeconds => _badSeconds;

    public float GoodSeconds => _goodSeconds;

    public float HoldSeconds => _holdSeconds;

    /// <summary>Judges one window by its mean and 95th-percentile frame times against the frame budget (ms).</summary>
    public bool ObserveWindow(float seconds, float meanMilliseconds, float p95Milliseconds, float frameBudgetMilliseconds)
    {
        if (!(seconds > 0f && seconds <= 4f) || !PositiveFinite(meanMilliseconds) || !PositiveFinite(p95Milliseconds) || !PositiveFinite(frameBudgetMilliseconds))
        {
            ResetHistory();
            return false;
        }

        float b = frameBudgetMilliseconds;
        bool pressure = (meanMilliseconds > 1.06f * b && p95Milliseconds > 1.25f * b) || (meanMilliseconds > 1.025f * b && p95Milliseconds > 1.8f * b);
        bool good = !pressure && meanMilliseconds <= 1.035f * b && p95Milliseconds <= 1.2f * b;
        return Advance(seconds, pressure, good);
    }

    /// <summary>Judges a plane-mode window by its mean and its long frames.</summary>
    public bool ObservePlaneWindow(float seconds, float meanMilliseconds, int longFrames, float frameBudgetMilliseconds)
    {
        if (!(seconds > 0f && seconds <= 4f) || !PositiveFinite(meanMilliseconds) || longFrames < 0 || !PositiveFinite(frameBudgetMilliseconds))
        {
            ResetHistory();
            return false;
        }

        bool pressure = meanMilliseconds > 1.2f * frameBudgetMilliseconds || longFrames != 0;
        bool good = !pressure && meanMilliseconds <= 1.1127273f * frameBudgetMilliseconds;
        return Advance(seconds, pressure, good);
    }

    public bool Advance(float seconds, bool pressure, bool good)
    {
        int before = Level;
        if (_holdSeconds > 0f)
        {
            _holdSeconds = MathF.Max(0f, _holdSeconds - seconds);
            if (_holdSeconds == 0f)
            {
                _holdLevel = 0;
            }
        }

        if (pressure)
        {
            _badSeconds += seconds;
            _goodSeconds = 0f;
            if (Level <= 1 && _badSeconds >= DegradeSeconds)
            {
                Level++;
                ResetHistory();
            }
        }
        else if (good)
        {
            _goodSeconds += seconds;
            _badSeconds = 0f;
            if (Level >= 1 && Level > _holdLevel && _goodSeconds >= RecoverSeconds)
            {
                Level--;
                ResetHistory();
            }
        }
        else
        {
            ResetHistory();
        }

        return Level != before;
    }

    public void Reset()
    {
        Level = 0;
        ResetHistory();
        _holdSeconds = 0f;
        _holdLevel = 0;
    }

    public void ResetHistory()
    {
        _badSeconds = 0f;
        _goodSeconds = 0f;
    }

    /// <summary>Keeps the level at least <paramref name="level"/> for a while; true when that raised it.</summary>
    public bool HoldAtLeast(int level, float seconds)
    {
        level = Math.Clamp(level, 0, 2);
        if (!PositiveFinite(seconds))
        {
            return false;
        }

        _holdLevel = Math.Max(_holdLevel, level);
        _holdSeconds = MathF.Max(_holdSeconds, seconds);
        if (Level >= level)
        {
            return false;
        }

        ResetHistory();
        Level = level;
        return true;
    }

    private static int Clamp(int level) => Math.Clamp(level, 0, 2);

    public static int OceanCountBudget(int profileBudget, int level) => Clamp(level) switch
    {
        0 => Math.Max(2, profileBudget),
        1 => Math.Min(Math.Max(2, profileBudget), 1024),
        _ => Math.Min(Math.Max(2, profileBudget), 512),
    };

    public static int AirBubbleCountBudget(int profileBudget, int level) => Clamp(level) switch
    {
        0 => Math.Max(1, profileBudget),
        1 => Math.Min(Math.Max(1, profileBudget), 1024),
        _ => Math.Min(Math.Max(1, profileBudget), 384),
    };

    public static int GenericTransientCountBudget(int level) => Clamp(level) switch
    {
        0 => NoCap,
        1 => 256,
        _ => 128,
    };

    public static int AntiAliasing(int requestedSamples, int level) => Clamp(level) switch
    {
        0 => requestedSamples,
        1 => Math.Min(requestedSamples, 2),
        _ => 0,
    };

    /// <summary>Whether cloud billowing stays on at this level.</summary>
    public static bool CloudBillowing(int level) => Clamp(level) < 2;

    /// <summary>Only these transient textures may be dropped: the low three flag bits 1 and one of four groups.</summary>
    public static bool IsOptionalGenericTexture(uint textureGroup, uint flags) => (flags & 7u) == 1u && textureGroup is 4 or 13 or 14 or 15;

    /// <summary>The share of the view a rectangle covers (1 is one screen).</summary>
    public static double ClippedScreenCoverage(float centerX, float centerY, float halfWidth, float halfHeight, float viewLeft, float viewBottom,
        float viewWidth, float viewHeight)
    {
        if (!PositiveFinite(viewWidth) || !PositiveFinite(viewHeight) || !PositiveFinite(halfWidth) || !PositiveFinite(halfHeight)
            || !Finite(centerX) || !Finite(centerY) || !Finite(viewLeft) || !Finite(viewBottom))
        {
            return 0.0;
        }

        double ow = Math.Max(0.0, Math.Min((double)centerX + halfWidth, (double)viewLeft + viewWidth) - Math.Max((double)centerX - halfWidth, viewLeft));
        double oh = Math.Max(0.0, Math.Min((double)centerY + halfHeight, (double)viewBottom + viewHeight) - Math.Max((double)centerY - halfHeight, viewBottom));
        return ow * oh / ((double)viewWidth * viewHeight);
    }

    /// <summary>How many visible particles to present: about two screens' worth at level 1, one at level 2, never fewer than 2.</summary>
    public static int ResolveOceanCoverageCount(int visibleCount, int countBudget, double visibleScreenCoverage, int level)
    {
        int n = Math.Min(Math.Max(0, visibleCount), Math.Max(0, countBudget));
        if (level < 1 || n == 0 || !(visibleScreenCoverage > 0) || !double.IsFinite(visibleScreenCoverage))
        {
            return n;
        }

        double share = Math.Min(1.0, (level == 1 ? 2.0 : 1.0) / visibleScreenCoverage);
        return Math.Min(n, Math.Max(2, (int)Math.Floor(share * visibleCount)));
    }

    public static bool PositiveFinite(float value) => float.IsFinite(value) && value > 0f;

    public static bool Finite(float value) => float.IsFinite(value);
}
