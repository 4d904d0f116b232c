/*
 * Checks that NativeSession refuses build info and ocean-floor height maps that break its
 * contract, and that the messages carry the offending values. The build-info theory loads the
 * info, spoils one field picked by the row's name and compares the whole exception text. Height
 * maps are tried by byte length and then by sample value. The last test covers ReadCString, which
 * turns fixed-size native text into a string.
 */
using System.Text;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Native;

public unsafe class NativeBuildContractTests
{
    public static TheoryData<string, string> Drifts() => new()
    {
        { "api", "Native build info API mismatch: 50" },
        { "detailed ocean", "Native detailed-ocean capacity mismatch: expected 769, got 768" },
        { "zapper", "Native VFX stream build contract mismatch: schema=1, debris=32768, generic=33024, shipFlame=2000, jetFlame=1024, spark=8191, explosion=512" },
        { "ships", "Native API41 environment/electrical/multi-ship/structural/world-VFX/player-wave build contract mismatch: schema=2, capacity=4096, shipInfo=1, shipCommand=1, ships=1, worldVfx=1, structural=1" },
        { "fish", "Native core reported 3 fish species; it has none" },
        { "world", "Native world bounds are invalid: 10000 x NaN" },
        { "identity", "Native artifact identity mismatch: expected core=qzx-core1-abi51 build=qzx-android-arm64-phone-abi51, got core=qzx-core1-abi51 build=qzx-desktop" },
    };

    [Theory]
    [MemberData(nameof(Drifts))]
    public void ContractDriftNamesTheReportedValues(string field, string message)
    {
        BuildInfo info = NativeSession.LoadBuildInfo();
        switch (field)
        {
            case "api": info.ApiVersion = 50; break;
            case "detailed ocean": info.MaxOceanDetailedSliceCount = 768; break;
            case "zapper": info.MaxZapperSegmentCount = 8191; break;
            case "ships": info.MaxShipCount = 1; break;
            case "fish": info.FishSpeciesCount = 3; break;
            case "world": info.WorldSpanY = float.NaN; break;
            case "identity":
                // GetBytes writes 11 bytes and no terminator, so without this clearing the tail of
                // a longer loaded id would follow "qzx-desktop".
                new Span<byte>(info.NativeBuildId, 129).Clear();
                Encoding.UTF8.GetBytes("qzx-desktop", new Span<byte>(info.NativeBuildId, 129));
                break;
        }

        // The lambda captures this copy because capturing info would make it a movable variable,
        // and its fixed buffer could then not be used above without a fixed statement.
        BuildInfo drifted = info;
        var error = Assert.Throws<InvalidOperationException>(() => NativeSession.ValidateBuildInfo(drifted));
        Assert.Equal(message, error.Message);
    }

    /// <summary>
    /// 2049 samples of 4 bytes make 8196. A length of 8204, eight bytes more, is accepted, while
    /// 8200, 8220 and 8192, one sample short, are refused.
    /// </summary>
    [Theory]
    [InlineData(2049 * 4 + 8, null)]
    [InlineData(2049 * 4 + 4, "Ocean-floor height map must contain exactly 2049 float32 samples (8196 bytes); got 8200 bytes")]
    [InlineData(2049 * 4 + 24, "Ocean-floor height map must contain exactly 2049 float32 samples (8196 bytes); got 8220 bytes")]
    [InlineData(2048 * 4, "Ocean-floor height map must contain exactly 2049 float32 samples (8196 bytes); got 8192 bytes")]
    public void HeightMapLengthTable(int length, string? message)
    {
        Exception? error = Record.Exception(() => NativeSession.ValidateOceanFloorHeightMap(new byte[length], 2049));

        // ArgumentException appends the parameter name to Message, so that suffix is cut off
        // before the comparison.
        Assert.Equal(message, (error as ArgumentException)?.Message.Replace(" (Parameter 'oceanFloorHeightMap')", ""));
    }

    [Theory]
    [InlineData(0, float.NaN)]
    [InlineData(2048, float.PositiveInfinity)]
    public void NonFiniteSampleIsNamedByIndex(int index, float sample)
    {
        // The other samples stay 0, which is finite, so only the written one can be refused. Index
        // 2048 is the last, at bytes 8192 to 8195.
        byte[] map = new byte[2049 * 4];
        BitConverter.TryWriteBytes(map.AsSpan(index * 4), sample);

        var error = Assert.Throws<ArgumentException>(() => NativeSession.ValidateOceanFloorHeightMap(map, 2049));
        Assert.StartsWith($"Ocean-floor height map contains a non-finite sample at index {index}", error.Message);
        Assert.Equal("oceanFloorHeightMap", error.ParamName);
    }

    [Fact]
    public void FixedTextWithoutNulIsReadWholeAndALeadingNulReadsEmpty()
    {
        // With no NUL among the 64 bytes, the length argument is what ends the read.
        byte* label = stackalloc byte[64];
        new Span<byte>(label, 64).Fill((byte)'A');
        Assert.Equal(new string('A', 64), ReadCString(label, 64));

        label[0] = 0;
        Assert.Equal(string.Empty, ReadCString(label, 64));
        Assert.Equal(string.Empty, ReadCString(label, 0));
    }
}
