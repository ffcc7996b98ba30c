using System.Numerics;
using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Flow;

/// <summary>Game test with builders for the screen canvas and dialogs.</summary>
public abstract class FlowTest : GameTest
{
    protected const int UiLayer = 5;

    protected SceneObject ScreenContainer => UIManager.Instance.screenCanvasContent!;

    protected SceneObject GlobalContainer => UIManager.Instance.screenCanvasGlobalContent!;

    /// <summary>The UI manager with a screen canvas and its two containers on the UI layer.</summary>
    internal static UIManager BuildUIManager()
    {
        var canvas = UiTree.Canvas("ScreenCanvas");
        var screen = UiTree.Element("ScreenContent", canvas, new Vector2(1920f, 1080f)).SceneObject;
        var global = UiTree.Element("GlobalContent", canvas, new Vector2(1920f, 1080f)).SceneObject;
        screen.Layer = UiLayer;
        global.Layer = UiLayer;
        var obj = new SceneObject("UIManager");
        obj.SetActive(false);
        var manager = obj.AddComponent<UIManager>();
        manager.screenCanvas = canvas;
        manager.screenCanvasContent = screen;
        manager.screenCanvasGlobalContent = global;
        obj.SetActive(true);
        return manager;
    }

    /// <summary>The scene manager without its start-up routine (marked as already started).</summary>
    internal static SceneManager BuildSceneManager()
    {
        var obj = new SceneObject("SceneManager");
        obj.SetActive(false);
        var manager = obj.AddComponent<SceneManager>();
        manager._InitSingletonObj = true;
        obj.SetActive(true);
        return manager;
    }

    /// <summary>A dialog of class <typeparamref name="T"/> with a view child, placed under <paramref name="parent"/>; not yet loaded.</summary>
    internal static T BuildDialog<T>(SceneObject? parent = null, Action<T>? configure = null)
        where T : IDialog, new()
    {
        var root = new SceneObject(typeof(T).Name);
        root.SetActive(false);
        if (parent is not null)
        {
            root.Transform.SetParent(parent.Transform, keepWorldPose: false);
        }

        root.AddComponent<RectTransform>().SizeDelta = new Vector2(400f, 200f);
        var view = new SceneObject("View");
        view.Transform.SetParent(root.Transform, keepWorldPose: false);
        view.AddComponent<RectTransform>();
        var dialog = root.AddComponent<T>();
        dialog.dialogView = view;
        configure?.Invoke(dialog);
        root.SetActive(true);
        return dialog;
    }

    /// <summary>An animation component on <paramref name="obj"/> whose in and out sets last the given seconds (a fade; 0 = unused).</summary>
    protected static IDialogAnimation AddAnimation(SceneObject obj, float inSeconds, float outSeconds)
    {
        var animation = obj.AddComponent<IDialogAnimation>();
        animation.m_useInAnimation = inSeconds > 0f;
        animation.m_useOutAnimation = outSeconds >= 0f;
        animation.m_InAnimation.m_FadeAni = new FadeAniStruct { m_useAnimation = true, m_Duration = inSeconds, m_StartAlpha = 0f, m_EndAlpha = 1f };
        animation.m_OutAnimation.m_FadeAni = new FadeAniStruct { m_useAnimation = true, m_Duration = outSeconds, m_StartAlpha = 1f, m_EndAlpha = 0f };
        return animation;
    }
}
