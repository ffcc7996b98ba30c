/*
 * Checks the conversions between world, viewport and screen points, the picking ray, and the
 * choice of the main camera. Most tests fix the screen size first, because pixel results and the
 * aspect ratio depend on it, then build a camera with NewCamera and compare points worked out by
 * hand. Screen and viewport points carry the depth in Z. One randomised test moves two equal rigs
 * alike and compares a camera measured at every step with one measured seldom.
 */
using System.Numerics;
using Pebblerush.Testing;

namespace Pebblerush.Engine.Tests.Rendering;

[Collection(EngineCollection.Name)]
public sealed class CameraTests : EngineTest
{
    /// <summary>
    /// With zero angles the camera looks along +Z, which the tests below use for their expected
    /// points.
    /// </summary>
    private static Camera NewCamera(Vector3 position, Vector3 eulerAngles)
    {
        var obj = new SceneObject("Camera");
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = eulerAngles;
        return obj.AddComponent<Camera>();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Conversions_AfterMovesOfTheCameraOrItsParent_MatchATwinMeasuredSeldom(int seed)
    {
        Screen.SetSize(1280, 720);
        // The fixed seed makes a failing run repeat exactly.
        var random = new System.Random(seed);
        var (rig, camera) = Rigged();
        var (twinRig, twin) = Rigged();
        for (var i = 0; i < 200; i++)
        {
            // Of the four outcomes one moves the parent, one turns the camera itself, one changes
            // the field of view and one changes nothing, so a kept view is also used again
            // unchanged.
            switch (random.Next(4))
            {
                case 0:
                    var position = new Vector3(random.Next(-5, 5), 3f, random.Next(9));
                    var rotation = Rotations.Euler(0f, random.Next(360), 0f);
                    rig.SetPositionAndRotation(position, rotation);
                    twinRig.SetPositionAndRotation(position, rotation);
                    break;
                case 1:
                    var angles = new Vector3(random.Next(60), random.Next(-20, 20), 0f);
                    camera.Transform.LocalEulerAngles = angles;
                    twin.Transform.LocalEulerAngles = angles;
                    break;
                case 2:
                    // The chained assignment draws once and gives both cameras the same angle,
                    // between 30 and 89 degrees.
                    camera.FieldOfView = twin.FieldOfView = 30f + random.Next(60);
                    break;
                default:
                    break;
            }

            // One camera is measured after every change, its twin only now and then: a kept view that missed a
            // change would part them.
            var world = new Vector3(random.Next(-8, 8), random.Next(4), random.Next(4, 20));
            var viewport = camera.WorldToViewportPoint(world);
            var back = camera.ViewportToWorldPoint(viewport);
            if (random.Next(5) == 0)
            {
                // The comparison has no tolerance: both cameras must reach the very same floats,
                // however often each was measured.
                Assert.Equal(twin.WorldToViewportPoint(world), viewport);
                Assert.Equal(twin.ViewportToWorldPoint(viewport), back);
            }
        }
    }

    private static (Transform Rig, Camera Camera) Rigged()
    {
        var rig = new SceneObject("Rig").Transform;
        var camera = NewCamera(Vector3.Zero, Vector3.Zero);
        camera.Transform.SetParent(rig, keepWorldPose: false);
        return (rig, camera);
    }

    /// <summary>
    /// The point lies 13 - 3 = 10 units ahead, so it falls on the centre, 1920 / 2 = 960 and 1080 /
    /// 2 = 540, with 10 as its depth.
    /// </summary>
    [Fact]
    public void PointStraightAhead_IsTheScreenCentre_AtItsDistance()
    {
        Screen.SetSize(1920, 1080);
        var camera = NewCamera(new Vector3(1f, 2f, 3f), Vector3.Zero);

        Vector3 screen = camera.WorldToScreenPoint(new Vector3(1f, 2f, 13f));

        Assert.Equal(new Vector3(960f, 540f, 10f), screen);
    }

    [Fact]
    public void TopEdgeOfTheView_IsTheTopOfTheScreen()
    {
        Screen.SetSize(1920, 1080);
        var camera = NewCamera(Vector3.Zero, Vector3.Zero);
        // The angle is vertical: half of 90 degrees has a tangent of 1, so at depth 10 the view
        // reaches up to y = 10, which is viewport height 1.
        camera.FieldOfView = 90f;

        Vector3 viewport = camera.WorldToViewportPoint(new Vector3(0f, 10f, 10f));

        Assert.Equal(0.5f, viewport.X, 4);
        Assert.Equal(1f, viewport.Y, 4);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 100f, 200f, 5f)]
    [InlineData(30f, 45f, 0f, 1800f, 40f, 12f)]
    [InlineData(60f, -120f, 10f, 10f, 1070f, 50f)]
    public void ScreenPoints_RoundTripThroughTheWorld(float pitch, float yaw, float roll, float x, float y, float depth)
    {
        Screen.SetSize(1920, 1080);
        var camera = NewCamera(new Vector3(3f, 8f, -4f), new Vector3(pitch, yaw, roll));
        var screen = new Vector3(x, y, depth);

        Vector3 world = camera.ScreenToWorldPoint(screen);
        Vector3 back = camera.WorldToScreenPoint(world);

        // Pixels are compared to two decimals and depth to three, since the trip there and back
        // through a turned camera loses some float precision.
        Assert.Equal(screen.X, back.X, 2);
        Assert.Equal(screen.Y, back.Y, 2);
        Assert.Equal(screen.Z, back.Z, 3);
        Vector3 viewport = camera.WorldToViewportPoint(world);
        Assert.Equal(world.X, camera.ViewportToWorldPoint(viewport).X, 3);
    }

    [Fact]
    public void ScreenPointRay_PassesThroughTheWorldPointOfThatPixel()
    {
        var camera = NewCamera(new Vector3(0f, 10f, -10f), new Vector3(45f, 0f, 0f));
        var target = new Vector3(2f, 0f, 1f);
        Vector3 screen = camera.WorldToScreenPoint(target);

        Ray ray = camera.ScreenPointToRay(screen);

        // The direction is taken from the ray's own origin, so the test holds wherever along the
        // line the ray starts. The dot product is 1 only if the ray's direction is also a unit
        // vector.
        Vector3 toTarget = Vector3.Normalize(target - ray.Origin);
        Assert.Equal(1f, Vector3.Dot(toTarget, ray.Direction), 4);
    }

    /// <summary>
    /// Size 5 is half the view's height, so y = 5 meets the top at pixel 400. The 800 by 400 screen
    /// has aspect 2, so the half width is 10 and x = 10 meets the right edge. Depth does not change
    /// where a point lands.
    /// </summary>
    [Fact]
    public void Orthographic_MapsHalfItsSizeToTheTopEdge()
    {
        Screen.SetSize(800, 400);
        var camera = NewCamera(Vector3.Zero, Vector3.Zero);
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;

        Assert.Equal(new Vector3(400f, 400f, 7f), camera.WorldToScreenPoint(new Vector3(0f, 5f, 7f)));
        Assert.Equal(new Vector3(800f, 200f, 1f), camera.WorldToScreenPoint(new Vector3(10f, 0f, 1f)));
    }

    [Fact]
    public void ViewportRect_OffsetsScreenPoints()
    {
        Screen.SetSize(1000, 500);
        var camera = NewCamera(Vector3.Zero, Vector3.Zero);
        camera.ViewportRect = new Rect(0.5f, 0f, 0.5f, 1f);

        // The rectangle covers the right half, pixels 500 to 1000, whose middle is 750; the full
        // height puts the middle at 250.
        Assert.Equal(new Vector3(750f, 250f, 3f), camera.WorldToScreenPoint(new Vector3(0f, 0f, 3f)));
    }

    [Fact]
    public void Main_IsTheEnabledCameraTaggedMainCamera()
    {
        var other = NewCamera(Vector3.Zero, Vector3.Zero);
        var main = NewCamera(Vector3.Zero, Vector3.Zero);
        main.Tag = Camera.MainCameraTag;
        Assert.Same(main, Camera.Main);

        main.Enabled = false;

        // The remaining camera is enabled but has no tag, so it does not stand in as the main one.
        Assert.Null(Camera.Main);
        Assert.Equal([other], Camera.AllEnabled);
    }
}
