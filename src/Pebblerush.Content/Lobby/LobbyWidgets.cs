using System.Numerics;
using Pebblerush.Engine;

namespace Pebblerush.Content.Lobby;

/// <summary>The small building blocks of the lobby's dialog templates: placed rects, labels, images and buttons.</summary>
internal static class LobbyWidgets
{
    public static ObjectNode Rect(ObjectNode parent, string name, Vector2 position, Vector2 size)
    {
        var node = parent.Child(name);
        node.Add<RectTransform>(rect =>
        {
            rect.SizeDelta = size;
            rect.AnchoredPosition = position;
        });
        return node;
    }

    /// <summary>A text that takes no presses, so labels never cover a button.</summary>
    public static Text Label(ObjectNode parent, string name, Vector2 position, string value = "", float width = 300f)
    {
        var node = Rect(parent, name, position, new Vector2(width, 50f));
        return node.Add<Text>(text =>
        {
            text.Value = value;
            text.RaycastTarget = false;
        });
    }

    /// <summary>An image that takes no presses.</summary>
    public static Image Picture(ObjectNode parent, string name, Vector2 position, Vector2 size, Color? color = null)
    {
        var node = Rect(parent, name, position, size);
        return node.Add<Image>(image =>
        {
            image.Color = color ?? new Color(1f, 1f, 1f, 1f);
            image.RaycastTarget = false;
        });
    }

    /// <summary>A pressable button with an image and, when given, a label child of its own name plus "Text".</summary>
    public static Button Button(ObjectNode parent, string name, Vector2 position, Vector2 size, string label, out Text? labelText, float alpha = 1f)
    {
        var node = Rect(parent, name, position, size);
        var image = node.Add<Image>(i => i.Color = new Color(1f, 1f, 1f, alpha));
        labelText = label.Length == 0 ? null : Label(node, name + "Text", Vector2.Zero, label, size.X);
        return node.Add<Button>(button => button.TargetGraphic = image);
    }

    public static Button Button(ObjectNode parent, string name, Vector2 position, Vector2 size, string label) =>
        Button(parent, name, position, size, label, out _);

    /// <summary>A 0..1 slider with its image as the pressed graphic.</summary>
    public static Slider Slider(ObjectNode parent, string name, Vector2 position)
    {
        var node = Rect(parent, name, position, new Vector2(600f, 60f));
        var image = node.Add<Image>(i => i.Color = new Color(0.5f, 0.5f, 0.5f, 1f));
        return node.Add<Slider>(slider =>
        {
            slider.MinValue = 0f;
            slider.MaxValue = 1f;
            slider.TargetGraphic = image;
        });
    }
}
