/*
 * Gathers the widgets of a room screen by looking up fixed names and paths, mostly below its own
 * transform. InitUiProperties fills the public fields in one pass, using FindObject to locate the
 * picker buttons and Slots to build each team's row. Until it has run, the arrays and the list are
 * empty and the other fields null, so a derived class must call it before reading them.
 */
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>The parts of the stand-alone room waiting screen, found under it by name when it is created.</summary>
public class UiRoomProperties : FindComponent
{
    public const int SlotsPerTeam = 3;

    public UiSlot[] teamA = [];
    public UiSlot[] teamB = [];
    public List<RectTransform> characterButton = [];
    public UiCanvasR? characterSelectRing;
    public UiCanvasR? selectBox;
    public Text? textTimer;
    public RectTransform? imageBomb;
    public UiImage? readyButton;

    protected void InitUiProperties()
    {
        // Emptied first so that a second call does not list the same buttons twice.
        characterButton.Clear();
        if (FindObject("CharacterSelect") is { } buttons)
        {
            for (var i = 0; i < buttons.ChildCount; i++)
            {
                // Children without a RectTransform are skipped, so list index and child index can
                // differ: if child 1 has none, child 2 lands at index 1.
                if (buttons.GetChild(i).GetComponent<RectTransform>() is { } rect)
                {
                    characterButton.Add(rect);
                }
            }
        }

        characterSelectRing = new UiCanvasR(Transform, "Image_SelectRing", false);
        textTimer = FindChild<Text>(Transform, "Timer/Text_Sec");
        teamA = Slots("TeamA");
        teamB = Slots("TeamB");
        selectBox = new UiCanvasR(Transform, "Image_SelectBox", true);
        imageBomb = FindChild<RectTransform>(Transform, "Background/Image_Bomb");
        readyButton = new UiImage(Transform, "Canvas_Raycast/Button_Ready", true);
    }

    // The picker ring may sit under the screen or elsewhere in the scene; under the screen wins.
    private Transform? FindObject(string name)
    {
        if (Transform.Find(name) is { } under)
        {
            return under;
        }

        var all = new List<Transform>();
        Scenes.FindAllOfType(all);
        return all.Find(t => t.Name == name);
    }

    private UiSlot[] Slots(string team)
    {
        var root = Transform.Find(team);
        var slots = new UiSlot[SlotsPerTeam];
        for (var i = 0; i < SlotsPerTeam; i++)
        {
            slots[i] = new UiSlot(root!, i, false);
        }

        return slots;
    }
}
