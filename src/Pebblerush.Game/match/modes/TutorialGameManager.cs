using Com.Quillhaven.Pebblerush.Constants;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The guided tutorial in the offline one-player room: the local player and three robots at the map's tutorial
/// spots; it never plays on time and always returns to the lobby.
/// </summary>
public class TutorialGameManager : GameManagerBase
{
    protected override void OnUpdate()
    {
    }

    public override void PrepareCharacterCores()
    {
        var map = Map;
        if (LocalPlayerInfo is { } local)
        {
            Place(local, map?.TutorialLocalPuppetSpawnTr);
        }

        for (var k = 0; k < 3; k++)
        {
            if (PlayerInfo_Dic.TryGetValue(10 + k, out var robot))
            {
                var spots = map?.TutorialRobotPuppetSpawnTrList;
                Place(robot, spots is not null && k < spots.Count ? spots[k] : null);
            }
        }
    }

    private void Place(PlayerInfo puppet, Transform? spot) =>
        CreateCharacter(puppet, spot?.Position ?? System.Numerics.Vector3.Zero, spot?.Rotation ?? System.Numerics.Quaternion.Identity);

    public override void OnRoomLeft() => SceneManager.Instance.Load(SceneName.Lobby, true);
}
