using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.TechArt;
using Pebblerush.Engine;

namespace Pebblerush.Game.Tests.Debug;

/// <summary>A match camera rig as the match scene has it: root, pitch pivot, and the camera carried behind it.</summary>
internal static class TestRig
{
    public static GameCamera Make()
    {
        var root = new SceneObject("GameCamera");
        var pivot = new SceneObject("Pivot");
        pivot.Transform.SetParent(root.Transform);
        var carrier = new SceneObject("Camera");
        carrier.Transform.SetParent(pivot.Transform);
        carrier.AddComponent<Camera>();
        return root.AddComponent<GameCamera>();
    }
}
