using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Pebblerush.Game.Tests.Character;

/// <summary>A damaging hit box of a character, with its own registered view, that offers hits as hit boxes do.</summary>
public sealed class TestHit
{
    private TestHit(HPAffector affector, NetworkView view)
    {
        Affector = affector;
        View = view;
    }

    public HPAffector Affector { get; }

    public NetworkView View { get; }

    /// <summary>A hit box under <paramref name="attacker"/> with view <paramref name="viewId"/> on <paramref name="client"/>.</summary>
    public static TestHit On(PlayerManager attacker, RealtimeClient client, int viewId)
    {
        ArgumentNullException.ThrowIfNull(attacker);
        var obj = new SceneObject("TestHit");
        obj.SetActive(false);
        obj.Transform.SetParent(attacker.Transform);
        var view = obj.AddComponent<NetworkView>();
        view.Client = client;
        view.ViewId = viewId;
        view.OwnerActorNumber = attacker.View!.OwnerActorNumber;
        var affector = obj.AddComponent<HPAffector>();
        obj.SetActive(true);
        view.Register();
        return new TestHit(affector, view);
    }

    /// <summary>Offers one hit to <paramref name="victim"/>; true when accepted.</summary>
    public bool Hit(PlayerManager victim, int grade, int damage) => victim.OnHitDamage(grade, damage, View.ViewId);
}
