using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Native;

namespace Divuvo.Host;

// One bundle of the large effect arrays, kept for the host's life and lent to each new session in turn, so a ship
// change does not drop and reallocate some nine megabytes. The scene flag decides; an environment variable may
// override it on a test device.
public sealed partial class DivuvoHost
{
    public const string NativeSessionBufferReuseEnvironmentVariable = "DIVUVO_MVP_QA_NATIVE_SESSION_BUFFER_REUSE";

    private bool _nativeSessionBufferReuseConfigurationResolved;
    private bool _nativeSessionBufferReuseEffective;
    private string _nativeSessionBufferReuseConfigurationSource = "unresolved";
    private NativeSessionReusableBuffers? _nativeSessionReusableBuffers;
    private int _nativeSessionBufferReuseBundleAllocationCount;

    internal bool NativeSessionBufferReuseEffective => _nativeSessionBufferReuseEffective;

    internal string NativeSessionBufferReuseConfigurationSource => _nativeSessionBufferReuseConfigurationSource;

    /// <summary>
    /// Whether reuse is on, from the scene flag <paramref name="serialized"/> and the environment value: "0" and "1"
    /// decide, any other non-empty value is refused (the flag applies, and <paramref name="invalid"/> says so).
    /// </summary>
    public static bool ResolveNativeSessionBufferReuse(bool serialized, string? environment, out string source, out bool invalid)
    {
        invalid = false;
        switch (environment)
        {
            case "0":
                source = "environment_0";
                return false;
            case "1":
                source = "environment_1";
                return true;
            case null or "":
                source = "serialized";
                return serialized;
            default:
                source = "serialized_invalid_environment";
                invalid = true;
                return serialized;
        }
    }

    private void ResolveNativeSessionBufferReuseConfiguration()
    {
        if (_nativeSessionBufferReuseConfigurationResolved)
        {
            return;
        }
        _nativeSessionBufferReuseConfigurationResolved = true;
        _nativeSessionBufferReuseEffective = ResolveNativeSessionBufferReuse(enableNativeSessionBufferReuse,
            Environment.GetEnvironmentVariable(NativeSessionBufferReuseEnvironmentVariable), out string source, out bool invalid);
        _nativeSessionBufferReuseConfigurationSource = source;
        if (invalid)
        {
            Log.Warning("DIVUVO_MVP_QA_NATIVE_SESSION_BUFFER_REUSE accepts only 0 or 1; using the serialized candidate flag.");
        }
        Log.Info("DIVUVO_MVP_NATIVE_SESSION_BUFFER_REUSE_CONFIG enabled=" + (_nativeSessionBufferReuseEffective ? "1" : "0")
            + " source=" + source + " payload_bytes=" + NativeSessionReusableBuffers.PayloadByteCount.ToString(CultureInfo.InvariantCulture)
            + " status=CANDIDATE_DEVICE_NOT_RUN");
    }

    /// <summary>The bundle to lend the next session, made on first use; none when reuse is off.</summary>
    private NativeSessionReusableBuffers? ResolveNativeSessionReusableBuffers()
    {
        ResolveNativeSessionBufferReuseConfiguration();
        if (!_nativeSessionBufferReuseEffective)
        {
            return null;
        }
        if (_nativeSessionReusableBuffers is null)
        {
            _nativeSessionReusableBuffers = new NativeSessionReusableBuffers();
            _nativeSessionBufferReuseBundleAllocationCount++;
        }
        return _nativeSessionReusableBuffers;
    }

    /// <summary>The buffer-reuse part of a ship-load report.</summary>
    internal string FormatNativeSessionBufferReuseTelemetry()
    {
        IDivuvoHostLibrary? native = _ports.Library;
        NativeSessionReusableBuffers? bundle = _nativeSessionReusableBuffers;
        CultureInfo c = CultureInfo.InvariantCulture;
        return " vfx_buffer_reuse=" + (native is { UsesReusableVfxBuffers: true } ? "1" : "0")
            + " vfx_buffer_set=" + (native?.VfxBufferSetId ?? 0).ToString(c)
            + " vfx_buffer_payload_bytes=" + NativeSessionReusableBuffers.PayloadByteCount.ToString(c)
            + " vfx_buffer_bundle_allocations=" + _nativeSessionBufferReuseBundleAllocationCount.ToString(c)
            + " vfx_buffer_acquires=" + (bundle?.AcquireCount ?? 0).ToString(c)
            + " vfx_buffer_releases=" + (bundle?.ReleaseCount ?? 0).ToString(c)
            + " vfx_buffer_active_session=" + (bundle?.ActiveSessionId ?? 0).ToString(c)
            + " vfx_buffer_config_source=" + _nativeSessionBufferReuseConfigurationSource;
    }
}
