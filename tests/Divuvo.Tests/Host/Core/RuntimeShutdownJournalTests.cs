/*
 * Checks the journal that a shutting-down host keeps of the last events drained from its session.
 * The normal path counts each record and folds it into a checksum, then Describe prints one
 * summary line and the disk stays untouched. The fault path appends raw records to a binary file,
 * whose bytes are read back here at fixed offsets. The journals live in using scopes, so they are
 * closed before the class's Dispose deletes the test's folder.
 */
using System.Buffers.Binary;
using Divuvo.Host;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host;

public sealed class RuntimeShutdownJournalTests : IDisposable
{
    /// <summary>
    /// Only the path is made here, not the folder, so that the first test can assert that a clean
    /// shutdown creates nothing. The GUID keeps tests apart, as xUnit builds a new instance for
    /// each one.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "divuvo-journal-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test without a fault leaves no folder, and Directory.Delete throws on a missing path.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// The tick follows from the id, so id 1 gives tick 41 in the expected hash. The index 0xABCD
    /// sits in the last four of the 96 bytes, where a shortened write would lose it.
    /// </summary>
    private static OutcomeEvent Outcome(ulong session, ulong id) =>
        new() { StructSize = 96, SchemaVersion = 1, SessionId = session, EventId = id, Tick = 40 + id, Kind = 3, WorldX = 1.5f, SubjectElementIndex = 0xABCD };

    private static ToolCommandResult Result(ulong session, ulong id) =>
        new() { StructSize = 120, SchemaVersion = 1, SessionId = session, ResultId = id, Tick = 9, GestureId = 4, Kind = 2, Reserved0 = 0x1234 };

    /// <summary>
    /// Computes the expected checksum independently of the journal: xor in a whole 64-bit value,
    /// then multiply, wrapping on overflow. The multiplication makes the order of values count, and
    /// no values at all give the offset basis.
    /// </summary>
    private static ulong Fnv(params ulong[] values)
    {
        ulong h = DivuvoHost.RuntimeShutdownJournal.HashOffsetBasis;
        foreach (ulong v in values)
        {
            h = unchecked((h ^ v) * 1099511628211UL);
        }
        return h;
    }

    [Fact]
    public void ACleanShutdownWritesNoFileAndAnEmptyJournalKeepsTheOffsetBasis()
    {
        using var journal = new DivuvoHost.RuntimeShutdownJournal(7, _folder);

        Assert.Equal(
            "DIVUVO_RUNTIME_SHUTDOWN session=7 owner_retained=False outcomes=0 results=0 receipts=0 closures=0 "
            + "last_outcome=0 last_result=0 last_receipt=0 fault_rows=0 fault_file=none "
            + "journal_hash=14695981039346656037 effect_policy=retire_unloaded_world",
            journal.Describe(false));
        Assert.False(Directory.Exists(_folder));
    }

    [Fact]
    public void EveryRecordIsCountedAndHashedInOrder()
    {
        using var journal = new DivuvoHost.RuntimeShutdownJournal(7, _folder);
        journal.ConsumeOutcome(Outcome(7, 1));
        journal.ConsumeToolCommandResult(Result(7, 5));
        journal.Receipt(new RuntimeCommandReceipt { SessionId = 7, CommandSequence = 11, BoundaryTick = 12, Disposition = 2 });
        journal.Closure(new RuntimeGestureClosure { SessionId = 7, GestureId = 4 });

        // The arguments follow the calls: outcome id 1, tick 41, kind 3; result id 5, tick 9,
        // gesture 4, kind 2; receipt 11, 12, 2; closure gesture 4. The session id is not hashed,
        // so changing which fields are mixed in, or their order, breaks this line.
        Assert.Equal(Fnv(1, 41, 3, 5, 9, 4, 2, 11, 12, 2, 4), journal.Checksum);
        string line = journal.Describe(true);
        Assert.Contains("owner_retained=True outcomes=1 results=1 receipts=1 closures=1 last_outcome=1 last_result=5 last_receipt=11 ", line);
    }

    public static TheoryData<string, Action<DivuvoHost.RuntimeShutdownJournal>> Mismatches => new()
    {
        { "Shutdown outcome session mismatch", j => j.ConsumeOutcome(Outcome(8, 1)) },
        { "Shutdown tool result session mismatch", j => j.ConsumeToolCommandResult(Result(8, 1)) },
        { "Shutdown receipt session mismatch", j => j.Receipt(new RuntimeCommandReceipt { SessionId = 8 }) },
        { "Shutdown closure session mismatch", j => j.Closure(new RuntimeGestureClosure { SessionId = 8 }) },
    };

    [Theory]
    [MemberData(nameof(Mismatches))]
    public void ARecordOfAnotherSessionFailsTheDrain(string message, Action<DivuvoHost.RuntimeShutdownJournal> receive)
    {
        using var journal = new DivuvoHost.RuntimeShutdownJournal(7, _folder);

        var error = Assert.Throws<InvalidOperationException>(() => receive(journal));
        Assert.Equal(message, error.Message);
        // The checksum still stands at its start value, so a record must be checked for its
        // session before it is mixed in.
        Assert.Equal(DivuvoHost.RuntimeShutdownJournal.HashOffsetBasis, journal.Checksum);
    }

    [Fact]
    public void FaultEvidenceIsWrittenAsRawRecordsEvenForAnotherSession()
    {
        string path;
        using (var journal = new DivuvoHost.RuntimeShutdownJournal(7, _folder))
        {
            journal.FaultOutcome(Outcome(7, 3));
            Assert.Equal(1UL, journal.FaultRows);
            Assert.Equal(1UL, journal.Outcomes);
            path = journal.FaultPath!;
            // A 16-byte file header, an 8-byte row header and the 96-byte outcome make 120,
            // already visible in the file while the journal is open.
            Assert.Equal(120, new FileInfo(path).Length);

            // The call throws for session 9, yet the row count rises to 2: on the fault path the
            // record is written first and its session is checked afterwards.
            Assert.Throws<InvalidOperationException>(() => journal.FaultResult(Result(9, 2)));
            Assert.Contains($"fault_rows=2 fault_file={path} ", journal.Describe(false));
        }

        Assert.Matches(@"runtime-7-[0-9a-f]{32}\.bin$", path);
        Assert.Equal(Path.Combine(_folder, "PhysicsRuntimeFaults"), Path.GetDirectoryName(path));
        byte[] bytes = File.ReadAllBytes(path);
        Assert.Equal(16 + 8 + 96 + 8 + 120, bytes.Length);
        // The file header holds a four-byte tag, a 32-bit version at 4 and the journal's session
        // id at 8, numbers in little-endian order.
        Assert.Equal("JRMZ"u8.ToArray(), bytes[..4]);
        Assert.Equal(1u, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal(7UL, BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(8)));
        // The first row starts at 16 with its type, 1 for an outcome, and its payload length at
        // 20. The payload runs from 24 to 119, with the event id 24 bytes into it and the index at
        // 92.
        Assert.Equal(1u, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(16)));
        Assert.Equal(96, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(20)));
        Assert.Equal(3UL, BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(24 + 24)));
        Assert.Equal(0xABCDu, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(24 + 92)));
        // The second row starts where the first ends, 24 + 96 = 120, with type 2 for a tool
        // result. Its payload starts at 128 and keeps the foreign session id 9; its last field, at
        // 128 + 116 = 244, ends the 248-byte file.
        Assert.Equal(2u, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(120)));
        Assert.Equal(120, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(124)));
        Assert.Equal(9UL, BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(128 + 8)));
        Assert.Equal(0x1234u, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(128 + 116)));
    }

    [Fact]
    public void TwoJournalsOfOneSessionWriteTwoFiles()
    {
        using var first = new DivuvoHost.RuntimeShutdownJournal(7, _folder);
        using var second = new DivuvoHost.RuntimeShutdownJournal(7, _folder);
        // Session and record are the same in both journals, so only the random part of the file
        // name can keep one from overwriting the other.
        first.FaultOutcome(Outcome(7, 1));
        second.FaultOutcome(Outcome(7, 1));

        Assert.NotEqual(first.FaultPath, second.FaultPath);
        Assert.Equal(2, Directory.GetFiles(Path.Combine(_folder, "PhysicsRuntimeFaults")).Length);
    }
}
