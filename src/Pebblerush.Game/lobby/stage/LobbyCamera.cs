using System.Collections;
using System.Numerics;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Platform.Tweening;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The lobby's camera rig: a background camera that draws the lobby and a character camera over it, both children
/// of this object. It moves between a character's ready pose and store pose (from the character table), zooms the
/// character camera in while matchmaking runs and switches each camera's blur.
/// </summary>
/// <remarks>
/// The pose messages start tweens and stop none: a new move of the rig runs alongside one still running, as the
/// tweening library allows, so the later one wins where they overlap.
/// </remarks>
public sealed class LobbyCamera : Behaviour
{
    /// <summary>Local position of the character camera when zoomed in.</summary>
    public static readonly Vector3 ZoomInLocalPosition = new(0f, -0.3f, 1.2f);

    /// <summary>Seconds of the character camera's move.</summary>
    public const float ZoomMoveSeconds = 0.05f;

    /// <summary>Seconds a zoom-out waits before it moves.</summary>
    public const float ZoomOutDelaySeconds = 0.15f;

    /// <summary>Depth of the character camera while it draws over the background.</summary>
    public const float CharacterCamFrontDepth = 100f;

    public float ReadyMoveDuration = 1f;
    public float ReadyRotDuration = 0.5f;
    public float ReadyFOVDuration = 1f;
    public float ReadyFOVDelay = 1f;
    public Ease ConfigureToReadyEase = Ease.InOutCubic;
    public float ConfigureMoveDuration = 1f;
    public float ConfigureRotDuration = 0.5f;
    public float ConfigureFOVDuration = 1f;
    public float ConfigureFOVDelay = 1f;
    public Ease ReadyToConfigureEase = Ease.InOutCubic;
    public float ChangeMoveDuration = 0.5f;
    public float ChangeRotDuration = 0.5f;
    public float ReadyFOV = 55f;
    public float ConfigureFOV = 25f;

    [Serialized]
    public Camera? m_BackGroundcamera;

    [Serialized]
    public Camera? m_characterCam;

    private PostProcessing? m_backGroundPostProcessing;
    private PostProcessing? m_characterPostProcessing;
    private Routine? m_zoomRoutine;
    private bool m_listening;

    /// <summary>True while a zoom of the character camera runs.</summary>
    public bool IsZooming => m_zoomRoutine is not null;

    /// <summary>Called by the lobby content right after it creates the rig: cameras, listeners and blurs.</summary>
    public void Init()
    {
        if (!m_BackGroundcamera.IsAlive())
        {
            m_BackGroundcamera = GetComponentInChildren<Camera>(includeInactive: true);
        }

        if (!m_listening)
        {
            MessageBus.AddListener<MoveForChange_LobbyCameraMsg>(MoveForChange);
            MessageBus.AddListener<MoveForReady_LobbyCameraMsg>(MoveForReady);
            MessageBus.AddListener<MoveForConfigure_LobbyCameraMsg>(MoveForConfigure);
            MessageBus.AddListener<VisibleLoadingCharacterCamMsg>(VisibleLoadingCharacterCam);
            MessageBus.AddListener<VisibleBackGroundCamBlurMsg>(VisibleBackGroundCamBlur);
            MessageBus.AddListener<VisibleCharacterCamBlurMsg>(VisibleCharacterCamBlur);
            m_listening = true;
        }

        m_backGroundPostProcessing = m_BackGroundcamera?.GetComponent<PostProcessing>();
        m_characterPostProcessing = m_characterCam?.GetComponent<PostProcessing>();
    }

    protected override void OnDestroyed()
    {
        if (!m_listening)
        {
            return;
        }

        MessageBus.RemoveListener<MoveForChange_LobbyCameraMsg>(MoveForChange);
        MessageBus.RemoveListener<MoveForReady_LobbyCameraMsg>(MoveForReady);
        MessageBus.RemoveListener<MoveForConfigure_LobbyCameraMsg>(MoveForConfigure);
        MessageBus.RemoveListener<VisibleLoadingCharacterCamMsg>(VisibleLoadingCharacterCam);
        MessageBus.RemoveListener<VisibleBackGroundCamBlurMsg>(VisibleBackGroundCamBlur);
        MessageBus.RemoveListener<VisibleCharacterCamBlurMsg>(VisibleCharacterCamBlur);
        m_listening = false;
    }

    private void MoveForReady(MoveForReady_LobbyCameraMsg msg)
    {
        var data = DataManager.Instance.GetCharacterData(msg.charType);
        if (msg.instant)
        {
            Transform.Position = data.LobbyReadyCameraPos;
            Transform.Rotation = Rotations.Euler(data.LobbyReadyCameraEuler);
            ForEachCamera(camera => camera.FieldOfView = ReadyFOV);
            return;
        }

        Transform.TweenMove(data.LobbyReadyCameraPos, ReadyMoveDuration).SetEase(ConfigureToReadyEase);
        Transform.TweenRotate(data.LobbyReadyCameraEuler, ReadyRotDuration);
        ForEachCamera(camera => camera.TweenFieldOfView(ReadyFOV, ReadyFOVDuration).SetDelay(ReadyFOVDelay));
    }

    private void MoveForConfigure(MoveForConfigure_LobbyCameraMsg msg)
    {
        var data = DataManager.Instance.GetCharacterData(msg.charType);
        Transform.TweenMove(data.LobbyConfigureCameraPos, ConfigureMoveDuration).SetEase(ReadyToConfigureEase);
        Transform.TweenRotate(data.LobbyConfigureCameraEuler, ConfigureRotDuration);
        ForEachCamera(camera => camera.TweenFieldOfView(ConfigureFOV, ConfigureFOVDuration).SetDelay(ConfigureFOVDelay));
    }

    private void MoveForChange(MoveForChange_LobbyCameraMsg msg)
    {
        var data = DataManager.Instance.GetCharacterData(msg.charType);
        Transform.TweenMove(data.LobbyConfigureCameraPos, ChangeMoveDuration);
        Transform.TweenRotate(data.LobbyConfigureCameraEuler, ChangeRotDuration);
    }

    private void VisibleLoadingCharacterCam(VisibleLoadingCharacterCamMsg msg)
    {
        if (!m_characterCam.IsAlive())
        {
            return;
        }

        if (m_BackGroundcamera.IsAlive())
        {
            m_characterCam.Transform.EulerAngles = m_BackGroundcamera.Transform.EulerAngles;
            m_characterCam.FieldOfView = m_BackGroundcamera.FieldOfView;
        }

        StopRoutine(m_zoomRoutine);
        m_zoomRoutine = null;
        m_zoomRoutine = StartRoutine(Zoom(msg.visible));
    }

    private IEnumerator Zoom(bool zoomIn)
    {
        var camera = m_characterCam!;
        camera.SceneObject.SetActive(true);
        camera.Depth = CharacterCamFrontDepth;
        if (!zoomIn)
        {
            yield return new WaitSeconds(ZoomOutDelaySeconds);
        }

        var start = camera.Transform.LocalPosition;
        var goal = zoomIn || !m_BackGroundcamera.IsAlive() ? ZoomInLocalPosition : m_BackGroundcamera.Transform.LocalPosition;
        var elapsed = 0f;
        while (elapsed < ZoomMoveSeconds)
        {
            camera.Transform.LocalPosition = start + ((goal - start) * (elapsed / ZoomMoveSeconds));
            yield return null;
            elapsed += Time.DeltaTime;
        }

        camera.Transform.LocalPosition = goal;
        if (!zoomIn)
        {
            camera.Depth = 0f;
        }

        m_zoomRoutine = null;
    }

    private void VisibleBackGroundCamBlur(VisibleBackGroundCamBlurMsg msg) => SetBlur(m_backGroundPostProcessing, msg.visible);

    private void VisibleCharacterCamBlur(VisibleCharacterCamBlurMsg msg) => SetBlur(m_characterPostProcessing, msg.visible);

    private static void SetBlur(PostProcessing? blur, bool visible)
    {
        if (blur.IsAlive())
        {
            blur.Enabled = visible;
        }
    }

    private void ForEachCamera(Action<Camera> apply)
    {
        if (m_BackGroundcamera.IsAlive())
        {
            apply(m_BackGroundcamera);
        }

        if (m_characterCam.IsAlive())
        {
            apply(m_characterCam);
        }
    }
}
