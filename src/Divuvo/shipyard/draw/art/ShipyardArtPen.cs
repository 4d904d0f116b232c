namespace Divuvo.Shipyard.Draw.Art;

/// <summary>Draws a part's side view on the vector canvas in metres: x from the picture's left edge, y up from its
/// foot (the deck it stands on). Every filled shape gets a thin dark outline, so the pictures read as one family.</summary>
public sealed class ShipyardArtPen
{
    public const float Ppm = 16;
    private static readonly ShipyardRgba Ink = ShipyardCanvas.Hex("#1e2328", 1);

    private readonly ShipyardCanvas _c;
    private readonly float _h;

    public ShipyardArtPen(ShipyardCanvas canvas, float heightM)
    {
        _c = canvas;
        _h = heightM;
    }

    public static ShipyardRgba C(string hex) => ShipyardCanvas.Hex(hex, 1);

    private float X(float m) => m * Ppm;
    private float Y(float m) => (_h - m) * Ppm;

    private void Done(string colour, bool outline)
    {
        _c.Fill(C(colour));
        if (outline)
        {
            _c.Stroke(Ink, 1.2f);
        }
    }

    /// <summary>A box standing on (x, y) with its lower-left corner there.</summary>
    public void Box(float x, float y, float w, float h, string colour, bool outline = true)
    {
        _c.Begin();
        _c.Rect(X(x), Y(y + h), w * Ppm, h * Ppm);
        Done(colour, outline);
    }

    public void RBox(float x, float y, float w, float h, float r, string colour, bool outline = true)
    {
        _c.Begin();
        _c.RoundRect(X(x), Y(y + h), w * Ppm, h * Ppm, r * Ppm);
        Done(colour, outline);
    }

    public void Oval(float cx, float cy, float rx, float ry, string colour, bool outline = true)
    {
        _c.Begin();
        _c.Ellipse(X(cx), Y(cy), rx * Ppm, ry * Ppm, 0, 2 * MathF.PI);
        Done(colour, outline);
    }

    public void Disc(float cx, float cy, float r, string colour, bool outline = true) => Oval(cx, cy, r, r, colour, outline);

    /// <summary>A closed polygon through (x, y) pairs.</summary>
    public void Poly(string colour, params float[] xy) => Shape(colour, true, xy);

    public void PolyFlat(string colour, params float[] xy) => Shape(colour, false, xy);

    private void Shape(string colour, bool outline, float[] xy)
    {
        _c.Begin();
        _c.MoveTo(X(xy[0]), Y(xy[1]));
        for (int i = 2; i + 1 < xy.Length; i += 2)
        {
            _c.LineTo(X(xy[i]), Y(xy[i + 1]));
        }

        _c.Close();
        Done(colour, outline);
    }

    /// <summary>An open line through (x, y) pairs, <paramref name="width"/> metres wide.</summary>
    public void Line(string colour, float width, params float[] xy)
    {
        _c.Begin();
        _c.MoveTo(X(xy[0]), Y(xy[1]));
        for (int i = 2; i + 1 < xy.Length; i += 2)
        {
            _c.LineTo(X(xy[i]), Y(xy[i + 1]));
        }

        _c.Stroke(C(colour), width * Ppm);
    }

    /// <summary>A row of round windows from x0 to x1 at height y.</summary>
    public void Ports(float x0, float x1, float y, float r, float step, string colour = "#bfe3f5")
    {
        for (float x = x0; x <= x1 + 0.001f; x += step)
        {
            Disc(x, y, r, colour);
        }
    }

    /// <summary>A row of square windows from x0 to x1 with their lower edge at y.</summary>
    public void Windows(float x0, float x1, float y, float w, float h, float step, string colour = "#7fc4ea")
    {
        for (float x = x0; x + w <= x1 + 0.001f; x += step)
        {
            Box(x, y, w, h, colour);
        }
    }

    /// <summary>A wheel: tyre and hub.</summary>
    public void Wheel(float cx, float r)
    {
        Disc(cx, r, r, "#26282c");
        Disc(cx, r, r * 0.45f, "#a9b0b8");
    }

    /// <summary>The outline of text, baseline at (x, y), <paramref name="em"/> metres high.</summary>
    public void Text(string text, float x, float y, float em, string colour)
    {
        _c.Begin();
        _c.Text(text, X(x), Y(y), em * Ppm, 1);
        _c.Fill(C(colour));
    }
}
