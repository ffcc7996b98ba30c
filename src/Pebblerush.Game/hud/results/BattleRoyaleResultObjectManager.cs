using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The gold battle's staging: the local player's character alone, ending on "Win", "Lose" or "Idle".</summary>
public sealed class BattleRoyaleResultObjectManager : ResultObjectManager
{
    public const string PlaceholderName = "nullobj";

    public BattleRoyaleResultContainer? m_container;
    public Vector3 m_localCharInitPos = Vector3.Zero;
    public string m_aniTirgger = string.Empty;

    public override void Init(ResultContainerBase container)
    {
        base.Init(container);
        m_container = container as BattleRoyaleResultContainer
            ?? throw new ArgumentException("the gold battle staging needs a gold battle container", nameof(container));
        var local = m_container.m_Playerinfos.FindLast(static player => player.IsLocal);
        if (local is null)
        {
            var placeholder = new SceneObject(PlaceholderName);
            placeholder.Transform.SetParent(Transform, keepWorldPose: false);
            m_localCharacter = placeholder;
            return;
        }

        // The winner of the ranking ends on a win even when it was eliminated.
        m_aniTirgger = ReferenceEquals(m_container.m_Playerinfos[0], local) ? "Win" : local.IsDead ? "Lose" : "Idle";
        m_localCharacter = InstantiateCharacter(local.CharacterType, local.EquipInfo);
        if (m_localCharacter is not null)
        {
            Stage(m_localCharacter, m_localCharInitPos);
        }
    }

    /// <summary>The focus move with "Idle"; a second later the final motion.</summary>
    public void PlayDirStep1()
    {
        StartRoutine(PlayLocalCharacterFocus());
        PlayAnim(AnimatorsOf(m_localCharacter), "Idle");
        InvokeLater(nameof(PlayAnimation), 1f);
    }

    public void PlayAnimation() => PlayAnim(AnimatorsOf(m_localCharacter), m_aniTirgger);
}
