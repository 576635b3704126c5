/*
 * Checks what the player sees: the camera rig, the effects and labels, and the small decorations.
 * CameraRigTests and CourtEffectsTests boot the real scene with BootDisplay, step it by frames or
 * seconds and compare positions, often as screen points. DecorationTests builds only the objects
 * it needs on a bare host and wires their fields by hand. Scene objects and player data are
 * reached through statics, so values set for a scene are given to BootDisplay as a callback.
 */
using System.Numerics;
using Courtspin.Engine;
using Courtspin.Tests.Engine;
using Courtspin.Tests.Game.Ui.Gaming;
using Xunit;

namespace Courtspin.Tests.Game.Court;

/// <summary>The camera rig in the real scene: its pull-back, the view it keeps, and the follow cameras.</summary>
public class CameraRigTests : DisplayTest
{
    /// <summary>
    /// The camera used during play, which SwitchCamera(RUN) turns on. It is looked up at each use,
    /// because each test boots a scene of its own.
    /// </summary>
    private static VirtualCamera Run => GameSceneManager.Inst.CameraManager!._virtualCameras[0];

    /// <summary>
    /// The length of the line from the point aimed at to the camera, which is the quantity that the
    /// CameraDistance setting gives for each number of platforms.
    /// </summary>
    private static float Distance => Vector3.Distance(Run.FollowOffset, Run.AimOffset);

    [Fact]
    public void A_zoom_for_no_platform_changes_nothing_and_opening_the_second_moves_the_camera_along_its_line_of_sight()
    {
        BootDisplay();
        var rig = GameSceneManager.Inst.CameraManager!;
        var settings = GameSceneManager.Inst.GameSettings;
        var before = Run.FollowOffset;
        rig.Zoom(0, immediate: true);
        Assert.Equal(before, Run.FollowOffset);
        Assert.Equal(settings.CameraDistance[0], Distance, 3);

        // The direction from the aim point to the camera, taken before the move so that it can be
        // compared afterwards.
        var sight = Vector3.Normalize(Run.FollowOffset - Run.AimOffset);
        Stage.AddCourt();
        User.Data.Lv[(int)GameParams.EnhanceID.ADDCOURT] = 2;
        rig.Zoom(2, immediate: false);
        Seconds(0.75f);
        // After 0.75 s the camera must be under way, clear of both ends by 0.1. That rules out a
        // jump, and 0.8 s later it has arrived.
        Assert.InRange(Distance, settings.CameraDistance[0] + 0.1f, settings.CameraDistance[1] - 0.1f);
        Seconds(0.8f);
        Assert.Equal(settings.CameraDistance[1], Distance, 3);
        // The dot product of two unit vectors is 1 when they point the same way; this limit allows
        // about a quarter of a degree.
        Assert.True(Vector3.Dot(sight, Vector3.Normalize(Run.FollowOffset - Run.AimOffset)) > 0.99999f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_open_platform_stays_in_view_above_the_upgrade_buttons_and_the_hoop_under_the_top_bar(int platforms)
    {
        // The level is set through the callback, so the court is built with these platforms
        // already open and no entrance is running.
        BootDisplay(() => User.Data.Lv[(int)GameParams.EnhanceID.ADDCOURT] = platforms);
        Frames(2);
        var cam = Camera.Main!;
        var title = GameSceneManager.Inst.UITitle!;
        // Screen Y grows upwards, so the top edge of the button row is the lower limit for the
        // platforms and the bottom edge of the bar is the upper limit for the hoop.
        float rowTop = Host.UI.CanvasToScreen(title.EnhanceButtonsView!.GetComponent<UIRect>()!.GetCanvasRect()).YMax;
        float barBottom = Host.UI.CanvasToScreen(title.CoinView.Transform.Parent!.SceneObject.GetComponent<UIRect>()!.GetCanvasRect()).YMin;
        for (int i = 0; i < platforms; i++)
        {
            var platform = Stage.ConveyorList[i];
            Assert.True(platform.IsOpen);
            // The deck's rim all the way round, at seat height.
            float rim = platform._radius + 0.7f;
            // Thirty-six points, ten degrees apart, go once round the rim; a = 9 is a quarter
            // turn.
            for (int a = 0; a < 36; a++)
            {
                float t = a * MathF.PI / 18f;
                var p = cam.WorldToScreenPoint(platform.Transform.Position + new Vector3(MathF.Cos(t) * rim, 0.2f, MathF.Sin(t) * rim));
                Assert.True(p.Y > rowTop, $"platform {i + 1} reaches {p.Y:F0}, under the upgrade row at {rowTop:F0}");
                Assert.InRange(p.X, 0f, Host.Screen.Width);
            }
        }
        var board = cam.WorldToScreenPoint(Stage.Goal.Position + new Vector3(0, 1.5f, -0.75f));
        Assert.True(board.Y < barBottom, $"the backboard reaches {board.Y:F0}, under the top bar at {barBottom:F0}");
    }

    [Fact]
    public void Switching_the_camera_keeps_only_the_follow_camera_of_that_type()
    {
        BootDisplay();
        var rig = GameSceneManager.Inst.CameraManager!;
        rig.SwitchCamera(CameraManager.CameraType.RESULT_RUN);
        Assert.Equal(new[] { false, true, false }, Array.ConvertAll(rig._virtualCameras, v => v.SceneObject.ActiveSelf));
        // The brain is asked only after a frame, which gives it the chance to take up the camera
        // that was just switched on.
        Frames(1);
        var brain = rig.MainCamera.GetComponent<CameraBrain>()!;
        Assert.Same(rig._virtualCameras[1], brain.ActiveCamera);
        rig.SwitchCamera(CameraManager.CameraType.RUN);
        Assert.Equal(new[] { true, false, false }, Array.ConvertAll(rig._virtualCameras, v => v.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_drag_that_begins_in_the_letterbox_bar_does_not_turn_the_camera_or_boost()
    {
        BootDisplay();
        BeginPlay();
        Seconds(1.5f);
        var rig = GameSceneManager.Inst.CameraManager!.Transform;
        // Yaw and boost count are noted before the touches, since the drag could change the one
        // and the tap the other.
        float yaw = rig.LocalEulerAngles.Y;
        int boosts = Stage.BoostCount;
        // From beside the picture into it, as the desktop reports a press on the bar.
        Fingers.Drag(new Vector2(-200, 900), new Vector2(700, 900), 20);
        Fingers.Tap(new Vector2(-50, 900));
        Assert.Equal(yaw, rig.LocalEulerAngles.Y);
        Assert.Equal(boosts, Stage.BoostCount);

        // The same drag inside the picture turns it.
        Fingers.Drag(new Vector2(100, 900), new Vector2(900, 900), 20);
        // Without this counterpart the test would also pass if drags never turned the camera at
        // all.
        Assert.NotEqual(yaw, rig.LocalEulerAngles.Y);
    }

    [Fact]
    public void A_new_platform_rises_and_swells_into_place_with_a_ring_of_puffs()
    {
        BootDisplay();
        var platform = Stage.ConveyorList[1];
        // Read before AddCourt, which at once moves the platform below its place and shrinks it.
        var rest = platform.Transform.LocalPosition;
        Stage.AddCourt();
        Assert.True(platform.IsOpen);
        Assert.True(platform.Transform.LocalPosition.Y < rest.Y - 0.5f);
        Assert.True(platform.Transform.LocalScale.X < 0.5f);
        Frames(1);
        Assert.Equal(Stage._courtEntrancePuffs, SceneQuery.FindAll<ParticleSystem>(Host).Count(p => p.Name.StartsWith("OpenPuff", StringComparison.Ordinal) && !p.IsDestroyed));
        Seconds(Stage._courtEntranceSeconds + 0.1f);
        // The entrance has to end exactly on the starting values; a small remainder would leave
        // the platform out of place for good.
        Assert.Equal(rest, platform.Transform.LocalPosition);
        Assert.Equal(Vector3.One, platform.Transform.LocalScale);
        Seconds(3);
        // The puffs remove themselves: within these three seconds none is left undestroyed.
        Assert.DoesNotContain(SceneQuery.FindAll<ParticleSystem>(Host), p => p.Name.StartsWith("OpenPuff", StringComparison.Ordinal) && !p.IsDestroyed);
    }
}

/// <summary>The effect manager's effects and labels, the tap flash and the level badges in the real scene.</summary>
public class CourtEffectsTests : DisplayTest
{
    [Fact]
    public void Effects_are_made_where_asked_and_go_after_their_time_but_never_with_a_time_of_0()
    {
        BootDisplay();
        var fx = EffectManager.Inst!;
        var world = fx.SetEffect(fx.EffGetItem, new Vector3(1, 2, 3), 0.5f)!;
        var canvas = fx.SetEffect2D(fx.EffGetCoin, new Vector2(-100, 200), 0f)!;
        // Effects in the world and effects on the canvas hang under different parents, so one
        // keeps its world position and the other its canvas position.
        Assert.Same(fx.EffectStage, world.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), world.Transform.Position);
        Assert.Same(fx.EffectStage2D, canvas.Transform.Parent);
        Assert.Equal(new Vector3(-100, 200, 0), canvas.Transform.LocalPosition);
        Assert.Null(fx.SetEffect(null, Vector3.Zero, 1f));

        var stay = fx.CreateFlyText("+7", new Vector2(0, -300), 0f)!;
        Seconds(0.6f);
        // The effect was given half a second, and 0.6 s have passed.
        Assert.True(world.IsDestroyed);
        Seconds(5);
        // A text of no display time jumps to the top of its rise and stays.
        Assert.True(stay.IsShown);
        Assert.Equal(stay.StartPosition.Y + stay.Rise, stay.Transform.LocalPosition.Y, 2);
        // The text is still shown but not counted as live: with a display time of 0 it is already
        // at rest and has no flight to run.
        Assert.Equal(0, fx.LiveFlyTextCount);
    }

    [Fact]
    public void A_scoring_text_rises_200_units_in_a_second_with_a_cubic_ease_out()
    {
        BootDisplay();
        var fx = EffectManager.Inst!;
        var text = fx.CreateFlyText("+12", new Vector2(0, -300), 1f)!;
        var start = text.StartPosition.Y;
        var rise = new List<float>();
        for (int f = 0; f < 62; f++)
        {
            Frames(1);
            rise.Add(text.Transform.LocalPosition.Y - start);
        }
        // Index 29 is the value after 30 frames, half a second. A cubic ease-out has covered 1 -
        // 0.5³ = 0.875 of the way by then, which is 175 of the 200 units.
        Assert.Equal(200f * global::Util.Easing.cubicOut(0.5f), rise[29], 0);
        Assert.Equal(200f, rise[60], 2);
        Assert.False(text.IsShown);
    }

    [Fact]
    public void Labels_by_id_are_made_bold_once_and_destroyed_after_their_time()
    {
        BootDisplay();
        var fx = EffectManager.Inst!;
        fx.SetTmpText("Tap!", 3);
        fx.SetTmpText("Tap again!", 3);
        var labels = SceneQuery.FindAll<UIText>(Host).FindAll(t => t.Name.StartsWith("TmpText", StringComparison.Ordinal));
        // Both calls used id 3, so the second changed the text of the first label instead of
        // making another.
        var label = Assert.Single(labels);
        Assert.True(label.Bold);
        Assert.Equal("Tap again!", label.Text);
        fx.DestroyTutorialText(3, 0.5f);
        fx.DestroyTutorialText(4, 0.5f);          // an unknown id: nothing
        Seconds(0.6f);
        Assert.True(label.IsDestroyed);
        fx.SetTmpText("Again", 3);                // the id was forgotten: a new label
        // Destroyed labels are filtered out, so the old one cannot be mistaken for the new.
        var again = Assert.Single(SceneQuery.FindAll<UIText>(Host), t => t.Name.StartsWith("TmpText", StringComparison.Ordinal) && !t.IsDestroyed);
        Assert.NotSame(label, again);
        Assert.Equal("Again", again.Text);
    }

    [Fact]
    public void Every_press_in_the_picture_flashes_one_particle_in_front_of_the_camera()
    {
        BootDisplay();
        var tap = SceneQuery.FindAll<TapEffect>(Host)[0];
        var flash = tap._tapEffect!;
        Fingers.Press(0, new Vector2(300, 1200));
        // Checked while the finger is still down: the press makes the flash, not the release.
        Assert.Equal(1, flash.AliveCount);
        var cam = Camera.Main!;
        var seen = cam.WorldToScreenPoint(flash.Transform.Position);
        // Within the few points the camera's forward direction moves the point by.
        Assert.InRange(seen.X, 290f, 310f);
        Assert.InRange(seen.Y, 1190f, 1210f);
        Assert.InRange(Vector3.Distance(flash.Transform.Position, cam.Transform.Position), 8f, 12f);
        Fingers.Release(0);
        Fingers.Tap(new Vector2(-40, 1200));      // on the letterbox bar: nothing
        // Still the one particle from the press; the tap on the bar has added none.
        Assert.Equal(1, flash.AliveCount);
        Seconds(0.5f);
        Assert.Equal(0, flash.AliveCount);
    }

    [Fact]
    public void Each_seated_shooter_wears_its_level_and_a_merge_pops_the_new_level_over_the_merged_shooter()
    {
        BootDisplay(() =>
        {
            // Three shooters of level 1 and one of level 2: just enough for a single merge, and a
            // badge of each kind to compare.
            User.Data.MoneyDict = new Dictionary<int, int> { { 1, 3 }, { 2, 1 }, { 3, 0 }, { 4, 0 }, { 5, 0 }, { 6, 0 } };
            User.Data.Lv[(int)GameParams.EnhanceID.ADDCOURT] = 2;
        });
        Frames(2);
        var badges = SceneQuery.FindAll<UITemplate.Parts.Scripts.Gaming.ShooterBadges>(Host)[0];
        var level2 = Player.Inst!.MobsOfLevel(2)[0];
        Assert.Equal("2", badges.BadgeTextOf(level2));
        Assert.Equal("1", badges.BadgeTextOf(Player.Inst.MobsOfLevel(1)[0]));
        // There are four shooters in all, so there can be no more than four badges.
        Assert.InRange(badges.ShownCount, 1, 4);

        Player.Inst.MergeObject();
        Frames(2);
        Assert.Null(badges.BadgeTextOf(Player.Inst.MobsOfLevel(1)[0]));   // merging shooters wear none
        // The pop belongs to the end of the merge, so none is running while the shooters are still
        // moving together.
        Assert.Equal(0, badges.PopsRunning);
        // Waits for the merge instead of a fixed time, but for no more than 360 frames.
        Assert.True(Host.RunUntil(() => !Player.Inst.IsInMerge, 60 * 6));
        Frames(1);
        Assert.Equal(1, badges.PopsRunning);
        // The badges are texts in the scene too; comparing the grandparent with the pop layer
        // picks out the label that announces the new level.
        var pop = SceneQuery.FindAll<UIText>(Host).Find(t => t.SceneObject.ActiveInHierarchy && t.Text.StartsWith("Lv.", StringComparison.Ordinal) && t.Transform.Parent!.Parent == badges._popLayer);
        Assert.Equal("Lv.2!", pop!.Text);
        Seconds(1.5f);
        Assert.Equal(0, badges.PopsRunning);
        // The shooter that was level 2 from the start and the merged one now both wear a 2.
        Assert.Equal(2, Player.Inst.MobsOfLevel(2).Count(m => badges.BadgeTextOf(m) == "2"));
    }
}

/// <summary>The decorations and the coin effect on a bare host.</summary>
public class DecorationTests : HostTest
{
    private Camera MakeCamera(Vector3 at)
    {
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = at;
        return cam;
    }

    [Fact]
    public void A_billboard_at_the_camera_looking_at_it_keeps_the_identity_rotation()
    {
        var cam = MakeCamera(new Vector3(0, 5, 10));
        var b = new SceneObject("Label").AddComponent<Billboard>();
        b._mode = Billboard.Mode.LookAtCameraPosition;
        b.Transform.Position = cam.Transform.Position;
        // A turned starting rotation, so that the identity below cannot simply be the value the
        // label was made with.
        b.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(1, 0, 0);
        Frames(1);
        // The label and the camera share one point, so there is no direction to look in; the
        // identity stands in for a rotation that cannot be worked out.
        Assert.Equal(Quaternion.Identity, b.Transform.Rotation);
    }

    [Theory]
    [InlineData(Billboard.Mode.LookAtCameraPosition, false, false)]
    [InlineData(Billboard.Mode.LookAtCameraPosition, true, false)]
    [InlineData(Billboard.Mode.EqualCameraRotation, false, false)]
    public void A_billboard_faces_the_way_its_mode_says(Billboard.Mode mode, bool freezeX, bool freezeY)
    {
        var cam = MakeCamera(new Vector3(0, 6, 8));
        // The camera looks at the origin, where the label stands because its position is never
        // set.
        cam.Transform.Rotation = MathEx.LookRotation(-cam.Transform.Position, MathEx.Up);
        var b = new SceneObject("Label").AddComponent<Billboard>();
        b._mode = mode;
        b._freezeAxisX = freezeX;
        b._freezeAxisY = freezeY;
        Frames(1);
        var forward = b.Transform.Forward;
        if (mode == Billboard.Mode.EqualCameraRotation) Assert.Equal(cam.Transform.Rotation, b.Transform.Rotation);
        else
        {
            // The label's forward points away from the camera, along the line of sight and not
            // against it.
            var away = Vector3.Normalize(b.Transform.Position - cam.Transform.Position);
            // With the X axis frozen the label does not tilt, so the expected direction loses its
            // height and is normalized again.
            if (freezeX) away = Vector3.Normalize(away with { Y = 0 });
            Assert.True(Vector3.Dot(forward, away) > 0.999f);
        }
    }

    /// <summary>
    /// Size follows distance in a straight line between the two limits: 5.5 is the midpoint of the
    /// sizes 1 and 10.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f)]      // nearer than the least distance: its own size
    [InlineData(5.5f, 5.5f)]    // half way: half way to the largest size
    [InlineData(30f, 10f)]      // beyond the farthest: the largest size
    public void A_scaling_billboard_grows_with_its_distance_to_the_camera(float distance, float scale)
    {
        MakeCamera(new Vector3(0, 0, distance));
        var b = new SceneObject("Label").AddComponent<Billboard>();
        b._scaling = true;
        Frames(1);
        Assert.Equal(scale, b.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void The_marker_bobs_a_unit_up_and_back_each_second_and_hides_when_the_result_begins()
    {
        // The phase is static. One left at RESULT by another test would hide the marker at once,
        // so it is reset here and again at the end.
        GameParams.State.Reset(0);
        var marker = new SceneObject("Marker").AddComponent<ShiftItHere>();
        Frames(1);
        Seconds(0.5f);
        // The marker is at the top after 0.5 s, back down after 1 s and up again after 1.5 s, so
        // the third check shows that the motion repeats.
        Assert.Equal(1f, marker.Transform.LocalPosition.Y, 1);
        Seconds(0.5f);
        Assert.Equal(0f, marker.Transform.LocalPosition.Y, 1);
        Seconds(0.5f);
        Assert.Equal(1f, marker.Transform.LocalPosition.Y, 1);
        GameParams.State.Inst.Phase = GameParams.Phase.RESULT;
        Frames(1);
        Assert.False(marker.SceneObject.ActiveSelf);
        GameParams.State.Reset(0);
    }

    [Fact]
    public void Coins_fly_freely_then_home_onto_their_target_and_a_gone_target_ends_the_stream()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        UIRect Spot(string name, Vector3 at)
        {
            var o = new SceneObject(name);
            // The parent is set before the local position, so the numbers are canvas units from
            // the canvas itself.
            o.Transform.SetParent(canvas.Transform);
            o.Transform.LocalPosition = at;
            return o.AddComponent<UIRect>();
        }
        var start = Spot("Start", new Vector3(-300, -600, 0));
        var target = Spot("Target", new Vector3(350, 800, 0));
        var coins = new SceneObject("Coins");
        var system = coins.AddComponent<ParticleSystem>();
        system.OnCanvas = true;
        system.StartLifetime = 1.8f;
        system.StartSpeed = 600;
        system.Gravity = 0;
        system.Spread = 2;
        var homing = coins.AddComponent<ZelParticleHoming>();
        // On a bare host no scene fills these fields, so the system is given to the homing, and
        // the homing to the manager, before a stream starts.
        homing._system = system;
        var manager = new SceneObject("ZelEffect").AddComponent<ZelEffectManager>();
        manager._particleHoming = homing;
        Assert.Same(manager, ZelEffectManager.Inst);
        // A second manager does not stay.
        var extra = new SceneObject("ZelEffect2").AddComponent<ZelEffectManager>();
        Frames(1);
        Assert.True(extra.IsDestroyed);

        var stream = manager.CreateHomingNormalCash(start.Transform, target.Transform)!;
        Frames(30);
        // At one coin a frame about 30 are in the air, and none has yet reached the end of its 1.8
        // s.
        Assert.InRange(system.AliveCount, 25, 31);
        Seconds(1.2f);
        // A hundred coins, one a frame: the stream has ended; the first coins are in their last
        // moments, pulled onto the target's centre.
        Assert.False(stream.IsRunning);
        var home = new Vector2(350, 800);
        int near = 0, last = 0;
        for (int i = 0; i < system.AliveCount; i++)
        {
            ref readonly var p = ref system.GetParticle(i);
            // Only coins with less than 0.1 s to live are judged; younger ones may still be flying
            // freely or on their way.
            if (p.Lifetime - p.Age >= 0.1f) continue;
            last++;
            if (Vector2.Distance(new Vector2(p.Position.X, p.Position.Y), home) < 40f) near++;
        }
        // Without this check the next line would also hold with no coin judged at all, as 0 equals
        // 0.
        Assert.True(last > 0);
        Assert.Equal(last, near);

        // A target that goes ends the next stream at its next step; coins in the air fly on unpulled.
        Seconds(2);
        // The two seconds outlast a coin's life of 1.8 s, so the counts below see only coins of
        // the second stream.
        var second = manager.CreateHomingNormalCash(start.Transform, target.Transform)!;
        Frames(10);
        int emitted = system.AliveCount;
        SceneObject.Destroy(target.SceneObject);
        Frames(2);
        Assert.False(second.IsRunning);
        // At most one coin may still appear before the stream notices that its target is gone, and
        // those already in the air are not removed.
        Assert.InRange(system.AliveCount, emitted, emitted + 1);
        var before = system.GetParticle(0).Position;
        Frames(1);
        Assert.NotEqual(before, system.GetParticle(0).Position);
    }
}
