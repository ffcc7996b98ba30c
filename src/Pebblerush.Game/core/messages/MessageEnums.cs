namespace Com.Quillhaven.Pebblerush.Contents
{
    /// <summary>The store's tabs.</summary>
    public enum TapTypeEnum
    {
        None = 0,
        Char = 1,
        Skin = 2,
    }

    /// <summary>The store's left and right arrows.</summary>
    public enum CharacterChangeBtnType
    {
        None = 0,
        Left = 1,
        Right = 2,
    }

    /// <summary>The parts of the tutorial.</summary>
    public enum TutorialStep
    {
        Step1 = 0,
        Step2 = 1,
    }
}

namespace Com.Quillhaven.Pebblerush.UI
{
    /// <summary>The HUD buttons that can be shown or hidden; <see cref="All"/> addresses every one.</summary>
    public enum ControlUIType
    {
        Jump = 0,
        PickUp = 1,
        StepOut = 2,
        All = 3,
        Ruv = 4,
    }
}

namespace Com.Quillhaven.Pebblerush
{
    /// <summary>The presentation steps of a result dialog.</summary>
    public enum DirectionStep
    {
        eStep_1 = 0,
        eStep_2 = 1,
        eStep_Ruv = 2,
    }
}
