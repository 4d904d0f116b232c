namespace Divuvo.World.Kraken;

/// <summary>Bermuda's button: every press goes to the kraken, which answers for itself. The key shows lit and takes
/// no press while the kraken is anything but asleep.</summary>
internal sealed class DivuvoKrakenCallEvent : IDivuvoWorldEvent
{
    private readonly Func<KrakenMode> _mode;
    private readonly Action _call;

    /// <param name="mode">What the kraken is doing now (Off where there is none).</param>
    /// <param name="call">Calls the kraken from the deep.</param>
    public DivuvoKrakenCallEvent(Func<KrakenMode> mode, Action call)
    {
        _mode = mode;
        _call = call;
    }

    public string WorldId => "bermuda";

    public bool Busy => false;

    public bool Lit => _mode() != KrakenMode.Asleep;

    public bool TakesPress => _mode() == KrakenMode.Asleep;

    public void Press()
    {
        if (_mode() != KrakenMode.Off)
        {
            _call();
        }
    }
}
