namespace Divuvo.Host;

/// <summary>How many 1/64 s ticks one foreground frame may step so that a native batch stays near
/// 32 ms: a running estimate of the cost of one tick turned into a limit of 1 to 4.</summary>
public sealed class DivuvoForegroundTickBudget
{
    public const int MaximumTicksPerFrame = 4;
    public const double TargetNativeBatchMilliseconds = 32;
    public const double InitialTickMilliseconds = 8;
    public const double RecoveryWeight = 0.25;

    /// <summary>Estimated milliseconds per native tick.</summary>
    public double EstimatedTickMilliseconds { get; private set; } = InitialTickMilliseconds;

    public int LastResolvedTickLimit { get; private set; } = MaximumTicksPerFrame;

    /// <summary>False under a clock whose frames take no real time (a test's fake clock): there a batch's wall time
    /// says nothing of the frame it steps for, and on a loaded machine it would cut batches short at random, so no
    /// sample is taken and no batch is cut: the world steps as on an idle machine.</summary>
    public bool MeasuresWallTime { get; set; } = true;

    public int TickLimit
    {
        get
        {
            double quotient = Math.Ceiling(TargetNativeBatchMilliseconds / EstimatedTickMilliseconds);
            if (double.IsInfinity(quotient) || double.IsNaN(quotient) || quotient < 1)
            {
                return 1;
            }

            return (int)Math.Min(quotient, MaximumTicksPerFrame);
        }
    }

    /// <summary>The limit for the next batch. A debt of two ticks or more opens it to 4 while a
    /// tick costs less than its own length.</summary>
    public int ResolveTickLimit(double carriedDebtSeconds, double fixedTickSeconds)
    {
        int limit = TickLimit;
        if (fixedTickSeconds > 0 && double.IsFinite(fixedTickSeconds)
            && carriedDebtSeconds >= 2 * fixedTickSeconds
            && EstimatedTickMilliseconds < fixedTickSeconds * 1000)
        {
            limit = MaximumTicksPerFrame;
        }

        LastResolvedTickLimit = limit;
        return limit;
    }

    /// <summary>Feeds the wall time of a completed batch: a slower sample is taken at once, a faster
    /// one moves the estimate a quarter of the way.</summary>
    public void Observe(double batchMilliseconds, int completedTicks)
    {
        if (!MeasuresWallTime || !(batchMilliseconds > 0) || !double.IsFinite(batchMilliseconds) || completedTicks <= 0)
        {
            return;
        }

        double perTick = Math.Max(0.001, batchMilliseconds / completedTicks);
        EstimatedTickMilliseconds = Math.Max(perTick, RecoveryWeight * perTick + (1 - RecoveryWeight) * EstimatedTickMilliseconds);
    }

    public void Reset()
    {
        EstimatedTickMilliseconds = InitialTickMilliseconds;
        LastResolvedTickLimit = MaximumTicksPerFrame;
    }
}
