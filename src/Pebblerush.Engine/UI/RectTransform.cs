using System.Numerics;
using System.Text.Json.Serialization;

namespace Pebblerush.Engine;

/// <summary>
/// The rectangle of a UI element, on the same object as its transform. Its size follows the parent rectangle
/// between the anchors plus <see cref="SizeDelta"/>; <see cref="AnchoredPosition"/> is where the pivot sits
/// relative to the anchors' reference point, and is stored in the transform's local position, so moving the
/// transform and moving the rectangle are the same thing; set the anchors before the anchored position, since
/// changing anchors keeps the element where it is. Scale and rotation are the transform's.
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>Lower-left anchor as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point the rectangle is placed and turned about, as a fraction of its own size.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Size beyond the part of the parent between the anchors.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The parent's rectangle, or null at the top of a UI tree.</summary>
    [JsonIgnore]
    public RectTransform? ParentRect => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    /// <summary>The rectangle in its own local space, relative to the pivot.</summary>
    [JsonIgnore]
    public Rect Rect
    {
        get
        {
            Vector2 size = Size;
            return new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height.</summary>
    [JsonIgnore]
    public Vector2 Size
    {
        get
        {
            Vector2 parentSize = ParentRect?.Size ?? Vector2.Zero;
            return (parentSize * (AnchorMax - AnchorMin)) + SizeDelta;
        }
    }

    /// <summary>Where the pivot sits relative to the anchors' reference point.</summary>
    [JsonIgnore]
    public Vector2 AnchoredPosition
    {
        get
        {
            Vector3 local = Transform.LocalPosition;
            return new Vector2(local.X, local.Y) - AnchorReference();
        }
        set
        {
            Vector2 reference = AnchorReference();
            Transform.LocalPosition = new Vector3(reference.X + value.X, reference.Y + value.Y, Transform.LocalPosition.Z);
        }
    }

    /// <summary>The anchored position with the local z.</summary>
    [JsonIgnore]
    public Vector3 AnchoredPosition3D
    {
        get
        {
            Vector2 anchored = AnchoredPosition;
            return new Vector3(anchored.X, anchored.Y, Transform.LocalPosition.Z);
        }
        set
        {
            Vector2 reference = AnchorReference();
            Transform.LocalPosition = new Vector3(reference.X + value.X, reference.Y + value.Y, value.Z);
        }
    }

    /// <summary>Local scale of the transform.</summary>
    [JsonIgnore]
    public Vector3 LocalScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    /// <summary>Local rotation of the transform.</summary>
    [JsonIgnore]
    public Quaternion LocalRotation
    {
        get => Transform.LocalRotation;
        set => Transform.LocalRotation = value;
    }

    /// <summary>Sets one side to <paramref name="size"/> under the current anchors.</summary>
    public void SetSize(bool horizontal, float size)
    {
        Vector2 parentSize = ParentRect?.Size ?? Vector2.Zero;
        Vector2 delta = SizeDelta;
        if (horizontal)
        {
            delta.X = size - (parentSize.X * (AnchorMax.X - AnchorMin.X));
        }
        else
        {
            delta.Y = size - (parentSize.Y * (AnchorMax.Y - AnchorMin.Y));
        }

        SizeDelta = delta;
    }

    /// <summary>Writes the four world corners, clockwise from the bottom left, into <paramref name="corners"/> (length 4 or more).</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        Rect rect = Rect;
        Matrix4x4 toWorld = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(rect.XMin, rect.YMin, 0f), toWorld);
        corners[1] = Vector3.Transform(new Vector3(rect.XMin, rect.YMax, 0f), toWorld);
        corners[2] = Vector3.Transform(new Vector3(rect.XMax, rect.YMax, 0f), toWorld);
        corners[3] = Vector3.Transform(new Vector3(rect.XMax, rect.YMin, 0f), toWorld);
    }

    /// <summary>
    /// Where the line of sight through a screen point meets this rectangle's plane, as a world point; through
    /// <paramref name="camera"/>, or straight into the screen for an overlay (no camera). False when the line
    /// runs along the plane.
    /// </summary>
    public bool ScreenPointToWorld(Vector2 screen, Camera? camera, out Vector3 world)
    {
        Ray ray = camera.IsAlive() ? camera.ScreenPointToRay(new Vector3(screen.X, screen.Y, 0f)) : new Ray(new Vector3(screen.X, screen.Y, -1f), Vector3.UnitZ);
        Vector3 normal = Transform.Forward;
        float along = Vector3.Dot(normal, ray.Direction);
        if (MathF.Abs(along) < 1e-6f)
        {
            world = default;
            return false;
        }

        world = ray.GetPoint(Vector3.Dot(Transform.Position - ray.Origin, normal) / along);
        return true;
    }

    /// <summary>A screen point in this rectangle's local space (see <see cref="ScreenPointToWorld"/>).</summary>
    public bool ScreenPointToLocal(Vector2 screen, Camera? camera, out Vector2 local)
    {
        if (!ScreenPointToWorld(screen, camera, out Vector3 world))
        {
            local = default;
            return false;
        }

        Vector3 point = Transform.InverseTransformPoint(world);
        local = new Vector2(point.X, point.Y);
        return true;
    }

    /// <summary>Makes this rectangle fill its parent exactly.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    // The point in the parent's local space that an anchored position of zero puts the pivot on.
    private Vector2 AnchorReference()
    {
        RectTransform? parent = ParentRect;
        if (parent is null)
        {
            return Vector2.Zero;
        }

        Rect parentRect = parent.Rect;
        Vector2 fraction = AnchorMin + ((AnchorMax - AnchorMin) * Pivot);
        return parentRect.Position + (parentRect.Size * fraction);
    }
}
