using System.Globalization;
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Realtime;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests.Scripts;

/// <summary>
/// Runs inside a modified client, which sends what no honest client sends, through the client's own realtime layer:
/// a call to a method that no view has, a flood of calls for views that no client has, and poses that are not
/// numbers. The test calls these entries by name while the match is played.
/// </summary>
public sealed class HostilePeerScript : SandboxScript
{
    /// <summary>A view id far outside every match's blocks.</summary>
    public const int UnknownViewId = 987_654;

    protected override void Start(IReadOnlyList<string> arguments)
    {
    }

    /// <summary>One call of a name that the character lacks, on the local character's view, to the others.</summary>
    public static void CallMissingMethod() =>
        GameManagerBase.LocalPlayerInfo?.CharCore?.View?.Call("NoSuchMethod_RPC", CallTarget.Others, 1);

    /// <summary>As many calls as the first argument says for a view id that nobody has registered.</summary>
    public static void FloodUnknownViews(string[] arguments)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        var obj = new SceneObject("Nowhere");
        var view = obj.AddComponent<NetworkView>();
        view.Client = RealtimeNetwork.Client;
        view.ViewId = UnknownViewId;
        view.OwnerActorNumber = RealtimeNetwork.LocalPlayer.ActorNumber;
        view.Register();
        var n = int.Parse(arguments[0], CultureInfo.InvariantCulture);
        for (var i = 0; i < n; i++)
        {
            view.Call("SetDamage_RPC", CallTarget.Others, i, 0L);
        }

        view.Unregister();
        SceneObject.DestroyImmediate(obj);
    }

    /// <summary>
    /// From now on one of the local character's launched bodies streams poses that are not numbers: its view is taken
    /// over by an object that writes the transform-sync record with NaN and infinite values.
    /// </summary>
    public static void NaNPoses()
    {
        var character = GameManagerBase.LocalPlayerInfo?.CharCore ?? throw new InvalidOperationException("no local character");
        var sync = character.SceneObject.GetComponentsInChildren<TransformSync>(includeInactive: true).FirstOrDefault() ?? throw new InvalidOperationException("no streamed body");
        var taken = sync.GetComponentInParent<NetworkView>(includeInactive: true) ?? throw new InvalidOperationException("no view");
        var viewId = taken.ViewId;
        taken.Unregister();

        var obj = new SceneObject("NaNPoses");
        var view = obj.AddComponent<NetworkView>();
        view.Client = RealtimeNetwork.Client;
        view.ViewId = viewId;
        view.OwnerActorNumber = RealtimeNetwork.LocalPlayer.ActorNumber;
        view.ObservedComponents.Add(obj.AddComponent<NaNPoseWriter>());
        view.Register();
    }

    /// <summary>Writes a transform-sync record (position, rotation, movement) whose values are not numbers.</summary>
    private sealed class NaNPoseWriter : Behaviour, IStreamObserver
    {
        public void OnStreamTick(SerializationStream stream, MessageInfo info)
        {
            if (stream.IsWriting)
            {
                stream.Write(new Vector3(float.NaN, 0f, float.PositiveInfinity));
                stream.Write(new Quaternion(float.NaN, 0f, 0f, 1f));
                stream.Write(new Vector3(float.NegativeInfinity, 0f, 0f));
            }
        }
    }
}
