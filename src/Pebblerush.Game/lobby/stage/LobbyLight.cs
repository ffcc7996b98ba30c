using System.Numerics;
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Platform.Tweening;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The lobby's light: turns to its store angles with the camera's store pose and back with the ready pose.</summary>
public sealed class LobbyLight : Behaviour
{
    [Serialized]
    public Vector3 m_storeRotation = new(30f, 150f, 0f);

    public float m_storeRotationDuration = 0.5f;
    public float m_lobbyRotationDuration = 0.5f;

    private Vector3 m_lightOriginRotation;

    /// <summary>The Euler angles recorded on creation, which the ready pose turns back to.</summary>
    public Vector3 LightOriginRotation => m_lightOriginRotation;

    protected override void OnCreate()
    {
        m_lightOriginRotation = Transform.EulerAngles;
        MessageBus.AddListener<MoveForReady_LobbyCameraMsg>(MoveForReady);
        MessageBus.AddListener<MoveForConfigure_LobbyCameraMsg>(MoveForConfigure);
    }

    protected override void OnDestroyed()
    {
        MessageBus.RemoveListener<MoveForReady_LobbyCameraMsg>(MoveForReady);
        MessageBus.RemoveListener<MoveForConfigure_LobbyCameraMsg>(MoveForConfigure);
    }

    private void MoveForReady(MoveForReady_LobbyCameraMsg msg) => Transform.TweenRotate(m_lightOriginRotation, m_lobbyRotationDuration);

    private void MoveForConfigure(MoveForConfigure_LobbyCameraMsg msg) => Transform.TweenRotate(m_storeRotation, m_storeRotationDuration);
}
