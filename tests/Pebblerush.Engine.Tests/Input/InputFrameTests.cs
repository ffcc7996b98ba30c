/*
 * Scripts a key press before two engine frames and has a behaviour record how the key looks from
 * its step and its update.
 */
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Engine.Tests.Input;

using Input = Pebblerush.Engine.Input;

[Collection(EngineCollection.Name)]
public sealed class InputFrameTests : EngineTest
{
    [Fact]
    public void EngineFrame_ShowsScriptedInputToItsStepsAndUpdates_ForThatFrameOnly()
    {
        var reader = new SceneObject("reader").AddComponent<SpaceReader>();
        Input.PressKey(Key.Space);

        EngineRuntime.Frame(0.02);
        EngineRuntime.Frame(0.02);

        // Each 0.02 frame holds one step. The key is never released, so H lasts into the second
        // frame while D, the edge, is gone.
        Assert.Equal(["step H D", "update H D", "step H .", "update H ."], reader.Seen);
    }

    private sealed class SpaceReader : Behaviour
    {
        public List<string> Seen { get; } = [];

        protected internal override void OnPhysicsStep() => Record("step");

        protected internal override void OnUpdate() => Record("update");

        private void Record(string point) =>
            Seen.Add(point + (Input.GetKey(Key.Space) ? " H" : " .") + (Input.GetKeyDown(Key.Space) ? " D" : " ."));
    }
}
