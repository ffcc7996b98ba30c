/*
 * Tests the script step that answers the nickname panel: it types a name, presses OK, dismisses a
 * refusal and tries another name. FakeNicknamePanel plays the game's side inside the sandbox and
 * refuses the names Build passes to it. NicknameAnswer adds its step to a client's script and
 * records attempts, refusals and the accepted name, which the tests compare with the names the
 * panel reports through its probe. Build has to come before the driver runs, except where the
 * panel is meant to be missing.
 */
using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Host.Driving;
using Pebblerush.Host.Sandbox;
using Pebblerush.Testing;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Host.Tests.Driving;

public sealed class NicknameAnswerTests : OneClientTest
{
    public NicknameAnswerTests()
        : base(typeof(FakeNicknamePanel))
    {
    }

    [Fact]
    public void FreeName_IsTypedAndTaken()
    {
        // An empty list means no name is taken, so the first try succeeds.
        Build(taken: "");
        var answer = new NicknameAnswer("Pebble", new Random(1));
        var script = answer.AddTo(Driver.Script(Client));

        Assert.True(Driver.RunUntil(() => script.IsDone || script.Failure is not null, 5), script.CurrentStep);

        Assert.Null(script.Failure);
        Assert.Equal("Pebble", answer.Accepted);
        Assert.Equal(1, answer.Attempts);
        Assert.Equal(["Pebble"], Client.Probe<PanelFacts>(FakeNicknamePanel.ProbeName).Accepted);
    }

    [Fact]
    public void RefusedNames_AreDismissedAndTheNextDrawIsTried()
    {
        var names = new Random(3);
        // A second generator with the same seed foretells the first name the answer will draw,
        // without using up a draw of the generator handed to it.
        var firstDraw = Nicknames.Draw(new Random(3));
        // The preferred name and the first draw are both refused, so the third try is the first
        // that can succeed: 3 attempts and 2 refusals.
        Build(taken: "Pebble," + firstDraw);
        var answer = new NicknameAnswer("Pebble", names);
        var script = answer.AddTo(Driver.Script(Client));

        Assert.True(Driver.RunUntil(() => script.IsDone || script.Failure is not null, 10), script.CurrentStep);

        Assert.Null(script.Failure);
        Assert.Equal(3, answer.Attempts);
        Assert.Equal([FakeNicknamePanel.TakenText, FakeNicknamePanel.TakenText], answer.Refusals);
        Assert.NotEqual(firstDraw, answer.Accepted);
        // A field not cleared before the retry would have sent the names run together.
        Assert.Equal(answer.Accepted, Assert.Single(Client.Probe<PanelFacts>(FakeNicknamePanel.ProbeName).Accepted));
    }

    [Fact]
    public void PanelThatNeverShows_EndsTheStepOnceTheClientIsPast()
    {
        var past = false;
        // The lambda captures the variable itself, so setting past to true later reaches the
        // waiting step. No panel is built here, and a null Typed at the end shows that no name was
        // entered.
        var answer = new NicknameAnswer(null, new Random(1), _ => past);
        var script = answer.AddTo(Driver.Script(Client));

        Driver.Run(0.5);
        Assert.False(script.IsDone);
        past = true;
        Driver.Run(0.1);

        Assert.True(script.IsDone);
        Assert.Null(answer.Typed);
    }

    [Fact]
    public void EveryNameRefused_FailsTheScriptAfterTheLastAttempt()
    {
        Build(taken: "*");
        var answer = new NicknameAnswer(null, new Random(5));
        var script = answer.AddTo(Driver.Script(Client));

        // The result is not checked here: if the limit of 30 s passed first, Failure would be null
        // and the text check below would fail.
        Driver.RunUntil(() => script.Failure is not null, 30);

        Assert.Equal(NicknameAnswer.MaxAttempts, answer.Attempts);
        Assert.Contains("nicknames refused", script.Failure, StringComparison.Ordinal);
    }

    private void Build(string taken) => Client.Start<FakeNicknamePanel>(taken);
}

/// <summary>The names <see cref="FakeNicknamePanel"/> accepted, in order.</summary>
/// <param name="Accepted">Each name the panel took; a field not cleared between tries would show the names run together.</param>
public sealed record PanelFacts(string[] Accepted);

/// <summary>
/// Runs inside the sandbox: a stand-in for the overlay's nickname panel and the game's message popup. OK with a
/// taken name shows the popup ("*" takes every name), which animates in like the game's and ignores an early OK;
/// any other name hides the panel.
/// </summary>
public sealed class FakeNicknamePanel : SandboxScript
{
    public const string TakenText = "taken";
    public const string ProbeName = "panel";

    private readonly List<string> _accepted = [];

    protected override void Start(IReadOnlyList<string> arguments)
    {
        // Dropping empty entries matters for an empty argument, which would otherwise split into
        // one empty name and make that name count as taken.
        var taken = arguments[0].Split(',', StringSplitOptions.RemoveEmptyEntries);
        // The list is copied into a new array on each call, so a record already handed out does
        // not change when another name is accepted.
        Probe(ProbeName, () => new PanelFacts([.. _accepted]));
        var canvas = UiTree.Canvas();
        var panel = UiTree.Element(NicknameAnswer.PanelName, canvas, new Vector2(800f, 600f));
        var field = UiTree.Image(NicknameAnswer.FieldName, panel, new Vector2(400f, 60f), new Vector2(0f, 100f)).SceneObject.AddComponent<InputField>();
        var popupRoot = UiTree.Element(Com.Quillhaven.Pebblerush.UI.GlobalPopupDialog.OkCancelTemplateName, canvas, new Vector2(1920f, 1080f));
        // The popup component must exist before the OK button below, whose handler is its Ok
        // method.
        var popup = popupRoot.SceneObject.AddComponent<FakePopup>();
        var body = UiTree.Image("Contents", popupRoot, new Vector2(700f, 400f));
        UiTree.Text("Title", body, TakenText);
        UiTree.Button("OkBtn", body, new Vector2(200f, 80f), new Vector2(0f, -130f), popup.Ok);
        // Hidden until a name is refused; a popup showing from the start would look like a refusal
        // before any try.
        popupRoot.SceneObject.SetActive(false);
        UiTree.Button(NicknameAnswer.OkButtonName, panel, new Vector2(200f, 80f), new Vector2(0f, -100f), () =>
        {
            var name = field.Text;
            // Names are compared whole and with their case; a star anywhere in the list refuses
            // every name.
            if (Array.IndexOf(taken, "*") >= 0 || Array.IndexOf(taken, name) >= 0)
            {
                // The panel stays open and the field keeps its text, so the next try must clear it
                // first: typing abc after Pebble would otherwise send Pebbleabc.
                popup.Show();
                return;
            }

            // The hidden panel is the sign on screen that the name was accepted.
            panel.SceneObject.SetActive(false);
            _accepted.Add(name);
        });
    }

    private sealed class FakePopup : Behaviour
    {
        private float _shownAt;

        public void Show()
        {
            SceneObject.SetActive(true);
            // Each showing starts the time again, so a second refusal ignores early presses just
            // as the first did.
            _shownAt = Time.GameTime;
        }

        public void Ok()
        {
            // As the game's popup: a press during the show animation hides nothing.
            if (Time.GameTime - _shownAt > 0.2f)
            {
                SceneObject.SetActive(false);
            }
        }
    }
}
