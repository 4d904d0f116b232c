using Divuvo.Framing;

namespace Divuvo.Presentation;

/// <summary>
/// What the sea meshes were last built for, and the rule that says when they must be built again. The meshes are
/// laid out from the native ocean slices of one snapshot for the union of the library's coverage and the camera's
/// rectangle, with a crest band a few pixels thick, so they stay right for as long as the coverage, the camera
/// rectangle, the pixel height, the session, the snapshot whose slices they carry and the sea's draw detail and mode
/// stay exactly the same. A frame that changes none of them costs these comparisons and nothing else.
/// </summary>
public sealed class DivuvoOceanCoverage
{
    private bool _hasOceanCoverageRect;
    private DivuvoVisibleWorldRect _oceanCoverageRect;
    private DivuvoVisibleWorldRect _oceanCoverageCameraRect;
    private int _oceanCoveragePixelHeight;
    private ulong _oceanCoverageSessionId;
    private ulong _oceanCoverageSnapshotId;
    private DivuvoOceanRenderDetail _oceanCoverageDetail;
    private DivuvoOceanRenderMode _oceanCoverageMode;
    private int _oceanDetailedSliceCount;

    /// <summary>Whether a build was remembered since the last <see cref="Forget"/>.</summary>
    public bool HasCoverage => _hasOceanCoverageRect;

    /// <summary>Slices the remembered build drew.</summary>
    public int DetailedSliceCount => _oceanDetailedSliceCount;

    /// <summary>True when the remembered build was made for exactly these inputs. <paramref name="coverage"/> is the
    /// snapshot's visible world, <paramref name="camera"/> the camera's own rectangle, <paramref name="snapshotId"/>
    /// the snapshot whose slices would be drawn.</summary>
    public bool IsCurrent(in DivuvoVisibleWorldRect coverage, in DivuvoVisibleWorldRect camera, int pixelHeight, ulong sessionId, ulong snapshotId,
        DivuvoOceanRenderDetail detail, DivuvoOceanRenderMode mode) =>
        _hasOceanCoverageRect && coverage == _oceanCoverageRect && camera == _oceanCoverageCameraRect && pixelHeight == _oceanCoveragePixelHeight
        && sessionId == _oceanCoverageSessionId && snapshotId == _oceanCoverageSnapshotId && detail == _oceanCoverageDetail
        && mode == _oceanCoverageMode;

    /// <summary>Remembers the inputs of a build just made.</summary>
    public void Remember(int sliceCount, in DivuvoVisibleWorldRect coverage, in DivuvoVisibleWorldRect camera, int pixelHeight, ulong sessionId,
        ulong snapshotId, DivuvoOceanRenderDetail detail, DivuvoOceanRenderMode mode)
    {
        _oceanDetailedSliceCount = sliceCount;
        _oceanCoverageRect = coverage;
        _oceanCoverageCameraRect = camera;
        _oceanCoveragePixelHeight = pixelHeight;
        _oceanCoverageSessionId = sessionId;
        _oceanCoverageSnapshotId = snapshotId;
        _oceanCoverageDetail = detail;
        _oceanCoverageMode = mode;
        _hasOceanCoverageRect = true;
    }

    /// <summary>The next refresh builds whatever it is given (the world moved under the meshes).</summary>
    public void Forget() => _hasOceanCoverageRect = false;
}
