/*
 * Runs the guided lesson match as one long coroutine. PrepareCharacterCores places the characters,
 * then OnNetEventStartGame gives them their starting states, registers the skip listener and
 * starts TutorialDirection, which drives the rest step by step. The game's callbacks do no
 * directing themselves: they set the flags useSkill1, useSkill2, useItem and totuSkip, and the
 * coroutine polls these once a frame. Characters are looked up afresh through Local and Robot,
 * which give null when a character is missing. Dialogue, missions, fingers and stick locks reach
 * the UI as messages on the bus, through the small helpers at the end.
 */
using System.Collections;
using System.Numerics;
using Com.Quillhaven.Pebblerush.Constants;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.UI;
using Com.Quillhaven.Pebblerush.UI.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The guided tutorial in the offline one-player room: the local player and three robots at the map's tutorial
/// spots. A scripted direction replaces the countdown and leads through four lessons and a last fight; the skip
/// button cuts the timed waits short. It never plays on time and always returns to the lobby.
/// </summary>
public class TutorialGameManager : GameManagerBase
{
    public const string TutorialDialogName = "TutorialDialog";
    public const string FingerBundle = "ContentResources/InGameContent";
    public const string FingerAssetName = "TutorialFinger";
    public const int RobotCount = 3;
    /// <summary>
    /// Robot k has the in-game id FirstRobotId + k, so the three robots are looked up as 10, 11 and
    /// 12.
    /// </summary>
    public const int FirstRobotId = 10;

    /// <summary>
    /// Indexed by the number of robots defeated, 0 to RobotCount, so it needs RobotCount + 1
    /// entries. The total of 3 is written into the texts and does not follow the constant.
    /// </summary>
    private static readonly string[] RobotsDefeated =
    [
        "전방에 나타난\n로봇 처치하기 (0/3)", "전방에 나타난\n로봇 처치하기 (1/3)", "전방에 나타난\n로봇 처치하기 (2/3)", "전방에 나타난\n로봇 처치하기 (3/3)",
    ];

    /// <summary>
    /// This message and the four below are filled and sent again by the helpers at each use. A
    /// listener that kept one would see its content change at the next send.
    /// </summary>
    [NonSerialized]
    public readonly VisibleFingerMsg m_visibleFingerMsg = new();

    [NonSerialized]
    public readonly PlayFingerAnimationMsg m_playFingerAnimationMsg = new();

    [NonSerialized]
    public readonly ShowNpcMessageMsg m_npcTalk = new() { IsLobby = false };

    [NonSerialized]
    public readonly VisibleMissionGroupMsg m_visibleMission = new();

    [NonSerialized]
    public readonly SetMissionStringMsg m_setMissionText = new();

    /// <summary>
    /// Set once and not cleared by the direction: an energy attack made early makes the later waits
    /// for it end at once and leaves out the hints of steps 10 and 11.
    /// </summary>
    [NonSerialized]
    public bool useSkill1;

    [NonSerialized]
    public bool useSkill2;

    [NonSerialized]
    public bool useItem;

    /// <summary>
    /// Holds a single skip press until a Timed wait consumes it; several presses before that count
    /// as one.
    /// </summary>
    [NonSerialized]
    public bool totuSkip;

    /// <summary>
    /// True while CurrentStepSkip is registered on the bus, so it is added once and removed only if
    /// it was added.
    /// </summary>
    private bool _listensSkip;
    /// <summary>
    /// Where ReturnLocal puts the player. Filled in step 6, before its first use; without a
    /// tutorial spot on the map it stays at the origin, unturned.
    /// </summary>
    private Vector3 _returnPos;
    private Quaternion _returnRot = Quaternion.Identity;

    /// <summary>The step of the direction now running (0 to 30); -1 before it starts.</summary>
    public int Step { get; private set; } = -1;

    /// <summary>
    /// Empty on purpose of the override: the base's per-frame update does not run here, and
    /// progress comes from the coroutine alone.
    /// </summary>
    protected override void OnUpdate()
    {
    }

    /// <summary>
    /// Creates a character for each expected player found in the table; a robot id that is absent
    /// is passed over, and the others keep their own spots.
    /// </summary>
    public override void PrepareCharacterCores()
    {
        var map = Map;
        if (LocalPlayerInfo is { } local)
        {
            Place(local, map?.TutorialLocalPuppetSpawnTr);
        }

        for (var k = 0; k < RobotCount; k++)
        {
            if (PlayerInfo_Dic.TryGetValue(FirstRobotId + k, out var robot))
            {
                Place(robot, RobotSpawn(k));
            }
        }
    }

    /// <summary>
    /// A missing spot places the character at the origin without rotation instead of failing.
    /// </summary>
    private void Place(PlayerInfo puppet, Transform? spot) =>
        CreateCharacter(puppet, spot?.Position ?? Vector3.Zero, spot?.Rotation ?? Quaternion.Identity);

    /// <summary>
    /// Null without a map or a spot list, or when the list is shorter than k + 1; callers then fall
    /// back to the origin.
    /// </summary>
    private static Transform? RobotSpawn(int k) => Map?.TutorialRobotPuppetSpawnTrList is { } spots && k < spots.Count ? spots[k] : null;

    /// <summary>
    /// IsAlive asks here whether the character object still exists, not whether the robot is
    /// undefeated: the direction reads the Dead state from the robot returned, so a knocked-out one
    /// must still be found.
    /// </summary>
    private static PlayerManager? Robot(int k) =>
        PlayerInfo_Dic.TryGetValue(FirstRobotId + k, out var robot) && robot.CharCore.IsAlive() ? robot.CharCore : null;

    private static PlayerManager? Local => LocalPlayerInfo?.CharCore is { } local && local.IsAlive() ? local : null;

    public override void OnNetEventStartGame()
    {
        MessageBus.Send(new HideDialogMsg(false), InGameLoadingDialogName);
        MessageBus.Send(new ShowDialogMsg(false), InGameStateDialogName);
        Controls(false);
        // A second start event must not register the handler twice.
        if (!_listensSkip)
        {
            _listensSkip = true;
            MessageBus.AddListener<CurrentStepSkipMsg>(CurrentStepSkip);
        }

        if (Local is { } local)
        {
            // The player cannot be hurt for the whole tutorial and starts with the basic attack only.
            local.IsNoDamage = true;
            local.SetRuvGauge(0);
            local.CanInput = true;
        }

        // The robots wait unhurt and in the Ready state; step 3 wakes robot 0 alone, and step 24
        // wakes all three.
        for (var k = 0; k < RobotCount; k++)
        {
            if (Robot(k) is { } robot)
            {
                robot.SetRuvGauge(2);
                robot.IsHideOnDead = true;
                robot.IsNoDamage = true;
                robot.SetCharacterState(CharacterStateEnum.Ready);
            }
        }

        // The load answers through a callback, by which time this manager may be gone, hence the
        // check before anything is created under its transform. An asset that is not a Template
        // creates nothing.
        if (AssetBundleLoader.isAlive)
        {
            AssetBundleLoader.Instance.Load<Template>(FingerBundle, FingerAssetName, asset =>
            {
                if (this.IsAlive())
                {
                    (asset as Template)?.Instantiate(Transform);
                }
            });
        }

        MessageBus.Send(new ShowDialogMsg(false), TutorialDialogName);
        GlobalContent.DoFade(true, 1f);
        StartRoutine(TutorialDirection());
    }

    public override void OnChangeCharState(PlayerManager charCore)
    {
        ArgumentNullException.ThrowIfNull(charCore);
        // The flags are joined with |= because the state soon moves on: a plain assignment would
        // lose the attack at the next state change, before the coroutine had to see it.
        if (charCore == Local)
        {
            useSkill2 |= charCore.CharStateEnum == CharacterStateEnum.Skill_2;
            useSkill1 |= charCore.CharStateEnum == CharacterStateEnum.Skill_1;
        }
        else if (charCore.CharStateEnum == CharacterStateEnum.Dead)
        {
            // A defeated robot loses its input and gets it back only through SetCanInput, so robot
            // 0, revived in step 24, stands still until step 25.
            charCore.CanInput = false;
        }
    }

    public override void OnOnCharUseItem(PlayerManager charCore, ItemData itemData)
    {
        // Local can be null too, so without the null test a null character could match a missing
        // player and count as the item's use.
        if (charCore is not null && charCore == Local)
        {
            useItem = true;
        }
    }

    public void CurrentStepSkip(CurrentStepSkipMsg msg) => totuSkip = true;

    public override void OnRoomLeft() => SceneManager.Instance.Load(SceneName.Lobby, true);

    protected override void OnDestroyed()
    {
        // Takes the handler off the bus so that a later skip message no longer reaches this
        // destroyed manager.
        if (_listensSkip)
        {
            _listensSkip = false;
            MessageBus.RemoveListener<CurrentStepSkipMsg>(CurrentStepSkip);
        }

        base.OnDestroyed();
    }

    /// <summary>
    /// Timed waits can be skipped, but the loops in steps 5, 11, 15, 21 and 25 wait for the
    /// player's deed, without a time limit and without looking at the skip. A press made during
    /// such a loop stays stored and ends the next Timed wait at once.
    /// </summary>
    private IEnumerator TutorialDirection()
    {
        Step = 0;
        if (SoundManager.isAlive)
        {
            SoundManager.Instance.PlayBGM(SoundType.Map_4);
        }

        yield return new WaitSeconds(0.5f);

        Step = 1;
        Controls(false);
        Talk("여기는 자네 같은 초보자들을 위한 트레이닝 장소라네", 3.5f);
        yield return Timed(3.5f);

        Step = 2;
        Talk("내 말만 잘 따르면 실력이 팍팍 늘 것이네.", 4f);
        yield return Timed(5f);

        Step = 3;
        Talk("먼저 방금 나타난 로봇을 <color=#FF8E00>기본 어택</color>으로 무찔러보게!", 4f);
        if (Robot(0) is { } first)
        {
            TeleportTo(first, RobotSpawn(0));
            // Off before the revival, whose shield puts back the flag it found. It is not switched
            // off again afterwards, as it is in step 24, so the shield still covers robot 0 until
            // it ends.
            first.IsNoDamage = false;
            first.SetCharacterState(CharacterStateEnum.Revival);
        }

        Mission(true);
        Mission("전방에 나타난\n로봇 처치하기 (0/1)");
        yield return Timed(2f);

        Step = 4;
        Controls(true);
        MessageBus.Send(new VisibleKeyInfoMsg { visible = true });
        Finger(left: true, visible: true);
        FingerAnimation(left: true, "LeftFingerMove");
        Finger(left: false, visible: true);
        FingerAnimation(left: false, "RightFingerAttack");
        SetCanInput(Robot(0), true);
        yield return Timed(5f);

        Step = 5;
        Finger(left: true, visible: false);
        Finger(left: false, visible: false);
        MessageBus.Send(new VisibleKeyInfoMsg { visible = false });
        // Ends when robot 0 is dead, and also when it no longer exists, since a null does not
        // match the pattern.
        while (Robot(0) is { CharStateEnum: not CharacterStateEnum.Dead })
        {
            yield return null;
        }

        yield return Timed(2f);

        Step = 6;
        Mission(false);
        Lock(move: true, skill: true);
        Controls(false);
        if (Map?.TutorialLocalPuppetSpawnTr is { } home)
        {
            _returnPos = home.Position;
            _returnRot = home.Rotation;
        }

        ReturnLocal();
        Cleared();
        Talk("예상대로 손 쉽게 해결했군.", 4f);
        yield return Timed(4f);

        Step = 7;
        Talk("이제 더 강한 기술을 알려주지.", 4.5f);
        yield return Timed(4.5f);

        Step = 8;
        MessageBus.Send(new VisibleStaminaFinderMsg { visible = true });
        Talk("바로  <color=#0080FF>에너지 어택</color>이네.", 3.5f);
        yield return Timed(3.5f);

        Step = 9;
        Finger(left: false, visible: true);
        FingerAnimation(left: false, "RightFingerGauge");
        FingerAnimation(left: false, "RightSkillEffect");
        Controls(true);
        // Movement stays locked while charging is explained; step 11 frees it for the attempt.
        Lock(move: true, skill: false);
        Local?.SetRuvGauge(1);
        Talk("공격 버튼을 길게 누르면 에너지가 모이고", 5.5f);
        Mission(true);
        Mission("에너지 1칸을 모아\n에너지 어택 사용하기");
        yield return UntilSkill1Or(5.5f);

        Step = 10;
        if (!useSkill1)
        {
            Talk("에너지 1칸을 모았을 때, 손을 떼면 <color=#0080FF>에너지 어택</color>이 발동되네.", 4.5f);
        }

        yield return UntilSkill1Or(4.5f);
        MessageBus.Send(new VisibleStaminaFinderMsg { visible = false });

        Step = 11;
        if (!useSkill1)
        {
            Talk("그럼 가르쳐준대로 해보게.", 4.5f);
        }

        Lock(move: false, skill: false);
        MessageBus.Send(new VisibleStaminaFinderMsg { visible = false });
        Local?.SetRuvGauge(1);
        while (!useSkill1)
        {
            yield return null;
        }

        Step = 12;
        MessageBus.Send(new VisibleStaminaFinderMsg { visible = false });
        Lock(move: true, skill: true);
        yield return Timed(1f);

        Step = 13;
        Mission(false);
        ReturnLocal();
        Local?.SetRuvGauge(2);
        Cleared();
        Talk("잘했네! 자네는 습득이 빠르군. 그렇다면 비장의 기술을 알려주지.", 4.5f);
        yield return Timed(4.5f);

        Step = 14;
        Talk("2칸을 모은 다음, 손을 떼보게. 그러면 <color=#FF0099>슈퍼 에너지 어택</color>을 사용할 수 있네.", 6.5f);
        Mission(true);
        Mission("에너지 2칸을 모아\n슈퍼 에너지 어택 사용하기");
        // A plain wait ignores the skip; a press made now is kept through the loop below and
        // shortens the wait of step 16.
        yield return new WaitSeconds(0.5f);

        Step = 15;
        Lock(move: false, skill: false);
        while (!useSkill2)
        {
            yield return null;
        }

        Step = 16;
        // Hides the right finger, which has been showing since step 9.
        Finger(left: false, visible: false);
        Lock(move: true, skill: true);
        yield return Timed(2f);

        Step = 17;
        Cleared();
        Mission(false);
        Talk("역시 자네는 엄청난 재능을 가지고 있군!!", 3f);
        yield return Timed(3f);

        Step = 18;
        ReturnLocal();
        yield return Timed(0.5f);

        Step = 19;
        Talk("이번에는 아이템 활용이야.", 3f);
        var spawners = Map?.ItemSpawnerList;
        if (spawners is { Count: > 0 } && spawners[0].IsAlive())
        {
            spawners[0].Spawn(CharacterEffectEnum.SpeedUp);
        }

        yield return Timed(3f);

        Step = 20;
        Talk("아이템을 습득하면 즉시, 효과가 발동되어 자네를 더욱 강하게 만들어주지.", 5f);
        yield return Timed(5f);

        Step = 21;
        Talk("방금 생성된 아이템을 먹어보게나.", 4f);
        Mission(true);
        Mission("생성된 아이템 근처로\n이동해서 아이템 습득하기");
        Lock(move: false, skill: true);
        while (!useItem)
        {
            yield return null;
        }

        Step = 22;
        Lock(move: true, skill: true);
        Cleared();
        Mission(false);
        Talk("좋아! 마지막 교육이네.", 5.5f);
        yield return Timed(5.5f);

        Step = 23;
        // Starts at 1 because spawner 0 already gave its item in step 19.
        for (var k = 1; spawners is not null && k < spawners.Count; k++)
        {
            if (spawners[k].IsAlive())
            {
                spawners[k].Spawn(SpawnerEffect(k));
            }
        }

        Talk("지금까지 알려준 방법으로 저 로봇 무리들을 무찌르게.", 5.5f);
        // Shorter than the 5.5 seconds of the talk, so the robots appear while the line is still
        // shown.
        yield return Timed(1.5f);

        Step = 24;
        Mission(true);
        Mission(RobotsDefeated[0]);
        for (var k = 0; k < RobotCount; k++)
        {
            // The revival's shield keeps the flag it finds and puts it back when it ends: the flag goes off before it
            // too, or robots 1 and 2 would be unhurtable again for good once the shield ended.
            if (Robot(k) is { } robot)
            {
                robot.IsNoDamage = false;
                robot.SetCharacterState(CharacterStateEnum.Revival);
                robot.IsNoDamage = false;
                TeleportTo(robot, RobotSpawn(k));
            }
        }

        yield return Timed(1.5f);

        Step = 25;
        for (var k = 0; k < RobotCount; k++)
        {
            SetCanInput(Robot(k), true);
        }

        Lock(move: false, skill: false);
        for (var defeated = 0; defeated < RobotCount;)
        {
            // Counted from zero every frame. With two robots dead, the texts for 1/3 and 2/3 are
            // sent in the same frame and the later one stands.
            defeated = 0;
            for (var k = 0; k < RobotCount; k++)
            {
                if (Robot(k) is { CharStateEnum: CharacterStateEnum.Dead })
                {
                    defeated++;
                    Mission(RobotsDefeated[defeated]);
                }
            }

            yield return null;
        }

        Step = 26;
        Cleared();
        Mission(RobotsDefeated[RobotCount]);
        yield return Timed(1.5f);

        Step = 27;
        Mission(false);
        // The skip button goes away here, and the waits from now on are plain ones that a stored
        // press cannot shorten.
        MessageBus.Send(new VisibleStepSkipMsg { visible = false });
        Talk("역시 내 눈은 틀리지 않았군. 완벽하네.", 3.5f);
        Lock(move: true, skill: true);
        yield return new WaitSeconds(1.5f);

        Step = 28;
        Controls(true);
        yield return new WaitSeconds(2f);

        Step = 29;
        Talk("자네는 어엿한 초인이네. 이제 나가서 마음껏 힘을 발휘하게!", 5f);
        yield return new WaitSeconds(4.5f);

        Step = 30;
        MessageBus.Send(new HideDialogMsg(false), TutorialDialogName);
        LeaveRoomAndGoToLobby();
    }

    /// <summary>The effect of item spawner k (1 and up) in the last fight: k + 1, with the speed-up (given first) swapped for charging.</summary>
    public static CharacterEffectEnum SpawnerEffect(int k) => k + 1 == (int)CharacterEffectEnum.SpeedUp
        ? CharacterEffectEnum.ChargingUp
        : (CharacterEffectEnum)(k + 1);

    // Ends after the seconds or at a skip press, which it consumes.
    private IEnumerator Timed(float seconds)
    {
        // A press 2 seconds into Timed(5) ends it on the next check, and the next Timed runs in
        // full. With zero seconds it ends without waiting a frame, yet still clears a stored
        // press.
        var start = Time.GameTime;
        while (!totuSkip && Time.GameTime - start < seconds)
        {
            yield return null;
        }

        totuSkip = false;
    }

    // The energy-attack hints wait for the attack or their time; a skip press stays stored for the next timed wait.
    private IEnumerator UntilSkill1Or(float seconds)
    {
        var start = Time.GameTime;
        while (!useSkill1 && Time.GameTime - start < seconds)
        {
            yield return null;
        }
    }

    /// <summary>
    /// The player's IsNoDamage was set at the start, so the flag that the revival's shield puts
    /// back is on and the player stays unhurtable.
    /// </summary>
    private void ReturnLocal()
    {
        if (Local is { } local)
        {
            local.Teleport(_returnPos, _returnRot);
            local.SetCharacterState(CharacterStateEnum.Revival);
        }
    }

    private static void TeleportTo(PlayerManager character, Transform? spot) =>
        character.Teleport(spot?.Position ?? Vector3.Zero, spot?.Rotation ?? Quaternion.Identity);

    private static void SetCanInput(PlayerManager? character, bool canInput)
    {
        if (character is not null)
        {
            character.CanInput = canInput;
        }
    }

    private void Talk(string text, float lifeTime)
    {
        m_npcTalk.IsLobby = false;
        m_npcTalk.talkMessage = text;
        m_npcTalk.lifeTime = lifeTime;
        MessageBus.Send(m_npcTalk);
    }

    private void Mission(string text)
    {
        m_setMissionText.mission = text;
        MessageBus.Send(m_setMissionText);
    }

    /// <summary>
    /// Shows or hides the mission panel; the overload taking a string changes only its text, so a
    /// new mission needs both calls.
    /// </summary>
    private void Mission(bool visible)
    {
        m_visibleMission.visible = visible;
        MessageBus.Send(m_visibleMission);
    }

    private void Finger(bool left, bool visible)
    {
        m_visibleFingerMsg.leftFinger = left;
        m_visibleFingerMsg.visible = visible;
        MessageBus.Send(m_visibleFingerMsg);
    }

    private void FingerAnimation(bool left, string animation)
    {
        m_playFingerAnimationMsg.leftFinger = left;
        m_playFingerAnimationMsg.animName = animation;
        MessageBus.Send(m_playFingerAnimationMsg);
    }

    /// <summary>
    /// Visibility is separate from locking: shown sticks can still be locked by Lock.
    /// </summary>
    private void Controls(bool visible)
    {
        ShowControl(ControlUIType.Jump, visible);
        ShowJoySticks(visible);
    }

    /// <summary>
    /// True locks and false frees, and both sticks are set at each call, so Lock(move: true, skill:
    /// false) leaves only the skill stick usable.
    /// </summary>
    private static void Lock(bool move, bool skill)
    {
        MessageBus.Send(new SetLockMoveJoyStickMsg { islock = move });
        MessageBus.Send(new SetLockSkillJoyStickMsg { islock = skill });
    }

    private static void Cleared()
    {
        MessageBus.Send(new VisibleClearMsg());
        PlaySound(SoundType.kill_voice_2);
    }
}
