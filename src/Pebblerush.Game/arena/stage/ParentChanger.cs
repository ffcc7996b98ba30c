using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>Moves its object under a named root object (made when missing), or to the scene root, with a zeroed local pose.</summary>
public class ParentChanger : Behaviour
{
    public string RootParentName = string.Empty;
    public SceneObject? m_rootParent;
    public bool OnAwake;
    // Named so because the engine's first-frame step is called OnStart.
    public bool OnStartFrame;

    public void CheckAndChangeParent()
    {
        if (!string.IsNullOrEmpty(RootParentName))
        {
            m_rootParent = FindActive(RootParentName) ?? new SceneObject(RootParentName);
        }

        Transform.SetParent(m_rootParent.IsAlive() ? m_rootParent.Transform : null, keepWorldPose: false);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalScale = Vector3.One;
    }

    private static SceneObject? FindActive(string name)
    {
        var transforms = new List<Transform>();
        Scenes.FindAllOfType(transforms);
        foreach (var transform in transforms)
        {
            if (transform.SceneObject.Name == name)
            {
                return transform.SceneObject;
            }
        }

        return null;
    }

    protected override void OnCreate()
    {
        if (OnAwake)
        {
            CheckAndChangeParent();
        }
    }

    protected override void OnStart()
    {
        if (OnStartFrame)
        {
            CheckAndChangeParent();
        }
    }
}
