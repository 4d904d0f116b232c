using System.Globalization;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;

namespace Divuvo.Host;

// Experiments for tuning on devices: hide named presentation layers during spans of real time, and run with
// VSync or with a fixed target frame rate. All off unless a launch option asks.
public sealed partial class DivuvoHost
{
    public static readonly string[] LayerOffNames =
    [
        "sky", "clouds_bg", "clouds_fg", "ocean_bg", "ocean_fg", "floor", "plants", "fish", "ship", "hud", "present",
        "ship_upload", "vfx", "smoke", "ocean_fx", "bubbles", "rain", "lightning", "wonders", "world",
    ];

    private LayerOffSpan[] _layerOffSpans = [];
    private readonly List<Canvas> _layerOffCanvases = [];
    private readonly List<Canvas> _layerOffCanvasScratch = [];
    private bool _vsyncExperiment;
    private bool _targetFpsExperiment;
    private int _targetFpsExperimentValue;
    private bool _ownFishLayerHidden;

    internal ReadOnlySpan<LayerOffSpan> LayerOffSpans => _layerOffSpans;

    internal bool OwnFishLayerHidden => _ownFishLayerHidden;

    /// <summary>Whether a layer-off span hides <paramref name="layer"/> right now.</summary>
    public bool IsLayerHidden(string layer)
    {
        foreach (LayerOffSpan span in _layerOffSpans)
        {
            if (span.Active && span.Layer == layer)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Adds a span as the launch option would (for QA runs started without one).</summary>
    internal void AddLayerOffSpan(string layer, float from, float to) => _layerOffSpans = [.. _layerOffSpans, new LayerOffSpan(layer, from, to)];

    /// <summary>Reads the VSync, target-frame-rate and layer-off options once at start-up.</summary>
    private void TryApplyLayerOffLaunchOverride()
    {
        string? vsync = ReadPerformanceExperimentExtra("divuvo_vsync");
        if (vsync is "1" or "true")
        {
            _vsyncExperiment = true;
            ApplyVSyncExperiment();
            Log.Info("DIVUVO_MVP_VSYNC_EXPERIMENT vsync_count=1 target_frame_rate=-1");
        }
        if (TryParseTargetFpsExperiment(ReadPerformanceExperimentExtra("divuvo_target_fps"), out int fps))
        {
            _targetFpsExperimentValue = fps;
            _targetFpsExperiment = true;
            ApplyTargetFpsExperiment();
            Log.Info("DIVUVO_MVP_TARGET_FPS_EXPERIMENT target_frame_rate=" + fps.ToString(CultureInfo.InvariantCulture) + " vsync_count=0");
        }
        string? layers = ReadPerformanceExperimentExtra("divuvo_layer_off");
        if (layers is null)
        {
            return;
        }
        LayerOffSpan[] spans = ParseLayerOffSpans(layers, out IReadOnlyList<string> rejected);
        foreach (string entry in rejected)
        {
            Log.Warning("DIVUVO_MVP_LAYER_OFF_REJECTED entry=" + entry + " layers=" + string.Join('|', LayerOffNames));
        }
        if (spans.Length > 0)
        {
            _layerOffSpans = spans;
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
    public static LayerOffSpan[] ParseLayerOffSpans(string text, out IReadOnlyList<string> rejected)
    {
        ArgumentNullException.ThrowIfNull(text);
        var spans = new List<LayerOffSpan>();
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
                spans.Add(new LayerOffSpan(layer, 0, float.PositiveInfinity));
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
            spans.Add(new LayerOffSpan(layer, from, to));
        }
        rejected = bad;
        return [.. spans];
    }

    private void ApplyVSyncExperiment()
    {
        if (App.VSyncCount != 1)
        {
            App.VSyncCount = 1;
        }
        if (App.TargetFrameRate != -1)
        {
            App.TargetFrameRate = -1;
        }
    }

    private void ApplyTargetFpsExperiment()
    {
        if (App.VSyncCount != 0)
        {
            App.VSyncCount = 0;
        }
        if (App.TargetFrameRate != _targetFpsExperimentValue)
        {
            App.TargetFrameRate = _targetFpsExperimentValue;
        }
    }

    /// <summary>The frame's experiment work: the frame-rate settings, and a layer switch and a log line on each span edge.</summary>
    private void UpdateLayerOffExperimentFrame()
    {
        if (_vsyncExperiment)
        {
            ApplyVSyncExperiment();
        }
        else if (_targetFpsExperiment)
        {
            ApplyTargetFpsExperiment();
        }
        if (_layerOffSpans.Length == 0)
        {
            return;
        }
        ReapplyHiddenLayersToNewPresentation();
        double t = RealTime;
        for (int i = 0; i < _layerOffSpans.Length; i++)
        {
            ref LayerOffSpan span = ref _layerOffSpans[i];
            bool hidden = span.From <= t && t < span.To;
            if (hidden != span.Active)
            {
                SetLayerHidden(span.Layer, hidden);
                span.Active = hidden;
                ulong tick = _session is { } s ? s.SnapshotInfo.Stamp.CompletedTick : 0;
                Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_MVP_LAYER_OFF layer={0} state={1} realtime_s={2:0.00} tick={3} frame={4}",
                    span.Layer, hidden ? "off" : "on", t, tick, FrameCount));
            }
            else if (hidden && span.Layer == "hud")
            {
                // Canvases made since the span began are hidden too.
                SetHudCanvasesHidden(true);
            }
        }
    }

    /// <summary>Scene objects whose renderers make up each layer; a layer this build does not draw has none.</summary>
    private static string[] LayerOffObjects(string layer) => layer switch
    {
        "sky" => ["Sky", "Stars"],
        "clouds_bg" => ["Clouds Behind Far Lightning"],
        "clouds_fg" => ["Clouds"],
        "ocean_bg" => ["Ocean background"],
        "ocean_fg" => ["Ocean foreground"],
        "floor" => ["Sea floor silt", "Sea floor bedrock"],
        "plants" => ["Underwater plants"],
        "fish" => ["Own Fish Mesh"],
        "ship" => ["Ship 0 hull", "Ship 1 hull", "Native Source Highlight Presentation", "Ship Glow Mesh"],
        "vfx" => ["Source effects", "Ship Fireworks", "World Fireworks", "Silt puffs"],
        "ocean_fx" => ["Ocean FX", "Ship Wake"],
        "rain" => ["Rain"],
        "lightning" => ["Far Lightning", "Near Lightning"],
        "world" => WorldLayerObjects,
        _ => [],
    };

    private static readonly string[] WorldLayerObjects =
    [
        "Sky", "Stars", "Clouds Behind Far Lightning", "Clouds", "Ocean background", "Ocean foreground", "Sea floor silt", "Sea floor bedrock",
        "Underwater plants", "Own Fish Mesh", "Ship 0 hull", "Ship 1 hull", "Native Source Highlight Presentation", "Ship Glow Mesh",
        "Source effects", "Ship Fireworks", "World Fireworks", "Silt puffs", "Ocean FX", "Ship Wake", "Rain", "Far Lightning", "Near Lightning",
    ];

    private object? _layerOffAppliedPresentation;
    private object? _layerOffAppliedFish;

    /// <summary>The world presentation and the fish are made after start-up (and again for a new ship), later than a
    /// span that hides a layer from the start: hidden layers are hidden again on what was made.</summary>
    private void ReapplyHiddenLayersToNewPresentation()
    {
        if (ReferenceEquals(_layerOffAppliedPresentation, _worldPresentation) && ReferenceEquals(_layerOffAppliedFish, _ownFishRenderer))
        {
            return;
        }

        _layerOffAppliedPresentation = _worldPresentation;
        _layerOffAppliedFish = _ownFishRenderer;
        foreach (LayerOffSpan span in _layerOffSpans)
        {
            if (span.Active && span.Layer != "hud")
            {
                SetLayerHidden(span.Layer, true);
            }
        }
    }

    private void SetLayerHidden(string layer, bool hidden)
    {
        if (layer is "world" or "floor")
        {
            // The seabed's dressing goes with the floor it stands on.
            WorldSeabedLookHidden = hidden;
        }

        if (layer == "world")
        {
            _worldPicturesHidden = hidden;
        }
        switch (layer)
        {
            case "hud":
                SetHudCanvasesHidden(hidden);
                return;
            case "fish":
                _ownFishLayerHidden = hidden;
                break;
            case "present":
                if (_sceneCamera is not null)
                {
                    _sceneCamera.Enabled = !hidden;
                }
                return;
            case "wonders":
                _worldPresentation?.WorldWonders?.SetRenderingForcedOff(hidden);
                return;
        }
        foreach (string name in LayerOffObjects(layer))
        {
            ForceRenderingOff(App.Scene.Find(name, includeInactive: true)?.GetComponent<MeshRenderer>(), hidden);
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
    private void SetHudCanvasesHidden(bool hidden)
    {
        if (hidden)
        {
            _layerOffCanvasScratch.Clear();
            App.Scene.FindComponents(_layerOffCanvasScratch);
            foreach (Canvas canvas in _layerOffCanvasScratch)
            {
                if (canvas.Enabled)
                {
                    canvas.Enabled = false;
                    if (!_layerOffCanvases.Contains(canvas))
                    {
                        _layerOffCanvases.Add(canvas);
                    }
                }
            }
            _layerOffCanvasScratch.Clear();
            return;
        }
        foreach (Canvas canvas in _layerOffCanvases)
        {
            if (!canvas.IsDestroyed)
            {
                canvas.Enabled = true;
            }
        }
        _layerOffCanvases.Clear();
    }
}
