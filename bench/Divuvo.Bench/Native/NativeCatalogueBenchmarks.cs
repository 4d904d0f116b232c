/*
 * Times separate parts of native start-up against one live session. Setup follows the order of a
 * real start: build info, tool capabilities, then the native session created from the asset bytes
 * and its handle adopted. The benchmarks then repeat single steps on that same session, so they
 * measure reloading into an existing object rather than a first start.
 */
using BenchmarkDotNet.Attributes;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Bench.Native;

/// <summary>Cost of binding an export by name, of a bound call, and of loading the catalogues a session is proven
/// with, all through the published library.</summary>
[MemoryDiagnoser]
public unsafe class NativeCatalogueBenchmarks
{
    private NativeSession _session = null!;

    [GlobalSetup]
    public void Setup()
    {
        _session = new NativeSession(0xBE7C);
        _session.AdoptBuildInfo(NativeSession.LoadBuildInfo());
        _session.LoadToolCapabilities();

        byte[] structural = NativeBenchData.StructuralJson, electrical = NativeBenchData.ElectricalJson;
        byte[] ship = NativeBenchData.ShipDefinition(NativeBenchData.CatalogueShipIds[0]);
        byte[] floor = NativeBenchData.HeightMap;
        // The config carries raw pointers into managed arrays. They are pinned so the garbage
        // collector cannot move them, and the pointers hold only inside this block, so the create
        // call has to be made here.
        fixed (byte* s = structural, e = electrical, d = ship, f = floor)
        {
            CreateConfig config = new()
            {
                StructSize = 128,
                ApiVersion = 51,
                SessionId = _session.SessionId,
                StructuralMaterialsJson = new ByteSpan { Data = (nint)s, Size = (ulong)structural.Length },
                ElectricalMaterialsJson = new ByteSpan { Data = (nint)e, Size = (ulong)electrical.Length },
                ShipDefinition = new ByteSpan { Data = (nint)d, Size = (ulong)ship.Length },
                OceanFloorHeightMap = new ByteSpan { Data = (nint)f, Size = (ulong)floor.Length },
            };
            nint handle;
            // The result is checked before the handle is adopted, so a failed creation never
            // passes on an unset handle.
            NativeSession.CheckWithoutSession("create session", qzx_create_session_from_assets(&config, &handle));
            _session.AdoptNativeHandle(handle);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _session.DisposeNativeHandle();

    /// <summary>What the first call of a function pays on top of the call: one lookup by name.</summary>
    [Benchmark]
    public nint FirstCallBinding()
    {
        // A fresh zero slot on each call means that no earlier binding can be reused, so the
        // lookup by name really runs.
        nint slot = 0;
        return NativeApi.Bind(ref slot, "qzx_get_setting_descriptor");
    }

    /// <summary>
    /// An export without arguments, so the time is almost entirely the cost of crossing into the
    /// library.
    /// </summary>
    [Benchmark]
    public uint BoundCall() => qzx_get_api_version();

    [Benchmark]
    public void LayoutCheck() => NativeApi.ValidateManagedLayout();

    [Benchmark]
    public void LoadBuildInfoAndToolCatalogue()
    {
        _session.AdoptBuildInfo(NativeSession.LoadBuildInfo());
        _session.LoadToolCapabilities();
    }

    [Benchmark]
    public void LoadSettings() => _session.LoadSettings(requireInitialState: false);

    [Benchmark]
    public void RefreshEnvironment() => _session.RefreshEnvironmentConfigs();
}
