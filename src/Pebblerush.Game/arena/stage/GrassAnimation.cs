using System.Collections;
using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Platform.Tweening;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush.TechArt;

/// <summary>
/// Tall grass: hides the characters inside, sways and bends when something passes (only while on screen), withers
/// when a bomb lands near it and regrows later. Its wither and regrowth times come from its own room-seeded sequence;
/// the bombs drive both on every client, so every client draws them in the same order.
/// </summary>
public class GrassAnimation : NetworkBehaviour
{
    public float idletime = 2.5f;
    public float hitTime = 0.75f;
    public float speedFactor = 1f;
    public float windSpeedFactorValue = 2.5f;
    public bool hitPlayer;
    public float normalizedTime01;
    public float normalizedTime02;
    public Vector3 currentlocalEulerAngles;
    public Vector2 WaitTimeRange = new(20f, 20f);
    public Vector2 RefreshTimeRange = new(1.5f, 3f);

    public List<PlayerManager> _charCore_List = [];
    public bool _canCover;

    private Transform? _t;
    private Renderer? _r;
    private Collider? _collider;
    private RandomState _randState;
    private Vector3 _originalScale;
    private Routine? _grow;
    private int _windLayer = -1;

    /// <summary>Withers at once: no more cover, everyone inside shows again.</summary>
    public void StartWither()
    {
        StopRoutine(_grow);
        _grow = null;
        _canCover = false;
        foreach (var charCore in _charCore_List)
        {
            if (charCore.IsAlive())
            {
                charCore.ExitHideArea();
            }
        }

        _charCore_List.Clear();
        var duration = SeededRandom.Range(ref _randState, RefreshTimeRange);
        Tweens.Kill(Transform);
        Transform.TweenScale(new Vector3(_originalScale.X / 1.8f, _originalScale.Y / 2.5f, _originalScale.Z / 1.8f), duration).SetEase(Ease.InElastic);
    }

    /// <summary>Asks for a regrowth after the seeded wait; a wither before then cancels it.</summary>
    public void StartGrow()
    {
        StopRoutine(_grow);
        _grow = StartRoutine(Grow());
    }

    protected override void OnCreate()
    {
        _originalScale = Transform.LocalScale;
        _randState = SeededRandom.Seed(View);
        _t = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        _r = _t?.SceneObject.GetComponent<Renderer>();
        currentlocalEulerAngles = _t?.LocalEulerAngles ?? Vector3.Zero;
        SceneObject.Layer = Layers.NameToLayer("GrassObject");
        _windLayer = Layers.NameToLayer("WindObject");
        _collider = GetComponent<Collider>();
        if (_collider.IsAlive())
        {
            _collider.Enabled = false;
        }

        _canCover = true;

        // Room for a character in every seat, made with the grass (a copy of a template brings its own list): the
        // first to walk in comes deep in a match.
        _charCore_List.EnsureCapacity(PUNMyRoomManager.MaxSeats);
    }

    protected override void OnUpdate()
    {
        if (_collider.IsAlive() && !_collider.Enabled && GameManagerBase._BaseInstance is { IsAllReadyToInteract: true })
        {
            _collider.Enabled = true;
        }

        if (_t is null || _r is null || !_r.IsVisible)
        {
            return;
        }

        var dt = Time.DeltaTime;
        if (hitPlayer)
        {
            normalizedTime02 += Math.Clamp(dt * speedFactor / hitTime, 0f, 1f);
            if (normalizedTime02 >= 1f)
            {
                normalizedTime02 = 1f;
                hitPlayer = false;
            }
        }

        normalizedTime01 += Math.Clamp(dt * speedFactor / idletime, 0f, 1f);
        _t.LocalEulerAngles = currentlocalEulerAngles + new Vector3(StagePropsManager.grassEnter.Evaluate(normalizedTime02), 0f, StagePropsManager.grassIdle.Evaluate(normalizedTime01));
        if (normalizedTime01 >= 1f)
        {
            normalizedTime01 = 0f;
        }
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (!hitPlayer)
        {
            hitPlayer = true;
            normalizedTime02 = 0f;
            speedFactor = other.SceneObject.Layer == _windLayer ? windSpeedFactorValue : 1f;
        }

        if (_canCover && other.SceneObject.GetComponentInParent<PlayerManager>() is { } charCore && !_charCore_List.ContainsReference(charCore))
        {
            charCore.EnterHIdeArea();
            _charCore_List.Add(charCore);
        }
    }

    protected override void OnTriggerExited(Collider other)
    {
        speedFactor = 1f;
        if (_canCover && other.SceneObject.GetComponentInParent<PlayerManager>() is { } charCore && _charCore_List.RemoveReference(charCore))
        {
            charCore.ExitHideArea();
        }
    }

    private IEnumerator Grow()
    {
        yield return new WaitSeconds(SeededRandom.Range(ref _randState, WaitTimeRange));
        var duration = SeededRandom.Range(ref _randState, RefreshTimeRange);
        Tweens.Kill(Transform);
        Transform.TweenScale(_originalScale, duration).SetEase(Ease.InElastic);
        _canCover = true;
        // Switching the volume off and on again makes those already standing in it enter anew.
        if (_collider.IsAlive())
        {
            _collider.Enabled = false;
            _collider.Enabled = true;
        }

        _grow = null;
    }
}
