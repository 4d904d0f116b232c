using System.Numerics;

namespace Divuvo.Engine.Scene;

/// <summary>
/// Position, rotation and scale of a game object, and its place in the hierarchy: parent and
/// children in sibling order. World values are derived from the chain of parents and cached.
/// </summary>
/// <remarks>
/// Subclass it (with a public parameterless constructor) to carry extra layout state, as the
/// canvas UI's rect transform does; hand the instance to <see cref="GameObject(string, Transform)"/>.
/// Every change bumps <see cref="Version"/> and calls <see cref="OnTransformChanged"/>, so a
/// subclass can invalidate its caches by flag instead of recomputing each frame.
/// Matrices follow System.Numerics (row vectors): world = local × parent's world.
/// </remarks>
public class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private bool _worldDirty = true;

    /// <summary>Grows on every change of this transform: its local values, parent, sibling order or children.</summary>
    public int Version { get; private set; }

    /// <summary>Set whenever this transform or an ancestor changes; whoever reads it clears it.</summary>
    public bool HasChanged { get; set; } = true;

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    /// <summary>The top of this transform's hierarchy (itself when it is a root).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
            {
                t = t._parent;
            }
            return t;
        }
    }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index)
    {
        if ((uint)index >= (uint)_children.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"'{GameObject.Name}' has {_children.Count} children.");
        }
        return _children[index];
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (_localPosition == value)
            {
                return;
            }
            _localPosition = value;
            MarkChanged(TransformChange.Local);
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            if (_localRotation == value)
            {
                return;
            }
            _localRotation = value;
            MarkChanged(TransformChange.Local);
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (_localScale == value)
            {
                return;
            }
            _localScale = value;
            MarkChanged(TransformChange.Local);
        }
    }

    /// <summary>Local-to-parent matrix: scale, then rotation, then translation.</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Local-to-world matrix, cached until this transform or an ancestor changes.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                _localToWorld = _parent is null ? LocalMatrix : LocalMatrix * _parent.LocalToWorldMatrix;
                _worldDirty = false;
            }
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set => LocalPosition = _parent is null ? value : Vector3.Transform(value, _parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : _parent.Rotation * _localRotation;
        set => LocalRotation = _parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
    }

    /// <summary>World scale as the product of the local scales (exact without rotated, non-uniform parents).</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocalMatrix);

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (_localPosition == position && _localRotation == rotation)
        {
            return;
        }
        _localPosition = position;
        _localRotation = rotation;
        MarkChanged(TransformChange.Local);
    }

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: to the scene's roots) as its
    /// last child. With <paramref name="worldPositionStays"/> the local values are recomputed so
    /// the world position, rotation and scale stay; otherwise the local values are kept.
    /// Activity in the hierarchy is refreshed, with its enable/disable callbacks.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent))
        {
            return;
        }
        if (parent is not null)
        {
            if (!ReferenceEquals(parent.GameObject.Scene, GameObject.Scene))
            {
                throw new InvalidOperationException($"'{GameObject.Name}' and '{parent.GameObject.Name}' belong to different scenes.");
            }
            for (var t = parent; t is not null; t = t._parent)
            {
                if (ReferenceEquals(t, this))
                {
                    throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant '{parent.GameObject.Name}'.");
                }
            }
        }

        var worldPosition = Vector3.Zero;
        var worldRotation = Quaternion.Identity;
        var worldScale = Vector3.One;
        if (worldPositionStays)
        {
            worldPosition = Position;
            worldRotation = Rotation;
            worldScale = LossyScale;
        }

        if (_parent is null)
        {
            GameObject.Scene.RemoveRoot(this);
        }
        else
        {
            _parent._children.Remove(this);
            _parent.MarkChanged(TransformChange.Children);
        }

        _parent = parent;
        if (parent is null)
        {
            GameObject.Scene.AddRoot(this);
        }
        else
        {
            parent._children.Add(this);
            parent.MarkChanged(TransformChange.Children);
        }

        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(
                parentScale.X != 0 ? worldScale.X / parentScale.X : worldScale.X,
                parentScale.Y != 0 ? worldScale.Y / parentScale.Y : worldScale.Y,
                parentScale.Z != 0 ? worldScale.Z / parentScale.Z : worldScale.Z);
            _localRotation = parent is null ? worldRotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRotation);
            _localPosition = parent is null ? worldPosition : Vector3.Transform(worldPosition, parent.WorldToLocalMatrix);
        }
        MarkChanged(TransformChange.Parent);
        GameObject.RefreshActiveInHierarchy();
    }

    /// <summary>Index among the parent's children (or among the scene's roots).</summary>
    public int GetSiblingIndex() => Siblings.IndexOf(this);

    /// <summary>Moves this transform to <paramref name="index"/> among its siblings (clamped).</summary>
    public void SetSiblingIndex(int index)
    {
        var siblings = Siblings;
        var current = siblings.IndexOf(this);
        index = Math.Clamp(index, 0, siblings.Count - 1);
        if (current == index)
        {
            return;
        }
        siblings.RemoveAt(current);
        siblings.Insert(index, this);
        MarkChanged(TransformChange.Sibling);
        _parent?.MarkChanged(TransformChange.Children);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// Finds a descendant by name: a direct child, or a path of names separated by '/'
    /// ("Panel/Button"). Inactive children are found too. Null when there is none.
    /// </summary>
    public Transform? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var current = this;
        var start = 0;
        while (true)
        {
            var slash = name.IndexOf('/', start);
            var part = slash < 0 ? name.AsSpan(start) : name.AsSpan(start, slash - start);
            Transform? next = null;
            for (var i = 0; i < current._children.Count; i++)
            {
                if (part.SequenceEqual(current._children[i].GameObject.Name))
                {
                    next = current._children[i];
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            if (slash < 0)
            {
                return next;
            }
            current = next;
            start = slash + 1;
        }
    }

    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (ReferenceEquals(t, ancestor))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Called after every change; <paramref name="change"/> says what kind.</summary>
    protected virtual void OnTransformChanged(TransformChange change)
    {
    }

    internal void DetachFromParentForDestroy()
    {
        if (_parent is null)
        {
            GameObject.Scene.RemoveRoot(this);
        }
        else
        {
            _parent._children.Remove(this);
            _parent.MarkChanged(TransformChange.Children);
            _parent = null;
        }
    }

    private List<Transform> Siblings => _parent is null ? GameObject.Scene.RootList : _parent._children;

    private void MarkChanged(TransformChange change)
    {
        Version++;
        if (change is TransformChange.Local or TransformChange.Parent)
        {
            InvalidateWorld();
        }
        OnTransformChanged(change);
    }

    private void InvalidateWorld()
    {
        _worldDirty = true;
        HasChanged = true;
        for (var i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            child.InvalidateWorld();
            child.OnTransformChanged(TransformChange.Ancestor);
        }
    }
}

/// <summary>What changed on a transform.</summary>
public enum TransformChange
{
    /// <summary>Local position, rotation or scale.</summary>
    Local,
    /// <summary>The parent.</summary>
    Parent,
    /// <summary>A child was added, removed or reordered.</summary>
    Children,
    /// <summary>This transform's own sibling index.</summary>
    Sibling,
    /// <summary>An ancestor moved, so the world values changed.</summary>
    Ancestor,
}
