using System.Numerics;

namespace Pebblerush.Engine;

/// <summary>
/// Base of every collider. An enabled collider on an active object takes part in the simulation and the queries;
/// disabling or destroying it ends its contacts (with exit calls at the next physics step). A collider moves with the
/// nearest rigid body on its object or above it (<see cref="AttachedBody"/>); without one it is static.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;

    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            if (Handle >= 0)
            {
                PhysicsWorld.Existing?.NoteTriggerChanged(this);
            }
        }
    }

    /// <summary>The surface material; null uses <see cref="PhysicsMaterial.Default"/>.</summary>
    public PhysicsMaterial? Material { get; set; }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public RigidBody? AttachedBody => Body.IsAlive() ? Body : null;

    /// <summary>The physics layer: the layer of the collider's object.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>The world-space box around the collider as it stands now.</summary>
    public Bounds Bounds => CurrentShape().Bounds;

    /// <summary>The point of the collider (surface or inside) nearest to <paramref name="point"/>; a point inside is returned as it is.</summary>
    public Vector3 ClosestPoint(Vector3 point) => CurrentShape().ClosestPoint(point);

    internal PhysicsMaterial SurfaceMaterial => Material ?? PhysicsMaterial.Default;

    /// <summary>Slot in the physics world while registered, else -1.</summary>
    internal int Handle { get; set; } = -1;

    /// <summary>True while the world counts this collider among those that exist (see <see cref="PhysicsWorld.Made"/>).</summary>
    internal bool IsCounted { get; set; }

    /// <summary>The world shape as of the last refresh by the physics world.</summary>
    internal WorldShape Shape;

    /// <summary>The bounds the broadphase keeps: the shape's, grown by a step's travel for a moving collider.</summary>
    internal Bounds FatBounds;

    /// <summary>Whether the broadphase holds <see cref="FatBounds"/> for this collider's slot.</summary>
    internal bool FatListed;

    /// <summary>The trigger contact this collider was last found in, if the world still keeps it.</summary>
    internal ContactPair? LastTriggerPair;

    internal long ShapeStamp { get; set; } = -1;

    // The shape last read between the world's refreshes, and the chain stamp it stands for: a motor reads its capsule
    // at the start of a step's move, and the sync of the move's first query then refreshes that capsule at that pose.
    private WorldShape _read;
    private long _readStamp = -1;

    internal RigidBody? Body { get; set; }

    /// <summary>The next registered collider on the same transform (see <see cref="Transform.AddCollider"/>).</summary>
    internal Collider? NextOnTransform { get; set; }

    /// <summary>The world's last shape sync that took this collider among those a move can have moved.</summary>
    internal int SyncRound { get; set; }

    /// <summary>True for colliders the world refreshes every step: those on a body and character controllers.</summary>
    internal virtual bool IsMoving => Body is not null;

    /// <summary>Makes the world re-read the shape at the next step (size or centre changed).</summary>
    internal void MarkShapeChanged()
    {
        ShapeStamp = -1;
        _readStamp = -1;
        PhysicsWorld.NoteShapeEdit();
    }

    private protected void SetShapeValue<T>(ref T field, T value)
    {
        field = value;
        MarkShapeChanged();
    }

    /// <summary>
    /// The shape at the transform's pose now: the world's while it is up to date, else computed once per pose (the
    /// shape is a function of the settings and of the poses along the chain, which the chain stamp names).
    /// </summary>
    internal WorldShape CurrentShape()
    {
        var stamp = Transform.ChainPoseStamp();
        if (Handle >= 0 && stamp == ShapeStamp)
        {
            return Shape;
        }

        if (stamp != _readStamp)
        {
            _read = ComputeShape();
            _readStamp = stamp;
        }

        return _read;
    }

    /// <summary>The shape at the pose named by <paramref name="stamp"/>, for the world's refresh.</summary>
    internal WorldShape ShapeAt(long stamp) => stamp == _readStamp ? _read : ComputeShape();

    /// <summary>The shape from the current transform and the collider's settings.</summary>
    internal virtual WorldShape ComputeShape()
    {
        var position = Transform.Position;
        return WorldShape.Rounded(position, position, 0f);
    }

    protected internal override void OnCreate() => PhysicsWorld.Current.Made(this);

    protected internal override void OnDestroyed() => PhysicsWorld.Current.Gone(this);

    protected internal override void OnEnabled() => PhysicsWorld.Current.Add(this);

    protected internal override void OnDisabled() => PhysicsWorld.Current.Remove(this);

    /// <summary>A local point in world space; a root transform skips the matrix chain (shapes are refreshed every step).</summary>
    internal static Vector3 WorldPoint(Transform transform, Vector3 local) => transform.Parent is null
        ? transform.LocalPosition + Vector3.Transform(local * transform.LocalScale, transform.LocalRotation)
        : transform.TransformPoint(local);
}
