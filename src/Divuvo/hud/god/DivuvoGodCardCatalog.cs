using static Divuvo.Native.NativeApi;

namespace Divuvo.Hud.God;

/// <summary>
/// The laws god mode can put the sea under, one card each: its texts, its icon, whether the god-mode page lists it,
/// the native settings it changes (in the order they are applied, some ramped over the first seconds of the law and
/// some with a value of their own for one ship) and the sea colours it tints the water with. Built once, read only.
/// </summary>
public static class DivuvoGodCardCatalog
{
    /// <summary>An 8-bit colour (red, green, blue, alpha).</summary>
    public readonly record struct Colour32(byte R, byte G, byte B, byte A = 255)
    {
        /// <summary>The colour with channels 0..1.</summary>
        public System.Numerics.Vector4 ToUnit() => new(R / 255f, G / 255f, B / 255f, A / 255f);
    }

    /// <summary>A per-ship replacement of a step's value (a ship catalogue id).</summary>
    public sealed record ShipFactor(string ShipId, float Factor);

    /// <summary>One native setting a law changes.</summary>
    /// <param name="Value">Factor on the world's base value when <paramref name="Relative"/>, else the value itself.</param>
    /// <param name="RampSeconds">0: no ramp; else how long the ramp from the value to <see cref="RampEnd"/> takes, s.</param>
    /// <param name="RampDelay">Seconds after the law began before the ramp starts.</param>
    public sealed record Step(SettingId Setting, float Value, bool Relative, ShipFactor[] Ships, float RampSeconds = 0f,
        float RampDelay = 0f, float RampEnd = 0f)
    {
        public Step(SettingId setting, float value, bool relative) : this(setting, value, relative, [])
        {
        }

        /// <summary>The ship's own value when the step lists one (ordinal id match), else <see cref="Value"/>.</summary>
        public float ValueFor(string? shipId)
        {
            foreach (ShipFactor ship in Ships)
            {
                if (string.Equals(ship.ShipId, shipId, StringComparison.Ordinal))
                {
                    return ship.Factor;
                }
            }

            return Value;
        }

        /// <summary>The value <paramref name="clock"/> seconds after the law began: a ramp moves in whole seconds.</summary>
        public float ValueAt(string? shipId, float clock)
        {
            float v = ValueFor(shipId);
            if (RampSeconds <= 0f)
            {
                return v;
            }

            float t = Math.Clamp(Math.Clamp(MathF.Floor(clock - RampDelay), 0f, RampSeconds) / RampSeconds, 0f, 1f);
            return v + (RampEnd - v) * t;
        }

        public Step Ramp(float delay, float seconds, float end) => this with { RampDelay = delay, RampSeconds = seconds, RampEnd = end };
    }

    /// <summary>One law (or the card that stands for none).</summary>
    public sealed record Card(string Id, string NameKey, string LineKey, string? HintKey, string? Icon, bool InPage, Step[] Steps,
        bool HasSeaColours, Colour32 SeaDeep, Colour32 SeaShallow)
    {
        /// <summary>Some step of the card changes that setting.</summary>
        public bool Sets(SettingId setting)
        {
            foreach (Step step in Steps)
            {
                if (step.Setting == setting)
                {
                    return true;
                }
            }

            return false;
        }
    }

    public const string NoneId = "none";

    private static readonly Card s_none = new(NoneId, "god_normal", "god_normal_line", null, null, true, [], false, default, default);

    private static readonly Card[] s_cards =
    [
        Law("dead_sea", [new Step(SettingId.BuoyancyScale, 2f, true)], new Colour32(11, 111, 124), new Colour32(70, 224, 192)),
        Law("jelly", [new Step(SettingId.BondStrength, 4f, true), new Step(SettingId.BondStiffness, 0.2f, true), new Step(SettingId.BondDamping, 0.5f, true)]),
        Law("glass", [new Step(SettingId.BondStrength, 0.2f, true, [new ShipFactor("lake-freighter-93a2907f1f", 0.35f)])]),
        Law("sieve", [new Step(SettingId.SeepSpeed, 2f, true), new Step(SettingId.LeakRate, 5f, true)]),
        Law("bermuda", [new Step(SettingId.BuoyancyScale, 1f, true).Ramp(5f, 35f, 0.1f)], new Colour32(3, 16, 30), new Colour32(22, 62, 82)),
        Law("fire_sea", [new Step(SettingId.SeaWarmth, 1500f, false)], new Colour32(110, 18, 0), new Colour32(255, 106, 30), inPage: false),
    ];

    private static readonly SettingId[] s_settings =
    [
        SettingId.BondStrength, SettingId.BondStiffness, SettingId.BondDamping, SettingId.BuoyancyScale, SettingId.SeaWarmth,
        SettingId.LeakRate, SettingId.SeepSpeed,
    ];

    /// <summary>The card that stands for no law.</summary>
    public static Card NoneCard => s_none;

    /// <summary>The law cards, in page order.</summary>
    public static IReadOnlyList<Card> Cards => s_cards;

    /// <summary>Every setting any law changes.</summary>
    public static IReadOnlyList<SettingId> Settings => s_settings;

    /// <summary>The none card for null, "" and "none"; the card of that id (ordinal); else null.</summary>
    public static Card? Find(string? id)
    {
        if (string.IsNullOrEmpty(id) || id == NoneId)
        {
            return s_none;
        }

        foreach (Card card in s_cards)
        {
            if (string.Equals(card.Id, id, StringComparison.Ordinal))
            {
                return card;
            }
        }

        return null;
    }

    /// <summary>True for the id of one of the law cards.</summary>
    public static bool IsLaw(string? id) => Find(id) is { } card && !ReferenceEquals(card, s_none);

    private static Card Law(string id, Step[] steps, Colour32? deep = null, Colour32? shallow = null, bool inPage = true) =>
        new(id, "god_" + id, "god_" + id + "_line", "god_hint_" + id, id, inPage, steps, deep.HasValue, deep ?? default, shallow ?? default);
}
