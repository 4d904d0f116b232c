using PelwickNative.Simulation;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

/// <summary>Session creation and destruction. Creation proves the start-up data it can without the simulation core:
/// the interface version, the session id, which spans are present and the shape of the ocean-floor height map.</summary>
internal static unsafe class SessionExports
{
    private const int HeightMapSampleCount = 2049;

    public static Result CreateSessionFromAssets(CreateConfig* config, nint* session)
    {
        *session = 0;
        string? problem = Describe(config);
        if (problem != null)
        {
            return LastError.SetGlobal(Result.CreateFailed, nameof(NativeExports.qzx_create_session_from_assets) + ": " + problem);
        }

        var owner = new ExportSession(config->SessionId);
        if (!SimulationCore.TryCreate(config->SessionId, Span(config->StructuralMaterialsJson), Span(config->ElectricalMaterialsJson),
                Span(config->ShipDefinition), Span(config->OceanFloorHeightMap), out SimulationCore? core, out string error) || core is null)
        {
            return LastError.SetGlobal(Result.CreateFailed, nameof(NativeExports.qzx_create_session_from_assets) + ": " + error);
        }

        owner.Link = new SessionLink(owner, core);
        *session = SessionHandles.Add(owner);
        return Result.Ok;
    }

    // A batch asked to stop at a tick boundary may still be running here: disposing the core waits for it to end.
    public static Result DestroySession(ExportSession owner)
    {
        SessionHandles.Remove(owner);
        // A runtime still running is stopped first (its worker ends at the next boundary); then the reader goes.
        owner.Runtime?.Dispose();
        if (owner.Reader is { } reader)
        {
            reader.Close();
            Runtime.RuntimeHandles.Remove(reader.Handle);
            owner.Reader = null;
        }

        owner.Link?.Dispose();
        owner.Link = null;
        ReleaseHeap();
        return Result.Ok;
    }

    // A session's columns are most of this library's heap, and a running session allocates nothing, so nothing else
    // would ever set off the collection that frees them: every ship the player had loaded stayed resident (a ship
    // change kept the last ship's tens of megabytes, a run of them grew the process by a hundred and more). A session
    // ends on a ship change or a restart, under the loading screen, so the full collection it costs is not seen; the
    // aggressive mode gives the freed space back to the system rather than keeping it committed for a next ship that
    // may be smaller.
    private static void ReleaseHeap() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);

    private static ReadOnlySpan<byte> Span(ByteSpan span) => new((void*)span.Data, checked((int)span.Size));

    private static string? Describe(CreateConfig* config)
    {
        if (config->ApiVersion != 51)
        {
            return "interface version " + config->ApiVersion + " is not 51";
        }

        if (config->SessionId == 0)
        {
            return "session id is 0";
        }

        string? span = Required(config->StructuralMaterialsJson, "structural material table")
            ?? Required(config->ElectricalMaterialsJson, "electrical material table")
            ?? Required(config->ShipDefinition, "ship definition")
            ?? Required(config->OceanFloorHeightMap, "ocean-floor height map")
            ?? Empty(config->FishSpeciesJson, "fish species table")
            ?? Empty(config->NpcDatabaseJson, "NPC database")
            ?? Empty(config->NpcAtlasJson, "NPC atlas");
        return span ?? DescribeHeightMap(config->OceanFloorHeightMap);
    }

    private static string? Required(ByteSpan span, string name)
    {
        if (span.Data == 0 || span.Size == 0)
        {
            return "the " + name + " is empty";
        }

        return span.Size > int.MaxValue ? "the " + name + " is too large" : null;
    }

    private static string? Empty(ByteSpan span, string name) =>
        span.Data != 0 || span.Size != 0 ? "the " + name + " must be empty in this build" : null;

    // 2049 little-endian float heights, then an optional tail of 0, 8 or 16 bytes.
    private static string? DescribeHeightMap(ByteSpan span)
    {
        ulong samplesBytes = HeightMapSampleCount * sizeof(float);
        ulong tail = span.Size - samplesBytes;
        if (span.Size < samplesBytes || tail is not (0 or 8 or 16))
        {
            return "the ocean-floor height map has " + span.Size + " bytes; expected " + samplesBytes + " plus 0, 8 or 16";
        }

        var samples = new ReadOnlySpan<float>((void*)span.Data, HeightMapSampleCount);
        for (int i = 0; i < samples.Length; i++)
        {
            if (!float.IsFinite(samples[i]))
            {
                return "the ocean-floor height map sample " + i + " is not finite";
            }
        }

        return null;
    }
}
