using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Divuvo.Tests.Host;

/// <summary>One expected starting value of a host field, checked against what the field holds.</summary>
internal abstract record Expect
{
    public static readonly Expect NaN = new Special("NaN", v => v is double d ? double.IsNaN(d) : v is float f && float.IsNaN(f));
    public static readonly Expect NegativeInfinity = new Special("-infinity", v => v is double d ? double.IsNegativeInfinity(d) : v is float f && float.IsNegativeInfinity(f));
    public static readonly Expect PositiveInfinity = new Special("+infinity", v => v is double d ? double.IsPositiveInfinity(d) : v is float f && float.IsPositiveInfinity(f));
    public static readonly Expect AllBits = new Special("all bits set", v => v is ulong.MaxValue or uint.MaxValue);
    public static readonly Expect SmallestInt = new Special("the smallest int", v => v is int.MinValue);
    public static readonly Expect EmptySet = new Special("an empty set", v => v is not null && v.GetType().IsGenericType
        && v.GetType().GetGenericTypeDefinition() == typeof(HashSet<>) && !((IEnumerable)v).Cast<object>().Any());

    public static Expect Text(string text) => new Special("\"" + text + "\"", v => v is string s && s == text);

    public static Expect Named(string member) => new Special(member, v => v is Enum e && e.ToString() == member);

    /// <summary>A number, a flag (1 for true) read as double.</summary>
    public static Expect Number(double value) => new Special(value.ToString(System.Globalization.CultureInfo.InvariantCulture), v => v switch
    {
        bool b => (b ? 1 : 0) == value,
        int i => i == value,
        long l => l == value,
        float f => f == (float)value,
        double d => d == value,
        _ => false,
    });

    public static Expect Vector(params float[] c) => new Special("(" + string.Join(", ", c) + ")", v => v switch
    {
        Vector2 a => c.Length == 2 && a == new Vector2(c[0], c[1]),
        Vector3 a => c.Length == 3 && a == new Vector3(c[0], c[1], c[2]),
        Vector4 a => c.Length == 4 && a == new Vector4(c[0], c[1], c[2], c[3]),
        _ => false,
    });

    /// <summary>An array of this length (empty: the shared empty array, never null).</summary>
    public static Expect Array(int length) => new Special("array of " + length, v => v is System.Array a && a.Rank == 1 && a.Length == length);

    /// <summary>An array of this many inner arrays, each present and empty.</summary>
    public static Expect Jagged(int length) => new Special("array of " + length + " empty arrays", v => v is System.Array a && a.Length == length
        && a.Cast<object?>().All(inner => inner is System.Array { Length: 0 }));

    /// <summary>An empty list made with this capacity.</summary>
    public static Expect List(int capacity) => new Special("empty list, capacity " + capacity, v => v is IList list && list.Count == 0
        && (int)((dynamic)v).Capacity == capacity);

    /// <summary>An empty map; a stated capacity means room for at least that many entries without growing.</summary>
    public static Expect Map(int capacity) => new Special("empty map, capacity " + capacity, v => v is IDictionary map && map.Count == 0
        && (capacity == 0 || (int)((dynamic)v).EnsureCapacity(0) >= capacity));

    public abstract bool Holds(object? actual);

    /// <summary>A row of a table, named after the expression it reads (a feature's constant or read-out).</summary>
    public static (string Field, object? Actual, Expect Expected) Row(object? actual, Expect expected,
        [CallerArgumentExpression(nameof(actual))] string what = "") => (what, actual, expected);

    /// <summary>Checks every row and reports all the wrong ones at once.</summary>
    public static void All((string Field, object? Actual, Expect Expected)[] rows)
    {
        var wrong = rows.Where(r => !r.Expected.Holds(r.Actual))
            .Select(r => r.Field + ": expected " + r.Expected + ", was " + Describe(r.Actual)).ToList();
        Assert.True(wrong.Count == 0, string.Join(Environment.NewLine, wrong));
        Assert.Equal(rows.Length, rows.Select(r => r.Field).Distinct().Count());
    }

    private static string Describe(object? value) => value switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        System.Array a => a.GetType().Name + " of " + a.Length,
        ICollection c => value.GetType().Name + " of " + c.Count,
        _ => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "?",
    };

    private sealed record Special(string Label, Func<object?, bool> Test) : Expect
    {
        public override bool Holds(object? actual) => Test(actual);

        public override string ToString() => Label;
    }
}
