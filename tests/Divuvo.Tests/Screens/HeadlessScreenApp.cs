/*
 * Builds an EngineApp that opens no window, wires an injected input source to it and runs one
 * frame in the constructor, so a test starts from an app that has already stepped.
 */
using Divuvo.Engine.Core;
using Divuvo.Engine.Input;

namespace Divuvo.Tests.Screens;

/// <summary>A headless app at a chosen window size on a fake clock, for screens built without a window.</summary>
internal sealed class HeadlessScreenApp : IDisposable
{
    public HeadlessScreenApp(int width = 1920, int height = 1080, string? resourcesFolder = null)
    {
        Input = new InjectedInputSource();
        Input.SetScreenSize(width, height);
        // A new GUID per instance gives every app its own data folder, so no test reads what
        // another one saved.
        string root = Path.Combine(Path.GetTempPath(), "divuvo-screen-tests", Guid.NewGuid().ToString("N"));
        App = new EngineApp(new EngineOptions
        {
            Headless = true,
            Clock = new ManualClock { AutoStep = 1.0 / 60.0 },
            InputSource = Input,
            DataFolder = Path.Combine(root, "data"),
            ResourcesFolder = resourcesFolder ?? Path.Combine(AppContext.BaseDirectory, "Resources"),
        });
        // Input and clock must be set before this first frame, which already uses them.
        App.RunFrame();
    }

    public EngineApp App { get; }

    public InjectedInputSource Input { get; }

    public void Dispose() => App.Dispose();
}
