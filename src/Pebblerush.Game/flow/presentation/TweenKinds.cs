namespace Com.Quillhaven.Pebblerush;

/// <summary>How a tween goes on after a leg.</summary>
public enum LoopType
{
    once = 0,
    clamp = 1,
    pingPong = 2,
}

/// <summary>The ease applied to a tween's fraction.</summary>
public enum EaseType
{
    Linear = 0,
    EaseInOutSine = 1,
    EaseInPunch = 2,
    EaseOutPunch = 3,
    AnimationCureve = 4,
}

/// <summary>The property a tween animates.</summary>
public enum TweenType
{
    NotUsed = 0,
    MOVE = 1,
    MOVE_X = 2,
    MOVE_Y = 3,
    MOVE_Z = 4,
    MOVE_LOCAL = 5,
    MOVE_LOCAL_X = 6,
    MOVE_LOCAL_Y = 7,
    MOVE_LOCAL_Z = 8,
    SCALE = 9,
    SCALE_X = 10,
    SCALE_Y = 11,
    SCALE_Z = 12,
    CANVAS_SCALE = 13,
    CANVAS_SCALE_X = 14,
    CANVAS_SCALE_Y = 15,
    CANVASRENDER_ALPHA = 16,
    CANVASGROUP_ALPHA = 17,
    CANVAS_MOVE = 18,
    CANVAS_MOVE_X = 19,
    CANVAS_MOVE_Y = 20,
}

/// <summary>What a tween's start and completion visibility switches act on.</summary>
public enum VisibleType
{
    NotUsed = 0,
    GameObject = 1,
    UI_IMAGE = 2,
    UI_IMAGE_RaycastHit = 3,
    UI_CANVASRENDERER = 4,
    UI_CANVASGROUP = 5,
    UI_CANVASGROUP_RaycastHit = 6,
    UI_RAYCASTHIT_IMAGE = 7,
    UI_RAYCASTHIT_TEXT = 8,
}
