/*
 * Draws a jagged line between StartTr and lineTr while it is working. Work shows the renderer and
 * restarts a kept routine whose body calls Redraw after each wait; the public Stop ends that
 * routine, then empties and hides the line. Redraw refills one five-point array and hands it to
 * the renderer whole.
 */
using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>One lightning line: every 0.05 s it is redrawn through three jittered points between its two ends. Purely local.</summary>
public class Electric : Behaviour
{
    public int m_point_Begin;
    public int m_point_Middle_Left = 1;
    public int m_point_Center = 2;
    public int m_point_Middle_Right = 3;
    public int m_point_End = 4;
    public Transform? StartTr;
    public Transform? lineTr;
    public float m_randomPosOffset = 0.3f;
    public float m_randomWithOffsetRuv = 2f;
    public float m_randomWithOffsetMin = 1f;

    private readonly Vector3[] points = new Vector3[5];
    private readonly WaitSeconds m_customFrame = new(0.05f);
    private LineRenderer? _line;

    // The redraw's body and routine record, kept: a chain strikes all match long.
    private AfterEachWait? _redrawBody;
    private Routine? _redraw;
    private bool _isRedrawing;

    public bool IsWorking => _isRedrawing;

    public void Work()
    {
        if (_line.IsAlive())
        {
            _line.Enabled = true;
        }

        // Ends a running redraw without hiding the line, so a repeated Work keeps the last shape
        // visible until the next redraw.
        Stop(hide: false);
        _redrawBody ??= new AfterEachWait(m_customFrame, Redraw);
        _redrawBody.Reset();
        _redraw = RestartRoutine(_redraw, _redrawBody);
        _isRedrawing = true;
    }

    public void Stop() => Stop(hide: true);

    protected override void OnCreate()
    {
        _line = GetComponent<LineRenderer>();
        StartTr ??= Transform;
        _redrawBody = new AfterEachWait(m_customFrame, Redraw);
        _redraw = KeptRoutine();
    }

    private void Stop(bool hide)
    {
        if (_isRedrawing)
        {
            StopRoutine(_redraw);
            _isRedrawing = false;
        }

        if (hide && _line.IsAlive())
        {
            _line.PositionCount = 0;
            _line.Enabled = false;
        }
    }

    private void Redraw()
    {
        if (StartTr is null || lineTr is null || !_line.IsAlive())
        {
            return;
        }

        var begin = StartTr.Position;
        var end = lineTr.Position;
        // The centre is jittered first and both middle points build on the result, so its bend
        // carries into each half. With ends at X 0 and 4 and an offset of 0.3, the centre falls
        // within 1.7 to 2.3 and the left middle within 0.55 to 1.45.
        var center = Near((begin + end) / 2f);
        // The five index fields must be distinct and within 0 to 4: a repeated one leaves a stale
        // point in the array, and one outside throws.
        points[m_point_Begin] = begin;
        points[m_point_End] = end;
        points[m_point_Center] = center;
        points[m_point_Middle_Left] = Near((begin + center) / 2f);
        points[m_point_Middle_Right] = Near((center + end) / 2f);
        _line.StartWidth = SharedRandom.Range(m_randomWithOffsetMin, m_randomWithOffsetRuv);
        _line.EndWidth = SharedRandom.Range(m_randomWithOffsetMin, m_randomWithOffsetRuv);
        _line.PositionCount = points.Length;
        _line.SetPositions(points);
    }

    private Vector3 Near(Vector3 mid) => new(
        SharedRandom.Range(mid.X - m_randomPosOffset, mid.X + m_randomPosOffset),
        SharedRandom.Range(mid.Y - m_randomPosOffset, mid.Y + m_randomPosOffset),
        SharedRandom.Range(mid.Z - m_randomPosOffset, mid.Z + m_randomPosOffset));
}
