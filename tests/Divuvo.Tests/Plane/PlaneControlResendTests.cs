using Divuvo.Plane;

namespace Divuvo.Tests.Plane;

/// <summary>The pilot's orders reach the plane's controllers: a new order is sent, and one the controller did not take
/// (refused on its way, or undone by the pause) is sent again, so a cut engine does not keep pulling.</summary>
public sealed class PlaneControlResendTests
{
    public static TheoryData<string, float, float, bool, float, ulong, ulong, bool> Cases => new()
    {
        // name, order, last sent, controller known, controller stands at, tick, ticks this step, send
        { "a new order", 0.8f, 0.2f, true, 0.2f, 100, 2, true },
        { "the same order, taken", 0.8f, 0.8f, true, 0.8f, 96, 2, false },
        { "the engine stop lost, ticks cross a resend mark", 0f, 0f, true, 0.84f, 97, 2, true },
        { "the engine stop lost, a burst of four ticks crosses the mark", 0f, 0f, true, 0.84f, 99, 4, true },
        { "the engine stop lost, between resend marks (maybe still on its way)", 0f, 0f, true, 0.84f, 100, 2, false },
        { "the controller not found in the snapshot", 0f, 0f, false, 0.84f, 96, 2, false },
        { "nothing sent yet this round", 0f, float.NaN, true, 0.84f, 96, 2, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AnOrderIsSentWhenNewOrWhenTheControllerDidNotTakeIt(string name, float order, float sent, bool known, float standing, ulong tick, ulong step, bool send) =>
        Assert.True(DivuvoPlaneMode.SendWanted(order, sent, known, standing, tick, step) == send, name);
}
