/*
 * Runs a waiting room from its own engine callbacks. OnCreate sets up the widgets and starts the
 * waiting animation on every slot, then OnPhysicsStep drives the countdown. Outside code fills,
 * readies and clears slots by team and index; these calls resolve through Slot and ignore an index
 * that does not exist. SetUserInfo stops a slot's waiting animation and ResetSlot starts it again.
 * The gameReady event is static, so its subscribers are shared by all rooms and stay until they
 * unsubscribe or ResetStatics runs.
 */
using System.Globalization;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>
/// A stand-alone room waiting screen: two teams of three slots, a character picker ring, a countdown and a ready
/// button. Placed in a scene it counts down on the physics steps and animates on its own; once the countdown is
/// over it raises <see cref="gameReady"/> after every physics step while anyone listens.
/// </summary>
public sealed class UiRoom : UiRoomProperties
{
    public static readonly string[] numString = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    public static int[] numArr = new int[10];

    public List<Sprite> charSkin = [];
    public Sprite? slotBase;
    /// <summary>
    /// Time left in the countdown; it is lowered in whole steps of timeStep and not continuously.
    /// </summary>
    public float waitTime = 10f;
    /// <summary>
    /// Serves both as the time between two ticks and as the amount each tick takes off waitTime.
    /// </summary>
    public float timeStep = 1f;
    public float timer;
    public int charId;

    /// <summary>Raised after every physics step once the countdown is over. Field-like events swap their handler list atomically.</summary>
    public static event Action? gameReady;

    /// <summary>Two digits for 0..99 ("07", "42"); the empty text for anything else.</summary>
    public static string IntToString(int num) => num switch
    {
        >= 10 and <= 99 => numString[(int)(num * 0.1f)] + numString[num % 10],
        >= 0 and <= 9 => "0" + numString[num],
        _ => string.Empty,
    };

    /// <summary>Forgets every subscriber of <see cref="gameReady"/>.</summary>
    public static void ResetStatics() => gameReady = null;

    public void SetUserInfo(int team, int id, int charId, string name, bool localUser)
    {
        var slot = Slot(team, id);
        if (slot is null)
        {
            return;
        }

        // Only the local player's slot attracts the selection box; other players leave it where it
        // is.
        if (localUser && selectBox?.rectT is not null && slot.rootRectT is not null)
        {
            selectBox.rectT.Transform.Position = slot.rootRectT.Transform.Position;
        }

        SetName(slot, name);
        if (slot.waitingCanvasR is not null)
        {
            // The looping fade must be cancelled before the alpha is zeroed, or its next update
            // would make the waiting sign visible again.
            SpiralTween.cancel(slot.waitingCanvasR.SceneObject);
            slot.waitingCanvasR.Alpha = 0f;
        }

        // The parameter hides the field of the same name. An id outside charSkin keeps the face
        // already shown.
        if (slot.imageFace is not null && charId >= 0 && charId < charSkin.Count)
        {
            slot.imageFace.Sprite = charSkin[charId];
        }
    }

    public void SetReady(int team, int id, bool isReady)
    {
        // Only a true flag does anything here; the ready mark is hidden again through ResetSlot.
        if (!isReady || Slot(team, id)?.ready is not { rectT: { } rect } ready)
        {
            return;
        }

        // Punches the mark in by stretching its width from 0.2 to 1 within 0.15 seconds.
        var tween = SpiralTween.scaleX(rect, 1f, 0.15f)?.setFrom(0.2f).setEase(EaseType.EaseInPunch);
        if (ready.canvasG is not null)
        {
            tween?.OnStartVisible(ready.canvasG, false);
        }
    }

    public void ResetSlot(int team, int id)
    {
        var slot = Slot(team, id);
        if (slot is null)
        {
            return;
        }

        SetName(slot, string.Empty);
        if (slot.imageFace is not null)
        {
            slot.imageFace.Sprite = slotBase;
        }

        if (slot.ready.canvasG is not null)
        {
            slot.ready.canvasG.Alpha = 0f;
        }

        // Restarts the fade that SetUserInfo cancelled, so the emptied slot looks like one that
        // was never taken.
        StartWaiting(slot);
    }

    public void SelectCharacter(int team, int id, int charId)
    {
        if (characterSelectRing?.rectT is not { } ring || charId < 0 || charId >= characterButton.Count)
        {
            return;
        }

        // An alpha of exactly 0 marks a ring not shown yet; the first valid selection reveals it,
        // and later ones only move it.
        if (characterSelectRing.canvasR is { Alpha: 0f } renderer)
        {
            renderer.Alpha = 1f;
        }

        ring.AnchoredPosition = characterButton[charId].AnchoredPosition;
    }

    public void InvisibleReadyBtn() => readyButton?.SetActive(false);

    protected override void OnCreate()
    {
        Log.Info("UiRoom Init");
        InitUiProperties();
        InitWaiting();
        if (textTimer is not null)
        {
            textTimer.Value = waitTime.ToString(CultureInfo.InvariantCulture);
        }

        if (imageBomb is not null)
        {
            SpiralTween.moveCanvasY(imageBomb, 10f, 2f)?.setFrom(-10f).setEase(EaseType.EaseInOutSine).setLoopPingPong(0);
        }
    }

    protected override void OnPhysicsStep()
    {
        // With the defaults, ten ticks take waitTime from 10 to 0. The tick at 1 still runs
        // because the test includes 1, and it leaves "00" on the display.
        if (waitTime >= 1f)
        {
            timer += Time.FixedDeltaTime;
            if (timer >= timeStep)
            {
                timer = 0f;
                waitTime -= timeStep;
                if (textTimer is not null)
                {
                    // The cast drops any fraction, so 7.5 is shown as "07".
                    textTimer.Value = IntToString((int)waitTime);
                }
            }
        }

        // Tested after the tick, so the step that ends the countdown already raises the event. It
        // repeats on later steps, so a listener that must act once has to unsubscribe or keep its
        // own flag.
        if (waitTime < 1f)
        {
            gameReady?.Invoke();
        }
    }

    /// <summary>
    /// Names no target, unlike the cancel call in SetUserInfo, so it is not limited to a single
    /// slot's tween.
    /// </summary>
    protected override void OnDestroyed() => SpiralTween.cancelAll();

    private static void SetName(UiSlot slot, string name)
    {
        if (slot.textName is not null)
        {
            slot.textName.Value = name;
        }
    }

    private static void StartWaiting(UiSlot slot)
    {
        if (slot.waitingCanvasR is not null)
        {
            SpiralTween.canvasRAlpha(slot.waitingCanvasR, 1f, 1.2f)?.setFrom(0f).setEase(EaseType.EaseInOutSine).setLoopPingPong(0);
        }
    }

    private void InitWaiting()
    {
        foreach (var slot in teamA.Concat(teamB))
        {
            StartWaiting(slot);
            SetName(slot, string.Empty);
        }
    }

    /// <summary>
    /// Team 1 maps to teamB and any other number to teamA, so only the index can make the lookup
    /// return null.
    /// </summary>
    private UiSlot? Slot(int team, int id)
    {
        var slots = team == 1 ? teamB : teamA;
        return id >= 0 && id < slots.Length ? slots[id] : null;
    }
}
