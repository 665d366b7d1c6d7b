/*
 * Turns pointer drags and scrolling into yaw, pitch and distance, then in each LateUpdate places
 * the camera on a sphere around the focus point, turned towards its centre.
 */
using System.Numerics;
using Engine;

namespace PotholeRush.Demo;

/// <summary>Look around: drag to orbit the road's focus point, scroll to come closer.</summary>
public sealed class DemoCameraRig : Behaviour
{
    public Vector3 focus = new(0f, 0f, 4.5f);
    public float distance = 15f;
    public float yaw;
    public float pitch = 42f;

    Vector2 _lastPointer;

    protected override void LateUpdate()
    {
        var pointer = Input.PointerPosition;
        // The frame of the press is left out, so a pointer that lands far from its last place does
        // not swing the view.
        if (Input.PointerHeld && !Input.PointerDown)
        {
            var delta = pointer - _lastPointer;
            yaw += delta.X * 0.25f;
            pitch = Math.Clamp(pitch - delta.Y * 0.2f, 12f, 80f);
        }
        _lastPointer = pointer;
        distance = Math.Clamp(distance - Input.ScrollDelta.Y, 6f, 40f);

        var rotation = Transform.FromEulerDegrees(new Vector3(pitch, yaw, 0f));
        Transform.Position = focus - Vector3.Transform(Vector3.UnitZ, rotation) * distance;
        Transform.Rotation = rotation;
    }
}
