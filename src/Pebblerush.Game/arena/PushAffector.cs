using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>A knock-back hit box.</summary>
public class PushAffector : Behaviour
{
    public bool IsWorking { get; private set; }

    public void SetIsWorking(bool isWorking) => IsWorking = isWorking;
}
