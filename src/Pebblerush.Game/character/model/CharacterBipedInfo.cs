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

    [NonSerialized]
    public List<CharacterFaceControl> FaceControl = [];

    private readonly Dictionary<string, Transform> m_Bones = new(StringComparer.Ordinal);
    private readonly Dictionary<SkinKindEnum, List<SceneObject>> m_models = [];
    private readonly Dictionary<SkinKindEnum, List<Renderer>> m_modelsRenderer = [];
    private readonly List<Renderer> _allRenderers = [];
    private readonly Dictionary<string, PaintModelData> m_paintModel_Dic = new(StringComparer.Ordinal);

    /// <summary>Indexes the bones by name and prepares the part lists; runs once per biped.</summary>
    public void InitBoneData()
    {
        foreach (var bone in m_BoneList)
        {
            // Bone names are unique in an authored biped; a repeated one keeps its first bone.
            if (bone.IsAlive() && !m_Bones.TryAdd(bone.Name, bone))
            {
                Log.Error("CharacterBipedInfo: bone name " + bone.Name + " is used twice");
            }
        }

        m_models[SkinKindEnum.Head] = [];
        m_models[SkinKindEnum.Body] = [];
        m_models[SkinKindEnum.Weapon] = [];
        m_CharModel = Transform.Parent?.SceneObject.GetComponent<CharacterModel>();
    }

    public Transform? GetBone(string name) => m_Bones.GetValueOrDefault(name);

    /// <summary>Registers a mounted part: its renderers, a face control for a head with face materials, and the weapon slots.</summary>
    public void AddModel(SkinKindEnum kind, SceneObject model)
    {
        ArgumentNullException.ThrowIfNull(model);
        if (!m_modelsRenderer.TryGetValue(kind, out var renderers))
        {
            renderers = [];
            m_modelsRenderer[kind] = renderers;
        }

        renderers.AddRange(model.GetComponentsInChildren<Renderer>(includeInactive: true));

        // Room for every renderer now: the first hide of a character comes in the middle of a match.
        var all = 0;
        foreach (var list in m_modelsRenderer.Values)
        {
            all += list.Count;
        }

        _allRenderers.EnsureCapacity(all);
        if (!m_models.TryGetValue(kind, out var parts))
        {
            parts = [];
            m_models[kind] = parts;
        }

        parts.Add(model);
        if (kind == SkinKindEnum.Head && model.GetComponent<CharacterHeadMaterialContainer>() is { } container)
        {
            var face = model.AddComponent<CharacterFaceControl>();
            face.Init(container);
            FaceControl.Add(face);
        }
        else if (kind == SkinKindEnum.Weapon && m_CharModel.IsAlive())
        {
            if (parts.Count == 1)
            {
                m_CharModel.WeaponA_GameObj = model;
            }
            else
            {
                m_CharModel.WeaponB_GameObj = model;
            }
        }
    }

    /// <summary>Destroys the kind's mounted parts at once and forgets their renderers (and, for heads, their face controls).</summary>
    public void DestroyModel(SkinKindEnum kind)
    {
        m_modelsRenderer.Remove(kind);
        if (kind == SkinKindEnum.Head)
        {
            FaceControl.Clear();
        }

        if (!m_models.TryGetValue(kind, out var parts))
        {
            return;
        }

        foreach (var part in parts)
        {
            if (part.IsAlive())
            {
                DestroyImmediate(part);
            }
        }

        parts.Clear();
    }

    /// <summary>Every mounted part of every kind.</summary>
    public List<SceneObject> GetCharacterParts()
    {
        var all = new List<SceneObject>();
        foreach (var list in m_models.Values)
        {
            all.AddRange(list);
        }

        return all;
    }

    /// <summary>That kind's mounted parts, or null.</summary>
    public List<SceneObject>? GetCharacterParts(SkinKindEnum kind) => m_models.GetValueOrDefault(kind);

    /// <summary>
    /// Every renderer of every mounted part; used to hide and show the character, which skills do at every dig and
    /// gather, so the list is kept and refilled: read it at once, before the next call.
    /// </summary>
    public List<Renderer> GetCharacterParts_Renderer()
    {
        _allRenderers.Clear();
        foreach (var list in m_modelsRenderer.Values)
        {
            _allRenderers.AddRange(list);
        }

        return _allRenderers;
    }

    /// <summary>Gives the biped's animator a controller; only when both exist.</summary>
    public void ChangeAnimatorController(AnimatorController? controller)
    {
        if (animator.IsAlive() && controller is not null)
        {
            animator.Controller = controller;
        }
    }

    /// <summary>Registers a decoration entry; an existing key is replaced.</summary>
    public void AddPaintModel(string key, PaintModelData data) => m_paintModel_Dic[key] = data;

    public PaintModelData? GetPaintModel(string key) => m_paintModel_Dic.GetValueOrDefault(key);

    /// <summary>Authoring: collects every transform under <see cref="m_AutoAddRoot"/>, the root first, depth first.</summary>
    public void AddBoneList()
    {
        if (m_AutoAddRoot is null || m_BoneList.Contains(m_AutoAddRoot))
        {
            return;
        }

        m_BoneList.AddRange(m_AutoAddRoot.SceneObject.GetComponentsInChildren<Transform>(includeInactive: true));
    }
}
