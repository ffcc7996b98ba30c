/*
 * Checks the layout arithmetic of RectTransform against positions worked out by hand: how anchors,
 * pivot and size delta turn into size and local position, and how local positions turn into screen
 * pixels. The later tests add a CanvasScaler or a camera canvas and convert in both directions
 * between screen points and the canvas. Elements are placed relative to the centre of their parent
 * unless a test changes the anchors.
 */
using System.Numerics;
using Pebblerush.Testing;

namespace Pebblerush.Engine.Tests.UI;

[Collection(EngineCollection.Name)]
public sealed class RectTransformTests : EngineTest
{
    [Fact]
    public void OverlayCanvas_FillsTheScreen_AndElementsLandOnTheirPixels()
    {
        Screen.SetSize(1920, 1080);
        var canvas = UiTree.Canvas();
        var rect = UiTree.Element("Panel", canvas, new Vector2(200f, 100f), new Vector2(100f, 50f));

        // The caller supplies room for four corners. Index 0 is the bottom left and index 2 the
        // top right.
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);

        Assert.Equal(new Vector2(1920f, 1080f), canvas.GetComponent<RectTransform>()!.Size);
        // The panel's centre is (960 + 100, 540 + 50) = (1060, 590); taking off half its size,
        // (100, 50), gives this corner, and adding it gives the opposite one.
        Assert.Equal(new Vector3(960f, 540f, 0f), corners[0]);
        Assert.Equal(new Vector3(1160f, 640f, 0f), corners[2]);
    }

    [Fact]
    public void StretchedChild_FollowsTheParentSize_PlusItsSizeDelta()
    {
        var canvas = UiTree.Canvas();
        var parent = UiTree.Element("Parent", canvas, new Vector2(400f, 200f));
        var child = UiTree.Element("Child", parent, Vector2.Zero);
        child.Stretch();
        // On a stretched element the size delta is added to the parent's size instead of being the
        // size: 400 - 20 = 380 wide.
        child.SizeDelta = new Vector2(-20f, 0f);

        Assert.Equal(new Vector2(380f, 200f), child.Size);
        // Only the parent is changed; the child's size is read again without any update call in
        // between.
        parent.SizeDelta = new Vector2(600f, 300f);
        Assert.Equal(new Vector2(580f, 300f), child.Size);
        // The rectangle is measured from the pivot, which is in the middle, so it starts at -580 /
        // 2 = -290.
        Assert.Equal(new Rect(-290f, -150f, 580f, 300f), child.Rect);
    }

    [Fact]
    public void AnchoredPosition_IsRelativeToTheAnchors_AndSharedWithTheTransform()
    {
        var canvas = UiTree.Canvas();
        var parent = UiTree.Element("Parent", canvas, new Vector2(400f, 200f));
        var child = UiTree.Element("Child", parent, new Vector2(50f, 50f));
        // The anchor is the parent's top left corner, which lies at (-200, 100) from its centre.
        // An offset of (10, -10) therefore gives the local position (-190, 90).
        child.AnchorMin = child.AnchorMax = new Vector2(0f, 1f);
        child.Pivot = new Vector2(0f, 1f);

        child.AnchoredPosition = new Vector2(10f, -10f);
        Assert.Equal(new Vector3(-190f, 90f, 0f), child.Transform.LocalPosition);

        // Both properties show the same placement, so moving one by 5 moves the other from 10 to
        // 15.
        child.Transform.LocalPosition += new Vector3(5f, 0f, 0f);
        Assert.Equal(new Vector2(15f, -10f), child.AnchoredPosition);
    }

    [Fact]
    public void SetSize_KeepsTheAnchors()
    {
        var canvas = UiTree.Canvas();
        var parent = UiTree.Element("Parent", canvas, new Vector2(400f, 200f));
        var child = UiTree.Element("Child", parent, Vector2.Zero);
        child.AnchorMin = new Vector2(0f, 0f);
        child.AnchorMax = new Vector2(0.5f, 1f);

        // The anchors span half of the parent's 400, which is 200. To reach 300 the size delta
        // must become 100 while the anchors stay as they are.
        child.SetSize(horizontal: true, 300f);

        Assert.Equal(300f, child.Size.X);
        Assert.Equal(100f, child.SizeDelta.X);
    }

    /// <summary>
    /// A match of 0 uses the width ratio and 1 the height ratio. At 2560 × 1080 these differ: 2560
    /// / 1280 = 2 and 1080 / 720 = 1.5; at 1920 × 1080 both are 1.5.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0f, 1.5f)]
    [InlineData(1920, 1080, 1f, 1.5f)]
    [InlineData(2560, 1080, 0f, 2f)]
    [InlineData(2560, 1080, 1f, 1.5f)]
    public void Scaler_ScalesWithTheScreen(int width, int height, float match, float expected)
    {
        Screen.SetSize(width, height);
        var canvas = UiTree.Canvas();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1280f, 720f);
        scaler.MatchWidthOrHeight = match;
        // Applies the new settings at once, so the canvas can be read without running a frame.
        scaler.Apply();

        Assert.Equal(expected, canvas.ScaleFactor, 4);
        // The canvas shrinks by the factor it is scaled with, so that it still covers the screen:
        // 2560 / 2 = 1280 units.
        Assert.Equal(width / expected, canvas.GetComponent<RectTransform>()!.Size.X, 2);
    }

    [Fact]
    public void CameraCanvas_PutsElementsWhereItsCameraSeesTheirPixels()
    {
        Screen.SetSize(1920, 1080);
        var cameraObject = new SceneObject("UICamera");
        // The camera is away from the origin, so the test fails if the canvas is placed without
        // regard to it.
        cameraObject.Transform.Position = new Vector3(0f, 50f, -20f);
        var camera = cameraObject.AddComponent<Camera>();
        var canvas = UiTree.Canvas();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        canvas.UpdatePlacement();
        var rect = UiTree.Element("Widget", canvas, new Vector2(100f, 100f), new Vector2(300f, -200f));

        Vector3 screen = camera.WorldToScreenPoint(rect.Transform.Position);

        Assert.Equal(1260f, screen.X, 1);
        Assert.Equal(340f, screen.Y, 1);
        // Z is the depth in front of the camera, so the canvas plane lies 100 units away.
        Assert.Equal(100f, screen.Z, 2);
        Assert.Equal(new Vector2(1260f, 340f), UiDriver.ScreenCenter("Widget"), new Vector2Comparer(0.1f));
    }

    [Fact]
    public void ScreenPoint_ToLocal_OnOverlayAndCameraCanvases()
    {
        Screen.SetSize(1920, 1080);
        var overlay = UiTree.Canvas();
        var panel = UiTree.Element("Panel", overlay, new Vector2(400f, 400f), new Vector2(-200f, 100f));
        // An overlay canvas needs no camera, hence null. The panel's centre is at pixel (760,
        // 640), so (800, 690) is (40, 50) from it.
        Assert.True(panel.ScreenPointToLocal(new Vector2(800f, 690f), null, out Vector2 local));
        Assert.Equal(new Vector2(40f, 50f), local, new Vector2Comparer(0.01f));

        var camera = new SceneObject("UICamera").AddComponent<Camera>();
        var canvas = UiTree.Canvas("CameraCanvas");
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        canvas.UpdatePlacement();
        var widget = UiTree.Element("Widget", canvas, new Vector2(100f, 100f), new Vector2(300f, -200f));
        // This pixel is the widget's own centre, (960 + 300, 540 - 200), so the way back from
        // screen to world must end at its position.
        Assert.True(widget.ScreenPointToWorld(new Vector2(1260f, 340f), camera, out Vector3 world));

        Assert.Equal(0f, Vector3.Distance(widget.Transform.Position, world), 2);
    }

    /// <summary>
    /// Compares by the distance between two points, so the tolerance covers both axes together and
    /// not each one alone.
    /// </summary>
    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) <= tolerance;

        /// <summary>
        /// Points that differ slightly can count as equal, and equal values must share a hash code,
        /// which a constant guarantees.
        /// </summary>
        public int GetHashCode(Vector2 obj) => 0;
    }
}
