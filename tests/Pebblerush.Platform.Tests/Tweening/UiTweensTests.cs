/*
 * Checks colour and alpha tweens on images, texts and canvas groups under a test canvas, stepped
 * by the engine's frames. Tweens is static and is reset before the canvas is built and before the
 * base class cleans up.
 */
using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Platform.Tweening;
using Pebblerush.Testing;

namespace Pebblerush.Platform.Tests.Tweening;

[Collection(EngineCollection.Name)]
public sealed class UiTweensTests : EngineTest
{
    private readonly Canvas _canvas;

    public UiTweensTests()
    {
        Tweens.Reset();
        _canvas = UiTree.Canvas();
    }

    public override void Dispose()
    {
        Tweens.Reset();
        base.Dispose();
    }

    [Fact]
    public void Fade_OfAnImage_KeepsItsColour_AndCompletes()
    {
        var cover = UiTree.Image("Fade", _canvas, new Vector2(100f, 100f));
        cover.Color = new Color(0.2f, 0.3f, 0.4f, 1f);
        var completed = false;
        cover.TweenFade(0f, 0.5f).SetEase(Ease.Linear).OnComplete(() => completed = true);

        RunFrames(3, 0.1);
        // After 0.3 s of 0.5 s the linear fade has done 0.6 of its way, so alpha is 0.4.
        Assert.Equal(0.4f, cover.Color.A, 3);
        RunFrames(2, 0.1);

        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 0f), cover.Color);
        Assert.True(completed);
    }

    [Fact]
    public void Colour_OfAText_AndAlpha_OfACanvasGroup()
    {
        var text = UiTree.Text("Label", _canvas, "x");
        var group = text.SceneObject.AddComponent<CanvasGroup>();
        // Delay and duration add up to 0.3 s, the three frames run below, so the text reaches red
        // on the last one.
        text.TweenColor(Color.Red, 0.2f).SetDelay(0.1f);
        group.TweenFade(0.25f, 0.2f);

        RunFrames(3, 0.1);

        Assert.Equal(Color.Red, text.Color);
        Assert.Equal(0.25f, group.Alpha);
    }

    [Fact]
    public void KillTheText_WithCompletion_EndsItsFades()
    {
        var text = UiTree.Text("Count", _canvas, "1");
        text.TweenFade(0f, 1f);
        text.Transform.TweenScaleY(2f, 1f);

        // Counts the fade on the text and the scale on its transform. No frame has run, so both
        // jump to their ends without having started.
        Assert.Equal(2, Tweens.Kill(text.SceneObject, complete: true));

        Assert.Equal(0f, text.Color.A);
        Assert.Equal(new Vector3(1f, 2f, 1f), text.Transform.LocalScale);
    }
}
