using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Tools.Explosives;
using Divuvo.Presentation;

namespace Divuvo.Plane.Tools.Balloons;

/// <summary>
/// The balloons' drawing: one quad layer over a small picture painted in code (a shaded balloon with its shine and
/// knot, and a plain cell for strings and clips), refilled every frame. Pops leave a short flash of rubber. Without
/// a window (no shaders) the quads are built on the CPU only, so tests read what would be drawn.
/// </summary>
internal sealed class DivuvoPlaneBalloonsView : IDisposable
{
    public const int MaxQuads = 720, SortingOrder = 36, Size = 64;
    public const string ShaderResource = "Shaders/Pelwick/PelwickWorldPicture";

    private static readonly Vector4 BalloonRect = new(0f, 0f, 0.5f, 1f);
    private static readonly Vector4 PlainRect = new(0.75f, 0.5f, 0f, 0f);

    private readonly DivuvoToolQuadLayer _layer;
    private readonly Material? _material;
    private readonly Texture2D? _texture;
    private readonly (Vector2 At, Color32 Colour, float Age)[] _flashes = new (Vector2, Color32, float)[16];
    private int _flashCount;

    public DivuvoPlaneBalloonsView(ShaderRegistry? shaders)
    {
        if (shaders is not null)
        {
            Shader picture = shaders.TryLoad(ShaderResource) ?? throw new InvalidOperationException("Missing shader " + ShaderResource);
            _texture = Texture2D.FromRgba32(Size, Size / 2, Paint(), mipChain: true, "Balloons (Runtime)");
            _material = new Material(picture) { Name = "Balloons (Runtime)", Blend = BlendMode.Alpha };
            _material.SetTexture("_WorldPicture", _texture);
        }

        _layer = new DivuvoToolQuadLayer("Plane Balloons", MaxQuads, _material, SortingOrder);
    }

    /// <summary>Quads of the last closed frame.</summary>
    public int QuadsLastFrame => _layer.Drawn;

    public bool Shown => _layer.Visible;

    /// <summary>A pop's flash still shows.</summary>
    public bool Busy => _flashCount > 0;

    /// <summary>The picture: a balloon (left half: a round body lit from the upper left, its shine and the knot) and
    /// a white cell (right half) for strings and clips.</summary>
    internal static byte[] Paint()
    {
        int w = Size, h = Size / 2;
        byte[] rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int o = ((y * w) + x) * 4;
                if (x >= w / 2)
                {
                    rgba[o] = rgba[o + 1] = rgba[o + 2] = rgba[o + 3] = 255;
                    continue;
                }

                // Body: a circle of radius 14 about (16, 17), row 0 at the bottom of the quad.
                float dx = (x + 0.5f - 16f) / 14f, dy = (y + 0.5f - 17f) / 14.5f;
                float r = MathF.Sqrt((dx * dx) + (dy * dy));
                float alpha = Math.Clamp((1f - r) * 14f, 0f, 1f);
                // The knot: a small triangle under the body.
                if (alpha <= 0f && y < 4 && MathF.Abs(x + 0.5f - 16f) < 2.5f - (y * 0.4f))
                {
                    alpha = 1f;
                }

                float light = 0.62f + (0.38f * Math.Clamp(1f - MathF.Sqrt(((dx + 0.35f) * (dx + 0.35f)) + ((dy - 0.4f) * (dy - 0.4f))), 0f, 1f));
                float shine = Math.Clamp(1f - (MathF.Sqrt(((dx + 0.42f) * (dx + 0.42f)) + ((dy - 0.48f) * (dy - 0.48f))) / 0.18f), 0f, 1f);
                float v = MathF.Min(light + shine, 1f);
                byte c = (byte)(v * 255f);
                rgba[o] = rgba[o + 1] = rgba[o + 2] = c;
                rgba[o + 3] = (byte)(alpha * 255f);
            }
        }

        return rgba;
    }

    private float _night, _sun, _haze;

    /// <summary>The sky's light for the frame: <paramref name="night"/> dims every colour toward a blue dusk,
    /// <paramref name="sun"/> warms it, <paramref name="haze"/> greys it into the mist (each 0..1).</summary>
    public void Light(float night, float sun, float haze)
    {
        _night = Math.Clamp(night, 0f, 1f);
        _sun = Math.Clamp(sun, 0f, 1f);
        _haze = Math.Clamp(haze, 0f, 1f);
    }

    /// <summary>A colour in the frame's light.</summary>
    internal Color32 Lit(Color32 c)
    {
        float r = c.R * (1f + (0.12f * _sun)), g = c.G * (1f + (0.05f * _sun)), b = c.B * (1f - (0.06f * _sun));
        float mist = 0.4f * _haze;
        r += (196f - r) * mist;
        g += (204f - g) * mist;
        b += (214f - b) * mist;
        float dark = 1f - (0.6f * _night);
        return new Color32(Byte(r * dark), Byte(g * dark), Byte(b * (dark + (0.12f * _night))), c.A);
    }

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v), 0f, 255f);

    public void Begin() => _layer.Begin();

    public void End() => _layer.End();

    public void Hide()
    {
        _layer.Begin();
        _layer.End();
    }

    /// <summary>A balloon of a radius, its colour frosted toward white, faded by <paramref name="alpha"/>.</summary>
    public void Balloon(Vector2 at, float radius, Color32 colour, float frost, float alpha)
    {
        float f = Math.Clamp(frost, 0f, 1f) * 0.6f;
        var tint = Lit(new Color32((byte)(colour.R + ((255 - colour.R) * f)), (byte)(colour.G + ((255 - colour.G) * f)),
            (byte)(colour.B + ((255 - colour.B) * f)), (byte)(255f * Math.Clamp(alpha, 0f, 1f))));
        // The body fills 28 of the cell's 32 pixels across; the knot hangs under it.
        float half = radius * 32f / 28f;
        _layer.Add(BalloonRect, at + new Vector2(0f, -radius * 0.07f), new Vector2(half, half), 0f, tint);
    }

    /// <summary>A balloon's string: from the clip up to the bunch's knot, then to the balloon; slack bows it.</summary>
    public void String(Vector2 clip, Vector2 knot, Vector2 balloon, float slack)
    {
        var colour = Lit(new Color32(238, 238, 232, 220));
        Vector2 bow = new Vector2(0.35f * slack, 0f);
        Line(clip, ((clip + knot) / 2f) + bow, 0.06f, colour);
        Line(((clip + knot) / 2f) + bow, knot, 0.06f, colour);
        Line(knot, balloon, 0.05f, colour);
    }

    public void Clip(Vector2 at) => _layer.Add(PlainRect, at, new Vector2(0.22f, 0.16f), 0f, new Color32(70, 70, 76, 255));

    private void Line(Vector2 from, Vector2 to, float width, Color32 colour)
    {
        Vector2 d = to - from;
        if (d.LengthSquared() < 1e-8f)
        {
            return;
        }

        Vector2 n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (width / 2f);
        _layer.AddCorners(PlainRect, from - n, to - n, to + n, from + n, colour, colour, colour, colour);
    }

    /// <summary>A scrap of a popped balloon at its size (m), turned by <paramref name="angle"/> (radians), faded by
    /// <paramref name="alpha"/>: the squash a flat disc of the body, the knot a small lump, a shred a strip of rubber,
    /// the string a hanging line.</summary>
    public void Bit(Vector2 at, BalloonBitKind kind, float size, float angle, Color32 colour, float alpha)
    {
        var tint = Lit(new Color32(colour.R, colour.G, colour.B, (byte)(colour.A * Math.Clamp(alpha, 0f, 1f))));
        switch (kind)
        {
            case BalloonBitKind.Squash:
                _layer.Add(BalloonRect, at, new Vector2(size * 1.25f, size * 0.55f), 0f, tint);
                break;
            case BalloonBitKind.Knot:
                _layer.Add(PlainRect, at, new Vector2(0.12f, 0.09f) * MathF.Max(size, 0.5f), angle, tint);
                break;
            case BalloonBitKind.Shred:
                _layer.Add(PlainRect, at, new Vector2(0.22f, 0.06f) * MathF.Max(size, 0.5f), angle, tint);
                break;
            default:
                Line(at, at + new Vector2(0f, 1.4f), 0.05f, tint);
                break;
        }
    }

    /// <summary>A popped balloon's flash: a ring of rubber that widens and fades in a fifth of a second.</summary>
    public void Burst(Vector2 at, Color32 colour)
    {
        if (_flashCount < _flashes.Length)
        {
            _flashes[_flashCount++] = (at, colour, 0f);
        }
    }

    public void Step(float dt)
    {
        for (int i = _flashCount - 1; i >= 0; i--)
        {
            _flashes[i].Age += dt;
            if (_flashes[i].Age >= 0.2f)
            {
                _flashes[i] = _flashes[--_flashCount];
            }
        }
    }

    /// <summary>Draws the flashes; called between Begin and End.</summary>
    public void Flashes()
    {
        for (int i = 0; i < _flashCount; i++)
        {
            (Vector2 at, Color32 colour, float age) = _flashes[i];
            float s = age / 0.2f;
            for (int k = 0; k < 6; k++)
            {
                float a = k * MathF.Tau / 6f;
                Vector2 dir = new(MathF.Cos(a), MathF.Sin(a));
                _layer.Add(PlainRect, at + (dir * (0.8f + (2.2f * s))), new Vector2(0.35f, 0.12f), a,
                    new Color32(colour.R, colour.G, colour.B, (byte)(255f * (1f - s))));
            }
        }
    }

    public void Rebase(Vector2 shift)
    {
        for (int i = 0; i < _flashCount; i++)
        {
            _flashes[i].At += shift;
        }
    }

    public void Clear()
    {
        _flashCount = 0;
        Hide();
    }

    public void Dispose()
    {
        _layer.Dispose();
        _texture?.Dispose();
    }
}
