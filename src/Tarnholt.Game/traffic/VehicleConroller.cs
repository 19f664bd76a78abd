// A traffic vehicle: its drive and gap keeping, lamps, lane changes and the smash.
using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>Lateral range, in world x.</summary>
public sealed class ScreenBoundary { public float xMin, xMax; }

/// <summary>A traffic vehicle: drives along its lane relative to the bike, keeps its gap with a forward
/// ray (braking lights on both indicators), spins its wheels near the bike, and flies up and away when
/// a shielded bike smashes it.</summary>
public sealed class VehicleConroller : Component
{
    public float vehicle_speed = 0.22f;
    public ScreenBoundary screenBoundary = new();
    public bool isBlastNow;
    public bool isIndicating;
    public GameObject frontRayContainer;
    public Ray frontRay;
    public RaycastHit hit;
    public BoxCollider boxCollider;
    public int layer = 8;
    public int layerMask;
    public GameObject leftIndicator, rightIndicator;
    public bool rotateWheelsNow;
    public Transform[] wheels = new Transform[12];
    /// <summary>The body with its wheels standing still, one draw for the lot; and the body alone, drawn with the
    /// wheels while they spin.</summary>
    public Mesh bodyWithWheels, bodyAlone;
    MeshRenderer _body;
    MeshRenderer[] _wheelRenderers;
    bool _wheelsApart;
    public Vector3 destortionTargetPoint;
    public Quaternion destrotionRotation;
    public bool isRotated;

    public override void OnLoad()
    {
        isRotated = Mathx.Approx(transform.localRotation, Mathx.Euler(0, 180, 0));
    }

    public override void OnStart()
    {
        leftIndicator = transform.Find("LeftIndicator")?.gameObject;
        rightIndicator = transform.Find("RightIndicator")?.gameObject;
        layerMask = 1 << (layer & 31);
        vehicle_speed = Rng.Range(0.18f, 0.27f);
        boxCollider = GetComponent<BoxCollider>();
        float len = boxCollider != null ? boxCollider.bounds.size.Z : 0.5f;
        float cy = boxCollider != null ? boxCollider.center.Y : 0.1f;
        frontRayContainer = new GameObject("FrontRay", transform);
        var p = transform.position;
        frontRayContainer.transform.position = new Vector3(p.X, 0.5f * cy, p.Z + transform.forward.Z * len / 1.7f);
        frontRay = new Ray(frontRayContainer.transform.position, transform.forward);
        hit = default;
        leftIndicator?.SetActive(false);
        rightIndicator?.SetActive(false);
        wheels = new Transform[12];
        int n = 0;
        foreach (var ch in transform.children)
            if (ch.gameObject.tag == Tags.Wheel && n < 12) wheels[n++] = ch;
        rotateWheelsNow = false;
        _body = transform.Find("Body")?.GetComponent<MeshRenderer>();
        _wheelRenderers = new MeshRenderer[n];
        for (int i = 0; i < n; i++) _wheelRenderers[i] = wheels[i].GetComponent<MeshRenderer>();
        _wheelsApart = true;
        ShowWheels(false);
        var cam = Camera.main;
        destortionTargetPoint = (cam != null ? cam.transform.position : Vector3.Zero) + new Vector3(0, 2, -0.5f);
        var q = transform.rotation;
        destrotionRotation = Mathx.Euler(-90f, q.Y, q.Z + 30f);
    }

    public void ControlRayPos() { if (frontRayContainer != null) frontRay.origin = frontRayContainer.transform.position; }

    public void rotateWheels()
    {
        if (!rotateWheelsNow) return;
        foreach (var w in wheels) if (w != null) w.RotateLocal(Vector3.UnitX, vehicle_speed * 100f);
    }

    /// <summary>Spinning wheels are drawn on their own; standing ones, back in their resting place, with the body.</summary>
    void ShowWheels(bool apart)
    {
        if (apart == _wheelsApart || _body == null || bodyWithWheels == null) return;
        _wheelsApart = apart;
        _body.mesh = apart ? bodyAlone : bodyWithWheels;
        for (int i = 0; i < _wheelRenderers.Length; i++)
        {
            if (_wheelRenderers[i] != null) _wheelRenderers[i].enabled = apart;
            if (!apart) wheels[i].localRotation = Quaternion.Identity;
        }
    }

    public override void OnUpdate()
    {
        if (rotateWheelsNow != _wheelsApart) ShowWheels(rotateWheelsNow);
        if (GameController.isPaused || !GameController.isStartNow || GameController.isLevelFailed) return;
        var p = transform.position;
        if (!isRotated) p.Z += (vehicle_speed - PlayerController.player_speed) / 3f;
        else p.Z -= PlayerController.player_speed / 20f + vehicle_speed * 0.25f;
        transform.position = p;

        float reach = 2.5f * (boxCollider != null ? boxCollider.bounds.size.Z : 0.5f);
        if (Physics.Raycast(frontRay, out hit, reach, layerMask) && hit.gameObject.tag == Tags.Vehicle)
        {
            var other = hit.gameObject.GetComponent<VehicleConroller>();
            if (other != null)
            {
                float w = other.vehicle_speed;
                if (vehicle_speed > w)
                {
                    vehicle_speed = Mathx.Lerp(vehicle_speed, w - 0.1f, 10f * Time.deltaTime);
                    if (!isIndicating && leftIndicator != null && !leftIndicator.activeSelf) { leftIndicator.SetActive(true); rightIndicator?.SetActive(true); }
                }
                else if (leftIndicator != null && leftIndicator.activeSelf && !isIndicating)
                {
                    leftIndicator.SetActive(false); rightIndicator?.SetActive(false);
                }
            }
        }
        ControlRayPos();
        if (rotateWheelsNow) rotateWheels();
        if (isBlastNow)
        {
            transform.position = Mathx.MoveTowards(transform.position, destortionTargetPoint, 3f * Time.deltaTime);
            transform.rotation = Mathx.RotateTowards(transform.rotation, destrotionRotation, 3000f * Time.deltaTime);
            if (transform.position.Z < 0.01f) GameObject.Destroy(gameObject);
        }
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.name != "Activator") return;
        float z = transform.position.Z;
        if (z < 3f) rotateWheelsNow = true;
        else if (z > 3f) rotateWheelsNow = false;
    }
}

/// <summary>The driver: mirrors the vehicle's speed; on a lane changer, once the gap keeping has slowed
/// the vehicle it signals towards the neighbouring lane of its half of the road, scans it with rays,
/// matches speeds with the traffic there and, once the lane has been seen clear, moves across.</summary>
public sealed class AutoContollTraffic : Component
{
    public int indexNo;
    public bool isStraight;
    public bool canChangeLane;
    public bool changeLaneNow;
    public bool isTurnRight, isTurnLeft;
    public float vehicle_speed;
    public float originalSpeed;
    public float dist, dist_diagonal;
    public VehicleConroller vehicleCotrollerScript;
    public RaycastHit hit;
    public BoxCollider boxCollider;
    public Vector3 dirLeftFront, dirRightFront, dirLeftBack, dirRightBack, dirLeft, dirRight;
    public Ray rayLeft, rayLeft1, rayRight, rayRight1, rayFrontLeft, rayFrontRight, rayBackLeft, rayBackRight;
    public GameObject leftRayContainer, rightRayContainer, frontLeftRayContainer, frontRightRayContainer, backLeftRayContainer, backRightRayContainer, leftRay1Container, rightRay1Container;
    public GameObject leftIndicator, rightIndicator;
    public int waitCounter;
    public GameObject lane1, lane2, lane3, lane4;
    public Vector3 targetPos;
    public Quaternion targetRotation = Quaternion.Identity;
    public int moveDir;
    public float xPos;

    public override void OnStart()
    {
        boxCollider = GetComponent<BoxCollider>();
        vehicleCotrollerScript = GetComponent<VehicleConroller>();
        canChangeLane = changeLaneNow = false;
        vehicle_speed = originalSpeed = vehicleCotrollerScript?.vehicle_speed ?? 0f;
        isStraight = !(vehicleCotrollerScript?.isRotated ?? false);
        if (indexNo == 2)
        {
            lane1 = GameObject.Find("Lane1"); lane2 = GameObject.Find("Lane2");
            lane3 = GameObject.Find("Lane3"); lane4 = GameObject.Find("Lane4");
            canChangeLane = true;
            CreateRayContainer();
            CreateRay(boxCollider);
        }
        var b = boxCollider != null ? boxCollider.bounds.size : new Vector3(0.2f, 0.2f, 0.5f);
        dist = 2f * b.X;
        dist_diagonal = 2f * b.Z;
        leftIndicator = vehicleCotrollerScript?.leftIndicator;
        rightIndicator = vehicleCotrollerScript?.rightIndicator;
    }

    /// <summary>The ray containers at the corners and sides of the box. Front and back follow the vehicle's own
    /// heading, left and right are the road's (−x and +x), so an oncoming vehicle scans the same lanes.</summary>
    public void CreateRayContainer()
    {
        var p = transform.position;
        var b = boxCollider != null ? boxCollider.bounds.size : new Vector3(0.2f, 0.2f, 0.5f);
        float sx = b.X, sz = b.Z, cy = boxCollider != null ? boxCollider.center.Y : 0.1f;
        float f = transform.forward.Z >= 0f ? 1f : -1f;
        GameObject Make(string n, float side, float along)
        {
            var go = new GameObject(n, transform);
            go.transform.position = new Vector3(p.X + side * sx / 2, cy, p.Z + f * along * sz);
            return go;
        }
        frontLeftRayContainer = Make("FrontLeftRay", -1, 0.5f);
        frontRightRayContainer = Make("FrontRightRay", 1, 0.5f);
        backLeftRayContainer = Make("BackLeftRay", -1, -0.5f);
        backRightRayContainer = Make("BackRightRay", 1, -0.5f);
        leftRayContainer = Make("LeftRay", -1, 0.2f);
        rightRayContainer = Make("RightRay", 1, 0.2f);
        leftRay1Container = Make("LeftRay1", -1, -0.2f);
        rightRay1Container = Make("RightRay1", 1, -0.2f);
    }

    /// <summary>Aims the eight rays: the diagonals and the sides towards each neighbouring lane. Oncoming
    /// vehicles are aimed as well, or an empty scan would read as a clear lane.</summary>
    public void CreateRay(BoxCollider box)
    {
        var F = transform.forward; var R = Vector3.UnitX;
        dirLeftFront = Vector3.Normalize(F - R); dirLeftBack = Vector3.Normalize(-F - R); dirLeft = -R;
        dirRightFront = Vector3.Normalize(F + R); dirRightBack = Vector3.Normalize(R - F); dirRight = R;
        rayFrontLeft = new Ray(frontLeftRayContainer.transform.position, dirLeftFront);
        rayBackLeft = new Ray(backLeftRayContainer.transform.position, dirLeftBack);
        rayLeft = new Ray(leftRayContainer.transform.position, dirLeft);
        rayLeft1 = new Ray(leftRay1Container.transform.position, dirLeft);
        rayFrontRight = new Ray(frontRightRayContainer.transform.position, dirRightFront);
        rayBackRight = new Ray(backRightRayContainer.transform.position, dirRightBack);
        rayRight = new Ray(rightRayContainer.transform.position, dirRight);
        rayRight1 = new Ray(rightRay1Container.transform.position, dirRight);
    }

    public void UpdateRayPosition()
    {
        if (frontLeftRayContainer == null) return;
        rayFrontLeft.origin = frontLeftRayContainer.transform.position;
        rayBackLeft.origin = backLeftRayContainer.transform.position;
        rayLeft.origin = leftRayContainer.transform.position;
        rayLeft1.origin = leftRay1Container.transform.position;
        rayFrontRight.origin = frontRightRayContainer.transform.position;
        rayBackRight.origin = backRightRayContainer.transform.position;
        rayRight.origin = rightRayContainer.transform.position;
        rayRight1.origin = rightRay1Container.transform.position;
    }

    GameObject HitOf(Ray r, float length) =>
        r.direction != Vector3.Zero && Physics.Raycast(r, out hit, length) ? hit.gameObject : null;

    static bool Blocks(GameObject g) => g != null && (g.tag == Tags.Vehicle || g.tag == Tags.Player);

    public override void OnUpdate()
    {
        if (vehicleCotrollerScript != null) vehicle_speed = vehicleCotrollerScript.vehicle_speed;
        if (!canChangeLane) return;
        if (GameController.isPaused || GameController.isLevelFailed || GameController.isLevelComplete) return;
        UpdateRayPosition();
        if (vehicle_speed != originalSpeed && indexNo != -1)
        {
            indexNo = -1;
            string lane = transform.parent?.name;
            GameObject target = null; float yaw = 0;
            switch (lane)
            {
                case "Lane1": target = lane2; isTurnRight = true; isTurnLeft = false; yaw = 8; break;
                case "Lane2": target = lane1; isTurnLeft = true; isTurnRight = false; yaw = -8; break;
                case "Lane3": target = lane4; isTurnRight = true; isTurnLeft = false; yaw = 8; break;
                case "Lane4": target = lane3; isTurnLeft = true; isTurnRight = false; yaw = -8; break;
            }
            if (target != null)
            {
                var p = transform.position;
                targetPos = new Vector3(target.transform.position.X, p.Y, p.Z);
                targetRotation = Mathx.Euler(0, yaw, 0);
            }
            moveDir = isTurnLeft ? -1 : isTurnRight ? 1 : 0;
            if (vehicleCotrollerScript != null) vehicleCotrollerScript.isIndicating = true;
        }
        if (isTurnLeft) Scan(true);
        else if (isTurnRight) Scan(false);
        if (changeLaneNow && canChangeLane) ChangingLane(targetPos);
    }

    void Scan(bool left)
    {
        Ray front = left ? rayFrontLeft : rayFrontRight, side = left ? rayLeft : rayRight, side1 = left ? rayLeft1 : rayRight1, back = left ? rayBackLeft : rayBackRight;
        bool blocked = Blocks(HitOf(front, dist_diagonal)) || Blocks(HitOf(side, dist)) || Blocks(HitOf(side1, dist)) || Blocks(HitOf(back, dist_diagonal));
        if (!blocked) changeLaneNow = true;
        if (changeLaneNow)
        {
            var ahead = HitOf(front, dist_diagonal);
            bool frontMatched = false;
            if (ahead != null && ahead.tag == Tags.Vehicle)
            {
                var vc = ahead.GetComponent<VehicleConroller>();
                if (vc != null && vehicleCotrollerScript != null) { vehicleCotrollerScript.vehicle_speed = vc.vehicle_speed; frontMatched = true; }
            }
            if (left || !frontMatched)
            {
                var behind = HitOf(back, dist_diagonal);
                if (behind != null && behind.tag == Tags.Vehicle)
                {
                    var vc = behind.GetComponent<VehicleConroller>();
                    if (vc != null && vehicleCotrollerScript != null) vc.vehicle_speed = vehicleCotrollerScript.vehicle_speed;
                }
            }
        }
        leftIndicator ??= vehicleCotrollerScript?.leftIndicator;
        rightIndicator ??= vehicleCotrollerScript?.rightIndicator;
        // an oncoming vehicle's own left lamps face the road's right
        bool leftLamps = left != !isStraight;
        var mine = leftLamps ? leftIndicator : rightIndicator;
        var other = leftLamps ? rightIndicator : leftIndicator;
        if (waitCounter % 5 == 0)
        {
            mine?.SetActive(!(mine?.activeSelf ?? false));
            waitCounter = 0;
        }
        waitCounter++;
        other?.SetActive(false);
    }

    static GameObject OnLine(GameObject lane, float x) => lane != null && MathF.Abs(lane.transform.position.X - x) < 1e-4f ? lane : null;

    /// <summary>Seconds a lane change takes from lane to lane.</summary>
    public float moveDuration = 0.9f;
    /// <summary>Largest turn of the heading during the move, degrees.</summary>
    public float moveYaw = 8f;
    /// <summary>A changer waits until it is this close ahead of the bike (world z), where the rider sees it go.</summary>
    public float moveInSight = 9f;
    public bool isMoving;
    public float moveTime, moveStartX;

    /// <summary>The sideways move into the target lane. It starts once the vehicle is in sight of the rider and
    /// the stretch it will cross is free for the whole move (traffic of both lanes and the bike, at the speeds
    /// they drive), and it waits wherever that stops being true. The vehicle eases across, turning a little
    /// towards the new lane and back, and arrives straight on the lane's line; there it joins the lane's
    /// spawner and stops changing.</summary>
    public void ChangingLane(Vector3 target)
    {
        var p = transform.position;
        var lanes = transform.parent?.parent;
        if (!isMoving)
        {
            if (p.Z > moveInSight || p.Z < 0f) return;
            moveStartX = p.X; moveTime = 0f;
        }
        float left = MathF.Max(0f, moveDuration - moveTime) * 35f;
        float half = (boxCollider != null ? boxCollider.size.X : 0.2f) * 0.5f;
        float halfLen = (boxCollider != null ? boxCollider.size.Z : 0.5f) * 0.5f + TrafficSpace.Margin;
        float x0 = MathF.Min(p.X, target.X) - half, x1 = MathF.Max(p.X, target.X) + half;
        if (TrafficSpace.Taken(lanes, x0, x1, p.Z - halfLen, p.Z + halfLen, TrafficSpace.StepZ(vehicleCotrollerScript), left, gameObject, Bike)) return;
        isMoving = true;
        moveTime = MathF.Min(moveDuration, moveTime + Time.deltaTime);
        float s = moveDuration > 0f ? moveTime / moveDuration : 1f;
        float nx = moveStartX + (target.X - moveStartX) * (1f - MathF.Cos(MathF.PI * s)) * 0.5f;
        xPos = nx - p.X;
        float baseYaw = isStraight ? 0f : 180f;
        float towards = (target.X >= moveStartX ? 1f : -1f) * (isStraight ? 1f : -1f);
        transform.position = new Vector3(nx, p.Y, p.Z);
        transform.rotation = Mathx.Euler(0f, baseYaw + towards * moveYaw * MathF.Sin(MathF.PI * s), 0f);
        if (s >= 1f)
        {
            transform.position = new Vector3(target.X, p.Y, p.Z);
            transform.rotation = Mathx.Euler(0f, baseYaw, 0f);
            var lane = OnLine(lane1, target.X) ?? OnLine(lane2, target.X) ?? OnLine(lane3, target.X) ?? OnLine(lane4, target.X);
            if (lane != null) transform.SetParent(lane.transform, true);
            canChangeLane = false;
            isMoving = false;
            isTurnLeft = isTurnRight = false;
            leftIndicator?.SetActive(false);
            rightIndicator?.SetActive(false);
            if (vehicleCotrollerScript != null) vehicleCotrollerScript.isIndicating = false;
        }
        UpdateRayPosition();
    }

    GameObject _bike;
    GameObject Bike => _bike != null && _bike.IsAlive ? _bike : _bike = GameObject.FindWithTag(Tags.Player);
}
