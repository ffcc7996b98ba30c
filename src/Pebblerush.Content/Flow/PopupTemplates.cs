using System.Numerics;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Engine;

namespace Pebblerush.Content.Flow;

/// <summary>The two message popup templates: OK / Cancel and text input.</summary>
public static class PopupTemplates
{
    /// <summary>The popup's body, parent of its texts and buttons.</summary>
    public const string BodyName = "Contents";

    /// <summary>The popup's message text, in its body.</summary>
    public const string TitleName = "Title";

    /// <summary>The popup's OK button, in its body.</summary>
    public const string OkButtonName = "OkBtn";

    /// <summary>The popup's Cancel button, in its body; shown only when the popup asks a question.</summary>
    public const string CancelButtonName = "CancelBtn";

    public static ObjectNode OkCancel()
    {
        var root = ObjectNode.Root(GlobalPopupDialog.OkCancelTemplateName);
        root.Add<RectTransform>(rect => rect.SizeDelta = new Vector2(1920f, 1080f));
        var popup = root.Add<Popup_OkCancel>();
        Body(root, popup);
        return root;
    }

    public static ObjectNode Input()
    {
        var root = ObjectNode.Root(GlobalPopupDialog.InputTemplateName);
        root.Add<RectTransform>(rect => rect.SizeDelta = new Vector2(1920f, 1080f));
        var popup = root.Add<Popup_Input>();
        var body = Body(root, popup);
        popup.m_inputField = InputField(body, "InputField", Vector2.Zero, string.Empty, out var placeholder);
        popup.m_inputplaceholder = placeholder;
        popup.m_inputText = popup.m_inputField.TextComponent;
        return root;
    }

    /// <summary>A text input with its box, placeholder and entry text under <paramref name="parent"/>.</summary>
    public static InputField InputField(ObjectNode parent, string name, Vector2 position, string placeholderText, out Text placeholder)
    {
        var field = parent.Child(name);
        field.Add<RectTransform>(rect =>
        {
            rect.SizeDelta = new Vector2(560f, 70f);
            rect.AnchoredPosition = position;
        });
        field.Add<Image>();
        var shown = field.Child("Placeholder").Add<Text>(text => text.Value = placeholderText);
        var entry = field.Child("Text").Add<Text>();
        placeholder = shown;
        return field.Add<InputField>(input =>
        {
            input.TextComponent = entry;
            input.Placeholder = shown;
        });
    }

    /// <summary>A button with its image and label under <paramref name="parent"/>.</summary>
    public static Button Button(ObjectNode parent, string name, Vector2 position, string label, out Text labelText)
    {
        var node = parent.Child(name);
        node.Add<RectTransform>(rect =>
        {
            rect.SizeDelta = new Vector2(200f, 80f);
            rect.AnchoredPosition = position;
        });
        var image = node.Add<Image>();
        labelText = node.Child("Label").Add<Text>(text => text.Value = label);
        return node.Add<Button>(button => button.TargetGraphic = image);
    }

    private static ObjectNode Body<T>(ObjectNode root, PopupBase<T> popup)
        where T : PopupBase<T>
    {
        var body = root.Child(BodyName);
        body.Add<RectTransform>(rect => rect.SizeDelta = new Vector2(700f, 400f));
        body.Add<Image>();
        popup.m_contents = body.Transform;
        popup.m_titleText = body.Child(TitleName).Add<Text>();
        popup.m_okBtn = Button(body, OkButtonName, new Vector2(-130f, -130f), "확인", out var okText);
        popup.m_okText = okText;
        popup.m_cancelBtn = Button(body, CancelButtonName, new Vector2(130f, -130f), "취소", out var cancelText);
        popup.m_cancelText = cancelText;
        return body;
    }
}
