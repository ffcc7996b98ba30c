using Pebblerush.Engine;

namespace Pebblerush.Content.Arena;

/// <summary>
/// The game's physics layers and which pairs pass through each other. Hit boxes sit on "Default", which touches
/// every layer, so the matrix only decides what bodies bump into and which triggers wake up.
/// </summary>
public static class LayerContent
{
    public const int Default = 0;
    public const int UI = 5;
    public const int Floor = 8;
    public const int StaticCollisionObject = 9;
    public const int DynamicObject = 10;
    public const int CharacterObject = 11;

    /// <summary>Engine layer 12 stays unnamed: the player card draws its 3D character there alone.</summary>
    public const int PlayerCard = 12;
    public const int GrassObject = 13;
    public const int Dice = 14;
    public const int ItemBox = 15;
    public const int GhostCharacter = 16;
    public const int AnotherCharacter = 17;
    public const int FakeObject = 18;
    public const int Coin = 19;
    public const int WindObject = 20;

    private static readonly (int Layer, string Name)[] s_names =
    [
        (1, "TransparentFX"), (2, "Ignore Raycast"), (4, "Water"), (UI, "UI"),
        (Floor, "Floor"), (StaticCollisionObject, "StaticCollisionObject"), (DynamicObject, "DynamicObject"),
        (CharacterObject, "CharacterObject"), (WindObject, "WindObject"), (GrassObject, "GrassObject"), (Dice, "Dice"),
        (ItemBox, "ItemBox"), (GhostCharacter, "GhostCharacter"), (AnotherCharacter, "AnotherCharacter"),
        (FakeObject, "FakeObject"), (Coin, "Coin"),
    ];

    // Wind only gusts through grass; grass only feels wind and characters. A character passing through others
    // ("AnotherCharacter") or digging ("GhostCharacter") keeps the floor and walls; loose model copies and coins
    // do not pile up on each other or on props.
    private static readonly (string A, string[] B)[] s_ignored =
    [
        ("WindObject", ["Default", "Floor", "StaticCollisionObject", "DynamicObject", "CharacterObject", "WindObject", "Dice", "ItemBox", "GhostCharacter", "AnotherCharacter", "FakeObject", "Coin"]),
        ("GrassObject", ["Floor", "StaticCollisionObject", "DynamicObject", "GrassObject", "Dice", "ItemBox", "GhostCharacter", "FakeObject", "Coin"]),
        ("AnotherCharacter", ["CharacterObject", "AnotherCharacter", "GhostCharacter"]),
        ("GhostCharacter", ["CharacterObject", "GhostCharacter", "DynamicObject", "Dice", "ItemBox", "Coin", "FakeObject"]),
        ("FakeObject", ["CharacterObject", "DynamicObject", "Dice", "ItemBox", "FakeObject", "Coin"]),
        ("Coin", ["Coin", "DynamicObject", "Dice"]),
    ];

    public static void Define(ContentSet content)
    {
        ArgumentNullException.ThrowIfNull(content);
        content.Resources.Add(LayerSettings.ResourcePath, Settings());
    }

    /// <summary>The layer settings the content packages.</summary>
    public static LayerSettings Settings()
    {
        var names = new List<string>(new string[Layers.Count]);
        for (var i = 0; i < names.Count; i++)
        {
            names[i] = string.Empty;
        }

        names[0] = "Default";
        foreach (var (layer, name) in s_names)
        {
            names[layer] = name;
        }

        var pairs = new List<LayerPair>();
        foreach (var (a, others) in s_ignored)
        {
            foreach (var b in others)
            {
                pairs.Add(new LayerPair { A = a, B = b });
            }
        }

        return new LayerSettings { Names = names, IgnoredPairs = pairs };
    }
}
