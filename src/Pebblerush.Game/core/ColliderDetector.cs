using System.Text.Json.Serialization;
using Pebblerush.Engine;

/// <summary>Relays the trigger contacts of its object's colliders to callbacks; its colliders start switched off.</summary>
public class ColliderDetector : Behaviour
{
    public ColliderContainer? _colliderContainer;
    public bool _isWorking;

    [JsonIgnore]
    public Action<Collider>? OnTriggerEnterCall;

    [JsonIgnore]
    public Action<Collider>? OnTriggerStayCall;

    [JsonIgnore]
    public Action<Collider>? OnTriggerExitCall;

    /// <summary>Records the state and passes it to the container.</summary>
    public void SetIsWorking(bool isWorking)
    {
        _isWorking = isWorking;
        _colliderContainer?.SetIsWorking(isWorking);
    }

    protected override void OnCreate()
    {
        // The new container collects and switches off the colliders in its own creation step, at once.
        _colliderContainer = SceneObject.AddComponent<ColliderContainer>();
        SetIsWorking(false);
    }

    protected override void OnTriggerEntered(Collider other) => OnTriggerEnterCall?.Invoke(other);

    protected override void OnTriggerStaying(Collider other) => OnTriggerStayCall?.Invoke(other);

    protected override void OnTriggerExited(Collider other) => OnTriggerExitCall?.Invoke(other);
}
