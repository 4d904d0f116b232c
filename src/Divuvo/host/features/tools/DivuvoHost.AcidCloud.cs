/*
 * Runs clouds, drops, hull doses, stains and fumes from fixed arrays whose slots are reused
 * through a Live flag. The pointer methods spawn, drag and release clouds, and AcidFrame does the
 * rest once a frame: it ages the clouds, turns rain time into drops, maps the hull below them,
 * lets the drops fall, ages what they left and draws it. A landed drop goes through AcidLands,
 * which adds to a nearby mark and asks ToolDent for a bite once the mark's limit is reached.
 * Nothing steps or draws until EnsureAcidVfx has built the visual kit, which picking the tool or
 * pressing with it does.
 */
using Divuvo.Tools.AcidCloud;
using System.Numerics;
using Divuvo.Audio;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Tools.Explosives;
using Divuvo.Tools.World;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The acid cloud: a tap gathers a cloud in the sky (a press on a cloud takes hold of it and drags it). A cloud rains
// acid for a while; every drop that lands on a hull adds to the dose of the spot it hit, and a spot whose dose
// passes what its material withstands is eaten away (a small disc of the hull is destroyed in the simulation):
// metal and canvas go quickest, wood slower, glass not at all. Drops into the sea only plip.
public sealed partial class DivuvoHost
{
    // Starting values of the acid cloud. Construction only stores them; the feature resets its own
    // fields when its episode, session or mode ends.

    /// <summary>One cloud in the sky.</summary>
    internal struct AcidCloud
    {
        public bool Live;
        public Vector2 At;
        /// <summary>Half width, m.</summary>
        public float Half;
        /// <summary>
        /// Runs on past Life: the rain stops at Life, and the slot is freed 1.5 s later, when the
        /// fade is over.
        /// </summary>
        public float Age;
        /// <summary>Seconds it rains.</summary>
        public float Life;
        public float Seed;
        /// <summary>
        /// Drops owed but not yet released. It carries the fraction from frame to frame, so the
        /// rain rate does not depend on the frame rate.
        /// </summary>
        public float RainDebt;
    }

    /// <summary>One falling drop.</summary>
    internal struct AcidFx
    {
        public Vector2 At;
        public float Speed;
        public float Age;
        public bool Live;
    }

    /// <summary>A spot of the hull the acid has been landing on, riding with its hull point.</summary>
    internal struct AcidMark
    {
        public bool Live;
        /// <summary>
        /// Ship is 0 or 1 and Vertex indexes that ship's hull points. The place is looked up anew
        /// through ToolHullPointAlive, so the mark needs no shifting when the hull moves.
        /// </summary>
        public int Ship, Vertex;
        public float Dose;
        /// <summary>Dose at which the spot gives way.</summary>
        public float Limit;
        /// <summary>
        /// Seconds since the last drop landed here, not since the mark was made: AcidLands sets it
        /// back to 0 with each hit.
        /// </summary>
        public float Age;
    }

    /// <summary>A bite the acid took, kept for its fumes.</summary>
    internal struct AcidDent
    {
        public Vector2 At;
        public float Age;
        public bool Live;
    }

    /// <summary>A green stain left on the hull, riding with its hull point.</summary>
    internal struct AcidStain
    {
        public int Ship, Vertex;
        public float Age;
        public bool Live;
    }

    internal readonly AcidCloud[] _acidClouds = new AcidCloud[6];
    /// <summary>
    /// Height of the highest hull point in each column, negative infinity where there is none. 432
    /// columns of 0.5 m span 216 m from _acidGroundLeft.
    /// </summary>
    internal readonly float[] _acidGround = new float[432];
    /// <summary>
    /// Shared by the drops of all clouds; when it is full, AddAcidDrop adds nothing and that drop
    /// is lost.
    /// </summary>
    internal readonly AcidFx[] _acidFx = new AcidFx[192];
    internal readonly AcidMark[] _acidMarks = new AcidMark[128];
    internal readonly Vector2[] _acidMarkOffsets = new Vector2[512];
    internal readonly AcidDent[] _acidDents = new AcidDent[24];
    internal readonly AcidStain[] _acidStains = new AcidStain[40];
    internal int _acidMode = -1;
    internal int _acidLook = -1;
    internal int _acidContact = -1;
    /// <summary>
    /// Index of the cloud being held, -1 for none. It must be let go when its slot is emptied, or
    /// the drag would take hold of whatever cloud lands in that slot next.
    /// </summary>
    internal int _acidGrab = -1;
    internal int _acidDownFrame = -1;
    internal int _acidResponseFrames = -1;
    internal double _acidWaterHissAt = double.NegativeInfinity;
    internal float _acidWindForced = float.NaN;

    // The acid cloud's working state.
    internal const float AcidCloudLife = 12f, AcidCloudHalf = 7f, AcidDropsPerSecond = 70f, AcidDropSpeed = 14f, AcidBite = 0.55f;
    /// <summary>
    /// Column width in metres of the hull map; BuildAcidGround and FallAcidDrops must divide by the
    /// same value to agree on a column.
    /// </summary>
    internal const float AcidColumn = 0.5f;
    internal bool _acidGrabMoved, _acidDownUnplaced, _acidManualClock;
    /// <summary>
    /// A ref into _outsideLayout, so assigning to this property writes the value stored there.
    /// </summary>
    internal ref Vector2 _acidGrabOffset => ref _outsideLayout.AcidGrabOffset;
    internal ref Vector2 _acidGrabAt => ref _outsideLayout.AcidGrabAt;
    internal float _acidGroundLeft;
    /// <summary>
    /// Runs parallel to _acidGround together with _acidGroundVertex. Entries are not reset between
    /// builds, so they mean something only where the column's height is finite.
    /// </summary>
    internal readonly int[] _acidGroundShip = new int[432];
    internal readonly int[] _acidGroundVertex = new int[432];
    internal int _acidSpawned, _acidDropsLanded, _acidDropsSea, _acidBites, _acidBitesRefused;
    /// <summary>
    /// The seed is one running chain: each new cloud and each drop advances it, and the clouds keep
    /// the value they were born with for their bobbing and flashes.
    /// </summary>
    internal float _acidSeed = 0.29f, _acidClock;
    internal DivuvoAcidCloudVfx? _acidVfx;
    internal DivuvoAcidCloudAudio? _acidAudio;
    internal bool _acidVfxFaulted;

    /// <summary>
    /// Builds the kit on first need and returns the kept one afterwards. A failure is logged once
    /// and latched, so a broken kit is not rebuilt on each press; ClearAcidCloud lifts the latch.
    /// </summary>
    internal DivuvoAcidCloudVfx? EnsureAcidVfx()
    {
        if (_acidVfx is null && !_acidVfxFaulted)
        {
            try
            {
                _acidVfx = new DivuvoAcidCloudVfx(ToolShaders());
                _acidAudio ??= new DivuvoAcidCloudAudio();
            }
            catch (Exception exception)
            {
                _acidVfxFaulted = true;
                Log.Error("DIVUVO_NEW_TOOL_FAULT tool=AcidCloud hook=Kit disabled=1 until=next_session " + exception);
            }
        }

        return _acidVfx;
    }

    /// <summary>
    /// Building the kits as the tool is picked keeps that cost out of the first press. Putting the
    /// tool away lets go of a held cloud, which stays in the sky.
    /// </summary>
    internal void AcidCloudPicked(bool inHand)
    {
        if (inHand)
        {
            EnsureAcidVfx();
            EnsureSkyBombVfx();
        }
        else
        {
            _acidGrab = -1;
        }
    }

    internal void AcidCloudPointerDown(ulong gesture, Vector2 screen)
    {
        _acidDownFrame = FrameCount;
        _acidGrabMoved = false;
        // Without a ready world, a kit or a world point the press cannot be placed, so it is only
        // noted and AcidCloudPointerUp tries again with the release point.
        if (!ToolWorldReady || EnsureAcidVfx() is null || !ToolScreenToWorld(screen, out Vector2 p))
        {
            _acidDownUnplaced = true;
            return;
        }

        _acidDownUnplaced = false;
        for (int i = 0; i < _acidClouds.Length; i++)
        {
            ref readonly AcidCloud c = ref _acidClouds[i];
            // The grab area is a box, not the drawn shape: with Half 7 it reaches 7 m to each side
            // and 3.5 m up and down. Where clouds overlap, the lowest slot is taken.
            if (c.Live && MathF.Abs(p.X - c.At.X) <= c.Half && MathF.Abs(p.Y - c.At.Y) <= 0.5f * c.Half)
            {
                _acidGrab = i;
                // Keeps the gap between finger and cloud centre, so the cloud does not jump to the
                // finger when the drag begins.
                _acidGrabOffset = c.At - p;
                _acidGrabAt = p;
                return;
            }
        }

        _acidGrab = -1;
        SpawnAcidCloud(p);
    }

    internal void AcidCloudPointerMove(Vector2 screen)
    {
        if (_acidGrab < 0 || !_acidClouds[_acidGrab].Live || !ToolScreenToWorld(screen, out Vector2 p))
        {
            return;
        }

        // Measured from the press point and never unset during the gesture, so a drag that returns
        // to its start is still a drag. The cloud follows even below 0.5 m; the threshold only
        // decides whether the release counts as a tap.
        if (Vector2.Distance(p, _acidGrabAt) > 0.5f)
        {
            _acidGrabMoved = true;
        }

        _acidClouds[_acidGrab].At = p + _acidGrabOffset;
    }

    internal void AcidCloudPointerUp(Vector2 start, Vector2 end)
    {
        // Three endings: a still press on a cloud spawns a second one, an unplaced press gets its
        // late try, and a drag or a press that already spawned its cloud adds nothing.
        if (_acidGrab >= 0 && !_acidGrabMoved)
        {
            // A tap on a cloud gathers another one there.
            SpawnAcidCloud(_acidGrabAt);
        }
        else if (_acidDownUnplaced && ToolWorldReady && ToolScreenToWorld(end, out Vector2 p))
        {
            SpawnAcidCloud(p);
        }

        _acidGrab = -1;
        _acidDownUnplaced = false;
    }

    /// <summary>A new cloud at a sky point, taking the place of the oldest when all six are in the sky.</summary>
    internal void SpawnAcidCloud(Vector2 at)
    {
        int slot = 0;
        float oldest = -1f;
        for (int i = 0; i < _acidClouds.Length; i++)
        {
            // A free slot counts as infinitely old, so the first free one wins and a live cloud is
            // replaced only when none is free. With ages 3, 9 and 5 and no free slot, the 9 goes.
            float age = _acidClouds[i].Live ? _acidClouds[i].Age : float.PositiveInfinity;
            if (age > oldest)
            {
                oldest = age;
                slot = i;
            }
        }

        _acidSeed = DivuvoExplosiveRules.NextSeed(_acidSeed);
        _acidClouds[slot] = new AcidCloud { Live = true, At = at, Half = AcidCloudHalf, Age = 0f, Life = AcidCloudLife, Seed = _acidSeed };
        _acidSpawned++;
        _acidAudio?.Summon();
    }

    /// <summary>The acid cloud's per-frame step and drawing.</summary>
    internal void AcidFrame(float seconds)
    {
        if (_acidVfx is null)
        {
            return;
        }

        // Only the sound is held by this flag. The step below advances by whatever seconds it is
        // given, so standing still takes a caller that passes 0 or does not call.
        bool running = _state == AppState.Running && _session is not null && !_suspended && !_userPaused;
        _acidAudio?.Hold(!running);
        _acidClock += seconds;
        bool raining = false;
        for (int i = 0; i < _acidClouds.Length; i++)
        {
            ref AcidCloud c = ref _acidClouds[i];
            if (!c.Live)
            {
                continue;
            }

            c.Age += seconds;
            // The extra 1.5 s must match the fade in DrawAcid: shorter and the cloud would pop out
            // half faded, longer and an invisible cloud would keep its slot.
            if (c.Age >= c.Life + 1.5f)
            {
                c = default;
                if (_acidGrab == i)
                {
                    _acidGrab = -1;
                }

                continue;
            }

            if (c.Age < c.Life)
            {
                raining = true;
                // The rain swells over the first 0.8 s: at age 0.4 it runs at half rate, 35 drops
                // a second. At full rate a frame of 1/60 s adds about 1.17, which releases one
                // drop and carries 0.17 over.
                c.RainDebt += seconds * AcidDropsPerSecond * MathF.Min(1f, c.Age / 0.8f);
                while (c.RainDebt >= 1f)
                {
                    c.RainDebt -= 1f;
                    AddAcidDrop(c);
                }
            }
        }

        // Walking the hull points is skipped while nothing falls. Drops still in the air keep it
        // going after the last cloud has stopped raining. The map must be built before the drops
        // fall, since they are tested against it in the same frame.
        if (raining || AnyAcidDrop())
        {
            BuildAcidGround();
            FallAcidDrops(seconds);
        }

        // Outside the branch above, so marks dry and stains and fumes fade after the last drop is
        // gone.
        AgeAcidMarks(seconds);
        DrawAcid();
        _acidAudio?.Set(raining ? 0.8f : 0f, seconds);
    }

    private bool AnyAcidDrop()
    {
        foreach (ref readonly AcidFx d in _acidFx.AsSpan())
        {
            if (d.Live)
            {
                return true;
            }
        }

        return false;
    }

    private void AddAcidDrop(in AcidCloud cloud)
    {
        for (int i = 0; i < _acidFx.Length; i++)
        {
            if (_acidFx[i].Live)
            {
                continue;
            }

            _acidSeed = DivuvoExplosiveRules.NextSeed(_acidSeed);
            // The 0.85 keeps drops in from the cloud's edges. A seed of 0.75 on a cloud of Half 7
            // gives 0.5 * 7 * 0.85, about 3 m right of its centre.
            float x = cloud.At.X + (2f * _acidSeed - 1f) * cloud.Half * 0.85f;
            _acidFx[i] = new AcidFx { At = new Vector2(x, cloud.At.Y - 1f), Speed = AcidDropSpeed * (0.8f + 0.4f * SkyHash(_acidSeed, i, 1f)), Live = true };
            return;
        }
    }

    /// <summary>The top hull point of every half-metre column under the clouds, with the point it is: where a drop
    /// falling in that column first meets the ship.</summary>
    private void BuildAcidGround()
    {
        float minX = float.PositiveInfinity;
        foreach (ref readonly AcidCloud c in _acidClouds.AsSpan())
        {
            if (c.Live)
            {
                minX = MathF.Min(minX, c.At.X - c.Half);
            }
        }

        foreach (ref readonly AcidFx d in _acidFx.AsSpan())
        {
            if (d.Live)
            {
                minX = MathF.Min(minX, d.At.X);
            }
        }

        // Starts at least 1 m left of every live cloud and drop, so a drop's distance from it
        // stays positive and the cast to a column rounds down. With a leftmost x of 12.3 the map
        // starts at 11.
        _acidGroundLeft = float.IsFinite(minX) ? MathF.Floor(minX) - 1f : 0f;
        Array.Fill(_acidGround, float.NegativeInfinity);
        for (int ship = 0; ship < 2; ship++)
        {
            int count = ToolHullPoints(ship, out Vector2[] points, out bool[] member);
            for (int i = 0; i < count; i++)
            {
                if (!member[i])
                {
                    continue;
                }

                int column = (int)((points[i].X - _acidGroundLeft) / AcidColumn);
                // The cast to uint turns a negative column into a huge number, so one comparison
                // rejects both ends. The strict > keeps the first of two equally high points.
                if ((uint)column < (uint)_acidGround.Length && points[i].Y > _acidGround[column])
                {
                    _acidGround[column] = points[i].Y;
                    _acidGroundShip[column] = ship;
                    _acidGroundVertex[column] = i;
                }
            }
        }
    }

    private void FallAcidDrops(float seconds)
    {
        for (int i = 0; i < _acidFx.Length; i++)
        {
            ref AcidFx d = ref _acidFx[i];
            if (!d.Live)
            {
                continue;
            }

            d.Age += seconds;
            float y = d.At.Y - d.Speed * seconds;
            int column = (int)((d.At.X - _acidGroundLeft) / AcidColumn);
            // The drop lands when this step takes it to or below the column's top. It must also
            // have started no more than 1.5 m under that top, so a drop let go well below the deck
            // falls on instead of hitting the deck above it. An empty column holds negative
            // infinity and never catches one.
            if ((uint)column < (uint)_acidGround.Length && y <= _acidGround[column] && d.At.Y >= _acidGround[column] - 1.5f)
            {
                d.Live = false;
                _acidDropsLanded++;
                AcidLands(_acidGroundShip[column], _acidGroundVertex[column]);
                continue;
            }

            // Tested after the hull, so a drop that reaches both in one step counts as a hull hit.
            if (TryGetToolSeaY(d.At.X, out float sea) && y <= sea)
            {
                d.Live = false;
                _acidDropsSea++;
                // At most one plip per quarter second, however many drops reach the sea; the
                // counter above still takes each of them.
                if (RealTime - _acidWaterHissAt > 0.25)
                {
                    _acidWaterHissAt = RealTime;
                    _acidAudio?.Plip(d.At.X);
                }

                continue;
            }

            d.At.Y = y;
            // Frees the slot of a drop that has met neither hull nor sea within 8 s; otherwise it
            // would fall for ever and starve the pool.
            if (d.Age > 8f)
            {
                d.Live = false;
            }
        }
    }

    /// <summary>How many drops a spot of a material withstands; glass does not give way at all.</summary>
    internal static float AcidLimit(int materialClass) => materialClass switch
    {
        DivuvoMaterialClasses.Metal => 3f,
        DivuvoMaterialClasses.Cloth => 2f,
        DivuvoMaterialClasses.Ash => 1f,
        DivuvoMaterialClasses.Wood => 6f,
        DivuvoMaterialClasses.Glass => float.PositiveInfinity,
        _ => 4f,
    };

    /// <summary>
    /// Reads the material from the colour of the render vertex with the same index as the hull
    /// point. Missing vertices or an index out of range give Other.
    /// </summary>
    private int AcidMaterial(int ship, int vertex)
    {
        ShipRenderVertex[]? vertices = ship == 0 ? _session?.RenderVertices : _ports.Library?.SecondaryShipRenderVertices;
        if (vertices is null || (uint)vertex >= (uint)vertices.Length)
        {
            return DivuvoMaterialClasses.Other;
        }

        ref readonly ShipRenderVertex v = ref vertices[vertex];
        return DivuvoMaterialClasses.ClassOf(DivuvoMaterialClasses.ColourKey(v.ColorR, v.ColorG, v.ColorB));
    }

    /// <summary>A drop lands on a hull point: its spot's dose grows, and past the material's limit the spot is eaten.</summary>
    private void AcidLands(int ship, int vertex)
    {
        // The hull may have lost this point since the map was built, for instance to a bite by an
        // earlier drop in the same frame.
        if (!ToolHullPointAlive(ship, vertex, out Vector2 at))
        {
            return;
        }

        int mark = -1, free = -1;
        for (int i = 0; i < _acidMarks.Length; i++)
        {
            ref readonly AcidMark m = ref _acidMarks[i];
            if (!m.Live)
            {
                free = free < 0 ? i : free;
                continue;
            }

            // Drops within one bite radius, 0.55 m, of a mark share its dose, so neighbouring
            // points wear through together. The first match wins, and a mark whose own point is
            // gone is passed over.
            if (ToolHullPointAlive(m.Ship, m.Vertex, out Vector2 p) && Vector2.DistanceSquared(p, at) <= AcidBite * AcidBite)
            {
                mark = i;
                break;
            }
        }

        if (mark < 0)
        {
            // With all 128 marks in use and none near, the drop has no effect; a live mark is not
            // pushed out, as that would throw away its dose.
            if (free < 0)
            {
                return;
            }

            mark = free;
            // The limit is fixed by the point that was hit first; later drops on the same mark do
            // not look at their own material.
            _acidMarks[mark] = new AcidMark { Live = true, Ship = ship, Vertex = vertex, Dose = 0f, Limit = AcidLimit(AcidMaterial(ship, vertex)) };
            AddAcidStain(ship, vertex);
        }

        ref AcidMark hit = ref _acidMarks[mark];
        hit.Dose += 1f;
        hit.Age = 0f;
        // Reaching the limit is enough: wood at 6 gives way on the sixth drop, and Ash at 1 on the
        // first. Glass has an infinite limit, so its dose never gets there.
        if (hit.Dose < hit.Limit)
        {
            return;
        }

        if (!ToolHullPointAlive(hit.Ship, hit.Vertex, out Vector2 spot))
        {
            hit = default;
            return;
        }

        // A bite that is taken clears the mark, so the hull beneath starts again from zero. A
        // refused one leaves mark and dose in place, and the next drop there asks again.
        if (ToolDent(spot, AcidBite))
        {
            _acidBites++;
            hit = default;
            AddAcidDent(spot);
            _acidAudio?.Sizzle(spot.X * 0.37f);
        }
        else
        {
            _acidBitesRefused++;
        }
    }

    /// <summary>
    /// Called once per new mark, not per drop. When all 40 are in use the oldest stain gives way,
    /// by the same search as for clouds.
    /// </summary>
    private void AddAcidStain(int ship, int vertex)
    {
        int slot = 0;
        float oldest = -1f;
        for (int i = 0; i < _acidStains.Length; i++)
        {
            float age = _acidStains[i].Live ? _acidStains[i].Age : float.PositiveInfinity;
            if (age > oldest)
            {
                oldest = age;
                slot = i;
            }
        }

        _acidStains[slot] = new AcidStain { Ship = ship, Vertex = vertex, Age = 0f, Live = true };
    }

    private void AddAcidDent(Vector2 at)
    {
        int slot = 0;
        float oldest = -1f;
        for (int i = 0; i < _acidDents.Length; i++)
        {
            float age = _acidDents[i].Live ? _acidDents[i].Age : float.PositiveInfinity;
            if (age > oldest)
            {
                oldest = age;
                slot = i;
            }
        }

        _acidDents[slot] = new AcidDent { At = at, Age = 0f, Live = true };
    }

    /// <summary>
    /// The 20 s and 2.5 s limits are also the divisors of the fades in DrawAcid; change them
    /// together, or the stains and fumes vanish before they have faded or reach a negative alpha.
    /// </summary>
    private void AgeAcidMarks(float seconds)
    {
        for (int i = 0; i < _acidMarks.Length; i++)
        {
            // A spot that stops being rained on dries and forgets its dose.
            if (_acidMarks[i].Live && (_acidMarks[i].Age += seconds) > 6f)
            {
                _acidMarks[i] = default;
            }
        }

        for (int i = 0; i < _acidStains.Length; i++)
        {
            if (_acidStains[i].Live && (_acidStains[i].Age += seconds) > 20f)
            {
                _acidStains[i].Live = false;
            }
        }

        for (int i = 0; i < _acidDents.Length; i++)
        {
            if (_acidDents[i].Live && (_acidDents[i].Age += seconds) > 2.5f)
            {
                _acidDents[i].Live = false;
            }
        }
    }

    private void DrawAcid()
    {
        // Relies on AcidFrame having returned early when there is no kit; a new caller needs the
        // same check.
        DivuvoAcidCloudVfx vfx = _acidVfx!;
        vfx.Begin();
        Vector4 light = ToolLight();
        for (int i = 0; i < _acidStains.Length; i++)
        {
            ref readonly AcidStain s = ref _acidStains[i];
            // A stain whose hull point is gone is not drawn, but it goes on ageing and keeps its
            // slot until its 20 s are up.
            if (s.Live && ToolHullPointAlive(s.Ship, s.Vertex, out Vector2 at))
            {
                float left = 1f - s.Age / 20f;
                vfx.Stains.Add(DivuvoToolAtlas.SoftCell, at, new Vector2(0.9f), 0f, SkyTint(light, 120f, 210f, 40f, 200f * left));
            }
        }

        for (int i = 0; i < _acidDents.Length; i++)
        {
            ref readonly AcidDent d = ref _acidDents[i];
            if (d.Live)
            {
                float left = 1f - d.Age / 2.5f;
                // The fumes climb 1.2 m a second and widen from 0.7 to 2.7 over their 2.5 s while
                // their alpha runs down to nothing.
                vfx.Stains.Add(DivuvoToolAtlas.SmokeCell, d.At + new Vector2(0f, 1.2f * d.Age), new Vector2(0.7f + 0.8f * d.Age), d.Age,
                    SkyTint(light, 170f, 220f, 110f, 170f * left));
            }
        }

        for (int i = 0; i < _acidFx.Length; i++)
        {
            ref readonly AcidFx d = ref _acidFx[i];
            if (d.Live)
            {
                vfx.Rain.Add(DivuvoToolAtlas.StreakCell, d.At + new Vector2(0f, 0.35f), new Vector2(0.09f, 0.45f), 0f, SkyTint(light, 150f, 255f, 60f, 230f));
            }
        }

        for (int i = 0; i < _acidClouds.Length; i++)
        {
            ref readonly AcidCloud c = ref _acidClouds[i];
            if (!c.Live)
            {
                continue;
            }

            // The cloud opens over 0.6 s and, once the rain is over, fades in 1.5 s: at age 12.75
            // with Life 12 the fade is 0.5.
            float grow = MathF.Min(1f, c.Age / 0.6f), fade = c.Age > c.Life ? MathF.Max(0f, 1f - (c.Age - c.Life) / 1.5f) : 1f;
            // The body from the back row to the front: dark puffs behind, lit ones in front, each bobbing on its own.
            for (int k = 0; k < Divuvo.Tools.AcidCloud.DivuvoAcidCloudPieces.All.Length; k++)
            {
                ref readonly Divuvo.Tools.AcidCloud.DivuvoAcidCloudPiece piece = ref Divuvo.Tools.AcidCloud.DivuvoAcidCloudPieces.All[k];
                Divuvo.Tools.AcidCloud.DivuvoAcidCloudPieces.PieceAt(c.At, c.Half, grow, piece, out Vector2 at, out Vector2 size, out float angle);
                // The piece index and the cloud's seed shift the phase, so neither the puffs of
                // one cloud nor two clouds side by side move in step.
                at.Y += 0.3f * MathF.Sin(_acidClock * 1.3f + k * 1.9f + c.Seed * 10f);
                float tone = piece.Tone * (piece.Row < 2 ? 1f : 1.35f);
                // The channels are capped at 255 because the tone, raised by 1.35 for rows 2 and
                // up, can push them over.
                vfx.Clouds.Add(DivuvoToolAtlas.PuffCell, at, size, angle,
                    SkyTint(light, MathF.Min(62f * tone, 255f), MathF.Min(84f * tone, 255f), MathF.Min(40f * tone, 255f), (piece.Extra ? 200f : 235f) * fade));
            }

            // The clock is cut to eighths of a second, so a flash holds for a whole eighth instead
            // of flickering each frame. The cloud's seed gives each cloud its own pattern, and
            // flashes end with the rain.
            if (c.Age < c.Life && SkyHash(c.Seed, (int)(_acidClock * 8f), 5f) > 0.93f)
            {
                vfx.Clouds.Add(DivuvoToolAtlas.SoftCell, c.At, new Vector2(c.Half * 0.7f), 0f, new Color32(190, 255, 120, 150));
            }
        }

        vfx.End();
    }

    /// <summary>
    /// Shifts what is stored as a world x when the world's origin moves. Marks and stains are left
    /// out because they name hull points, and _acidGrabOffset because it is a difference between
    /// two points. Free slots are shifted too, without effect, since a reused slot is written
    /// whole.
    /// </summary>
    internal void RebaseAcidCloud(float offsetX)
    {
        for (int i = 0; i < _acidClouds.Length; i++)
        {
            _acidClouds[i].At.X += offsetX;
        }

        for (int i = 0; i < _acidFx.Length; i++)
        {
            _acidFx[i].At.X += offsetX;
        }

        for (int i = 0; i < _acidDents.Length; i++)
        {
            _acidDents[i].At.X += offsetX;
        }

        _acidGrabAt.X += offsetX;
        _acidGroundLeft += offsetX;
    }

    /// <summary>Removes all acid clouds with their drops, marks, stains and dents.</summary>
    internal void ClearAcidCloud()
    {
        // Empties the arrays but keeps the kit, so the next cloud needs no rebuild. Lifting the
        // fault latch at the end lets a kit that failed be tried again.
        Array.Clear(_acidClouds);
        Array.Clear(_acidFx);
        Array.Clear(_acidMarks);
        Array.Clear(_acidDents);
        Array.Clear(_acidStains);
        _acidGrab = -1;
        _acidGrabMoved = _acidDownUnplaced = false;
        _acidVfx?.Clear();
        _acidAudio?.Stop();
        _acidAudio?.ClearFault();
        _acidVfxFaulted = false;
    }

    /// <summary>
    /// Setting the kit to null makes AcidFrame do nothing, and lets EnsureAcidVfx build a fresh one
    /// if the tool is used again.
    /// </summary>
    internal void DisposeAcidCloud()
    {
        _acidVfx?.Dispose();
        _acidVfx = null;
        _acidAudio?.Dispose();
        _acidAudio = null;
    }
}
