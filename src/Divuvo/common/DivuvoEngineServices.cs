using Divuvo.Engine.Core;

namespace Divuvo.Common;

/// <summary>
/// The engine's clock and app as every feature reads them, built once with the feature set. The host's scene gets its
/// app only once it runs, after the features are built, so the app is asked for on use, never held early.
/// </summary>
public sealed class DivuvoEngineServices
{
    private readonly Func<EngineApp> _app;

    public DivuvoEngineServices(Func<EngineApp> app)
    {
        _app = app;
    }

    /// <summary>The app that runs the host's scene.</summary>
    public EngineApp App => _app();

    /// <summary>Seconds of wall time since start-up, unscaled and counting while paused.</summary>
    public double RealTime => App.Time.RealtimeSinceStartup;

    /// <summary>Frames begun since start-up.</summary>
    public int FrameCount => App.Time.FrameCount;
}
