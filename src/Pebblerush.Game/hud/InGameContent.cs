/*
 * Runs the screen of a match through the life cycle of IContent. Loading creates the stick object
 * from its template, switches it off and reports completion; only then does the content listen for
 * VisibleInGameJoyStickMsg, which shows or hides the sticks. Entering requests the three dialogs,
 * and each update polls the lock keys and sends the matching message. Unloading takes the listener
 * away and destroys the stick object.
 */
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Engine;
using Pebblerush.Platform.Joystick;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush.Contents;

/// <summary>
/// The match scene's screen: owns the on-screen sticks (off until the match manager enables them), opens the
/// loading, status and notice dialogs on entry, and carries the keys 5-8 that unlock and lock the two sticks.
/// </summary>
public sealed class InGameContent : IContent
{
    public const string ResourceBundle = "ContentResources/" + nameof(InGameContent);
    public const string JoyStickName = "JoyStick";

    // Key, then the message it sends; the first key released this frame wins.
    private static readonly Key[] s_lockKeys = [Key.Digit5, Key.Digit6, Key.Digit7, Key.Digit8];

    public SceneObject? m_joysticObj;
    public List<VirtualJoystick> m_joystickList = [];

    public InGameContent()
    {
        _contentLoadComplete = true;
        _uiLoadComplete = true;
    }

    public void VisibleInGameJoyStick(VisibleInGameJoyStickMsg msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        // When stick components were found they are toggled one by one and their parent object
        // stays active; with none, the whole object is switched instead.
        if (m_joystickList.Count > 0)
        {
            foreach (var stick in m_joystickList)
            {
                stick.Enabled = msg.visible;
            }
        }
        else
        {
            m_joysticObj?.SetActive(msg.visible);
        }

        if (!msg.visible)
        {
            MessageBus.Send(new VisibleSkillCancelMsg(false));
        }
    }

    protected override void OnLoadStart()
    {
        // The code below reads the fields this callback fills, so it counts on the callback having
        // run before Load returns.
        AssetBundleLoader.Instance.Load<Template>(ResourceBundle, JoyStickName, asset =>
        {
            m_joysticObj = (asset as Template)?.Instantiate(Transform);
            m_joystickList = m_joysticObj?.Transform.GetComponentsInAllChildren<VirtualJoystick>() ?? [];
        });
        if (m_joystickList.Count > 0)
        {
            foreach (var stick in m_joystickList)
            {
                stick.Disable();
            }
        }
        else
        {
            m_joysticObj?.SetActive(false);
        }

        SetLoadComplete();
    }

    protected override void OnLoadComplete() => MessageBus.AddListener<VisibleInGameJoyStickMsg>(VisibleInGameJoyStick);

    protected override void OnUnload()
    {
        MessageBus.RemoveListener<VisibleInGameJoyStickMsg>(VisibleInGameJoyStick);
        // The object may already have been destroyed elsewhere, so only a live one is destroyed
        // here; the fields are cleared in both cases.
        if (m_joysticObj.IsAlive())
        {
            EngineObject.Destroy(m_joysticObj);
        }

        m_joysticObj = null;
        m_joystickList = [];
    }

    protected override void OnEnter()
    {
        IDialog.RequestDialogEnter<InGameLoadingDialog>(false);
        IDialog.RequestDialogEnter<InGameUserStatusDialog>(false);
        IDialog.RequestDialogEnter<InGameNoticeDialog>(false);
    }

    protected override void OnExit()
    {
    }

    protected override void OnUpdate()
    {
        // The position in s_lockKeys decides the message, so reordering the keys changes what they
        // do: Digit8 is at i = 3, where 3 % 2 == 1 means lock and 3 >= 2 picks the skill stick.
        for (var i = 0; i < s_lockKeys.Length; i++)
        {
            if (!Input.GetKeyUp(s_lockKeys[i]))
            {
                continue;
            }

            // 5 and 7 unlock, 6 and 8 lock; the first two keys are the movement stick's.
            var islock = i % 2 == 1;
            if (i < 2)
            {
                MessageBus.Send(new SetLockMoveJoyStickMsg { islock = islock });
            }
            else
            {
                MessageBus.Send(new SetLockSkillJoyStickMsg { islock = islock });
            }

            return;
        }
    }
}
