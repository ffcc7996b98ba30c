/*
 * Gathers the active transforms below its own once, at start, with their local positions in a
 * second list of the same order, then shifts each along local X every frame and puts it back once
 * it passes moveRange.
 */
using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>Interface arrows that scroll sideways and wrap back after <see cref="moveRange"/>.</summary>
public class ArrowMover : Behaviour
{
    public List<Transform> m_arrows = [];
    public List<Vector3> m_arrowsOriginPos = [];
    public float moveSpeed = 200f;
    public float moveRange;
    public Vector3 DirVec;

    protected override void OnStart()
    {
        m_arrows.Clear();
        m_arrowsOriginPos.Clear();
        AddArrowsBelow(Transform);
    }

    protected override void OnUpdate()
    {
        for (var i = 0; i < m_arrows.Count; i++)
        {
            var arrow = m_arrows[i];
            var pos = arrow.LocalPosition;
            pos.X += moveSpeed * Time.DeltaTime;
            if (pos.X > m_arrowsOriginPos[i].X + moveRange)
            {
                pos.X = m_arrowsOriginPos[i].X;
            }

            arrow.LocalPosition = pos;
        }
    }

    private void AddArrowsBelow(Transform parent)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (!child.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            m_arrows.Add(child);
            m_arrowsOriginPos.Add(child.LocalPosition);
            // The range only grows here: with 0 authored and rectangles 80 and 120 wide, it ends
            // at 120 for all arrows.
            if (child.SceneObject.GetComponent<RectTransform>() is { } rect && rect.Rect.Width > moveRange)
            {
                moveRange = rect.Rect.Width;
            }

            // A nested arrow is gathered too, so it moves with its parent and by its own shift.
            AddArrowsBelow(child);
        }
    }
}
