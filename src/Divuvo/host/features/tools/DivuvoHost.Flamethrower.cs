using System.Numerics;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    // Starting values of the flamethrower and heat keeping. Construction only stores them; the feature resets its own
    // fields when its episode, session or mode ends.

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct FlamePiece
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct FlameHeat
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct FlamePatch
    {
    }

    internal float _flameStrength = 1.2f;
    internal readonly FlamePiece[] _flamePieces = new FlamePiece[384];
    internal readonly FlameHeat[] _flameHeats = new FlameHeat[12];
    internal readonly Vector2[] _flameCandidates = new Vector2[12];
    internal readonly float[] _flameCandidateSquared = new float[12];
    internal readonly int[] _flameCandidateShip = new int[12];
    internal readonly int[] _flameCandidateVertex = new int[12];
    internal readonly Vector2[] _flameDeep = new Vector2[12];
    internal readonly FlamePatch[] _flamePatches = new FlamePatch[28];
    internal Vector2 _flameDirection = new Vector2(1f, 0f);
    internal float _flameTravel = 0.3f;
    internal float _flameIdle = 1000f;
    internal float _flameReach = 2.2f;
    internal readonly HeatKeepCut[] _heatKeepCuts = new HeatKeepCut[4];
    internal readonly Vector4[] _heatKeepZones = new Vector4[16];
    internal readonly Vector4[] _heatKeepShapes = new Vector4[16];
    internal int _flameForced = -1;
    internal int _flameSide = -1;
    internal int _flamePressFrame = -1;
    internal int _flameAnswerFrames = -1;
    internal int _flameAnswerWorst = -1;
    internal float _flameLitAfter = -1f;
    internal double _flameSeaLevel = double.NegativeInfinity;
    internal bool[] _heatKeepGlowing = [];
}
