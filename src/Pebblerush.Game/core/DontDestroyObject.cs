using Pebblerush.Engine;

/// <summary>Keeps its scene object alive across scene loads.</summary>
public class DontDestroyObject : Behaviour
{
    protected override void OnCreate() => Scenes.KeepAcrossLoads(SceneObject);
}
