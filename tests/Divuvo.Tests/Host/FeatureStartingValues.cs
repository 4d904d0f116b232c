using System.Reflection;

namespace Divuvo.Tests.Host;

/// <summary>Checks the starting values a feature object's own fields hold, read by name (the fields stay private to
/// the feature).</summary>
internal static class FeatureStartingValues
{
    public static void Check(object feature, params (string Field, Expect Expected)[] rows)
    {
        Type type = feature.GetType();
        Expect.All(rows.Select(r => (r.Field, Read(feature, type, r.Field), r.Expected)).ToArray());
    }

    private static object? Read(object feature, Type type, string name)
    {
        FieldInfo? field = type.GetField(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        Assert.True(field is not null, type.Name + " has no field " + name);
        return field!.GetValue(feature);
    }
}
