using Divuvo.Engine.Core;

namespace Divuvo.Common;

/// <summary>
/// The engine's clock and app as every feature reads them, built once with the feature set. The host's scene gets its
/// app only once it runs, after the features are built, so the app is asked for on use, never held early.
/// </summary>
public sealed class DivuvoEngineServices
{
    private readonly Func<EngineApp>? _app;
    private readonly Func<double> _realTime;
    private readonly Func<int> _frameCount;

    public DivuvoEngineServices(Func<EngineApp> app)
    {
        _app = app;
        _realTime = () => app().Time.RealtimeSinceStartup;
        _frameCount = () => app().Time.FrameCount;
    }

    /// <summary>A clock without an app, for a feature driven outside a running scene (its tests); asking it for the
    /// app throws.</summary>
    internal DivuvoEngineServices(Func<double> realTime, Func<int> frameCount)
    {
        _realTime = realTime;
        _frameCount = frameCount;
    }

    /// <summary>The app that runs the host's scene.</summary>
    public EngineApp App => _app is { } app ? app() : throw new InvalidOperationException("These engine services have no app.");

    /// <summary>Seconds of wall time since start-up, unscaled and counting while paused.</summary>
    public double RealTime => _realTime();

    /// <summary>Frames begun since start-up.</summary>
    public int FrameCount => _frameCount();
}
