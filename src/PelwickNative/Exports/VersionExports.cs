using System.Runtime.InteropServices;
using Divuvo.Native;

namespace PelwickNative.Exports;

internal static class VersionExports
{
    [UnmanagedCallersOnly(EntryPoint = "qzx_get_abi_version")]
    public static int GetAbiVersion() => 1;
}
