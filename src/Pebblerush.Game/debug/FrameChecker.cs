using System.Collections;
using System.Globalization;
using Pebblerush.Engine;

/// <summary>
/// The developer panel's frame-time display: a smoothed frame time in milliseconds, its rate and the worst rate
/// of the last stretch, drawn as one cyan label across the top of the screen. The worst rate starts over every 15 s.
/// </summary>
public class FrameChecker : Behaviour
{
    public const float WorstResetSeconds = 15f;
    private const float StartWorstRate = 100f;
    private const float Smoothing = 0.1f;

    private GuiStyle _style = new();
    private Rect _labelRect;
    private float _deltaTime;
    private float _worstRate = StartWorstRate;

    /// <summary>The label as the latest pass drew it.</summary>
    public string? LastLabel { get; private set; }

    /// <summary>The frame time and rates as the label shows them, "F1" each.</summary>
    public static string Label(float milliseconds, float rate, float worst) => string.Format(
        CultureInfo.InvariantCulture,
        "{0}ms ({1}) //worst : {2}",
        milliseconds.ToString("F1", CultureInfo.InvariantCulture),
        rate.ToString("F1", CultureInfo.InvariantCulture),
        worst.ToString("F1", CultureInfo.InvariantCulture));

    protected override void OnCreate()
    {
        var fontSize = Screen.Height * 4 / 100;
        _style = new GuiStyle { Alignment = TextAlignment.UpperLeft, FontSize = fontSize, TextColor = Color.Cyan };
        _labelRect = new Rect(0f, 0f, Screen.Width, fontSize);
        StartRoutine(ResetWorstRate());
    }

    protected override void OnUpdate() => _deltaTime += (Time.DeltaTime - _deltaTime) * Smoothing;

    protected override void OnGui()
    {
        var milliseconds = _deltaTime * 1000f;
        var rate = 1f / _deltaTime;
        if (rate < _worstRate)
        {
            _worstRate = rate;
        }

        LastLabel = Label(milliseconds, rate, _worstRate);
        DebugGui.Label(_labelRect, LastLabel, _style);
    }

    private IEnumerator ResetWorstRate()
    {
        while (true)
        {
            yield return new WaitSeconds(WorstResetSeconds);
            _worstRate = StartWorstRate;
        }
    }
}
