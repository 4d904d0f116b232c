using System.Numerics;
using Divuvo.World;

namespace Divuvo.Presentation.World;

/// <summary>
/// Where a world's snow stands each frame, layer by layer: the drift every layer has gathered from the wind and the
/// camera's movement (and the extra fall of a storm), the slant of its fall, how many of its flakes the density shows,
/// and the five vectors that place, size, colour and clip its flakes. It keeps only the shifts and the last frame's
/// clock and view centre, draws nothing and needs no window; both of the snowfall's ways of drawing read it.
/// </summary>
public sealed class DivuvoWorldSnowMotion
{
    /// <summary>The five vectors of one layer for one frame, as the snow shader takes them, and the flakes shown.</summary>
    /// <param name="Clock">Clock 0..1 over the period, density, slant of the fall, streak amount.</param>
    /// <param name="Layer">Smallest and largest size (shares of the view's height), opacity, streak length (at least 1).</param>
    /// <param name="Drift">Across and height shift (0..1), view aspect, sway.</param>
    /// <param name="Colour">The flakes' tint, alpha 1.</param>
    /// <param name="Sea">Sea line as a share of the view's height, fade above it, 1 in front of the ships else 0, atlas columns.</param>
    /// <param name="Shown">Flakes of the layer shown at this density.</param>
    public readonly record struct Values(Vector4 Clock, Vector4 Layer, Vector4 Drift, Vector4 Colour, Vector4 Sea, int Shown);

    private readonly DivuvoWorldSnow _snow;
    private readonly double[] _shiftX, _shiftY;
    private readonly Values[] _values;
    private bool _hasLast;
    private double _lastSeconds;
    private Vector2 _lastCentre;

    public DivuvoWorldSnowMotion(DivuvoWorldSnow snow)
    {
        _snow = snow ?? throw new ArgumentNullException(nameof(snow));
        int n = snow.Layers.Length;
        _shiftX = new double[n];
        _shiftY = new double[n];
        _values = new Values[n];
        for (int i = 0; i < n; i++)
        {
            _shiftX[i] = Frac(i * 0.37);
            _shiftY[i] = Frac(i * 0.61);
        }
    }

    /// <summary>The values of every layer from the last <see cref="Step"/> (zeros before the first).</summary>
    public ReadOnlySpan<Values> Last => _values;

    /// <summary>Flakes shown in the last step, all layers together.</summary>
    public int LastShown { get; private set; }

    /// <summary>The sea line as a share of the view's height from its bottom: 0 when the horizon lies below the view.</summary>
    public static float SeaLine(float horizonClipY) => horizonClipY < -1f ? 0f : (MathF.Min(horizonClipY, 1f) + 1f) / 2f;

    /// <summary>Moves every layer on by one frame and returns its values. A step more than half a second after the last
    /// (or not after it) drifts nothing by wind or storm, and a camera move of more than a view drifts nothing by the
    /// camera.</summary>
    public ReadOnlySpan<Values> Step(in DivuvoWorldSnowfall.Frame frame)
    {
        Vector4 view = frame.View;
        var size = new Vector2(view.Z, view.W);
        Vector2 centre = new Vector2(view.X, view.Y) + size / 2f;
        double dt = 0;
        Vector2 move = Vector2.Zero;
        if (_hasLast)
        {
            dt = frame.Seconds - _lastSeconds;
            if (!(dt > 0) || dt > 0.5)
            {
                dt = 0;
            }
            move = centre - _lastCentre;
            if (!(MathF.Abs(move.X) <= size.X) || !(MathF.Abs(move.Y) <= size.Y))
            {
                move = Vector2.Zero;
            }
        }
        _lastCentre = centre;
        _lastSeconds = frame.Seconds;
        _hasLast = true;
        float clock = (float)Frac(frame.Seconds / DivuvoWorldSnowfall.PeriodSeconds);
        float density = Math.Clamp(frame.Density, 0f, 1f), storm = Math.Clamp(frame.Storm, 0f, 1f), line = Math.Clamp(frame.Line, 0f, 1f);
        float aspect = size.Y > 0f ? size.X / size.Y : 1f;
        float seaLine = SeaLine(frame.HorizonClipY);
        var colour = new Vector4(frame.Colour.X, frame.Colour.Y, frame.Colour.Z, 1f);
        float stormGain = MathF.Max(_snow.StormFall, 1f) - 1f;
        int shown = 0;
        for (int i = 0; i < _values.Length; i++)
        {
            DivuvoWorldSnowLayer layer = _snow.Layers[i];
            float g = frame.Wind * _snow.DriftPerWind * layer.Parallax;
            _shiftX[i] = Frac(_shiftX[i] + dt * g - (size.X > 0f ? move.X * layer.Parallax / size.X : 0f));
            float extra = layer.Fall * storm * stormGain;
            _shiftY[i] = Frac(_shiftY[i] - dt * extra - (size.Y > 0f ? move.Y * layer.Parallax / size.Y : 0f));
            float fallNow = layer.Fall * (storm * stormGain + 1f);
            // The fall's slant in the view: sideways drift against the fall, as the wind blows.
            float slant = Math.Clamp(aspect * g / MathF.Max(fallNow, 0.0001f), -3f, 3f);
            int count = DivuvoWorldSnowfall.ShownIn(layer, density);
            shown += count;
            _values[i] = new Values(
                new Vector4(clock, density, slant, line),
                new Vector4(layer.SizeMin, layer.SizeMax, layer.Opacity, MathF.Max(layer.Streak, 1f)),
                new Vector4((float)_shiftX[i], (float)_shiftY[i], aspect, layer.Sway),
                colour,
                new Vector4(seaLine, DivuvoWorldSnowfall.FrontFade, layer.InFront ? 1f : 0f, _snow.FlakeColumns),
                count);
        }
        LastShown = shown;
        return _values;
    }

    private static double Frac(double v) => v - Math.Floor(v);
}
