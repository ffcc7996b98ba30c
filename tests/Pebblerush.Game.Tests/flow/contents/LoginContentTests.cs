/*
 * Takes LoginContent from sign-in through the nickname panel and the title-data load to the next
 * scene, which is Tutorial for a new player and Lobby for a returning one. The constructor
 * attaches recorders to the message bus, and the tests compare what they collected with the scene
 * manager's nowScene. EnterAsNewPlayer and SignInAsReturningPlayer set up the two kinds of player.
 * Faults are queued on World before the request they are meant to hit.
 */
using Com.Quillhaven.Pebblerush.Constants;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.BackendService.Sdk;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Backend;
using Pebblerush.Platform.Messaging;
using Pebblerush.Realtime;
using Xunit;
using BackendFacade = Tinderwick.Backend.Backend;

namespace Pebblerush.Game.Tests.Flow;

/// <summary>The name check and the title-data load against the in-process service.</summary>
public sealed class LoginContentTests : BackendClientTest
{
    private readonly List<ShowPopup_OkMsg> _popups;
    private readonly List<UpdateDisplayNameRequestMsg> _nameRequests;
    /// <summary>
    /// Keeps every visibility message in order, so [true] means shown and never hidden since, and
    /// an empty list means that no message was sent.
    /// </summary>
    private readonly List<bool> _nicknamePanel = [];
    private readonly List<bool> _worldPanel = [];
    private readonly SceneManager _manager;
    private LoginContent? _content;

    /// <summary>
    /// The recorders are attached before the managers and the content exist, so no message from
    /// them is missed.
    /// </summary>
    public LoginContentTests()
    {
        _popups = Record<ShowPopup_OkMsg>();
        _nameRequests = Record<UpdateDisplayNameRequestMsg>();
        MessageBus.AddListener<VisibleNickNameUIMsg>(m => _nicknamePanel.Add(m.visible));
        MessageBus.AddListener<VisibleTinderwickWorldUIMsg>(m => _worldPanel.Add(m.visible));
        _manager = FlowTest.BuildSceneManager();
        _ = DataManager.Instance;
    }

    /// <summary>
    /// "ab" is below the minimum of 3 and the alphabet, at 26 letters, is above the maximum of 25.
    /// A single blank is too short as well but gets the blank message, so blanks are checked before
    /// length.
    /// </summary>
    [Theory]
    [InlineData("", "닉네임을 입력해 주세요.")]
    [InlineData("ab", "3글자 이상 25글자 이하")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "3글자 이상 25글자 이하")]
    [InlineData("ab cd", "빈문자를 사용할 수 없습니다.")]
    [InlineData(" ", "빈문자를 사용할 수 없습니다.")]
    public void InvalidNickname_ShowsItsPopupAndSendsNothing(string name, string text)
    {
        EnterAsNewPlayer();

        MessageBus.Send(new OnClickLoginBtnMsg(name));

        Assert.Equal(text, Assert.Single(_popups).titletext);
        Assert.Empty(_nameRequests);
    }

    /// <summary>
    /// Both limits are included: "abc" has 3 units and the run from a to y has 25. The Korean name
    /// counts as 4.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("abcdefghijklmnopqrstuvwxy")]
    [InlineData("닉네임짱")]
    public void NicknameOfThreeToTwentyFiveUnits_IsStored_GoesToTutorial(string name)
    {
        EnterAsNewPlayer();

        MessageBus.Send(new OnClickLoginBtnMsg(name));
        RunUntil(() => _manager.nowScene == SceneName.Tutorial);

        Assert.Empty(_popups);
        Assert.Equal(name, Assert.Single(_nameRequests).DisplayName);
        Assert.Equal(name, RealtimeNetwork.NickName);
        // The world panel is shown while the title data loads and hidden once it has arrived.
        Assert.Equal([true, false], _worldPanel);
    }

    [Fact]
    public void ReturningPlayer_NeverSeesNicknamePanel_GoesToLobby()
    {
        SignInAsReturningPlayer();

        LoadAndEnter();
        RunUntil(() => _manager.nowScene == SceneName.Lobby);

        // Only showing the panel is ruled out; a message that hides it would be acceptable.
        Assert.DoesNotContain(true, _nicknamePanel);
        Assert.False(_content!.NeedTutorial);
    }

    [Fact]
    public void FirstNameTakenThenAccepted_GoesToTutorial()
    {
        EnterAsNewPlayer();
        // The fault hits a single request, so the second name is accepted without the content
        // being entered again.
        World.Faults.FailNext(Operations.UpdateDisplayName, 1, ServiceErrorCodes.NameNotAvailable);

        MessageBus.Send(new OnClickLoginBtnMsg("Taken"));
        RunUntil(() => _popups.Count > 0);
        Assert.Equal("중복 또는 사용할 수 없는 닉네임 입니다", Assert.Single(_popups).titletext);
        Assert.Equal(SceneName.None, _manager.nowScene);

        MessageBus.Send(new OnClickLoginBtnMsg("Fresh"));
        RunUntil(() => _manager.nowScene == SceneName.Tutorial);

        Assert.Equal("Fresh", RealtimeNetwork.NickName);
    }

    [Fact]
    public void OtherNameError_ShowsErrorCodeAndKeepsPanel()
    {
        EnterAsNewPlayer();
        World.Faults.FailNext(Operations.UpdateDisplayName, 1, ServiceErrorCodes.EndpointRejected);

        MessageBus.Send(new OnClickLoginBtnMsg("Refused"));
        RunUntil(() => _popups.Count > 0);
        // Extra time after the popup lets a late second popup, a hidden panel or a scene change
        // come to light.
        RunFor(1);

        Assert.Equal("알수없는 애러 다시 시도해 주세요 ERROR_CODE : 1132", Assert.Single(_popups).titletext);
        Assert.Equal([true], _nicknamePanel);
        Assert.Equal(SceneName.None, _manager.nowScene);
    }

    [Theory]
    [InlineData(true, SceneName.Lobby)]
    [InlineData(false, SceneName.Tutorial)]
    public void EnteredBeforeSignIn_FailedSignInDecidesNothing_NextSuccessfulOneDecides(bool returning, SceneName next)
    {
        if (returning)
        {
            SignInAsReturningPlayer();
        }

        // A returning player is signed in at this point, and a new run drops that, so in both
        // cases the content is entered before any sign-in.
        StartNewRun();
        LoadAndEnter();
        World.Faults.FailNext(Operations.DeviceSignIn, 1, ServiceErrorCodes.EndpointRejected);
        Assert.False(SignIn().IsSuccess);
        RunFor(1);

        Assert.StartsWith("알수없는 애러 ERROR_TYPE : PF_PlayFabError ERROR_CODE : 1132", Assert.Single(_popups).titletext, StringComparison.Ordinal);
        // A failed sign-in neither shows nor hides the nickname panel, because it is not yet known
        // which kind of player this is.
        Assert.Empty(_nicknamePanel);
        Assert.False(_content!.NeedTutorial);
        Assert.Equal(SceneName.None, _manager.nowScene);

        Assert.True(SignIn().IsSuccess);
        // A new player has to send a name before moving on, while a returning one goes ahead with
        // no input.
        if (!returning)
        {
            Assert.Equal([true], _nicknamePanel);
            MessageBus.Send(new OnClickLoginBtnMsg("Newcomer"));
        }

        RunUntil(() => _manager.nowScene == next);
        Assert.Equal(!returning, _content.NeedTutorial);
    }

    // A backend that holds every try past its time limit: the backend client's four tries end in its own error
    // before the title data's deadline, so the popup carries the service's code.
    [Theory]
    [InlineData(false, "1132")]
    [InlineData(true, "1123")]
    public void TitleDataNotArriving_RetryPopupOverWorldPanel_RetryKeepsTutorial(bool timeout, string code)
    {
        EnterAsNewPlayer();
        if (timeout)
        {
            // All four tries are held back, each for 30 seconds beyond the title-data limit. With
            // those used up, the request made by the popup's retry is answered normally.
            World.Faults.DelayNext(Operations.GetCombinedInfo, 4, TimeSpan.FromSeconds(DataManager.TitleDataTimeoutSeconds + 30));
        }
        else
        {
            World.Faults.FailNext(Operations.GetCombinedInfo, 1, ServiceErrorCodes.EndpointRejected);
        }

        MessageBus.Send(new OnClickLoginBtnMsg("Patient"));
        RunUntil(() => _popups.Count > 0);
        RunFor(1);

        var popup = Assert.Single(_popups);
        Assert.Equal("알수없는 애러 다시 시도해 주세요 ERROR_CODE : " + code, popup.titletext);
        Assert.Equal([true], _worldPanel);
        Assert.Equal(SceneName.None, _manager.nowScene);

        // Runs the popup's own action, with no name sent again. Arriving at Tutorial shows that
        // the player is still treated as new after the failure.
        popup.okAction!();
        RunUntil(() => _manager.nowScene == SceneName.Tutorial);

        Assert.Equal([true, false], _worldPanel);
    }

    /// <summary>
    /// The first sign-in gives the account its name, and the second, after a client restart, finds
    /// it there. The client is left signed in.
    /// </summary>
    private static void SignInAsReturningPlayer()
    {
        Assert.True(SignIn().IsSuccess);
        Assert.True(Ask<UpdateDisplayNameResponseMsg>(new UpdateDisplayNameRequestMsg { DisplayName = "Returning" }).IsSuccess);
        StartNewRun();
        Assert.True(SignIn().IsSuccess);
    }

    // The client as a new start of the application finds it: not signed in, no nickname.
    private static void StartNewRun()
    {
        // Client state alone is cleared, and the service keeps its accounts, which is what makes a
        // returning player possible. Init comes after both resets so that it starts from a clean
        // client.
        BackendFacade.Reset();
        RealtimeNetwork.Reset();
        BackendFacade.Init();
    }

    /// <summary>
    /// Signs in with no name set and checks that the nickname panel was shown, so callers start
    /// from a _nicknamePanel of [true].
    /// </summary>
    private void EnterAsNewPlayer()
    {
        Assert.True(SignIn().IsSuccess);
        LoadAndEnter();
        Assert.True(_content!.NeedTutorial);
        Assert.Equal([true], _nicknamePanel);
    }

    private void LoadAndEnter()
    {
        _content = new SceneObject(nameof(LoginContent)).AddComponent<LoginContent>();
        _content.Load(null);
        // These frames let the load finish, since an enter message sent before the content listens
        // is lost. The later five give it time to react.
        RunFrames(3, FrameSeconds);
        IContent.RequestContentEnter<LoginContent>();
        RunFrames(5, FrameSeconds);
    }
}
