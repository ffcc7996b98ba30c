/*
 * Checks how the lobby camera rig and the lobby light react to messages. The constructor writes
 * known poses into one character's data row and builds a rig with two child cameras, then Init
 * binds them. Each test sends a message and either reads the result at once or steps frames of
 * 0.02 seconds and samples the movement partway. Elapsed time is therefore frames times 0.02, and
 * the frame counts are chosen around the points where an animation starts or ends.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Pebblerush.Game.Tests.Lobby.Stage;

public sealed class LobbyCameraTests : GameTest
{
    private const double Frame = 0.02;
    private static readonly Vector3 ReadyPos = new(1f, 2f, -6f);
    private static readonly Vector3 ReadyEuler = new(10f, 20f, 0f);
    private static readonly Vector3 StorePos = new(-1f, 1.5f, -3f);
    private static readonly Vector3 BackgroundLocal = new(0f, 0f, 0f);

    private readonly LobbyCamera _rig;
    private readonly Camera _background;
    private readonly Camera _character;

    public LobbyCameraTests()
    {
        // The tables must be installed before a character row can be fetched and changed below.
        UserStateTables.Install();
        var row = DataManager.Instance.GetCharacterData(CharacterType.Ruv);
        row.LobbyReadyCameraPos = ReadyPos;
        row.LobbyReadyCameraEuler = ReadyEuler;
        row.LobbyConfigureCameraPos = StorePos;
        row.LobbyConfigureCameraEuler = new Vector3(5f, -30f, 0f);

        var obj = new SceneObject("CameraContainer");
        // Order matters: Init takes the first child camera as the background, so this one has to
        // be created before the character camera.
        _background = Child(obj, "BackGroundCamera", blur: true);
        _character = Child(obj, "CharacterCamera", blur: true);
        // Starts the character camera away from the background camera, so that a return to the
        // background's position can be told from a return to its own start.
        _character.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        _rig = obj.AddComponent<LobbyCamera>();
        // Only the background camera is looked up by Init; the character camera has to be assigned
        // beforehand.
        _rig.m_characterCam = _character;
        _rig.Init();
    }

    private static Camera Child(SceneObject rig, string name, bool blur)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(rig.Transform, keepWorldPose: false);
        var camera = child.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        if (blur)
        {
            // Blur begins switched off, so a test that finds it on has seen a message turn it on.
            child.AddComponent<PostProcessing>().Enabled = false;
        }

        return camera;
    }

    [Fact]
    public void Init_TakesTheFirstChildCameraAsBackground()
    {
        Assert.Same(_background, _rig.m_BackGroundcamera);
    }

    [Fact]
    public void InstantReady_PoseAndBothFieldsOfViewAtOnce()
    {
        // The true flag skips the animation, which is why pose and field of view are checked
        // without running a frame.
        MessageBus.Send(new MoveForReady_LobbyCameraMsg(CharacterType.Ruv, true));

        Assert.Equal(ReadyPos, _rig.Transform.Position);
        Assert.True(Vector3.Distance(ReadyEuler, _rig.Transform.EulerAngles) < 0.01f);
        Assert.Equal(55f, _background.FieldOfView);
        Assert.Equal(55f, _character.FieldOfView);
    }

    [Fact]
    public void AnimatedReady_FieldOfViewReaches55AfterTwoSeconds()
    {
        MessageBus.Send(new MoveForReady_LobbyCameraMsg(CharacterType.Ruv, false));

        // After 50 frames, or 1.0 second, the field of view is still 40: it waits out the first
        // second. At 95 frames, 1.9 seconds, it lies between 40 and 55, and at 101 frames, 2.02
        // seconds, it has arrived.
        RunFrames(50, Frame);
        Assert.Equal(40f, _background.FieldOfView, 3);
        RunFrames(45, Frame);
        Assert.InRange(_character.FieldOfView, 40.01f, 54.99f);
        RunFrames(6, Frame);

        Assert.Equal(55f, _background.FieldOfView, 3);
        Assert.Equal(55f, _character.FieldOfView, 3);
        Assert.True(Vector3.Distance(ReadyPos, _rig.Transform.Position) < 0.001f);
    }

    [Fact]
    public void StorePose_MovesToTheConfigurePoseWithFieldOfView25()
    {
        MessageBus.Send(new MoveForConfigure_LobbyCameraMsg(CharacterType.Ruv));
        // 110 frames are 2.2 seconds, enough for the move and the field of view to finish.
        RunFrames(110, Frame);

        Assert.True(Vector3.Distance(StorePos, _rig.Transform.Position) < 0.001f);
        Assert.Equal(25f, _background.FieldOfView, 3);
    }

    [Fact]
    public void ZoomIn_MovesTheCharacterCameraInFrontInAFewFrames()
    {
        MessageBus.Send(new VisibleLoadingCharacterCamMsg(true));
        RunFrames(4, Frame);

        Assert.Equal(LobbyCamera.ZoomInLocalPosition, _character.Transform.LocalPosition);
        // The raised depth draws the character camera over the background camera while it is
        // zoomed in.
        Assert.Equal(100f, _character.Depth);
        Assert.False(_rig.IsZooming);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void ZoomOutDuringOrAfterZoomIn_StopsWhereItIs_WaitsThenReturnsToTheBackgroundCamera(int framesIn)
    {
        MessageBus.Send(new VisibleLoadingCharacterCamMsg(true));
        RunFrames(framesIn, Frame);
        var reached = _character.Transform.LocalPosition;
        // After one frame the zoom is still under way, after five it has arrived, so the two rows
        // cover an interrupted and a finished zoom.
        Assert.Equal(framesIn >= 3, reached == LobbyCamera.ZoomInLocalPosition);

        MessageBus.Send(new VisibleLoadingCharacterCamMsg(false));
        // Seven frames, 0.14 seconds, fall inside the wait: the camera holds the point it had
        // reached and keeps its depth of 100.
        RunFrames(7, Frame);
        Assert.Equal(reached, _character.Transform.LocalPosition);
        Assert.Equal(100f, _character.Depth);

        RunFrames(5, Frame);
        // By twelve frames, 0.24 seconds, the wait is over and the camera sits at the background
        // camera's local position, not at the 0.5 height it began with.
        Assert.Equal(BackgroundLocal, _character.Transform.LocalPosition);
        Assert.Equal(0f, _character.Depth);
        Assert.False(_rig.IsZooming);
    }

    [Fact]
    public void Blur_SwitchesEachCamerasPostProcessing()
    {
        MessageBus.Send(new VisibleBackGroundCamBlurMsg(true));
        Assert.True(_background.GetComponent<PostProcessing>()!.Enabled);
        Assert.False(_character.GetComponent<PostProcessing>()!.Enabled);

        MessageBus.Send(new VisibleCharacterCamBlurMsg(true));
        MessageBus.Send(new VisibleBackGroundCamBlurMsg(false));
        Assert.False(_background.GetComponent<PostProcessing>()!.Enabled);
        Assert.True(_character.GetComponent<PostProcessing>()!.Enabled);
    }

    [Fact]
    public void Light_TurnsToTheStoreAnglesAndBackToItsOwn()
    {
        var obj = new SceneObject("Light");
        // The angles are set before the component is added, so the light has its own rotation in
        // place when it comes to life.
        obj.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        var light = obj.AddComponent<LobbyLight>();
        light.m_storeRotation = new Vector3(20f, 100f, 0f);

        MessageBus.Send(new MoveForConfigure_LobbyCameraMsg(CharacterType.Ruv));
        RunFrames(30, Frame);
        Assert.True(Vector3.Distance(new Vector3(20f, 100f, 0f), obj.Transform.EulerAngles) < 0.05f);

        // The light listens to the same messages as the camera, and even with the instant flag it
        // is given 0.6 seconds to turn back.
        MessageBus.Send(new MoveForReady_LobbyCameraMsg(CharacterType.Ruv, true));
        RunFrames(30, Frame);
        Assert.True(Vector3.Distance(light.LightOriginRotation, obj.Transform.EulerAngles) < 0.05f);
    }
}
