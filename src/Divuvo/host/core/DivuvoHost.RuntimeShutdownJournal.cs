/*
 * Takes in the events that a native runtime still holds when its session is shut down, and keeps
 * counts, last ids and one running checksum of them. The host makes one journal per shutdown,
 * passes it to the runtime's stop-and-drain call, logs the summary line even when that call
 * throws, and then disposes it. Ordinary events only change the totals, while fault events are
 * first appended to a binary file that is opened on the first of them. An event from another
 * session raises an exception instead of being counted.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Divuvo.Common;
using Divuvo.Engine.Storage;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

public partial class DivuvoHost
{
    /// <summary>Receiver of the last drain of a runtime being shut down: counts and hashes what arrives, checks it
    /// belongs to the session, writes a faulted runtime's evidence to a file, and gives the one summary line.</summary>
    public sealed class RuntimeShutdownJournal : IDivuvoNativeEventConsumer, IDisposable
    {
        public const string FaultFolderName = "PhysicsRuntimeFaults";
        public const uint FaultMagic = 0x5A4D524A;
        public const uint FaultVersion = 1;
        /// <summary>
        /// Tag at the start of a file record, telling a reader which struct follows; it is separate
        /// from the event's own Kind.
        /// </summary>
        public const uint OutcomeKind = 1;
        public const uint ResultKind = 2;
        public const ulong HashOffsetBasis = DivuvoFnv1a.OffsetBasis;

        private readonly ulong _sessionId;
        private readonly string _dataFolder;
        private ulong _outcomes;
        private ulong _results;
        private ulong _receipts;
        private ulong _closures;
        private ulong _faultRows;
        private ulong _lastOutcome;
        private ulong _lastResult;
        private ulong _lastReceipt;
        /// <summary>
        /// Starts at the offset basis, so a drain that delivers nothing reports that value and not
        /// zero.
        /// </summary>
        private ulong _checksum = HashOffsetBasis;
        private FileStream? _faultWriter;
        private string? _faultPath;

        /// <summary>
        /// Only settles the folder path; nothing is created on disk until a fault arrives.
        /// </summary>
        public RuntimeShutdownJournal(ulong sessionId)
            : this(sessionId, UserDataFolder.GetDefault())
        {
        }

        /// <summary>A journal whose fault file goes under <paramref name="dataFolder"/> instead of the player's
        /// data folder.</summary>
        public RuntimeShutdownJournal(ulong sessionId, string dataFolder)
        {
            _sessionId = sessionId;
            _dataFolder = dataFolder;
        }

        public ulong Outcomes => _outcomes;

        public ulong Results => _results;

        public ulong Receipts => _receipts;

        public ulong Closures => _closures;

        public ulong FaultRows => _faultRows;

        public ulong Checksum => _checksum;

        /// <summary>Full path of the fault file; none until the first fault record.</summary>
        public string? FaultPath => _faultPath;

        public void ConsumeOutcome(in OutcomeEvent outcome)
        {
            // Checked before any total changes, so a foreign event leaves counts, last id and
            // checksum as they were.
            if (outcome.SessionId != _sessionId)
            {
                throw new InvalidOperationException("Shutdown outcome session mismatch");
            }
            _lastOutcome = outcome.EventId;
            _outcomes++;
            Hash(outcome.EventId);
            Hash(outcome.Tick);
            Hash(outcome.Kind);
        }

        public void ConsumeToolCommandResult(in ToolCommandResult result)
        {
            if (result.SessionId != _sessionId)
            {
                throw new InvalidOperationException("Shutdown tool result session mismatch");
            }
            _lastResult = result.ResultId;
            _results++;
            // The checksum depends on the order of fields and events, so reordering these calls
            // changes the hash for the same drain.
            Hash(result.ResultId);
            Hash(result.Tick);
            Hash(result.GestureId);
            Hash(result.Kind);
        }

        public void Receipt(in RuntimeCommandReceipt receipt)
        {
            if (receipt.SessionId != _sessionId)
            {
                throw new InvalidOperationException("Shutdown receipt session mismatch");
            }
            _receipts++;
            _lastReceipt = receipt.CommandSequence;
            Hash(receipt.CommandSequence);
            Hash(receipt.BoundaryTick);
            Hash(receipt.Disposition);
        }

        public void Closure(in RuntimeGestureClosure closure)
        {
            if (closure.SessionId != _sessionId)
            {
                throw new InvalidOperationException("Shutdown closure session mismatch");
            }
            // Closures have no last id in the summary; only the count and the checksum show them.
            _closures++;
            Hash(closure.GestureId);
        }

        /// <summary>Fault evidence: written to the file before it is checked, so even a record of another session
        /// is kept.</summary>
        public void FaultOutcome(in OutcomeEvent outcome)
        {
            // A fault outcome of this session raises both fault_rows and outcomes; one of another
            // session raises fault_rows only, because the check then throws.
            WriteFaultRecord(OutcomeKind, in outcome);
            ConsumeOutcome(in outcome);
        }

        public void FaultResult(in ToolCommandResult result)
        {
            WriteFaultRecord(ResultKind, in result);
            ConsumeToolCommandResult(in result);
        }

        /// <summary>
        /// Can be called after Dispose too, since the totals and the path are kept. A last id of 0
        /// with a count of 0 means none arrived.
        /// </summary>
        public string Describe(bool ownerRetained) =>
            string.Create(
                CultureInfo.InvariantCulture,
                $"DIVUVO_RUNTIME_SHUTDOWN session={_sessionId} owner_retained={(ownerRetained ? "True" : "False")} "
                + $"outcomes={_outcomes} results={_results} receipts={_receipts} closures={_closures} "
                + $"last_outcome={_lastOutcome} last_result={_lastResult} last_receipt={_lastReceipt} "
                + $"fault_rows={_faultRows} fault_file={_faultPath ?? "none"} "
                + $"journal_hash={_checksum} effect_policy=retire_unloaded_world");

        public void Dispose()
        {
            _faultWriter?.Dispose();
            _faultWriter = null;
        }

        private void Hash(ulong value)
        {
            _checksum = DivuvoFnv1a.Fold(_checksum, value);
        }

        /// <summary>
        /// Record layout: kind in bytes 0 to 3, payload length in bytes 4 to 7, then the struct's
        /// raw memory. A 40-byte struct therefore takes 48 bytes in the file. The payload follows
        /// the struct's in-memory layout, so changing its fields changes what a reader must expect.
        /// </summary>
        private void WriteFaultRecord<T>(uint kind, in T record)
            where T : unmanaged
        {
            FileStream writer = _faultWriter ?? OpenFaultFile();
            int length = Unsafe.SizeOf<T>();
            // Room for the 8-byte prefix and a struct of up to 128 bytes; a larger one makes the
            // copy below throw before anything of it is written.
            Span<byte> buffer = stackalloc byte[8 + 128];
            BitConverterLittle(buffer, 0, kind);
            BitConverterLittle(buffer, 4, (uint)length);
            MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in record)).CopyTo(buffer.Slice(8));
            writer.Write(buffer.Slice(0, 8 + length));
            // Each record must survive a crash that follows it.
            writer.Flush(flushToDisk: true);
            // Counted only after the flush, so the number covers records whose write completed.
            _faultRows++;
        }

        private FileStream OpenFaultFile()
        {
            string folder = Path.Combine(_dataFolder, FaultFolderName);
            Directory.CreateDirectory(folder);
            string path = Path.GetFullPath(Path.Combine(
                folder,
                "runtime-" + _sessionId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N") + ".bin"));
            // CreateNew refuses to overwrite an existing file, and the GUID keeps two journals of
            // the same session apart. Other processes may read the file while it is open.
            var writer = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
            _faultPath = path;
            _faultWriter = writer;
            // File header of 16 bytes: magic at 0, version at 4, session id at 8, so the first
            // record starts at byte 16.
            Span<byte> header = stackalloc byte[16];
            BitConverterLittle(header, 0, FaultMagic);
            BitConverterLittle(header, 4, FaultVersion);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(header.Slice(8), _sessionId);
            writer.Write(header);
            return writer;
        }

        /// <summary>
        /// Fixes the byte order of header and prefix numbers whatever the machine; 1 is written as
        /// 01 00 00 00.
        /// </summary>
        private static void BitConverterLittle(Span<byte> buffer, int offset, uint value) =>
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(buffer.Slice(offset), value);
    }
}
