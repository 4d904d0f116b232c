using System.Globalization;
using Divuvo.Engine.Logging;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    /// <summary>A layer hidden between two moments of real time since start-up (a QA measurement).</summary>
    internal sealed class LayerOffSpan(string layer, double start, double end)
    {
        public string Layer { get; } = layer;

        public double Start { get; } = start;

        public double End { get; } = end;

        public bool Hidden { get; set; }
    }

    internal readonly List<LayerOffSpan> _layerOffSpans = new();
    internal readonly HashSet<string> _hiddenLayers = new(StringComparer.Ordinal);
    internal bool _rateUsLaunchPending;
    internal bool _rateUsShipReady;

    /// <summary>Whether a render layer is hidden by a layer-off span right now.</summary>
    public bool IsLayerHidden(string layer) => _hiddenLayers.Contains(layer);

    /// <summary>Hides a layer from start to end seconds of real time; the launch options give none, QA may.</summary>
    internal void AddLayerOffSpan(string layer, double start, double end) => _layerOffSpans.Add(new LayerOffSpan(layer, start, end));

    /// <summary>The feature updates of a frame before the offers may hold the world.</summary>
    private void UpdateFeaturesBeforeOffers()
    {
        UpdateRateUs();
    }

    /// <summary>The feature updates of a frame after the offers had their say.</summary>
    private void UpdateFeaturesAfterOffers()
    {
        UpdateDudazud();
    }

    internal void UpdateLayerOff()
    {
        if (_layerOffSpans.Count == 0)
        {
            return;
        }

        double now = RealTime;
        foreach (LayerOffSpan span in _layerOffSpans)
        {
            bool hidden = span.Start <= now && now < span.End;
            if (hidden == span.Hidden)
            {
                continue;
            }

            span.Hidden = hidden;
            if (hidden)
            {
                _hiddenLayers.Add(span.Layer);
            }
            else
            {
                _hiddenLayers.Remove(span.Layer);
            }

            Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_MVP_LAYER_OFF layer={0} state={1} realtime_s={2:0.00} tick={3} frame={4}",
                span.Layer, hidden ? "off" : "on", now, _session?.SnapshotInfo.Stamp.CompletedTick ?? 0, FrameCount));
        }
    }

    internal void LogRateUs(string what) => Log.Info("DIVUVO_MVP_RATE_US " + what + " placement=" + _rateUsPlacement);

    internal void UpdateRateUs()
    {
        if (!_rateUsLaunchPending || !_rateUsShipReady || _state != AppState.Running || _suspended)
        {
            return;
        }

        // No rate-us window is installed on the desktop: the prompt owed at launch is given up, once.
        _rateUsLaunchPending = false;
        LogRateUs("window_unavailable");
    }

    internal void UpdateDudazud()
    {
        if (double.IsNaN(_dudazudLaunchAt))
        {
            // The dudazud offers are timed from the first frame of play.
            _dudazudLaunchAt = RealTime;
        }
    }
}
