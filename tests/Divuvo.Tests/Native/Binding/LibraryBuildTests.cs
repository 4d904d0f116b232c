using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Native.Library;

/// <summary>The published builds of the simulation library: the game loads the widest one the processor runs and
/// says which. (That both step the same world bit for bit is checked by the tick run of the benchmarks, one build per
/// process: two NativeAOT runtimes in one process share its signal handlers, which is no place for a test.)</summary>
[Collection(Sessions.NativeLibraryCollection.Name)]
public sealed class LibraryBuildTests
{
    private static string LibraryPath(string name) => Path.Combine(AppContext.BaseDirectory, name + ".so");

    [Fact]
    public void TheGameLoadsTheWidestBuildAndNamesItsVectorWidth()
    {
        Assert.Equal(51u, qzx_get_api_version());

        bool x64Linux = OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture == Architecture.X64;
        if (x64Linux)
        {
            Assert.True(File.Exists(LibraryPath(WideLibraryName)), "the AVX2 build is published beside the baseline build");
            Assert.True(File.Exists(LibraryPath(WidestLibraryName)), "the AVX-512 build is published beside the baseline build");
        }

        if (x64Linux && ProcessorRunsAvx512)
        {
            Assert.Equal("avx512", LoadedVariant);
            // The AVX-512 build keeps the AVX2 build's vectors: wider ones were slower.
            Assert.Equal(256, LoadedVectorBits);
        }
        else if (x64Linux && ProcessorRunsAvx2)
        {
            Assert.Equal("avx2", LoadedVariant);
            Assert.Equal(256, LoadedVectorBits);
        }
        else
        {
            Assert.Equal("baseline", LoadedVariant);
            Assert.True(LoadedVectorBits >= 128, "vectors are accelerated in the baseline build: " + LoadedVectorBits);
        }
    }
}
