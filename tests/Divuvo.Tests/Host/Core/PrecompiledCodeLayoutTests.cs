using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Divuvo.Engine.Graphics;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Meta.AnalyticsObservers;
using Divuvo.Platform.Network;
using Divuvo.Tools.PixelTnt;

namespace Divuvo.Tests.Host;

/// <summary>A class of the game whose objects are larger than 2 kB keeps out of itself every field whose value type
/// another assembly lays out. With one such field the class's precompiled code looks each field offset up at run
/// time, and the runtime refuses that code for any field more than 2 kB into the object: nearly every method of the
/// host (15 kB) was compiled again at start-up although it had been precompiled.</summary>
public sealed class PrecompiledCodeLayoutTests
{
    /// <summary>Beyond this many bytes of fields the runtime would refuse a looked-up field offset.</summary>
    private const int LookedUpOffsetLimit = 2040;

    private static readonly Assembly[] Precompiled = [typeof(DivuvoHost).Assembly, typeof(IDivuvoNetworkPlatform).Assembly];

    [Fact]
    public void EveryLargeClassOfTheGameIsLaidOutByTheGameAlone()
    {
        var large = new List<string>();
        var outside = new List<string>();
        foreach (Type type in Precompiled.SelectMany(assembly => assembly.GetTypes()))
        {
            if (!type.IsClass || type.IsGenericTypeDefinition || FieldBytes(type) <= LookedUpOffsetLimit)
            {
                continue;
            }

            large.Add(type.Name);
            outside.AddRange(OwnFields(type).Where(field => !LaidOutBy(type.Assembly, field.FieldType))
                .Select(field => type.Name + "." + field.Name + " (" + field.FieldType.Name + ")"));
        }

        Assert.Contains(nameof(DivuvoHost), large);
        Assert.True(outside.Count == 0,
            "Declare these fields as references into the class's OutsideLayoutFields: " + string.Join(", ", outside));
    }

    public static TheoryData<Type, bool> Layouts => new()
    {
        { typeof(int), true },
        { typeof(string), true },
        { typeof(int?), true },
        { typeof(AppState), true },
        { typeof(ShipLoadTimeline), true },
        { typeof(Vector2), false },
        { typeof(Vector2?), false },
        { typeof(DateTime), false },
        { typeof((bool, float)), false },
        { typeof(Bounds), false },
        { typeof(VertexAttribute), false },
        { typeof(DivuvoPixelTnt.TntTouch), false },
    };

    /// <summary>The rule itself: primitives, references and the game's own enums and structs built of them count as
    /// the game's; a struct or enum of another assembly, or one of ours holding one, does not (Nullable keeps the
    /// layout of what it holds).</summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void TheRuleTellsTheGamesLayoutsFromOutsideOnes(Type type, bool game)
    {
        Assert.Equal(game, LaidOutBy(typeof(DivuvoHost).Assembly, type));
    }

    private static IEnumerable<FieldInfo> OwnFields(Type type) =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);

    /// <summary>The bytes of an object's fields, its base classes' included, without padding.</summary>
    private static int FieldBytes(Type type)
    {
        int bytes = 0;
        for (Type? level = type; level is not null; level = level.BaseType)
        {
            foreach (FieldInfo field in OwnFields(level))
            {
                bytes += field.FieldType.IsValueType ? SizeOf(field.FieldType) : IntPtr.Size;
            }
        }

        return bytes;
    }

    private static int SizeOf(Type type) => RuntimeHelpers.SizeOf(type.TypeHandle);

    private static bool LaidOutBy(Assembly assembly, Type type)
    {
        if (!type.IsValueType || type.IsPrimitive || type.IsPointer)
        {
            return true;
        }

        if (Nullable.GetUnderlyingType(type) is Type held)
        {
            return LaidOutBy(assembly, held);
        }

        if (type.Assembly != assembly)
        {
            return false;
        }

        return type.IsEnum || type
            .GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .All(field => field.FieldType == type || LaidOutBy(assembly, field.FieldType));
    }
}
