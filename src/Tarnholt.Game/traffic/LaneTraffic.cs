// The traffic spawners, one per lane, and the table that sets each lane apart.
using System.Collections;
using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>What makes one lane's spawner different from another's.</summary>
public sealed class LaneSettings
{
    public int lane;
    public float startWait, spawnWait, waveWait;
    /// <summary>The "side" value that turns this lane into oncoming traffic in two-way Endless.</summary>
    public int oncomingSide;
    public int passLength;
    public Func<float> oncomingWait;
    /// <summary>Same-direction wait after a spawn by speed band: v ≥ 150, 120 ≤ v &lt; 150, 80 &lt; v &lt; 120, v ≤ 80.</summary>
    public (float a, float b) fast, high, mid, slow;
    public bool moveGenerationPoint;
}

/// <summary>Keeps putting traffic into one lane at a point ahead of the bike: same-direction waves,
/// or oncoming traffic in two-way Endless. The four lanes share this design; each keeps its own
/// <c>isInstantiateVehicle</c> flag.</summary>
public abstract class LaneTrafficController<TSelf> : Component where TSelf : LaneTrafficController<TSelf>
{
    public static bool isInstantiateVehicle;

    public GameObject[] vehicles = new GameObject[12];
    public GameObject vehicleGenerationPoint;
    public float startWait, spawnWait, waveWait;
    public float spawnPos_z;
    public int index, index2;
    public int spawned;

    protected abstract LaneSettings Settings { get; }

    public void LoadVehicles()
    {
        vehicles = new GameObject[12];
        for (int i = 0; i < 12; i++) vehicles[i] = Resources.Load<GameObject>(RaceGeometry.VehiclePaths[i]);
    }

    public override void OnStart()
    {
        var cfg = Settings;
        LoadVehicles();
        isInstantiateVehicle = true;
        startWait = cfg.startWait; spawnWait = cfg.spawnWait; waveWait = cfg.waveWait;
        if (cfg.moveGenerationPoint && vehicleGenerationPoint != null && transform.parent != null)
            vehicleGenerationPoint.transform.position = transform.parent.position + new Vector3(0, RaceGeometry.SpawnHeight, RaceGeometry.SpawnAhead);
        spawnPos_z = vehicleGenerationPoint != null ? vehicleGenerationPoint.transform.position.Z : transform.position.Z + RaceGeometry.SpawnAhead;
        int K = cfg.oncomingSide;
        int S = Prefs.GetInt(Keys.Side);
        if (S != K || GameController.isTimeTrial || (GameController.isEndlessMode && !GameController.isTwoWay)) StartRoutine(SpawnWaves());
        if (GameController.isTwoWay && S == K) StartRoutine(SpawnWaves2());
    }

    /// <summary>Same-direction waves.</summary>
    public IEnumerator SpawnWaves()
    {
        var cfg = Settings;
        var wait = new Delay(startWait);
        yield return wait;
        while (true)
        {
            for (int i = 0; i < cfg.passLength; i++)
            {
                if (transform.childCount <= GameController.maxAllowedVehiclesInLane && isInstantiateVehicle && PlayerController.isAcceleratorPressed && CanPlace())
                {
                    int pick = PickOtherThan(ref index);
                    var driver = vehicles[pick]?.GetComponent<AutoContollTraffic>();
                    if (driver != null) driver.indexNo = pick;
                    Spawn(pick, Quaternion.Identity);
                    spawnWait = SameDirectionWait(cfg, SpeedoMeter.speed_kmph);
                }
                yield return wait.For(spawnWait);
            }
            yield return wait.For(waveWait);
        }
    }

    /// <summary>Longest half-length and half-width of any vehicle template, in world units.</summary>
    const float SpotHalfLength = 0.49f, SpotHalfWidth = 0.14f;

    /// <summary>Nothing is spawned while the race is paused, nor onto a spot another vehicle (of any lane)
    /// still covers: such a step counts as a full lane.</summary>
    bool CanPlace()
    {
        if (GameController.isPaused) return false;
        float x = transform.position.X, reach = SpotHalfLength + TrafficSpace.Margin;
        return !TrafficSpace.Taken(transform.parent, x - SpotHalfWidth, x + SpotHalfWidth, spawnPos_z - reach, spawnPos_z + reach, 0f, 0f, null);
    }

    /// <summary>A template index in [0, 12) other than the last one picked, remembered for next time.</summary>
    int PickOtherThan(ref int last)
    {
        int pick = Rng.Range(0, 12);
        while (pick == last) pick = Rng.Range(0, 12);
        last = pick;
        return pick;
    }

    /// <summary>A copy of template <paramref name="pick"/> at the lane's spawn point, as a child of the lane.</summary>
    void Spawn(int pick, Quaternion rotation)
    {
        var tpl = vehicles[pick];
        if (tpl == null) return;
        var pos = new Vector3(transform.position.X, tpl.transform.position.Y, spawnPos_z);
        GameObject.Instantiate(tpl, pos, rotation, transform);
        spawned++;
    }

    /// <summary>The wait after a same-direction spawn at speed <paramref name="v"/> km/h.</summary>
    public static float SameDirectionWait(LaneSettings cfg, float v)
    {
        var (a, b) = v >= 150f ? cfg.fast : v >= 120f ? cfg.high : v > 80f ? cfg.mid : cfg.slow;
        return a == b ? a : Rng.Range(a, b);
    }

    /// <summary>Oncoming traffic.</summary>
    public IEnumerator SpawnWaves2()
    {
        var cfg = Settings;
        var wait = new Delay(startWait);
        yield return wait;
        while (true)
        {
            for (int i = 0; i < 12; i++)
            {
                if (transform.childCount > GameController.maxAllowedVehiclesInLane || !isInstantiateVehicle || !CanPlace())
                {
                    yield return wait.For(spawnWait);
                    continue;
                }
                Spawn(PickOtherThan(ref index2), Mathx.Euler(0, 180, 0));
                spawnWait = cfg.oncomingWait();
                break;
            }
            yield return wait.For(waveWait);
        }
    }
}

public sealed class Lane1TrafficController : LaneTrafficController<Lane1TrafficController>
{
    public static readonly LaneSettings Table = new()
    {
        lane = 1, startWait = 3.2f, spawnWait = 3.5f, waveWait = 1.3f, oncomingSide = 2, passLength = 12,
        oncomingWait = () => Rng.Range(3.0f, 5.0f),
        fast = (1.6f, 2.8f), high = (2.4f, 2.8f), mid = (2.7f, 3.0f), slow = (3.4f, 3.4f), moveGenerationPoint = true,
    };
    protected override LaneSettings Settings => Table;
}

public sealed class Lane2TrafficController : LaneTrafficController<Lane2TrafficController>
{
    public static readonly LaneSettings Table = new()
    {
        lane = 2, startWait = 6.0f, spawnWait = 4.0f, waveWait = 0.8f, oncomingSide = 2, passLength = 12,
        oncomingWait = () => Rng.Range(3.0f, 5.5f),
        fast = (1.5f, 3.5f), high = (2.0f, 3.0f), mid = (2.4f, 3.5f), slow = (3.6f, 4.2f),
    };
    protected override LaneSettings Settings => Table;
}

public sealed class Lane3TrafficController : LaneTrafficController<Lane3TrafficController>
{
    public static readonly LaneSettings Table = new()
    {
        lane = 3, startWait = 2.0f, spawnWait = 2.6f, waveWait = 0.8f, oncomingSide = 1, passLength = 11,
        oncomingWait = () => Rng.Range(3.0f, 6.0f),
        fast = (1.8f, 3.4f), high = (2.5f, 3.0f), mid = (2.2f, 3.6f), slow = (3.4f, 4.5f),
    };
    protected override LaneSettings Settings => Table;
}

public sealed class Lane4TrafficController : LaneTrafficController<Lane4TrafficController>
{
    public static readonly LaneSettings Table = new()
    {
        lane = 4, startWait = 8.0f, spawnWait = 4.0f, waveWait = 1.5f, oncomingSide = 1, passLength = 10,
        oncomingWait = () => 4.0f,
        fast = (1.2f, 4.5f), high = (2.4f, 3.0f), mid = (2.0f, 2.6f), slow = (4.0f, 4.6f),
    };
    protected override LaneSettings Settings => Table;
}
