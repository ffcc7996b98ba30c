/*
 * Controls an assembled character during play: it hides and shows the model, swaps weapons with
 * their stowed twins and passes facial expressions to the head. OnCreate finds the
 * CharacterBipedInfo below it, whose AddModel in turn fills the two weapon slots here.
 * Init_ForBattle has to run after the parts are mounted and before SetVisible, which works only on
 * what was gathered then.
 */
using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The component on every assembled model: weapon visibility, centre and grab points, look-at bone, showing and hiding.</summary>
public class CharacterModel : Behaviour
{
    public SceneObject? WeaponA_GameObj;
    public Transform? WeaponA_Trail_Tr;
    public SceneObject? WeaponA_StaticPart_GameObj;
    public SceneObject? WeaponB_GameObj;
    public SceneObject? WeaponB_Trail_Tr;
    public SceneObject? WeaponB_StaticPart_GameObj;
    public Transform? CenterTr;
    public Transform? GrabPoint_Tr;

    [NonSerialized]
    public CharacterBipedInfo? BipedInfo;

    public Transform? LookAtRotationBone;
    public Vector3 LookAtBoneOriginRotation;

    private readonly List<Material> m_materials = new(10);
    private readonly List<Renderer> m_renderder = new(10);
    private ParticleSystem[] m_particles = [];
    private bool m_isVisible = true;

    /// <summary>
    /// Empty until Init_ForBattle has run.
    /// </summary>
    public IReadOnlyList<Material> Materials => m_materials;

    public bool IsVisible => m_isVisible;

    /// <summary>Gathers the renderers, their materials and the particle systems once the model is assembled.</summary>
    public void Init_ForBattle()
    {
        // The lists are added to and not cleared, so this is meant to run once per model; a second
        // run would enter each renderer again. Parts mounted afterwards are not included.
        var skinned = new List<SkinnedMeshRenderer>();
        SceneObject.GetComponentsInChildren(skinned);
        foreach (var renderer in skinned)
        {
            Gather(renderer);
        }

        var plain = new List<MeshRenderer>();
        SceneObject.GetComponentsInChildren(plain);
        foreach (var renderer in plain)
        {
            Gather(renderer);
        }

        m_particles = SceneObject.GetComponentsInChildren<ParticleSystem>();
    }

    /// <summary>Shows or hides what <see cref="Init_ForBattle"/> gathered; nothing when already so.</summary>
    public void SetVisible(bool isVisible)
    {
        // The flag starts as true, so a first call with true does nothing. A hide before
        // Init_ForBattle only sets the flag, and repeating it afterwards returns here without
        // touching the renderers.
        if (isVisible == m_isVisible)
        {
            return;
        }

        m_isVisible = isVisible;
        foreach (var renderer in m_renderder)
        {
            // A skin change may have destroyed a gathered renderer since; such entries stay in the
            // list and are passed over.
            if (renderer.IsAlive())
            {
                renderer.Enabled = isVisible;
            }
        }

        foreach (var particles in m_particles)
        {
            if (!particles.IsAlive())
            {
                continue;
            }

            if (isVisible)
            {
                particles.Play();
            }
            else
            {
                // Clearing removes particles already in the air, which would otherwise outlive the
                // hidden model.
                particles.Stop(withChildren: true, clear: true);
            }
        }
    }

    /// <summary>Shows weapon A, or hides it and shows its stowed twin.</summary>
    public void SetActive_WeaponA(bool active) => SetWeapon(WeaponA_GameObj, WeaponA_StaticPart_GameObj, active);

    public void SetActive_WeaponB(bool active) => SetWeapon(WeaponB_GameObj, WeaponB_StaticPart_GameObj, active);

    /// <summary>Animation events that the model itself handles.</summary>
    public void OnAnimEvent(string text)
    {
        // The text must match exactly; any other event is ignored.
        if (text == "Active_WeaponA")
        {
            SetActive_WeaponA(true);
        }
        else if (text == "Inactive_WeaponA")
        {
            SetActive_WeaponA(false);
        }
    }

    /// <summary>Facial expressions; played by the face controls of the mounted head.</summary>
    public void OnFaceChange(string name)
    {
        if (BipedInfo is null)
        {
            return;
        }

        // DestroyModel empties this list when the head is changed, so the name reaches the
        // controls of the current head.
        foreach (var face in BipedInfo.FaceControl)
        {
            if (face.IsAlive())
            {
                face.PlayFaceAnimation(name);
            }
        }
    }

    protected override void OnCreate()
    {
        if (Transform.ChildCount > 0)
        {
            var first = Transform.GetChild(0).SceneObject;
            if (first.GetComponent<AnimatorListener>() is null)
            {
                first.AddComponent<AnimatorListener>();
            }
        }

        // Looked up once, so the biped must already be below this object when the component is
        // created.
        BipedInfo = SceneObject.GetComponentInChildren<CharacterBipedInfo>(includeInactive: true);
    }

    private static void SetWeapon(SceneObject? weapon, SceneObject? stowed, bool active)
    {
        // Either object may be absent without stopping the other. A change from a two-model weapon
        // to a single one leaves slot B pointing at a destroyed object, which this check skips.
        if (weapon.IsAlive())
        {
            weapon.SetActive(active);
        }

        if (stowed.IsAlive())
        {
            stowed.SetActive(!active);
        }
    }

    private void Gather(Renderer renderer)
    {
        // A renderer that is not visible at this moment is left out, so SetVisible will not switch
        // it on later.
        if (!renderer.IsVisible)
        {
            return;
        }

        foreach (var material in renderer.Materials)
        {
            if (material is not null)
            {
                m_materials.Add(material);
            }
        }

        m_renderder.Add(renderer);
    }
}
