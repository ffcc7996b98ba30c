namespace Pebblerush.Engine;

/// <summary>A text file shipped as an asset.</summary>
public sealed class TextAsset(string name, string text)
{
    /// <summary>The asset's name.</summary>
    public string Name { get; set; } = name;

    /// <summary>The whole text.</summary>
    public string Text { get; } = text;

    public override string ToString() => Text;
}
