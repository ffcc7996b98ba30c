using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>A bot's brain; every client has one per bot, only the owner's acts.</summary>
public class AIController : Behaviour
{
    [NonSerialized]
    public PlayerManager? Player;

    [NonSerialized]
    public TargetManager? TargetManager;

    // The brain's answers to its input source; its decisions set them.
    protected Vector3 m_dir;
    protected Vector3 m_shotDir;
    protected bool m_isJumpBtnClick;
    protected bool m_isActionBtnDown;
    protected bool m_isActionBtnState;
    protected bool m_isActionBtnUp;

    public void Init(PlayerManager player, TargetManager? targetManager)
    {
        Player = player;
        TargetManager = targetManager;
    }

    public Vector3 GetDir() => m_dir;

    public Vector3 GetShotDir() => m_shotDir;

    public bool GetJumpBtnClick() => m_isJumpBtnClick;

    public bool GetActionButtonDown() => m_isActionBtnDown;

    public bool GetActionButtonState() => m_isActionBtnState;

    public bool GetActionButtonUp() => m_isActionBtnUp;
}
