using static Divuvo.Native.NativeApi;

namespace Divuvo.Features;

/// <summary>A host session that also exposes the structural streams of its last coherent snapshot.</summary>
public interface IDivuvoHostStructureSession
{
    StructuralStreamInfo StructuralStreamInfo { get; }

    /// <summary>Rope lines; the first <see cref="StructuralStreamInfo"/>.RopeCount are valid.</summary>
    StructuralLineElement[] RopeElements { get; }

    /// <summary>Spring lines; the first <see cref="StructuralStreamInfo"/>.SpringCount are valid.</summary>
    StructuralLineElement[] SpringElements { get; }
}
