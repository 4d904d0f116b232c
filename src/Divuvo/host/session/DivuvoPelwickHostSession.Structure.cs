/*
 * Hands out the native session's rope and spring arrays beside the stream info, keeping no copy of
 * its own.
 */
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

public sealed partial class DivuvoPelwickHostSession : IDivuvoHostStructureSession
{
    public StructuralStreamInfo StructuralStreamInfo => _native.StructuralStreamInfo;

    public StructuralLineElement[] RopeElements => _native.RopeElements;

    public StructuralLineElement[] SpringElements => _native.SpringElements;
}
