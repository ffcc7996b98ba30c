using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>Receives a model's animation events and ignores them, for models that act for nobody.</summary>
public class FakeAnimatorListener : Behaviour
{
    public void OnAnimEvent(string str)
    {
    }

    public void OnAnimPlaySound(string str)
    {
    }
}
