// Tests of the menus' decorations: turning, drag-to-spin and zoom.
using System.Numerics;
using Tarnholt.Game;
using Tarnholt.Platform;

namespace Tarnholt.Game.Tests;

/// <summary>
/// Checks how models and the camera on the home page answer drags, pinches and the mouse wheel, and
/// how small spinner components turn an object. Each test opens the page through Open, which keeps
/// the running race in r and has already stepped one frame. From there the rotator tests either set
/// the drag fields and call Step on ObjectRotator themselves, which gives exact angles, or script
/// raw input by frame number through r.input.custom and let r.Step run the frames. The zoom tests
/// use scripted input alone and read the main camera's field of view, which stays between 50 and 80
/// degrees.
/// </summary>
public class MenuDecorationTests : MenuTest
{
    static float Yaw(GameObject go) => go.transform.eulerAngles.Y;
    /// <summary>
    /// Signed turn between two yaw angles, in the range -180 up to but not including 180, so that
    /// crossing 0/360 does not matter. From 1 to 357: 356 + 540 = 896, which leaves 176 after %
    /// 360, and minus 180 gives -4.
    /// </summary>
    static float Turned(float from, float to) => ((to - from) % 360f + 540f) % 360f - 180f;

    [Fact]
    public void ADraggedModelTurnsTwiceTheStepWhileHeldThenCoastsAnEighthSlowerEachFrame()
    {
        Open("Home");
        var rot = r.Find<ObjectRotator>();
        // The angles expected below are worked out with this sensitivity, so a changed default
        // fails here first.
        Assert.Equal(0.2f, rot._sensitivity);
        float y0 = Yaw(rot.go);
        rot._isRotating = true;
        rot._mouseReference = Vector3.Zero;
        rot.Step(new Vector3(10, 0, 0));
        // step = −(10 + 0) × 0.2 = −2, applied twice while held
        Assert.Equal(-4f, Turned(y0, Yaw(rot.go)), 3);
        // The field already holds the next frame's step: it was shrunk by an eighth after the
        // turn, from -2 to -1.75.
        Assert.Equal(-2f * 0.875f, rot._rotation.Y, 5);
        Assert.True(rot._more_rotation);

        rot._isRotating = false;
        // While coasting, a frame turns once by the stored step and only then shrinks it. The turn
        // is therefore compared with the value read before Step and the field with the value after
        // it: -1.75, then -1.53125, and so on.
        float step = rot._rotation.Y;
        for (int i = 0; i < 5; i++)
        {
            float before = Yaw(rot.go);
            rot.Step(Vector3.Zero);
            Assert.Equal(step, Turned(before, Yaw(rot.go)), 3);
            Assert.Equal(step * 0.875f, rot._rotation.Y, 5);
            step = rot._rotation.Y;
        }
        Assert.True(rot._more_rotation);
    }

    [Fact]
    public void TheCoastEndsWhenTheStepReachesZero()
    {
        Open("Home");
        var rot = r.Find<ObjectRotator>();
        // The coasting flag is set with nothing left to turn, so a single Step has to clear it
        // without moving the model.
        rot._more_rotation = true;
        rot._rotation = Vector3.Zero;
        float y0 = Yaw(rot.go);
        rot.Step(Vector3.Zero);
        Assert.False(rot._more_rotation);
        Assert.Equal(0f, Turned(y0, Yaw(rot.go)), 4);
    }

    [Fact]
    public void ADiagonalDragWhoseOffsetsCancelDoesNotSpin()
    {
        Open("Home");
        var rot = r.Find<ObjectRotator>();
        float y0 = Yaw(rot.go);
        rot._isRotating = true;
        // The pointer moves 30 right and 30 down from the reference. The step is built from the
        // sum of both offsets, 30 + (-30) = 0, not from the length of the drag.
        rot._mouseReference = new Vector3(100, 100, 0);
        rot.Step(new Vector3(130, 70, 0));
        Assert.Equal(0f, rot._rotation.Y);
        Assert.Equal(0f, Turned(y0, Yaw(rot.go)), 4);
    }

    [Fact]
    public void DraggingTheMouseOverTheModelSpinsItAndLettingGoLeavesItCoasting()
    {
        Open("Home");
        var rot = r.Find<ObjectRotator>();
        var cam = Camera.main;
        // Aims 1.2 units above the model's origin and projects that point to screen pixels,
        // because the scripted mouse works in pixels.
        var p = cam.WorldToScreenPoint(rot.go.transform.position + new Vector3(0, 1.2f, 0));
        var start = new Vector2(p.X, p.Y);
        int f0 = Time.frameCount;
        r.input.custom = (f, raw) =>
        {
            int k = f - f0;
            if (k < 0 || k > 6) return;
            // The pointer moves 20 pixels a frame up to 100 and then stays, so the release at k =
            // 6 adds no movement of its own.
            raw.mouse = start + new Vector2(Math.Min(k, 5) * 20f, 0);
            raw.mouseDown = k < 6;
        };
        r.Step(2);
        Assert.True(rot._isRotating);
        r.Step(6);
        Assert.False(rot._isRotating);
        Assert.True(rot._more_rotation);
        float a = rot._rotation.Y;
        // A drag to the right gives a negative yaw step, as in the first test.
        Assert.True(a < 0f);
        r.Step();
        Assert.Equal(a * 0.875f, rot._rotation.Y, 4);
        Assert.Equal(0, Scene); // the press landed on no button
    }

    [Fact]
    public void APressOnAButtonDoesNotGrabTheModel()
    {
        Open("Home");
        var rot = r.Find<ObjectRotator>();
        var play = Button("PlayButton");
        var rr = play.RefRect;
        // RefRect is in the interface's reference units, so the button's centre must be converted
        // before it can serve as a mouse position.
        var screen = UISystem.RefToScreen(new Vector2(rr.x + rr.w / 2, rr.y + rr.h / 2));
        int f0 = Time.frameCount;
        r.input.custom = (f, raw) => { raw.mouse = screen; raw.mouseDown = f == f0; };
        r.Step();
        Assert.False(rot._isRotating);
        Assert.False(rot._more_rotation);
    }

    [Theory]
    [InlineData(200f, 50f)]   // fingers spread apart: zoomed in to the bound
    [InlineData(-200f, 80f)]  // pinched together: zoomed out to the bound
    public void APinchChangesTheFieldOfViewWithinItsBounds(float spreadPerFrame, float bound)
    {
        // With a spread of 200 the fingers were 100 pixels apart a frame ago, so the change is
        // (100 - 300) × 0.5 = -100 degrees. That is far more than the 30 degrees between the
        // bounds, so one frame reaches the bound.
        Open("Home");
        var cam = Camera.main;
        float fov0 = cam.fieldOfView;
        r.input.custom = (f, raw) =>
        {
            // 300 px apart now, 300 − spread a frame ago
            raw.touches.Add(new Touch { fingerId = 1, position = new Vector2(500, 300), deltaPosition = new Vector2(-spreadPerFrame / 2, 0), phase = TouchPhase.Moved });
            raw.touches.Add(new Touch { fingerId = 2, position = new Vector2(800, 300), deltaPosition = new Vector2(spreadPerFrame / 2, 0), phase = TouchPhase.Moved });
        };
        r.Step();
        // one frame: (previous − current distance) × 0.5, clamped
        Assert.Equal(Mathx.Clamp(fov0 - spreadPerFrame * 0.5f, 50f, 80f), cam.fieldOfView, 3);
        // The same touches come in every frame, so five more frames show that the view stays at
        // the bound.
        r.Step(5);
        Assert.Equal(bound, cam.fieldOfView);
    }

    [Fact]
    public void ASmallPinchMovesTheFieldOfViewByHalfThePixels()
    {
        Open("Home");
        var cam = Camera.main;
        float fov0 = cam.fieldOfView;
        int f0 = Time.frameCount;
        r.input.custom = (f, raw) =>
        {
            // The touches exist in one frame only. Without this return each of the three steps
            // would widen the view by another four degrees.
            if (f != f0) return;
            // the fingers were 108 px apart and are now 100 px apart: four degrees wider
            raw.touches.Add(new Touch { fingerId = 1, position = new Vector2(500, 300), deltaPosition = new Vector2(4, 0), phase = TouchPhase.Moved });
            raw.touches.Add(new Touch { fingerId = 2, position = new Vector2(600, 300), deltaPosition = new Vector2(-4, 0), phase = TouchPhase.Moved });
        };
        r.Step(3);
        Assert.Equal(fov0 + 4f, cam.fieldOfView, 3);
    }

    [Fact]
    public void OneTouchOrThreeChangeNothing()
    {
        Open("Home");
        var cam = Camera.main;
        float fov0 = cam.fieldOfView;
        r.input.custom = (f, raw) =>
        {
            // Even frames get one touch and odd frames three, so six steps try both counts three
            // times.
            for (int i = 0; i < (f % 2 == 0 ? 1 : 3); i++)
                raw.touches.Add(new Touch { fingerId = i + 1, position = new Vector2(100 + 300 * i, 300), deltaPosition = new Vector2(50, 0), phase = TouchPhase.Moved });
        };
        r.Step(6);
        Assert.Equal(fov0, cam.fieldOfView);
    }

    [Theory]
    [InlineData(1f, 50f)]
    [InlineData(-1f, 80f)]
    public void TheMouseWheelZoomsLikeAPinch(float wheel, float bound)
    {
        Open("Home");
        var cam = Camera.main;
        float fov0 = cam.fieldOfView;
        // The wheel turns in every frame, four degrees at a time. The 20 further steps make up to
        // 80 degrees, enough to cross the whole range from any start.
        r.input.custom = (f, raw) => raw.wheel = wheel;
        r.Step();
        // one notch stands for eight pixels of pinch
        Assert.Equal(Mathx.Clamp(fov0 - wheel * 8f * 0.5f, 50f, 80f), cam.fieldOfView, 3);
        r.Step(20);
        Assert.Equal(bound, cam.fieldOfView);
    }

    /// <summary>
    /// The numbers are degrees per frame about each axis. Every row turns about a single axis, so
    /// ten frames are simply ten times the angle, for instance 80 degrees for the wheel.
    /// </summary>
    [Theory]
    [InlineData(typeof(auto_rotate), 0f, 0.05f, 0f)]
    [InlineData(typeof(B_C_rotation), 0f, -0.3f, 0f)]
    [InlineData(typeof(bg_rotaion), 0f, 0f, -0.1f)]
    [InlineData(typeof(wild_rotation), 0f, 0f, 1f)]
    [InlineData(typeof(bike_wheel_rotation), 8f, 0f, 0f)] // 280 degrees a second at 1/35 s
    public void SpinnersTurnTheirObjectEachFrame(Type kind, float x, float y, float z)
    {
        Open("Home");
        var go = new GameObject("Spinner");
        go.AddComponent(kind);
        r.Step(10);
        var expected = Mathx.Euler(x * 10, y * 10, z * 10);
        // Compares the rotations by the angle between them, since the same rotation can be written
        // with different Euler angles.
        Assert.True(Mathx.Angle(expected, go.transform.localRotation) < 0.05f,
            $"{kind.Name}: {go.transform.localEulerAngles}");
    }
}
