/*
 * Builds an EngineApp that runs without a window, so a test decides when a frame runs, how far
 * time moves and what input arrives. The constructor makes the folder paths, clock and input
 * source first, because the app's options take them. Tests then inject input, call RunFrame on the
 * app and read the results, and Dispose ends the app before its files are removed.
 */
using Divuvo.Engine.Core;
using Divuvo.Engine.Input;

namespace Divuvo.Engine.Tests.Support;

/// <summary>A headless app on a fake clock and injected input, with its own temporary folders.</summary>
public sealed class HeadlessApp : IDisposable
{
    public HeadlessApp(double secondsPerFrame = 0.1, bool joinBackgroundWork = false)
    {
        // The fresh GUID keeps instances that run side by side out of each other's files.
        Root = Path.Combine(Path.GetTempPath(), "divuvo-engine-tests", Guid.NewGuid().ToString("N"));
        DataFolder = Path.Combine(Root, "data");
        ResourcesFolder = Path.Combine(Root, "Resources");
        // Only the resources folder is made here; the data and cache folders are just named in the
        // options.
        Directory.CreateDirectory(ResourcesFolder);
        Clock = new ManualClock { AutoStep = secondsPerFrame };
        Input = new InjectedInputSource();
        App = new EngineApp(new EngineOptions
        {
            Headless = true,
            Clock = Clock,
            InputSource = Input,
            DataFolder = DataFolder,
            ResourcesFolder = ResourcesFolder,
            CacheFolder = Path.Combine(Root, "cache"),
            JoinBackgroundWork = joinBackgroundWork,
        });
    }

    public string Root { get; }

    public string DataFolder { get; }

    public string ResourcesFolder { get; }

    public ManualClock Clock { get; }

    public InjectedInputSource Input { get; }

    public EngineApp App { get; }

    /// <summary>Writes a file under the resources folder (relative path with extension).</summary>
    public string WriteResource(string relativePath, byte[] bytes)
    {
        var full = Path.Combine(ResourcesFolder, relativePath);
        // The relative path may name subfolders, which must exist before the write.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return full;
    }

    public void Dispose()
    {
        // The app goes first, so that it is finished with its files when the folder is deleted.
        App.Dispose();
        try
        {
            // An IOException from a file still in use leaves the folder behind and does not fail
            // the test; other exceptions get through.
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}
