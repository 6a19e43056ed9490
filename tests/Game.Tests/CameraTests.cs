/*
 * Tests the camera rig in two settings: a small hand-built one for exact numbers, and the shipped
 * level for the wiring and the result on screen. NewRig builds the chain rig, yaw, arm, camera
 * point and camera, together with the settings the follower reads. A test chooses a view through
 * one of the follower's Change methods, gives it a Target and runs frames; the follower then moves
 * the rig, turns yaw and arm, and slides the camera point. Both a view and a target are needed
 * before anything moves. The last two tests read the same chain from a booted game.
 */
using System.Numerics;
using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

/// <summary>The camera rig: view selection, following, yaw and pitch easing, the camera distance, and the level's rig.</summary>
public class CameraTests
{
    /// <summary>
    /// Handles to the parts of one built rig. Root carries the position, Yaw the turn, Arm the
    /// pitch and Point the camera's distance, so each motion can be checked on its own transform.
    /// </summary>
    private sealed class Rig
    {
        public required World World;
        public required HeadlessHost Host;
        public required CameraFollower Follower;
        public required CameraSettingSo Setting;
        public required Transform Root, Yaw, Arm, Point, Target;
        public required Camera Camera;
    }

    /// <summary>
    /// Builds a view from just the values a test cares about. The short default times and factors
    /// let the remaining motions run without long waits. followT is a time per axis, while rotateT
    /// and evelT are fractions applied each frame.
    /// </summary>
    private static CameraViewPortSettingSo View(string name, Vector3 followT, float rotate = 0f, float rotateT = 0.05f,
        float evel = 0f, float evelT = 0.05f, Vector3 offset = default, float offsetT = 0.05f) => new()
        {
            portName = name, followT = followT, rotate = rotate, rotateT = rotateT, evel = evel, evelT = evelT,
            offset = offset, offsetT = offsetT,
        };

    private static Rig NewRig(CameraViewPortSettingSo home)
    {
        var world = new World(seed: 5);
        World.Current = world;
        var setting = new CameraSettingSo { HomeView = home };
        var holder = new SceneObject(world, "CameraSetting");
        // Kept inactive while it is put together, so that Setting is filled in before the
        // component comes alive.
        holder.SetActive(false);
        holder.AddComponent<CameraSetting>().Setting = setting;
        holder.SetActive(true);

        var root = new SceneObject(world, "CameraRig");
        // Inactive for the same reason: the follower should wake with its child chain and camera
        // already below it.
        root.SetActive(false);
        var yaw = new SceneObject(world, "_root", root.Transform);
        var arm = new SceneObject(world, "_arm", yaw.Transform);
        var point = new SceneObject(world, "_cameraPoint", arm.Transform);
        var cam = new SceneObject(world, "Main Camera", point.Transform) { Tag = Camera.MainCameraTag };
        Camera camera = cam.AddComponent<Camera>();
        CameraFollower follower = root.AddComponent<CameraFollower>();
        root.SetActive(true);
        var target = new SceneObject(world, "target");
        return new Rig
        {
            World = world, Host = new HeadlessHost(world), Follower = follower, Setting = setting, Root = root.Transform,
            Yaw = yaw.Transform, Arm = arm.Transform, Point = point.Transform, Target = target.Transform, Camera = camera,
        };
    }

    [Theory]
    [InlineData(CameraViewType.HomeView, false, "HomeView")]
    [InlineData(CameraViewType.HomeView, true, "HomeView_Cpi")]
    [InlineData(CameraViewType.UpgradeView, false, "UpgradeView")]
    [InlineData(CameraViewType.UpgradeView, true, "UpgradeView_Cpi")]
    [InlineData(CameraViewType.FailView, true, "FailView_Cpi")]
    [InlineData(CameraViewType.Success, false, "Success")]
    [InlineData(CameraViewType.Success, true, "Success_Cpi")]
    public void ViewChangesPickTheVariantTheSwitchChooses(CameraViewType type, bool cpi, string expected)
    {
        Rig r = NewRig(new CameraViewPortSettingSo());
        CameraSettingSo s = r.Setting;
        // Gives each of the eight views a name of its own, so the name that comes back tells
        // exactly which variant was picked.
        foreach (var (name, view) in new[] { ("HomeView", s.HomeView), ("HomeView_Cpi", s.HomeView_Cpi), ("UpgradeView", s.UpgradeView),
            ("UpgradeView_Cpi", s.UpgradeView_Cpi), ("FailView", s.FailView), ("FailView_Cpi", s.FailView_Cpi), ("Success", s.Success),
            ("Success_Cpi", s.Success_Cpi) })
            view.portName = name;
        // The switch is set before the view change, as the follower takes its TargetSetting when
        // the Change method is called.
        s.cPI = cpi;

        Action change = type switch
        {
            CameraViewType.HomeView => r.Follower.ChangeToHomeView,
            CameraViewType.UpgradeView => r.Follower.ChangeToUpgradeView,
            CameraViewType.FailView => r.Follower.ChangeToFailView,
            _ => r.Follower.ChangeToSuccess,
        };
        change();

        Assert.Equal(expected, s.GetView(type)!.portName);
        Assert.Same(s.GetView(type), r.Follower.TargetSetting);
        // A number outside the enum's views gives null and not some fallback view.
        Assert.Null(s.GetView((CameraViewType)7));
        // The info text must agree with the switch: the first says the CPI view is in use, the
        // second that of the released version.
        Assert.Equal(cpi ? "现在的视角是CPI视角" : "现在的视角是上线版本的视角", s.CPIInfoBox);
        s.TogglCameraSetting();
        Assert.Equal(!cpi, s.cPI);
    }

    [Fact]
    public void RigFollowsPerAxisAndSettlesTheCameraAtTheOffsetBehindTheArm()
    {
        Rig r = NewRig(View("home", new Vector3(0.05f, 0.05f, 0.6f), offset: new Vector3(0f, 10f, 15f), offsetT: 0.2f));
        Assert.Same(r.Camera, r.Follower.MainCamera);
        r.Target.Position = new Vector3(10f, 2f, 10f);
        r.Follower.Target = r.Target;
        r.Follower.ChangeToHomeView();

        // Few enough frames to catch the axes apart: with times of 0.05 on X and 0.6 on Z, X is
        // nearly at 10 while Z has not reached 8. One shared time for both axes would fail here.
        r.Host.RunFrames(12);
        Vector3 p = r.Root.Position;
        Assert.True(p.X > 9.5f && p.Z < 8f && p.Z > 0f, $"rig at {p}"); // the short x time catches up first

        r.Host.RunSeconds(5f);
        Assert.True(Vector3.Distance(r.Target.Position, r.Root.Position) < 1e-3f);
        // The offset's Z is a distance behind the arm, so it is negated: (0, 10, 15) in the
        // setting becomes (0, 10, -15) in local space.
        Assert.True(Vector3.Distance(new Vector3(0f, 10f, -15f), r.Point.LocalPosition) < 1e-3f, $"{r.Point.LocalPosition}");
    }

    [Fact]
    public void YawAndPitchEaseByTheirPerFrameFactors()
    {
        Rig r = NewRig(View("home", new Vector3(0.1f), rotate: 90f, rotateT: 0.05f, evel: 40f, evelT: 2f));
        r.Follower.Target = r.Target;
        r.Follower.ChangeToHomeView();

        r.Host.RunFrame();
        Quaternion goal = Rotation.Euler(0f, 90f, 0f);
        // One frame covers 5% of the blend from no turn to 90 degrees. Blending quaternions is not
        // quite linear in angle: the first step is about 4.1 degrees, not 4.5.
        Assert.Equal(Rotation.Nlerp(Quaternion.Identity, goal, 0.05f), r.Yaw.LocalRotation);
        Assert.Equal(40f, Rotation.ToEuler(r.Arm.LocalRotation).X, 3); // a factor above 1 is clamped: there at once

        float before = Rotation.Angle(r.Yaw.LocalRotation, goal);
        r.Host.RunFrame();
        float after = Rotation.Angle(r.Yaw.LocalRotation, goal);
        // Each frame closes a fixed share of what is left, so the remaining angle shrinks to about
        // 0.95 of itself. The margin allows for the blend's slight bend.
        Assert.InRange(after / before, 0.94f, 0.96f);
        // Yaw and pitch sit on separate transforms; the 40 degrees on the arm must not leak into
        // the yaw node.
        Assert.Equal(0f, Rotation.ToEuler(r.Yaw.LocalRotation).X, 3);

        // After 300 more frames 0.95 to that power is practically zero, so the yaw has arrived to
        // one decimal.
        r.Host.RunFrames(300);
        Assert.Equal(90f, Rotation.ToEuler(r.Yaw.LocalRotation).Y, 1);
    }

    [Fact]
    public void NoTargetLeavesTheRigWhereItIs()
    {
        Rig r = NewRig(View("home", new Vector3(0.1f), rotate: 30f, evel: 30f, offset: new Vector3(0f, 0f, 10f)));
        r.Follower.ChangeToHomeView();
        r.Target.Position = new Vector3(5f, 0f, 5f);
        r.Host.RunFrames(5);
        // A view is chosen but there is no target, so neither the position nor the camera offset
        // of 10 may start to move.
        Assert.Equal(Vector3.Zero, r.Root.Position);
        Assert.Equal(Vector3.Zero, r.Point.LocalPosition);

        r.Follower.Target = r.Target;
        // Stops in mid-motion on purpose. With a factor of 0.05, five frames bring the yaw to
        // roughly 7 of its 30 degrees, so any easing that went on without a target would show in
        // the exact comparisons below.
        r.Host.RunFrames(5);
        r.Follower.Target = null;
        Vector3 frozen = r.Root.Position;
        Quaternion yaw = r.Yaw.LocalRotation;
        Vector3 offset = r.Point.LocalPosition;
        Assert.NotEqual(Vector3.Zero, frozen);
        r.Host.RunFrames(10);
        Assert.Equal(frozen, r.Root.Position);
        Assert.Equal(yaw, r.Yaw.LocalRotation);
        Assert.Equal(offset, r.Point.LocalPosition);
    }

    [Fact]
    public void TheShippedLevelSceneCarriesTheRigTheSettingsAndTheWaterTheBoatSamples()
    {
        using var run = new GameRun();
        Assert.True(run.RunToPlayer());
        run.Host.RunFrames(5);

        CameraFollower follower = CameraFollower.Instance;
        Assert.Equal("CameraRig", follower.SceneObject.Name);
        Camera camera = Assert.IsType<Camera>(follower.MainCamera);
        Assert.Same(Camera.Main, camera);
        Transform point = camera.Transform.Parent!;
        Assert.Equal("_cameraPoint", point.Name);
        // Three steps up from the camera point, past the arm and the yaw node, must end at the
        // rig. It is the same depth as the chain NewRig builds, which keeps the hand-built tests
        // true to the level.
        Assert.Same(follower.Transform, point.Parent!.Parent!.Parent);
        Assert.Same(CameraSetting.SettingAsset, CameraSetting.Instance.Setting);

        SceneObject player = Game.Instance.PlayerEntity!.CachedTransform.SceneObject;
        BoatCharacter boat = player.GetComponent<BoatCharacter>()!;
        Assert.Equal("fishPoint", boat.FishPoint.Name);
        Assert.Equal("knifePoint", boat.KnifePoint.Name);
        Assert.Same(player.Transform.GetChild(0), boat.MeshPoint);
        MeshRenderer water = run.World.FindObject("Water")!.GetComponent<MeshRenderer>()!;
        // The boat samples the very material the water is drawn with; a copy could let the hull
        // and the visible waves drift apart.
        Assert.Same(water.SharedMaterial, player.GetComponent<GetPosOnWater>()!.ActiveMaterial);
        Assert.DoesNotContain(run.Logs.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void RigFollowsTheSailingPlayerInTheShippedHomeViewAndTheHullTurnsToItsHeading()
    {
        using var s = new ScreenRun();
        PlayerEntity player = Game.Instance.PlayerEntity!;
        CameraFollower follower = CameraFollower.Instance;
        Assert.Same(player.CachedTransform, follower.Target);
        CameraViewPortSettingSo home = CameraSetting.Instance.Setting.GetView(CameraViewType.HomeView)!;
        Assert.Same(home, follower.TargetSetting);

        var centre = new Vector2(270f, 400f);
        s.Host.FingerDown(0, centre);
        // The press needs a frame of its own, so that the joystick starts at the centre before the
        // finger is dragged away from it.
        s.Host.RunFrame();
        s.Host.FingerMove(0, centre + new Vector2(150f, 150f)); // up and right: world +x +z, away from the shops
        s.Host.RunSeconds(1.5f);
        s.Host.FingerUp(0, centre + new Vector2(150f, 150f));
        // Time for the rig to catch up after the finger is lifted; a moving boat would stay ahead
        // of it by more than the 0.05 allowed.
        s.Host.RunSeconds(3f);

        Vector3 boat = player.CachedTransform.Position;
        Assert.True(boat.X > 3f && boat.Z > 3f, $"boat at {boat}");
        Assert.True(Vector3.Distance(boat, follower.Transform.Position) < 0.05f, $"rig at {follower.Transform.Position}, boat at {boat}");
        // To the degree: the heading comes out a little differently with how long the level ran before the drag.
        Assert.Equal(45f, Rotation.ToEuler(player.Boat.MeshPoint.Rotation).Y, 0);
        Transform point = follower.MainCamera!.Transform.Parent!;
        // Same sign rule as in the hand-built rig: the setting's Z is turned round to place the
        // camera behind the arm.
        Vector3 settled = new(home.offset.X, home.offset.Y, -home.offset.Z);
        Assert.True(Vector3.Distance(settled, point.LocalPosition) < 0.01f, $"camera point at {point.LocalPosition}");
        // The boat stays in the middle of the picture.
        Vector3 onScreen = follower.MainCamera.WorldToScreenPoint(boat);
        // Bounds are shares of the screen size, so the check does not depend on the resolution.
        Assert.InRange(onScreen.X, 0.4f * s.Run.World.Screen.Width, 0.6f * s.Run.World.Screen.Width);
        Assert.InRange(onScreen.Y, 0.3f * s.Run.World.Screen.Height, 0.6f * s.Run.World.Screen.Height);
    }
}
