using System.Reflection;
using System.Runtime.InteropServices;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Native;

/// <summary>Each entry point's name is written once, as the name of the method that binds it (game) or that it runs
/// (library). These catch a binding method whose name is not an export, and a refusal that names the wrong entry.</summary>
public unsafe class NativeExportNameTests
{
    [Fact]
    public void EveryBindingOfTheGameIsAnExportOfTheShippedLibrary()
    {
        qzx_get_api_version();
        Assert.True(NativeLibrary.TryLoad(LoadedVariant switch { "avx512" => WidestLibraryName, "avx2" => WideLibraryName, _ => LibraryName }, typeof(NativeApi).Assembly,
            DllImportSearchPath.AssemblyDirectory, out nint library));
        string[] bindings = typeof(NativeApi).GetMethods(BindingFlags.Public | BindingFlags.Static)
            .Select(method => method.Name).Where(name => name.StartsWith("qzx_", StringComparison.Ordinal)).ToArray();

        string[] missing = bindings.Where(name => !NativeLibrary.TryGetExport(library, name, out _)).ToArray();

        Assert.True(bindings.Length > 100, "found only " + bindings.Length + " bindings");
        Assert.True(missing.Length == 0, "not exported: " + string.Join(", ", missing));
    }

    // Session texts only: the library-wide text is shared by every test running at the same time.
    private static readonly Dictionary<string, Func<nint, Result>> s_refusals = new()
    {
        ["qzx_submit_tool_command"] = h => qzx_submit_tool_command(h, null),
        ["qzx_copy_positions"] = h =>
        {
            uint required;
            return qzx_copy_positions(h, 1, null, 5, &required);
        },
        ["qzx_create_runtime_transport"] = h =>
        {
            nint transport;
            return qzx_create_runtime_transport(h, null, &transport);
        },
        ["qzx_create_published_ship_reader"] = h =>
        {
            PublishedReaderConfig config = new() { StructSize = 3 };
            nint reader;
            return qzx_create_published_ship_reader(h, &config, &reader);
        },
    };

    public static TheoryData<string> RefusingEntries() => new(s_refusals.Keys);

    [Theory]
    [MemberData(nameof(RefusingEntries))]
    public void ARefusalTextNamesTheEntryThatRefused(string entry)
    {
        using var library = new NativeLibrarySession();

        Assert.NotEqual(Result.Ok, s_refusals[entry](library.Handle));

        Assert.StartsWith(entry + ": ", NativeSession.ReadLastError(library.Handle));
    }
}
