namespace Divuvo.Common;

/// <summary>What a display's refresh makes of a requested frame rate.</summary>
public static class DivuvoDisplayRefresh
{
    /// <summary>How close the refresh-to-target ratio must be to a whole number to count as that number.</summary>
    public const double AndroidRefreshDivisorTolerance = 1e-6;

    /// <summary>The rate the display can deliver for a target: its refresh divided by the smallest whole divisor that
    /// does not exceed the target (45 for 60 on a 90 Hz display).</summary>
    public static double ResolveAndroidEffectiveTargetFrameRate(int requestedTargetFrameRate, double displayRefreshRate)
    {
        double t = Math.Max(1, requestedTargetFrameRate);
        if (!double.IsFinite(displayRefreshRate) || displayRefreshRate <= 1)
        {
            return t;
        }

        double ratio = displayRefreshRate / t;
        double n = Math.Round(ratio, MidpointRounding.ToEven);
        if (Math.Abs(ratio - n) <= Math.Max(1, Math.Abs(n)) * AndroidRefreshDivisorTolerance)
        {
            ratio = n;
        }

        return displayRefreshRate / Math.Max(1, Math.Ceiling(ratio));
    }
}
