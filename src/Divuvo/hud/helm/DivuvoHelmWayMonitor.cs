namespace Divuvo.Hud.Helm;

/// <summary>Whether the ship can make way under its own engine: it needs a powered telegraph, an engine that
/// answers orders within a second, and a hull above water.</summary>
public sealed class DivuvoHelmWayMonitor
{
    public const float EngineDeadSeconds = 1.0f;
    public const float OrderEpsilon = 0.05f;
    public const float RpmEpsilon = 0.01f;

    private float _unansweredOrderSince = float.NaN;
    private bool _engineDead;

    public bool EngineDead => _engineDead;

    /// <param name="time">Unscaled seconds.</param>
    public bool Observe(uint telegraphCount, bool powered, float order, float rpm, bool submerged, float time)
    {
        float o = float.IsFinite(order) ? order : 0f;
        float r = float.IsFinite(rpm) ? MathF.Abs(rpm) : 0f;
        if (MathF.Abs(o) <= OrderEpsilon || r > RpmEpsilon)
        {
            _unansweredOrderSince = float.NaN;
            if (r > RpmEpsilon)
            {
                _engineDead = false;
            }
        }
        else
        {
            if (float.IsNaN(_unansweredOrderSince))
            {
                _unansweredOrderSince = time;
            }

            if (time - _unansweredOrderSince >= EngineDeadSeconds)
            {
                _engineDead = true;
            }
        }

        return telegraphCount > 0 && powered && !_engineDead && !submerged;
    }

    public void Reset()
    {
        _engineDead = false;
        _unansweredOrderSince = float.NaN;
    }
}
