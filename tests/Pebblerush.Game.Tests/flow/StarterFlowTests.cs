using Com.Quillhaven.Pebblerush.Constants;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Content;
using Pebblerush.Content.Flow;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Backend;
using Pebblerush.Platform.Messaging;
using Pebblerush.Realtime;
using Pebblerush.Testing;
using Xunit;

namespace Pebblerush.Game.Tests.Flow;

/// <summary>The starter content as the content builder writes it, built once for a test class.</summary>
public sealed class BuiltStarterContent : IDisposable
{
    private readonly TempFolder _folder = new();

    public BuiltStarterContent()
    {
        var result = Program.Build(_folder.Path);
        Assert.Empty(result.Problems);
    }

    /// <summary>The data folder: packaged resources and scenes, and "StreamingAssets".</summary>
    public string Folder => _folder.Path;

    public void Dispose() => _folder.Dispose();
}

/// <summary>
/// The application as it starts: the packaged first scene of the built starter content, against the in-process
/// backend, on virtual time, from sign-in to the root the player lands on.
/// </summary>
public sealed class StarterFlowTests(BuiltStarterContent content) : StarterContentTest(content)
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReturningPlayer_GoesFromTheFirstSceneThroughLoginToTheLobby(bool developmentBuild)
    {
        ApplicationEnvironment.IsDevelopmentBuild = developmentBuild;
        NameThePlayer("Mora");
        var loadingPanel = new List<bool>();
        MessageBus.AddListener<VisibleLoadingUIMsg>(msg => loadingPanel.Add(msg.visible));
        var nicknamePanel = Record<VisibleNickNameUIMsg>();

        var manager = Start();
        RunUntil(() => Top(manager) == SceneName.Lobby);

        Assert.Equal([true, false], loadingPanel);
        Assert.DoesNotContain(nicknamePanel, static m => m.visible);
        Assert.Equal("Mora", RealtimeNetwork.NickName);
        Assert.Equal([SceneName.Lobby], manager.ShownScenes);
        Assert.NotNull(Scenes.GetByName("Lobby"));
        Assert.Equal("lobby_map", Scenes.ActiveScene.Name);

        // A release build seeded the packaged bundles on this first run; the lobby root was read from the copy.
        Assert.Equal(developmentBuild ? "0.0.0" : ContentSet.PackagedVersion, SettingsStore.GetString("BundleVersion", "0.0.0"));
        Assert.True(File.Exists(Path.Combine(PersistentPath, BundleArchive.FolderName, "scenes", "lobby")));
        Logs.AssertNoErrors();
    }

    [Fact]
    public void NewPlayer_StopsAtTheNicknamePanel_OnTheLoginRoot()
    {
        ApplicationEnvironment.IsDevelopmentBuild = true;
        var nicknamePanel = Record<VisibleNickNameUIMsg>();

        var manager = Start();
        RunUntil(() => nicknamePanel.Count > 0);
        RunFor(2);

        Assert.True(nicknamePanel[0].visible);
        Assert.True(UiDriver.IsShown("LoadingDialog/NickName"));
        Assert.Equal(SceneName.Login, manager.nowScene);
        Assert.Contains(SceneName.Login, manager.ShownScenes);
        Assert.Equal(
            [nameof(GlobalContent), nameof(PatchContent), nameof(LoadingContent), nameof(LoginContent)],
            Enumerable.Range(0, ContentsLoader.Instance.Transform.ChildCount).Select(static i => ContentsLoader.Instance.Transform.GetChild(i).SceneObject.Name));
        Assert.True(ContentsLoader.Instance.IsActiveContent<LoginContent>());
    }

    [Fact]
    public void NewPlayer_WhoEntersANickname_GoesToTheTutorialInTheLobbyMap()
    {
        ApplicationEnvironment.IsDevelopmentBuild = true;
        var nicknamePanel = Record<VisibleNickNameUIMsg>();
        var manager = Start();
        RunUntil(() => nicknamePanel.Count > 0);

        // As a player would: type into the overlay's nickname field and press its button.
        Assert.True(UiDriver.Type("NickNameInputField", "Pebble", submit: false));
        Assert.True(UiDriver.Press("NickNameOkBtn"));
        RunUntil(() => Top(manager) == SceneName.Tutorial);

        Assert.Equal("Pebble", RealtimeNetwork.NickName);
        Assert.Equal("lobby_map", Scenes.ActiveScene.Name);
    }

    private static SceneName? Top(SceneManager manager) => manager.ShownScenes.Cast<SceneName?>().FirstOrDefault();

    private static SceneManager Start()
    {
        Scenes.Load(EngineScenes.FirstScene, SceneLoadMode.Single);
        return SceneManager.Instance;
    }

    // Signs the device in once beforehand and names it, as an earlier run of the same install would have.
    private static void NameThePlayer(string name)
    {
        Assert.True(SignIn().IsSuccess);
        Assert.True(Ask<UpdateDisplayNameResponseMsg>(new UpdateDisplayNameRequestMsg { DisplayName = name }).IsSuccess);
        RealtimeNetwork.NickName = string.Empty;
    }
}
