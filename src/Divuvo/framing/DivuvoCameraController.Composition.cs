namespace Divuvo.Framing;

/// <summary>The sea height under a world x, for the composition diagnostics; false where there is no sea.</summary>
public delegate bool DivuvoCameraWaterSampler(float x, out float waterY);

// Where the ship sat in the picture while the camera followed it, for the view synchronisation report: its keel and
// mast top as shares of the view height, against the HUD's bottom band and the sea under it. Each frame counts once,
// with the last follow of that frame.
public sealed partial class DivuvoCameraController
{
    public const float CompositionHudBottomViewport = 0.15f;
    public const float CompositionAirborneGapMeters = 5f;

    [Flags]
    private enum CompositionFlags : byte
    {
        None = 0,
        KeelBelowHud = 1,
        WaterSampled = 2,
        Airborne = 4,
        AirborneWaterOffscreen = 8,
    }

    private DivuvoCameraWaterSampler? _viewDeltaWaterSampler;
    private int _viewDeltaCompositionFrame = -1;
    private bool _viewDeltaCompositionPending;
    private CompositionFlags _viewDeltaCompositionFlags;
    private bool _viewDeltaCompositionHasSample;
    private bool _viewDeltaCompositionHasWater;
    private int _tickFrame;

    /// <summary>The sea the composition diagnostics measure the keel against.</summary>
    public void ConfigureViewDeltaWaterSampler(DivuvoCameraWaterSampler? sampler) => _viewDeltaWaterSampler = sampler;

    private void ClearCompositionWindow()
    {
        _viewDeltaCompositionFrame = -1;
        _viewDeltaCompositionPending = false;
        _viewDeltaCompositionFlags = CompositionFlags.None;
        _viewDeltaCompositionHasSample = false;
        _viewDeltaCompositionHasWater = false;
    }

    /// <summary>The composition of this frame's view around the last followed box; replaces an earlier sample of the
    /// same frame.</summary>
    private void RecordCompositionDiagnostics(float cameraY)
    {
        float size = _view.OrthographicSize;
        float keel = Keel(_lastShipFollowBounds), top = Top(_lastShipFollowBounds);
        if (!IsFinitePositive(size) || !float.IsFinite(keel) || !float.IsFinite(top) || !float.IsFinite(cameraY))
        {
            return;
        }

        ref DivuvoCameraViewDeltaDiagnostics d = ref _viewDeltaDiagnostics;
        float keelVp = (keel - cameraY) / (2f * size) + 0.5f;
        float mastVp = (top - cameraY) / (2f * size) + 0.5f;
        d.KeelViewportLast = keelVp;
        d.MastViewportLast = mastVp;
        d.OrthographicSizeLast = size;
        d.CameraPixelHeightLast = _view.PixelHeight;
        if (!_viewDeltaCompositionHasSample)
        {
            _viewDeltaCompositionHasSample = true;
            d.KeelViewportMin = d.KeelViewportMax = keelVp;
            d.MastViewportMin = d.MastViewportMax = mastVp;
            d.OrthographicSizeMin = d.OrthographicSizeMax = size;
        }
        else
        {
            d.KeelViewportMin = MathF.Min(d.KeelViewportMin, keelVp);
            d.KeelViewportMax = MathF.Max(d.KeelViewportMax, keelVp);
            d.MastViewportMin = MathF.Min(d.MastViewportMin, mastVp);
            d.MastViewportMax = MathF.Max(d.MastViewportMax, mastVp);
            d.OrthographicSizeMin = MathF.Min(d.OrthographicSizeMin, size);
            d.OrthographicSizeMax = MathF.Max(d.OrthographicSizeMax, size);
        }

        float hudLine = _obstructedBottomViewport > 0f ? _obstructedBottomViewport : CompositionHudBottomViewport;
        d.HudLineViewportLast = hudLine;
        CompositionFlags flags = keelVp < hudLine ? CompositionFlags.KeelBelowHud : CompositionFlags.None;
        float x = _lastShipFollowBounds.Center.X;
        if (_viewDeltaWaterSampler is { } sampler && float.IsFinite(x) && sampler(x, out float water) && float.IsFinite(water))
        {
            float gap = keel - water;
            d.AirGapMetersMax = _viewDeltaCompositionHasWater ? MathF.Max(d.AirGapMetersMax, gap) : gap;
            _viewDeltaCompositionHasWater = true;
            flags |= CompositionFlags.WaterSampled;
            if (gap > CompositionAirborneGapMeters)
            {
                flags |= CompositionFlags.Airborne;
                if (water < cameraY - size)
                {
                    flags |= CompositionFlags.AirborneWaterOffscreen;
                }
            }
        }

        if (_viewDeltaCompositionPending && _viewDeltaCompositionFrame != _tickFrame)
        {
            AccumulateCompositionFrame(ref d, _viewDeltaCompositionFlags);
        }

        _viewDeltaCompositionFrame = _tickFrame;
        _viewDeltaCompositionFlags = flags;
        _viewDeltaCompositionPending = true;
    }

    private static void AccumulateCompositionFrame(ref DivuvoCameraViewDeltaDiagnostics d, CompositionFlags flags)
    {
        d.CompositionFrames++;
        d.KeelBelowHudFrames += (flags & CompositionFlags.KeelBelowHud) != 0 ? 1UL : 0UL;
        d.WaterSampledFrames += (flags & CompositionFlags.WaterSampled) != 0 ? 1UL : 0UL;
        d.AirborneFrames += (flags & CompositionFlags.Airborne) != 0 ? 1UL : 0UL;
        d.AirborneWaterOffscreenFrames += (flags & CompositionFlags.AirborneWaterOffscreen) != 0 ? 1UL : 0UL;
    }
}
