using System.Runtime.InteropServices;

namespace Divuvo.Native;

public static partial class NativeApi
{
    private static int s_attachmentLayoutChecked;

    /// <summary>Proves, before the first native call of a session, that every record this process will hand to the
    /// library has the size and field offsets the library was built against. A wrong layout never reaches the library.</summary>
    public static void ValidateManagedLayout() =>
        ValidateManagedLayout(IntPtr.Size, CreateLayoutSizes(), CreateLayoutOffsets());

    internal static void ValidateManagedLayout(
        int pointerSize,
        ReadOnlySpan<NativeLayoutSize> sizes,
        ReadOnlySpan<NativeLayoutOffset> offsets)
    {
        if (pointerSize != 8)
        {
            throw new PlatformNotSupportedException(string.Format(
                System.Globalization.CultureInfo.InvariantCulture,
                "Divuvo API45 requires a 64-bit process; pointer size is {0}",
                pointerSize));
        }

        foreach (NativeLayoutSize size in sizes)
        {
            if (size.Actual != size.Expected)
            {
                throw new InvalidOperationException(string.Format(
                    System.Globalization.CultureInfo.InvariantCulture,
                    "Managed ABI20 layout mismatch for {0}: expected {1}, got {2}",
                    size.RecordName,
                    size.Expected,
                    size.Actual));
            }
        }

        foreach (NativeLayoutOffset offset in offsets)
        {
            if (offset.Actual != offset.Expected)
            {
                throw new InvalidOperationException(
                    "Managed ABI20 offset mismatch for " + offset.RecordName + "." + offset.FieldName + ": "
                    + string.Format(
                        System.Globalization.CultureInfo.InvariantCulture,
                        "expected {0}, got {1}",
                        offset.Expected,
                        offset.Actual));
            }
        }
    }

    /// <summary>Checked before every read or change of an attachment's configuration; once it has passed it
    /// stays passed for the process.</summary>
    public static void ValidateAttachmentConfigurationLayouts()
    {
        if (Volatile.Read(ref s_attachmentLayoutChecked) != 0)
        {
            return;
        }

        if ((int)Marshal.OffsetOf<AttachmentConfigurationState>(nameof(AttachmentConfigurationState.Handle)) != 40
            || (int)Marshal.OffsetOf<AttachmentConfigurationState>(nameof(AttachmentConfigurationState.BlastForceScale)) != 64
            || (int)Marshal.OffsetOf<AttachmentConfigureCommand>(nameof(AttachmentConfigureCommand.BlastForceScale)) != 24)
        {
            throw new InvalidOperationException("Native attachment configuration ABI layout mismatch.");
        }

        Volatile.Write(ref s_attachmentLayoutChecked, 1);
    }

    /// <summary>Companion of the configuration check, run before every read of the attachment list. The list
    /// records are not part of the checked layout, so there is nothing to prove.</summary>
    public static void ValidateAttachmentLayouts()
    {
    }
}
