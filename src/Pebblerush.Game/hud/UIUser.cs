/*
 * Keeps one character's status display in step with the values pushed into it. CreateStatus
 * dresses the widget for a team and mode, after which the Update, Set and Change methods receive
 * new values and targets. Gauge fills change at once, while after-images and flickers are small
 * structs that those methods start and OnUpdate steps to their end. OnLateUpdate then places the
 * widget over its target through the match camera and the UI camera. OnCreate prepares the fills
 * and the reusable punch tweens that Punch later replays.
 */
using System.Globalization;
using System.Numerics;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Platform.Tweening;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>
/// The status widget over one character or the vehicle it rides: nickname in team colours, six-segment HP and
/// (local player only) stamina gauges with shrinking after-images, the two-level charge gauge with its flashes,
/// the knock-out and coin counts, the hide marker and the emoticon bubble. The status dialog drives it; the widget
/// itself only follows its target and times out its bubble.
/// </summary>
public sealed class UIUser : Behaviour
{
    public const float HeadHeight = 3.5f;
    public const float AfterImageDuration = 0.5f;

    public SceneObject? Status;
    public SceneObject? Gold_GO;
    public SceneObject? HIde_GO;
    public Text? names;
    public Text? namesShadow;
    public Image? TeamColorObj;
    public Color nameColor_Blue = new(0.1f, 0.2f, 0.6f, 1f);
    public Color nameColor_Red = new(0.6f, 0.1f, 0.15f, 1f);
    public Color Blue = new(0.2f, 0.45f, 1f, 1f);
    public Color Red = new(1f, 0.25f, 0.3f, 1f);
    public Image? HPImage;
    public Image? HPAfterImage;
    public Sprite? HP_Blue;
    public Sprite? HP_Red;
    public Sprite? HP_Vehicle;
    public Image? MPImage;
    public Image? MPAfterImage;
    public Image? MPChargeImage;
    public Sprite? MPCharge_Skill_1;
    public Sprite? MPCharge_Skill_2;
    public Image? MPCharge_Skill2_Flicker;
    public Image? MPCharge_Skill3_Flicker;
    public Text? Killcount;
    public Text? CoinCount;
    public Text? CoinCount_Shadow;
    public Vector3 KillCountPunchScale = new(0.5f, 0.5f, 0.5f);
    public float KillCountPunchDuration = 0.3f;
    public SceneObject? m_emoticonGroup;
    public UITickRotationAction? m_emoticonRotationAction;
    public SceneObject? m_emoticonBG;
    public Image? m_emoticonImage;

    /// <summary>
    /// With the step below, six segments fill the gauge exactly: 0.35 + 5 x 0.13 = 1.
    /// </summary>
    public float m_firstGaugeEndValue = 0.35f;
    public float m_otherGaugeEndValue = 0.13f;
    public float FlickerShowTime = 0.1f;
    public float FlickerHideTime = 0.1f;
    public int KillCountPunchVibrato = 10;
    public float KillCountPunchElasticity = 1f;
    public float m_emoticonLifeTime = 2f;
    public int HPCount;
    public int MPCount;
    /// <summary>
    /// Whole segments charged at the last local update, at most 2. Updatempcharging compares it
    /// with the new charge to find the moment a segment fills.
    /// </summary>
    public int MPChargeCount;
    public Camera? m_charCamera;
    public Transform? target;
    /// <summary>
    /// 1 for the local player, otherwise 0. It selects the segmented charge gauge and the knock-out
    /// voice.
    /// </summary>
    public int localid;
    public int killcount;
    public int dieCount;
    public bool IsVehicleUI;
    public Sprite? m_originalHpSprite;
    /// <summary>
    /// Read from the knock-out count in OnCreate, but Punch restores the coin texts to it as well,
    /// so those texts need the same resting scale.
    /// </summary>
    public Vector3 m_initialKillCountScale = Vector3.One;

    // Made with the widget and replayed: the counts punch at every kill and coin all match long.
    private Tween? m_killCountPunch;
    private Tween? m_coinCountPunch;
    private Tween? m_coinCountShadowPunch;
    /// <summary>
    /// Game time at which OnUpdate hides the bubble.
    /// </summary>
    public float m_emoticonHideTime;

    // Whether the gauge shows HPCount (MPCount): the fill set in creation belongs to no count.
    private bool _hpShown;
    private bool _mpShown;

    /// <summary>
    /// The fades are mutable structs: they stay non-readonly and travel by ref, because Start or
    /// Step on a copy would lose the state it writes.
    /// </summary>
    private AfterImageFade _hpAfterImage;
    private FlickerFade _skill2Flicker;
    private FlickerFade _skill3Flicker;
    private AfterImageFade _mpAfterImage;

    public void Init(Camera? charCamera) => m_charCamera = charCamera;

    public void CreateStatus(int id, string name, Transform? chaPosition, TeamType teamType, bool isLocal, GameModeGroupEnum gameMode)
    {
        ResultWidgets.SetText(names, name);
        ResultWidgets.SetText(namesShadow, name);
        target = chaPosition;
        localid = isLocal ? 1 : 0;
        // Any other team value keeps the colours and HP sprite the widget already has.
        switch (teamType)
        {
            case TeamType.red:
                Dress(Red, HP_Red, nameColor_Red);
                break;
            case TeamType.blue:
                Dress(Blue, HP_Blue, nameColor_Blue);
                break;
        }

        // Stakes are tested before teams, so a staked team mode still shows the coins. A mode with
        // neither leaves the coin display as it was.
        var group = GameModes.Group(gameMode);
        if (group.Stakes)
        {
            Gold_GO?.SetActive(true);
        }
        else if (group.Teams)
        {
            if (Killcount is not null)
            {
                Killcount.Color = Color.White;
            }

            Gold_GO?.SetActive(false);
        }

        // Taken after Dress, so it holds the team's sprite; ChangeToCharacter puts it back when
        // the character leaves a vehicle.
        m_originalHpSprite = HPImage?.Sprite;
    }

    /// <summary>The fill of n segments: the first is 0.35, each further one 0.13.</summary>
    public float ConvertGaugeValue(float ratio) => ratio <= 1f ? m_firstGaugeEndValue * ratio : m_firstGaugeEndValue + ((ratio - 1f) * m_otherGaugeEndValue);

    // Every character sends its HP and stamina every frame: a value the gauge already shows changes nothing.
    public void Updatehp(int hp)
    {
        // Without the flag, a first value equal to the initial HPCount would be skipped and the
        // gauge would keep the full fill from OnCreate.
        if (_hpShown && hp == HPCount)
        {
            return;
        }

        // Runs before HPCount is overwritten, because the old count gives the after-image its
        // start. From 5 to 3 the gauge drops at once to 0.61 while the after-image slides down
        // from 0.87.
        UpdateGauge(HPImage, HPAfterImage, ref _hpAfterImage, HPCount, hp);
        HPCount = hp;
        _hpShown = true;
    }

    public void Updatemp(int mp)
    {
        if (_mpShown && mp == MPCount)
        {
            return;
        }

        UpdateGauge(MPImage, MPAfterImage, ref _mpAfterImage, MPCount, mp);
        MPCount = mp;
        _mpShown = true;
    }

    public void Updatempcharging(float mpCharging)
    {
        if (MPChargeImage is null)
        {
            return;
        }

        // For other players the charge is used directly as the fill, with no segments, sprite
        // change, flash or count.
        if (localid != 1)
        {
            MPChargeImage.FillAmount = mpCharging;
            return;
        }

        // The cast drops the fraction and the cap keeps the target at two segments. With stamina
        // 3, a charge going from 0.9 to 1.2 has before 0 and a 1, so the second flicker starts; at
        // 1.3 before is already 1 and nothing restarts. A jump from 0.9 to 2 starts both flickers.
        var k = (int)mpCharging;
        var a = Math.Min(k, 2);
        var before = MPChargeCount;
        // The branches run from the highest charge down and depend on MPCount, so Updatemp should
        // deliver the current stamina first. Here the fill stops at 0.48, the two-segment mark,
        // however far the charge runs on.
        if (MPCount >= 2 && mpCharging >= 2f)
        {
            SetCharge(MPCharge_Skill_2, ConvertGaugeValue(2f), 2);
            if (before < a)
            {
                Flash(ref _skill2Flicker, MPCharge_Skill2_Flicker);
                Flash(ref _skill3Flicker, MPCharge_Skill3_Flicker);
            }
        }
        else if (MPCount >= 2 && mpCharging >= 1f)
        {
            SetCharge(MPCharge_Skill_2, ConvertGaugeValue(mpCharging), k);
            if (before < a)
            {
                Flash(ref _skill2Flicker, MPCharge_Skill2_Flicker);
            }
        }
        else if (MPCount >= 2)
        {
            // Below a charge of 1 the count falls back to 0, which lets the next charge flash
            // again.
            SetCharge(MPCharge_Skill_1, m_firstGaugeEndValue * mpCharging, k);
        }
        else if (MPCount == 1 && mpCharging >= 1f)
        {
            // One segment of stamina holds the gauge at the first mark and the count at 1, even
            // for a charge of 2 or more.
            SetCharge(MPCharge_Skill_2, m_firstGaugeEndValue, 1);
            if (before < a)
            {
                Flash(ref _skill2Flicker, MPCharge_Skill2_Flicker);
            }
        }
        else
        {
            // Reached with no stamina, or with one segment and a charge below 1: the gauge stays
            // empty.
            SetCharge(MPCharge_Skill_1, 0f, 0);
        }
    }

    public void LocalkillCount(TeamType KillTeam, TeamType DieTeam)
    {
        // A knock-out within the same team does not count.
        if (KillTeam == DieTeam)
        {
            return;
        }

        killcount++;
        ResultWidgets.SetText(Killcount, killcount);
        Punch(Killcount, m_killCountPunch);
        if (localid == 1)
        {
            // Only the low 32 bits of the tick count fit the seed; unchecked lets the cast wrap
            // instead of overflowing.
            SharedRandom.InitState(unchecked((int)LocalClock.Now.Ticks));
            // Adding the draw to the enum value needs the kill voices to stay consecutive in
            // SoundType, starting at kill_voice_0.
            SoundManager.Instance.PlaySound(SoundType.kill_voice_0 + SharedRandom.Range(0, 3));
        }
    }

    public void LocalDieCount() => dieCount++;

    public void ActiveUI() => Status?.SetActive(true);

    public void DeactiveUI() => Status?.SetActive(false);

    public void ChangeToCharacter(Transform? charTr)
    {
        IsVehicleUI = false;
        target = charTr;
        // CreateStatus has to come first, since it stores the sprite restored here.
        if (HPImage is not null)
        {
            HPImage.Sprite = m_originalHpSprite;
        }
    }

    public void ChangeToVehicle(Transform? vehicleTr)
    {
        IsVehicleUI = true;
        target = vehicleTr;
        if (HPImage is not null)
        {
            HPImage.Sprite = HP_Vehicle;
        }
    }

    public void SetCoinCount(int count)
    {
        ResultWidgets.SetText(CoinCount, count);
        ResultWidgets.SetText(CoinCount_Shadow, count);
        Punch(CoinCount, m_coinCountPunch);
        Punch(CoinCount_Shadow, m_coinCountShadowPunch);
    }

    public void SetHide(bool hide) => HIde_GO?.SetActive(hide);

    public void ShowEmoticon(Sprite? sprite)
    {
        m_emoticonGroup?.SetActive(true);
        m_emoticonRotationAction?.StopRotate();
        if (m_emoticonBG is not null)
        {
            var bg = m_emoticonBG.Transform;
            // Clears the tweens of an emoticon still popping, which would otherwise pull the same
            // scale against the new ones.
            Tweens.Kill(bg);
            PopY(bg);
            // The pop has settled at scale 1 after 0.28 s, so this tween to 1 changes nothing
            // visible and acts as a timer: the rotation starts at about 0.44 s.
            bg.TweenScaleY(1f, 0.1f).SetDelay(0.34f).OnComplete(() => m_emoticonRotationAction?.PlayRotate());
            PopX(bg);
        }

        if (m_emoticonImage is not null)
        {
            m_emoticonImage.Sprite = sprite;
            var image = m_emoticonImage.Transform;
            Tweens.Kill(image);
            PopY(image);
            PopX(image);
        }

        // A new emoticon sets the deadline afresh, so the bubble stays for a full lifetime after
        // the latest one.
        m_emoticonHideTime = Time.GameTime + m_emoticonLifeTime;
    }

    protected override void OnCreate()
    {
        ResultWidgets.SetText(Killcount, killcount.ToString(CultureInfo.InvariantCulture));
        SetFill(HPImage, 1f);
        SetFill(HPAfterImage, 1f);
        SetFill(MPImage, 1f);
        SetFill(MPAfterImage, 1f);
        SetFill(MPChargeImage, 0f);
        if (MPChargeImage is not null)
        {
            MPChargeImage.Sprite = MPCharge_Skill_1;
        }

        // Read before any punch runs, so it is the resting scale and not one caught mid-punch.
        m_initialKillCountScale = Killcount?.Transform.LocalScale ?? Vector3.One;
        m_killCountPunch = KeptPunch(Killcount);
        m_coinCountPunch = KeptPunch(CoinCount);
        m_coinCountShadowPunch = KeptPunch(CoinCount_Shadow);
    }

    protected override void OnUpdate()
    {
        _hpAfterImage.Step();
        _mpAfterImage.Step();
        _skill2Flicker.Step();
        _skill3Flicker.Step();
        if (Input.GetKeyUp(Key.T))
        {
            Punch(Killcount, m_killCountPunch);
        }

        if (m_emoticonGroup is not null && m_emoticonGroup.ActiveSelf && Time.GameTime >= m_emoticonHideTime)
        {
            m_emoticonGroup.SetActive(false);
        }
    }

    protected override void OnLateUpdate()
    {
        // Without a living target or a match camera the widget stays where it last was.
        if (!target.IsAlive() || m_charCamera is null)
        {
            return;
        }

        // The point above the head goes from the match camera's viewport to the same viewport spot
        // of the UI camera, which lines the widget up although the two cameras differ. Without a
        // UI camera the viewport coordinates are used as they are.
        var viewport = m_charCamera.WorldToViewportPoint(target.Position + new Vector3(0f, HeadHeight, 0f));
        var canvas = UIManager.Instance.screenCanvasCamera;
        var world = canvas is not null ? canvas.ViewportToWorldPoint(viewport) : viewport;
        var position = Transform.Position;
        // The widget keeps its own z, so following the target does not change its depth on the
        // canvas.
        Transform.Position = new Vector3(world.X, world.Y, position.Z);
    }

    // Every hit and every skill lowers a gauge: the after-image runs as state in the frame update, not as a
    // routine, so a drop allocates nothing.
    private void UpdateGauge(Image? gauge, Image? afterImage, ref AfterImageFade fade, int shown, int value)
    {
        SetFill(gauge, ConvertGaugeValue(value));
        // Only a drop starts the slide. A rise leaves the after-image alone, and the next drop
        // lifts it to the old fill if it lies lower.
        if (value < shown)
        {
            fade.Start(afterImage, ConvertGaugeValue(shown), ConvertGaugeValue(value), AfterImageDuration);
        }
    }

    private void SetCharge(Sprite? look, float fill, int count)
    {
        // The null-forgiving access relies on Updatempcharging, the only caller, having returned
        // already when there is no charge image.
        MPChargeImage!.Sprite = look;
        MPChargeImage.FillAmount = fill;
        MPChargeCount = count;
    }

    // A gauge filled while charging flashes its flicker in and out: as state in the frame update, frame for frame
    // what a fade in and a fade out after it would do, so a charge starts no tween.
    private void Flash(ref FlickerFade fade, Image? flash) => fade.Start(flash, FlickerShowTime, FlickerHideTime);

    private void Punch(Text? text, Tween? punch)
    {
        if (text is null || punch is null)
        {
            return;
        }

        // A punch still running is finished and the scale reset before the replay, which starts
        // from the scale it finds; otherwise quick kills would let the text drift from its resting
        // size.
        Tweens.Kill(text.Transform, complete: true);
        text.Transform.LocalScale = m_initialKillCountScale;
        Tweens.Replay(punch);
    }

    // Made stopped, before it took its start value; each punch replays it from the scale it then finds.
    private Tween? KeptPunch(Text? text)
    {
        var punch = text?.Transform.TweenPunchScale(KillCountPunchScale, KillCountPunchDuration, KillCountPunchVibrato, KillCountPunchElasticity);
        punch?.Kill();
        return punch;
    }

    private void Dress(Color frame, Sprite? hp, Color shadow)
    {
        if (TeamColorObj is not null)
        {
            TeamColorObj.Color = frame;
        }

        if (HPImage is not null)
        {
            HPImage.Sprite = hp;
        }

        if (namesShadow is not null)
        {
            namesShadow.Color = shadow;
        }
    }

    private static void SetFill(Image? image, float fill)
    {
        if (image is not null)
        {
            image.FillAmount = fill;
        }
    }

    /// <summary>
    /// The delays chain three tweens: to 2 until 0.1 s, to 0.7 until 0.2 s, to 1 until 0.28 s. PopX
    /// has the same timing with opposite extremes, so the shape narrows as it stretches.
    /// </summary>
    private static void PopY(Transform tr)
    {
        tr.TweenScaleY(2f, 0.1f);
        tr.TweenScaleY(0.7f, 0.1f).SetDelay(0.1f);
        tr.TweenScaleY(1f, 0.08f).SetDelay(0.2f);
    }

    private static void PopX(Transform tr)
    {
        tr.TweenScaleX(0.4f, 0.1f);
        tr.TweenScaleX(1.8f, 0.1f).SetDelay(0.1f);
        tr.TweenScaleX(1f, 0.08f).SetDelay(0.2f);
    }

    /// <summary>A flicker's alpha rising to 1 over its show time with the default ease, then falling to 0 over its hide time.</summary>
    private struct FlickerFade
    {
        private Image? _image;
        private Ease _ease;
        private float _from;
        private float _start;
        private float _show;
        private float _hide;

        public void Start(Image? image, float show, float hide)
        {
            _image = image;
            if (image is null)
            {
                return;
            }

            _ease = Tweens.DefaultEase;
            // Starting from the current alpha keeps a flicker restarted in mid-fade from jumping.
            _from = image.Color.A;
            _start = Time.GameTime;
            // Negative times become 0. A zero time makes its branch in Step unreachable, so
            // neither division there can be by zero.
            _show = Math.Max(0f, show);
            _hide = Math.Max(0f, hide);
        }

        public void Step()
        {
            if (_image is null)
            {
                return;
            }

            // The image can be destroyed in mid-fade; dropping the reference ends the fade.
            if (!_image.IsAlive())
            {
                _image = null;
                return;
            }

            var elapsed = Time.GameTime - _start;
            if (elapsed < _show)
            {
                // With both times at 0.1 s, 0.05 s in is halfway through the rise and 0.15 s in is
                // halfway through the fall.
                _image.SetAlpha(_from + ((1f - _from) * Eases.Evaluate(_ease, elapsed / _show)));
            }
            else if (elapsed < _show + _hide)
            {
                _image.SetAlpha(1f - Eases.Evaluate(_ease, (elapsed - _show) / _hide));
            }
            else
            {
                _image.SetAlpha(0f);
                _image = null;
            }
        }
    }

    /// <summary>One gauge's after-image sliding from the old fill to the new one over its duration.</summary>
    private struct AfterImageFade
    {
        private Image? _image;
        private float _from;
        private float _to;
        private float _start;
        private float _duration;

        public void Start(Image? image, float startFill, float endFill, float duration)
        {
            _image = image;
            if (image is null)
            {
                return;
            }

            // No duration means the final fill at once, which also keeps Step from dividing by
            // zero.
            if (duration <= 0f)
            {
                image.FillAmount = endFill;
                _image = null;
                return;
            }

            // An earlier slide may still be above the old fill. If 5 to 3 has reached 0.74 when
            // the count drops to 2, the old fill is 0.61, so the slide goes on from 0.74 to 0.48
            // over a fresh duration.
            _from = MathF.Max(startFill, image.FillAmount);
            _to = endFill;
            _start = Time.GameTime;
            _duration = duration;
            image.FillAmount = _from;
        }

        public void Step()
        {
            if (_image is null)
            {
                return;
            }

            if (Time.GameTime < _start + _duration)
            {
                // The slide is linear: from 0.87 to 0.61 over 0.5 s, it stands at 0.74 after 0.25
                // s.
                _image.FillAmount = _from - ((Time.GameTime - _start) / _duration * (_from - _to));
                return;
            }

            // The last step writes the exact end fill, whatever the frame timing, and clearing the
            // image stops further steps.
            _image.FillAmount = _to;
            _image = null;
        }
    }
}
