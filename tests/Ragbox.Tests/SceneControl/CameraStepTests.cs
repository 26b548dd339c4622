/*
 * Drives a whole scene frame by frame through SceneHarness and checks what the display controller
 * does with the camera, the banner, the clock and the ad timer. Room builds the scene and runs one
 * frame; a test then sets state or feeds fake input, and nothing takes effect until h.Step runs
 * the next frame. MouseDrag and the local Touch function wrap that pattern of setting input and
 * then stepping. Expected values are worked out from the per-frame step, the view size or the game
 * time passed.
 */
using System.Numerics;
using Ragbox.Engine.Input;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Platform;
using Ragbox.Game.SceneControl;
using Ragbox.Game.Tools;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.SceneControl;

/// <summary>The controller's per-frame step: zoom, pan, banner, slow motion and ad pacing.</summary>
public class CameraStepTests
{
    /// <summary>
    /// Gives back the harness, the controller and the main camera after one frame has run. There
    /// are no starting figures; the banner test passes its own ad SDK and platform.
    /// </summary>
    private static (SceneHarness h, display d, Ragbox.Engine.Rendering.Camera cam) Room(IAdsSdk? ads = null, RuntimePlatform platform = RuntimePlatform.LinuxPlayer)
    {
        var h = SceneHarness.Play(startingFigures: false, ads: ads, platform: platform);
        h.Step();
        return (h, h.Display, h.Scene.MainCamera!);
    }

    /// <summary>
    /// A click sets a target 1.3 away and each frame moves 0.075. From 5 the target is 3.7: 1.3 /
    /// 0.075 is 17.3, so 18 steps end at 5 - 1.35 = 3.65. From 4 the limit comes first: 13 steps
    /// give 3.025, still above 3, and the 14th gives 2.95.
    /// </summary>
    [Theory]
    [InlineData(5f, true, 18, 3.65f)]    // one step past the target 3.7
    [InlineData(4f, true, 14, 2.95f)]    // stops at the first size not above 3
    [InlineData(9.5f, false, 7, 10.025f)] // stops at the first size not below 10
    public void A_zoom_runs_a_fixed_step_per_frame_until_its_target_or_limit(float start, bool zoomIn, int steps, float end)
    {
        var (h, d, cam) = Room();
        cam.OrthographicSize = start;
        var button = h.Ui(zoomIn ? "zoomI" : "zoomO").GetComponent<cameraButton>()!;
        if (zoomIn) button.onZoomInClick(); else button.onZoomOutClick();
        int frames = 0;
        // The cap of 200 frames turns a zoom that never ends into a failed assertion instead of a
        // hang.
        while ((d.zoomIn || d.zoomOut) && frames < 200) { h.Step(); frames++; }
        Assert.Equal(steps, frames - 1); // the last frame only notices the end
        Assert.Equal(end, cam.OrthographicSize, 3);
    }

    [Fact]
    public void Two_quick_zoom_clicks_continue_from_the_size_reached()
    {
        var (h, d, cam) = Room();
        cam.OrthographicSize = 6f;
        var button = h.Ui("zoomI").GetComponent<cameraButton>()!;
        button.onZoomInClick();
        h.Step(5);
        button.onZoomInClick();
        // The new target counts from the current size, 6 - 0.375 = 5.625, and becomes 4.325.
        // Counting from the first target of 4.7 would give 3.4.
        Assert.Equal(6f - 5 * 0.075f - 1.3f, d.orthSize, 3);
    }

    /// <summary>
    /// Gives the press a frame of its own, then moves in equal parts and lands exactly on the end
    /// point. The button stays down, so a caller that goes on has to release it.
    /// </summary>
    private static void MouseDrag(SceneHarness h, Vector2 from, Vector2 to, int frames = 10)
    {
        h.Input.Press(from);
        h.Step();
        for (int i = 1; i <= frames; i++)
        {
            h.Input.MoveTo(Vector2.Lerp(from, to, i / (float)frames));
            h.Step();
        }
    }

    [Fact]
    public void Pan_mode_moves_the_view_so_the_world_under_the_mouse_stays_under_it()
    {
        var (h, d, cam) = Room();
        h.Click("moveButton");
        Assert.True(d.move);
        var start = cam.Entity.Position;
        // The world point under the mouse before the drag; after it, the same point must lie under
        // the new mouse position.
        var grabbed = cam.ScreenToWorld(new Vector2(640, 300));
        MouseDrag(h, new Vector2(640, 300), new Vector2(440, 400));
        Assert.Equal(grabbed.X, cam.ScreenToWorld(new Vector2(440, 400)).X, 2);
        Assert.Equal(grabbed.Y, cam.ScreenToWorld(new Vector2(440, 400)).Y, 2);
        Assert.NotEqual(start, cam.Entity.Position);
        // Panning may change only X and Y; the camera's depth must stay put.
        Assert.Equal(-10f, cam.Depth);
        h.Input.Release(new Vector2(440, 400));
        h.Step();
        Assert.False(d.pressedMove);
    }

    [Fact]
    public void A_pan_holds_at_the_limit_and_leaves_it_only_when_the_finger_comes_back_past_that_point()
    {
        var (h, d, cam) = Room();
        d.move = true;
        cam.Entity.Position = new Vector2(23, 0);
        // Pixels per world unit. The orthographic size is half the view height, so the full height
        // is twice that.
        float ppu = cam.PixelHeight / (2 * cam.OrthographicSize);
        // Dragging left moves the camera right: 4 units of drag would take it to 27.
        MouseDrag(h, new Vector2(900, 300), new Vector2(900 - 4 * ppu, 300));
        Assert.Equal(25f, cam.Entity.Position.X, 3);
        // The camera started at 23, so 3 units of drag ask for 26, which is still over the limit
        // of 25. With 1 unit left the drag asks for 24 and the camera follows again, without
        // having to unwind the overshoot first.
        h.Input.MoveTo(new Vector2(900 - 3 * ppu, 300)); // back one unit: still past where the limit was reached
        h.Step();
        Assert.Equal(25f, cam.Entity.Position.X, 3);
        h.Input.MoveTo(new Vector2(900 - 1 * ppu, 300));
        h.Step();
        Assert.Equal(24f, cam.Entity.Position.X, 1);
    }

    [Fact]
    public void A_pan_starting_on_a_zoom_button_does_not_begin_and_zooming_blocks_panning()
    {
        var (h, d, cam) = Room();
        d.move = true;
        var start = cam.Entity.Position;
        var zoom = h.ScreenOf(h.Ui("zoomI"));
        // Moving there and stepping before the press lets the scene see the pointer over the
        // button when the press arrives.
        h.Input.MoveTo(zoom);
        h.Step();
        MouseDrag(h, zoom, zoom + new Vector2(300, 100));
        Assert.False(d.pressedMove);
        Assert.Equal(start, cam.Entity.Position);
        h.Input.Release(zoom + new Vector2(300, 100));
        h.Step();

        d.zoomIn = true;
        // A target of 1 lies below the size where zooming in stops, so reaching the target cannot
        // end the zoom during the drag.
        d.orthSize = 1;
        MouseDrag(h, new Vector2(600, 300), new Vector2(300, 300));
        Assert.Equal(start, cam.Entity.Position);
    }

    [Fact]
    public void A_cancelled_touch_ends_the_pan_so_the_next_touch_cannot_jump_the_camera()
    {
        var (h, d, cam) = Room();
        d.move = true;
        h.Input.HasTouchScreen = true;
        // Sets the phase and position of a single touch and runs one frame with them. The count
        // stays at 1 even for the cancelled phase.
        void Touch(TouchPhase phase, Vector2 at) { h.Input.TouchCount = 1; h.Input.Touch0Phase = phase; h.Input.Touch0Screen = at; h.Step(); }
        Touch(TouchPhase.Began, new Vector2(600, 300));
        Touch(TouchPhase.Moved, new Vector2(500, 300));
        Touch(TouchPhase.Canceled, new Vector2(500, 300));
        Assert.False(d.pressedMove);
        var after = cam.Entity.Position;
        // The next touch starts on a zoom button, where no pan may begin. If the cancelled pan
        // were still alive, its old grab point would make the camera move here.
        var zoom = h.ScreenOf(h.Ui("zoomI"));
        h.Input.MoveTo(zoom);
        h.Step();
        Touch(TouchPhase.Began, zoom);
        Touch(TouchPhase.Moved, zoom + new Vector2(50, 0));
        Assert.Equal(after, cam.Entity.Position);
    }

    /// <summary>
    /// The bottom edge is the camera's Y minus the orthographic size. The third row keeps the size
    /// of the first and only lowers the camera, so position has to count as well as zoom.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, true)]   // bottom edge -5: above the line, banner hidden
    [InlineData(0f, 8f, false)]  // bottom edge -8: shown
    [InlineData(-2.6f, 5f, false)] // bottom edge -7.6, below the line: shown
    public void The_banner_hides_while_the_view_bottom_is_above_the_banner_line(float camY, float size, bool hidden)
    {
        var sdk = new FakeAdsSdk();
        var (h, d, cam) = Room(sdk, RuntimePlatform.Android);
        cam.Entity.Position = new Vector2(0, camY);
        cam.OrthographicSize = size;
        h.Step(2);
        Assert.Equal(hidden, d.bannerHiden);
        // The controller's flag and the banner in the SDK have to agree. Single also fails if more
        // than one banner was created.
        Assert.Equal(!hidden, sdk.Banners.Single().Visible);
    }

    [Fact]
    public void Slow_motion_ends_half_a_second_of_game_time_after_the_first_start()
    {
        var (h, d, _) = Room();
        // A thrown ball in mid-air, far from everything: it must fly at the slowed rate.
        var ball = h.Scene.CreateEntity("ball");
        ball.Position = new Vector2(0, 15);
        var body = ball.AddComponent(new RigidBody());
        ball.AddComponent(new Collider { Shape = ShapeDef.Circle(0.2f) });
        h.Step();
        const float throwSpeed = 5f;
        // Setting both components also clears the fall speed gained in the frame above, so the
        // fall checks at the end start from rest.
        body.Velocity = new Vector2(throwSpeed, 0);
        var from = ball.Position;
        float g = -h.Scene.Physics.Gravity.Y;

        d.StartSlowMotion();
        Assert.Equal(0.25f, h.Scene.Time.TimeScale);
        // The fixed step shrinks with the time scale, 0.02 * 0.25 = 0.005, so physics still steps
        // as often per real second.
        Assert.Equal(0.005f, h.Scene.Time.FixedDeltaTime, 5);
        double start = h.Scene.Time.GameTime;
        long startFrame = h.Scene.Time.FrameCount;
        int frames = 0;
        double simulated = 0; // game time the physics has stepped through since the start
        void Frame()
        {
            // A frame may run no fixed step at all, so the steps are counted around it rather than
            // assumed to be one.
            long steps = h.Scene.Time.FixedStepCount;
            h.Step();
            frames++;
            simulated += (h.Scene.Time.FixedStepCount - steps) * h.Scene.Time.FixedDeltaTime;
            // The ball's flight follows game time, not real time: a quarter of the way per frame.
            float flown = ball.Position.X - from.X;
            float expected = throwSpeed * (float)simulated;
            Assert.True(MathF.Abs(flown - expected) < 0.01f, $"frame {frames}: flew {flown:F3}, {expected:F3} expected after {simulated:F4} s stepped");
            Assert.InRange(simulated, h.Scene.Time.GameTime - start - 0.021, h.Scene.Time.GameTime - start + 0.021);
        }
        while (h.Scene.Time.GameTime - start < 0.3) Frame();
        // The second start comes at 0.3 s and must not restart the clock: the end stays at 0.5 s,
        // not 0.8 s.
        d.StartSlowMotion(); // a second barrel goes off
        while (d.slowMotionGo && h.Scene.Time.FrameCount < 1000) Frame();
        // The end is noticed only on a frame, so it may come late by one slowed frame of game
        // time.
        Assert.InRange(h.Scene.Time.GameTime - start, 0.5, 0.5 + SceneHarness.Frame * 0.25 + 1e-6);
        Assert.Equal(1f, h.Scene.Time.TimeScale);
        Assert.Equal(0.02f, h.Scene.Time.FixedDeltaTime, 5);
        // Two seconds of frames went by, and the ball moved as in half a second.
        Assert.InRange(h.Scene.Time.FrameCount - startFrame, 119, 121);
        // (Within the game time carried between fixed steps: under one normal step, 0.02 s.)
        Assert.InRange(ball.Position.X - from.X, throwSpeed * 0.48f, throwSpeed * 0.52f + 0.01f);
        // Free fall from rest for 0.5 s covers g * 0.5² / 2 = g * 0.125 and reaches a speed of g *
        // 0.5. The margins of 10 and 5 percent leave room for the stepped simulation.
        Assert.InRange(from.Y - ball.Position.Y, g * 0.125f * 0.9f, g * 0.125f * 1.1f);
        Assert.InRange(-body.Velocity.Y, g * 0.5f * 0.95f, g * 0.5f * 1.05f);
    }

    [Fact]
    public void An_ad_becomes_ready_every_fifty_seconds_and_the_timer_waits_while_it_is_ready()
    {
        var (h, d, _) = Room();
        // Stops just short of 50 s; the next 0.2 s crosses it. The timer goes back to 0 when the
        // ad becomes ready, and another 60 s leave it there because it does not count while one is
        // waiting.
        h.StepSeconds(49.9f);
        Assert.False(d.adReady);
        h.StepSeconds(0.2f);
        Assert.True(d.adReady);
        Assert.Equal(0f, d.adTimer);
        h.StepSeconds(60);
        Assert.Equal(0f, d.adTimer);
    }
}
