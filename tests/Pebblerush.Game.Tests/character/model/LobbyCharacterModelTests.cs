/*
 * Checks LobbyCharacterModel, which holds one displayed character and a shadow object that goes
 * with it. InstantiateCharacter replaces what is shown, either by a whole skin number or by
 * equipment, and ChangeSkinPart then works on the model currently shown.
 */
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Contents;
using Pebblerush.Engine;
using Pebblerush.Testing;
using Tinderwick.Backend.ClientModels;

namespace Pebblerush.Game.Tests.Character.Model;

[Collection(EngineCollection.Name)]
public sealed class LobbyCharacterModelTests : CharacterTest
{
    /// <summary>
    /// The shadow starts inactive, so finding it active later shows that the model turned it on.
    /// </summary>
    private static LobbyCharacterModel Stage(out SceneObject shadow)
    {
        shadow = new SceneObject("Shadow");
        shadow.SetActive(false);
        var model = new SceneObject("Place").AddComponent<LobbyCharacterModel>();
        model.Shadow_GO = shadow;
        return model;
    }

    private static string[] PartNames(SceneObject shown, SkinKindEnum kind) =>
        shown.GetComponentInChildren<CharacterBipedInfo>(includeInactive: true)!.GetCharacterParts(kind)!.Select(part => part.Name).ToArray();

    [Fact]
    public void WholeSkin_IsShownWithItsShadow_AndAMissingOneShowsNothing()
    {
        var model = Stage(out var shadow);

        model.InstantiateCharacter(CharacterType.Wingstar, 1);
        Assert.Equal("Skin_1", model.CharGameObj!.Name);
        Assert.True(shadow.ActiveSelf);

        // A number without a skin still clears the previous character, so the old one does not
        // linger and the shadow goes with it.
        model.InstantiateCharacter(CharacterType.Wingstar, 99);
        Assert.Null(model.CharGameObj);
        Assert.False(shadow.ActiveSelf);
    }

    [Fact]
    public void ChangeSkinPart_SwapsThatPartOfTheShownModel_AndDoesNothingWithoutOne()
    {
        var model = Stage(out _);
        // Nothing is shown yet, so the change is dropped and is not remembered for a later model.
        model.ChangeSkinPart(CharacterType.Doctor, SkinKindEnum.Body, 1);
        Assert.Null(model.CharGameObj);

        model.InstantiateCharacter(CharacterType.Doctor, new CharacterEquipInfo { CharType = CharacterType.Doctor });
        model.ChangeSkinPart(CharacterType.Doctor, SkinKindEnum.Body, 1);
        RunFrames(1, 0.02);

        // A list of exactly one name shows that the former body was removed and not just covered.
        Assert.Equal(["DoctorBody_1"], PartNames(model.CharGameObj!, SkinKindEnum.Body));
    }
}
