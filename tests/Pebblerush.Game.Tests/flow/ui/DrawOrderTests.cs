/*
 * Tests how UIManager turns a draw order into a place on screen: DrawOrderOf looks the number up
 * by dialog name, GetContainer picks the container for its range, and SetSibling sorts the dialog
 * among the children already there. Loading a dialog goes through the same steps, so some tests
 * check only the resulting child order.
 */
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Engine;
using Xunit;

namespace Pebblerush.Game.Tests.Flow;

public sealed class DrawOrderTests : FlowTest
{
    public DrawOrderTests() => BuildUIManager();

    /// <summary>
    /// Lists the child names from first to last sibling, which is the order SetSibling maintains.
    /// </summary>
    private static List<string> Children(SceneObject container)
    {
        var names = new List<string>();
        for (var i = 0; i < container.Transform.ChildCount; i++)
        {
            names.Add(container.Transform.GetChild(i).SceneObject.Name);
        }

        return names;
    }

    [Fact]
    public void DialogsLoadedOutOfOrder_EndInDrawOrder()
    {
        // Loading from highest to lowest order forces each new dialog in front of those already
        // placed.
        BuildDialog<ResultDialog>(ScreenContainer).Load();
        BuildDialog<LobbyRankMainDialog>(ScreenContainer).Load();
        BuildDialog<LobbyMoneyDialog>(ScreenContainer).Load();

        Assert.Equal(["LobbyMoneyDialog", "LobbyRankMainDialog", "ResultDialog"], Children(ScreenContainer));
    }

    [Fact]
    public void SetSibling_MovingForward_KeepsAscendingOrder()
    {
        var money = BuildDialog<LobbyMoneyDialog>(ScreenContainer);
        BuildDialog<LobbyRankMainDialog>(ScreenContainer);
        BuildDialog<ResultDialog>(ScreenContainer);

        // A draw order between 11 and 28 for the first child.
        UIManager.Instance.SetSibling(money.GetComponent<RectTransform>()!, 20);

        Assert.Equal(["LobbyRankMainDialog", "LobbyMoneyDialog", "ResultDialog"], Children(ScreenContainer));
    }

    [Fact]
    public void GlobalDialog_GoesToTheGlobalContainerOnItsLayer()
    {
        var dialog = BuildDialog<GlobalFadeDialog>(GlobalContainer);
        // A layer set to 0 beforehand shows that Load assigns the container's layer.
        dialog.SceneObject.Layer = 0;

        dialog.Load();

        Assert.Equal(GlobalContainer.Layer, dialog.SceneObject.Layer);
        Assert.Same(GlobalContainer.Transform, dialog.Transform.Parent);
    }

    /// <summary>
    /// Screen orders run from 1 to 499 and global ones from 501 to 999; the borders 0, 500 and 1000
    /// belong to neither and give null.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(1, "screen")]
    [InlineData(499, "screen")]
    [InlineData(500, null)]
    [InlineData(501, "global")]
    [InlineData(999, "global")]
    [InlineData(1000, null)]
    public void GetContainer_FollowsTheRanges(int order, string? expected)
    {
        var container = UIManager.Instance.GetContainer(order);

        var actual = container is null ? null : container == ScreenContainer ? "screen" : "global";
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// The lookup ignores case, and an unknown name gives 0, an order for which GetContainer
    /// returns no container.
    /// </summary>
    [Theory]
    [InlineData("LobbyMoneyDialog", 3)]
    [InlineData("globalpopupdialog", 505)]
    [InlineData("NoSuchDialog", 0)]
    public void DrawOrderOf_ReadsTheMemberNamedLikeTheDialog(string name, int expected) =>
        Assert.Equal(expected, UIManager.DrawOrderOf(name));
}
