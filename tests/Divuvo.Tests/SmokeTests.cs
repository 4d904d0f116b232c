/*
 * Checks that a PelwickNative shared library sits in the test run's base directory; any one of the
 * three platform file names is enough.
 */
namespace Divuvo.Tests;

public class SmokeTests
{
    [Fact]
    public void NativeLibraryIsPublishedBesideTheTests()
    {
        string dir = AppContext.BaseDirectory;
        bool found = File.Exists(Path.Combine(dir, "PelwickNative.so"))
            || File.Exists(Path.Combine(dir, "PelwickNative.dll"))
            || File.Exists(Path.Combine(dir, "PelwickNative.dylib"));
        Assert.True(found, "PelwickNative shared library missing from " + dir);
    }
}
