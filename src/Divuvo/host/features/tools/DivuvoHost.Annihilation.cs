using Divuvo.Tools.Annihilation;
using Divuvo.Tools.BlackHole;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Tools;
using Divuvo.Tools.Explosives;
using Divuvo.Tools.World;

namespace Divuvo.Host;

// The annihilation field: the anti-matter bomb sticks to the hull where it is tapped on the ship; tapped in open air
// or water beside it, it opens a field of anti-matter there instead. The field swells for a moment, holds and
// collapses, and all of the ship inside it is erased from the simulation, bite by bite, as it grows. It is drawn
// through a black-hole atlas of its own in the field's violet and white, with a flash as it opens and again as it
// collapses, and the in-rush of what it draws in: rings closing on it while it swells and as it collapses.
public sealed partial class DivuvoHost
{
    // Starting values of the annihilation field. Construction only stores them; the feature resets its own
    // fields when its episode, session or mode ends.

    /// <summary>One field.</summary>
    internal struct AnnCore
    {
        public bool Live;
        public Vector2 At;
        public float Age;
        public float Seed;
        /// <summary>Radius at its fullest, m.</summary>
        public float Reach;
        public float BiteClock;
    }

    /// <summary>An arc of the field's surface.</summary>
    internal struct AnnSpark
    {
        public bool Live;
        public int Core;
        public float Angle, Age, Life, Seed;
    }

    /// <summary>The flash of a field's collapse.</summary>
    internal struct AnnPop
    {
        public bool Live;
        public Vector2 At;
        public float Age, Reach;
    }

    internal readonly AnnCore[] _annCores = new AnnCore[6];
    internal readonly AnnSpark[] _annSparks = new AnnSpark[48];
    internal readonly AnnPop[] _annPops = new AnnPop[4];
    internal readonly float[] _annBiteOfShip = new float[2];
    internal int _annMode = -1;

    internal const float AnnGrowSeconds = 1.2f, AnnHoldSeconds = 0.8f, AnnShrinkSeconds = 0.35f, AnnReach = 4.5f, AnnBiteGap = 0.12f;
    internal const float AnnHullClear = 1.5f;
    /// <summary>Seconds of the opening flash and of the collapse's pop (its flash and last in-rush).</summary>
    internal const float AnnFlashSeconds = 0.3f, AnnPopSeconds = 0.6f;
    /// <summary>An in-rush ring closes on the field from this many times its reach, one every so many seconds while it swells and holds.</summary>
    internal const float AnnInrushReach = 3f, AnnInrushSeconds = 0.7f;
    internal static readonly Color32 AnnCoreColour = new(196, 150, 255, 230), AnnHotColour = new(255, 250, 255, 255),
        AnnArcColour = new(228, 200, 255, 235), AnnRimColour = new(176, 112, 255, 255),
        AnnVoidColour = new(18, 4, 34, 255);

    internal bool _annDisabled;
    internal DivuvoAnnihilationVfx? _annVfx;
    internal bool _annVfxFaulted;
    internal float _annSeed = 0.61f;
    internal int _annOpened, _annBites, _annBitesRefused;

    internal float AnnLife => AnnGrowSeconds + AnnHoldSeconds + AnnShrinkSeconds;

    /// <summary>Whether a tap of this tool may open a field: the anti-matter bomb, while the field is on.</summary>
    internal bool AnnihilationTakes(in DivuvoToolDefinition definition) =>
        !_annDisabled && definition.Selection == DivuvoToolSelection.VoidBomb;

    /// <summary>Opens a field at the tap unless it is on the ship, where the bomb sticks as it always does; true when a
    /// field was opened.</summary>
    internal bool AnnihilationTap(Vector2 screen)
    {
        if (!ToolWorldReady || !ToolScreenToWorld(screen, out Vector2 at) || ToolHullPointNear(at, AnnHullClear, out _, out _, out _)
            || EnsureAnnihilationVfx() is null)
        {
            return false;
        }

        int slot = 0;
        float oldest = -1f;
        for (int i = 0; i < _annCores.Length; i++)
        {
            float age = _annCores[i].Live ? _annCores[i].Age : float.PositiveInfinity;
            if (age > oldest)
            {
                oldest = age;
                slot = i;
            }
        }

        _annSeed = DivuvoExplosiveRules.NextSeed(_annSeed);
        _annCores[slot] = new AnnCore { Live = true, At = at, Age = 0f, Seed = _annSeed, Reach = AnnReach };
        for (int k = 0; k < 8; k++)
        {
            AddAnnSpark(slot, k);
        }

        _annOpened++;
        SkyHaptic();
        return true;
    }

    internal DivuvoAnnihilationVfx? EnsureAnnihilationVfx()
    {
        if (_annVfx is null && !_annVfxFaulted)
        {
            try
            {
                _annVfx = new DivuvoAnnihilationVfx(ToolShaders());
                // One invisible frame of every kind of quad, so the first field finds its meshes and shaders ready.
                _annVfx.WarmDraw(Vector2.Zero, SkyView());
            }
            catch (Exception exception)
            {
                _annVfxFaulted = true;
                Log.Error("DIVUVO_NEW_TOOL_FAULT tool=VoidBomb hook=Annihilation disabled=1 until=next_session " + exception);
            }
        }

        return _annVfx;
    }

    /// <summary>The radius of a field at an age: it swells, holds and collapses.</summary>
    internal static float AnnRadiusAt(float age, float reach)
    {
        if (age < AnnGrowSeconds)
        {
            float t = age / AnnGrowSeconds;
            return reach * (1f - (1f - t) * (1f - t));
        }

        if (age < AnnGrowSeconds + AnnHoldSeconds)
        {
            return reach;
        }

        float s = (age - AnnGrowSeconds - AnnHoldSeconds) / AnnShrinkSeconds;
        return reach * MathF.Max(0f, 1f - s);
    }

    /// <summary>The per-frame annihilation step: fields grow and erase, then the picture.</summary>
    internal void UpdateAnnihilation() => UpdateAnnihilation(NewToolSeconds());

    internal void UpdateAnnihilation(float seconds)
    {
        if (_annVfx is not { } vfx || _annVfxFaulted)
        {
            return;
        }

        try
        {
            for (int i = 0; i < _annCores.Length; i++)
            {
                ref AnnCore c = ref _annCores[i];
                if (!c.Live)
                {
                    continue;
                }

                c.Age += seconds;
                if (c.Age >= AnnLife)
                {
                    AddAnnPop(c.At, c.Reach);
                    c = default;
                    continue;
                }

                c.BiteClock += seconds;
                float r = AnnRadiusAt(c.Age, c.Reach);
                if (c.BiteClock >= AnnBiteGap && c.Age < AnnGrowSeconds + AnnHoldSeconds && r > 0.3f)
                {
                    c.BiteClock = 0f;
                    AnnBite(c.At, r);
                }
            }

            StepAnnSparks(seconds);
            DrawAnnihilation(vfx);
        }
        catch (Exception exception)
        {
            _annVfxFaulted = true;
            Log.Error("DIVUVO_NEW_TOOL_FAULT tool=VoidBomb hook=Annihilation disabled=1 until=next_session " + exception);
            ClearAnnihilation();
        }
    }

    /// <summary>Erases the hull inside the field when any of it is there.</summary>
    private void AnnBite(Vector2 at, float radius)
    {
        bool any = false;
        for (int ship = 0; ship < 2 && !any; ship++)
        {
            int count = ToolHullPoints(ship, out Vector2[] points, out bool[] member);
            for (int i = 0; i < count; i++)
            {
                if (member[i] && Vector2.DistanceSquared(points[i], at) <= radius * radius)
                {
                    _annBiteOfShip[ship] += 1f;
                    any = true;
                    break;
                }
            }
        }

        if (!any)
        {
            return;
        }

        if (ToolDent(at, radius))
        {
            _annBites++;
        }
        else
        {
            _annBitesRefused++;
        }
    }

    private void AddAnnSpark(int core, int k)
    {
        for (int i = 0; i < _annSparks.Length; i++)
        {
            if (!_annSparks[i].Live)
            {
                _annSeed = DivuvoExplosiveRules.NextSeed(_annSeed);
                _annSparks[i] = new AnnSpark { Live = true, Core = core, Angle = k * MathF.Tau / 8f + _annSeed, Age = 0f, Life = 0.3f + 0.4f * _annSeed, Seed = _annSeed };
                return;
            }
        }
    }

    private void AddAnnPop(Vector2 at, float reach)
    {
        int slot = 0;
        float oldest = -1f;
        for (int i = 0; i < _annPops.Length; i++)
        {
            float age = _annPops[i].Live ? _annPops[i].Age : float.PositiveInfinity;
            if (age > oldest)
            {
                oldest = age;
                slot = i;
            }
        }

        _annPops[slot] = new AnnPop { Live = true, At = at, Age = 0f, Reach = reach };
    }

    private void StepAnnSparks(float seconds)
    {
        for (int i = 0; i < _annSparks.Length; i++)
        {
            ref AnnSpark s = ref _annSparks[i];
            if (!s.Live)
            {
                continue;
            }

            s.Age += seconds;
            if (s.Age >= s.Life)
            {
                int core = s.Core;
                s = default;
                if (_annCores[core].Live)
                {
                    AddAnnSpark(core, i);
                }
            }
        }

        for (int i = 0; i < _annPops.Length; i++)
        {
            if (_annPops[i].Live && (_annPops[i].Age += seconds) > AnnPopSeconds)
            {
                _annPops[i].Live = false;
            }
        }
    }

    private void DrawAnnihilation(DivuvoAnnihilationVfx vfx)
    {
        vfx.Begin();
        Vector4 view = SkyView();
        for (int i = 0; i < _annCores.Length; i++)
        {
            ref readonly AnnCore c = ref _annCores[i];
            if (!c.Live)
            {
                continue;
            }

            float r = AnnRadiusAt(c.Age, c.Reach);
            float flicker = 0.9f + 0.1f * MathF.Sin(c.Age * 40f + c.Seed * 20f);
            // Paint: the violet haze and the void that hides what it erased; light: its glowing skin and rim.
            vfx.AddPaint(DivuvoBlackHoleVfx.HaloCell, c.At, new Vector2(r * 1.8f), 0f, WithAlpha(AnnCoreColour, 0.55f));
            vfx.AddPaint(DivuvoBlackHoleVfx.DiscCell, c.At, new Vector2(r * 0.97f), 0f, WithAlpha(AnnVoidColour, 0.9f * flicker));
            vfx.AddLight(DivuvoBlackHoleVfx.SoftCell, c.At, new Vector2(r * 1.5f), 0f, WithAlpha(AnnCoreColour, 0.5f * flicker));
            vfx.AddLight(DivuvoBlackHoleVfx.RingCell, c.At, new Vector2(r * 1.06f), c.Age * 3f, AnnRimColour);
            for (int k = 0; k < 3; k++)
            {
                vfx.AddStroke(c.At, r * 1.25f, c.Age * 2.4f + k * MathF.Tau / 3f + c.Seed * 6f, WithAlpha(AnnArcColour, 0.8f));
            }

            if (c.Age < AnnFlashSeconds)
            {
                vfx.AddFlash(c.At, c.Age / AnnFlashSeconds, view);
            }

            if (c.Age < AnnGrowSeconds + AnnHoldSeconds)
            {
                vfx.AddWave(c.At, c.Reach * AnnInrushReach, c.Age % AnnInrushSeconds / AnnInrushSeconds);
            }
        }

        for (int i = 0; i < _annSparks.Length; i++)
        {
            ref readonly AnnSpark s = ref _annSparks[i];
            if (!s.Live || !_annCores[s.Core].Live)
            {
                continue;
            }

            ref readonly AnnCore c = ref _annCores[s.Core];
            float r = AnnRadiusAt(c.Age, c.Reach);
            float a = s.Angle + 2f * s.Age;
            var at = c.At + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            vfx.AddLight(DivuvoBlackHoleVfx.LineCell, at, new Vector2(0.25f + 0.4f * r / c.Reach, 0.12f), a + MathF.PI / 2f,
                WithAlpha(AnnArcColour, 1f - s.Age / s.Life));
        }

        for (int i = 0; i < _annPops.Length; i++)
        {
            ref readonly AnnPop p = ref _annPops[i];
            if (p.Live)
            {
                float t = p.Age / AnnPopSeconds;
                vfx.AddLight(DivuvoBlackHoleVfx.RingCell, p.At, new Vector2(p.Reach * (1f + 2.5f * t)), 0f, WithAlpha(AnnArcColour, 1f - t));
                vfx.AddLight(DivuvoBlackHoleVfx.SoftCell, p.At, new Vector2(p.Reach * (1.5f - t)), 0f, WithAlpha(AnnHotColour, 0.8f * (1f - t)));
                vfx.AddFlash(p.At, t, view);
                vfx.AddWave(p.At, p.Reach * AnnInrushReach, t);
            }
        }

        vfx.End();
    }

    private static Color32 WithAlpha(Color32 c, float share) => new(c.R, c.G, c.B, DivuvoToolAtlas.Byte(c.A / 255f * share));

    internal void RebaseAnnihilation(float offsetX)
    {
        for (int i = 0; i < _annCores.Length; i++)
        {
            _annCores[i].At.X += offsetX;
        }

        for (int i = 0; i < _annPops.Length; i++)
        {
            _annPops[i].At.X += offsetX;
        }
    }

    internal void ClearAnnihilation()
    {
        Array.Clear(_annCores);
        Array.Clear(_annSparks);
        Array.Clear(_annPops);
        Array.Clear(_annBiteOfShip);
        _annVfx?.Clear();
    }

    internal void DisposeAnnihilation()
    {
        _annVfx?.Dispose();
        _annVfx = null;
    }
}
