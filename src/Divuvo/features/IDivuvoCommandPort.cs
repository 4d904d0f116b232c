using static Divuvo.Native.NativeApi;

namespace Divuvo.Features;

/// <summary>
/// The commands features send to the running world, on whichever road the session runs (direct calls, or the owned
/// runtime's queue answered by receipts). Partial, one file per family of commands
/// (<c>IDivuvoCommandPort.&lt;Family&gt;.cs</c>).
/// </summary>
/// <remarks>A feature sends through this and never asks which road it is on: directly the answer is the library's,
/// given at once; under the owned runtime <see cref="Result.Ok"/> means the command was queued (a refusal in its
/// receipt is logged), and a command that cannot be queued now answers
/// <see cref="Result.EnvironmentCommandPending"/>, the same busy answer the direct road gives, so the sender tries
/// again in a later frame either way.</remarks>
internal partial interface IDivuvoCommandPort
{
    /// <summary>Asks for one environment setting; the result says whether it was taken, refused or must wait.</summary>
    Result RequestSetting(SettingId settingId, double value, out SettingDescriptor descriptor);

    /// <summary>True while a queued setting has not reached the frame's snapshot yet (its receipt is still out, or
    /// the snapshot is older than the tick that took it); what the snapshot shows of it is then the old value. Never
    /// true on the direct road, where the answer comes with the call.</summary>
    bool SettingInFlight(SettingId settingId) => false;

    /// <summary>What became of the last setting of this id staged for the owned runtime in this session;
    /// <see cref="DivuvoStagedSettingAnswer.None"/> on the direct road.</summary>
    DivuvoStagedSettingAnswer StagedSettingAnswer(SettingId settingId) => DivuvoStagedSettingAnswer.None;
}
