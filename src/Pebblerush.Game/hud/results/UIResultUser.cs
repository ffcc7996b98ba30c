/*
 * Fills one player's row in the result tables from plain data fields and switches its widgets for
 * the battle mode. A caller sets the fields, then calls UpdateUser to write them out;
 * SetBattleState or SetFootBallModeData then adapts the row. SetBattleState belongs after
 * UpdateUser, because both write the score text and the later call wins. Colours and visibility
 * are only changed one way here, so a row does not return to its earlier look by calling these
 * methods again.
 */
using System.Globalization;
using Pebblerush.Engine;
using static Com.Quillhaven.Pebblerush.UI.ResultWidgets;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>How a result row shows its player.</summary>
public enum eUserResultState
{
    /// <summary>
    /// SetBattleState treats this like Dead, through its default branch.
    /// </summary>
    None = 0,
    MVP = 1,
    Normal = 2,

    /// <summary>Gold battle: eliminated; kills, deaths and score are hidden.</summary>
    Dead = 3,
}

/// <summary>One player row of the result tables: name, icon, kills, deaths, score, and the football, MVP and elimination variants.</summary>
public sealed class UIResultUser : Behaviour
{
    /// <summary>
    /// Setting these data fields shows nothing until UpdateUser runs.
    /// </summary>
    public string userName = string.Empty;
    public int userKill;
    public int userDie;
    public int userScore;
    public bool isLocal;

    public Image? CharImg;
    public Text? usernames;
    public Text? userscore;
    public Text? userkills;
    public Text? userdies;
    public Text? usergoal;
    public Text? userassist;
    public Text? userowngoal;
    public SceneObject? KillGroup;
    public SceneObject? DieGroup;
    public SceneObject? GoalGroup;
    public SceneObject? OwnGoalGroup;
    public Image? mvpCrown;
    public Image? GoldIcon;
    public List<Image> LocalChangeBG = [];
    public SceneObject? DieUserBG;
    public Color localuserColor = new(1f, 0.85f, 0.2f, 1f);

    /// <summary>Writes the data fields into the row; the local player's name and backgrounds take <see cref="localuserColor"/>.</summary>
    public void UpdateUser()
    {
        if (isLocal)
        {
            if (usernames is not null)
            {
                usernames.Color = new Color(localuserColor.R, localuserColor.G, localuserColor.B, usernames.Color.A);
            }

            // Backgrounds take the name text's alpha, not their own: with a name alpha of 0.5 they
            // become (1, 0.85, 0.2, 0.5). The alpha of localuserColor counts only when the row has
            // no name text.
            var color = new Color(localuserColor.R, localuserColor.G, localuserColor.B, usernames?.Color.A ?? localuserColor.A);
            foreach (var image in LocalChangeBG)
            {
                if (image is not null)
                {
                    image.Color = color;
                }
            }
        }

        SetText(usernames, userName);
        SetText(userkills, userKill.ToString(CultureInfo.InvariantCulture));
        SetText(userdies, userDie.ToString(CultureInfo.InvariantCulture));
        SetText(userscore, string.Format(CultureInfo.InvariantCulture, "{0} P", userScore));
    }

    public void SetBattleState(eUserResultState state)
    {
        // Replaces the text from UpdateUser with the bare number, so a score of 12 changes from
        // "12 P" to "12", in whichever state is passed.
        SetText(userscore, userScore.ToString(CultureInfo.InvariantCulture));
        switch (state)
        {
            case eUserResultState.Normal:
                return;
            case eUserResultState.MVP:
                MvpUpdate();
                return;
            // Covers Dead and None alike. DieUserBG is switched off here along with the numbers,
            // despite its name.
            default:
                KillGroup?.SetActive(false);
                DieGroup?.SetActive(false);
                userscore?.SceneObject.SetActive(false);
                DieUserBG?.SetActive(false);
                GoldIcon?.SceneObject.SetActive(false);
                return;
        }
    }

    /// <summary>
    /// Can also be called without SetBattleState; the score then keeps the text it has and only
    /// turns black.
    /// </summary>
    public void MvpUpdate()
    {
        mvpCrown?.SceneObject.SetActive(true);
        if (userscore is not null)
        {
            userscore.Color = Color.Black;
        }
    }

    /// <summary>Goals, "(assists)" and own goals in place of kills and deaths.</summary>
    public void SetFootBallModeData(int goal, int assist, int owngoal)
    {
        // The football numbers come in as arguments and are not stored, so UpdateUser cannot write
        // them again. It still fills the kill and death texts, but their groups stay hidden.
        KillGroup?.SetActive(false);
        DieGroup?.SetActive(false);
        GoalGroup?.SetActive(true);
        OwnGoalGroup?.SetActive(true);
        SetText(usergoal, goal.ToString(CultureInfo.InvariantCulture));
        SetText(userassist, string.Format(CultureInfo.InvariantCulture, "({0})", assist));
        SetText(userowngoal, owngoal.ToString(CultureInfo.InvariantCulture));
    }
}
