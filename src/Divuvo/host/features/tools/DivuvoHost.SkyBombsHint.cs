namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    // Starting values of the sky-bombs hint and the sky bombs' count labels. Construction only stores them; the
    // feature resets its own fields when its episode, session or mode ends.

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct SkyLabel
    {
    }

    internal readonly SkyLabel[] _skyLabels = new SkyLabel[4];
    internal string _skyTimesSign = "x";
    internal double _skyHintMeasuredAt = double.NegativeInfinity;
    internal float _skyHintDueAt = -1f;
    internal float _skyHintShownAt = -1f;
    internal int _skyHintSearchFrame = -1000;
    internal string _skyHintLastClose = string.Empty;
}
