namespace Com.Quillhaven.Pebblerush.Constants;

/// <summary>The scene roots; a member's name is also its root's bundle ("Scenes/" + name) and asset name.</summary>
public enum SceneName
{
    None = 0,
    Main = 1,
    Login = 2,
    Lobby = 3,
    InGame = 4,
    Result = 5,
    Tutorial = 6,
}
