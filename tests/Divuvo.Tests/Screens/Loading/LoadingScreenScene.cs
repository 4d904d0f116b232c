/*
 * Builds a headless engine app with injected input and a manual clock, then puts one loading
 * screen under a fresh host object. The constructor runs one app frame before it takes the active
 * scene and its UI context. After that, Run steps the screen directly and leaves the app's own
 * frames alone, so a test decides exactly how much time the screen sees.
 */
using Divuvo.Engine.Core;
using Divuvo.Engine.Input;
using Divuvo.Engine.Resources;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Screens.Loading;

namespace Divuvo.Tests.Screens.Loading;

/// <summary>A fresh scene without a window holding one loading screen over the game's own art, at a chosen window
/// size in pixels.</summary>
internal sealed class LoadingScreenScene : IDisposable
{
    public LoadingScreenScene(int width = 1700, int height = 887, string? resourcesFolder = null)
    {
        // A unique root gives each scene its own data folder.
        Root = Path.Combine(Path.GetTempPath(), "divuvo-loading-tests", Guid.NewGuid().ToString("N"));
        var input = new InjectedInputSource();
        input.SetScreenSize(width, height);
        App = new EngineApp(new EngineOptions
        {
            Headless = true,
            Clock = new ManualClock { AutoStep = 1.0 / 60.0 },
            InputSource = input,
            DataFolder = Path.Combine(Root, "data"),
            ResourcesFolder = resourcesFolder ?? Path.Combine(AppContext.BaseDirectory, "Resources"),
        });
        App.RunFrame();
        Scene = SceneGraph.Active;
        Context = UiContext.For(Scene);
        Owner = new GameObject("Host");
        Resources = App.Resources;
        try
        {
            Screen = new DivuvoLoadingScreen(Owner.Transform, Resources);
        }
        catch
        {
            // When the screen's constructor throws, the caller gets no object to dispose, so the
            // app is shut down here before the error goes on.
            App.Dispose();
            throw;
        }
    }

    public string Root { get; }

    public EngineApp App { get; }

    public SceneGraph Scene { get; }

    public UiContext Context { get; }

    public GameObject Owner { get; }

    public ResourceStore Resources { get; }

    public DivuvoLoadingScreen Screen { get; }

    /// <summary>Runs <paramref name="frames"/> updates of <paramref name="dt"/> seconds each.</summary>
    public void Run(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++)
        {
            Screen.Update(dt);
        }
    }

    public void Dispose()
    {
        // The screen goes first, while the app that holds its scene is still running.
        Screen.Dispose();
        App.Dispose();
    }
}
