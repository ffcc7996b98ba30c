using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>One page of the charge store: the page, its centre marker, its quick button and the blanks around it.</summary>
public sealed class ChargeStoreData
{
    public RectTransform? Page;
    public Transform? PageCenter;
    public UIChargeStoreQuickBtn? StoreQuickBtn;

    /// <summary>Empty space before the page, for a screen 1280 pixels wide; scaled to the real width on load.</summary>
    public float LeftBlankSize;

    /// <summary>Empty space after the page, as <see cref="LeftBlankSize"/>.</summary>
    public float RightBlankSize;

    /// <summary>The page's start along the content, set by the layout.</summary>
    public float ScrollNormalPos;
}
