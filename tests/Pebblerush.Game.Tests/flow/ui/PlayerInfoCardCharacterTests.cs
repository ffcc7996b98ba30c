/*
 * Checks the 3D character that GlobalPlayerInfoCardDialog builds when a player's profile reply
 * arrives. The constructor builds the UI manager, places a stand and a camera, loads the card and
 * opens it with a show message. Each test then sends a reply naming the last used character, and
 * inspects the model, its layer, its facing and its animator triggers. Drags and taps go straight
 * to the touch component.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Character;
using Pebblerush.Platform.Messaging;
using Pebblerush.Testing;
using Tinderwick.Backend.ClientModels;

namespace Pebblerush.Game.Tests.Flow;

/// <summary>The card's 3D character, built from the character tables and models of the starter content.</summary>
[Collection(EngineCollection.Name)]
public sealed class PlayerInfoCardCharacterTests : CharacterTest
{
    private readonly GlobalPlayerInfoCardDialog _card;

    public PlayerInfoCardCharacterTests()
    {
        // Must come first: the container passed on the next line is read from the manager's
        // instance.
        FlowTest.BuildUIManager();
        _card = FlowTest.BuildDialog<GlobalPlayerInfoCardDialog>(UIManagerGlobal(), d =>
        {
            var stand = new SceneObject("CharacterParent");
            stand.Transform.Position = new Vector3(0f, -1f, 4f);
            d.m_characterParentTrans = stand.Transform;
            d.m_myCharRotate2D = stand.AddComponent<ManualRotate2DSmooth>();
            d.m_characterCamera = new SceneObject("CardCamera").AddComponent<Camera>();
            // The camera is level with the stand and offset by (3, 0, -4), a distance of 5, so the
            // expected facing is (0.6, 0, -0.8).
            d.m_characterCamera.Transform.Position = new Vector3(3f, -1f, 0f);
            d.m_characterSelectable = d.dialogView!.AddComponent<Pebblerush.Platform.Touch.TouchSelectable>();
            d.m_characterTouchActionAndRotate = d.dialogView.AddComponent<CharacterTouchActionAndRotate>();
        });
        _card.Load();
        MessageBus.Send(new ShowPlayerInfoCardMsg("user-7"));
    }

    private static SceneObject UIManagerGlobal() => UIManager.Instance.screenCanvasGlobalContent!;

    /// <summary>
    /// The character comes from LastCharEquipInfo alone; the other values just make the reply
    /// complete enough for the card to accept.
    /// </summary>
    private static GetPlayerCombinedInfoResponseMsg Reply(CharacterEquipInfo? last) => new()
    {
        LeaderboardTitleData = new LeaderboardTitleData(),
        UserProfileData = new UserProfileData { DisplayName = "Mora" },
        RankStat = new RankStat { BattleCount = 3, WinCount = 1, LastCharEquipInfo = last },
    };

    [Fact]
    public void Reply_BuildsTheLastCharacterTurnedTowardTheCameraOnTheCardsLayer()
    {
        MessageBus.Send(Reply(new CharacterEquipInfo { CharType = CharacterType.Shadow, HeadSkinNum = 1, BodySkinNum = 0, WeaponNum = 1 }));

        var character = _card.m_character!;
        var info = character.GetComponentInChildren<CharacterBipedInfo>()!;
        // Head number 1 of the Shadow type has to resolve to exactly one part with this name.
        Assert.Equal("ShadowHead_1", info.GetCharacterParts(Com.Quillhaven.Pebblerush.Contents.SkinKindEnum.Head)!.Single().Name);
        Assert.Equal(new Vector3(122f), character.Transform.LocalScale);
        // Inactive children are included, because a part left on another layer would be missed by
        // the card camera once it is switched on. That camera's mask is 4096, which is bit 12.
        Assert.All(character.GetComponentsInChildren<Transform>(includeInactive: true), tr => Assert.Equal(12, tr.SceneObject.Layer));
        Assert.Equal(new Vector3(0f, -1f, 4f), character.Transform.Position);
        var toCamera = Vector3.Normalize(new Vector3(3f, 0f, -4f));
        Assert.True(Vector3.Distance(toCamera, character.Transform.Forward) < 0.01f);
        Assert.True(character.GetComponentInChildren<Animator>()!.IsTriggerSet("Idle"));
    }

    [Fact]
    public void DragTurnsAndTapCheers()
    {
        MessageBus.Send(Reply(new CharacterEquipInfo { CharType = CharacterType.Indian }));
        var animator = _card.m_character!.GetComponentInChildren<Animator>()!;
        var stand = _card.m_characterParentTrans!;
        var before = stand.Rotation;

        _card.m_characterTouchActionAndRotate!.Drag(new Vector2(80f, 0f));
        _card.m_characterTouchActionAndRotate.Drag(new Vector2(80f, 0f));
        // Releasing after a drag ends the drag and must not count as a tap, so no cheer is
        // triggered.
        _card.m_characterTouchActionAndRotate.OnDeselect();
        // The turn is smoothed over time, so 1.5 s of frames pass before the angle is compared.
        RunFrames(30, 0.05);
        Assert.True(Rotations.Angle(before, stand.Rotation) > 1f);
        Assert.False(animator.IsTriggerSet("Win"));

        // With no drag since the last release, this one is a tap: it sets Win and clears Idle.
        _card.m_characterTouchActionAndRotate.OnDeselect();
        Assert.True(animator.IsTriggerSet("Win"));
        Assert.False(animator.IsTriggerSet("Idle"));
    }

    /// <summary>
    /// None and End yield no character at all. Ruv with head -3 is still built, but without a head
    /// there are no face controls.
    /// </summary>
    [Theory]
    [InlineData(CharacterType.None, 0)]
    [InlineData(CharacterType.End, 0)]
    [InlineData(CharacterType.Ruv, -3)]
    public void UnknownCharacterOrPart_LeavesTheCardWithoutItOrWithoutThatPart(CharacterType type, int head)
    {
        MessageBus.Send(Reply(new CharacterEquipInfo { CharType = type, HeadSkinNum = head }));

        if (type == CharacterType.Ruv)
        {
            Assert.Empty(_card.m_character!.GetComponentInChildren<CharacterBipedInfo>()!.FaceControl);
        }
        else
        {
            Assert.Null(_card.m_character);
        }
    }
}
