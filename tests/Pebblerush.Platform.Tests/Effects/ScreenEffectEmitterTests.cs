/*
 * Checks that Emit stores the burst, counts it and raises Emitted, and that a disabled emitter
 * leaves both count and record untouched.
 */
using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Platform.Effects;
using Pebblerush.Testing;

namespace Pebblerush.Platform.Tests.Effects;

[Collection(EngineCollection.Name)]
public sealed class ScreenEffectEmitterTests : EngineTest
{
    [Fact]
    public void Emit_RecordsAndAnnouncesTheBurst()
    {
        var emitter = new SceneObject("CrossLight").AddComponent<ScreenEffectEmitter>();
        var heard = new List<ScreenEffect>();
        emitter.Emitted += heard.Add;
        RunFrames(2, 0.5);

        emitter.Emit(3, new Vector2(12f, -4f));

        // The expected third value is elapsed engine time: two frames of 0.5 seconds ran before
        // the emit, so the burst is stamped 1.
        Assert.Equal(new ScreenEffect(3, new Vector2(12f, -4f), 1f), emitter.LastEffect);
        Assert.Equal(1, emitter.EmitCount);
        Assert.Equal([emitter.LastEffect!.Value], heard);
    }

    [Fact]
    public void Emit_WhileDisabled_EmitsNothing()
    {
        var emitter = new SceneObject("Pop").AddComponent<ScreenEffectEmitter>();
        emitter.Enabled = false;

        emitter.Emit(2, Vector2.Zero);

        Assert.Equal(0, emitter.EmitCount);
        Assert.Null(emitter.LastEffect);
    }
}
