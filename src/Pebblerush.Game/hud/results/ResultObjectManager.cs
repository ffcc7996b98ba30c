using System.Collections;
using System.Numerics;
using Pebblerush.Engine;
using Tinderwick.Backend.ClientModels;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// Base of the result staging: the 3D characters behind the result dialogs, rendered by a camera of their own on
/// top of the screen. Every move is computed from game time over a fixed length and ends on its exact target, so a
/// slow frame shortens a move rather than lengthening it.
/// </summary>
public abstract class ResultObjectManager : Behaviour
{
    public const string CameraObjectName = "CharacterCamera";
    public const float FocusDuration = 0.15f;
    public const float StagedScale = 2.5f;
    public static readonly Vector3 CameraPosition = new(0f, 0f, -10.18f);

    public Camera? m_objeceCamera;
    public SceneObject? m_localCharacter;
    public Vector3 m_focusPos = new(-5.2f, -2.56f, 0f);
    public Vector3 m_focusScale = new(3f, 3f, 3f);
    public CharacterAnimatorController? m_charAnimCtrl;

    /// <summary>Creates the staging camera and the animator driver; the mode variants then build their characters.</summary>
    public virtual void Init(ResultContainerBase container)
    {
        var cameraObject = new SceneObject(CameraObjectName);
        cameraObject.Transform.Position = CameraPosition;
        m_objeceCamera = cameraObject.AddComponent<Camera>();
        m_objeceCamera.ClearFlags = CameraClearFlags.DepthOnly;
        var layer = Layers.NameToLayer(CharacterFactory.CharacterObjectLayerName);
        m_objeceCamera.CullingMask = layer >= 0 ? 1 << layer : 0;
        m_charAnimCtrl = SceneObject.AddComponent<CharacterAnimatorController>();
    }

    /// <summary>The model of that character and equipment under this manager, on the character layer; null when the factory has none.</summary>
    public SceneObject? InstantiateCharacter(CharacterType characterType, CharacterEquipInfo? skinNum)
    {
        var model = CharacterFactory.Instance.CreateCharacter(characterType, skinNum ?? new CharacterEquipInfo(), Transform);
        var layer = Layers.NameToLayer(CharacterFactory.CharacterObjectLayerName);
        if (model is not null && layer >= 0)
        {
            model.SetLayerRecursively(layer);
        }

        return model;
    }

    /// <summary>The given animators play <paramref name="trigger"/> and no other trigger stays set.</summary>
    public void PlayAnim(Animator[] animator, string trigger)
    {
        if (m_charAnimCtrl is null)
        {
            return;
        }

        m_charAnimCtrl.Reset(animator);
        m_charAnimCtrl.SetTriggerAndResetOthers(trigger);
    }

    /// <summary>Moves the local character to the focus point, facing the camera, in <see cref="FocusDuration"/>.</summary>
    public IEnumerator PlayLocalCharacterFocus()
    {
        var character = m_localCharacter;
        if (!character.IsAlive())
        {
            yield break;
        }

        character.SetActive(true);
        var tr = character.Transform;
        var originPos = tr.LocalPosition;
        var originScale = tr.LocalScale;
        var originRot = tr.EulerAngles;
        var cameraPos = m_objeceCamera.IsAlive() ? m_objeceCamera.Transform.LocalPosition : CameraPosition;
        var toCamera = cameraPos - m_focusPos;
        var focusRot = new Vector3(0f, FocusYaw(toCamera), 0f);
        var start = Time.GameTime;
        for (var ratio = 0f; ratio < 1f; ratio = (Time.GameTime - start) / FocusDuration)
        {
            tr.LocalPosition = originPos + ((m_focusPos - originPos) * ratio);
            tr.LocalScale = originScale + ((m_focusScale - originScale) * ratio);
            tr.EulerAngles = originRot + ((focusRot - originRot) * ratio);
            yield return null;
        }

        tr.LocalPosition = m_focusPos;
        tr.LocalScale = m_focusScale;
        tr.EulerAngles = focusRot;
    }

    /// <summary>The heading in degrees (0 to 360) of a look rotation along <paramref name="direction"/>.</summary>
    public static float FocusYaw(Vector3 direction)
    {
        var yaw = MathF.Atan2(direction.X, direction.Z) * (180f / MathF.PI);
        return yaw < 0f ? yaw + 360f : yaw;
    }

    /// <summary>Places a staged character: scale 2.5, turned to face the camera (yaw 180) with its own x and z angles; hidden.</summary>
    protected static void Stage(SceneObject model, Vector3 localPosition)
    {
        var tr = model.Transform;
        tr.LocalPosition = localPosition;
        var angles = tr.EulerAngles;
        tr.EulerAngles = new Vector3(angles.X, 180f, angles.Z);
        tr.LocalScale = new Vector3(StagedScale);
        model.SetActive(false);
    }

    /// <summary>Every animator under <paramref name="model"/>, inactive ones included.</summary>
    protected static Animator[] AnimatorsOf(SceneObject? model) =>
        model.IsAlive() ? model.GetComponentsInChildren<Animator>(includeInactive: true) : [];
}
