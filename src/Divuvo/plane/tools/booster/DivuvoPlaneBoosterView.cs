using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Tools.Explosives;
using Divuvo.Tools.Host;
using Divuvo.Presentation;

namespace Divuvo.Plane.Tools.Booster;

/// <summary>
/// The boosters' drawing: one quad layer over a small picture of two cells, a plain white one for the rockets and
/// their flames and a soft round puff for the smoke, refilled every frame: each rocket's casing, nose
/// cone, bands and nozzle turned along its axis, the fuse lamp blinking, the flame out of the nozzle while it burns
/// (flickering, fading with the thrust), a smoke trail of puffs that grow and thin behind it, and the after-glow of
/// a spent casing. Without a window (no shaders) the quads are built on the CPU only, so tests read what is drawn.
/// </summary>
internal sealed class DivuvoPlaneBoosterView : IDisposable
{
    public const int MaxQuads = 700, SortingOrder = 36, MaxPuffs = 320;
    public const string ShaderResource = "Shaders/Pelwick/PelwickWorldPicture";

    /// <summary>The middle of the picture's plain left cell, clear of its soft neighbour when filtered.</summary>
    public static readonly Vector4 Plain = new(0.0625f, 0.125f, 0.3125f, 0.75f);

    /// <summary>The picture's right cell less its clear outer texels (so the plain cell never bleeds in when
    /// filtered): a white disc whose cover falls off softly to nothing at its rim.</summary>
    public static readonly Vector4 Puff = new(17f / 32f, 1f / 16f, 14f / 32f, 14f / 16f);

    public const int PictureCell = 16;
    private static readonly Color32 Casing = new(214, 68, 52, 255), Band = new(238, 236, 228, 255), Steel = new(70, 72, 80, 255);

    private readonly DivuvoToolQuadLayer _layer;
    private readonly Material? _material;
    private readonly Texture2D? _texture;
    private readonly (Vector2 At, Vector2 Velocity, float Age, float Life, float From, float To, float Alpha)[] _puffs =
        new (Vector2, Vector2, float, float, float, float, float)[MaxPuffs];
    private readonly Random _random = new(3301);
    private int _puffCount, _puffNext;
    private float _clock, _puffDebt;

    public DivuvoPlaneBoosterView(ShaderRegistry? shaders)
    {
        if (shaders is not null)
        {
            Shader picture = shaders.TryLoad(ShaderResource) ?? throw new InvalidOperationException("Missing world picture shader: " + ShaderResource);
            _texture = Texture2D.FromRgba32(2 * PictureCell, PictureCell, Picture(), mipChain: false, "Booster (Runtime)");
            _material = new Material(picture) { Name = "Booster (Runtime)", Blend = BlendMode.Alpha };
            _material.SetTexture("_WorldPicture", _texture);
        }

        _layer = new DivuvoToolQuadLayer("Plane Booster", MaxQuads, _material, SortingOrder);
    }

    /// <summary>The layer's picture, RGBA rows: the plain cell white and opaque, the puff cell white with a cover of
    /// (1 − r²)² from its middle to a rim one texel inside the cell, and nothing beyond.</summary>
    public static byte[] Picture()
    {
        const int w = 2 * PictureCell, h = PictureCell;
        byte[] rgba = new byte[w * h * 4];
        Array.Fill(rgba, (byte)255);
        for (int y = 0; y < h; y++)
        {
            for (int x = PictureCell; x < w; x++)
            {
                const float rim = (PictureCell / 2f) - 1f;
                float dx = (x - PictureCell + 0.5f - (PictureCell / 2f)) / rim, dy = (y + 0.5f - (h / 2f)) / rim;
                float r2 = Math.Min((dx * dx) + (dy * dy), 1f);
                rgba[(((y * w) + x) * 4) + 3] = (byte)MathF.Round(255f * (1f - r2) * (1f - r2));
            }
        }

        return rgba;
    }

    /// <summary>Quads of the last closed frame.</summary>
    public int QuadsLastFrame => _layer.Drawn;

    public int Puffs => _puffCount;

    /// <summary>A burning booster puffs smoke this often, s; on the low tier less often.</summary>
    public const float PuffEvery = 0.03f, LowPuffEvery = 0.05f;

    /// <summary>The low tier: fewer smoke puffs.</summary>
    public bool Low { get; set; }

    /// <summary>The corners of the quads of the frame being drawn, four a quad.</summary>
    internal ReadOnlySpan<DivuvoToolQuadLayer.Vertex> Vertices => _layer.Vertices;

    /// <summary>One frame: the smoke moves on and burning boosters puff more.</summary>
    public void Step(float dt, List<DivuvoPlaneBooster.Rocket> boosters, float heading)
    {
        _clock += dt;
        for (int i = 0; i < MaxPuffs; i++)
        {
            ref var p = ref _puffs[i];
            if (p.Life <= 0f)
            {
                continue;
            }

            p.Age += dt;
            p.At += p.Velocity * dt;
            p.Velocity *= MathF.Max(1f - (1.6f * dt), 0f);
            if (p.Age >= p.Life)
            {
                p.Life = 0f;
                _puffCount--;
            }
        }

        _puffDebt += dt / (Low ? LowPuffEvery : PuffEvery);
        int due = (int)_puffDebt;
        _puffDebt -= due;
        foreach (DivuvoPlaneBooster.Rocket b in boosters)
        {
            // A burnt-out booster coughs twice with a pause between; a falling one lays its own trail (AddPuff).
            float strength = b.Stage == BoosterStage.Burn ? 0.35f + (0.65f * b.Thrust)
                : b.Stage == BoosterStage.Sputter && (b.For < 0.1f || (b.For > 0.22f && b.For < 0.3f)) ? 0.45f : 0f;
            if (strength <= 0f)
            {
                continue;
            }

            DivuvoPlaneBooster.NozzleAt(b, out Vector2 at, out Vector2 way);
            for (int n = 0; n < due; n++)
            {
                float spread = ((float)_random.NextDouble() - 0.5f) * 0.6f;
                Vector2 side = new(-way.Y, way.X);
                Vector2 v = (way * (14f + (10f * strength))) + (side * spread * 8f);
                AddPuff(at + (way * (float)_random.NextDouble() * 2f), v, 1.2f + (1.4f * strength), 0.8f + strength);
            }
        }
    }

    /// <summary>The ring of smoke a booster throws off as it lights, around <paramref name="centre"/> (1.5 m out of its
    /// nozzle along its jet <paramref name="way"/>), carried with <paramref name="carry"/>: 11 puffs, 7 on the low tier.</summary>
    public void IgnitionRing(Vector2 centre, Vector2 way, Vector2 carry)
    {
        int n = Low ? 7 : 11;
        for (int i = 0; i < n; i++)
        {
            float a = (MathF.Tau * i / n) + (0.4f * ((float)_random.NextDouble() - 0.5f));
            var out1 = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float speed = 8f + (4f * (float)_random.NextDouble());
            AddPuff(centre + (1.3f * out1), (5f * way) + carry + (out1 * speed), 1f + (0.4f * (float)_random.NextDouble()), 2f);
        }
    }

    private void AddPuff(Vector2 at, Vector2 velocity, float life, float size) => AddPuff(at, velocity, life, size, 4f * size, 190f / 255f);

    /// <summary>One puff of smoke that grows from half size <paramref name="from"/> to <paramref name="to"/> (m) over
    /// its <paramref name="life"/> (s) and fades out from <paramref name="alpha"/>; with every slot taken the oldest
    /// gives way.</summary>
    public void AddPuff(Vector2 at, Vector2 velocity, float life, float from, float to, float alpha)
    {
        ref var p = ref _puffs[_puffNext];
        if (p.Life <= 0f)
        {
            _puffCount++;
        }

        p = (at, velocity, 0f, life, from, to, alpha);
        _puffNext = (_puffNext + 1) % MaxPuffs;
        PuffsAdded++;
        Newest = (at, velocity, life, from, to, alpha);
    }

    /// <summary>Puffs made since the view was; the last one as it was made.</summary>
    public int PuffsAdded { get; private set; }

    public (Vector2 At, Vector2 Velocity, float Life, float From, float To, float Alpha) Newest { get; private set; }

    /// <param name="flames">Draw the burning rockets' flames here (false while the plane's effect atlas draws them).</param>
    public void Draw(List<DivuvoPlaneBooster.Rocket> boosters, DivuvoPlaneBoosterWater? water = null, bool flames = true)
    {
        _layer.Begin();
        water?.Draw(_layer, Puff, Plain, 0f);
        for (int i = 0; i < MaxPuffs; i++)
        {
            var p = _puffs[i];
            if (p.Life <= 0f)
            {
                continue;
            }

            float k = p.Age / p.Life;
            float size = p.From + ((p.To - p.From) * k);
            byte grey = (byte)(200 + (40 * k));
            _layer.Add(Puff, p.At, new Vector2(size, size), k * 2f, new Color32(grey, grey, grey, DivuvoToolColours.SkyByte(255f * p.Alpha * (1f - k))));
        }

        foreach (DivuvoPlaneBooster.Rocket b in boosters)
        {
            float a = b.Angle * (MathF.PI / 180f);
            Vector2 axis = new(MathF.Cos(a), MathF.Sin(a));
            if (flames && b.Stage == BoosterStage.Burn && b.Thrust > 0f)
            {
                DivuvoPlaneBooster.NozzleAt(b, out Vector2 mouth, out Vector2 way);
                float flicker = 0.85f + (0.3f * MathF.Sin((_clock * 53f) + (b.Seed * 20f)));
                float length = (3.5f + (3.5f * b.Thrust)) * flicker;
                float w = MathF.Atan2(way.Y, way.X);
                _layer.Add(Plain, mouth + (way * length * 0.5f), new Vector2(length * 0.5f, 0.75f), w, new Color32(255, 150, 40, (byte)(200 * b.Thrust)));
                _layer.Add(Plain, mouth + (way * length * 0.3f), new Vector2(length * 0.3f, 0.4f), w, new Color32(255, 240, 190, (byte)(240 * b.Thrust)));
            }

            Color32 casing = b.Glow > 0f ? Mix(Casing, new Color32(255, 120, 60, 255), b.Glow) : Casing;
            _layer.Add(Plain, b.At, new Vector2(4.2f, 0.62f), a, casing);
            _layer.Add(Plain, b.At + (axis * 4.6f), new Vector2(0.6f, 0.42f), a, Band);
            _layer.Add(Plain, b.At + (axis * 1.5f), new Vector2(0.18f, 0.64f), a, Band);
            _layer.Add(Plain, b.At - (axis * 1.8f), new Vector2(0.18f, 0.64f), a, Band);
            float n = b.Nozzle * (MathF.PI / 180f);
            _layer.Add(Plain, b.At - (axis * 4.6f) + (new Vector2(MathF.Cos(n), MathF.Sin(n)) * 0.5f), new Vector2(0.6f, 0.5f), n, Steel);
            if (b.Lamp > 0f || b.Flash > 0f)
            {
                _layer.Add(Plain, b.At + (axis * 3.6f), new Vector2(0.3f + b.Flash, 0.3f + b.Flash), 0f, new Color32(255, 236, 120, 255));
            }
        }

        _layer.End();
    }

    private static Color32 Mix(Color32 a, Color32 b, float t) => new(
        (byte)(a.R + ((b.R - a.R) * t)), (byte)(a.G + ((b.G - a.G) * t)), (byte)(a.B + ((b.B - a.B) * t)), 255);

    public void Rebase(float offsetX)
    {
        for (int i = 0; i < MaxPuffs; i++)
        {
            _puffs[i].At.X += offsetX;
        }
    }

    public void Clear()
    {
        Array.Clear(_puffs);
        _puffCount = _puffNext = 0;
        _layer.Begin();
        _layer.End();
    }

    public void Dispose()
    {
        _layer.Dispose();
        _texture?.Dispose();
    }
}
