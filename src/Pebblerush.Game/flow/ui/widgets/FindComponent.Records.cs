/*
 * Wraps a child element of a screen in a small record: the constructor finds the element by path
 * or index through Element, which logs a warning and gives null when nothing is there, then caches
 * its components through FindChild. The look-ups run only at construction, so components added or
 * replaced later are not picked up. First visibility is written as an alpha of 1 or 0, while the
 * scene object's active state stays as it was. A component field can be null, so callers check it
 * before use.
 */
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>The records that bundle one element's parts and set its first visibility; a missing part stays empty.</summary>
public partial class FindComponent
{
    public struct RangeInt
    {
        public int min;
        public int ruv;
    }

    public struct MyId
    {
        public int team;
        public int id;

        public MyId(int team, int id)
        {
            this.team = team;
            this.id = id;
        }
    }

    public sealed class UiText
    {
        public RectTransform? rectT;
        public CanvasRenderer? canvasR;
        public Text? text;

        public UiText(Transform t, string name, bool visible)
        {
            var element = Element(t, name);
            rectT = FindChild<RectTransform>(element);
            canvasR = FindChild<CanvasRenderer>(element);
            text = FindChild<Text>(element);
            Show(canvasR, visible);
        }
    }

    public sealed class UiCanvasG
    {
        public CanvasGroup? canvasG;
        public RectTransform? rectT;

        public UiCanvasG(Transform t, string name, bool visible, bool raycast)
            : this(Element(t, name), visible, raycast)
        {
        }

        public UiCanvasG(Transform t, int id, bool visible, bool raycast)
            : this(Element(t, id), visible, raycast)
        {
        }

        /// <summary>
        /// Takes an element that is already resolved, so it makes no look-up by name and logs
        /// nothing. Alpha and raycast blocking are set apart: a group can be invisible and still
        /// block pointer input.
        /// </summary>
        internal UiCanvasG(Transform? element, bool visible, bool raycast)
        {
            canvasG = FindChild<CanvasGroup>(element);
            rectT = FindChild<RectTransform>(element);
            if (canvasG is not null)
            {
                canvasG.Alpha = visible ? 1f : 0f;
                canvasG.BlocksRaycasts = raycast;
            }
        }
    }

    public sealed class UiCanvasR
    {
        public CanvasRenderer? canvasR;
        public RectTransform? rectT;

        public UiCanvasR(Transform t, string name, bool visible)
            : this(Element(t, name), visible)
        {
        }

        public UiCanvasR(Transform t, int id, bool visible)
            : this(Element(t, id), visible)
        {
        }

        private UiCanvasR(Transform? element, bool visible)
        {
            canvasR = FindChild<CanvasRenderer>(element);
            rectT = FindChild<RectTransform>(element);
            Show(canvasR, visible);
        }
    }

    public sealed class UiImage
    {
        public RectTransform? rectT;
        public CanvasRenderer? canvasR;
        public Image? image;

        public UiImage(Transform t, string name, bool visible)
            : this(Element(t, name), visible)
        {
        }

        public UiImage(Transform t, int id, bool visible)
            : this(Element(t, id), visible)
        {
        }

        private UiImage(Transform? element, bool visible)
        {
            rectT = FindChild<RectTransform>(element);
            canvasR = FindChild<CanvasRenderer>(element);
            image = FindChild<Image>(element);
            Show(canvasR, visible);
        }

        public void SetActive(bool on) => Show(canvasR, on);

        /// <summary>
        /// Drops the references without touching the element, which keeps its last alpha; after
        /// this SetActive has no effect, because canvasR is null.
        /// </summary>
        public void Reset()
        {
            rectT = null;
            canvasR = null;
            image = null;
        }
    }

    public sealed class UiSlot
    {
        public RectTransform? rootRectT;
        public Text? textName;
        public CanvasRenderer? waitingCanvasR;
        public UiCanvasG ready;
        public Image? imageFace;

        /// <summary>
        /// The order of the template's children matters: child 0 carries the waiting renderer and
        /// child 1 the name text, while the face image sits on the slot itself. A slot with too few
        /// children gives null fields without a warning.
        /// </summary>
        public UiSlot(Transform t, int id, bool visible)
        {
            var slot = Element(t, id);
            rootRectT = FindChild<RectTransform>(slot);
            textName = FindChild<Text>(slot, 1);
            waitingCanvasR = FindChild<CanvasRenderer>(slot, 0);
            // Without a slot this takes the constructor for a resolved element, which avoids a
            // second warning; ready is therefore non-null after construction, and starts hidden
            // with raycasts off.
            ready = slot is null ? new UiCanvasG(null, false, false) : new UiCanvasG(slot, "Image_Ready", false, false);
            imageFace = FindChild<Image>(slot);
            Show(waitingCanvasR, visible);
        }
    }
}
