using static Divuvo.Native.NativeApi;

namespace PelwickNative.Simulation.Effects;

// A void bomb's implosion as the game draws it: a flash where the hull was swallowed, and the in-rush that follows,
// the sea and air falling back into the void, a wave whose square grows from 7 m to 107 m of half side as its
// progress runs from 0 to 1 (the game checks that growth). Both are world effects: they stay where the bomb was
// when its ship drifts on.
public sealed partial class WorldEffects
{
    /// <summary>Implosions followed at once, over both ships; the game takes at most 128 of each record.</summary>
    public const int ImplosionCapacity = 128;
    /// <summary>Seconds the in-rush runs after an implosion.</summary>
    public const float InrushSeconds = 0.9f;
    /// <summary>Seconds an implosion's flash lasts.</summary>
    public const float VoidFlashSeconds = 0.5f;

    private readonly Implosion[] _implosions = new Implosion[ImplosionCapacity];
    private int _implosionCount;

    private struct Implosion
    {
        public uint Ship;
        public float X, Y, Age;
    }

    public int ImplosionCount => _implosionCount;

    public long DroppedImplosions { get; private set; }

    /// <summary>A void bomb of the ship imploded at (x, y): its flash and in-rush start now.</summary>
    public void AddImplosion(uint ship, float x, float y)
    {
        if (ship > 1 || !float.IsFinite(x) || !float.IsFinite(y))
        {
            return;
        }

        if (_implosionCount == ImplosionCapacity)
        {
            DroppedImplosions++;
            return;
        }

        _implosions[_implosionCount++] = new Implosion { Ship = ship, X = x, Y = y, Age = 0f };
    }

    /// <summary>The in-rush's half side at a progress, m: the curve the game checks, multiplied then added in single precision.</summary>
    public static float InrushRadius(float progress) => progress * 100f + 7f;

    private void StepImplosions(bool secondary)
    {
        int kept = 0;
        for (int i = 0; i < _implosionCount; i++)
        {
            Implosion m = _implosions[i];
            m.Age += Dt;
            if (m.Age >= InrushSeconds || (m.Ship == 1 && !secondary))
            {
                continue;
            }

            _implosions[kept++] = m;
        }

        _implosionCount = kept;
    }

    private void RebaseImplosions(float offsetX)
    {
        for (int i = 0; i < _implosionCount; i++)
        {
            _implosions[i].X += offsetX;
        }
    }

    private (int Inrushes, int Flashes) PublishImplosions(EffectFrame frame, uint ship, int inrushes, int flashes)
    {
        uint inrushOrdinal = 0, flashOrdinal = 0;
        for (int i = 0; i < _implosionCount; i++)
        {
            ref readonly Implosion m = ref _implosions[i];
            if (m.Ship != ship)
            {
                continue;
            }

            float progress = Math.Clamp(m.Age / InrushSeconds, 0f, 1f);
            frame.Inrushes[inrushes++] = new VoidBombInrushRenderSpec
            {
                SourceOrdinal = inrushOrdinal++,
                ShipId = ship,
                CenterX = m.X,
                CenterY = m.Y,
                Progress = progress,
                Radius = InrushRadius(progress),
            };

            if (m.Age < VoidFlashSeconds)
            {
                frame.VoidFlashes[flashes++] = new VoidFlashRenderSpec
                {
                    SourceOrdinal = flashOrdinal++,
                    ShipId = ship,
                    CenterX = m.X,
                    CenterY = m.Y,
                    Progress = Math.Clamp(m.Age / VoidFlashSeconds, 0f, 1f),
                    Reserved = 0,
                };
            }
        }

        return (inrushes, flashes);
    }
}
