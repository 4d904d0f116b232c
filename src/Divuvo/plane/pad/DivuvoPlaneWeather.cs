using System.Numerics;
using System.Runtime.InteropServices;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Framing;
using Divuvo.Presentation;

namespace Divuvo.Plane;

/// <summary>
/// The weather the pad's storm and bolt presses leave on screen: the storm's darkness (it falls hard in the first
/// 0.08 s, holds at 0.44, then lifts to a steady 0.26 over 3 s, and clears within 0.37 s once the storm is over), the
/// lightning flash (a bolt lights it at once and flickers again a tenth of a second later; a new storm flickers a third
/// of a second after it blows), and the two shade layers that darken the sky above the sea and the sea itself. The pad's
/// keys take the same darkness and flash.
/// </summary>
internal sealed class DivuvoPlaneWeather : IDisposable
{
    public const string ShaderPath = "Shaders/Pelwick/PelwickWorldPicture";

    /// <summary>Darkness of a storm: at its worst and once it settled.</summary>
    public const float DarkPeak = 0.44f, DarkSteady = 0.26f;

    /// <summary>Seconds the darkness takes to fall, holds at its worst and takes to lift to its steady share.</summary>
    public const float DarkFall = 0.08f, DarkHold = 1.4f, DarkLift = 3f;

    /// <summary>How fast the darkness clears once the storm is over, a second.</summary>
    public const float ClearRate = 1.2f;

    /// <summary>Columns of the shade layers across the view.</summary>
    public const int Columns = 49;

    /// <summary>Where the layers draw: the sky's over the backdrop, the sea's with the foreground sea, after it in the
    /// render queue (3000 + the queue step) so the sea is shaded rather than drawn over its shade.</summary>
    public const int SkySortingOrder = 8, SeaSortingOrder = 40, SkyQueueStep = 0, SeaQueueStep = 1;

    [StructLayout(LayoutKind.Sequential)]
    private struct ShadeVertex
    {
        public Vector3 Position;
        public Vector2 Uv;
        public Vector4 Color;
    }

    private readonly ShadeVertex[] _sky = new ShadeVertex[(Columns - 1) * 4];
    private readonly ShadeVertex[] _sea = new ShadeVertex[(Columns - 1) * 4];
    private readonly float[] _seaY = new float[Columns];
    private DivuvoPresenterObject? _skyView, _seaView;
    private Texture2D? _white;
    private bool _failed;

    private float _stormClock = -1f;
    private float _flickerIn = -1f, _flickerPower;

    /// <summary>The storm's darkness now, 0 to <see cref="DarkPeak"/>.</summary>
    public float Dark { get; private set; }

    /// <summary>The lightning flash now, 0 to 1.</summary>
    public float Flash { get; private set; }

    /// <summary>The shade layers were drawn this frame.</summary>
    public bool ShadeShown => _skyView is { IsDisposed: false } sky && sky.Renderer.Enabled;

    /// <summary>The shade layers' bounds last drawn (left, bottom, right, top), world metres.</summary>
    public Vector4 ShadeBounds { get; private set; }

    /// <summary>Colour of the sky layer's top and of the sea layer last drawn (their alpha carries the darkness).</summary>
    public Vector4 SkyTopColour => _sky[2].Color;

    public Vector4 SeaColour => _sea[0].Color;

    /// <summary>The storm's darkness <paramref name="clock"/> seconds after it was answered.</summary>
    public static float StormDark(float clock)
    {
        if (clock < DarkFall)
        {
            return DarkSteady + ((DarkPeak - DarkSteady) * Math.Clamp(clock / DarkFall, 0f, 1f));
        }

        if (clock < DarkHold)
        {
            return DarkPeak;
        }

        return DarkPeak - ((DarkPeak - DarkSteady) * Math.Clamp((clock - DarkHold) / DarkLift, 0f, 1f));
    }

    /// <summary>The storm began to blow: it darkens from now and flickers a third of a second later.</summary>
    public void AnswerStorm()
    {
        _stormClock = 0f;
        _flickerIn = 0.33f;
        _flickerPower = 0.22f;
    }

    /// <summary>A bolt struck: the flash at once and a flicker a tenth of a second later.</summary>
    public void BoltAnswered() => Lightning(0.74f, 0.1f, 0.5f);

    /// <summary>Lightning at the plane: the sky flashes at least <paramref name="flash"/> now and, when
    /// <paramref name="flickerIn"/> is not negative, flickers to <paramref name="flickerPower"/> that many seconds
    /// later (a negative delay leaves a flicker already due alone).</summary>
    public void Lightning(float flash, float flickerIn = -1f, float flickerPower = 0f)
    {
        if (flickerIn >= 0f)
        {
            _flickerIn = flickerIn;
            _flickerPower = flickerPower;
        }

        Flash = MathF.Max(Flash, flash);
    }

    /// <summary>A new round, or leaving plane mode: clear skies and no layers.</summary>
    public void Reset()
    {
        _stormClock = _flickerIn = -1f;
        Flash = Dark = 0f;
        HideShade();
    }

    /// <summary>Steps the darkness and flash by <paramref name="dt"/> with the storm on or off.</summary>
    public void StepWeather(bool stormOn, float dt)
    {
        float dark;
        if (stormOn)
        {
            // A storm that blew without an answer (it carried over) starts at its settled part.
            if (_stormClock < 0f)
            {
                _stormClock = DarkHold;
            }

            _stormClock += dt;
            dark = StormDark(_stormClock);
        }
        else
        {
            _stormClock = -1f;
            dark = MathF.Max(0f, Dark - (ClearRate * dt));
        }

        Dark = dark;
        if (_flickerIn >= 0f)
        {
            _flickerIn -= dt;
            if (_flickerIn < 0f)
            {
                Flash = MathF.Max(Flash, _flickerPower);
            }
        }

        Flash = MathF.Max(0f, (Flash * MathF.Exp(-7f * dt)) - (0.2f * dt));
    }

    /// <summary>Lays the shade layers over the view around (<paramref name="cx"/>, <paramref name="cy"/>) of half height
    /// <paramref name="halfHeight"/> and width <paramref name="width"/>, on the sea line <paramref name="sea"/> gives
    /// (false where it cannot be read); returns false when nothing is to be drawn (clear sky).</summary>
    public bool BuildShade(float cx, float cy, float width, float halfHeight, SeaAt sea)
    {
        float d = Dark;
        if (d <= 0.004f)
        {
            return false;
        }

        float left = cx - (1.1f * width) - 3f, right = cx + (1.1f * width) + 3f;
        float bottom = cy - (2.2f * halfHeight) - 3f, top = cy + (2.2f * halfHeight) + 3f;
        ShadeBounds = new Vector4(left, bottom, right, top);
        for (int i = 0; i < Columns; i++)
        {
            float x = left + ((right - left) * i / (Columns - 1));
            _seaY[i] = sea(x, out float y) && float.IsFinite(y) ? Math.Clamp(y, bottom, top) : bottom;
        }

        var skyLow = new Vector4(9f / 255f, 14f / 255f, 28f / 255f, Math.Clamp(0.62f * d, 0f, 1f));
        var skyHigh = skyLow with { W = Math.Clamp(d, 0f, 1f) };
        var water = new Vector4(6f / 255f, 12f / 255f, 22f / 255f, Math.Clamp(0.7f * d, 0f, 1f));
        for (int k = 0; k < Columns - 1; k++)
        {
            float x0 = left + ((right - left) * k / (Columns - 1)), x1 = left + ((right - left) * (k + 1) / (Columns - 1));
            // Corners counter-clockwise: lower left, lower right, upper right, upper left.
            Quad(_sky, k, x0, _seaY[k], x1, _seaY[k + 1], top, top, skyLow, skyHigh);
            Quad(_sea, k, x0, bottom, x1, bottom, _seaY[k + 1], _seaY[k], water, water);
        }

        return true;
    }

    public delegate bool SeaAt(float x, out float y);

    /// <summary>Draws the shade layers for this frame (made on first use under <paramref name="parent"/>); a missing
    /// shader is logged once and the sky stays plain.</summary>
    public void DrawStormShade(Transform? parent, ShaderRegistry? shaders, bool skyLayer, DivuvoCameraFraming framing, SeaAt sea)
    {
        if (!BuildShade(framing.CentreX, framing.CentreY, framing.Width, framing.Height / 2f, sea))
        {
            HideShade();
            return;
        }

        if (_skyView is null && !Make(parent, shaders))
        {
            return;
        }

        Show(_seaView!, _sea);
        if (skyLayer)
        {
            Show(_skyView!, _sky);
        }
        else
        {
            Hide(_skyView);
        }
    }

    public void Dispose()
    {
        _skyView?.Dispose();
        _seaView?.Dispose();
        _skyView = _seaView = null;
    }

    private static void Show(DivuvoPresenterObject view, ShadeVertex[] vertices)
    {
        if (view.IsDisposed)
        {
            return;
        }

        DivuvoQuadMesh.Show<ShadeVertex>(view.Mesh, vertices, Columns - 1);
        view.Mesh.Bounds = new Bounds(Vector3.Zero, new Vector3(1e6f, 1e6f, 5f));
        view.Renderer.Enabled = true;
    }

    private static void Quad(ShadeVertex[] into, int k, float x0, float y0, float x1, float y1, float y2, float y3, Vector4 low, Vector4 high)
    {
        var uv = new Vector2(0.5f, 0.5f);
        into[(4 * k) + 0] = new ShadeVertex { Position = new Vector3(x0, y0, 0f), Uv = uv, Color = low };
        into[(4 * k) + 1] = new ShadeVertex { Position = new Vector3(x1, y1, 0f), Uv = uv, Color = low };
        into[(4 * k) + 2] = new ShadeVertex { Position = new Vector3(x1, y2, 0f), Uv = uv, Color = high };
        into[(4 * k) + 3] = new ShadeVertex { Position = new Vector3(x0, y3, 0f), Uv = uv, Color = high };
    }

    private bool Make(Transform? parent, ShaderRegistry? shaders)
    {
        if (_failed || parent is null || shaders is null)
        {
            return false;
        }

        if (shaders.TryLoad(ShaderPath) is not { } shader)
        {
            _failed = true;
            Log.Warning("DIVUVO_MVP_PLANE_STORM_SHADE_UNAVAILABLE missing shader " + ShaderPath);
            return false;
        }

        _white = Texture2D.FromRgba32(1, 1, [255, 255, 255, 255], name: "Plane Storm White");
        _skyView = MakeStormLayer("Plane Storm Sky", SkySortingOrder, SkyQueueStep, shader, parent);
        _seaView = MakeStormLayer("Plane Storm Sea", SeaSortingOrder, SeaQueueStep, shader, parent);
        return true;
    }

    private DivuvoPresenterObject MakeStormLayer(string name, int order, int queueStep, Shader shader, Transform parent)
    {
        var material = new Material(shader) { Name = name + " (Runtime)", Blend = BlendMode.Alpha, RenderQueue = 3000 + queueStep };
        material.SetTexture(ShaderProperty.PropertyToID("_WorldPicture"), _white);
        Mesh mesh = DivuvoQuadMesh.Create(name, Columns - 1,
            new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 2, 0),
            new VertexAttributeDescriptor(VertexAttribute.Color, VertexAttributeFormat.Float32, 4, 0));
        var view = new DivuvoPresenterObject(name, mesh, material, order);
        view.Owner.Transform.SetParent(parent);
        return view;
    }

    private void HideShade()
    {
        Hide(_skyView);
        Hide(_seaView);
    }

    private static void Hide(DivuvoPresenterObject? view)
    {
        if (view is { IsDisposed: false } && view.Renderer.Enabled)
        {
            view.Renderer.Enabled = false;
        }
    }
}
