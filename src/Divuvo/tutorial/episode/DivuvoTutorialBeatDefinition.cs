/*
 * Holds the lesson's script as data, one row per beat with its gate, ship area, stroke length and
 * timings. Definition finds a row by its beat, and ResolveArea turns that row's area kind into
 * grid geometry through DivuvoTutorialAreas. Rows are filled by position, so two neighbouring
 * floats or flags swapped by mistake still compile.
 */
namespace Divuvo.Tutorial;

/// <summary>One row of the beat table.</summary>
public readonly record struct DivuvoTutorialBeatDefinition(
    DivuvoTutorialBeat Beat, string StepId, DivuvoTutorialGate Gate, DivuvoTutorialArea Area, float RequiredHoldSeconds,
    float RequiredStrokeMetres, float FirstEscalationSeconds, float SecondEscalationSeconds, float TimeoutSeconds,
    bool TrimmedOnFastLane, bool SilentPass, float SilentPayoffSeconds, bool HasPayoff, bool HoldsWorldWhileAsking)
{
    /// <summary>The six beats in their order.</summary>
    public static readonly DivuvoTutorialBeatDefinition[] BeatTable =
    {
        new(DivuvoTutorialBeat.Zoom, "zoom", DivuvoTutorialGate.CameraZoomedIn, DivuvoTutorialArea.None, 0f, 0f, 2f, 0f, 0f, false, true, 0f, false, false),
        new(DivuvoTutorialBeat.Hammer, "hammer", DivuvoTutorialGate.HammerPassed, DivuvoTutorialArea.BowLine, 0f, 8f, 2f, 0f, 0f, false, true, 0f, true, true),
        new(DivuvoTutorialBeat.Laser, "laser", DivuvoTutorialGate.SailsBurning, DivuvoTutorialArea.MainmastRig, 0f, 20f, 2f, 0f, 0f, false, true, 0f, true, true),
        new(DivuvoTutorialBeat.Wave, "wave", DivuvoTutorialGate.WaveApplied, DivuvoTutorialArea.WaterBesideHull, 0f, 6f, 2f, 0f, 0f, true, true, 0f, false, true),
        new(DivuvoTutorialBeat.Watch, "watch", DivuvoTutorialGate.ShipFinished, DivuvoTutorialArea.None, 0f, 0f, 0f, 0f, 26f, false, false, 2.5f, true, false),
        new(DivuvoTutorialBeat.Restart, "restart", DivuvoTutorialGate.RestartAccepted, DivuvoTutorialArea.None, 0f, 0f, 2f, 0f, 0f, false, false, 0f, false, false),
    };

    /// <summary>
    /// Zoom, Watch and Restart carry the area None, for which this gives a default ship area.
    /// </summary>
    public DivuvoTutorialShipArea ResolveArea() => DivuvoTutorialAreas.Resolve(Area);

    /// <summary>The row of a beat, or an all-zero row.</summary>
    public static DivuvoTutorialBeatDefinition Definition(DivuvoTutorialBeat beat)
    {
        // Matches on Beat instead of indexing, because the enum starts at None: Wave is 4 but sits
        // at index 3.
        foreach (DivuvoTutorialBeatDefinition row in BeatTable)
        {
            if (row.Beat == beat)
            {
                return row;
            }
        }

        // Reached for None or an undefined value; StepId is then null despite its non-nullable
        // type.
        return default;
    }
}
