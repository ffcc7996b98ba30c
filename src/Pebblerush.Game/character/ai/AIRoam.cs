namespace Com.Quillhaven.Pebblerush;

/// <summary>Roaming steers nothing of its own: the brain walks a roaming bot to static targets.</summary>
public class AIRoam : AIActionBase
{
}
