using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>A head skin, a body skin, or the base of a weapon: its number, name key, icons and models.</summary>
public class SkinData
{
    /// <summary>The position in its list, set when the table loads.</summary>
    public int SkinNum;

    public string SkinNameKey = "";
    public Sprite? SkinIcon;
    public Sprite? LockedSkinIcon;
    public string SkinIconPath = "";
    public string SkinIconName = "";
    public string LockSkinIconPath = "";
    public string LockSkinIconName = "";

    /// <summary>The models that make up the part.</summary>
    public List<SkinModelData> ModelData = [];

    /// <summary>Decoration models shown by painters.</summary>
    public List<PaintModelData> PaintModelData = [];

    /// <summary>Loads the two icons when they are missing.</summary>
    public void SetSkinSprite()
    {
        SkinIcon ??= Util.GetSpriteOnAssetBundle(SkinIconPath, SkinIconName);
        LockedSkinIcon ??= Util.GetSpriteOnAssetBundle(LockSkinIconPath, LockSkinIconName);
    }
}

/// <summary>A weapon: a skin that also brings the character's animator controller.</summary>
public class WeaponData : SkinData
{
    public AnimatorController? runtimeAnimatorController;
    public string AnimatorPath = "";
    public string AnimatorName = "";
}

/// <summary>One model of a part.</summary>
public class SkinModelData
{
    public Template? SkinModel;
    public string SkinModelPath = "";
    public string SkinModelName = "";
}

/// <summary>A decoration model, placed under its painter with a local pose.</summary>
public class PaintModelData
{
    /// <summary>Filled when the part is mounted.</summary>
    public Template? PaintModel;

    public bool UseDetailKey;

    /// <summary>The painter lookup key, e.g. "Ruv_Body" or, with <see cref="UseDetailKey"/>, "Ruv_Body_2_0".</summary>
    public string PaintModelKey = "";

    public string PaintModelPath = "";
    public string PaintModelName = "";
    public Vector3 LocalPosition = Vector3.Zero;

    /// <summary>Euler degrees.</summary>
    public Vector3 LocalRotation = Vector3.Zero;

    public Vector3 LocalSize = Vector3.One;
}
