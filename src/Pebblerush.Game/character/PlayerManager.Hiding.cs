using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>Hiding, which <see cref="CharacterHiding"/> counts, and the arrow and shadow shown on their own.</summary>
public partial class PlayerManager
{
    /// <summary>Hiding areas the character is inside.</summary>
    public int HideCount => _hiding.HideCount;

    /// <summary>Inside at least one hiding area; set, it goes through the count as an entry or as leaving every area.</summary>
    public bool IsHiding
    {
        get => _hiding.IsHiding;
        set => _hiding.IsHiding = value;
    }

    public void EnterHIdeArea() => _hiding.Enter();

    public void ExitHideArea() => _hiding.Exit();

    /// <summary>Shows or hides the direction arrow alone.</summary>
    public void SetArrowActive(bool active)
    {
        if (m_playerDirArrow.IsAlive())
        {
            m_playerDirArrow.SceneObject.SetActive(active);
        }
    }

    /// <summary>Shows or hides the ground shadow alone.</summary>
    public void SetShadowActive(bool active)
    {
        if (Shadow.IsAlive())
        {
            Shadow.SceneObject.SetActive(active);
        }
    }
}
