/*
 * Sets up a live session for tests: the record layout is checked first, then the managed session
 * receives its build information and tool catalogue, and last the native handle. From then on the
 * session owns the handle, and Dispose releases it through the session.
 */
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Native;

/// <summary>A session of the published library with the catalogues loaded the way creation loads them, for tests
/// that go through the real shared library. The start-up data is minimal but well formed.</summary>
internal sealed unsafe class NativeLibrarySession : IDisposable
{
    /// <summary>
    /// Interlocked.Increment gives each instance in the process its own id, even when tests run in
    /// parallel; the first one gets 0x5E550001.
    /// </summary>
    private static long s_nextSessionId = 0x5E55_0000;

    public NativeLibrarySession()
    {
        NativeApi.ValidateManagedLayout();
        Session = new NativeSession((ulong)Interlocked.Increment(ref s_nextSessionId));
        Session.AdoptBuildInfo(NativeSession.LoadBuildInfo());
        Session.LoadToolCapabilities();
        Session.AdoptNativeHandle(CreateNativeSession(Session.SessionId));
    }

    public NativeSession Session { get; }

    public nint Handle => Session.Handle;

    public static byte[] HeightMap() => new byte[2049 * 4];

    public static nint CreateNativeSession(ulong sessionId)
    {
        byte[] structural = Sessions.NativeTestData.StructuralJson;
        byte[] electrical = Sessions.NativeTestData.ElectricalJson;
        byte[] ship = Sessions.NativeTestData.ShipDefinition(Sessions.NativeTestData.SmallestShipId);
        byte[] floor = Sessions.NativeTestData.HeightMap;
        // The config carries raw addresses, so the four arrays must stay pinned until the create
        // call has returned.
        fixed (byte* s = structural, e = electrical, d = ship, f = floor)
        {
            CreateConfig config = default;
            config.StructSize = (uint)sizeof(CreateConfig);
            config.ApiVersion = 51;
            config.SessionId = sessionId;
            config.StructuralMaterialsJson = new ByteSpan { Data = (nint)s, Size = (ulong)structural.Length };
            config.ElectricalMaterialsJson = new ByteSpan { Data = (nint)e, Size = (ulong)electrical.Length };
            config.ShipDefinition = new ByteSpan { Data = (nint)d, Size = (ulong)ship.Length };
            config.OceanFloorHeightMap = new ByteSpan { Data = (nint)f, Size = (ulong)floor.Length };
            nint handle = 0;
            NativeSession.CheckWithoutSession("create session", qzx_create_session_from_assets(&config, &handle));
            return handle;
        }
    }

    /// <summary>
    /// Going through the session, instead of destroying the handle directly, lets later calls on
    /// the session report that it is disposed.
    /// </summary>
    public void Dispose() => Session.DisposeNativeHandle();
}
