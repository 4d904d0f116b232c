namespace Divuvo.Platform.Tolvane;

/// <summary>The SDK's analytics filter set: one filter slot per back end, each empty (everything passes) until
/// someone places a filter in it. Every delivery to a back end asks its slot first.</summary>
public sealed class DivuvoTolvaneFilterSet
{
    private readonly IDivuvoTolvaneEventFilter?[] _slots = new IDivuvoTolvaneEventFilter?[Enum.GetValues<DivuvoTolvaneBackEnd>().Length];

    public IDivuvoTolvaneEventFilter? this[DivuvoTolvaneBackEnd backEnd]
    {
        get => _slots[(int)backEnd];
        set => _slots[(int)backEnd] = value;
    }

    public bool CanSend(DivuvoTolvaneBackEnd backEnd, string name) => _slots[(int)backEnd]?.CanSendEvent(name) ?? true;
}
