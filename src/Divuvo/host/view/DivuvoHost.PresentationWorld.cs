using Divuvo.Engine.Graphics;
using Divuvo.Native;
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The host's entry points to what the player sees: one world presentation, fed once per presented frame
// with a copy of the session's coherent snapshot.
public sealed partial class DivuvoHost
{
    private readonly DivuvoPresentationFrame _presentationFrame = new();
    private DivuvoWorldPresentation? _worldPresentation;

    /// <summary>The sky, sea, floor and hull presentation, once attached.</summary>
    internal DivuvoWorldPresentation? WorldPresentation => _worldPresentation;

    /// <summary>Takes the world presentation the presentation set-up made; the host owns and disposes it from now on.</summary>
    internal void AttachWorldPresentation(DivuvoWorldPresentation presentation)
    {
        ArgumentNullException.ThrowIfNull(presentation);
        _outcomePresentation.Drawing = null;
        _worldPresentation?.Dispose();
        _worldPresentation = presentation;
        presentation.LiftFieldsShown = LiftFieldsShownStages;
        if (presentation.SourceVfx is { } sourceVfx)
        {
            // Flames the host adds to the ships' own: the walls the saucer's laser left burning.
            sourceVfx.ExtraShipFlames = AppendUfoWallFlamesHook;
        }
    }

    // The frame's three sky lights as the night light shows them; the native copy is the source of all three.
    private void LiftNightLight(DivuvoPresentationFrame frame)
    {
        SkyRenderState native = frame.Sky;
        frame.LightLayers(_nightLight.Lift(native, NightLayer.Objects), _nightLight.Lift(native, NightLayer.Sea), _nightLight.Lift(native, NightLayer.Sky));
    }

    /// <summary>
    /// Draws the session's current snapshot: <paramref name="now"/> is the wall clock in seconds; while the host
    /// steps the session itself it passes its time accumulator, otherwise NaN (published pairs on the wall clock).
    /// </summary>
    internal void PresentWorldFrame(NativeSession session, Camera camera, double now, double accumulatorSeconds)
    {
        ArgumentNullException.ThrowIfNull(session);
        DivuvoPresentationFrame frame = _presentationFrame.CopyFrom(session);
        LiftNightLight(frame);
        BeginPresentationPerformanceFrame(frame.Info.Stamp.SessionId, frame.Info.Stamp.CompletedTick);
        PrepareSecondaryShipInterest();
        if (_worldPresentation is { } world)
        {
            // The profile's ocean-effect budget, trimmed by the adaptive visual budget and the governor.
            world.OceanFxBudget = Math.Min(DivuvoOceanFxPresentation.MaxQuads, ResolveEffectiveOceanFxPresentationBudget());
            // The governor's cadence: below FULL the plants and clouds are drawn again at most 30 or 20 times a second.
            world.UpdateSecondaryVisuals = ConsumeAndroidSecondaryPresentationBudget(App.Time.UnscaledDeltaTime);
            world.CloudGustFollowsNative = _qaManualStepping || _state != AppState.Running;
            // The lamp tool's spot under the finger lights the hull, the sea, the plants and the world's pictures.
            world.LampSpot = _worldToolInput?.LampSpot ?? DivuvoWorldToolInput.LampOff;
        }

        _worldPresentation?.Present(frame, camera, now, accumulatorSeconds, session);
        if (_worldPresentation is { } presented)
        {
            UpdateStormPresentation();
            UpdateEventLights(session, frame.Sky.DeterministicClockSeconds);
            _androidRuntimeShipUploadMilliseconds += presented.LastShipUploadMilliseconds;
            _androidRuntimeWorldVfxMilliseconds += presented.LastEffectsMilliseconds;
            ObserveShipPosePresentation(frame, presented);
        }

        RecordDisplayedShipTargetGeneration(0);
        RecordDisplayedSecondaryShipTarget();
        EndPresentedWorldFrame(frame, camera);
    }

    /// <summary>Drops the world presentation (shutdown, or a new presentation set-up). What the world's look made
    /// beside it (props, polar sky, seabed look) stays with the look.</summary>
    internal void DisposeWorldPresentation()
    {
        _outcomePresentation.Drawing = null;
        AttachHalfResEffectSources(null, null);
        _worldPresentation?.Dispose();
        _worldPresentation = null;
    }
}
