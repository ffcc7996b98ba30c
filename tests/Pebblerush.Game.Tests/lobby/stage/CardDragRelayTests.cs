/*
 * Follows a finger drag from the screen to the character on the player card, with the global
 * content loaded. The constructor loads and enters that content, then finds the relay and the
 * card, so every test starts with the card's record already attached. Touch plays one finger frame
 * by frame, and the result is read from the card's rotation component.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Flow;

namespace Pebblerush.Game.Tests.Lobby.Stage;

/// <summary>The global content's drag relay and the player card, as their templates build them.</summary>
public sealed class CardDragRelayTests : BundleFlowTest
{
    private readonly LeanMultiSet _relay;
    private readonly GlobalPlayerInfoCardDialog _card;

    public CardDragRelayTests()
    {
        LoadContent<GlobalContent>();
        IContent.RequestContentEnter<GlobalContent>();
        _relay = Scenes.FindFirstOfType<LeanMultiSet>()!;
        _card = UIManager.Instance.Get(nameof(GlobalPlayerInfoCardDialog))!.GetComponent<GlobalPlayerInfoCardDialog>()!;
    }

    [Fact]
    public void AtStartUp_TheRelayHearsTheCardsAttach()
    {
        // The relay must hold the very record the card keeps, since the card can later be detached
        // only by that record.
        var record = Assert.Single(_relay.Listeners);
        Assert.Same(_card.m_listenerStruct, record);
        Assert.Same(_card.m_characterSelectable, record.m_LeanSelectable);
    }

    [Fact]
    public void DragOverTheCharacterArea_TurnsTheCharacter_ATapDoesNot()
    {
        // The card has opened; with its reply come, the spinner and the start-up's cover are gone.
        _card.EnterDialog(false);
        GlobalContent.VisibleBufferingUI(false);
        // The fade dialog would otherwise lie over the character area and take the touch, so it
        // has to go before any finger is put down.
        IDialog.RequestDialogExit<GlobalFadeDialog>(false);
        var start = UiDriver.ScreenCenter("CharacterArea");
        var rotate = _card.m_myCharRotate2D!;

        // A move of 20 stays below the drag limit: nothing is queued in remainingDelta, and the
        // rotation is untouched.
        Touch(start, new Vector2(20f, 0f));
        Assert.Equal(Quaternion.Identity, rotate.remainingDelta);
        Assert.Equal(Quaternion.Identity, rotate.Transform.LocalRotation);

        Touch(start, new Vector2(40f, 0f), new Vector2(80f, 0f));
        // Rotation is spread over frames, so the model needs time to turn after the finger has
        // lifted.
        RunFrames(30, 0.02);
        Assert.NotEqual(Quaternion.Identity, rotate.Transform.LocalRotation);
    }

    [Fact]
    public void UnloadingTheGlobalContent_RemovesTheCardsRecord()
    {
        ContentsLoader.Instance.ForceUnload(nameof(GlobalContent));
        RunFrames(2, 0.02);

        // The relay may be destroyed together with the content, so a dead relay is as good a
        // result as an empty list.
        Assert.True(!_relay.IsAlive() || _relay.Listeners.Count == 0);
    }

    // A finger goes down at start, moves through the offsets one frame each and lifts.
    private static void Touch(Vector2 start, params Vector2[] offsets)
    {
        Input.BeginTouch(0, start);
        RunFrames(1, 0.02);
        foreach (var offset in offsets)
        {
            // Offsets are measured from the start, not from the last position: 40 then 80 gives
            // two steps of 40.
            Input.MoveTouch(0, start + offset);
            RunFrames(1, 0.02);
        }

        Input.EndTouch(0);
        RunFrames(1, 0.02);
    }
}
