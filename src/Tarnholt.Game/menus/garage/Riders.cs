// The rider page: the camera flies to the chosen rider or back to the overview.
using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>The rider page: the camera flies to the chosen rider, or back to the overview.</summary>
public sealed class charecter_change : Component
{
    /// <summary>
    /// Indexed by rider - 1, in step with RiderCameraEulers. RiderSpot works out the stands from
    /// both arrays, so changing a pose moves its stand too. Riders 1 and 3 share a position, so
    /// flying between them only turns the camera.
    /// </summary>
    public static readonly Vector3[] RiderCameraPositions = { new(0.25f, 2.5f, -3f), new(2.5f, 2.5f, 1.5f), new(0.25f, 2.5f, -3f) };
    public static readonly Vector3[] RiderCameraEulers = { new(10f, -139f, 0f), new(10f, 105f, 0f), new(10f, 130f, 0f) };
    public static readonly Vector3 OverviewPosition = new(6f, 2.5f, -1.19f);
    /// <summary>
    /// CentreSpot in MenuRiders repeats this yaw as a literal -75, so the two must change together.
    /// </summary>
    public static readonly Vector3 OverviewEuler = new(10f, -75f, 0f);
    public const float TurnSpeed = 50f, MoveSpeed = 10f;

    public Quaternion targetRotation = Quaternion.Identity;
    public Vector3 targetPosition;

    public override void OnStart()
    {
        var cam = Camera.main;
        if (cam != null)
        {
            cam.transform.position = OverviewPosition;
            cam.transform.rotation = Mathx.Euler(OverviewEuler);
        }
        // The targets are set even when there is no camera yet; otherwise one that appeared later
        // would fly off to the origin.
        targetPosition = OverviewPosition;
        targetRotation = Mathx.Euler(OverviewEuler);
        if (Prefs.GetInt(Keys.CharNo) == 0) Prefs.SetInt(Keys.CharNo, 1);
    }

    public override void OnUpdate()
    {
        var cam = Camera.main;
        if (cam == null) return;
        var t = cam.transform;
        // Turn and move run at their own constant speeds and can end at different times. From the
        // overview to rider 2 the move is about 4.4 units (0.44 s), but the turn from -75 to 105
        // degrees takes about 3.6 s.
        t.rotation = Mathx.RotateTowards(t.rotation, targetRotation, TurnSpeed * Time.deltaTime);
        t.position = Mathx.MoveTowards(t.position, targetPosition, MoveSpeed * Time.deltaTime);
    }

    void Choose(int rider)
    {
        Prefs.SetInt(Keys.CharNo, rider);
        targetPosition = RiderCameraPositions[rider - 1];
        targetRotation = Mathx.Euler(RiderCameraEulers[rider - 1]);
    }

    public void Onclick_1() => Choose(1);
    public void Onclick_2() => Choose(2);
    public void Onclick_3() => Choose(3);

    /// <summary>
    /// Moves only the camera; the chosen rider stays stored.
    /// </summary>
    public void Onclick_select()
    {
        targetPosition = OverviewPosition;
        targetRotation = Mathx.Euler(OverviewEuler);
    }
}

/// <summary>The rider page's "choose your rider" hint: shown for four seconds on the first ten visits.</summary>
public sealed class choose_riders : Component
{
    public GameObject ChooseRiders;
    public int seconds;
    bool _counted;

    public override void OnStart()
    {
        seconds = 0;
        _counted = false;
        // Stored counts 0 to 8 leave the hint visible; from 9 on it starts hidden.
        if (Prefs.GetInt(Keys.ChooseRiders) > 8) ChooseRiders?.SetActive(false);
        Invoke(Tick, 1f);
    }

    void Tick()
    {
        Hidenotification();
        Invoke(Tick, 1f);
    }

    public void Hidenotification()
    {
        seconds++;
        // Ticks come a second apart, so this first holds on the fourth, and a visit that ends
        // sooner is not counted. _counted limits each visit to one increment, and the stored count
        // stops at 10.
        if (seconds > 3 && !_counted && Prefs.GetInt(Keys.ChooseRiders) <= 9)
        {
            _counted = true;
            Prefs.SetInt(Keys.ChooseRiders, Prefs.GetInt(Keys.ChooseRiders) + 1);
            ChooseRiders?.SetActive(false);
        }
    }
}
