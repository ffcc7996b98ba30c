/*
 * Plays a fixed 14-second scene between a guide and the player's character. Init builds the stage,
 * starts loading the guide and then starts the Intro routine without waiting, so loading and scene
 * run side by side. OnNpcLoaded places the guide when its asset arrives; until then NpcTrigger
 * skips its animations while speech and timing carry on. Speech goes out over MessageBus, and the
 * closing EndTutorialStepMsg tells listeners that the scene is over. Call Init once: a second call
 * would add another light and run a second scene.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Realtime;

/// <summary>The intro before the first match: the guide greets the player, both walk off, the screen fades and the tutorial match begins.</summary>
public sealed class Tutorial_Lobby : Behaviour
{
    public const string NpcBundle = "ContentResources/TutorialContent";
    public const string NpcAssetName = "Tutorial_Lobby_NPC";
    public const string GoStepState = "GoStep";

    public const string GreetingFormat = "{0}! 기다리고 있었네. 난 헌터 사무소의 교관이네.";
    public const string SecondLine = "자네와 같은 초인들의 교육을 담당하고 있지.";
    public const string FollowLine = "어서 날 따라오게나.";
    public const string AnswerLine = "네!";

    [Serialized]
    public Transform? m_tutorialNPC_Root;

    [Serialized]
    public Transform? m_playerChar_Root;

    [Serialized]
    public Animator? m_tutorialNPC_Root_Animator;

    [Serialized]
    public Animator? m_playerChar_Root_Animator;

    /// <summary>
    /// One message object serves all of the guide's lines. NpcSays overwrites its text and lifetime
    /// before each send, so a receiver that keeps the reference sees the later line.
    /// </summary>
    private readonly ShowNpcMessageMsg m_npcTalk = new();
    private readonly ShowPlayerMessageMsg m_playerTalk = new();
    private SceneObject? m_tutorialNPC;
    private Animator? m_tutorialNPC_Animator;
    private CharacterAnimatorController? m_npcAnimCtrl;
    private SceneObject? m_playerChar;
    private Animator? m_playerChar_Animator;
    private CharacterAnimatorController? m_charAnimCtrl;

    /// <summary>The guide, once its asset arrived and was placed.</summary>
    public SceneObject? TutorialNpc => m_tutorialNPC.IsAlive() ? m_tutorialNPC : null;

    /// <summary>The player's character on the stage.</summary>
    public SceneObject? PlayerChar => m_playerChar.IsAlive() ? m_playerChar : null;

    /// <summary>Sets the stage (light, guide, the player's character) and starts the intro.</summary>
    public void Init()
    {
        var characterLayer = Layers.NameToLayer(CharacterFactory.CharacterObjectLayerName);
        var lightObject = new SceneObject("Light");
        lightObject.Transform.SetParent(Transform, keepWorldPose: false);
        lightObject.Transform.LocalPosition = Vector3.Zero;
        lightObject.Transform.EulerAngles = new Vector3(128.6f, 19.3f, 0f);
        var light = lightObject.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Color = Color.White;
        light.Intensity = 0.45f;
        // The mask has one bit per layer, so layer 8 gives 1 << 8 = 256. A negative index means
        // the layer is unknown, and the mask 0 then lights nothing.
        light.CullingMask = characterLayer >= 0 ? 1 << characterLayer : 0;

        StartRoutine(AssetBundleLoader.Instance.LoadAsync<Template>(NpcBundle, NpcAssetName, OnNpcLoaded));

        // Without a root no character is created and m_charAnimCtrl stays null; the intro still
        // runs and skips the character's "Run".
        if (m_playerChar_Root is not null)
        {
            m_playerChar = CharacterFactory.Instance.CreateCharacter(CharacterType.Ruv, 0, 0, 0, m_playerChar_Root);
            if (m_playerChar is not null)
            {
                m_playerChar_Animator = m_playerChar.GetComponentInChildren<Animator>(includeInactive: true);
                m_charAnimCtrl = m_playerChar.AddComponent<CharacterAnimatorController>();
                m_charAnimCtrl.Init();
                m_charAnimCtrl.SetTriggerAndResetOthers("Idle");
            }
        }

        StartRoutine(Intro());
    }

    private void OnNpcLoaded(object asset)
    {
        // A failed or wrongly typed load ends here quietly. m_npcAnimCtrl stays null, so the guide
        // is never seen but the intro still reaches its end message.
        if (asset is not Template template || m_tutorialNPC_Root is null)
        {
            return;
        }

        m_tutorialNPC = template.Instantiate(m_tutorialNPC_Root);
        if (m_tutorialNPC is null)
        {
            return;
        }

        var layer = Layers.NameToLayer(CharacterFactory.CharacterObjectLayerName);
        if (layer >= 0)
        {
            m_tutorialNPC.SetLayerRecursively(layer);
        }

        m_tutorialNPC_Animator = m_tutorialNPC.GetComponentInChildren<Animator>(includeInactive: true);
        m_npcAnimCtrl = m_tutorialNPC.AddComponent<CharacterAnimatorController>();
        m_npcAnimCtrl.Init();
        m_npcAnimCtrl.SetTriggerAndResetOthers("Idle");
    }

    /// <summary>
    /// The waits add up to 1 + 4 + 3 + 1.5 + 0.5 + 1 + 2 + 1 = 14 seconds. Nothing here waits for
    /// an animation or a message receiver, so a longer clip or line needs its wait changed by hand.
    /// </summary>
    private IEnumerator Intro()
    {
        yield return new WaitSeconds(1f);
        NpcTrigger("Talk");
        // Set once on the shared message, so the two later lines carry it as well.
        m_npcTalk.IsLobby = true;
        NpcSays(string.Format(CultureInfo.InvariantCulture, GreetingFormat, RealtimeNetwork.NickName), 4f);
        yield return new WaitSeconds(4f);
        NpcTrigger("Talk");
        NpcSays(SecondLine, 4f);
        // One second shorter than the line's lifetime of 4, so the next line is sent while this
        // one is still due to show.
        yield return new WaitSeconds(3f);
        NpcSays(FollowLine, 1.5f);
        yield return new WaitSeconds(1.5f);
        m_playerTalk.talkMessage = AnswerLine;
        m_playerTalk.lifeTime = 1.2f;
        MessageBus.Send(m_playerTalk);
        yield return new WaitSeconds(0.5f);
        // Two animators work together: the one on the root plays the step state while the guide's
        // own controller gets "Walk". The player's character does the same one second later.
        m_tutorialNPC_Root_Animator?.CrossFade(GoStepState, 0f);
        NpcTrigger("Walk");
        yield return new WaitSeconds(1f);
        m_playerChar_Root_Animator?.CrossFade(GoStepState, 0f);
        m_charAnimCtrl?.SetTrigger("Run");
        yield return new WaitSeconds(2f);
        GlobalContent.DoFade(false, 1f);
        // Matches the fade's duration of 1 second, so the step ends only once the fade has had its
        // time; change both together.
        yield return new WaitSeconds(1f);
        MessageBus.Send(new EndTutorialStepMsg());
    }

    private void NpcSays(string line, float lifeTime)
    {
        m_npcTalk.talkMessage = line;
        m_npcTalk.lifeTime = lifeTime;
        MessageBus.Send(m_npcTalk);
    }

    // The guide arrives on its own time; a trigger due before it is placed is skipped.
    private void NpcTrigger(string trigger)
    {
        if (m_npcAnimCtrl.IsAlive())
        {
            m_npcAnimCtrl.SetTrigger(trigger);
        }
    }
}
