/*
 * Tests the helpers that get an object's RectTransform and place a UI element at a screen pixel.
 * Placement depends on the canvas above the element: an overlay canvas, a canvas seen through a
 * camera, or none, which only logs a warning.
 */
using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Core;

[Collection(EngineCollection.Name)]
public sealed class UiPlacementExtensionsTests : GameTest
{
    [Fact]
    public void RectTransform_GivesTheRectangleOrNull()
    {
        var rect = UiTree.Element("Widget", UiTree.Canvas(), new Vector2(100f, 100f));
        var plain = new SceneObject("plain").AddComponent<Marker>();

        Assert.Same(rect, rect.Transform.RectTransform());
        Assert.Null(plain.RectTransform());
    }

    [Fact]
    public void FromScreenPoint_OnAnOverlayCanvasPutsTheElementAtThePixel()
    {
        Screen.SetSize(1920, 1080);
        var rect = UiTree.Element("Widget", UiTree.Canvas(), new Vector2(100f, 100f));

        rect.FromScreenPoint(new Vector2(300f, 200f));

        // On an overlay canvas, pixels and world units coincide. Z is compared with itself, so
        // only X and Y are tested.
        Assert.True(rect.Transform.Position.AlmostEqual(new Vector3(300f, 200f, rect.Transform.Position.Z), 0.01f));
        Assert.Empty(Logs.Lines);
    }

    [Fact]
    public void FromScreenPoint_OnACameraCanvasPutsTheElementWhereTheCameraSeesThePixel()
    {
        Screen.SetSize(1920, 1080);
        var camera = new SceneObject("UICamera").AddComponent<Camera>();
        var canvas = UiTree.Canvas();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        // Called after the mode and camera are set, so the canvas is placed for that camera before
        // the element is positioned on it.
        canvas.UpdatePlacement();
        var rect = UiTree.Element("Widget", canvas, new Vector2(100f, 100f));

        rect.FromScreenPoint(new Vector2(1260f, 340f));

        // Projects the result back through the same camera, so the test needs no knowledge of the
        // canvas distance. The final 1 in the checks means one decimal place.
        var screen = camera.WorldToScreenPoint(rect.Transform.Position);
        Assert.Equal(1260f, screen.X, 1);
        Assert.Equal(340f, screen.Y, 1);
    }

    [Fact]
    public void FromScreenPoint_WithoutACanvasWarnsAndLeavesTheElement()
    {
        var obj = new SceneObject("loose");
        obj.Transform.Position = new Vector3(1f, 2f, 3f);
        var rect = obj.AddComponent<RectTransform>();

        rect.FromScreenPoint(new Vector2(300f, 200f));

        Assert.Equal(new Vector3(1f, 2f, 3f), obj.Transform.Position);
        Assert.Equal(["Can't found Canvas."], Logs.Of(LogType.Warning));
    }
}
