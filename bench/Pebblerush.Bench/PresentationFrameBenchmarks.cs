/*
 * Measures an engine frame in which many presentation components run but no input arrives. Setup
 * fills a freshly reset engine with animators sharing one controller, a canvas of buttons, looping
 * audio, particle systems and a debug window, then runs ten frames. The nested Receiver and Window
 * supply the script side: one takes the animation events, the other draws through the GUI
 * callback.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pebblerush.Engine;

namespace Pebblerush.Bench;

/// <summary>
/// One idle frame of a screen's worth of presentation: 100 animators playing looping states with events, a canvas of
/// 50 buttons with texts, 20 looping audio sources with a listener, 20 playing particle systems and a debug window.
/// Nothing is pressed. Goal: 0 bytes per frame.
/// </summary>
[MemoryDiagnoser]
public class PresentationFrameBenchmarks
{
    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.Reset();
        var controller = new AnimatorController { Name = "Character" }.AddParameter("Run", AnimatorParameterKind.Trigger);
        var layer = new AnimatorLayer();
        // The event is bound by name, so Receiver must sit on the animator's object and keep a
        // method taking one string; nameof makes the compiler follow a rename.
        layer.AddState("Idle", 0.5f, loop: true).Events.Add(new AnimationEvent { Time = 0.25f, FunctionName = nameof(Receiver.OnAnimEvent), StringParameter = "L_Step_Down" });
        layer.AddState("Run", 0.4f, loop: true);
        // Nothing here sets the Run trigger, so the transition is there to be checked while the
        // animators stay in Idle.
        layer.Transitions.Add(new AnimatorTransition { To = "Run", Conditions = [new AnimatorCondition { Parameter = "Run" }] });
        controller.Layers.Add(layer);
        for (int i = 0; i < 100; i++)
        {
            var model = new SceneObject("Model");
            model.AddComponent<Receiver>();
            model.AddComponent<Animator>().Controller = controller;
        }

        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        var canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>().ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        for (int i = 0; i < 50; i++)
        {
            var buttonObject = new SceneObject("Button");
            buttonObject.Transform.SetParent(canvas.Transform, keepWorldPose: false);
            // Buttons are spaced 10 units apart, from 0 to 490.
            buttonObject.AddComponent<RectTransform>().AnchoredPosition = new Vector2(i * 10f, 0f);
            buttonObject.AddComponent<Image>();
            buttonObject.AddComponent<Button>().OnClick.AddListener(static () => { });
            buttonObject.AddComponent<Text>().Value = "OK";
        }

        new SceneObject("MyAudioListener").AddComponent<AudioListener>();
        var clip = new AudioClip { Name = "Lobby_Music", Length = 3f };
        for (int i = 0; i < 20; i++)
        {
            var source = new SceneObject("3DAudioSource").AddComponent<AudioSource>();
            source.Clip = clip;
            source.Loop = true;
            source.Play();
            new SceneObject("Effect").AddComponent<ParticleSystem>();
        }

        new SceneObject("PhotonPlayerStatsGui").AddComponent<Window>();

        // Warm-up: list growth, compiled event receivers and first-call costs belong outside the steady state.
        for (int i = 0; i < 10; i++)
        {
            EngineRuntime.Frame(Time.DefaultFixedDeltaTime);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => EngineRuntime.Reset();

    [Benchmark]
    public void OneFrame() => EngineRuntime.Frame(Time.DefaultFixedDeltaTime);

    private sealed class Receiver : Behaviour
    {
        public int Steps { get; private set; }

        /// <summary>
        /// Each "L_Step_Down" event adds 11, the length of its text.
        /// </summary>
        public void OnAnimEvent(string text) => Steps += text.Length;
    }

    private sealed class Window : Behaviour
    {
        private Rect _rect = new(0f, 300f, 320f, 200f);
        /// <summary>
        /// The delegate is created once per window and captures nothing, so passing it on each GUI
        /// call allocates no new one.
        /// </summary>
        private readonly Action<int> _draw = static _ =>
        {
            DebugGui.Label("[Id] Name | CurLag");
            DebugGui.Button("Reset");
            DebugGui.DragWindow();
        };

        /// <summary>
        /// The returned rectangle is stored and passed back in on the next call, which is how a
        /// dragged window would keep its new position.
        /// </summary>
        protected override void OnGui() => _rect = DebugGui.Window(300, _rect, _draw, "PlayerStats");
    }
}
