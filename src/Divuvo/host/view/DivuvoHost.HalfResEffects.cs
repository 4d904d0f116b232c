using Divuvo.Engine.Graphics;
using Divuvo.Presentation;

namespace Divuvo.Host;

// Smoke and explosions draw at half resolution before the game camera's pass; the sources attach when the
// effects that feed them exist, and the composites stay off without them.
public sealed partial class DivuvoHost
{
    private DivuvoHalfResEffects? _halfResEffects;
    private IDivuvoHalfResEffectSource? _halfResSmoke;
    private IDivuvoHalfResEffectSource? _halfResExplosions;

    internal DivuvoHalfResEffects? HalfResEffects => _halfResEffects;

    /// <summary>Attaches the smoke and explosion sources (either may be null); the effects are made on first need.</summary>
    internal void AttachHalfResEffectSources(IDivuvoHalfResEffectSource? smoke, IDivuvoHalfResEffectSource? explosions)
    {
        _halfResSmoke = smoke;
        _halfResExplosions = explosions;
        if ((smoke is not null || explosions is not null) && _halfResEffects is null && App is { IsHeadless: false } app)
        {
            _halfResEffects = new DivuvoHalfResEffects(HostShaders(app), null, 0);
        }
    }

    internal void SetGpuSmokeHidden(bool hidden) => _halfResEffects?.SetHidden(hidden);

    private void RenderHalfResEffectsForCamera(Camera camera)
    {
        if (_halfResEffects is not { } effects || !ReferenceEquals(camera, _sceneCamera))
        {
            return;
        }

        if (_session is null || _state != AppState.Running)
        {
            effects.DisableComposites();
            return;
        }

        effects.Render(camera, _halfResSmoke, _halfResExplosions);
    }

    private void DisposeHalfResEffects()
    {
        _halfResEffects?.Dispose();
        _halfResEffects = null;
    }
}
