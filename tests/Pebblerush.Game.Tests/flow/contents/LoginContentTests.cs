using Com.Quillhaven.Pebblerush.Constants;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Realtime;
using Tinderwick.Backend.ClientModels;
using Xunit;

namespace Pebblerush.Game.Tests.Flow;

public sealed class LoginContentTests : FlowTest
{
    private readonly List<ShowPopup_OkMsg> _popups = [];
    private readonly List<UpdateDisplayNameRequestMsg> _nameRequests = [];
    private readonly List<bool> _nicknamePanel = [];
    private readonly SceneManager _manager;
    private LoginContent? _content;

    public LoginContentTests()
    {
        RealtimeNetwork.Reset();
        MessageBus.AddListener<ShowPopup_OkMsg>(_popups.Add);
        MessageBus.AddListener<UpdateDisplayNameRequestMsg>(_nameRequests.Add);
        MessageBus.AddListener<VisibleNickNameUIMsg>(m => _nicknamePanel.Add(m.visible));
        MessageBus.AddListener<GetPlayerCombinedInfoRequestMsg>(_ => MessageBus.Send(new GetPlayerCombinedInfoResponseMsg
        {
            BuildTitleData = new BuildTitleData { Open = true },
            RankTitleData = new RankTitleData(),
        }));
        var obj = new SceneObject("SceneManager");
        obj.SetActive(false);
        _manager = obj.AddComponent<SceneManager>();
        _manager._InitSingletonObj = true;
        obj.SetActive(true);
        _ = DataManager.Instance;
    }

    public override void Dispose()
    {
        RealtimeNetwork.Reset();
        base.Dispose();
    }

    [Theory]
    [InlineData("", LoginContent.EmptyNameText)]
    [InlineData("ab", LoginContent.NameLengthText)]
    [InlineData("abcdefghijklmnopqrstuvwxyz", LoginContent.NameLengthText)]
    [InlineData("ab cd", LoginContent.BlankInNameText)]
    [InlineData(" ", LoginContent.BlankInNameText)]
    public void InvalidNickname_ShowsItsPopupAndSendsNothing(string name, string text)
    {
        EnterAsNewPlayer();

        MessageBus.Send(new OnClickLoginBtnMsg(name));

        Assert.Equal(text, Assert.Single(_popups).titletext);
        Assert.Empty(_nameRequests);
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("abcdefghijklmnopqrstuvwxy")]
    [InlineData("닉네임짱")]
    public void NicknameOfThreeToTwentyFiveUnits_IsSent(string name)
    {
        EnterAsNewPlayer();

        MessageBus.Send(new OnClickLoginBtnMsg(name));

        Assert.Empty(_popups);
        Assert.Equal(name, Assert.Single(_nameRequests).DisplayName);
    }

    [Fact]
    public void ReturningPlayer_NeverSeesNicknamePanel_GoesToLobby()
    {
        RealtimeNetwork.NickName = "Returning";

        LoadAndEnter();

        Assert.DoesNotContain(true, _nicknamePanel);
        Assert.False(_content!.NeedTutorial);
        Assert.Equal(SceneName.Lobby, _manager.nowScene);
    }

    [Fact]
    public void FirstNameTakenThenAccepted_GoesToTutorial()
    {
        EnterAsNewPlayer();
        Assert.Equal([true], _nicknamePanel);

        MessageBus.Send(new OnClickLoginBtnMsg("Taken"));
        MessageBus.Send(new UpdateDisplayNameResponseMsg { Error = new BackendError { ErrorType = CustomErrorTypeEnum.PF_Auth_NameNotAvailable, ErrorCode = 1058 } });
        Assert.Equal(LoginContent.NameTakenText, Assert.Single(_popups).titletext);
        Assert.Equal(SceneName.None, _manager.nowScene);

        MessageBus.Send(new OnClickLoginBtnMsg("Fresh"));
        MessageBus.Send(new UpdateDisplayNameResponseMsg { DisplayName = "Fresh" });
        RunFrames(5, 0.02);

        Assert.Equal("Fresh", RealtimeNetwork.NickName);
        Assert.Equal(SceneName.Tutorial, _manager.nowScene);
    }

    [Fact]
    public void OtherNameError_ShowsErrorCodeAndKeepsPanel()
    {
        EnterAsNewPlayer();

        MessageBus.Send(new UpdateDisplayNameResponseMsg { Error = new BackendError { ErrorCode = 1199 } });

        Assert.Equal("알수없는 애러 다시 시도해 주세요 ERROR_CODE : 1199", Assert.Single(_popups).titletext);
        Assert.Equal([true], _nicknamePanel);
        Assert.Equal(SceneName.None, _manager.nowScene);
    }

    [Fact]
    public void FailedSignInAnswer_ShowsErrorWithoutTakingPlayerForNew()
    {
        RealtimeNetwork.NickName = "Returning";
        LoadAndEnter();
        _popups.Clear();
        _nicknamePanel.Clear();

        MessageBus.Send(new LoginResponseMsg { Error = new BackendError { ErrorType = CustomErrorTypeEnum.PF_Auth_NameNotAvailable, ErrorCode = 7 } });

        Assert.StartsWith("알수없는 애러 ERROR_TYPE : PF_Auth_NameNotAvailable ERROR_CODE : 7", Assert.Single(_popups).titletext, StringComparison.Ordinal);
        Assert.Empty(_nicknamePanel);
        Assert.False(_content!.NeedTutorial);
    }

    private void EnterAsNewPlayer()
    {
        LoadAndEnter();
        Assert.True(_content!.NeedTutorial);
    }

    private void LoadAndEnter()
    {
        _content = new SceneObject(nameof(LoginContent)).AddComponent<LoginContent>();
        _content.Load(null);
        RunFrames(3, 0.02);
        IContent.RequestContentEnter<LoginContent>();
        RunFrames(5, 0.02);
    }
}
