using Divuvo.Engine.Logging;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

// Creation proves a session sound before its first frame; disposal releases the native session and then the lease of
// the shared effect buffers.
public sealed partial class NativeSession : IDisposable
{
    private static long sNextSessionId = DateTime.UtcNow.Ticks;

    [ThreadStatic]
    private static Func<ulong>? t_sessionIds;

    /// <summary>Where sessions made on this thread take their ids (0 for the process's own next one); null, as in the
    /// game, for ids that follow the wall clock. The world's seeds are drawn from the session's id, so a game under test
    /// numbers its sessions itself to get the same world in every run.</summary>
    internal static Func<ulong>? SessionIdsOnThisThread
    {
        get => t_sessionIds;
        set => t_sessionIds = value;
    }

    private NativeSession(ulong sessionId, NativeSessionReusableBuffers? reusableVfxBuffers)
        : this(sessionId)
    {
        InitializeVfxBuffers(reusableVfxBuffers);
    }

    /// <summary>Optional callback on every completed asynchronous batch: ticks completed and elapsed milliseconds.</summary>
    public Action<uint, double>? AsyncWorkCompleted { get; set; }

    public FishDebrisResponseInfo FishDebrisResponseInfo { get; private set; }

    /// <summary>Creates a session from its start-up data and proves it against the build contract, the catalogues, a
    /// first coherent snapshot and empty event streams; throws, leaving nothing behind, when any of it fails.</summary>
    public static NativeSession Create(byte[] structuralJson, byte[] electricalJson, byte[] shipDefinition, byte[] oceanFloorHeightMap,
        NativeSessionReusableBuffers? reusableVfxBuffers = null) =>
        Create(structuralJson, electricalJson, shipDefinition, oceanFloorHeightMap, reusableVfxBuffers, deepSnapshotValidation: false);

    /// <summary>Creation with deep snapshot validation chosen from the first read on (tests of the library use it).</summary>
    public static unsafe NativeSession Create(byte[] structuralJson, byte[] electricalJson, byte[] shipDefinition, byte[] oceanFloorHeightMap,
        NativeSessionReusableBuffers? reusableVfxBuffers, bool deepSnapshotValidation)
    {
        if (structuralJson is not { Length: > 0 } || electricalJson is not { Length: > 0 } || shipDefinition is not { Length: > 0 }
            || oceanFloorHeightMap is not { Length: > 0 })
        {
            throw new ArgumentException("Native data blobs must be non-empty");
        }

        ValidateManagedLayout();
        uint version = qzx_get_api_version();
        if (version != 51)
        {
            throw new InvalidOperationException(string.Format(Inv, "Native API mismatch: expected {0}, got {1}", 51, version));
        }

        ulong sessionId = t_sessionIds?.Invoke() ?? 0;
        while (sessionId == 0)
        {
            sessionId = (ulong)Interlocked.Increment(ref sNextSessionId);
        }

        var session = new NativeSession(sessionId, reusableVfxBuffers) { _deepSnapshotValidationEnabled = deepSnapshotValidation };
        try
        {
            session.BuildInfo = LoadBuildInfo();
            session.LoadToolCapabilities();
            ValidateOceanFloorHeightMap(oceanFloorHeightMap, session.BuildInfo.OceanFloorSampleCount);
            session.CreateNativeSession(structuralJson, electricalJson, shipDefinition, oceanFloorHeightMap);
            session.RefreshSchedulerInfo(requireLegacyFallback: true);
            session.LoadSettingsAtCreation();
            session.LoadElectricalDescriptorsAtCreation();
            session.ReadCoherentSnapshot();
            session.ReadFishDebrisResponseInfo();
            session.ValidateEmptyEventStreams();
            return session;
        }
        catch
        {
            session.Dispose();
            throw;
        }
    }

    partial void LoadSettingsAtCreation();

    partial void LoadElectricalDescriptorsAtCreation();

    private unsafe void CreateNativeSession(byte[] structuralJson, byte[] electricalJson, byte[] shipDefinition, byte[] oceanFloorHeightMap)
    {
        fixed (byte* s = structuralJson, e = electricalJson, d = shipDefinition, f = oceanFloorHeightMap)
        fixed (nint* handle = &_handle)
        {
            CreateConfig config = default;
            config.StructSize = 128;
            config.ApiVersion = 51;
            config.SessionId = SessionId;
            config.StructuralMaterialsJson = new ByteSpan { Data = (nint)s, Size = (ulong)structuralJson.Length };
            config.ElectricalMaterialsJson = new ByteSpan { Data = (nint)e, Size = (ulong)electricalJson.Length };
            config.ShipDefinition = new ByteSpan { Data = (nint)d, Size = (ulong)shipDefinition.Length };
            config.OceanFloorHeightMap = new ByteSpan { Data = (nint)f, Size = (ulong)oceanFloorHeightMap.Length };
            Result result = qzx_create_session_from_assets(&config, handle);
            if (result != Result.Ok)
            {
                throw MakeException("create session", result, 0);
            }
        }
    }

    internal unsafe void ReadFishDebrisResponseInfo()
    {
        if (HasPublishedReader)
        {
            RequirePublishedAuxiliaryCache();
            return;
        }

        EnsureUsable(allowPendingWork: false);
        FishDebrisResponseInfo info = default;
        info.StructSize = 64;
        Check("get fish debris response info", qzx_get_fish_debris_response_info(_handle, &info));
        ValidateFishDebrisResponseInfo(info, SnapshotInfo.Stamp);
        FishDebrisResponseInfo = info;
    }

    internal static void ValidateFishDebrisResponseInfo(in FishDebrisResponseInfo info, in StateStamp stamp)
    {
        if (info.StructSize != 64 || info.SchemaVersion != 1 || info.Reserved != 0 || info.Enabled > 1 || info.TrackedFragmentCount > 4
            || info.LastInterestedFishCount > 128 || !StampsEqual(info.Stamp, stamp))
        {
            throw new InvalidOperationException("Native fish-debris response state is incoherent");
        }
    }

    /// <summary>Releases the native session on the owner thread, then the lease of the shared effect buffers. A failed
    /// destroy is logged, and the lease is returned all the same: the library writes into those arrays only during the
    /// session's own copy calls, which have ended, and keeping the lease would refuse every later session. A second
    /// call does nothing.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        if ((_handle != 0 || _reusableVfxBuffers is not null) && Environment.CurrentManagedThreadId != _ownerThreadId)
        {
            throw new InvalidOperationException(
                "Native session disposal was requested from a non-owner thread; owner-thread cleanup is required to release the process lease");
        }

        RequireNoRuntimeTransportBeforeDispose();
        if (HasAsyncWork && !_asyncWorkIsPreparation && _handle != 0)
        {
            Result boundary = qzx_request_async_tick_boundary(_handle);
            if (boundary != Result.Ok)
            {
                Log.Error(string.Format(Inv, "Native async dispose boundary returned {0}", boundary));
            }
        }

        DisposePublishedSnapshotReaderBeforeDispose();
        AsyncWorkCompleted = null;
        _disposed = true;
        if (_handle != 0)
        {
            nint handle = _handle;
            _handle = 0;
            Result destroyed = qzx_destroy_session(handle);
            if (destroyed != Result.Ok)
            {
                Log.Error(string.Format(Inv, "Native session destroy returned {0}", destroyed));
            }
        }

        ReleaseReusableVfxBuffersAfterNativeDestroy();
    }

    partial void RequireNoRuntimeTransportBeforeDispose();

    partial void DisposePublishedSnapshotReaderBeforeDispose();
}
