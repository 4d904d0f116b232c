using static Divuvo.Native.NativeApi;

namespace Divuvo.Tutorial;

/// <summary>The environment road the lesson's calm day takes: the environment in force, its command and its answer,
/// and the manual sky (the session's runtime and environment revision come from the status port).</summary>
internal interface IDivuvoTutorialWorldRoad
{
    EnvironmentConfig ActiveEnvironment { get; }

    /// <summary>The world is suspended, the owned runtime is paused, or an environment command already waits in its
    /// queue: nothing is sent, and nothing counts as refused, until it is not.</summary>
    bool EnvironmentBusy { get; }

    /// <summary>Applies a custom environment; under the owned runtime true means staged, and the answer comes later.</summary>
    bool ApplyEnvironment(EnvironmentConfig config, Action<RuntimeCommandReceipt>? answered);

    bool ReceiptStillOwned(in RuntimeCommandReceipt receipt);

    (bool Enabled, float TimeOfDay) ManualSky { get; }

    void SetManualSky(bool enabled, float timeOfDay);
}
