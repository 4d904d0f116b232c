/*
 * Runs DivuvoShipyardDriveShares.Apply against a settings session with fixed numbers and a
 * delegate that stands for the request. Apply reads the setting's descriptor from the session,
 * scales the value by the share and passes the result to the delegate; a null return means that
 * nothing was asked. The session's own RequestSetting throws, so a request that goes round the
 * delegate fails the test.
 */
using Divuvo.Native;
using Divuvo.Shipyard.Drive;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Shipyard.Drive;

/// <summary>A yard ship's share of a setting scales what the setting stands at, within its range, asks once more when
/// another write moved the setting between the read and the request, and leaves a whole share alone.</summary>
public sealed class ShipyardDriveSharesTests
{
    /// <summary>
    /// The third case shows the clamp: 0.1 of 1.0 is 0.1, which is raised to the minimum of 0.5.
    /// The null cases show that 0.999 already counts as whole, and that a share above 1 or NaN asks
    /// for nothing.
    /// </summary>
    public static TheoryData<float, double, double, double, double?> Cases => new()
    {
        // share, requested, minimum, maximum, value asked (none: nothing asked)
        { 0.5f, 1.0, 0.0, 4.0, 0.5 },
        { 0.25f, 2.0, 0.0, 4.0, 0.5 },
        { 0.1f, 1.0, 0.5, 4.0, 0.5 },
        // A setting without a range is not clamped.
        { 0.5f, 3.0, 0.0, 0.0, 1.5 },
        { 0.999f, 1.0, 0.0, 4.0, null },
        { 1.2f, 1.0, 0.0, 4.0, null },
        { float.NaN, 1.0, 0.0, 4.0, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AShareScalesTheSettingWithinItsRange(float share, double requested, double minimum, double maximum, double? asked)
    {
        var settings = new Settings(requested, minimum, maximum);
        var requests = new List<(SettingId, double)>();
        (float Share, double Value, Result Result)? applied = DivuvoShipyardDriveShares.Apply(share, SettingId.EngineDrive, settings,
            (setting, value) =>
            {
                requests.Add((setting, value));
                return Result.Ok;
            });

        if (asked is not { } value)
        {
            Assert.Null(applied);
            Assert.Empty(requests);
            return;
        }

        // Exact comparison holds here because 0.5 and 0.25 have exact binary forms, and the 0.1
        // case ends on the minimum instead of on a rounded product.
        Assert.Equal((share, value, Result.Ok), applied!.Value);
        Assert.Equal([(SettingId.EngineDrive, value)], requests);
    }

    [Fact]
    public void AMovedSettingIsAskedOnceMoreAndARefusalIsOnlyReported()
    {
        var settings = new Settings(1.0, 0.0, 4.0);
        // The Ok in third place must stay in the queue. A further retry would take it and turn the
        // expected count of 2 and the mismatch into 3 and Ok.
        var answers = new Queue<Result>([Result.SettingRevisionMismatch, Result.SettingRevisionMismatch, Result.Ok]);
        int asked = 0;
        (float Share, double Value, Result Result)? applied = DivuvoShipyardDriveShares.Apply(0.5f, SettingId.HullWaveHeight, settings,
            (_, _) =>
            {
                asked++;
                return answers.Dequeue();
            });
        Assert.Equal((2, Result.SettingRevisionMismatch), (asked, applied!.Value.Result));

        // A refusal comes back as the result of the call and is not thrown; without a session
        // there is nothing to scale, so the answer is null.
        applied = DivuvoShipyardDriveShares.Apply(0.5f, SettingId.HullWaveHeight, settings, (_, _) => Result.InvalidArgument);
        Assert.Equal(Result.InvalidArgument, applied!.Value.Result);
        Assert.Null(DivuvoShipyardDriveShares.Apply(0.5f, SettingId.HullWaveHeight, null, (_, _) => Result.Ok));
    }

    /// <summary>
    /// The descriptor is built from the same numbers on each call and RefreshSettings changes
    /// nothing, so a retry computes the same value again.
    /// </summary>
    private sealed class Settings(double requested, double minimum, double maximum) : IDivuvoPhysicalSettingsSession
    {
        public void RefreshSettings()
        {
        }

        public SettingDescriptor GetSettingDescriptor(SettingId settingId) =>
            new() { SettingId = (uint)settingId, RequestedValue = requested, EffectiveValue = requested, MinimumValue = minimum, MaximumValue = maximum };

        public Result RequestSetting(SettingId settingId, double value, out SettingDescriptor descriptor) =>
            throw new InvalidOperationException("the shares ask through the command road");
    }
}
