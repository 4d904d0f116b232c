using System.Reflection;
using System.Runtime.InteropServices;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Native;

/// <summary>Each entry point's name is written once, as the name of the method that binds it (game) or that it runs
/// (library). These catch a binding method whose name is not an export, and a refusal that names the wrong entry.</summary>
public unsafe class NativeExportNameTests
{
    private const nint UnknownHandle = 0x7777_0000;

    [Fact]
    public void EveryBindingOfTheGameIsAnExportOfTheShippedLibrary()
    {
        qzx_get_api_version();
        Assert.True(NativeLibrary.TryLoad(LoadedVariant == "avx2" ? WideLibraryName : LibraryName, typeof(NativeApi).Assembly,
            DllImportSearchPath.AssemblyDirectory, out nint library));
        string[] bindings = typeof(NativeApi).GetMethods(BindingFlags.Public | BindingFlags.Static)
            .Select(method => method.Name).Where(name => name.StartsWith("qzx_", StringComparison.Ordinal)).ToArray();

        string[] missing = bindings.Where(name => !NativeLibrary.TryGetExport(library, name, out _)).ToArray();

        Assert.True(bindings.Length > 100, "found only " + bindings.Length + " bindings");
        Assert.True(missing.Length == 0, "not exported: " + string.Join(", ", missing));
    }

    private static readonly Dictionary<string, (bool SessionText, Func<nint, Result> Call)> s_refusals = new()
    {
        ["qzx_get_build_info"] = (false, _ => qzx_get_build_info(null)),
        ["qzx_step_ticks"] = (false, _ => qzx_step_ticks(UnknownHandle, 1)),
        ["qzx_submit_tool_command"] = (true, h => qzx_submit_tool_command(h, null)),
        ["qzx_copy_positions"] = (true, h =>
        {
            uint required;
            return qzx_copy_positions(h, 1, null, 5, &required);
        }),
        ["qzx_get_runtime_transport_status"] = (false, _ =>
        {
            RuntimeTransportStatus status = new() { StructSize = (uint)sizeof(RuntimeTransportStatus) };
            return qzx_get_runtime_transport_status(UnknownHandle, &status);
        }),
    };

    public static TheoryData<string> RefusingEntries() => new(s_refusals.Keys);

    [Theory]
    [MemberData(nameof(RefusingEntries))]
    public void ARefusalTextNamesTheEntryThatRefused(string entry)
    {
        using var library = new NativeLibrarySession();
        (bool sessionText, Func<nint, Result> call) = s_refusals[entry];

        Assert.NotEqual(Result.Ok, call(library.Handle));

        Assert.StartsWith(entry + ": ", NativeSession.ReadLastError(sessionText ? library.Handle : 0));
    }
}
