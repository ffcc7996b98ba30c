namespace Com.Quillhaven.Pebblerush.Scene;

/// <summary>The empty root.</summary>
public sealed class NoneScene : IScene
{
}
