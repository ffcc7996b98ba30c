namespace Pebblerush.Engine.Tests.Animation;

/// <summary>Receives animation events the way the game's listeners do and records them with the game time.</summary>
internal sealed class EventRecorder : Behaviour
{
    public List<string> Received { get; } = [];

    public Action<string>? OnStep { get; set; }

    public void OnAnimEvent(string text) => Received.Add($"OnAnimEvent:{text}@{Time.GameTime:0.00}");

    private void OnFaceChange(string text) => Received.Add($"OnFaceChange:{text}");

    public void Step(string text)
    {
        Received.Add($"Step:{text}");
        OnStep?.Invoke(text);
    }

    public void JumpEnd() => Received.Add("JumpEnd");
}
