/*
 * Copies the camera's rotation in each late update, from the camera looked up once at creation; if
 * none was alive at that moment, the object is left as it is turned.
 */
using Com.Quillhaven.Pebblerush.TechArt;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>Keeps its object turned as the in-match camera is.</summary>
public class Billboard : Behaviour
{
    private Transform? _tr;
    private Transform? _camTr;

    protected override void OnCreate()
    {
        _tr = Transform;
        _camTr = GameCamera.instance.IsAlive() ? GameCamera.instance.Transform : null;
    }

    protected override void OnLateUpdate()
    {
        if (_tr is not null && _camTr is not null && _camTr.SceneObject.IsAlive())
        {
            _tr.Rotation = _camTr.Rotation;
        }
    }
}
