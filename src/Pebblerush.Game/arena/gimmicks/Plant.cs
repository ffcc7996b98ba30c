/*
 * Turns trigger contacts into hide-area calls on the touching collider's PlayerManager and into a
 * rustle animation. OnCreate caches the animator and layer numbers that the trigger callbacks then
 * read. Enter and exit handle hiding, while enter and stay both lead to Rustle.
 */
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>A bush: characters inside hide, and it rustles when something passes through or the wind blows in it.</summary>
public class Plant : Behaviour
{
    private static readonly string[] s_rustleLayers = ["Dice", "CharacterObject", "DynamicObject", "ItemBox", "GhostCharacter", "AnotherCharacter", "FakeObject", "Coin"];

    public string _in_AnimTrigger = "In";

    private Animator? _animator;
    private int _rustleMask;
    private int _windLayer = -1;

    protected override void OnCreate()
    {
        _animator = GetComponentInChildren<Animator>(includeInactive: true);
        _rustleMask = Layers.GetMask(s_rustleLayers);
        _windLayer = Layers.NameToLayer("WindObject");
    }

    protected override void OnTriggerEntered(Collider other)
    {
        // Runs before the layer test, so hiding doesn't depend on the rustle layers.
        other.SceneObject.GetComponentInParent<PlayerManager>()?.EnterHIdeArea();
        // Layer is an index, the mask one bit per layer: layer 3 tests bit 8.
        if ((_rustleMask & (1 << other.SceneObject.Layer)) != 0)
        {
            Rustle();
        }
    }

    protected override void OnTriggerStaying(Collider other)
    {
        // Wind isn't in s_rustleLayers, so it rustles from here, again on each stay callback.
        if (other.SceneObject.Layer == _windLayer)
        {
            Rustle();
        }
    }

    protected override void OnTriggerExited(Collider other) => other.SceneObject.GetComponentInParent<PlayerManager>()?.ExitHideArea();

    private void Rustle()
    {
        if (_animator.IsAlive())
        {
            _animator.SetTrigger(_in_AnimTrigger);
        }
    }
}
