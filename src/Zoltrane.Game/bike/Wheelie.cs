/*
 * Input flips the wheelie flag, which CheckWheelie passes on to the rider's controller and the
 * animator. The frame hook decides from the speed whether a flip is allowed, and forces the flag
 * down below the limit. While it is up, steering rolls the body against a steady pull back to this
 * object's rotation.
 */
using System.Numerics;
using Zoltrane.Engine;

namespace Zoltrane.Game.Bike;

/// <summary>Pops and drops the wheelie above a minimum speed and leans the body while it is up.</summary>
public sealed class Wheelie : LeanBehaviour
{
    public PlayerController? controller;
    public Transform? carBody;
    public float leanValue = 0.3f;
    public float targetSpeed = 43f;
    public bool state;
    public float steerInput;
    public bool canWheelie;
    public Animator? animator;

    protected override void OnStart()
    {
        StartTilt();
        controller = GetComponentInParent<PlayerController>();
        animator ??= GetComponent<Animator>();
    }

    public void WheelieInput()
    {
        if (!canWheelie) return;
        state = !state;
        CheckWheelie();
    }

    public void CheckWheelie()
    {
        if (controller == null) return;
        controller.isWheelie = state;
        animator?.SetBool("Wheelie", state);
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        ReadTilt();
        if (controller == null) return;
        steerInput = controller.steerInput;
        if (controller.Player_currentSpeed >= targetSpeed) canWheelie = true;
        else
        {
            canWheelie = false;
            // Pushed again on every frame below targetSpeed, so the controller's flag cannot stay
            // up at low speed.
            state = false;
            CheckWheelie();
        }
        if (!state || carBody == null) return;
        if (steerInput > 0f) carBody.Rotate(Vector3.UnitZ, -(leanValue * MathF.Abs(accelInput)));
        if (steerInput < 0f) carBody.Rotate(Vector3.UnitZ, leanValue * MathF.Abs(accelInput));
        // At 60 frames a second this closes about 7% of the remaining angle per frame (4.3 / 60).
        carBody.Rotation = Rotations.Slerp(carBody.Rotation, Transform.Rotation, dt * 4.3f);
    }
}
