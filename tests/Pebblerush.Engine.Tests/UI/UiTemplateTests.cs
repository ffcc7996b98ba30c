/*
 * Builds a settings dialog as an authoring tree, writes it into a bundle as a template, loads it
 * back and instantiates it under a canvas, then checks that the copy matches what was authored and
 * responds to input. The single test runs in that order: author, write, reset the asset addresses,
 * load, instantiate, assert. Lookups go through the instantiated copy, so a value that was lost in
 * the bundle shows up as a failed assertion.
 */
using System.Numerics;
using Pebblerush.Testing;

namespace Pebblerush.Engine.Tests.UI;

/// <summary>A dialog built as a template keeps its layout, controls and references, and works once instantiated on a canvas.</summary>
[Collection(EngineCollection.Name)]
public sealed class UiTemplateTests : EngineTest
{
    private readonly AssetFolders _folders;

    public UiTemplateTests() => _folders = new AssetFolders();

    public override void Dispose()
    {
        // The engine is torn down before the folders that hold the bundle the test loaded from.
        base.Dispose();
        _folders.Dispose();
    }

    [Fact]
    public void DialogTemplate_RoundTrips_AndItsButtonWorks()
    {
        var assets = new BundleWriter("contentresources/lobbycontent");
        var sprite = assets.Add("Btn", new Sprite { Name = "Btn", Rect = new Rect(0f, 0f, 64f, 32f) });
        var root = AuthoringObjects.Create("LobbySettingDialog");
        var rootRect = root.AddComponent<RectTransform>();
        rootRect.SizeDelta = new Vector2(800f, 600f);
        var view = AuthoringObjects.CreateChild(root, "dialogView");
        var viewRect = view.AddComponent<RectTransform>();
        viewRect.Stretch();
        view.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var exit = AuthoringObjects.CreateChild(view, "m_exitBtn");
        var exitRect = exit.AddComponent<RectTransform>();
        // Both anchors and the pivot sit at (1, 1), so the offset of (-10, -10) places the
        // button's own corner 10 units inside the parent's corner on both axes.
        exitRect.AnchorMin = exitRect.AnchorMax = new Vector2(1f, 1f);
        exitRect.Pivot = new Vector2(1f, 1f);
        exitRect.SizeDelta = new Vector2(64f, 32f);
        exitRect.AnchoredPosition = new Vector2(-10f, -10f);
        var image = exit.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = Color.Red;
        var button = exit.AddComponent<Button>();
        button.TargetGraphic = image;
        var slider = AuthoringObjects.CreateChild(view, "m_bgmSlider").AddComponent<Slider>();
        slider.SceneObject.AddComponent<RectTransform>();
        slider.MaxValue = 10f;
        slider.WholeNumbers = true;
        // The maximum is raised to 10 before the value 4 is stored, and the value is set without
        // raising a change event.
        slider.SetValueWithoutNotify(4f);
        var label = AuthoringObjects.CreateChild(view, "m_bgmVolumeText");
        label.AddComponent<RectTransform>();
        var text = label.AddComponent<Text>();
        text.Value = "40";
        text.Alignment = TextAlignment.MiddleRight;
        assets.AddTemplate("LobbySettingDialog", root);
        var path = assets.WriteTo(_folders.BundleFolder);
        AssetAddresses.Reset();

        var canvas = UiTree.Canvas();
        var dialog = BundleArchive.Open(path)!.LoadAsset<Template>("LobbySettingDialog")!.Instantiate(canvas.Transform)!;
        int clicks = 0;
        // The listener is attached to the instantiated copy, so the count proves that the copy's
        // button works.
        dialog.Transform.Find("dialogView/m_exitBtn")!.SceneObject.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);

        var exitCopy = UiDriver.Find("dialogView/m_exitBtn")!.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(-10f, -10f), exitCopy.AnchoredPosition);
        Assert.Equal(new Vector2(1f, 1f), exitCopy.Pivot);
        Assert.Equal(new Vector2(800f, 600f), UiDriver.Find("LobbySettingDialog")!.GetComponent<RectTransform>()!.Size);
        Assert.Equal(Color.Red, exitCopy.GetComponent<Image>()!.Color);
        // The target graphic must be the copy's own image: a reference inside the template has to
        // lead to the matching component of the new instance.
        Assert.Same(exitCopy.GetComponent<Image>(), exitCopy.GetComponent<Button>()!.TargetGraphic);
        Assert.Equal(4f, UiDriver.Find("m_bgmSlider")!.GetComponent<Slider>()!.Value);
        Assert.Equal("40", UiDriver.ReadText("m_bgmVolumeText"));
        Assert.Equal(TextAlignment.MiddleRight, UiDriver.Find("m_bgmVolumeText")!.GetComponent<Text>()!.Alignment);
        // The alpha of 0.5 was set on the CanvasGroup of the parent view, so the button's image
        // must pick it up from its ancestor.
        Assert.Equal(0.5f, exitCopy.GetComponent<Image>()!.EffectiveAlpha, 4);
        Assert.True(UiDriver.Press("m_exitBtn"));
        Assert.Equal(1, clicks);
        Logs.AssertNoErrors();
        Assert.Empty(Logs.Of(LogType.Warning));
    }
}
