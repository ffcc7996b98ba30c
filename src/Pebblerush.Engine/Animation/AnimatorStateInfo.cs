namespace Pebblerush.Engine;

/// <summary>What a layer of an animator plays at the moment it was read.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(string name, string layerName, int shortNameHash, int fullPathHash, float normalizedTime, float length, bool loop, float speed)
    {
        Name = name;
        LayerName = layerName;
        ShortNameHash = shortNameHash;
        FullPathHash = fullPathHash;
        NormalizedTime = normalizedTime;
        Length = length;
        Loop = loop;
        Speed = speed;
    }

    /// <summary>The state's name within its layer; empty when the layer has no state.</summary>
    public string Name { get; }

    /// <summary>The name of the state's layer.</summary>
    public string LayerName { get; }

    /// <summary>Hash of <see cref="Name"/>.</summary>
    public int ShortNameHash { get; }

    /// <summary>Hash of "layer.state".</summary>
    public int FullPathHash { get; }

    /// <summary>Time played over the state's length: the integer part counts finished loops; a state that does not loop keeps counting past 1.</summary>
    public float NormalizedTime { get; }

    /// <summary>The state's length in seconds.</summary>
    public float Length { get; }

    /// <summary>True when the state loops.</summary>
    public bool Loop { get; }

    /// <summary>The state's own speed.</summary>
    public float Speed { get; }

    /// <summary>True when <paramref name="name"/> is the state's name or its "layer.state" name.</summary>
    public bool IsName(string name)
    {
        int hash = AnimationHash.Of(name);
        return hash == ShortNameHash || hash == FullPathHash;
    }
}
