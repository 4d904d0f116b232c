using System.Text;
using PelwickNative.Catalogues;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

/// <summary>Version, build information, tool capabilities and the last-error text: the calls that need no session.</summary>
internal static unsafe class VersionExports
{
    public static uint GetApiVersion() => BuildIdentity.ApiVersion;

    public static Result GetBuildInfo(BuildInfo* info)
    {
        BuildIdentity.Fill(info);
        return Result.Ok;
    }

    public static uint GetToolCapabilityCount() => ToolCapabilityCatalog.Count;

    public static Result CopyToolCapabilities(ToolCapability* output, uint capacity, uint* required)
    {
        ToolCapability[] catalogue = ToolCapabilityCatalog.Create(BuildIdentity.WorldSpanX);
        *required = (uint)catalogue.Length;
        if (output == null)
        {
            return Result.Ok;
        }

        if (capacity < (uint)catalogue.Length)
        {
            return LastError.SetGlobal(Result.BufferTooSmall,
                nameof(NativeExports.qzx_copy_tool_capabilities) + ": capacity " + capacity + " is below the catalogue's " + catalogue.Length + " records");
        }

        catalogue.AsSpan().CopyTo(new Span<ToolCapability>(output, catalogue.Length));
        return Result.Ok;
    }

    /// <summary>The text of the last failure: the session's own for a known session handle, else the library's.
    /// A size query answers BufferTooSmall with the byte count including the closing NUL.</summary>
    public static Result GetLastError(nint session, byte* output, uint capacity, uint* required)
    {
        if (required == null)
        {
            return LastError.SetGlobal(Result.InvalidArgument, nameof(NativeExports.qzx_get_last_error) + ": required is null");
        }

        string text = session != 0 && SessionHandles.TryGet(session, out ExportSession? state)
            ? state.ReadLastError()
            : LastError.ReadGlobal();
        if (text.Length == 0)
        {
            *required = 0;
            return Result.Ok;
        }

        byte[] bytes = Encoding.UTF8.GetBytes(text);
        int length = Math.Min(bytes.Length, LastError.MaxTextBytes);
        *required = (uint)(length + 1);
        if (output == null || capacity < (uint)(length + 1))
        {
            return Result.BufferTooSmall;
        }

        bytes.AsSpan(0, length).CopyTo(new Span<byte>(output, length));
        output[length] = 0;
        return Result.Ok;
    }
}
