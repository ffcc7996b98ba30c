using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Constants;
using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.Scene;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Engine;

namespace Pebblerush.Content.Flow;

/// <summary>
/// The engine scenes of the flow. "Main" and the empty "None" are packaged with the application: the first is
/// what the application opens, the second is loaded by name. "Lobby" and "lobby_map" live in bundles of their own
/// (preloaded by the loading content, see <see cref="StartupContents"/>), so a patch can replace them.
/// </summary>
public static class EngineScenes
{
    /// <summary>The packaged scene the application opens first.</summary>
    public const string FirstScene = "Main";

    /// <summary>The folder of the engine scene bundles.</summary>
    public const string BundlePrefix = "EngineScenes/";

    /// <summary>The layer the screen canvas and its dialogs draw on.</summary>
    public const int UiLayer = 5;

    private static readonly Vector2 Reference = new(1920f, 1080f);

    public static void Define(ContentSet content)
    {
        ArgumentNullException.ThrowIfNull(content);

        // The UI manager comes first, so it is registered before the scene manager's start-up reaches for it.
        content.Resources.AddScene(FirstScene, UIManagerRoot().Object, SceneManagerRoot().Object);
        content.Resources.AddScene(ResultScene.EmptySceneName);
        content.AddScene(StartupContents.LobbySceneBundle, LobbyScene.LobbySceneName, LobbyCamera(), Sun(), Match.RoomContent.RoomManagerRoot());
        content.AddScene(StartupContents.LobbyMapBundle, LobbyScene.LobbyMapSceneName, Floor(), ObjectNode.Root("SpawnPoint").At(new Vector3(0f, 0.5f, 0f)));
    }

    private static ObjectNode SceneManagerRoot()
    {
        var root = ObjectNode.Root(nameof(SceneManager));
        root.Add<SceneManager>(manager =>
        {
            manager.startScene = SceneName.Main;
            manager._InitSingletonObj = false;
        });
        return root;
    }

    // The canvas, its camera and the containers are children of the manager, so they are kept across scene loads with it.
    private static ObjectNode UIManagerRoot()
    {
        var root = ObjectNode.Root(nameof(UIManager));
        var camera = root.Child("UICamera").OnLayer(UiLayer).Add<Camera>(view =>
        {
            view.Orthographic = true;
            view.ClearFlags = CameraClearFlags.DepthOnly;
            view.CullingMask = 1 << UiLayer;
            view.Depth = 10f;
        });
        var canvasNode = root.Child("ScreenCanvas").OnLayer(UiLayer);
        canvasNode.Add<RectTransform>();
        var canvas = canvasNode.Add<Canvas>(c =>
        {
            c.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
            c.WorldCamera = camera;
        });
        var scaler = canvasNode.Add<CanvasScaler>(s =>
        {
            s.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
            s.ReferenceResolution = Reference;
            s.MatchWidthOrHeight = 0.5f;
        });
        var screen = Container(canvasNode, "ScreenContent");
        var global = Container(canvasNode, "GlobalContent");
        root.Add<UIManager>(manager =>
        {
            manager.screenCanvas = canvas;
            manager.screenCanvasScaler = scaler;
            manager.screenCanvasCamera = camera;
            manager.screenCanvasContent = screen.Object;
            manager.screenCanvasGlobalContent = global.Object;
        });
        return root;
    }

    private static ObjectNode Container(ObjectNode canvas, string name)
    {
        var node = canvas.Child(name).OnLayer(UiLayer);
        node.Add<RectTransform>(rect => rect.SizeDelta = Reference);
        return node;
    }

    private static ObjectNode LobbyCamera()
    {
        var camera = ObjectNode.Root("Main Camera").At(new Vector3(0f, 4f, -8f), new Vector3(20f, 0f, 0f)).Tagged(Camera.MainCameraTag);
        camera.Add<Camera>(view => view.FieldOfView = 40f);
        return camera;
    }

    private static ObjectNode Sun()
    {
        var light = ObjectNode.Root("Directional Light").At(Vector3.Zero, new Vector3(50f, -30f, 0f));
        light.Add<Light>();
        light.Add<LobbyLight>();
        return light;
    }

    private static ObjectNode Floor()
    {
        var floor = ObjectNode.Root("Floor").At(new Vector3(0f, -0.5f, 0f), scale: new Vector3(20f, 1f, 20f));
        floor.Add<BoxCollider>();
        floor.Add<MeshFilter>();
        floor.Add<MeshRenderer>();
        return floor;
    }
}
