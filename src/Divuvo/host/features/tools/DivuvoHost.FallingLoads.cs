using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Tools.Explosives;
using Divuvo.Tools.World;
using Divuvo.World;

namespace Divuvo.Host;

// Falling loads: a tap drops a heavy load (a crate, an anvil, a safe, in turn) from high above the tap. The library
// carries no furniture of its own, so the host lets the load fall; where it lands on a hull it crushes it: the
// points under it give way in a disc as wide as the load and the blow breaks and throws the structure around it,
// harder the heavier and faster it came. It then rests on the deck, riding with the hull point it came down on,
// until it slides off into the sea. A load that misses splashes and sinks.
public sealed partial class DivuvoHost
{
    /// <summary>One load: where it is, how it moves, what it is.</summary>
    internal struct FallingLoad
    {
        public bool Live;
        public Vector2 At, Velocity;
        /// <summary>Half size, m.</summary>
        public float Half;
        /// <summary>Mass share against a crate (1).</summary>
        public float Mass;
        public int Kind;
        public float Age;
        /// <summary>Seconds since it came to rest on a hull; negative while falling.</summary>
        public float Resting;
        public int Ship, Vertex;
        public Vector2 Offset;
        public bool Sinking;
        public float Angle, Spin;
    }

    /// <summary>Dust and splinters of a landing.</summary>
    internal struct LoadDust
    {
        public Vector2 At, Velocity;
        public float Age, Life, Size;
        public Color32 Colour;
    }

    internal const int MaxFallingLoads = 16, LoadDropHeight = 30;
    internal const float LoadGravity = 9.81f, LoadRestSeconds = 12f;
    internal readonly FallingLoad[] _fallingLoads = new FallingLoad[MaxFallingLoads];
    internal readonly LoadDust[] _loadDust = new LoadDust[128];
    internal int _loadCommandsAccepted, _loadCommandsRefused, _loadLandings, _loadSplashes, _loadCrushDents;
    internal DivuvoFallingLoadVfx? _loadVfx;
    internal bool _loadsFaulted;
    internal float _loadSeed = 0.71f;

    private static ReadOnlySpan<float> LoadHalves => [1.4f, 0.9f, 1.2f];

    private static ReadOnlySpan<float> LoadMasses => [1f, 2.4f, 1.8f];

    internal DivuvoFallingLoadVfx? EnsureFallingLoadVfx()
    {
        if (_loadVfx is null && !_loadsFaulted)
        {
            try
            {
                _loadVfx = new DivuvoFallingLoadVfx(ToolShaders());
            }
            catch (Exception exception)
            {
                _loadsFaulted = true;
                Log.Error("DIVUVO_NEW_TOOL_FAULT tool=Furniture hook=Kit disabled=1 until=next_session " + exception);
            }
        }

        return _loadVfx;
    }

    /// <summary>Drops a load from high above the world point under the tap; false when the world is not ready or
    /// every load slot is taken.</summary>
    internal bool DropFallingLoadAtScreen(Vector2 screen)
    {
        AnalyticsNoteLoadTap(screen);
        if (!ToolWorldReady || EnsureFallingLoadVfx() is null || !ToolScreenToWorld(screen, out Vector2 tap))
        {
            _loadCommandsRefused++;
            return false;
        }

        int slot = Array.FindIndex(_fallingLoads, l => !l.Live);
        if (slot < 0)
        {
            _loadCommandsRefused++;
            return false;
        }

        int kind = (_loadCommandsAccepted) % 3;
        _loadSeed = DivuvoExplosiveRules.NextSeed(_loadSeed);
        float top = SkyView() is var v ? v.Y + v.W : tap.Y;
        float startY = MathF.Max(tap.Y + LoadDropHeight, top + 4f);
        _fallingLoads[slot] = new FallingLoad
        {
            Live = true, At = new Vector2(tap.X, startY), Velocity = new Vector2(0f, -4f), Half = LoadHalves[kind], Mass = LoadMasses[kind], Kind = kind,
            Resting = -1f, Ship = -1, Vertex = -1, Angle = 0f, Spin = (_loadSeed - 0.5f) * 0.6f,
        };
        _loadKindsSent[kind]++;
        _loadCommandsAccepted++;
        DarazodozObserveLoad(tap);
        KrakenObserveLoad(tap);
        return true;
    }

    /// <summary>The loads' per-frame step and drawing.</summary>
    internal void UpdateFallingLoads()
    {
        if (_loadVfx is not { } vfx || _loadsFaulted)
        {
            return;
        }

        try
        {
            float seconds = NewToolSeconds();
            float g = LoadGravity * DivuvoWorldPhysics.GravityShare(_world);
            for (int i = 0; i < _fallingLoads.Length; i++)
            {
                if (_fallingLoads[i].Live)
                {
                    StepLoad(ref _fallingLoads[i], seconds, g);
                }
            }

            StepLoadDust(seconds, g);
            DrawFallingLoads(vfx);
        }
        catch (Exception exception)
        {
            _loadsFaulted = true;
            Log.Error("DIVUVO_NEW_TOOL_FAULT tool=Furniture hook=Step disabled=1 until=next_session " + exception);
            ClearFallingLoads();
        }
    }

    private void StepLoad(ref FallingLoad load, float seconds, float gravity)
    {
        load.Age += seconds;
        if (load.Resting >= 0f)
        {
            load.Resting += seconds;
            if (!load.Sinking && ToolHullPointAlive(load.Ship, load.Vertex, out Vector2 under) && load.Resting < LoadRestSeconds)
            {
                load.At = under + load.Offset;
                return;
            }

            // The hull under it has gone or it has stood long enough: it slides off and falls again.
            load.Resting = -1f;
            load.Ship = load.Vertex = -1;
            load.Velocity = new Vector2(load.Spin * 6f, 0f);
        }

        if (load.Sinking)
        {
            load.Velocity *= MathF.Max(0f, 1f - 2f * seconds);
            load.Velocity.Y -= 1.5f * seconds;
            load.At += load.Velocity * seconds;
            if (load.Age > 6f)
            {
                load = default;
            }

            return;
        }

        load.Velocity.Y -= gravity * seconds;
        Vector2 next = load.At + load.Velocity * seconds;
        load.Angle += load.Spin * seconds;
        // The bottom of the load meets a hull point: the nearest under it, within its width.
        Vector2 foot = next - new Vector2(0f, load.Half);
        if (ToolHullPointNear(foot, load.Half, out int ship, out int vertex, out Vector2 hit))
        {
            LandLoad(ref load, ship, vertex, hit);
            return;
        }

        if (TryGetToolSeaY(next.X, out float sea) && foot.Y <= sea)
        {
            load.Sinking = true;
            load.Age = 0f;
            _loadSplashes++;
            ToolFountain(new Vector2(next.X, sea), 4f + 2f * load.Mass, true);
            load.At = next;
            return;
        }

        load.At = next;
    }

    /// <summary>The blow of a landing: the hull under the load is crushed in a disc as wide as the load, and the
    /// structure round it is shaken apart, more for a heavy, fast load.</summary>
    private void LandLoad(ref FallingLoad load, int ship, int vertex, Vector2 hit)
    {
        float speed = MathF.Abs(load.Velocity.Y);
        float blow = load.Mass * speed / 20f;
        _loadLandings++;
        if (ToolDent(hit, MathF.Min(load.Half * (0.6f + 0.4f * MathF.Min(blow, 1.5f)), 2.2f)))
        {
            _loadCrushDents++;
        }

        if (blow > 0.4f)
        {
            ToolSeaBlast(hit, 3f + 2f * MathF.Min(blow, 2f), 0.5f * MathF.Min(blow, 2f));
        }

        ToolThud(hit, 2f + load.Half, true);
        SkyHaptic();
        ToolCameraShake();
        for (int k = 0; k < 14; k++)
        {
            float a = SkyHash(_loadSeed, k, 3f) * MathF.PI;
            float v = 3f + 6f * SkyHash(_loadSeed, k, 4f);
            AddLoadDust(hit, new Vector2(MathF.Cos(a) * v, MathF.Sin(a) * v * 0.7f), 0.6f + 0.8f * SkyHash(_loadSeed, k, 5f),
                k % 2 == 0 ? new Color32(160, 140, 118, 200) : new Color32(120, 86, 54, 230));
        }

        load.Resting = 0f;
        load.Ship = ship;
        load.Vertex = vertex;
        load.Offset = new Vector2(0f, load.Half);
        load.Velocity = Vector2.Zero;
        load.At = hit + load.Offset;
    }

    private void AddLoadDust(Vector2 at, Vector2 velocity, float life, Color32 colour)
    {
        for (int i = 0; i < _loadDust.Length; i++)
        {
            if (_loadDust[i].Life <= 0f)
            {
                _loadDust[i] = new LoadDust { At = at, Velocity = velocity, Age = 0f, Life = life, Size = 0.3f + 0.5f * life, Colour = colour };
                return;
            }
        }
    }

    private void StepLoadDust(float seconds, float gravity)
    {
        for (int i = 0; i < _loadDust.Length; i++)
        {
            ref LoadDust d = ref _loadDust[i];
            if (d.Life <= 0f)
            {
                continue;
            }

            d.Age += seconds;
            if (d.Age >= d.Life)
            {
                d = default;
                continue;
            }

            d.Velocity.Y -= 0.3f * gravity * seconds;
            d.At += d.Velocity * seconds;
        }
    }

    private void DrawFallingLoads(DivuvoFallingLoadVfx vfx)
    {
        vfx.Begin();
        Vector4 light = ToolLight();
        for (int i = 0; i < _fallingLoads.Length; i++)
        {
            ref readonly FallingLoad l = ref _fallingLoads[i];
            if (!l.Live)
            {
                continue;
            }

            (float r, float g, float b) = l.Kind switch
            {
                0 => (150f, 104f, 58f),
                1 => (58f, 60f, 66f),
                _ => (96f, 104f, 84f),
            };
            float alpha = l.Sinking ? MathF.Max(0f, 1f - l.Age / 6f) * 255f : 255f;
            var half = new Vector2(l.Half, l.Kind == 1 ? l.Half * 0.7f : l.Half);
            vfx.Loads.Add(DivuvoToolAtlas.SolidCell, l.At, half, l.Angle, SkyTint(light, r * 0.6f, g * 0.6f, b * 0.6f, alpha));
            vfx.Loads.Add(DivuvoToolAtlas.SolidCell, l.At, half - new Vector2(0.15f), l.Angle, SkyTint(light, r, g, b, alpha));
            // Planks or bands across the face.
            vfx.Loads.Add(DivuvoToolAtlas.SolidCell, l.At, new Vector2(half.X - 0.15f, 0.08f), l.Angle, SkyTint(light, r * 0.7f, g * 0.7f, b * 0.7f, alpha));
            vfx.Loads.Add(DivuvoToolAtlas.SolidCell, l.At, new Vector2(0.08f, half.Y - 0.15f), l.Angle, SkyTint(light, r * 0.7f, g * 0.7f, b * 0.7f, alpha));
        }

        for (int i = 0; i < _loadDust.Length; i++)
        {
            ref readonly LoadDust d = ref _loadDust[i];
            if (d.Life > 0f)
            {
                float left = 1f - d.Age / d.Life;
                vfx.Dust.Add(DivuvoToolAtlas.PuffCell, d.At, new Vector2(d.Size * (1.5f - left)), d.Age * 2f,
                    new Color32(d.Colour.R, d.Colour.G, d.Colour.B, DivuvoToolAtlas.Byte(left * d.Colour.A / 255f)));
            }
        }

        vfx.End();
    }

    internal void RebaseFallingLoads(float offsetX)
    {
        for (int i = 0; i < _fallingLoads.Length; i++)
        {
            _fallingLoads[i].At.X += offsetX;
        }

        for (int i = 0; i < _loadDust.Length; i++)
        {
            _loadDust[i].At.X += offsetX;
        }
    }

    internal void ClearFallingLoads()
    {
        Array.Clear(_fallingLoads);
        Array.Clear(_loadDust);
        _loadVfx?.Clear();
    }

    /// <summary>At a new session: every load gone, the counters and the fault latch cleared.</summary>
    internal void ResetFallingLoads()
    {
        ClearFallingLoads();
        Array.Clear(_loadKindsSent);
        _loadCommandsAccepted = _loadCommandsRefused = _loadLandings = _loadSplashes = _loadCrushDents = 0;
        _loadsFaulted = false;
    }

    internal void DisposeFallingLoads()
    {
        _loadVfx?.Dispose();
        _loadVfx = null;
    }
}
