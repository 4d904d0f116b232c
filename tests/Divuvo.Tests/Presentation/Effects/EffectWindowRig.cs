/*
 * Opens a 64 by 64 engine window and loads the shaders and effect pictures from the Resources
 * folder beside the test binaries, all through the one app, so that a test can build effect passes
 * on them and drop everything with a single using.
 */
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Presentation.Effects;

namespace Divuvo.Tests.Presentation.Effects;

/// <summary>A small window with the game's shaders and effect pictures, for the effect passes' window tests.</summary>
internal sealed class EffectWindowRig : IDisposable
{
    public EffectWindowRig()
    {
        App = new EngineApp(new EngineOptions
        {
            WindowWidth = 64, WindowHeight = 64, Resizable = false, TargetFrameRate = 0,
            ResourcesFolder = Path.Combine(AppContext.BaseDirectory, "Resources"),
        });
        Shaders = new ShaderRegistry(ShaderRegistry.ResourceSource(App.Resources));
        Textures = DivuvoEffectTextureSet.LoadSourceTextures(App.Resources);
    }

    public EngineApp App { get; }

    public ShaderRegistry Shaders { get; }

    public DivuvoEffectTextureSet Textures { get; }

    public void Dispose()
    {
        // Goes in the reverse order of the constructor: the pictures and shaders were loaded
        // through the app, so the app goes last.
        Textures.Dispose();
        Shaders.Dispose();
        App.Dispose();
    }
}
