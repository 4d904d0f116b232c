/*
 * Wraps one native simulation session for the host. Create checks the library's build information
 * and the floor data, makes the native handle and takes a first snapshot; the instance then steps
 * the simulation and copies its state into managed buffers. Stepping does not refresh those
 * buffers: the snapshot, vertices and triangles change when ReadCoherentSnapshot is called. The
 * stepping and reading methods first call EnsureUsableForLiveCall and then pass the native result
 * to Check under the operation's name. Dispose destroys the native handle and ends the session's
 * use.
 */
using System.Diagnostics;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

/// <summary>A live session of the simulation library for the host: it proves the build contract, creates the native
/// session from the start-up data and reads back the envelope, render vertices and triangles each frame.</summary>
/// <remarks>The settings and environment controls go through <see cref="NativeSession"/>; creation, stepping and the
/// snapshot read are done here until the session's own ones are in place, at which point this class becomes a thin
/// adapter over them.</remarks>
public sealed unsafe partial class DivuvoPelwickHostSession : IDivuvoHostSession
{
    /// <summary>
    /// Incremented atomically for each session, so the first gets 1 and ids do not repeat within
    /// the process. A creation that fails later still uses up its id.
    /// </summary>
    private static long s_lastSessionId;
    private static int s_layoutChecked;

    private readonly NativeSession _native;
    private SnapshotInfo _snapshot;
    /// <summary>
    /// Both buffers grow and are never shrunk here, so they may be longer than the current data;
    /// only the first _vertexCount and _triangleCount entries are valid.
    /// </summary>
    private ShipRenderVertex[] _vertices = [];
    private uint[] _triangles = [];
    private int _vertexCount;
    /// <summary>
    /// Counts indices, not triangles.
    /// </summary>
    private long _triangleCount;
    private ulong _completedReads;
    private ulong _copiedBytes;
    private long _shipCopyTicks;

    private DivuvoPelwickHostSession(NativeSession native)
    {
        _native = native;
    }

    public ulong SessionId => _native.SessionId;

    public BuildInfo BuildInfo => _native.BuildInfo;

    public SnapshotInfo SnapshotInfo => _snapshot;

    public bool HasAsyncWork => _asyncPending;

    public bool RuntimeTransportEnabled => false;

    public EnvironmentState EnvironmentState => _native.EnvironmentState;

    public ShipRenderVertex[] RenderVertices => _vertices;

    public int RenderVertexCount => _vertexCount;

    public uint[] TriangleIndices => _triangles;

    public long TriangleIndexCount => _triangleCount;

    public DivuvoSnapshotCounters SnapshotCounters => new(_completedReads, _copiedBytes, _shipCopyTicks, 0);

    /// <summary>Creates and proves one session. Any failure releases what was made and throws.</summary>
    public static DivuvoPelwickHostSession Create(DivuvoNativeStartupData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // The exchange returns the old value, so only the first caller runs the layout check, even
        // when sessions are created concurrently.
        if (Interlocked.Exchange(ref s_layoutChecked, 1) == 0)
        {
            NativeApi.ValidateManagedLayout();
        }

        BuildInfo info = NativeSession.LoadBuildInfo();
        NativeSession.ValidateBuildInfo(info);
        // Checked before any native session exists, so a height map of the wrong size leaves
        // nothing to release.
        NativeSession.ValidateOceanFloorHeightMap(data.OceanFloorHeightMap, info.OceanFloorSampleCount);

        var native = new NativeSession((ulong)Interlocked.Increment(ref s_lastSessionId));
        native.AdoptBuildInfo(info);
        native.LoadToolCapabilities();
        try
        {
            // The handle is handed to its owner at once, so the catch below can release it if a
            // later step throws.
            native.AdoptNativeHandle(CreateHandle(native.SessionId, data));
            native.LoadSettings(requireInitialState: true);
            native.RefreshEnvironmentState();
            var session = new DivuvoPelwickHostSession(native);
            // Lets the caller use the render data and stamp of a new session without reading
            // first.
            session.ReadCoherentSnapshot();
            return session;
        }
        catch
        {
            // The destroy result is ignored here so that the first failure is the one reported.
            native.DisposeNativeHandle();
            throw;
        }
    }

    private static nint CreateHandle(ulong sessionId, DivuvoNativeStartupData data)
    {
        // Pins the arrays so the garbage collector cannot move them while the library reads the
        // pointers, which are valid only inside this block. An empty array gives a null pointer
        // with size 0.
        fixed (byte* s = data.StructuralJson, e = data.ElectricalJson, d = data.ShipDefinition, f = data.OceanFloorHeightMap)
        {
            CreateConfig config = default;
            config.StructSize = (uint)sizeof(CreateConfig);
            config.ApiVersion = 51;
            config.SessionId = sessionId;
            config.StructuralMaterialsJson = new ByteSpan { Data = (nint)s, Size = (ulong)data.StructuralJson.Length };
            config.ElectricalMaterialsJson = new ByteSpan { Data = (nint)e, Size = (ulong)data.ElectricalJson.Length };
            config.ShipDefinition = new ByteSpan { Data = (nint)d, Size = (ulong)data.ShipDefinition.Length };
            config.OceanFloorHeightMap = new ByteSpan { Data = (nint)f, Size = (ulong)data.OceanFloorHeightMap.Length };
            nint handle = 0;
            NativeSession.CheckWithoutSession("create session", qzx_create_session_from_assets(&config, &handle));
            // A success code alone is not enough; a zero handle also counts as failure.
            if (handle == 0)
            {
                throw new InvalidOperationException("Native create session returned no session");
            }

            return handle;
        }
    }

    public Result RequestSetting(SettingId settingId, double value, out SettingDescriptor descriptor) =>
        _native.RequestSetting(settingId, value, out descriptor);

    public bool TrySetEnvironmentConfig(ref EnvironmentConfig config)
    {
        // Overwrites whatever revision the caller set with the latest one known to this session.
        config.ExpectedRevision = _native.EnvironmentState.Revision;
        return _native.TrySetEnvironmentConfig(ref config);
    }

    public uint StepTicks(uint tickCount)
    {
        EnsureUsableForLiveCall();
        _native.Check("step ticks", qzx_step_ticks(_native.Handle, tickCount));
        // The requested count, not a number reported by the library; only the budgeted variant can
        // complete fewer.
        return tickCount;
    }

    public uint StepTicksBudgeted(uint tickCount, double budgetMilliseconds)
    {
        EnsureUsableForLiveCall();
        // Milliseconds to nanoseconds, kept between 1 ns and 250 ms: 4 ms gives 4,000,000, while
        // zero or a negative budget gives 1.
        double nanoseconds = Math.Clamp(budgetMilliseconds * 1e6, 1, 250e6);
        uint completed = 0;
        _native.Check("step ticks budgeted", qzx_step_ticks_budgeted(_native.Handle, tickCount, (ulong)nanoseconds, &completed));
        // At least one tick must complete when any were requested, so a caller that repeats the
        // call until done always moves forward. Zero completed is accepted only for a request of
        // zero.
        if (completed > tickCount || (tickCount > 0 && completed == 0))
        {
            throw new InvalidOperationException("Native budgeted step completed " + completed + " of " + tickCount + " ticks");
        }

        return completed;
    }

    public void StepPreparationTicks(uint tickCount, bool finish)
    {
        EnsureUsableForLiveCall();
        _native.Check("step preparation ticks", qzx_step_preparation_ticks(_native.Handle, tickCount, finish ? 1u : 0u));
    }

    public void CompleteAsyncWork(bool requestTickBoundary) => CompletePendingAsyncWork(requestTickBoundary);

    public void ReadCoherentSnapshot()
    {
        EnsureUsableForLiveCall();
        long started = Stopwatch.GetTimestamp();
        SnapshotInfo info = default;
        info.StructSize = (uint)sizeof(SnapshotInfo);
        _native.Check("get snapshot info", qzx_get_snapshot_info(_native.Handle, &info));
        // Guards against taking over the state of another session.
        if (info.Stamp.SessionId != SessionId)
        {
            throw new InvalidOperationException("Native snapshot belongs to session " + info.Stamp.SessionId + ", not " + SessionId);
        }

        // The same id goes to both copies, so vertices and triangles come from the snapshot
        // described by the info.
        ulong snapshotId = info.Stamp.SnapshotId;
        int vertexCount = NativeSession.CheckedManagedLength(info.PositionCount, "render vertices");
        // Reallocates only when too small, so frames with a stable vertex count allocate nothing.
        if (_vertices.Length < vertexCount)
        {
            _vertices = new ShipRenderVertex[vertexCount];
        }

        uint required = 0;
        fixed (ShipRenderVertex* output = _vertices)
        {
            _native.Check("copy ship render vertices",
                qzx_copy_ship_render_vertices(_native.Handle, snapshotId, output, (uint)_vertices.Length, &required));
        }

        // The count reported by the copy must equal the one in the info; otherwise the two do not
        // describe the same data.
        if (required != info.PositionCount)
        {
            throw new InvalidOperationException("Native render vertex count drifted within one snapshot");
        }

        int triangleCount = NativeSession.CheckedManagedLength(info.TriangleIndexCount, "triangle indices");
        if (_triangles.Length < triangleCount)
        {
            _triangles = new uint[triangleCount];
        }

        fixed (uint* output = _triangles)
        {
            _native.Check("copy active triangles",
                qzx_copy_active_triangles(_native.Handle, snapshotId, output, (uint)_triangles.Length, &required));
        }

        if (required != info.TriangleIndexCount)
        {
            throw new InvalidOperationException("Native triangle index count drifted within one snapshot");
        }

        // Set only after both copies passed their checks, so an exception above leaves the info,
        // counts and counters of the previous read.
        _snapshot = info;
        _vertexCount = vertexCount;
        _triangleCount = triangleCount;
        _completedReads++;
        // Counts the entries in use, not the buffer capacity.
        _copiedBytes += (ulong)(sizeof(SnapshotInfo) + vertexCount * sizeof(ShipRenderVertex) + triangleCount * sizeof(uint));
        _shipCopyTicks += Math.Max(0, Stopwatch.GetTimestamp() - started);
    }

    public FrameWorkInfo ReadFrameWorkInfo()
    {
        EnsureUsableForLiveCall();
        FrameWorkInfo info = default;
        info.StructSize = (uint)sizeof(FrameWorkInfo);
        _native.Check("get frame work info", qzx_get_frame_work_info(_native.Handle, &info));
        return info;
    }

    // The packed presentation is not drawn yet; the session keeps the library's default.
    public void SetNativePackedPresentationEnabled(bool enabled)
    {
    }

    public void Dispose()
    {
        // Unlike the cleanup in Create, a failed destroy is reported here by throwing, so callers
        // must expect Dispose to throw.
        Result result = _native.DisposeNativeHandle();
        if (result != Result.Ok)
        {
            throw new InvalidOperationException("Native destroy session returned " + result);
        }
    }
}
