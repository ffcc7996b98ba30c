using System.Globalization;
using Com.Quillhaven.Pebblerush.Constants;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Platform.Messaging;
using Pebblerush.Realtime;
using Tinderwick.Backend;
using Tinderwick.Backend.ClientModels;

namespace Com.Quillhaven.Pebblerush.Contents;

/// <summary>
/// Makes sure the player has a display name: a first-time player enters a nickname on the boot overlay, which the
/// backend stores; then the title data loads and the flow goes on to the tutorial (first run) or the lobby.
/// </summary>
/// <remarks>
/// Only a completed sign-in tells a new player (no display name) from a returning one: entered before it, the
/// content waits for the next successful sign-in answer. A title-data load that fails offers a retry, keeping the
/// world panel and the choice of the next scene.
/// </remarks>
public sealed class LoginContent : IContent
{
    public const string EmptyNameText = "닉네임을 입력해 주세요.";
    public const string BlankInNameText = "빈문자를 사용할 수 없습니다.";
    public const string NameLengthText = "3글자 이상 25글자 이하";
    public const string NameTakenText = "중복 또는 사용할 수 없는 닉네임 입니다";
    public const string NameErrorFormat = "알수없는 애러 다시 시도해 주세요 ERROR_CODE : {0}";
    public const int MinNameLength = 3;
    public const int MaxNameLength = 25;

    private bool m_needTutorial;
    private SetDefaultNameMsg? m_setDefaultNameMsg;

    // Entered before any sign-in completed: the name check waits for a successful sign-in answer.
    private bool m_waitForSignIn;

    /// <summary>True when the player had no display name on entry.</summary>
    public bool NeedTutorial => m_needTutorial;

    /// <summary>Validates a typed nickname; a valid one is sent to the backend behind the busy spinner.</summary>
    public void CheckNickName(string? nickname)
    {
        if (string.IsNullOrEmpty(nickname))
        {
            ShowNickNameInputPopup(EmptyNameText);
        }
        else if (nickname.Contains(' ', StringComparison.Ordinal))
        {
            ShowNickNameInputPopup(BlankInNameText);
        }
        else if (nickname.Length is >= MinNameLength and <= MaxNameLength)
        {
            GlobalContent.VisibleBufferingUI(true);
            MessageBus.Send(new UpdateDisplayNameRequestMsg { DisplayName = nickname });
        }
        else
        {
            ShowNickNameInputPopup(NameLengthText);
        }
    }

    /// <summary>An OK popup with <paramref name="placeholder"/>.</summary>
    public static void ShowNickNameInputPopup(string placeholder) => GlobalContent.ShowPopup_Ok(placeholder, null);

    protected override void OnLoadComplete()
    {
        MessageBus.AddListener<LoginResponseMsg>(LoginResponse);
        MessageBus.AddListener<UpdateDisplayNameResponseMsg>(UpdateDisplayNameResponse);
        MessageBus.AddListener<OnClickLoginBtnMsg>(OnClickLoginBtn);
    }

    protected override void OnUnload()
    {
        MessageBus.RemoveListener<LoginResponseMsg>(LoginResponse);
        MessageBus.RemoveListener<UpdateDisplayNameResponseMsg>(UpdateDisplayNameResponse);
        MessageBus.RemoveListener<OnClickLoginBtnMsg>(OnClickLoginBtn);
    }

    protected override void OnEnter()
    {
        if (!string.IsNullOrEmpty(RealtimeNetwork.NickName))
        {
            OnAuthComplete();
            return;
        }

        // Without a completed sign-in the name is unknown, not empty: a returning player must not be asked again.
        if (!AuthBackend.IsSignedIn)
        {
            m_waitForSignIn = true;
            return;
        }

        AskForNickName();
    }

    protected override void OnExit()
    {
    }

    private void OnClickLoginBtn(OnClickLoginBtnMsg msg) => CheckNickName(msg.name);

    private void UpdateDisplayNameResponse(UpdateDisplayNameResponseMsg msg)
    {
        GlobalContent.VisibleBufferingUI(false);
        if (msg.IsSuccess)
        {
            RealtimeNetwork.NickName = msg.DisplayName;
            OnAuthComplete();
        }
        else if (msg.Error!.ErrorType == CustomErrorTypeEnum.PF_Auth_NameNotAvailable)
        {
            ShowNickNameInputPopup(NameTakenText);
        }
        else
        {
            GlobalContent.ShowPopup_Ok(string.Format(CultureInfo.InvariantCulture, NameErrorFormat, msg.Error.ErrorCode), null);
        }
    }

    private void LoginResponse(LoginResponseMsg msg)
    {
        if (!msg.IsSuccess)
        {
            // A failed sign-in says nothing about the player's name: no nickname panel, no tutorial.
            GlobalContent.ShowPopup_Ok(string.Format(CultureInfo.InvariantCulture, SceneManager.LoginFailedFormat, msg.Error!.ErrorType, msg.Error.ErrorCode), null);
            return;
        }

        if (m_waitForSignIn)
        {
            // The first completed sign-in decides, as it would have on entry.
            m_waitForSignIn = false;
            if (msg.DisplayName.Length == 0)
            {
                AskForNickName();
                return;
            }
        }
        else if (msg.DisplayName.Length == 0)
        {
            GlobalContent.VisibleBufferingUI(false);
            ShowNickNameInputPopup(string.Empty);
            return;
        }

        RealtimeNetwork.NickName = msg.DisplayName;
        OnAuthComplete();
    }

    private void AskForNickName()
    {
        m_needTutorial = true;
        m_setDefaultNameMsg = new SetDefaultNameMsg(string.Empty);
        MessageBus.Send(m_setDefaultNameMsg);
        MessageBus.Send(new VisibleNickNameUIMsg { visible = true });
    }

    private void OnAuthComplete()
    {
        MessageBus.Send(new VisibleNickNameUIMsg { visible = false });
        MessageBus.Send(new VisibleTinderwickWorldUIMsg { visible = true });
        LoadTitleData();
    }

    // A failure keeps the world panel behind the retry popup.
    private void LoadTitleData() => StartRoutine(DataManager.Instance.SetUpTitleData(GoNextScene, () => TitleDataRetryPopup.Show(LoadTitleData)));

    private void GoNextScene()
    {
        MessageBus.Send(new VisibleTinderwickWorldUIMsg { visible = false });
        var manager = SceneManager.Instance;
        manager.EndLoading();
        manager.Load(m_needTutorial ? SceneName.Tutorial : SceneName.Lobby, true);
    }
}
