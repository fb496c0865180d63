using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// A movement prototype. Underground, with fuel left, the "Horizontal" and "Vertical" inputs walk the
/// character over the ground plane ("Run" held: at <see cref="runSpeed"/>), turning it toward its heading at
/// <see cref="rotationSpeed"/> degrees a second, and each frame with either input held costs
/// <see cref="FuelPerFrame"/>; above ground it moves the same way for free. Trigger volumes named
/// "Underground" and "AboveGround" switch between the two.
/// </summary>
public sealed class PlayerController : Behaviour
{
    public const float FuelPerFrame = 0.05f;
    public const string UndergroundZone = "Underground";
    public const string AboveGroundZone = "AboveGround";

    public float rotationSpeed = 450f;
    public float walkSpeed = 5f;
    public float runSpeed = 8f;
    public float Fuel = 100f;
    public bool Underground;
    public bool Above_Ground;

    // State: the heading the character turns toward (degrees about y) and the body that carries it.
    public float targetRotation;
    public Rigidbody? controller;

    protected override void OnStart() => controller = gameObject.GetComponent<Rigidbody>();

    protected override void OnFrame()
    {
        float h = Input.GetAxis("Horizontal"), v = Input.GetAxis("Vertical");
        bool held = h != 0f || v != 0f;
        if (Fuel > 0f && Underground)
        {
            Move(h, v);
            if (held) Fuel = MathF.Max(Fuel - FuelPerFrame, 0f);
        }
        if (Above_Ground) Move(h, v);
    }

    private void Move(float h, float v)
    {
        var input = new Vector2(h, v);
        if (input == Vector2.Zero) return;
        if (input.LengthSquared() > 1f) input = Vector2.Normalize(input);
        float dt = Time.deltaTime;
        targetRotation = MathF.Atan2(input.X, input.Y) * 180f / MathF.PI;
        float current = transform.eulerAngles.Y;
        float turn = Math.Clamp(DeltaAngle(current, targetRotation), -rotationSpeed * dt, rotationSpeed * dt);
        transform.rotation = Rotations.Euler(0f, current + turn, 0f);
        float speed = Input.GetButton("Run") ? runSpeed : walkSpeed;
        transform.position += new Vector3(input.X, 0f, input.Y) * speed * dt;
    }

    private static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var name = other.gameObject.name;
        if (name == UndergroundZone) { Underground = true; Above_Ground = false; }
        else if (name == AboveGroundZone) { Above_Ground = true; Underground = false; }
    }
}
