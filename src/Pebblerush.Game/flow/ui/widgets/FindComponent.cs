using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>Base of screens that look up many child elements by path or index, with records bundling each element's parts.</summary>
public partial class FindComponent : Behaviour
{
    /// <summary>The kind a <see cref="CustomUiButton"/> reports.</summary>
    public enum ButtonType
    {
        NotUse = 0,
        Ready = 1,
        CharacterSelect = 2,
    }

    /// <summary><paramref name="t"/>'s component of type T, or null.</summary>
    public static T? FindChild<T>(Transform? t)
        where T : class => t.IsAlive() ? t.GetComponent<T>() : null;

    /// <summary>The component T of <paramref name="t"/>'s child number <paramref name="id"/>, or null.</summary>
    public static T? FindChild<T>(Transform? t, int id)
        where T : class => FindChild<T>(ChildAt(t, id));

    /// <summary>The component T of the descendant at the '/'-separated <paramref name="path"/>, or null.</summary>
    public static T? FindChild<T>(Transform? t, string path)
        where T : class => FindChild<T>(t.IsAlive() ? t.Find(path) : null);

    internal static Transform? ChildAt(Transform? t, int id) => t.IsAlive() && id >= 0 && id < t.ChildCount ? t.GetChild(id) : null;

    internal static Transform? Element(Transform? t, string name)
    {
        var found = t.IsAlive() ? t.Find(name) : null;
        if (found is null)
        {
            Log.Warning("FindComponent: no element " + name + " under " + (t.IsAlive() ? t.Name : "nothing"));
        }

        return found;
    }

    internal static Transform? Element(Transform? t, int id)
    {
        var found = ChildAt(t, id);
        if (found is null)
        {
            Log.Warning("FindComponent: no child " + id + " under " + (t.IsAlive() ? t.Name : "nothing"));
        }

        return found;
    }

    internal static void Show(CanvasRenderer? renderer, bool visible)
    {
        if (renderer is not null)
        {
            renderer.Alpha = visible ? 1f : 0f;
        }
    }
}
