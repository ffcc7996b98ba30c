/*
 * Exercises canvas placement by calling UpdateCanvases directly instead of running whole frames,
 * with PoseStamp telling whether a transform was written. The tests take a stamp, change the
 * screen, camera, scaler or nothing, update, and compare. Further tests cover which canvas counts
 * as the root while parents and active flags change, and compare PlaceUnlessSame with the ordinary
 * transform setters.
 */
using System.Numerics;
using Pebblerush.Testing;

namespace Pebblerush.Engine.Tests.UI;

/// <summary>
/// Root canvases are placed at every frame start: an unchanged screen and camera must leave the canvas's pose stamp
/// alone (so the tree below keeps its world values), while any change must place it exactly as a first placement does.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class CanvasPlacementTests : EngineTest
{
    [Fact]
    public void CameraCanvas_UnderAnUnchangedCamera_KeepsItsPoseStamp_AndFollowsAMovedOne()
    {
        Screen.SetSize(1920, 1080);
        var camera = new SceneObject("UICamera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(3f, 50f, -20f);
        var canvas = CameraCanvas("Canvas", camera);
        var widget = UiTree.Element("Widget", canvas, new Vector2(100f, 100f), new Vector2(300f, -200f));
        // CameraCanvas has already placed the canvas, so the two updates that follow have nothing
        // left to change. Without that first placement the stamp could differ for a harmless
        // reason.
        var stamp = canvas.Transform.PoseStamp;

        UiPointers.UpdateCanvases();
        UiPointers.UpdateCanvases();
        Assert.Equal(stamp, canvas.Transform.PoseStamp);

        camera.Transform.SetPositionAndRotation(new Vector3(-4f, 2f, 9f), Rotations.Euler(10f, 35f, 0f));
        UiPointers.UpdateCanvases();
        Assert.NotEqual(stamp, canvas.Transform.PoseStamp);

        // A canvas placed for the first time under the moved camera lands on the same bits.
        var fresh = CameraCanvas("Fresh", camera);
        // These comparisons are exact on purpose: a canvas that is moved must not gather rounding
        // drift compared with one placed from scratch.
        Assert.Equal(fresh.Transform.Position, canvas.Transform.Position);
        Assert.Equal(fresh.Transform.Rotation, canvas.Transform.Rotation);
        Assert.Equal(fresh.Transform.LocalScale, canvas.Transform.LocalScale);
        // The widget keeps its pixel although the camera has moved and turned, because the canvas
        // goes with the camera: the screen centre (960, 540) plus (300, -200) is (1260, 340).
        Assert.Equal(new Vector2(1260f, 340f), Round(camera.WorldToScreenPoint(widget.Transform.Position)));
    }

    [Fact]
    public void OverlayCanvas_FollowsAResizedScreen_AndAScalerAddedLater()
    {
        Screen.SetSize(1920, 1080);
        var canvas = UiTree.Canvas();
        var rect = canvas.GetComponent<RectTransform>()!;
        var stamp = canvas.Transform.PoseStamp;
        UiPointers.UpdateCanvases();
        Assert.Equal(stamp, canvas.Transform.PoseStamp);

        Screen.SetSize(1280, 720);
        UiPointers.UpdateCanvases();
        // An overlay canvas sits at the middle of the screen, one unit to a pixel: 1280 / 2 = 640
        // and 720 / 2 = 360.
        Assert.Equal(new Vector3(640f, 360f, 0f), canvas.Transform.Position);
        Assert.Equal(new Vector2(1280f, 720f), rect.Size);

        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        scaler.ScaleFactor = 2f;
        UiPointers.UpdateCanvases();
        // The scale and the size balance out to fill the screen: 1280 / 2 = 640 units wide, each
        // drawn 2 pixels wide.
        Assert.Equal(new Vector3(2f, 2f, 2f), canvas.Transform.LocalScale);
        Assert.Equal(new Vector2(640f, 360f), rect.Size);
    }

    [Fact]
    public void RootCanvas_FollowsParents_CanvasesAddedAbove_AndActiveFlags()
    {
        var outer = UiTree.Canvas("Outer");
        var holder = UiTree.Element("Holder", outer, new Vector2(10f, 10f));
        var inner = holder.SceneObject.AddComponent<Canvas>();
        Assert.False(inner.IsRootCanvas);

        // With the parent gone there is no canvas above, so the nested one becomes a root without
        // being touched itself.
        holder.Transform.SetParent(null);
        Assert.True(inner.IsRootCanvas);

        var top = new SceneObject("Top");
        // Having a parent is not enough to lose root status: Top carries no Canvas until the next
        // step adds one.
        holder.Transform.SetParent(top.Transform);
        Assert.True(inner.IsRootCanvas);
        var added = top.AddComponent<Canvas>();
        Assert.False(inner.IsRootCanvas);
        Assert.Same(added, inner.RootCanvas);

        // A canvas on an inactive ancestor holds nothing.
        var middle = new SceneObject("Middle");
        middle.Transform.SetParent(top.Transform);
        holder.Transform.SetParent(middle.Transform);
        middle.AddComponent<Canvas>();
        // This switches off both canvases above, the one on Top and the one on Middle. Inner goes
        // inactive with them and must still report itself as root.
        top.SetActive(false);
        Assert.True(inner.IsRootCanvas);
        top.SetActive(true);
        Assert.False(inner.IsRootCanvas);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void PlaceUnlessSame_UnderAMovedParent_SetsWhatTheSettersSet(int seed)
    {
        // The fixed seed repeats the same 200 poses on each run, so a failure can be reproduced.
        var random = new System.Random(seed);
        var parent = new SceneObject("Parent").Transform;
        var placed = new SceneObject("Placed").Transform;
        var twin = new SceneObject("Twin").Transform;
        placed.SetParent(parent, keepWorldPose: false);
        twin.SetParent(parent, keepWorldPose: false);
        for (var i = 0; i < 200; i++)
        {
            parent.SetPositionAndRotation(new Vector3(random.Next(-9, 9), 0.5f, random.Next(9)), Rotations.Euler(random.Next(90), random.Next(360), 0f));
            // The X scale runs from 1 to 1.75 while Y and Z stay at 1, so the conversion from
            // world to local pose also meets uneven scale under a rotated parent.
            parent.LocalScale = new Vector3(1f + (0.25f * random.Next(4)), 1f, 1f);
            var position = new Vector3(random.Next(20) * 0.3f, 1f, -2f);
            var rotation = Rotations.Euler(0f, random.Next(360), random.Next(30));
            var scale = new Vector3(0.5f * random.Next(1, 4));

            placed.PlaceUnlessSame(position, rotation, scale);
            // The twin has the same parent and goes through the plain setters, which makes it the
            // reference for the local values.
            twin.SetPositionAndRotation(position, rotation);
            twin.LocalScale = scale;
            Assert.Equal(twin.LocalPosition, placed.LocalPosition);
            Assert.Equal(twin.LocalRotation, placed.LocalRotation);
            Assert.Equal(twin.LocalScale, placed.LocalScale);

            // The parent has not moved since the last placement, so repeating the same arguments
            // must write nothing.
            var stamp = placed.PoseStamp;
            placed.PlaceUnlessSame(position, rotation, scale);
            Assert.Equal(stamp, placed.PoseStamp);
        }
    }

    private static Canvas CameraCanvas(string name, Camera camera)
    {
        var canvas = UiTree.Canvas(name);
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        // Places the canvas at once with its new mode and camera, so callers can read its pose or
        // add children without waiting for a frame.
        canvas.UpdatePlacement();
        return canvas;
    }

    /// <summary>
    /// Drops the depth and rounds to a tenth of a pixel, which absorbs the float error of
    /// projecting through a rotated camera.
    /// </summary>
    private static Vector2 Round(Vector3 screen) => new(MathF.Round(screen.X, 1), MathF.Round(screen.Y, 1));
}
