namespace Divuvo.Features;

/// <summary>Where a setting staged for the owned runtime stands.</summary>
public enum DivuvoStagedSettingState
{
    /// <summary>Nothing was staged for the setting in this session (always so on the direct road).</summary>
    None,

    /// <summary>Staged; its receipt is still out.</summary>
    Waiting,

    /// <summary>The core took it.</summary>
    Accepted,

    /// <summary>The core refused it; the receipt's result and disposition say why.</summary>
    Refused,

    /// <summary>The receipt came back for a world that no longer owns it: neither taken nor refused.</summary>
    Dropped,
}

/// <summary>The answer to the last setting staged for the owned runtime: its state and, once answered, the receipt's
/// native result and disposition (their names as the logs write them).</summary>
public readonly record struct DivuvoStagedSettingAnswer(DivuvoStagedSettingState State, string Result, string Disposition)
{
    public static readonly DivuvoStagedSettingAnswer None = new(DivuvoStagedSettingState.None, "", "");

    /// <summary>The core refused it only because it was busy or the setting had moved on: worth staging again.</summary>
    public bool Busy { get; init; }
}
