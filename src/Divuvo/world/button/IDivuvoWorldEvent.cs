namespace Divuvo.World;

/// <summary>
/// The event a world's own button sets off (the giant wave off Cape Horn, the reef's tide, the eruption, the moon's
/// meteor, Bermuda's kraken). The button looks its world's event up by the world's id and asks it how to show and
/// what a press does; a new world event is one of these and one line where the button is built.
/// </summary>
internal interface IDivuvoWorldEvent
{
    /// <summary>The world whose button sets this event off.</summary>
    string WorldId { get; }

    /// <summary>The event runs or cools down.</summary>
    bool Busy { get; }

    /// <summary>The button shows lit.</summary>
    bool Lit => Busy;

    /// <summary>The button takes a press now (given that it is wanted at all).</summary>
    bool TakesPress => !Busy;

    /// <summary>The text key of the button's name now, from the world's own name key.</summary>
    string NameKey(string key) => key;

    /// <summary>A press the button took; the event decides whether it sets anything off.</summary>
    void Press();
}
