using System.Numerics;

namespace Pebblerush.Engine;

/// <summary>How a canvas is placed.</summary>
public enum CanvasRenderMode
{
    /// <summary>Over everything; one canvas unit is one screen pixel times the scale factor.</summary>
    ScreenSpaceOverlay,
    /// <summary>Filling the view of <see cref="Canvas.WorldCamera"/> at <see cref="Canvas.PlaneDistance"/> in front of it.</summary>
    ScreenSpaceCamera,
    /// <summary>A rectangle in the world like any other object.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a UI tree. A root canvas in a screen space sizes its rectangle to the screen divided by its
/// scale factor and places itself so that its elements land on the screen pixels they would be drawn on:
/// at the screen's pixel coordinates for an overlay, in front of its camera for a camera canvas, so that the
/// camera's world-to-screen conversion gives those same pixels. Hit tests use the same placement.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static readonly List<Canvas> s_enabled = [];
    private float _scaleFactor = 1f;
    private Kept<RectTransform> _rect = new(null, -1);
    private Kept<CanvasScaler> _scaler = new(null, -1);
    private (int Hierarchy, int Components) _rootAt = (-1, -1);
    private bool _isRoot;

    /// <summary>How the canvas is placed.</summary>
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>The camera of a camera canvas; without one it is placed as an overlay.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Distance in front of the camera of a camera canvas.</summary>
    public float PlaneDistance { get; set; } = 100f;

    /// <summary>Draw order among canvases; higher is on top and is hit first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Screen pixels per canvas unit; set by a <see cref="CanvasScaler"/>.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set => _scaleFactor = value > 0f ? value : 1f;
    }

    /// <summary>The enabled canvases in the order they were enabled.</summary>
    public static IReadOnlyList<Canvas> AllEnabled => s_enabled;

    /// <summary>True when no canvas above this one holds it.</summary>
    public bool IsRootCanvas
    {
        get
        {
            // Asked every frame by the placement; the search up the tree is kept until the tree or a component list changes.
            var changes = SceneObject.TreeChanges;
            if (changes != _rootAt)
            {
                _isRoot = Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() is null;
                _rootAt = changes;
            }

            return _isRoot;
        }
    }

    /// <summary>The outermost canvas holding this one (itself when it is a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            Canvas root = this;
            while (root.Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() is { } outer)
            {
                root = outer;
            }

            return root;
        }
    }

    /// <summary>The camera screen points are measured through: the world camera of a camera canvas, else null.</summary>
    public Camera? EventCamera => RenderMode == CanvasRenderMode.ScreenSpaceOverlay || !WorldCamera.IsAlive() ? null : WorldCamera;

    /// <summary>A world point of this canvas's tree in screen pixels (x, y).</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        Camera? camera = RootCanvas.EventCamera;
        if (camera is not null)
        {
            Vector3 screen = camera.WorldToScreenPoint(world);
            return new Vector2(screen.X, screen.Y);
        }

        return new Vector2(world.X, world.Y);
    }

    /// <summary>Sizes and places a root screen-space canvas for the current screen, giving it a rectangle when it has none; world-space canvases are left alone.</summary>
    public void UpdatePlacement()
    {
        if (RenderMode == CanvasRenderMode.WorldSpace || !IsRootCanvas)
        {
            return;
        }

        RectTransform rect = Own(ref _rect) ?? SceneObject.AddComponent<RectTransform>();
        var screen = new Vector2(Screen.Width, Screen.Height);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = screen / ScaleFactor;

        // Placed again every frame, mostly with the same screen and camera: an unchanged pose is left untouched, so
        // the world values kept by the whole tree below stay good.
        Camera? camera = EventCamera;
        if (camera is null)
        {
            Transform.PlaceUnlessSame(new Vector3(screen.X * 0.5f, screen.Y * 0.5f, 0f), Quaternion.Identity, new Vector3(ScaleFactor, ScaleFactor, ScaleFactor));
            return;
        }

        Vector3 centre = camera.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, PlaneDistance));
        Vector3 top = camera.ViewportToWorldPoint(new Vector3(0.5f, 1f, PlaneDistance));
        float unitsPerPixel = Vector3.Distance(centre, top) / (camera.PixelHeight * 0.5f);
        float scale = unitsPerPixel * ScaleFactor;
        Transform.PlaceUnlessSame(centre, camera.Transform.Rotation, new Vector3(scale, scale, scale));
    }

    /// <summary>The scaler on the canvas's object, or null.</summary>
    internal CanvasScaler? Scaler => Own(ref _scaler);

    // The first component of a type on this object, looked up again only when the object's components change: the
    // placement asks for them every frame.
    private T? Own<T>(ref Kept<T> kept)
        where T : Component
    {
        int version = SceneObject.ComponentsVersion;
        if (kept.Version != version)
        {
            kept = new Kept<T>(GetComponent<T>(), version);
        }

        return kept.Component;
    }

    internal static void ResetRegistry() => s_enabled.Clear();

    protected internal override void OnEnabled()
    {
        s_enabled.Add(this);
        UiSystem.EnsureRegistered();

        // A canvas still being assembled may get its rectangle later; the frame start places it then.
        if (GetComponent<RectTransform>() is not null)
        {
            UpdatePlacement();
        }
    }

    protected internal override void OnDisabled() => s_enabled.Remove(this);

    private readonly record struct Kept<T>(T? Component, int Version)
        where T : Component;
}
