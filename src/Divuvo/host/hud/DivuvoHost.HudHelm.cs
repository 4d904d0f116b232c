using Divuvo.Hud;
using Divuvo.Hud.Helm;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The speed scale on the host: once per frame the ship's speed and way, the scale's top learnt from the ship's
// steady speeds and the order its telegraph requests; the lever's orders go to the telegraph at once.
public sealed partial class DivuvoHost
{
    private readonly DivuvoHelmSpeedScale _helmSpeedScale = new();
    private int _helmFrame = -1;
    private DivuvoSpeedScaleState _helmState;

    private void BindHudSpeedScale(DivuvoHudView hud) =>
        hud.SpeedScale?.Bind(
            onTap: () => ToggleHudPanel(hud, DivuvoHudContextPanel.ShipControl),
            onOrder: step => _worldToolInput?.SpeedScaleOrder(step),
            onStroke: () => _worldToolInput?.SpeedScaleStroke());

    private void RefreshHudSpeedScale(DivuvoHudView hud) => hud.SpeedScale?.Apply(BuildSpeedScaleState(hud));

    /// <summary>The lever's state for this frame, worked out once per frame.</summary>
    internal DivuvoSpeedScaleState BuildSpeedScaleState(DivuvoHudView? hud)
    {
        if (_helmFrame == FrameCount)
        {
            return _helmState;
        }

        _helmFrame = FrameCount;
        bool controls = _acceptInput && _state == AppState.Running && _ports.Library is not null && !_suspended && !_managedEmptyWorld;
        // The lever leaves while observing and while the paused card stands.
        bool shown = hud is not null && !hud.PresentationHidden && _state == AppState.Running && _session is not null
            && !(hud.Shell?.Observation ?? false) && _pauseScreen is not { Wanted: true, Mode: Screens.Pause.DivuvoStateLayerMode.Paused };
        float knots = 0f;
        int direction = 0;
        bool way = false;
        int order = 0;
        bool orderReady = false;
        if (controls && _ports.Library is { } native && _worldToolInput is { } input)
        {
            Telemetry t = native.Telemetry;
            ResolveHelmMotion(t, running: true, native.SessionId, input.SelectedNativeShipId, submerged: false, (float)RealTime,
                out knots, out direction, out way);
            if (input.TryGetUsableTelegraph(out int index))
            {
                ReadOnlySpan<ElectricalControlState> states = native.ElectricalControlStates;
                order = Math.Clamp((int)MathF.Round((index < states.Length ? states[index].RequestedValue : 0f) * 5f), -5, 5);
                orderReady = true;
            }
        }

        bool underWay = controls && direction != 0 && way && !_userPaused;
        float top = _helmSpeedScale.Observe(SelectedShipId, knots, underWay, App.Time.UnscaledDeltaTime);
        _helmState = new DivuvoSpeedScaleState(shown, SpeedUnavailable: !way, HelmPanelEmpty: !way && !orderReady, knots, direction, top,
            CanInteract: controls, order, orderReady);
        return _helmState;
    }
}
