using Microsoft.Win32.SafeHandles;

namespace Divuvo.Shipyard.Store;

/// <summary>Opens a file of the yard's folder for reading only when it is a regular file, never blocking on a pipe
/// (see <see cref="Divuvo.Engine.Storage.RegularFile"/>).</summary>
internal static class ShipyardFileOpen
{
    /// <summary>A handle on a regular file, or none when nothing is there; an <see cref="InvalidDataException"/> names
    /// what else is there.</summary>
    public static SafeFileHandle? OpenRegular(string path) => Divuvo.Engine.Storage.RegularFile.OpenRegular(path);
}
