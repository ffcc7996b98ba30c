/*
 * Checks that a NetworkView survives cloning from an inactive template. The original is configured
 * while inactive, then cloned, and only the copy is activated, which is when a view with an id
 * registers with its client.
 */
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Realtime.Tests.Views;

[Collection(EngineCollection.Name)]
public sealed class ViewTemplateTests : EngineTest
{
    [Fact]
    public void ViewOfATemplate_KeepsItsSettingsAndObservedComponents()
    {
        var original = new SceneObject("character");
        original.SetActive(false);
        var view = original.AddComponent<NetworkView>();
        view.ViewId = 0;
        view.OwnerActorNumber = 2;
        view.Synchronization = ViewSynchronization.Reliable;
        var sync = original.AddComponent<TransformSync>();
        view.ObservedComponents.Add(sync);

        var copy = Template.Clone(original)!;
        copy.SetActive(true);

        var copiedView = copy.GetComponent<NetworkView>()!;
        Assert.Equal(2, copiedView.OwnerActorNumber);
        Assert.Equal(ViewSynchronization.Reliable, copiedView.Synchronization);
        // The list must point at the copy's own TransformSync; a reference left on the template's
        // component would fail here.
        Assert.Same(copy.GetComponent<TransformSync>(), Assert.Single(copiedView.ObservedComponents));
        // No client was assigned, so the view falls back to the shared one.
        Assert.Same(RealtimeNetwork.Client, copiedView.Client);
        Logs.AssertNoErrors();
    }

    [Fact]
    public void TemplateViewWithAnId_RegistersWhenInstantiated()
    {
        var client = new RealtimeClient();
        var original = new SceneObject("prop");
        original.SetActive(false);
        var view = original.AddComponent<NetworkView>();
        view.ViewId = 42;

        var copy = Template.Clone(original)!;
        var copiedView = copy.GetComponent<NetworkView>()!;
        // Must come before activation, since no explicit Register call follows and the view has to
        // be found in this client.
        copiedView.Client = client;
        copy.SetActive(true);

        Assert.Same(copiedView, client.FindView(42));
    }
}
