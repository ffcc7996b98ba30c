using System.Collections;
using System.Globalization;
using System.Numerics;
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>
/// The money panel: the gold and diamond counters, showing what they are sent, gliding between the home's position
/// and the store's when the player goes into the store and comes back.
/// </summary>
public sealed class LobbyMoneyDialog : IDialog
{
    [Serialized] public Transform? m_lobbyTrans;
    [Serialized] public Transform? m_storeTrans;
    [Serialized] public Transform? m_priceGroup;
    [Serialized] public Text? m_goldText;
    [Serialized] public Text? m_diaText;

    public float m_moveStoreTime = 1f;
    public float m_moveLobbyTime = 1f;

    private Routine? m_moveRoutine;

    /// <summary>True while a glide runs.</summary>
    public bool IsMoving => m_moveRoutine is not null;

    /// <summary>Glides the counters to the store position.</summary>
    public void PlayMoveStorePos() => PlayMove(m_storeTrans, m_moveStoreTime);

    /// <summary>Glides the counters back to the home position.</summary>
    public void PlayLobbyStorePos() => PlayMove(m_lobbyTrans, m_moveLobbyTime);

    protected override void OnLoad()
    {
        MessageBus.AddListener<SetGoldMsg>(SetGold);
        MessageBus.AddListener<SetDiaMsg>(SetDia);
        MessageBus.AddListener<EnterCharacterChangeMsg>(EnterCharacterChange);
        MessageBus.AddListener<OnClick_CharSelectMsg>(OnClick_CharSelect);
        SetText(m_goldText, 0);
        SetText(m_diaText, 0);
    }

    protected override void OnUnload()
    {
        MessageBus.RemoveListener<SetGoldMsg>(SetGold);
        MessageBus.RemoveListener<SetDiaMsg>(SetDia);
        MessageBus.RemoveListener<EnterCharacterChangeMsg>(EnterCharacterChange);
        MessageBus.RemoveListener<OnClick_CharSelectMsg>(OnClick_CharSelect);
    }

    private static void SetText(Text? text, int amount)
    {
        if (text is not null)
        {
            text.Value = amount.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void SetGold(SetGoldMsg msg) => SetText(m_goldText, msg.gold);

    private void SetDia(SetDiaMsg msg) => SetText(m_diaText, msg.dia);

    private void EnterCharacterChange(EnterCharacterChangeMsg msg) => PlayMoveStorePos();

    private void OnClick_CharSelect(OnClick_CharSelectMsg msg) => PlayLobbyStorePos();

    private void PlayMove(Transform? target, float duration)
    {
        if (!m_priceGroup.IsAlive() || !target.IsAlive())
        {
            return;
        }

        StopRoutine(m_moveRoutine);
        m_moveRoutine = null;
        m_moveRoutine = StartRoutine(Move(m_priceGroup, target, duration));
    }

    // The target is read once at the start: a marker that moves later is not followed.
    private IEnumerator Move(Transform group, Transform target, float duration)
    {
        var start = group.Position;
        var gap = target.Position - start;
        var end = target.Position;
        var t0 = Time.GameTimeAsDouble;
        while (Time.GameTimeAsDouble < t0 + duration)
        {
            var factor = MathF.Sin(MathF.PI / 2f * (float)((Time.GameTimeAsDouble - t0) / duration));
            group.Position = start + (gap * factor);
            yield return null;
        }

        group.Position = end;
        m_moveRoutine = null;
    }
}
