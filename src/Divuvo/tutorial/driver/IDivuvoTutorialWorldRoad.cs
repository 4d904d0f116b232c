using static Divuvo.Native.NativeApi;

namespace Divuvo.Tutorial;

/// <summary>The environment road the lesson's calm day takes: the environment in force, its command and its answer,
/// and the manual sky.</summary>
internal interface IDivuvoTutorialWorldRoad
{
    EnvironmentConfig ActiveEnvironment { get; }

    ulong EnvironmentRevision { get; }

    /// <summary>The library's own runtime drives the world: environment commands are queued and answered later.</summary>
    bool OwnedRuntime { get; }

    /// <summary>The owned runtime is paused, or an environment command already waits in its queue.</summary>
    bool EnvironmentBusy { get; }

    /// <summary>Applies a custom environment; under the owned runtime true means staged, and the answer comes later.</summary>
    bool ApplyEnvironment(EnvironmentConfig config, Action<RuntimeCommandReceipt>? answered);

    bool ReceiptStillOwned(in RuntimeCommandReceipt receipt);

    (bool Enabled, float TimeOfDay) ManualSky { get; }

    void SetManualSky(bool enabled, float timeOfDay);
}
