/*
 * Supplies small contents for the flow tests, with the templates needed to load them.
 * RecordingBundles.Define registers a template per content, listing its dialogs in a
 * ContentUILoader, and a template per dialog under the folder of the content that owns it. The
 * contents differ in how they behave while loading: one logs its steps, one asks for a dialog that
 * cannot be found, and one does not finish by itself.
 */
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Content;
using Pebblerush.Engine;

namespace Pebblerush.Game.Tests.Flow;

/// <summary>A content that records its steps.</summary>
public sealed class RecordingContent : IContent
{
    public List<string> Calls { get; } = [];

    protected override void OnEnter() => Calls.Add("enter");

    protected override void OnExit() => Calls.Add("exit");

    protected override void OnUnload() => Calls.Add("unload");

    protected override void OnLoadComplete() => Calls.Add("loaded");
}

/// <summary>A content whose dialog list names a dialog that has no template.</summary>
public sealed class BrokenContent : IContent
{
    protected override void OnEnter()
    {
    }

    protected override void OnExit()
    {
    }
}

/// <summary>A content whose own loading ends only when the test says so.</summary>
public sealed class SlowContent : IContent
{
    /// <summary>
    /// The empty override keeps the base class's own step from running, which leaves the content
    /// loading until a test ends it.
    /// </summary>
    protected override void OnLoadStart()
    {
    }

    protected override void OnEnter()
    {
    }

    protected override void OnExit()
    {
    }
}

/// <summary>Bundles of the test contents, built like the starter content.</summary>
public static class RecordingBundles
{
    public static void Define(ContentSet content)
    {
        Content<RecordingContent>(content, nameof(LobbyRankMainDialog), nameof(LobbyMoneyDialog));
        Dialog<LobbyRankMainDialog>(content, nameof(RecordingContent));
        Dialog<LobbyMoneyDialog>(content, nameof(RecordingContent));
        // MissingDialog is a plain string because no such type exists, and no Dialog call follows
        // for it, so looking it up must fail. The money dialog is registered again below, since
        // dialogs are stored per content.
        Content<BrokenContent>(content, nameof(LobbyMoneyDialog), "MissingDialog");
        Dialog<LobbyMoneyDialog>(content, nameof(BrokenContent));
        Content<SlowContent>(content);
    }

    private static void Content<T>(ContentSet content, params string[] dialogs)
        where T : IContent, new()
    {
        var root = ObjectNode.Root(typeof(T).Name);
        // The loader is added first because the content needs a reference to it.
        var loader = root.Add<ContentUILoader>(l => l._uiList.AddRange(dialogs));
        root.Add<T>(c => c._uiLoader = loader);
        content.AddTemplate("Contents/" + typeof(T).Name, typeof(T).Name, root);
    }

    private static void Dialog<T>(ContentSet content, string contentName)
        where T : IDialog, new()
    {
        var root = ObjectNode.Root(typeof(T).Name);
        root.Add<RectTransform>();
        // The view is a child object of its own, so dialogView refers to something other than the
        // dialog's root.
        var view = root.Child("View");
        view.Add<RectTransform>();
        root.Add<T>(d => d.dialogView = view.Object);
        content.AddTemplate("ContentResources/" + contentName, typeof(T).Name, root);
    }
}
