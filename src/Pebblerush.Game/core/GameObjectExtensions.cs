using Pebblerush.Engine;

public static class GameObjectExtensions
{
    /// <summary>Sets the layer of the object and of every descendant.</summary>
    public static void SetLayerInChildren(this SceneObject parent, int layer) => parent.SetLayerRecursively(layer);

    /// <summary>Depth first, the object itself first: the first object tagged <paramref name="tag"/>, or null.</summary>
    public static SceneObject? FindChildGameObjectWithTag(this SceneObject go, string tag)
    {
        if (go.CompareTag(tag))
        {
            return go;
        }

        var transform = go.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var found = transform.GetChild(i).SceneObject.FindChildGameObjectWithTag(tag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }
}
