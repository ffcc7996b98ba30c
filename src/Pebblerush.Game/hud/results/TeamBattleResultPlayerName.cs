using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>A player's name plate on the team result dialog, with the MVP mark.</summary>
public sealed class TeamBattleResultPlayerName : Behaviour
{
    public const float MvpMoveOffset = 100f;
    public const float MvpMoveTime = 0.1f;

    public Text? m_userName;
    public Transform? m_mvpTrans;

    public void Init() => m_mvpTrans?.SceneObject.SetActive(false);

    public void SetUserName(string name)
    {
        if (m_userName is not null)
        {
            m_userName.Value = name;
        }
    }

    /// <summary>The mark slides into its place from 100 units to the left, shown as the move starts.</summary>
    public void ShowMVP()
    {
        if (m_mvpTrans is null)
        {
            return;
        }

        var mark = m_mvpTrans;
        DirectionUtil.Instance.PlayNormalMoveDrection(mark, eMoveDirection.eMD_Left, mark.LocalPosition, MvpMoveOffset, 0f, MvpMoveTime, MvpMoveTime, false, () => mark.SceneObject.SetActive(true), null, true);
    }
}
