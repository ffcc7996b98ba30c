/*
 * Stages the models of the local player's team on the result screen and moves them through the
 * show. Init builds the models and fills two lists: m_objects with the whole team,
 * m_notLocalCharacter with the same models minus the local player's. The later steps start
 * routines over those lists, so Init has to come first. Each routine takes a model's current
 * LocalPosition as its starting point, so starting one while another still moves the same model
 * would record a position in mid-flight.
 */
using System.Collections;
using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The team battles' staging: the local player's team in ranking order. They bounce in, play their win or lose
/// motion while the best player steps to the MVP spot, then the team mates leave and the local character comes
/// to the focus point.
/// </summary>
public sealed class TeamBattleResultObjectManager : ResultObjectManager
{
    public const float MvpMoveDuration = 0.05f;
    public const float OutDuration = 0.15f;
    public const float OutDistance = 25f;

    public TeamBattleResultContainer? m_container;
    public List<SceneObject> m_objects = [];
    /// <summary>
    /// Indexed by ranking place, not by index in m_objects: a model that could not be created still
    /// uses up its place, which stays empty.
    /// </summary>
    public List<Vector3> m_charPosition = [];
    public Vector3 m_mvpPosition = Vector3.Zero;
    public List<SceneObject> m_notLocalCharacter = [];
    public float showDuration = 0.3f;
    public float showDistance = 2f;

    public override void Init(ResultContainerBase container)
    {
        base.Init(container);
        m_container = container as TeamBattleResultContainer
            ?? throw new ArgumentException("the team battle staging needs a team battle container", nameof(container));
        // Missing local player info, or a team number other than blue or red, gives an empty list,
        // and the routines then have nothing to move.
        var team = m_container.m_LocalPlayerInfo?.TeamNr switch
        {
            (int)TeamType.blue => m_container.m_BlueTeamResultInfo_List,
            (int)TeamType.red => m_container.m_RedTeamResultInfo_List,
            _ => [],
        };
        for (var i = 0; i < team.Count; i++)
        {
            var record = team[i];
            var model = InstantiateCharacter(record.CharacterType, record.EquipInfo);
            if (model is null)
            {
                continue;
            }

            Stage(model, i < m_charPosition.Count ? m_charPosition[i] : Vector3.Zero);
            m_objects.Add(model);
            if (record.IsLocal)
            {
                m_localCharacter = model;
            }
            else
            {
                m_notLocalCharacter.Add(model);
            }
        }
    }

    public void PlayDirStep1() => StartRoutine(PlayShowCharacter());

    /// <summary>The characters rise from below, overshoot and settle: one and a quarter swings of a shrinking amplitude.</summary>
    public IEnumerator PlayShowCharacter()
    {
        var positions = new Vector3[m_objects.Count];
        for (var i = 0; i < m_objects.Count; i++)
        {
            m_objects[i].SetActive(true);
            PlayAnim(AnimatorsOf(m_objects[i]), "Idle");
            positions[i] = m_objects[i].Transform.LocalPosition;
        }

        var start = Time.GameTime;
        var end = start + showDuration;
        for (var now = start; now < end; now = Time.GameTime)
        {
            // The angle runs from 0 to 450 degrees, where the cosine is 0 again. With showDistance
            // 2 a model starts 2 units below its place, crosses it at 20% of the time, stands 1.2
            // above it at 40% (0.6 * -1 * 2) and 0.4 below it at 80%.
            var swing = MathF.Cos((now - start) / showDuration * 450f * (MathF.PI / 180f));
            var offset = (end - now) / showDuration * swing * showDistance;
            for (var i = 0; i < m_objects.Count; i++)
            {
                m_objects[i].Transform.LocalPosition = positions[i] - new Vector3(0f, offset, 0f);
            }

            yield return null;
        }

        // The loop ends without applying an offset for the final moment, so the last frame's
        // remainder is cleared here.
        for (var i = 0; i < m_objects.Count; i++)
        {
            m_objects[i].Transform.LocalPosition = positions[i];
        }
    }

    /// <summary>Everyone plays "Win" when the local team won, else "Lose" (draws included); then the MVP steps forward.</summary>
    public void PlayCharMotion()
    {
        var trigger = m_container?.IsLocalTeamWin == true ? "Win" : "Lose";
        var animators = new List<Animator>();
        foreach (var model in m_objects)
        {
            model.SetActive(true);
            animators.AddRange(AnimatorsOf(model));
        }

        PlayAnim([.. animators], trigger);
        StartRoutine(PlayMVPCharacter());
    }

    public IEnumerator PlayMVPCharacter()
    {
        if (m_objects.Count == 0)
        {
            yield break;
        }

        // Init adds models in ranking order, so the first is the best placed player whose model
        // could be created.
        var mvp = m_objects[0];
        mvp.SetActive(true);
        var from = mvp.Transform.LocalPosition;
        var start = Time.GameTime;
        for (var p = 0f; p < 1f; p = (Time.GameTime - start) / MvpMoveDuration)
        {
            mvp.Transform.LocalPosition = Vector3.Lerp(from, m_mvpPosition, p);
            yield return null;
        }

        // One long frame can take p from 0 past 1, so the exact end position is set here rather
        // than left to the loop.
        mvp.Transform.LocalPosition = m_mvpPosition;
    }

    public void PlayDirStep2()
    {
        // The two routines run side by side: the focus does not wait for the team mates to be
        // gone.
        StartRoutine(OutnotLocalCharacter());
        StartRoutine(PlayLocalCharacterFocus());
    }

    /// <summary>The team mates slide out to the left, then hide back at their places.</summary>
    public IEnumerator OutnotLocalCharacter()
    {
        var positions = new Vector3[m_notLocalCharacter.Count];
        for (var i = 0; i < m_notLocalCharacter.Count; i++)
        {
            m_notLocalCharacter[i].SetActive(true);
            // For a team mate who has stepped forward as MVP, this is the MVP spot, and that is
            // where the model is put back.
            positions[i] = m_notLocalCharacter[i].Transform.LocalPosition;
        }

        var start = Time.GameTime;
        for (var p = 0f; p < 1f; p = (Time.GameTime - start) / OutDuration)
        {
            for (var i = 0; i < m_notLocalCharacter.Count; i++)
            {
                m_notLocalCharacter[i].Transform.LocalPosition = positions[i] - new Vector3(p * OutDistance, 0f, 0f);
            }

            yield return null;
        }

        for (var i = 0; i < m_notLocalCharacter.Count; i++)
        {
            // Hiding comes before the move back, so the jump from up to OutDistance away is not
            // seen.
            m_notLocalCharacter[i].SetActive(false);
            m_notLocalCharacter[i].Transform.LocalPosition = positions[i];
        }
    }
}
