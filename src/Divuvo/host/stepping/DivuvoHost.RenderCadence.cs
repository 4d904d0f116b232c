using Divuvo.Engine.Graphics;
using Divuvo.Presentation;

namespace Divuvo.Host;

// What the player actually sees of the frame rate: frames rendered, and of them those that brought a new ship
// pose, sampled over two-second windows for the HUD.
public sealed partial class DivuvoHost
{
    private readonly DivuvoRenderFpsSampler _renderFpsSampler = new();

    /// <summary>The last full two-second sample (zero until one completes).</summary>
    internal DivuvoRenderCadenceSample RenderCadence { get; private set; }

    internal DivuvoRenderFpsSampler RenderFpsSampler => _renderFpsSampler;

    /// <summary>The frame's instrument that runs before any world work, after the layer-off spans: frame-rate sampling.</summary>
    private void UpdatePresentationExperimentsFrame()
    {
        if (_renderFpsSampler.TryRecordFrame(App.Time.UnscaledDeltaTimeAsDouble, out DivuvoRenderCadenceSample sample))
        {
            RenderCadence = sample;
        }
    }

    /// <summary>After the world presentation drew: counts a new pose, closes the timing window, writes the trace row.</summary>
    private void EndPresentedWorldFrame(DivuvoPresentationFrame frame, Camera camera)
    {
        ulong session = frame.Info.Stamp.SessionId;
        ulong tick = frame.Info.Stamp.CompletedTick;
        if (_worldPresentation is { } world)
        {
            ulong published = world.Motion.Clock.Tick;
            if (published != _lastObservedPoseTick)
            {
                MarkMotionTracePoseAdopted();
                _lastObservedPoseTick = published;
            }
            _renderFpsSampler.ObservePublication(session, published, FrameCount);
            _templateHudRenderFps.ObservePublication(session, published, FrameCount);
        }
        EndPresentationPerformanceFrame(session, tick);
        RecordMotionTraceFrame(frame, camera, tick);
    }

    private ulong _lastObservedPoseTick;
}
