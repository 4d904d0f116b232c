using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

// The C entry points of one family. Each one checks what it can without the simulation (handles, pointers,
// record sizes), then forwards; no exception ever crosses into the caller.
internal static unsafe partial class NativeExports
{
    [UnmanagedCallersOnly(EntryPoint = "qzx_set_environment_preset", CallConvs = [typeof(CallConvCdecl)])]
    private static Result SetEnvironmentPreset(nint session, uint preset)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_set_environment_preset: unknown session handle");
            }

            return EnvironmentExports.SetEnvironmentPreset(owner, preset);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_set_environment_preset", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_set_environment_config", CallConvs = [typeof(CallConvCdecl)])]
    private static Result SetEnvironmentConfig(nint session, EnvironmentConfig* config)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_set_environment_config: unknown session handle");
            }

            if (config == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_set_environment_config: config is null");
            }

            if (config->StructSize != (uint)sizeof(EnvironmentConfig))
            {
                return owner.Fail(Result.InvalidStructSize, "qzx_set_environment_config: config.StructSize is " + config->StructSize + ", expected " + sizeof(EnvironmentConfig));
            }

            return EnvironmentExports.SetEnvironmentConfig(owner, config);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_set_environment_config", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_get_environment_state", CallConvs = [typeof(CallConvCdecl)])]
    private static Result GetEnvironmentState(nint session, EnvironmentState* state)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_get_environment_state: unknown session handle");
            }

            if (state == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_get_environment_state: state is null");
            }

            if (state->StructSize != (uint)sizeof(EnvironmentState))
            {
                return owner.Fail(Result.InvalidStructSize, "qzx_get_environment_state: state.StructSize is " + state->StructSize + ", expected " + sizeof(EnvironmentState));
            }

            return EnvironmentExports.GetEnvironmentState(owner, state);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_get_environment_state", session, exception);
        }
    }

    [UnmanagedCallersOnly(EntryPoint = "qzx_get_environment_configs", CallConvs = [typeof(CallConvCdecl)])]
    private static Result GetEnvironmentConfigs(nint session, EnvironmentConfig* activeConfig, EnvironmentConfig* pendingConfig, uint* hasPending)
    {
        try
        {
            if (!SessionHandles.TryGet(session, out ExportSession? owner))
            {
                return LastError.SetGlobal(Result.InvalidArgument, "qzx_get_environment_configs: unknown session handle");
            }

            if (activeConfig == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_get_environment_configs: activeConfig is null");
            }

            if (activeConfig->StructSize != (uint)sizeof(EnvironmentConfig))
            {
                return owner.Fail(Result.InvalidStructSize, "qzx_get_environment_configs: activeConfig.StructSize is " + activeConfig->StructSize + ", expected " + sizeof(EnvironmentConfig));
            }

            if (pendingConfig == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_get_environment_configs: pendingConfig is null");
            }

            if (pendingConfig->StructSize != (uint)sizeof(EnvironmentConfig))
            {
                return owner.Fail(Result.InvalidStructSize, "qzx_get_environment_configs: pendingConfig.StructSize is " + pendingConfig->StructSize + ", expected " + sizeof(EnvironmentConfig));
            }

            if (hasPending == null)
            {
                return owner.Fail(Result.InvalidArgument, "qzx_get_environment_configs: hasPending is null");
            }

            return EnvironmentExports.GetEnvironmentConfigs(owner, activeConfig, pendingConfig, hasPending);
        }
        catch (Exception exception)
        {
            return LastError.Fault("qzx_get_environment_configs", session, exception);
        }
    }
}
