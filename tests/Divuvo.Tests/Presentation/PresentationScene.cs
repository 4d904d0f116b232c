using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.Presentation;

namespace Divuvo.Tests.Presentation;

/// <summary>A window with the render pipeline, the game's shaders, an orthographic camera and the world presentation
/// over a ship's exterior picture, for tests that draw a session and look at the picture.</summary>
internal sealed class PresentationScene : IDisposable
{
    public const int Width = 480;
    public const int Height = 360;

    private readonly string _root = Path.Combine(Path.GetTempPath(), "divuvo-presentation-tests", Guid.NewGuid().ToString("N"));
    private readonly RenderPipeline _pipeline;
    private readonly ShaderRegistry _shaders;
    private readonly Texture2D _exterior;

    private readonly Divuvo.Presentation.Effects.DivuvoEffectTextureSet? _effectTextures;

    /// <param name="effects">Load the damage effects' pictures, so the world draws debris, flames, fireballs, sparkles and bubbles.</param>
    /// <param name="gpuEffects">Draw smoke, flames and fireballs from float data textures, smoke and fireballs through the
    /// half-resolution pass before the camera draws, as the game does.</param>
    /// <param name="renderProfile">The profile the world draws with; the plain default when none is given.</param>
    public PresentationScene(byte[] exteriorPng, Vector2 cameraCentre, float orthographicSize, bool effects = false, bool gpuEffects = false,
        DivuvoWorldRenderProfile? renderProfile = null)
    {
        App = new EngineApp(new EngineOptions
        {
            WindowWidth = Width,
            WindowHeight = Height,
            Resizable = false,
            TargetFrameRate = 0,
            DataFolder = Path.Combine(_root, "data"),
            ResourcesFolder = Path.Combine(AppContext.BaseDirectory, "Resources"),
        });
        _pipeline = new RenderPipeline(App);
        _shaders = new ShaderRegistry(ShaderRegistry.ResourceSource(App.Resources));
        _exterior = Texture2D.LoadPng(exteriorPng, "exterior");
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.LocalPosition = new Vector3(cameraCentre, -10f);
        Camera = go.AddComponent<Camera>();
        Camera.OrthographicSize = orthographicSize;
        Camera.BackgroundColor = new Color(1f, 0f, 1f, 1f);
        _effectTextures = effects ? Divuvo.Presentation.Effects.DivuvoEffectTextureSet.LoadSourceTextures(App.Resources) : null;
        World = new DivuvoWorldPresentation(_shaders, _exterior, resources: App.Resources, effectTextures: _effectTextures,
            gpuSmoke: gpuEffects, gpuFlames: gpuEffects, gpuExplosions: gpuEffects, renderProfile: renderProfile);
        _skyHook = new SkyHook(this);
        _pipeline.AddBeforeCameraPass(_skyHook);
        if (gpuEffects)
        {
            HalfResEffects = new DivuvoHalfResEffects(_shaders, null, 0);
            _halfResHook = new HalfResHook(this);
            _pipeline.AddBeforeCameraPass(_halfResHook);
        }
    }

    private readonly HalfResHook? _halfResHook;
    private readonly SkyHook _skyHook;

    // As the game does before its camera draws: the profile's sky ramp laid on the sea line of the camera.
    private sealed class SkyHook(PresentationScene scene) : IBeforeCameraPass
    {
        public void OnBeforeCameraPass(Camera camera) => DivuvoStormPresentation.ApplySkyGradient(scene.World.Sky.Material, scene.World.RenderProfile,
            DivuvoStormPresentation.ComputeSkyHorizonNdcY(camera.Transform.Position.Y, camera.OrthographicSize));
    }

    /// <summary>The half-resolution pass of a scene with GPU effects.</summary>
    public DivuvoHalfResEffects? HalfResEffects { get; }

    private sealed class HalfResHook(PresentationScene scene) : IBeforeCameraPass
    {
        public void OnBeforeCameraPass(Camera camera) => scene.HalfResEffects!.Render(camera, scene.World.GpuSmoke, scene.World.GpuExplosions);
    }

    public EngineApp App { get; }

    public Camera Camera { get; }

    /// <summary>The game's shaders, as the window loaded them.</summary>
    public ShaderRegistry Shaders => _shaders;

    public DivuvoWorldPresentation World { get; }

    public CpuImage Render()
    {
        CpuImage? shot = null;
        void Capture() => shot = Screenshot.CaptureScreen();
        App.FrameDrawn += Capture;
        try
        {
            App.RunFrame();
        }
        finally
        {
            App.FrameDrawn -= Capture;
        }
        Assert.NotNull(shot);
        return shot!;
    }

    /// <summary>The pixel a world point lands on.</summary>
    public Color32 At(CpuImage image, float x, float y)
    {
        Vector3 p = Camera.WorldToScreenPoint(new Vector3(x, y, 0f));
        return image.GetPixel(Math.Clamp((int)p.X, 0, image.Width - 1), Math.Clamp(image.Height - 1 - (int)p.Y, 0, image.Height - 1));
    }

    public bool OnScreen(float x, float y)
    {
        Vector3 p = Camera.WorldToScreenPoint(new Vector3(x, y, 0f));
        return p.X >= 1 && p.Y >= 1 && p.X < Width - 1 && p.Y < Height - 1;
    }

    /// <summary>Keeps a picture for a person to look at, beside the test output.</summary>
    public static string Keep(CpuImage image, string name)
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "presentation-shots");
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, name + ".png");
        image.SavePng(path);
        return path;
    }

    public void Dispose()
    {
        if (_halfResHook is not null)
        {
            _pipeline.RemoveBeforeCameraPass(_halfResHook);
        }
        _pipeline.RemoveBeforeCameraPass(_skyHook);

        HalfResEffects?.Dispose();
        World.Dispose();
        _effectTextures?.Dispose();
        _exterior.Dispose();
        _shaders.Dispose();
        _pipeline.Dispose();
        App.Dispose();
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
        }
    }
}
