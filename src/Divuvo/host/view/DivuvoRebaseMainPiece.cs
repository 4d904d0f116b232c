/*
 * Finds which vertices belong to the largest triangle-connected part of a mesh and gives the
 * middle of their x extent. TryMiddleX compares its arguments with the stored key and calls
 * Rebuild only when one differs; it then rescans the current positions, so vertices that merely
 * move need no new union-find. Rebuild fills the membership flags which that scan reads. The
 * arrays are shared working state, so calls on one instance must not overlap.
 */
using System.Numerics;
using Divuvo.Common;

namespace Divuvo.Host;

/// <summary>The largest connected piece of a displayed hull, found by union-find over its triangles and kept
/// until the hull's topology changes. Its middle is what the recentre rule measures, so debris drifting off
/// never drags the world origin after it.</summary>
public sealed class DivuvoRebaseMainPiece
{
    /// <summary>
    /// The arrays only grow, so after a smaller hull just the first _vertexCount entries are
    /// meaningful.
    /// </summary>
    private int[] _parent = [];
    private int[] _count = [];
    private bool[] _member = [];
    private ulong _session = ulong.MaxValue;
    private ulong _registry = ulong.MaxValue;
    private ulong _revision = ulong.MaxValue;
    /// <summary>
    /// No span has length -1, so the first valid call is certain to rebuild.
    /// </summary>
    private int _vertexCount = -1;
    private int _triangleIndexCount = -1;
    private bool _hasMain;

    public bool HasMain => _hasMain;

    /// <summary>Middle x of the main piece over the current vertex positions (double precision).</summary>
    public bool TryMiddleX(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles, int triangleIndexCount,
        ulong session, ulong registry, ulong revision, out float middle)
    {
        middle = 0f;
        if (vertices.IsEmpty || triangles.IsEmpty || triangleIndexCount <= 2 || triangleIndexCount > triangles.Length)
        {
            return false;
        }

        // Index contents are not compared: a caller that rewires triangles at the same lengths
        // must pass a new revision.
        if (session != _session || registry != _registry || revision != _revision || vertices.Length != _vertexCount
            || triangleIndexCount != _triangleIndexCount)
        {
            Rebuild(vertices.Length, triangles[..triangleIndexCount], session, registry, revision);
        }

        if (!_hasMain)
        {
            return false;
        }

        double min = double.PositiveInfinity;
        double max = double.NegativeInfinity;
        for (int i = 0; i < vertices.Length; i++)
        {
            if (_member[i])
            {
                min = Math.Min(min, vertices[i].X);
                max = Math.Max(max, vertices[i].X);
            }
        }

        if (min > max)
        {
            return false;
        }

        // Middle of the extent, not an average: members from x = -2 to 6 give 2 however many crowd
        // one end.
        middle = (float)((max + min) * 0.5);
        return true;
    }

    public void Rebuild(int n, ReadOnlySpan<int> triangles, ulong session, ulong registry, ulong revision)
    {
        _session = session;
        _registry = registry;
        _revision = revision;
        _vertexCount = n;
        _triangleIndexCount = triangles.Length;
        _hasMain = false;
        if (_parent.Length < n)
        {
            _parent = new int[n];
            _count = new int[n];
            _member = new bool[n];
        }

        for (int i = 0; i < n; i++)
        {
            _parent[i] = i;
            _count[i] = 0;
            _member[i] = false;
        }

        // Only whole triangles count: indices after the last of them belong to no piece.
        int whole = triangles.Length / 3 * 3;
        int used = 0;
        foreach (int index in triangles[..whole])
        {
            // The unsigned cast also rejects negative indices, and the zero test counts a shared
            // vertex once: triangles 0,1,2 and 2,1,3 give used = 4.
            if ((uint)index < (uint)n && _count[index] == 0)
            {
                _count[index] = 1;
                used++;
            }
        }

        // The key is already stored, so later calls with the same one return false without
        // rebuilding.
        if (used == 0)
        {
            return;
        }

        for (int t = 0; t < whole; t += 3)
        {
            int a = triangles[t];
            int b = triangles[t + 1];
            int c = triangles[t + 2];
            if ((uint)a < (uint)n && (uint)b < (uint)n && (uint)c < (uint)n)
            {
                DivuvoUnionFind.Union(_parent, _count, a, b);
                DivuvoUnionFind.Union(_parent, _count, a, c);
            }
        }

        int winner = -1;
        int best = 0;
        for (int i = 0; i < n; i++)
        {
            if (_count[i] == 0 && _parent[i] == i)
            {
                continue;
            }

            int root = DivuvoUnionFind.Find(_parent, i);
            // Strictly greater, so on a tie the piece met first by vertex index wins.
            if (_count[root] > best)
            {
                best = _count[root];
                winner = root;
            }
        }

        // The winner needs 5% of the used vertices, rounded up, and at least 5: 60 used need 5,
        // 990 need 50. Below that, RebaseMiddleX falls back to the bounds.
        if (winner < 0 || best < Math.Max(5, (int)Math.Ceiling(0.05 * used)))
        {
            return;
        }

        for (int i = 0; i < n; i++)
        {
            if ((_count[i] != 0 || _parent[i] != i) && DivuvoUnionFind.Find(_parent, i) == winner)
            {
                _member[i] = true;
            }
        }

        _hasMain = true;
    }
}
