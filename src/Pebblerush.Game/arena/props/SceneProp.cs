using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>A prop of the map (the football is one).</summary>
public class SceneProp : NetworkBehaviour
{
}
