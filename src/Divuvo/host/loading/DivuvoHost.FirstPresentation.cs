using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Meta.AnalyticsObservers;
using Divuvo.Quality;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    private int _androidGovernorPresentationLevel;

    internal int AndroidGovernorPresentationLevel => _androidGovernorPresentationLevel;

    /// <summary>Checks the new ship's triangles once per load: a triangle that names a point the ship does not have
    /// fails the load. The drawn hull keeps its own copies of the points and triangles, so nothing is copied here.</summary>
    private static void CheckShipTriangles(IDivuvoHostSession session)
    {
        int count = session.RenderVertexCount;
        int indexCount = checked((int)session.TriangleIndexCount);
        uint[] indices = session.TriangleIndices;
        for (int i = 0; i < indexCount; i++)
        {
            uint index = indices[i];
            if (index >= (uint)count)
            {
                throw new InvalidOperationException(string.Format(
                    CultureInfo.InvariantCulture, "Triangle index {0} exceeds position count {1}", index, count));
            }
        }
    }

    /// <summary>The presentation level for a new ship from what its pre-settle cost: a tick that takes three quarters
    /// of its own length or more starts reduced, half or more balanced, else full. Only the automatic graphics
    /// selection is primed; a chosen one always starts full.</summary>
    public static int ResolveShipStartupPresentationLevel(double preSettleMilliseconds, uint preSettleTicks, bool automaticSelection)
    {
        if (!(preSettleMilliseconds > 0) || !double.IsFinite(preSettleMilliseconds) || !automaticSelection || preSettleTicks != PreSettleTicks)
        {
            return 0;
        }

        double share = preSettleMilliseconds / PreSettleTicks / 15.625;
        return share >= 0.75 ? 2 : share >= 0.5 ? 1 : 0;
    }

    /// <summary>The graphics selection that lets the device choose its own level.</summary>
    public const int AutomaticGraphicsSelection = 0;

    /// <summary>
    /// 0 (full), 1 (balanced) or 2 (reduced) for graphics <paramref name="selection"/> after a pre-settle of
    /// <paramref name="preparationTicks"/> ticks that took <paramref name="preparationMilliseconds"/>: only the
    /// automatic selection after a whole pre-settle is primed, by the average tick's share of a 64 Hz tick.
    /// </summary>
    public static int ResolveShipStartupPresentationLevel(int selection, double preparationMilliseconds, int preparationTicks) =>
        preparationTicks < 0
            ? 0
            : ResolveShipStartupPresentationLevel(preparationMilliseconds, (uint)preparationTicks, selection == AutomaticGraphicsSelection);

    public static string AndroidGovernorModeLabel(int level) => level switch
    {
        2 => "REDUCED",
        1 => "BALANCED",
        _ => "FULL",
    };

    private void PrimeAndroidPresentationGovernorAfterShipLoad(in ShipLoadTimeline timeline)
    {
        // Only the automatic selection is primed: a player who chose a level keeps it from the first frame.
        DivuvoGraphicsSelection selection = _graphicsQualityState.Selection;
        double ms = ShipLoadMilliseconds(timeline.PreSettleStopwatchTicks);
        _androidGovernorPresentationLevel = ResolveShipStartupPresentationLevel(ms, timeline.PreSettleSimulationTicks,
            selection == DivuvoGraphicsSelection.Auto);
        // Back at sea after a flight: the sea starts no lighter than it ran before the plane took off, rather than
        // learn again, frame by frame, what it had learned already.
        int leftAt = _features.PlaneMode.TakeSeaGovernorResume();
        if (leftAt >= 0 && selection == DivuvoGraphicsSelection.Auto)
        {
            _androidGovernorPresentationLevel = Math.Max(_androidGovernorPresentationLevel, Math.Clamp(leftAt, 0, 2));
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"DIVUVO_MVP_ANDROID_SEA_RESUME level={_androidGovernorPresentationLevel} left_at={leftAt} reason=back_from_rejs"));
        }

        // The new level takes effect from the first frame: the secondary presentations count afresh and the frame
        // rate and presentation scale are set for it (the line below gives the target now in force).
        _androidSecondaryPresentationAccumulator = 0;
        ConfigureTargetFrameRateForCurrentShip();
        double perTick = timeline.PreSettleSimulationTicks > 0 ? ms / timeline.PreSettleSimulationTicks : 0;
        double share = timeline.PreSettleSimulationTicks > 0 ? perTick / 15.625 : 0;
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_MVP_ANDROID_STARTUP_PRESENTATION mode={0} reason=presettle_native_budget ticks={1} native_ms_tick={2:0.###} native_time_share={3:0.###} target_fps={4} selection={5}",
            AndroidGovernorModeLabel(_androidGovernorPresentationLevel), timeline.PreSettleSimulationTicks, perTick, share,
            App.TargetFrameRate, selection));
    }
}
