using System.Collections;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// Plays facial expressions on one head: texture-offset animations of its eye and mouth materials, from the face
/// table. Eyes and mouth run independently; asking again for the group that played last does nothing.
/// </summary>
public class CharacterFaceControl : Behaviour
{
    private CharacterHeadMaterialContainer? m_materialContainer;
    private string m_lastEyesPlayName = "";
    private Routine? m_eyesRoutine;
    private string m_lastMouthPlayName = "";
    private Routine? m_mouthRoutine;
    private FaceSlot? m_eyesSlot;
    private FaceSlot? m_mouthSlot;

    public void Init(CharacterHeadMaterialContainer? container)
    {
        m_materialContainer = container;

        // The faces set these offsets all match long: each material's entry for it is made now, with the head.
        KeepOffset(container?.EyesMaterial);
        KeepOffset(container?.MouthMaterial);
    }

    public void PlayFaceAnimation(string uvdataname)
    {
        if (!m_materialContainer.IsAlive())
        {
            return;
        }

        var data = TableManager.Instance.GetTableClass<CharacterFaceUVDataAsset>()?.GetUVControlData(uvdataname);
        if (data is null)
        {
            return;
        }

        switch (data.ControlTarget)
        {
            case UVControlTarget.Mouth:
                Play(uvdataname, data, m_materialContainer.MouthMaterial, ref m_lastMouthPlayName, ref m_mouthRoutine, m_mouthSlot ??= new FaceSlot(this));
                break;
            case UVControlTarget.Eyes:
                Play(uvdataname, data, m_materialContainer.EyesMaterial, ref m_lastEyesPlayName, ref m_eyesRoutine, m_eyesSlot ??= new FaceSlot(this));
                break;
        }
    }

    // Made with the head: a character's first faces come with its first hits, deep in a match.
    protected override void OnCreate()
    {
        m_eyesSlot ??= new FaceSlot(this);
        m_mouthSlot ??= new FaceSlot(this);
    }

    private static void KeepOffset(Material? material) =>
        material?.SetTextureOffset(Material.MainTextureProperty, material.GetTextureOffset(Material.MainTextureProperty));

    public IEnumerator PlayUVAnimation(UVControlData? data, Material? material) => new UVAnimation(this).Restarted(data, material);

    // The name asked last is kept after its group ends, so asking for it again does nothing.
    private void Play(string name, UVControlData data, Material? material, ref string lastName, ref Routine? running, FaceSlot slot)
    {
        if (name == lastName)
        {
            return;
        }

        lastName = name;
        StopRoutine(running);
        running = slot.Start(data, material);
    }

    /// <summary>
    /// Eyes or mouth: faces change at every hit all match long, so each change runs a kept body on a kept routine
    /// record. There are two of each, taken in turn, because a group that ends by chaining to the next starts that one
    /// from inside its own last step.
    /// </summary>
    private sealed class FaceSlot(CharacterFaceControl owner)
    {
        private readonly UVAnimation[] _bodies = [new(owner), new(owner)];
        private readonly Routine[] _routines = [owner.KeptRoutine(), owner.KeptRoutine()];
        private int _next;

        public Routine Start(UVControlData data, Material? material)
        {
            var i = _next;
            _next ^= 1;
            if (_bodies[i].IsStepping)
            {
                // Groups that chain without waiting took both bodies in one step.
                return owner.StartRoutine(owner.PlayUVAnimation(data, material));
            }

            return _routines[i] = owner.RestartRoutine(_routines[i], _bodies[i].Restarted(data, material));
        }
    }

    /// <summary>
    /// One group played on a material: each frame's offset held for its duration, the frames again while the group
    /// loops, then the group it chains to.
    /// </summary>
    private sealed class UVAnimation(CharacterFaceControl owner) : RoutineBody
    {
        private UVControlData? _data;
        private Material? _material;
        private Phase _phase;
        private int _frame;
        private float _until;

        // A looping group whose frames all last 0 would never wait; one frame per pass keeps the loop alive.
        private bool _waited;

        private enum Phase
        {
            Start,
            Holding,
            Passed,
            Ended,
        }

        // A held frame waits for its end in the routines pass instead of being stepped every frame to find it is not over.
        private readonly WaitGameTime _hold = new();

        public override object? Current => _phase == Phase.Holding ? _hold : null;

        public bool IsStepping { get; private set; }

        public UVAnimation Restarted(UVControlData? data, Material? material)
        {
            _data = data;
            _material = material;
            _phase = Phase.Start;
            return this;
        }

        public override bool MoveNext()
        {
            IsStepping = true;
            try
            {
                return Step();
            }
            finally
            {
                IsStepping = false;
            }
        }

        public override void Reset() => Restarted(_data, _material);

        private bool Step()
        {
            var data = _data;
            var material = _material;
            switch (_phase)
            {
                case Phase.Start:
                    if (data is null || material is null)
                    {
                        return End();
                    }

                    BeginPass();
                    break;
                case Phase.Holding:
                    if (Time.GameTime < _until)
                    {
                        return true;
                    }

                    _frame++;
                    break;
                case Phase.Passed:
                    BeginPass();
                    break;
                default:
                    return false;
            }

            while (true)
            {
                for (; _frame < data!.Action.Count; _frame++)
                {
                    if (!material.IsAlive())
                    {
                        return End();
                    }

                    var frame = data.Action[_frame];
                    material.SetTextureOffset(Material.MainTextureProperty, frame.UVPos);
                    _until = Time.GameTime + frame.Duration;
                    if (Time.GameTime < _until)
                    {
                        _waited = true;
                        _phase = Phase.Holding;
                        _hold.Until = _until;
                        return true;
                    }
                }

                if (!data.Loop)
                {
                    break;
                }

                if (!_waited)
                {
                    _phase = Phase.Passed;
                    return true;
                }

                BeginPass();
            }

            End();
            if (!string.IsNullOrEmpty(data.NextGroupName))
            {
                owner.PlayFaceAnimation(data.NextGroupName);
            }

            return false;
        }

        private void BeginPass()
        {
            _frame = 0;
            _waited = false;
        }

        private bool End()
        {
            _phase = Phase.Ended;
            _data = null;
            _material = null;
            return false;
        }
    }
}
