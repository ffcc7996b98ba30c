using System.Numerics;
using Pebblerush.Engine;

namespace Pebblerush.Testing;

/// <summary>Builds small UI trees for tests: an overlay canvas and elements placed by size and anchored position.</summary>
public static class UiTree
{
    /// <summary>A root overlay canvas filling the screen.</summary>
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<RectTransform>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        canvas.UpdatePlacement();
        return canvas;
    }

    /// <summary>An element under <paramref name="parent"/>, centre-anchored, of <paramref name="size"/> at <paramref name="position"/>.</summary>
    public static RectTransform Element(string name, Component parent, Vector2 size, Vector2 position = default)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, keepWorldPose: false);
        var rect = obj.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>An element with an image of <paramref name="size"/>.</summary>
    public static Image Image(string name, Component parent, Vector2 size, Vector2 position = default) =>
        Element(name, parent, size, position).SceneObject.AddComponent<Image>();

    /// <summary>A button with its image; <paramref name="onClick"/>, if given, runs on each click.</summary>
    public static Button Button(string name, Component parent, Vector2 size, Vector2 position, Action? onClick = null)
    {
        var image = Image(name, parent, size, position);
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        if (onClick is not null)
        {
            button.OnClick.AddListener(onClick);
        }

        return button;
    }

    /// <summary>An element with a text showing <paramref name="value"/>.</summary>
    public static Text Text(string name, Component parent, string value)
    {
        var text = Element(name, parent, new Vector2(200f, 40f)).SceneObject.AddComponent<Text>();
        text.Value = value;
        return text;
    }
}
