/*
 * Checks CharacterModelPainter, which puts the mesh, material and pose of a character's body
 * decoration on a target object, and the decoy that relies on it. A Shadow character is created
 * with its skills, and the decoy is found below its second skill. Work shows the decoy's model,
 * and the decoration appears on it at that moment. The last test drives a painter by hand, with
 * one piece missing in each case.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Character.Model;

/// <summary>The shadow rush's decoy: a loose copy of the user that shows the decoration of the user's body.</summary>
[Collection(EngineCollection.Name)]
public sealed class CharacterModelPainterTests : CharacterTest
{
    public CharacterModelPainterTests()
        : base(withSkills: true)
    {
    }

    /// <summary>
    /// The body number is set on the puppet before the character is created from it, because the
    /// decoration follows the body that was built.
    /// </summary>
    private static PlayerManager Shadow(int body)
    {
        var puppet = Puppet(11, 1, CharacterType.Shadow, isLocal: true);
        puppet.EquipInfo.BodySkinNum = body;
        return Manager(OfflineClient()).CreateCharacter(puppet, Vector3.Zero, Quaternion.Identity)!;
    }

    /// <summary>
    /// Inactive objects are searched too, so the decoy is found whether or not it is in use.
    /// </summary>
    private static FakeModel DecoyOf(PlayerManager character) =>
        character.Skill_2!.GetComponentInChildren<FakeModel>(includeInactive: true)!;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void FirstThrow_PaintsTheDecoyWithTheUsersBodyDecorationAndItsPose(int body)
    {
        var decoy = DecoyOf(Shadow(body));
        var model = decoy.Transform.Find(FakeModel.ModelChildName)!;
        var paint = model.Find("Paint")!;
        Assert.False(model.SceneObject.ActiveSelf);
        // Before the first throw the target has no mesh, which shows that painting waits until the
        // decoy is put to work.
        Assert.Null(paint.SceneObject.GetComponent<MeshFilter>()!.SharedMesh);

        decoy.Work(new Vector3(2f, 1f, 0f), Quaternion.Identity, isKinematic: true);

        Assert.True(model.SceneObject.ActiveInHierarchy);
        Assert.Equal("ShadowPaint_" + body + "_Mesh", paint.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!.Name);
        Assert.Equal("Skin", paint.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);
        // The height of 0.1 comes with the decoration; a target that got the mesh alone would not
        // end up there with this scale.
        Assert.Equal(new Vector3(0f, 0.1f, 0f), paint.LocalPosition);
        Assert.Equal(Vector3.One, paint.LocalScale);
        Logs.AssertNoErrors();
        // The painter reports a missing piece as a warning, so an empty list means that it found
        // them all.
        Assert.Empty(Logs.Of(LogType.Warning));
    }

    [Fact]
    public void ThrownDecoy_FliesForItsDurationThenFreezesAndItsLookDisappears()
    {
        var decoy = DecoyOf(Shadow(0));
        var model = decoy.Transform.Find(FakeModel.ModelChildName)!.SceneObject;

        decoy.Work(new Vector3(2f, 1f, 0f), Quaternion.Identity, isKinematic: false);
        decoy.AddForce(new Vector3(0f, 6f, 0f));
        // Half a second is within the flight and the 50 frames below bring it to 1.5 seconds, past
        // its end. The decoy starts at height 1, so more than 1.5 shows that the force lifted it.
        RunFrames(25, 0.02);

        Assert.True(decoy.IsWorking);
        Assert.True(decoy.Transform.Position.Y > 1.5f, "rose to " + decoy.Transform.Position);
        Assert.True(model.ActiveSelf);

        RunFrames(50, 0.02);
        Assert.False(decoy.IsWorking);
        Assert.True(decoy.Rigidbody!.IsKinematic);
        Assert.False(model.ActiveSelf);
        var frozen = decoy.Transform.Position;
        RunFrames(10, 0.02);
        // A kinematic body ignores gravity and forces, so the position must be exactly equal and
        // not just close.
        Assert.Equal(frozen, decoy.Transform.Position);
    }

    public enum Fault
    {
        NoTarget,
        NoKey,
        NoCharacter,
        UnknownKey,
        TargetWithoutRenderer,
    }

    [Theory]
    [InlineData(Fault.NoTarget, "m_paintTarget")]
    [InlineData(Fault.NoKey, "string.IsNullOrEmpty(m_paintKey)")]
    [InlineData(Fault.NoCharacter, "m_charCore")]
    [InlineData(Fault.UnknownKey, "paintdata")]
    [InlineData(Fault.TargetWithoutRenderer, "SetMesh meshRenderer != null && meshFilter != null")]
    public void MissingPiece_IsLoggedOnce_AndTheTargetKeepsItsPose(Fault fault, string logged)
    {
        var character = Shadow(0);
        var target = new SceneObject("Target");
        // A successful paint would move the target to the decoration's own pose, so keeping x at 5
        // shows that nothing was applied.
        target.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
        if (fault != Fault.TargetWithoutRenderer)
        {
            target.AddComponent<MeshFilter>();
            target.AddComponent<MeshRenderer>();
        }

        var holder = new SceneObject("Painter");
        // The holder stays inactive while the fields are filled in, so the painter's first
        // activation sees the finished set-up.
        holder.SetActive(false);
        var painter = holder.AddComponent<CharacterModelPainter>();
        painter.m_paintTarget = fault == Fault.NoTarget ? null : target;
        painter.m_paintKey = fault switch
        {
            Fault.NoKey => "",
            Fault.UnknownKey => "Shadow_Head",
            _ => "Shadow_Body",
        };
        painter.m_charCore = fault == Fault.NoCharacter ? null : character;

        holder.SetActive(true);
        RunFrames(2, 0.02);
        // The second activation is what tests the single log line: IsChanged is true even after a
        // failed attempt, and the painter must not try and warn again.
        holder.SetActive(false);
        holder.SetActive(true);

        Assert.True(painter.IsChanged);
        var warnings = Logs.Of(LogType.Warning).Where(static line => line.StartsWith("CharacterModelPainter", StringComparison.Ordinal)).ToList();
        Assert.Equal(["CharacterModelPainter Painter: " + logged], warnings);
        Assert.Equal(new Vector3(5f, 0f, 0f), target.Transform.LocalPosition);
    }
}
