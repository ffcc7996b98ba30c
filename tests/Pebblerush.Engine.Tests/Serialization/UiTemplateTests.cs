/*
 * Sends a popup dialog with the common widgets through a bundle and back. The tree is authored in
 * memory, written with its icon, loaded and instantiated; then the button's subtree is checked
 * closely for references, text and layout. The other widgets have no value checks of their own and
 * are covered by the demand that nothing is logged as an error or warning.
 */
using System.Numerics;
using Pebblerush.Testing;

namespace Pebblerush.Engine.Tests.Serialization;

/// <summary>A dialog made of the UI toolkit's components goes through a template like any other tree.</summary>
[Collection(EngineCollection.Name)]
public sealed class UiTemplateTests : EngineTest
{
    [Fact]
    public void Dialog_RoundTripsWithItsWidgetsAndReferences()
    {
        using var folders = new AssetFolders();
        var writer = new BundleWriter("ui");
        // The icon goes into the same bundle as the dialog, so this reference stays inside one
        // file.
        var icon = writer.Add("Icon", new Sprite { Name = "Icon", Rect = new Rect(0, 0, 32, 32) });
        var root = AuthoringObjects.Create("PopupDialog");
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(400, 300);
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasGroup>();
        var button = AuthoringObjects.CreateChild(root, "OkButton");
        button.AddComponent<RectTransform>().AnchorMin = Vector2.Zero;
        var image = button.AddComponent<Image>();
        image.Sprite = icon;
        // The button refers to a component on its own object. After loading, it must point to the
        // new instance's image.
        button.AddComponent<Button>().TargetGraphic = image;
        var label = AuthoringObjects.CreateChild(button, "Label");
        label.AddComponent<RectTransform>();
        // Text outside ASCII shows that the characters survive the file's encoding.
        label.AddComponent<Text>().Value = "확인";
        var toggle = AuthoringObjects.CreateChild(root, "Toggle");
        toggle.AddComponent<RectTransform>();
        toggle.AddComponent<Toggle>();
        var slider = AuthoringObjects.CreateChild(root, "Slider");
        slider.AddComponent<RectTransform>();
        slider.AddComponent<Slider>();
        var input = AuthoringObjects.CreateChild(root, "Input");
        input.AddComponent<RectTransform>();
        input.AddComponent<InputField>();
        var dropdown = AuthoringObjects.CreateChild(root, "Dropdown");
        dropdown.AddComponent<RectTransform>();
        dropdown.AddComponent<Dropdown>();
        var scroll = AuthoringObjects.CreateChild(root, "Scroll");
        scroll.AddComponent<RectTransform>();
        scroll.AddComponent<ScrollRect>();
        writer.AddTemplate("PopupDialog", root);
        var path = writer.WriteTo(folders.BundleFolder);

        // The root canvas fits itself to the screen when created, so a subtree that nothing changes is compared.
        var expected = Template.FromObject(button).Root.GetRawText();
        // The expected text is captured before this reset, because the button's subtree refers to
        // the authored icon.
        AssetAddresses.Reset();
        var bundle = BundleArchive.Open(path)!;
        var template = bundle.LoadAsset<Template>("PopupDialog")!;

        var instance = template.Instantiate()!;

        var ok = instance.Transform.Find("OkButton")!.SceneObject;
        Assert.Same(ok.GetComponent<Image>(), ok.GetComponent<Button>()!.TargetGraphic);
        // The image must share the sprite object that the bundle returns, not hold a copy of it.
        Assert.Same(bundle.LoadAsset("Icon"), ok.GetComponent<Image>()!.Sprite);
        Assert.Equal("확인", instance.Transform.Find("OkButton/Label")!.SceneObject.GetComponent<Text>()!.Value);
        Assert.Equal(Vector2.Zero, ok.GetComponent<RectTransform>()!.AnchorMin);
        // The subtree includes the label, so this one comparison covers the button, its image and
        // the text below it.
        Assert.Equal(expected, Template.FromObject(ok).Root.GetRawText());
        Logs.AssertNoErrors();
        Assert.Empty(Logs.Of(LogType.Warning));
    }
}
