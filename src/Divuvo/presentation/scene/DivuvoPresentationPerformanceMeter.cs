using System.Diagnostics;

namespace Divuvo.Presentation;

/// <summary>
/// Per-stage timings of the world presentation, for tuning on devices. Stages are numbered by the host's stage
/// table; times stay in high-resolution timestamp ticks until a record is written. Switched off it costs one flag
/// test per bracket and takes no timestamp.
/// </summary>
public sealed class DivuvoPresentationPerformanceMeter
{
    /// <summary>Number of stages (groups and sub-timings).</summary>
    public const int StageCount = 19;

    /// <summary>Stage numbers the world presentation brackets itself.</summary>
    public const int OceanFxStage = 0, SourceVfxStage = 1, HighlightsStage = 2, InteractiveStage = 3, StormStage = 5, OutcomeStage = 6,
        OceanFillStage = 7, OceanUploadStage = 8, OceanMaterialsStage = 10, LampMaterialsStage = 11, StructureMaterialsStage = 13,
        HqMaterialsStage = 14, SourceGenericStage = 17, SourceP0BStage = 18;

    private long[] _ticks = [];
    private int[] _calls = [];

    /// <summary>Whether diagnostics are on; turning them on makes the tables.</summary>
    public bool Enabled { get; private set; }

    /// <summary>True until the first window of a session (or after an epoch reset) begins: nothing is timed then.</summary>
    public bool EpochPending { get; set; } = true;

    public ReadOnlySpan<long> Ticks => _ticks;

    public ReadOnlySpan<int> Calls => _calls;

    public void Enable(bool enabled)
    {
        Enabled = enabled;
        if (enabled && _ticks.Length == 0)
        {
            _ticks = new long[StageCount];
            _calls = new int[StageCount];
        }
    }

    /// <summary>A timestamp to pass to <see cref="Record"/>, or 0 when nothing is being timed.</summary>
    public long Start() => Enabled && !EpochPending ? Stopwatch.GetTimestamp() : 0;

    public void Record(int stage, long start)
    {
        if (!Enabled || EpochPending || (uint)stage >= StageCount)
        {
            return;
        }
        _ticks[stage] += Stopwatch.GetTimestamp() - start;
        _calls[stage]++;
    }

    public void Clear()
    {
        Array.Clear(_ticks);
        Array.Clear(_calls);
    }
}
