/*
 * Calls the native exports directly with null pointers, wrong sizes, unknown handles and spoiled
 * configs, and checks both the result code and the last-error text. A table maps each case name to
 * its expected code, to where its text is kept and to the call itself; one theory runs them all
 * against a new session. Creation cases go through Create, which pins the input data and lets the
 * case spoil the config before the call. The remaining tests cover the last-error export: its
 * two-step read, reading while another thread causes failures, and a session that has had none.
 */
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Native;

/// <summary>Bad input to the exports of the published library: each answers its documented code with a
/// last-error text and the process carries on.</summary>
public unsafe class NativeExportBadInputTests
{
    /// <summary>
    /// A failure on this handle belongs to no session, so its text is read through handle 0, and
    /// the cases using it have SessionText false.
    /// </summary>
    private const nint UnknownHandle = 0x7777_0000;

    /// <summary>
    /// SessionText tells where the refusal is recorded: true reads the text from the session's
    /// handle, false reads the library-wide text through handle 0. Set it to match the call, or the
    /// theory reads the wrong text. Calls that ignore their handle argument need no session and use
    /// false.
    /// </summary>
    private static readonly Dictionary<string, (Result Expected, bool SessionText, Func<nint, Result> Call)> s_cases = new()
    {
        ["build info to null"] = (Result.InvalidArgument, false, _ => qzx_get_build_info(null)),
        ["build info with a short StructSize"] = (Result.InvalidStructSize, false, _ =>
        {
            BuildInfo info = default;
            info.StructSize = 300;
            return qzx_get_build_info(&info);
        }),
        ["capabilities to null with capacity"] = (Result.InvalidArgument, false, _ =>
        {
            uint required;
            return qzx_copy_tool_capabilities(null, 39, &required);
        }),
        ["capabilities into too small a buffer"] = (Result.BufferTooSmall, false, _ =>
        {
            // The buffer really holds the 10 entries it claims, so the refusal is about the
            // capacity and not about the pointer.
            ToolCapability* buffer = stackalloc ToolCapability[10];
            uint required;
            return qzx_copy_tool_capabilities(buffer, 10, &required);
        }),
        ["create from null"] = (Result.InvalidArgument, false, _ =>
        {
            nint handle;
            return qzx_create_session_from_assets(null, &handle);
        }),
        ["create with a short StructSize"] = (Result.InvalidStructSize, false, _ => Create(c => c.StructSize = 120)),
        ["create for another interface version"] = (Result.CreateFailed, false, _ => Create(c => c.ApiVersion = 50)),
        ["create with session id 0"] = (Result.CreateFailed, false, _ => Create(c => c.SessionId = 0)),
        ["create without a ship definition"] = (Result.CreateFailed, false, _ => Create(c => c.ShipDefinition = default)),
        ["create with a fish table"] = (Result.CreateFailed, false, _ => Create(c => c.FishSpeciesJson = c.ShipDefinition)),
        ["create with a short height map"] = (Result.CreateFailed, false, _ => Create(c => c.OceanFloorHeightMap.Size -= 4)),
        ["create with a NaN height"] = (Result.CreateFailed, false, _ => Create(c => ((float*)c.OceanFloorHeightMap.Data)[2048] = float.NaN)),
        ["setting count of an unknown session"] = (Result.InvalidArgument, false, _ =>
        {
            uint count;
            return qzx_get_setting_count(UnknownHandle, &count);
        }),
        ["setting descriptor past the catalogue"] = (Result.InvalidArgument, true, h =>
        {
            SettingDescriptor d = default;
            // The size is right here, so index 58 is what gets refused. The next case turns this
            // round, with index 0 and a wrong size.
            d.StructSize = 88;
            return qzx_get_setting_descriptor(h, 58, &d);
        }),
        ["setting descriptor with a wrong StructSize"] = (Result.InvalidStructSize, true, h =>
        {
            SettingDescriptor d = default;
            d.StructSize = 80;
            return qzx_get_setting_descriptor(h, 0, &d);
        }),
        ["setting request from null"] = (Result.InvalidArgument, true, h =>
        {
            SettingDescriptor d = default;
            d.StructSize = 88;
            return qzx_request_setting(h, null, &d);
        }),
        ["unknown environment preset"] = (Result.InvalidArgument, true, h => qzx_set_environment_preset(h, 9)),
        ["environment config with a wrong StructSize"] = (Result.InvalidStructSize, true, h =>
        {
            EnvironmentConfig c = default;
            // One byte below the 64 that the other environment config cases use.
            c.StructSize = 63;
            return qzx_set_environment_config(h, &c);
        }),
        ["environment config outside the allowlist"] = (Result.InvalidArgument, true, h =>
        {
            // Size and schema version are sound, so the call gets as far as the values; a wind of
            // 150 is also refused by the managed allowlist.
            EnvironmentConfig c = new() { StructSize = 64, SchemaVersion = 2, Preset = 4, SteadyWind = 150, DaylightCycleDurationMinutes = 1, StormLength = 10, ExpectedRevision = 1 };
            return qzx_set_environment_config(h, &c);
        }),
        ["environment configs without hasPending"] = (Result.InvalidArgument, true, h =>
        {
            // Both configs carry their proper size, which leaves the null hasPending pointer as
            // the only bad argument.
            EnvironmentConfig a = new() { StructSize = 64 }, p = new() { StructSize = 64 };
            return qzx_get_environment_configs(h, &a, &p, null);
        }),
        ["electrical command of an unknown type"] = (Result.InvalidArgument, true, h =>
        {
            // The cast compiles for any number, so the check on the command type has to happen in
            // the library.
            ElectricalCommand c = new() { StructSize = 56, SchemaVersion = 2, CommandType = (ElectricalCommandType)7 };
            return qzx_submit_electrical_command(h, &c);
        }),
        ["snapshot info to null"] = (Result.InvalidArgument, true, h => qzx_get_snapshot_info(h, null)),
        ["positions to null with capacity"] = (Result.InvalidArgument, true, h =>
        {
            uint required;
            return qzx_copy_positions(h, 1, null, 5, &required);
        }),
        ["stepping an unknown session"] = (Result.InvalidArgument, false, _ => qzx_step_ticks(UnknownHandle, 1)),
        ["status of an unknown transport"] = (Result.InvalidArgument, false, _ =>
        {
            RuntimeTransportStatus s = new() { StructSize = 88 };
            return qzx_get_runtime_transport_status(UnknownHandle, &s);
        }),
        ["last error without required"] = (Result.InvalidArgument, false, _ => qzx_get_last_error(0, null, 0, null)),
    };

    /// <summary>
    /// Rows carry only the key, a plain string that the test runner can show and list; the delegate
    /// is looked up when the test runs.
    /// </summary>
    public static TheoryData<string> CaseNames() => new(s_cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void BadInputAnswersItsCodeWithALastErrorText(string name)
    {
        // Stays open until the method ends, because a session's text is read through its handle
        // after the call.
        using var library = new NativeLibrarySession();
        (Result expected, bool sessionText, Func<nint, Result> call) = s_cases[name];

        Result result = call(library.Handle);

        Assert.Equal(expected, result);
        string text = NativeSession.ReadLastError(sessionText ? library.Handle : 0);
        Assert.False(string.IsNullOrEmpty(text));
        // Only the common prefix is checked, since the library-wide text may already have been
        // replaced by a failure in another test running at the same time.
        Assert.StartsWith("qzx_", text);
    }

    [Fact]
    public void LastErrorIsReadInTwoStepsWithTheClosingNulCounted()
    {
        qzx_set_environment_preset(UnknownHandle, 1);
        uint required = 0;
        // With no buffer and capacity 0 the call reports BufferTooSmall but still fills in
        // required, which sizes the buffer for the second call.
        Assert.Equal(Result.BufferTooSmall, qzx_get_last_error(0, null, 0, &required));

        byte* buffer = stackalloc byte[(int)required];
        uint again = 0;
        Assert.Equal(Result.Ok, qzx_get_last_error(0, buffer, required, &again));
        // The text expected below is 50 bytes long, so required is 51 and buffer[50] holds the
        // NUL.
        Assert.Equal(0, buffer[required - 1]);
        Assert.Equal("qzx_set_environment_preset: unknown session handle", ReadCString(buffer, (int)required));
    }

    /// <summary>The library's text is shared by every thread: one thread's failures, short and long by turns, change
    /// it while another reads it in its two steps; the reader still gets a whole text every time.</summary>
    [Fact]
    public void TheLibrarysTextReadsWholeWhileAnotherThreadKeepsChangingIt()
    {
        using var stop = new CancellationTokenSource();
        Thread writer = new(() =>
        {
            // Allocated once, outside the loop: stack memory is released only when the method
            // returns, so allocating on each pass would use up the thread's stack.
            ToolCapability* buffer = stackalloc ToolCapability[1];
            while (!stop.IsCancellationRequested)
            {
                // The two calls fail with different texts, so the length can change between the
                // reader's sizing step and its copying step.
                qzx_step_ticks(UnknownHandle, 1);
                uint required;
                qzx_copy_tool_capabilities(buffer, 1, &required);
            }
        });
        writer.Start();
        try
        {
            for (int read = 0; read < 20_000; read++)
            {
                string text = NativeSession.ReadLastError(0);
                // A read that came back empty or began in the middle of a text would fail here;
                // the message gives the pass and what was read.
                Assert.True(text.StartsWith("qzx_", StringComparison.Ordinal), $"read {read} gave \"{text}\"");
            }
        }
        finally
        {
            // Runs even when an assertion fails. A new Thread is a foreground thread, so a writer
            // left looping would keep the test process alive.
            stop.Cancel();
            writer.Join();
        }
    }

    [Fact]
    public void SessionWithoutFailuresHasNoText()
    {
        using var library = new NativeLibrarySession();
        // Starts at 99 so that the 0 below proves the call wrote it. With no text there is not
        // even a NUL to count, and the null buffer gives Ok instead of BufferTooSmall.
        uint required = 99;

        Assert.Equal(Result.Ok, qzx_get_last_error(library.Handle, null, 0, &required));
        Assert.Equal(0u, required);
        Assert.Equal(string.Empty, NativeSession.ReadLastError(library.Handle));
    }

    /// <summary>
    /// Fills a starting config, lets spoil change it and returns the library's answer. It fits only
    /// cases where creation fails, because it asserts that no handle comes back.
    /// </summary>
    private static Result Create(Action<Ptr> spoil)
    {
        byte[] floor = NativeLibrarySession.HeightMap();
        byte[] json = "{}"u8.ToArray();
        // The config stores these addresses as plain integers, which the garbage collector does
        // not follow, so the arrays must stay pinned until the create call has returned.
        fixed (byte* f = floor, j = json)
        {
            CreateConfig config = new()
            {
                StructSize = 128,
                ApiVersion = 51,
                SessionId = 42,
                StructuralMaterialsJson = new ByteSpan { Data = (nint)j, Size = 2 },
                ElectricalMaterialsJson = new ByteSpan { Data = (nint)j, Size = 2 },
                ShipDefinition = new ByteSpan { Data = (nint)j, Size = 2 },
                OceanFloorHeightMap = new ByteSpan { Data = (nint)f, Size = (ulong)floor.Length },
            };
            // A pointer type cannot be a generic argument, so Action takes the Ptr wrapper. It
            // holds the address of config, and the edits reach the struct that is passed on below.
            spoil(new Ptr(&config));
            // Starts non-zero so that the assertion shows the failed call cleared it.
            nint handle = 99;
            Result result = qzx_create_session_from_assets(&config, &handle);
            Assert.Equal(0, handle);
            return result;
        }
    }

    /// <summary>Lets a case lambda edit the config in place.</summary>
    private readonly struct Ptr(CreateConfig* config)
    {
        public uint StructSize { set => config->StructSize = value; }

        public uint ApiVersion { set => config->ApiVersion = value; }

        public ulong SessionId { set => config->SessionId = value; }

        /// <summary>
        /// The getter is there for the fish table case, which reuses the ship definition's span as
        /// its fish data.
        /// </summary>
        public ByteSpan ShipDefinition { get => config->ShipDefinition; set => config->ShipDefinition = value; }

        public ByteSpan FishSpeciesJson { set => config->FishSpeciesJson = value; }

        /// <summary>
        /// Returned by reference so that "Size -= 4" changes the config itself; a property
        /// returning a copy would not compile there. The NaN case reads Data through it and writes
        /// into the pinned height map.
        /// </summary>
        public ref ByteSpan OceanFloorHeightMap => ref config->OceanFloorHeightMap;
    }
}
