using Com.Quillhaven.Pebblerush.Contents;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The bones, mounted parts and renderers of one assembled character model.</summary>
public class CharacterBipedInfo : Behaviour
{
    [NonSerialized]
    public CharacterModel? m_CharModel;

    public Animator? animator;
    public List<Transform> m_BoneList = [];
    public Transform? m_AutoAddRoot;

    private readonly Dictionary<string, Transform> m_Bones = new(StringComparer.Ordinal);
    private readonly Dictionary<SkinKindEnum, List<SceneObject>> m_models = [];
    private readonly Dictionary<SkinKindEnum, List<Renderer>> m_modelsRenderer = [];

    /// <summary>Indexes the bones by name and prepares the part lists; runs once per biped.</summary>
    public void InitBoneData()
    {
        foreach (var bone in m_BoneList)
        {
            if (bone.IsAlive())
            {
                m_Bones[bone.Name] = bone;
            }
        }

        m_models[SkinKindEnum.Head] = [];
        m_models[SkinKindEnum.Body] = [];
        m_models[SkinKindEnum.Weapon] = [];
        m_CharModel = Transform.Parent?.SceneObject.GetComponent<CharacterModel>();
    }

    public Transform? GetBone(string name) => m_Bones.GetValueOrDefault(name);

    /// <summary>That kind's mounted parts, or null.</summary>
    public List<SceneObject>? GetCharacterParts(SkinKindEnum kind) => m_models.GetValueOrDefault(kind);

    /// <summary>Every renderer of every mounted part; used to hide and show the character.</summary>
    public List<Renderer> GetCharacterParts_Renderer()
    {
        var all = new List<Renderer>();
        foreach (var list in m_modelsRenderer.Values)
        {
            all.AddRange(list);
        }

        return all;
    }

    /// <summary>Gives the biped's animator a controller; only when both exist.</summary>
    public void ChangeAnimatorController(AnimatorController? controller)
    {
        if (animator.IsAlive() && controller is not null)
        {
            animator.Controller = controller;
        }
    }
}
