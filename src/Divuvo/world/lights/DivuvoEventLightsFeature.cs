using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Presentation.World;

namespace Divuvo.World.Lights;

/// <summary>
/// Explosions, burning ships and lightning light up their surroundings: fed once per presented frame from the
/// snapshot's effect streams, after the world was presented, with the world fireworks' fresh bursts as extra lights.
/// </summary>
internal sealed class DivuvoEventLightsFeature : IDivuvoFeature
{
    public const string LaunchOption = "divuvo_event_lights";
    public const string EnvironmentVariable = "DIVUVO_EVENT_LIGHTS";

    private readonly IDivuvoWorldHost _host;
    private readonly Func<bool> _highTier;
    private readonly Func<float> _objectsGlow;
    private readonly Func<bool> _shipTakenAway;
    private readonly Func<DivuvoWorldFireworks?> _fireworks;
    private readonly DivuvoEventLights _lights = new();
    // The world fireworks' fresh bursts, read into these each frame while a show runs.
    private readonly Vector4[] _fireworkPositions = new Vector4[DivuvoEventLights.Capacity];
    private readonly Divuvo.Engine.Graphics.Color[] _fireworkColours = new Divuvo.Engine.Graphics.Color[DivuvoEventLights.Capacity];
    private Action<DivuvoEventLights>? _addExtras;

    /// <summary>The presented frame's sky clock the lights flicker on.</summary>
    public Func<float> SkyClock { get; set; } = static () => 0f;

    /// <summary>The plane's fires, lit after the world fireworks.</summary>
    public Action<DivuvoEventLights>? PlaneLights { get; set; }

    /// <param name="fireworks">The world fireworks' show now, null without one.</param>
    public DivuvoEventLightsFeature(IDivuvoWorldHost host, Func<bool> highTier, Func<float> objectsGlow, Func<bool> shipTakenAway,
        Func<DivuvoWorldFireworks?> fireworks)
    {
        _host = host;
        _highTier = highTier;
        _objectsGlow = objectsGlow;
        _shipTakenAway = shipTakenAway;
        _fireworks = fireworks;
    }

    public DivuvoEventLights Lights => _lights;

    // The bursts' pools, for the starting-value test.
    internal Vector4[] FireworkPositions => _fireworkPositions;

    internal Divuvo.Engine.Graphics.Color[] FireworkColours => _fireworkColours;

    /// <summary>The start-up switch: the lights are on unless the launch option or the environment says "0".</summary>
    public void ApplyLaunchSwitch(string? option)
    {
        string? environment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        _lights.Enabled = option != "0" && environment != "0";
        Divuvo.Features.DivuvoLaunchOptions.ReportUnless(option is "0" or "1", LaunchOption, option, "0 or 1", _lights.Enabled ? "1" : "0");
        if (!_lights.Enabled)
        {
            Log.Info("DIVUVO_MVP_EVENT_LIGHTS enabled=0");
        }
    }

    /// <summary>Right after the world's picture: the lights from the live session the frame was copied from, on the
    /// presented frame's sky clock.</summary>
    public void Frame(in DivuvoFeatureFrame frame)
    {
        if (_host.Snapshot is { } live)
        {
            Update(live, SkyClock());
        }
    }

    /// <summary>
    /// One presented frame: the limit by the graphics tier, the ambience of the sky, the camera's view, then the lights
    /// of the snapshot's explosions, ship flames and lightning at the effects clock.
    /// </summary>
    public void Update(IDivuvoSnapshotView snapshot, float clockSeconds)
    {
        _lights.Limit = _highTier() ? 8 : 4;
        float ambient = _objectsGlow();
        _lights.AmbientLight = float.IsFinite(ambient) ? Math.Clamp(ambient, 0f, 1f) : 0f;
        if (_host.SceneCamera is { Orthographic: true } camera)
        {
            Vector3 p = camera.Transform.Position;
            float s = camera.OrthographicSize, a = camera.Aspect;
            _lights.View = new Vector4(p.X - s * a, p.Y - s, 2f * s * a, 2f * s);
        }
        // PERF: one delegate for the feature's life, installed while the world's fireworks show exists or a plane burns.
        _lights.ExtraLights = _fireworks() is not null || ShipFireworks?.Invoke() is not null || PlaneLights is not null ? _addExtras ??= AddExtras : null;
        Divuvo.Native.NativeApi.VfxStreamInfo info = snapshot.VfxStreamInfo;
        // The saucer took the ship away: its last flames went with it, unless a second ship still burns.
        bool shipGone = _shipTakenAway() && !snapshot.HasActiveSecondaryShip;
        int flameCount = shipGone ? 0 : (int)Math.Min(info.ShipFlameCount, int.MaxValue);
        _lights.Update(snapshot.ExplosionRenderSpecs, (int)Math.Min(info.ExplosionCount, int.MaxValue), snapshot.ShipFlameRenderSpecs, flameCount,
            snapshot.LightningRenderSpecs, (int)Math.Min(snapshot.SnapshotInfo.LightningCount, int.MaxValue), clockSeconds);
    }

    /// <summary>The rockets of the shown ship's own fireworks (a fireworks barge), while it has them.</summary>
    public Func<DivuvoWorldFireworks?>? ShipFireworks { get; set; }

    private void AddExtras(DivuvoEventLights lights)
    {
        // The world's show first, then the ship's; neither lights anything while the world's pictures are off.
        AddFireworks(lights, _fireworks());
        AddFireworks(lights, ShipFireworks?.Invoke());
        PlaneLights?.Invoke(lights);
    }

    /// <summary>The flashes of a fireworks show's fresh bursts become light candidates, a little stronger than drawn.</summary>
    private void AddFireworks(DivuvoEventLights lights, DivuvoWorldFireworks? show)
    {
        if (show is null || _host.PicturesHidden)
        {
            return;
        }
        int n = show.Lights(_fireworkPositions, _fireworkColours);
        for (int i = 0; i < n; i++)
        {
            Vector4 p = _fireworkPositions[i];
            Divuvo.Engine.Graphics.Color c = _fireworkColours[i];
            lights.AddCandidate(p.X, p.Y, p.Z, p.W * 1.4f, c.R, c.G, c.B);
        }
    }

    /// <summary>The published lights as text: their count, then each light's place, radius and strength.</summary>
    public string Summary()
    {
        var text = new System.Text.StringBuilder("count=").Append(_lights.PublishedCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        for (int i = 0; i < _lights.PublishedCount; i++)
        {
            Vector4 light = _lights.PublishedPosition(i);
            text.Append(System.Globalization.CultureInfo.InvariantCulture, $" [{light.X:0.0},{light.Y:0.0} r={light.Z:0.0} i={light.W:0.00}]");
        }
        return text.ToString();
    }
}
