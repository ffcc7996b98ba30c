namespace Pebblerush.Engine;

/// <summary>A sound asset: its name and length. No samples are kept; the mixer only needs how long it plays.</summary>
public sealed class AudioClip : EngineObject
{
    /// <summary>An empty clip.</summary>
    public AudioClip()
    {
    }

    /// <summary>A copy of <paramref name="source"/>, owned by whoever made it.</summary>
    public AudioClip(AudioClip source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        Length = source.Length;
    }

    /// <summary>The asset's name.</summary>
    public override string Name { get; set; } = "";

    /// <summary>Length in seconds.</summary>
    public float Length { get; set; }
}
