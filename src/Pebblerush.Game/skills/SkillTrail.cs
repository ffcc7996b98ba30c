using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The weapon trails of one skill. A shown trail is a copy of the template under the model's trail anchor; a
/// dropped one is detached where it is and left to fade. All <see cref="Capacity"/> copies are made when the skill
/// starts (or at the first need), and a dropped copy is reused once it has faded, so repeated swings create nothing new.
/// A copy with nothing left to show (a spare, or one faded before the next swing) is put away inactive, so the effect
/// pass does not step it every frame.
/// </summary>
public sealed class SkillTrail
{
    public const int Capacity = 3;

    private readonly SceneObject?[] _copies = new SceneObject?[Capacity];
    private readonly float[] _freeAt = new float[Capacity];
    private int _live = -1;

    /// <summary>Seconds a dropped trail is left to fade before its copy is used again.</summary>
    public float FadeTime { get; set; } = 0.5f;

    /// <summary>The live trail, or none.</summary>
    public SceneObject? Live => _live >= 0 ? _copies[_live] : null;

    /// <summary>How many copies exist.</summary>
    public int CopyCount
    {
        get
        {
            var count = 0;
            foreach (var copy in _copies)
            {
                count += copy.IsAlive() ? 1 : 0;
            }

            return count;
        }
    }

    /// <summary>Shows a trail under <paramref name="anchor"/>: only with a template and an anchor, and while none is live.</summary>
    public void Show(Template? template, Transform? anchor)
    {
        if (template is null || !anchor.IsAlive() || _live >= 0)
        {
            return;
        }

        MakeCopies(template, anchor);
        var now = Time.GameTime;
        for (var i = 0; i < Capacity; i++)
        {
            var copy = _copies[i];
            if (!copy.IsAlive())
            {
                return;
            }

            if (now < _freeAt[i])
            {
                continue;
            }
            else
            {
                copy.Transform.SetParent(anchor, keepWorldPose: false);
                copy.Transform.LocalPosition = System.Numerics.Vector3.Zero;
                copy.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
                copy.SetActive(true);
                if (copy.GetComponent<TrailRenderer>() is { } trail)
                {
                    trail.Clear();
                }
            }

            _live = i;
            PutAwayFaded(now);
            return;
        }
    }

    /// <summary>Makes the copies when the skill starts, under its user's trail anchor, so no swing instantiates.</summary>
    public void Prepare(Template? template, PlayerManager? user)
    {
        if (template is not null && user?.CharacterModel?.WeaponA_Trail_Tr is { } anchor && anchor.IsAlive())
        {
            MakeCopies(template, anchor);
        }
    }

    // All copies at once (at the skill's start, or at the first need): swings in quick succession need a second and a
    // third copy, and making them then would instantiate in the middle of a fight. A spare is left as a faded copy
    // is: detached where it was made and put away once it has been active, so its first use starts nothing either.
    private void MakeCopies(Template template, Transform anchor)
    {
        for (var i = 0; i < Capacity; i++)
        {
            if (!_copies[i].IsAlive() && template.Instantiate(anchor) is { } copy)
            {
                copy.Transform.SetParent(null, keepWorldPose: true);
                _copies[i] = copy;
                _freeAt[i] = 0f;
                copy.SetActive(false);
            }
        }
    }

    // A faded copy's trail holds at most the one point it stands on, which draws nothing: inactive, it is the same
    // to see, and it was active once, so showing it again starts nothing.
    private void PutAwayFaded(float now)
    {
        for (var i = 0; i < Capacity; i++)
        {
            if (i != _live && now >= _freeAt[i] && _copies[i] is { } copy && copy.IsAlive() && copy.ActiveSelf)
            {
                copy.SetActive(false);
            }
        }
    }

    /// <summary>Detaches the live trail where it is and forgets it.</summary>
    public void Drop()
    {
        if (_live < 0)
        {
            return;
        }

        var copy = _copies[_live];
        if (copy.IsAlive())
        {
            copy.Transform.SetParent(null, keepWorldPose: true);
        }

        _freeAt[_live] = Time.GameTime + FadeTime;
        _live = -1;
    }

    /// <summary>The trail events of the skills' animations: "Show_Trail" and "Hide_Trail".</summary>
    public void OnAnimEvent(string str, Template? template, PlayerManager? user)
    {
        if (str == "Show_Trail")
        {
            Show(template, user?.CharacterModel?.WeaponA_Trail_Tr);
        }
        else if (str == "Hide_Trail")
        {
            Drop();
        }
    }
}
