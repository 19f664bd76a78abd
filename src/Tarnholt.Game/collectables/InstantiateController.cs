// The collectable spawner: coin rows and single pickups on their timers and budgets, kept out of cars.
using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>Sideways range of the single pickups, in thousandths of a world unit.</summary>
public sealed class ShieldScreenBoundary
{
    public int xMin = -560, xMax = 560;
}

/// <summary>Puts pickups on the road ahead of the bike while the race runs at speed: rows of coins in a random
/// lane and single shields, boosters, magnets, gift boxes and wheel tickets at a random sideways spot, each on
/// its own timer and budget. Its trigger volume holds back a lane's traffic while a vehicle of that lane is
/// inside; a lane held back that way gets no coin row and no pickup either, so nothing is placed in a car.</summary>
public sealed class InstantiateController : Component
{
    public int maxCoins, maxMagnet, maxShield, maxBooster, maxGiftBox, maxSpinWheels;
    /// <summary>No rows after the budget (a coin mission's road holds its budget exactly).</summary>
    public bool coinsEnd;
    public int waitingTimeForCoins;
    public float magnetGernerationInterval, waitTimeForShield, waitTimeForBooster, waitTimeForGiftBox, waitTimeForSpinWheel;
    public GameObject coin, magnet, shield, booster, giftBox, spinWheel;
    public GameObject lane1, lane2, lane3, lane4;
    public GameObject collectables;
    public ShieldScreenBoundary boundary = new();
    CoinPool _coins;
    /// <summary>The race's coins, made once and used again row after row.</summary>
    public CoinPool Coins => _coins ??= new CoinPool(coin, collectables?.transform);

    public int coinsTobeGenerated;
    public bool isGenerateCoins, isGenerateMagnet, isGenerateShield, isGenerateBooster, isGenerateGiftBox, isGenerateSpinWheel;
    public int laneNo = 1;
    public float t2, t;
    public float remainingTimeForShield, remainingTimeForBooster, remainingTimeForGiftBox, remainingTimeForSpinWheel;
    public int remainingCoins1, remainingCoins2, remainingCoins3, remainingCoins4;

    /// <summary>Lanes (1..4) that had a vehicle inside the volume in the last physics step.</summary>
    readonly bool[] _seen = new bool[5];

    /// <summary>Take the budgets and intervals of a race scene's row.</summary>
    public void Apply(RaceSettings s)
    {
        maxCoins = s.maxCoins; coinsEnd = s.coinsEnd; maxMagnet = s.maxMagnet; maxShield = s.maxShield; maxBooster = s.maxBooster;
        maxGiftBox = s.maxGiftBox; maxSpinWheels = s.maxSpinWheels;
        waitingTimeForCoins = s.waitingTimeForCoins;
        magnetGernerationInterval = s.magnetGernerationInterval; waitTimeForShield = s.waitTimeForShield;
        waitTimeForBooster = s.waitTimeForBooster; waitTimeForGiftBox = s.waitTimeForGiftBox; waitTimeForSpinWheel = s.waitTimeForSpinWheel;
    }

    public override void OnStart()
    {
        isGenerateMagnet = isGenerateShield = isGenerateBooster = isGenerateGiftBox = false;
        coinsTobeGenerated = maxCoins;
        isGenerateCoins = maxCoins != 0;
    }

    static bool GateOpen =>
        !GameController.isPaused && GameController.isStartNow && PlayerController.isAcceleratorPressed
        && !GameController.isLevelFailed && !GameController.isLevelComplete && SpeedoMeter.speed_kmph > 70f
        && (GameController.isEndlessMode || GameController.isTimeTrial);

    public override void OnUpdate()
    {
        if (!GateOpen) return;

        if (!isGenerateShield && maxShield > 0 && WaitForShield(waitTimeForShield)) { isGenerateShield = true; maxShield -= 1; }
        if (isGenerateShield && Place(shield, lane1 != null ? lane1.transform.localPosition.Y : 0f, 2.0f, false)) isGenerateShield = false;

        if (!isGenerateBooster && maxBooster > 0 && WaitForBooster(waitTimeForBooster)) { isGenerateBooster = true; maxBooster -= 1; }
        if (isGenerateBooster && Place(booster, 0f, 2.5f, true)) isGenerateBooster = false;

        if (!isGenerateGiftBox && maxGiftBox > 0 && WaitForGiftBox(waitTimeForGiftBox)) { isGenerateGiftBox = true; maxGiftBox -= 1; }
        if (isGenerateGiftBox && Place(giftBox, 0f, 2.5f, true)) isGenerateGiftBox = false;

        if (!isGenerateSpinWheel && maxSpinWheels > 0 && WaitForSpinWheel(waitTimeForSpinWheel)) { isGenerateSpinWheel = true; maxSpinWheels -= 1; }
        if (isGenerateSpinWheel && Place(spinWheel, 0f, 2.5f, true)) isGenerateSpinWheel = false;

        if (!isGenerateMagnet && maxMagnet > 0 && WaitForMagnet(magnetGernerationInterval)) isGenerateMagnet = true;
        if (isGenerateMagnet && Place(magnet, 0f, 2.8f, true)) { isGenerateMagnet = false; maxMagnet -= 1; }

        if (coinsTobeGenerated > 0 && WaitForSeconds2(waitingTimeForCoins)) isGenerateCoins = true;
        if (isGenerateCoins && PlayerController.isAcceleratorPressed) CoinRow();
    }

    void CoinRow()
    {
        // a lane whose vehicle sits in the volume would put the row inside the car: draw another, or wait a frame
        int lane = 0;
        for (int tries = 0; tries < 8 && lane == 0; tries++)
        {
            int a = Rng.Range(1, 5), b = Rng.Range(1, 5);
            while (a == b) { a = Rng.Range(1, 5); b = Rng.Range(1, 5); }
            if (LaneOpen(a)) lane = a;
        }
        if (lane == 0) return;
        isGenerateCoins = false;
        laneNo = lane;
        int n = Rng.Range(7, 11);
        int row;
        if (n < coinsTobeGenerated) { coinsTobeGenerated -= n; row = n; }
        else { row = coinsTobeGenerated; coinsTobeGenerated = coinsEnd ? 0 : 4; }
        switch (laneNo)
        {
            case 1: GenerateLane1Coins(row); remainingCoins1 = 0; break;
            case 2: GenerateLane2Coins(row); remainingCoins2 = 0; break;
            case 3: GenerateLane3Coins(row); remainingCoins3 = 0; break;
            default: GenerateLane4Coins(row); remainingCoins4 = 0; break;
        }
    }

    public void GenerateLane1Coins(int n) => Row(lane1, ref remainingCoins1, n);
    public void GenerateLane2Coins(int n) => Row(lane2, ref remainingCoins2, n);
    public void GenerateLane3Coins(int n) => Row(lane3, ref remainingCoins3, n);
    public void GenerateLane4Coins(int n) => Row(lane4, ref remainingCoins4, n);

    void Row(GameObject marker, ref int counter, int n)
    {
        if (n <= 0 || counter >= n || marker == null || coin == null) return;
        var p = marker.transform.localPosition;
        for (int i = 0; ; i++)
        {
            Coins.Take(new Vector3(p.X, p.Y, p.Z + 0.17f * i));
            counter++;
            if (i + 1 == n || counter == n) break;
        }
    }

    /// <summary>Place one single pickup; false (nothing placed, try again next frame) when every drawn spot lies in a held-back lane.</summary>
    bool Place(GameObject template, float y, float dz, bool ownY)
    {
        if (template == null) return true;
        float x = 0; bool found = false;
        for (int tries = 0; tries < 6 && !found; tries++)
        {
            x = Rng.Range(boundary.xMin, boundary.xMax) / 1000f;
            found = LaneOpen(NearestLane(x));
        }
        if (!found) return false;
        float z = (lane1 != null ? lane1.transform.localPosition.Z : 0f) + dz;
        float py = ownY ? template.transform.localPosition.Y : y;
        GameObject.Instantiate(template, new Vector3(x, py, z), Quaternion.Identity, collectables?.transform);
        return true;
    }

    int NearestLane(float x)
    {
        int best = 1; float bestD = float.MaxValue;
        for (int i = 0; i < 4; i++)
        {
            var marker = i switch { 0 => lane1, 1 => lane2, 2 => lane3, _ => lane4 };
            if (marker == null) continue;
            float d = MathF.Abs(marker.transform.localPosition.X - x);
            if (d < bestD) { bestD = d; best = i + 1; }
        }
        return best;
    }

    static bool LaneOpen(int lane) => lane switch
    {
        1 => Lane1TrafficController.isInstantiateVehicle,
        2 => Lane2TrafficController.isInstantiateVehicle,
        3 => Lane3TrafficController.isInstantiateVehicle,
        _ => Lane4TrafficController.isInstantiateVehicle,
    };

    static void SetLane(int lane, bool open)
    {
        switch (lane)
        {
            case 1: Lane1TrafficController.isInstantiateVehicle = open; break;
            case 2: Lane2TrafficController.isInstantiateVehicle = open; break;
            case 3: Lane3TrafficController.isInstantiateVehicle = open; break;
            case 4: Lane4TrafficController.isInstantiateVehicle = open; break;
        }
    }

    static int LaneOf(Collider other)
    {
        var go = other.gameObject;
        if (go.tag != Tags.Vehicle) return 0;
        return go.transform.parent?.gameObject.name switch { "Lane1" => 1, "Lane2" => 2, "Lane3" => 3, "Lane4" => 4, _ => 0 };
    }

    public override void OnTriggerStay(Collider other)
    {
        int lane = LaneOf(other);
        if (lane == 0) return;
        _seen[lane] = true;
        SetLane(lane, false);
    }

    public override void OnTriggerExit(Collider other)
    {
        int lane = LaneOf(other);
        if (lane != 0) SetLane(lane, true);
    }

    /// <summary>A lane whose vehicles all left the volume without an exit of their own (a lane change, a removal)
    /// opens again: before each physics step, only the lanes seen in the last one stay held back.</summary>
    public override void OnPhysicsStep()
    {
        for (int lane = 1; lane <= 4; lane++)
        {
            if (!_seen[lane] && !LaneOpen(lane) && _held[lane]) SetLane(lane, true);
            _held[lane] = _seen[lane];
            _seen[lane] = false;
        }
    }

    readonly bool[] _held = new bool[5];

    public bool WaitForSeconds2(float w) { t2 += Time.deltaTime; if (w <= t2) { t2 = 0f; return true; } return false; }

    public bool WaitForShield(float w)
    {
        remainingTimeForShield += Time.deltaTime;
        if (w > remainingTimeForShield) return false;
        remainingTimeForShield = 0f;
        waitTimeForShield = Rng.Range(waitTimeForShield, waitTimeForShield + 3f);
        return true;
    }

    public bool WaitForMagnet(float w)
    {
        t += Time.deltaTime;
        if (w > t) return false;
        t = 0f;
        magnetGernerationInterval = Rng.Range(magnetGernerationInterval, magnetGernerationInterval + 4f);
        return true;
    }

    public bool WaitForBooster(float w) { remainingTimeForBooster += Time.deltaTime; if (w <= remainingTimeForBooster) { remainingTimeForBooster = 0f; return true; } return false; }
    public bool WaitForGiftBox(float w) { remainingTimeForGiftBox += Time.deltaTime; if (w <= remainingTimeForGiftBox) { remainingTimeForGiftBox = 0f; return true; } return false; }
    public bool WaitForSpinWheel(float w) { remainingTimeForSpinWheel += Time.deltaTime; if (w <= remainingTimeForSpinWheel) { remainingTimeForSpinWheel = 0f; return true; } return false; }
}
