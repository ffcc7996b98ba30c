namespace Pebblerush.Engine;

/// <summary>
/// Objects built to be written as templates or scenes (by the content builder and by tests). They hang below one
/// hidden, inactive holder, so none of their behaviours runs while they are assembled; each keeps its own active flag,
/// which is what gets written.
/// </summary>
public static class AuthoringObjects
{
    private static SceneObject? s_holder;

    /// <summary>A new object to be the root of an authored tree.</summary>
    public static SceneObject Create(string name)
    {
        if (!s_holder.IsAlive() || !s_holder.Scene.IsLoaded)
        {
            s_holder = new SceneObject("[authoring]");
            s_holder.SetActive(false);
        }

        var root = new SceneObject(name);
        root.Transform.SetParent(s_holder.Transform, keepWorldPose: false);
        return root;
    }

    /// <summary>A new child of an authored object.</summary>
    public static SceneObject CreateChild(SceneObject parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, keepWorldPose: false);
        return child;
    }

    internal static void Reset() => s_holder = null;
}
