/*
 * Tests UiRoom on a small hand-made screen instead of loaded content. Build creates the child
 * elements the room works with, adds the component last and activates the screen, after which the
 * tests call the room directly or let frames run. Time moves only through RunFrames, which makes
 * the countdown repeatable. The ready event is static, so a handler must be taken off again by the
 * test that added it.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Lobby.Room;

public sealed class UiRoomTests : GameTest
{
    /// <summary>
    /// Seconds per simulated frame; 51 of these make 1.02 seconds, just past a whole second.
    /// </summary>
    private const double Step = 0.02;

    private static UiRoom Build(float waitTime)
    {
        var canvas = UiTree.Canvas();
        var screen = UiTree.Element("UiRoom", canvas, new Vector2(1920f, 1080f)).SceneObject;
        // The screen stays inactive until its children exist and waitTime is set, so that the room
        // starts up on a complete tree. Activating it earlier would let start-up run with parts
        // missing.
        screen.SetActive(false);
        var buttons = UiTree.Element("CharacterSelect", screen.GetComponent<RectTransform>()!, new Vector2(600f, 100f));
        for (var i = 0; i < 3; i++)
        {
            // The three buttons stand at x = -200, 0 and 200, so a position check can tell them
            // apart.
            UiTree.Element("Char" + i, buttons, new Vector2(100f, 100f), new Vector2(-200f + (i * 200f), 0f));
        }

        Renderer(screen, "Image_SelectRing");
        Renderer(screen, "Image_SelectBox");
        var timer = UiTree.Element("Timer", screen.GetComponent<RectTransform>()!, new Vector2(100f, 50f));
        UiTree.Text("Text_Sec", timer, string.Empty);
        var background = UiTree.Element("Background", screen.GetComponent<RectTransform>()!, new Vector2(10f, 10f));
        UiTree.Element("Image_Bomb", background, new Vector2(50f, 50f));
        var raycast = UiTree.Element("Canvas_Raycast", screen.GetComponent<RectTransform>()!, new Vector2(10f, 10f));
        Renderer(raycast.SceneObject, "Button_Ready").AddComponent<Image>();
        foreach (var team in new[] { "TeamA", "TeamB" })
        {
            var root = UiTree.Element(team, screen.GetComponent<RectTransform>()!, new Vector2(600f, 100f));
            for (var i = 0; i < 3; i++)
            {
                var slot = UiTree.Image("Slot" + i, root, new Vector2(100f, 100f), new Vector2(i * 150f, 0f));
                Renderer(slot.SceneObject, "Waiting");
                // The placeholder "?" differs from the empty name the room sets at start-up, which
                // lets a test see that the slot was really cleared.
                UiTree.Text("Name", slot, "?");
                Renderer(slot.SceneObject, "Image_Ready").AddComponent<CanvasGroup>();
            }
        }

        var room = screen.AddComponent<UiRoom>();
        room.waitTime = waitTime;
        screen.SetActive(true);
        return room;
    }

    /// <summary>
    /// Adds the CanvasRenderer whose alpha the tests read as visible or hidden, and returns the
    /// object so that callers can chain further components onto it.
    /// </summary>
    private static SceneObject Renderer(SceneObject parent, string name)
    {
        var rect = UiTree.Element(name, parent.GetComponent<RectTransform>()!, new Vector2(50f, 50f));
        rect.SceneObject.AddComponent<CanvasRenderer>();
        return rect.SceneObject;
    }

    [Fact]
    public void CountdownOf3Point5_Shows02Then01Then00_ThenRaisesReadyEveryStep()
    {
        var room = Build(3.5f);
        var ready = 0;
        void OnReady() => ready++;
        UiRoom.gameReady += OnReady;
        Assert.Contains(Logs.Lines, line => line.Text == "UiRoom Init");
        Assert.Equal("3.5", room.textTimer!.Value);

        var shown = new List<string>();
        for (var second = 0; second < 3; second++)
        {
            // Each round adds 1.02 seconds, leaving about 2.48, 1.46 and 0.44 of the 3.5 seconds.
            // The small excess keeps the reading clear of the exact second boundary.
            RunFrames(51, Step);
            shown.Add(room.textTimer.Value);
        }

        Assert.Equal(["02", "01", "00"], shown);
        // After 153 steps, or 3.06 seconds, at most three calls may have come, so the event starts
        // around the 3.0 second mark and not when all 3.5 seconds have run out.
        Assert.InRange(ready, 1, 3);
        var before = ready;
        RunFrames(5, Step);
        // The event repeats once per step after the countdown, so a listener must cope with more
        // than one call.
        Assert.Equal(before + 5, ready);

        UiRoom.gameReady -= OnReady;
        RunFrames(5, Step);
        Assert.Equal(before + 5, ready);
    }

    /// <summary>
    /// The valid range is 0 to 99, padded to two digits; 100 and -1 sit just outside it and give an
    /// empty text instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(7, "07")]
    [InlineData(0, "00")]
    [InlineData(42, "42")]
    [InlineData(99, "99")]
    [InlineData(100, "")]
    [InlineData(-1, "")]
    public void IntToString_TwoDigitsOrNothing(int number, string text) => Assert.Equal(text, UiRoom.IntToString(number));

    [Fact]
    public void Slots_StartHidden_FillResetAndPickerFollowTheCalls()
    {
        var room = Build(10f);
        var face = Sprite.Create(new Texture { Name = "faces", Width = 64, Height = 64 }, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f));
        room.charSkin.AddRange([face, face, face]);
        var slot = room.teamB[1];
        Assert.Equal(string.Empty, slot.textName!.Value);

        // Team 1, slot 1 is teamB[1], and 2 picks the last entry of charSkin. Because the user is
        // local, the select box also moves onto this slot.
        room.SetUserInfo(1, 1, 2, "Pebble", localUser: true);
        Assert.Equal("Pebble", slot.textName.Value);
        Assert.Equal(0f, slot.waitingCanvasR!.Alpha);
        Assert.Same(face, slot.imageFace!.Sprite);
        Assert.Equal(slot.rootRectT!.Transform.Position, room.selectBox!.rectT!.Transform.Position);

        room.ResetSlot(1, 1);
        Assert.Equal(string.Empty, slot.textName.Value);
        Assert.Null(slot.imageFace.Sprite);

        Assert.Equal(0f, room.characterSelectRing!.canvasR!.Alpha);
        // The last argument picks the button, so the ring appears and lands on the third one, at x
        // = 200.
        room.SelectCharacter(0, 0, 2);
        Assert.Equal(1f, room.characterSelectRing.canvasR.Alpha);
        Assert.Equal(room.characterButton[2].AnchoredPosition, room.characterSelectRing.rectT!.AnchoredPosition);

        room.InvisibleReadyBtn();
        Assert.Equal(0f, room.readyButton!.canvasR!.Alpha);
    }
}
