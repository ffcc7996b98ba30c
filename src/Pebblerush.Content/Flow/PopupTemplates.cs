using System.Numerics;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Engine;

namespace Pebblerush.Content.Flow;

/// <summary>The two message popup templates: OK / Cancel and text input.</summary>
internal static class PopupTemplates
{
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
        var field = body.Child("InputField");
        field.Add<RectTransform>(rect => rect.SizeDelta = new Vector2(560f, 70f));
        field.Add<Image>();
        var placeholder = field.Child("Placeholder").Add<Text>();
        var entry = field.Child("Text").Add<Text>();
        popup.m_inputField = field.Add<InputField>(input =>
        {
            input.TextComponent = entry;
            input.Placeholder = placeholder;
        });
        popup.m_inputplaceholder = placeholder;
        popup.m_inputText = entry;
        return root;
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
        var body = root.Child("Contents");
        body.Add<RectTransform>(rect => rect.SizeDelta = new Vector2(700f, 400f));
        body.Add<Image>();
        popup.m_contents = body.Transform;
        popup.m_titleText = body.Child("Title").Add<Text>();
        popup.m_okBtn = Button(body, "OkBtn", new Vector2(-130f, -130f), "확인", out var okText);
        popup.m_okText = okText;
        popup.m_cancelBtn = Button(body, "CancelBtn", new Vector2(130f, -130f), "취소", out var cancelText);
        popup.m_cancelText = cancelText;
        return body;
    }
}
