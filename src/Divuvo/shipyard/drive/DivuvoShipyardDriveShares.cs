using System.Globalization;
using Divuvo.Catalogue;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Shipyard.Drive;

/// <summary>
/// A ship launched from the yard carries its own share of the engines' thrust and of the wave its hull raises. At the
/// ship's first presentation each share below one scales the session's engine drive and displacement wave from what
/// they stand at, within the setting's range; a ship from the catalogue, or a share of one, leaves both alone. A
/// refused setting is only logged: the ship goes to sea either way.
/// </summary>
internal sealed class DivuvoShipyardDriveShares(DivuvoRuntimeShipRegistry registry)
{
    /// <summary>A share at least this near one changes nothing.</summary>
    public const float Whole = 0.999f;

    /// <summary>The engine-thrust share of the launched yard ship applied to the engine drive.</summary>
    public void ApplyThrust(DivuvoShipCatalogEntry? launched, IDivuvoPhysicalSettingsSession? settings, IDivuvoCommandPort? commands)
    {
        if (launched is not null && Apply(registry.Thrust(launched), SettingId.EngineDrive, settings, Request(commands)) is { } applied)
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"DIVUVO_SHIPYARD_THRUST scale={applied.Share:0.000} setting={applied.Value:0.000} result={applied.Result}"));
        }
    }

    /// <summary>The wake share of the launched yard ship applied to the displacement wave its hull raises.</summary>
    public void ApplyWake(DivuvoShipCatalogEntry? launched, IDivuvoPhysicalSettingsSession? settings, IDivuvoCommandPort? commands)
    {
        if (launched is not null && Apply(registry.Wake(launched), SettingId.HullWaveHeight, settings, Request(commands)) is { } applied)
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"DIVUVO_SHIPYARD_WAKE share={applied.Share:0.000} setting={applied.Value:0.000} result={applied.Result}"));
        }
    }

    /// <summary>The setting's requested value times the share, clamped to its range when it has one, asked once and
    /// once more when another write moved the setting between the read and the request; none when the share is whole
    /// or not a number, or there is no session to ask.</summary>
    internal static (float Share, double Value, Result Result)? Apply(float share, SettingId setting, IDivuvoPhysicalSettingsSession? settings,
        Func<SettingId, double, Result>? request)
    {
        if (settings is null || request is null || !float.IsFinite(share) || share >= Whole)
        {
            return null;
        }

        SettingDescriptor descriptor = settings.GetSettingDescriptor(setting);
        double value = descriptor.RequestedValue * Math.Max(0f, share);
        if (descriptor.MaximumValue > descriptor.MinimumValue)
        {
            value = Math.Clamp(value, descriptor.MinimumValue, descriptor.MaximumValue);
        }

        Result result = request(setting, value);
        if (result == Result.SettingRevisionMismatch)
        {
            result = request(setting, value);
        }

        return (share, value, result);
    }

    private static Func<SettingId, double, Result>? Request(IDivuvoCommandPort? commands) =>
        commands is null ? null : (setting, value) => commands.RequestSetting(setting, value, out _);
}
