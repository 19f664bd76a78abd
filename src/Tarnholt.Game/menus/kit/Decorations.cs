// The menus' moving decorations: turning, rolling and wheel spins, the drag-to-spin model and the zoom.
using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>Turns its object about its own axes by a fixed angle every frame.</summary>
public static class Spin
{
    public static void Local(Transform t, Vector3 degrees) => t.localRotation = t.localRotation * Mathx.Euler(degrees);
}

/// <summary>A very slow turn about y.</summary>
public sealed class auto_rotate : Component
{
    public override void OnUpdate() => Spin.Local(transform, new Vector3(0f, 0.05f, 0f));
}

/// <summary>The turntable's turn about y.</summary>
public sealed class B_C_rotation : Component
{
    public override void OnUpdate() => Spin.Local(transform, new Vector3(0f, -0.3f, 0f));
}

/// <summary>A slow roll about z (backdrop discs).</summary>
public sealed class bg_rotaion : Component
{
    public override void OnUpdate() => Spin.Local(transform, new Vector3(0f, 0f, -0.1f));
}

/// <summary>A quick roll about z.</summary>
public sealed class wild_rotation : Component
{
    public override void OnUpdate() => Spin.Local(transform, new Vector3(0f, 0f, 1f));
}

/// <summary>A bike wheel turning at 280 degrees per second.</summary>
public sealed class bike_wheel_rotation : Component
{
    public override void OnUpdate() => Spin.Local(transform, new Vector3(280f * Time.deltaTime, 0f, 0f));
}

/// <summary>Drag a model to spin it; let go and it coasts, one eighth slower every frame.
/// The pointer is the mouse (touch 0); a press counts when it lands on this object's collider and on no button.</summary>
public sealed class ObjectRotator : Component
{
    public GameObject go;
    public float _sensitivity;
    public Vector3 _mouseReference, _mouseOffset, _rotation;
    public bool _isRotating, _more_rotation;

    public override void OnStart()
    {
        _sensitivity = 0.2f;
        _rotation = Vector3.Zero;
    }

    public override void OnUpdate()
    {
        if (Input.GetMouseButtonDown(0) && PointerOnMe()) OnPointerDown();
        if (Input.GetMouseButtonUp(0)) OnPointerUp();
        Step(new Vector3(Input.mousePosition, 0f));
    }

    public void OnPointerDown()
    {
        _isRotating = true;
        _mouseReference = new Vector3(Input.mousePosition, 0f);
    }

    public void OnPointerUp() => _isRotating = false;

    /// <summary>One frame of the spin with the pointer at <paramref name="pointer"/> (pixels).</summary>
    public void Step(Vector3 pointer)
    {
        if (go == null) return;
        if (_isRotating)
        {
            _mouseOffset = pointer - _mouseReference;
            _rotation = new Vector3(_rotation.X, -(_mouseOffset.X + _mouseOffset.Y) * _sensitivity, 0f);
            Turn();
            _mouseReference = pointer;
            _more_rotation = true;
        }
        if (_isRotating || _more_rotation)
        {
            Turn();
            if (_rotation.Y != 0f) _rotation *= 0.875f;
            else _more_rotation = false;
        }
    }

    void Turn() => go.transform.eulerAngles += _rotation;

    bool PointerOnMe()
    {
        var e = Engine.Current;
        if (e.ui.modal || e.ui.HitTest(e, UISystem.ScreenToRef(Input.mousePosition)) != null) return false;
        var cam = Camera.main;
        var col = GetComponent<BoxCollider>();
        if (cam == null || col == null) return false;
        var ray = cam.ScreenPointToRay(Input.mousePosition);
        return Physics.Raycast(ray, out var hit) && hit.collider == col;
    }
}

/// <summary>Two fingers pinch the menu camera's field of view; the mouse wheel does the same.</summary>
public sealed class zoom_zoom : Component
{
    public float perspectiveZoomSpeed = 0.5f;
    public float orthoZoomSpeed = 0.5f;
    /// <summary>How many pixels of pinch one notch of the wheel stands for.</summary>
    public float wheelPixels = 8f;
    public const float MinFov = 50f, MaxFov = 80f;

    public override void OnUpdate()
    {
        var cam = Camera.main;
        if (cam == null) return;
        if (Input.touchCount == 2)
        {
            var t0 = Input.GetTouch(0);
            var t1 = Input.GetTouch(1);
            var p0 = t0.position - t0.deltaPosition;
            var p1 = t1.position - t1.deltaPosition;
            float before = (p0 - p1).Length();
            float now = (t0.position - t1.position).Length();
            Zoom(cam, before - now);
        }
        float wheel = Input.mouseWheel;
        // the wheel rolled forward spreads the "fingers": it zooms in
        if (wheel != 0f) Zoom(cam, -wheel * wheelPixels);
    }

    void Zoom(Camera cam, float pinch)
    {
        cam.fieldOfView = Mathx.Clamp(cam.fieldOfView + pinch * perspectiveZoomSpeed, MinFov, MaxFov);
    }
}
