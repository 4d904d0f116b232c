using System.Numerics;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    // Starting values of pixel TNT. Construction only stores them; the feature resets its own
    // fields when its episode, session or mode ends.

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct TntCube
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct TntBlast
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct TntBit
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct TntDent
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct TntHole
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct TntRim
    {
    }

    internal readonly TntCube[] _tntCubes = new TntCube[96];
    internal readonly TntBlast[] _tntBlasts = new TntBlast[40];
    internal readonly TntBit[] _tntBits = new TntBit[1200];
    internal readonly TntDent[] _tntDents = new TntDent[768];
    internal readonly Vector2[] _tntWaiting = new Vector2[48];
    internal readonly TntDent[] _tntBigDents = new TntDent[128];
    internal readonly TntHole[] _tntHoles = new TntHole[128];
    internal readonly TntRim[] _tntRims = new TntRim[768];
    internal readonly Vector2[] _tntRimAt = new Vector2[64];
    internal readonly Vector2[] _tntRimOut = new Vector2[64];
    internal readonly int[] _tntRimVertex = new int[64];
    internal readonly int[] _tntRimShip = new int[64];
    internal readonly float[] _tntRimBest = new float[64];
    internal float _tntNight = 1f;
    internal float _tntSeed = 0.37f;
    internal readonly Vector3[][] _tntVertices = [[], []];
    internal readonly bool[][] _tntMember = [[], []];
    internal readonly int[] _tntPoints = new int[2];
    internal readonly float[][] _tntTop = [[], []];
    internal readonly float[] _tntTopFrom = new float[2];
    internal readonly int[] _tntTopCount = new int[2];
    internal readonly int[] _tntBlown = new int[3];
    internal int _tntMode = -1;
    internal int _tntHullFrame = -1;
    internal double _tntFlashAt = double.NegativeInfinity;
    internal int[] _tntRows = [];
}
