using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>How a part model is bound to a biped: skinned by bone names, or rigid under one named bone.</summary>
public class CharacterPart : Behaviour
{
    /// <summary>Empty for a skinned part; else the bone the part hangs from.</summary>
    public string m_Root = "";

    public bool m_DontResetTransform;
    public bool m_UseStaticTransform;
    public Vector3 m_StaticPosition;

    /// <summary>Euler degrees.</summary>
    public Vector3 m_StaticRotate;

    public Vector3 m_StaticScale;

    /// <summary>Bone names of a skinned part, in the order of its skinned renderer's bones.</summary>
    public List<string> m_Bones = [];

    /// <summary>Authoring: records the skinned renderer's bone names, or the parent's name for a rigid part.</summary>
    public void GetMyBone()
    {
        m_Bones.Clear();
        var skinned = SceneObject.GetComponent<SkinnedMeshRenderer>();
        if (skinned is not null)
        {
            foreach (var bone in skinned.Bones)
            {
                m_Bones.Add(bone?.Name ?? "");
            }
        }
        else if (Transform.Parent is { } parent)
        {
            m_Root = parent.Name;
        }
    }

    /// <summary>Authoring: keeps the current local pose as the static pose.</summary>
    public void CapyCurrentTransform()
    {
        m_StaticPosition = Transform.LocalPosition;
        m_StaticRotate = Transform.LocalEulerAngles;
        m_StaticScale = Transform.LocalScale;
    }
}
