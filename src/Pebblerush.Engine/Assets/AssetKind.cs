namespace Pebblerush.Engine;

/// <summary>How an asset entry is stored, written in the manifest and in the entry itself.</summary>
public enum AssetKind
{
    /// <summary>A data object (a table, a sprite, an audio clip, an animator controller...): its type and fields.</summary>
    Data,

    /// <summary>A tree of scene objects, instantiated on demand.</summary>
    Template,

    /// <summary>A text file.</summary>
    Text,

    /// <summary>An engine scene: its root trees. Scenes are loaded by name, not taken as assets.</summary>
    Scene,
}
