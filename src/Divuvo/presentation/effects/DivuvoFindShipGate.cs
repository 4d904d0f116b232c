namespace Divuvo.Presentation.Effects;

/// <summary>The timer behind the find-ship button: true once the ship has been out of view for the delay.</summary>
public struct DivuvoFindShipGate
{
    public const float DefaultDelaySeconds = 0.5f;

    private float _outsideSeconds;

    public readonly float OutsideSeconds => _outsideSeconds;

    public void Reset() => _outsideSeconds = 0f;

    public bool Advance(bool outside, float deltaSeconds, float delaySeconds)
    {
        if (!outside)
        {
            _outsideSeconds = 0f;
            return false;
        }

        float d = MathF.Max(delaySeconds, 0f);
        _outsideSeconds = MathF.Min(_outsideSeconds + MathF.Max(deltaSeconds, 0f), d + 1f);
        return _outsideSeconds >= d;
    }
}
