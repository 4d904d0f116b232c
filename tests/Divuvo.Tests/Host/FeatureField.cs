using System.Reflection;

namespace Divuvo.Tests.Host;

/// <summary>Reads a private field of a feature object by name, for the starting-value tests that pin what the
/// feature holds before it ran.</summary>
internal static class FeatureField
{
    public static object? Of(object feature, string name)
    {
        FieldInfo? field = feature.GetType().GetField(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        Assert.True(field is not null, feature.GetType().Name + " has no field " + name);
        return field!.GetValue(feature);
    }
}
