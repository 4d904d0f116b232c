using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Native;
using Divuvo.Quality;
using Divuvo.World.Lights;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// Explosions, burning ships and lightning light up their surroundings: the host feeds the event lights once per
// presented frame from the session's render streams, after the world was presented.
public sealed partial class DivuvoHost
{
    public const string EventLightsExtra = "divuvo_event_lights";
    public const string EventLightsEnvironment = "DIVUVO_EVENT_LIGHTS";

    private readonly DivuvoEventLights _eventLights = new();
    // The world fireworks' fresh bursts, read into these each frame while a show runs.
    private readonly Vector4[] _fireworkLightPositions = new Vector4[DivuvoEventLights.Capacity];
    private readonly Divuvo.Engine.Graphics.Color[] _fireworkLightColours = new Divuvo.Engine.Graphics.Color[DivuvoEventLights.Capacity];
    private Action<DivuvoEventLights>? _addFireworksLights;

    /// <summary>The host's event lights.</summary>
    internal DivuvoEventLights EventLights => _eventLights;

    /// <summary>The start-up switch: the lights are on unless the launch option or the environment says "0".</summary>
    private void TryApplyEventLightsLaunchOverride()
    {
        string? option = ReadPerformanceExperimentExtra(EventLightsExtra);
        string? environment = Environment.GetEnvironmentVariable(EventLightsEnvironment);
        _eventLights.Enabled = option != "0" && environment != "0";
        if (!_eventLights.Enabled)
        {
            Log.Info("DIVUVO_MVP_EVENT_LIGHTS enabled=0");
        }
    }

    /// <summary>
    /// One presented frame: the limit by the graphics tier, the ambience of the sky, the camera's view, then the lights
    /// of the session's explosions, ship flames and lightning at the effects clock.
    /// </summary>
    private void UpdateEventLights(NativeSession native, float clockSeconds)
    {
        _eventLights.Limit = _graphicsQualityState.ResolvedTier == DivuvoGraphicsTier.High ? 8 : 4;
        float ambient = PresentedSkyRenderState(NightLayer.Objects).LiveAmbientGlow;
        _eventLights.AmbientLight = float.IsFinite(ambient) ? Math.Clamp(ambient, 0f, 1f) : 0f;
        if (_sceneCamera is { Orthographic: true } camera)
        {
            Vector3 p = camera.Transform.Position;
            float s = camera.OrthographicSize, a = camera.Aspect;
            _eventLights.View = new Vector4(p.X - s * a, p.Y - s, 2f * s * a, 2f * s);
        }
        // PERF: one delegate for the host's life, installed while the world's fireworks show exists.
        _eventLights.ExtraLights = WorldFireworksPresenter is not null ? _addFireworksLights ??= AddFireworksLights : null;
        NativeApi.VfxStreamInfo info = native.VfxStreamInfo;
        // The saucer took the ship away: its last flames went with it, unless a second ship still burns.
        bool shipGone = UfoShipHidden && !native.HasActiveSecondaryShip;
        int flameCount = shipGone ? 0 : (int)Math.Min(info.ShipFlameCount, int.MaxValue);
        _eventLights.Update(native.ExplosionRenderSpecs, (int)Math.Min(info.ExplosionCount, int.MaxValue), native.ShipFlameRenderSpecs, flameCount,
            native.LightningRenderSpecs, (int)Math.Min(native.SnapshotInfo.LightningCount, int.MaxValue), clockSeconds);
    }

    /// <summary>The flashes of the world fireworks' fresh bursts become light candidates, a little stronger than drawn.</summary>
    private void AddFireworksLights(DivuvoEventLights lights)
    {
        if (WorldFireworksPresenter is not { } show)
        {
            return;
        }
        int n = show.Lights(_fireworkLightPositions, _fireworkLightColours);
        for (int i = 0; i < n; i++)
        {
            Vector4 p = _fireworkLightPositions[i];
            Divuvo.Engine.Graphics.Color c = _fireworkLightColours[i];
            lights.AddCandidate(p.X, p.Y, p.Z, p.W * 1.4f, c.R, c.G, c.B);
        }
    }

    /// <summary>The saucer took the ship away in the current session.</summary>
    internal bool UfoShipHidden => Ufo.ShipHidden;

    /// <summary>The session's sky light as <paramref name="layer"/> shows it, lifted by the host's night light.</summary>
    internal SkyRenderState PresentedSkyRenderState(NightLayer layer)
    {
        SkyRenderState native = _ports.Library is { } session ? session.SkyRenderState : default;
        return _nightLight.Lift(native, layer);
    }

    /// <summary>The lights published in the last update.</summary>
    internal int QaEventLightCount => _eventLights.PublishedCount;

    /// <summary>The published lights as text: their count, then each light's place, radius and strength.</summary>
    internal string QaEventLightSummary()
    {
        var text = new System.Text.StringBuilder("count=").Append(_eventLights.PublishedCount.ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i < _eventLights.PublishedCount; i++)
        {
            Vector4 light = _eventLights.PublishedPosition(i);
            text.Append(CultureInfo.InvariantCulture, $" [{light.X:0.0},{light.Y:0.0} r={light.Z:0.0} i={light.W:0.00}]");
        }
        return text.ToString();
    }

    /// <summary>Drops every light (the world view goes away).</summary>
    private void ClearEventLights() => _eventLights.Clear();
}
