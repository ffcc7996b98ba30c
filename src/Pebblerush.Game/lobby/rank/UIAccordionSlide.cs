using System.Collections;
using System.Numerics;
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Platform.Touch;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>
/// A strip of cards along one axis with one card in focus in the middle: cards shrink with their distance from the
/// focus, the focused one is drawn on top and tilts when it comes into focus. Finger drags move the row (snapping to
/// the slots on release) and each step moves it by one slot.
/// </summary>
/// <remarks>
/// n cards get 2n - 1 slots, so that every card, the first and the last included, can stand in the middle slot while
/// the others stay on slots; card i always stands at slot a + i.
/// </remarks>
public sealed class UIAccordionSlide : Behaviour
{
    /// <summary>Where the first layout puts the focus; only <see cref="Last"/> is used.</summary>
    public enum InitFocus
    {
        First = 0,
        Center = 1,
        Last = 2,
    }

    public enum SlideDirection
    {
        Horizontal = 0,
        Vertical = 1,
    }

    /// <summary>The way the row last moved: <see cref="Next"/> brings a later card into focus, <see cref="Prev"/> an earlier one.</summary>
    public enum FocusDirection
    {
        Next = 0,
        Prev = 1,
    }

    [Serialized] public Transform? m_contentsParent;
    [Serialized] public InitFocus m_initFocus = InitFocus.Last;
    [Serialized] public SlideDirection m_slideDirection = SlideDirection.Horizontal;
    [Serialized] public float m_contentTurm = 400f;
    [Serialized] public float m_minSize = 1f;
    [Serialized] public float m_moveTime = 0.2f;
    [Serialized] public float m_dragSensitive = 1f;
    [Serialized] public float m_DragReleaseTime = 1f;
    [Serialized] public float m_dragAddRange = 1f;
    [Serialized] public Vector3 m_prevFocusRotate = new(0f, 0f, 10f);
    [Serialized] public Vector3 m_nextFocusRotate = new(0f, 0f, -10f);
    [Serialized] public CharacterTouchActionAndRotate? m_characterTouchActionAndRotate;
    [Serialized] public TouchSelectable? m_leanSelectable;

    public List<RectTransform> m_contents = [];
    public List<Vector3> m_contentPositions = [];
    public List<int> m_contentPositionIndex = [];
    public int m_focusPositionIndex;
    public float m_focusPositionTurm;
    public float m_accordionTotalRange;
    public RectTransform? m_currentFocusContent;
    public FocusDirection m_movedDirecton;
    public RectTransform? m_myRectTransform;
    public LeanMultiSet.ListenerStruct? m_listenerStruct;

    private readonly List<SiblingStruct> m_siblings = [];
    private readonly List<Vector3> m_moveStarts = [];
    private readonly List<Vector3> m_moveOffsets = [];
    private Routine? m_moveRoutine;

    /// <summary>True while a move towards the slots runs.</summary>
    public bool IsMoving => m_moveRoutine is not null;

    private int Axis => m_slideDirection == SlideDirection.Vertical ? 1 : 0;

    public void AddContent(RectTransform content)
    {
        ArgumentNullException.ThrowIfNull(content);
        content.Transform.SetParent(m_contentsParent, false);
        m_contents.Add(content);
    }

    /// <summary>Forgets the cards and slots (and stops a move among them); the cards themselves belong to the caller.</summary>
    public void ReleaseContent()
    {
        StopMove();
        m_contents.Clear();
        m_contentPositions.Clear();
        m_contentPositionIndex.Clear();
    }

    public void SetContent()
    {
        if (m_contents.Count > 0)
        {
            InitContentsPos();
        }
    }

    public void MoveOneStep(FocusDirection direction)
    {
        var n = m_contentPositionIndex.Count;
        if (n == 0)
        {
            return;
        }

        m_movedDirecton = direction;
        int first;
        if (direction == FocusDirection.Prev)
        {
            if (m_contentPositionIndex[n - 1] >= m_contentPositions.Count - 1)
            {
                return;
            }

            first = m_contentPositionIndex[0] + 1;
        }
        else
        {
            if (m_contentPositionIndex[0] <= 0)
            {
                return;
            }

            first = m_contentPositionIndex[0] - 1;
        }

        SetIndices(first);
        StopMove();
        m_moveRoutine = StartRoutine(MoveContents(m_moveTime));
    }

    /// <summary>One finger movement: the row follows, held within a little of either end.</summary>
    public void RecvDrag(Vector2 delta)
    {
        StopMove();
        if (m_contents.Count == 0 || m_contentPositions.Count < m_contents.Count)
        {
            return;
        }

        var axis = Axis;
        var d = m_dragSensitive * (axis == 0 ? delta.X : delta.Y);
        m_movedDirecton = d >= 0f ? FocusDirection.Prev : FocusDirection.Next;
        foreach (var content in m_contents)
        {
            content.Transform.LocalPosition = Along(content.Transform.LocalPosition, axis, d);
        }

        var first = Coordinate(m_contents[0].Transform.LocalPosition, axis);
        if (first < Coordinate(m_contentPositions[0], axis) - m_dragAddRange)
        {
            SetReleasePos(InitFocus.First, -m_dragAddRange);
        }
        else if (first > Coordinate(m_contentPositions[m_focusPositionIndex], axis) + m_dragAddRange)
        {
            SetReleasePos(InitFocus.Last, m_dragAddRange);
        }

        SetContentsSizeAndDepth();
        UpdatePositionIndex();
    }

    /// <summary>The finger lifted: the row snaps to its nearest slots, taking longer the further it has to go.</summary>
    public void RecvClick()
    {
        StopMove();
        if (m_contentPositionIndex.Count == 0)
        {
            return;
        }

        var distance = Vector3.Distance(m_contents[0].Transform.LocalPosition, m_contentPositions[m_contentPositionIndex[0]]);
        var slots = m_focusPositionTurm > 0f ? distance / m_focusPositionTurm : 1f;
        m_moveRoutine = StartRoutine(MoveContents(slots * m_DragReleaseTime));
    }

    public void InitContentsPos()
    {
        var n = m_contents.Count;
        if (!m_myRectTransform.IsAlive() || n == 0)
        {
            return;
        }

        StopMove();
        m_contentPositions.Clear();
        m_contentPositionIndex.Clear();
        var axis = Axis;
        m_myRectTransform.SetSize(axis == 0, m_contentTurm * n);
        m_accordionTotalRange = m_contentTurm * n;
        m_focusPositionTurm = n > 1 ? m_accordionTotalRange / ((2 * n) - 2) : 0f;
        m_focusPositionIndex = n - 1;
        for (var k = 0; k < (2 * n) - 1; k++)
        {
            var at = n > 1 ? (-m_accordionTotalRange / 2f) + (k * m_focusPositionTurm) : 0f;
            m_contentPositions.Add(axis == 0 ? new Vector3(at, 0f, 0f) : new Vector3(0f, at, 0f));
        }

        SetIndices(n - 1);
        SetReleasePos(InitFocus.Last, 0f);
        SetContentsSizeAndDepth();
    }

    public void SetReleasePos(InitFocus focus, float addPos)
    {
        var n = m_contents.Count;
        if (m_contentPositions.Count < n || focus == InitFocus.Center)
        {
            return;
        }

        var firstSlot = focus == InitFocus.Last ? m_contentPositions.Count - n : 0;
        var axis = Axis;
        for (var i = 0; i < n; i++)
        {
            m_contents[i].Transform.LocalPosition = Along(m_contentPositions[firstSlot + i], axis, addPos);
        }
    }

    /// <summary>Scales each card by its distance from the focus slot, draws the largest on top and tilts a newly focused card.</summary>
    public void SetContentsSizeAndDepth()
    {
        if (m_contentPositions.Count <= m_focusPositionIndex)
        {
            return;
        }

        var focusX = m_contentPositions[m_focusPositionIndex].X;
        var half = m_accordionTotalRange * 0.5f;
        m_siblings.Clear();
        foreach (var content in m_contents)
        {
            // Measured along x whatever the axis, as the cards were laid out for.
            var away = half > 0f ? MathF.Abs(focusX - content.Transform.LocalPosition.X) / half : 0f;
            var factor = 1f - ((1f - m_minSize) * away);
            content.Transform.LocalScale = new Vector3(factor, factor, factor);
            m_siblings.Add(new SiblingStruct(content, factor));
        }

        m_siblings.Sort(static (a, b) => b.dis.CompareTo(a.dis));
        foreach (var sibling in m_siblings)
        {
            sibling.rect.Transform.SetAsFirstSibling();
        }

        if (m_siblings.Count == 0)
        {
            return;
        }

        var focus = m_siblings[0].rect;
        if (m_currentFocusContent.IsAlive() && focus != m_currentFocusContent && focus.GetComponent<UIRotationAction>() is { } tilt)
        {
            tilt.SetRotate(m_movedDirecton == FocusDirection.Next ? m_nextFocusRotate : m_prevFocusRotate);
            tilt.PlayRotate();
        }

        m_currentFocusContent = focus;
    }

    /// <summary>After a drag: the slots follow the nearest slot of the first card.</summary>
    public void UpdatePositionIndex()
    {
        if (m_contents.Count == 0 || m_contentPositions.Count == 0)
        {
            return;
        }

        var axis = Axis;
        var at = Coordinate(m_contents[0].Transform.LocalPosition, axis);
        var nearest = 0;
        var last = Math.Min(m_contentPositions.Count / 2, m_contentPositions.Count - 1);
        for (var k = 1; k <= last; k++)
        {
            if (MathF.Abs(Coordinate(m_contentPositions[k], axis) - at) > MathF.Abs(Coordinate(m_contentPositions[nearest], axis) - at))
            {
                break;
            }

            nearest = k;
        }

        SetIndices(nearest);
    }

    /// <summary>Moves every card from where it is to its slot, fast at first and gently at the end.</summary>
    public IEnumerator MoveContents(float movetime)
    {
        m_moveStarts.Clear();
        m_moveOffsets.Clear();
        for (var i = 0; i < m_contents.Count; i++)
        {
            var from = m_contents[i].Transform.LocalPosition;
            m_moveStarts.Add(from);
            m_moveOffsets.Add(m_contentPositions[m_contentPositionIndex[i]] - from);
        }

        var start = Time.GameTime;
        float now;
        while ((now = Time.GameTime) < start + movetime)
        {
            var ratio = MathF.Sin(90f * DirectionUtil.DegToRad * (now - start) / movetime);
            for (var i = 0; i < m_contents.Count; i++)
            {
                m_contents[i].Transform.LocalPosition = m_moveStarts[i] + (m_moveOffsets[i] * ratio);
            }

            SetContentsSizeAndDepth();
            yield return null;
        }

        for (var i = 0; i < m_contents.Count; i++)
        {
            m_contents[i].Transform.LocalPosition = m_contentPositions[m_contentPositionIndex[i]];
        }

        SetContentsSizeAndDepth();
        m_moveRoutine = null;
    }

    protected override void OnCreate()
    {
        m_myRectTransform = GetComponent<RectTransform>();
        if (m_characterTouchActionAndRotate is null || m_leanSelectable is null)
        {
            return;
        }

        m_characterTouchActionAndRotate.OnSetDelta.AddListener(RecvDrag);
        m_characterTouchActionAndRotate.OnEndDrag.AddListener(RecvClick);
        m_listenerStruct = new LeanMultiSet.ListenerStruct(m_leanSelectable, m_characterTouchActionAndRotate.Drag);
        MessageBus.Send(new Attach_LeanTouchMsg(m_listenerStruct));
    }

    protected override void OnDestroyed()
    {
        if (m_listenerStruct is not null)
        {
            MessageBus.Send(new Remove_LeanTouchMsg(m_listenerStruct));
        }
    }

    protected override void OnUpdate()
    {
        if (Input.GetKeyUp(Key.G))
        {
            for (var i = 0; i < m_contents.Count; i++)
            {
                m_contents[i].Transform.SetSiblingIndex(100 * i);
            }
        }
        else if (Input.GetKeyUp(Key.H))
        {
            for (var i = 0; i < m_contents.Count; i++)
            {
                m_contents[i].Transform.SetSiblingIndex(100 * (m_contents.Count - i));
            }
        }
        else if (Input.GetKeyUp(Key.J))
        {
            MoveOneStep(FocusDirection.Next);
        }
        else if (Input.GetKeyUp(Key.K))
        {
            MoveOneStep(FocusDirection.Prev);
        }
    }

    private static float Coordinate(Vector3 position, int axis) => axis == 0 ? position.X : position.Y;

    private static Vector3 Along(Vector3 position, int axis, float by) =>
        axis == 0 ? position with { X = position.X + by } : position with { Y = position.Y + by };

    private void SetIndices(int first)
    {
        m_contentPositionIndex.Clear();
        for (var i = 0; i < m_contents.Count; i++)
        {
            m_contentPositionIndex.Add(first + i);
        }
    }

    private void StopMove()
    {
        m_moveRoutine?.Stop();
        m_moveRoutine = null;
    }

    /// <summary>A card and its scale factor, for the draw order.</summary>
    public readonly record struct SiblingStruct(RectTransform rect, float dis);
}
