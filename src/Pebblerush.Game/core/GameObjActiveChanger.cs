using Pebblerush.Engine;

/// <summary>Switches a group of scene objects on or off together.</summary>
public class GameObjActiveChanger : Component
{
    public SceneObject[] GameObjects = [];

    public void SetActive(bool active)
    {
        foreach (var target in GameObjects)
        {
            if (target.IsAlive())
            {
                target.SetActive(active);
            }
        }
    }
}
