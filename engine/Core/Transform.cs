using System.Numerics;

namespace Engine;

/// <summary>
/// Placement of a scene object: local position, rotation about Z (degrees) and scale,
/// composed with the parent's world matrix. The world matrix is cached and recomputed
/// only after a change somewhere above.
/// </summary>
public class Transform : Component
{
    Vector3 _localPosition;
    float _localRotation;
    Vector3 _localScale = Vector3.One;
    Matrix4x4 _world = Matrix4x4.Identity;
    bool _dirty = true;
    internal Transform? _parent;
    internal readonly List<Transform> _children = new();

    /// <summary>The parent's transform; null at the root. Change it with <see cref="SetParent"/>.</summary>
    public Transform? parent => _parent;
    /// <summary>Number of direct children.</summary>
    public int childCount => _children.Count;
    /// <summary>The direct child at <paramref name="index"/>, in sibling order (0 is drawn first in interface layouts). Throws for an index out of range.</summary>
    public Transform GetChild(int index) => _children[index];
    /// <summary>The topmost transform above this one (itself at the root).</summary>
    public Transform root => _parent == null ? this : _parent.root;

    /// <summary>Position relative to the parent (world position at the root), in world units (canvas units under a canvas).</summary>
    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    /// <summary>Rotation about the Z axis in degrees, relative to the parent.</summary>
    public float localRotation
    {
        get => _localRotation;
        set { _localRotation = value; MarkDirty(); }
    }

    /// <summary>Scale relative to the parent, per axis; 1 is natural size.</summary>
    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Scale, then rotation about Z, then translation, relative to the parent (row vectors, as <see cref="System.Numerics"/> uses them).</summary>
    public Matrix4x4 localMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateRotationZ(_localRotation * MathF.PI / 180f) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>The placement in the world: <see cref="localMatrix"/> times the parent's world matrix; cached until this or a parent moves.</summary>
    public Matrix4x4 worldMatrix
    {
        get
        {
            if (_dirty)
            {
                _world = _parent == null ? localMatrix : localMatrix * _parent.worldMatrix;
                _dirty = false;
            }
            return _world;
        }
    }

    /// <summary>Position in the world; setting it works out the local position under the current parent.</summary>
    public Vector3 position
    {
        get { var m = worldMatrix; return new Vector3(m.M41, m.M42, m.M43); }
        set
        {
            if (_parent == null) { localPosition = value; return; }
            Matrix4x4.Invert(_parent.worldMatrix, out var inv);
            localPosition = Vector3.Transform(value, inv);
        }
    }

    /// <summary>World rotation about Z in degrees.</summary>
    public float rotation
    {
        get => _parent == null ? _localRotation : _parent.rotation + _localRotation;
        set => localRotation = _parent == null ? value : value - _parent.rotation;
    }

    /// <summary>World scale, exact without rotation under non-uniform parents.</summary>
    public Vector3 lossyScale => _parent == null ? _localScale : _parent.lossyScale * _localScale;

    /// <summary>A point in this transform's local space, in world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, worldMatrix);

    /// <summary>A world point in this transform's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(worldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>Called whenever this transform's placement or a parent's changes (or it is re-parented); subclasses invalidate cached layout here.</summary>
    protected virtual void OnTransformChanged() { }

    internal void MarkDirty()
    {
        _dirty = true;
        OnTransformChanged();
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    /// <summary>Re-parents; with worldPositionStays the world position, rotation and scale are kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{name}' under its own descendant '{newParent!.name}'.");
        if (worldPositionStays)
        {
            // Work out the new local placement first: the move may wake the object, and its Awake must see where it is.
            var worldPos = position; var worldRot = rotation; var worldScale = lossyScale;
            _localRotation = newParent == null ? worldRot : worldRot - newParent.rotation;
            var ps = newParent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            if (newParent == null) _localPosition = worldPos;
            else
            {
                Matrix4x4.Invert(newParent.worldMatrix, out var inv);
                _localPosition = Vector3.Transform(worldPos, inv);
            }
        }
        sceneObject.ChangeParent(newParent?.sceneObject); // marks the placement dirty before any callback runs
    }

    static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>Position among its parent's children (among the scene's roots at the root).</summary>
    public int GetSiblingIndex() => _parent == null ? sceneObject.RootIndex() : _parent._children.IndexOf(this);

    /// <summary>Moves it among its siblings to <paramref name="index"/>, clamped to the range.</summary>
    public void SetSiblingIndex(int index)
    {
        var list = _parent?._children;
        if (list == null) { sceneObject.SetRootIndex(index); return; }
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    /// <summary>Moves it after all its siblings (drawn last, on top, in interface layouts).</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    /// <summary>Moves it before all its siblings.</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Direct child by name, or a "a/b/c" path of child names.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children) if (c.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    internal void CopyPlacementFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }
}
