namespace Tinderwick.Backend.ClientModels;

/// <summary>What a catalogue item or a reward grants.</summary>
public class Goods
{
}

/// <summary>The goods a bundle grants.</summary>
public class GoodsBundle
{
}
