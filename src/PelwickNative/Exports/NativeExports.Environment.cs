/*
 * Exports the C functions that set and read a session's environment. It can be set by a preset
 * number or by a full config record, and read back as a state record or as a pair of active and
 * pending configs with a flag. Calls are forwarded to EnvironmentExports once the handle and any
 * records have passed their checks. No snapshot id is involved, so a caller cannot ask for the
 * environment of a given snapshot here.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

// The C entry points of one family. Each one checks what it can without the simulation (handles, pointers,
// record sizes), then forwards; no exception ever crosses into the caller.
internal static unsafe partial class NativeExports
{
    /// <summary>
    /// The handle is the only thing checked. preset is a plain uint, so any 32-bit value gets as
    /// far as EnvironmentExports, which gives the verdict on it.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_set_environment_preset), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_set_environment_preset(nint session, uint preset)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            return EnvironmentExports.SetEnvironmentPreset(owner, preset);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// The config is input, and its StructSize must be set by the caller. The ranges of its other
    /// fields are not examined at this level.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_set_environment_config), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_set_environment_config(nint session, EnvironmentConfig* config)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            if (config == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "config is null");
            }

            // A caller that fills the fields but forgets StructSize is turned away here with the
            // size it sent, usually 0 for a zeroed struct, and the config is not forwarded.
            if (config->StructSize != (uint)sizeof(EnvironmentConfig))
            {
                return ExportGuard.Refuse(owner, Result.InvalidStructSize, "config.StructSize is " + config->StructSize + ", expected " + sizeof(EnvironmentConfig));
            }

            return EnvironmentExports.SetEnvironmentConfig(owner, config);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// state is an output record that must still arrive with StructSize filled in, since the test
    /// below reads it before anything is written.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_get_environment_state), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_get_environment_state(nint session, EnvironmentState* state)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            if (state == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "state is null");
            }

            if (state->StructSize != (uint)sizeof(EnvironmentState))
            {
                return ExportGuard.Refuse(owner, Result.InvalidStructSize, "state.StructSize is " + state->StructSize + ", expected " + sizeof(EnvironmentState));
            }

            return EnvironmentExports.GetEnvironmentState(owner, state);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }

    /// <summary>
    /// Returns three things in one call, so a caller does not have to combine an active and a
    /// pending config taken at different moments. hasPending is a uint because bool is not
    /// blittable and cannot appear in an UnmanagedCallersOnly signature.
    /// </summary>
    [UnmanagedCallersOnly(EntryPoint = nameof(qzx_get_environment_configs), CallConvs = [typeof(CallConvCdecl)])]
    internal static Result qzx_get_environment_configs(nint session, EnvironmentConfig* activeConfig, EnvironmentConfig* pendingConfig, uint* hasPending)
    {
        try
        {
            if (!ExportGuard.TryOwner(session, out ExportSession? owner, out Result refused))
            {
                return refused;
            }

            // The arguments are tested in signature order and the first failure ends the call. If
            // activeConfig has a wrong size and hasPending is null, the caller hears only about
            // activeConfig.
            if (activeConfig == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "activeConfig is null");
            }

            if (activeConfig->StructSize != (uint)sizeof(EnvironmentConfig))
            {
                return ExportGuard.Refuse(owner, Result.InvalidStructSize, "activeConfig.StructSize is " + activeConfig->StructSize + ", expected " + sizeof(EnvironmentConfig));
            }

            // Required even when the caller expects nothing to be pending; there is no way to skip
            // this output by passing null.
            if (pendingConfig == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "pendingConfig is null");
            }

            // Both records have the same type, so the text names the parameter to show which of
            // the two was sized wrongly.
            if (pendingConfig->StructSize != (uint)sizeof(EnvironmentConfig))
            {
                return ExportGuard.Refuse(owner, Result.InvalidStructSize, "pendingConfig.StructSize is " + pendingConfig->StructSize + ", expected " + sizeof(EnvironmentConfig));
            }

            // Completes the checks before forwarding, so a missing flag pointer is reported while
            // both config records are still untouched by this call.
            if (hasPending == null)
            {
                return ExportGuard.Refuse(owner, Result.InvalidArgument, "hasPending is null");
            }

            return EnvironmentExports.GetEnvironmentConfigs(owner, activeConfig, pendingConfig, hasPending);
        }
        catch (Exception exception)
        {
            return ExportGuard.Fault(session, exception);
        }
    }
}
