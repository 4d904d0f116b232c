using System.Runtime.InteropServices;

namespace Divuvo.Native;

public static partial class NativeApi
{
    /// <summary>The name the platform's shared-library lookup finds the simulation library under.</summary>
    public const string LibraryName = "PelwickNative";

    private static nint s_library;

    /// <summary>Resolves one export by name into its slot on first use. A failed lookup stores nothing, so the
    /// next call of that function looks again; the loader's error names the library or the function.</summary>
    internal static nint Bind(ref nint slot, string exportName)
    {
        nint address = Volatile.Read(ref slot);
        if (address != 0)
        {
            return address;
        }

        if (!NativeLibrary.TryGetExport(LoadLibrary(), exportName, out address) || address == 0)
        {
            throw new EntryPointNotFoundException(
                $"Unable to find an entry point named '{exportName}' in shared library '{LibraryName}'.");
        }

        Volatile.Write(ref slot, address);
        return address;
    }

    private static nint LoadLibrary()
    {
        nint library = Volatile.Read(ref s_library);
        if (library != 0)
        {
            return library;
        }

        // The game's own folder first (the build copies the library beside the assemblies), then the
        // platform's default search path.
        if (!NativeLibrary.TryLoad(LibraryName, typeof(NativeApi).Assembly, DllImportSearchPath.AssemblyDirectory, out library)
            && !NativeLibrary.TryLoad(LibraryName, typeof(NativeApi).Assembly, null, out library))
        {
            throw new DllNotFoundException($"Unable to load shared library '{LibraryName}' or one of its dependencies.");
        }

        Volatile.Write(ref s_library, library);
        return library;
    }
}
