/*
 * Checks the object tree: component lookup up and down, paths, sibling order, parenting, and how
 * world values and change notices follow a move. The lookup and path tests share the tree from
 * BuildTree, in which one inactive object hides an active one below it. Other tests make their own
 * objects, mostly through Child, and compare computed vectors with AssertNear. A HeadlessApp is
 * made before a test and disposed after it, and new objects land in its scene.
 */
using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.Tests.Support;

namespace Divuvo.Engine.Tests.Scene;

public sealed class HierarchyTests : IDisposable
{
    private readonly HeadlessApp _app = new();

    public void Dispose() => _app.Dispose();

    /// <summary>root → (a → a1[inactive] → a1x), b; markers on a1x and b.</summary>
    private (GameObject Root, Marker Deep, Marker Shallow) BuildTree()
    {
        var root = new GameObject("root");
        var a = Child(root, "a");
        var a1 = Child(a, "a1");
        var a1x = Child(a1, "a1x");
        var b = Child(root, "b");
        // Only a1 is switched off; a1x keeps its own active setting and counts as inactive through
        // its parent. That makes the lookups prove that they look at the state of the whole chain.
        a1.SetActive(false);
        return (root, a1x.AddComponent<Marker>(), b.AddComponent<Marker>());
    }

    /// <summary>
    /// The search goes depth first, so with inactive objects included a1x, under the first child,
    /// is found before b. Without them the branch below a1 is left out and b is the first hit.
    /// </summary>
    [Theory]
    [InlineData(false, "b")]
    [InlineData(true, "a1x")]
    public void ChildLookupSkipsInactiveSubtreesUnlessAsked(bool includeInactive, string expected)
    {
        var (root, _, _) = BuildTree();

        Assert.Equal(expected, root.GetComponentInChildren<Marker>(includeInactive)!.Name);
        // Starts with a null entry to show that the lookup clears the list it is given. Were the
        // entry kept, reading m.Name would throw.
        var all = new List<Marker> { null! };
        root.GetComponentsInChildren(includeInactive, all);
        Assert.Equal(includeInactive ? ["a1x", "b"] : ["b"], all.Select(m => m.Name));
    }

    [Fact]
    public void ChildLookupOnAnInactiveObjectItselfFollowsTheFlag()
    {
        var (root, deep, _) = BuildTree();
        var a1 = root.Transform.Find("a/a1")!.GameObject;

        // The starting object gets no exception: a1 is inactive itself, so nothing under it is
        // found unless asked for.
        Assert.Null(a1.GetComponentInChildren<Marker>());
        Assert.Same(deep, a1.GetComponentInChildren<Marker>(includeInactive: true));
    }

    [Fact]
    public void ParentLookupFindsNearestAndSkipsInactiveUnlessAsked()
    {
        var (root, deep, shallow) = BuildTree();
        var rootMarker = root.AddComponent<Marker>();
        var a1Marker = root.Transform.Find("a/a1")!.GameObject.AddComponent<Marker>();

        Assert.Same(shallow, shallow.GameObject.GetComponentInParent<Marker>());
        Assert.Same(deep, deep.GameObject.GetComponentInParent<Marker>(includeInactive: true));
        // Starts at a1x, whose own marker is passed over because the object is inactive in the
        // tree. The one on a1 is passed over too, a has none, and so root's is the nearest that
        // counts.
        Assert.Same(rootMarker, deep.GameObject.GetComponentInParent<Marker>());
        Assert.Same(a1Marker, deep.Transform.Parent!.GameObject.GetComponentInParent<Marker>(includeInactive: true));
    }

    /// <summary>
    /// Find matches one child name per path part, from the object downwards. "a1" alone gives null
    /// since it is a grandchild of root, and "a/zz" fails at its second part.
    /// </summary>
    [Theory]
    [InlineData("a", "a")]
    [InlineData("a/a1", "a1")]
    [InlineData("a/a1/a1x", "a1x")]
    [InlineData("a1", null)]
    [InlineData("a/zz", null)]
    public void FindWalksChildNamesIncludingInactive(string path, string? expected)
    {
        var (root, _, _) = BuildTree();
        Assert.Equal(expected, root.Transform.Find(path)?.GameObject.Name);
    }

    [Fact]
    public void SiblingOrderCanBeChanged()
    {
        var root = new GameObject("root");
        var x = Child(root, "x");
        var y = Child(root, "y");
        var z = Child(root, "z");

        // From x, y, z this gives z, x, y. Moving z last restores x, y, z, and putting x at index
        // 1 gives y, x, z.
        z.Transform.SetSiblingIndex(0);
        Assert.Equal(["z", "x", "y"], Names(root));
        z.Transform.SetAsLastSibling();
        x.Transform.SetSiblingIndex(1);
        Assert.Equal(["y", "x", "z"], Names(root));
        Assert.Equal(2, z.Transform.GetSiblingIndex());
        Assert.Same(y.Transform, root.Transform.GetChild(0));
    }

    /// <summary>
    /// With false the local (1, 2) is kept: scaled to (2, 4), turned to (-4, 2) and moved to (6,
    /// 2). With true the world position is kept, for which the local one has to become (1, 4.5):
    /// scaled (2, 9), turned (-9, 2), moved (1, 2).
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParentKeepsWorldOrLocalValues(bool worldPositionStays)
    {
        var parent = new GameObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var go = new GameObject("go");
        go.Transform.LocalPosition = new Vector3(1, 2, 0);

        go.Transform.SetParent(parent.Transform, worldPositionStays);

        if (worldPositionStays)
        {
            AssertNear(new Vector3(1, 2, 0), go.Transform.Position);
            AssertNear(Vector3.One, go.Transform.LossyScale);
        }
        else
        {
            Assert.Equal(new Vector3(1, 2, 0), go.Transform.LocalPosition);
            // Scaled by 2, turned a quarter to the left, moved by 10.
            AssertNear(new Vector3(10 - 4, 2, 0), go.Transform.Position);
        }
    }

    [Fact]
    public void WorldValuesFollowAnAncestorMove()
    {
        var parent = new GameObject("parent");
        var go = Child(parent, "go");
        go.Transform.LocalPosition = new Vector3(0, 1, 0);
        var version = go.Transform.Version;
        // Cleared after the setup, so that the flag can be true later only through the move of the
        // parent.
        go.Transform.HasChanged = false;

        parent.Transform.Position = new Vector3(5, 5, 5);

        AssertNear(new Vector3(5, 6, 5), go.Transform.Position);
        Assert.True(go.Transform.HasChanged);
        // Version follows changes to the object's own local values, so an ancestor's move raises
        // HasChanged but not Version. Setting Position below rewrites the local position, 0 - 5 =
        // -5 per axis, and does raise it.
        Assert.Equal(version, go.Transform.Version);
        go.Transform.Position = Vector3.Zero;
        AssertNear(new Vector3(-5, -5, -5), go.Transform.LocalPosition);
        Assert.True(go.Transform.Version > version);
    }

    [Fact]
    public void ParentingUnderOwnDescendantIsRefused()
    {
        var root = new GameObject("root");
        var child = Child(root, "child");
        // Accepting this would close a loop in the tree, with root and child above one another.
        var ex = Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(child.Transform));
        Assert.Contains("descendant", ex.Message);
    }

    [Fact]
    public void ObjectCanBeMadeWithATransformSubclass()
    {
        var made = GameObject.Create<CountingTransform>("panel");
        var counting = (CountingTransform)made.Transform;
        var child = GameObject.Create<CountingTransform>("child");
        // Parented before the move below, so that the move has a child to be passed on to.
        child.Transform.SetParent(made.Transform);

        made.Transform.LocalPosition = new Vector3(3, 0, 0);

        Assert.Same(counting, made.GetComponent<CountingTransform>());
        Assert.Same(counting, made.GetComponent<Transform>());
        Assert.Contains(TransformChange.Children, counting.Changes);
        Assert.Contains(TransformChange.Local, counting.Changes);
        Assert.Contains(TransformChange.Ancestor, ((CountingTransform)child.Transform).Changes);
        // An object has one transform, so a second can't be added, and one that already belongs to
        // an object can't be given to another.
        Assert.Throws<InvalidOperationException>(() => made.AddComponent<CountingTransform>());
        Assert.Throws<InvalidOperationException>(() => new GameObject("thief", counting));
    }

    [Fact]
    public void LayerTagAndIdsAreKept()
    {
        var a = new GameObject("a") { Layer = 30, Tag = "MainCamera" };
        var b = new GameObject("b");

        Assert.NotEqual(a.InstanceId, b.InstanceId);
        Assert.NotEqual(a.InstanceId, a.Transform.InstanceId);
        Assert.Same(a, _app.App.Scene.FindWithTag("MainCamera"));
        Assert.Equal(GameObject.UntaggedTag, b.Tag);
        // Layer 30 is accepted above, while 32 is out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => b.Layer = 32);
    }

    private static GameObject Child(GameObject parent, string name)
    {
        // Parented with worldPositionStays false, so the new object keeps its default local values
        // and sits exactly where its parent is.
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    private static List<string> Names(GameObject parent)
    {
        var names = new List<string>();
        for (var i = 0; i < parent.Transform.ChildCount; i++)
        {
            names.Add(parent.Transform.GetChild(i).GameObject.Name);
        }
        return names;
    }

    /// <summary>
    /// Allows a distance of 0.0001, because values that went through a rotation rarely come out
    /// exact in floats.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Carries no data; tests tell markers apart by reference or by the name of their object.
    /// </summary>
    private sealed class Marker : Component
    {
    }

    private sealed class CountingTransform : Transform
    {
        /// <summary>
        /// Set by an initializer, which C# runs before the base constructor, so the list exists
        /// even if a notice arrives while the transform is being built.
        /// </summary>
        public List<TransformChange> Changes { get; } = new();

        protected override void OnTransformChanged(TransformChange change) => Changes.Add(change);
    }
}
