using System.Numerics;

namespace Pebblerush.Engine;

/// <summary>
/// An object's local pose (position, rotation, scale relative to its parent) and its place in the tree: a parent and
/// ordered children. World values are derived from the parent chain and kept until a pose stamp along the chain
/// grows, so they are never stale.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private static long s_poseClock;
    private static long s_colliderPoseClock;

    // Registered physics colliders on this transform and below it: a move of a transform with none cannot have moved
    // a collider, so the physics queries made between moves of such transforms (shadows, models) skip their sync.
    private int _collidersBelow;

    // The registered colliders on this transform (linked through the colliders), the children with some on or below
    // them (linked through the children), and the moved transforms with some, since the physics last took them: the
    // world's shape sync reaches the colliders a move can have moved without passing over all of them.
    private Collider? _firstCollider;
    private Transform? _firstColliderChild;
    private Transform? _nextColliderSibling;
    private Transform? _nextMoved;
    private bool _listedMoved;
    private static Transform? s_firstMoved;

    // World values computed from the chain, kept until a pose stamp along the chain grows: most transforms are read
    // many times a frame (physics shapes, look-at, cameras) and moved at most once.
    private Matrix4x4 _localMatrix;
    private long _localMatrixStamp = -1;
    private Matrix4x4 _worldMatrix;
    private long _worldMatrixStamp = -1;
    private Matrix4x4 _inverseMatrix;
    private long _inverseMatrixStamp = -1;
    private Quaternion _worldRotation;
    private long _worldRotationStamp = -1;

    private Transform? _parent;

    internal Transform()
    {
    }

    /// <summary>The parent, or null for a root.</summary>
    public Transform? Parent
    {
        get => _parent;
        private set
        {
            _parent = value;

            // Whether the subtree is active in the hierarchy may change with its parent.
            SceneObject.HierarchyChanged();
        }
    }

    /// <summary>The top of this transform's tree.</summary>
    public Transform Root
    {
        get
        {
            var current = this;
            while (current.Parent is not null)
            {
                current = current.Parent;
            }

            return current;
        }
    }

    /// <summary>Number of direct children.</summary>
    public int ChildCount => _children.Count;

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Touch();
        }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            Touch();
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Touch();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (see <see cref="Rotations"/>).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set
        {
            _localRotation = Rotations.Euler(value);
            Touch();
        }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Vector3.Transform(_localPosition, Parent.LocalToWorldMatrix);
        set
        {
            _localPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
            Touch();
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            if (Parent is null)
            {
                return _localRotation;
            }

            return RotationAt(ChainPoseStamp());
        }

        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>World scale, approximated per axis as the product of the scales up the chain.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    /// <summary>World forward direction (local +z).</summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rotations.LookRotation(value, Vector3.UnitY);
    }

    /// <summary>World right direction (local +x).</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>World up direction (local +y).</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Matrix from this transform's local space to world space (row vectors, as System.Numerics).</summary>
    public Matrix4x4 LocalToWorldMatrix => MatrixAt(ChainPoseStamp());

    /// <summary>Matrix from world space to this transform's local space.</summary>
    public Matrix4x4 WorldToLocalMatrix => InverseAt(ChainPoseStamp());

    /// <summary>
    /// Stamp of the last change of this transform's local pose or parent, from one counter shared by all transforms:
    /// a world pose can only have changed when the largest stamp along the chain to the root has grown. The physics
    /// uses it to leave unmoved static colliders alone.
    /// </summary>
    internal long PoseStamp { get; private set; }

    /// <summary>The newest stamp handed out to any transform: unchanged means no transform moved.</summary>
    internal static long PoseClock => s_poseClock;

    /// <summary>The newest stamp handed out to a transform with a registered collider on it or below it: unchanged means no collider moved.</summary>
    internal static long ColliderPoseClock => s_colliderPoseClock;

    /// <summary>A collider joins the physics world on this transform.</summary>
    internal void AddCollider(Collider collider)
    {
        collider.NextOnTransform = _firstCollider;
        _firstCollider = collider;
        CountColliders(1);
    }

    /// <summary>Tells the physics world of the new layer of the registered colliders on this transform.</summary>
    internal void NoteLayerChanged()
    {
        for (var collider = _firstCollider; collider is not null; collider = collider.NextOnTransform)
        {
            PhysicsWorld.Current.NoteLayerChanged(collider);
        }
    }

    /// <summary>A collider on this transform leaves the physics world.</summary>
    internal void RemoveCollider(Collider collider)
    {
        if (_firstCollider == collider)
        {
            _firstCollider = collider.NextOnTransform;
        }
        else
        {
            var previous = _firstCollider;
            while (previous is not null && previous.NextOnTransform != collider)
            {
                previous = previous.NextOnTransform;
            }

            previous?.NextOnTransform = collider.NextOnTransform;
        }

        collider.NextOnTransform = null;
        CountColliders(-1);
    }

    /// <summary>
    /// Adds the registered colliders that the transforms moved since the last call can have moved (those on them and
    /// below them) to <paramref name="colliders"/>, each once: those whose <see cref="Collider.SyncRound"/> is not
    /// <paramref name="round"/> yet, which they take.
    /// </summary>
    internal static void TakeMovedColliders(List<Collider> colliders, int round)
    {
        var moved = s_firstMoved;
        s_firstMoved = null;
        while (moved is not null)
        {
            var next = moved._nextMoved;
            moved._nextMoved = null;
            moved._listedMoved = false;
            moved.CollectColliders(colliders, round);
            moved = next;
        }
    }

    /// <summary>Forgets the moved transforms (the world passed over every collider, or is gone).</summary>
    internal static void ForgetMoved()
    {
        while (s_firstMoved is { } moved)
        {
            s_firstMoved = moved._nextMoved;
            moved._nextMoved = null;
            moved._listedMoved = false;
        }
    }

    private void CollectColliders(List<Collider> colliders, int round)
    {
        for (var collider = _firstCollider; collider is not null; collider = collider.NextOnTransform)
        {
            if (collider.SyncRound != round)
            {
                collider.SyncRound = round;
                colliders.Add(collider);
            }
        }

        for (var child = _firstColliderChild; child is not null; child = child._nextColliderSibling)
        {
            child.CollectColliders(colliders, round);
        }
    }

    // Counts colliders joining (+) or leaving (-) on this transform or below it, for it and its ancestors; a transform
    // with its first one joins its parent's children with colliders, and leaves them with its last.
    private void CountColliders(int delta)
    {
        if (delta == 0)
        {
            return;
        }

        for (var transform = this; transform is not null; transform = transform.Parent)
        {
            var had = transform._collidersBelow > 0;
            transform._collidersBelow += delta;
            var has = transform._collidersBelow > 0;
            if (had != has && transform.Parent is { } parent)
            {
                if (has)
                {
                    transform.LinkColliderChild(parent);
                }
                else
                {
                    transform.UnlinkColliderChild(parent);
                }
            }
        }
    }

    private void LinkColliderChild(Transform parent)
    {
        _nextColliderSibling = parent._firstColliderChild;
        parent._firstColliderChild = this;
    }

    private void UnlinkColliderChild(Transform parent)
    {
        if (parent._firstColliderChild == this)
        {
            parent._firstColliderChild = _nextColliderSibling;
        }
        else
        {
            var previous = parent._firstColliderChild;
            while (previous is not null && previous._nextColliderSibling != this)
            {
                previous = previous._nextColliderSibling;
            }

            previous?._nextColliderSibling = _nextColliderSibling;
        }

        _nextColliderSibling = null;
    }

    /// <summary>The largest <see cref="PoseStamp"/> of this transform and its ancestors.</summary>
    internal long ChainPoseStamp()
    {
        var stamp = PoseStamp;
        for (var parent = Parent; parent is not null; parent = parent.Parent)
        {
            stamp = Math.Max(stamp, parent.PoseStamp);
        }

        return stamp;
    }

    internal List<Transform> ChildList => _children;

    // The kept world values at a chain stamp the caller has just walked for. A stale value is worked out from the
    // parent's at the parent's chain stamp, which is this one's whenever this transform's own stamp is older (the
    // newest change lies further up), so a chain whose top moved is walked once, not once per level.
    private Matrix4x4 MatrixAt(long stamp)
    {
        if (stamp != _worldMatrixStamp)
        {
            // The local part changes only with this transform's own stamp; under a moving parent (bones, trails, hit
            // boxes and UI under a character or the camera) it is the same from one frame to the next.
            if (_localMatrixStamp != PoseStamp)
            {
                _localMatrix = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _localMatrixStamp = PoseStamp;
            }

            _worldMatrix = Parent is null ? _localMatrix : _localMatrix * Parent.MatrixAt(ParentChainStamp(stamp));
            _worldMatrixStamp = stamp;
        }

        return _worldMatrix;
    }

    private Matrix4x4 InverseAt(long stamp)
    {
        if (stamp != _inverseMatrixStamp)
        {
            _inverseMatrix = Matrix4x4.Invert(MatrixAt(stamp), out var inverse) ? inverse : Matrix4x4.Identity;
            _inverseMatrixStamp = stamp;
        }

        return _inverseMatrix;
    }

    // Only for a transform with a parent: a root's world rotation is its local one.
    private Quaternion RotationAt(long stamp)
    {
        if (stamp != _worldRotationStamp)
        {
            var parent = Parent!;
            _worldRotation = (parent.Parent is null ? parent._localRotation : parent.RotationAt(ParentChainStamp(stamp))) * _localRotation;
            _worldRotationStamp = stamp;
        }

        return _worldRotation;
    }

    // A chain stamp larger than this transform's own is the largest of its ancestors', the parent's chain stamp.
    private long ParentChainStamp(long stamp) => PoseStamp < stamp ? stamp : Parent!.ChainPoseStamp();

    /// <summary>The child at that index.</summary>
    public Transform GetChild(int index) => _children[index];

    /// <summary>Sets world position and rotation together.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (Parent is null)
        {
            Position = position;
            Rotation = rotation;
            return;
        }

        // As the two setters one after the other, with the parent's chain walked once: moving this transform leaves
        // the parent's world values as they were.
        (_localPosition, var localRotation) = LocalPoseUnder(Parent, position, rotation);
        Touch();
        LocalRotation = localRotation;
    }

    /// <summary>
    /// Sets world position and rotation and the local scale as <see cref="SetPositionAndRotation"/> and
    /// <see cref="LocalScale"/> would, but leaves the transform untouched when its local values would stay the same
    /// bit for bit: every pose stamp taken from it, and so every world value kept below it, stays good.
    /// </summary>
    internal void PlaceUnlessSame(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var (localPosition, localRotation) = Parent is null ? (position, rotation) : LocalPoseUnder(Parent, position, rotation);
        if (Same(localPosition, _localPosition) && Same(Quaternion.Normalize(localRotation), _localRotation) && Same(scale, _localScale))
        {
            return;
        }

        SetPositionAndRotation(position, rotation);
        LocalScale = scale;
    }

    // The local position and (not yet normalised) local rotation that put this transform at a world pose under parent.
    private static (Vector3 Position, Quaternion Rotation) LocalPoseUnder(Transform parent, Vector3 position, Quaternion rotation)
    {
        var parentStamp = parent.ChainPoseStamp();
        var localPosition = Vector3.Transform(position, parent.InverseAt(parentStamp));
        var parentRotation = parent.Parent is null ? parent._localRotation : parent.RotationAt(parentStamp);
        return (localPosition, Quaternion.Inverse(parentRotation) * rotation);
    }

    private static bool Same(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);

    private static bool Same(Quaternion a, Quaternion b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z) && Same(a.W, b.W);

    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    /// <summary>A local point in world space.</summary>
    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    /// <summary>A world point in local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    /// <summary>A local direction in world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    /// <summary>A world direction in local space (rotation only).</summary>
    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Turns so that forward points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target) => Rotation = Rotations.LookRotation(target - Position, Vector3.UnitY);

    /// <summary>True when this transform is <paramref name="ancestor"/> or below it.</summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var current = this; current is not null; current = current.Parent)
        {
            if (current == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: a root of its current scene), as the last child.
    /// With <paramref name="keepWorldPose"/> the world pose stays and the local pose is recomputed; without it the local pose stays.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        var obj = SceneObject;
        obj.ThrowIfDestroyed();
        if (parent == Parent)
        {
            return;
        }

        if (parent is not null)
        {
            parent.SceneObject.ThrowIfDestroyed();
            if (parent.IsChildOf(this))
            {
                throw new InvalidOperationException("A transform cannot be moved under itself or its own child.");
            }
        }

        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        var wasActive = obj.ActiveInHierarchy;
        var scene = obj.Scene;

        Detach();
        if (parent is null)
        {
            obj.RootScene = scene;
            scene.AddRoot(obj);
        }
        else
        {
            Parent = parent;
            Touch();
            parent._children.Add(this);
            if (_collidersBelow > 0)
            {
                LinkColliderChild(parent);
                parent.CountColliders(_collidersBelow);
            }
        }

        if (keepWorldPose)
        {
            Position = position;
            Rotation = rotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Divide(scale.X, parentScale.X), Divide(scale.Y, parentScale.Y), Divide(scale.Z, parentScale.Z));
            Touch();
        }

        if (wasActive != obj.ActiveInHierarchy)
        {
            Lifecycle.RefreshTree(obj);
        }
    }

    /// <summary>
    /// Finds a descendant by name, or by a path of names separated by '/' ("a/b" is child "b" of child "a").
    /// Inactive children are found too; the first match in child order wins at each level.
    /// </summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        var rest = path.AsSpan();
        while (current is not null && rest.Length > 0)
        {
            var slash = rest.IndexOf('/');
            var segment = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? ReadOnlySpan<char>.Empty : rest[(slash + 1)..];
            if (segment.Length > 0)
            {
                current = current.FindChild(segment);
            }
        }

        return current;
    }

    /// <summary>The index among the parent's children (or among the scene's roots).</summary>
    public int GetSiblingIndex() => Siblings().IndexOf(this);

    /// <summary>Moves to that index among the siblings (clamped to the valid range).</summary>
    public void SetSiblingIndex(int index)
    {
        var siblings = Siblings();
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
        SceneObject.TreeEdited();
    }

    /// <summary>Moves to the front of the siblings.</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Moves to the end of the siblings.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    internal void Detach()
    {
        if (Parent is null)
        {
            SceneObject.RootScene?.RemoveRoot(SceneObject);
            SceneObject.RootScene = null;
        }
        else
        {
            Parent._children.Remove(this);
            if (_collidersBelow > 0)
            {
                UnlinkColliderChild(Parent);
                Parent.CountColliders(-_collidersBelow);
            }

            Parent = null;
            Touch();
        }
    }

    private Transform? FindChild(ReadOnlySpan<char> name)
    {
        foreach (var child in _children)
        {
            if (name.SequenceEqual(child.SceneObject.Name))
            {
                return child;
            }
        }

        return null;
    }

    // Siblings are the parent's children or, for a root, the scene's root list; both are ordered views of the tree.
    private List<Transform> Siblings() => Parent is null ? SceneObject.RootScene!.RootTransforms : Parent._children;

    private static float Divide(float value, float by) => by == 0f ? value : value / by;

    private void Touch()
    {
        PoseStamp = ++s_poseClock;
        if (_collidersBelow > 0)
        {
            s_colliderPoseClock = PoseStamp;
            if (!_listedMoved)
            {
                _listedMoved = true;
                _nextMoved = s_firstMoved;
                s_firstMoved = this;
            }
        }
    }
}
