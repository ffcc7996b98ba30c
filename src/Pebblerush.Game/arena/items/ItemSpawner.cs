using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// An item spot. It offers its items in its own room-seeded sequence and, after a pick-up, the next one at one
/// shared moment: the spot's owner sends "QueueRespawn", and every client waits the interval minus the message's
/// travel time.
/// </summary>
public class ItemSpawner : NetworkBehaviour
{
    private const string QueueRespawnCall = "QueueRespawn";

    public bool IsAutoRespawn = true;
    public float RespawnInterval = 15f;
    public bool IsOnStartSpawn = true;
    public ParticleSystem? VFX_Spawn;
    public SceneItem? NoDamageItem;
    public SceneItem? DoubleDamageItem;
    public SceneItem? SpeedUpItem;
    public SceneItem? HealItem;
    public SceneItem? StaminaFullItem;
    public SceneItem? ChargingUpItem;

    private RandomState _randomState;

    /// <summary>The item offered last, or null.</summary>
    public SceneItem? OfferedItem { get; private set; }

    /// <summary>Offers the next item of the spot's sequence.</summary>
    public void Spawn() => Spawn((CharacterEffectEnum)SeededRandom.Range(ref _randomState, ItemSlots.FirstEffect, ItemSlots.EndEffect));

    /// <summary>Offers the item of that effect; numbers outside 2..7 offer nothing.</summary>
    public void Spawn(CharacterEffectEnum characterEffectEnum)
    {
        var item = ItemSlots.Pick((int)characterEffectEnum, NoDamageItem, DoubleDamageItem, SpeedUpItem, HealItem, StaminaFullItem, ChargingUpItem);
        if (!item.IsAlive())
        {
            return;
        }

        OfferedItem = item;
        item.Init();
        item.SceneObject.SetActive(true);
        if (VFX_Spawn.IsAlive())
        {
            VFX_Spawn.Play();
        }
    }

    public void OnAcquireItem()
    {
        if (View is { } view && view.IsMine)
        {
            view.Call(QueueRespawnCall, CallTarget.All);
        }
    }

    [RemoteCall]
    public void QueueRespawn(MessageInfo info)
    {
        // A forged respawn would offer an item early, and a second one would draw out of step with the others.
        if (View is not { } view || !view.IsSentByOwner(info, QueueRespawnCall))
        {
            return;
        }

        if (VFX_Spawn.IsAlive())
        {
            VFX_Spawn.Stop();
        }

        if (!IsAutoRespawn)
        {
            return;
        }

        var wait = SharedMoment.RemainingWait(view.Client, info, RespawnInterval);
        if (wait <= 0f)
        {
            Spawn();
        }
        else
        {
            InvokeLater(nameof(Spawn), wait);
        }
    }

    protected override void OnCreate()
    {
        _randomState = SeededRandom.Seed(View);
        foreach (var item in Items())
        {
            if (item.IsAlive())
            {
                item.OnAcquireItemCall += OnAcquireItem;
            }
        }
    }

    protected override void OnStart()
    {
        if (IsOnStartSpawn)
        {
            Spawn();
        }
    }

    private SceneItem?[] Items() => [NoDamageItem, DoubleDamageItem, SpeedUpItem, HealItem, StaminaFullItem, ChargingUpItem];
}
