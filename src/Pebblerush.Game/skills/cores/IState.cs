using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>Raised once per launch, on every client, when a launched core's life ends there.</summary>
public delegate void OnStateEnd(IState iState);

/// <summary>The contract between a skill and a core it launches from one of its pools.</summary>
public interface IState
{
    event OnStateEnd OnStateEnd_Call;

    /// <summary>The core's own object, the one that carries its pool membership.</summary>
    SceneObject GetGameObject();

    /// <summary>Launches the core from the pose its transform has at the moment of the call.</summary>
    void Work();
}
