using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush.Contents;

/// <summary>
/// The first-run tutorial scene's screen: builds the lobby tutorial stage, shows the overlay while entered, and
/// starts the offline training match when the lobby part ends.
/// </summary>
public sealed class TutorialContent : IContent
{
    public const string ResourceBundle = "ContentResources/" + nameof(TutorialContent);
    public const string StageName = "Tutorial_Lobby";

    public Tutorial_Lobby? tutorialLobby;

    public TutorialContent()
    {
        _contentLoadComplete = true;
        _uiLoadComplete = true;
    }

    public void EndTutorialStep(EndTutorialStepMsg msg) => LobbyManager.Instance.LaunchEnterTutorialRoom();

    protected override void OnLoadComplete()
    {
        MessageBus.AddListener<EndTutorialStepMsg>(EndTutorialStep);
        AssetBundleLoader.Instance.Load<Template>(ResourceBundle, StageName, asset =>
        {
            tutorialLobby = (asset as Template)?.Instantiate(Transform)?.GetComponent<Tutorial_Lobby>();
            tutorialLobby?.Init();
        });
    }

    protected override void OnUnload() => MessageBus.RemoveListener<EndTutorialStepMsg>(EndTutorialStep);

    protected override void OnEnter() => IDialog.RequestDialogEnter<TutorialDialog>(false);

    protected override void OnExit() => IDialog.RequestDialogExit<TutorialDialog>(false);
}
