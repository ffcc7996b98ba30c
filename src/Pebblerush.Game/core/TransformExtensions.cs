using System.Numerics;
using Pebblerush.Engine;

/// <summary>Transform poses, ground distances and child searches.</summary>
public static class TransformExtensions
{
    public static void ResetLocal(this Transform tm)
    {
        tm.LocalPosition = Vector3.Zero;
        tm.LocalRotation = Quaternion.Identity;
        tm.LocalScale = Vector3.One;
    }

    public static void ResetWorld(this Transform tm)
    {
        tm.Position = Vector3.Zero;
        tm.Rotation = Quaternion.Identity;
        tm.LocalScale = Vector3.One;
    }

    /// <summary>Copies the world position, world rotation and local scale of <paramref name="from"/>.</summary>
    public static void CopyValue(this Transform tm, Transform from)
    {
        tm.Position = from.Position;
        tm.Rotation = from.Rotation;
        tm.LocalScale = from.LocalScale;
    }

    /// <summary>World positions, rotations (in degrees) and local scales each within <paramref name="tolerance"/>.</summary>
    public static bool AlmostEqual(this Transform origin, Transform target, float tolerance) =>
        origin.Position.AlmostEqual(target.Position, tolerance)
        && origin.Rotation.AlmostEqual(target.Rotation, tolerance)
        && origin.LocalScale.AlmostEqual(target.LocalScale, tolerance);

    public static float DistanceOnGround(this Transform origin, Transform target) => origin.DistanceOnGround(target.Position);

    public static float DistanceOnGround(this Transform origin, Vector3 target) => MathF.Sqrt(origin.SqrDistanceOnGround(target));

    public static float SqrDistanceOnGround(this Transform origin, Transform target) => origin.SqrDistanceOnGround(target.Position);

    public static float SqrDistanceOnGround(this Transform origin, Vector3 target)
    {
        var position = origin.Position;
        var dx = target.X - position.X;
        var dz = target.Z - position.Z;
        return (dx * dx) + (dz * dz);
    }

    public static Vector3 DirectionOnGround(this Transform origin, Transform target) => origin.Position.DirectionOnGround(target.Position);

    public static Vector3 DirectionOnGround(this Transform origin, Vector3 target) => origin.Position.DirectionOnGround(target);

    public static float DistanceToLine(this Transform point, Vector3 linePoint, Vector3 lineDirection) =>
        point.Position.DistanceToLine(linePoint, lineDirection);

    public static float SqrDistanceToLine(this Transform point, Vector3 linePoint, Vector3 lineDirection) =>
        point.Position.SqrDistanceToLine(linePoint, lineDirection);

    /// <summary>Sets the local rotation from Euler angles in degrees.</summary>
    public static void SetLocalRotationToEulerAngles(this Transform tm, Vector3 v) => tm.LocalRotation = Rotations.Euler(v);

    public static void SetLayerInChildren(this Transform parent, int layer) => parent.SceneObject.SetLayerInChildren(layer);

    /// <summary>The direct children named <paramref name="childName"/>, or whose name contains it when <paramref name="containsWord"/>.</summary>
    public static List<Transform> FindChildAll(this Transform root, string childName, bool containsWord)
    {
        var found = new List<Transform>();
        for (var i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (NameMatches(child, childName, containsWord))
            {
                found.Add(child);
            }
        }

        return found;
    }

    /// <summary>
    /// A direct child whose name contains <paramref name="childName"/> (when <paramref name="containsWord"/>) or the
    /// name or path below <paramref name="root"/>; failing that, the same search in each child's subtree in child order.
    /// </summary>
    public static Transform? FindChildRecursive(this Transform root, string childName, bool containsWord)
    {
        var found = containsWord ? FirstChildContaining(root, childName) : root.Find(childName);
        if (found is not null)
        {
            return found;
        }

        for (var i = 0; i < root.ChildCount; i++)
        {
            found = root.GetChild(i).FindChildRecursive(childName, containsWord);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Component <typeparamref name="T"/> of the child found by name or path; null when either is missing.</summary>
    public static T? FindChildComponent<T>(this Transform tm, string name)
        where T : class => tm.Find(name)?.GetComponent<T>();

    /// <summary>The first <typeparamref name="T"/> of each object of the tree, depth first, inactive objects included.</summary>
    public static List<T> GetComponentsInAllChildren<T>(this Transform tm)
        where T : class
    {
        var found = new List<T>();
        Collect(tm, found);
        return found;
    }

    /// <summary>Detaches and destroys every child.</summary>
    public static void DestroyChildren(this Transform t)
    {
        for (var i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i);
            child.SetParent(null);
            EngineObject.Destroy(child.SceneObject);
        }
    }

    /// <summary>The component's UI rectangle, or null when its object has none.</summary>
    public static RectTransform? RectTransform(this Component cp) => cp.SceneObject.GetComponent<RectTransform>();

    /// <summary>Places a UI element at a screen point on its own rectangle's plane, seen through its canvas's camera.</summary>
    public static void FromScreenPoint(this RectTransform target, Vector2 screenPoint)
    {
        var canvas = target.SceneObject.GetComponentInParent<Canvas>();
        if (canvas is null)
        {
            Log.Warning("Can't found Canvas.");
            return;
        }

        if (target.ScreenPointToWorld(screenPoint, canvas.RootCanvas.EventCamera, out var world))
        {
            target.Transform.Position = world;
        }
    }

    private static void Collect<T>(Transform tm, List<T> found)
        where T : class
    {
        var component = tm.GetComponent<T>();
        if (component is not null)
        {
            found.Add(component);
        }

        for (var i = 0; i < tm.ChildCount; i++)
        {
            Collect(tm.GetChild(i), found);
        }
    }

    private static Transform? FirstChildContaining(Transform root, string childName)
    {
        for (var i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (NameMatches(child, childName, containsWord: true))
            {
                return child;
            }
        }

        return null;
    }

    private static bool NameMatches(Transform child, string childName, bool containsWord) =>
        containsWord
            ? child.Name.Contains(childName, StringComparison.Ordinal)
            : string.Equals(child.Name, childName, StringComparison.Ordinal);
}
