using Divuvo.Engine.Core;
using Divuvo.Engine.Input;
using Raylib_cs;

namespace Divuvo.Engine.Tests.Support;

/// <summary>Real windows for the UI window tests: each opens at one fixed size, unthrottled, with injected input and a
/// data folder of its own under <see cref="Folder"/>, which goes with the test unless DIVUVO_KEEP_UI_SHOTS is set.</summary>
public sealed class TestWindows : IDisposable
{
    private readonly int _width;
    private readonly int _height;
    private readonly Color _background;

    public TestWindows(string purpose, int width, int height, Color background)
    {
        Folder = Path.Combine(Path.GetTempPath(), purpose, Guid.NewGuid().ToString("N"));
        _width = width;
        _height = height;
        _background = background;
    }

    /// <summary>Where the windows keep their data and the tests their screenshots.</summary>
    public string Folder { get; }

    public EngineApp Open(string name) => Open(name, out _);

    public EngineApp Open(string name, out InjectedInputSource input)
    {
        input = new InjectedInputSource();
        input.SetScreenSize(_width, _height);
        return new EngineApp(new EngineOptions
        {
            WindowWidth = _width,
            WindowHeight = _height,
            Resizable = false,
            TargetFrameRate = 0,
            VSyncCount = 0,
            ClearColor = _background,
            InputSource = input,
            DataFolder = Path.Combine(Folder, name),
            LogFilePath = Path.Combine(Folder, name, "oskavi.log"),
        });
    }

    public void Dispose()
    {
        if (Directory.Exists(Folder) && Environment.GetEnvironmentVariable("DIVUVO_KEEP_UI_SHOTS") is null)
        {
            Directory.Delete(Folder, true);
        }
    }
}
