using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.World;

namespace Divuvo.Presentation.World;

/// <summary>
/// A world's falling snow (or rain, or ash) in depth layers, some behind the ships and some in front of them. Each
/// layer's flakes are seeded once; a frame places every flake from the shared clock and the layer's drift (wind and
/// camera movement, more fall in a storm), shows as many of a layer's flakes as the density asks for, and streaks
/// them along their fall in rain and storm. Flakes in front of the ships stop at the sea line.
/// </summary>
public sealed class DivuvoWorldSnowfall : IDisposable
{
    public const int BehindSortingOrder = -58;
    public const int FrontSortingOrder = 91;
    public const double PeriodSeconds = 600;

    private readonly DivuvoWorldSnow _snow;
    private readonly Flake[][] _flakes;
    private readonly double[] _shiftX, _shiftY;
    private bool _hasLast;
    private double _lastSeconds;
    private Vector2 _lastCentre;

    private struct Flake
    {
        public float X, Y, Appear, Size, Phase, Spin;
        public int Falls;
    }

    /// <summary>One frame: the view (left, bottom, width, height), the clock, the wind (m/s, signed), the wanted
    /// amount of snow, the storm, how much the flakes streak, their colour and the sea's height under a point.</summary>
    public readonly record struct Frame(Vector4 View, double Seconds, float Wind, float Density, float Storm, float Line, Vector4 Colour);

    public DivuvoWorldSnowfall(ShaderRegistry shaders, DivuvoWorldSnow snow)
    {
        ArgumentNullException.ThrowIfNull(snow);
        if (snow.Layers.Length == 0)
        {
            throw new InvalidOperationException("The snow has no depths");
        }
        _snow = snow;
        _flakes = new Flake[snow.Layers.Length][];
        _shiftX = new double[snow.Layers.Length];
        _shiftY = new double[snow.Layers.Length];
        int behind = 0, front = 0;
        for (int i = 0; i < snow.Layers.Length; i++)
        {
            DivuvoWorldSnowLayer layer = snow.Layers[i];
            if (layer.Count is < 1 or > 1000 || layer.CellCount < 1 || layer.CellFirst < 0 || layer.CellFirst + layer.CellCount > snow.FlakeColumns * snow.FlakeColumns
                || !(layer.SizeMin > 0f) || !(layer.SizeMin <= layer.SizeMax) || !(layer.Fall > 0f))
            {
                throw new InvalidOperationException("A depth of the snow has numbers it cannot be drawn with: " + layer.Name);
            }
            _flakes[i] = Seed(layer, i);
            _shiftX[i] = Frac(i * 0.37);
            _shiftY[i] = Frac(i * 0.61);
            if (layer.InFront)
            {
                front += layer.Count;
            }
            else
            {
                behind += layer.Count;
            }
            FlakeCapacity += layer.Count;
        }
        Behind = new DivuvoWorldQuadBatch(shaders, "World Snow behind", Math.Max(1, behind), BehindSortingOrder, 0.12f);
        Front = new DivuvoWorldQuadBatch(shaders, "World Snow in front", Math.Max(1, front), FrontSortingOrder, 0.02f);
    }

    public DivuvoWorldQuadBatch Behind { get; }

    public DivuvoWorldQuadBatch Front { get; }

    public int FlakeCapacity { get; }

    /// <summary>Flakes shown in the last frame.</summary>
    public int LastFlakesShown { get; private set; }

    /// <summary>How many of a layer's flakes a density shows: none up to its first density, all from its last.</summary>
    public static int ShownIn(DivuvoWorldSnowLayer layer, float density)
    {
        if (density <= layer.AppearFrom)
        {
            return 0;
        }
        if (density >= layer.AppearTo)
        {
            return layer.Count;
        }
        double n = Math.Ceiling((density - layer.AppearFrom) * layer.Count / Math.Max(layer.AppearTo - layer.AppearFrom, 0.0001));
        return (int)Math.Clamp(n, 0, layer.Count);
    }

    private static Flake[] Seed(DivuvoWorldSnowLayer layer, int i)
    {
        var random = new Random(i * 7919 + 20261012);
        var flakes = new Flake[layer.Count];
        for (int k = 0; k < flakes.Length; k++)
        {
            double r1 = random.NextDouble(), r2 = random.NextDouble(), r3 = random.NextDouble(), r4 = random.NextDouble();
            // The fifth draw picks a picture cell; the flakes are drawn in code and keep it only for the sequence.
            random.NextDouble();
            double r6 = random.NextDouble(), r7 = random.NextDouble();
            double r8 = layer.Spin != 0 ? random.NextDouble() : 0.5;
            flakes[k] = new Flake
            {
                X = (float)r1,
                Y = (float)r2,
                Appear = (float)(layer.AppearFrom + (layer.AppearTo - layer.AppearFrom) * Math.Clamp((k + r3) / layer.Count, 0, 1)),
                Falls = (int)Math.Max(1, Math.Round(layer.Fall * PeriodSeconds * (r4 * 0.5 + 0.75), MidpointRounding.ToEven)),
                Size = (float)Math.Pow(r6, 1.6),
                Phase = (float)r7,
                Spin = layer.Spin != 0 ? (float)Math.Round((2 * r8 - 1) * layer.Spin, MidpointRounding.ToEven) : 0f,
            };
        }
        return flakes;
    }

    /// <summary>Places and draws every shown flake of the frame.</summary>
    public void Present(in Frame frame, Func<float, float> seaAt)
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
            if (MathF.Abs(move.X) > size.X || MathF.Abs(move.Y) > size.Y)
            {
                move = Vector2.Zero;
            }
        }
        _lastCentre = centre;
        _lastSeconds = frame.Seconds;
        _hasLast = true;
        double clock = Frac(frame.Seconds / PeriodSeconds);
        float density = Math.Clamp(frame.Density, 0f, 1f), storm = Math.Clamp(frame.Storm, 0f, 1f), line = Math.Clamp(frame.Line, 0f, 1f);
        float aspect = size.Y > 0f ? size.X / size.Y : 1f;
        Behind.Begin();
        Front.Begin();
        int shown = 0;
        for (int i = 0; i < _flakes.Length; i++)
        {
            DivuvoWorldSnowLayer layer = _snow.Layers[i];
            float g = frame.Wind * _snow.DriftPerWind * layer.Parallax;
            _shiftX[i] = Frac(_shiftX[i] + dt * g - (size.X > 0f ? move.X * layer.Parallax / size.X : 0f));
            float extra = layer.Fall * storm * (MathF.Max(_snow.StormFall, 1f) - 1f);
            _shiftY[i] = Frac(_shiftY[i] - dt * extra - (size.Y > 0f ? move.Y * layer.Parallax / size.Y : 0f));
            float fallNow = layer.Fall * (storm * (MathF.Max(_snow.StormFall, 1f) - 1f) + 1f);
            // The fall's slant in the view: sideways drift against the fall, as the wind blows.
            float slant = Math.Clamp(aspect * g / MathF.Max(fallNow, 0.0001f), -3f, 3f);
            int count = ShownIn(layer, density);
            shown += count;
            DivuvoWorldQuadBatch batch = layer.InFront ? Front : Behind;
            float streak = 1f + (MathF.Max(layer.Streak, 1f) - 1f) * line;
            var colour = new Vector4(frame.Colour.X, frame.Colour.Y, frame.Colour.Z, Math.Clamp(frame.Colour.W * layer.Opacity, 0f, 1f));
            Flake[] flakes = _flakes[i];
            for (int k = 0; k < flakes.Length; k++)
            {
                ref readonly Flake f = ref flakes[k];
                if (k >= count)
                {
                    break;
                }
                double fall = Frac(f.Y - clock * f.Falls + _shiftY[i]);
                double sway = layer.Sway * Math.Sin(Math.Tau * (clock * f.Falls * 0.5 + f.Phase)) / Math.Max(aspect, 0.01);
                double across = Frac(f.X + _shiftX[i] + sway - slant * fall / Math.Max(aspect, 0.01) * 0.1);
                var at = new Vector2(view.X + (float)across * size.X, view.Y + (float)fall * size.Y);
                if (layer.InFront && at.Y < seaAt(at.X))
                {
                    continue;
                }
                float r = size.Y * (layer.SizeMin + f.Size * (layer.SizeMax - layer.SizeMin)) * 0.5f;
                if (streak > 1.05f)
                {
                    var down = Vector2.Normalize(new Vector2(slant * 0.1f * size.Y / MathF.Max(size.X, 0.01f), -1f));
                    batch.Band(at - down * r * streak, at + down * r * streak, r * 0.45f, colour, DivuvoWorldQuadShape.Streak);
                }
                else
                {
                    batch.Disc(at, r, colour, DivuvoWorldQuadShape.SoftDisc);
                }
            }
        }
        Behind.End(1f, Vector4.One);
        Front.End(1f, Vector4.One);
        LastFlakesShown = shown;
    }

    public void Hide()
    {
        Behind.Begin();
        Front.Begin();
        Behind.End(1f, Vector4.One);
        Front.End(1f, Vector4.One);
    }

    public void Dispose()
    {
        Behind.Dispose();
        Front.Dispose();
    }

    private static double Frac(double v) => v - Math.Floor(v);
}
