namespace Divuvo.Meta.Ads;

/// <summary>The memory tier of this machine ("low", "mid", "high" or "unknown"), read once per process.</summary>
public static class DivuvoDeviceTier
{
    private static string? s_current;

    public static string Current => s_current ??= ForMemory(SystemMemoryMegabytes());

    public static string ForMemory(int megabytes) => megabytes switch
    {
        < 1 => "unknown",
        <= 3072 => "low",
        <= 6144 => "mid",
        _ => "high",
    };

    private static int SystemMemoryMegabytes()
    {
        long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return (int)Math.Clamp(bytes / (1024 * 1024), 0, int.MaxValue);
    }
}
