/*
 * Checks which native build the process has loaded, then runs the same short voyage in both builds
 * and compares the results. Run binds the exports of one library file by hand, because the game's
 * own bindings reach only the build it loaded. It creates a session, steps it, sets off a blast
 * and steps on, and calls Read after each of the two stages. The comparison needs an x64 Linux
 * machine with all the instruction sets listed in ProcessorRunsWide.
 */
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;
using Divuvo.Native;
using Divuvo.Tests.Native.Sessions;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Native.Library;

/// <summary>The two published builds of the simulation library: the game loads the widest one the processor runs,
/// says which, and both step the same world bit for bit (the kernels are element-wise, so the vector width must not
/// change a single result).</summary>
[Collection(NativeLibraryCollection.Name)]
public sealed unsafe class LibraryBuildTests
{
    /// <summary>
    /// All five sets must be there, since one missing set is enough to make the wide build
    /// unusable. On other architectures these properties are false.
    /// </summary>
    private static bool ProcessorRunsWide => Avx2.IsSupported && Fma.IsSupported && Bmi1.IsSupported && Bmi2.IsSupported && Lzcnt.IsSupported;

    private static string LibraryPath(string name) => Path.Combine(AppContext.BaseDirectory, name + ".so");

    [Fact]
    public void TheGameLoadsTheWidestBuildAndNamesItsVectorWidth()
    {
        Assert.Equal(51u, qzx_get_api_version());

        if (OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture == Architecture.X64 && ProcessorRunsWide)
        {
            Assert.True(File.Exists(LibraryPath(WideLibraryName)), "the AVX2 build is published beside the baseline build");
            Assert.Equal("avx2", LoadedVariant);
            Assert.Equal(256, LoadedVectorBits);
        }
        else
        {
            Assert.Equal("baseline", LoadedVariant);
            Assert.True(LoadedVectorBits >= 128, "vectors are accelerated in the baseline build: " + LoadedVectorBits);
        }
    }

    /// <summary>A ship at sea for five seconds, then holed by a blast below its water line and flooding for three:
    /// positions and the topology digest after each stage are identical in the two builds.</summary>
    [Fact]
    public void BothBuildsStepTheSameWorldBitForBit()
    {
        // Ends as a pass without comparing anything, because code built for missing instructions
        // would crash the whole test process.
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64 || !ProcessorRunsWide)
        {
            return;
        }

        string ship = "harbour-tug-66adf13b9d";
        (byte[] positions, ulong topology)[] baseline = Run(LibraryPath(LibraryName), ship);
        (byte[] positions, ulong topology)[] wide = Run(LibraryPath(WideLibraryName), ship);

        for (int stage = 0; stage < baseline.Length; stage++)
        {
            // Compared before the positions, so a different break-up of the ship is reported as
            // such and not as a mere shift of points.
            Assert.Equal(baseline[stage].topology, wide[stage].topology);
            Assert.True(baseline[stage].positions.AsSpan().SequenceEqual(wide[stage].positions), "positions differ after stage " + stage);
        }

        // Proves that the blast really changed the ship; otherwise the second stage would compare
        // little more than the first.
        Assert.NotEqual(baseline[0].topology, baseline[1].topology);
    }

    private static (byte[] positions, ulong topology)[] Run(string path, string ship)
    {
        // Loading the same file again hands back the handle the game already holds; the other build loads beside it
        // under its own name. Neither is ever unloaded while the process runs.
        nint library = NativeLibrary.Load(path);
        // Nothing checks these signatures at run time. The argument types, their order and the
        // calling convention must match the exports exactly, or the call corrupts its arguments. A
        // missing export throws here.
        var create = (delegate* unmanaged[Cdecl]<CreateConfig*, nint*, Result>)NativeLibrary.GetExport(library, "qzx_create_session_from_assets");
        var destroy = (delegate* unmanaged[Cdecl]<nint, Result>)NativeLibrary.GetExport(library, "qzx_destroy_session");
        var step = (delegate* unmanaged[Cdecl]<nint, uint, Result>)NativeLibrary.GetExport(library, "qzx_step_ticks");
        var prepare = (delegate* unmanaged[Cdecl]<nint, uint, uint, Result>)NativeLibrary.GetExport(library, "qzx_step_preparation_ticks");
        var destroyAt = (delegate* unmanaged[Cdecl]<nint, float, float, float, Result>)NativeLibrary.GetExport(library, "qzx_queue_destroy_at");
        var info = (delegate* unmanaged[Cdecl]<nint, SnapshotInfo*, Result>)NativeLibrary.GetExport(library, "qzx_get_snapshot_info");
        var copy = (delegate* unmanaged[Cdecl]<nint, ulong, Vec2*, uint, uint*, Result>)NativeLibrary.GetExport(library, "qzx_copy_positions");

        byte[] structural = NativeTestData.StructuralJson, electrical = NativeTestData.ElectricalJson;
        byte[] definition = NativeTestData.ShipDefinition(ship), floor = NativeTestData.HeightMap;
        nint session = 0;
        // The spans in the config hold raw addresses, so the arrays must stay pinned until create
        // has returned.
        fixed (byte* s = structural, e = electrical, d = definition, f = floor)
        {
            CreateConfig config = default;
            config.StructSize = (uint)sizeof(CreateConfig);
            config.ApiVersion = 51;
            // Both runs use the same session id, so that it cannot be a cause of differences.
            config.SessionId = 0xB01D;
            config.StructuralMaterialsJson = new ByteSpan { Data = (nint)s, Size = (ulong)structural.Length };
            config.ElectricalMaterialsJson = new ByteSpan { Data = (nint)e, Size = (ulong)electrical.Length };
            config.ShipDefinition = new ByteSpan { Data = (nint)d, Size = (ulong)definition.Length };
            config.OceanFloorHeightMap = new ByteSpan { Data = (nint)f, Size = (ulong)floor.Length };
            Assert.Equal(Result.Ok, create(&config, &session));
        }

        try
        {
            var stages = new (byte[], ulong)[2];
            Assert.Equal(Result.Ok, prepare(session, 128, 1));
            // 320 ticks are the five seconds at sea, which makes 64 ticks a second, so the 192
            // ticks after the blast are three seconds.
            Assert.Equal(Result.Ok, step(session, 320));
            stages[0] = Read(session, info, copy, out Vec2 keel);
            // The blast is placed from this build's own first point, one unit higher in Y, so a
            // difference in the first stage would carry over into the second.
            Assert.Equal(Result.Ok, destroyAt(session, keel.X, keel.Y + 1f, 1.5f));
            Assert.Equal(Result.Ok, step(session, 192));
            stages[1] = Read(session, info, copy, out _);
            return stages;
        }
        finally
        {
            // Runs even when an assertion fails in between, so the session does not outlive the
            // test in a library that stays loaded.
            destroy(session);
        }
    }

    private static (byte[], ulong) Read(nint session, delegate* unmanaged[Cdecl]<nint, SnapshotInfo*, Result> info,
        delegate* unmanaged[Cdecl]<nint, ulong, Vec2*, uint, uint*, Result> copy, out Vec2 first)
    {
        SnapshotInfo snapshot = default;
        snapshot.StructSize = (uint)sizeof(SnapshotInfo);
        Assert.Equal(Result.Ok, info(session, &snapshot));
        // The snapshot info comes first, because it gives both the size of this buffer and the
        // snapshot id that the copy asks for.
        var positions = new Vec2[snapshot.PositionCount];
        uint required = 0;
        fixed (Vec2* p = positions)
        {
            Assert.Equal(Result.Ok, copy(session, snapshot.Stamp.SnapshotId, p, (uint)positions.Length, &required));
        }

        // Needs at least one position; an empty snapshot would throw here.
        first = positions[0];
        // Raw bytes make the comparison exact: 0 and -0 count as different, and equal NaN patterns
        // as the same, unlike a comparison of floats.
        return (MemoryMarshal.AsBytes(positions.AsSpan()).ToArray(), snapshot.TopologyHash);
    }
}
