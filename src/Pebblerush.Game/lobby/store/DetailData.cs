using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>One skill slot of the store's detail page: its icon, button, selection frame and the texts it shows.</summary>
public sealed class DetailData
{
    public int ID;
    public Image? Skill_Image;
    public Button? Skill_Button;
    public Image? Skill_SelectImage;
    public string Skill_EnergyLocalPath = string.Empty;
    public string SkillName = string.Empty;
    public string SkillEx = string.Empty;
    public Action<int>? OnClickEvent;

    public void Init(int id, Action<int>? clickEvent)
    {
        ID = id;
        OnClickEvent = clickEvent;
        Skill_Button?.OnClick.AddListener(OnClick);
    }

    public void OnClick() => OnClickEvent?.Invoke(ID);
}
