using System.Runtime;
using Divuvo.Engine.Logging;

namespace Divuvo.Memory;

/// <summary>Keeps the runtime's blocking full collections away while a window waits on the player at start-up (the
/// consent question), so the loading behind it never stalls the window. The managed runtime cannot switch automatic
/// collection off outright; its sustained low-latency mode is the nearest it has, and it reads back as paused.</summary>
public static class DivuvoCollectorPause
{
    /// <summary>Pauses the collector; true when this call paused it (false when it was paused already or the mode
    /// could not be switched). <paramref name="before"/> is the mode to give back.</summary>
    public static bool Begin(out GCLatencyMode before)
    {
        before = GCLatencyMode.Interactive;
        try
        {
            before = GCSettings.LatencyMode;
            if (before is GCLatencyMode.SustainedLowLatency or GCLatencyMode.LowLatency or GCLatencyMode.NoGCRegion)
            {
                return false;
            }

            GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
            return GCSettings.LatencyMode == GCLatencyMode.SustainedLowLatency;
        }
        catch (Exception exception)
        {
            Log.Warning("DIVUVO_MVP_COLLECTOR not_switched_off error=" + exception.GetType().Name);
            return false;
        }
    }

    /// <summary>Gives back the mode <see cref="Begin"/> found, when it paused the collector.</summary>
    public static void End(bool paused, GCLatencyMode before)
    {
        if (!paused)
        {
            return;
        }

        try
        {
            GCSettings.LatencyMode = before;
        }
        catch (Exception exception)
        {
            Log.Error("DIVUVO_MVP_COLLECTOR not_switched_on error=" + exception.GetType().Name);
        }
    }
}
