using System.Reflection;
using Divuvo.Native;

namespace Divuvo.Tests.Native;

/// <summary>The zero-tick publish check: only the snapshot id may move, and every other field of the record counts.</summary>
public sealed class ViewOnlyInvariantTests
{
    public static TheoryData<string> Fields()
    {
        var data = new TheoryData<string>();
        foreach (FieldInfo field in typeof(ViewOnlyInvariant).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            data.Add(field.Name);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Fields))]
    public void AnyFieldThatMovesBesideTheSnapshotIdBreaksTheInvariant(string name)
    {
        ViewOnlyInvariant before = Sample();
        ViewOnlyInvariant after = before;
        after.SnapshotId++;
        Assert.True(ViewOnlyInvariant.OnlySnapshotAdvanced(before, after));

        FieldInfo field = typeof(ViewOnlyInvariant).GetField(name)!;
        object boxed = after;
        field.SetValue(boxed, field.FieldType == typeof(ulong) ? (object)((ulong)field.GetValue(boxed)! + 1) : (uint)field.GetValue(boxed)! + 1);
        Assert.False(ViewOnlyInvariant.OnlySnapshotAdvanced(before, (ViewOnlyInvariant)boxed), name + " moved unnoticed");
    }

    /// <summary>Every field a different value, so a comparison that pairs the wrong fields fails too.</summary>
    private static ViewOnlyInvariant Sample()
    {
        object boxed = new ViewOnlyInvariant();
        uint n = 1;
        foreach (FieldInfo field in typeof(ViewOnlyInvariant).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            field.SetValue(boxed, field.FieldType == typeof(ulong) ? (object)(0x1_0000_0000UL * n + n) : n * 7u);
            n++;
        }
        return (ViewOnlyInvariant)boxed;
    }
}
