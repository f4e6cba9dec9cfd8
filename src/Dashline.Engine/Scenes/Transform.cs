using System.Numerics;
using Dashline.Engine.Numerics;

namespace Dashline.Engine.Scenes;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent (local) and to the world.
/// World values are computed on demand and cached until the transform or one of its parents changes.
/// Forward is the local -Z axis, right +X and up +Y.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private bool _dirty = true;

    // The world rotation, cached like the matrix: while it is stale so are the cached ones below.
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _rotationDirty = true;

    internal Transform(SceneObject owner)
    {
        Object = owner;
    }

    /// <summary>The scene object this transform places.</summary>
    public SceneObject Object { get; }

    /// <summary>The parent transform, or null at the scene root.</summary>
    public Transform? Parent { get; private set; }

    /// <summary>The children, in the order they were attached.</summary>
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>Number of children.</summary>
    public int ChildCount => _children.Count;

    /// <summary>The child at <paramref name="index"/>.</summary>
    public Transform GetChild(int index) => _children[index];

    /// <summary>
    /// When true the renderer draws this object between its last two physics-step poses
    /// (set on objects moved in the physics step, such as runners).
    /// </summary>
    public bool Interpolate
    {
        get => _interpolate;
        set
        {
            _interpolate = value;
            if (value)
            {
                Object.World.RegisterInterpolated(this);
            }
        }
    }

    private bool _interpolate;

    // The drawn matrix of an interpolated root (made on first use, so other transforms stay small), and the count
    // of physics-step snapshots it is checked against.
    private RenderCache? _render;
    private int _snapshotCount;

    internal Vector3 PreviousLocalPosition;
    internal Quaternion PreviousLocalRotation = Quaternion.Identity;

    /// <summary>
    /// Grows whenever the world matrix may have changed (a change of this transform, of a parent, or of the parent
    /// itself), counted once per change after the matrix was last read: a reader that keeps the value it saw after
    /// reading <see cref="LocalToWorld"/> knows the matrix is still the same while the value is.
    /// </summary>
    internal int WorldVersion;

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            // Writing the value already held changes nothing, so the cached world values stay valid.
            if (SameBits(value, _localPosition))
            {
                return;
            }

            _localPosition = value;
            MarkDirty();
        }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var normalized = Quaternion.Normalize(value);
            if (SameBits(normalized, _localRotation))
            {
                return;
            }

            _localRotation = normalized;
            MarkDirty();
        }
    }

    /// <summary>
    /// Sets the local position and rotation together (the rotation normalised, as <see cref="LocalRotation"/> does);
    /// leaves the cached world matrices alone when both already hold exactly these bits.
    /// </summary>
    internal void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        var normalized = Quaternion.Normalize(rotation);
        if (SameBits(position, _localPosition) && SameBits(normalized, _localRotation))
        {
            return;
        }

        _localPosition = position;
        _localRotation = normalized;
        MarkDirty();
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (SameBits(value, _localScale))
            {
                return;
            }

            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Euler angles in degrees of the local rotation.</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => LocalRotation = MathX.FromEuler(value);
    }

    /// <summary>Matrix from local space to world space (System.Numerics row-vector convention).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_dirty)
            {
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _localToWorld = Parent is null ? local : local * Parent.LocalToWorld;
                _dirty = false;
            }

            return _localToWorld;
        }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
            }
            else
            {
                Matrix4x4.Invert(Parent.LocalToWorld, out var inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            if (_rotationDirty)
            {
                _worldRotation = Parent is null ? _localRotation : Compose(Parent.Rotation, _localRotation);
                _rotationDirty = false;
            }

            return _worldRotation;
        }

        set => LocalRotation = Parent is null ? value : Compose(Quaternion.Inverse(Parent.Rotation), value);
    }

    /// <summary>Euler angles in degrees of the world rotation.</summary>
    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.FromEuler(value);
    }

    /// <summary>World forward direction (local -Z). Setting it turns the object to face that way with world up.</summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(MathX.Forward, Rotation);
        set => Rotation = MathX.LookRotation(value, Vector3.UnitY);
    }

    /// <summary>World right direction (local +X).</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>World up direction (local +Y).</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>
    /// Attaches this transform under <paramref name="parent"/> (null: the scene root). With
    /// <paramref name="worldPositionStays"/> the world pose is kept; otherwise the local values are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }

        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Object.Name}' cannot become a child of its own descendant.");
            }
        }

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        MarkDirty();
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(SafeDiv(worldScale.X, parentScale.X), SafeDiv(worldScale.Y, parentScale.Y), SafeDiv(worldScale.Z, parentScale.Z));
        }

        Object.OnParentChanged();
    }

    /// <summary>The world scale, ignoring shear.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;

    /// <summary>Turns the object so its forward points at <paramref name="worldPoint"/>.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    /// <summary>Turns the object so its forward points at <paramref name="worldPoint"/> with the given up hint.</summary>
    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() > 1e-12f)
        {
            Rotation = MathX.LookRotation(dir, up);
        }
    }

    /// <summary>Transforms a point from local to world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    /// <summary>Transforms a point from world to local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>Transforms a direction from local to world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Finds a direct child by exact name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var c in _children)
        {
            if (c.Object.Name == name)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>
    /// The world matrix to draw with: between the last two physics-step poses by <paramref name="alpha"/>
    /// for transforms that <see cref="Interpolate"/>, composed with the parents' drawn matrices.
    /// </summary>
    public Matrix4x4 GetRenderMatrix(float alpha)
    {
        Matrix4x4 local;
        if (Interpolate && Parent is null)
        {
            // Cameras and name tags ask for the same runner several times a frame. The world matrix is read first so
            // that any later change of this transform shows in its version.
            _ = LocalToWorld;
            var cache = _render ??= new RenderCache();
            if (!cache.Known || cache.Version != WorldVersion || cache.Snapshot != _snapshotCount
                || BitConverter.SingleToInt32Bits(alpha) != BitConverter.SingleToInt32Bits(cache.Alpha))
            {
                var p = Vector3.Lerp(PreviousLocalPosition, _localPosition, alpha);
                var r = Quaternion.Slerp(PreviousLocalRotation, _localRotation, alpha);
                cache.Matrix = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(r) * Matrix4x4.CreateTranslation(p);
                cache.Version = WorldVersion;
                cache.Snapshot = _snapshotCount;
                cache.Alpha = alpha;
                cache.Known = true;
            }

            return cache.Matrix;
        }

        if (Interpolate)
        {
            var pos = Vector3.Lerp(PreviousLocalPosition, _localPosition, alpha);
            var rot = Quaternion.Slerp(PreviousLocalRotation, _localRotation, alpha);
            local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos);
        }
        else if (!HasInterpolatedAncestor())
        {
            return LocalToWorld;
        }
        else
        {
            local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        }

        return Parent is null ? local : local * Parent.GetRenderMatrix(alpha);
    }

    /// <summary>Leaves the parent without any activation callbacks (the object is being destroyed).</summary>
    internal void SetParentDetached()
    {
        Parent?._children.Remove(this);
        Parent = null;
        ForgetRotations();
    }

    internal void SnapshotForInterpolation()
    {
        PreviousLocalPosition = _localPosition;
        PreviousLocalRotation = _localRotation;
        _snapshotCount++;
    }

    private bool HasInterpolatedAncestor()
    {
        for (var p = Parent; p is not null; p = p.Parent)
        {
            if (p.Interpolate)
            {
                return true;
            }
        }

        return false;
    }

    private static Quaternion Compose(Quaternion parent, Quaternion child) => Quaternion.Normalize(Quaternion.Concatenate(child, parent));

    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private static bool SameBits(Vector3 a, Vector3 b) => SameBits(a.X, b.X) && SameBits(a.Y, b.Y) && SameBits(a.Z, b.Z);

    private static bool SameBits(Quaternion a, Quaternion b) => SameBits(a.X, b.X) && SameBits(a.Y, b.Y) && SameBits(a.Z, b.Z) && SameBits(a.W, b.W);

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    private void MarkDirty()
    {
        // A cached world matrix or rotation is only ever computed after the parents' ones, so while both of this
        // transform are stale its whole subtree's are too and there is nothing more to mark.
        if (_dirty && _rotationDirty)
        {
            return;
        }

        if (!_dirty)
        {
            _dirty = true;
            WorldVersion++;
        }

        _rotationDirty = true;
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].MarkDirty();
        }
    }

    // The world rotations of this subtree are computed afresh, as they always were, after leaving a parent unmarked.
    private void ForgetRotations()
    {
        _rotationDirty = true;
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].ForgetRotations();
        }
    }

    private sealed class RenderCache
    {
        public Matrix4x4 Matrix;
        public bool Known;
        public int Version;
        public int Snapshot;
        public float Alpha;
    }
}
