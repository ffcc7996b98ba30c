using Pebblerush.Engine;

namespace Pebblerush.Content.Proof;

/// <summary>Proof scene component: holds a reference to a template in another bundle and to its own transform.</summary>
public sealed class ProofSpawner : Behaviour
{
    public Template? Rig;
    public Transform? Anchor;
}
