using System.Globalization;
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Features;

namespace Divuvo.Diagnostics;

/// <summary>
/// Experiments for tuning on devices: hide named presentation layers during spans of real time, and run with VSync
/// or with a fixed target frame rate. All off unless a launch option asks.
/// </summary>
/// <param name="engine">The app whose canvases, vsync and clock the experiment switches and reads.</param>
/// <param name="host">The layers' owners, as the experiment hides and shows them.</param>
/// <param name="status">The host's status: the session whose tick a switched layer's line gives.</param>
/// <param name="ownFish">The game's own fish, whose renderer is hidden again when it is made anew.</param>
internal sealed class DivuvoLayerOffExperiment(Divuvo.Common.DivuvoEngineServices engine, IDivuvoLayerOffHost host, Divuvo.Features.IDivuvoHostStatus status,
    World.Fish.DivuvoOwnFishFeature ownFish) : Divuvo.Features.IDivuvoFeature
{
    void Divuvo.Features.IDivuvoFeature.Frame(in Divuvo.Features.DivuvoFeatureFrame frame) => UpdateFrame(engine.App, frame.Clock, engine.FrameCount, host);

    public static readonly string[] LayerOffNames =
    [
        "sky", "clouds_bg", "clouds_fg", "ocean_bg", "ocean_fg", "floor", "plants", "fish", "ship", "hud", "present",
        "ship_upload", "vfx", "smoke", "ocean_fx", "bubbles", "rain", "lightning", "wonders", "world",
    ];

    private DivuvoLayerOffSpan[] _spans = [];
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _canvasScratch = [];
    private bool _vsyncExperiment;
    private bool _targetFpsExperiment;
    private int _targetFpsExperimentValue;
    private bool _ownFishLayerHidden;
    private object? _appliedPresentation;
    private object? _appliedFish;

    public ReadOnlySpan<DivuvoLayerOffSpan> Spans => _spans;

    public bool OwnFishLayerHidden => _ownFishLayerHidden;

    /// <summary>A VSync or target-frame-rate experiment holds the frame-rate settings.</summary>
    public bool FrameRateExperiment => _vsyncExperiment || _targetFpsExperiment;

    /// <summary>The HUD's canvases are hidden by this switch now.</summary>
    public bool HudHidden => _canvases.Count > 0;

    /// <summary>Whether a layer-off span hides <paramref name="layer"/> right now.</summary>
    public bool IsLayerHidden(string layer)
    {
        foreach (DivuvoLayerOffSpan span in _spans)
        {
            if (span.Active && span.Layer == layer)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Adds a span as the launch option would (for QA runs started without one).</summary>
    public void AddSpan(string layer, float from, float to) => _spans = [.. _spans, new DivuvoLayerOffSpan(layer, from, to)];

    /// <summary>Takes the VSync, target-frame-rate and layer-off options once at start-up.</summary>
    public void Configure(EngineApp app, string? vsync, string? targetFps, string? layers)
    {
        Divuvo.Features.DivuvoLaunchOptions.ReportUnless(vsync is "1" or "true" or "0" or "false", "divuvo_vsync", vsync, "1 or 0", "0");
        Divuvo.Features.DivuvoLaunchOptions.ReportUnless(TryParseTargetFpsExperiment(targetFps, out _), "divuvo_target_fps", targetFps, "-1 or 30 to 240", "off (the game's own frame rate)");
        if (vsync is "1" or "true")
        {
            _vsyncExperiment = true;
            ApplyVSyncExperiment(app);
            Log.Info("DIVUVO_MVP_VSYNC_EXPERIMENT vsync_count=1 target_frame_rate=-1");
        }
        if (TryParseTargetFpsExperiment(targetFps, out int fps))
        {
            _targetFpsExperimentValue = fps;
            _targetFpsExperiment = true;
            ApplyTargetFpsExperiment(app);
            Log.Info("DIVUVO_MVP_TARGET_FPS_EXPERIMENT target_frame_rate=" + fps.ToString(CultureInfo.InvariantCulture) + " vsync_count=0");
        }
        if (layers is null)
        {
            return;
        }
        DivuvoLayerOffSpan[] spans = ParseLayerOffSpans(layers, out IReadOnlyList<string> rejected);
        foreach (string entry in rejected)
        {
            Log.Warning("DIVUVO_MVP_LAYER_OFF_REJECTED entry=" + entry + " layers=" + string.Join('|', LayerOffNames));
        }
        if (spans.Length > 0)
        {
            _spans = spans;
            Log.Info("DIVUVO_MVP_LAYER_OFF_CONFIG spans=" + layers + " clock=realtime_since_startup");
        }
    }

    /// <summary>-1 (unlimited) or 30 to 240 frames a second; anything else is no experiment.</summary>
    public static bool TryParseTargetFpsExperiment(string? text, out int fps) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out fps) && (fps == -1 || fps is >= 30 and <= 240);

    /// <summary>
    /// Comma-separated entries: a layer name (hidden from start-up on) or <c>layer@from-to</c> in seconds with
    /// 0 ≤ from &lt; to. Bad entries are returned in <paramref name="rejected"/>; the others still count.
    /// </summary>
    public static DivuvoLayerOffSpan[] ParseLayerOffSpans(string text, out IReadOnlyList<string> rejected)
    {
        ArgumentNullException.ThrowIfNull(text);
        var spans = new List<DivuvoLayerOffSpan>();
        var bad = new List<string>();
        foreach (string raw in text.Split(','))
        {
            string entry = raw.Trim();
            if (entry.Length == 0)
            {
                continue;
            }
            int at = entry.IndexOf('@', StringComparison.Ordinal);
            string layer = at < 0 ? entry : entry[..at];
            if (Array.IndexOf(LayerOffNames, layer) < 0)
            {
                bad.Add(entry);
                continue;
            }
            if (at < 0)
            {
                spans.Add(new DivuvoLayerOffSpan(layer, 0, float.PositiveInfinity));
                continue;
            }
            string[] range = entry[(at + 1)..].Split('-');
            if (range.Length != 2
                || !float.TryParse(range[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float from)
                || !float.TryParse(range[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float to)
                || !(from >= 0) || !(from < to))
            {
                bad.Add(entry);
                continue;
            }
            spans.Add(new DivuvoLayerOffSpan(layer, from, to));
        }
        rejected = bad;
        return [.. spans];
    }

    private static void ApplyVSyncExperiment(EngineApp app)
    {
        if (app.VSyncCount != 1)
        {
            app.VSyncCount = 1;
        }
        if (app.TargetFrameRate != -1)
        {
            app.TargetFrameRate = -1;
        }
    }

    private void ApplyTargetFpsExperiment(EngineApp app)
    {
        if (app.VSyncCount != 0)
        {
            app.VSyncCount = 0;
        }
        if (app.TargetFrameRate != _targetFpsExperimentValue)
        {
            app.TargetFrameRate = _targetFpsExperimentValue;
        }
    }

    /// <summary>The frame's experiment work at real time <paramref name="now"/>: the frame-rate settings, and a layer
    /// switch and a log line on each span edge.</summary>
    public void UpdateFrame(EngineApp app, double now, int frame, IDivuvoLayerOffHost host)
    {
        if (_vsyncExperiment)
        {
            ApplyVSyncExperiment(app);
        }
        else if (_targetFpsExperiment)
        {
            ApplyTargetFpsExperiment(app);
        }
        if (_spans.Length == 0)
        {
            return;
        }
        ReapplyHiddenLayersToNewPresentation(app, host);
        double t = now;
        for (int i = 0; i < _spans.Length; i++)
        {
            ref DivuvoLayerOffSpan span = ref _spans[i];
            bool hidden = span.From <= t && t < span.To;
            if (hidden != span.Active)
            {
                SetLayerHidden(app, host, span.Layer, hidden);
                span.Active = hidden;
                ulong tick = status.Session is { } session ? session.SnapshotInfo.Stamp.CompletedTick : 0;
                Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_MVP_LAYER_OFF layer={0} state={1} realtime_s={2:0.00} tick={3} frame={4}",
                    span.Layer, hidden ? "off" : "on", t, tick, frame));
            }
            else if (hidden && span.Layer == "hud")
            {
                // Canvases made since the span began are hidden too.
                SetHudCanvasesHidden(app, true);
            }
        }
    }

    /// <summary>Scene objects whose renderers make up each layer; a layer this build does not draw has none.</summary>
    private static string[] LayerOffObjects(string layer) => layer switch
    {
        "sky" => ["Sky", "Stars"],
        "clouds_bg" => ["Clouds Behind Far Lightning"],
        "clouds_fg" => ["Clouds"],
        "ocean_bg" => ["Native Ocean Background Mesh"],
        "ocean_fg" => ["Native Ocean Foreground Mesh"],
        "floor" => ["Native Ocean Floor Silt Mesh", "Native Ocean Floor Bedrock Mesh"],
        "plants" => ["Underwater plants"],
        "fish" => ["Own Fish Mesh"],
        "ship" => ["Native Ship Mesh", "Native Secondary Ship Mesh", "Native Source Highlight Presentation", "Ship Glow Mesh"],
        "vfx" => ["Source effects", "Ship Fireworks", "World Fireworks", "Silt puffs"],
        "ocean_fx" => ["Ocean FX", "Ship Wake"],
        "rain" => ["Rain"],
        "lightning" => ["Far Lightning", "Near Lightning"],
        "world" => WorldLayerObjects,
        _ => [],
    };

    private static readonly string[] WorldLayerObjects =
    [
        "Sky", "Stars", "Clouds Behind Far Lightning", "Clouds", "Native Ocean Background Mesh", "Native Ocean Foreground Mesh",
        "Native Ocean Floor Silt Mesh", "Native Ocean Floor Bedrock Mesh",
        "Underwater plants", "Own Fish Mesh", "Native Ship Mesh", "Native Secondary Ship Mesh", "Native Source Highlight Presentation", "Ship Glow Mesh",
        "Source effects", "Ship Fireworks", "World Fireworks", "Silt puffs", "Ocean FX", "Ship Wake", "Rain", "Far Lightning", "Near Lightning",
    ];

    /// <summary>The world presentation and the fish are made after start-up (and again for a new ship), later than a
    /// span that hides a layer from the start: hidden layers are hidden again on what was made.</summary>
    private void ReapplyHiddenLayersToNewPresentation(EngineApp app, IDivuvoLayerOffHost host)
    {
        object? presentation = host.LayerOffPresentation, fish = ownFish.Renderer;
        if (ReferenceEquals(_appliedPresentation, presentation) && ReferenceEquals(_appliedFish, fish))
        {
            return;
        }

        _appliedPresentation = presentation;
        _appliedFish = fish;
        foreach (DivuvoLayerOffSpan span in _spans)
        {
            if (span.Active && span.Layer != "hud")
            {
                SetLayerHidden(app, host, span.Layer, true);
            }
        }
    }

    private void SetLayerHidden(EngineApp app, IDivuvoLayerOffHost host, string layer, bool hidden)
    {
        if (host.SetWorldLayerHidden(layer, hidden))
        {
            return;
        }
        switch (layer)
        {
            case "hud":
                SetHudCanvasesHidden(app, hidden);
                return;
            case "fish":
                _ownFishLayerHidden = hidden;
                break;
        }
        foreach (string name in LayerOffObjects(layer))
        {
            ForceRenderingOff(app.Scene.Find(name, includeInactive: true)?.GetComponent<MeshRenderer>(), hidden);
        }
    }

    private static void ForceRenderingOff(MeshRenderer? renderer, bool hidden)
    {
        if (renderer is not null)
        {
            renderer.ForceRenderingOff = hidden;
        }
    }

    /// <summary>Hiding disables every enabled canvas and remembers it once; showing enables the remembered ones that still exist.</summary>
    public void SetHudCanvasesHidden(EngineApp app, bool hidden)
    {
        if (hidden)
        {
            _canvasScratch.Clear();
            app.Scene.FindComponents(_canvasScratch);
            foreach (Canvas canvas in _canvasScratch)
            {
                if (canvas.Enabled)
                {
                    canvas.Enabled = false;
                    if (!_canvases.Contains(canvas))
                    {
                        _canvases.Add(canvas);
                    }
                }
            }
            _canvasScratch.Clear();
            return;
        }
        foreach (Canvas canvas in _canvases)
        {
            if (!canvas.IsDestroyed)
            {
                canvas.Enabled = true;
            }
        }
        _canvases.Clear();
    }
}
