using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// Steering from the keyboard, layered over another input source (the device). The run steers toward a
/// held pointer, so the keys move a steering target on the ground instead: while the "Horizontal" axis is
/// pressed and the mouse is not held, the target slides sideways with the axis (within the strip the
/// vehicle may aim at) a few metres ahead of the vehicle, and the pointer is held on the target's screen
/// point. A press of the "Tap" button is a pointer press where the pointer is, the same as a click.
/// Outside a live run the keys leave the pointer alone.
///
/// The keys name screen directions: Right slides the target toward the right edge of the screen, whichever
/// way the camera is turned (the play camera looks down turned about, so screen right is world −x).
/// </summary>
public sealed class KeyboardSteering : IInputSource
{
    /// <summary>The run clamps the pointer's ground point to this distance from the middle of the strip.</summary>
    public const float TargetLimitX = 6.5f;

    /// <summary>How fast the target slides sideways at full axis, metres a second.</summary>
    public float SlideSpeed { get; init; } = 9f;

    /// <summary>How far ahead of the vehicle (down the depth axis) the target lies.</summary>
    public float Ahead { get; init; } = 4f;

    /// <summary>Height of the ground the target lies on.</summary>
    public float GroundHeight { get; init; }

    private readonly World _world;
    private readonly IInputSource _device;
    private bool _steering;
    private float _targetX;
    private double _lastTime = double.NaN;

    public KeyboardSteering(World world, IInputSource device)
    {
        _world = world;
        _device = device;
    }

    /// <summary>The steering target's x while the keys steer; null while they do not.</summary>
    public float? TargetX => _steering ? _targetX : null;

    public void Feed(InputState state)
    {
        _device.Feed(state);

        // Real time: the frame delta of the game clock is not known until the world's frame runs.
        double now = _world.Time.realtimeSinceStartup;
        float dt = double.IsNaN(_lastTime) ? 0f : (float)Math.Clamp(now - _lastTime, 0.0, 0.1);
        _lastTime = now;

        float axis = Math.Clamp(state.GetAxis("Horizontal"), -1f, 1f);
        var camera = _world.MainCamera;
        var vehicle = _world.FindWithTag(Tags.Player);
        var run = vehicle?.GetComponent<Drillmovement>();
        bool live = camera is not null && run is not null && run.game && vehicle!.activeInHierarchy;

        if (axis != 0f && !state.pointerHeld && live)
        {
            var at = vehicle!.transform.position;
            if (!_steering)
            {
                // Start from straight ahead of where the vehicle is.
                _steering = true;
                _targetX = Math.Clamp(at.X, -TargetLimitX, TargetLimitX);
            }
            _targetX = Math.Clamp(_targetX + axis * ScreenRightSign(camera!) * SlideSpeed * dt, -TargetLimitX, TargetLimitX);
            var screen = camera!.WorldToScreenPoint(new Vector3(_targetX, GroundHeight, at.Z - Ahead));
            state.SetPointer(new Vector2(screen.X, screen.Y), held: true, wentDown: false, wentUp: false);
        }
        else
        {
            _steering = false;
        }

        if (state.GetButtonDown("Tap") && !_world.Ui.Keyboard.InPanel)
            state.SetPointer(state.pointerPosition, state.pointerHeld, wentDown: true, wentUp: false);
    }

    /// <summary>+1 when screen right is world +x, −1 when the camera shows the strip the other way round.</summary>
    private static float ScreenRightSign(Camera camera)
    {
        float x = camera.transform.right.X;
        return x < 0f ? -1f : 1f;
    }
}
