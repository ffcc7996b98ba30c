using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>Destroys its object <see cref="_delay"/> seconds after each enabling.</summary>
public class AutoDestroy : Behaviour
{
    public float _delay = 1f;

    protected override void OnEnabled() => EngineObject.Destroy(SceneObject, _delay);
}
