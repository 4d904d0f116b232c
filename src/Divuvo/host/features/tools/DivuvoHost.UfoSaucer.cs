/*
 * Flies the saucer and turns a held pointer into two tool gestures, a grab for the beam and a heat
 * ray for the laser. The pointer methods only record the finger and the hold; StepUfo does the
 * work each frame, moving the saucer, stepping beam and laser, then drawing. Each gesture runs
 * Begin, Update, End under one id, and the beaming and firing flags tell whether its last command
 * was accepted. When a shot ends, the hull vertices around the strike are stored as a burn, which
 * the fire code keeps alight. The effects object must exist before StepUfo does anything.
 */
using System.Numerics;
using Divuvo.Audio;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Tools.Explosives;
using Divuvo.Tools.World;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The UFO: the saucer of the flying tools. It comes down over the ship when picked; pressing on the world sends it
// to hover above the finger and switches on its beam, which lifts whatever of the ship lies in it towards the saucer
// (a held grab of its own). Held longer than a moment, the laser charges and fires straight down at the first hull
// under the saucer, burning it (a held heat gesture), until the finger lets go.
public sealed partial class DivuvoHost
{
    /// <summary>
    /// The beam's centre hangs 3 below the saucer, so at full hover it is 13 above the finger, and
    /// a reach of 20 extends 7 below the finger.
    /// </summary>
    internal const float UfoHover = 16f, UfoSpeed = 22f, UfoBeamReach = 20f, UfoLiftStrength = 3f, UfoChargeSeconds = 1.2f;
    internal const float UfoLaserRadius = 1.4f, UfoLaserStrength = 2.5f, UfoHalfWidth = 5f;
    internal bool _ufoShown;
    internal bool _ufoHeld;
    /// <summary>
    /// These three positions are references into _outsideLayout, so writing one changes the
    /// layout's own value.
    /// </summary>
    internal ref Vector2 _ufoAt => ref _outsideLayout.UfoAt;
    internal ref Vector2 _ufoFinger => ref _outsideLayout.UfoFinger;
    internal ref Vector2 _ufoLaserAt => ref _outsideLayout.UfoLaserAt;
    internal float _ufoHeldSeconds, _ufoClock, _ufoBeamLevel;
    internal ulong _ufoBeamGesture, _ufoLaserGesture;
    internal bool _ufoBeaming, _ufoFiring;
    internal int _ufoBeamCommands, _ufoLaserCommands, _ufoShots;
    internal int _ufoLaserRefused;
    internal DivuvoUfoVfx? _ufoVfx;
    internal DivuvoLoopVoice? _ufoHum;
    /// <summary>
    /// Set when building the kit throws, so EnsureUfoVfx does not retry and log on each call.
    /// ClearUfo lifts it.
    /// </summary>
    internal bool _ufoFaulted;

    internal DivuvoUfoVfx? EnsureUfoVfx()
    {
        if (_ufoVfx is null && !_ufoFaulted)
        {
            try
            {
                _ufoVfx = new DivuvoUfoVfx(ToolShaders());
                _ufoHum ??= new DivuvoLoopVoice("Ufo Hum", DivuvoAudioBus.Player, DivuvoOwnAudio.Load("Bombs", "void_hum_loop"), 0x0F0u);
                InstallUfoAlienFire();
            }
            catch (Exception exception)
            {
                _ufoFaulted = true;
                Log.Error("DIVUVO_NEW_TOOL_FAULT tool=Helicopter hook=Kit disabled=1 until=next_session " + exception);
            }
        }

        return _ufoVfx;
    }

    /// <summary>The saucer comes down over the ship when picked and leaves when put down.</summary>
    internal void UfoPicked(bool inHand)
    {
        if (!inHand)
        {
            // Ends both gestures before hiding, so the ship is not left held by a saucer that has
            // gone.
            EndUfoBeam(sound: false, tip: false);
            _ufoShown = false;
            return;
        }

        if (EnsureUfoVfx() is null)
        {
            return;
        }

        Vector4 view = SkyView();
        float x = ShipMiddleX(view.X + 0.5f * view.Z);
        // Starts 10 above the view's top edge and flies in from there. With a view of (0, 0, 100,
        // 50) the saucer starts at y 60 and the finger rests at 27.5, so it descends to 43.5,
        // taking 0.75 s at speed 22.
        _ufoAt = new Vector2(x, view.Y + view.W + 10f);
        _ufoFinger = new Vector2(x, view.Y + 0.55f * view.W);
        _ufoShown = true;
    }

    /// <summary>
    /// Sends no command itself. It takes a fresh gesture id and clears the beaming flag, so the
    /// next StepUfoBeam opens the grab with Begin. The hold time restarts at zero, which restarts
    /// the laser's charge.
    /// </summary>
    internal void UfoPointerDown(Vector2 screen)
    {
        if (!ToolWorldReady || EnsureUfoVfx() is null || !ToolScreenToWorld(screen, out Vector2 p))
        {
            return;
        }

        _ufoShown = true;
        _ufoHeld = true;
        _ufoHeldSeconds = 0f;
        _ufoFinger = p;
        _ufoBeamGesture = NextSkyGesture();
        _ufoBeaming = false;
    }

    internal void UfoPointerMove(Vector2 screen)
    {
        // A screen point that cannot be mapped to the world leaves the finger where it last was.
        if (_ufoHeld && ToolScreenToWorld(screen, out Vector2 p))
        {
            _ufoFinger = p;
        }
    }

    internal void UfoPointerUp() => EndUfoBeam(sound: true, tip: false);

    /// <summary>Lets go of what the beam holds and stops the laser.</summary>
    internal void EndUfoBeam(bool sound, bool tip)
    {
        _ = sound;
        _ = tip;
        _ufoHeld = false;
        // End is sent only if the last grab command was accepted, so calling this again without a
        // new hold submits nothing.
        if (_ufoBeaming)
        {
            _ufoBeaming = false;
            TrySubmitWorldTool(UfoCommand(ToolId.Grab, ToolPhase.End, _ufoBeamGesture, UfoBeamCentre, UfoBeamReach, UfoLiftStrength));
        }

        StopUfoShot();
    }

    /// <summary>
    /// StepUfoLaser calls this on each frame that cannot fire, so the flag makes repeats do
    /// nothing. The burn is recorded here because _ufoLaserAt still holds the last strike.
    /// </summary>
    internal void StopUfoShot()
    {
        if (_ufoFiring)
        {
            _ufoFiring = false;
            TrySubmitWorldTool(UfoCommand(ToolId.HeatRay, ToolPhase.End, _ufoLaserGesture, _ufoLaserAt, UfoLaserRadius, UfoLaserStrength));
            NoteUfoBurnCut();
        }
    }

    /// <summary>
    /// The shot leaves a burnt slot in the hull: the primary ship's vertices in the laser's column, either side of
    /// where it struck and top to bottom, are remembered as the cut's two faces, so the heat look keeps them glowing
    /// while they cool.
    /// </summary>
    internal void NoteUfoBurnCut()
    {
        if (_ports.Library is not { } native || _worldPresentation is not { } world)
        {
            return;
        }
        ReadOnlySpan<ShipRenderVertex> render = native.ShipRenderVertices;
        int count = world.Ship.ShipVertices.Length;
        // The count comes from the drawn ship but the vertices come from the library, so a shorter
        // library span would be read past its end. The burn also keeps this count, and StepUfoFire
        // puts it out when the mesh count changes.
        if (count == 0 || render.Length < count)
        {
            return;
        }
        // The column is 2.8 to each side and starts 2.8 above the strike, with no lower limit. A
        // strike at (10, 5) takes x from 7.2 to 12.8 and every height up to 7.8.
        float reach = 2f * UfoLaserRadius, x = _ufoLaserAt.X, top = _ufoLaserAt.Y + reach;
        int left = 0, right = 0;
        for (int i = 0; i < count; i++)
        {
            ref readonly ShipRenderVertex v = ref render[i];
            if (MathF.Abs(v.X - x) <= reach && v.Y <= top)
            {
                // A vertex exactly on the laser's x counts as right. These counts size the arrays,
                // so a change to this test must be made in the second pass too.
                _ = v.X < x ? left++ : right++;
            }
        }
        if (left + right == 0)
        {
            return;
        }
        int[] leftFace = new int[left], rightFace = new int[right];
        float[] leftY = new float[left], rightY = new float[right];
        // The counters now serve as write positions.
        left = right = 0;
        for (int i = 0; i < count; i++)
        {
            ref readonly ShipRenderVertex v = ref render[i];
            if (MathF.Abs(v.X - x) > reach || v.Y > top)
            {
                continue;
            }
            if (v.X < x)
            {
                // Heights are negated because Array.Sort is ascending: 3, 7, 5 become -3, -7, -5
                // and sort to 7, 5, 3, top first. UfoFaceZone needs that order, as it takes the
                // first and last thirds as the wall's ends.
                leftY[left] = -v.Y;
                leftFace[left++] = i;
            }
            else
            {
                rightY[right] = -v.Y;
                rightFace[right++] = i;
            }
        }
        Array.Sort(leftY, leftFace);
        Array.Sort(rightY, rightFace);
        NoteHeatKeepCut(native.SessionId, count, leftFace, rightFace, 1f);
        // NoteUfoBurn keeps these very arrays, so they must not be changed afterwards.
        NoteUfoBurn(native.SessionId, count, leftFace, rightFace);
    }

    internal Vector2 UfoBeamCentre => _ufoAt - new Vector2(0f, 3f);

    /// <summary>
    /// The previous position equals the current one, so a command carries no movement of its own,
    /// even while the saucer flies.
    /// </summary>
    private ToolCommand UfoCommand(ToolId tool, ToolPhase phase, ulong gesture, Vector2 at, float radius, float strength) => new()
    {
        ToolId = (uint)tool,
        Phase = (uint)phase,
        GestureId = gesture,
        WorldX = at.X,
        WorldY = at.Y,
        PreviousWorldX = at.X,
        PreviousWorldY = at.Y,
        Radius = radius,
        Strength = strength,
        TargetShipId = _worldToolInput?.SelectedNativeShipId ?? 0,
    };

    /// <summary>The saucer's per-frame step: it flies to hover above the finger, then beam, laser and picture.</summary>
    internal void StepUfo(float seconds)
    {
        if (_ufoVfx is not { } vfx)
        {
            return;
        }

        bool running = _state == AppState.Running && _session is not null && !_suspended && !_userPaused;
        _ufoHum?.Pause(!running);
        // Only the hum follows the running state here; the clock and the flight advance by
        // whatever seconds the caller passes.
        _ufoClock += seconds;
        if (_ufoShown)
        {
            Vector2 goal = _ufoFinger + new Vector2(0f, UfoHover);
            Vector2 to = goal - _ufoAt;
            float d = to.Length();
            float step = UfoSpeed * seconds;
            // Lands on the goal when one step would reach it, which prevents overshoot and
            // swinging back. The tiny-distance test also avoids dividing by a length near zero.
            _ufoAt = d <= step || d < 1e-4f ? goal : _ufoAt + to / d * step;
        }

        // The order matters: the saucer has already moved, so commands use this frame's position,
        // and the beam step adds the hold time that the laser step tests. Drawing comes last to
        // show the result.
        StepUfoBeam(seconds);
        StepUfoBite(seconds);
        StepUfoSwallow(seconds);
        StepUfoSparks(seconds);
        StepUfoLaser(seconds);
        _ufoHum?.Update(_ufoShown ? 0.35f + 0.4f * _ufoBeamLevel : 0f, 2f, seconds, DivuvoAudioMix.Gain(DivuvoAudioBus.Player), 0.8f + 0.4f * _ufoBeamLevel);
        DrawUfo(vfx);
    }

    /// <summary>The beam lifts the ship in it towards the saucer while the finger holds.</summary>
    internal void StepUfoBeam(float seconds)
    {
        float target = _ufoHeld && _ufoShown ? 1f : 0f;
        // Rises over 0.25 s and falls over 0.4 s: a 0.05 s frame adds 0.2 or takes away 0.125. It
        // runs before the early return so the glow can fade after release.
        _ufoBeamLevel = _ufoBeamLevel < target ? MathF.Min(target, _ufoBeamLevel + seconds / 0.25f) : MathF.Max(target, _ufoBeamLevel - seconds / 0.4f);
        if (!_ufoHeld || !_ufoShown)
        {
            return;
        }

        _ufoHeldSeconds += seconds;
        ToolPhase phase = _ufoBeaming ? ToolPhase.Update : ToolPhase.Begin;
        // The added 0.1 keeps the pull above zero at the start of the ramp. At full level it is
        // 3.1 before the boost.
        float strength = (UfoLiftStrength * _ufoBeamLevel + 0.1f) * (1f + UfoBeamBoost);
        if (TrySubmitWorldTool(UfoCommand(ToolId.Grab, phase, _ufoBeamGesture, UfoBeamCentre, UfoBeamReach, strength)))
        {
            _ufoBeaming = true;
            _ufoBeamCommands++;
        }
        else
        {
            // After a refusal the next frame sends Begin again, still under the id taken at
            // pointer down.
            _ufoBeaming = false;
        }
    }

    /// <summary>After the charge the laser burns the first hull straight under the saucer.</summary>
    internal void StepUfoLaser(float seconds)
    {
        _ = seconds;
        // Losing the hull ends the shot but keeps the hold time, so once charged the laser fires
        // again as soon as a hull point comes below.
        if (!_ufoHeld || _ufoHeldSeconds < UfoChargeSeconds || !UfoHullBelow(out Vector2 hit))
        {
            StopUfoShot();
            return;
        }

        if (!_ufoFiring)
        {
            // Each Begin gets a new id, including the one that follows a refusal.
            _ufoLaserGesture = NextSkyGesture();
            _ufoShots++;
        }

        _ufoLaserAt = hit;
        ToolPhase phase = _ufoFiring ? ToolPhase.Update : ToolPhase.Begin;
        if (TrySubmitWorldTool(UfoCommand(ToolId.HeatRay, phase, _ufoLaserGesture, hit, UfoLaserRadius, UfoLaserStrength)))
        {
            _ufoFiring = true;
            _ufoLaserCommands++;
        }
        else
        {
            _ufoFiring = false;
            _ufoLaserRefused++;
        }
    }

    /// <summary>The highest hull point within a metre of the saucer's column, below it.</summary>
    private bool UfoHullBelow(out Vector2 hit)
    {
        hit = default;
        float best = float.NegativeInfinity;
        // Looks through hulls 0 and 1 and keeps the highest match of both. With the saucer at y 20
        // and points in its column at 8, 12 and 25, the hit is 12, since 25 is not below it.
        for (int s = 0; s < 2; s++)
        {
            int count = ToolHullPoints(s, out Vector2[] points, out bool[] member);
            for (int i = 0; i < count; i++)
            {
                Vector2 p = points[i];
                if (member[i] && MathF.Abs(p.X - _ufoAt.X) <= 1f && p.Y < _ufoAt.Y && p.Y > best)
                {
                    best = p.Y;
                    hit = p;
                }
            }
        }

        return best > float.NegativeInfinity;
    }

    private void DrawUfo(DivuvoUfoVfx vfx)
    {
        // Begin and End run for a hidden saucer too, giving a frame with nothing added.
        vfx.Begin();
        if (_ufoShown)
        {
            Vector4 light = ToolLight();
            // The bob of up to 0.4 exists only in the picture; _ufoAt stays steady, so beam and
            // laser commands do not sway.
            Vector2 c = _ufoAt + new Vector2(0f, 0.4f * MathF.Sin(_ufoClock * 2.1f));
            if (_ufoBeamLevel > 0f)
            {
                // Runs 2 past the finger and is at least 2 long. At full hover with no bob it is
                // 16 + 2 = 18.
                float length = MathF.Max(2f, c.Y - _ufoFinger.Y + 2f);
                vfx.Beam.Add(DivuvoToolAtlas.JetCell, c - new Vector2(0f, 0.5f * length), new Vector2(UfoHalfWidth * 1.3f, 0.5f * length), MathF.PI,
                    new Color32(150, 255, 190, DivuvoToolAtlas.Byte(0.45f * _ufoBeamLevel)));
                vfx.Beam.Add(DivuvoToolAtlas.SoftCell, _ufoFinger, new Vector2(UfoHalfWidth * 1.2f, 1.5f), 0f,
                    new Color32(170, 255, 200, DivuvoToolAtlas.Byte(0.35f * _ufoBeamLevel)));
            }

            if (_ufoFiring)
            {
                float length = MathF.Max(0.5f, c.Y - _ufoLaserAt.Y);
                float flicker = 0.8f + 0.2f * MathF.Sin(_ufoClock * 50f);
                // Drawn upright at the strike's x, which can lie up to 1 away from the saucer's
                // column.
                vfx.Beam.Add(DivuvoToolAtlas.SolidCell, new Vector2(_ufoLaserAt.X, _ufoLaserAt.Y + 0.5f * length), new Vector2(0.18f, 0.5f * length), 0f,
                    new Color32(255, 60, 50, DivuvoToolAtlas.Byte(flicker)));
                vfx.Beam.Add(DivuvoToolAtlas.SoftCell, _ufoLaserAt, new Vector2(1.6f * flicker), 0f, new Color32(255, 170, 90, 230));
            }

            DrawUfoSparks(vfx);
            vfx.Saucer.Add(DivuvoToolAtlas.DiscCell, c + new Vector2(0f, 1.1f), new Vector2(2.2f, 1.6f), 0f, new Color32(150, 220, 255, 200));
            DrawUfoPieces(vfx, c, light);
            for (int k = 0; k < 7; k++)
            {
                // Seven lamps spread evenly from -3.9 to 3.9, 1.3 apart.
                float x = (k - 3) / 3f * UfoHalfWidth * 0.78f;
                // One lamp in three is lit, and the pattern shifts six times a second: lamps 0, 3
                // and 6 at count 0, then 2 and 5 at count 1.
                bool on = ((int)(_ufoClock * 6f) + k) % 3 == 0;
                vfx.Saucer.Add(DivuvoToolAtlas.SoftCell, c + new Vector2(x, -0.25f), new Vector2(on ? 0.55f : 0.35f), 0f,
                    on ? new Color32(255, 240, 120, 255) : new Color32(120, 255, 170, 200));
            }
        }

        vfx.End();
    }

    /// <summary>The hull, piece by piece from the saucer's piece table; the emitters glow with the beam and flare
    /// while the saucer eats.</summary>
    private void DrawUfoPieces(DivuvoUfoVfx vfx, Vector2 c, Vector4 light)
    {
        float glow = MathF.Max(_ufoBeamLevel, UfoBeamBoost);
        for (int p = 0; p < UfoPieces.Length; p++)
        {
            UfoPiece piece = UfoPieces[p];
            // Colour goes by position in the piece table, so reordering the table recolours the
            // hull. Entries from 6 on are the glowing emitters.
            Color32 colour = p switch
            {
                0 or 1 => SkyTint(light, 176f, 184f, 196f, 255f),
                2 or 3 => SkyTint(light, 150f, 158f, 172f, 255f),
                4 or 5 => SkyTint(light, 118f, 126f, 140f, 255f),
                _ => new Color32(DivuvoToolAtlas.Byte(0.35f + 0.4f * glow), 255, DivuvoToolAtlas.Byte(0.6f + 0.2f * glow), 255),
            };
            int[] triangles = piece.Triangles;
            Vector2[] outline = piece.Polygon;
            for (int t = 0; t + 2 < triangles.Length; t += 3)
            {
                Vector2 a = c + UfoBodyScale * outline[triangles[t]];
                Vector2 b = c + UfoBodyScale * outline[triangles[t + 1]];
                Vector2 d = c + UfoBodyScale * outline[triangles[t + 2]];
                // AddCorners takes four corners, so the third is repeated to draw a triangle.
                vfx.Saucer.AddCorners(DivuvoToolAtlas.SolidCell, a, b, d, d, colour, colour, colour, colour);
            }
        }
    }

    /// <summary>Sparks of the bitten hull streaming up into the hatch.</summary>
    private void DrawUfoSparks(DivuvoUfoVfx vfx)
    {
        Vector2 hatch = UfoHatch;
        for (int k = 0; k < UfoAbsorbSparkCount; k++)
        {
            float age = _ufoSparkAge[k];
            // An age at or past the spark's life marks an idle slot.
            if (age >= UfoSparkLife)
            {
                continue;
            }

            float t = age / UfoSparkLife;
            var from = new Vector2(_ufoSparkX[k], _ufoSparkY[k]);
            // Squaring makes the spark start slowly and speed up: at half its life it has gone a
            // quarter of the way. The hatch is read afresh each frame, so sparks follow a moving
            // saucer.
            Vector2 at = from + (hatch - from) * (t * t);
            vfx.Beam.Add(DivuvoToolAtlas.SoftCell, at, new Vector2(0.45f * (1f - 0.6f * t)), 0f,
                new Color32(200, 255, 220, DivuvoToolAtlas.Byte(1f - t)));
        }
    }

    /// <summary>
    /// Shifts the saucer's stored world positions when the world's x origin moves; any new stored
    /// position needs the same shift. Burns need none here, as StepUfoFire measures their walls
    /// afresh and uses the stored zones only for length.
    /// </summary>
    internal void RebaseUfo(float offsetX)
    {
        _ufoAt.X += offsetX;
        _ufoFinger.X += offsetX;
        _ufoLaserAt.X += offsetX;
        for (int k = 0; k < UfoAbsorbSparkCount; k++)
        {
            _ufoSparkX[k] += offsetX;
        }
    }

    internal void ClearUfo()
    {
        // Must come before ClearUfoFire: ending a shot records a new burn, which would otherwise
        // stay alight after the clear.
        EndUfoBeam(sound: false, tip: false);
        _ufoShown = false;
        _ufoBeamLevel = 0f;
        ClearUfoSwallow();
        ClearUfoFire();
        _ufoVfx?.Clear();
        _ufoHum?.Stop();
        _ufoFaulted = false;
    }

    internal void DisposeUfo()
    {
        _ufoVfx?.Dispose();
        // With the field null StepUfo returns at once, and EnsureUfoVfx can build the kit again.
        _ufoVfx = null;
        _ufoHum?.Dispose();
        _ufoHum = null;
    }
}
