/*
 * Tests the state behind the native exports: session handles and their last error, environment
 * presets, and the physical settings. Most tests call the classes directly; the last-error one
 * goes through the export with raw pointers, as a native caller would. Handles live in one static
 * table, so a test that adds a session also removes it.
 */
using PelwickNative.Catalogues;
using PelwickNative.Exports;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Tests.Exports;

public unsafe class ExportStateTests
{
    [Fact]
    public void OverlongLastErrorIsCutToWhatTheGameReads()
    {
        var session = new ExportSession(1);
        nint handle = SessionHandles.Add(session);
        session.Fail(Result.InternalError, new string('x', 70000));

        uint required = 0;
        // A null buffer of size 0 only asks for the size. The 70000 characters are cut to 65535
        // plus a closing zero, hence 65536.
        Assert.Equal(Result.BufferTooSmall, VersionExports.GetLastError(handle, null, 0, &required));
        Assert.Equal(65536u, required);

        byte[] buffer = new byte[required];
        fixed (byte* text = buffer)
        {
            Assert.Equal(Result.Ok, VersionExports.GetLastError(handle, text, required, &required));
        }

        Assert.Equal(0, buffer[^1]);
        SessionHandles.Remove(session);
    }

    [Fact]
    public void DestroyedHandleIsNeverHandedOutAgain()
    {
        var first = new ExportSession(1);
        nint handle = SessionHandles.Add(first);
        SessionHandles.Remove(first);
        // Added after the first is removed, the moment at which a table that recycles its handles
        // would give the old value back.
        var second = new ExportSession(2);
        nint next = SessionHandles.Add(second);

        Assert.NotEqual(handle, next);
        // A stale handle must find nothing, not the newer session.
        Assert.False(SessionHandles.TryGet(handle, out _));
        SessionHandles.Remove(second);
    }

    [Fact]
    public void EveryPresetPassesTheAllowlistAsACustomConfig()
    {
        // The presets are listed by hand, so a new one is covered only once it is added here.
        foreach (EnvironmentPreset preset in new[] { EnvironmentPreset.Calm, EnvironmentPreset.Dynamic, EnvironmentPreset.Reference, EnvironmentPreset.MobileIdle })
        {
            var environment = new SessionEnvironment();
            Assert.True(EnvironmentPresetTable.TryGet((uint)preset, out EnvironmentPresetRow row));
            environment.ApplyPreset(row, 0);

            Assert.True(SessionEnvironment.IsAllowed(environment.ActiveConfig), preset.ToString());
        }
    }

    [Fact]
    public void SettingRowsAreCanonicalAndInsideTheirRanges()
    {
        foreach (PhysicalSettingRow row in PhysicalSettingTable.Rows)
        {
            // Compared exactly, without tolerance: canonicalising a table value must give back
            // that very value.
            Assert.True(SessionSettings.TryCanonicalise(row.ValueType, row.Minimum, out double min) && min == row.Minimum, row.Id.ToString());
            Assert.True(SessionSettings.TryCanonicalise(row.ValueType, row.Maximum, out double max) && max == row.Maximum, row.Id.ToString());
            Assert.True(SessionSettings.TryCanonicalise(row.ValueType, row.Initial, out double initial) && initial == row.Initial, row.Id.ToString());
            Assert.InRange(row.Initial, row.Minimum, row.Maximum);
            bool bounded = (row.Flags & SettingCapabilityFlags.BoundedCapacity) != 0;
            // Holds both ways: a flagged row needs a non-zero limit, and an unflagged row must
            // have none. The restart flag and policy are tied together likewise below.
            Assert.Equal(bounded, row.CapacityLimit != 0);
            Assert.Equal(row.Policy == SettingPolicy.SessionRestart, (row.Flags & SettingCapabilityFlags.RestartRequired) != 0);
        }
    }

    [Fact]
    public void AcceptedF32RequestIsStoredInSinglePrecisionAndRaisesTheRevision()
    {
        var settings = new SessionSettings();
        var request = new SettingRequest
        {
            StructSize = 40,
            SettingId = (uint)SettingId.GroundswellLength,
            ValueType = (uint)SettingValueType.F32,
            Value = 1.61,
            ExpectedRevision = 1,
        };

        Assert.Equal(Result.Ok, settings.Request(request, 5, out _));
        Assert.True(settings.TryGet((uint)SettingId.GroundswellLength, out SettingDescriptor d));
        // 1.61 has no exact binary form. In single precision it becomes about 1.6100000143, so
        // comparing with the plain double would fail.
        Assert.Equal((double)1.61f, d.RequestedValue);
        // The revision rises from the expected 1 to 2, and 5 is the tick passed to Request.
        Assert.Equal((2ul, 5ul), (d.Revision, d.AppliedTick));
        // The same request still expects revision 1, which is now out of date, so it is refused
        // even though its value was accepted before.
        Assert.Equal(Result.SettingRevisionMismatch, settings.Request(request, 6, out string refusal));
        Assert.Contains("revision", refusal);
    }
}
