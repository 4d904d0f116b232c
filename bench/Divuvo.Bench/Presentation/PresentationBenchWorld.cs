using Divuvo.Engine.Graphics;
using Divuvo.Presentation;

namespace Divuvo.Bench.Presentation;

/// <summary>
/// The whole world presentation in the bench window, with a blank 64 × 64 exterior picture and the main camera
/// showing 60 metres of half height; everything is released together, the presentation first.
/// </summary>
internal sealed class PresentationBenchWorld : IDisposable
{
    public PresentationBenchWorld()
    {
        Window = new PresentationBenchWindow();
        Exterior = new Texture2D(64, 64, TextureFormat.RGBA32, name: "bench exterior");
        Camera = PresentationBenchWindow.CreateMainCamera(60f);
        Sprites = DivuvoGenericTextureCatalog.Load(Window.App.Resources);
        World = new DivuvoWorldPresentation(Window.Shaders, Exterior, resources: Window.App.Resources, genericTextures: Sprites);
    }

    public PresentationBenchWindow Window { get; }

    public Texture2D Exterior { get; }

    public Camera Camera { get; }

    public DivuvoWorldPresentation World { get; }

    public DivuvoGenericTextureCatalog Sprites { get; }

    public void Dispose()
    {
        World.Dispose();
        Sprites.AtlasTexture?.Dispose();
        Exterior.Dispose();
        Window.Dispose();
    }
}
