using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Tools.Explosives;
using Divuvo.Presentation;

namespace Divuvo.Crew;

/// <summary>
/// Draws the crew as one mesh of quads over the doll atlas, one quad a doll from its feet to its head (so a tumbling
/// doll turns with its body), coloured by its tint and the light: the day's ambient light, the night's tint and the
/// lamp's spot. The mesh sits just above the ships (order 35), or above the helicopter's light layer (39) while
/// the helicopter asks for it. Also draws the library's placed people with the same pictures.
/// </summary>
public sealed class DivuvoCrewDollRenderer : IDisposable
{
    public const int UnderLightOrder = 35, OverLightOrder = 39;

    private readonly DivuvoToolQuadLayer _under;
    private readonly DivuvoToolQuadLayer _over;
    private readonly Material? _material;
    private readonly Texture2D? _texture;
    private bool _disposed;

    /// <param name="shaders">The window's shaders; null builds the quads on the CPU only (tests, benchmarks).</param>
    public DivuvoCrewDollRenderer(ShaderRegistry? shaders, int capacity)
    {
        if (shaders is not null)
        {
            Shader shader = shaders.TryLoad(BuiltinShaders.SpriteDefaultPath)
                ?? throw new InvalidOperationException("The default sprite shader is unavailable for the crew dolls");
            _texture = new Texture2D(DivuvoCrewDollAtlasPainter.Size, DivuvoCrewDollAtlasPainter.Size, TextureFormat.RGBA32, mipChain: true, "Crew Doll Atlas");
            _texture.SetPixelData<byte>(DivuvoCrewDollAtlasPainter.Paint());
            _material = new Material(shader) { Name = "Crew Dolls", Blend = BlendMode.Alpha, MainTexture = _texture };
        }

        _under = new DivuvoToolQuadLayer("Crew Dolls", capacity, _material, UnderLightOrder);
        _over = new DivuvoToolQuadLayer("Crew Dolls Over Light", capacity, _material, OverLightOrder);
    }

    /// <summary>True while the mesh is drawn above the helicopter's light layer.</summary>
    public bool OverHelicopterLight { get; private set; }

    /// <summary>Quads of the last frame.</summary>
    public int Quads { get; private set; }

    /// <summary>Dolls drawn in a life vest last frame.</summary>
    public int VestsLastFrame { get; private set; }

    public DivuvoToolQuadLayer Layer => OverHelicopterLight ? _over : _under;

    public void SetOverHelicopterLight(bool over) => OverHelicopterLight = over;

    /// <summary>The light of this frame: the ambient share (0 night to 1 day), the night's tint and the lamp spot (x, y,
    /// radius, on).</summary>
    public readonly record struct Light(float Ambient, Vector3 NightTint, Vector4 Lamp)
    {
        public static Light Day { get; } = new(1f, Vector3.One, new Vector4(0f, 0f, 1f, 0f));
    }

    /// <summary>Rewrites the mesh from the crew and the library's placed people.</summary>
    public void Draw(DivuvoCrewDollWorld world, in Light light, ReadOnlySpan<Divuvo.Native.NativeApi.NpcRenderQuad> placed)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentNullException.ThrowIfNull(world);
        DivuvoToolQuadLayer layer = Layer;
        DivuvoToolQuadLayer idle = OverHelicopterLight ? _under : _over;
        layer.Begin();
        int vests = 0;
        float width = world.Height * 0.62f;
        for (int i = 0; i < world.Count; i++)
        {
            ref readonly DivuvoCrewDollWorld.Doll d = ref world.DollAt(i);
            int cell = CellOf(d);
            if (cell >= DivuvoCrewDollAtlasPainter.VestRow && cell < DivuvoCrewDollAtlasPainter.VestRow + 8)
            {
                vests++;
            }

            Vector2 axis = d.Head - d.Feet;
            float length = axis.Length();
            if (!(length > 1e-3f))
            {
                continue;
            }

            bool flat = cell is DivuvoCrewDollAtlasPainter.Lying or DivuvoCrewDollAtlasPainter.Lying + DivuvoCrewDollAtlasPainter.VestRow
                or DivuvoCrewDollAtlasPainter.Burnt;
            float facing = FacingOf(d);
            // The picture's up runs from the feet to the head; a lying picture's runs along its x instead.
            float angle = MathF.Atan2(axis.Y, axis.X) - MathF.PI / 2f;
            float tall = world.Height * 1.02f;
            Vector2 centre = d.Feet + axis / length * (tall * 0.5f);
            if (flat)
            {
                angle += MathF.PI / 2f;
                centre = d.Feet + axis * 0.5f;
                facing = 1f;
            }

            Vector4 rect = Rect(cell, facing < 0f);
            layer.Add(rect, centre, new Vector2(width * 0.5f * (flat ? 1.6f : 1f), tall * 0.5f * (flat ? 0.55f : 1f)), angle, Colour(d.Tint, centre, light, d.Dead));
        }

        foreach (Divuvo.Native.NativeApi.NpcRenderQuad q in placed)
        {
            var feet = new Vector2((q.BottomLeftX + q.BottomRightX) * 0.5f, (q.BottomLeftY + q.BottomRightY) * 0.5f);
            var top = new Vector2((q.TopLeftX + q.TopRightX) * 0.5f, (q.TopLeftY + q.TopRightY) * 0.5f);
            float tall = Vector2.Distance(feet, top);
            if (!(tall > 1e-3f) || q.Alpha <= 0f)
            {
                continue;
            }

            Color32 tint = Colour(new Color32(255, 214, 64, 255), feet, light, dead: false);
            var faded = new Color32(tint.R, tint.G, tint.B, (byte)Math.Clamp((int)(q.Alpha * 255f), 0, 255));
            Vector2 axis = top - feet;
            layer.Add(Rect(DivuvoCrewDollAtlasPainter.Walk0 + DivuvoCrewDollAtlasPainter.VestRow, q.UvLeft > q.UvRight), feet + axis * 0.5f,
                new Vector2(tall * 0.31f, tall * 0.5f), MathF.Atan2(axis.Y, axis.X) - MathF.PI / 2f, faded);
        }

        layer.End();
        if (idle.Drawn > 0)
        {
            idle.Clear();
        }

        Quads = layer.Used;
        VestsLastFrame = vests;
    }

    /// <summary>The atlas cell a doll is drawn with.</summary>
    public static int CellOf(in DivuvoCrewDollWorld.Doll d)
    {
        if (d.Dead)
        {
            return d.Cause is DivuvoCrewDollCause.Burn or DivuvoCrewDollCause.Bolt ? DivuvoCrewDollAtlasPainter.Burnt : DivuvoCrewDollAtlasPainter.Lying;
        }

        // An aircraft's passenger puts on the vest from under the seat once out of it.
        int row = d.Overboard || d.Jumped || d.Vest || (d.Cabin >= 0 && d.Exit != DivuvoCrewDollCabinExit.None) ? DivuvoCrewDollAtlasPainter.VestRow : 0;
        return d.State switch
        {
            DivuvoCrewDollState.Air => row + DivuvoCrewDollAtlasPainter.Tumble,
            DivuvoCrewDollState.Water => row + DivuvoCrewDollAtlasPainter.Swim,
            _ when d.Cabin >= 0 && d.Leaving => row + ((int)d.Stride & 3),
            // Arms up to cheer, or thrown about in a panic; bent over to brace or duck.
            _ when d.Cabin >= 0 => (d.CheerWait <= 0f && d.CheerLeft > 0f) || d.Panic > 0f ? DivuvoCrewDollAtlasPainter.Cheering
                : d.Braced ? DivuvoCrewDollAtlasPainter.Bracing : DivuvoCrewDollAtlasPainter.Seated,
            _ when d.Panic > 0f => row + DivuvoCrewDollAtlasPainter.Run,
            _ => row + ((int)d.Stride & 3),
        };
    }

    private static float FacingOf(in DivuvoCrewDollWorld.Doll d) => d.State == DivuvoCrewDollState.Water ? MathF.Sign(d.Head.X - d.Feet.X + 1e-4f) : d.Dir;

    /// <summary>The cell's rectangle in the atlas (x, y, width, height in 0..1), its x flipped for a doll facing left.</summary>
    public static Vector4 Rect(int cell, bool mirrored)
    {
        const float size = 1f / DivuvoCrewDollAtlasPainter.Cells;
        float x = (cell % DivuvoCrewDollAtlasPainter.Cells) * size, y = (cell / DivuvoCrewDollAtlasPainter.Cells) * size;
        return mirrored ? new Vector4(x + size, y, -size, size) : new Vector4(x, y, size, size);
    }

    private static Color32 Colour(Color32 tint, Vector2 at, in Light light, bool dead)
    {
        float ambient = Math.Clamp(light.Ambient, 0.12f, 1f);
        Vector3 c = new Vector3(tint.R, tint.G, tint.B) / 255f;
        // Night takes the moon's tint in the share the day has gone.
        c *= Vector3.Lerp(light.NightTint, Vector3.One, ambient) * ambient;
        if (light.Lamp.W > 0f)
        {
            float r = MathF.Max(light.Lamp.Z, 0.1f);
            float lit = Math.Clamp(1f - Vector2.Distance(at, new Vector2(light.Lamp.X, light.Lamp.Y)) / r, 0f, 1f);
            c += new Vector3(1f, 0.93f, 0.75f) * (lit * lit * 0.9f) * (new Vector3(tint.R, tint.G, tint.B) / 255f);
        }

        if (dead)
        {
            c *= 0.7f;
        }

        return new Color32(ToByte(c.X), ToByte(c.Y), ToByte(c.Z), 255);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Hides every quad (the crew switched off).</summary>
    public void Clear()
    {
        _under.Clear();
        _over.Clear();
        Quads = 0;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _under.Dispose();
        _over.Dispose();
        _texture?.Dispose();
    }
}
