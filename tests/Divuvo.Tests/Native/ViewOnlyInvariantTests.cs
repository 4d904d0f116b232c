using System.Reflection;
using Divuvo.Native;

namespace Divuvo.Tests.Native;

/// <summary>The zero-tick publish check: only the snapshot id may move, and every other field of the record counts.</summary>
public sealed class ViewOnlyInvariantTests
{
    private static FieldInfo[] RecordFields => typeof(ViewOnlyInvariant).GetFields(BindingFlags.Public | BindingFlags.Instance);

    /// <summary>Each field of the record in turn, by its place (the record's every public field, whatever it is named).</summary>
    public static TheoryData<int> Fields() => new(Enumerable.Range(0, RecordFields.Length));

    [Theory]
    [MemberData(nameof(Fields))]
    public void AnyFieldThatMovesBesideTheSnapshotIdBreaksTheInvariant(int place)
    {
        ViewOnlyInvariant before = Sample();
        ViewOnlyInvariant after = before;
        after.SnapshotId++;
        Assert.True(ViewOnlyInvariant.OnlySnapshotAdvanced(before, after));

        FieldInfo field = RecordFields[place];
        string name = field.Name;
        object boxed = after;
        field.SetValue(boxed, field.FieldType == typeof(ulong) ? (object)((ulong)field.GetValue(boxed)! + 1) : (uint)field.GetValue(boxed)! + 1);
        Assert.False(ViewOnlyInvariant.OnlySnapshotAdvanced(before, (ViewOnlyInvariant)boxed), name + " moved unnoticed");
    }

    /// <summary>Every field a different value, so a comparison that pairs the wrong fields fails too.</summary>
    private static ViewOnlyInvariant Sample()
    {
        object boxed = new ViewOnlyInvariant();
        uint n = 1;
        foreach (FieldInfo field in RecordFields)
        {
            field.SetValue(boxed, field.FieldType == typeof(ulong) ? (object)(0x1_0000_0000UL * n + n) : n * 7u);
            n++;
        }
        return (ViewOnlyInvariant)boxed;
    }
}
