using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The team-colour ring under a character.</summary>
public class CircularMarkEffect : Behaviour
{
    public Color Red_Color = new(1f, 0.2f, 0.2f, 1f);
    public Color Blue_Color = new(0.2f, 0.4f, 1f, 1f);

    public bool IsWorking { get; private set; }

    public Color CurrentColor { get; private set; } = Color.White;

    public void SetWork(bool isWork) => IsWorking = isWork;

    public void SetRedColor() => CurrentColor = Red_Color;

    public void SetBlueColor() => CurrentColor = Blue_Color;
}
