/*
 * Gives each test a root with a random name under the system's temporary path, so tests cannot
 * meet on disk. The yard folder inside is left for the first save to make.
 */
namespace Divuvo.Tests.Shipyard.Store;

/// <summary>A data folder of its own for one test, deleted afterwards.</summary>
internal sealed class YardFolder : IDisposable
{
    public YardFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "oskavi-yard-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public string Yard => Path.Combine(Root, "shipyard");

    /// <summary>
    /// Sorted by ordinal, so tests can compare whole lists.
    /// </summary>
    public string[] Files() => Directory.Exists(Yard) ? Directory.GetFiles(Yard).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray() : [];

    public void Dispose()
    {
        // A file still held open must not fail the test.
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
