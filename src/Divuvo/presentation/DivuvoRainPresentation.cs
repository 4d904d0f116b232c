using System.Numerics;
using Divuvo.Engine.Graphics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// The storm's rain: one screen-covering quad whose shader draws falling streaks, as dense as the storm's
/// downpour and slanted by its wind, in front of everything. Off while no rain falls.
/// </summary>
public sealed class DivuvoRainPresentation : IDisposable
{
    public const string ShaderPath = "Shaders/Pelwick/PelwickRain";
    public const int SortingOrder = DivuvoWorldRenderProfile.RainSortingOrder;

    /// <summary>Downpour below this draws nothing.</summary>
    public const float MinimumDownpour = 0.01f;

    private static readonly int s_rain = ShaderProperty.PropertyToID("_Rain");
    private readonly DivuvoPresenterObject _view;

    public DivuvoRainPresentation(ShaderRegistry shaders)
    {
        ArgumentNullException.ThrowIfNull(shaders);
        Material = new Material(shaders.Load(ShaderPath)) { Name = "Rain", Blend = BlendMode.Alpha };
        Mesh mesh = DivuvoQuadMesh.CreateScreenQuad("Rain");
        mesh.Bounds = new Bounds(Vector3.Zero, new Vector3(100000f));
        _view = new DivuvoPresenterObject("Rain", mesh, Material, SortingOrder, RenderSpace.Clip);
    }

    public Material Material { get; }

    public MeshRenderer Renderer => _view.Renderer;

    /// <summary>Downpour of the last update, 0 … 1.</summary>
    public float Downpour { get; private set; }

    /// <summary>Shows the rain of <paramref name="storm"/> at <paramref name="clockSeconds"/>.</summary>
    public void Update(in StormRenderState storm, float clockSeconds)
    {
        ObjectDisposedException.ThrowIf(_view.IsDisposed, this);
        float downpour = float.IsFinite(storm.Downpour) ? Math.Clamp(storm.Downpour, 0f, 1f) : 0f;
        Downpour = downpour;
        bool raining = downpour >= MinimumDownpour;
        Renderer.Enabled = raining;
        if (raining)
        {
            float wind = float.IsFinite(storm.WindSpeed) ? Math.Clamp(storm.WindSpeed / 30f, 0f, 1f) : 0f;
            float clock = float.IsFinite(clockSeconds) ? clockSeconds % 3600f : 0f;
            Material.SetVector(s_rain, new Vector4(downpour, wind, clock, 0f));
        }
    }

    public void Dispose() => _view.Dispose();
}
