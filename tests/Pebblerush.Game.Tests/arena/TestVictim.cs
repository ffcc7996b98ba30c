using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Pebblerush.Game.Tests.Arena;

/// <summary>A victim that takes hits and pushes as a character does: offered everywhere, accepted only on its owner.</summary>
public sealed class TestVictim : Behaviour, IHitable, IForceReceivable
{
    public int Offered { get; private set; }

    public int ForcesOffered { get; private set; }

    public List<(int Grade, int Damage, int Attacker)> Hits { get; } = [];

    public List<(int Grade, Vector3 Force, bool Impulse)> Forces { get; } = [];

    /// <summary>Whether accepted hits and pushes are kept in the lists (else only counted).</summary>
    public bool Record { get; set; } = true;

    public int Accepted { get; private set; }

    public Transform CenterTr => Transform;

    private bool IsMine => GetComponent<NetworkView>() is { IsMine: true };

    public bool OnHitDamage(int grade, int damage, int photonViewID)
    {
        Offered++;
        if (!IsMine)
        {
            return false;
        }

        Accepted++;
        if (Record)
        {
            Hits.Add((grade, damage, photonViewID));
        }

        return true;
    }

    public void AddForce(int grade, Vector3 force, bool impulse)
    {
        ForcesOffered++;
        if (IsMine && Record)
        {
            Forces.Add((grade, force, impulse));
        }
    }
}

/// <summary>Builds hit boxes and victims that touch through the physics engine, with registered network views.</summary>
public static class HitRig
{
    /// <summary>A hit box of type <typeparamref name="T"/> on its own view, a trigger sphere of radius 1 at <paramref name="position"/>.</summary>
    public static T Box<T>(int viewId, Vector3 position, int owner = 0, Action<T>? configure = null, Transform? parent = null)
        where T : Behaviour, new()
    {
        var obj = new SceneObject(typeof(T).Name + viewId);
        obj.SetActive(false);
        obj.Transform.SetParent(parent, keepWorldPose: false);
        obj.Transform.Position = position;
        View(obj, viewId, owner);
        var trigger = obj.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 1f;
        var box = obj.AddComponent<T>();
        configure?.Invoke(box);
        obj.SetActive(true);
        return box;
    }

    /// <summary>A victim with a kinematic body and a sphere collider (two when <paramref name="colliders"/> is 2).</summary>
    public static TestVictim Victim(int viewId, Vector3 position, int owner, PlayerManager? team = null, int colliders = 1)
    {
        var obj = new SceneObject("Victim" + viewId);
        obj.SetActive(false);
        obj.Transform.Position = position;
        if (viewId != 0)
        {
            View(obj, viewId, owner);
        }

        for (var i = 0; i < colliders; i++)
        {
            obj.AddComponent<SphereCollider>().Radius = 0.5f;
        }

        obj.AddComponent<RigidBody>().IsKinematic = true;
        var victim = obj.AddComponent<TestVictim>();
        var marker = obj.AddComponent<AffectedObject>();
        obj.SetActive(true);
        if (team is not null)
        {
            marker.CharCore = team;
        }

        return victim;
    }

    /// <summary>An inert character standing for a participant of a team (10 red, 20 blue), for team tests.</summary>
    public static PlayerManager Character(int inGameId)
    {
        var obj = new SceneObject("Character" + inGameId);
        obj.SetActive(false);
        var character = obj.AddComponent<PlayerManager>();
        character.OwnerPuppet = new PlayerInfo { InGameID = inGameId };
        return character;
    }

    public static NetworkView View(SceneObject obj, int viewId, int owner)
    {
        var view = obj.AddComponent<NetworkView>();
        view.ViewId = viewId;
        view.OwnerActorNumber = owner;
        return view;
    }
}
