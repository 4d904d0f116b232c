using System.Numerics;
using System.Reflection;
using Divuvo.Engine.Graphics;
using Divuvo.Host;

namespace Divuvo.Tests.Host;

/// <summary>The host keeps out of itself every field whose value type another assembly lays out. With one such field
/// the host's precompiled code finds each field offset at run time, and the runtime refuses that code for any field
/// more than 2 kB into the object, so nearly every host method was compiled again at start-up.</summary>
public sealed class HostLayoutTests
{
    private static readonly Assembly Game = typeof(DivuvoHost).Assembly;

    [Fact]
    public void EveryValueTypeFieldOfTheHostIsLaidOutByTheGame()
    {
        string[] outside = typeof(DivuvoHost)
            .GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Where(field => !LaidOutByTheGame(field.FieldType))
            .Select(field => field.Name + " (" + field.FieldType.Name + ")")
            .ToArray();

        Assert.True(outside.Length == 0,
            "Declare these host fields as references into DivuvoHost.OutsideLayoutFields: " + string.Join(", ", outside));
    }

    public static TheoryData<Type, bool> Layouts => new()
    {
        { typeof(int), true },
        { typeof(string), true },
        { typeof(int?), true },
        { typeof(DivuvoHost.AppState), true },
        { typeof(DivuvoHost.ShipLoadTimeline), true },
        { typeof(Vector2), false },
        { typeof(Vector2?), false },
        { typeof(DateTime), false },
        { typeof((bool, float)), false },
        { typeof(Bounds), false },
        { typeof(VertexAttribute), false },
        { typeof(DivuvoHost.TntTouch), false },
    };

    /// <summary>The rule itself: primitives, references and the game's own enums and structs built of them count as
    /// the game's; a struct or enum of another assembly, or one of ours holding one, does not (Nullable keeps the
    /// layout of what it holds).</summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void TheRuleTellsTheGamesLayoutsFromOutsideOnes(Type type, bool game)
    {
        Assert.Equal(game, LaidOutByTheGame(type));
    }

    private static bool LaidOutByTheGame(Type type)
    {
        if (!type.IsValueType || type.IsPrimitive || type.IsPointer)
        {
            return true;
        }

        if (Nullable.GetUnderlyingType(type) is Type held)
        {
            return LaidOutByTheGame(held);
        }

        if (type.Assembly != Game)
        {
            return false;
        }

        return type.IsEnum || type
            .GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .All(field => field.FieldType == type || LaidOutByTheGame(field.FieldType));
    }
}
