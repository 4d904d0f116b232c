using System.Collections;

namespace Divuvo.Platform.Tolvane;

/// <summary>The publisher services SDK on a desktop: nothing to contact, so by default it is initialised in the
/// first step of its routine and offers the local remote-configuration service. Tests script it: ready late, never
/// ready, or with its remote callbacks on a worker thread. It has no advertising module on a desktop.</summary>
public sealed class DivuvoTolvaneSdk
{
    private readonly Func<double> _now;
    private double _startedAt = double.NaN;

    public DivuvoTolvaneSdk(Func<double> now, DivuvoTolvaneRemoteConfigService? remoteConfig)
    {
        _now = now;
        RemoteConfig = remoteConfig;
    }

    /// <summary>The one SDK of the process; start-up replaces it with one over the user's data folder.</summary>
    public static DivuvoTolvaneSdk Shared { get; set; } = new(() => 0, null);

    /// <summary>Seconds after its routine starts before the SDK reports itself initialised (0: at once).</summary>
    public double ReadyAfterSeconds { get; init; }

    /// <summary>The SDK never becomes ready (its start failed), for the bounded start-up wait.</summary>
    public bool NeverReady { get; init; }

    public bool IsInitialized { get; private set; }

    /// <summary>Initialisation progress 0..1.</summary>
    public float Progress { get; private set; }

    public int InitializeCount { get; private set; }

    /// <summary>The privacy-policy service with its consent form and the consent-platform client.</summary>
    public DivuvoTolvanePrivacyPolicy Privacy { get; } = new();

    /// <summary>The global analytics parameters of the SDK's analytics services; none when a test builds it without.</summary>
    public DivuvoTolvaneGlobalParameters? GlobalParameters { get; init; } = new();

    /// <summary>The remote-configuration service, none when the SDK was built without it.</summary>
    public DivuvoTolvaneRemoteConfigService? RemoteConfig { get; }

    /// <summary>The analytics filter set bound now; every delivery of the SDK's analytics asks it.</summary>
    public DivuvoTolvaneFilterSet Filters { get; private set; } = new();

    /// <summary>Raised when a new filter set is bound in place of the old one (its slots start empty).</summary>
    public event Action<DivuvoTolvaneFilterSet>? FiltersBound;

    /// <summary>Binds a fresh filter set, as the SDK does when its analytics services are bound again.</summary>
    public void BindFilters(DivuvoTolvaneFilterSet filters)
    {
        Filters = filters;
        FiltersBound?.Invoke(filters);
    }

    /// <summary>Raised on the main thread as each of the SDK's modules has started.</summary>
    public event Action<DivuvoTolvaneModule>? ModuleInitialized;

    /// <summary>Raised on the main thread once, when the SDK reports itself initialised.</summary>
    public event Action? Initialized;

    /// <summary>The SDK's own frame-stepped start. Ends when it is ready, or at once when it cannot become ready.</summary>
    public IEnumerator InitializeRoutine()
    {
        InitializeCount++;
        _startedAt = _now();
        Progress = 0.1f;
        // The privacy-policy service is the SDK's first module; the analytics back ends start once it has answered.
        ModuleInitialized?.Invoke(DivuvoTolvaneModule.PrivacyPolicy);
        if (NeverReady)
        {
            yield break;
        }

        while (_now() - _startedAt < ReadyAfterSeconds)
        {
            Progress = (float)Math.Clamp((_now() - _startedAt) / Math.Max(ReadyAfterSeconds, 1e-6), 0.1, 0.99);
            yield return null;
        }

        ModuleInitialized?.Invoke(DivuvoTolvaneModule.Analytics);
        Progress = 1f;
        IsInitialized = true;
        Initialized?.Invoke();
    }
}
