namespace Com.Quillhaven.Pebblerush;

/// <summary>A bot's input: answers from its brain.</summary>
public class InputSourceAI : InputSource
{
    [NonSerialized]
    public AIController? player;
}
