/*
 * Checks the rules for setting values and descriptors, and the managed catalogue those descriptors
 * are compared with. Descriptor tests start from a valid record that Initial builds from a
 * catalogue row; Variant then spoils one aspect of it, and the validator must refuse it with the
 * index in the message. The catalogue tests cover lookup limits, consistency between rows and the
 * checks made while the table is built.
 */
using Divuvo.Hud.Settings;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Native;

public class NativeSettingValidationTests
{
    /// <summary>
    /// A value is canonical if its type can hold it exactly. The double 0.1 is no float value, but
    /// the float nearest to it is; 4294967295 is the largest uint, so the next whole number fails.
    /// Type 9 refuses even 0.
    /// </summary>
    [Theory]
    [InlineData(SettingValueType.F32, 0.1, false)]
    [InlineData(SettingValueType.F32, (double)(float)0.1, true)]
    [InlineData(SettingValueType.F32, double.NaN, false)]
    [InlineData(SettingValueType.U32, 3.0, true)]
    [InlineData(SettingValueType.U32, 3.5, false)]
    [InlineData(SettingValueType.U32, -1.0, false)]
    [InlineData(SettingValueType.U32, 4294967295.0, true)]
    [InlineData(SettingValueType.U32, 4294967296.0, false)]
    [InlineData(SettingValueType.Bool, 1.0, true)]
    [InlineData(SettingValueType.Bool, 0.5, false)]
    [InlineData((SettingValueType)9, 0.0, false)]
    public void CanonicalValuesFollowTheValueType(SettingValueType type, double value, bool canonical)
    {
        Assert.Equal(canonical, NativeSettingValidation.IsCanonicalSettingValue(type, value));
    }

    /// <summary>
    /// The number selects the case in Variant and the text only labels the row. Variant 0 has no
    /// case there and so returns the untouched wind descriptor.
    /// </summary>
    public static TheoryData<string, int, bool> Drifts() => new()
    {
        { "in range", 0, true },
        { "wrong struct size", 1, false },
        { "wrong id", 2, false },
        { "wrong unit", 3, false },
        { "reserved set", 4, false },
        { "requested above maximum", 5, false },
        { "revision zero", 6, false },
        { "requested double 0.35 for wave height", 7, false },
        { "capacity 128 with requested 200", 8, false },
        { "capacity 128 with requested 128", 9, true },
        { "fixed minimum moved", 10, false },
        { "applied tick in the initial state", 11, false },
    };

    [Theory]
    [MemberData(nameof(Drifts))]
    public void DescriptorDriftIsRefusedNamingTheIndex(string name, int variant, bool valid)
    {
        _ = name;
        (SettingDescriptor d, int index) = Variant(variant);

        // The initial state is demanded here because variant 11, an applied tick of 3, breaks a
        // rule of that state.
        Exception? error = Record.Exception(() => NativeSettingValidation.ValidateSettingDescriptor(d, index, requireInitialState: true));

        if (valid)
        {
            Assert.Null(error);
        }
        else
        {
            Assert.IsType<InvalidOperationException>(error);
            Assert.Equal($"Native API44 physical-setting descriptor drifted at index {index}", error.Message);
        }
    }

    [Fact]
    public void IndexOutsideTheCatalogueIsItsOwnError()
    {
        // Indexes run from 0 to 57, so 58 is the first one outside. The descriptor is empty as
        // well, so this message shows that the index is checked before the content.
        var error = Assert.Throws<InvalidOperationException>(
            () => NativeSettingValidation.ValidateSettingDescriptor(default, 58, requireInitialState: false));
        Assert.Equal("Native setting index 58 is outside the API44 catalog", error.Message);
    }

    [Fact]
    public void CatalogueRowsAreConsistent()
    {
        Assert.Equal("FOAM LIFETIME", DivuvoPhysicalSettingCatalog.GetById(SettingId.FoamLifespan).Label);
        // Lookup by id accepts 1 to 58 and lookup by index 0 to 57, and the two fail with
        // different exception types.
        Assert.Throws<ArgumentOutOfRangeException>(() => DivuvoPhysicalSettingCatalog.GetById(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => DivuvoPhysicalSettingCatalog.GetById((SettingId)59));
        Assert.Throws<IndexOutOfRangeException>(() => DivuvoPhysicalSettingCatalog.GetByIndex(58));

        var restart = new List<string>();
        var bounded = new List<string>();
        for (int i = 0; i < DivuvoPhysicalSettingCatalog.Count; i++)
        {
            DivuvoPhysicalSettingDefinition row = DivuvoPhysicalSettingCatalog.GetByIndex(i);
            if (row.Unit == SettingUnit.Boolean)
            {
                Assert.Equal((SettingValueType.Bool, DivuvoPhysicalSettingScale.Linear), (row.ValueType, row.Scale));
            }

            // Either sign is enough to list a row, so one that has only the policy or only the
            // flag would also show up and fail the comparison below.
            if (row.Policy == SettingPolicy.SessionRestart || (row.CapabilityFlags & SettingCapabilityFlags.RestartRequired) != 0)
            {
                restart.Add(row.Label);
            }

            if ((row.CapabilityFlags & SettingCapabilityFlags.BoundedCapacity) != 0)
            {
                bounded.Add(row.Label);
            }
        }

        Assert.Equal(["PARTICLE CAPACITY"], restart);
        Assert.Equal(["FISH COUNT", "PARTICLE CAPACITY"], bounded);
    }

    [Fact]
    public void TableBuilderRefusesAShortOrGappedTable()
    {
        var rows = new DivuvoPhysicalSettingDefinition[58];
        for (int i = 0; i < rows.Length; i++)
        {
            rows[i] = DivuvoPhysicalSettingCatalog.GetByIndex(i);
        }

        // Dropping the last row leaves 57, so the count check answers.
        Assert.Equal("Physical-setting catalog count does not match native ABI",
            Assert.Throws<InvalidOperationException>(() => DivuvoPhysicalSettingCatalog.Build(rows[..57])).Message);
        // Overwriting a row keeps the count at 58, but the ids now run 3, 5, 5, so only the check
        // for contiguous ids can object.
        rows[3] = rows[4];
        Assert.Equal("Physical-setting catalog IDs are not contiguous",
            Assert.Throws<InvalidOperationException>(() => DivuvoPhysicalSettingCatalog.Build(rows)).Message);
    }

    /// <summary>
    /// Returns the descriptor together with the index it must be validated at: 0 for wind, 1 for
    /// wave height, 4 for fish.
    /// </summary>
    private static (SettingDescriptor, int) Variant(int variant)
    {
        SettingDescriptor wind = Initial(0, -100, 100, -8);
        SettingDescriptor fish = Initial(4, 0, 2560, 128);
        fish.CapacityLimit = 128;
        switch (variant)
        {
            case 1: wind.StructSize = 80; break;
            case 2: wind.SettingId = 2; break;
            case 3: wind.Unit = (uint)SettingUnit.Meters; break;
            case 4: wind.Reserved1 = 1; break;
            // Requested and effective value move together, so the two still agree and the maximum
            // of 100 is the limit being broken.
            case 5: wind.RequestedValue = wind.EffectiveValue = 101; break;
            case 6: wind.Revision = 0; break;
            case 7:
                // 0.35 lies well inside 0 to 100; it is refused because it was not rounded to a
                // float first.
                SettingDescriptor wave = Initial(1, 0, 100, 0.35);
                return (wave, 1);
            case 8:
                // 200 is below the maximum of 2560, so the capacity of 128 is what rules it out.
                // Variant 9 keeps 128 itself, which is allowed.
                fish.RequestedValue = fish.EffectiveValue = 200;
                return (fish, 4);
            case 9: return (fish, 4);
            // -99 would still make a usable range, but it differs from the fixed minimum of -100.
            case 10: wind.MinimumValue = -99; break;
            case 11: wind.AppliedTick = 3; break;
        }

        return (wind, 0);
    }

    /// <summary>
    /// Type, unit, policy and flags come from the catalogue row, so a descriptor can only be wrong
    /// in the numbers passed in or changed later. Fields not set here, such as AppliedTick,
    /// Reserved1 and CapacityLimit, stay 0.
    /// </summary>
    private static SettingDescriptor Initial(int index, double min, double max, double value)
    {
        DivuvoPhysicalSettingDefinition row = DivuvoPhysicalSettingCatalog.GetByIndex(index);
        return new SettingDescriptor
        {
            StructSize = 88,
            SchemaVersion = 2,
            SettingId = (uint)(index + 1),
            ValueType = (uint)row.ValueType,
            Unit = (uint)row.Unit,
            Policy = (uint)row.Policy,
            CapabilityFlags = (uint)row.CapabilityFlags,
            MinimumValue = min,
            MaximumValue = max,
            RequestedValue = value,
            EffectiveValue = value,
            Revision = 1,
        };
    }
}
