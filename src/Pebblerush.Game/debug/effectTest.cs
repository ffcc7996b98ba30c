using Pebblerush.Engine;

/// <summary>A key-driven effect preview: an arrow key fires an animator trigger and shows one effect for 2 s. Nothing creates it.</summary>
public class effectTest : Behaviour
{
    public const float ShowSeconds = 2f;

    public Animator? test;
    public SceneObject? effect1;
    public SceneObject? effect2;
    public SceneObject? effect3;

    /// <summary>Hides the three effects.</summary>
    public void Stops()
    {
        effect1?.SetActive(false);
        effect2?.SetActive(false);
        effect3?.SetActive(false);
    }

    protected override void OnCreate() => Stops();

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.LeftArrow))
        {
            Play("test1", effect1);
        }
        else if (Input.GetKeyDown(Key.UpArrow))
        {
            Play("test2", effect2);
        }
        else if (Input.GetKeyDown(Key.RightArrow))
        {
            Play("test3", effect3);
        }
    }

    private void Play(string trigger, SceneObject? effect)
    {
        test?.SetTrigger(trigger);
        effect?.SetActive(true);
        InvokeLater(nameof(Stops), ShowSeconds);
    }
}
