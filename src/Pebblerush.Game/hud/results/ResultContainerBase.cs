namespace Com.Quillhaven.Pebblerush;

/// <summary>The result records of one match, handed to the result dialog of its mode.</summary>
public abstract class ResultContainerBase
{
}
